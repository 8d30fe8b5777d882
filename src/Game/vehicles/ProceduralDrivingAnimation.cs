using System.Numerics;
using KavoTPS.VehicleSystem;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;

namespace KavoTPS.FX;

public enum LeanAxis { X = 0, Y = 1, Z = 2 }

/// <summary>
/// The driver's pose on top of sitting: hands on the grips, feet on the pedals or pegs (or on the ground beside a
/// slow bike), knees pushed out into a turn, head looking into it, spine leaning with throttle and steering.
/// </summary>
public class ProceduralDrivingAnimation : Component
{
    [NotCopied] DriveVehicles? DriveAbility;
    public bool FootPlacer;
    [NotCopied] Transform? LeftFootTargetPosition, RightFootTargetPosition;
    public int GroundLayer = ~((1 << Layers.IgnoreRaycast) | (1 << 8));
    readonly bool SpineLean = true;
    readonly float LeanDirection = 0.2f;
    readonly LeanAxis ForwardLeanAxis = LeanAxis.X;
    readonly LeanAxis SidesLeanAxis = LeanAxis.Z;
    public bool InvertForwardLean, InvertSideLean;
    [NotCopied] Animator? animator;
    [NotCopied] bool warned;

    /// <summary>The last knee hints given (the pose's own axes), for tests and the state report.</summary>
    public Vector3 LeftHint { get; private set; }
    public Vector3 RightHint { get; private set; }
    public bool Posed { get; private set; }

    public override void OnStart()
    {
        DriveAbility = GetComponent<DriveVehicles>();
        animator = GetComponent<Animator>();
        LeftFootTargetPosition = new SceneObject("LeftFootTargetPosition", Transform).Transform;
        RightFootTargetPosition = new SceneObject("RightFootTargetPosition", Transform).Transform;
        LeftFootTargetPosition.Position = RightFootTargetPosition.Position = Transform.Position;
    }

    public override void OnIK(int layerIndex)
    {
        if (!Enabled || DriveAbility == null) return;
        DoProceduralDrivingAnimation(DriveAbility.VehicleToDrive);
    }

    public virtual void DoProceduralDrivingAnimation(Vehicle? vehicle)
    {
        Posed = false;
        if (DriveAbility == null || !DriveAbility.IsDriving || vehicle == null || animator == null) return;
        var ik = vehicle.InverseKinematicTargetPositions;
        if (!ik.Complete)
        {
            if (!warned) { warned = true; Log.Warning($"Vehicle '{vehicle.Name}' has no seat and limb targets; the driver keeps its pose."); }
            return;
        }
        var w = vehicle.AnimationWeights;
        float v = MathF.Min(MathF.Abs(vehicle.ForwardSpeed), 15f);
        SetHand(IKGoal.LeftHand, ik.LeftHandPositionIK!);
        SetHand(IKGoal.RightHand, ik.RightHandPositionIK!);
        var (lh, rh) = KneeHints(w.HintMovementWeight, vehicle.FinalSteer, v);
        LeftHint = lh; RightHint = rh;
        var vt = vehicle.Transform;
        if (FootPlacer && w.FootPlacement)
        {
            float k = MathF.Min(v / 5f, 1f);
            PlaceFoot(IKGoal.LeftFoot, IKHint.LeftKnee, ik.LeftFootPositionIK!, LeftFootTargetPosition!, vt, -1, v, k, lh, w.HintMovementWeight);
            PlaceFoot(IKGoal.RightFoot, IKHint.RightKnee, ik.RightFootPositionIK!, RightFootTargetPosition!, vt, 1, v, k, rh, w.HintMovementWeight);
        }
        else
        {
            SetFoot(IKGoal.LeftFoot, IKHint.LeftKnee, ik.LeftFootPositionIK!.Position, ik.LeftFootPositionIK.Rotation, lh, w.HintMovementWeight);
            SetFoot(IKGoal.RightFoot, IKHint.RightKnee, ik.RightFootPositionIK!.Position, ik.RightFootPositionIK.Rotation, rh, w.HintMovementWeight);
        }
        if (SpineLean)
        {
            var look = Transform.Position + vt.Forward * 10f + vt.Up * 0.6f + vt.Right * vehicle.FinalSteer * 8f;
            animator.SetLookAtPosition(look);
            animator.SetLookAtWeight(w.LookAtDirectionWeight, 0f, 1f);
            // our rig leans forward by degrees: the forward lean takes the throttle's intensity, the side lean the steering's
            float forward = v * 0.25f * vehicle.FinalThrottle * (InvertForwardLean ? -1 : 1) * Axis(ForwardLeanAxis, false).Length();
            animator.SetSpineIncline(forward * 4f, w.FrontalLeanWeight);
            // the side lean's direction blends from world up towards the chosen side axis; our rig has no sideways
            // incline of its own, so it is kept for whoever poses the spine further
            var side = Axis(SidesLeanAxis, InvertSideLean);
            SideLeanDirection = Vector3.UnitY + (side - Vector3.UnitY) * MathX.Clamp01(LeanDirection);
            SideLeanIntensity = v / -5f * vehicle.FinalSteer;
        }
        Posed = true;
    }

