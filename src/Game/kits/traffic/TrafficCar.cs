using System.Numerics;
using KavoTPS.VehicleSystem;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace OpenCity.Kits.Traffic;

/// <summary>
/// An AI car of the traffic: drives along its lane on its own wheels, waits a moment at the stop line of every
/// junction, crosses into a lane leaving it, and stops for whatever stands ahead in its lane (the player's car,
/// another car, a person). Junctions are crossed one car at a time, in the order the cars reached their stop lines;
/// a car whose way out stays full picks another way.
/// </summary>
public sealed partial class TrafficCar : Component
{
    public float cruiseSpeed = 9f;
    public float junctionWait = 1.2f;
    /// <summary>How far ahead the car keeps clear, metres.</summary>
    public float lookAhead = 11f;
    /// <summary>Seconds a car waits for a full lane out of a junction before it takes another one.</summary>
    public float rerouteAfter = 3f;
    public TrafficSpawner? spawner;
    /// <summary>How far past a junction's centre the car is out of the way of the cars crossing after it, metres.</summary>
    const float ClearOfJunction = 5.5f;

    [NotCopied] Vehicle? vehicle;
    [NotCopied] TrafficNetwork? net;
    [NotCopied] int lane = -1, nextLane = -1, ticket, pick;
    [NotCopied] bool crossing, parked, atStopLine;
    [NotCopied] float waited, exitWait;
    [NotCopied] uint seed;

    public Vehicle? Vehicle => vehicle ??= GetComponent<Vehicle>();
    public int Lane => lane;
    /// <summary>The lane the car takes after the junction ahead (-1 until it has chosen).</summary>
    public int NextLane => nextLane;
    public bool Crossing => crossing;
    /// <summary>Driving in the streets (not parked away in the pool).</summary>
    public bool InTraffic => !parked && !Warming && SceneObject.ActiveSelf;
    /// <summary>Switched on by the spawner at the start only to be parked the next frame (never driving).</summary>
    [NotCopied] public bool Warming;
    /// <summary>Why the car stands: 0 driving, 1 something ahead, 2 the junction.</summary>
    public int Holding { get; private set; }
    /// <summary>Seconds the car has stood while it wanted to drive.</summary>
    public float StuckTime { get; private set; }
    /// <summary>Lanes driven to their end since the car was put in the streets.</summary>
    public int LanesDone { get; private set; }

    /// <summary>Whether the car is in the junction now, on its way to the lane after it.</summary>
    public bool IsCrossing(int junction) =>
        InTraffic && crossing && net != null && lane >= 0 && net.Lanes[lane].ToJunction == junction;

    /// <summary>Waiting at the stop line in front of that junction and free to go as far as the car itself knows.</summary>
    bool ReadyAt(int junction) =>
        InTraffic && !crossing && ticket > 0 && nextLane >= 0 && waited >= junctionWait && net!.Lanes[lane].ToJunction == junction;

    public override void OnCreate()
    {
        // from the name, so a car's choices do not hang on how many cars were made before it
        uint h = 2166136261u;
        foreach (char ch in Name) h = (h ^ ch) * 16777619u;
        seed = h;
    }

    public void Place(TrafficNetwork network, int laneIndex, float along)
    {
        if (net != null && lane >= 0 && lane < net.Lanes.Count) net.Leave(net.Lanes[lane].ToJunction, this);
        net = network;
        lane = laneIndex; crossing = false; waited = 0; nextLane = -1; ticket = 0; exitWait = 0;
        StuckTime = 0; LanesDone = 0;
        var l = net.Lanes[lane];
        var p = l.Start + l.Direction * along + new Vector3(0, 0.05f, 0);
        var rot = MathX.LookRotation(l.Direction, Vector3.UnitY);
        // looked up on the first placing (the traffic's first fill), not when the car is first parked in play
        renderers ??= SceneObject.GetComponentsInChildren<Renderer>(true);
        wheels ??= SceneObject.GetComponentsInChildren<WheelCollider>(true);
        var v = Vehicle;
        // the body turns dynamic where it stands, before the move: turned where its transform is not, its shapes
        // would be built again
        if (v?.RigidBody != null) v.RigidBody.IsKinematic = false;
        Transform.SetPositionAndRotation(p, rot);
        if (parked) Show(true);
        parked = false;
        SceneObject.SetActive(true);
        if (v == null) return;
        v.UseDefaultInputs = false;
        v.IsOn = true;
        if (v.RigidBody != null)
        {
            v.RigidBody.Position = p; v.RigidBody.Rotation = rot;
            v.RigidBody.Velocity = l.Direction * cruiseSpeed * 0.8f;
            v.RigidBody.AngularVelocity = Vector3.Zero;
            v.RigidBody.WakeUp();
        }
    }

