using Platform.Engine;
using Platform.Rendering;

namespace Brenmoor.Tarvik;

/// <summary>
/// On each track belt: moves the belt's texture with its reference road wheel and hands the visual wheels of its
/// side the angle that wheel turned this frame.
/// </summary>
public class Track_Scroller_CS : Component
{
    public bool isLeft;
    public Transform? referenceWheel;
    /// <summary>Length of one track link on the texture, metres.</summary>
    public float linkLength = 0.25f;

    Material? material;
    float previousAngle, deltaAngle, referenceRadius;
    bool hasPrevious;

    /// <summary>Degrees a visual wheel subtracts this frame to turn with the track.</summary>
    public float DeltaAngle => deltaAngle;
    /// <summary>Texture offset along the belt.</summary>
    public float Offset => material?.TextureOffset.Y ?? 0f;

    /// <summary>A wheel's rim radius as drawn: half the x width of its mesh (its own, or else its first drawn
    /// part's) in the wheel's own units.</summary>
    public static float MeshRadius(Transform? wheel)
    {
        if (wheel == null) return 0f;
        var r = wheel.SceneObject.GetComponent<MeshRenderer>() ?? wheel.SceneObject.GetComponentInChildren<MeshRenderer>(true);
        if (r?.Mesh == null) return 0f;
        float scale = 1f;
        for (var t = r.Transform; t != null && t != wheel.Parent; t = t.Parent) scale *= MathF.Abs(t.LocalScale.X);
        return (r.Mesh.BoundsMax.X - r.Mesh.BoundsMin.X) * 0.5f * scale;
    }

    public override void OnStart()
    {
        // the belt's runs (on this object or below it) share one texture, moved together
        var renderer = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(true);
        if (renderer != null)
        {
            material = renderer.Material;
            foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
                if (r != renderer) r.Material = material;
        }
        referenceRadius = MeshRadius(referenceWheel);
        var parent = Transform.Parent;
        if (parent != null)
            foreach (var sync in parent.SceneObject.GetComponentsInChildren<Wheel_Sync_CS>(true))
                sync.Get_Reference(isLeft, this, referenceRadius);
    }

    public override void OnUpdate()
    {
        if (!referenceWheel.Exists()) { deltaAngle = 0; return; }
        float angle = referenceWheel.LocalRotation.ToEuler().Y;
        if (!hasPrevious) { previousAngle = angle; hasPrevious = true; }
        // road wheels turn the other way round the local y axis when they roll forwards
        deltaAngle = -MathX.DeltaAngle(previousAngle, angle);
        previousAngle = angle;
        if (material != null && linkLength > 0)
        {
            float travelled = deltaAngle * MathX.Deg2Rad * referenceRadius;
            var o = material.TextureOffset;
            o.Y = MathX.Repeat(o.Y + travelled / linkLength, 1f);
            material.TextureOffset = o;
        }
    }

    public void Pause(bool isPaused) => Enabled = !isPaused;
}
