/*
 * Makes the vehicle templates and places the parked vehicles. Each kind gets a display template
 * with a zone for getting in and a drivable one with a hum, and the two point at each other. The
 * tank's pair comes from its own kit and is only looked up here. Templates must exist before the
 * pool is prewarmed and before copies are parked, which fixes the order of the steps. The
 * registered names are also what the in-game menu uses to find them.
 */
using System.Numerics;
using OpenCity.Kits.StandIns;
using OpenCity.Scenes;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace OpenCity.Core;

public static partial class CoreContent
{
    // the vehicle templates the pool copies (a display copy to walk up to and a drivable one of each kind) and the
    // vehicles parked in the city at the start
    sealed class Kind(string name, VehicleType type, Color paint, SimpleDriveKind drive, Vector3 size, float exitSide)
    {
        public string Name = name; public VehicleType Type = type; public Color Paint = paint; public SimpleDriveKind Drive = drive;
        /// <summary>
        /// ExitSide is a sign: 1 puts the exit point on the negative X side, -1 on the other.
        /// </summary>
        public Vector3 Size = size; public float ExitSide = exitSide;
        /// <summary>
        /// Empty until the templates are made or, for the tank, looked up; prewarming and parking
        /// read them after that.
        /// </summary>
        public SceneObject Display = null!, Drivable = null!;
    }

    /// <summary>
    /// Chosen by name because the car and the bike share a vehicle type. Any name not listed
    /// becomes a boat, so a new kind needs its own case.
    /// </summary>
    static Transform Model(Kind k, Transform root) => k.Name switch
    {
        "Car" => VehicleModels.Car(root, k.Paint),
        "Bike" => VehicleModels.Bike(root, k.Paint),
        "Helicopter" => VehicleModels.Helicopter(root, k.Paint),
        _ => VehicleModels.Boat(root, k.Paint),
    };

