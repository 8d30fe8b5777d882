using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

/// <summary>The bones of a humanoid made of primitives, by name, with two-bone IK for the limbs.</summary>
[Serializable]
public sealed class HumanoidRig
{
    public Transform?[] Bones = new Transform?[(int)HumanBone.Count];

    public Transform? Bone(HumanBone b) => Bones[(int)b];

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

    internal void ApplyIK(Animator a)
    {
        Solve(a, IKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Solve(a, IKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
        Solve(a, IKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        Solve(a, IKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        var head = Bone(HumanBone.Head);
        if (head != null && a.lookAtWeight > 0)
        {
            var want = MathX.LookRotation(a.lookAt - head.Position, Vector3.UnitY);
            head.Rotation = Quaternion.Slerp(head.Rotation, want, a.lookAtWeight);
        }
    }

    /// <summary>Points the upper bone of a limb at its goal (a simple aim solve; good enough for primitive rigs).</summary>
    void Solve(Animator a, IKGoal goal, HumanBone upper, HumanBone lower, HumanBone end)
    {
        var g = a.ik[(int)goal];
        var u = Bone(upper); var e = Bone(end);
        if (u == null || e == null) return;
        if (g.posW > 0)
        {
            var toEnd = e.Position - u.Position;
            var toGoal = g.pos - u.Position;
            if (toEnd.LengthSquared() > 1e-8f && toGoal.LengthSquared() > 1e-8f)
            {
                var delta = MathX.FromToRotation(toEnd, toGoal);
                u.Rotation = Quaternion.Slerp(u.Rotation, delta * u.Rotation, g.posW);
            }
        }
        if (g.rotW > 0) e.Rotation = Quaternion.Slerp(e.Rotation, g.rot, g.rotW);
    }
}
