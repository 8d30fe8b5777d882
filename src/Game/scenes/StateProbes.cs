using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Storage;

namespace OpenCity.Scenes;

/// <summary>The game's values in the state report: mode, character and vehicle places, time scale, coins, the save
/// file and the save panel, the pointer.</summary>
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
            ? V(Place(Game_Manager._Instance.Vehicle_Selected)) : null);
        StateReport.Set("camera", () => Join(SceneObject.FindObjectsOfType<Platform.Rendering.Camera>(), c => c.IsActiveAndEnabled, c => c.SceneObject.Name));
        StateReport.Set("canvases", () => Join(SceneObject.FindObjectsOfType<Platform.Ui.Canvas>(), c => c.IsActiveAndEnabled, c => c.SceneObject.Name));
        StateReport.Set("music", () => SoundsManager.instance.Exists() && SoundsManager.instance.BG_Musics != null
            ? SoundsManager.instance.BG_Musics.Clip?.Name : null);
        StateReport.Set("carInButton", () => Shown(Game_Manager._Instance.Exists() ? Game_Manager._Instance.CarInButtn?.SceneObject : null));
        StateReport.Set("carOutButton", () => Shown(Game_Manager._Instance.Exists() ? Game_Manager._Instance.CarOutButtn?.SceneObject : null));
        StateReport.Set("pausePanel", () => Shown(Game_Manager._Instance.Exists() ? Game_Manager._Instance.Pause_Panel : null));
        // every vehicle copy standing in the world (parked, left behind or driven), by name with its place
        StateReport.Set("vehicles", () => Join(SceneObject.FindObjectsOfType<Dravo_Vehicle_Int>(), d => d.SceneObject.ActiveInHierarchy,
            d => $"{d.SceneObject.Name}@{V(Body(d).Position)}"));
        StateReport.Set("worn", () => Game_Manager._Instance.Exists() && Game_Manager._Instance.Chrecter_Selected.Exists()
            ? Worn(Game_Manager._Instance.Chrecter_Selected) : null);
        // the save file as it is on disk (read without the game's error lines): where and in which scene
        StateReport.Set("savedPosition", () => SaveRecordFormat.TryReadFile(SaveSystem.SavePath, out var r, out _) && r != null && r.Position.Length == 3
            ? V(new Vector3(r.Position[0], r.Position[1], r.Position[2])) : null);
        StateReport.Set("savedScene", () => SaveRecordFormat.TryReadFile(SaveSystem.SavePath, out var r, out _) && r != null ? r.SceneName : null);
        StateReport.Set("savePanel", () => SaveGameUI.instance.Exists() && SaveGameUI.instance.saveUI.Exists()
            ? (SaveGameUI.instance.saveUI.ActiveInHierarchy ? "open" : "closed") : null);
        StateReport.Set("cursor", () => $"{Platform.Rendering.Cursor.LockState} {(Platform.Rendering.Cursor.Visible ? "shown" : "hidden")}");
        StateReport.Set("level", () => Game_Manager._Instance.Exists() ? Game_Manager._Instance.Level_Number.ToString(CultureInfo.InvariantCulture) : null);
    }

    // a tank moves its body (the first child), not its root
    static Transform Body(Dravo_Vehicle_Int d) =>
        d.vehicleType == VehicleType.Tank && d.Transform.ChildCount > 0 ? d.Transform.GetChild(0) : d.Transform;

    static Vector3 Place(SceneObject o)
    {
        var d = o.GetComponent<Dravo_Vehicle_Int>();
        return d != null ? Body(d).Position : o.Transform.Position;
    }

    static string? Shown(SceneObject? o) => o.Exists() ? (o!.ActiveInHierarchy ? "shown" : "hidden") : null;

    static string Join<T>(T[] items, Func<T, bool> keep, Func<T, string> name)
    {
        var parts = new List<string>();
        foreach (var i in items) if (keep(i)) parts.Add(name(i));
        parts.Sort(StringComparer.Ordinal);
        return string.Join(";", parts);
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
