/*
 * Drives six limb bones straight from the controller's mode flags and speed. OnCreate calls
 * SetUpPose once to look the bones up; OnUpdate ends with Pose, which picks one set of angles for
 * SetBones to write. When OnUpdate returns early (paused, dead, driving), Pose is skipped.
 */
using Platform.Animation;
using Platform.Engine;

namespace KavoTPS;

// The pose of the primitive rig: legs and arms swing with the walk; fixed poses for the modes.
public partial class KavoCharacterController
{
    /// <summary>
    /// Radians, shared by swimming and walking and not reset between them.
    /// </summary>
    [NotCopied] float walkPhase;
    [NotCopied] Transform? lUpLeg, rUpLeg, lLowLeg, rLowLeg, lUpArm, rUpArm;

    void SetUpPose()
    {
        var rig = animator?.Rig;
        if (rig == null) return;
        lUpLeg = rig.Bone(HumanBone.LeftUpperLeg); rUpLeg = rig.Bone(HumanBone.RightUpperLeg);
        lLowLeg = rig.Bone(HumanBone.LeftLowerLeg); rLowLeg = rig.Bone(HumanBone.RightLowerLeg);
        lUpArm = rig.Bone(HumanBone.LeftUpperArm); rUpArm = rig.Bone(HumanBone.RightUpperArm);
        OpenCity.Scenes.DanceClips.AddTo(animator!);
    }

    void Pose(float dt)
    {
        // SetBones dereferences both upper legs unchecked; the other four bones may be null.
        if (lUpLeg == null || rUpLeg == null) return;
        if (animator != null && animator.CurrentState().StartsWith("dance", System.StringComparison.Ordinal)) return;
        // The first matching mode wins, so flying hides gliding and swimming.
        if (isFlying) { SetBones(-15, -15, 20, 20, 0, 0); return; }
        if (isGliding) { SetBones(-10, -10, 10, 10, -80, -80); return; }
        if (isSwimming)
        {
            walkPhase += dt * 4f;
            float s = System.MathF.Sin(walkPhase) * 30f;
            SetBones(-60 + s, -60 - s, 10, 10, -150 + s, -150 - s);
            return;
        }
        // At 1.5 m/s this is 0.5, halving pace and swing; at 0 the phase stops and the limbs hang
        // straight.
        float amount = MathX.Clamp01(CurrentSpeed / 3f);
        walkPhase += dt * (isRunning ? 11f : 7f) * amount;
        float swing = System.MathF.Sin(walkPhase) * (isRunning ? 45f : 30f) * amount;
        // Bends only while the cosine is negative: at phase pi and full amount, 35 degrees.
        float knee = System.MathF.Max(0, -System.MathF.Cos(walkPhase)) * 35f * amount;
        if (isCrouching) { SetBones(-70 + swing * 0.3f, -70 - swing * 0.3f, 90, 90, -20, -20); return; }
        if (!isGrounded) { SetBones(-30, 10, 50, 20, -40, -40); return; }
        // Arms counter the leg on their side: swing 30 gives the left arm -24.
        SetBones(swing, -swing, knee, knee, -swing * 0.8f, swing * 0.8f);
    }

    void SetBones(float lLeg, float rLeg, float lKnee, float rKnee, float lArm, float rArm)
    {
        lUpLeg!.LocalRotation = MathX.Euler(lLeg, 0, 0);
        rUpLeg!.LocalRotation = MathX.Euler(rLeg, 0, 0);
        if (lLowLeg != null) lLowLeg.LocalRotation = MathX.Euler(lKnee, 0, 0);
        if (rLowLeg != null) rLowLeg.LocalRotation = MathX.Euler(rKnee, 0, 0);
        if (lUpArm != null) lUpArm.LocalRotation = MathX.Euler(lArm, 0, 0);
        if (rUpArm != null) rUpArm.LocalRotation = MathX.Euler(rArm, 0, 0);
    }
}
