/*
 * Turns the level plans into live mission content: for each level, mission data records and the
 * scene objects that report progress on them. BuildLevels walks the levels and calls BuildMission
 * for each planned mission, which snaps the plan's 2D spots to the street graph, builds the props
 * for that kind and returns the record for the level's MissionManager. Props and record carry the
 * same mission and target ids, which is how a report finds its mission. Levels are counted from
 * zero in code but from one in object names, and some objects are found again by those names.
 */
using System.Numerics;
using OpenCity.Damage;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;

namespace OpenCity.Missions;

public static partial class MissionsContent
{
    /// <summary>Builds what the twenty levels ask for, each under its level's root (so only the level played is
    /// live): its mission controller and list, the gangs, packages, people, places and checkpoints, the finish's gate,
    /// the countdown, and a car at a chase's start. Then the scene-wide checkpoint chain and a patrol on a path.</summary>
    static void BuildLevels(GameplayContext ctx, MissionUi ui)
    {
        var gm = ctx.Manager;
        // Indexed by level. A slot stays null where the level is skipped or has no chase, so
        // readers of the array have to expect gaps.
        var chains = new Transform?[CoreLevelCount];
        var mats = new Materials();

        for (int level = 0; level < CoreLevelCount && level < gm.Levels.Count; level++)
        {
            var plan = LevelPlans.For(level);
            var root = gm.Levels[level];
            // A level without a plan or a root gets nothing at all: no manager, finish, clock or
            // car.
            if (plan == null || !root.Exists()) continue;
            var holder = new SceneObject(MissionsObject(level), root!.Transform);
            var list = new List<MissionSO?>();
            foreach (var m in plan.Missions)
            {
                var data = BuildMission(ctx, holder.Transform, m, mats, level);
                list.Add(data);
                // BuildMission has just made the chain under the holder, so it can be looked up by
                // name here. Only the level's first chase fills the slot.
                if (m.Kind == ObjectiveKind.Chase) chains[level] ??= holder.Transform.Find(ChainObject(level));
            }
            var mm = holder.AddComponent<MissionManager>();
            ui.Wire(mm);
            mm.allMissionsToAutoOffer = list;

            PlaceFinish(ctx, root.Transform, level, plan);
            // A countdown of zero or less means the level is untimed, and no clock object is made.
            if (plan.Countdown > 0)
            {
                var clock = new SceneObject(CountdownObject(level), root.Transform);
                var timer = clock.AddComponent<Timer>();
                timer.totalTimeSec = plan.Countdown;
                timer.TimeText = ui.CountdownText;
            }
            // The car needs a template and a starting point for this level; if either is absent
            // the chase is built without one.
            if (plan.HasChase && ctx.Templates.TryGetValue("Car_Display", out var car) && level < gm.Starting_point.Count && gm.Starting_point[level].Exists())
            {
                var start = gm.Starting_point[level]!;
                // The offset turns with the starting point, so the car keeps its place relative to
                // it. Unrotated it lands at +5 X, +4 Z; with a quarter turn about Y, (5, 0, 4)
                // becomes (4, 0, -5).
                var at = start.Position + Vector3.Transform(new Vector3(5, 0, 4), start.Rotation);
                SceneObject.Instantiate(car, at, start.Rotation, root.Transform).Name = "ChaseCar_" + (level + 1);
            }
        }

        var manager = new SceneObject("Checkpoint_Manager").AddComponent<Checkpoint_Manager>();
        // Handed over after the loop, when each chase level's slot has been filled.
        manager.CheckPoint_Parent = chains;
        BuildPatrol(ctx, mats);
    }

    public const int CoreLevelCount = 20;
    /// <summary>
    /// Level 0 gives "Missions_1". Build names through these helpers rather than by hand: the
    /// chain, for one, is created in BuildMission and found in BuildLevels by the same call.
    /// </summary>
    public static string MissionsObject(int level) => "Missions_" + (level + 1);
    public static string CountdownObject(int level) => "Countdown_" + (level + 1);
    public static string ChainObject(int level) => "Checkpoints_" + (level + 1);

    /// <summary>
    /// Made once per BuildLevels run and passed down, so the levels' props draw on one set of
    /// materials instead of creating their own.
    /// </summary>
    sealed class Materials
    {
        public readonly Material Package = new(new Color(0.95f, 0.65f, 0.2f), "MissionPackage") { Emission = new Color(0.5f, 0.3f, 0.05f) };
        public readonly Material Place = new(new Color(0.3f, 0.8f, 1f, 0.5f), "MissionPlace") { Emission = new Color(0.1f, 0.4f, 0.6f), Transparent = true };
        public readonly Material Gate = new(new Color(1f, 0.85f, 0.2f), "Checkpoint") { Emission = new Color(0.7f, 0.5f, 0.05f) };
        public readonly Material Vest = new(new Color(0.1f, 0.6f, 0.9f), "NpcVest");
    }

