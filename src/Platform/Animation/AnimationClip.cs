using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

/// <summary>What a clip track drives on its object: local position, local rotation (Euler degrees) or local scale.</summary>
public enum ClipChannel { Position, Rotation, Scale }

/// <summary>One animated value of a clip: a child found by its path under the player's object ("" is the object
/// itself), a channel, and a curve per axis.</summary>
[Serializable]
public sealed class ClipTrack
{
    public string Path = "";
    public ClipChannel Channel;
    public AnimationCurve X = new(), Y = new(), Z = new();
    /// <summary>The player's own object (its position and turning are root motion).</summary>
    public bool IsRoot => Path.Length == 0;
    public Vector3 Evaluate(float t) => new(X.Evaluate(t), Y.Evaluate(t), Z.Evaluate(t));
    public float Duration => MathF.Max(X.Duration, MathF.Max(Y.Duration, Z.Duration));
}

/// <summary>
/// A clip built in code: tracks moving, turning or scaling named children over time. Keys are joined smoothly;
/// a clip holds its last pose when it does not loop.
/// </summary>
[Serializable]
public sealed class AnimationClip
{
    public string Name;
    public bool Loop;
    public readonly List<ClipTrack> Tracks = new();
    /// <summary>Smooth (eased) keys when true, straight lines between keys when false.</summary>
    public bool Smooth = true;

    public AnimationClip(string name, bool loop = false) { Name = name ?? ""; Loop = loop; }

    /// <summary>Time of the last key of any track.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 0; i < Tracks.Count; i++) l = MathF.Max(l, Tracks[i].Duration);
            return l;
        }
    }

    public AnimationClip Position(string path, float time, Vector3 localPosition) => Key(path, ClipChannel.Position, time, localPosition);
    /// <summary>A rotation key in Euler degrees (so a turn of more than half a circle can be keyed).</summary>
    public AnimationClip Rotation(string path, float time, Vector3 euler) => Key(path, ClipChannel.Rotation, time, euler);
    public AnimationClip Scale(string path, float time, Vector3 localScale) => Key(path, ClipChannel.Scale, time, localScale);

    public AnimationClip Key(string path, ClipChannel channel, float time, Vector3 value)
    {
        path ??= "";
        ClipTrack? tr = null;
        for (int i = 0; i < Tracks.Count; i++) if (Tracks[i].Path == path && Tracks[i].Channel == channel) { tr = Tracks[i]; break; }
        if (tr == null) { tr = new ClipTrack { Path = path, Channel = channel }; Tracks.Add(tr); }
        tr.X.AddKey(time, value.X); tr.Y.AddKey(time, value.Y); tr.Z.AddKey(time, value.Z);
        if (!Smooth) { Straighten(tr.X); Straighten(tr.Y); Straighten(tr.Z); }
        return this;
    }

    static void Straighten(AnimationCurve c)
    {
        var k = c.Keys;
        for (int i = 0; i < k.Length; i++)
        {
            k[i].InTangent = i > 0 ? (k[i].Value - k[i - 1].Value) / MathF.Max(1e-9f, k[i].Time - k[i - 1].Time) : 0;
            k[i].OutTangent = i < k.Length - 1 ? (k[i + 1].Value - k[i].Value) / MathF.Max(1e-9f, k[i + 1].Time - k[i].Time) : 0;
        }
        c.Keys = k;
    }

    /// <summary>A two-key clip moving one child from one local position to another.</summary>
    public static AnimationClip Move(string name, string path, Vector3 from, Vector3 to, float seconds) =>
        new AnimationClip(name).Position(path, 0, from).Position(path, MathF.Max(seconds, 0), to);

    /// <summary>A two-key clip turning one child from one local Euler rotation to another.</summary>
    public static AnimationClip Turn(string name, string path, Vector3 fromEuler, Vector3 toEuler, float seconds) =>
        new AnimationClip(name).Rotation(path, 0, fromEuler).Rotation(path, MathF.Max(seconds, 0), toEuler);

    /// <summary>Where the clip is at a time in the state: wrapped when looping, held at the ends otherwise.</summary>
    public float LocalTime(float t)
    {
        float len = Length;
        if (len <= 0) return 0;
        return Loop ? MathX.Repeat(t, len) : MathX.Clamp(t, 0, len);
    }
}
