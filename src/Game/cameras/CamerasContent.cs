using OpenCity.Scenes;

namespace OpenCity.Cameras;

/// <summary>The gameplay scene's cameras and aiming (orbit cameras, aim assist). Nothing of it is built yet: the subsystem adds its objects here.</summary>
public static class CamerasContent
{
    public static void Build(GameplayContext ctx)
    {
        AimContent.Build(ctx);
    }
}
