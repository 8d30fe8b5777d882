/*
 * Turns the enemy's state and movement into bone rotations computed in code. SetUpPose fetches the
 * bones once on creation; after that OnUpdate ends each living frame with Pose, or runs Collapse
 * instead once the enemy is dead. Both write whole rotations rather than adding to the last ones,
 * so errors do not build up.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;

namespace OpenCity.Kits.NpcAi;

// the enemy's body language on its rig: walking, the drawn-back arm of the wind-up, the punch, the flinch, the fall
public sealed partial class NpcController
{
    [NotCopied] Transform? lUpLeg, rUpLeg, lLowLeg, rLowLeg, lUpArm, rUpArm, rLowArm, lLowArm, spine;
    [NotCopied] float walkPhase, fallen;
    [NotCopied] Vector3 lastPos, fallAxis;
    [NotCopied] Quaternion uprightRotation;

    /// <summary>Seconds since the last hit (the health bar shows for a while after one).</summary>
    public float HurtTime { get; private set; } = float.PositiveInfinity;

    void SetUpPose()
    {
        var rig = GetComponent<Animator>()?.Rig;
        if (rig == null) return;
        lUpLeg = rig.Bone(HumanBone.LeftUpperLeg); rUpLeg = rig.Bone(HumanBone.RightUpperLeg);
        lLowLeg = rig.Bone(HumanBone.LeftLowerLeg); rLowLeg = rig.Bone(HumanBone.RightLowerLeg);
        lUpArm = rig.Bone(HumanBone.LeftUpperArm); rUpArm = rig.Bone(HumanBone.RightUpperArm);
        lLowArm = rig.Bone(HumanBone.LeftLowerArm); rLowArm = rig.Bone(HumanBone.RightLowerArm);
        spine = rig.Bone(HumanBone.Spine);
        lastPos = Transform.Position;
    }

    void Pose(float dt)
    {
        HurtTime += dt;
        // Measured from the distance really covered, so agent paths, strolls and knockback all
        // move the legs. OnUpdate returns early on a zero dt, which keeps this division finite.
        float speed = (Transform.Position - lastPos).Length() / dt;
        lastPos = Transform.Position;
        if (lUpLeg == null || rUpLeg == null) return;
        // The 1.3 gives the full 40 degree swing from about 77% of RunSpeed; above that only the
        // stride rate still rises, to 13.1 radians a second.
        float amount = MathX.Clamp01(speed / RunSpeed) * 1.3f;
        walkPhase += dt * (4f + 7f * amount);
        float swing = MathF.Sin(walkPhase) * 40f * MathX.Clamp01(amount);
        float knee = MathF.Max(0, -MathF.Cos(walkPhase)) * 35f * MathX.Clamp01(amount);
        Set(lUpLeg, swing, 0); Set(rUpLeg, -swing, 0);
        Set(lLowLeg, knee, 0); Set(rLowLeg, knee, 0);
        // guard up while fighting; the right arm draws back for the punch and shoots forward
        bool fighting = state is NpcState.WindUp or NpcState.Strike or NpcState.Recover or NpcState.Chase;
        float guard = fighting ? -60f : -swing * 0.8f;
        float rArm = guard, rElbow = fighting ? -70f : 0, lean = 0;
        switch (state)
        {
            case NpcState.WindUp:
                // Runs 0 to 1 over the wind-up: halfway the upper arm is at 0, the elbow at -55
                // and the spine at -6 degrees.
                float w = MathX.Clamp01(stateTime / MathF.Max(0.01f, WindUpTime));
                rArm = -60f + 120f * w; rElbow = -110f * w; lean = -12f * w;
                break;
            case NpcState.Strike:
                rArm = -95f; rElbow = 0; lean = 15f;
                break;
            case NpcState.Stagger:
                // Runs 1 to 0, so the flinch is strongest at the hit and has straightened when the
                // stagger ends.
                float s = 1f - MathX.Clamp01(stateTime / MathF.Max(0.01f, StaggerTime));
                rArm = -20f; lean = -25f * s;
                break;
        }
        Set(rUpArm, rArm, 0); Set(rLowArm, rElbow, 0);
        Set(lUpArm, fighting ? -60f : swing * 0.8f, 0); Set(lLowArm, fighting ? -70f : 0, 0);
        Set(spine, lean, 0);
    }

    void Collapse(float dt)
    {
        // Stored on the first frame only, as the fall is rebuilt from it each time.
        if (fallen == 0) uprightRotation = Transform.Rotation;
        if (fallen >= 1f) return;
        fallen = MathF.Min(1f, fallen + dt / 0.6f);
        // falls away from the blow, round the feet, and the limbs go slack
        var axis = Vector3.Cross(Vector3.UnitY, fallAxis);
        // A vertical fallAxis gives a zero cross product, which cannot be normalized.
        if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitX;
        float ease = fallen * fallen;
        // Multiplied on the left, so the tilt is about a world axis whichever way the enemy faces.
        // Squaring speeds the fall up: after 0.3 of its 0.6 seconds it has tilted about 21 of 85
        // degrees.
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), 85f * MathX.Deg2Rad * ease) * uprightRotation;
        Set(lUpArm, -150f * ease, 20f); Set(rUpArm, -150f * ease, -20f);
        Set(lLowArm, -20f, 0); Set(rLowArm, -20f, 0);
        Set(lUpLeg, -10f * ease, 0); Set(rUpLeg, 15f * ease, 0);
        Set(lLowLeg, 25f * ease, 0); Set(rLowLeg, 5f, 0);
    }

    static void Set(Transform? bone, float x, float z)
    {
        if (bone != null) bone.LocalRotation = MathX.Euler(x, 0, z);
    }
}
