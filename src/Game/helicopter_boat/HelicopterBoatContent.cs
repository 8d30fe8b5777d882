/*
 * Assembles everything both craft modes need when the gameplay scene is built, in one pass through
 * Build. The mode roots and templates are handed to Game_Manager first, because the enemies and
 * their later replacements read them from there. The sea, enemies, pickups and radar marks follow,
 * and both roots are switched off at the end. RegisterProbes is separate: it registers callbacks
 * that read the live craft through their static instances. BoatLanding works at run time on the
 * points that Landings computes here.
 */
using System.Numerics;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace OpenCity.HelicopterBoat;

/// <summary>
/// The helicopter's and the boat's part of the gameplay scene: the two mode roots with their managers, chase rigs,
/// canvases and radars; the drivable craft; the solid sea the boats ride on; enemy helicopters and boats with
/// their patrol routes; fuel and ammunition pickups; rocks and landmarks on the radars.
/// </summary>
public static class HelicopterBoatContent
{
    public const string EnemyHeliName = "EnemyHelicopter", EnemyBoatName = "EnemyBoat";

    public static void Build(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var map = ctx.Map;
        var t = CraftTemplates.Build();

        // helicopter mode
        var heliRoot = new SceneObject("HelicopterAllObj");
        var heliCanvas = UiKit.Canvas("HelicopterCanvas", 0, heliRoot.Transform);
        var heli = CraftModes.BuildHelicopter(heliRoot, heliCanvas);
        // Must be set before BuildEnemies: EnemyAI copies the template from the manager when
        // enabled, and a replacement helicopter is parented to this root.
        gm.HelicopterAllObj = heliRoot;
        gm.HelicopterCmaera = heli.Rig.SceneObject;
        gm.HelicopterConvas = heliCanvas;
        gm.HelicopterEnemyPrefeb = t.EnemyHelicopter;

        // boat mode
        var boatRoot = new SceneObject("BoatControllerObj");
        var boatCanvas = UiKit.Canvas("BoatCanvas", 0, boatRoot.Transform);
        var boat = CraftModes.BuildBoat(boatRoot, boatCanvas);
        gm.BoatControllerObj = boatRoot;
        gm.BoatCamera = boat.Rig.SceneObject;
        gm.BoatEnemyPrefeb = t.EnemyBoat;

        // A missing drive template costs only that craft; the rest of the mode is still built and
        // a warning is logged.
        if (ctx.Templates.TryGetValue("Helicopter_Drive", out var heliDrive))
            CraftRigs.EquipHelicopter(heliDrive, t, heliDrive.GetComponent<Platform.Audio.AudioSource>()?.Clip);
        else Log.Warning("HelicopterBoatContent: no drivable helicopter template; the helicopter mode has no craft.");
        if (ctx.Templates.TryGetValue("Boat_Drive", out var boatDrive))
        {
            CraftRigs.EquipBoat(boatDrive, t, boatDrive.GetComponent<Platform.Audio.AudioSource>()?.Clip);
            boatDrive.AddComponent<BoatLanding>().landings = Landings(map);
        }
        else Log.Warning("HelicopterBoatContent: no drivable boat template; the boat mode has no craft.");

        BuildSea(map, t);
        foreach (var c in ctx.Characters)
        {
            // the character walks and swims through the solid sea surface
            var k = c?.GetComponent<KavoTPS.KavoCharacterController>();
            if (k == null) continue;
            // Clears just the sea surface's bits and leaves the other ground layers as they were,
            // so the character does not treat the solid sea as ground.
            k.groundMask &= ~CraftLayers.SeaSurfaceMask;
        }

        BuildEnemies(gm, map, t, heliRoot, boatRoot);
        BuildPickups(map, t);
        BuildLandmarks(map);

        // The enemies hang under these roots and go inactive with them. The sea, pickups, rocks
        // and radar marks have other parents and stay on.
        heliRoot.SetActive(false);
        boatRoot.SetActive(false);
    }

    /// <summary>The solid surface the boats, debris and afloat pickups rest on, half a metre under the waterline.</summary>
    static void BuildSea(CityMap map, CraftTemplates t)
    {
        var water = map.WaterObject;
        var a = map.Water;
        var sea = new SceneObject("SeaSurface", water?.Transform) { Tag = "Water", Layer = CraftLayers.SeaSurface };
        sea.SetActive(false); // the friction is taken when the collider joins the world
        var solid = sea.AddComponent<BoxCollider>();
        solid.Friction = 0;
        // The box is 2 high and centred 1.5 below the waterline, so with a water level of 0 it
        // spans -2.5 to -0.5 and its top is the riding surface.
        solid.Center = new Vector3(a.Center.X, map.WaterLevel - 0.5f - 1f, a.Center.Z);
        solid.Size = new Vector3(a.Size.X, 2f, a.Size.Z);
        sea.AddComponent<Marevik.WaterEffect>().splashParticle = t.Splash;
        sea.SetActive(true);
    }

