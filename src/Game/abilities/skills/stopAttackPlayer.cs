using KavoTPS;
using OpenCity.Kits.NpcAi;
using Platform.Engine;

/// <summary>On an enemy: once the player's health is gone, the enemy lets go of it (every frame, while dead).</summary>
public class stopAttackPlayer : Component
{
    NpcController? npc;
    Transform? heroPlayer;
    [NotCopied] KavoHealth? health;

    public override void OnStart()
    {
        heroPlayer = SceneObject.FindWithTag("Player")?.Transform;
        npc = GetComponent<NpcController>();
        health = heroPlayer?.SceneObject.GetComponent<KavoHealth>();
    }

    public override void OnUpdate()
    {
        if (health == null || !health.Exists()) return;
        if (health.health > 0) return;
        npc?.StopFollowingTarget();
        NpcController.ClearIgnoredTargets();
    }
}
