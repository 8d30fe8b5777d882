using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// A simple particle emitter simulated on the engine (data only; the host draws the particles of a system in one
/// draw from <see cref="Span"/>). The particles sit in one array: a dead one is replaced by the last, and a system at
/// its cap makes room for a new particle by dropping its oldest.
/// </summary>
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
    public bool IsDone => !playing && count == 0;

    [NotCopied] Particle[] particles = Array.Empty<Particle>();
    [NotCopied] int count;
    [NotCopied] LiveView? live;
    bool playing;
    float elapsed, emitDebt;

    /// <summary>The live particles (in no particular order).</summary>
    public IReadOnlyList<Particle> Live => live ??= new LiveView(this);
    /// <summary>The live particles as one block (in no particular order).</summary>
    public ReadOnlySpan<Particle> Span => particles.AsSpan(0, count);
    public bool IsPlaying => playing;
    public int ParticleCount => count;
    /// <summary>Particles this system has had to drop at its cap to make room for new ones.</summary>
    public int Dropped { get; private set; }

    public override void OnEnable()
    {
        RenderRegistry.Of(GameEngine.Current).Particles.Add(this);
        if (PlayOnAwake) Play();
    }

    public override void OnDisable()
    {
        RenderRegistry.Of(GameEngine.Current).Particles.Remove(this);
        count = 0;
        playing = false;
    }

    public void Play() { playing = true; elapsed = 0; if (BurstCount > 0) Emit(BurstCount); }
    public void Stop(bool clear = false) { playing = false; if (clear) count = 0; }
    public void Clear() => count = 0;

    /// <summary>
    /// Makes room for <paramref name="room"/> particles (at most the cap) up front, so an effect that is about to
    /// play for the first time does not grow its buffer then. Nothing is emitted.
    /// </summary>
    public void Reserve(int room)
    {
        room = Math.Min(Math.Max(0, MaxParticles), room);
        if (particles.Length < room) Array.Resize(ref particles, room);
    }

    /// <summary>Room for what the emission keeps alive at once (rate x lifetime, with a margin, plus a burst).</summary>
    public void ReserveForEmission() =>
        Reserve((int)MathF.Ceiling(MathF.Max(0f, EmissionRate) * MathF.Max(0f, StartLifetime) * 1.5f) + Math.Max(0, BurstCount));

    public void Emit(int count)
    {
        int cap = Math.Max(0, MaxParticles);
        if (cap == 0 || count <= 0) return;
        // no more than the cap is worth making: the first ones would be dropped at once
        count = Math.Min(count, cap);
        var origin = Transform.Position;
        var fwd = Transform.Forward;
        if (particles.Length < Math.Min(cap, this.count + count)) Array.Resize(ref particles, Math.Min(cap, Math.Max(16, Math.Max(this.count + count, particles.Length * 2))));
        float spread = MathF.Tan(Math.Clamp(SpreadAngle, 0f, 89f) * MathX.Deg2Rad);
        // full: the oldest make room, all found in one pass over the particles
        int over = Math.Max(0, this.count + count - cap), replaced = 0;
        Span<int> oldest = over <= 256 ? stackalloc int[over] : new int[over];
        if (over > 0) FindOldest(oldest);
        for (int i = 0; i < count; i++)
        {
            var dir = EmitInSphere ? Rand.OnUnitSphere : (fwd + Rand.InsideUnitSphere * spread).Normalized();
            float j = Jitter > 0 ? 1f + Rand.Range(-Jitter, Jitter) : 1f;
            var at = EmitRadius > 0 ? origin + Rand.InsideUnitSphere * EmitRadius : origin;
            var p = new Particle { Position = at, Velocity = dir * StartSpeed * j, Lifetime = StartLifetime * (Jitter > 0 ? 1f + Rand.Range(-Jitter, Jitter) * 0.5f : 1f), Size = StartSize * j, Color = StartColor };
            if (this.count < cap) { particles[this.count++] = p; continue; }
            particles[oldest[replaced++]] = p;
            Dropped++;
        }
    }

    /// <summary>
    /// The places of the oldest live particles, as many as <paramref name="into"/> holds (at most all of them):
    /// a min-heap on age keeps the oldest seen so far, so one pass finds them all.
    /// </summary>
    void FindOldest(Span<int> into)
    {
        int k = Math.Min(into.Length, count), n = 0;
        for (int i = 0; i < count; i++)
        {
            float age = particles[i].Age;
            if (n < k)
            {
                // sift up
                int at = n++;
                while (at > 0 && particles[into[(at - 1) / 2]].Age > age) { into[at] = into[(at - 1) / 2]; at = (at - 1) / 2; }
                into[at] = i;
            }
            else if (k > 0 && age > particles[into[0]].Age)
            {
                // replace the youngest of the kept ones and sift down
                int at = 0;
                while (true)
                {
                    int c = 2 * at + 1;
                    if (c >= k) break;
                    if (c + 1 < k && particles[into[c + 1]].Age < particles[into[c]].Age) c++;
                    if (particles[into[c]].Age >= age) break;
                    into[at] = into[c]; at = c;
                }
                into[at] = i;
            }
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
        // a cap lowered while running drops the oldest at once
        while (count > Math.Max(0, MaxParticles)) { DropOldest(); Dropped++; }
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { p = particles[--count]; continue; }
            if (EndSize >= 0) p.Size += (EndSize - StartSize) * dt / p.Lifetime;
            p.Velocity += g * dt;
            if (Drag > 0) p.Velocity *= 1f / (1f + Drag * dt);
            p.Position += p.Velocity * dt;
            p.Color = Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime);
            i++;
        }
    }

    void DropOldest()
    {
        int oldest = 0;
        for (int k = 1; k < count; k++) if (particles[k].Age > particles[oldest].Age) oldest = k;
        particles[oldest] = particles[--count];
    }

    /// <summary>A read-only list over the live particles, made once per system.</summary>
    sealed class LiveView : IReadOnlyList<Particle>
    {
        readonly ParticleSystem system;
        public LiveView(ParticleSystem s) { system = s; }
        public Particle this[int index] => (uint)index < (uint)system.count ? system.particles[index] : throw new ArgumentOutOfRangeException(nameof(index));
        public int Count => system.count;
        public IEnumerator<Particle> GetEnumerator() { for (int i = 0; i < system.count; i++) yield return system.particles[i]; }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
