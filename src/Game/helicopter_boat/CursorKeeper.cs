using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.HelicopterBoat;

/// <summary>
/// Keeps the pointer locked and hidden while a craft is flown with keyboard and mouse, and gives it back when
/// the mode is left or one of the game's panels (pause, failed, complete, advert) is open.
/// </summary>
public sealed class CursorKeeper
{
    bool held;

    public void Update(bool keyboardMouse)
    {
        bool want = keyboardMouse && !PanelOpen();
        if (want == held) return;
        if (want) { Cursor.Visible = false; Cursor.LockState = CursorLock.Locked; held = true; }
        else Release();
    }

    public void Release()
    {
        if (!held) return;
        held = false;
        Cursor.Visible = true;
        Cursor.LockState = CursorLock.None;
    }

    static bool PanelOpen()
    {
        var gm = Game_Manager._Instance;
        if (gm == null) return false;
        return Open(gm.Pause_Panel) || Open(gm.Failed_Panel) || Open(gm.Complete_Panel) || Open(gm.ShowInterGamePlayPanel);
    }

    static bool Open(SceneObject? p) => p.Exists() && p!.ActiveInHierarchy;
}
