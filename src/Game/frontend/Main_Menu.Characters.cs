/*
 * Lets the player browse the characters, buy them or unlock them by advert, and moves between the
 * camera views. Selected_Chrecter_No_Int is the shared state: Chrecter_Selection changes it, and
 * the other methods use it to index the character, price, camera and dancer lists, which must be
 * in the same order. Buying and the advert reward only write the ownership key to Prefs.
 * Update_Buyed_Chrecter, called from OnUpdate, reads that key each frame and switches the buttons.
 * InitCharacterOwnership gives the keys their first values when the menu starts.
 */
using System.Collections;
using System.Globalization;
using OpenCity.Frontend;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Services;
using Platform.Storage;

// Character browsing, purchase, the rewarded unlock and the camera views of the character selection.
public partial class Main_Menu
{
    /// <summary>
    /// Parallel caches with one slot per character: ownKeys[i] was built from the name in
    /// ownNames[i], so the two are replaced together.
    /// </summary>
    string[]? ownKeys;
    string?[]? ownNames;
    /// <summary>
    /// Values last written to the labels. The start value lies outside normal points and prices, so
    /// the first refresh writes the text.
    /// </summary>
    int shownPoints = int.MinValue, shownPrice = int.MinValue;
    Action? giveRewardCharacter;
    readonly WaitSeconds oneSecond = new(1f);

    /// <summary>The stored ownership key of character i (name + "IsUnlock"), cached so the per-frame refresh does not allocate.</summary>
    string OwnKey(int i)
    {
        // A changed character count discards the whole cache; the index i must already be within
        // Chrecters.
        if (ownKeys == null || ownKeys.Length != Chrecters.Count) { ownKeys = new string[Chrecters.Count]; ownNames = new string?[Chrecters.Count]; }
        var name = Chrecters[i].Exists() ? Chrecters[i].Name : "";
        // A fresh slot holds null, which differs from any name, so its key is built on first use.
        if (ownNames![i] != name) { ownNames[i] = name; ownKeys[i] = name + PlayerPrefIntlizer.IsUnlockChrecter; }
        return ownKeys[i];
    }

    /// <summary>
    /// The range is tested before the list is read, because the index is a public field that other
    /// code can set.
    /// </summary>
    bool ShownIndexValid => Selected_Chrecter_No_Int >= 0 && Selected_Chrecter_No_Int < Chrecters.Count && Chrecters[Selected_Chrecter_No_Int].Exists();

    /// <summary>The shown character's object, or null (with a log line) when the index points past the list.</summary>
    SceneObject? ShownCharacter(string what)
    {
        if (ShownIndexValid) return Chrecters[Selected_Chrecter_No_Int];
        Log.Warning($"{what}: character index {Selected_Chrecter_No_Int} is outside the character list ({Chrecters.Count}); skipped.");
        return null;
    }

    /// <summary>
    /// Is_Chrecter_Locked only decides the first value of a missing key: 0 when set, 1 when not.
    /// Existing keys are kept, so purchases survive a restart, and a stored 0 stays 0 even if the
    /// flag is later switched off.
    /// </summary>
    void InitCharacterOwnership()
    {
        if (Is_Chrecter_Locked)
        {
            for (int i = 0; i < Chrecters.Count; i++)
            {
                if (!Chrecters[i].Exists()) continue;
                var key = OwnKey(i);
                if (!Prefs.HasKey(key)) { Prefs.SetInt(key, 0); Prefs.Save(); }
            }
            // the first character is always owned
            if (Chrecters.Count > 0 && Chrecters[0].Exists()) { Prefs.SetInt(OwnKey(0), 1); Prefs.Save(); }
        }
        else
        {
            for (int i = 0; i < Chrecters.Count; i++)
            {
                if (!Chrecters[i].Exists()) continue;
                var key = OwnKey(i);
                if (!Prefs.HasKey(key)) { Prefs.SetInt(key, 1); Prefs.Save(); }
            }
        }
    }

