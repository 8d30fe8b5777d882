using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Kits.Traffic;

/// <summary>
/// The traffic kit's spawner: keeps a number of AI cars driving in the lanes around itself (the game moves it with
/// the player's camera). Cars are put in out of the camera's view and taken away when they get far, or when they
/// have stood stuck a long while out of view. A car taken away is parked out of the city and is the next one put in:
/// after the first fill the traffic makes no new objects.
/// </summary>
public sealed class TrafficSpawner : Component
{
    /// <summary>Radius around the spawner in which traffic lives, metres.</summary>
    public float radius = 150f;
    /// <summary>Nearest a car is put in, metres.</summary>
    public float spawnMin = 55f;
    public int carCount = 30;
    /// <summary>Seconds a car may stand stuck (wedged, or behind a parked car) before it is taken away out of view.</summary>
    public float stuckLimit = 20f;
    public TrafficNetwork? Network;
    /// <summary>The cars (made once; parked inactive when not in use).</summary>
    public readonly List<TrafficCar> Cars = new();
    [NotCopied] readonly Random random = new(1234);
    [NotCopied] float nextCheck;

    public int ActiveCount { get; private set; }

    public override void OnUpdate()
    {
        if (Network == null || Network.Lanes.Count == 0) return;
        if (warmStage < 2) { WarmUp(); return; }
        if (Time.SinceStart < nextCheck) return;
        nextCheck = Time.SinceStart + 0.25f;
        var centre = Transform.Position;
        var cam = ViewCamera();
        int active = 0;
        float far = radius + 30f;
        for (int i = 0; i < Cars.Count; i++)
        {
            var c = Cars[i];
            if (!c.InTraffic) continue;
            var p = c.Transform.Position;
            var d = p - centre; d.Y = 0;
            bool gone = d.LengthSquared() > far * far || p.Y < -20f
                || (c.Transform.Up.Y < 0.3f || c.StuckTime > stuckLimit) && !Visible(cam, p);
            if (gone) { c.Park(ParkingSpot(i)); continue; }
            active++;
        }
        // at most two new cars per check, so a jump across the city does not make them all at once
        int want = Math.Min(carCount, Cars.Count), made = 0;
        for (int i = 0; i < Cars.Count && active < want && made < 2; i++)
        {
            var c = Cars[i];
            if (c.InTraffic) continue;
            if (!TryPlace(c, centre, cam)) break;
            active++; made++;
        }
        ActiveCount = active;
    }

    [NotCopied] int warmStage;

    /// <summary>
    /// The first two frames switch every car on once and park it, so each car's first-time work (its components
    /// starting, its physics body and shapes) is done while the scene starts, not when the car first drives in.
    /// </summary>
    void WarmUp()
    {
        for (int i = 0; i < Cars.Count; i++)
        {
            var c = Cars[i];
            if (!c.Exists()) continue;
            if (warmStage == 0)
            {
                if (c.SceneObject.ActiveSelf) continue; // already placed by someone
                c.Transform.SetPositionAndRotation(ParkingSpot(i), Quaternion.Identity);
                c.SceneObject.SetActive(true);
                c.Warming = true;
            }
            else if (c.Warming) { c.Warming = false; c.Park(ParkingSpot(i)); }
        }
        warmStage++;
    }

    /// <summary>Where the i-th car waits while it is not in the streets: far under the city, apart from the others.</summary>
    public static Vector3 ParkingSpot(int i) => new(i * 12f, -400f, 0);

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
            if (c.InTraffic && Vector3.DistanceSquared(c.Transform.Position, p) < gap * gap) return true;
        var gm = Game_Manager._Instance;
        var player = gm?.Vehicle_Selected;
        return player.Exists() && Vector3.DistanceSquared(player!.Transform.Position, p) < gap * gap;
    }
}
