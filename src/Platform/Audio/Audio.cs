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
    /// <summary>Beyond this distance from the listener a fully positional source is silent; the loudness falls
    /// in a straight line from the listener to it.</summary>
    public float MaxDistance = 100f;

    /// <summary>This frame's loudness factor from distance (1 for a 2D source), set by the audio system.</summary>
    public float SpatialGain { get; internal set; } = 1f;
    /// <summary>This frame's left-right balance: -1 fully left, 0 centre, 1 fully right of the listener.</summary>
    public float Pan { get; internal set; }
    /// <summary>The volume the host plays at: volume, mute and distance together (one-shots are scaled by it too).</summary>
    public float EffectiveVolume => Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * SpatialGain;

    [NotCopied] internal bool playing, paused;
    [NotCopied] internal float time;
    /// <summary>Grows on every Play (so the host restarts the stream).</summary>
    [NotCopied] internal int playVersion;
    [NotCopied] internal readonly List<(AudioClip clip, float volume)> pendingOneShots = new(MaxPendingOneShots);
    [NotCopied] internal readonly List<(AudioClip clip, float volume)> oneShotHistory = new(65);
    // sounds waiting for the audio device to take them; with no device (headless, a benchmark) the oldest go
    const int MaxPendingOneShots = 32;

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
        if (pendingOneShots.Count >= MaxPendingOneShots) pendingOneShots.RemoveAt(0);
        pendingOneShots.Add((clip, volumeScale));
        oneShotHistory.Add((clip, volumeScale));
        if (oneShotHistory.Count > 64) oneShotHistory.RemoveAt(0);
    }

    /// <summary>Distance falloff and panning against a listener at <paramref name="listener"/> with the given right
    /// direction (no listener: heard as a 2D source).</summary>
    internal void Spatialize(bool hasListener, System.Numerics.Vector3 listener, System.Numerics.Vector3 right)
    {
        float blend = float.IsFinite(SpatialBlend) ? Math.Clamp(SpatialBlend, 0f, 1f) : 0f;
        if (!hasListener || blend <= 0) { SpatialGain = 1f; Pan = 0f; return; }
        var to = Transform.Position - listener;
        float d = to.Length();
        float max = MaxDistance > 0 && float.IsFinite(MaxDistance) ? MaxDistance : 0f;
        float fall = max <= 0 ? (d <= 0 ? 1f : 0f) : Math.Clamp(1f - d / max, 0f, 1f);
        SpatialGain = 1f + (fall - 1f) * blend;
        Pan = d > 1e-4f ? Math.Clamp(System.Numerics.Vector3.Dot(to / d, right), -1f, 1f) * blend : 0f;
    }

    internal void Advance(float dt)
    {
        if (!playing || paused || Clip == null) return;
        if (!float.IsFinite(Pitch) || Pitch < 0) Pitch = 1f;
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

/// <summary>The ears of the scene: positional sources are heard from the listener on the active camera (or the
/// last one enabled, or the active camera itself when there is no listener).</summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume 0..1.</summary>
    public static float Volume { get => GameEngine.State.Volume; set => GameEngine.State.Volume = value; }
    public static bool Pause { get => GameEngine.State.AudioPaused; set => GameEngine.State.AudioPaused = value; }

    public override void OnEnable() => AudioSystem.Of(GameEngine.Current).Listeners.Add(this);
    public override void OnDisable() => AudioSystem.Of(GameEngine.Current).Listeners.Remove(this);
}

/// <summary>Keeps the enabled audio sources and advances their play positions.</summary>
public sealed class AudioSystem : IEngineModule
{
    public readonly List<AudioSource> Sources = new(32);
    public readonly List<AudioListener> Listeners = new(2);
    public static AudioSystem Of(GameEngine e) => e.GetOrAddModule(static () => new AudioSystem());

    /// <summary>Where sounds are heard from this frame: the listener on the active camera, else the last listener
    /// enabled, else the active camera.</summary>
    public Transform? Ears
    {
        get
        {
            var cam = Platform.Rendering.Camera.Main;
            for (int i = Listeners.Count - 1; i >= 0; i--)
                if (cam != null && Listeners[i].SceneObject == cam.SceneObject) return Listeners[i].Transform;
            if (Listeners.Count > 0) return Listeners[^1].Transform;
            return cam?.Transform;
        }
    }

    void IEngineModule.AfterUpdate(float dt)
    {
        float real = Time.UnscaledDeltaTime;
        var ears = Ears;
        var at = ears?.Position ?? default;
        var right = ears?.Right ?? System.Numerics.Vector3.UnitX;
        for (int i = 0; i < Sources.Count; i++)
        {
            Sources[i].Spatialize(ears != null, at, right);
            Sources[i].Advance(real);
        }
    }
}
