using Platform.Engine;

namespace Platform.Animation;

/// <summary>One key of a curve: its time, value and the slopes going in and coming out.</summary>
public struct Keyframe
{
    public float Time, Value, InTangent, OutTangent;
    public Keyframe(float time, float value) { Time = time; Value = value; InTangent = 0; OutTangent = 0; }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }
}

/// <summary>
/// A value over time made of keys joined by cubic Hermite pieces. Before the first key the curve holds the first
/// value, after the last key the last value. A curve without keys gives 0.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys == null ? Array.Empty<Keyframe>() : (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public int Length => keys.Length;
    public Keyframe this[int i] => keys[i];
    public Keyframe[] Keys { get => (Keyframe[])keys.Clone(); set { keys = value == null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone(); Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time)); } }
    /// <summary>Time of the last key (0 without keys).</summary>
    public float Duration => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>Adds a key (kept in time order); returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));
    public int AddKey(Keyframe k)
    {
        if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value)) { Log.Warning($"A curve key at {k.Time} with value {k.Value} was refused."); return -1; }
        int i = 0;
        while (i < keys.Length && keys[i].Time < k.Time) i++;
        var n = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, n, 0, i);
        n[i] = k;
        Array.Copy(keys, i, n, i + 1, keys.Length - i);
        keys = n;
        return i;
    }

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (float.IsNaN(t) || t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1]; var b = k[i];
        float dt = b.Time - a.Time;
        if (dt <= 1e-9f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value; // stepped
        float s = (t - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), held outside.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = MathF.Abs(t1 - t0) > 1e-9f ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>From (t0, v0) to (t1, v1) starting and ending flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    /// <summary>Sets every key's tangents to the slope between its neighbours (the end keys flat toward outside).</summary>
    public void SmoothTangents()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            float slope;
            if (keys.Length < 2) slope = 0;
            else if (i == 0) slope = (keys[1].Value - keys[0].Value) / MathF.Max(1e-9f, keys[1].Time - keys[0].Time);
            else if (i == keys.Length - 1) slope = (keys[i].Value - keys[i - 1].Value) / MathF.Max(1e-9f, keys[i].Time - keys[i - 1].Time);
            else slope = (keys[i + 1].Value - keys[i - 1].Value) / MathF.Max(1e-9f, keys[i + 1].Time - keys[i - 1].Time);
            keys[i].InTangent = keys[i].OutTangent = slope;
        }
    }
}
