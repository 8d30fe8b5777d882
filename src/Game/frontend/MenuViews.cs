using Platform.Engine;
using Platform.Storage;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>Shows the name (and a lock when not owned) of the character the menu shows.</summary>
public sealed class MenuCharacterInfo : Component
{
    public Main_Menu? Menu;
    public UiText? NameText;
    public UiText? SubtitleText;
    public string[] Subtitles = Array.Empty<string>();
    int shown = -1;

    public override void OnUpdate()
    {
        if (!Menu.Exists()) return;
        int i = Menu.Selected_Chrecter_No_Int;
        if (i == shown) return;
        shown = i;
        if (i < 0 || i >= Menu.Chrecters.Count || !Menu.Chrecters[i].Exists()) return;
        if (NameText != null) NameText.Text = Menu.Chrecters[i].Name.ToUpperInvariant();
        if (SubtitleText != null && i < Subtitles.Length) SubtitleText.Text = Subtitles[i];
    }
}

/// <summary>Shows a level button's lock, and greys its face, while the button is not interactable.</summary>
public sealed class LevelLockView : Component
{
    public Button? LevelButton;
    public SceneObject? LockIcon;
    public Image? Face;
    public Platform.Rendering.Color OpenColor, LockedColor;
    int shown = -1;

    public override void OnUpdate()
    {
        if (!LevelButton.Exists()) return;
        int locked = LevelButton.Interactable ? 0 : 1;
        if (locked == shown) return;
        shown = locked;
        if (LockIcon.Exists()) LockIcon.SetActive(locked == 1);
        if (Face.Exists()) Face.Color = locked == 1 ? LockedColor : OpenColor;
    }
}

/// <summary>Shows the stored player name whenever the profile card opens.</summary>
public sealed class ProfileNameView : Component
{
    public UiText? Text;
    public override void OnEnable()
    {
        if (Text == null) return;
        var name = Prefs.GetString(PlayerPrefIntlizer.NameSet);
        Text.Text = name.Length > 0 ? name : "Player";
    }
}

/// <summary>Keeps one object shown exactly while another is (an extra button that belongs with the buy button).</summary>
public sealed class MirrorActive : Component
{
    public SceneObject? Source;
    public SceneObject? Follower;

    public MirrorActive Set(SceneObject source, SceneObject follower) { Source = source; Follower = follower; return this; }

    public override void OnUpdate()
    {
        if (Source.Exists() && Follower.Exists() && Follower.ActiveSelf != Source.ActiveSelf) Follower.SetActive(Source.ActiveSelf);
    }
}
