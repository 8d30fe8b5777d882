using System.Globalization;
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

/// <summary>Mirrors a slider's value on its fill and handle.</summary>
public sealed class SliderVisual : Component
{
    public Slider? Target;

    public override void OnUpdate()
    {
        if (!Target.Exists()) return;
        float v = Target.NormalizedValue;
        if (Target.Fill != null) Target.Fill.FillAmount = v;
        if (Target.Handle != null) Target.Handle.AnchorMin = Target.Handle.AnchorMax = new System.Numerics.Vector2(v, 0.5f);
    }
}

/// <summary>Shows the loading fill as a percentage.</summary>
public sealed class LoadingPercent : Component
{
    public Image? Fill;
    public UiText? Text;
    int shown = -1;
    static readonly string[] Cache = BuildCache();

    static string[] BuildCache()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return a;
    }

    public override void OnUpdate()
    {
        if (Fill == null || Text == null) return;
        int p = (int)MathF.Round(Fill.FillAmount * 100);
        if (p == shown) return;
        shown = p;
        Text.Text = Cache[Math.Clamp(p, 0, 100)];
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

/// <summary>Turns a 3D object slowly (showcase props).</summary>
public sealed class SlowSpin : Component
{
    public float DegreesPerSecond = 20f;
    public override void OnUpdate() => Transform.Rotate(new System.Numerics.Vector3(0, DegreesPerSecond * Time.DeltaTime, 0), Space.World);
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
