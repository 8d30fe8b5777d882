/*
 * Opens and closes the menu's panels by the names its buttons pass in, and handles the picking of
 * character skins. Opening goes through ButtonsAllMobileFun, closing through BackMobileFun, and
 * OnEnable puts the main panel back in front. A skin pick is stored as the preference
 * "SkinButtonPressed", and both the texture and the unlock key are worked out from that number
 * later, so it must be written before RewardShownUnlockSkin is called. An unlocked skin is applied
 * at once; otherwise RewardGivenUnlockSkin is handed to the advert as its reward callback.
 */
using Platform.Animation;
using Platform.Engine;
using Platform.Services;
using Platform.Storage;
using Platform.Ui;

/// <summary>The in-game menu: one panel per vehicle class and the character-skin panel with advert-paid skins.</summary>
public class MobileGamePlayMange : Component
{
    public SceneObject? MainBgPanel;
    public SceneObject? CarsPanel, BikesPanel, TanksPanel, HelicopetrPanel;
    public SceneObject? ChrectersPanel, ChrectersSkinsPanel;
    public List<Button?> SkinButtons = new();

    /// <summary>
    /// Created at the first advert request and passed again at each later one.
    /// </summary>
    Action? rewardSkin;

    /// <summary>
    /// The main panel has to stay a direct child of the menu's root: its parent is what gets hidden
    /// at creation and animated by HomeButtonOffMobile.
    /// </summary>
    SceneObject? MenuRoot => MainBgPanel.Exists() ? MainBgPanel.Transform.Parent?.SceneObject : null;

    public override void OnCreate()
    {
        var root = MenuRoot;
        if (root != null) root.SetActive(false);
    }

    public override void OnEnable()
    {
        Show(MainBgPanel, true);
        Show(CarsPanel, false); Show(BikesPanel, false); Show(TanksPanel, false); Show(HelicopetrPanel, false);
        Show(ChrectersPanel, false); Show(ChrectersSkinsPanel, false);
    }

    static void Show(SceneObject? o, bool on) { if (o.Exists()) o.SetActive(on); }

    public void PlayButtonClickSound()
    {
        var sound = SoundsManager.instance;
        if (sound.Exists()) sound.playClick();
    }

    /// <summary>
    /// Names are matched exactly, case included; an unknown one plays the click and changes no
    /// panel.
    /// </summary>
    public void ButtonsAllMobileFun(string BTN)
    {
        PlayButtonClickSound();
        switch (BTN)
        {
            case "cars": Show(MainBgPanel, false); Show(CarsPanel, true); break;
            case "bikes": Show(MainBgPanel, false); Show(BikesPanel, true); break;
            case "tanks": Show(MainBgPanel, false); Show(TanksPanel, true); break;
            case "helicopter": Show(MainBgPanel, false); Show(HelicopetrPanel, true); break;
            // The button pictures depend on the current character, so they are filled in again on
            // this way into the panel.
            case "chrecters": Show(MainBgPanel, false); Show(ChrectersSkinsPanel, true); ChangeSkinButtonsImageFun(); break;
            case "chrectersSkins": Show(ChrectersPanel, false); Show(ChrectersSkinsPanel, true); break;
        }
    }

    public void BackMobileFun(string BTN)
    {
        PlayButtonClickSound();
        // Comes before the switch, so even an unknown name brings the main panel back.
        Show(MainBgPanel, true);
        switch (BTN)
        {
            case "carsback": Show(CarsPanel, false); break;
            case "bikesback": Show(BikesPanel, false); break;
            case "tanksback": Show(TanksPanel, false); break;
            case "helicopterback": Show(HelicopetrPanel, false); break;
            case "chrectersback":
            case "chrectersSkinsback": Show(ChrectersSkinsPanel, false); break;
        }
    }

    public void HomeButtonOffMobile()
    {
        PlayButtonClickSound();
        MenuRoot?.GetComponent<Animator>()?.Play("off");
    }

    public void ChangeSkinButtonsImageFun()
    {
        var assets = CharacterAssets();
        if (assets == null) return;
        for (int i = 0; i < SkinButtons.Count; i++)
        {
            var b = SkinButtons[i];
            if (!b.Exists()) continue;
            var img = b.GetComponent<Image>();
            // Buttons and textures pair up by index: with 6 buttons and 4 textures, buttons 4 and
            // 5 keep the picture they have.
            if (img != null && i < assets.SkinButtons.Count) img.Texture = assets.SkinButtons[i];
        }
    }

    public void SkinSelectFunGamePlay(int Num)
    {
        PlayButtonClickSound();
        Prefs.SetInt("SkinButtonPressed", Num);
        RewardShownUnlockSkin();
    }

    public void RewardShownUnlockSkin()
    {
        var key = SkinUnlockKey();
        if (key == null) return;
        // Any value other than zero counts as unlocked and skips the advert.
        if (Prefs.GetInt(key) != 0) { RewardGivenUnlockSkin(); return; }
        AdService.Instance?.ShowRewarded(rewardSkin ??= RewardGivenUnlockSkin, null, 0);
    }

    public void RewardGivenUnlockSkin()
    {
        PlayButtonClickSound();
        // Read back from the preferences because the reward callback carries no argument.
        int n = Prefs.GetInt("SkinButtonPressed");
        var assets = CharacterAssets();
        if (assets != null && assets.BodyMateril != null && n >= 0 && n < assets.SkinsTextures.Count)
            assets.BodyMateril.Texture = assets.SkinsTextures[n];
        var key = SkinUnlockKey();
        if (key != null) Prefs.SetInt(key, 1);
    }

    /// <summary>
    /// Null unless ChrecterNumber is a valid index into ChrectersGP and the object there still
    /// exists.
    /// </summary>
    static SceneObject? GameplayCharacter()
    {
        var gm = Game_Manager._Instance;
        if (gm == null || gm.ChrecterNumber < 0 || gm.ChrecterNumber >= gm.ChrectersGP.Count) return null;
        var c = gm.ChrectersGP[gm.ChrecterNumber];
        return c.Exists() ? c : null;
    }

    static ChrecterAssestsMangeGamePlay? CharacterAssets() => GameplayCharacter()?.GetComponent<ChrecterAssestsMangeGamePlay>();

    static string? SkinUnlockKey()
    {
        var c = GameplayCharacter();
        if (c == null) { Log.Warning("No gameplay character for the skin unlock."); return null; }
        // The object's name is part of the saved key: "Hero" with skin 3 gives
        // "HeroSkin3Unlocked". Renaming the object or changing this format would make saved
        // unlocks unreadable.
        return c.Name + "Skin" + Prefs.GetInt("SkinButtonPressed") + "Unlocked";
    }
}
