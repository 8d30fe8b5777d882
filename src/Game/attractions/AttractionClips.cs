using System.Numerics;
using Platform.Animation;
using Platform.Engine;

namespace OpenCity.Attractions;

/// <summary>
/// The display models' poses for the attractions: "sitting" (on a ride seat or a club sofa) and "drinking" (at the
/// bar), and the dances. TODO: use the engine's animation clips for these states once the display models carry them.
/// </summary>
public static class AttractionClips
{
    public static void AddTo(Animator animator)
    {
        OpenCity.Scenes.DanceClips.AddTo(animator);
        animator.Clips.TryAdd("sitting", Sitting);
        animator.Clips.TryAdd("drinking", Drinking);
    }

    static void Set(HumanoidRig rig, HumanBone bone, Quaternion r) { var t = rig.Bone(bone); if (t != null) t.LocalRotation = r; }

    static void Sitting(HumanoidRig rig, float t)
    {
        Set(rig, HumanBone.LeftUpperLeg, MathX.Euler(-85, 0, 0));
        Set(rig, HumanBone.RightUpperLeg, MathX.Euler(-85, 0, 0));
        Set(rig, HumanBone.LeftLowerLeg, MathX.Euler(85, 0, 0));
        Set(rig, HumanBone.RightLowerLeg, MathX.Euler(85, 0, 0));
        Set(rig, HumanBone.LeftUpperArm, MathX.Euler(-30, 0, -10));
        Set(rig, HumanBone.RightUpperArm, MathX.Euler(-30, 0, 10));
        Set(rig, HumanBone.Head, MathX.Euler(4 * MathF.Sin(t * 0.8f), 10 * MathF.Sin(t * 0.5f), 0));
    }

    static void Drinking(HumanoidRig rig, float t)
    {
        // the glass goes up to the mouth every few seconds, with a little talk in between
        float lift = MathX.Clamp01(MathF.Sin(t * 1.6f) * 1.5f);
        Set(rig, HumanBone.RightUpperArm, MathX.Euler(-40 - 50 * lift, 0, 15));
        Set(rig, HumanBone.RightLowerArm, MathX.Euler(-60 - 50 * lift, 0, 0));
        Set(rig, HumanBone.LeftUpperArm, MathX.Euler(-15, 0, -15 - 10 * MathF.Sin(t * 2.3f)));
        Set(rig, HumanBone.Head, MathX.Euler(-12 * lift, 8 * MathF.Sin(t * 0.9f), 0));
    }
}
