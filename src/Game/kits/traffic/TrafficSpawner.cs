using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Kits.Traffic;

/// <summary>One driving lane: from the stop line after a junction to the stop line before the next.</summary>
public readonly record struct TrafficLane(Vector3 Start, Vector3 End, int FromJunction, int ToJunction)
{
    public Vector3 Direction => Vector3.Normalize(End - Start);
    public float Length => Vector3.Distance(Start, End);
}

/// <summary>The lanes of the city's streets the traffic drives in, and which lanes leave each junction.</summary>
public sealed class TrafficNetwork
{
    public readonly List<TrafficLane> Lanes = new();
    public readonly List<Vector3> Junctions = new();
    readonly List<List<int>> leaving = new();

    public IReadOnlyList<int> LanesFrom(int junction) => leaving[junction];

    public int AddJunction(Vector3 p) { Junctions.Add(p); leaving.Add(new List<int>()); return Junctions.Count - 1; }

    public void AddLane(Vector3 start, Vector3 end, int from, int to)
    {
        Lanes.Add(new TrafficLane(start, end, from, to));
        leaving[from].Add(Lanes.Count - 1);
    }

    /// <summary>The inner lane each way of every street (the outer lanes are kept for parking).</summary>
    public static TrafficNetwork FromStreets(float[] xs, float[] zs, Func<int, int, bool> removedAlongZ, float laneOffset = 1.75f, float stopLine = 9f)
    {
        var n = new TrafficNetwork();
        var id = new int[xs.Length, zs.Length];
        for (int i = 0; i < xs.Length; i++) for (int j = 0; j < zs.Length; j++) id[i, j] = n.AddJunction(new Vector3(xs[i], 0, zs[j]));
        for (int i = 0; i < xs.Length; i++)
            for (int j = 0; j + 1 < zs.Length; j++)
            {
                if (removedAlongZ(i, j)) continue;
                float x = xs[i], z0 = zs[j], z1 = zs[j + 1];
                n.AddLane(new Vector3(x + laneOffset, 0, z0 + stopLine), new Vector3(x + laneOffset, 0, z1 - stopLine), id[i, j], id[i, j + 1]);
                n.AddLane(new Vector3(x - laneOffset, 0, z1 - stopLine), new Vector3(x - laneOffset, 0, z0 + stopLine), id[i, j + 1], id[i, j]);
            }
        for (int j = 0; j < zs.Length; j++)
            for (int i = 0; i + 1 < xs.Length; i++)
            {
                float z = zs[j], x0 = xs[i], x1 = xs[i + 1];
                n.AddLane(new Vector3(x0 + stopLine, 0, z - laneOffset), new Vector3(x1 - stopLine, 0, z - laneOffset), id[i, j], id[i + 1, j]);
                n.AddLane(new Vector3(x1 - stopLine, 0, z + laneOffset), new Vector3(x0 + stopLine, 0, z + laneOffset), id[i + 1, j], id[i, j]);
            }
        return n;
    }
}

/// <summary>
/// The traffic kit's spawner: keeps a number of AI cars driving in the lanes around itself (the game moves it with
/// the player's camera). Cars are put in out of the camera's view and taken away when they get far.
/// </summary>
public sealed class TrafficSpawner : Component
{
    /// <summary>Radius around the spawner in which traffic lives, metres.</summary>
    public float radius = 150f;
    /// <summary>Nearest a car is put in, metres.</summary>
    public float spawnMin = 55f;
    public int carCount = 30;
    public TrafficNetwork? Network;
    /// <summary>The cars (made once; parked inactive when not in use).</summary>
    public readonly List<TrafficCar> Cars = new();
    [NotCopied] readonly Random random = new(1234);
    [NotCopied] float nextCheck;

    public int ActiveCount { get; private set; }

    public override void OnUpdate()
    {
        if (Network == null || Network.Lanes.Count == 0) return;
        if (Time.SinceStart < nextCheck) return;
        nextCheck = Time.SinceStart + 0.25f;
        var centre = Transform.Position;
        var cam = ViewCamera();
        int active = 0;
        float far = radius + 30f;
        foreach (var c in Cars)
        {
            if (!c.SceneObject.ActiveSelf) continue;
            var d = c.Transform.Position - centre; d.Y = 0;
            if (d.LengthSquared() > far * far || c.Transform.Position.Y < -20f || c.Transform.Up.Y < 0.3f && !Visible(cam, c.Transform.Position)) { c.SceneObject.SetActive(false); continue; }
            active++;
        }
        // at most two new cars per check, so a jump across the city does not make them all at once
        int want = Math.Min(carCount, Cars.Count), made = 0;
        for (int i = 0; i < Cars.Count && active < want && made < 2; i++)
        {
            var c = Cars[i];
            if (c.SceneObject.ActiveSelf) continue;
            if (!TryPlace(c, centre, cam)) break;
            active++; made++;
        }
        ActiveCount = active;
    }

    [NotCopied] SceneObject? camObject;
    [NotCopied] Camera? cam;

    /// <summary>The camera of the player's mode (cached per camera object; no search over the cameras).</summary>
    Camera? ViewCamera()
    {
        var gm = Game_Manager._Instance;
        var o = gm?.CameraOf(gm.CurrentVehicleType);
        if (o != camObject) { camObject = o; cam = o.Exists() ? o!.GetComponent<Camera>() : null; }
        return cam;
    }

    static bool Visible(Camera? cam, Vector3 p)
    {
        if (cam == null) return false;
        var t = cam.Transform;
        var d = p - t.Position;
        float len = d.Length();
        if (len < 1e-3f) return true;
        float cos = Vector3.Dot(d / len, t.Forward);
        return cos > MathF.Cos((cam.FieldOfView * 0.5f + 25f) * MathF.PI / 180f);
    }

    bool TryPlace(TrafficCar car, Vector3 centre, Camera? cam)
    {
        var net = Network!;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            int lane = random.Next(net.Lanes.Count);
            var l = net.Lanes[lane];
            float along = (float)random.NextDouble() * l.Length;
            var p = l.Start + l.Direction * along;
            var d = p - centre; d.Y = 0;
            float dist = d.Length();
            if (dist < spawnMin || dist > radius) continue;
            if (Visible(cam, p) && dist < radius * 0.9f) continue;
            if (Crowded(p, 14f)) continue;
            car.Place(net, lane, along);
            return true;
        }
        return false;
    }

    bool Crowded(Vector3 p, float gap)
    {
        foreach (var c in Cars)
            if (c.SceneObject.ActiveSelf && Vector3.DistanceSquared(c.Transform.Position, p) < gap * gap) return true;
        var gm = Game_Manager._Instance;
        var player = gm?.Vehicle_Selected;
        return player.Exists() && Vector3.DistanceSquared(player!.Transform.Position, p) < gap * gap;
    }
}
