using Platform.Engine;
using Platform.Rendering;

/// <summary>Per gameplay character: its body material, its skins and the pictures of the skin buttons.</summary>
public class ChrecterAssestsMangeGamePlay : Component
{
    /// <summary>Pictures shown on the skin buttons of the in-game menu, by skin index.</summary>
    public List<Texture> SkinButtons = new();
    /// <summary>The body material whose main texture a skin replaces.</summary>
    public Material? BodyMateril;
    /// <summary>The skins, by index.</summary>
    public List<Texture> SkinsTextures = new();
}
