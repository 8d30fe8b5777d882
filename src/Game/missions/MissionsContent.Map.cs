using System.Numerics;
using OpenCity.Kits.CompassMinimap;
using OpenCity.Kits.MinimapCamera;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using static OpenCity.Scenes.StateProbes;

namespace OpenCity.Missions;

public static partial class MissionsContent
{
    /// <summary>
    /// The city's flat plan for the map cameras, on their layer only: ground, streets, buildings and water as one
    /// unlit mesh, drawn in one call. The 3D city is not drawn into the map.
    /// </summary>
    public static SceneObject BuildMapPlan(CityMap map)
    {
        var b = new MeshBuilder();
        float h = map.HalfSize;
        void Quad(float x0, float z0, float x1, float z1, float y, Color c)
        {
            int a = b.AddVertex(new Vector3(x0, y, z0), Vector3.UnitY, Vector2.Zero, c);
            int q = b.AddVertex(new Vector3(x0, y, z1), Vector3.UnitY, Vector2.Zero, c);
            int r = b.AddVertex(new Vector3(x1, y, z1), Vector3.UnitY, Vector2.Zero, c);
            int s = b.AddVertex(new Vector3(x1, y, z0), Vector3.UnitY, Vector2.Zero, c);
            // both windings: the plan is seen from above whatever way the map turns
            b.AddTriangle(a, q, r); b.AddTriangle(a, r, s);
            b.AddTriangle(a, r, q); b.AddTriangle(a, s, r);
        }
        var street = new Color(0.78f, 0.78f, 0.74f);
        var building = new Color(0.32f, 0.3f, 0.36f);
        var water = new Color(0.25f, 0.5f, 0.85f);
        // the ground is the map cameras' clear colour, not a quad under everything: one layer less to fill
        if (map.Water.Size.X > 0) Quad(map.Water.Min.X, map.Water.Min.Z, map.Water.Max.X, map.Water.Max.Z, 0.05f, water);
        const float road = 12f;
        foreach (var x in map.StreetXs) Quad(x - road / 2, -h, x + road / 2, h, 0.1f, street);
        foreach (var z in map.StreetZs) Quad(-h, z - road / 2, h, z + road / 2, 0.1f, street);
        foreach (var s in map.Solids)
        {
            if (s.Size.Y < 2.5f || s.Size.X < 1.5f || s.Size.Z < 1.5f) continue; // kerbs, benches, low walls
            Quad(s.Min.X, s.Min.Z, s.Max.X, s.Max.Z, 0.2f + MathF.Min(s.Size.Y, 60) * 0.001f, building);
        }
        var plan = new SceneObject("MapPlan") { Layer = GameLayers.Minimap };
        plan.Transform.Position = new Vector3(0, MapPlanHeight, 0);
        var mr = plan.AddComponent<MeshRenderer>();
        mr.Mesh = b.Build("MapPlan");
        mr.SharedMaterial = new Material(Color.White, "MapPlan") { Unlit = true };
        return plan;
    }

    /// <summary>The ground's colour on the map (the map cameras clear to it).</summary>
    public static readonly Color PlanGround = new(0.36f, 0.46f, 0.34f);

    /// <summary>The plan lies this far under the ground: no screen camera looks there.</summary>
    public const float MapPlanHeight = -60f;
    /// <summary>The map cameras look down from here, under the ground too: close to the plan, so the fog leaves it clear.</summary>
    public const float MapCameraHeight = MapPlanHeight + 40f;

    /// <summary>A flat marker for the map cameras under a moving thing (a vehicle, the player), riding with it.</summary>
    public static SceneObject MapMarker(Transform owner, Color colour, float size)
    {
        var o = Shapes.Add(owner, "MapMarker", PrimitiveType.Box, new Vector3(0, MapPlanHeight + 1f, 0), new Vector3(size, 0.2f, size * 1.4f),
            new Material(colour, "MapMarker") { Unlit = true });
        o.Layer = GameLayers.Minimap;
        o.AddComponent<StayOnPlan>();
        return o;
    }

