using Platform.Engine;

namespace OpenCity;

/// <summary>The game's layer numbers and names (the character's layer and the tank kit's layers). The game names
/// them with <see cref="Layers"/> when it registers itself.</summary>
public static class GameLayers
{
    public const int Character = 8;
    public const int Wheels = 9;
    public const int Reinforce = 10;
    public const int Body = 11;
    public const int Bullet = 12;
    public const int ArmorCollider = 13;
    public const int ExtraCollider = 14;
    public const int BodyParts = 15;
    /// <summary>The enemies' whole-body sensors (the teleport looks for them).</summary>
    public const int Enemies = 16;
    /// <summary>What only the map cameras draw: the city's flat plan, icons, the route.</summary>
    public const int Minimap = 24;

    static readonly (int Layer, string Name)[] table =
    {
        (Character, "Character"), (Wheels, "Wheels"), (Reinforce, "Reinforce"), (Body, "Body"), (Bullet, "Bullet"),
        (ArmorCollider, "Armor Collider"), (ExtraCollider, "Extra Collider"), (BodyParts, "Body Parts"), (Enemies, "Enemies"), (Minimap, "Minimap"),
    };

    /// <summary>Names the game's layers (idempotent; a name set elsewhere first is kept).</summary>
    public static void Register()
    {
        foreach (var (layer, name) in table)
            if (string.IsNullOrEmpty(Layers.LayerToName(layer))) Layers.SetName(layer, name);
    }
}
