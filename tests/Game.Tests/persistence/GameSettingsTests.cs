/*
 * Checks the path of a setting from the preference store through GameSettings to RenderSettings,
 * and of a key binding from the store to the input table that GameInput.Install builds.
 * SettingsScreen is the writing side: its toggles and rebinding change the store and take effect
 * at once. Tests that touch the store create a HeadlessHost first. RenderSettings and GameSettings
 * hold static values, so tests set the opposite value before applying, or restore a changed one
 * afterwards.
 */
using OpenCity.Frontend;
using OpenCity.Persistence;
using Platform.Input;
using Platform.Rendering;
using Platform.Storage;
using Platform.Testing;

namespace OpenCity.Tests.Persistence;

public class GameSettingsTests
{
    [Fact]
    public void ValuesOutOfRangeOrOfTheWrongTypeFallBackToTheirDefaultsWithALogLine()
    {
        using var host = new HeadlessHost();
        var s = Prefs.Store;
        s.SetString(GameSettings.FrameCapKey, "fast");
        // This value has the right type but is out of range and falls back to 60; the string
        // stored for the frame cap fails by type instead.
        s.SetFloat(GameSettings.FieldOfViewKey, 500f);
        s.SetFloat(GameSettings.SensitivityKey, -2f);
        s.SetInt(GameSettings.InvertLookKey, 7);
        s.SetString(GameSettings.MusicKey, "loud");
        s.SetInt(GameSettings.WidthKey, 1600);
        s.SetString(GameSettings.ShadowsKey, "soft");
        // Only 0 and 1 count as stored choices for an on/off setting, so 4 here and 7 above give
        // the default.
        s.SetInt(GameSettings.AntiAliasingKey, 4);
        // Reading is what validates: these getters write the log lines and drop the bad values, so
        // they must run before the log is searched.
        Assert.Equal((0, 60f, 1f, false, 1f), (GameSettings.FrameCap, GameSettings.FieldOfView, GameSettings.MouseSensitivity, GameSettings.InvertLook, GameSettings.Music));
        Assert.True(GameSettings.Shadows);
        Assert.True(GameSettings.AntiAliasing);
        Assert.Equal(1600, GameSettings.WindowWidth); // a good value is kept
        // The width key is missing from this list because its value was good and causes no log
        // line.
        foreach (var key in new[] { GameSettings.FrameCapKey, GameSettings.FieldOfViewKey, GameSettings.SensitivityKey, GameSettings.InvertLookKey, GameSettings.MusicKey, GameSettings.ShadowsKey, GameSettings.AntiAliasingKey })
            Assert.True(host.Log.Contains($"Setting '{key}'"), key);
        // the bad value is gone: read again, no second line
        host.Log.Clear();
        // Read only for its effect; a bad value still in the store would be logged again.
        _ = GameSettings.FieldOfView;
        Assert.False(host.Log.Contains("Setting '"));
    }

    [Fact]
    public void TheShadowAndEdgeTogglesApplyAtOnceAreStoredAndComeBackOnTheNextStart()
    {
        using var host = new HeadlessHost();
        var canvas = Scenes.UiKit.Canvas("C");
        var screen = SettingsScreen.Build(canvas.Transform);
        screen.Open();
        host.Tick();
        // Both effects must start on, or the clicks below would switch them on instead of off.
        Assert.True(RenderSettings.ContactShadows);
        Assert.True(RenderSettings.EdgeSmoothing);
        Assert.True(host.ClickUi(SettingsScreen.ShadowsToggle));
        Assert.True(host.ClickUi(SettingsScreen.AntiAliasingToggle));
        host.Tick(2);
        Assert.False(RenderSettings.ContactShadows);
        Assert.False(RenderSettings.EdgeSmoothing);
        // The fallback is 1, so a result of 0 can only come from a stored value.
        Assert.Equal(0, Prefs.Store.GetInt(RenderSettings.AntiAliasingPref, 1));
        // Puts the live values back to on, as at a fresh start, so ApplyDisplay has to fetch the
        // stored choice to pass.
        RenderSettings.ContactShadows = true; RenderSettings.EdgeSmoothing = true;
        GameSettings.ApplyDisplay();
        Assert.False(RenderSettings.ContactShadows);
        Assert.False(RenderSettings.EdgeSmoothing);
        // and back on, live
        Assert.True(host.ClickUi(SettingsScreen.AntiAliasingToggle));
        host.Tick();
        Assert.True(RenderSettings.EdgeSmoothing);
    }

    [Theory]
    // the key held the multisampling choice before (1 on, off by default); a file without it gets the new default
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheEdgeSettingOfAnEarlierPrefsFileKeepsItsMeaning(int? stored, bool smoothing)
    {
        using var host = new HeadlessHost();
        if (stored is int v) Prefs.Store.SetInt(RenderSettings.AntiAliasingPref, v);
        // Starts from the opposite of the expected value, so the test passes only if ApplyDisplay
        // really sets it.
        RenderSettings.EdgeSmoothing = !smoothing;
        GameSettings.ApplyDisplay();
        Assert.Equal(smoothing, RenderSettings.EdgeSmoothing);
        Assert.False(host.Log.Contains("Setting '"));
    }

