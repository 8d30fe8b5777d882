using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

/// <summary>The bones of a humanoid made of primitives, by name, with two-bone IK for the limbs, a look-at for the
/// body, head and eyes, and a spine incline.</summary>
[Serializable]
public sealed class HumanoidRig
{
    public Transform?[] Bones = new Transform?[(int)HumanBone.Count];

    public Transform? Bone(HumanBone b) => (int)b >= 0 && (int)b < Bones.Length ? Bones[(int)b] : null;

    /// <summary>Finds the bones under a root by their enum names ("Hips", "LeftHand"...).</summary>
    public static HumanoidRig FromHierarchy(Transform root)
    {
        var rig = new HumanoidRig();
        for (int i = 0; i < (int)HumanBone.Count; i++)
        {
            var name = ((HumanBone)i).ToString();
            rig.Bones[i] = root.Name == name ? root : root.FindDeep(name);
        }
        return rig;
    }

    // The pose the clips (or other logic) left, and the pose IK made of it last frame: IK starts from the former
    // each frame, so an incline or a look-at does not add up frame after frame when no clip rewrites the bones.
    [NonSerialized] Quaternion[]? basePose, solvedPose;

    void RestoreBase()
    {
        basePose ??= new Quaternion[Bones.Length];
        if (solvedPose == null)
        {
            solvedPose = new Quaternion[Bones.Length];
            for (int i = 0; i < Bones.Length; i++) if (Bones[i] != null) basePose[i] = Bones[i]!.LocalRotation;
            return;
        }
        for (int i = 0; i < Bones.Length; i++)
        {
            var b = Bones[i];
            if (b == null) continue;
            if (b.LocalRotation != solvedPose[i]) basePose[i] = b.LocalRotation; // rewritten since: a new base
            else b.LocalRotation = basePose[i];
        }
    }

    void KeepSolved()
    {
        for (int i = 0; i < Bones.Length; i++) if (Bones[i] != null) solvedPose![i] = Bones[i]!.LocalRotation;
    }

    internal void ApplyIK(Animator a)
    {
        RestoreBase();
        ApplyGoals(a);
        KeepSolved();
    }