    static void MakeTemplates(Kind k, Dictionary<string, SceneObject> templates)
    {
        k.Display = SceneObject.CreateTemplate(k.Name + "_Display");
        k.Drivable = SceneObject.CreateTemplate(k.Name + "_Drive");
        foreach (var t in new[] { k.Display, k.Drivable })
        {
            // Both templates share the loop body; this flag separates what only one of them gets.
            bool drive = t == k.Drivable;
            var id = t.AddComponent<Dravo_Vehicle_Int>();
            id.vehicleType = k.Type;
            var model = Model(k, t.Transform);
            var holder = t.Transform;
            var exit = new SceneObject("Position", holder);
            // Puts the exit 1.3 beyond the vehicle's side. A car 2 wide gives 2 / 2 + 1.3 = 2.3,
            // so X is -2.3.
            exit.Transform.LocalPosition = new Vector3(-(k.Size.X / 2 + 1.3f) * k.ExitSide, 0, 0);
            var solid = holder.SceneObject.AddComponent<BoxCollider>();
            // Raised by half its height so that the box stands on the origin: 1.6 high, centred at
            // 0.8.
            solid.Size = k.Size; solid.Center = new Vector3(0, k.Size.Y / 2, 0);
            // Only the helicopter's display copy goes without a body.
            if (drive || k.Type != VehicleType.Helicopter)
            {
                var body = holder.SceneObject.AddComponent<Rigidbody>();
                body.Mass = k.Name == "Bike" ? 250 : 1300;
                body.IsKinematic = true;
            }
            var spin = model.FindDeep("MainRotor");
            // cars and bikes stand and drive on wheels; parked ones are kinematic until driven (the helicopter and
            // the boat get their flight and hull controllers from their own subsystem)
            bool wheeled = k.Type == VehicleType.Dravo;
            if (wheeled)
            {
                // The last argument is true for the display copy and false for the drivable one.
                if (k.Name == "Bike") OpenCity.Vehicles.WheeledVehicles.EquipBike(t, model, k.Size, !drive);
                else OpenCity.Vehicles.WheeledVehicles.EquipCar(t, model, k.Size, !drive);
                if (drive) OpenCity.Vehicles.VehiclesContent.MakeDrivable(t);
            }
            if (drive && !wheeled && k.Type is not (VehicleType.Helicopter or VehicleType.Boat))
            {
                var d = t.AddComponent<SimpleVehicleDrive>();
                d.kind = k.Drive;
                d.body = null;
                if (k.Type == VehicleType.Helicopter) { d.maxSpeed = 30; d.turnSpeed = 60; }
            }
            if (drive)
            {
                holder.SceneObject.AddComponent<Vehicle_collision>();
                var hum = t.AddComponent<AudioSource>();
                // The clip is shared by all vehicles of the type, so it must not be altered for
                // one of them.
                hum.Clip = EngineHum(k.Type);
                hum.Loop = true; hum.PlayOnAwake = true; hum.Volume = 0.25f; hum.SpatialBlend = 1;
                // Rotors turn on the drivable copy only; a parked helicopter's stand still. The
                // model may have no such part, hence the check.
                if (spin != null) spin.SceneObject.AddComponent<Spin>();
                var tail = model.FindDeep("TailRotor");
                // Four turns a second about the X axis.
                if (tail != null) tail.SceneObject.AddComponent<Spin>().degreesPerSecond = new Vector3(1440, 0, 0);
            }
            else if (drive)
            {
                holder.SceneObject.AddComponent<Vehicle_collision>();
                var hum = t.AddComponent<AudioSource>();
                hum.Clip = EngineHum(k.Type);
            }
            else
            {
                var triggers = new SceneObject("Triggers", t.Transform);
                var zone = new SceneObject("GetInZone", triggers.Transform) { Tag = "DravoInOut" };
                var z = zone.AddComponent<BoxCollider>();
                z.IsTrigger = true;
                // the boat's zone reaches over the pier's edge beside it
                z.Size = k.Size + (k.Type == VehicleType.Boat ? new Vector3(4.4f, 2, 3) : new Vector3(3, 1, 3));
                z.Center = new Vector3(0, k.Size.Y / 2, 0);
            }
        }
        // Linked only after the loop, when both exist, so that either one leads to its
        // counterpart.
        k.Display.GetComponent<Dravo_Vehicle_Int>()!.DravoModelThis = k.Drivable;
        k.Drivable.GetComponent<Dravo_Vehicle_Int>()!.DravoModelThis = k.Display;
        // Stored as "Car_Display" and "Car_Drive"; an existing entry of that name is replaced.
        templates[k.Display.Name] = k.Display;
        templates[k.Drivable.Name] = k.Drivable;
    }

    /// <summary>
    /// One clip per vehicle type, made on first use and kept in a static field, so building the
    /// scene again reuses it. The car and the bike share one.
    /// </summary>
    static readonly Dictionary<VehicleType, AudioClip> hums = new();
    static AudioClip EngineHum(VehicleType t)
    {
        if (!hums.TryGetValue(t, out var c))
            hums[t] = c = Synth.Engine("Engine" + t, t switch { VehicleType.Helicopter => 24f, VehicleType.Boat => 55f, _ => 70f });
        return c;
    }

    /// <summary>
    /// Passes the pool from Build to BuildVehicles, which takes it and clears the field so that no
    /// later build picks up an old pool.
    /// </summary>
    static VehiclePoolManager? vehiclePool;

