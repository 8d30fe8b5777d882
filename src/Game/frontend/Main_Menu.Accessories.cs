/*
 * Tries skins, masks, caps, glasses and dances on the menu's character and records which of them
 * are unlocked. An item button stores its number in Prefs under the key of its kind, then
 * RewardShown either runs the matching RewardGiven method at once or passes it to the advert
 * service as the reward callback. The RewardGiven method reads the number back, changes the
 * character and writes the unlock under the character's name. The number must therefore be stored
 * first, and the change lands on whichever character is selected when the callback runs.
 */
using OpenCity.Frontend;
using Platform.Animation;
using Platform.Engine;
using Platform.Services;
using Platform.Storage;

// Skins, masks, caps, glasses and dances: tried on the display character, unlocked once by a rewarded advert.
public partial class Main_Menu
{
    /// <summary>
    /// Store keys for the number pressed last, one per kind, so a press on a cap cannot overwrite a
    /// mask number that still waits for its advert.
    /// </summary>
    const string SkinButtonPressed = "SkinButtonPressed";
    const string MaskButtonPressed = "MaskButtonPressed";
    const string CapButtonPressed = "CapButtonPressed";
    const string GlassesButtonPressed = "GlassesButtonPressed";
    const string AnimationsButtonPressed = "AnimationsButtonPressed";

    /// <summary>
    /// Filled on first use and kept, so later presses reuse the same delegate.
    /// </summary>
    Action? rewardSkin, rewardMask, rewardCaps, rewardGlasses, rewardAnimations;

    /// <summary>Skin 0 of every character is free, and every character starts the menu in it.</summary>
    void ResetSkins()
    {
        // The unlock is written again at each menu start, which keeps skin 0 free whatever the
        // store held before.
        foreach (var c in Chrecters)
        {
            if (!c.Exists()) continue;
            Prefs.SetInt(FrontendCommon.UnlockKey(c.Name, "Skin", 0), 1);
            var props = c.GetComponent<Chrecter_PropsAll>();
            // The null test covers both a missing component and a missing material. An empty
            // texture list leaves the material as it is.
            if (props?.ChrecterBodyMateriel != null && props.AllTextures.Count > 0)
                props.ChrecterBodyMateriel.Texture = props.AllTextures[0];
        }
    }

    /// <summary>
    /// Gives null both for an invalid index and for a character without the component, so callers
    /// need one test for the two cases.
    /// </summary>
    Chrecter_PropsAll? ShownProps() => ShownIndexValid ? Chrecters[Selected_Chrecter_No_Int].GetComponent<Chrecter_PropsAll>() : null;

    // ---- item buttons ----
    public void SkinSelectFun(int Num) { Prefs.SetInt(SkinButtonPressed, Num); RewardShownUnlockSkin(); }
    public void MaskSelectFun(int maskNum) { Prefs.SetInt(MaskButtonPressed, maskNum); RewardShownUnlockMask(); }
    public void CapsSelectFun(int CapNum) { Prefs.SetInt(CapButtonPressed, CapNum); RewardShownUnlockCaps(); }
    public void GlasesSelectFun(int GlassNum) { Prefs.SetInt(GlassesButtonPressed, GlassNum); RewardShownUnlockGlasses(); }
    public void PlayAnimationsFun(int num) { Prefs.SetInt(AnimationsButtonPressed, num); RewardShownUnlockAnimations(); }

    /// <summary>
    /// These words go into the unlock key and must match the Word of the lock badges, spelling
    /// included ("Glases"). With a different word, the badge would read another key and not follow
    /// the unlock.
    /// </summary>
    public void RewardShownUnlockSkin() => RewardShown("Skin", SkinButtonPressed, rewardSkin ??= RewardGivenUnlockSkin);
    public void RewardShownUnlockMask() => RewardShown("Mask", MaskButtonPressed, rewardMask ??= RewardGivenUnlockMask);
    public void RewardShownUnlockCaps() => RewardShown("Caps", CapButtonPressed, rewardCaps ??= RewardGivenUnlockCaps);
    public void RewardShownUnlockGlasses() => RewardShown("Glases", GlassesButtonPressed, rewardGlasses ??= RewardGivenUnlockGlasses);
    public void RewardShownUnlockAnimations() => RewardShown("Animations", AnimationsButtonPressed, rewardAnimations ??= RewardGivenUnlockAnimations);

