/*
 * Builds the city's breakable objects and sets them out. MakeBreakables makes one template per
 * kind: Breakable gives crates, barrels and glass a DestructibleObject, Prop gives benches, bins
 * and hydrants a DamageblePropManage, and both point at a broken set made by Pieces.
 * BuildBreakables takes those templates, so it must run after MakeBreakables; it marks the gangs'
 * stashes with DestructibleSpot objects and instantiates the street props directly. When a broken
 * set is switched on, PiecesLayout first puts its pieces in place and PieceKick then throws them
 * outwards, which lets a pooled set be used again.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using OpenCity.Scenes;
using Platform.Rendering;

namespace OpenCity.Damage;

public static partial class DamageContent
{
    /// <summary>
    /// The first two name the parents that BuildBreakables creates; RoadBench names a single bench,
    /// while the other props carry their template's name.
    /// </summary>
    public const string BreakablesRoot = "Breakables", StreetPropsRoot = "StreetProps", RoadBench = "RoadBench";

    public sealed class BreakableTemplates
    {
        /// <summary>
        /// Null only until MakeBreakables has filled them; it sets all six before it returns the
        /// object, so a new kind must be assigned there too.
        /// </summary>
        public SceneObject Crate = null!, Barrel = null!, Glass = null!, Bench = null!, Bin = null!, Hydrant = null!;
    }

    /// <summary>
    /// GlassBlue is given an alpha of 0.45, and Pieces reads that alpha to decide whether the
    /// shards are transparent.
    /// </summary>
    static readonly Color Wood = new(0.62f, 0.44f, 0.24f), WoodDark = new(0.45f, 0.3f, 0.15f), BarrelRed = new(0.7f, 0.15f, 0.1f),
        GlassBlue = new(0.6f, 0.8f, 0.95f, 0.45f), BinGreen = new(0.15f, 0.4f, 0.22f), HydrantRed = new(0.85f, 0.12f, 0.1f), Iron = new(0.25f, 0.25f, 0.28f);

    /// <summary>
    /// Each broken set is an argument of the call that needs it, so it exists before the whole
    /// object is put together. The look delegates run later, inside Breakable or Prop, on the new
    /// template.
    /// </summary>
    public static BreakableTemplates MakeBreakables()
    {
        var t = new BreakableTemplates();
        var dust = EffectLibrary.Of(GameEngine.Current).Template(EffectKind.Dust);
        t.Crate = Breakable("Crate", dust, o =>
        {
            var wood = new Material(Wood, "crate");
            // The origin is at ground level: a box 1 high centred at 0.5 spans 0 to 1, so a spot's
            // position is where the crate stands. The band is 1.02 wide and sticks out 0.01 on
            // each side, which keeps its faces from coinciding with the crate's.
            Shapes.Add(o.Transform, "Crate_mesh", PrimitiveType.Box, new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), wood);
            Shapes.Add(o.Transform, "Crate_band", PrimitiveType.Box, new Vector3(0, 0.5f, 0), new Vector3(1.02f, 0.15f, 1.02f), new Material(WoodDark, "crate band"));
            var c = o.AddComponent<BoxCollider>(); c.Size = new Vector3(1, 1, 1); c.Center = new Vector3(0, 0.5f, 0);
        }, Pieces("Crate_Broken", Wood, new Vector3(0.45f), 8));
        t.Barrel = Breakable("Barrel", dust, o =>
        {
            // The Y scale is half the height: 0.55 here goes with the collider's height of 1.1,
            // while the X and Z scale of 0.7 is the diameter for its radius of 0.35. Change mesh
            // and collider together.
            Shapes.Add(o.Transform, "Barrel_mesh", PrimitiveType.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.7f, 0.55f, 0.7f), new Material(BarrelRed, "barrel"));
            var c = o.AddComponent<CylinderCollider>(); c.Radius = 0.35f; c.Height = 1.1f; c.Center = new Vector3(0, 0.55f, 0);
        }, Pieces("Barrel_Broken", BarrelRed, new Vector3(0.3f, 0.5f, 0.12f), 6));
        t.Glass = Breakable("Glass", EffectLibrary.Of(GameEngine.Current).Template(EffectKind.Sparks), o =>
        {
            Shapes.Add(o.Transform, "Glass_frame", PrimitiveType.Box, new Vector3(0, 0.05f, 0), new Vector3(2, 0.1f, 0.14f), new Material(Iron, "glass frame"));
            // The pane is 1.8 high round y = 1, so it runs from 0.1, the top of the frame, to 1.9.
            // The collider is thicker than the pane, 0.1 against 0.04.
            Shapes.Add(o.Transform, "Glass_mesh", PrimitiveType.Box, new Vector3(0, 1, 0), new Vector3(2, 1.8f, 0.04f), new Material(GlassBlue, "glass") { Transparent = true });
            var c = o.AddComponent<BoxCollider>(); c.Size = new Vector3(2, 2, 0.1f); c.Center = new Vector3(0, 1, 0);
        }, Pieces("Glass_Broken", GlassBlue, new Vector3(0.35f, 0.35f, 0.03f), 10));
        // Set here because Breakable gives its three kinds the same settings; the component is
        // sure to be there, as Breakable adds it.
        t.Glass.GetComponent<DestructibleObject>()!.DoSlowmotionWhenPlayerIsJumping = true;

        var debris = Pieces("Prop_Debris", WoodDark, new Vector3(0.25f, 0.08f, 0.4f), 5);
        // The size passed in is the trigger box that Prop adds, apart from the meshes. The back
        // rest sits at negative Z, so the bench faces its local +Z, which the yaws in
        // BuildBreakables rely on.
        t.Bench = Prop("Bench", debris, new Vector3(1.8f, 0.9f, 0.6f), o =>
        {
            var wood = new Material(Wood, "bench");
            Shapes.Add(o.Transform, "Bench_seat", PrimitiveType.Box, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), wood);
            Shapes.Add(o.Transform, "Bench_back", PrimitiveType.Box, new Vector3(0, 0.75f, -0.22f), new Vector3(1.8f, 0.35f, 0.06f), wood);
            var iron = new Material(Iron, "bench legs");
            Shapes.Add(o.Transform, "Bench_legL", PrimitiveType.Box, new Vector3(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), iron);
            Shapes.Add(o.Transform, "Bench_legR", PrimitiveType.Box, new Vector3(0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), iron);
        });
        t.Bin = Prop("Bin", Pieces("Bin_Debris", BinGreen, new Vector3(0.2f, 0.25f, 0.05f), 4), new Vector3(0.6f, 1f, 0.6f), o =>
        {
            Shapes.Add(o.Transform, "Bin_mesh", PrimitiveType.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.45f, 0.55f), new Material(BinGreen, "bin"));
            Shapes.Add(o.Transform, "Bin_lid", PrimitiveType.Cylinder, new Vector3(0, 0.92f, 0), new Vector3(0.6f, 0.03f, 0.6f), new Material(Iron, "bin lid"));
        });
        t.Hydrant = Prop("Hydrant", Pieces("Hydrant_Debris", HydrantRed, new Vector3(0.12f), 4), new Vector3(0.45f, 0.9f, 0.45f), o =>
        {
            var red = new Material(HydrantRed, "hydrant");
            Shapes.Add(o.Transform, "Hydrant_body", PrimitiveType.Cylinder, new Vector3(0, 0.38f, 0), new Vector3(0.3f, 0.38f, 0.3f), red);
            Shapes.Add(o.Transform, "Hydrant_cap", PrimitiveType.Sphere, new Vector3(0, 0.78f, 0), new Vector3(0.3f), red);
            Shapes.Add(o.Transform, "Hydrant_arms", PrimitiveType.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.12f, 0.25f, 0.12f), red);
        });
        return t;
    }

    /// <summary>
    /// The object keeps references to the broken set and the effect, both templates, so a change to
    /// either template concerns every kind that shares it, as crate and barrel share the dust.
    /// </summary>
    static SceneObject Breakable(string name, SceneObject fx, Action<SceneObject> look, SceneObject broken)
    {
        var o = SceneObject.CreateTemplate(name);
        look(o);
        var d = o.AddComponent<DestructibleObject>();
        d.FracturedObject = broken;
        d.DestructionFX = fx;
        d.TimeToFracture = 0.05f;
        d.TimeToDestroy = 15f;
        return o;
    }

    /// <summary>The broken version: pieces that fly apart and tumble.</summary>
    static SceneObject Pieces(string name, Color color, Vector3 size, int count)
    {
        var o = SceneObject.CreateTemplate(name);
        // Sits on the root because it records the root's direct children, so each piece must be
        // parented straight to the set.
        o.AddComponent<PiecesLayout>();
        var mat = new Material(color, name) { Transparent = color.A < 1 };
        for (int i = 0; i < count; i++)
        {
            // Spreads the pieces evenly round a circle. With 8 pieces, i = 2 gives a quarter turn:
            // the piece starts at (0, 0.8, 0.3) and its push is (0, 2.5, 3), straight away from
            // the middle and up. Heights cycle through 0.3, 0.55 and 0.8.
            float a = i * MathF.PI * 2 / count;
            var p = new SceneObject("Piece" + i, o.Transform);
            p.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.3f, 0.3f + (i % 3) * 0.25f, MathF.Sin(a) * 0.3f);
            // Fixed multiples of the index turn each piece differently, yet the same way in every
            // set.
            p.Transform.LocalRotation = MathX.Euler(i * 37, i * 53, i * 11);
            Shapes.Add(p.Transform, "Piece_mesh", PrimitiveType.Box, Vector3.Zero, size, mat);
            var c = p.AddComponent<BoxCollider>(); c.Size = size;
            var b = p.AddComponent<Rigidbody>(); b.Mass = 2;
            p.AddComponent<PieceKick>().Push = new Vector3(MathF.Cos(a) * 3f, 2.5f, MathF.Sin(a) * 3f);
            p.Layer = Layers.IgnoreRaycast;
        }
        return o;
    }

    static SceneObject Prop(string name, SceneObject debris, Vector3 size, Action<SceneObject> look)
    {
        var o = SceneObject.CreateTemplate(name);
        look(o);
        var box = o.AddComponent<BoxCollider>();
        // Half the height as centre puts the bottom of the box at the origin: a bench 0.9 high
        // gets its centre at 0.45.
        box.Size = size; box.Center = new Vector3(0, size.Y / 2, 0);
        // As a trigger the box reports what enters it but does not stop it.
        box.IsTrigger = true;
        var p = o.AddComponent<DamageblePropManage>();
        p.PrefebToIntiate = debris;
        p.ParticlesToPlay = EffectLibrary.Of(GameEngine.Current).Template(EffectKind.Dust);
        p.TimeToDestroy = 5f;
        return o;
    }

    /// <summary>Crates, barrels and a glass pane by each gang; benches, bins and hydrants along the streets.</summary>
    static void BuildBreakables(GameplayContext ctx, BreakableTemplates t)
    {
        var root = new SceneObject(BreakablesRoot);
        foreach (var g in Gangs)
        {
            var h = g.Stash;
            Spot(root, g.Name + "_Crate1", t.Crate, h, 10);
            Spot(root, g.Name + "_Crate2", t.Crate, h + new Vector3(0, 0, 1.2f), 35);
            // Rests on the other two: their tops are 1 above the stash and their centres 1.2 apart
            // in Z, so 0.6 is midway.
            Spot(root, g.Name + "_Crate3", t.Crate, h + new Vector3(0, 1, 0.6f), 20);
            Spot(root, g.Name + "_Barrel1", t.Barrel, h + new Vector3(-1.5f, 0, -1.5f), 0);
            Spot(root, g.Name + "_Barrel2", t.Barrel, h + new Vector3(-2.3f, 0, -0.8f), 0);
            Spot(root, g.Name + "_Glass", t.Glass, h + new Vector3(3, 0, 0), 90);
        }

        var props = new SceneObject(StreetPropsRoot);
        // along the pavements of the streets running north-south at x = 0 and x = 90, and east-west at z = -90
        int n = 0;
        foreach (float z in new[] { -80f, -50f, -20f, 20f, 50f, 80f })
            foreach (float x in new[] { -9f, 9f, 81f, 99f })
            {
                // The counter runs on across rows of four, so the kinds shift by one each row:
                // bench, bin, hydrant, bench, then bin, hydrant, bench, bin.
                var kind = (n++ % 3) switch { 0 => t.Bench, 1 => t.Bin, _ => t.Hydrant };
                // Turns each prop to its street: at x = -9 and 81 yaw 90 faces +X, at 9 and 99 yaw
                // 270 faces -X.
                PropAt(props, kind, new Vector3(x, CityLayout.PavementY, z), x < 0 || (x > 50 && x < 90) ? 90 : 270, ctx);
            }
        foreach (float x in new[] { -60f, -30f, 30f, 60f })
        {
            PropAt(props, t.Bench, new Vector3(x, CityLayout.PavementY, -99), 0, ctx);
            PropAt(props, t.Bin, new Vector3(x + 4, CityLayout.PavementY, -81), 180, ctx);
        }
        // benches in the park and on the plaza, and one left in the parking lane some way ahead of the parked car
        PropAt(props, t.Bench, new Vector3(-84, 0.13f, 20), 0, ctx);
        PropAt(props, t.Bench, new Vector3(16, 0.13f, -52), 90, ctx);
        var car = ctx.Map.CarSpot;
        // The offset is turned with the car, so the bench lies 22 along the car's own Z, but its
        // yaw of 90 is a world angle. Without keepClear a nearby start point cannot remove it; a
        // solid building still can.
        PropAt(props, t.Bench, car.Position + Vector3.Transform(new Vector3(0, 0, 22), car.Rotation), 90, ctx, keepClear: false).Name = RoadBench;
    }

    /// <summary>
    /// Only leaves a marker holding the template; unlike PropAt it makes no copy and does not check
    /// whether the place is free.
    /// </summary>
    static void Spot(SceneObject root, string name, SceneObject template, Vector3 at, float yaw)
    {
        var s = new SceneObject(name, root.Transform);
        s.Transform.Position = at;
        s.Transform.Rotation = MathX.Euler(0, yaw, 0);
        s.AddComponent<DestructibleSpot>().Template = template;
    }

    /// <summary>A prop at a spot, unless the spot is in a building or (with <paramref name="keepClear"/>) near a
    /// start point, a parked vehicle or a save point, where it would stand in the player's way.</summary>
    static SceneObject PropAt(SceneObject root, SceneObject template, Vector3 at, float yaw, GameplayContext ctx, bool keepClear = true)
    {
        // The copy is made before the place is tested and is returned even if it has just been
        // destroyed, so a caller that keeps it must check that it still exists.
        var o = SceneObject.Instantiate(template, at, MathX.Euler(0, yaw, 0), root.Transform);
        o.Name = template.Name;
        if (ctx.Map.IsInsideSolid(at, 0.5f) || (keepClear && NearSpot(ctx.Map, at))) SceneObject.Destroy(o);
        return o;
    }

    static bool NearSpot(CityMap map, Vector3 at)
    {
        // Compares squared distances on the ground plane, ignoring height. For a start point 9
        // away in X and 10 in Z, 81 + 100 = 181 is below 16 * 16 = 256, so the prop is dropped.
        static bool Near(Vector3 a, Vector3 b, float r) => new Vector2(a.X - b.X, a.Z - b.Z).LengthSquared() < r * r;
        foreach (var p in map.StartPoints) if (Near(p.Position, at, 16)) return true;
        foreach (var p in map.SavePointSpots) if (Near(p.Position, at, 6)) return true;
        return Near(map.CarSpot.Position, at, 10) || Near(map.TankSpot.Position, at, 14) || Near(map.HelicopterSpot.Position, at, 14);
    }
}

/// <summary>Sends a broken piece flying when it appears, and again each time the pool hands its set out.</summary>
public sealed class PieceKick : Component
{
    /// <summary>
    /// Velocity in the set's own axes, not the piece's, whose rotation differs from piece to piece.
    /// </summary>
    public Vector3 Push;
    [NotCopied] bool started;

    /// <summary>
    /// The first kick comes from here and later ones from OnEnable, which does nothing until
    /// started is set; otherwise a new piece could be kicked twice.
    /// </summary>
    public override void OnStart() { started = true; Kick(); }
    public override void OnEnable() { if (started) Kick(); }

    void Kick()
    {
        var b = GetComponent<Rigidbody>();
        // A velocity change is independent of mass, so the body's mass of 2 does not weaken it.
        // Turning by the parent's rotation keeps the burst outward however the set is placed.
        if (b != null) b.AddForce(Vector3.Transform(Push, Transform.Parent?.Rotation ?? Quaternion.Identity), ForceMode.VelocityChange);
    }
}

/// <summary>
/// Puts the pieces of a broken set back in their first layout, at rest, each time the pool hands the set out
/// again: they are where they fell when it was given back.
/// </summary>
public sealed class PiecesLayout : Component
{
    /// <summary>
    /// Holds references to this set's own children, so a copy must record afresh rather than
    /// inherit the entries.
    /// </summary>
    [NotCopied] (Transform Piece, Vector3 Position, Quaternion Rotation)[] layout = Array.Empty<(Transform, Vector3, Quaternion)>();
    [NotCopied] bool recorded;

    public override void OnEnable()
    {
        if (!recorded)
        {
            // a fresh copy: its pieces stand as the template has them
            recorded = true;
            layout = new (Transform, Vector3, Quaternion)[Transform.ChildCount];
            for (int i = 0; i < layout.Length; i++) { var c = Transform.GetChild(i); layout[i] = (c, c.LocalPosition, c.LocalRotation); }
            return;
        }
        // the set's own components are switched on before its pieces: they join the world where they are put here
        foreach (var (piece, position, rotation) in layout)
        {
            // A piece may have been destroyed since the layout was recorded; the rest are still
            // restored.
            if (!piece.Exists()) continue;
            piece.LocalPosition = position;
            piece.LocalRotation = rotation;
            // Clears the motion left from the last use. It has to happen before PieceKick runs on
            // the pieces, or it could wipe out the new push.
            if (piece.SceneObject.GetComponent<Rigidbody>() is { } b) { b.Velocity = Vector3.Zero; b.AngularVelocity = Vector3.Zero; }
        }
    }
}
