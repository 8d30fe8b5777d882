using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>A simple particle emitter simulated on the engine (data only; the host draws the particles).</summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    public float Duration = 1f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public float StartLifetime = 1f;
    public float StartSpeed = 3f;
    public float StartSize = 0.3f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    public float EmissionRate = 20f;
    public int MaxParticles = 200;
    public float GravityModifier;
    /// <summary>Cone half-angle of the emission direction around the object's forward, degrees.</summary>
    public float SpreadAngle = 25f;
    public int BurstCount;
    public bool Additive;
    /// <summary>Emit in every direction (a ball) instead of a cone around forward.</summary>
    public bool EmitInSphere;
    /// <summary>Size at the end of a particle's life (negative: it keeps its start size).</summary>
    public float EndSize = -1f;
    /// <summary>Share (0..1) by which each particle's speed and size vary at random.</summary>
    public float Jitter;
    /// <summary>Slows particles down: per second their velocity shrinks by 1/(1 + drag).</summary>
    public float Drag;
    /// <summary>Particles are born within this radius of the emitter.</summary>
    public float EmitRadius;
    /// <summary>Done: not emitting and no particle left (an effect removes itself then).</summary>
    public bool IsDone => !playing && particles.Count == 0;

    [NotCopied] readonly List<Particle> particles = new();
    bool playing;
    float elapsed, emitDebt;

    public IReadOnlyList<Particle> Live => particles;
    public bool IsPlaying => playing;
    public int ParticleCount => particles.Count;

    public override void OnEnable()
    {
        RenderRegistry.Of(GameEngine.Current).Particles.Add(this);
        if (PlayOnAwake) Play();
    }

    public override void OnDisable()
    {
        RenderRegistry.Of(GameEngine.Current).Particles.Remove(this);
        particles.Clear();
        playing = false;
    }

    public void Play() { playing = true; elapsed = 0; if (BurstCount > 0) Emit(BurstCount); }
    public void Stop(bool clear = false) { playing = false; if (clear) particles.Clear(); }
    public void Clear() => particles.Clear();

    public void Emit(int count)
    {
        var origin = Transform.Position;
        var fwd = Transform.Forward;
        float spread = MathF.Tan(Math.Clamp(SpreadAngle, 0f, 89f) * MathX.Deg2Rad);
        for (int i = 0; i < count && particles.Count < MaxParticles; i++)
        {
            var dir = EmitInSphere ? Rand.OnUnitSphere : (fwd + Rand.InsideUnitSphere * spread).Normalized();
            float j = Jitter > 0 ? 1f + Rand.Range(-Jitter, Jitter) : 1f;
            var at = EmitRadius > 0 ? origin + Rand.InsideUnitSphere * EmitRadius : origin;
            particles.Add(new Particle { Position = at, Velocity = dir * StartSpeed * j, Lifetime = StartLifetime * (Jitter > 0 ? 1f + Rand.Range(-Jitter, Jitter) * 0.5f : 1f), Size = StartSize * j, Color = StartColor });
        }
    }

    internal void Simulate(float dt)
    {
        if (playing)
        {
            elapsed += dt;
            if (!Loop && elapsed > Duration) playing = false;
            else
            {
                emitDebt += EmissionRate * dt;
                int n = (int)emitDebt;
                if (n > 0) { emitDebt -= n; Emit(n); }
            }
        }
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
            if (EndSize >= 0) p.Size += (EndSize - StartSize) * dt / p.Lifetime;
            p.Velocity += g * dt;
            if (Drag > 0) p.Velocity *= 1f / (1f + Drag * dt);
            p.Position += p.Velocity * dt;
            p.Color = Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime);
            particles[i] = p;
        }
    }
}
