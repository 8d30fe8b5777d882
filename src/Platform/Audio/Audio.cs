using Platform.Engine;

namespace Platform.Audio;

/// <summary>Sound data made in code: mono or stereo float samples.</summary>
public sealed class AudioClip
{
    public readonly string Name;
    public readonly float[] Samples;
    public readonly int Frequency;
    public readonly int Channels;
    public AudioClip(string name, float[] samples, int frequency = 44100, int channels = 1)
    {
        Name = name; Samples = samples; Frequency = frequency; Channels = Math.Max(1, channels);
    }
    public float Length => Samples.Length / (float)Channels / Frequency;
    public int SampleCount => Samples.Length / Channels;
    public override string ToString() => Name;
}

/// <summary>Plays clips: one current clip (with loop, volume, pause) and any number of one-shots over it.
/// The host mixes what this says; without an audio device nothing is heard, and the state still runs.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake;
    public bool Mute;
    /// <summary>0: 2D; 1: fully positional.</summary>
    public float SpatialBlend;
    public float MaxDistance = 100f;

    [NotCopied] internal bool playing, paused;
    [NotCopied] internal float time;
    /// <summary>Grows on every Play (so the host restarts the stream).</summary>
    [NotCopied] internal int playVersion;
    [NotCopied] internal readonly List<(AudioClip clip, float volume)> pendingOneShots = new();
    [NotCopied] internal readonly List<(AudioClip clip, float volume)> oneShotHistory = new();

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    /// <summary>Playback position of the current clip, seconds.</summary>
    public float Time { get => time; set => time = Math.Max(0, value); }
    public int PlayVersion => playVersion;
    /// <summary>Every one-shot requested so far (tests read it).</summary>
    public IReadOnlyList<(AudioClip clip, float volume)> OneShots => oneShotHistory;

    public override void OnEnable()
    {
        AudioSystem.Of(GameEngine.Current).Sources.Add(this);
        if (PlayOnAwake && !playing) Play();
    }

    public override void OnDisable()
    {
        AudioSystem.Of(GameEngine.Current).Sources.Remove(this);
        playing = false; paused = false;
    }

    /// <summary>Starts the current clip from the beginning (also when it is already playing).</summary>
    public void Play()
    {
        if (Clip == null) return;
        playing = true; paused = false; time = 0; playVersion++;
    }

    public void Stop() { playing = false; paused = false; time = 0; }
    public void Pause() { if (playing) paused = true; }
    public void UnPause() { paused = false; }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        pendingOneShots.Add((clip, volumeScale));
        oneShotHistory.Add((clip, volumeScale));
        if (oneShotHistory.Count > 64) oneShotHistory.RemoveAt(0);
    }

    internal void Advance(float dt)
    {
        if (!playing || paused || Clip == null) return;
        time += dt * Pitch;
        if (time >= Clip.Length)
        {
            if (Loop && Clip.Length > 0) time %= Clip.Length;
            else { playing = false; time = 0; }
        }
    }

    /// <summary>One-shots asked for since the host last took them.</summary>
    public void TakeOneShots(List<(AudioClip clip, float volume)> into) { into.AddRange(pendingOneShots); pendingOneShots.Clear(); }
}

public sealed class AudioListener : Component
{
    /// <summary>Master volume 0..1.</summary>
    public static float Volume { get => GameEngine.State.Volume; set => GameEngine.State.Volume = value; }
    public static bool Pause { get => GameEngine.State.AudioPaused; set => GameEngine.State.AudioPaused = value; }
}

/// <summary>Keeps the enabled audio sources and advances their play positions.</summary>
public sealed class AudioSystem : IEngineModule
{
    public readonly List<AudioSource> Sources = new(32);
    public static AudioSystem Of(GameEngine e) => e.GetOrAddModule(static () => new AudioSystem());
    void IEngineModule.AfterUpdate(float dt)
    {
        float real = Time.UnscaledDeltaTime;
        for (int i = 0; i < Sources.Count; i++) Sources[i].Advance(real);
    }
}
