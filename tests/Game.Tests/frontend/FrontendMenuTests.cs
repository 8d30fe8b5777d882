/*
 * Drives the menu controller without a window and checks what it leaves behind in Prefs, panels,
 * cameras, analytics events and the log. A HeadlessHost comes first in each test, because scene
 * objects and Prefs belong to the running host. SmallMenu then builds a menu by hand and ticks
 * once, so Prefs that start-up reads must be written before it, and values that only a button call
 * reads may follow. The last test loads the real menu scene instead, to time the switch to the
 * game.
 */
using OpenCity.Scenes;
using Platform.Audio;
using Platform.Engine;
using Platform.Storage;
using Platform.Testing;
using Platform.Ui;

namespace Game.Tests;

/// <summary>The menu controller on small hand-made scenes and on the real menu scene.</summary>
public class FrontendMenuTests
{
    /// <summary>A menu with plain character objects, twenty level buttons and the panels it switches.</summary>
    static Main_Menu SmallMenu(HeadlessHost host, int characters = 3, bool locked = true, bool levelLock = true, Action<Main_Menu>? setup = null)
    {
        // The component is added first and its fields are filled afterwards. This works because
        // the menu's start-up runs in the Tick at the end, when the lists are complete.
        var menu = new SceneObject("Menu").AddComponent<Main_Menu>();
        menu.Is_Chrecter_Locked = locked;
        menu.Is_Level_locked = levelLock;
        for (int i = 0; i < characters; i++)
        {
            menu.Chrecters.Add(new SceneObject("Hero" + i));
            // Prices are 0, 100 and 200 for three characters, which is why the buying test works
            // around 200 for character 2.
            menu.Chrecter_Prices.Add(i * 100);
            var cam = new SceneObject("Cam" + i);
            // Cameras begin switched off, so an active one later was switched on by the menu.
            cam.SetActive(false);
            menu.MainBodyCameras.Add(cam);
        }
        // Twenty buttons cover two modes of ten: indices 0 to 9 and 10 to 19.
        for (int i = 0; i < 20; i++)
        {
            var b = new SceneObject("Level" + i);
            b.AddComponent<UiRect>();
            menu.LevelButtons.Add(b.AddComponent<Button>());
        }
        menu.Not_Enough_Cashh_Panel = new SceneObject("NoCash");
        menu.Not_Enough_Cashh_Panel.SetActive(false);
        menu.Main_Menu_Panel = new SceneObject("MainPanel");
        menu.Exit_Panel = new SceneObject("ExitPanel");
        menu.Exit_Panel.SetActive(false);
        // Runs after the lists are filled and before start-up, so a test can change what start-up
        // will find.
        setup?.Invoke(menu);
        host.Tick();
        return menu;
    }

    /// <summary>
    /// Builds a sound manager whose effects source is returned, so that a test can count the clicks
    /// played through it.
    /// </summary>
    static AudioSource WithSoundManager()
    {
        var sm = new SceneObject("Sounds");
        var fx = new SceneObject("Fx", sm.Transform).AddComponent<AudioSource>();
        var s = sm.AddComponent<SoundsManager>();
        s.Other_Musics = fx;
        s.Btn_Click = Synth.Click();
        return fx;
    }

