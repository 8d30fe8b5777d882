using System.Numerics;

namespace KavoTPS;

/// <summary>A curve of keys (time, value) read with straight lines between them; flat before the first and after the last.</summary>
// TODO: use the engine's animation curves once they land on main.
public sealed class KavoCurve
{
    readonly List<Vector2> keys = new();

    public KavoCurve(params (float time, float value)[] points)
    {
        foreach (var (t, v) in points) AddKey(t, v);
    }

    public int Length => keys.Count;

    public void AddKey(float time, float value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value)) return;
        int i = 0;
        while (i < keys.Count && keys[i].X < time) i++;
        keys.Insert(i, new Vector2(time, value));
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].X) return keys[0].Y;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].X) continue;
            var a = keys[i - 1]; var b = keys[i];
            float span = b.X - a.X;
            return span <= 0 ? b.Y : a.Y + (b.Y - a.Y) * (time - a.X) / span;
        }
        return keys[^1].Y;
    }
}
