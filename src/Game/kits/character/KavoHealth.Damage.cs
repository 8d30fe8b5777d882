using System.Numerics;
using Platform.Engine;

namespace KavoTPS;

/// <summary>The player's health taking hits: at 0 the character falls and the level fails a few seconds later.</summary>
public partial class KavoHealth : IDamageReceiver
{
    /// <summary>Raised once when the health runs out.</summary>
    public event Action? Died;
    [NotCopied] bool dead;

    public bool IsDead => dead || health <= 0;

    public void TakeDamage(float amount, Vector3 point, Transform? from)
    {
        if (dead || !float.IsFinite(amount) || amount <= 0) return;
        health = MathF.Max(0, health - amount);
        if (health > 0) return;
        dead = true;
        var controller = GetComponent<KavoCharacterController>();
        if (controller != null) controller.Enabled = false;
        // the character drops where it stood
        Transform.Rotation = Transform.Rotation * MathX.Euler(-80, 0, 0);
        Transform.Position += new Vector3(0, 0.25f, 0);
        Log.Info("The player died");
        Died?.Invoke();
        DeathDelayFun();
    }

    /// <summary>Back to full health on its feet (a restarted level).</summary>
    public void Revive()
    {
        health = maxHealth;
        if (!dead) return;
        dead = false;
        var controller = GetComponent<KavoCharacterController>();
        if (controller != null) controller.Enabled = true;
        var e = Transform.EulerAngles;
        Transform.Rotation = MathX.Euler(0, e.Y, 0);
    }
}
