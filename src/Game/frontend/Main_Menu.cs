using System.Collections;
using System.Diagnostics;
using OpenCity.Frontend;
using Platform.Engine;
using Platform.Services;
using Platform.Storage;
using Platform.Ui;

/// <summary>
/// The menu scene's controller: its panels, the level lock, the level choice and the background load of the
/// gameplay scene behind a loading bar. Character choice and the item unlocks live in the other parts of this class.
/// </summary>
public partial class Main_Menu : Component
{
    public bool Is_Level_locked = true;
    public bool Is_Chrecter_Locked = true;
    public List<SceneObject> Chrecters = new();
    public List<int> Chrecter_Prices = new();
    public List<Button> LevelButtons = new();
    public int Selected_Chrecter_No_Int;
    public SceneObject? Mode_Selection_Panel;
    public SceneObject? Not_Enough_Cashh_Panel;
    public SceneObject? Loading_Panel;
    public SceneObject? Main_Menu_Panel;
    public SceneObject? Chrecter_Selection_Panel;
    public SceneObject? Levelselection_MD1, Levelselection_MD2;
    public SceneObject? Exit_Panel;
    public UiText? Total_Points_Text, Cars_Points_Text, OWNED_Text;
    public Button? buy_btn, select_btn;
    public Image? loadingLogo;
    public List<SceneObject> SpecsAllPlayer = new();
    public List<Image> ChrecSkinButtons = new();
    public List<SceneObject> MainBodyCameras = new();
    public List<SceneObject> SkinsCamers = new();
    public List<SceneObject> EmotesChrecters = new();
    public SceneObject? EmotesCamera;
    public SceneObject? MainMenuData, ChrecterSwelctionData;
    public Button? CurrentClickdButton;

    /// <summary>Opens a web address outside the game; replaced in tests.</summary>
    internal static Action<Uri> OpenExternal = OpenWithDesktop;

    /// <summary>The running background load of the gameplay scene, once it has started.</summary>
    public SceneLoadOperation? LoadOperation { get; private set; }

    public override void OnStart()
    {
        if (SoundsManager.instance.Exists()) SoundsManager.instance.PlayMM_Music();
        Time.TimeScale = 1f;
        InitCharacterOwnership();
        if (Is_Level_locked) LevelLock();
        FrontendCommon.Event("user_entered_in_mainmenu");
        ResetSkins();
    }

    public override void OnUpdate()
    {
        UpdateTextCions();
        Update_Buyed_Chrecter();
    }

    /// <summary>Opens the level buttons up to the stored progress of each mode; the rest stay locked.</summary>
    void LevelLock()
    {
        for (int i = 0; i < LevelButtons.Count; i++)
            if (LevelButtons[i].Exists()) LevelButtons[i].Interactable = false;
        int mode1 = Prefs.GetInt(PlayerPrefIntlizer.Mode1);
        for (int i = 0; i < mode1 && i < LevelButtons.Count; i++)
            if (LevelButtons[i].Exists()) LevelButtons[i].Interactable = true;
        int mode2 = Prefs.GetInt(PlayerPrefIntlizer.Mode2);
        for (int i = 0; i < mode2 && 10 + i < LevelButtons.Count; i++)
            if (LevelButtons[10 + i].Exists()) LevelButtons[10 + i].Interactable = true;
    }

