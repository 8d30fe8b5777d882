using System.Numerics;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests;

public class ModelLodTests
{
    static float Share(int level) => level switch { 0 => 1f, 1 => 0.03f, 2 => 0.01f, _ => 0.0025f };

    /// <summary>A share that picks the group's level (its own threshold, or nothing past the last).</summary>
    static float ShareOf(LodGroup g, int level) => level < g.Levels.Count ? g.Levels[level].MinScreenShare : 0f;

    static IEnumerable<MeshRenderer> Shown(LodGroup g, Transform root) =>
        root.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => !r.LodHidden && r.IsActiveAndEnabled);

    [Fact]
    public void ACarDrawsItsBodyInOneMeshPerLookWhileWheelsAndSteeringWheelStayApart()
    {
        using var host = new HeadlessHost(0.02f);
        var root = new SceneObject("Car");
        var model = VehicleModels.Car(root.Transform, new Color(0.8f, 0.2f, 0.1f));
        var g = model.SceneObject.GetComponent<LodGroup>()!;
        string[] wheels = { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" };

        g.Select(Share(0));
        var near = Shown(g, model).ToList();
        // body (plain parts), lamps, rear lamps, the steering wheel and four wheels: 8 draws where there were 24
        Assert.Equal(8, near.Count);
        Assert.Contains(near, r => r.SceneObject.Name == "SteeringWheel");
        foreach (var w in wheels)
            Assert.Single(near, r => r.Transform.Parent == model.FindDeep(w));
        // nothing that turns went into the body: its lowest point is the body's, not a tyre's (which reach the ground)
        var body = near.Single(r => r.SceneObject.Name == "Body");
        Assert.True(body.Mesh!.BoundsMin.Y > 0.25f, $"the body mesh reaches down to {body.Mesh.BoundsMin.Y}");
        Assert.Equal(2, near.Count(r => r.SceneObject.Name.StartsWith("Body ", StringComparison.Ordinal) && !RigidParts.Plain(r.SharedMaterial)));

        // spinning a wheel moves its mesh and leaves the body where it was
        var wheel = near.Single(r => r.Transform.Parent == model.FindDeep("Wheel_FL"));
        var before = (wheel.WorldBounds, body.WorldBounds);
        model.FindDeep("Wheel_FL")!.LocalRotation = MathX.Euler(40, 25, 0);
        Assert.NotEqual(before.Item1, wheel.WorldBounds);
        Assert.Equal(before.Item2, body.WorldBounds);

        // the middle distance keeps the lamps and bumpers (boxes, one mesh per look) and turns few-sided tyres
        g.Select(ShareOf(g, 1));
        var mid = Shown(g, model).ToList();
        Assert.Equal(new[] { "Body_Mid", "Body_Mid Lamp", "Body_Mid RearLamp", "SteeringWheel_low", "Tyre", "Tyre", "Tyre", "Tyre" },
            mid.Select(r => r.SceneObject.Name).OrderBy(n => n, StringComparer.Ordinal));
        foreach (var w in wheels)
            Assert.Single(mid, r => r.Transform.Parent == model.FindDeep(w));
        g.Select(ShareOf(g, 2));
        Assert.Equal("Body_Coarse", Assert.Single(Shown(g, model)).SceneObject.Name);
        g.Select(ShareOf(g, 3));
        Assert.Equal("Lod_Far", Assert.Single(Shown(g, model)).SceneObject.Name);
    }

    [Fact]
    public void ACharactersHeadIsOneMeshAndWhatTheWardrobeHangsOnItGoesWithTheLevels()
    {
        using var host = new HeadlessHost(0.02f);
        var who = Characters.Build(0);
        var g = who.GetComponent<LodGroup>()!;
        var head = who.Transform.FindDeep("Head")!;
        g.Select(Share(0));
        var headParts = Shown(g, who.Transform).Where(r => r.Transform.Parent == head).ToList();
        // skin, hair and both eyes in one mesh
        var sphere = Mesh.Primitive(PrimitiveType.Sphere).Vertices.Length;
        Assert.Equal(4 * sphere, Assert.Single(headParts).Mesh!.Vertices.Length);

        MeshRenderer Hang(string mount)
        {
            var o = Shapes.Add(who.Transform.FindDeep(mount), mount + " item", PrimitiveType.Box, Vector3.Zero, new Vector3(0.2f, 0.1f, 0.2f), Color.White);
            return o.GetComponent<MeshRenderer>()!;
        }
        var cap = Hang("Caps");
        var glasses = Hang("Glasses");
        // hung on while the far box shows: hidden at the next pick even though the level stays
        g.Select(ShareOf(g, 3));
        var mask = Hang("Masks");
        g.Select(ShareOf(g, 3));
        Assert.True(cap.LodHidden && glasses.LodHidden && mask.LodHidden);
        // the boxes wear nothing either
        g.Select(ShareOf(g, 2));
        Assert.True(cap.LodHidden && glasses.LodHidden && mask.LodHidden);

        g.Select(ShareOf(g, 1));
        Assert.False(cap.LodHidden || mask.LodHidden);
        Assert.True(glasses.LodHidden);
        var midHead = Shown(g, who.Transform).Single(r => r.Transform.Parent == head && r.Mesh!.Vertices.Length > 0 && r != cap && r != glasses && r != mask);
        Assert.Equal(2 * Mesh.Primitive(PrimitiveType.Sphere, PrimitiveDetail.Low).Vertices.Length, midHead.Mesh!.Vertices.Length);

        g.Select(Share(0));
        Assert.False(cap.LodHidden || glasses.LodHidden || mask.LodHidden);
        // switched off, everything shows again
        g.Select(ShareOf(g, 3));
        g.Enabled = false;
        Assert.False(cap.LodHidden || glasses.LodHidden || mask.LodHidden);
    }

    static LodGroup Model(string kind, out Transform root)
    {
        if (kind == "car")
        {
            var car = new SceneObject("Car");
            root = VehicleModels.Car(car.Transform, new Color(0.2f, 0.4f, 0.8f));
            return root.SceneObject.GetComponent<LodGroup>()!;
        }
        var who = Characters.Build(1);
        root = who.Transform;
        return who.GetComponent<LodGroup>()!;
    }

    static int VerticesShown(LodGroup g, Transform root) => Shown(g, root).Sum(r => r.Mesh!.Vertices.Length);

    static (Vector3 Min, Vector3 Max) BoundsShown(LodGroup g, Transform root)
    {
        var shown = Shown(g, root).Select(r => r.WorldBounds).ToList();
        return (shown.Select(b => b.min).Aggregate(Vector3.Min), shown.Select(b => b.max).Aggregate(Vector3.Max));
    }

    // what each level may cost on the renderer's single-threaded vertex path, and how near it may come
    [Theory]
    [InlineData("car", 1, 500, 19f)]
    [InlineData("car", 2, 200, 48f)]
    [InlineData("car", 3, 24, 250f)]
    [InlineData("character", 1, 500, 13f)]
    [InlineData("character", 2, 200, 45f)]
    [InlineData("character", 3, 24, 135f)]
    public void EachCoarserLevelCostsLessShowsTheSameShapeAndKeepsAwayFromTheCamera(string kind, int level, int maxVertices, float nearestMetres)
    {
        using var host = new HeadlessHost(0.02f);
        var g = Model(kind, out var root);
        Assert.Equal(4, g.Levels.Count);
        g.Select(ShareOf(g, level - 1));
        int finer = VerticesShown(g, root);
        var fullBounds = BoundsShown(g, root);
        g.Select(ShareOf(g, level));
        Assert.Equal(level, g.Current);
        int verts = VerticesShown(g, root);
        Assert.InRange(verts, 1, maxVertices);
        Assert.True(verts < finer, $"level {level} draws {verts} vertices, the finer one {finer}");
        // nothing floats off or shrinks away when the level changes: the outline stays within a few centimetres
        // (a hand's breadth for the far box, which stands in for everything)
        var (min, max) = BoundsShown(g, root);
        float slack = level == 3 ? 0.25f : 0.12f;
        Assert.True(Vector3.Distance(min, fullBounds.Min) < slack && Vector3.Distance(max, fullBounds.Max) < slack,
            $"level {level} spans {min}..{max}, the finer one {fullBounds.Min}..{fullBounds.Max}");
        // seen at 60 degrees from nearer than that, the model still shows a finer level
        Assert.True(g.LevelFor(LodGroup.PerspectiveShare(g.Size, nearestMetres, 60f)) < level);
    }

    [Fact]
    public void AnEnemyKeepsTheCharactersLevelsWithEachMergedPerMovingBone()
    {
        using var host = new HeadlessHost(0.02f);
        var look = Characters.All[2];
        var plain = Characters.Build(look);
        var pg = plain.GetComponent<LodGroup>()!;
        var e = Characters.Build(look);
        OpenCity.Damage.EnemyModel.Merge(e, look);
        var g = e.GetComponent<LodGroup>()!;
        Assert.Equal(pg.Levels.Select(l => l.MinScreenShare), g.Levels.Select(l => l.MinScreenShare));
        for (int level = 0; level < g.Levels.Count; level++)
        {
            pg.Select(ShareOf(pg, level));
            g.Select(ShareOf(g, level));
            var shown = Shown(g, e.Transform).ToList();
            // the same vertices as the plain rig's level (no part merged twice), in at most one mesh per moving bone
            Assert.Equal(VerticesShown(pg, plain.Transform), shown.Sum(r => r.Mesh!.Vertices.Length));
            Assert.InRange(shown.Count, 1, OpenCity.Damage.EnemyModel.MovingBones.Length);
            Assert.Equal(shown.Count, shown.Select(r => r.Transform.Parent).Distinct().Count());
        }
        // a cap hangs as far as the mid-range body, as on the plain rig
        var cap = Shapes.Add(e.Transform.FindDeep("Caps"), "cap", PrimitiveType.Box, Vector3.Zero, new Vector3(0.2f, 0.1f, 0.2f), Color.White).GetComponent<MeshRenderer>()!;
        g.Select(ShareOf(g, 1));
        Assert.False(cap.LodHidden);
        g.Select(ShareOf(g, 2));
        Assert.True(cap.LodHidden);
    }
}

