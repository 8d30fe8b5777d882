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
    public void AnEffectShowsItsPartsAndRemovesItselfWhenDone(EffectKind kind, string parts)
    {
        using var host = new HeadlessHost(0.05f);
        var fx = Effects.Spawn(kind, new Vector3(5, 1, 5));
        host.Tick();
        var systems = fx.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(parts.Split(','), systems.Select(s => s.Name).ToArray());
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0, s.Name + " shows nothing"));
        Assert.All(systems, s => Assert.True(Vector3.Distance(s.Live[0].Position, new Vector3(5, 1, 5)) < 2f));
        Assert.True(host.TickUntil(() => fx.IsDestroyed, 400), kind + " did not remove itself");
        Assert.Empty(RenderRegistry.Of(host.Engine).Particles);
        // the template stays for the next one, and a bigger one is bigger
        var big = Effects.Spawn(kind, Vector3.Zero, Quaternion.Identity, scale: 3f);
        Assert.Equal(systems[0].StartSize * 3f, big.GetComponentInChildren<ParticleSystem>()!.StartSize, 3);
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
        Assert.True(host.TickUntil(() => trail.IsDestroyed, 200));
    }
}
