using OpenCity.Frontend;
using Platform.Engine;
using Platform.Rendering;
using Platform.Storage;

/// <summary>Dresses the gameplay character with the mask, cap and glasses chosen in the menu.</summary>
public class ChrecterAssestsMangeGamePlay : Component
{
    public List<SceneObject> ThisMaskAll = new();
    public List<SceneObject> CapsAll = new();
    public List<SceneObject> GlasesAll = new();
    public List<Texture> SkinButtons = new();
    public Material? BodyMateril;
    public List<Texture> SkinsTextures = new();
    public SceneObject? FaceHairs;

    public override void OnStart() => Dress();

    /// <summary>All accessories off, then the stored choices on (entry 0 when nothing is stored); glasses beat a mask, a cap hides facial hair.</summary>
    public void Dress() => Wear(ThisMaskAll, CapsAll, GlasesAll, FaceHairs);

    /// <summary>Puts the stored mask, cap and glasses on a character's accessory lists (the menu uses it for its display characters too).</summary>
    public static void Wear(List<SceneObject> masks, List<SceneObject> caps, List<SceneObject> glassesList, SceneObject? faceHairs)
    {
        foreach (var o in masks) FrontendCommon.SetActive(o, false);
        foreach (var o in glassesList) FrontendCommon.SetActive(o, false);
        foreach (var o in caps) FrontendCommon.SetActive(o, false);
        int mask = Prefs.GetInt(PlayerPrefIntlizer.MaskSelectedNum);
        int cap = Prefs.GetInt(PlayerPrefIntlizer.CapSelectedNum);
        int glasses = Prefs.GetInt(PlayerPrefIntlizer.GlasesSelectedNum);
        FrontendCommon.SetActive(FrontendCommon.At(masks, mask, "Worn mask"), true);
        FrontendCommon.SetActive(FrontendCommon.At(caps, cap, "Worn cap"), true);
        FrontendCommon.SetActive(FrontendCommon.At(glassesList, glasses, "Worn glasses"), true);
        if (glasses > 0 && masks.Count > 0 && masks[0].Exists())
            FrontendCommon.SetActive(masks[0].Transform.Parent?.SceneObject, false);
        if (cap > 0) FrontendCommon.SetActive(faceHairs, false);
    }
}
