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
    public void Dress()
    {
        foreach (var o in ThisMaskAll) FrontendCommon.SetActive(o, false);
        foreach (var o in GlasesAll) FrontendCommon.SetActive(o, false);
        foreach (var o in CapsAll) FrontendCommon.SetActive(o, false);
        int mask = Prefs.GetInt(PlayerPrefIntlizer.MaskSelectedNum);
        int cap = Prefs.GetInt(PlayerPrefIntlizer.CapSelectedNum);
        int glasses = Prefs.GetInt(PlayerPrefIntlizer.GlasesSelectedNum);
        FrontendCommon.SetActive(FrontendCommon.At(ThisMaskAll, mask, "Gameplay mask"), true);
        FrontendCommon.SetActive(FrontendCommon.At(CapsAll, cap, "Gameplay cap"), true);
        FrontendCommon.SetActive(FrontendCommon.At(GlasesAll, glasses, "Gameplay glasses"), true);
        if (glasses > 0 && ThisMaskAll.Count > 0 && ThisMaskAll[0].Exists())
            FrontendCommon.SetActive(ThisMaskAll[0].Transform.Parent?.SceneObject, false);
        if (cap > 0) FrontendCommon.SetActive(FaceHairs, false);
    }
}
