using System.Numerics;
using Platform.Engine;

namespace OpenCity.Kits.NpcAi;

/// <summary>The places round one target from which enemies may punch it; at most one enemy holds each.</summary>
public sealed class NpcRing
{
    public Transform? Target;
    public readonly NpcController?[] Places = new NpcController?[NpcController.RingPlaces];
}

// A crowd shares out the places round its target: the enemies holding one come in to punch from their own side, the
// others wait a few steps out (in a band, on their own bearing), guard up, and take a place as soon as one comes free. So a big
// gang surrounds the player in a readable ring instead of piling up where they all first ran to.
public sealed partial class NpcController
{
    /// <summary>How many enemies punch one target at once.</summary>
    public const int RingPlaces = 8;
    /// <summary>How far out the enemies without a place wait, metres.</summary>
    public float WaitRange = 3.2f;
    /// <summary>How deep the band is where they wait, metres.</summary>
    public float WaitDepth = 1.6f;

    [NotCopied] NpcRing? ring;
    [NotCopied] int place = -1;

    /// <summary>The place this enemy holds round its target (0 .. <see cref="RingPlaces"/> - 1), -1 while it waits
    /// or fights nobody.</summary>
    public int Place => ring != null && ring.Target == target ? place : -1;

    // a free place next to the enemy's own side of the target, if any
    bool TakePlace(Transform t)
    {
        if (ring != null && place >= 0 && ring.Target == t && ring.Places[place] == this) return true;
        LeavePlace();
        var r = NpcRegistry.Current.RingFor(t);
        var from = Flat(Transform.Position - t.Position);
        float bearing = MathF.Atan2(from.Z, from.X);
        int best = -1;
        float bestGap = float.MaxValue;
        for (int i = 0; i < RingPlaces; i++)
        {
            var holder = r.Places[i];
            if (holder != null && holder != this && holder.Exists() && !holder.IsDead && holder.ring == r && holder.place == i) continue;
            float gap = MathF.Abs(MathF.IEEERemainder(bearing - PlaceAngle(i), MathF.PI * 2));
            if (gap < bestGap) { bestGap = gap; best = i; }
        }
        if (best < 0) return false;
        r.Places[best] = this;
        ring = r;
        place = best;
        return true;
    }

    void LeavePlace()
    {
        if (ring != null && place >= 0 && ring.Places[place] == this) ring.Places[place] = null;
        ring = null;
        place = -1;
    }

    static float PlaceAngle(int i) => i * MathF.PI * 2 / RingPlaces;

    /// <summary>Where the enemy heads for: its place at punching distance, or a waiting spot on its own bearing.</summary>
    Vector3 RingSpot(Transform t, bool hasPlace)
    {
        if (hasPlace)
        {
            float a = PlaceAngle(place);
            return t.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (AttackRange * 0.8f);
        }
        // anywhere in a band a few steps deep will do: a crowd on one line would jostle for ever
        var from = Flat(Transform.Position - t.Position);
        float l = from.Length();
        var dir = l > 1e-4f ? from / l : -Flat(Transform.Forward).Normalized();
        float near = MathF.Max(WaitRange, AttackRange + 1f);
        return t.Position + dir * Math.Clamp(l, near, near + WaitDepth);
    }
}