    /// <summary>Points along the pier's edges and the quay where a character leaving the boat is set down.</summary>
    static List<Vector3> Landings(CityMap map)
    {
        var list = new List<Vector3>();
        float deck = 0.2f, quay = 0.05f;
        // Two rows, one along each long edge of the pier, with points 3 apart in z.
        for (float z = CityLayout.QuayZ + 2; z <= 255; z += 3) { list.Add(new Vector3(45.3f, deck, z)); list.Add(new Vector3(40.7f, deck, z)); }
        // The row across the pier's far end: 34.7, 37.7 and so on up to 49.7, six points, since
        // 52.7 would pass the limit.
        for (float x = 34.7f; x <= 51.4f; x += 3) list.Add(new Vector3(x, deck, 262.3f));
        // The quay row, one point every 4, kept 4 in from both ends of the city and 1.2 back from
        // the quay line.
        for (float x = -CityLayout.Extent + 4; x < CityLayout.Extent - 4; x += 4) list.Add(new Vector3(x, quay, CityLayout.QuayZ - 1.2f));
        _ = map;
        return list;
    }

    static void BuildEnemies(Game_Manager gm, CityMap map, CraftTemplates t, SceneObject heliRoot, SceneObject boatRoot)
    {
        var routes = new SceneObject("EnemyRoutes");
        // Makes a named marker under EnemyRoutes, because patrol routes and respawn places are
        // given as transforms, not bare positions.
        Transform Point(string name, Vector3 at)
        {
            var p = new SceneObject(name, routes.Transform);
            p.Transform.Position = at;
            return p.Transform;
        }
        var air = new List<Transform?>();
        // the enemies fly the air graph, above the highest roof
        float sky = map.AirGraph != null && map.AirGraph.NodeCount > 0 ? map.AirGraph.NodePosition(0).Y : 80f;
        Vector3[] airAt = { new(-240, sky, -200), new(240, sky, -220), new(-250, sky, 110), new(20, sky, -250), new(-60, sky, 20), new(200, sky, 40) };
        for (int i = 0; i < airAt.Length; i++) air.Add(Point("AirPatrol_" + (i + 1), airAt[i]));
        // These repeat the first four patrol points, so each helicopter starts on its route.
        Vector3[] heliStart = { new(-240, sky, -200), new(240, sky, -220), new(-250, sky, 110), new(20, sky, -250) };
        for (int i = 0; i < heliStart.Length; i++)
        {
            // Headings step by a quarter turn: 0, 90, 180 and 270 degrees.
            var e = SceneObject.Instantiate(t.EnemyHelicopter, heliStart[i], MathX.Euler(0, i * 90, 0), heliRoot.Transform);
            e.Name = EnemyHeliName + "_" + (i + 1);
            var ai = e.GetComponent<Rotavel.EnemyAI>()!;
            // Each enemy gets its own list, but the lists hold the same six transforms, so moving
            // a marker shifts the route for all of them.
            ai.isPatrolling = true; ai.PatrollingPoints.AddRange(air); ai.Range = 160;
        }

        float y = map.WaterLevel;
        var sea = new List<Transform?>();
        Vector3[] seaAt = { new(-220, y, 250), new(-120, y, 280), new(-30, y, 270), new(130, y, 280), new(220, y, 250), new(260, y, 275) };
        for (int i = 0; i < seaAt.Length; i++) sea.Add(Point("SeaPatrol_" + (i + 1), seaAt[i]));
        Vector3[] boatStart = { new(-200, y, 262), new(-120, y, 280), new(180, y, 270), new(250, y, 250) };
        for (int i = 0; i < boatStart.Length; i++)
        {
            // A separate marker keeps the starting place after the boat has sailed off; EnemyAI
            // uses it to place the replacement.
            var spawn = Point("EnemyBoatSpawn_" + (i + 1), boatStart[i]);
            // Headings run 90, 135, 180 and 225 degrees.
            var e = SceneObject.Instantiate(t.EnemyBoat, boatStart[i], MathX.Euler(0, 90 + i * 45, 0), boatRoot.Transform);
            e.Name = EnemyBoatName + "_" + (i + 1);
            var ai = e.GetComponent<Marevik.EnemyAI>()!;
            ai.isPatrolling = true; ai.PatrollingPoints.AddRange(sea); ai.Range = 110; ai.PositionToSpwn = spawn;
        }
        _ = gm;
    }

