using System.Numerics;
using KavoTPS.VehicleSystem;
using Platform.Engine;

namespace OpenCity.Kits.Traffic;

/// <summary>
/// An AI car of the traffic: drives along its lane on its own wheels, waits a moment at the stop line of every
/// junction, crosses into a lane leaving it, and stops for whatever stands ahead in its lane (the player's car,
/// another car, a person).
/// </summary>
public sealed class TrafficCar : Component
{
    public float cruiseSpeed = 9f;
    public float junctionWait = 1.2f;
    /// <summary>How far ahead the car keeps clear, metres.</summary>
    public float lookAhead = 11f;
    public TrafficSpawner? spawner;

    [NotCopied] Vehicle? vehicle;
    [NotCopied] TrafficNetwork? net;
    [NotCopied] int lane = -1, nextLane = -1;
    [NotCopied] bool crossing;
    [NotCopied] float waited;

    public Vehicle? Vehicle => vehicle ??= GetComponent<Vehicle>();
    public int Lane => lane;
    public bool Crossing => crossing;
    /// <summary>Why the car stands: 0 driving, 1 something ahead, 2 the junction.</summary>
    public int Holding { get; private set; }

    public void Place(TrafficNetwork network, int laneIndex, float along)
    {
        net = network;
        lane = laneIndex; crossing = false; waited = 0; nextLane = -1;
        var l = net.Lanes[lane];
        var p = l.Start + l.Direction * along + new Vector3(0, 0.05f, 0);
        var rot = MathX.LookRotation(l.Direction, Vector3.UnitY);
        Transform.SetPositionAndRotation(p, rot);
        SceneObject.SetActive(true);
        var v = Vehicle;
        if (v == null) return;
        v.UseDefaultInputs = false;
        v.IsOn = true;
        if (v.RigidBody != null)
        {
            v.RigidBody.IsKinematic = false;
            v.RigidBody.Position = p; v.RigidBody.Rotation = rot;
            v.RigidBody.Velocity = l.Direction * cruiseSpeed * 0.8f;
            v.RigidBody.AngularVelocity = Vector3.Zero;
        }
    }

    public override void OnUpdate()
    {
        var v = Vehicle;
        if (v == null || net == null || lane < 0 || lane >= net.Lanes.Count)
        {
            if (v != null) { v.Throttle = 0; v.Brake = 1; }
            return;
        }
        var l = net.Lanes[lane];
        var pos = Transform.Position; pos.Y = 0;
        Vector3 aim;
        float wantSpeed = cruiseSpeed;
        Holding = 0;
        if (!crossing)
        {
            float along = Vector3.Dot(pos - l.Start, l.Direction);
            float left = l.Length - along;
            if (left < 1.5f)
            {
                // at the stop line: wait, then choose where to go
                wantSpeed = 0; Holding = 2;
                waited += Time.DeltaTime;
                // the player's vehicle coming through the junction goes first
                if (PlayerNear(net.Junctions[l.ToJunction], 32f)) waited = 0;
                if (waited >= junctionWait && MathF.Abs(v.ForwardSpeed) < 1.5f)
                {
                    var outs = net.LanesFrom(l.ToJunction);
                    nextLane = PickNext(outs, l);
                    if (nextLane >= 0) { crossing = true; waited = 0; }
                }
                aim = l.End + l.Direction * 3f;
            }
            else
            {
                if (left < 12f) wantSpeed = MathF.Min(wantSpeed, 2f + left * 0.5f);
                aim = l.Start + l.Direction * MathF.Min(along + 7f, l.Length + 2f);
            }
        }
        else
        {
            var n = net.Lanes[nextLane];
            wantSpeed = 5f;
            aim = n.Start + n.Direction * 4f;
            if (Vector3.Dot(pos - n.Start, n.Direction) > 0.5f) { lane = nextLane; crossing = false; }
        }
        if (BlockedAhead()) { wantSpeed = 0; Holding = 1; }
        Drive(v, aim, wantSpeed);
    }

    int PickNext(IReadOnlyList<int> outs, TrafficLane from)
    {
        if (outs.Count == 0) return -1;
        int start = (int)((uint)(GetHashCode() + Time.FrameCount) % (uint)outs.Count);
        for (int k = 0; k < outs.Count; k++)
        {
            int i = outs[(start + k) % outs.Count];
            // no turning back into the street it came from
            if (Vector3.Dot(net!.Lanes[i].Direction, from.Direction) < -0.5f) continue;
            return i;
        }
        return outs[start];
    }

    void Drive(Vehicle v, Vector3 aim, float wantSpeed)
    {
        var fwd = Transform.Forward; fwd.Y = 0; fwd = fwd.Normalized();
        var to = aim - Transform.Position; to.Y = 0;
        float angle = MathX.SignedAngle(fwd, to.Normalized(), Vector3.UnitY);
        v.Steer = MathX.Clamp(angle / 25f, -1f, 1f);
        float speed = v.ForwardSpeed;
        if (wantSpeed <= 0.01f) { v.Throttle = 0; v.Brake = 1; return; }
        float err = wantSpeed - speed;
        v.Throttle = MathX.Clamp(err * 0.4f, 0f, 1f);
        v.Brake = err < -2f ? MathX.Clamp(-err * 0.3f, 0f, 1f) : 0f;
    }

    /// <summary>Whether the vehicle the player drives (car mode, or a parked one the character got on) is near.</summary>
    static bool PlayerNear(Vector3 at, float radius)
    {
        var gm = Game_Manager._Instance;
        if (gm == null) return false;
        Vector3 p;
        if (gm.IsDravoOn && gm.Vehicle_Selected.Exists() && gm.Vehicle_Selected!.ActiveInHierarchy) p = gm.Vehicle_Selected.Transform.Position;
        else if (gm.Chrecter_Selected.Exists() && gm.Chrecter_Selected!.GetComponent<KavoTPS.DriveVehicles>() is { IsDriving: true }) p = gm.Chrecter_Selected.Transform.Position;
        else return false;
        p.Y = 0; at.Y = 0;
        return Vector3.DistanceSquared(p, at) < radius * radius;
    }

    /// <summary>Something in the lane ahead: the player's vehicle or character, or another traffic car.</summary>
    bool BlockedAhead()
    {
        var p = Transform.Position;
        var f = Transform.Forward;
        var gm = Game_Manager._Instance;
        if (gm != null)
        {
            if (gm.Vehicle_Selected.Exists() && gm.Vehicle_Selected!.ActiveInHierarchy && Ahead(p, f, gm.Vehicle_Selected.Transform.Position, 3f)) return true;
            if (gm.Chrecter_Selected.Exists() && gm.Chrecter_Selected!.ActiveInHierarchy && Ahead(p, f, gm.Chrecter_Selected.Transform.Position, 2f)) return true;
        }
        if (spawner != null)
        {
            var cars = spawner.Cars;
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                if (c == this || !c.SceneObject.ActiveSelf) continue;
                if (Ahead(p, f, c.Transform.Position, 2.4f)) return true;
            }
        }
        return false;
    }

    bool Ahead(Vector3 p, Vector3 f, Vector3 other, float halfWidth)
    {
        var d = other - p;
        float ahead = Vector3.Dot(d, f);
        if (ahead < 2.5f || ahead > lookAhead) return false;
        float side = MathF.Abs(Vector3.Dot(d, Transform.Right));
        return side < halfWidth;
    }

    public override void OnDisable()
    {
        var v = Vehicle;
        if (v != null) { v.IsOn = false; v.Throttle = 0; }
    }
}
