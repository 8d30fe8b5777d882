using OpenCity.Scenes;

namespace OpenCity.Abilities;

/// <summary>The gameplay scene's character abilities (combat skills, dash, hook, swimming, the gravity sphere, stamina). Nothing of it is built yet: the subsystem adds its objects here.</summary>
public static class AbilitiesContent
{
    public static void Build(GameplayContext ctx)
    {
        SkillsContent.Build(ctx);
    }
}
