using System.Numerics;
using Platform.Rendering;

namespace OpenCity.Desktop;

/// <summary>
/// Sorts the renderers one camera sees for the object pass: small opaque ones into the camera's dynamic batches,
/// the other opaque ones to be drawn one by one (in registry order), the transparent ones far to near. What is
/// merged into the static chunks, hidden by its level of detail, on a layer the camera leaves out or outside the
/// view is left out of all of them.
/// </summary>
public sealed class ObjectPass
{
    /// <summary>Opaque objects drawn one by one.</summary>
    public readonly List<MeshRenderer> Singles = new(256);
    /// <summary>Transparent objects with their squared distance, far to near after <see cref="Gather"/>.</summary>
    public readonly List<(MeshRenderer r, float dist)> Transparent = new(64);
    /// <summary>Every opaque object drawn (batched or not), for the contact shadows; filled only when asked.</summary>
    public readonly List<MeshRenderer> Opaque = new(512);

    public void Gather(RenderRegistry reg, int mask, ViewCuller culler, StaticBatching? merged, DynamicBatches? batches, bool opaqueList)
    {
        Singles.Clear(); Transparent.Clear(); Opaque.Clear();
        batches?.Begin();
        var list = reg.Renderers;
        var eye = culler.Eye;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer mr || mr.Mesh == null || mr.LodHidden || (merged != null && merged.IsMerged(mr))) continue;
            if ((mask & (1 << mr.SceneObject.Layer)) == 0) continue;
            var mat = mr.SharedMaterial;
            var (bmin, bmax) = mr.WorldBounds;
            if (!culler.Sees(bmin, bmax, mr.DrawDistance)) continue;
            if (mat != null && mat.Transparent) { Transparent.Add((mr, Vector3.DistanceSquared(eye, (bmin + bmax) * 0.5f))); continue; }
            if (batches == null || !batches.TryAdd(mr.Mesh, mr.Transform.LocalToWorld, mat)) Singles.Add(mr);
            if (opaqueList) Opaque.Add(mr);
        }
        batches?.End();
        // insertion sort, far first: the list is short and nearly in order from frame to frame
        var t = Transparent;
        for (int i = 1; i < t.Count; i++)
        {
            var x = t[i]; int j = i - 1;
            while (j >= 0 && t[j].dist < x.dist) { t[j + 1] = t[j]; j--; }
            t[j + 1] = x;
        }
    }
}