    /// <summary>
    /// Runs every frame, so each label is rewritten only when its number has changed.
    /// </summary>
    public void UpdateTextCions()
    {
        int points = Prefs.GetInt(PlayerPrefIntlizer.Points);
        if (Total_Points_Text.Exists() && points != shownPoints)
        {
            shownPoints = points;
            Total_Points_Text.Text = points.ToString(CultureInfo.InvariantCulture);
        }
        // A character without a price entry leaves the price label untouched.
        if (Cars_Points_Text.Exists() && Selected_Chrecter_No_Int >= 0 && Selected_Chrecter_No_Int < Chrecter_Prices.Count)
        {
            int price = Chrecter_Prices[Selected_Chrecter_No_Int];
            if (price != shownPrice)
            {
                shownPrice = price;
                Cars_Points_Text.Text = price.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// Polls the store, so code that grants a character needs only to write its key; the buttons
    /// follow on the next update.
    /// </summary>
    public void Update_Buyed_Chrecter()
    {
        if (!ShownIndexValid) return;
        bool owned = Prefs.GetInt(OwnKey(Selected_Chrecter_No_Int)) != 0;
        FrontendCommon.SetActive(buy_btn, !owned);
        FrontendCommon.SetActive(Cars_Points_Text, !owned);
        FrontendCommon.SetActive(select_btn, owned);
        FrontendCommon.SetActive(OWNED_Text, owned);
    }

    public void Chrecter_Selection(int value)
    {
        // Must run before the index changes, because it hides the dancer of the character selected
        // now.
        OffSkinsCameraAllFun();
        FrontendCommon.Click();
        if (Chrecters.Count == 0) { Log.Warning("Chrecter_Selection: there are no characters to browse."); return; }
        int current = Selected_Chrecter_No_Int;
        // With an index outside the list there is no character to leave, and browsing goes on from
        // the wrapped position.
        if (current >= 0 && current < Chrecters.Count)
        {
            if (current < MainBodyCameras.Count) FrontendCommon.SetActive(MainBodyCameras[current], false);
            PlayState(Chrecters[current], "StandToSit");
        }
        // The value is a step, and passing either end lands on the opposite end. With four
        // characters, 3 + 1 gives 4 and wraps to 0, while 0 - 1 gives -1 and wraps to 3. A larger
        // overshoot is not carried on: 3 + 2 also gives 0.
        int next = current + value;
        if (next > Chrecters.Count - 1) next = 0;
        else if (next < 0) next = Chrecters.Count - 1;
        Selected_Chrecter_No_Int = next;
        if (next < MainBodyCameras.Count) FrontendCommon.SetActive(MainBodyCameras[next], true);
        // Comes after the index and camera are set, since the sequence reads the index to find who
        // stands up.
        StartDelayPosition();
        Prefs.SetInt(PlayerPrefIntlizer.ChrecterNo, next);
        var props = Chrecters[next].Exists() ? Chrecters[next].GetComponent<Chrecter_PropsAll>() : null;
        // Stops at the shorter list, so buttons beyond this character's textures keep their
        // previous picture.
        if (props != null)
            for (int i = 0; i < ChrecSkinButtons.Count && i < props.TextureButtonAll.Count; i++)
                if (ChrecSkinButtons[i].Exists()) ChrecSkinButtons[i].Texture = props.TextureButtonAll[i];
    }

    void StartDelayPosition() => StartSequence(Delay_Positon());

    IEnumerator Delay_Positon()
    {
        yield return Wait.EndOfFrame;
        // Checked after the wait, because the selection or the object may have changed by the end
        // of the frame.
        if (!ShownIndexValid) yield break;
        // Held in a local so that the voice one second later belongs to the character that stood
        // up, even if the player has browsed on.
        var shown = Chrecters[Selected_Chrecter_No_Int];
        var follow = shown.GetComponent<SetPostionAndRotationTrget>();
        if (follow != null) follow.Postiontrue = true;
        PlayState(shown, "SitToStand");
        yield return oneSecond;
        // The object can be destroyed during the second of waiting.
        if (!shown.Exists()) yield break;
        var voice = shown.GetComponent<AudioSource>();
        if (voice.Exists() && voice.IsActiveAndEnabled) voice.Play();
    }

    /// <summary>
    /// A missing character or animator is passed over quietly, so callers need no checks of their
    /// own.
    /// </summary>
    static void PlayState(SceneObject? character, string state)
    {
        if (!character.Exists()) return;
        character.GetComponent<Animator>()?.Play(state);
    }

    public void SelectFun()
    {
        FrontendCommon.Click();
        if (!ShownIndexValid) return;
        // For a character that is not owned, the stored choice stays as it was.
        if (Prefs.GetInt(OwnKey(Selected_Chrecter_No_Int)) == 1)
            Prefs.SetInt(PlayerPrefIntlizer.ChrecterNo, Selected_Chrecter_No_Int);
    }

    public void BuyFun()
    {
        FrontendCommon.Click();
        if (ShownCharacter("BuyFun") != null)
        {
            // Only the upper bound needs a test, as ShownCharacter has already ruled out a
            // negative index.
            if (Selected_Chrecter_No_Int >= Chrecter_Prices.Count)
                Log.Warning($"BuyFun: character {Selected_Chrecter_No_Int} has no price; nothing bought.");
            else
            {
                int price = Chrecter_Prices[Selected_Chrecter_No_Int];
                int points = Prefs.GetInt(PlayerPrefIntlizer.Points);
                // Having exactly the price is enough: 500 points against a price of 500 buys the
                // character and leaves 0.
                if (points < price)
                    FrontendCommon.SetActive(Not_Enough_Cashh_Panel, true);
                else
                {
                    // Ownership is saved before the points are taken, so an interruption between
                    // the two saves cannot cost the player points without giving the character.
                    Prefs.SetInt(OwnKey(Selected_Chrecter_No_Int), 1);
                    Prefs.Save();
                    Prefs.SetInt(PlayerPrefIntlizer.Points, points - price);
                    Prefs.Save();
                }
            }
        }
        // Reported for each press, whether or not the purchase went through.
        FrontendCommon.Event("user_clicked_buy_button");
    }

    public void ShowRewardedIntertielChrectersUnlock()
    {
        FrontendCommon.Click();
        var ads = AdService.Instance;
        // Without an advert service the press only clicks, and nothing is unlocked.
        if (ads == null) return;
        giveRewardCharacter ??= GiveRewardChrectersUnlock;
        ads.ShowRewarded(giveRewardCharacter, RewardFailed);
    }

    void GiveRewardChrectersUnlock()
    {
        // unlock whoever is on the turntable at the moment the advert pays out
        if (ShownCharacter("GiveRewardChrectersUnlock") == null) return;
        // The same key a purchase writes, but the points are left alone.
        Prefs.SetInt(OwnKey(Selected_Chrecter_No_Int), 1);
        Prefs.Save();
    }

    /// <summary>
    /// Also the failure callback for item adverts. There is nothing to undo, since unlocks are
    /// written only in the reward callbacks.
    /// </summary>
    static void RewardFailed() => Log.Info("Rewarded advert not shown; nothing unlocked.");

    public void PlayEmotesButton()
    {
        FrontendCommon.Click();
        // Both calls switch off the emotes camera and the dancer as well, so they must come before
        // the lines that switch these on.
        OffMainCameraAllFun();
        OffSkinsCameraAllFun();
        FrontendCommon.SetActive(EmotesCamera, true);
        if (Selected_Chrecter_No_Int >= 0 && Selected_Chrecter_No_Int < EmotesChrecters.Count)
            FrontendCommon.SetActive(EmotesChrecters[Selected_Chrecter_No_Int], true);
    }

    public void PlayAnimationsButtonFun()
    {
        FrontendCommon.Click();
        OffSkinsCameraAllFun();
        if (Selected_Chrecter_No_Int >= 0 && Selected_Chrecter_No_Int < MainBodyCameras.Count)
            FrontendCommon.SetActive(MainBodyCameras[Selected_Chrecter_No_Int], true);
    }

    /// <summary>
    /// Leads to the skins camera; the mask, cap and glasses callbacks use it to show the item being
    /// changed.
    /// </summary>
    public void PlayAnimationsBackButtonFun()
    {
        FrontendCommon.Click();
        OffMainCameraAllFun();
        if (Selected_Chrecter_No_Int >= 0 && Selected_Chrecter_No_Int < SkinsCamers.Count)
            FrontendCommon.SetActive(SkinsCamers[Selected_Chrecter_No_Int], true);
    }

    public void DisableAllSpecsPlayerFun()
    {
        foreach (var o in SpecsAllPlayer) FrontendCommon.SetActive(o, false);
    }

    public void OffMainCameraAllFun()
    {
        foreach (var c in MainBodyCameras) FrontendCommon.SetActive(c, false);
        FrontendCommon.SetActive(EmotesCamera, false);
        // Hides only the dancer at the current index, so call this before changing the selection
        // or the old dancer stays visible.
        if (Selected_Chrecter_No_Int >= 0 && Selected_Chrecter_No_Int < EmotesChrecters.Count)
            FrontendCommon.SetActive(EmotesChrecters[Selected_Chrecter_No_Int], false);
    }

    public void OffSkinsCameraAllFun()
    {
        foreach (var c in SkinsCamers) FrontendCommon.SetActive(c, false);
        // The emotes view is closed here too, so it ends whichever of the two camera groups is
        // being cleared.
        FrontendCommon.SetActive(EmotesCamera, false);
        if (Selected_Chrecter_No_Int >= 0 && Selected_Chrecter_No_Int < EmotesChrecters.Count)
            FrontendCommon.SetActive(EmotesChrecters[Selected_Chrecter_No_Int], false);
    }
}