    public void Main_Menu_Buttons(string BTN)
    {
        FrontendCommon.Click();
        switch (BTN)
        {
            case "start":
                FrontendCommon.SetActive(Main_Menu_Panel, false);
                FrontendCommon.SetActive(Chrecter_Selection_Panel, true);
                OffMainCameraAllFun();
                if (Selected_Chrecter_No_Int >= 0 && Selected_Chrecter_No_Int < MainBodyCameras.Count)
                    FrontendCommon.SetActive(MainBodyCameras[Selected_Chrecter_No_Int], true);
                StartDelayPosition();
                FrontendCommon.SetActive(ChrecterSwelctionData, true);
                FrontendCommon.SetActive(MainMenuData, false);
                FrontendCommon.Event("user_clicked_start_button");
                break;
            case "play":
                FrontendCommon.SetActive(Mode_Selection_Panel, true);
                FrontendCommon.SetActive(Chrecter_Selection_Panel, false);
                FrontendCommon.Event("user_clicked_play_button");
                break;
            case "exit":
                FrontendCommon.SetActive(Exit_Panel, true);
                FrontendCommon.SetActive(Main_Menu_Panel, false);
                AdService.Instance?.ShowInterstitial();
                FrontendCommon.Event("user_clicked_exit_button");
                break;
            case "yes":
                App.Quit();
                FrontendCommon.Event("user_clicked_exit_yes_button");
                break;
            case "no":
                FrontendCommon.SetActive(Exit_Panel, false);
                FrontendCommon.SetActive(Main_Menu_Panel, true);
                FrontendCommon.Event("user_clicked_exit_no_button");
                break;
            case "mode1":
                FrontendCommon.SetActive(Mode_Selection_Panel, false);
                FrontendCommon.SetActive(Levelselection_MD1, true);
                FrontendCommon.Event("user_clicked_mode1_button");
                break;
            case "mode2":
                FrontendCommon.SetActive(Mode_Selection_Panel, false);
                FrontendCommon.SetActive(Levelselection_MD2, true);
                FrontendCommon.Event("user_clicked_mode2_button");
                break;
        }
    }

    public void BackFun(string BTN)
    {
        FrontendCommon.Click();
        switch (BTN)
        {
            case "Modeselectionback":
                FrontendCommon.SetActive(Mode_Selection_Panel, false);
                FrontendCommon.SetActive(Chrecter_Selection_Panel, true);
                break;
            case "Mode1lvlselectionback":
                FrontendCommon.SetActive(Levelselection_MD1, false);
                FrontendCommon.SetActive(Mode_Selection_Panel, true);
                break;
            case "Mode2lvlselectionback":
                FrontendCommon.SetActive(Levelselection_MD2, false);
                FrontendCommon.SetActive(Mode_Selection_Panel, true);
                break;
            case "Chrecterselectionback":
                FrontendCommon.SetActive(Chrecter_Selection_Panel, false);
                FrontendCommon.SetActive(ChrecterSwelctionData, false);
                FrontendCommon.SetActive(Main_Menu_Panel, true);
                FrontendCommon.SetActive(MainMenuData, true);
                break;
        }
        FrontendCommon.Event("user_clicked_back_button");
    }

    public void LevelSelect(int levlsint)
    {
        FrontendCommon.Click();
        Prefs.SetInt(PlayerPrefIntlizer.LevelNo, levlsint);
        FrontendCommon.SetActive(Loading_Panel, true);
        var ads = AdService.Instance;
        if (ads != null)
        {
            ads.HideAllBanners();
            ads.ShowBanner(0);
            ads.ShowBanner(1);
            ads.ShowBanner(2);
            ads.ShowInterstitial();
        }
        StartSequence(LoadMyScene("Game_Play"));
    }

    IEnumerator LoadMyScene(string sceneName)
    {
        // the full advert style keeps the moment for the interstitial over the loading screen; on the desktop's
        // quiet style the build starts at once
        if (AdService.Instance is { Style: AdvertStyle.Full }) yield return Wait.Seconds(3f);
        else yield return null;
        var op = GameEngine.Current.Scenes.LoadAsync(sceneName);
        if (op == null)
        {
            // the engine has logged why; give the menu back to the player
            FrontendCommon.SetActive(Loading_Panel, false);
            yield break;
        }
        LoadOperation = op;
        op.AllowSceneActivation = false;
        // the bar follows the build's stages (the engine reports 0.9 once the scene is built), gliding between
        // them, and is seen full before the switch
        float shown = 0;
        while (!op.IsDone)
        {
            float target = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
            shown = Math.Min(target, shown + Time.UnscaledDeltaTime * 2.5f);
            if (loadingLogo.Exists()) loadingLogo.FillAmount = shown;
            if (op.Progress >= 0.9f && shown >= 0.999f) op.AllowSceneActivation = true;
            yield return null;
        }
    }

    /// <summary>Opens a web address in the desktop's browser, then plays the click. Only http and https are opened.</summary>
    public void Links(string link)
    {
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            OpenExternal(uri);
        else
            Log.Warning($"Link not opened: '{link}' is not an http or https address.");
        FrontendCommon.Click();
    }

    static void OpenWithDesktop(Uri uri)
    {
        string opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            // the address goes as one argument straight to the opener, never through a shell
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Link '{uri.AbsoluteUri}' not opened: {ex.Message}");
        }
    }
}
