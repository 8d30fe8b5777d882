/*
 * Assembles the templates that the helicopter and boat modes copy their shots, effects, enemies
 * and pickups from, using primitive meshes, particle systems and synthesised sounds. Build is the
 * entry point: it fills one CraftTemplates from top to bottom and hands that half-filled object to
 * the private builders, which read the templates and clips made before them. Order therefore
 * matters: effects come before bullets and missiles, and enemy missiles before the enemies that
 * fire them. Part, Piece and Marker add the visible shapes, and the boat flag picks Marevik
 * components over Rotavel ones. The materials are static, so separate sets share them.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using OpenCity.Scenes;

namespace OpenCity.HelicopterBoat;

/// <summary>
/// The object templates of the flying and floating craft, built in code: effects, bullets and missiles of both
/// kits, the enemy helicopter and boat, the pickups. One set per scene.
/// </summary>
public sealed class CraftTemplates
{
    /// <summary>
    /// The null! initialisers only quiet the compiler. A field is really null until its line in
    /// Build has run, and a builder that reads it too early stores that null in a template without
    /// any error.
    /// </summary>
    public SceneObject Explosion = null!, BigExplosion = null!, Sparks = null!, Splash = null!, SmallSplash = null!;
    public SceneObject HeliBullet = null!, HeliMissile = null!, HeliEnemyMissile = null!;
    public SceneObject BoatBullet = null!, BoatMissile = null!, BoatEnemyMissile = null!;
    public SceneObject EnemyHelicopter = null!, EnemyBoat = null!;
    public SceneObject HeliFuel = null!, HeliAmmo = null!, HeliMissiles = null!, BoatFuel = null!, BoatAmmo = null!, BoatMissiles = null!;
    public AudioClip GunClip = null!, MissileClip = null!, PickupClip = null!, SplashClip = null!, BoomClip = null!;

    /// <summary>
    /// Parts receive these through SharedMaterial, so changing a colour at run time shows on
    /// everything painted with that material, in any set that has been built.
    /// </summary>
    static readonly Material Dark = new(new Color(0.2f, 0.21f, 0.23f), "CraftDark");
    static readonly Material EnemyPaint = new(new Color(0.42f, 0.1f, 0.1f), "EnemyPaint");
    static readonly Material EnemyHull = new(new Color(0.28f, 0.3f, 0.33f), "EnemyHull");
    static readonly Material Tracer = new(new Color(1f, 0.85f, 0.3f), "Tracer") { Unlit = true, Emission = new Color(1f, 0.7f, 0.2f) };
    static readonly Material MissileBody = new(new Color(0.85f, 0.86f, 0.88f), "MissileBody");
    static readonly Material FuelMat = new(new Color(1f, 0.78f, 0.1f), "FuelPickup") { Emission = new Color(0.5f, 0.35f, 0f) };
    static readonly Material AmmoMat = new(new Color(0.2f, 0.8f, 0.3f), "AmmoPickup") { Emission = new Color(0.05f, 0.4f, 0.1f) };
    static readonly Material MissileMat = new(new Color(0.25f, 0.55f, 1f), "MissilePickup") { Emission = new Color(0.05f, 0.2f, 0.5f) };

    public static CraftTemplates Build()
    {
        // Goes first because the shot and craft builders below stamp CraftLayers values onto their
        // objects.
        CraftLayers.Register();
        // The clips are created with the object itself because the splash, the explosions and the
        // pickups take SplashClip, BoomClip and PickupClip from it further down.
        var t = new CraftTemplates
        {
            GunClip = Platform.Audio.Synth.Click(),
            MissileClip = Platform.Audio.Synth.Tone("MissileLaunch", 180, 0.35f),
            PickupClip = Platform.Audio.Synth.Tone("Pickup", 880, 0.2f),
            SplashClip = Platform.Audio.Synth.Burst("Splash", 0.5f, 6f, 0.6f, 3),
            BoomClip = Platform.Audio.Synth.Burst("Boom", 0.9f, 4f),
        };
        // The trailing numbers are count, speed, size, life and clearAfter: 50 particles at speed
        // 7, size 1.3, living 0.8 seconds, with 3 seconds given to the timer.
        t.Explosion = Burst("Explosion", new Color(1f, 0.6f, 0.15f), new Color(0.55f, 0.12f, 0.04f, 0), 50, 7f, 1.3f, 0.8f, 3f);
        Fireball(t.Explosion, 1f);
        t.BigExplosion = Burst("BigExplosion", new Color(1f, 0.55f, 0.1f), new Color(0.55f, 0.12f, 0.04f, 0), 110, 11f, 2.2f, 1.2f, 4f);
        Fireball(t.BigExplosion, 1.8f);
        t.Sparks = Burst("Sparks", new Color(1f, 0.9f, 0.5f), new Color(1f, 0.4f, 0.1f, 0), 14, 6f, 0.25f, 0.35f, 1f);
        // Water overrides both defaults: gravity 1 instead of the slight lift of -0.1, and a
        // spread of 35 instead of 80 for a narrower column.
        t.Splash = Burst("Splash", new Color(0.9f, 0.95f, 1f), new Color(0.6f, 0.8f, 1f, 0), 60, 8f, 1.2f, 1.2f, 3f, gravity: 1f, spread: 35);
        // A pitch of -90 degrees turns the template's +Z axis straight up.
        t.Splash.Transform.Rotation = MathX.Euler(-90, 0, 0);
        var sound = t.Splash.AddComponent<AudioSource>();
        var ws = t.Splash.AddComponent<Marevik.WaterSplashScript>();
        ws.audioSource = sound; ws.audioClip_Splashes.Add(t.SplashClip);
        // Both names refer to one object, so an edit to either changes both. That is also why the
        // pooling list below names only Splash.
        t.SmallSplash = t.Splash;
        // Only the two explosions carry the boom, started by PlayOnAwake; Sparks gets no audio
        // source, so bullet hits add no sound from here.
        foreach (var fx in new[] { t.Explosion, t.BigExplosion })
        {
            var a = fx.AddComponent<AudioSource>();
            a.Clip = t.BoomClip; a.PlayOnAwake = true; a.SpatialBlend = 1; a.MaxDistance = 400;
        }

        // Shots copy references to Sparks, Splash and the explosions, so those must exist by now.
        // The helicopter round is ten times as heavy as the boat's, 1 against 0.1.
        t.HeliBullet = Bullet("HeliBullet", mass: 1f, boat: false, t);
        t.BoatBullet = Bullet("BoatBullet", mass: 0.1f, boat: true, t);
        t.HeliMissile = Missile("HeliMissile", enemy: false, boat: false, t);
        t.HeliEnemyMissile = Missile("HeliEnemyMissile", enemy: true, boat: false, t);
        t.BoatMissile = Missile("BoatMissile", enemy: false, boat: true, t);
        t.BoatEnemyMissile = Missile("BoatEnemyMissile", enemy: true, boat: true, t);

        // Covers the short-lived objects, effects and shots. Enemies and pickups are left
        // unmarked, and a new kind of shot or effect has to be added here by hand.
        foreach (var pooled in new[] { t.Explosion, t.BigExplosion, t.Sparks, t.Splash, t.HeliBullet, t.BoatBullet, t.HeliMissile, t.HeliEnemyMissile, t.BoatMissile, t.BoatEnemyMissile })
            Pooled.Mark(pooled);

        // The enemies store HeliEnemyMissile and BoatEnemyMissile, so they can only be built after
        // the missiles.
        t.EnemyHelicopter = EnemyHeli(t);
        t.EnemyBoat = EnemyBoatTemplate(t);

        // The two numbers are the kind and the amount. Kind 0 is fuel, 1 ammo and 2 missiles, and
        // the same numbering is used for both kits.
        t.HeliFuel = Pickup("HeliFuelPickup", false, 0, 30, FuelMat, t);
        t.HeliAmmo = Pickup("HeliAmmoPickup", false, 1, 120, AmmoMat, t);
        t.HeliMissiles = Pickup("HeliMissilePickup", false, 2, 6, MissileMat, t);
        t.BoatFuel = Pickup("BoatFuelPickup", true, 0, 30, FuelMat, t);
        t.BoatAmmo = Pickup("BoatAmmoPickup", true, 1, 120, AmmoMat, t);
        t.BoatMissiles = Pickup("BoatMissilePickup", true, 2, 6, MissileMat, t);
        return t;
    }

    /// <summary>
    /// Adds looks only: the part gets a mesh and a material but no collider, so callers put the
    /// collision shape on the object that owns it. Position, scale and rotation are local to the
    /// parent.
    /// </summary>
    public static SceneObject Part(Transform parent, string name, PrimitiveType type, Vector3 pos, Vector3 scale, Material mat, Quaternion? rot = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        if (rot != null) o.Transform.LocalRotation = rot.Value;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(type);
        r.SharedMaterial = mat;
        return o;
    }

    /// <summary>
    /// Makes a one-shot effect. In each call above clearAfter is longer than life, for example 1.2
    /// against 4 seconds for BigExplosion, so the particles can fade before the timer's time is up.
    /// Keep that margin when changing either number.
    /// </summary>
    static SceneObject Burst(string name, Color start, Color end, int count, float speed, float size, float life, float clearAfter, float gravity = -0.1f, float spread = 80)
    {
        var o = SceneObject.CreateTemplate(name);
        var p = o.AddComponent<ParticleSystem>();
        // With a rate of 0 the burst is the only source of particles, and a cap equal to the count
        // lets the whole burst through.
        p.Loop = false; p.PlayOnAwake = true; p.EmissionRate = 0; p.BurstCount = count; p.MaxParticles = count;
        p.StartColor = start; p.EndColor = end; p.StartSpeed = speed; p.StartSize = size; p.StartLifetime = life;
        p.SpreadAngle = spread; p.GravityModifier = gravity; p.Duration = 0.1f;
        o.AddComponent<EffectTimer>().seconds = clearAfter;
        return o;
    }

    /// <summary>A burning core that glows over what is behind it, and smoke that rises and spreads after it.</summary>
    static void Fireball(SceneObject fx, float size)
    {
        // Needs an object made by Burst: the particle system must already be there, and its
        // StartSize must be set because the end size is computed from it.
        var core = fx.GetComponent<ParticleSystem>()!;
        // The core doubles as it burns, from 1.3 to 2.6 for Explosion and from 2.2 to 4.4 for
        // BigExplosion.
        core.Additive = true; core.EmitInSphere = true; core.Drag = 2.5f; core.EmitRadius = 0.5f * size; core.EndSize = core.StartSize * 2f; core.Jitter = 0.35f;
        var smoke = new SceneObject("Smoke", fx.Transform);
        var p = smoke.AddComponent<ParticleSystem>();
        // The cast drops the fraction: size 1 gives 26 puffs, and size 1.8 gives 46.8, cut to 46.
        p.Loop = false; p.PlayOnAwake = true; p.EmissionRate = 0; p.Duration = 0.1f; p.BurstCount = (int)(26 * size); p.MaxParticles = p.BurstCount;
        // Smoke is the longest-lived part of the blast. Its 2.4 seconds still fit within the 3 and
        // 4 seconds the two explosions give their timers.
        p.StartLifetime = 2.4f; p.StartSpeed = 2.2f * size; p.StartSize = 1.3f * size; p.EndSize = 4f * size; p.EmitInSphere = true;
        p.EmitRadius = 0.8f * size; p.Drag = 1.2f; p.GravityModifier = -0.12f; p.Jitter = 0.35f; p.SpreadAngle = 80;
        p.StartColor = new Color(0.25f, 0.23f, 0.22f, 0.85f); p.EndColor = new Color(0.45f, 0.44f, 0.43f, 0f);
    }

    /// <summary>
    /// Used for the player's rounds of both kits. The collider and body sit on the root while the
    /// tracer is a bare child, so resizing the streak does not alter what the bullet hits.
    /// </summary>
    static SceneObject Bullet(string name, float mass, bool boat, CraftTemplates t)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Tag = "Bullet"; o.Layer = CraftLayers.PlayerShot;
        Part(o.Transform, "Tracer", PrimitiveType.Box, Vector3.Zero, new Vector3(0.12f, 0.12f, 1.2f), Tracer).GetComponent<MeshRenderer>()!.CastShadows = false;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.25f;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass; rb.UseGravity = false; rb.Interpolate = true;
        // Both kits' scripts derive from KitShot, so the shared fields are set once through the
        // base type whichever script was added.
        KitShot s = boat ? o.AddComponent<Marevik.BulletScript>() : o.AddComponent<Rotavel.BulletScript>();
        s.explosionPrefab = t.Sparks; s.waterSplashPrefab = t.Splash; s.DamagePower = 5;
        return o;
    }

    /// <summary>
    /// The two flags work independently: enemy selects layer, paint and explosion, while boat
    /// selects gravity and the kit's script. The missile points along +Z, with the nose at 0.9 and
    /// the trail at -1.
    /// </summary>
    static SceneObject Missile(string name, bool enemy, bool boat, CraftTemplates t)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Tag = "Bullet"; o.Layer = enemy ? CraftLayers.EnemyShot : CraftLayers.PlayerShot;
        // The 90 degree pitch lays the cylinder's long axis, its local Y, along the direction of
        // flight.
        Part(o.Transform, "Body", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.28f, 0.9f, 0.28f), enemy ? EnemyPaint : MissileBody, MathX.Euler(90, 0, 0));
        Part(o.Transform, "Nose", PrimitiveType.Sphere, new Vector3(0, 0, 0.9f), new Vector3(0.28f, 0.28f, 0.4f), Dark);
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f; c.Height = 2f; c.Direction = 2;
        var rb = o.AddComponent<Rigidbody>();
        // Boat missiles fall under gravity, helicopter missiles do not.
        rb.Mass = 1; rb.UseGravity = boat; rb.Interpolate = true;
        var trail = new SceneObject("Trail", o.Transform);
        trail.Transform.LocalPosition = new Vector3(0, 0, -1f);
        // Half a turn makes the trail's +Z axis face backwards, away from the nose.
        trail.Transform.LocalRotation = MathX.Euler(0, 180, 0);
        var p = trail.AddComponent<ParticleSystem>();
        // About 28 puffs are alive at once (40 per second for 0.7 seconds), under the cap of 40.
        // Raising rate or lifetime past that needs a higher cap.
        p.Loop = true; p.EmissionRate = 40; p.StartLifetime = 0.7f; p.StartSize = 0.5f; p.StartSpeed = 2; p.SpreadAngle = 12; p.MaxParticles = 40;
        p.StartColor = new Color(0.9f, 0.9f, 0.9f, 0.8f); p.EndColor = new Color(0.6f, 0.6f, 0.6f, 0);
        // Enemy missiles get the smaller blast, the player's the bigger one.
        var explosion = enemy ? t.Explosion : t.BigExplosion;
        // The scripts are set up in separate branches because the water splash is assigned only on
        // the boat kit's missile.
        if (boat)
        {
            var m = o.AddComponent<Marevik.MissileScript>();
            m.isEnemyMissile = enemy; m.explosionPrefab = explosion; m.waterSplashPrefab = t.Splash; m.particle_following = trail.Transform;
        }
        else
        {
            var m = o.AddComponent<Rotavel.MissileScript>();
            m.isEnemyMissile = enemy; m.explosionPrefab = explosion; m.particle_following = trail.Transform;
        }
        return o;
    }

    /// <summary>
    /// The root box is the collider of the intact craft. The pieces keep their own colliders
    /// switched off and are listed in ai.colliders.
    /// </summary>
    static SceneObject EnemyHeli(CraftTemplates t)
    {
        var o = SceneObject.CreateTemplate("EnemyHelicopter");
        o.Tag = "Enemy"; o.Layer = CraftLayers.EnemyCraft;
        var main = o.AddComponent<BoxCollider>();
        main.Size = new Vector3(3f, 2.6f, 8f); main.Center = new Vector3(0, 1.5f, -0.8f);
        var ai = o.AddComponent<Rotavel.EnemyAI>();
        ai.MainCollider = main;
        // Piece appends to the list passed last, so ai.colliders ends up holding cabin, tail and
        // rotor in that order.
        Piece(o.Transform, "Cabin", PrimitiveType.Sphere, new Vector3(0, 1.5f, 0.4f), new Vector3(2.2f, 2f, 4f), EnemyPaint, ai.colliders);
        Piece(o.Transform, "Tail", PrimitiveType.Box, new Vector3(0, 1.8f, -3.4f), new Vector3(0.5f, 0.5f, 4.2f), EnemyPaint, ai.colliders);
        var rotor = Piece(o.Transform, "Rotor", PrimitiveType.Box, new Vector3(0, 2.8f, 0.3f), new Vector3(8f, 0.06f, 0.35f), Dark, ai.colliders);
        // 900 degrees per second is two and a half turns a second. The spin is on the holder, so
        // the rotor's collider turns with its mesh.
        rotor.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 900, 0);
        var launcher = new SceneObject("MissileLauncher", o.Transform);
        launcher.Transform.LocalPosition = new Vector3(0, 0.6f, 1.2f);
        Part(launcher.Transform, "Pod", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.35f, 0.7f, 0.35f), Dark, MathX.Euler(90, 0, 0));
        var fp = new SceneObject("FiringPoint", launcher.Transform);
        // Relative to the launcher. In craft space it is (0, -0.2, 3.8), which is 0.4 below and
        // 0.6 ahead of the main box, whose bottom is at 0.2 and front at 3.2. The missile's radius
        // is 0.3, so moving this point closer can make a shot start inside its own craft.
        fp.Transform.LocalPosition = new Vector3(0, -0.8f, 2.6f);
        ai.MissileLauncher = launcher.Transform; ai.Firing_Point = fp.Transform;
        ai.EnemyMissile = t.HeliEnemyMissile;
        ai.SpritePointer = Marker(o.Transform, 5.5f);
        var agent = o.AddComponent<Platform.Navigation.PathAgent>();
        // The graph is chosen by name: helicopters use "air" and boats use "water".
        agent.GraphName = "air"; agent.Speed = 14; agent.Acceleration = 6; agent.AngularSpeed = 90; agent.StoppingDistance = 6; agent.Radius = 3;
        o.AddComponent<Rotavel.RadarItem>().TargetType = Rotavel.RadarTargetType.Enemy;
        return o;
    }

    static SceneObject EnemyBoatTemplate(CraftTemplates t)
    {
        var o = SceneObject.CreateTemplate("EnemyBoat");
        o.Tag = "Enemy"; o.Layer = CraftLayers.EnemyCraft;
        var main = o.AddComponent<BoxCollider>();
        main.Size = new Vector3(2.8f, 2.2f, 7f); main.Center = new Vector3(0, 0.6f, 0);
        var ai = o.AddComponent<Marevik.EnemyAI>();
        ai.MainCollider = main;
        // Null for the debris list means the hull and cabin colliders are not recorded in any list
        // here, unlike the helicopter's pieces.
        Piece(o.Transform, "Hull", PrimitiveType.Box, new Vector3(0, 0.2f, 0), new Vector3(2.6f, 1f, 6.6f), EnemyHull, null);
        Piece(o.Transform, "Cabin", PrimitiveType.Box, new Vector3(0, 1.1f, -0.8f), new Vector3(1.8f, 1f, 2.2f), EnemyPaint, null);
        var launcher = new SceneObject("MissileLauncher", o.Transform);
        launcher.Transform.LocalPosition = new Vector3(0, 1.3f, 1.6f);
        Part(launcher.Transform, "Pod", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.35f, 0.6f, 0.35f), Dark, MathX.Euler(90, 0, 0));
        var fp = new SceneObject("FiringPoint", launcher.Transform);
        // In craft space this is (0, 2.5, 4), 0.8 above and 0.5 ahead of the main box, which ends
        // at 1.7 and 3.5.
        fp.Transform.LocalPosition = new Vector3(0, 1.2f, 2.4f);
        ai.MissileLauncher = launcher.Transform; ai.Firing_Point = fp.Transform;
        ai.EnemyMissile = t.BoatEnemyMissile;
        ai.SpritePointer = Marker(o.Transform, 4f);
        ai.IntiateAfterKill = true;
        var wake = new SceneObject("Wake", o.Transform);
        wake.Transform.LocalPosition = new Vector3(0, 0, -3.4f);
        wake.Transform.LocalRotation = MathX.Euler(-20, 180, 0);
        var p = wake.AddComponent<ParticleSystem>();
        // Roughly 22 droplets live at once (25 per second for 0.9 seconds), within the cap of 30.
        p.EmissionRate = 25; p.StartLifetime = 0.9f; p.StartSize = 0.6f; p.StartSpeed = 3; p.MaxParticles = 30; p.GravityModifier = 0.5f;
        p.StartColor = new Color(0.95f, 0.97f, 1f, 0.8f); p.EndColor = new Color(0.8f, 0.9f, 1f, 0);
        ai.particle = wake;
        var agent = o.AddComponent<Platform.Navigation.PathAgent>();
        agent.GraphName = "water"; agent.Speed = 9; agent.Acceleration = 4; agent.AngularSpeed = 60; agent.StoppingDistance = 6; agent.Radius = 3;
        o.AddComponent<Marevik.RadarItem>().TargetType = Marevik.RadarTargetType.Enemy;
        return o;
    }

    /// <summary>A visible part that becomes a loose piece when the craft is destroyed.</summary>
    static SceneObject Piece(Transform parent, string name, PrimitiveType type, Vector3 pos, Vector3 scale, Material mat, List<Collider?>? debris)
    {
        // The holder stays unscaled and the mesh hangs below it as a child, so the collider size
        // can be given in craft units without being scaled a second time.
        var holder = new SceneObject(name, parent) { Tag = "Enemy", Layer = CraftLayers.EnemyCraft };
        holder.Transform.LocalPosition = pos;
        Part(holder.Transform, name + "Mesh", type, Vector3.Zero, scale, mat);
        var c = holder.AddComponent<BoxCollider>();
        // A box around a rounded shape is shrunk to 80 percent to cut its empty corners: the
        // helicopter cabin of 2.2 by 2 by 4 gets 1.76 by 1.6 by 3.2.
        c.Size = scale * (type == PrimitiveType.Sphere ? 0.8f : 1f);
        c.Enabled = false;
        debris?.Add(c);
        var rb = holder.AddComponent<Rigidbody>();
        // Kinematic keeps physics forces from pulling the piece off while the craft is whole.
        // Together with the disabled collider it leaves collisions to the root box.
        rb.Mass = 40; rb.IsKinematic = true;
        return holder;
    }

    static readonly Material MarkerMat = new(new Color(1f, 0.2f, 0.15f), "EnemyMarker") { Unlit = true, Emission = new Color(1f, 0.2f, 0.1f) };

    /// <summary>
    /// Hangs an inverted cone at the given height above the craft's origin, turning once every
    /// three seconds. The caller stores the result in ai.SpritePointer.
    /// </summary>
    static SceneObject Marker(Transform parent, float height)
    {
        var m = Part(parent, "EnemyMarker", PrimitiveType.Cone, new Vector3(0, height, 0), new Vector3(0.9f, 0.9f, 0.9f), MarkerMat, MathX.Euler(180, 0, 0));
        m.GetComponent<MeshRenderer>()!.CastShadows = false;
        m.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 120, 0);
        return m;
    }

    /// <summary>
    /// Only the crate child spins; the trigger is on the root and keeps still.
    /// </summary>
    static SceneObject Pickup(string name, bool boat, int type, int amount, Material mat, CraftTemplates t)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Tag = "Collectable";
        var shape = Part(o.Transform, "Crate", PrimitiveType.Box, new Vector3(0, 1f, 0), new Vector3(1.4f, 1.4f, 1.4f), mat);
        shape.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 90, 0);
        var c = o.AddComponent<BoxCollider>();
        // The trigger is far larger than the 1.4 crate, 5 units a side and reaching from -1.5 to
        // 3.5 in height, so a craft need only pass close by.
        c.IsTrigger = true; c.Size = new Vector3(5f, 5f, 5f); c.Center = new Vector3(0, 1f, 0);
        if (boat)
        {
            var s = o.AddComponent<Marevik.CollactableScript>();
            // The cast is unchecked, so the numbers passed by Build must match the order of both
            // kits' CollactableType enums.
            s.collactableType = (Marevik.CollactableType)type; s.Amount = amount; s.audioClip = t.PickupClip;
            // Any kind other than 0 is shown as ammo, so missile crates share the ammo marker on
            // the radar.
            o.AddComponent<Marevik.RadarItem>().TargetType = type == 0 ? Marevik.RadarTargetType.Collactable_Gas : Marevik.RadarTargetType.Collactable_Ammo;
        }
        else
        {
            var s = o.AddComponent<Rotavel.CollactableScript>();
            s.collactableType = (Rotavel.CollactableType)type; s.Amount = amount; s.audioClip = t.PickupClip;
            o.AddComponent<Rotavel.RadarItem>().TargetType = type == 0 ? Rotavel.RadarTargetType.Collactable_Gas : Rotavel.RadarTargetType.Collactable_Ammo;
        }
        return o;
    }
}
