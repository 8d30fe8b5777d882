/*
 * Leads the player through three panels, each button handler hiding one panel and showing the
 * next: welcome, your data, profile, then the main menu. OnStart decides whether the flow runs at
 * all, from the shared flag splash.IsFromSplash. Name, avatar and country go to Prefs as soon as
 * each is confirmed or picked, so ProfileSaveEndFun only switches panels. The country and gender
 * handlers also pass through OuterMangeSpecsChrecters, which moves one highlight to the button
 * pressed last.
 */
using OpenCity.Frontend;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Storage;
using Platform.Ui;

/// <summary>The welcome flow shown on the first menu visit after the splash: name, avatar and country.</summary>
public class Profile_Selection_Mange : Component
{
    public SceneObject? WelcomePanel, YourDataPanel, ProfileShowPanel;
    public InputField? NameInputField;
    public Main_Menu? MainMenuScrpt;
    public List<Texture> AvatarsAll = new();
    public List<Texture> CountryAll = new();
    public List<Button> AvatarsAllButtons = new();
    public List<Button> CountryAllButtons = new();
    public Image? AvatarSelected, CountrySelected;
    public Button? CurrentClickdButtonPP;

    public override void OnStart()
    {
        ShowStoredName();
        var menu = MainMenuScrpt;
        var ads = AdService.Instance;
        if (splash.IsFromSplash)
        {
            FrontendCommon.SetActive(WelcomePanel, true);
            if (menu.Exists()) FrontendCommon.SetActive(menu.Main_Menu_Panel, false);
            // The flag is used up here, so a later start of this component takes the other branch
            // and goes straight to the menu, unless the flag is set again.
            splash.IsFromSplash = false;
            if (menu.Exists())
            {
                FrontendCommon.SetActive(menu.MainMenuData, false);
                FrontendCommon.SetActive(menu.ChrecterSwelctionData, false);
            }
            if (ads != null) { ads.HideAllBanners(); ads.ShowBanner(0); ads.ShowBanner(1); ads.ShowInterstitial(); }
        }
        else
        {
            FrontendCommon.SetActive(WelcomePanel, false);
            if (menu.Exists())
            {
                FrontendCommon.SetActive(menu.Main_Menu_Panel, true);
                FrontendCommon.SetActive(menu.MainMenuData, true);
                FrontendCommon.SetActive(menu.ChrecterSwelctionData, false);
            }
            if (ads != null) { ads.HideAllBanners(); ads.ShowBanner(0); ads.ShowBanner(1); }
        }
    }

    /// <summary>The name field starts with the name given on an earlier run, so confirming it keeps that name.</summary>
    void ShowStoredName()
    {
        if (NameInputField.Exists()) NameInputField.Text = Prefs.GetString(PlayerPrefIntlizer.NameSet);
    }

    public void WelcomeSelectFun()
    {
        FrontendCommon.Click();
        // Refilling the field drops text that was typed but not confirmed, for example after
        // declining the data panel and coming back through the welcome panel.
        ShowStoredName();
        FrontendCommon.SetActive(WelcomePanel, false);
        FrontendCommon.SetActive(YourDataPanel, true);
    }

    public void YourDataSelectFun()
    {
        FrontendCommon.Click();
        FrontendCommon.SetActive(YourDataPanel, false);
        FrontendCommon.SetActive(ProfileShowPanel, true);
    }

    public void YourDataDeclineFun()
    {
        FrontendCommon.Click();
        FrontendCommon.SetActive(YourDataPanel, false);
        FrontendCommon.SetActive(WelcomePanel, true);
    }

    /// <summary>
    /// The text is stored as typed, without trimming or a length check; for an empty name
    /// ProfileNameView shows "Player".
    /// </summary>
    public void EnterNameFun()
    {
        FrontendCommon.Click();
        if (NameInputField.Exists()) Prefs.SetString(PlayerPrefIntlizer.NameSet, NameInputField.Text);
    }

    public void AvatarSelectFun(int AvatarNum)
    {
        FrontendCommon.Click();
        // The buttons and the pictures are separate lists, so the index is checked against each.
        // With 8 buttons and 6 pictures, index 7 is highlighted and stored, but the shown picture
        // stays as it was.
        if (!FrontendCommon.InRange(AvatarsAllButtons, AvatarNum, "Avatar")) return;
        foreach (var b in AvatarsAllButtons) FrontendCommon.Highlight(b, false);
        FrontendCommon.Highlight(AvatarsAllButtons[AvatarNum], true);
        Prefs.SetInt(PlayerPrefIntlizer.AvatarSet, AvatarNum);
        if (AvatarSelected.Exists() && FrontendCommon.InRange(AvatarsAll, AvatarNum, "Avatar picture")) AvatarSelected.Texture = AvatarsAll[AvatarNum];
    }

    public void CountrySelectFun(int CountryNum)
    {
        FrontendCommon.Click();
        if (!FrontendCommon.InRange(CountryAllButtons, CountryNum, "Country")) return;
        foreach (var b in CountryAllButtons) FrontendCommon.Highlight(b, false);
        FrontendCommon.Highlight(CountryAllButtons[CountryNum], true);
        Prefs.SetInt(PlayerPrefIntlizer.CountrySet, CountryNum);
        if (CountrySelected.Exists() && FrontendCommon.InRange(CountryAll, CountryNum, "Country flag")) CountrySelected.Texture = CountryAll[CountryNum];
        OuterMangeSpecsChrecters();
    }

    /// <summary>
    /// No choice is stored here; only the highlight moves to the pressed button.
    /// </summary>
    public void SelectGenderFun()
    {
        FrontendCommon.Click();
        OuterMangeSpecsChrecters();
    }

    public void ProfileSaveEndFun()
    {
        FrontendCommon.Click();
        FrontendCommon.SetActive(ProfileShowPanel, false);
        var menu = MainMenuScrpt;
        // Without a menu the profile panel still closes, but there is nothing to show in its
        // place.
        if (!menu.Exists()) return;
        FrontendCommon.SetActive(menu.Main_Menu_Panel, true);
        FrontendCommon.SetActive(menu.MainMenuData, true);
        FrontendCommon.SetActive(menu.ChrecterSwelctionData, false);
    }

    public void OuterMangeSpecsChrecters()
    {
        var pressed = FrontendCommon.LastPressedButton();
        if (pressed == null) return;
        // The old highlight goes off before the new one comes on. If the same button is pressed
        // twice, it is cleared and lit again, so it ends highlighted; the reverse order would
        // leave it dark.
        FrontendCommon.Highlight(CurrentClickdButtonPP, false);
        CurrentClickdButtonPP = pressed;
        FrontendCommon.Highlight(CurrentClickdButtonPP, true);
    }
}
