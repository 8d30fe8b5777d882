/*
 * Registers six looping clips on an animator, each posing arms, hips and upper legs from one sine
 * of the clip time, with no state kept between calls.
 */
using Platform.Animation;
using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>Procedural dance poses ("dance0" to "dance5") for the humanoid rigs.</summary>
public static class DanceClips
{
    public static void AddTo(Animator animator)
    {
        for (int i = 0; i < 6; i++)
        {
            string state = "dance" + i;
            if (animator.Clips.ContainsKey(state)) continue;
            // Copied per pass because the lambda would otherwise share i, which is 6 once the loop
            // ends.
            int n = i;
            animator.Clips[state] = (rig, t) => Dance(rig, t, n);
        }
    }

    static void Dance(HumanoidRig rig, float t, int n)
    {
        float speed = 4f + n;
        float a = MathF.Sin(t * speed);
        var la = rig.Bone(HumanBone.LeftUpperArm); var ra = rig.Bone(HumanBone.RightUpperArm);
        var hips = rig.Bone(HumanBone.Hips); var ll = rig.Bone(HumanBone.LeftUpperLeg); var rl = rig.Bone(HumanBone.RightUpperLeg);
        // Even n mirrors the right arm (a = 1: -140 against 140); odd n gives -60 against 140.
        if (la != null) la.LocalRotation = MathX.Euler(0, 0, -100 - 40 * a * (n % 2 == 0 ? 1 : -1));
        if (ra != null) ra.LocalRotation = MathX.Euler(0, 0, 100 + 40 * a);
        if (hips != null) hips.LocalRotation = MathX.Euler(0, 25 * a, 0);
        // The clamps lift one leg per half wave.
        if (ll != null) ll.LocalRotation = MathX.Euler(20 * MathF.Max(0, a), 0, 0);
        if (rl != null) rl.LocalRotation = MathX.Euler(20 * MathF.Max(0, -a), 0, 0);
    }
}
