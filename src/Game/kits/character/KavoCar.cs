using System.Numerics;
using OpenCity;
using Platform.Engine;
using Platform.Physics;

namespace KavoTPS.VehicleSystem;

/// <summary>One axle of a car: its two wheels with their meshes, and how it shares drive, brake and steering.</summary>
[Serializable]
public sealed class Axle
{
    public WheelCollider? LeftWheel, RightWheel;
    public Transform? LeftMesh, RightMesh;
    public float ThrottleInfluence = 0.5f;
    public float BrakeInfluence = 0.5f;
    public float MaxSteerAngle;
    public float AntiRollForce = 0.2f;
}

/// <summary>The player's keys as a vehicle's three inputs (the input table's movement keys and the handbrake).</summary>
public static class VehicleKeys
{
    public static void Read(out float throttle, out float steer, out float brake)
    {
        throttle = (GameInput.Held(GameInput.MoveForward) ? 1f : 0f) - (GameInput.Held(GameInput.MoveBack) ? 1f : 0f);
        steer = (GameInput.Held(GameInput.MoveRight) ? 1f : 0f) - (GameInput.Held(GameInput.MoveLeft) ? 1f : 0f);
        brake = GameInput.Held(GameInput.Handbrake) ? 1f : 0f;
        // a pad stick when no key is held
        if (throttle == 0) throttle = Platform.Input.Input.GetAxisRaw("Vertical");
        if (steer == 0) steer = Platform.Input.Input.GetAxisRaw("Horizontal");
    }
}

/// <summary>A car on axles of two wheels each.</summary>
public class Car : Vehicle
{
    public List<Axle> Axles = new();
    public VehicleOverturnCheck OverturnCheck = new() { EnableAntiOverturn = true, AntiOverturnSpeed = 2f };
    public float GroundAlignmentSpeed;

    protected override void UpdateWheelsData()
    {
        var list = new List<WheelData>(Axles.Count * 2);
        foreach (var a in Axles)
        {
            list.Add(new WheelData(a.LeftWheel, a.LeftMesh, false, a.ThrottleInfluence, a.BrakeInfluence, a.MaxSteerAngle));
            list.Add(new WheelData(a.RightWheel, a.RightMesh, false, a.ThrottleInfluence, a.BrakeInfluence, a.MaxSteerAngle));
        }
        WheelsData = list.ToArray();
    }

    /// <summary>Rebuilds the wheel list after the axles changed (a car put together in code).</summary>
    public void RefreshWheels() => UpdateWheelsData();

    public override void OnUpdate()
    {
        if (UseDefaultInputs && IsOn)
        {
            VehicleKeys.Read(out var t, out var s, out var b);
            Throttle = t; Steer = s; Brake = b;
        }
        base.OnUpdate();
        if (IsOn && OverturnCheck.EnableAntiOverturn)
        {
            OverturnCheck.OverturnCheck(Transform);
            OverturnCheck.AntiOverturn(Transform);
        }
    }

    public override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        foreach (var a in Axles) SimulateAntiRollBar(a.AntiRollForce, a.LeftWheel, a.RightWheel);
        if (GroundAlignmentSpeed > 0) SimulateGroundAlignment(GroundAlignmentSpeed);
    }
}

/// <summary>
/// A motorbike on a front and a back wheel. Two wheels in a line cannot stand by themselves, so the bike holds
/// itself upright with a roll correction while it is on the ground, and shows a lean into turns on its model.
/// </summary>
public class Motorcycle : Vehicle
{
    public WheelCollider? FrontWheel, BackWheel;
    public Transform? FrontMesh, BackMesh;
    /// <summary>The visible part that leans into turns (the body's collider stays level).</summary>
    public Transform? LeanModel;
    public float MaxSteerAngle = 30f;
    public float MaxLean = 25f;
    /// <summary>Roll correction stiffness and damping (per second squared, per second).</summary>
    public float UprightStiffness = 60f, UprightDamping = 12f;
    public VehicleOverturnCheck OverturnCheck = new() { EnableAntiOverturn = true, AntiOverturnSpeed = 2f, CheckboxPosition = new Vector3(0, 1.2f, 0), CheckboxScale = new Vector3(0.3f, 0.3f, 0.8f) };
    [NotCopied] float lean;

    protected override void UpdateWheelsData()
    {
        // front and back make the one pair; the bike's up is taken across it
        WheelsData = new[]
        {
            new WheelData(FrontWheel, FrontMesh, false, 0f, 0.5f, MaxSteerAngle),
            new WheelData(BackWheel, BackMesh, false, 1f, 0.5f, 0f),
        };
    }

    public void RefreshWheels() => UpdateWheelsData();
    public float Lean => lean;

    public override void OnUpdate()
    {
        if (UseDefaultInputs && IsOn)
        {
            VehicleKeys.Read(out var t, out var s, out var b);
            Throttle = t; Steer = s; Brake = b;
        }
        base.OnUpdate();
        float want = -FinalSteer * MaxLean * MathX.Clamp01(MathF.Abs(ForwardSpeed) / 10f);
        lean = MathX.MoveTowards(lean, want, 60f * Time.DeltaTime);
        if (LeanModel != null) LeanModel.LocalRotation = MathX.Euler(0, 0, lean);
        if (IsOn)
        {
            OverturnCheck.OverturnCheck(Transform);
            OverturnCheck.AntiOverturn(Transform);
        }
    }

    public override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        var rb = RigidBody;
        if (rb == null || rb.IsKinematic || !IsGrounded) return;
        // roll about the bike's forward axis back to level
        var fwd = Transform.Forward;
        var up = Transform.Up;
        var flatRight = Vector3.Cross(Vector3.UnitY, fwd).Normalized();
        if (flatRight == Vector3.Zero) return;
        float roll = MathF.Asin(MathX.Clamp(Vector3.Dot(up, flatRight), -1f, 1f));
        float rate = Vector3.Dot(rb.AngularVelocity, fwd);
        rb.AddTorque(fwd * (roll * UprightStiffness - rate * UprightDamping), ForceMode.Acceleration);
    }
}
