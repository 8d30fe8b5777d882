using System.Numerics;
using OpenCity.Frontend;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>
/// The menu's screens at 1920x1080 reference: main menu, character selection (body, wardrobe and dance views),
/// mode and level choice, exit confirmation, loading, the welcome flow, settings and the no-internet notice.
/// Every button and panel has a unique, stable name.
/// </summary>
public static class MenuScreens
{
    static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), Mid = new(0.5f, 0.5f), Top = new(0.5f, 0), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static void Build(Main_Menu menu, SceneObject controller)
    {
        var canvasObj = new SceneObject("MenuCanvas");
        canvasObj.AddComponent<UiRect>().Stretch();
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;

        BuildCoinCounter(menu, root);
        var settingsButton = BuildMainPanel(menu, root);
        BuildCharacterPanel(menu, controller, root);
        BuildModePanel(menu, root);
        menu.Levelselection_MD1 = BuildLevelPanel(menu, root, 1);
        menu.Levelselection_MD2 = BuildLevelPanel(menu, root, 2);
        BuildNotEnoughCash(menu, root);
        BuildExitPanel(menu, root);
        BuildSettings(menu, controller, root, settingsButton);
        BuildWelcomeFlow(menu, controller, root);
        BuildLoading(menu, root);
        BuildNoInternet(controller, root);
        // the story start menu (new game, load game, quit) opens over the main menu
        var story = StartMenu.Build(root);
        var storyButton = FindChild(root, "StoryButton");
        storyButton?.GetComponent<Button>()?.OnClick.AddListener(() => story.SetActive(true));
    }

    static SceneObject? FindChild(Transform root, string name) => root.FindDeep(name)?.SceneObject;

    static void BuildCoinCounter(Main_Menu menu, Transform root)
    {
        var pill = MenuUi.Box("CoinCounter", root, TopRight, new Vector2(-40, 36), new Vector2(330, 90), new Color(0.05f, 0.06f, 0.14f, 0.96f), 45, TopRight);
        var coin = MenuUi.Box("CoinIcon", pill.Transform, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(64, 64), MenuUi.Gold, 32);
        coin.GetComponent<Image>()!.OutlineColor = new Color(0.8f, 0.55f, 0.1f);
        coin.GetComponent<Image>()!.OutlineWidth = 5;
        MenuUi.Fill("CoinSymbol", coin.Transform, "C", 36, new Color(0.6f, 0.4f, 0.05f));
        menu.Total_Points_Text = MenuUi.Label("CoinText", pill.Transform, "0", 50, Color.White, new Vector2(0.6f, 0.5f), new Vector2(220, 80), bold: true, align: TextAnchor.MiddleCenter);
    }

    static Button BuildMainPanel(Main_Menu menu, Transform root)
    {
        var panel = MenuUi.Layer("Main_Menu_Panel", root);
        menu.Main_Menu_Panel = panel;
        var card = MenuUi.Box("MainMenuCard", panel.Transform, new Vector2(0, 0.5f), new Vector2(90, 20), new Vector2(640, 860), MenuUi.Card, 44, new Vector2(0, 0.5f));
        MenuUi.Label("MenuTitle", card.Transform, "OPEN CITY", 104, MenuUi.Gold, new Vector2(0.5f, 0.11f), new Vector2(620, 130), bold: true);
        MenuUi.Label("MenuTagline", card.Transform, "Run it. Drive it. Own the streets.", 34, new Color(1, 1, 1, 0.8f), new Vector2(0.5f, 0.2f), new Vector2(600, 60));
        MenuUi.Button("StartButton", card.Transform, new Vector2(0.5f, 0.335f), Vector2.Zero, new Vector2(540, 130), "PLAY", MenuUi.Orange, () => menu.Main_Menu_Buttons("start"), 64);
        MenuUi.Button("StoryButton", card.Transform, new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(540, 96), "STORY & SAVES", MenuUi.Green, null, 40);
        var settings = MenuUi.Button("SettingsButton", card.Transform, new Vector2(0.5f, 0.59f), Vector2.Zero, new Vector2(540, 96), "SETTINGS", MenuUi.Blue, null, 42);
        MenuUi.Button("MoreGamesButton", card.Transform, new Vector2(0.5f, 0.71f), Vector2.Zero, new Vector2(540, 96), "MORE GAMES", MenuUi.Purple, () => menu.Links(MenuContent.MoreGamesAddress), 42);
        MenuUi.Button("PrivacyButton", card.Transform, new Vector2(0.28f, 0.835f), Vector2.Zero, new Vector2(250, 84), "PRIVACY", MenuUi.Grey, () => menu.Links(MenuContent.PrivacyAddress), 34);
        MenuUi.Button("ExitButton", card.Transform, new Vector2(0.72f, 0.835f), Vector2.Zero, new Vector2(250, 84), "EXIT", MenuUi.Red, () => menu.Main_Menu_Buttons("exit"), 38);
        MenuUi.Label("MenuVersion", card.Transform, "v1.0", 24, new Color(1, 1, 1, 0.45f), new Vector2(0.5f, 0.94f), new Vector2(200, 40));
        return settings;
    }

    static void BuildCharacterPanel(Main_Menu menu, SceneObject controller, Transform root)
    {
        var panel = MenuUi.Layer("Chrecter_Selection_Panel", root);
        menu.Chrecter_Selection_Panel = panel;
        var t = panel.Transform;

        MenuUi.Button("CharacterBackButton", t, TopLeft, new Vector2(40, 36), new Vector2(220, 90), "< BACK", MenuUi.Grey, () => menu.BackFun("Chrecterselectionback"), 38, pivot: TopLeft);
        // the top banner covers the middle of the top edge, so the name and the view tabs sit below it
        var nameCard = MenuUi.Box("CharacterNameCard", t, Top, new Vector2(0, 104), new Vector2(600, 118), MenuUi.Card, 32, Top);
        var nameText = MenuUi.Label("CharacterNameText", nameCard.Transform, "", 60, Color.White, new Vector2(0.5f, 0.37f), new Vector2(580, 70), bold: true);
        var subText = MenuUi.Label("CharacterSubtitle", nameCard.Transform, "", 28, MenuUi.Gold, new Vector2(0.5f, 0.78f), new Vector2(580, 40));
        var info = controller.AddComponent<MenuCharacterInfo>();
        info.Menu = menu; info.NameText = nameText; info.SubtitleText = subText; info.Subtitles = MenuContent.CharacterBlurbs;

        // view tabs
        var body = MenuUi.Layer("BodyViewGroup", t);
        var wardrobe = MenuUi.Box("WardrobePanel", t, TopRight, new Vector2(-40, 336), new Vector2(720, 640), MenuUi.Card, 40, TopRight);
        var dance = MenuUi.Box("DancePanel", t, Bottom, new Vector2(0, -100), new Vector2(1240, 190), MenuUi.Card, 40, Bottom);
        void ShowView(SceneObject which) { body.SetActive(which == body); wardrobe.SetActive(which == wardrobe); dance.SetActive(which == dance); }
        MenuUi.Button("BodyViewButton", t, Top, new Vector2(-250, 236), new Vector2(236, 80), "CHARACTER", MenuUi.Blue, () => { menu.PlayAnimationsButtonFun(); ShowView(body); }, 30, pivot: Top);
        MenuUi.Button("WardrobeViewButton", t, Top, new Vector2(0, 236), new Vector2(236, 80), "WARDROBE", MenuUi.Purple, () => { menu.PlayAnimationsBackButtonFun(); ShowView(wardrobe); }, 30, pivot: Top);
        MenuUi.Button("DanceViewButton", t, Top, new Vector2(250, 236), new Vector2(236, 80), "DANCES", MenuUi.Orange, () => { menu.PlayEmotesButton(); ShowView(dance); }, 30, pivot: Top);

        // body view: browse, price, buy or select, play
        var b = body.Transform;
        MenuUi.Button("PrevCharacterButton", b, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(140, 140), "<", MenuUi.Blue, () => { menu.Chrecter_Selection(-1); ShowView(body); }, 80, pivot: new Vector2(0, 0.5f));
        MenuUi.Button("NextCharacterButton", b, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(140, 140), ">", MenuUi.Blue, () => { menu.Chrecter_Selection(1); ShowView(body); }, 80, pivot: new Vector2(1, 0.5f));
        var price = MenuUi.Label("PriceText", b, "0", 60, MenuUi.Gold, Bottom, new Vector2(300, 76), new Vector2(30, -252), bold: true);
        var priceCoin = MenuUi.Box("PriceCoin", price.Transform, new Vector2(0, 0.5f), new Vector2(-10, 0), new Vector2(58, 58), MenuUi.Gold, 29);
        priceCoin.GetComponent<Image>()!.RaycastTarget = false;
        MenuUi.Fill("PriceCoinSymbol", priceCoin.Transform, "C", 32, new Color(0.6f, 0.4f, 0.05f));
        menu.Cars_Points_Text = price;
        var owned = MenuUi.Label("OwnedLabel", b, "OWNED", 52, MenuUi.Green, Bottom, new Vector2(400, 76), new Vector2(0, -252), bold: true);
        menu.OWNED_Text = owned;
        menu.buy_btn = MenuUi.Button("BuyButton", b, Bottom, new Vector2(-195, -106), new Vector2(360, 112), "BUY", MenuUi.Green, menu.BuyFun, 54, pivot: Bottom);
        var adBtn = MenuUi.Button("WatchAdUnlockButton", b, Bottom, new Vector2(195, -106), new Vector2(360, 112), "FREE (WATCH AD)", MenuUi.Purple, menu.ShowRewardedIntertielChrectersUnlock, 36, pivot: Bottom);
        controller.AddComponent<MirrorActive>().Set(menu.buy_btn.SceneObject, adBtn.SceneObject);
        menu.select_btn = MenuUi.Button("SelectButton", b, Bottom, new Vector2(0, -106), new Vector2(400, 112), "SELECT", MenuUi.Blue, menu.SelectFun, 54, pivot: Bottom);
        MenuUi.Button("PlayButton", b, BottomRight, new Vector2(-60, -60), new Vector2(380, 140), "PLAY >", MenuUi.Orange, () => menu.Main_Menu_Buttons("play"), 60, pivot: BottomRight);

        // wardrobe view: skins, masks, caps, glasses
        var w = wardrobe.Transform;
        MenuUi.Label("WardrobeTitle", w, "WARDROBE", 46, MenuUi.Gold, TopLeft, new Vector2(600, 60), new Vector2(360, 42), bold: true);
        string[] rows = { "SKINS", "MASKS", "CAPS", "GLASSES" };
        // label row, then the buttons 50 below it (the skins 62 below, with their names under them)
        float[] rowY = { 88, 268, 398, 528 };
        for (int r = 0; r < rows.Length; r++)
            MenuUi.Label("WardrobeRow" + rows[r], w, rows[r], 28, new Color(1, 1, 1, 0.75f), TopLeft, new Vector2(300, 36), new Vector2(186, rowY[r]), bold: true, align: TextAnchor.MiddleLeft);
        for (int i = 0; i < CharacterWardrobe.SkinCount; i++)
        {
            int n = i;
            var btn = MenuUi.Button("SkinButton" + i, w, TopLeft, new Vector2(105 + i * 170, 150), new Vector2(130, 100), "", Color.White, () => menu.SkinSelectFun(n), withLock: true);
            MenuUi.Label("SkinName", btn.Transform, CharacterWardrobe.SkinNames[i], 22, Color.White, new Vector2(0.5f, 1.18f), new Vector2(150, 30), bold: true);
            btn.SceneObject.AddComponent<RewardedMangeSkinsAll>().SkinNum = i;
            menu.ChrecSkinButtons.Add(btn.GetComponent<Image>()!);
        }
        ItemRow(w, "MaskButton", CharacterWardrobe.MaskNames, rowY[1], MenuUi.Red, n => menu.MaskSelectFun(n), (o, n) => o.AddComponent<RewardedMangeMaskAll>().MaskNum = n);
        ItemRow(w, "CapButton", CharacterWardrobe.CapNames, rowY[2], MenuUi.Blue, n => menu.CapsSelectFun(n), (o, n) => o.AddComponent<RewardedManageCapsAll>().CapNum = n);
        ItemRow(w, "GlassesButton", CharacterWardrobe.GlassesNames, rowY[3], MenuUi.Purple, n => menu.GlasesSelectFun(n), (o, n) => o.AddComponent<RewardedManageGlasesAll>().GlassNum = n);

        // dance view
        var d = dance.Transform;
        for (int i = 0; i < CharacterWardrobe.DanceCount; i++)
        {
            int n = i;
            var btn = MenuUi.Button("DanceButton" + i, d, new Vector2(0.14f + i * 0.24f, 0.5f), Vector2.Zero, new Vector2(250, 120), CharacterWardrobe.DanceNames[i].ToUpperInvariant(), i % 2 == 0 ? MenuUi.Orange : MenuUi.Purple, () => menu.PlayAnimationsFun(n), 40, withLock: true);
            btn.SceneObject.AddComponent<RewardedDanceManageAll>().DanceNum = i;
        }
        ShowView(body);
        panel.SetActive(false);
    }

    static void ItemRow(Transform parent, string prefix, string[] names, float y, Color color, Action<int> press, Action<SceneObject, int> badge)
    {
        // item 0 is "nothing worn"; pressing the worn item again takes it off, so it needs no button
        for (int i = 1; i < names.Length; i++)
        {
            int n = i;
            var btn = MenuUi.Button(prefix + i, parent, TopLeft, new Vector2(140 + (i - 1) * 220, y + 50), new Vector2(200, 84), names[i].ToUpperInvariant(), color, () => press(n), 28, withLock: true);
            badge(btn.SceneObject, i);
        }
    }

    static void BuildModePanel(Main_Menu menu, Transform root)
    {
        var panel = MenuUi.Panel("Mode_Selection_Panel", root, MenuUi.Dim);
        menu.Mode_Selection_Panel = panel;
        var t = panel.Transform;
        MenuUi.Label("ModeTitle", t, "CHOOSE YOUR MODE", 80, MenuUi.Gold, new Vector2(0.5f, 0.15f), new Vector2(1400, 110), bold: true);
        var m1 = MenuUi.Button("Mode1Button", t, new Vector2(0.33f, 0.52f), Vector2.Zero, new Vector2(560, 460), "", MenuUi.Orange, () => menu.Main_Menu_Buttons("mode1"));
        MenuUi.Label("Mode1Title", m1.Transform, "MODE 1", 76, Color.White, new Vector2(0.5f, 0.3f), new Vector2(520, 100), bold: true);
        MenuUi.Label("Mode1Subtitle", m1.Transform, "City missions on foot and behind the wheel", 34, Color.White, new Vector2(0.5f, 0.62f), new Vector2(480, 120));
        var m2 = MenuUi.Button("Mode2Button", t, new Vector2(0.67f, 0.52f), Vector2.Zero, new Vector2(560, 460), "", MenuUi.Blue, () => menu.Main_Menu_Buttons("mode2"));
        MenuUi.Label("Mode2Title", m2.Transform, "MODE 2", 76, Color.White, new Vector2(0.5f, 0.3f), new Vector2(520, 100), bold: true);
        MenuUi.Label("Mode2Subtitle", m2.Transform, "Tanks, helicopters and boats", 34, Color.White, new Vector2(0.5f, 0.62f), new Vector2(480, 120));
        MenuUi.Button("ModeBackButton", t, TopLeft, new Vector2(40, 36), new Vector2(220, 90), "< BACK", MenuUi.Grey, () => menu.BackFun("Modeselectionback"), 38, pivot: TopLeft);
        panel.SetActive(false);
    }

    static SceneObject BuildLevelPanel(Main_Menu menu, Transform root, int mode)
    {
        var panel = MenuUi.Panel("Levelselection_MD" + mode, root, MenuUi.Dim);
        var t = panel.Transform;
        MenuUi.Label("Mode" + mode + "LevelTitle", t, "MODE " + mode + "  -  SELECT A LEVEL", 70, MenuUi.Gold, new Vector2(0.5f, 0.14f), new Vector2(1400, 100), bold: true);
        var color = mode == 1 ? MenuUi.Orange : MenuUi.Blue;
        for (int i = 0; i < 10; i++)
        {
            int level = (mode - 1) * 10 + i;
            var btn = MenuUi.Button("Mode" + mode + "Level" + (i + 1), t, new Vector2(0.5f, 0.5f), new Vector2(-520 + (i % 5) * 260, -110 + (i / 5) * 270), new Vector2(220, 220),
                (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), color, () => menu.LevelSelect(level), 90, withLock: true);
            btn.DisabledColor = new Color(0.8f, 0.8f, 0.85f, 0.95f);
            var view = btn.SceneObject.AddComponent<LevelLockView>();
            view.LevelButton = btn;
            view.Face = btn.GetComponent<Image>();
            view.OpenColor = color;
            view.LockedColor = new Color(0.3f, 0.33f, 0.45f);
            view.LockIcon = btn.Transform.GetChild(1).SceneObject;
            // the lock badge sits in the middle of a locked level
            var r = view.LockIcon.GetComponent<UiRect>()!;
            r.At(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(70, 70), new Vector2(1, 0));
            menu.LevelButtons.Add(btn);
        }
        MenuUi.Button("Mode" + mode + "BackButton", t, TopLeft, new Vector2(40, 36), new Vector2(220, 90), "< BACK", MenuUi.Grey,
            () => menu.BackFun(mode == 1 ? "Mode1lvlselectionback" : "Mode2lvlselectionback"), 38, pivot: TopLeft);
        panel.SetActive(false);
        return panel;
    }

    static void BuildNotEnoughCash(Main_Menu menu, Transform root)
    {
        var panel = MenuUi.Panel("NotEnoughCashPanel", root, MenuUi.Dim);
        menu.Not_Enough_Cashh_Panel = panel;
        var card = MenuUi.Box("NotEnoughCashCard", panel.Transform, Mid, Vector2.Zero, new Vector2(900, 520), MenuUi.Card, 44);
        MenuUi.Label("NotEnoughCashTitle", card.Transform, "NOT ENOUGH COINS", 62, MenuUi.Gold, new Vector2(0.5f, 0.18f), new Vector2(860, 90), bold: true);
        MenuUi.Label("NotEnoughCashText", card.Transform, "Finish levels and missions to earn coins, or unlock this character by watching an advert.", 34, Color.White, new Vector2(0.5f, 0.45f), new Vector2(800, 140));
        MenuUi.Button("NotEnoughCashAdButton", card.Transform, new Vector2(0.3f, 0.78f), Vector2.Zero, new Vector2(320, 110), "WATCH AD", MenuUi.Purple, () => { panel.SetActive(false); menu.ShowRewardedIntertielChrectersUnlock(); }, 42);
        MenuUi.Button("NotEnoughCashOkButton", card.Transform, new Vector2(0.7f, 0.78f), Vector2.Zero, new Vector2(320, 110), "OK", MenuUi.Green, () => { OpenCity.Frontend.FrontendCommon.Click(); panel.SetActive(false); }, 48);
        panel.SetActive(false);
    }

    static void BuildExitPanel(Main_Menu menu, Transform root)
    {
        var panel = MenuUi.Panel("Exit_Panel", root, MenuUi.Dim);
        menu.Exit_Panel = panel;
        var card = MenuUi.Box("ExitCard", panel.Transform, Mid, Vector2.Zero, new Vector2(860, 460), MenuUi.Card, 44);
        MenuUi.Label("ExitTitle", card.Transform, "LEAVING THE CITY?", 64, MenuUi.Gold, new Vector2(0.5f, 0.24f), new Vector2(820, 90), bold: true);
        MenuUi.Label("ExitText", card.Transform, "Your progress is saved.", 36, Color.White, new Vector2(0.5f, 0.45f), new Vector2(800, 60));
        MenuUi.Button("ExitYesButton", card.Transform, new Vector2(0.3f, 0.76f), Vector2.Zero, new Vector2(320, 120), "YES", MenuUi.Red, () => menu.Main_Menu_Buttons("yes"), 52);
        MenuUi.Button("ExitNoButton", card.Transform, new Vector2(0.7f, 0.76f), Vector2.Zero, new Vector2(320, 120), "NO", MenuUi.Green, () => menu.Main_Menu_Buttons("no"), 52);
        panel.SetActive(false);
    }

    static void BuildSettings(Main_Menu menu, SceneObject controller, Transform root, Button open)
    {
        var panel = MenuUi.Panel("SettingsPanel", root, MenuUi.Dim);
        var card = MenuUi.Box("SettingsCard", panel.Transform, Mid, Vector2.Zero, new Vector2(920, 600), MenuUi.Card, 44);
        MenuUi.Label("SettingsTitle", card.Transform, "SETTINGS", 68, MenuUi.Gold, new Vector2(0.5f, 0.13f), new Vector2(800, 90), bold: true);
        MenuUi.Label("MusicLabel", card.Transform, "MUSIC", 40, Color.White, new Vector2(0.2f, 0.36f), new Vector2(260, 60), bold: true, align: TextAnchor.MiddleLeft);
        var music = MenuUi.Slider("MusicSlider", card.Transform, new Vector2(0.62f, 0.36f), Vector2.Zero, new Vector2(480, 44), MenuUi.Orange);
        MenuUi.Label("SoundLabel", card.Transform, "SOUND", 40, Color.White, new Vector2(0.2f, 0.58f), new Vector2(260, 60), bold: true, align: TextAnchor.MiddleLeft);
        var sound = MenuUi.Slider("SoundSlider", card.Transform, new Vector2(0.62f, 0.58f), Vector2.Zero, new Vector2(480, 44), MenuUi.Blue);
        // the sliders start at 0, so the settings keeper's first value always reaches the sources through Update_Sound
        music.SceneObject.AddComponent<SliderVisual>().Target = music;
        sound.SceneObject.AddComponent<SliderVisual>().Target = sound;
        MenuUi.Button("SettingsCloseButton", card.Transform, new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(360, 110), "DONE", MenuUi.Green,
            () => { FrontendCommon.Click(); panel.SetActive(false); FrontendCommon.SetActive(menu.Main_Menu_Panel, true); }, 48);

        // the settings keeper lives on the always-active controller, so the stored volumes apply from the first menu visit
        var audio = controller.AddComponent<AudioManager_BG>();
        audio.Bg_Slider = music;
        audio.Sound_Effect_Slider = sound;
        var sm = SoundsManager.instance;
        if (sm.Exists())
        {
            if (sm.BG_Musics != null) audio.BAckground_Audio.Add(sm.BG_Musics);
            if (sm.Other_Musics != null) audio.Sound_Effect_Audio.Add(sm.Other_Musics);
        }
        music.OnValueChanged.AddListener(_ => audio.Update_Sound());
        sound.OnValueChanged.AddListener(_ => audio.Update_Sound());

        open.OnClick.AddListener(() => { FrontendCommon.Click(); panel.SetActive(true); FrontendCommon.SetActive(menu.Main_Menu_Panel, false); });
        panel.SetActive(false);
    }

    static void BuildWelcomeFlow(Main_Menu menu, SceneObject controller, Transform root)
    {
        var profile = controller.AddComponent<Profile_Selection_Mange>();
        profile.MainMenuScrpt = menu;

        // 1. welcome
        var welcome = MenuUi.Panel("WelcomePanel", root, MenuUi.Veil);
        profile.WelcomePanel = welcome;
        var wc = MenuUi.Box("WelcomeCard", welcome.Transform, Mid, Vector2.Zero, new Vector2(1100, 620), MenuUi.Card, 48);
        MenuUi.Label("WelcomeTitle", wc.Transform, "WELCOME TO OPEN CITY", 74, MenuUi.Gold, new Vector2(0.5f, 0.2f), new Vector2(1050, 100), bold: true);
        MenuUi.Label("WelcomeText", wc.Transform, "The streets are yours. Tell us who you are, pick a hero and take the city one mission at a time.", 38, Color.White, new Vector2(0.5f, 0.47f), new Vector2(960, 180));
        MenuUi.Button("WelcomeContinueButton", wc.Transform, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(460, 130), "LET'S GO", MenuUi.Orange, profile.WelcomeSelectFun, 56);

        // 2. your data: name, avatar, country
        var data = MenuUi.Panel("YourDataPanel", root, MenuUi.Veil);
        profile.YourDataPanel = data;
        var dc = MenuUi.Box("YourDataCard", data.Transform, Mid, Vector2.Zero, new Vector2(1300, 870), MenuUi.Card, 48);
        MenuUi.Label("YourDataTitle", dc.Transform, "CREATE YOUR PROFILE", 60, MenuUi.Gold, new Vector2(0.5f, 0.075f), new Vector2(1200, 90), bold: true);
        MenuUi.Label("NameLabel", dc.Transform, "YOUR NAME", 30, Color.White, new Vector2(0.5f, 0.16f), new Vector2(600, 50), bold: true);
        var field = MenuUi.Box("NameInputField", dc.Transform, new Vector2(0.5f, 0.235f), Vector2.Zero, new Vector2(700, 90), new Color(0.05f, 0.06f, 0.14f, 0.95f), 24);
        field.GetComponent<Image>()!.OutlineColor = MenuUi.Gold;
        field.GetComponent<Image>()!.OutlineWidth = 3;
        var input = field.AddComponent<InputField>();
        input.CharacterLimit = 16;
        input.TargetGraphic = field.GetComponent<Image>();
        input.TextComponent = MenuUi.Fill("NameText", field.Transform, "", 44, Color.White);
        input.Placeholder = MenuUi.Fill("NamePlaceholder", field.Transform, "Tap to type your name", 36, new Color(1, 1, 1, 0.4f), bold: false);
        profile.NameInputField = input;
        input.OnEndEdit.AddListener(_ => profile.EnterNameFun());

        MenuUi.Label("AvatarLabel", dc.Transform, "AVATAR", 30, Color.White, new Vector2(0.5f, 0.325f), new Vector2(600, 50), bold: true);
        profile.AvatarsAll.AddRange(MenuContent.Avatars);
        for (int i = 0; i < profile.AvatarsAll.Count; i++)
        {
            int n = i;
            var b = MenuUi.Button("AvatarButton" + i, dc.Transform, new Vector2(0.5f, 0.44f), new Vector2(-255 + i * 170, 0), new Vector2(140, 140), "", Color.White, () => profile.AvatarSelectFun(n));
            b.GetComponent<Image>()!.Texture = profile.AvatarsAll[i];
            profile.AvatarsAllButtons.Add(b);
        }
        MenuUi.Label("CountryLabel", dc.Transform, "COUNTRY", 30, Color.White, new Vector2(0.5f, 0.555f), new Vector2(600, 50), bold: true);
        profile.CountryAll.AddRange(MenuContent.Flags);
        for (int i = 0; i < profile.CountryAll.Count; i++)
        {
            int n = i;
            var b = MenuUi.Button("CountryButton" + i, dc.Transform, new Vector2(0.5f, 0.635f), new Vector2(-340 + i * 170, 0), new Vector2(135, 90), "", Color.White, () => profile.CountrySelectFun(n));
            b.GetComponent<Image>()!.Texture = profile.CountryAll[i];
            b.GetComponent<Image>()!.CornerRadius = 10;
            profile.CountryAllButtons.Add(b);
        }
        MenuUi.Button("GenderButton0", dc.Transform, new Vector2(0.5f, 0.745f), new Vector2(-140, 0), new Vector2(240, 84), "HE", MenuUi.Blue, profile.SelectGenderFun, 36);
        MenuUi.Button("GenderButton1", dc.Transform, new Vector2(0.5f, 0.745f), new Vector2(140, 0), new Vector2(240, 84), "SHE", MenuUi.Purple, profile.SelectGenderFun, 36);
        MenuUi.Button("YourDataDeclineButton", dc.Transform, new Vector2(0.5f, 0.885f), new Vector2(-230, 0), new Vector2(380, 110), "BACK", MenuUi.Grey, profile.YourDataDeclineFun, 44);
        MenuUi.Button("YourDataAcceptButton", dc.Transform, new Vector2(0.5f, 0.885f), new Vector2(230, 0), new Vector2(380, 110), "SAVE", MenuUi.Green, () => { profile.EnterNameFun(); profile.YourDataSelectFun(); }, 48);

        // 3. the profile card
        var show = MenuUi.Panel("ProfileShowPanel", root, MenuUi.Veil);
        profile.ProfileShowPanel = show;
        var sc = MenuUi.Box("ProfileCard", show.Transform, Mid, Vector2.Zero, new Vector2(900, 760), MenuUi.Card, 48);
        MenuUi.Label("ProfileTitle", sc.Transform, "YOUR PROFILE", 64, MenuUi.Gold, new Vector2(0.5f, 0.11f), new Vector2(800, 90), bold: true);
        profile.AvatarSelected = MenuUi.Picture("ProfileAvatarImage", sc.Transform, new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(220, 220), profile.AvatarsAll[0], 110);
        var nameView = MenuUi.Label("ProfileNameText", sc.Transform, "Player", 56, Color.White, new Vector2(0.5f, 0.58f), new Vector2(800, 80), bold: true);
        show.AddComponent<ProfileNameView>().Text = nameView;
        profile.CountrySelected = MenuUi.Picture("ProfileCountryImage", sc.Transform, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(120, 80), profile.CountryAll[0], 8);
        MenuUi.Button("ProfileDoneButton", sc.Transform, new Vector2(0.5f, 0.87f), Vector2.Zero, new Vector2(440, 120), "START", MenuUi.Orange, profile.ProfileSaveEndFun, 54);

        welcome.SetActive(false);
        data.SetActive(false);
        show.SetActive(false);
    }

    static void BuildLoading(Main_Menu menu, Transform root)
    {
        // opaque: the level choice stays active beneath it while the game loads
        var panel = MenuUi.Panel("Loading_Panel", root, MenuUi.Night);
        menu.Loading_Panel = panel;
        var t = panel.Transform;
        MenuUi.Label("LoadingTitle", t, "GET READY", 90, MenuUi.Gold, new Vector2(0.5f, 0.22f), new Vector2(1200, 120), bold: true);
        var brief = MenuUi.Label("LevelBriefText", t, "", 44, Color.White, new Vector2(0.5f, 0.45f), new Vector2(1400, 200));
        var typer = brief.SceneObject.AddComponent<AutoTypeText>();
        typer.letterSpeed = 0.04f;
        typer.Instructions.AddRange(MenuContent.LevelInstructions);
        var back = MenuUi.Box("LoadingBarBack", t, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1200, 56), new Color(0.05f, 0.06f, 0.14f, 1), 28);
        back.GetComponent<Image>()!.OutlineColor = new Color(1, 1, 1, 0.25f);
        back.GetComponent<Image>()!.OutlineWidth = 3;
        var fillObj = new SceneObject("LoadingBarFill", back.Transform);
        fillObj.AddComponent<UiRect>().Stretch(6);
        var fill = fillObj.AddComponent<Image>();
        fill.Color = MenuUi.Orange;
        fill.CornerRadius = 22;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        menu.loadingLogo = fill;
        var pct = MenuUi.Label("LoadingPercentText", t, "0%", 40, Color.White, new Vector2(0.5f, 0.765f), new Vector2(300, 60), bold: true);
        var lp = panel.AddComponent<LoadingPercent>();
        lp.Fill = fill; lp.Text = pct;
        MenuUi.Label("LoadingTip", t, "Tip: park a vehicle before leaving it - you can come back for it.", 30, new Color(1, 1, 1, 0.7f), new Vector2(0.5f, 0.855f), new Vector2(1400, 50));
        panel.SetActive(false);
    }

    static void BuildNoInternet(SceneObject controller, Transform root)
    {
        var toast = MenuUi.Box("NoInternetPanel", root, Top, new Vector2(0, 200), new Vector2(760, 80), new Color(0.7f, 0.15f, 0.2f, 0.92f), 40, Top);
        toast.GetComponent<Image>()!.RaycastTarget = false;
        MenuUi.Fill("NoInternetText", toast.Transform, "No internet connection - adverts are unavailable", 30, Color.White);
        toast.SetActive(false);
        controller.AddComponent<InternetChecker>().noInternetPanel = toast;
    }
}