    /// <summary>A spot of the plan on the city's ground: the nearest pavement (or lane, for a drive).</summary>
    static Vector3 Ground(GameplayContext ctx, Vector2 spot, NavArea area = NavArea.Walk)
    {
        // Plan spots are flat: their Y is the world's Z, so (20, -9) becomes (20, 0, -9). With no
        // graph, an empty one or no point found, this position is returned at height zero.
        var p = new Vector3(spot.X, 0, spot.Y);
        var g = ctx.Map.StreetGraph;
        if (g != null && g.NodeCount > 0 && g.NearestPoint(p, area, out var on, out _)) return on;
        return p;
    }

    /// <summary>
    /// The order decides ties: at equal distance, +X is taken before -X, then +Z, then -Z.
    /// </summary>
    static readonly Vector3[] sideways = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>A spot for someone to stand: where the pavement has a parked car, a kiosk or a bench on it, the
    /// nearest free place a metre or more along (the path agents shove anyone out of those, and fast).</summary>
    static Vector3 Clear(GameplayContext ctx, Vector3 p)
    {
        var g = ctx.Map.StreetGraph;
        // Tested with a half-metre radius, one metre up for solids so that the ground itself is
        // less likely to count. Without a graph only the solids are checked.
        bool Free(Vector3 q) => !ctx.Map.IsInsideSolid(q + new Vector3(0, 1, 0), 0.5f) && (g == null || !g.IsBlocked(q, 0.5f, out _));
        if (Free(p)) return p;
        // Tries 32 places at most, nearest first: from (10, 0, 5) it looks at (11, 0, 5), (9, 0,
        // 5), (10, 0, 6), (10, 0, 4), then two metres out, up to eight. Diagonals are not tried.
        for (int step = 1; step <= 8; step++)
            foreach (var d in sideways)
                if (Free(p + d * step)) return p + d * step;
        Log.Warning($"No free ground near {p} for a gang member; it stands there anyway.");
        return p;
    }