    /// <summary>An unlocked item is applied at once; a locked one only through a rewarded advert (the pressed index waits in the store).</summary>
    void RewardShown(string word, string pressedKey, Action given)
    {
        // Stops before any advert is requested when there is no character to receive the item.
        var shown = ShownCharacter("Item unlock");
        if (shown == null) return;
        // Example: mask 3 is pressed, so n is 3. A stored 0 under this character's mask 3 key
        // means locked and asks for an advert; a stored 1 runs the callback directly. Without an
        // advert service a locked item stays locked.
        int n = Prefs.GetInt(pressedKey);
        if (Prefs.GetInt(FrontendCommon.UnlockKey(shown.Name, word, n)) != 0) given();
        else AdService.Instance?.ShowRewarded(given, RewardFailed);
    }

    void Unlock(string word, int n)
    {
        if (ShownIndexValid) Prefs.SetInt(FrontendCommon.UnlockKey(Chrecters[Selected_Chrecter_No_Int].Name, word, n), 1);
    }

    /// <summary>
    /// Runs for a skin already owned as well as for one just earned, so writing the unlock again
    /// must stay harmless.
    /// </summary>
    void RewardGivenUnlockSkin()
    {
        FrontendCommon.Click();
        OuterMangeSpecsChrecters();
        int n = Prefs.GetInt(SkinButtonPressed);
        var props = ShownProps();
        if (props == null) { Log.Warning("No skin list found on selected character."); return; }
        var tex = FrontendCommon.At(props.AllTextures, n, "Skin");
        // Leaving here keeps a number without a texture from being recorded as unlocked.
        if (tex == null) return;
        if (props.ChrecterBodyMateriel != null) props.ChrecterBodyMateriel.Texture = tex;
        Unlock("Skin", n);
    }

    /// <summary>
    /// Works as a toggle. With mask 2 worn, pressing 2 takes it off, while pressing 3 switches 2
    /// off, shows 3 and stores 3 as the worn number.
    /// </summary>
    void RewardGivenUnlockMask()
    {
        FrontendCommon.Click();
        // Brings up the skins camera of the selected character, replacing the main or emotes view.
        PlayAnimationsBackButtonFun();
        OuterMangeSpecsChrecters();
        int n = Prefs.GetInt(MaskButtonPressed);
        var props = ShownProps();
        if (props == null || props.MaskAll == null || props.MaskAll.Count == 0) { Log.Warning("No mask list found on selected character."); return; }
        var item = FrontendCommon.At(props.MaskAll, n, "Mask");
        if (!item.Exists()) return;
        var group = item.Transform.Parent?.SceneObject;
        // worn = switched on and its group showing (the group is hidden while glasses are worn)
        bool wasOn = item.ActiveSelf && (group == null || group.ActiveSelf);
        // Switches off the pressed mask too, so wasOn has to be read before this loop.
        foreach (var m in props.MaskAll) FrontendCommon.SetActive(m, false);
        FrontendCommon.SetActive(group, true);
        if (wasOn)
        {
            // Forgets only that the mask is worn; its unlock stays in the store.
            Prefs.DeleteKey(PlayerPrefIntlizer.MaskSelectedNum);
            FrontendCommon.SetActive(group, false);
        }
        else
        {
            item.SetActive(true);
            Prefs.SetInt(PlayerPrefIntlizer.MaskSelectedNum, n);
            Unlock("Mask", n);
            // The group is reached through the parent of entry 1, so this needs at least two
            // entries. Hiding the group leaves the glasses item's own active flag on, which is why
            // the worn test in RewardGivenUnlockGlasses checks the group as well.
            if (props.GlasesAll.Count > 1 && props.GlasesAll[1].Exists())
                FrontendCommon.SetActive(props.GlasesAll[1].Transform.Parent?.SceneObject, false);
            // the glasses are off the face now, so they are no longer worn
            Prefs.DeleteKey(PlayerPrefIntlizer.GlasesSelectedNum);
        }
    }

