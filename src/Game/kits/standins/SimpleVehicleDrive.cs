using System.Numerics;
using Platform.Engine;
using Platform.Physics;

using Keys = Platform.Input.Input;

namespace OpenCity.Kits.StandIns;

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
    /// <summary>Walls, buildings and other vehicles stop it (tested ahead of the body's box, above kerb height).</summary>
    public bool collide = true;
    /// <summary>Obstacles lower than this (kerbs, the ground) do not stop it.</summary>
    public float clearance = 0.35f;
    /// <summary>Layers that stop it (not the character on foot, nor what ignores rays).</summary>
    public int collisionMask = ~((1 << Layers.IgnoreRaycast) | (1 << OpenCity.GameLayers.Character));

    [NotCopied] float speed;
    [NotCopied] BoxCollider? box;
    public float Speed => speed;
    /// <summary>Whether the last step was cut short by something in the way.</summary>
    public bool Blocked { get; private set; }

    public override void OnEnable()
    {
        speed = 0;
        var t = body ?? Transform;
        groundHeight = t.Position.Y;
        box = null;
        foreach (var c in t.SceneObject.GetComponents<BoxCollider>()) if (!c.IsTrigger) { box = c; break; }
    }

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        float v = useInput ? Keys.GetAxis("Vertical") : 0;
        float h = useInput ? Keys.GetAxis("Horizontal") : 0;
        float up = 0;
        if (useInput && kind == SimpleDriveKind.Air)
        {
            if (GameInput.Held(GameInput.Climb)) up += 1;
            if (GameInput.Held(GameInput.Sink)) up -= 1;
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
        float travel = speed * dt;
        Blocked = false;
        if (collide && box != null && MathF.Abs(travel) > 1e-5f)
        {
            float free = FreeDistance(t, fwd * MathF.Sign(travel), MathF.Abs(travel));
            if (free < MathF.Abs(travel)) { travel = free * MathF.Sign(travel); speed = 0; Blocked = true; }
        }
        var p = t.Position + fwd * travel;
        if (kind == SimpleDriveKind.Air) p.Y = MathX.Clamp(p.Y + climb * climbSpeed * dt, groundHeight, maxHeight);
        else p.Y = groundHeight;
        t.Position = p;
    }

    const float Skin = 0.05f;

    /// <summary>How far the body's box can move along a level direction (up to <paramref name="want"/>): three spheres
    /// across its width, above the clearance, swept from its middle to just past its front or back.</summary>
    float FreeDistance(Transform t, Vector3 dir, float want)
    {
        var scale = t.LossyScale;
        var size = box!.Size * scale;
        var centre = t.TransformPoint(box.Center);
        float bottom = centre.Y - size.Y / 2, top = centre.Y + size.Y / 2;
        float lift = MathF.Min(clearance, size.Y * 0.4f);
        float halfW = size.X / 2, halfL = size.Z / 2;
        float r = MathF.Max(0.05f, MathF.Min(halfW, (top - bottom - lift) / 2));
        float y = bottom + lift + r;
        var side = t.Right; side.Y = 0; side = side.Normalized();
        float reach = MathF.Max(0, halfL - r);
        float free = want;
        for (int k = -1; k <= 1; k++)
        {
            var origin = new Vector3(centre.X, y, centre.Z) + side * (k * MathF.Max(0, halfW - r));
            if (!Platform.Physics.Physics.SphereCast(origin, r, dir, out var hit, reach + want + Skin, collisionMask, QueryTriggers.Ignore)) continue;
            if (hit.Collider == null || hit.Collider.Transform.IsChildOf(Transform)) continue;
            free = MathF.Min(free, MathF.Max(0, hit.Distance - reach - Skin));
        }
        return free;
    }
}