    static void BuildVehicles(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var map = ctx.Map;
        var kinds = new Dictionary<string, Kind>
        {
            ["Car"] = new("Car", VehicleType.Dravo, new Color(0.85f, 0.15f, 0.12f), SimpleDriveKind.Ground, new Vector3(2f, 1.6f, 4.4f), 1),
            ["Bike"] = new("Bike", VehicleType.Dravo, new Color(0.1f, 0.35f, 0.85f), SimpleDriveKind.Ground, new Vector3(0.8f, 1.3f, 2.2f), 1),
            ["Tank"] = new("Tank", VehicleType.Tank, new Color(0.36f, 0.42f, 0.25f), SimpleDriveKind.Ground, new Vector3(3.4f, 2.4f, 6.2f), 1),
            ["Helicopter"] = new("Helicopter", VehicleType.Helicopter, new Color(0.95f, 0.7f, 0.1f), SimpleDriveKind.Air, new Vector3(2.4f, 3f, 7f), 1),
            ["Boat"] = new("Boat", VehicleType.Boat, new Color(0.95f, 0.95f, 0.95f), SimpleDriveKind.Water, new Vector3(2.4f, 1.6f, 6.2f), 1),
        };
        foreach (var k in kinds.Values)
        {
            // The tank skips MakeTemplates, so Model never sees its name.
            if (k.Type != VehicleType.Tank) { MakeTemplates(k, ctx.Templates); continue; }
            // the tank is a physical tracked vehicle of its own kit
            OpenCity.Tank.TankContent.MakeTemplates(ctx);
            // TankContent.MakeTemplates must have registered both names by now, or these lookups
            // throw.
            k.Display = ctx.Templates[OpenCity.Tank.TankContent.DisplayTemplate];
            k.Drivable = ctx.Templates[OpenCity.Tank.TankContent.DriveTemplate];
        }

        // one copy of each vehicle to drive and to leave standing, made now rather than when first wanted
        // (the pool's own start has not run yet while the scene is being built)
        var pool = vehiclePool;
        vehiclePool = null;
        if (pool != null)
            foreach (var k in kinds.Values) { pool.PrewarmAtStart(k.Drivable); pool.PrewarmAtStart(k.Display); }

        var parked = new SceneObject("AllVehiclesModelsObj");
        parked.SetActive(false); // shown one frame after the start
        gm.AllVehiclesModelsObj = parked;
        void Park(Kind k, Pose at, string name)
        {
            // Copied straight from the template rather than taken from the pool. Being a child of
            // the inactive parent, the copy stays hidden until that parent is shown.
            var copy = SceneObject.Instantiate(k.Display, at.Position, at.Rotation, parked.Transform);
            copy.Name = name;
        }
        Park(kinds["Car"], map.CarSpot, "Car_Parked");
        // The menu's bike spot is worked out from this same offset of 4, so change both together.
        Park(kinds["Bike"], new Pose(map.CarSpot.Position + Vector3.Transform(new Vector3(4, 0, 0), map.CarSpot.Rotation), map.CarSpot.Rotation), "Bike_Parked");
        Park(kinds["Tank"], map.TankSpot, "Tank_Parked");
        Park(kinds["Helicopter"], map.HelicopterSpot, "Helicopter_Parked");
        // The water's surface is its centre plus half its height. The boat is set no lower than
        // that: with a centre of -1 and a height of 2 the surface is 0, and a spot at -0.5 is
        // lifted to 0, while a higher spot keeps its height.
        var waterY = map.Water.Center.Y + map.Water.Size.Y / 2;
        var boatAt = map.BoatSpot;
        Park(kinds["Boat"], new Pose(new Vector3(boatAt.Position.X, MathF.Max(boatAt.Position.Y, waterY), boatAt.Position.Z), boatAt.Rotation), "Boat_Parked");
        // street spots are in the inner lanes, where the traffic drives: the cars stand in the outer lane instead
        for (int i = 0; i < Math.Min(3, map.StreetSpots.Count); i++)
        {
            var s = map.StreetSpots[i];
            // Numbering starts at 2 because "Car_Parked" is the first car. With fewer than three
            // street spots, fewer cars are placed, and with none the loop does nothing.
            Park(kinds["Car"], new Pose(s.Position + Vector3.Transform(new Vector3(3.5f, 0, 0), s.Rotation), s.Rotation), "Car_Parked_" + (i + 2));
        }
    }
}
