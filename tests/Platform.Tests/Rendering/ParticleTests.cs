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
    public void RoomMadeUpFrontIsUsedWithoutGrowingAndNeverPassesTheCap()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = System(host, 300, 2f);
        ps.EmissionRate = 40;
        // rate x lifetime with its margin: 120 particles of room, nothing emitted
        ps.ReserveForEmission();
        Assert.Equal(0, ps.ParticleCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Emit(100);
        ps.Emit(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(120, ps.ParticleCount);
        // asking for more than the cap makes room for the cap only; a negative ask does nothing
        ps.MaxParticles = 130;
        ps.Reserve(10_000);
        ps.Reserve(-5);
        before = GC.GetAllocatedBytesForCurrentThread();
        ps.Emit(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(130, ps.ParticleCount);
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

    [Theory]
    [InlineData(8, 3, 1)]
    [InlineData(8, 3, 8)]
    [InlineData(600, 5, 7)]
    [InlineData(600, 5, 400)]
    public void NewParticlesAtTheCapTakeThePlacesOfTheOldestWhateverTheirOrder(int cap, int waves, int fresh)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = System(host, cap, 100f);
        // waves of particles a tick apart, the sizes telling them apart, filling the system to its cap
        for (int w = 0; w < waves; w++)
        {
            ps.StartSize = w + 1;
            ps.Emit(w < waves - 1 ? cap / waves : cap - (waves - 1) * (cap / waves));
            host.Tick();
        }
        Assert.Equal(cap, ps.ParticleCount);
        var before = ps.Span.ToArray().Select(p => p.Age).OrderBy(a => a).ToArray();
        ps.Emit(fresh);
        var after = ps.Span.ToArray();
        Assert.Equal(cap, after.Length);
        Assert.Equal(fresh, after.Count(p => p.Age == 0));
        // what is left of the old ones are the youngest of them
        var kept = after.Where(p => p.Age > 0).Select(p => p.Age).OrderBy(a => a).ToArray();
        Assert.Equal(before.Take(cap - fresh).ToArray(), kept);
    }
}
