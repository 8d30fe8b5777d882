using System.Numerics;
using Platform.Engine;
using Platform.Testing;

namespace Platform.Tests;

public class CopyPoolTests
{
    sealed class Counts : Component
    {
        public int Starts;
        public override void OnEnable() => Starts++;
    }

    [Fact]
    public void CopiesComeBackOnTimeAndAnOldTimerNeverEndsANewLife()
    {
        using var host = new HeadlessHost(0.1f);
        var template = SceneObject.CreateTemplate("Blow");
        template.AddComponent<Counts>();
        var a = CopyPool.Take(template, new Vector3(1, 0, 0), Quaternion.Identity);
        CopyPool.Release(a, 1f);
        host.Tick(5);
        // still out: the next one is a new copy
        var b = CopyPool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        host.Tick(6);
        Assert.False(a.ActiveSelf);
        Assert.False(a.IsDestroyed);
        // handed out again where it is wanted, its components started afresh
        var again = CopyPool.Take(template, new Vector3(0, 0, 7), Quaternion.Identity);
        Assert.Same(a, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 7), again.Transform.Position);
        Assert.Equal(2, again.GetComponent<Counts>()!.Starts);

        // given back at once, then out again before its first timer ends: that timer does not take it away
        CopyPool.Release(b, 0.5f);
        CopyPool.Release(b);
        var b2 = CopyPool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(b, b2);
        host.Tick(10);
        Assert.True(b2.ActiveSelf);

        // a copy removed while parked is never handed out; an object not from the pool is removed
        CopyPool.Release(b2);
        SceneObject.Destroy(b2);
        host.Tick();
        var c = CopyPool.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(b2, c);
        Assert.False(c.IsDestroyed);
        var loose = new SceneObject("Loose");
        CopyPool.Release(loose);
        host.Tick();
        Assert.True(loose.IsDestroyed);
        Assert.Equal(3, CopyPool.Of(host.Engine).Made);
    }
}
