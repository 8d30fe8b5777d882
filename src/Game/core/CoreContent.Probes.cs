/*
 * Registers named values for the state report, each as a function that reads the live game when it
 * is called. Nothing is captured at registration, so this can run before a game manager exists.
 * Values that depend on the manager check it on each call and give null, or pass null on to Shown,
 * while it is absent.
 */
using System.Globalization;
using Platform.Engine;
using Platform.Storage;
using static OpenCity.Scenes.StateProbes;

namespace OpenCity.Core;

public static partial class CoreContent
{
    /// <summary>The core's values in the state report: mode, character and vehicle places, time scale, coins, the
    /// cameras and canvases shown, the music, the HUD's buttons and panels, the pointer, the level.</summary>
    public static void RegisterProbes()
    {
        StateReport.Set("timeScale", () => F(Time.TimeScale));
        // Read from the stored preferences, so it needs no game manager. The invariant culture
        // keeps the digits the same on every system.
        StateReport.Set("coins", () => Prefs.GetInt("Points").ToString(CultureInfo.InvariantCulture));
        StateReport.Set("mode", () => Game_Manager._Instance.Exists() ? Game_Manager._Instance.CurrentVehicleType.ToString() : null);
        StateReport.Set("character", () => Game_Manager._Instance.Exists() && Game_Manager._Instance.Chrecter_Selected.Exists()
            ? Game_Manager._Instance.Chrecter_Selected.Name : null);
        StateReport.Set("characterPosition", () => Game_Manager._Instance.Exists() && Game_Manager._Instance.Chrecter_Selected.Exists()
            ? V(Game_Manager._Instance.Chrecter_Selected.Transform.Position) : null);
        StateReport.Set("vehicle", () => Game_Manager._Instance.Exists() && Game_Manager._Instance.Vehicle_Selected.Exists()
            ? Game_Manager._Instance.Vehicle_Selected.Name : null);
        // Goes through Place, whereas the character's position is read straight from its
        // transform.
        StateReport.Set("vehiclePosition", () => Game_Manager._Instance.Exists() && Game_Manager._Instance.Vehicle_Selected.Exists()
            ? V(Place(Game_Manager._Instance.Vehicle_Selected)) : null);
        // Cameras that draw into a texture are left out, since they are not what the screen shows.
        StateReport.Set("camera", () => Join(SceneObject.FindObjectsOfType<Platform.Rendering.Camera>(), c => c.IsActiveAndEnabled && c.TargetTexture == null, c => c.SceneObject.Name));
        StateReport.Set("canvases", () => Join(SceneObject.FindObjectsOfType<Platform.Ui.Canvas>(), c => c.IsActiveAndEnabled, c => c.SceneObject.Name));
        // Names the clip assigned to the music source, whether or not it is playing.
        StateReport.Set("music", () => SoundsManager.instance.Exists() && SoundsManager.instance.BG_Musics != null
            ? SoundsManager.instance.BG_Musics.Clip?.Name : null);
        StateReport.Set("carInButton", () => Shown(Game_Manager._Instance.Exists() ? Game_Manager._Instance.CarInButtn?.SceneObject : null));
        StateReport.Set("carOutButton", () => Shown(Game_Manager._Instance.Exists() ? Game_Manager._Instance.CarOutButtn?.SceneObject : null));
        StateReport.Set("pausePanel", () => Shown(Game_Manager._Instance.Exists() ? Game_Manager._Instance.Pause_Panel : null));
        // Two words: the lock state, then "shown" or "hidden".
        StateReport.Set("cursor", () => $"{Platform.Rendering.Cursor.LockState} {(Platform.Rendering.Cursor.Visible ? "shown" : "hidden")}");
        StateReport.Set("level", () => Game_Manager._Instance.Exists() ? Game_Manager._Instance.Level_Number.ToString(CultureInfo.InvariantCulture) : null);
    }
}
