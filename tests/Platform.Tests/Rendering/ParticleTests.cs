using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests;

public class ParticleTests
{
    static ParticleSystem System(HeadlessHost host, int cap, float lifetime)
    {
        var o = new SceneObject("Sparks");
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false; ps.EmissionRate = 0; ps.MaxParticles = cap; ps.StartLifetime = lifetime;
        return ps;
    }

    [Fact]
    public void DeadParticlesLeaveAndTheRestKeepLiving()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = System(host, 100, 1f);
        ps.Emit(10);
        host.Tick(5);
        ps.StartLifetime = 0.25f;
        ps.Emit(10);
        Assert.Equal(20, ps.ParticleCount);
        host.Tick(3);
        // the short-lived ones are gone, wherever they sat in the block
        Assert.Equal(10, ps.ParticleCount);
        Assert.All(ps.Span.ToArray(), p => Assert.Equal(0.8f, p.Age, 3));
        Assert.Equal(10, ps.Live.Count);
        Assert.Equal(ps.Span[3].Age, ps.Live[3].Age);
        host.Tick(3);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ASystemAtItsCapDropsTheOldest()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = System(host, 5, 10f);
        ps.Emit(5);
        host.Tick(2);
        ps.Emit(3);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(3, ps.Dropped);
        Assert.Equal(3, ps.Span.ToArray().Count(p => p.Age == 0));
        // more at once than the cap: the newest fill it
        ps.Emit(50);
        Assert.Equal(5, ps.ParticleCount);
        Assert.All(ps.Span.ToArray(), p => Assert.Equal(0f, p.Age));
        // a cap lowered while running, and no cap at all
        ps.MaxParticles = 2;
        host.Tick();
        Assert.Equal(2, ps.ParticleCount);
        ps.MaxParticles = 0;
        ps.Emit(3);
        host.Tick();
        Assert.Equal(0, ps.ParticleCount);
    }
}
