using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Persistence;

/// <summary>How the save classes reach the player character and the mouse pointer.</summary>
public static class PlayerCharacter
{
    public const string Tag = "Player";

    /// <summary>
    /// The active character: the object of the first active character controller, or null when the scene has none.
    /// Not the "Player" tag: every rig carries it, display models included.
    /// </summary>
    public static Transform? Find()
    {
        var c = SceneObject.FindObjectOfType<KavoTPS.KavoCharacterController>();
        return c.Exists() ? c!.Transform : null;
    }

    /// <summary>Locks the pointer to the window (or frees it) and hides (or shows) it.</summary>
    public static void LockMouse(bool Lock, bool Hide)
    {
        Cursor.LockState = Lock ? CursorLock.Locked : CursorLock.None;
        Cursor.Visible = !Hide;
    }

    /// <summary>The button click of the sound manager, when there is one.</summary>
    public static void Click()
    {
        var s = SoundsManager.instance;
        if (s.Exists()) s.playClick();
    }

}
