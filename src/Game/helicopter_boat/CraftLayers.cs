using Platform.Engine;
using Platform.Physics;

namespace OpenCity.HelicopterBoat;

/// <summary>
/// The physics layers of the flying and floating craft: the player's craft, its shots, the enemies, their shots
/// and the solid sea surface. Shots never strike the craft that fired them, and the character walks and swims
/// through the sea surface.
/// </summary>
public static class CraftLayers
{
    public const int PlayerCraft = 17, PlayerShot = 18, EnemyCraft = 19, EnemyShot = 20, SeaSurface = 21;
    public const int SeaSurfaceMask = 1 << SeaSurface;

    /// <summary>Names the layers and sets which pairs pass through each other (idempotent).</summary>
    public static void Register()
    {
        Layers.SetName(PlayerCraft, "PlayerCraft");
        Layers.SetName(PlayerShot, "PlayerShot");
        Layers.SetName(EnemyCraft, "EnemyCraft");
        Layers.SetName(EnemyShot, "EnemyShot");
        Layers.SetName(SeaSurface, "SeaSurface");
        Physics.IgnoreLayerCollision(PlayerShot, PlayerCraft);
        Physics.IgnoreLayerCollision(PlayerShot, PlayerShot);
        Physics.IgnoreLayerCollision(EnemyShot, EnemyCraft);
        Physics.IgnoreLayerCollision(EnemyShot, EnemyShot);
        Physics.IgnoreLayerCollision(EnemyShot, PlayerShot);
        Physics.IgnoreLayerCollision(SeaSurface, OpenCity.GameLayers.Character);
    }
}