    /// <summary>
    /// Takes the car out of the streets but keeps it alive for the next placing: it stands still, hidden, at
    /// <paramref name="spot"/> far from the city. Taking an object out of the scene and back would build its
    /// physics body again each time; a parked car costs nothing to bring back.
    /// </summary>
    public void Park(Vector3 spot)
    {
        if (net != null && lane >= 0 && lane < net.Lanes.Count) net.Leave(net.Lanes[lane].ToJunction, this);
        crossing = false; atStopLine = false; ticket = 0; nextLane = -1; Holding = 0;
        if (parked) return;
        parked = true;
        var v = Vehicle;
        if (v != null)
        {
            v.Throttle = 0; v.Brake = 1; v.Steer = 0; v.IsOn = false;
            if (v.RigidBody != null)
            {
                v.RigidBody.Velocity = Vector3.Zero; v.RigidBody.AngularVelocity = Vector3.Zero;
                v.RigidBody.IsKinematic = true;
                v.RigidBody.Position = spot; v.RigidBody.Rotation = Quaternion.Identity;
            }
        }
        Transform.SetPositionAndRotation(spot, Quaternion.Identity);
        Show(false);
    }

    [NotCopied] Renderer[]? renderers;
    [NotCopied] WheelCollider[]? wheels;

    /// <summary>The parked car neither draws nor feels for the ground.</summary>
    void Show(bool on)
    {
        renderers ??= SceneObject.GetComponentsInChildren<Renderer>(true);
        wheels ??= SceneObject.GetComponentsInChildren<WheelCollider>(true);
        foreach (var r in renderers) r.Enabled = on;
        foreach (var w in wheels) w.Enabled = on;
        if (Vehicle is { } v) v.Enabled = on;
    }

