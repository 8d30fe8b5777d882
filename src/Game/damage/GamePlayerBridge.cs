using KavoTPS;
using OpenCity.Kits.NpcAi;
using Platform.Engine;

/// <summary>The game's answer to the enemies: their punches hurt the player's health; a dead player or one in a
/// vehicle is no target.</summary>
public class GamePlayerBridge : NpcPlayerBridge
{
    [NotCopied] KavoHealth? health;

    KavoHealth? Health => health.Exists() ? health : health = GetComponent<KavoHealth>();

    protected override void StartBridge() { }

    public override void DamageCharacterController(int DamageAmount, Transform? Target)
    {
        var h = Health;
        if (h == null) return;
        h.TakeDamage(DamageAmount, Transform.Position, Target);
    }

    public override bool IsAttacking() => false;
    public override bool IsBlocking() => false;
    public override bool IsDodging() => false;
    public override void TriggerStun(float StunLength) { }

    public override bool IsTargetable()
    {
        var h = Health;
        return SceneObject.ActiveInHierarchy && (h == null || !h.IsDead);
    }
}