    public Vector3 SideLeanDirection { get; private set; }
    public float SideLeanIntensity { get; private set; }

    static Vector3 Axis(LeanAxis a, bool invert)
    {
        var v = a switch { LeanAxis.X => Vector3.UnitX, LeanAxis.Y => Vector3.UnitY, LeanAxis.Z => Vector3.UnitZ, _ => Vector3.Zero };
        return invert ? -v : v;
    }

    /// <summary>Knee hints: steering to a side pushes that knee further out, more at speed.</summary>
    public static (Vector3 Left, Vector3 Right) KneeHints(float h, float steer, float speed)
    {
        float v = MathF.Min(MathF.Abs(speed), 15f);
        float sL = MathX.Clamp(steer, -1f, 0f) * 6f, sR = MathX.Clamp(steer, 0f, 1f) * 6f;
        return (new Vector3(-(3 * h - v * sL / 20f), 0, 10), new Vector3(3 * h + v * sR / 20f, 0, 10));
    }

    void SetHand(IKGoal g, Transform target)
    {
        animator!.SetIKPosition(g, target.Position);
        animator.SetIKPositionWeight(g, 1f);
        animator.SetIKRotation(g, target.Rotation);
        animator.SetIKRotationWeight(g, 1f);
    }

    void SetFoot(IKGoal g, IKHint knee, Vector3 pos, Quaternion rot, Vector3 hint, float hintWeight)
    {
        animator!.SetIKPosition(g, pos);
        animator.SetIKPositionWeight(g, 1f);
        animator.SetIKRotation(g, rot);
        animator.SetIKRotationWeight(g, 1f);
        // the hint is given in the character's own axes, from its hips
        animator.SetIKHintPosition(knee, Transform.TransformPoint(new Vector3(hint.X * 0.05f, 0.6f, 0.05f * hint.Z)));
        animator.SetIKHintPositionWeight(knee, hintWeight);
    }

    void PlaceFoot(IKGoal g, IKHint knee, Transform footIK, Transform working, Transform vt, int side, float v, float k, Vector3 hint, float hintWeight)
    {
        var f = footIK.Position;
        var from = f + vt.Forward * (v / 5f) + vt.Right * (0.2f * side);
        var ground = f;
        var normal = vt.Up;
        if (Physics.Raycast(from, -vt.Up, out var hit, 0.8f, GroundLayer, QueryTriggers.Ignore) && !hit.Collider.Transform.IsChildOf(vt))
        {
            ground = hit.Point + hit.Normal * 0.15f;
            normal = hit.Normal;
        }
        var onGround = MathX.FromToRotation(working.Up, normal) * working.Rotation;
        working.Rotation = Quaternion.Normalize(Quaternion.Lerp(onGround, footIK.Rotation, k));
        working.Position = Vector3.Lerp(ground, f, k);
        SetFoot(g, knee, working.Position, working.Rotation, hint, hintWeight);
    }
}
