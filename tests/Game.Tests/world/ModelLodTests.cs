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
