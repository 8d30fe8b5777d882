using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Storage;

namespace OpenCity.Scenes;

/// <summary>The game's values in the state report: mode, character and vehicle places, time scale, coins.</summary>
public static class StateProbes
{
    public static void Register()
    {
        StateReport.Set("timeScale", () => F(Time.TimeScale));
        StateReport.Set("coins", () => Prefs.GetInt("Points").ToString(CultureInfo.InvariantCulture));
        StateReport.Set("mode", () => Game_Manager._Instance.Exists() ? Game_Manager._Instance.CurrentVehicleType.ToString() : null);
        StateReport.Set("character", () => Game_Manager._Instance.Exists() && Game_Manager._Instance.Chrecter_Selected.Exists()
            ? Game_Manager._Instance.Chrecter_Selected.Name : null);
        StateReport.Set("characterPosition", () => Game_Manager._Instance.Exists() && Game_Manager._Instance.Chrecter_Selected.Exists()
            ? V(Game_Manager._Instance.Chrecter_Selected.Transform.Position) : null);
        StateReport.Set("vehicle", () => Game_Manager._Instance.Exists() && Game_Manager._Instance.Vehicle_Selected.Exists()
            ? Game_Manager._Instance.Vehicle_Selected.Name : null);
        StateReport.Set("vehiclePosition", () => Game_Manager._Instance.Exists() && Game_Manager._Instance.Vehicle_Selected.Exists()
            ? V(Game_Manager._Instance.Vehicle_Selected.Transform.Position) : null);
        StateReport.Set("worn", () => Game_Manager._Instance.Exists() && Game_Manager._Instance.Chrecter_Selected.Exists()
            ? Worn(Game_Manager._Instance.Chrecter_Selected) : null);
        StateReport.Set("level", () => Game_Manager._Instance.Exists() ? Game_Manager._Instance.Level_Number.ToString(CultureInfo.InvariantCulture) : null);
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

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    static string V(Vector3 v) => $"{F(v.X)} {F(v.Y)} {F(v.Z)}";
}
