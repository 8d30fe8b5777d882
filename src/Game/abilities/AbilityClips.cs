/*
 * Adds two code-driven poses to an animator's clip table, under the names by which they are
 * played. Each pose is a function that writes bone rotations straight onto the rig.
 */
using Platform.Animation;
using Platform.Engine;

namespace OpenCity.Abilities;

/// <summary>Procedural poses of the abilities for the humanoid rigs: "Dash" (a low lunge) and "Swimming" (a crawl).</summary>
public static class AbilityClips
{
    public static void AddTo(Animator animator)
    {
        // A clip already registered under the name wins over the procedural pose.
        if (!animator.Clips.ContainsKey("Dash")) animator.Clips["Dash"] = Dash;
        if (!animator.Clips.ContainsKey("Swimming")) animator.Clips["Swimming"] = Swim;
    }

    /// <summary>
    /// Replaces the bone's whole local rotation, in degrees; a rig without the bone is skipped.
    /// </summary>
    static void Set(HumanoidRig rig, HumanBone bone, float x, float y = 0, float z = 0)
    {
        var b = rig.Bone(bone);
        if (b != null) b.LocalRotation = MathX.Euler(x, y, z);
    }

    /// <summary>
    /// Ignores t: one held pose.
    /// </summary>
    static void Dash(HumanoidRig rig, float t)
    {
        Set(rig, HumanBone.Spine, 25);
        Set(rig, HumanBone.LeftUpperLeg, -55); Set(rig, HumanBone.RightUpperLeg, 35);
        Set(rig, HumanBone.LeftLowerLeg, 70); Set(rig, HumanBone.RightLowerLeg, 20);
        Set(rig, HumanBone.LeftUpperArm, 50); Set(rig, HumanBone.RightUpperArm, 50);
    }

    /// <summary>
    /// With s between -1 and 1 the arms swing from -220 to -100 in opposite phase, one cycle per
    /// 1.26 of t.
    /// </summary>
    static void Swim(HumanoidRig rig, float t)
    {
        float s = System.MathF.Sin(t * 5f);
        Set(rig, HumanBone.LeftUpperArm, -160 + 60 * s); Set(rig, HumanBone.RightUpperArm, -160 - 60 * s);
        Set(rig, HumanBone.LeftUpperLeg, 15 * s); Set(rig, HumanBone.RightUpperLeg, -15 * s);
        Set(rig, HumanBone.LeftLowerLeg, 10); Set(rig, HumanBone.RightLowerLeg, 10);
    }
}