    void ApplyGoals(Animator a)
    {
        Incline(a);
        LookAt(a);
        Solve(a, IKGoal.LeftHand, IKHint.LeftElbow, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Solve(a, IKGoal.RightHand, IKHint.RightElbow, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
        Solve(a, IKGoal.LeftFoot, IKHint.LeftKnee, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        Solve(a, IKGoal.RightFoot, IKHint.RightKnee, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
    }

    /// <summary>Pitches the spine and chest forward about the body's right axis, half each.</summary>
    void Incline(Animator a)
    {
        if (a.spineInclineWeight <= 0 || a.spineIncline == 0) return;
        var root = a.Transform;
        var axis = root.Right;
        float each = a.spineIncline * a.spineInclineWeight * 0.5f;
        var spine = Bone(HumanBone.Spine); var chest = Bone(HumanBone.Chest);
        if (spine == null && chest == null) return;
        if (spine == null || chest == null) each *= 2;
        if (spine != null) spine.Rotation = MathX.AngleAxis(each, axis) * spine.Rotation;
        if (chest != null) chest.Rotation = MathX.AngleAxis(each, axis) * chest.Rotation;
    }

    void LookAt(Animator a)
    {
        if (a.lookAtWeight <= 0) return;
        float limit = 180f * (1f - a.lookClamp);
        // the body turns first (spine and chest share it), then the head turns the rest of the way, then the eyes
        if (a.lookBody > 0)
        {
            var chest = Bone(HumanBone.Chest) ?? Bone(HumanBone.Spine);
            if (chest != null) TurnToward(chest, a.lookAt, a.lookAtWeight * a.lookBody * 0.5f, limit, a.Transform.Forward);
            var spine = Bone(HumanBone.Spine);
            if (spine != null && spine != chest) TurnToward(spine, a.lookAt, a.lookAtWeight * a.lookBody * 0.5f, limit, a.Transform.Forward);
        }
        var head = Bone(HumanBone.Head);
        if (head != null && a.lookHead > 0) TurnToward(head, a.lookAt, a.lookAtWeight * a.lookHead, limit, a.Transform.Forward);
        if (a.lookEyes > 0)
        {
            var l = Bone(HumanBone.LeftEye); var r = Bone(HumanBone.RightEye);
            if (l != null) TurnToward(l, a.lookAt, a.lookAtWeight * a.lookEyes, limit, a.Transform.Forward);
            if (r != null) TurnToward(r, a.lookAt, a.lookAtWeight * a.lookEyes, limit, a.Transform.Forward);
        }
    }

    /// <summary>Turns a bone so its forward points a share of the way at the target, within a limit from the body's facing.</summary>
    static void TurnToward(Transform bone, Vector3 target, float weight, float limitDegrees, Vector3 bodyForward)
    {
        var to = target - bone.Position;
        if (to.LengthSquared() < 1e-8f) return;
        to = Vector3.Normalize(to);
        float off = MathX.Angle(bodyForward, to);
        if (off > limitDegrees && off > 1e-3f)
        {
            var axis = Vector3.Cross(bodyForward, to);
            if (axis.LengthSquared() > 1e-10f) to = Vector3.Transform(bodyForward, MathX.AngleAxis(limitDegrees, Vector3.Normalize(axis)));
        }
        var delta = MathX.FromToRotation(bone.Forward, to);
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, delta, MathX.Clamp01(weight)) * bone.Rotation;
    }

    /// <summary>Two-bone IK: the end reaches toward the goal (as far as the limb's length allows) with the middle
    /// joint bent toward the hint, or where it already points when there is no hint.</summary>
    void Solve(Animator a, IKGoal goal, IKHint hint, HumanBone upper, HumanBone lower, HumanBone end)
    {
        var g = a.ik[(int)goal];
        var u = Bone(upper); var m = Bone(lower); var e = Bone(end);
        if (u == null || e == null) return;
        if (g.posW > 0)
        {
            if (m == null) AimSolve(u, e, g.pos, g.posW);
            else TwoBone(u, m, e, g.pos, g.posW, a.hints[(int)hint]);
        }
        if (g.rotW > 0) e.Rotation = Quaternion.Slerp(e.Rotation, g.rot, g.rotW);
    }

    static void AimSolve(Transform u, Transform e, Vector3 goal, float w)
    {
        var toEnd = e.Position - u.Position;
        var toGoal = goal - u.Position;
        if (toEnd.LengthSquared() < 1e-8f || toGoal.LengthSquared() < 1e-8f) return;
        var delta = MathX.FromToRotation(toEnd, toGoal);
        u.Rotation = Quaternion.Slerp(Quaternion.Identity, delta, w) * u.Rotation;
    }

    static void TwoBone(Transform u, Transform m, Transform e, Vector3 goalPos, float w, (Vector3 pos, float w) hint)
    {
        var a = u.Position; var b = m.Position; var c = e.Position;
        float la = Vector3.Distance(a, b), lb = Vector3.Distance(b, c);
        if (la < 1e-5f || lb < 1e-5f) { AimSolve(u, e, goalPos, w); return; }
        var goal = Vector3.Lerp(c, goalPos, w);
        var toGoal = goal - a;
        float d = toGoal.Length();
        if (d < 1e-5f) return;
        var dir = toGoal / d;
        d = MathX.Clamp(d, MathF.Abs(la - lb) + 1e-4f, la + lb - 1e-4f);
        // the bend: where the middle joint sits off the line from the root to the goal
        var bendRef = b;
        if (hint.w > 0) bendRef = Vector3.Lerp(b, hint.pos, hint.w);
        var off = bendRef - a; off -= dir * Vector3.Dot(off, dir);
        if (off.LengthSquared() < 1e-8f)
        {
            off = Vector3.Cross(dir, Vector3.UnitX);
            if (off.LengthSquared() < 1e-8f) off = Vector3.Cross(dir, Vector3.UnitZ);
        }
        var bend = Vector3.Normalize(off);
        // law of cosines: distance of the middle joint along the line and off it
        float along = (la * la - lb * lb + d * d) / (2 * d);
        float side = MathF.Sqrt(MathF.Max(0, la * la - along * along));
        var wantMid = a + dir * along + bend * side;
        u.Rotation = MathX.FromToRotation(b - a, wantMid - a) * u.Rotation;
        var midNow = m.Position; var endNow = e.Position;
        var wantEnd = a + dir * d;
        m.Rotation = MathX.FromToRotation(endNow - midNow, wantEnd - midNow) * m.Rotation;
    }
}
