/*
 * Mirrors the engine's audio sources into raylib sounds once per Update, which the host calls
 * while drawing a frame. Update takes a source's queued one-shots, plays them on spare voices of
 * their clip, then hands the source to SyncVoice, which keeps one longer-lived voice in step with
 * its clip and play state. Both get their sounds from SoundsFor, which converts a clip on first
 * use and caches the result. Voices are raylib aliases that share the sample data of the clip's
 * master sound, so they must be unloaded before it, and all of them before the device closes.
 */
using System.Runtime.InteropServices;
using Platform.Audio;
using Platform.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OpenCity.Desktop;

/// <summary>
/// Plays what the engine's audio sources say: each source's current clip (restarted on every Play, looped, paused,
/// stopped, at its volume) and its one-shots. Without an audio device it only drains the one-shot queues.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    readonly bool ready;
    /// <summary>
    /// Shots is a ring of four aliases, so up to four one-shots of a clip overlap and a fifth
    /// restarts the oldest. Valid stays false for a clip that could not be turned into a sound.
    /// </summary>
    sealed class ClipSounds { public Sound Master; public readonly Sound[] Shots = new Sound[4]; public int NextShot; public bool Valid; }
    readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// What was last applied to raylib for one source, compared with the source on each Update to
    /// find changes. Voice has meaning only while HasVoice is true.
    /// </summary>
    sealed class SourceState { public AudioClip? Clip; public Sound Voice; public bool HasVoice; public int PlayVersion = -1; public bool Playing, Paused; public int Seen; }
    readonly Dictionary<AudioSource, SourceState> sources = new(ReferenceEqualityComparer.Instance);
    readonly List<(AudioClip clip, float volume)> shots = new(16);
    readonly List<AudioSource> gone = new(8);
    int stamp;

    public bool DeviceReady => ready;

    public AudioPlayer(bool enable)
    {
        if (!enable) return;
        InitAudioDevice();
        ready = IsAudioDeviceReady();
        if (!ready) Log.Info("No audio device: the game runs silent.");
    }

    public void Update(GameEngine engine)
    {
        var list = AudioSystem.Of(engine).Sources;
        // Sources met in this pass get the new stamp in Seen; an entry still holding an older one
        // belongs to a source no longer in the list.
        stamp++;
        // A paused listener only mutes: voices keep advancing at volume 0 and are heard again
        // further on.
        float master = AudioListener.Pause ? 0f : Math.Clamp(AudioListener.Volume, 0f, 1f);
        for (int i = 0; i < list.Count; i++)
        {
            var src = list[i];
            shots.Clear();
            src.TakeOneShots(shots);
            if (!ready) continue;
            if (!sources.TryGetValue(src, out var st)) { st = new SourceState(); sources[src] = st; }
            st.Seen = stamp;
            // distance falloff and panning come from the engine (the source against the listener on the active camera)
            float vol = src.EffectiveVolume * master;
            float pan = RaylibPan(src.Pan);
            for (int k = 0; k < shots.Count; k++)
            {
                var cs = SoundsFor(shots[k].clip);
                if (cs == null) continue;
                var s = cs.Shots[cs.NextShot]; cs.NextShot = (cs.NextShot + 1) % cs.Shots.Length;
                SetSoundVolume(s, Math.Clamp(vol * shots[k].volume, 0f, 1f));
                SetSoundPitch(s, MathF.Max(0.05f, src.Pitch));
                SetSoundPan(s, pan);
                PlaySound(s);
            }
            SyncVoice(src, st, vol, pan);
        }
        if (!ready) return;
        // sources that went away stop sounding
        gone.Clear();
        // Keys are gathered first and removed in a second loop, so the dictionary is not changed
        // while it is enumerated.
        foreach (var kv in sources) if (kv.Value.Seen != stamp) gone.Add(kv.Key);
        for (int i = 0; i < gone.Count; i++)
        {
            var st = sources[gone[i]];
            if (st.HasVoice) { StopSound(st.Voice); UnloadSoundAlias(st.Voice); }
            sources.Remove(gone[i]);
        }
    }

    /// <summary>Our balance (-1 left, 1 right) as the mixer's pan (0.5 is the centre).</summary>
    static float RaylibPan(float pan) => Math.Clamp(0.5f + 0.5f * (float.IsFinite(pan) ? pan : 0f), 0f, 1f);

    /// <summary>
    /// Handles a clip change first, then volume, pitch and pan, then stop, start, pause and loop,
    /// because the later steps need the voice of the current clip.
    /// </summary>
    void SyncVoice(AudioSource src, SourceState st, float vol, float pan)
    {
        bool wantPlaying = src.IsPlaying || src.IsPaused;
        if (!ReferenceEquals(st.Clip, src.Clip))
        {
            if (st.HasVoice) { StopSound(st.Voice); UnloadSoundAlias(st.Voice); st.HasVoice = false; }
            // Resetting PlayVersion to -1 makes the version test below differ, so the new clip
            // starts if the source is already playing.
            st.Clip = src.Clip; st.PlayVersion = -1; st.Playing = false;
            if (src.Clip != null)
            {
                var cs = SoundsFor(src.Clip);
                if (cs != null) { st.Voice = LoadSoundAlias(cs.Master); st.HasVoice = true; }
            }
        }
        // No voice means the clip is null or SoundsFor could not use it.
        if (!st.HasVoice) return;
        SetSoundVolume(st.Voice, vol);
        // the pitch follows the source every frame, so an engine loop can rise and fall with its revs
        SetSoundPitch(st.Voice, MathF.Max(0.05f, src.Pitch));
        SetSoundPan(st.Voice, pan);
        if (!wantPlaying)
        {
            if (st.Playing) { StopSound(st.Voice); st.Playing = false; st.Paused = false; }
            return;
        }
        // A changed version means Play was called again, so the voice restarts from its beginning
        // even if it is still sounding.
        if (src.PlayVersion != st.PlayVersion)
        {
            st.PlayVersion = src.PlayVersion;
            PlaySound(st.Voice);
            st.Playing = true; st.Paused = false;
        }
        // This comes after the start above, so a source played and then paused before this Update
        // is started and at once paused. The last branch loops by restarting a voice that has run
        // out, and skips paused ones.
        if (src.IsPaused && !st.Paused) { PauseSound(st.Voice); st.Paused = true; }
        else if (!src.IsPaused && st.Paused) { ResumeSound(st.Voice); st.Paused = false; }
        else if (!st.Paused && src.Loop && !IsSoundPlaying(st.Voice)) PlaySound(st.Voice);
    }

    ClipSounds? SoundsFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs)) return cs.Valid ? cs : null;
        cs = new ClipSounds();
        // Stored before the conversion, so an empty or failed clip is remembered as invalid and
        // not converted again on later calls.
        clips[clip] = cs;
        int frames = clip.SampleCount;
        if (frames == 0) return null;
        // Samples over all channels, two bytes each: 1000 stereo frames give n = 2000 and a
        // 4000-byte buffer.
        int n = frames * clip.Channels;
        var data = (short*)NativeMemory.Alloc((nuint)(n * 2));
        try
        {
            // Clamping first keeps loud samples from wrapping round in 16 bits; 0.5 becomes 16383
            // and 1.7 becomes 32767.
            for (int i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.Frequency, SampleSize = 16, Channels = (uint)clip.Channels, Data = data };
            // raylib copies the samples into its own buffer, so the native block can be freed
            // straight after.
            cs.Master = LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(data); }
        if (!IsSoundValid(cs.Master)) return null;
        for (int i = 0; i < cs.Shots.Length; i++) cs.Shots[i] = LoadSoundAlias(cs.Master);
        cs.Valid = true;
        return cs;
    }

    public void Dispose()
    {
        if (!ready) return;
        // Source voices go before the masters below, whose sample data they share.
        foreach (var st in sources.Values) if (st.HasVoice) { StopSound(st.Voice); UnloadSoundAlias(st.Voice); }
        sources.Clear();
        foreach (var cs in clips.Values)
        {
            if (!cs.Valid) continue;
            foreach (var s in cs.Shots) { StopSound(s); UnloadSoundAlias(s); }
            UnloadSound(cs.Master);
        }
        clips.Clear();
        CloseAudioDevice();
    }
}
