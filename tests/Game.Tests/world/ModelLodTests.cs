using System.Numerics;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests;

public class ModelLodTests
{
    static float Share(int level) => level switch { 0 => 1f, 1 => 0.03f, _ => 0.005f };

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

        g.Select(Share(1));
        var mid = Shown(g, model).ToList();
        Assert.Equal(new[] { "Body_Mid", "Tyre", "Tyre", "Tyre", "Tyre" }, mid.Select(r => r.SceneObject.Name).OrderBy(n => n, StringComparer.Ordinal));
        g.Select(Share(2));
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
        g.Select(Share(2));
        var mask = Hang("Masks");
        g.Select(Share(2));
        Assert.True(cap.LodHidden && glasses.LodHidden && mask.LodHidden);

        g.Select(Share(1));
        Assert.False(cap.LodHidden || mask.LodHidden);
        Assert.True(glasses.LodHidden);
        var midHead = Shown(g, who.Transform).Single(r => r.Transform.Parent == head && r.Mesh!.Vertices.Length > 0 && r != cap && r != glasses && r != mask);
        Assert.Equal(2 * sphere, midHead.Mesh!.Vertices.Length);

        g.Select(Share(0));
        Assert.False(cap.LodHidden || glasses.LodHidden || mask.LodHidden);
        // switched off, everything shows again
        g.Select(Share(2));
        g.Enabled = false;
        Assert.False(cap.LodHidden || glasses.LodHidden || mask.LodHidden);
    }
}
