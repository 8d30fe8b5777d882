/*
 * Loads the real gameplay scene in a headless host and plays it through simulated keys. The
 * constructor clears the static singletons and registers the scenes; a test then calls Load, which
 * loads the scene and runs three ticks, and presses keys with a few ticks after them so that the
 * game can react. Results are read from the selected character, from objects found by name and
 * from stored preferences. Dispose clears the same singletons again, because they would outlive
 * the host.
 */
using System.Numerics;
using KavoTPS;
using OpenCity;
using OpenCity.Core;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Input;
using Platform.Services;
using Platform.Storage;
using Platform.Testing;
using Platform.Ui;

namespace Game.Tests;

/// <summary>The gameplay scene's keyboard: the input table, the panels that own the keys, the lock badges.</summary>
public sealed class InputActionsSceneTests : IDisposable
{
    /// <summary>
    /// With instantAds off, an advert that is shown stays up until the test closes it, so keys can
    /// be tried behind it.
    /// </summary>
    readonly HeadlessHost host = new(instantAds: false);

    public InputActionsSceneTests()
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        SoundsManager.instance = null;
        GameScenes.RegisterAll(host.Engine);
    }

    public void Dispose()
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        SoundsManager.instance = null;
        host.Dispose();
    }

    Game_Manager Load()
    {
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(3);
        return Game_Manager._Instance!;
    }

    /// <summary>
    /// Holds W for 0.6 seconds and returns the straight distance covered. The key is released and
    /// one more tick run, so a second call starts without it.
    /// </summary>
    float WalkedWithW(Game_Manager gm)
    {
        var c = gm.Chrecter_Selected!;
        var before = c.Transform.Position;
        host.Input.Hold(Key.W);
        host.TickSeconds(0.6f);
        host.Input.Release(Key.W);
        host.Tick();
        return Vector3.Distance(before, c.Transform.Position);
    }

    [Theory]
    [InlineData("advert overlay")]
    [InlineData("in-game menu")]
    [InlineData("advert prompt")]
    [InlineData("save panel")]
    public void NothingBehindAnOpenPanelOrAdvertReactsToKeys(string cover)
    {
        var gm = Load();
        // The advert overlay is the case that falls through to null: it has no panel to switch on
        // and is started through AdService instead.
        SceneObject? panel = cover switch
        {
            "in-game menu" => SceneObject.FindObjectOfType<MobileGamePlayMange>(true)!.SceneObject,
            "advert prompt" => gm.ShowInterGamePlayPanel,
            "save panel" => SaveGameUI.instance!.saveUI,
            _ => null,
        };
        if (panel != null) panel.SetActive(true); else AdService.Instance!.ShowInterstitial();
        host.Tick();
        Assert.True(WalkedWithW(gm) < 0.01f, "the character walked behind the " + cover);
        host.Input.Press(Key.G); // the fly button's key
        host.Tick(2);
        // Walking reads a held key and flying a single press, so both kinds of input are tried
        // behind the cover.
        Assert.False(gm.Chrecter_Selected!.GetComponent<KavoCharacterController>()!.isFlying);

        // A panel is simply switched off, while the advert runs for 1.2 seconds before it is
        // closed. The walk of more than 1 unit afterwards proves that W works in this scene, so
        // the standstill before it was due to the cover.
        if (panel != null) panel.SetActive(false);
        else { host.TickSeconds(1.2f); AdService.Instance!.Close(); }
        host.Tick();
        Assert.True(WalkedWithW(gm) > 1f, "the character stands still after the " + cover + " closed");
    }

    [Fact]
    public void TheInGameMenuTakesItsOwnKeysWhileOpen()
    {
        Load();
        host.Input.Press(Key.Tab);
        host.Tick(2);
        Assert.True(SceneObject.Find(CoreContent.MenuMainPanel).Exists());
        host.Input.Press(Key.Alpha3); // the third entry: tanks
        host.Tick(2);
        Assert.True(SceneObject.Find("TanksPanel").Exists());
        // B leads from the tanks panel back to the menu's main panel.
        host.Input.Press(Key.B);
        host.Tick(2);
        Assert.True(SceneObject.Find(CoreContent.MenuMainPanel).Exists());
    }

    [Fact]
    public void ARebindingMovesTheButtonsKeyItsLabelAndTheKeyList()
    {
        // The table is installed and rebound before the scene loads, so the button's label and the
        // key list can be checked against the new key.
        GameInput.Install();
        Assert.True(Input.Actions.Rebind(GameInput.Fly, Prefs.Store, Key.V));
        var gm = Load();
        var fly = SceneObject.Find(CoreContent.FlyButton)!;
        Assert.Equal("Fly [V]", fly.Transform.FindDeep("Label")!.SceneObject.GetComponent<UiText>()!.Text);
        var ctrl = gm.Chrecter_Selected!.GetComponent<KavoCharacterController>()!;
        // The old key is tried first and must do nothing; only then does V show that the action
        // moved and was not merely given a second key.
        host.Input.Press(Key.G); host.Tick(2);
        Assert.False(ctrl.isFlying);
        host.Input.Press(Key.V); host.Tick(2);
        Assert.True(ctrl.isFlying);
        Assert.Contains(ConfigsScene.KeyBindings, row => row.Action == "Fly / hook" && row.Keys == "V  L");

        // the stored binding is what the next engine starts with
        var stored = Prefs.GetString(InputActionTable.PrefPrefix + GameInput.Fly);
        // Creating another host makes its engine current, so the saved text is copied into that
        // engine's preferences before Install reads them. The first engine is made current again
        // at the end, for the teardown that follows.
        using var next = new HeadlessHost();
        Prefs.SetString(InputActionTable.PrefPrefix + GameInput.Fly, stored);
        Assert.Equal(Key.V, GameInput.Install().Find(GameInput.Fly)!.PrimaryKey);
        host.Engine.MakeCurrent();
    }

    [Fact]
    public void TheGameplayLockBadgesShowWhetherTheSkinOrDanceIsUnlocked()
    {
        var gm = Load();
        var name = gm.ChrectersGP[gm.ChrecterNumber]!.Name;
        var dance = SceneObject.Find(CoreContent.DanceButtonPrefix + "2")!;
        var menu = SceneObject.FindObjectOfType<MobileGamePlayMange>(true)!;
        menu.SceneObject.SetActive(true);
        // Opens the menu's character page, so that the skin buttons are showing when their badges
        // are checked.
        menu.ButtonsAllMobileFun("chrecters");
        var skin = menu.SkinButtons[1]!.SceneObject;
        // Ties index 1 to the button whose name ends in 1, the same number as in the
        // "Skin1Unlocked" preference below.
        Assert.Equal(CoreContent.SkinButtonPrefix + "1", skin.Name);
        host.Tick(2);
        // the dance's badge is its second child (after the highlight), the skin's its first
        var danceLock = dance.Transform.GetChild(1).SceneObject;
        var skinLock = skin.Transform.GetChild(0).SceneObject;
        Assert.Equal("Lock", danceLock.Name);
        Assert.Equal("Lock", skinLock.Name);
        Assert.True(danceLock.ActiveSelf);
        Assert.True(skinLock.ActiveSelf);

        // The keys begin with the selected character's name, so the unlock belongs to that
        // character. Only the preferences are written and no button is told; two ticks later both
        // badges must have gone, which means they follow the stored values while the scene runs.
        Prefs.SetInt(name + "Animations2Unlocked", 1);
        Prefs.SetInt(name + "Skin1Unlocked", 1);
        host.Tick(2);
        Assert.False(danceLock.ActiveSelf);
        Assert.False(skinLock.ActiveSelf);
    }
}