    /// <summary>
    /// Returns the mission's record and, as a side effect, builds its objects under the holder. A
    /// gang is the exception: it is only a template stored in the record, with at most a start
    /// marker placed in the scene.
    /// </summary>
    static MissionSO BuildMission(GameplayContext ctx, Transform holder, MissionPlan m, Materials mats, int level)
    {
        var data = new MissionSO
        {
            missionID = m.Id,
            title = m.Title,
            description = m.Description,
            missionType = m.Type,
            requiredCount = m.Required,
            targetID = m.TargetId,
            rewardCoins = m.Reward,
        };
        var area = m.Kind == ObjectiveKind.Chase ? NavArea.Drive : NavArea.Walk;
        var spots = new Vector3[m.Spots.Length];
        for (int i = 0; i < spots.Length; i++) spots[i] = Ground(ctx, m.Spots[i], area);
        // Taken before a gang's spots are shifted by Clear, so the guide can point a few metres
        // from where the first member stands. Without spots it stays null.
        if (spots.Length > 0) data.guidePoint = spots[0];

        switch (m.Kind)
        {
            case ObjectiveKind.Gang:
                // Must come before GangTemplate, which works out the gang's middle and facings
                // from these positions.
                for (int i = 0; i < spots.Length; i++) spots[i] = Clear(ctx, spots[i]);
                data.EnemyObjToSpwn = GangTemplate(m, spots, ctx.Map.StreetGraph);
                if (m.Start is { } s)
                {
                    var start = new SceneObject("KillStart_" + m.Id, holder);
                    var at = Clear(ctx, Ground(ctx, s));
                    // The start looks towards the first member, levelled so it stays upright.
                    // Within a centimetre (1e-4 squared) there is no usable direction, and
                    // normalising a zero vector would give NaN, so no rotation is used.
                    var face = spots.Length > 0 ? spots[0] - at : Vector3.UnitZ;
                    face.Y = 0;
                    start.Transform.SetPositionAndRotation(at, face.LengthSquared() > 1e-4f ? MathX.LookRotation(Vector3.Normalize(face)) : Quaternion.Identity);
                    data.startPosition = start.Transform;
                }
                break;
            case ObjectiveKind.Packages:
                for (int i = 0; i < spots.Length; i++)
                {
                    var pkg = new SceneObject($"Package_{m.TargetId}_{i + 1}", holder) { Tag = "Collectable" };
                    pkg.Transform.Position = spots[i] + new Vector3(0, 0.9f, 0);
                    var item = pkg.AddComponent<CollectableItemMission>();
                    item.itemID = m.TargetId; item.relatedMissionID = m.Id;
                    var zone = pkg.AddComponent<SphereCollider>();
                    zone.IsTrigger = true; zone.Radius = 1.2f;
                    // Only this child turns; the trigger and the objective stay on the still
                    // parent.
                    var spin = new SceneObject("Spin", pkg.Transform);
                    spin.AddComponent<RotateCheckpoint>().rotateY = true;
                    Characters.Part(spin.Transform, PrimitiveType.Box, Vector3.Zero, new Vector3(0.7f, 0.5f, 0.7f), mats.Package, "Box");
                    pkg.SetActive(false); // the collect mission's start switches them on
                }
                break;
            case ObjectiveKind.Person:
                // A person or place plan must carry at least one spot; only the first is used.
                var npc = Person(holder, "Npc_" + m.Id, spots[0], 1, mats.Vest);
                var talk = npc.AddComponent<TalkToNpcObjective>();
                talk.npcID = m.TargetId; talk.relatedMissionID = m.Id; talk.line = m.Line;
                var near = npc.AddComponent<SphereCollider>();
                near.IsTrigger = true; near.Radius = 2.5f; near.Center = new Vector3(0, 1, 0);
                // the person waves at the player: the right hand held up at a point beside the head
                var wave = new SceneObject("WaveTarget", npc.Transform);
                wave.Transform.LocalPosition = new Vector3(0.35f, 2.0f, 0.15f);
                var hands = npc.AddComponent<MovePlayerHands>();
                hands.shouldMoveHands = true; hands.Hands.RightHand = wave.Transform;
                break;
            case ObjectiveKind.Place:
                var place = new SceneObject("Place_" + m.Id, holder);
                place.Transform.Position = spots[0];
                var reach = place.AddComponent<ReachLocationObjective>();
                reach.placeID = m.TargetId; reach.relatedMissionID = m.Id;
                var box = place.AddComponent<BoxCollider>();
                // Four metres high and centred at two, so the zone starts at ground level; its 6
                // by 6 footprint matches the ring drawn below.
                box.IsTrigger = true; box.Size = new Vector3(6, 4, 6); box.Center = new Vector3(0, 2, 0);
                Characters.Part(place.Transform, PrimitiveType.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(6, 0.05f, 6), mats.Place, "Ring");
                break;
            case ObjectiveKind.Chase:
                var chain = new SceneObject(ChainObject(level), holder);
                // Checkpoints become children in the order of the plan's spots, and all carry the
                // same target id, so each is told apart only by its object and name.
                for (int i = 0; i < spots.Length; i++)
                {
                    var cp = new SceneObject($"Checkpoint_{m.Id}_{i + 1}", chain.Transform);
                    cp.Transform.Position = spots[i];
                    var gate = cp.AddComponent<CheckpointGate>();
                    gate.checkpointID = m.TargetId; gate.relatedMissionID = m.Id;
                    var trigger = cp.AddComponent<BoxCollider>();
                    // Sits on the checkpoint, not on the spinning child, so it does not turn with
                    // the gate. It reaches 5 m to each side, past the posts' outer edges at 4.25
                    // m.
                    trigger.IsTrigger = true; trigger.Size = new Vector3(10, 6, 10); trigger.Center = new Vector3(0, 3, 0);
                    var spin = new SceneObject("Spin", cp.Transform);
                    spin.AddComponent<RotateCheckpoint>().rotateY = true;
                    Characters.Part(spin.Transform, PrimitiveType.Box, new Vector3(-4, 2.5f, 0), new Vector3(0.5f, 5, 0.5f), mats.Gate, "PostLeft");
                    Characters.Part(spin.Transform, PrimitiveType.Box, new Vector3(4, 2.5f, 0), new Vector3(0.5f, 5, 0.5f), mats.Gate, "PostRight");
                    // Its 8.5 m length covers both posts: centres 8 m apart plus a quarter metre
                    // of post at each end.
                    Characters.Part(spin.Transform, PrimitiveType.Box, new Vector3(0, 5, 0), new Vector3(8.5f, 0.5f, 0.5f), mats.Gate, "Bar");
                }
                break;
        }
        return data;
    }

    /// <summary>How a mission's gang looks: black shirts with a red band on the head and one on the chest, so it is
    /// not taken for the street gangs that fight anyone who comes near.</summary>
    public static readonly CharacterLook MissionGangLook = new("MissionGang", new Color(0.78f, 0.6f, 0.48f), new Color(0.1f, 0.1f, 0.12f),
        new Color(0.22f, 0.22f, 0.25f), new Color(0.06f, 0.06f, 0.06f), new Color(0.12f, 0.08f, 0.05f), 0, 1.02f);

