using Platform.Engine;
using Platform.Rendering;

/// <summary>A menu display character's wardrobe: body material and skins, masks, caps, glasses, facial hair.</summary>
public class Chrecter_PropsAll : Component
{
    public Material? ChrecterBodyMateriel;
    public List<Texture> AllTextures = new();
    public List<Texture> TextureButtonAll = new();
    public List<SceneObject> MaskAll = new();
    public List<SceneObject> CapsAll = new();
    public List<SceneObject> GlasesAll = new();
    public SceneObject? FaceHairs;
}