    public override void OnUpdate()
    {
        if (parked) return;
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
        atStopLine = false;
        if (!crossing)
        {
            float along = Vector3.Dot(pos - l.Start, l.Direction);
            float left = l.Length - along;
            if (left < 1.5f)
            {
                wantSpeed = 0; Holding = 2; atStopLine = true;
                AtStopLine(v, l);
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
            bool straight = Vector3.Dot(l.Direction, n.Direction) > 0.7f;
            wantSpeed = straight ? 7f : 4.5f;
            aim = CrossingAim(pos, l, n);
            // out of the others' ways once the tail is past the lanes crossing the junction: the car is in its lane
            // out, and the junction is free for the next car
            if (Vector3.Dot(pos - net.Junctions[l.ToJunction], n.Direction) > ClearOfJunction)
            {
                net.Leave(l.ToJunction, this);
                lane = nextLane; crossing = false; nextLane = -1; LanesDone++;
            }
        }
        if (BlockedAhead()) { wantSpeed = 0; Holding = 1; }
        if (MathF.Abs(v.ForwardSpeed) < 0.5f && (wantSpeed > 0 || Holding != 0)) StuckTime += Time.DeltaTime;
        else StuckTime = 0;
        Drive(v, aim, wantSpeed);
    }

    /// <summary>
    /// The way through a junction keeps to the lanes: along the lane in until near the corner where it meets the lane
    /// out, then along the lane out. Aiming straight at the lane out would cut the corner into the cars waiting at
    /// the stop lines.
    /// </summary>
    static Vector3 CrossingAim(Vector3 pos, TrafficLane from, TrafficLane to)
    {
        // the turn starts this far before the corner: wide enough for the car's steering at crossing speed
        const float ahead = 6f, radius = 6f;
        var a = from.Direction; var b = to.Direction;
        float cross = a.X * b.Z - a.Z * b.X;
        if (MathF.Abs(cross) < 0.3f) return to.Start + b * MathF.Max(Vector3.Dot(pos - to.Start, b) + ahead, 2f);
        // where the two lane lines meet
        var d = to.Start - from.End;
        float t = (d.X * b.Z - d.Z * b.X) / cross;
        var corner = from.End + a * t;
        float before = Vector3.Dot(corner - pos, a);
        if (before > radius) return from.End + a * (Vector3.Dot(pos - from.End, a) + ahead);
        return corner + b * (MathF.Max(Vector3.Dot(pos - corner, b), 0f) + ahead);
    }

    /// <summary>At the stop line: stand a moment, choose the way out, and go when it is this car's turn.</summary>
    void AtStopLine(Vehicle v, TrafficLane l)
    {
        int j = l.ToJunction;
        if (ticket == 0) { ticket = net!.TakeTicket(); pick = 0; exitWait = 0; }
        waited += Time.DeltaTime;
        if (nextLane < 0) nextLane = PickNext(net!.LanesFrom(j), l);
        if (nextLane < 0 || waited < junctionWait || MathF.Abs(v.ForwardSpeed) >= 1.5f) return;
        if (!ExitHasRoom(nextLane))
        {
            // the lane out stays full: another way out, so this car does not hold the ones behind it for ever
            exitWait += Time.DeltaTime;
            if (exitWait >= rerouteAfter) { exitWait = 0; pick++; nextLane = PickNext(net!.LanesFrom(j), l); }
            return;
        }
        exitWait = 0;
        if (PlayerApproaching(net!.Junctions[j]) || EarlierArrivalInTheWay(j) || !net.TryEnter(j, this, lane, nextLane)) return;
        crossing = true; waited = 0; ticket = 0;
    }

    /// <summary>A car that reached the junction earlier and would cross this car's way: it goes first.</summary>
    bool EarlierArrivalInTheWay(int junction)
    {
        if (spawner == null) return false;
        var cars = spawner.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            // its lane out may be full for a moment; it keeps its turn until it picks another way
            if (c != this && c.ticket < ticket && c.ReadyAt(junction)
                && !net!.Compatible(c.lane, c.nextLane, lane, nextLane)) return true;
        }
        return false;
    }

    /// <summary>Whether the first metres of the lane are clear, so a car crossing into it does not stop in the junction.</summary>
    bool ExitHasRoom(int exit)
    {
        if (spawner == null || exit < 0) return true;
        var n = net!.Lanes[exit];
        var cars = spawner.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (c == this || !c.InTraffic || c.lane != exit || c.crossing) continue;
            // a car standing near the start would stop this one inside the junction (it keeps its distance)
            float along = Vector3.Dot(c.Transform.Position - n.Start, n.Direction);
            if (along < 4f || along < lookAhead + 1f && MathF.Abs(c.Vehicle?.ForwardSpeed ?? 0) < 1f) return false;
        }
        return true;
    }

    int PickNext(IReadOnlyList<int> outs, TrafficLane from)
    {
        if (outs.Count == 0) return -1;
        if (pick == 0) seed = seed * 1664525u + 1013904223u;
        int start = (int)((seed >> 8) % (uint)outs.Count) + pick;
        for (int k = 0; k < outs.Count; k++)
        {
            int i = outs[(start + k) % outs.Count];
            // no turning back into the street it came from, nor a way blocked by what stands in the junction
            if (Vector3.Dot(net!.Lanes[i].Direction, from.Direction) < -0.5f || !net.Passable(lane, i)) continue;
            return i;
        }
        return outs[start % outs.Count];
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

    public override void OnDisable()
    {
        var v = Vehicle;
        if (v != null) { v.IsOn = false; v.Throttle = 0; }
        if (net != null && lane >= 0 && lane < net.Lanes.Count) net.Leave(net.Lanes[lane].ToJunction, this);
    }
}