    /// <summary>
    /// Toggles like the masks, but leaves mask and glasses alone and trades places with the facial
    /// hair: hair is hidden while a cap is on and returns when it comes off.
    /// </summary>
    void RewardGivenUnlockCaps()
    {
        FrontendCommon.Click();
        PlayAnimationsBackButtonFun();
        OuterMangeSpecsChrecters();
        int n = Prefs.GetInt(CapButtonPressed);
        var props = ShownProps();
        if (props == null || props.CapsAll == null || props.CapsAll.Count == 0) { Log.Warning("No cap list found on selected character."); return; }
        var item = FrontendCommon.At(props.CapsAll, n, "Cap");
        if (!item.Exists()) return;
        // The item's own flag is enough here, because the methods that change accessories hide no
        // cap group.
        bool wasOn = item.ActiveSelf;
        foreach (var c in props.CapsAll) FrontendCommon.SetActive(c, false);
        if (wasOn)
        {
            Prefs.DeleteKey(PlayerPrefIntlizer.CapSelectedNum);
            FrontendCommon.SetActive(props.FaceHairs, true);
        }
        else
        {
            item.SetActive(true);
            Prefs.SetInt(PlayerPrefIntlizer.CapSelectedNum, n);
            FrontendCommon.SetActive(props.FaceHairs, false);
            Unlock("Caps", n);
        }
    }

    /// <summary>
    /// The counterpart of the mask toggle: putting glasses on clears the worn mask, just as a mask
    /// clears the worn glasses.
    /// </summary>
    void RewardGivenUnlockGlasses()
    {
        FrontendCommon.Click();
        PlayAnimationsBackButtonFun();
        OuterMangeSpecsChrecters();
        int n = Prefs.GetInt(GlassesButtonPressed);
        var props = ShownProps();
        if (props == null || props.GlasesAll == null || props.GlasesAll.Count == 0) { Log.Warning("No glasses list found on selected character."); return; }
        var item = FrontendCommon.At(props.GlasesAll, n, "Glasses");
        if (!item.Exists()) return;
        var group = item.Transform.Parent?.SceneObject;
        // An item without a parent has no group to hide it, so its own flag decides.
        bool wasOn = item.ActiveSelf && (group == null || group.ActiveSelf);
        foreach (var g in props.GlasesAll) FrontendCommon.SetActive(g, false);
        if (props.MaskAll.Count > 1 && props.MaskAll[1].Exists())
            FrontendCommon.SetActive(props.MaskAll[1].Transform.Parent?.SceneObject, false);
        if (wasOn)
        {
            FrontendCommon.SetActive(group, false);
            Prefs.DeleteKey(PlayerPrefIntlizer.GlasesSelectedNum);
        }
        else
        {
            // Wearing a mask or taking the glasses off hides this group, so it must come back on
            // or the item would stay invisible.
            FrontendCommon.SetActive(group, true);
            item.SetActive(true);
            Prefs.SetInt(PlayerPrefIntlizer.GlasesSelectedNum, n);
            Unlock("Glases", n);
            // the mask is off the face now, so it is no longer worn
            Prefs.DeleteKey(PlayerPrefIntlizer.MaskSelectedNum);
        }
    }

    /// <summary>
    /// The dance plays on a separate object from EmotesChrecters, which must be in the same order
    /// as Chrecters. A missing dancer ends the method before the unlock is written.
    /// </summary>
    void RewardGivenUnlockAnimations()
    {
        FrontendCommon.Click();
        int n = Prefs.GetInt(AnimationsButtonPressed);
        var dancer = FrontendCommon.At(EmotesChrecters, Selected_Chrecter_No_Int, "Dance");
        if (!dancer.Exists()) return;
        // The animator state name is built from the number, so 4 plays "dance4"; each dance button
        // needs a state of that name.
        dancer.GetComponent<Animator>()?.Play("dance" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Unlock("Animations", n);
    }

    /// <summary>Moves the selection highlight (first child) to the item button pressed last.</summary>
    public void OuterMangeSpecsChrecters()
    {
        var pressed = FrontendCommon.LastPressedButton();
        if (pressed == null) return;
        // The old highlight goes off before the new one comes on, so pressing the same button
        // twice leaves it highlighted.
        FrontendCommon.Highlight(CurrentClickdButton, false);
        CurrentClickdButton = pressed;
        FrontendCommon.Highlight(CurrentClickdButton, true);
    }
}
