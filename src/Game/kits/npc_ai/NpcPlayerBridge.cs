using Platform.Engine;

namespace OpenCity.Kits.NpcAi;

/// <summary>The NPC kit's view of the player: the kit asks it whether the player attacks, blocks or dodges, and
/// hands it the damage and stuns its NPCs deal. The game answers by deriving from it.</summary>
public abstract class NpcPlayerBridge : Component
{
    /// <summary>The bridge the kit's NPCs talk to (the last one started).</summary>
    public static NpcPlayerBridge? Current { get; private set; }

    public override void OnStart() { Current = this; StartBridge(); }
    public override void OnRemove() { if (Current == this) Current = null; }

    protected abstract void StartBridge();
    public abstract void DamageCharacterController(int DamageAmount, Transform? Target);
    public abstract bool IsAttacking();
    public abstract bool IsBlocking();
    public abstract bool IsDodging();
    public abstract void TriggerStun(float StunLength);
    /// <summary>Whether the player can still be fought (alive, on foot); an enemy looks for the bridge on its
    /// target and leaves a target whose bridge says no.</summary>
    public virtual bool IsTargetable() => true;
}
