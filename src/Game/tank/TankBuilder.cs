using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Brenmoor.Tarvik;

/// <summary>
/// Builds a tank template from primitives: the root with its identity and damage, the main body on sphere road
/// wheels hinged to it, sprockets, idlers and scrolling track belts, the turret chain with gun, muzzle and gun view,
/// armour plates and the engine sound. Copies of the template are the tanks of the scene.
/// </summary>
public static class TankBuilder
{
    public sealed class Options
    {
        public string Name = "Tank";
        public int Id;
        public bool IsPlayer;
        public Color Paint = new(0.36f, 0.42f, 0.25f);
        public float Durability = 300f;
        public SceneObject? Shell, MuzzleFlash, Wreck, Label;
        public AudioClip? EngineClip;
        public bool GunCamera = true;
        /// <summary>Only the look: no physics, drive, weapons or identity (the parked tank one walks up to).</summary>
        public bool Display;
        /// <summary>A route of world points: the tank patrols it by itself while it is not the player's.</summary>
        public Vector3[]? Patrol;
        /// <summary>The graph the patrol's path agent plans on.</summary>
        public string PatrolGraph = "TankYard";
    }

    public const float HullMass = 11000f, WheelMass = 100f, WheelRadius = 0.4f;
    public const int WheelsPerSide = 8;
    /// <summary>Height of the main body's origin above the ground when the tank stands.</summary>
    public const float BodyHeight = 0.5f;
    const float TrackHalfWidth = 1.65f, WheelSpan = 4.9f, EndWheelLift = 0.05f;

    /// <summary>Shares of the view's height where the tank (<see cref="LodGroup.Size"/> 7 m) changes level: every
    /// part to about 110 m, few-sided parts to about 400 m, then one box to about 3 km.</summary>
    internal const float FullShare = 0.055f, MidShare = 0.015f, FarShare = 0.002f;

    static readonly Material Rubber = new(new Color(0.09f, 0.09f, 0.1f), "TankRubber");
    static readonly Material Steel = new(new Color(0.32f, 0.33f, 0.34f), "TankSteel");
    static Material? links;