    static void BuildPickups(CityMap map, CraftTemplates t)
    {
        var root = new SceneObject("CraftPickups");
        void Put(SceneObject template, Vector3 at, string name)
        {
            var p = SceneObject.Instantiate(template, at, Quaternion.Identity, root.Transform);
            p.Name = name;
        }
        // Only the first fuel and the gun ammunition are placed relative to the helipad; the other
        // pickups use fixed world positions and do not follow if the pad moves.
        var pad = map.HelicopterSpot.Position;
        Put(t.HeliFuel, pad + new Vector3(-60, 40, -40), "HeliFuel_1");
        Put(t.HeliFuel, new Vector3(-150, 55, -100), "HeliFuel_2");
        Put(t.HeliFuel, new Vector3(120, 60, -180), "HeliFuel_3");
        Put(t.HeliAmmo, pad + new Vector3(-40, 50, -90), "HeliAmmo_1");
        Put(t.HeliMissiles, new Vector3(-20, 60, -120), "HeliMissiles_1");
        Put(t.HeliMissiles, new Vector3(180, 65, -60), "HeliMissiles_2");
        // This is 0.1 below the top of the solid sea that BuildSea makes, so a change to that
        // height should be matched here.
        float y = map.WaterLevel - 0.6f;
        Put(t.BoatFuel, new Vector3(60, y, 250), "BoatFuel_1");
        Put(t.BoatFuel, new Vector3(-80, y, 240), "BoatFuel_2");
        Put(t.BoatAmmo, new Vector3(100, y, 230), "BoatAmmo_1");
        Put(t.BoatMissiles, new Vector3(-10, y, 265), "BoatMissiles_1");
    }

    /// <summary>
    /// One material shared by the rocks, so changing it recolours them together.
    /// </summary>
    static readonly Material RockMat = new(new Color(0.42f, 0.4f, 0.38f), "HarbourRock");

    /// <summary>Rocks in the harbour and a few landmarks, marked on the radars.</summary>
    static void BuildLandmarks(CityMap map)
    {
        var root = new SceneObject("RadarMarks");
        float y = map.WaterLevel;
        Vector3[] rocks = { new(-60, y, 225), new(-110, y, 272), new(-170, y, 235) };
        for (int i = 0; i < rocks.Length; i++)
        {
            var r = new SceneObject("HarbourRock_" + (i + 1), root.Transform) { Tag = "Ground" };
            r.Transform.Position = rocks[i];
            var part = CraftTemplates.Part(r.Transform, "Stone", PrimitiveType.Sphere, new Vector3(0, -0.4f, 0), new Vector3(7, 4, 6), RockMat);
            part.GetComponent<MeshRenderer>()!.IsStatic = true;
            var c = r.AddComponent<BoxCollider>();
            // The box reaches from 3 below the waterline to 2 above it and is set apart from the
            // visible stone's size, so resizing one does not resize the other.
            c.Size = new Vector3(6, 5, 5); c.Center = new Vector3(0, -0.5f, 0);
            r.AddComponent<Marevik.NaturalAI>();
            // the enemy boats steer round it
            map.WaterGraph?.AddCircleObstacle(rocks[i], 6f);
            r.AddComponent<Marevik.RadarItem>().TargetType = Marevik.RadarTargetType.Natural;
        }
        // The two modes have separate RadarItem types, so a landmark carries both to appear on
        // either radar; the rocks carry only the boat's.
        void Mark(string name, Vector3 at)
        {
            var m = new SceneObject("RadarMark_" + name, root.Transform);
            m.Transform.Position = at;
            m.AddComponent<Rotavel.RadarItem>().TargetType = Rotavel.RadarTargetType.Building;
            m.AddComponent<Marevik.RadarItem>().TargetType = Marevik.RadarTargetType.Building;
        }
        Mark("Helipad", map.HelicopterSpot.Position);
        Mark("TankYard", map.TankSpot.Position);
        Mark("Garage", map.CarSpot.Position);
        Mark("Lighthouse", new Vector3(200, 0, CityLayout.SeaEnd - 2));
        Mark("Pier", new Vector3(43, 0, 240));
    }

