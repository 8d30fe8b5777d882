using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests;

public class EffectTests
{
    [Theory]
    [InlineData(EffectKind.Explosion, "Flash,Fireball,Smoke,Debris")]
    [InlineData(EffectKind.WaterSplash, "Spray,Foam")]
    [InlineData(EffectKind.MuzzleFlash, "Flash,Puff")]
    [InlineData(EffectKind.Sparks, "Sparks")]
    [InlineData(EffectKind.Dust, "Dust")]
    public void AnEffectShowsItsPartsAndGoesBackToThePoolWhenDone(EffectKind kind, string parts)
    {
        using var host = new HeadlessHost(0.05f);
        var fx = Effects.Spawn(kind, new Vector3(5, 1, 5));
        host.Tick();
        var systems = fx.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(parts.Split(','), systems.Select(s => s.Name).ToArray());
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0, s.Name + " shows nothing"));
        Assert.All(systems, s => Assert.True(Vector3.Distance(s.Live[0].Position, new Vector3(5, 1, 5)) < 2f));
        float size = systems[0].StartSize;
        Assert.True(host.TickUntil(() => !fx.ActiveSelf, 400), kind + " did not end");
        Assert.Empty(RenderRegistry.Of(host.Engine).Particles);
        // the next one is the same copy, shown afresh where it is asked for; a bigger one is bigger, and one of
        // the usual size after it is back to the usual size
        var big = Effects.Spawn(kind, new Vector3(-20, 1, 0), Quaternion.Identity, scale: 3f);
        Assert.Same(fx, big);
        host.Tick();
        Assert.True(big.ActiveSelf);
        Assert.Equal(size * 3f, big.GetComponentInChildren<ParticleSystem>()!.StartSize, 3);
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0 && Vector3.Distance(s.Live[0].Position, new Vector3(-20, 1, 0)) < 2f));
        Assert.True(host.TickUntil(() => !fx.ActiveSelf, 400));
        var usual = Effects.Spawn(kind, Vector3.Zero);
        Assert.Equal(size, usual.GetComponentInChildren<ParticleSystem>()!.StartSize, 3);
        var second = Effects.Spawn(kind, Vector3.Zero);
        Assert.NotSame(usual, second); // one still showing is not handed out again
    }

    [Fact]
    public void ASmokeTrailFollowsItsCarrierUntilFinishedThenFadesAndGoes()
    {
        using var host = new HeadlessHost(0.05f);
        var missile = new SceneObject("Missile");
        var trail = Effects.Spawn(EffectKind.SmokeTrail, missile.Transform.Position, Quaternion.Identity, 1f, missile.Transform);
        var ps = trail.GetComponentInChildren<ParticleSystem>()!;
        for (int i = 0; i < 100; i++) { missile.Transform.Position += new Vector3(1, 0, 0); host.Tick(); }
        Assert.False(trail.IsDestroyed);
        Assert.True(ps.ParticleCount > 20);
        Assert.Contains(ps.Live, p => p.Position.X < 90); // puffs stay behind where they were made
        trail.GetComponent<EffectLifetime>()!.Finish();
        SceneObject.Destroy(missile); // the carrier goes: the trail was taken off it
        host.Tick();
        Assert.False(trail.IsDestroyed);
        Assert.True(host.TickUntil(() => !trail.ActiveSelf, 200));
        Assert.False(trail.IsDestroyed); // kept for the next trail
    }
}
