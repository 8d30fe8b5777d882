/*
 * Checks which renderers a LodGroup hides for a given share of the view's height. The tests call
 * the selection directly and read LodHidden straight after, so no tick or camera is involved; the
 * host is made first, and its registry shows whether the group is still listed.
 */
using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests;

public class LodGroupTests
{
    static MeshRenderer Part(SceneObject parent, string name) =>
        Shapes.Add(parent.Transform, name, PrimitiveType.Box, default, System.Numerics.Vector3.One, Color.White).GetComponent<MeshRenderer>()!;

    [Theory]
    // share of the view's height -> level shown (3 = none)
    [InlineData(0.5f, 0)]
    [InlineData(0.06f, 0)]
    [InlineData(0.03f, 1)]
    [InlineData(0.005f, 2)]
    [InlineData(0.0001f, 3)]
    public void TheLevelFollowsTheScreenShareAndHidesTheOthers(float share, int level)
    {
        using var host = new HeadlessHost(0.05f);
        var model = new SceneObject("Model");
        var body = Part(model, "Body"); var wheel = Part(model, "Wheel"); var lamp = Part(model, "Lamp"); var box = Part(model, "Far");
        var g = model.AddComponent<LodGroup>();
        // Each number is the smallest share at which its level still shows. Body and wheel are in
        // two levels, so going from level 0 to 1 hides only the lamp.
        g.AddLevel(0.06f, body, wheel, lamp).AddLevel(0.015f, body, wheel).AddLevel(0.002f, box);
        // before any camera chose, the finest level shows and the far box does not
        Assert.False(body.LodHidden || lamp.LodHidden); Assert.True(box.LodHidden);

        // A share of exactly 0.06 still gives level 0; 0.03 falls between 0.06 and 0.015 and gives
        // 1; 0.0001 is under 0.002 and gives 3, with everything hidden.
        Assert.Equal(level, g.Select(share));
        Assert.Equal(level > 1, body.LodHidden);
        Assert.Equal(level > 0, lamp.LodHidden);
        Assert.Equal(level != 2, box.LodHidden);
        // Stops at the last real level, so the far box comes back even after a share that showed
        // nothing.
        Assert.Equal(2, g.SelectCoarsest());
        Assert.False(box.LodHidden);

        // switched off, the model is drawn in full again
        g.Enabled = false;
        Assert.False(body.LodHidden || wheel.LodHidden || lamp.LodHidden);
        // The far box stays hidden, as it is not part of the finest level.
        Assert.True(box.LodHidden);
        Assert.Empty(RenderRegistry.Of(host.Engine).LodGroups);
    }

    [Fact]
    public void AGroupWithoutLevelsOrWithLostRenderersDrawsTheFullModel()
    {
        using var host = new HeadlessHost(0.05f);
        var model = new SceneObject("Model");
        var body = Part(model, "Body");
        var g = model.AddComponent<LodGroup>();
        // With no levels there is nothing to choose: -1, and the renderers are left alone.
        Assert.Equal(-1, g.Select(0.0001f));
        Assert.Equal(-1, g.SelectCoarsest());
        Assert.False(body.LodHidden);
        // a level naming a renderer that is gone (null) is skipped, not thrown on
        g.AddLevel(0.1f, body, null!).AddLevel(0.01f, null!);
        // 0.05 lies between 0.1 and 0.01, so level 1 is chosen though its only entry is null, and
        // the body is hidden.
        Assert.Equal(1, g.Select(0.05f));
        Assert.True(body.LodHidden);
        // 5 / (2 × 10) = 0.25.
        Assert.Equal(0.25f, LodGroup.OrthographicShare(5f, 10f), 4);
        Assert.True(LodGroup.PerspectiveShare(4.5f, 10f, 60f) > LodGroup.PerspectiveShare(4.5f, 100f, 60f));
    }
}