    static void RegisterMapProbes()
    {
        StateReport.Set("minimapHeading", () =>
        {
            var c = SceneObject.Find(MapCameraName)?.GetComponent<Camera>();
            return c == null ? null : F(CompassMiniMap.Bearing(c.Transform.Up));
        });
        StateReport.Set("minimapCentre", () =>
        {
            var c = SceneObject.Find(MapCameraName);
            return c == null ? null : V(c.Transform.Position with { Y = 0 });
        });
        StateReport.Set("minimapTarget", () =>
        {
            var r = SceneObject.Find(MapCameraName)?.GetComponent<MinimapRenderer>();
            return r?.minimapCameraToShow?.Name;
        });
        StateReport.Set("fullMapHeading", () =>
        {
            var c = SceneObject.Find("FullMapRenderCamera")?.GetComponent<Camera>();
            return c == null ? null : F(CompassMiniMap.Bearing(c.Transform.Up));
        });
        // which of the objective's icons show: the map's (mini or full) and the compass bar's
        StateReport.Set("objectiveIcons", () =>
        {
            var m = SceneObject.Find("ObjectiveMapIcon"); var c = SceneObject.Find("ObjectiveCompassIcon");
            return (m != null && m.ActiveInHierarchy ? "map " : "") + (c != null && c.ActiveInHierarchy ? "compass" : "");
        });
        StateReport.Set("mapBlips", () => SceneObject.Find(MapBlipsName)?.GetComponent<MapBlips>() is { } b
            ? b.CarsShown.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cars " + b.EnemiesShown.ToString(System.Globalization.CultureInfo.InvariantCulture) + " enemies" : null);
        StateReport.Set("fullMap", () => CompassMiniMap.Instance is { } n ? (n.MiniMapFullScreen ? "open" : "closed") : null);
        StateReport.Set("targets", () =>
        {
            var n = CompassMiniMap.Instance;
            if (n == null) return null;
            var parts = new List<string>();
            foreach (var p in n.POIs) if (p.Exists()) parts.Add(p.title + "@" + V(p.Transform.Position) + (p.isVisited ? " visited" : ""));
            return string.Join(";", parts);
        });
        StateReport.Set("targetsMade", () => SceneObject.FindObjectOfType<VantrelDemos.LevelManager>()?.PoiNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>Keeps a map marker on the plan's level, flat, whatever height and tilt its owner has.</summary>
public sealed class StayOnPlan : Component
{
    public override void OnLateUpdate()
    {
        var p = Transform.Position;
        var f = Transform.Parent != null ? Transform.Parent.Forward : Vector3.UnitZ;
        f.Y = 0;
        var rot = f.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(f), Vector3.UnitY) : Quaternion.Identity;
        Transform.SetPositionAndRotation(new Vector3(p.X, MissionsContent.MapPlanHeight + 1f, p.Z), rot);
    }
}

/// <summary>Tells the navigator who the player is now: the on-foot character or the vehicle driven.</summary>
public sealed class PlayerFollow : Component
{
    public override void OnUpdate()
    {
        var nav = CompassMiniMap.Instance; var gm = Game_Manager._Instance;
        if (nav == null || gm == null) return;
        var who = gm.CurrentVehicleType is VehicleType.TPS or VehicleType.None ? gm.Chrecter_Selected : gm.Vehicle_Selected;
        Transform? t = null;
        if (who.Exists())
        {
            var d = who!.GetComponent<Dravo_Vehicle_Int>();
            t = d != null ? Body(d) : who.Transform;
        }
        nav.follow = t;
    }
}

/// <summary>Switches the full map's follower on while the full map is open (which runs its catch-up each time).</summary>
public sealed class FullMapFollowerSwitch : Component
{
    public SceneObject? follower;
    public override void OnLateUpdate()
    {
        var nav = CompassMiniMap.Instance;
        if (nav == null || !follower.Exists()) return;
        if (follower!.ActiveSelf != nav.MiniMapFullScreen) follower.SetActive(nav.MiniMapFullScreen);
    }
}

/// <summary>
/// Puts the current mission's objective on the maps and the compass bar and ends the map's route there; with no
/// objective the route goes to the nearest target not yet reached.
/// </summary>
public sealed class ObjectiveOnMap : Component
{
    public MinimapRoute? route;
    /// <summary>Stands at the objective: the route's end while there is one.</summary>
    public Transform? point;

    public override void OnUpdate()
    {
        var nav = CompassMiniMap.Instance;
        if (nav == null) return;
        if (MissionManager.TryGetCurrentObjective(out var goal))
        {
            nav.SetObjective(goal);
            if (point.Exists())
            {
                point!.Position = goal;
                if (route != null) route.Destination = point;
                return;
            }
        }
        else nav.ClearObjective();
        if (route != null) route.Destination = NearestTarget(nav);
    }

    static Transform? NearestTarget(CompassMiniMap nav)
    {
        var from = nav.follow.Exists() ? nav.follow!.Position : Vector3.Zero;
        Transform? best = null; float bestD = float.MaxValue;
        foreach (var p in nav.POIs)
        {
            if (!p.Exists() || p.isVisited) continue;
            float d = Vector3.DistanceSquared(from, p.Transform.Position);
            if (d < bestD) { bestD = d; best = p.Transform; }
        }
        return best;
    }
}
