using Platform.Engine;

namespace NpcAI;

/// <summary>
/// The player's side of the enemies: an enemy that strikes the player asks the bridge on the player's object to
/// hurt it, and reads whether the player attacks, blocks or dodges. The game answers it.
/// </summary>
public abstract class NpcPlayerBridge : Component
{
    public abstract void DamageCharacterController(int DamageAmount, Transform Target);
    public abstract bool IsAttacking();
    public abstract bool IsBlocking();
    public abstract bool IsDodging();
    public abstract void TriggerStun(float StunLength);
    /// <summary>Whether the player can still be fought (alive, on foot).</summary>
    public virtual bool IsTargetable() => true;
}