    static readonly Material gangBand = new(new Color(0.85f, 0.05f, 0.05f), "GangBandana") { Emission = new Color(0.3f, 0.02f, 0.02f) };

    /// <summary>A gang as an object template, placed at its members' middle; a kill start copies it into the scene.
    /// The members are the city's fighting enemies, each carrying the objective its death reports to.</summary>
    public static SceneObject GangTemplate(MissionPlan m, Vector3[] spots, NavGraph? graph)
    {
        // The average of the spots: (0, 0, 0), (4, 0, 0) and (2, 0, 6) give (2, 0, 2). With no
        // spots it stays at the origin and the division by zero is skipped.
        var centre = Vector3.Zero;
        foreach (var s in spots) centre += s;
        if (spots.Length > 0) centre /= spots.Length;
        var gang = SceneObject.CreateTemplate("Gang_" + m.Id);
        gang.Transform.Position = centre;
        for (int i = 0; i < spots.Length; i++)
        {
            var member = DamageContent.MakeEnemy(MissionGangLook, spots[i], gang.Transform, graph);
            member.Name = $"{m.Id}_Member{i + 1}";
            // they stand about facing the middle of their group
            var face = centre - spots[i];
            face.Y = 0;
            // A lone member stands exactly on the middle, has no direction to face and keeps the
            // rotation it was made with.
            if (face.LengthSquared() > 1e-4f) member.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(face), Vector3.UnitY);
            var head = member.Transform.FindDeep("Head");
            if (head != null) Characters.Part(head, PrimitiveType.Cylinder, new Vector3(0, 0.17f, 0), new Vector3(0.27f, 0.035f, 0.27f), gangBand, "Bandana");
            var chest = member.Transform.FindDeep("Chest");
            if (chest != null) Characters.Part(chest, PrimitiveType.Box, new Vector3(0, 0.1f, 0.125f), new Vector3(0.3f, 0.12f, 0.02f), gangBand, "Mark");
            var e = member.AddComponent<EnemyMission>();
            // Each member reports once on death, so a gang of four can add up to four reports
            // under the same target id.
            e.enemyID = m.TargetId; e.relatedMissionID = m.Id;
        }
        return gang;
    }

    /// <summary>A figure of the city (not a player: its tag is cleared), with a coloured mark over its chest.</summary>
    static SceneObject Person(Transform? parent, string name, Vector3 at, int look, Material mark)
    {
        var p = Characters.Build(look, parent);
        p.Name = name;
        // MissionObjective.IsPlayer goes by the "Player" tag; a figure still wearing it would set
        // off pick-ups and meetings itself.
        p.Tag = "Untagged";
        p.Transform.Position = at;
        var chest = p.Transform.FindDeep("Chest");
        if (chest != null) Characters.Part(chest, PrimitiveType.Box, new Vector3(0, 0.1f, 0.125f), new Vector3(0.3f, 0.12f, 0.02f), mark, "Mark");
        return p;
    }

    /// <summary>
    /// Moves the level's existing finish to the planned spot and makes it a FinishZone. A level
    /// root without a child of that name is left as it is. Call it once per level, since each call
    /// adds another zone component.
    /// </summary>
    static void PlaceFinish(GameplayContext ctx, Transform levelRoot, int level, LevelPlan plan)
    {
        var finish = levelRoot.Find("Finish_" + (level + 1));
        if (finish == null) return;
        finish.Position = Ground(ctx, plan.Finish);
        var zone = finish.SceneObject.AddComponent<FinishZone>();
        zone.Beacon = finish.Find("Beacon")?.SceneObject;
    }

    /// <summary>A park keeper walking a loop round the plaza's north side, on a waypoint path.</summary>
    static void BuildPatrol(GameplayContext ctx, Materials mats)
    {
        var pathObj = new SceneObject("PlazaPatrolPath");
        var path = pathObj.AddComponent<EditorPath>();
        // X and Z pairs in walking order; each is then snapped to the nearest pavement, so the
        // real loop may differ slightly.
        Vector2[] corners = { new(20, -9), new(80, -9), new(81, -40), new(20, -40) };
        for (int i = 0; i < corners.Length; i++)
        {
            var node = new SceneObject("Waypoint_" + (i + 1), pathObj.Transform);
            node.Transform.Position = Ground(ctx, corners[i]);
            path.path_objs.Add(node.Transform);
        }
        var walker = Person(null, "PlazaPatroller", path.path_objs[0]!.Position, 3, mats.Vest);
        var mover = walker.AddComponent<MovePathScript>();
        // The path is given by name, not by reference: this text has to match the name of the path
        // object created above.
        mover.pathName = "PlazaPatrolPath";
        mover.speed = 1.6f;
    }
}
