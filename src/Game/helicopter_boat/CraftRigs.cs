/*
 * Turns an object that already holds a model into a playable craft by adding physics, controller,
 * sound, particles, cockpit camera, fuel and guns, then wiring them to each other. The helicopter
 * and the boat each have their own method, and both finish through a shared step that sets up
 * muzzles, launch points and gun sounds. Prefabricated shots, explosions and gun clips come from
 * the CraftTemplates argument. Equip a root once only, since most parts are added without checking
 * for an earlier one.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace OpenCity.HelicopterBoat;

/// <summary>
/// Makes a drivable helicopter or boat out of a template that holds its model: the body, the flight or hull
/// controller, the tank, the guns with their muzzles and launch points, rotors, the cockpit camera.
/// </summary>
public static class CraftRigs
{
    /// <summary>
    /// BoatMass also scales the boat's push and drag and divides its fuel rate: 10 * 50 = 500 of
    /// force at 0.05 / 50 = 0.001 burns 0.5. Changing it therefore keeps acceleration and burn the
    /// same, but the turning torque is a fixed 45 and does not follow.
    /// </summary>
    public const float HelicopterMass = 5f, BoatMass = 50f;
    /// <summary>The throttle's full travel: the altitude the helicopter aims for grows with it.</summary>
    public const float ThrottleMax = 200f;

    /// <summary>
    /// Reuses a collider, body or first audio source already on the root and adds what is missing.
    /// A null engine clip leaves the source's own clip in place.
    /// </summary>
    public static Rotavel.HelicopterController EquipHelicopter(SceneObject root, CraftTemplates t, AudioClip? engine)
    {
        root.Tag = "Helicopter";
        root.Layer = CraftLayers.PlayerCraft;
        // Solid boxes are refitted to the hull, while triggers keep their size because they serve
        // as zones, not as the hull.
        foreach (var c in root.GetComponents<Collider>()) if (!c.IsTrigger && c is BoxCollider box) { box.Size = new Vector3(2.6f, 2.9f, 7.6f); box.Center = new Vector3(0, 1.5f, -0.6f); }
        // Runs only when the root has no collider of any kind, and adds the same box as above.
        if (root.GetComponent<Collider>() == null)
        {
            var box = root.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.6f, 2.9f, 7.6f); box.Center = new Vector3(0, 1.5f, -0.6f);
        }
        var rb = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        rb.Mass = HelicopterMass; rb.IsKinematic = false; rb.UseGravity = true; rb.Drag = 0.5f; rb.AngularDrag = 3f;
        // The centre of mass is lifted to 1.2, close to the box's centre at 1.5, so the craft does
        // not turn about its skids.
        rb.CenterOfMass = new Vector3(0, 1.2f, 0);

        var hum = root.GetComponent<AudioSource>() ?? root.AddComponent<AudioSource>();
        if (engine != null) hum.Clip = engine;
        // The loop starts by itself but at pitch 0; the source is handed to the controller below.
        hum.Loop = true; hum.PlayOnAwake = true; hum.Volume = 0.3f; hum.SpatialBlend = 1; hum.Pitch = 0;

        var heli = root.AddComponent<Rotavel.HelicopterController>();
        heli.HelicopterModel = rb; heli.audioSource = hum; heli.HelicopterExplosionParticle = t.BigExplosion;
        var main = root.Transform.FindDeep("MainRotor");
        var tail = root.Transform.FindDeep("TailRotor");
        // The model's own Spin must go first, or it and the rotor controller would both turn the
        // blades. A model without this part is left without a rotor controller.
        if (main != null) { StripSpin(main.SceneObject); heli.MainRotorController = Rotor(main.SceneObject, Rotavel.Axis.Y, false); }
        if (tail != null) { StripSpin(tail.SceneObject); heli.SubRotorController = Rotor(tail.SceneObject, Rotavel.Axis.X, true); }
        // s takes -1 and then 1, which mirrors the exhaust to x = -0.5 and 0.5. The half turn
        // makes both blow backwards.
        for (int s = -1; s <= 1; s += 2)
        {
            var ex = new SceneObject(s < 0 ? "ExhaustLeft" : "ExhaustRight", root.Transform);
            ex.Transform.LocalPosition = new Vector3(0.5f * s, 2.3f, -1.2f);
            ex.Transform.LocalRotation = MathX.Euler(0, 180, 0);
            var p = ex.AddComponent<ParticleSystem>();
            // A burst of 0.6 seconds at 30 a second makes about 18 particles, under the cap of 30.
            p.Loop = false; p.Duration = 0.6f; p.PlayOnAwake = false; p.EmissionRate = 30; p.StartLifetime = 0.8f; p.StartSize = 0.4f; p.StartSpeed = 2f;
            p.StartColor = new Color(0.5f, 0.5f, 0.52f, 0.6f); p.EndColor = new Color(0.6f, 0.6f, 0.6f, 0); p.MaxParticles = 30;
            if (s < 0) heli.Particle_Motor_Left = p; else heli.Particle_Motor_Right = p;
        }

        var fps = new SceneObject("FPSCamera", root.Transform);
        fps.Transform.LocalPosition = new Vector3(0, 1.85f, 2.45f);
        fps.Transform.LocalRotation = MathX.Euler(8, 0, 0);
        var cam = fps.AddComponent<Camera>();
        cam.FieldOfView = 70; cam.NearClip = 0.1f;
        fps.Tag = "MainCamera";
        // The cockpit camera starts switched off, since it carries the same MainCamera tag as the
        // chase camera.
        fps.SetActive(false);

        var fuel = root.AddComponent<Rotavel.Gasoline>();
        // The warning has its own source, so it can sound without replacing the engine's clip.
        var warn = root.AddComponent<AudioSource>();
        warn.Clip = Synth.Tone("FuelWarning", 660, 0.4f); warn.Volume = 0.5f;
        fuel.audioSource_Gasoline = warn;

        var gun = root.AddComponent<Rotavel.GunController>();
        Arm(gun, root.Transform, t.HeliBullet, t.HeliMissile, new Vector3(0, 0.7f, 4.2f), new Vector3(1.5f, 0.8f, 1.5f), t);
        gun.Machinegun_Firing_Interval = 0.09f; gun.Missile_Firing_Interval = 0.6f;
        return heli;
    }

    /// <summary>
    /// Follows the helicopter's steps, but adds no collider: the root must already carry its solid
    /// box.
    /// </summary>
    public static Marevik.BoatController EquipBoat(SceneObject root, CraftTemplates t, AudioClip? engine)
    {
        root.Tag = "Boat";
        root.Layer = CraftLayers.PlayerCraft;
        // Friction is set to 0 so the hull slides over what it touches; its slowing comes from the
        // drag values.
        foreach (var c in root.GetComponents<Collider>()) if (!c.IsTrigger && c is BoxCollider box) { box.Size = new Vector3(2.4f, 1.4f, 6.2f); box.Center = new Vector3(0, 0.2f, 0); c.Friction = 0; }
        var rb = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        rb.Mass = BoatMass; rb.IsKinematic = false; rb.UseGravity = true; rb.Drag = 0.05f; rb.AngularDrag = 2f;
        // A centre of mass below the origin helps the hull right itself.
        rb.CenterOfMass = new Vector3(0, -0.4f, 0);

        var boat = root.AddComponent<Marevik.BoatController>();
        // forces scaled with the hull's mass: the same handling as a light hull with the usual values
        boat.moveForce = 10 * BoatMass; boat.drag = new Vector3(6, 4, 0.2f) * BoatMass; boat.rotateTorque = 45; boat.MaxSpeed = 70;
        // The visible hull must be a child named Model, as it is handed over separately from the
        // physics body.
        boat.BoatBody = root.Transform.Find("Model");
        boat.ExplosionParticle = t.BigExplosion;
        boat.splashParticle = t.Splash;
        // Sits at the bow and is tilted by 35 degrees. At 30 a second living 0.6 seconds, about 18
        // drops exist at once, under the cap of 30.
        var spray = new SceneObject("Spray", root.Transform);
        spray.Transform.LocalPosition = new Vector3(0, 0, 2.8f);
        spray.Transform.LocalRotation = MathX.Euler(-35, 0, 0);
        var p = spray.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false; p.EmissionRate = 30; p.StartLifetime = 0.6f; p.StartSize = 0.35f; p.StartSpeed = 4; p.GravityModifier = 1; p.MaxParticles = 30;
        p.StartColor = new Color(0.95f, 0.97f, 1f, 0.8f); p.EndColor = new Color(0.8f, 0.9f, 1f, 0);
        boat.waterTouchingParticle = p;

        var hum = root.GetComponent<AudioSource>() ?? root.AddComponent<AudioSource>();
        if (engine != null) hum.Clip = engine;
        hum.Loop = true; hum.PlayOnAwake = true; hum.Volume = 0.3f; hum.SpatialBlend = 1; hum.Pitch = 0;
        root.AddComponent<Marevik.BoatEngineSound>().engineSound = hum;

        var fps = new SceneObject("FPSCamera", root.Transform);
        fps.Transform.LocalPosition = new Vector3(0, 1.9f, -0.6f);
        fps.Transform.LocalRotation = MathX.Euler(6, 0, 0);
        var cam = fps.AddComponent<Camera>();
        cam.FieldOfView = 70; cam.NearClip = 0.1f;
        fps.Tag = "MainCamera";
        fps.SetActive(false);

        var fuel = root.AddComponent<Marevik.Gasoline>();
        fuel.audioSource_Gasoline = root.AddComponent<AudioSource>();
        // the thrust is scaled with the mass, so the burn per unit of thrust is scaled back: 0.5 a second at full throttle
        fuel.FuelConsumptionRate = 0.05f / BoatMass;

        var gun = root.AddComponent<Marevik.GunController>();
        var weapons = new SceneObject("Weapons", root.Transform);
        // The quarter turn lays the upright cylinder along the boat. The muzzle passed to Arm lies
        // further forward, at z 3.6 against 2.2.
        var mg = CraftTemplates.Part(weapons.Transform, "MachineGun", PrimitiveType.Cylinder, new Vector3(0, 1.25f, 2.2f), new Vector3(0.14f, 0.6f, 0.14f), Gunmetal, MathX.Euler(90, 0, 0));
        var left = CraftTemplates.Part(weapons.Transform, "MissileLeft", PrimitiveType.Cylinder, new Vector3(-0.9f, 1.0f, 0.6f), new Vector3(0.3f, 0.7f, 0.3f), Gunmetal, MathX.Euler(90, 0, 0));
        var right = CraftTemplates.Part(weapons.Transform, "MissileRight", PrimitiveType.Cylinder, new Vector3(0.9f, 1.0f, 0.6f), new Vector3(0.3f, 0.7f, 0.3f), Gunmetal, MathX.Euler(90, 0, 0));
        gun.Weapon_MachineGun = mg; gun.Weapon_MissileLeft = left; gun.Weapon_MissileRight = right;
        Arm(gun, root.Transform, t.BoatBullet, t.BoatMissile, new Vector3(0, 1.3f, 3.6f), new Vector3(0.9f, 1.05f, 2.2f), t);
        gun.Machinegun_Firing_Interval = 0.12f; gun.Missile_Firing_Interval = 0.8f;
        // Must come after Arm, which creates these points. The tilt of 4 degrees applies to the
        // boat only.
        foreach (var pt in gun.FiringPoints_Missiles) if (pt != null) pt.LocalRotation = MathX.Euler(-4, 0, 0);
        return boat;
    }

    static readonly Material Gunmetal = new(new Color(0.25f, 0.26f, 0.28f), "Gunmetal");

    /// <summary>
    /// Works on the shared KitGun, so both kits' guns fit. The launch position is given for the
    /// right side and mirrored for the left: x 1.5 gives -1.5 and 1.5.
    /// </summary>
    static void Arm(KitGun gun, Transform root, SceneObject bullet, SceneObject missile, Vector3 muzzle, Vector3 launch, CraftTemplates t)
    {
        var m = new SceneObject("FiringPoint_Machinegun", root);
        m.Transform.LocalPosition = muzzle;
        gun.FiringPoint_Machinegun = m.Transform;
        gun.Bullet_Machinegun = bullet;
        gun.Bullet_Missile = missile;
        for (int s = -1; s <= 1; s += 2)
        {
            var p = new SceneObject(s < 0 ? "FiringPoint_MissileLeft" : "FiringPoint_MissileRight", root);
            p.Transform.LocalPosition = new Vector3(launch.X * s, launch.Y, launch.Z);
            // The left point is added first, and its flash goes into the other list in the same
            // turn, so one index means the same side in both.
            gun.FiringPoints_Missiles.Add(p.Transform);
            var flash = p.AddComponent<ParticleSystem>();
            // The flash is a single burst of 12 with no steady emission; the cap of 24 leaves room
            // for two bursts at once.
            flash.Loop = false; flash.PlayOnAwake = false; flash.EmissionRate = 0; flash.BurstCount = 12; flash.Duration = 0.1f;
            flash.StartLifetime = 0.25f; flash.StartSize = 0.5f; flash.StartSpeed = 5; flash.SpreadAngle = 30; flash.MaxParticles = 24;
            flash.StartColor = new Color(1f, 0.85f, 0.4f); flash.EndColor = new Color(1f, 0.4f, 0.1f, 0);
            gun.Particle_Missile_Firing_Explosion.Add(flash);
        }
        // A source of its own lets shots sound over the engine hum.
        var source = root.SceneObject.AddComponent<AudioSource>();
        source.Volume = 0.6f; source.SpatialBlend = 0.5f;
        gun.AudioSource_Gun = source;
        gun.AudioClip_Machinegun_Fire = t.GunClip;
        gun.AudioClip_Missile_Fire = t.MissileClip;
    }

    static Rotavel.HeliRotorController Rotor(SceneObject o, Rotavel.Axis axis, bool reverse)
    {
        var r = o.AddComponent<Rotavel.HeliRotorController>();
        r.RotateAxis = axis; r.InverceRotate = reverse;
        return r;
    }

    /// <summary>
    /// Removes all Spin components on this object; those on its children stay.
    /// </summary>
    static void StripSpin(SceneObject o)
    {
        foreach (var c in o.GetComponents<OpenCity.Scenes.Spin>()) Component.Destroy(c);
    }
}
