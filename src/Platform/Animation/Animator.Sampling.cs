/*
 * Poses an Animator's object and children from a clip and measures its root motion. Advance clears
 * the frame's deltas, then calls Sample for each playing layer that has a clip and a weight above
 * zero, in rising layer order. Sample writes child tracks straight to their transforms, while root
 * position and rotation tracks go through Change and RootMotion, which add to the shared deltas.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

public sealed partial class Animator
{
    // each track's child, found once by its path (null when the object has no such child)
    [NotCopied] readonly Dictionary<ClipTrack, Transform?> targets = new(ReferenceEqualityComparer.Instance);

    Transform? TargetOf(AnimationClip clip, ClipTrack tr)
    {
        // A cached null also counts as a hit, so a missing path is searched once per track; a
        // destroyed child is looked up again.
        if (targets.TryGetValue(tr, out var t) && (t == null || !t.destroyed)) return t;
        t = tr.IsRoot ? Transform : Transform.Find(tr.Path) ?? Transform.FindDeep(tr.Path);
        if (t == null) WarnOnce("path/" + tr.Path, $"Animator on '{SceneObject.Name}': clip '{clip.Name}' animates '{tr.Path}', which is not a child of it.");
        targets[tr] = t;
        return t;
    }

    /// <summary>Poses the clip's children at time <paramref name="now"/> of the state, blended by the layer weight;
    /// root tracks give root motion from <paramref name="prev"/> to <paramref name="now"/>.</summary>
    void Sample(AnimationClip clip, float prev, float now, float weight)
    {
        float t = clip.LocalTime(now);
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            // Root scale has no motion form, so it is posed below like a child's.
            if (tr.IsRoot && tr.Channel != ClipChannel.Scale)
            {
                RootMotion(clip, tr, prev, now, weight);
                continue;
            }
            var target = TargetOf(clip, tr);
            if (target == null) continue;
            var v = tr.Evaluate(t);
            switch (tr.Channel)
            {
                case ClipChannel.Position:
                    // A partial weight blends from the pose already there, so lower layers must be
                    // sampled first: from 0 toward 4 at weight 0.25 gives 1.
                    target.LocalPosition = weight >= 1 ? v : Vector3.Lerp(target.LocalPosition, v, weight);
                    break;
                case ClipChannel.Rotation:
                    var q = MathX.Euler(v);
                    target.LocalRotation = weight >= 1 ? q : Quaternion.Slerp(target.LocalRotation, q, weight);
                    break;
                default:
                    target.LocalScale = weight >= 1 ? v : Vector3.Lerp(target.LocalScale, v, weight);
                    break;
            }
        }
    }

    /// <summary>The change of a root track between two times of the state, across the loop seam when looping.</summary>
    static Vector3 Change(AnimationClip clip, ClipTrack tr, float prev, float now)
    {
        float len = clip.Length;
        // Time standing still or running backward yields no root motion.
        if (len <= 0 || now <= prev) return Vector3.Zero;
        if (!clip.Loop) return tr.Evaluate(MathX.Clamp(now, 0, len)) - tr.Evaluate(MathX.Clamp(prev, 0, len));
        // With length 2 and a track rising from 0 to 4, going from 1.5 to 2.5 crosses one seam: 1
        // - 3 + 4 = 2.
        int laps = (int)MathF.Floor(now / len) - (int)MathF.Floor(prev / len);
        var whole = tr.Evaluate(len) - tr.Evaluate(0);
        return tr.Evaluate(clip.LocalTime(now)) - tr.Evaluate(clip.LocalTime(prev)) + whole * laps;
    }

    void RootMotion(AnimationClip clip, ClipTrack tr, float prev, float now, float weight)
    {
        var d = Change(clip, tr, prev, now) * weight;
        if (tr.Channel == ClipChannel.Position)
        {
            DeltaPosition += d;
            if (ApplyRootMotion && d != Vector3.Zero) Transform.Position += Vector3.Transform(d, Transform.Rotation);
        }
        else
        {
            var q = MathX.Euler(d);
            // Multiplying on the right turns about the object's own axes.
            DeltaRotation = DeltaRotation * q;
            if (ApplyRootMotion && d != Vector3.Zero) Transform.Rotation = Transform.Rotation * q;
        }
    }
}
