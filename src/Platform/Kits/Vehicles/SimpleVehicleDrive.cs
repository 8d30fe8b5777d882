using System.Numerics;
using Platform.Engine;
using Platform.Input;

using Keys = Platform.Input.Input;

namespace Platform.Kits.Vehicles;

public enum SimpleDriveKind { Ground, Water, Air }

/// <summary>
/// A stand-in drive for a vehicle while it is active: the arrow keys or WASD move and turn the body (Space and
/// C climb and sink for an air vehicle). It moves <see cref="body"/> (or its own object) kinematically.
/// </summary>
public sealed class SimpleVehicleDrive : Component
{
    public Transform? body;
    public SimpleDriveKind kind = SimpleDriveKind.Ground;
    public float maxSpeed = 18f;
    public float reverseSpeed = 6f;
    public float acceleration = 10f;
    public float turnSpeed = 70f;
    public float climbSpeed = 6f;
    /// <summary>Height the vehicle keeps (ground and water) or may not sink below (air); taken when it is enabled.</summary>
    public float groundHeight;
    public float maxHeight = 120f;
    public bool useInput = true;

    [NotCopied] float speed;
    public float Speed => speed;

    public override void OnEnable() { speed = 0; groundHeight = (body ?? Transform).Position.Y; }

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        float v = useInput ? Keys.GetAxis("Vertical") : 0;
        float h = useInput ? Keys.GetAxis("Horizontal") : 0;
        float up = 0;
        if (useInput && kind == SimpleDriveKind.Air)
        {
            if (Keys.GetKey(Key.Space)) up += 1;
            if (Keys.GetKey(Key.C) || Keys.GetKey(Key.LeftControl)) up -= 1;
        }
        Drive(v, h, up, dt);
    }

    /// <summary>One step: throttle and steering each -1..1, climb -1..1.</summary>
    public void Drive(float throttle, float steer, float climb, float dt)
    {
        var t = body ?? Transform;
        float target = throttle >= 0 ? throttle * maxSpeed : throttle * reverseSpeed;
        speed = MathX.MoveTowards(speed, target, acceleration * dt * (MathF.Abs(target) < 0.01f ? 1.5f : 1f));
        float turn = steer * turnSpeed * dt * (kind == SimpleDriveKind.Air ? 1f : MathX.Clamp(MathF.Abs(speed) / 4f, 0, 1) * MathF.Sign(speed == 0 ? 1 : speed));
        t.Rotation = MathX.AngleAxis(turn, Vector3.UnitY) * t.Rotation;
        var fwd = t.Forward; fwd.Y = 0; fwd = fwd.Normalized();
        var p = t.Position + fwd * speed * dt;
        if (kind == SimpleDriveKind.Air) p.Y = MathX.Clamp(p.Y + climb * climbSpeed * dt, groundHeight, maxHeight);
        else p.Y = groundHeight;
        t.Position = p;
    }
}
