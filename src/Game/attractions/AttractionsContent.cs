using OpenCity.Scenes;

namespace OpenCity.Attractions;

/// <summary>The gameplay scene's world attractions (rides, the night club, ambient props). Nothing of it is built yet: the subsystem adds its objects here.</summary>
public static class AttractionsContent
{
    public static void Build(GameplayContext ctx) { }
}