    /// <summary>The craft's values in the state report, for the end-to-end runs.</summary>
    public static void RegisterProbes()
    {
        StateReport.Set("helicopter", () =>
        {
            var h = Rotavel.HelicopterController.Instance;
            // A null report stands for no craft; the instance is also tested for destruction,
            // since a reference may outlive its object.
            if (h == null || h.IsDestroyed) return null;
            var fuel = Rotavel.Gasoline.Instance;
            var gun = Rotavel.GunController.Instance;
            // A missing tank or gun is reported as -1, which keeps it distinct from an empty one
            // at 0.
            return $"{StateProbes.V(h.Transform.Position)} health {StateProbes.F(h.Health)} fuel {StateProbes.F(fuel?.CurrentFuel ?? -1)} engine {StateProbes.F(h.EngineForce)} " +
                   $"ground {(h.IsOnGround ? 1 : 0)} exploded {(h.Exploded ? 1 : 0)} missiles {gun?.Ammo_Missile ?? -1} bullets {gun?.Ammo_Machinegun ?? -1}";
        });
        StateReport.Set("boat", () =>
        {
            var b = Marevik.BoatController.Instance;
            if (b == null || b.IsDestroyed) return null;
            var fuel = Marevik.Gasoline.Instance;
            var gun = Marevik.GunController.Instance;
            return $"{StateProbes.V(b.Transform.Position)} health {StateProbes.F(b.Health)} fuel {StateProbes.F(fuel?.CurrentFuel ?? -1)} speed {StateProbes.F(b.CurrentSpeed)} " +
                   $"water {(b.onWater ? 1 : 0)} missiles {gun?.Ammo_Missile ?? -1} bullets {gun?.Ammo_Machinegun ?? -1}";
        });
        // Lists active enemies only, so those under a switched-off mode root are left out; an
        // exploded one shows "dead" in place of its health.
        StateReport.Set("enemies", () => StateProbes.Join(SceneObject.FindObjectsOfType<KitEnemy>(), e => e.SceneObject.ActiveInHierarchy,
            e => $"{e.SceneObject.Name}@{StateProbes.V(e.Transform.Position)} {(e.IsExploded ? "dead" : StateProbes.F(e.Health))}"));
        // A pickup is recognised as an active trigger collider tagged Collectable, so one with a
        // different tag would drop out of the report.
        StateReport.Set("pickups", () => StateProbes.Join(SceneObject.FindObjectsOfType<Platform.Physics.Collider>(),
            c => c.IsTrigger && c.SceneObject.ActiveInHierarchy && c.SceneObject.CompareTag("Collectable"), c => c.SceneObject.Name));
        StateReport.Set("radarIcons", () =>
        {
            // Counts entries over the radars found, not distinct objects: 12 entries with 5
            // visible icons give "5/12", and an object listed on two radars counts twice.
            int shown = 0, n = 0;
            foreach (var r in SceneObject.FindObjectsOfType<KitRadar>())
                foreach (var (_, map) in r.TargetList) { n++; if (map.TargetPoint.Exists() && map.TargetPoint.SceneObject.ActiveInHierarchy) shown++; }
            return $"{shown}/{n}";
        });
    }
}

/// <summary>Keeps the boat's exit point on the nearest stretch of pier or quay, so nobody is set down in open water.</summary>
public sealed class BoatLanding : Component
{
    public List<Vector3> landings = new();
    [NotCopied] Transform? exit;

    /// <summary>
    /// Relies on a child named "Position"; without it the component does nothing.
    /// </summary>
    public override void OnStart() => exit = Transform.Find("Position");

    /// <summary>
    /// Runs after the frame's ordinary updates, so it measures from where those left the boat.
    /// </summary>
    public override void OnLateUpdate()
    {
        if (exit == null || landings.Count == 0) return;
        var p = Transform.Position;
        var best = landings[0];
        float bestD = float.MaxValue;
        foreach (var l in landings)
        {
            // Height is dropped so that deck and quay compete on plan distance alone. Squared
            // distance is enough for comparing: 3 off in x and 4 off in z scores 25. On a tie the
            // earlier point stays.
            float d = Vector3.DistanceSquared(new Vector3(l.X, 0, l.Z), new Vector3(p.X, 0, p.Z));
            if (d < bestD) { bestD = d; best = l; }
        }
        // Sets the world position, so the exit stays on land although it is a child of the moving
        // boat.
        exit.Position = best;
    }
}
