namespace Platform.Audio;

/// <summary>Sound made in code: clicks, tones, engine hums and short music loops.</summary>
public static class Synth
{
    public const int Rate = 44100;

    /// <summary>A short percussive click.</summary>
    public static AudioClip Click(string name = "Click", float freq = 1800f, float seconds = 0.06f)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 60f);
            s[i] = 0.5f * env * MathF.Sin(2 * MathF.PI * freq * t) + 0.2f * env * MathF.Sin(2 * MathF.PI * freq * 2.01f * t);
        }
        return new AudioClip(name, s);
    }

    /// <summary>A plain tone with a soft attack and release.</summary>
    public static AudioClip Tone(string name, float freq, float seconds, float volume = 0.4f)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1, t * 50) * MathF.Min(1, (seconds - t) * 20);
            s[i] = volume * env * MathF.Sin(2 * MathF.PI * freq * t);
        }
        return new AudioClip(name, s);
    }

    /// <summary>
    /// A looping music phrase: a bass line, a chord pad and an arpeggio over a chord progression (semitones from the
    /// root), at a tempo; the same arguments always make the same loop.
    /// </summary>
    public static AudioClip Music(string name, float rootHz, int[] progression, float bpm, int seed, float brightness = 0.5f, int bars = 4)
    {
        float beat = 60f / bpm;
        int beatsPerBar = 4;
        float seconds = beat * beatsPerBar * bars;
        int n = (int)(Rate * seconds);
        var s = new float[n];
        var rng = new Random(seed);
        int[] arp = { 0, 4, 7, 12, 7, 4, 0, 7 };
        int[] minorArp = { 0, 3, 7, 12, 7, 3, 0, 7 };
        var pattern = new int[16];
        for (int i = 0; i < 16; i++) pattern[i] = rng.Next(8);
        bool minor = seed % 2 == 1;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int bar = (int)(t / (beat * beatsPerBar)) % bars;
            float chordRoot = rootHz * MathF.Pow(2, progression[bar % progression.Length] / 12f);
            // bass on every beat
            float bt = t % beat;
            float bass = 0.22f * MathF.Exp(-bt * 4f) * MathF.Sin(2 * MathF.PI * chordRoot / 2 * t);
            // pad
            float third = minor ? 3 : 4;
            float pad = 0.05f * (MathF.Sin(2 * MathF.PI * chordRoot * t) + MathF.Sin(2 * MathF.PI * chordRoot * MathF.Pow(2, third / 12f) * t) + MathF.Sin(2 * MathF.PI * chordRoot * 1.4983f * t));
            // arpeggio in eighths
            float eighth = beat / 2;
            int step = (int)(t / eighth);
            float et = t % eighth;
            int semis = (minor ? minorArp : arp)[pattern[step % 16]];
            float f = chordRoot * 2 * MathF.Pow(2, semis / 12f);
            float lead = 0.09f * MathF.Exp(-et * (8f - 5f * brightness)) * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * brightness * MathF.Sin(4 * MathF.PI * f * t));
            // hat on off-beats
            float hat = (step % 2 == 1) ? 0.03f * MathF.Exp(-et * 90f) * (float)(rng.NextDouble() * 2 - 1) : 0;
            s[i] = Math.Clamp(bass + pad + lead + hat, -1f, 1f);
        }
        // fade the loop seam
        int fade = Math.Min(n / 50, 400);
        for (int i = 0; i < fade; i++) { float k = i / (float)fade; s[i] *= k; s[n - 1 - i] *= k; }
        return new AudioClip(name, s);
    }

    /// <summary>A steady engine hum (loopable) with a base frequency.</summary>
    public static AudioClip Engine(string name, float baseHz, float seconds = 1f)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        var rng = new Random(7);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            s[i] = 0.25f * MathF.Sin(2 * MathF.PI * baseHz * t) + 0.12f * MathF.Sin(2 * MathF.PI * baseHz * 2 * t) + 0.04f * (float)(rng.NextDouble() * 2 - 1);
        }
        return new AudioClip(name, s);
    }

    /// <summary>A noise burst that decays (shots, explosions, splashes).</summary>
    public static AudioClip Burst(string name, float seconds, float decay, float lowpass = 0.3f, int seed = 1)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        var rng = new Random(seed);
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            y += lowpass * ((float)(rng.NextDouble() * 2 - 1) - y);
            s[i] = 0.8f * MathF.Exp(-t * decay) * y;
        }
        return new AudioClip(name, s);
    }
}