    /// <summary>
    /// A valid thread setting overrides the processor count in both directions: 16 processors with
    /// "4" are too few, 4 processors with "12" are enough. Exactly four does not qualify. An empty
    /// setting also falls back to the processors.
    /// </summary>
    [Theory]
    // processors, the rasteriser's thread setting, smooth by default
    [InlineData(16, null, true)]
    [InlineData(4, null, false)]
    [InlineData(2, "", false)]
    [InlineData(16, "4", false)]
    [InlineData(16, "8", true)]
    [InlineData(4, "12", true)]
    // a setting that is no thread count leaves it to the processors
    [InlineData(16, "0", true)]
    [InlineData(16, "lots", true)]
    [InlineData(4, "-3", false)]
    public void EdgesAreSmoothByDefaultOnlyWithMoreThanFourDrawingThreads(int processors, string? threads, bool fit) =>
        Assert.Equal(fit, GameSettings.SmoothEdgesFit(processors, threads));

    [Theory]
    // on a machine with few drawing threads: no choice gives no smoothing, a choice stands either way
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void WithFewDrawingThreadsThePlayersChoiceStillStands(int? stored, bool smoothing)
    {
        using var host = new HeadlessHost();
        // This is static and would carry over into other tests, so the finally block puts it back
        // to true even when an assertion fails.
        GameSettings.SmoothEdgesByDefault = false;
        try
        {
            if (stored is int v) Prefs.Store.SetInt(RenderSettings.AntiAliasingPref, v);
            RenderSettings.EdgeSmoothing = !smoothing;
            GameSettings.ApplyDisplay();
            Assert.Equal(smoothing, RenderSettings.EdgeSmoothing);
        }
        finally { GameSettings.SmoothEdgesByDefault = true; }
    }

    [Fact]
    public void ABindingToAnUnknownKeyIsIgnoredWithALogLine()
    {
        using var host = new HeadlessHost();
        Prefs.Store.SetString(InputActionTable.PrefPrefix + GameInput.Jump, "K:Banana");
        // Install reads the stored bindings while building the table, so the bad one has to be
        // stored before this call.
        var t = GameInput.Install();
        // The unreadable binding is dropped and the action keeps its default key, so it never ends
        // up without one.
        Assert.Equal(new[] { Key.Space }, t.Find(GameInput.Jump)!.Keys);
        Assert.True(host.Log.Contains("'jump'"));
    }

    [Fact]
    public void RebindingRefusesAKeyTakenInTheSameModeAndKeepsAGoodOne()
    {
        using var host = new HeadlessHost();
        var canvas = Scenes.UiKit.Canvas("C");
        var screen = SettingsScreen.Build(canvas.Transform);
        screen.Open();
        // W moves forward on foot: refused, with a message naming the action
        Assert.False(screen.TryRebind(GameInput.Jump, Key.W));
        Assert.Contains("Move forward", Platform.Engine.SceneObject.Find(SettingsScreen.Message)!.GetComponent<Platform.Ui.UiText>()!.Text);
        // in a vehicle Ctrl sinks: climbing may not have it too
        Assert.False(screen.TryRebind(GameInput.Climb, Key.LeftControl));
        Assert.True(screen.TryRebind(GameInput.Jump, Key.U));
        // Only the K entry is replaced; the P entry stays in the stored text, so rebinding a key
        // does not lose it.
        Assert.Equal("K:U,P:South", Prefs.Store.GetString(InputActionTable.PrefPrefix + GameInput.Jump));
        // Install builds the table anew from the store, which shows that the choice was saved and
        // not just applied to the live table.
        Assert.Equal(Key.U, GameInput.Install().Find(GameInput.Jump)!.PrimaryKey);
        screen.ResetKeys();
        Assert.Equal(Key.Space, GameInput.Install().Find(GameInput.Jump)!.PrimaryKey);
        // Resetting removes the stored entry instead of writing the default into it, so the action
        // follows the default again.
        Assert.False(Prefs.Store.HasKey(InputActionTable.PrefPrefix + GameInput.Jump));
    }

    [Fact]
    public void RebindingTakesTheNextKeyPressedAndEscapeCancels()
    {
        using var host = new HeadlessHost();
        var canvas = Scenes.UiKit.Canvas("C");
        var screen = SettingsScreen.Build(canvas.Transform);
        screen.Open();
        host.Tick();
        Assert.True(host.ClickUi(SettingsScreen.KeyButtonName(GameInput.Jump)));
        host.Tick(3);
        // The screen now waits for a key, and Rebinding names the action that will receive it.
        Assert.Equal(GameInput.Jump, screen.Rebinding);
        host.Input.Press(Key.Escape); host.Tick(2);
        Assert.Null(screen.Rebinding);
        Assert.True(screen.SceneObject.ActiveSelf); // Escape cancelled the rebinding, it did not close the screen
        Assert.True(host.ClickUi(SettingsScreen.KeyButtonName(GameInput.Jump)));
        host.Tick(3);
        host.Input.Press(Key.U); host.Tick(2);
        Assert.Equal(Key.U, GameInput.Install().Find(GameInput.Jump)!.PrimaryKey);
        // With no rebinding in progress, the same key closes the screen.
        host.Input.Press(Key.Escape); host.Tick(2);
        Assert.False(screen.SceneObject.ActiveSelf);
    }
}
