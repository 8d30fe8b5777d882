using OpenCity.Scenes;

namespace OpenCity.Damage;

/// <summary>The gameplay scene's damage and feedback (damageable bodies, destructibles, hit feedback). Nothing of it is built yet: the subsystem adds its objects here.</summary>
public static class DamageContent
{
    public static void Build(GameplayContext ctx) { }
}
