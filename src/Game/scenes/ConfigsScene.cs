/*
 * Builds the set-up screen in one pass and ties its controls to a ConfigsMenu component on the
 * canvas. Build creates the widgets, seeds them from the current screen state and the stored
 * volumes, and adds listeners that call the menu. Screen choices take effect at once through
 * Screen and GameSettings, while slider moves go to an AudioManager_BG component and are written
 * to the preferences by the menu when the player leaves. Both ways out, Continue and Back, store
 * the volumes before loading the next scene. Size buttons and window sizes are parallel arrays,
 * joined by index.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Storage;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>
/// The new-game set-up scene: window size, full screen and vsync; music and effects volume; the key bindings; and
/// Continue, which goes on into the game.
/// </summary>
public static class ConfigsScene
{
    /// <summary>
    /// These strings are the names given to the widgets in Build, so code that finds a widget by
    /// name depends on them.
    /// </summary>
    public const string ContinueButton = "Configs_Continue";
    public const string BackButton = "Configs_Back";
    public const string FullScreenToggle = "Configs_FullScreen";
    public const string VSyncToggle = "Configs_VSync";
    public const string MusicSlider = "Configs_MusicVolume";
    public const string EffectsSlider = "Configs_EffectsVolume";
    /// <summary>Size buttons are this prefix and "WIDTHxHEIGHT", e.g. "Configs_Size_1280x720".</summary>
    public const string SizePrefix = "Configs_Size_";

    /// <summary>Volume keys (the same ones the sound settings use).</summary>
    public const string BackgroundPref = "Background_Pref";
    public const string SoundEffectPref = "Sound_Effect_Pref";

    /// <summary>
    /// The same array that GameSettings holds. A position in it identifies a size in Build,
    /// SetWindowSize and RefreshSizeButtons alike.
    /// </summary>
    public static readonly (int Width, int Height)[] WindowSizes = Persistence.GameSettings.WindowSizes;

    /// <summary>The desktop controls as the list shows them: each row's caption and keys, read from the input table.</summary>
    public static (string Action, string Keys)[] KeyBindings
    {
        // Builds a new array on each read, which is why Build takes it once into a local before
        // looping over it.
        get
        {
            var rows = new (string, string)[GameInput.KeyList.Length];
            for (int i = 0; i < rows.Length; i++) rows[i] = (GameInput.KeyList[i].Caption, GameInput.KeyListText(GameInput.KeyList[i].Actions));
            return rows;
        }
    }

    /// <summary>
    /// Creates the whole scene before returning; the result is null, with no sequence of steps to
    /// run through.
    /// </summary>
    public static IEnumerable<float>? Build()
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = new Color(0.05f, 0.07f, 0.12f);

        var canvas = UiKit.Canvas("ConfigsCanvas");
        canvas.AddComponent<NavigationArea>();
        var menu = canvas.AddComponent<ConfigsMenu>();
        var c = canvas.Transform;
        UiKit.Fill(c, "Configs_Background", new Color(0.06f, 0.08f, 0.14f));
        UiKit.Panel(c, "Configs_Glow", new Vector2(0.5f, 0), new Vector2(0, -260), new Vector2(1500, 560), new Color(0.16f, 0.32f, 0.6f, 0.25f), 280)
            .GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Text(c, "Configs_Title", "New game set-up", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1200, 96), 72, bold: true);
        UiKit.Text(c, "Configs_Subtitle", "Choose how the game looks, sounds and plays. You can go on at any time.", new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(1400, 48), 30, color: UiStyle.TextDim);

        // three cards side by side
        var cardSize = new Vector2(560, 640);
        // The cards are 560 wide and their offsets 590 apart, which leaves a gap of 30 between
        // neighbours. Changing the width means changing the offsets too.
        var display = Card(c, "Configs_DisplayCard", "Display", new Vector2(-590, 250), cardSize);
        var sound = Card(c, "Configs_SoundCard", "Sound", new Vector2(0, 250), cardSize);
        var controls = Card(c, "Configs_ControlsCard", "Controls", new Vector2(590, 250), cardSize);

        // display: window sizes, full screen, vsync
        UiKit.Text(display, "Configs_SizeLabel", "Window size", new Vector2(0, 0), new Vector2(40, 110), new Vector2(480, 44), 30, TextAnchor.MiddleLeft, color: UiStyle.TextDim);
        menu.SizeButtons = new Button[WindowSizes.Length];
        for (int i = 0; i < WindowSizes.Length; i++)
        {
            var (wd, ht) = WindowSizes[i];
            // Buttons are 72 high at a pitch of 88, starting at 166. Index 2 lands at 342; a
            // fourth size would land at 430, just 16 short of the full-screen toggle at 446, so a
            // longer size list needs a new layout here.
            var b = UiKit.Button(display, $"{SizePrefix}{wd}x{ht}", $"{wd} x {ht}", new Vector2(0.5f, 0), new Vector2(0, 166 + i * 88), new Vector2(480, 72), UiStyle.Grey, fontSize: 32);
            // The listener needs its own copy. A for loop shares one i between its closures, so
            // after the loop they would all pass WindowSizes.Length, which SetWindowSize rejects
            // as out of range.
            int index = i;
            b.OnClick.AddListener(() => menu.SetWindowSize(index));
            menu.SizeButtons[i] = b;
        }
        // The starting value is passed in before the listener is added, so creating the toggle
        // does not itself go through SetFullScreen and its click.
        var fs = UiKit.Toggle(display, FullScreenToggle, "Full screen", new Vector2(0.5f, 0), new Vector2(0, 446), 480, Screen.FullScreen);
        fs.OnValueChanged.AddListener(menu.SetFullScreen);
        var vs = UiKit.Toggle(display, VSyncToggle, "Vertical sync", new Vector2(0.5f, 0), new Vector2(0, 526), 480, Screen.VSync);
        vs.OnValueChanged.AddListener(menu.SetVSync);

        // sound: the two stored volumes, run by the same sound-settings component as the menu's settings panel
        var music = UiKit.LabelledSlider(sound, MusicSlider, "Music", new Vector2(0.5f, 0), new Vector2(0, 120), 480, StoredVolume(BackgroundPref));
        var effects = UiKit.LabelledSlider(sound, EffectsSlider, "Sound effects", new Vector2(0.5f, 0), new Vector2(0, 270), 480, StoredVolume(SoundEffectPref));
        // The sliders and sources are handed over before the listeners below are added, so
        // Update_Sound has them by the first slider move.
        var volumes = c.SceneObject.AddComponent<AudioManager_BG>();
        volumes.Bg_Slider = music;
        volumes.Sound_Effect_Slider = effects;
        var sounds = SoundsManager.instance;
        // Without a sound manager the source lists get nothing from here, but the sliders still
        // work and their values are still stored on leaving.
        if (sounds.Exists())
        {
            if (sounds.BG_Musics != null) volumes.BAckground_Audio.Add(sounds.BG_Musics);
            if (sounds.Other_Musics != null) volumes.Sound_Effect_Audio.Add(sounds.Other_Musics);
        }
        // The new value is ignored here because the component already holds both sliders; one call
        // serves either of them.
        music.OnValueChanged.AddListener(_ => volumes.Update_Sound());
        effects.OnValueChanged.AddListener(_ => volumes.Update_Sound());
        UiKit.Text(sound, "Configs_SoundHint", "Volumes are kept for the next time you play.", new Vector2(0.5f, 0), new Vector2(0, 430), new Vector2(480, 90), 26, color: UiStyle.TextDim);
        // The menu reads these sliders when it stores the volumes; a slider left null would be
        // skipped there.
        menu.Music = music;
        menu.Effects = effects;

        // controls: one row per binding
        var bindings = KeyBindings;
        for (int i = 0; i < bindings.Length; i++)
        {
            var (action, keys) = bindings[i];
            // Rows are 48 high at a pitch of 56. The ninth starts at 554 and ends at 602 within
            // the 640-high card; a tenth would end at 658, past its edge. Even indexes get a faint
            // tint and odd ones a fully transparent panel, which gives the striping.
            var row = UiKit.Panel(controls, $"Configs_Binding_{i + 1}", new Vector2(0.5f, 0), new Vector2(0, 106 + i * 56), new Vector2(500, 48), i % 2 == 0 ? new Color(1, 1, 1, 0.05f) : new Color(1, 1, 1, 0.0f), 12);
            row.GetComponent<Image>()!.RaycastTarget = false;
            UiKit.Text(row.Transform, "Action", action, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(260, 44), 26, TextAnchor.MiddleLeft);
            UiKit.Text(row.Transform, "Keys", keys, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(230, 44), 26, TextAnchor.MiddleRight, true, UiStyle.Accent);
        }

        var back = UiKit.Button(c, BackButton, "Back", new Vector2(0.5f, 1), new Vector2(-330, -60), new Vector2(340, 100), UiStyle.Grey, fontSize: 40);
        back.OnClick.AddListener(menu.Back);
        var go = UiKit.Button(c, ContinueButton, "Continue", new Vector2(0.5f, 1), new Vector2(200, -60), new Vector2(520, 100), UiStyle.Green, fontSize: 44);
        go.OnClick.AddListener(menu.Continue);
        // Has to follow the loop that fills SizeButtons, since it colours the buttons found in
        // that array.
        menu.RefreshSizeButtons();
        return null;
    }

    /// <summary>
    /// A missing key gives full volume, while a stored 0 stays silent. Values outside the range are
    /// pulled in to suit the slider: 1.7 becomes 1 and -0.2 becomes 0.
    /// </summary>
    static float StoredVolume(string key) => Prefs.HasKey(key) ? Math.Clamp(Prefs.GetFloat(key), 0f, 1f) : 1f;

    /// <summary>
    /// Returns the card's transform so that callers place their widgets relative to the card, not
    /// the canvas. The title is 60 narrower than the card, and the panel takes no pointer hits.
    /// </summary>
    static Transform Card(Transform parent, string name, string title, Vector2 pos, Vector2 size)
    {
        var card = UiKit.Panel(parent, name, new Vector2(0.5f, 0), pos, size, UiStyle.Card, 30, new Color(1, 1, 1, 0.08f));
        card.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Text(card.Transform, name + "Title", title, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(size.X - 60, 60), 42, TextAnchor.MiddleLeft, true);
        return card.Transform;
    }
}

/// <summary>The set-up screen's actions: screen settings, volumes, and going on into the game.</summary>
public sealed class ConfigsMenu : Component
{
    /// <summary>
    /// Entry i belongs to WindowSizes[i]. It starts empty, so refreshing before Build has filled it
    /// does nothing.
    /// </summary>
    public Button[] SizeButtons = Array.Empty<Button>();
    public Slider? Music, Effects;

    // the set-up screen uses the whole window: the menu's banners would cover its title and its Back and Continue
    // buttons (the gameplay scene shows its own banner again)
    public override void OnStart() => Platform.Services.AdService.Instance?.HideAllBanners();

    /// <summary>
    /// An index outside the list still clicks but changes nothing. The highlight is then worked out
    /// again from what Screen reports, not from the index pressed.
    /// </summary>
    public void SetWindowSize(int index)
    {
        OpenCity.Persistence.PlayerCharacter.Click();
        var sizes = ConfigsScene.WindowSizes;
        if (index < 0 || index >= sizes.Length) return;
        Persistence.GameSettings.SetWindowSize(sizes[index].Width, sizes[index].Height);
        RefreshSizeButtons();
    }

    public void SetFullScreen(bool on)
    {
        OpenCity.Persistence.PlayerCharacter.Click();
        // A requested size wins over the present one. If 1280x720 has been asked for while the
        // window is still 1920x1080, switching full screen keeps 1280x720 and does not undo that
        // choice. Zero or less means nothing was requested.
        int w = Screen.RequestedWidth > 0 ? Screen.RequestedWidth : Screen.Width;
        int h = Screen.RequestedHeight > 0 ? Screen.RequestedHeight : Screen.Height;
        Screen.SetResolution(w, h, on);
        Persistence.GameSettings.SetFullScreen(on);
    }

    public void SetVSync(bool on)
    {
        OpenCity.Persistence.PlayerCharacter.Click();
        Persistence.GameSettings.SetVSync(on);
    }

    /// <summary>Highlights the size the window has (or was asked for).</summary>
    public void RefreshSizeButtons()
    {
        // Uses the same preference for the requested size as SetFullScreen, so a pending choice
        // can be highlighted before the window has changed.
        int w = Screen.RequestedWidth > 0 ? Screen.RequestedWidth : Screen.Width;
        int h = Screen.RequestedHeight > 0 ? Screen.RequestedHeight : Screen.Height;
        var sizes = ConfigsScene.WindowSizes;
        for (int i = 0; i < SizeButtons.Length && i < sizes.Length; i++)
        {
            var img = SizeButtons[i].GetComponent<Image>();
            // Width and height must both match exactly. When the window has a size that is not in
            // the list, the buttons all stay grey.
            if (img != null) img.Color = sizes[i].Width == w && sizes[i].Height == h ? UiStyle.Accent : UiStyle.Grey;
        }
    }

    /// <summary>
    /// Stores the volumes before asking for the next scene, while this scene's sliders are still
    /// there to be read.
    /// </summary>
    public void Continue()
    {
        OpenCity.Persistence.PlayerCharacter.Click();
        Keep();
        GameEngine.Current.Scenes.Load(GameScenes.GamePlay);
    }

    /// <summary>
    /// Going back is not a cancel: the volumes are stored just as in Continue, and screen changes
    /// already made stay.
    /// </summary>
    public void Back()
    {
        OpenCity.Persistence.PlayerCharacter.Click();
        Keep();
        GameEngine.Current.Scenes.Load(GameScenes.MainMenu);
    }

    /// <summary>Stores both volumes (also when the sliders were never moved) and flushes the store.</summary>
    void Keep()
    {
        // A missing slider leaves its stored value untouched. The flush comes last so that it
        // covers both volumes.
        if (Music != null) Prefs.SetFloat(ConfigsScene.BackgroundPref, Music.Value);
        if (Effects != null) Prefs.SetFloat(ConfigsScene.SoundEffectPref, Effects.Value);
        Prefs.Save();
    }
}