    /// <summary>
    /// Mode1 opens buttons from 0 and Mode2 from 10. With 3 and 1 that gives 0, 1, 2 and 10. A null
    /// list means that all twenty are expected open: Mode1 at 25 reaches past its own ten buttons,
    /// so Mode2 at 1 closes nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 1, new[] { 0, 1, 2, 10 })]
    [InlineData(25, 1, null)] // everything open, and nothing fails past the end of the list
    [InlineData(1, 10, new[] { 0, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19 })]
    public void LevelButtonsOpenUpToTheStoredProgress(int mode1, int mode2, int[]? open)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("Mode1", mode1);
        Prefs.SetInt("Mode2", mode2);
        var menu = SmallMenu(host);
        for (int i = 0; i < 20; i++)
            Assert.Equal(open == null || Array.IndexOf(open, i) >= 0, menu.LevelButtons[i].Interactable);
    }

    [Fact]
    public void WithTheLevelLockOffTheButtonsKeepTheirSceneState()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("Mode1", 1);
        // Mode1 at 1 would close button 5 if the lock were on. Button 7 is closed beforehand to
        // show that start-up does not open buttons either.
        var menu = SmallMenu(host, levelLock: false, setup: m => m.LevelButtons[7].Interactable = false);
        Assert.True(menu.LevelButtons[5].Interactable);
        Assert.False(menu.LevelButtons[7].Interactable);
    }

    [Fact]
    public void BrowsingWrapsBothWaysAndStoresEveryStep()
    {
        using var host = new HeadlessHost();
        var menu = SmallMenu(host);
        // Starts at the last of three characters, so +1 must wrap from 2 to 0 and -1 must wrap
        // from 0 back to 2.
        menu.Selected_Chrecter_No_Int = 2;
        menu.Chrecter_Selection(1);
        Assert.Equal(0, menu.Selected_Chrecter_No_Int);
        Assert.True(menu.MainBodyCameras[0].ActiveSelf);
        menu.Chrecter_Selection(-1);
        Assert.Equal(2, menu.Selected_Chrecter_No_Int);
        Assert.False(menu.MainBodyCameras[0].ActiveSelf);
        Assert.True(menu.MainBodyCameras[2].ActiveSelf);
        // character 2 is not owned, and its index is stored all the same
        Assert.Equal(2, Prefs.GetInt("VehicleNo"));
    }

    [Fact]
    public void SelectStoresOnlyAnOwnedCharacter()
    {
        using var host = new HeadlessHost();
        var menu = SmallMenu(host);
        Prefs.SetInt("VehicleNo", 0);
        menu.Selected_Chrecter_No_Int = 1;
        menu.SelectFun();
        Assert.Equal(0, Prefs.GetInt("VehicleNo"));
        // Ownership is stored under the character object's name plus "IsUnlock", so renaming an
        // object would lose its purchase.
        Prefs.SetInt("Hero1IsUnlock", 1);
        menu.SelectFun();
        Assert.Equal(1, Prefs.GetInt("VehicleNo"));
    }

    /// <summary>
    /// Character 2 costs 200. Exactly 200 coins buys it and leaves 0; 199 leaves coins and
    /// ownership alone and shows the panel.
    /// </summary>
    [Theory]
    [InlineData(200, 0, 1, false)]
    [InlineData(199, 199, 0, true)]
    public void BuyingNeedsTheFullPrice(int coins, int coinsAfter, int owned, bool panelShown)
    {
        using var host = new HeadlessHost();
        var menu = SmallMenu(host);
        Prefs.SetInt("Points", coins);
        menu.Selected_Chrecter_No_Int = 2;
        // Taken after start-up, so that only flushes made by BuyFun are counted: two for a
        // purchase, none for a refusal.
        int flushes = Prefs.Store.FlushCount;
        menu.BuyFun();
        Assert.Equal(coinsAfter, Prefs.GetInt("Points"));
        Assert.Equal(owned, Prefs.GetInt("Hero2IsUnlock"));
        Assert.Equal(panelShown, menu.Not_Enough_Cashh_Panel!.ActiveSelf);
        Assert.Equal(owned == 1 ? 2 : 0, Prefs.Store.FlushCount - flushes);
        // The click is reported for a refused purchase too.
        Assert.Contains("user_clicked_buy_button", host.Analytics.Events);
    }

    [Theory]
    [InlineData(true, new[] { 1, 0, 0 })]
    [InlineData(false, new[] { 1, 1, 1 })]
    public void AFreshInstallationOwnsTheFirstOrEveryCharacter(bool locked, int[] owned)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("Hero2IsUnlock", locked ? 1 : 0); // bought earlier: never changed here
        SmallMenu(host, locked: locked);
        Assert.Equal(owned[0], Prefs.GetInt("Hero0IsUnlock"));
        Assert.Equal(owned[1], Prefs.GetInt("Hero1IsUnlock"));
        // In the unlocked row the key already holds 0 and stays 0, so it is the presence of the
        // key that protects it, not its value.
        Assert.Equal(locked ? 1 : 0, Prefs.GetInt("Hero2IsUnlock"));
        // Checks that a locked character gets a stored entry as well, which a zero from GetInt
        // would not prove.
        Assert.True(Prefs.HasKey("Hero1IsUnlock"));
    }

    [Fact]
    public void TheRewardedUnlockGoesToTheCharacterShownWhenTheRewardArrives()
    {
        using var host = new HeadlessHost();
        // The advert must take time here. An instant reward would arrive before the selection
        // could move from character 1 to 2.
        host.Ads.Instant = false;
        host.Ads.RewardSeconds = 0.5f;
        var menu = SmallMenu(host);
        menu.Selected_Chrecter_No_Int = 1;
        menu.ShowRewardedIntertielChrectersUnlock();
        menu.Chrecter_Selection(1);
        host.TickSeconds(1f);
        host.Ads.Close();
        Assert.Equal(0, Prefs.GetInt("Hero1IsUnlock"));
        Assert.Equal(1, Prefs.GetInt("Hero2IsUnlock"));
    }

    [Fact]
    public void AFailedAdvertUnlocksNothingAndTheMenuStaysUsable()
    {
        using var host = new HeadlessHost();
        host.Ads.Available = false;
        var menu = SmallMenu(host);
        menu.Selected_Chrecter_No_Int = 1;
        menu.ShowRewardedIntertielChrectersUnlock();
        menu.PlayAnimationsFun(2);
        host.Tick();
        Assert.Equal(0, Prefs.GetInt("Hero1IsUnlock"));
        // The failed animation advert must leave no key at all, not even a zero.
        Assert.False(Prefs.HasKey("Hero1Animations2Unlocked"));
        menu.Chrecter_Selection(1);
        Assert.Equal(2, menu.Selected_Chrecter_No_Int);
        menu.Main_Menu_Buttons("exit");
        Assert.True(menu.Exit_Panel!.ActiveSelf);
    }

    [Fact]
    public void UnknownButtonTextsOnlyClick()
    {
        using var host = new HeadlessHost();
        var fx = WithSoundManager();
        var menu = SmallMenu(host);
        // Drops events from start-up, so the exact comparison below sees only those of the button
        // calls.
        host.Analytics.Events.Clear();
        menu.Main_Menu_Buttons("Start");
        menu.Main_Menu_Buttons("");
        Assert.Empty(host.Analytics.Events);
        menu.BackFun("nowhere");
        Assert.Equal(new[] { "user_clicked_back_button" }, host.Analytics.Events);
        // Two menu buttons and one back button make three clicks: the sound plays before the text
        // is matched or regardless of it.
        Assert.Equal(3, fx.OneShots.Count);
        Assert.True(menu.Main_Menu_Panel!.ActiveSelf);
    }

    [Fact]
    public void YesQuitsAlsoWithoutAnalytics()
    {
        using var host = new HeadlessHost();
        var menu = SmallMenu(host);
        // Cleared only after the menu has started, so the null service is met by the button call
        // alone.
        Platform.Services.AnalyticsService.Instance = null;
        menu.Main_Menu_Buttons("yes");
        Assert.True(host.Engine.QuitRequested);
    }

    /// <summary>
    /// Only absolute http and https addresses pass. Other schemes, plain text and an empty link are
    /// refused with a log line.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a?b=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com; rm -rf ~", false)]
    [InlineData("", false)]
    public void LinksOpenOnlyWebAddresses(string link, bool opened)
    {
        using var host = new HeadlessHost();
        var menu = SmallMenu(host);
        // OpenExternal is static, so it is put back in the finally block; otherwise later tests
        // would keep adding to this list. The replacement also keeps a real browser from opening.
        var old = Main_Menu.OpenExternal;
        var seen = new List<Uri>();
        Main_Menu.OpenExternal = seen.Add;
        try { menu.Links(link); }
        finally { Main_Menu.OpenExternal = old; }
        Assert.Equal(opened ? 1 : 0, seen.Count);
        Assert.Equal(!opened, host.Log.Contains("Link not opened"));
    }

    [Fact]
    public void StoredIndicesPastTheListsAreSkippedWithALogLine()
    {
        using var host = new HeadlessHost();
        var menu = SmallMenu(host);
        // Index 7 lies past three characters. The calls below must skip it, and stepping on from
        // it must land on 0.
        menu.Selected_Chrecter_No_Int = 7;
        menu.BuyFun();
        menu.SelectFun();
        menu.MaskSelectFun(1);
        menu.Chrecter_Selection(1);
        Assert.Equal(0, menu.Selected_Chrecter_No_Int);
        Assert.True(host.Log.Contains("outside the character list"));
        // The skips may be logged, but not at error level.
        Assert.Empty(host.Log.Lines.FindAll(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void TheLoadingFillRisesToFullAndTheSwitchComesNoEarlierThanThreeSeconds()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadNow(GameScenes.MainMenu);
        host.Tick(2);
        var menu = SceneObject.FindObjectOfType<Main_Menu>()!;
        menu.LevelSelect(12);
        Assert.Equal(12, Prefs.GetInt("LevelNo"));
        Assert.Contains("ShowBanner 2", host.Ads.Requests);
        float start = Time.SinceStart;
        host.TickSeconds(2.9f);
        Assert.Equal(GameScenes.MainMenu, host.Engine.Scenes.ActiveName);
        // Just before three seconds the load has not even been requested, so a fast load cannot
        // cut the wait short.
        Assert.Null(menu.LoadOperation);
        var fill = menu.loadingLogo!;
        var seen = new List<float>();
        // The fill is sampled before the scene name is compared, on each check. The reference was
        // taken earlier because the menu scene is replaced by the switch.
        host.TickUntil(() => { seen.Add(fill.FillAmount); return host.Engine.Scenes.ActiveName == GameScenes.GamePlay; });
        Assert.Equal(GameScenes.GamePlay, host.Engine.Scenes.ActiveName);
        Assert.True(Time.SinceStart - start >= 3f);
        Assert.Equal(1f, seen.Max(), 3); // seen full before the switch
    }
}