    /// <summary>The belt's look: dark links with lighter grousers, one link per texture repeat.</summary>
    static Material Links()
    {
        if (links != null) return links;
        var tex = new Texture(4, 8) { Name = "TrackLinks", Smooth = false };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 4; x++)
                tex.SetPixel(x, y, y < 3 ? new Color(0.34f, 0.33f, 0.3f) : new Color(0.1f, 0.1f, 0.1f));
        tex.Apply();
        return links = new Material(Color.White, "TrackLinks") { Texture = tex, TextureScale = new Vector2(2, 26) };
    }

    static SceneObject Part(Transform parent, string name, PrimitiveType type, Vector3 world, Vector3 scale, Material mat, Quaternion? rot = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = world;
        if (rot != null) o.Transform.Rotation = rot.Value;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(type);
        r.SharedMaterial = mat;
        return o;
    }

    /// <summary>Parts fixed to one object, placed in world space like <see cref="Part"/> but built as one mesh per
    /// look under it: what turns or moves on its own (turret, barrel, each wheel, each belt) gets its own.</summary>
    sealed class Solid
    {
        readonly Transform parent;
        readonly RigidParts parts;

        public Solid(Transform parent) { this.parent = parent; parts = new RigidParts(parent); }

        public Solid Add(PrimitiveType type, Vector3 world, Vector3 scale, Material mat, Quaternion? rot = null) =>
            Add(Mesh.Primitive(type), world, scale, mat, rot);

        /// <summary>The few-sided version of the primitive, for the middle distance.</summary>
        public Solid AddLow(PrimitiveType type, Vector3 world, Vector3 scale, Material mat, Quaternion? rot = null) =>
            Add(Mesh.Primitive(type, PrimitiveDetail.Low), world, scale, mat, rot);

        Solid Add(Mesh mesh, Vector3 world, Vector3 scale, Material mat, Quaternion? rot)
        {
            // without a turn a part keeps its holder's; with one, the turn is in world space
            var place = rot == null
                ? RigidParts.Place(parent.InverseTransformPoint(world), scale)
                : RigidParts.Place(world, scale, rot) * parent.WorldToLocal;
            parts.Add(mesh, place, mat);
            return this;
        }

        public List<MeshRenderer> Build(string name, string? shareKey = null) => parts.Build(name, shareKey);
    }

    static SceneObject Node(Transform parent, string name, Vector3 world, Quaternion? rot = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = world;
        if (rot != null) o.Transform.Rotation = rot.Value;
        return o;
    }

    static BoxCollider Box(SceneObject o, Vector3 centre, Vector3 size, int layer)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Center = centre; c.Size = size;
        o.Layer = layer;
        return c;
    }

    /// <summary>A tank template at the origin, facing +Z, standing on the ground (y = 0).</summary>
    public static SceneObject Build(Options o)
    {
        var paint = new Material(o.Paint, o.Name + "Paint");
        var dark = new Material(new Color(o.Paint.R * 0.62f, o.Paint.G * 0.62f, o.Paint.B * 0.62f), o.Name + "PaintDark");
        var root = SceneObject.CreateTemplate(o.Name);
        bool live = !o.Display;
        if (live)
        {
            var id = root.AddComponent<ID_Control_CS>();
            id.id = o.Id; id.IsTankPlayer = o.IsPlayer; id.cameraOffset = 3f;
            var damage = root.AddComponent<Damage_Control_CS>();
            damage.durability = o.Durability; damage.destroyedPrefab = o.Wreck; damage.textPrefab = o.Label;
        }

        var B = new Vector3(0, BodyHeight, 0); // the body's origin, in the template's (world) frame
        var bodyObj = Node(root.Transform, "MainBody", B);
        Rigidbody? rb = null;
        if (live)
        {
            rb = bodyObj.AddComponent<Rigidbody>();
            rb.Mass = HullMass;
            rb.AngularDrag = 0.05f;
            Box(bodyObj, new Vector3(0, 0.55f, 0), new Vector3(2.9f, 0.8f, 6.2f), Layer_Settings_CS.Body_Layer);
            bodyObj.AddComponent<MainBody_Settings_CS>();
            if (o.Patrol != null)
            {
                bodyObj.AddComponent<Wheel_Control_Patrol_CS>().waypoints = o.Patrol;
                // the agent only plans: the tank moves on its own wheels
                var agent = bodyObj.AddComponent<Platform.Navigation.PathAgent>();
                agent.UpdatePosition = false; agent.UpdateRotation = false;
                agent.GraphName = o.PatrolGraph; agent.Radius = 2.2f; agent.Speed = 4.5f;
            }
            else bodyObj.AddComponent<Wheel_Control_CS>();
            bodyObj.AddComponent<Aiming_Control_CS>();
        }
        Node(bodyObj.Transform, "Position", new Vector3(-3.0f, 0, 0)); // on the ground beside the left track

        // hull
        var hull = new Solid(bodyObj.Transform)
            .Add(PrimitiveType.Box, B + new Vector3(0, 0.55f, -0.1f), new Vector3(2.9f, 0.8f, 6.0f), paint)
            .Add(PrimitiveType.Box, B + new Vector3(0, 0.5f, 3.0f), new Vector3(2.8f, 0.55f, 0.7f), dark, MathX.Euler(35, 0, 0))
            .Add(PrimitiveType.Box, B + new Vector3(0, 0.97f, -1.9f), new Vector3(2.5f, 0.08f, 2.0f), dark);
        for (int s = -1; s <= 1; s += 2)
        {
            hull.Add(PrimitiveType.Box, B + new Vector3(s * TrackHalfWidth, 0.86f, 0), new Vector3(0.66f, 0.06f, 6.7f), dark);
            hull.Add(PrimitiveType.Box, B + new Vector3(s * (TrackHalfWidth + 0.34f), 0.62f, 0), new Vector3(0.05f, 0.42f, 6.3f), paint);
            hull.Add(PrimitiveType.Cylinder, B + new Vector3(s * 0.7f, 0.8f, -3.15f), new Vector3(0.22f, 0.12f, 0.22f), Rubber, MathX.Euler(90, 0, 0));
        }
        var full = hull.Build("Hull");
        var mid = new Solid(bodyObj.Transform)
            .Add(PrimitiveType.Box, B + new Vector3(0, 0.55f, -0.1f), new Vector3(2.9f, 0.8f, 6.0f), paint)
            .Add(PrimitiveType.Box, B + new Vector3(0, 0.5f, 3.0f), new Vector3(2.8f, 0.55f, 0.7f), dark, MathX.Euler(35, 0, 0))
            .Add(PrimitiveType.Box, B + new Vector3(-TrackHalfWidth, 0.86f, 0), new Vector3(0.66f, 0.06f, 6.7f), dark)
            .Add(PrimitiveType.Box, B + new Vector3(TrackHalfWidth, 0.86f, 0), new Vector3(0.66f, 0.06f, 6.7f), dark)
            .Add(PrimitiveType.Box, B + new Vector3(-TrackHalfWidth - 0.34f, 0.62f, 0), new Vector3(0.05f, 0.42f, 6.3f), paint)
            .Add(PrimitiveType.Box, B + new Vector3(TrackHalfWidth + 0.34f, 0.62f, 0), new Vector3(0.05f, 0.42f, 6.3f), paint)
            .Build("Hull_Mid");
        if (live)
        {
            var front = Node(bodyObj.Transform, "Armor_Front", B + new Vector3(0, 0.45f, 3.15f));
            Box(front, Vector3.Zero, new Vector3(2.8f, 0.7f, 0.3f), Layer_Settings_CS.Armor_Collider_Layer);
            front.AddComponent<Armor_Collider_CS>().damageMultiplier = 0.8f;
        }

        // running gear: a holder turned so that its y axis points to the tank's left; wheels spin about their y
        var gear = Node(bodyObj.Transform, "Wheels", B, MathX.Euler(0, 0, 90)).Transform;
        var leftReference = (Transform?)null; var rightReference = (Transform?)null;
        for (int s = -1; s <= 1; s += 2)
        {
            bool left = s < 0;
            var axleTurn = left ? Quaternion.Identity : MathX.Euler(0, 0, 180);
            for (int i = 0; i < WheelsPerSide; i++)
            {
                // the end wheels ride a little higher: they take the kerbs and the pitching, and leave the middle
                // ones the ground, so the hull can skid round on the spot
                float z = -WheelSpan / 2 + i * (WheelSpan / (WheelsPerSide - 1));
                float lift = i == 0 || i == WheelsPerSide - 1 ? EndWheelLift : 0f;
                var w = new SceneObject($"RoadWheel_{(left ? "L" : "R")}{i}", gear);
                w.Transform.LocalPosition = new Vector3(-0.1f + lift, -s * TrackHalfWidth, z);
                w.Transform.LocalRotation = axleTurn;
                if (live)
                {
                    w.Layer = Layer_Settings_CS.Wheels_Layer;
                    var sphere = w.AddComponent<SphereCollider>();
                    sphere.Radius = WheelRadius; sphere.Friction = 1f;
                    var wrb = w.AddComponent<Rigidbody>();
                    wrb.Mass = WheelMass; wrb.AngularDrag = 0f;
                    var hinge = w.AddComponent<HingeJoint>();
                    hinge.ConnectedBody = rb; hinge.Axis = Vector3.UnitY;
                    w.AddComponent<Wheel_Rotate_CS>();
                }
                var (wheelFull, wheelMid) = WheelLook(w.Transform, WheelRadius, 0.32f, dark);
                full.Add(wheelFull); mid.Add(wheelMid);
                if (i == WheelsPerSide / 2) { if (left) leftReference = w.Transform; else rightReference = w.Transform; }
            }
            // sprocket at the front, idler at the rear: they only turn with the track
            foreach (var (name, z) in new[] { ("Sprocket", 3.25f), ("Idler", -3.25f) })
            {
                var v = new SceneObject($"{name}_{(left ? "L" : "R")}", gear);
                v.Transform.LocalPosition = new Vector3(0.22f, -s * TrackHalfWidth, z);
                v.Transform.LocalRotation = axleTurn;
                if (live) v.AddComponent<Wheel_Sync_CS>();
                var (endFull, endMid) = WheelLook(v.Transform, 0.32f, 0.3f, Steel);
                full.Add(endFull); mid.Add(endMid);
            }
            // the belt: top and bottom runs whose texture scrolls with the wheels
            var track = Node(gear, "Track_" + (left ? "L" : "R"), B + new Vector3(s * TrackHalfWidth, 0, 0), MathX.Euler(0, 90, 0));
            if (live)
            {
                var scroll = track.AddComponent<Track_Scroller_CS>();
                scroll.isLeft = left;
                scroll.referenceWheel = left ? leftReference : rightReference;
            }
            var belt = new Solid(track.Transform)
                .Add(PrimitiveType.Box, B + new Vector3(s * TrackHalfWidth, 0.34f, 0), new Vector3(6.5f, 0.07f, 0.6f), Links(), MathX.Euler(0, 90, 0))
                .Add(PrimitiveType.Box, B + new Vector3(s * TrackHalfWidth, -0.47f, 0), new Vector3(6.2f, 0.06f, 0.6f), Links(), MathX.Euler(0, 90, 0))
                .Add(PrimitiveType.Box, B + new Vector3(s * TrackHalfWidth, -0.05f, 3.35f), new Vector3(0.9f, 0.06f, 0.6f), Links(), MathX.Euler(0, 90, 60))
                .Add(PrimitiveType.Box, B + new Vector3(s * TrackHalfWidth, -0.05f, -3.35f), new Vector3(0.9f, 0.06f, 0.6f), Links(), MathX.Euler(0, 90, -60))
                .Build("Belt");
            full.AddRange(belt);
            // further off the two long runs alone, which the scroller gives the same moving texture
            mid.AddRange(new Solid(track.Transform)
                .Add(PrimitiveType.Box, B + new Vector3(s * TrackHalfWidth, 0.34f, 0), new Vector3(6.5f, 0.07f, 0.6f), Links(), MathX.Euler(0, 90, 0))
                .Add(PrimitiveType.Box, B + new Vector3(s * TrackHalfWidth, -0.47f, 0), new Vector3(6.2f, 0.06f, 0.6f), Links(), MathX.Euler(0, 90, 0))
                .Build("Belt_Mid"));
        }

        // turret parts, stored side by side; the finisher chains them when the tank is made
        var T = B + new Vector3(0, 0.95f, -0.3f);
        var turretObjects = Node(bodyObj.Transform, "Turret_Objects", T);
        if (live) turretObjects.AddComponent<Turret_Finisher_CS>();
        var turret = Node(turretObjects.Transform, "Turret_Base", T);
        if (live) turret.AddComponent<Turret_Control_CS>();
        full.AddRange(new Solid(turret.Transform)
            .Add(PrimitiveType.Box, T + new Vector3(0, 0.33f, -0.1f), new Vector3(2.1f, 0.66f, 2.6f), paint)
            .Add(PrimitiveType.Cylinder, T + new Vector3(0, 0.05f, 0), new Vector3(2.2f, 0.05f, 2.2f), dark)
            .Add(PrimitiveType.Box, T + new Vector3(0, 0.38f, 1.25f), new Vector3(0.9f, 0.5f, 0.3f), dark)
            .Add(PrimitiveType.Cylinder, T + new Vector3(0.45f, 0.7f, -0.5f), new Vector3(0.6f, 0.05f, 0.6f), dark)
            .Add(PrimitiveType.Box, T + new Vector3(0, 0.36f, -1.55f), new Vector3(1.7f, 0.5f, 0.6f), dark)
            .Build("Turret"));
        mid.AddRange(new Solid(turret.Transform)
            .Add(PrimitiveType.Box, T + new Vector3(0, 0.33f, -0.1f), new Vector3(2.1f, 0.66f, 2.6f), paint)
            .AddLow(PrimitiveType.Cylinder, T + new Vector3(0, 0.05f, 0), new Vector3(2.2f, 0.05f, 2.2f), dark)
            .Add(PrimitiveType.Box, T + new Vector3(0, 0.38f, 1.25f), new Vector3(0.9f, 0.5f, 0.3f), dark)
            .Add(PrimitiveType.Box, T + new Vector3(0, 0.36f, -1.55f), new Vector3(1.7f, 0.5f, 0.6f), dark)
            .Build("Turret_Mid"));
        if (live)
        {
            var turretCol = Node(turret.Transform, "Turret_Collider", T);
            Box(turretCol, new Vector3(0, 0.33f, -0.1f), new Vector3(2.1f, 0.66f, 2.6f), Layer_Settings_CS.Body_Layer);
            var turretArmor = Node(turret.Transform, "Armor_Turret", T + new Vector3(0, 0.38f, 1.3f));
            Box(turretArmor, Vector3.Zero, new Vector3(1.9f, 0.6f, 0.4f), Layer_Settings_CS.Armor_Collider_Layer);
            turretArmor.AddComponent<Armor_Collider_CS>().damageMultiplier = 0.6f;
        }

        var G = T + new Vector3(0, 0.38f, 1.3f);
        var cannon = Node(turretObjects.Transform, "Cannon_Base", G);
        if (live) cannon.AddComponent<Cannon_Control_CS>();
        var gun = Node(turretObjects.Transform, "Barrel_Base", G);
        if (live) gun.AddComponent<Fire_Control_CS>();
        var barrel = Node(gun.Transform, "Barrel", G);
        if (live) barrel.AddComponent<Barrel_Control_CS>();
        full.AddRange(new Solid(barrel.Transform)
            .Add(PrimitiveType.Cylinder, G + new Vector3(0, 0, 1.7f), new Vector3(0.2f, 1.7f, 0.2f), dark, MathX.Euler(90, 0, 0))
            .Add(PrimitiveType.Cylinder, G + new Vector3(0, 0, 3.35f), new Vector3(0.3f, 0.14f, 0.3f), Rubber, MathX.Euler(90, 0, 0))
            .Build("Tube"));
        mid.AddRange(new Solid(barrel.Transform)
            .AddLow(PrimitiveType.Cylinder, G + new Vector3(0, 0, 1.7f), new Vector3(0.2f, 1.7f, 0.2f), dark, MathX.Euler(90, 0, 0))
            .AddLow(PrimitiveType.Cylinder, G + new Vector3(0, 0, 3.35f), new Vector3(0.3f, 0.14f, 0.3f), Rubber, MathX.Euler(90, 0, 0))
            .Build("Tube_Mid"));
        // far off, one box from the ground to the turret's middle over both tracks; it stays with the hull
        var far = Part(bodyObj.Transform, "Lod_Far", PrimitiveType.Box, B + new Vector3(0, 0.38f, 0), new Vector3(3.95f, 1.76f, 6.7f), paint)
            .GetComponent<MeshRenderer>()!;
        var lods = bodyObj.AddComponent<LodGroup>();
        lods.Size = 7f;
        lods.AddLevel(FullShare, full.ToArray<Renderer>()).AddLevel(MidShare, mid.ToArray<Renderer>()).AddLevel(FarShare, far);
        var muzzle = Node(gun.Transform, "Muzzle", G + new Vector3(0, 0, 3.5f));
        if (!live) return root;
        var spawn = muzzle.AddComponent<Fire_Spawn_CS>();
        spawn.bulletPrefab = o.Shell; spawn.firePrefab = o.MuzzleFlash;
        if (o.GunCamera)
        {
            var view = Node(gun.Transform, "Gun_Camera", G + new Vector3(0.3f, 0.42f, 0.9f));
            var cam = view.AddComponent<Camera>();
            cam.FieldOfView = 30f; cam.NearClip = 0.5f; cam.Depth = 2;
            cam.Enabled = false;
            view.AddComponent<GunCamera_Control_CS>();
        }

        var engine = Node(bodyObj.Transform, "Engine_Sound", B + new Vector3(0, 0.6f, -2.5f));
        var src = engine.AddComponent<AudioSource>();
        src.Clip = o.EngineClip; src.Loop = true; src.SpatialBlend = 1f;
        engine.AddComponent<SE_Control_CS>();
        return root;
    }

    // the tyre and the spoke that shows it turning, one mesh ("Wheel") shared by every wheel of that size and hub,
    // and for the middle distance only the wheel's outer face ("Wheel_Mid"), as the belts and the hull hide the
    // rest; the first stays the wheel's first renderer, which the track measures the rim from
    static (MeshRenderer Full, MeshRenderer Mid) WheelLook(Transform wheel, float radius, float width, Material hub)
    {
        string key = FormattableString.Invariant($"tank wheel {radius:R} {width:R} {hub.Color.R:R} {hub.Color.G:R} {hub.Color.B:R}");
        var tyre = RigidParts.Place(Vector3.Zero, new Vector3(radius * 2, width / 2, radius * 2));
        var full = new RigidParts(wheel)
            .Add(Mesh.Primitive(PrimitiveType.Cylinder), tyre, Rubber)
            .Add(PrimitiveType.Box, Vector3.Zero, new Vector3(radius * 1.5f, width * 1.08f, radius * 0.35f), hub)
            .Build("Wheel", key);
        var mid = new RigidParts(wheel).Add(OuterFace, tyre, Rubber).Build("Wheel_Mid", key + " mid");
        return (full[0], mid[0]);
    }

    // the outer end of the unit cylinder (radius 0.5 at y = 1) in eight sides, facing +y like the cylinder's top
    static readonly Mesh OuterFace = BuildOuterFace(8);

    static Mesh BuildOuterFace(int sides)
    {
        var b = new MeshBuilder();
        int centre = b.AddVertex(new Vector3(0, 1, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f), Color.White);
        for (int i = 0; i < sides; i++)
        {
            float a = 2 * MathF.PI * i / sides;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.AddVertex(d * 0.5f + new Vector3(0, 1, 0), Vector3.UnitY, new Vector2(0.5f + d.X / 2, 0.5f + d.Z / 2), Color.White);
        }
        for (int i = 0; i < sides; i++) b.AddTriangle(centre, centre + 1 + (i + 1) % sides, centre + 1 + i);
        return b.Build("WheelFace");
    }

    /// <summary>The burnt-out hull left where a tank was destroyed, with its turret thrown off.</summary>
    public static SceneObject Wreck(SceneObject? explosion = null)
    {
        var burnt = new Material(new Color(0.13f, 0.12f, 0.11f), "Burnt");
        var t = SceneObject.CreateTemplate("Tank_Wreck");
        var B = new Vector3(0, BodyHeight, 0);
        Part(t.Transform, "Hull", PrimitiveType.Box, B + new Vector3(0, 0.2f, 0), new Vector3(2.9f, 0.8f, 6.0f), burnt);
        for (int s = -1; s <= 1; s += 2)
            Part(t.Transform, "Track" + s, PrimitiveType.Box, B + new Vector3(s * TrackHalfWidth, -0.15f, 0), new Vector3(0.6f, 0.75f, 6.5f), Rubber);
        var col = t.AddComponent<BoxCollider>();
        col.Center = B + new Vector3(0, 0.1f, 0); col.Size = new Vector3(3.3f, 1.1f, 6.4f);
        var turret = Part(t.Transform, "Turret", PrimitiveType.Box, B + new Vector3(0, 1.3f, -0.3f), new Vector3(2.1f, 0.66f, 2.6f), burnt);
        var tc = turret.AddComponent<BoxCollider>();
        tc.Size = Vector3.One;
        var trb = turret.AddComponent<Rigidbody>();
        trb.Mass = 100f;
        turret.AddComponent<Wreck_Turret_CS>().explosion = explosion;
        var smoke = Node(t.Transform, "Smoke", B + new Vector3(0, 1, 0), MathX.Euler(-90, 0, 0));
        var p = smoke.AddComponent<ParticleSystem>();
        p.Loop = true; p.EmissionRate = 6; p.MaxParticles = 60; p.StartLifetime = 4f; p.StartSpeed = 1.5f; p.StartSize = 1.4f;
        p.SpreadAngle = 15f; p.StartColor = new Color(0.2f, 0.2f, 0.2f, 0.8f); p.EndColor = new Color(0.4f, 0.4f, 0.4f, 0f);
        return t;
    }
}

/// <summary>The wreck's turret: thrown up and aside when the wreck appears.</summary>
public class Wreck_Turret_CS : Component
{
    public SceneObject? explosion;

    public override void OnStart()
    {
        if (explosion != null) SceneObject.Instantiate(explosion, Transform.Position, Quaternion.Identity);
        else Effects.Spawn(EffectKind.Explosion, Transform.Position, Quaternion.Identity, 2f);
        var rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        var at = Transform.Position + new Vector3(Rand.Range(-2f, 2f), 0, Rand.Range(-2f, 2f));
        rb.AddForceAtPosition(Transform.Up * Rand.Range(1000f, 1500f), at, ForceMode.Impulse);
    }
}
