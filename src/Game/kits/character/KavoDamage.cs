using System.Numerics;
using Platform.Engine;

namespace KavoTPS;

/// <summary>Anything that can be hurt: the player's health, an enemy's brain.</summary>
public interface IDamageReceiver
{
    /// <summary>Takes a hit; <paramref name="from"/> is who dealt it (may be null).</summary>
    void TakeDamage(float amount, Vector3 point, Transform? from);
    bool IsDead { get; }
}

/// <summary>
/// A body-part collider's share of a hit: the damage times <see cref="DamageMultiplier"/> goes to the character
/// above it (the first <see cref="IDamageReceiver"/> among its parents).
/// </summary>
public sealed class BodyPartDamage : Component
{
    public float DamageMultiplier = 1f;
    [NotCopied] IDamageReceiver? owner;
    [NotCopied] bool saidNoOwner;

    /// <summary>The character this part belongs to, or null.</summary>
    public IDamageReceiver? Owner
    {
        get
        {
            if (owner is Component c && !c.Exists()) owner = null;
            if (owner == null)
            {
                for (var t = Transform; t != null && owner == null; t = t.Parent)
                    owner = t.SceneObject.GetComponent<IDamageReceiver>();
            }
            return owner;
        }
    }

    /// <summary>Passes the hit on; returns the damage dealt (0 when there is no character to hurt or it is dead).</summary>
    public float ApplyDamage(float damage, Vector3 point, Transform? from)
    {
        var o = Owner;
        if (o == null)
        {
            if (!saidNoOwner) { saidNoOwner = true; Log.Warning($"Body part '{Name}' has no character to hurt; the hit is ignored."); }
            return 0f;
        }
        if (o.IsDead) return 0f;
        float dealt = damage * DamageMultiplier;
        o.TakeDamage(dealt, point, from);
        return dealt;
    }
}
