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
            ? V(Game_Manager._Instance.Vehicle_Selected.Transform.Position) : null);
        // the save file as it is on disk (read without the game's error lines): where and in which scene
        StateReport.Set("savedPosition", () => SaveRecordFormat.TryReadFile(SaveSystem.SavePath, out var r, out _) && r != null && r.Position.Length == 3
            ? V(new Vector3(r.Position[0], r.Position[1], r.Position[2])) : null);
        StateReport.Set("savedScene", () => SaveRecordFormat.TryReadFile(SaveSystem.SavePath, out var r, out _) && r != null ? r.SceneName : null);
        StateReport.Set("savePanel", () => SaveGameUI.instance.Exists() && SaveGameUI.instance.saveUI.Exists()
            ? (SaveGameUI.instance.saveUI.ActiveInHierarchy ? "open" : "closed") : null);
        StateReport.Set("cursor", () => $"{Platform.Rendering.Cursor.LockState} {(Platform.Rendering.Cursor.Visible ? "shown" : "hidden")}");
        StateReport.Set("level", () => Game_Manager._Instance.Exists() ? Game_Manager._Instance.Level_Number.ToString(CultureInfo.InvariantCulture) : null);
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    static string V(Vector3 v) => $"{F(v.X)} {F(v.Y)} {F(v.Z)}";
}
