using OpenCity.Persistence;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

/// <summary>Save panel controller, kept alive over scene changes: store the spot, travel between pads, dismiss.</summary>
public class SaveGameUI : Component
{
    public static SaveGameUI? instance;

    public SceneObject? saveUI;
    public UiText? savePointNameText;
    public SceneObject? savedConfirmation;
    float savedShownFor;
    /// <summary>Real seconds the "Game saved" confirmation stays.</summary>
    public float SavedSeconds = 2.5f;
    SavePoint? currentSavePoint;
    // the pointer as the game had it before the panel opened: closing gives it back (a game played with on-screen
    // buttons keeps a free pointer; locking it on close would leave the buttons and later menus out of reach)
    bool pointerKept;
    CursorLock lockBefore;
    bool visibleBefore;

    /// <summary>Pad whose trigger brought the panel up most recently.</summary>
    public SavePoint? CurrentSavePoint => currentSavePoint;

    public override void OnCreate()
    {
        if (!SingleInstance.Claim(ref instance, this, removeCopy: true)) return;
        SceneObject.KeepAcrossLoads();
    }

    public override void OnRemove() => SingleInstance.Release(ref instance, this);

    public void ShowSaveOption(SavePoint savePoint)
    {
        if (!saveUI.Exists())
        {
            Log.Error("Save UI is not assigned.");
            return;
        }
        currentSavePoint = savePoint;
        if (!saveUI.ActiveSelf)
        {
            lockBefore = Cursor.LockState;
            visibleBefore = Cursor.Visible;
            pointerKept = true;
        }
        if (savePointNameText.Exists()) savePointNameText.Text = "Save at: " + (savePoint.Exists() ? savePoint.pointName : "");
        saveUI.SetActive(true);
        Time.TimeScale = 0f;
        PlayerCharacter.LockMouse(false, false);
    }

    public void SaveGame()
    {
        PlayerCharacter.Click();
        if (!currentSavePoint.Exists()) return;
        var player = PlayerCharacter.Find();
        if (player == null) return;
        string scene = GameEngine.Current.Scenes.ActiveName;
        // a failed write keeps the panel open and time stopped, so the player can try again
        if (!SaveSystem.SaveGame(player.Position, player.Rotation, scene)) return;
        ClosePanel();
        if (savedConfirmation.Exists()) { savedConfirmation!.SetActive(true); savedShownFor = 0; }
    }

    public void TeleportPlayer()
    {
        PlayerCharacter.Click();
        if (!currentSavePoint.Exists()) return;
        var player = PlayerCharacter.Find();
        if (player == null) return;
        player.Position = currentSavePoint.Transform.Position;
        player.Rotation = currentSavePoint.Transform.Rotation;
        ClosePanel();
    }

    public void CloseUI()
    {
        PlayerCharacter.Click();
        ClosePanel();
    }

    public void TimeStop() => Time.TimeScale = 0f;

    public override void OnUpdate()
    {
        if (!savedConfirmation.Exists() || !savedConfirmation!.ActiveSelf) return;
        savedShownFor += Time.UnscaledDeltaTime;
        if (savedShownFor >= SavedSeconds) savedConfirmation.SetActive(false);
    }
    public void TimeResume() => Time.TimeScale = 1f;
    public void Locked() => PlayerCharacter.LockMouse(false, false);
    public void UnLocked() => PlayerCharacter.LockMouse(true, true);

    /// <summary>Closes the panel: normal time, and the pointer as it was before the panel opened (locked and hidden
    /// when the panel was not opened by a save point).</summary>
    internal void ClosePanel()
    {
        if (saveUI.Exists()) saveUI.SetActive(false);
        Time.TimeScale = 1f;
        if (pointerKept)
        {
            Cursor.LockState = lockBefore;
            Cursor.Visible = visibleBefore;
            pointerKept = false;
        }
        else PlayerCharacter.LockMouse(true, true);
    }
}