public class RideLodTests
{
    static IEnumerable<MeshRenderer> Shown(Transform root) =>
        root.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => !r.LodHidden && r.IsActiveAndEnabled);

    static bool Under(Transform t, Transform pivot)
    {
        for (var p = t; p != null; p = p.Parent) if (p == pivot) return true;
        return false;
    }

    /// <summary>A copy of the model's template in the scene, as the pools make them: the levels must name the copy's renderers.</summary>
    static (LodGroup Lods, Transform Root) Copy(string kind)
    {
        SceneObject template;
        if (kind == "tank")
            template = Brenmoor.Tarvik.TankBuilder.Build(new Brenmoor.Tarvik.TankBuilder.Options { Name = "LodTank", Display = true });
        else
        {
            template = SceneObject.CreateTemplate(kind);
            var paint = new Color(0.3f, 0.5f, 0.2f);
            _ = kind switch
            {
                "bike" => VehicleModels.Bike(template.Transform, paint),
                "helicopter" => VehicleModels.Helicopter(template.Transform, paint),
                _ => VehicleModels.Boat(template.Transform, paint),
            };
        }
        var copy = SceneObject.Instantiate(template, new Vector3(10, 0, -4), MathX.Euler(0, 30, 0));
        var g = copy.GetComponentInChildren<LodGroup>()!;
        Assert.NotNull(g);
        return (g, copy.Transform);
    }

    static float ShareOf(LodGroup g, int level) => g.Levels[level].MinScreenShare;

    static (Vector3 Min, Vector3 Max) Outline(IEnumerable<MeshRenderer> shown)
    {
        var b = shown.Select(r => r.WorldBounds).ToList();
        return (b.Select(x => x.min).Aggregate(Vector3.Min), b.Select(x => x.max).Aggregate(Vector3.Max));
    }

    public static TheoryData<string, int, string[]> Rides => new()
    {
        { "bike", 300, new[] { "Wheel_F", "Wheel_R", "Lean" } },
        { "helicopter", 300, new[] { "MainRotor", "TailRotor" } },
        { "boat", 100, Array.Empty<string>() },
        { "tank", 700, new[] { "RoadWheel_L0", "RoadWheel_R7", "Sprocket_L", "Idler_R", "Turret_Base", "Barrel" } },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void EachLevelCostsLessEndsInOneBoxAndKeepsWhatMovesMoving(string kind, int maxMidVertices, string[] moving)
    {
        using var host = new HeadlessHost(0.02f);
        var (g, root) = Copy(kind);
        Assert.Equal(3, g.Levels.Count);
        // near the camera nothing changes; at the middle distance the mid level is up
        Assert.Equal(0, g.LevelFor(LodGroup.PerspectiveShare(g.Size, 15 * g.Size, 60f)));
        Assert.True(g.LevelFor(LodGroup.PerspectiveShare(g.Size, 50 * g.Size, 60f)) <= 1);

        var verts = new int[3];
        var outlines = new (Vector3 Min, Vector3 Max)[3];
        for (int level = 0; level < 3; level++)
        {
            Assert.Equal(level, g.Select(ShareOf(g, level)));
            var shown = Shown(root).ToList();
            Assert.NotEmpty(shown);
            verts[level] = shown.Sum(r => r.Mesh!.Vertices.Length);
            outlines[level] = Outline(shown);
        }
        Assert.True(verts[1] < verts[0] && verts[2] < verts[1], $"{kind} draws {string.Join(" / ", verts)} vertices by level");
        Assert.True(verts[1] <= maxMidVertices, $"{kind} draws {string.Join(" / ", verts)} vertices by level");
        // the mid level keeps the outline; the far box stays inside it (no floating box, nothing poking out)
        float slack = 0.05f * g.Size;
        Assert.True(Vector3.Distance(outlines[1].Min, outlines[0].Min) < slack && Vector3.Distance(outlines[1].Max, outlines[0].Max) < slack,
            $"{kind} mid spans {outlines[1]}, full {outlines[0]}");
        Assert.True(Vector3.Min(outlines[2].Min, outlines[0].Min - new Vector3(slack)) == outlines[0].Min - new Vector3(slack)
            && Vector3.Max(outlines[2].Max, outlines[0].Max + new Vector3(slack)) == outlines[0].Max + new Vector3(slack),
            $"{kind} far box spans {outlines[2]}, full {outlines[0]}");

        g.Select(ShareOf(g, 2));
        var far = Assert.Single(Shown(root));
        Assert.Same(Mesh.Primitive(PrimitiveType.Box), far.Mesh);

        // at mid range every moving part is still found by name and carries its own meshes, which follow it alone
        g.Select(ShareOf(g, 1));
        var mid = Shown(root).ToList();
        foreach (var name in moving)
        {
            var pivot = root.FindDeep(name);
            Assert.NotNull(pivot);
            var carried = mid.Where(r => Under(r.Transform, pivot!)).ToList();
            Assert.NotEmpty(carried);
            var rest = mid.Except(carried).ToList();
            var before = (carried.Select(r => r.WorldBounds).ToList(), rest.Select(r => r.WorldBounds).ToList());
            pivot!.LocalRotation *= MathX.Euler(40, 25, 0);
            Assert.NotEqual(before.Item1, carried.Select(r => r.WorldBounds).ToList());
            Assert.Equal(before.Item2, rest.Select(r => r.WorldBounds).ToList());
        }
    }
}
