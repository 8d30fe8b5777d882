using Platform.Engine;

namespace OpenCity.Frontend;

/// <summary>The front end's values in the state report (its scenes are built by the menu's own scene builders).</summary>
public static class FrontendContent
{
    public static void RegisterProbes()
    {
        StateReport.Set("worn", () => Game_Manager._Instance.Exists() && Game_Manager._Instance.Chrecter_Selected.Exists()
            ? Worn(Game_Manager._Instance.Chrecter_Selected) : null);
    }

    /// <summary>The accessories a character wears and that show (mask, cap, glasses items with a number above 0), e.g. "Cap2 Glasses1".</summary>
    static string Worn(SceneObject character)
    {
        var dress = character.GetComponent<ChrecterAssestsMangeGamePlay>();
        if (dress == null) return "";
        var parts = new List<string>();
        foreach (var list in new[] { dress.ThisMaskAll, dress.CapsAll, dress.GlasesAll })
            foreach (var o in list)
                if (o.Exists() && o.ActiveInHierarchy && !o.Name.EndsWith('0')) parts.Add(o.Name);
        return string.Join(' ', parts);
    }
}
