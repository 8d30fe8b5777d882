using Platform.Engine;

namespace Brenmoor.Tarvik;

/// <summary>
/// The list of every tank in the scene and the number of the player's tank; relays the switch and pause buttons.
/// One per scene, made before any tank starts.
/// </summary>
public class Tank_Roster_CS : Component
{
    public static Tank_Roster_CS? Instance;

    public int currentID;
    public readonly List<ID_Control_CS> idScripts = new();
    bool isPaused, wasSwitchPressing, wasPausePressing;

    public bool IsPaused => isPaused;

    public override void OnCreate()
    {
        if (Instance.Exists() && Instance != this) { Destroy(SceneObject); return; }
        Instance = this;
        Layer_Settings_CS.Layers_Collision_Settings();
        if (General_Settings_CS.fixFrameRate)
        {
            // the player's frame cap (the settings screen, "no cap" included) owns the frame rate once it is applied;
            // the tank's fixed rate fills in only where nothing chose one
            if (App.TargetFrameRate < 0 || App.IsMobilePlatform)
                App.TargetFrameRate = App.IsMobilePlatform ? General_Settings_CS.targetFrameRateMobile : General_Settings_CS.targetFrameRate;
            Time.FixedDeltaTime = App.IsMobilePlatform ? General_Settings_CS.fixedTimestepMobile : General_Settings_CS.fixedTimestep;
        }
    }

    public override void OnRemove()
    {
        if (Instance != this) return;
        Instance = null;
        if (isPaused) Time.TimeScale = 1f;
    }

    public void Receive_ID_Script(ID_Control_CS script)
    {
        if (script != null && !idScripts.Contains(script)) idScripts.Add(script);
    }

    public void Remove_ID(ID_Control_CS script) => idScripts.Remove(script);

    public override void OnUpdate()
    {
        bool sw = Key_Bindings_CS.IsSwitchButtonPressing;
        if (sw && !wasSwitchPressing && !isPaused) Switch_Tank();
        wasSwitchPressing = sw;

        bool pause = Key_Bindings_CS.IsPauseButtonPressing;
        if (pause && !wasPausePressing) Set_Pause(!isPaused);
        wasPausePressing = pause;

        // the quit key leaves the tank's own pause, never the game
        if (isPaused && Key_Bindings_CS.IsQuitKeyDown()) Set_Pause(false);
    }

    public void Switch_Tank()
    {
        idScripts.RemoveAll(static s => !s.Exists());
        if (idScripts.Count == 0) return;
        currentID = currentID + 1 >= idScripts.Count ? 0 : currentID + 1;
        for (int i = 0; i < idScripts.Count; i++) idScripts[i].Receive_Current_ID(currentID);
    }

    public void Set_Pause(bool paused)
    {
        isPaused = paused;
        Time.TimeScale = paused ? 0f : 1f;
        for (int i = 0; i < idScripts.Count; i++)
            if (idScripts[i].Exists()) idScripts[i].BroadcastMessage("Pause", paused);
        var cam = Camera_Manager_CS.instance;
        if (cam.Exists()) cam.BroadcastMessage("Pause", paused);
    }
}
