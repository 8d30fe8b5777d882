/*
 * Builds the menu's objects under one canvas and connects them to the scripts that run them. Build
 * calls one method per screen; each creates its objects, hands the references that are needed
 * later to Main_Menu or a helper script, and adds the click handlers. Many handlers only pass a
 * string or an index to Main_Menu or Profile_Selection_Mange, so much of the flow between screens
 * is decided there. Helper scripts that must outlast a hidden panel sit on the controller object.
 * The order of the calls matters, because later steps use buttons and lists made by earlier ones.
 */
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
    // names of the screens' objects that tests and input scripts use
    public const string MenuCanvas = "MenuCanvas", MainMenuPanel = "Main_Menu_Panel", StartButton = "StartButton", StoryButton = "StoryButton";
    public const string MoreSettingsButton = "MoreSettingsButton";
    public const string SettingsButton = "SettingsButton", CoinText = "CoinText", CharacterNameText = "CharacterNameText", PriceText = "PriceText";
    public const string OwnedLabel = "OwnedLabel", WardrobeViewButton = "WardrobeViewButton";
    public const string WelcomePanel = "WelcomePanel", WelcomeContinueButton = "WelcomeContinueButton", YourDataPanel = "YourDataPanel";
    public const string YourDataAcceptButton = "YourDataAcceptButton", NameInputField = "NameInputField", NameText = "NameText";
    public const string ProfileShowPanel = "ProfileShowPanel", ProfileDoneButton = "ProfileDoneButton", ProfileNameText = "ProfileNameText";
    public const string LoadingTitle = "LoadingTitle", LoadingPercentText = "LoadingPercentText", LoadingBar = "LoadingBar", LoadingBarFill = LoadingBar + "Fill";

    /// <summary>
    /// Anchors are fractions of the parent, x from the left and y from the top, so (1, 1) is the
    /// bottom right corner. The same values serve as pivots. Offsets into the parent are negative
    /// at the right and bottom edges, such as (-60, -60) for the PLAY button of the character
    /// screen.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), Mid = new(0.5f, 0.5f), Top = new(0.5f, 0), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>
    /// The handlers capture menu and use it on later clicks. The main panel has to be built before
    /// the settings, which need the button it returns, and before the story button is looked up at
    /// the end.
    /// </summary>
    public static void Build(Main_Menu menu, SceneObject controller)
    {
        var root = UiKit.Canvas(MenuCanvas).Transform;
        root.SceneObject.AddComponent<NavigationArea>();

        BuildCoinCounter(menu, root);
        var settingsButton = BuildMainPanel(menu, root);
        BuildCharacterPanel(menu, controller, root);
        BuildModePanel(menu, root);
        // Mode 1 has to be built before mode 2. Both calls append to menu.LevelButtons, so a list
        // that starts empty ends with mode 1 at indexes 0 to 9 and mode 2 at 10 to 19, the same as
        // the level numbers.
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
        // BuildMainPanel made this button without a handler, as the story menu did not exist yet.
        // It is found by name, and a name that no longer matches raises no error: the null checks
        // skip the listener and the button does nothing.
        var storyButton = FindChild(root, StoryButton);
        storyButton?.GetComponent<Button>()?.OnClick.AddListener(() => story.SetActive(true));
    }

    static SceneObject? FindChild(Transform root, string name) => root.FindDeep(name)?.SceneObject;

    /// <summary>
    /// Hangs on the canvas root and not on a panel, so switching a screen off does not remove it.
    /// The text starts at "0"; the real amount is shown through menu.Total_Points_Text.
    /// </summary>
    static void BuildCoinCounter(Main_Menu menu, Transform root)
    {
        // The radius of 45 is half of the height of 90, which rounds the ends fully. The coin does
        // the same with 32 for a size of 64 and becomes a disc.
        var pill = UiKit.Panel(root, "CoinCounter", TopRight, new Vector2(-40, 36), new Vector2(330, 90), new Color(0.05f, 0.06f, 0.14f, 0.96f), 45, pivot: TopRight);
        var coin = UiKit.Panel(pill.Transform, "CoinIcon", new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(64, 64), UiStyle.Gold, 32, pivot: UiKit.Centre);
        coin.GetComponent<Image>()!.OutlineColor = new Color(0.8f, 0.55f, 0.1f);
        coin.GetComponent<Image>()!.OutlineWidth = 5;
        UiKit.FillText(coin.Transform, "CoinSymbol", "C", 36, new Color(0.6f, 0.4f, 0.05f));
        menu.Total_Points_Text = UiKit.Text(pill.Transform, CoinText, "0", new Vector2(0.6f, 0.5f), Vector2.Zero, new Vector2(220, 80), 50, align: TextAnchor.MiddleCenter, bold: true, color: Color.White, pivot: UiKit.Centre);
    }

    /// <summary>
    /// Returns the settings button without a handler; BuildSettings adds one once its own panel
    /// exists. This panel is left active, while the other screens are switched off when they are
    /// finished.
    /// </summary>
    static Button BuildMainPanel(Main_Menu menu, Transform root)
    {
        var panel = UiKit.Layer(root, MainMenuPanel);
        menu.Main_Menu_Panel = panel;
        var card = UiKit.Panel(panel.Transform, "MainMenuCard", new Vector2(0, 0.5f), new Vector2(90, 20), new Vector2(640, 860), UiStyle.Card, 44, pivot: new Vector2(0, 0.5f));
        UiKit.Text(card.Transform, "MenuTitle", "OPEN CITY", new Vector2(0.5f, 0.11f), Vector2.Zero, new Vector2(620, 130), 104, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        UiKit.Text(card.Transform, "MenuTagline", "Run it. Drive it. Own the streets.", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(600, 60), 34, color: new Color(1, 1, 1, 0.8f), pivot: UiKit.Centre);
        // The string is a command for Main_Menu_Buttons, which gets "exit", "play", "mode1",
        // "mode2", "yes" and "no" from other buttons. The compiler does not check these, so a
        // changed spelling must be changed in Main_Menu too.
        UiKit.Button(card.Transform, StartButton, "PLAY", new Vector2(0.5f, 0.32f), Vector2.Zero, new Vector2(540, 120), UiStyle.Orange, onClick: () => menu.Main_Menu_Buttons("start"), fontSize: 64, pivot: UiKit.Centre);
        // The anchors are fractions of the 860 high card, chosen with the button heights to leave
        // gaps of about 20: PLAY ends at 0.32 * 860 + 60 = 335 and this button starts at 0.4616 *
        // 860 - 42 = 355. A changed height needs new fractions below it.
        UiKit.Button(card.Transform, StoryButton, "STORY & SAVES", new Vector2(0.5f, 0.4616f), Vector2.Zero, new Vector2(540, 84), UiStyle.Green, onClick: null, fontSize: 40, pivot: UiKit.Centre);
        var settings = UiKit.Button(card.Transform, SettingsButton, "SETTINGS", new Vector2(0.5f, 0.5826f), Vector2.Zero, new Vector2(540, 84), UiStyle.Blue, onClick: null, fontSize: 42, pivot: UiKit.Centre);
        UiKit.Button(card.Transform, "MoreGamesButton", "MORE GAMES", new Vector2(0.5f, 0.7035f), Vector2.Zero, new Vector2(540, 84), UiStyle.Purple, onClick: () => menu.Links(MenuContent.MoreGamesAddress), fontSize: 42, pivot: UiKit.Centre);
        UiKit.Button(card.Transform, "PrivacyButton", "PRIVACY", new Vector2(0.28f, 0.8256f), Vector2.Zero, new Vector2(250, 76), UiStyle.Grey, onClick: () => menu.Links(MenuContent.PrivacyAddress), fontSize: 34, pivot: UiKit.Centre);
        UiKit.Button(card.Transform, "ExitButton", "EXIT", new Vector2(0.72f, 0.8256f), Vector2.Zero, new Vector2(250, 76), UiStyle.Red, onClick: () => menu.Main_Menu_Buttons("exit"), fontSize: 38, pivot: UiKit.Centre);
        UiKit.Text(card.Transform, "MenuVersion", "v1.0", new Vector2(0.5f, 0.94f), Vector2.Zero, new Vector2(200, 40), 24, color: new Color(1, 1, 1, 0.45f), pivot: UiKit.Centre);
        return settings;
    }

    /// <summary>
    /// Three views share this panel: body, wardrobe and dances. The name card, the tabs and the
    /// back button belong to the panel itself, so they stay while ShowView swaps the views.
    /// </summary>
    static void BuildCharacterPanel(Main_Menu menu, SceneObject controller, Transform root)
    {
        var panel = UiKit.Layer(root, "Chrecter_Selection_Panel");
        menu.Chrecter_Selection_Panel = panel;
        var t = panel.Transform;

        UiKit.Button(t, "CharacterBackButton", "< BACK", TopLeft, new Vector2(40, 36), new Vector2(220, 90), UiStyle.Grey, onClick: () => menu.BackFun("Chrecterselectionback"), fontSize: 38, pivot: TopLeft);
        // the top banner covers the middle of the top edge, so the name and the view tabs sit below it
        var nameCard = UiKit.Panel(t, "CharacterNameCard", Top, new Vector2(0, 104), new Vector2(600, 118), UiStyle.Card, 32, pivot: Top);
        var nameText = UiKit.Text(nameCard.Transform, CharacterNameText, "", new Vector2(0.5f, 0.37f), Vector2.Zero, new Vector2(580, 70), 60, bold: true, color: Color.White, pivot: UiKit.Centre);
        var subText = UiKit.Text(nameCard.Transform, "CharacterSubtitle", "", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(580, 40), 28, color: UiStyle.Gold, pivot: UiKit.Centre);
        var info = controller.AddComponent<MenuCharacterInfo>();
        info.Menu = menu; info.NameText = nameText; info.SubtitleText = subText; info.Subtitles = MenuContent.CharacterBlurbs;

        // view tabs
        var body = UiKit.Layer(t, "BodyViewGroup");
        var wardrobe = UiKit.Panel(t, "WardrobePanel", TopRight, new Vector2(-40, 336), new Vector2(720, 640), UiStyle.Card, 40, pivot: TopRight);
        var dance = UiKit.Panel(t, "DancePanel", Bottom, new Vector2(0, -100), new Vector2(1240, 190), UiStyle.Card, 40, pivot: Bottom);
        // Compares each view with the wanted one, so a call with one of the three shows it and
        // hides the other two in the same step. Another object would hide all three.
        void ShowView(SceneObject which) { body.SetActive(which == body); wardrobe.SetActive(which == wardrobe); dance.SetActive(which == dance); }
        // The tabs are 236 wide and 250 apart, which leaves 14 between them, the same as the gap
        // under the name card (104 + 118 = 222, tabs from 236). Each tab calls the menu first and
        // switches the view after it.
        UiKit.Button(t, "BodyViewButton", "CHARACTER", Top, new Vector2(-250, 236), new Vector2(236, 80), UiStyle.Blue, onClick: () => { menu.PlayAnimationsButtonFun(); ShowView(body); }, fontSize: 30, pivot: Top);
        UiKit.Button(t, WardrobeViewButton, "WARDROBE", Top, new Vector2(0, 236), new Vector2(236, 80), UiStyle.Purple, onClick: () => { menu.PlayAnimationsBackButtonFun(); ShowView(wardrobe); }, fontSize: 30, pivot: Top);
        UiKit.Button(t, "DanceViewButton", "DANCES", Top, new Vector2(250, 236), new Vector2(236, 80), UiStyle.Orange, onClick: () => { menu.PlayEmotesButton(); ShowView(dance); }, fontSize: 30, pivot: Top);

        // body view: browse, price, buy or select, play
        var b = body.Transform;
        // Passes a step of -1 or 1, not a character index, so keeping the current position and
        // handling the ends of the list is up to Main_Menu.
        UiKit.Button(b, "PrevCharacterButton", "<", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(140, 140), UiStyle.Blue, onClick: () => { menu.Chrecter_Selection(-1); ShowView(body); }, fontSize: 80, pivot: new Vector2(0, 0.5f));
        UiKit.Button(b, "NextCharacterButton", ">", new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(140, 140), UiStyle.Blue, onClick: () => { menu.Chrecter_Selection(1); ShowView(body); }, fontSize: 80, pivot: new Vector2(1, 0.5f));
        // Set 30 to the right to make room for the coin at its left: the box runs from -120 to 180
        // around the middle, the coin from -159 to -101. The coin is a child of this text, so it
        // is hidden with it. The OWNED label lies at the same height and overlaps, so only one of
        // the two can be shown.
        var price = UiKit.Text(b, PriceText, "0", Bottom, new Vector2(30, -252), new Vector2(300, 76), 60, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        var priceCoin = UiKit.Panel(price.Transform, "PriceCoin", new Vector2(0, 0.5f), new Vector2(-10, 0), new Vector2(58, 58), UiStyle.Gold, 29, pivot: UiKit.Centre);
        priceCoin.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.FillText(priceCoin.Transform, "PriceCoinSymbol", "C", 32, new Color(0.6f, 0.4f, 0.05f));
        menu.Cars_Points_Text = price;
        var owned = UiKit.Text(b, OwnedLabel, "OWNED", Bottom, new Vector2(0, -252), new Vector2(400, 76), 52, bold: true, color: UiStyle.Green, pivot: UiKit.Centre);
        menu.OWNED_Text = owned;
        // BUY spans -375 to -15 around the middle and the advert button 15 to 375. SELECT is 400
        // wide at 0 and lies across both, so it can only be shown while they are hidden.
        menu.buy_btn = UiKit.Button(b, "BuyButton", "BUY", Bottom, new Vector2(-195, -106), new Vector2(360, 112), UiStyle.Green, onClick: menu.BuyFun, fontSize: 54, pivot: Bottom);
        var adBtn = UiKit.Button(b, "WatchAdUnlockButton", "FREE (WATCH AD)", Bottom, new Vector2(195, -106), new Vector2(360, 112), UiStyle.Purple, onClick: menu.ShowRewardedIntertielChrectersUnlock, fontSize: 36, pivot: Bottom);
        // Main_Menu gets no reference to the advert button, so its visibility is tied to the BUY
        // button by this component. It sits on the controller and not on either of the buttons it
        // is given.
        controller.AddComponent<MirrorActive>().Set(menu.buy_btn.SceneObject, adBtn.SceneObject);
        menu.select_btn = UiKit.Button(b, "SelectButton", "SELECT", Bottom, new Vector2(0, -106), new Vector2(400, 112), UiStyle.Blue, onClick: menu.SelectFun, fontSize: 54, pivot: Bottom);
        UiKit.Button(b, "PlayButton", "PLAY >", BottomRight, new Vector2(-60, -60), new Vector2(380, 140), UiStyle.Orange, onClick: () => menu.Main_Menu_Buttons("play"), fontSize: 60, pivot: BottomRight);

        // wardrobe view: skins, masks, caps, glasses
        var w = wardrobe.Transform;
        UiKit.Text(w, "WardrobeTitle", "WARDROBE", TopLeft, new Vector2(360, 42), new Vector2(600, 60), 46, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        // The names and rowY go together by index: entry 0 is the skins, entries 1 to 3 are used
        // by the ItemRow calls below. A new row needs an entry in both arrays, or the label loop
        // runs past the end of rowY.
        string[] rows = { "SKINS", "MASKS", "CAPS", "GLASSES" };
        // label row, then the buttons 50 below it (the skins 62 below, with their names under them)
        float[] rowY = { 88, 268, 398, 528 };
        for (int r = 0; r < rows.Length; r++)
            UiKit.Text(w, "WardrobeRow" + rows[r], rows[r], TopLeft, new Vector2(186, rowY[r]), new Vector2(300, 36), 28, align: TextAnchor.MiddleLeft, bold: true, color: new Color(1, 1, 1, 0.75f), pivot: UiKit.Centre);
        // Skins are 170 apart from 105 on: the fourth has its centre at 615 and ends at 680 in the
        // 720 wide panel, and a fifth would lie outside. SkinNames needs at least SkinCount
        // entries, or the indexing throws.
        for (int i = 0; i < CharacterWardrobe.SkinCount; i++)
        {
            // A for loop has a single i that the handlers would share, so on a click each would
            // see its final value. This copy is new on each pass and keeps the button's own
            // number.
            int n = i;
            var btn = UiKit.Button(w, "SkinButton" + i, "", TopLeft, new Vector2(105 + i * 170, 150), new Vector2(130, 100), Color.White, onClick: () => menu.SkinSelectFun(n), fontSize: 40, pivot: UiKit.Centre, withLock: true);
            UiKit.Text(btn.Transform, "SkinName", CharacterWardrobe.SkinNames[i], new Vector2(0.5f, 1.18f), Vector2.Zero, new Vector2(150, 30), 22, bold: true, color: Color.White, pivot: UiKit.Centre);
            btn.SceneObject.AddComponent<RewardedMangeSkinsAll>().SkinNum = i;
            menu.ChrecSkinButtons.Add(btn.GetComponent<Image>()!);
        }
        ItemRow(w, "MaskButton", CharacterWardrobe.MaskNames, rowY[1], UiStyle.Red, n => menu.MaskSelectFun(n), (o, n) => o.AddComponent<RewardedMangeMaskAll>().MaskNum = n);
        ItemRow(w, "CapButton", CharacterWardrobe.CapNames, rowY[2], UiStyle.Blue, n => menu.CapsSelectFun(n), (o, n) => o.AddComponent<RewardedManageCapsAll>().CapNum = n);
        ItemRow(w, "GlassesButton", CharacterWardrobe.GlassesNames, rowY[3], UiStyle.Purple, n => menu.GlasesSelectFun(n), (o, n) => o.AddComponent<RewardedManageGlasesAll>().GlassNum = n);

        // dance view
        var d = dance.Transform;
        // The layout is made for four dances: the anchors 0.14, 0.38, 0.62 and 0.86 leave the same
        // space at both ends, and a fifth at 1.10 would lie outside. The step of 0.24 is 297.6 on
        // the 1240 wide panel, so buttons of 250 have about 48 between them.
        for (int i = 0; i < CharacterWardrobe.DanceCount; i++)
        {
            int n = i;
            var btn = UiKit.Button(d, "DanceButton" + i, CharacterWardrobe.DanceNames[i].ToUpperInvariant(), new Vector2(0.14f + i * 0.24f, 0.5f), Vector2.Zero, new Vector2(250, 120), i % 2 == 0 ? UiStyle.Orange : UiStyle.Purple, onClick: () => menu.PlayAnimationsFun(n), fontSize: 40, pivot: UiKit.Centre, withLock: true);
            btn.SceneObject.AddComponent<RewardedDanceManageAll>().DanceNum = i;
        }
        // Gives the three views a defined state before the panel is hidden, so that it first opens
        // on the body view.
        ShowView(body);
        panel.SetActive(false);
    }

    /// <summary>
    /// Adds a button for each name from index 1 on, so an array with one name or none gives an
    /// empty row. Items 1, 2 and 3 have their centres at 140, 360 and 580, and the third ends at
    /// 680 in the 720 wide wardrobe; a fourth would lie outside.
    /// </summary>
    static void ItemRow(Transform parent, string prefix, string[] names, float y, Color color, Action<int> press, Action<SceneObject, int> badge)
    {
        // item 0 is "nothing worn"; pressing the worn item again takes it off, so it needs no button
        for (int i = 1; i < names.Length; i++)
        {
            // press runs on a later click and needs this copy; badge is called at once in the loop
            // and can take i itself.
            int n = i;
            var btn = UiKit.Button(parent, prefix + i, names[i].ToUpperInvariant(), TopLeft, new Vector2(140 + (i - 1) * 220, y + 50), new Vector2(200, 84), color, onClick: () => press(n), fontSize: 28, pivot: UiKit.Centre, withLock: true);
            badge(btn.SceneObject, i);
        }
    }

    static void BuildModePanel(Main_Menu menu, Transform root)
    {
        var panel = UiKit.Fill(root, "Mode_Selection_Panel", UiStyle.Dim);
        menu.Mode_Selection_Panel = panel;
        var t = panel.Transform;
        UiKit.Text(t, "ModeTitle", "CHOOSE YOUR MODE", new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(1400, 110), 80, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        // The button's own text is empty because the title and subtitle are separate texts placed
        // as its children. The anchors 0.33 and 0.67 of the 1920 wide reference leave about 93
        // between the two 560 wide buttons.
        var m1 = UiKit.Button(t, "Mode1Button", "", new Vector2(0.33f, 0.52f), Vector2.Zero, new Vector2(560, 460), UiStyle.Orange, onClick: () => menu.Main_Menu_Buttons("mode1"), fontSize: 40, pivot: UiKit.Centre);
        UiKit.Text(m1.Transform, "Mode1Title", "MODE 1", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(520, 100), 76, bold: true, color: Color.White, pivot: UiKit.Centre);
        UiKit.Text(m1.Transform, "Mode1Subtitle", "City missions on foot and behind the wheel", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(480, 120), 34, color: Color.White, pivot: UiKit.Centre);
        var m2 = UiKit.Button(t, "Mode2Button", "", new Vector2(0.67f, 0.52f), Vector2.Zero, new Vector2(560, 460), UiStyle.Blue, onClick: () => menu.Main_Menu_Buttons("mode2"), fontSize: 40, pivot: UiKit.Centre);
        UiKit.Text(m2.Transform, "Mode2Title", "MODE 2", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(520, 100), 76, bold: true, color: Color.White, pivot: UiKit.Centre);
        UiKit.Text(m2.Transform, "Mode2Subtitle", "Tanks, helicopters and boats", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(480, 120), 34, color: Color.White, pivot: UiKit.Centre);
        UiKit.Button(t, "ModeBackButton", "< BACK", TopLeft, new Vector2(40, 36), new Vector2(220, 90), UiStyle.Grey, onClick: () => menu.BackFun("Modeselectionback"), fontSize: 38, pivot: TopLeft);
        panel.SetActive(false);
    }

    /// <summary>
    /// mode must be 1 or 2. It goes into the object names, the colour, the level numbers and the
    /// back command; another number would get the colour and back command of mode 2. The caller
    /// stores the returned panel in the menu's field for that mode.
    /// </summary>
    static SceneObject BuildLevelPanel(Main_Menu menu, Transform root, int mode)
    {
        var panel = UiKit.Fill(root, "Levelselection_MD" + mode, UiStyle.Dim);
        var t = panel.Transform;
        UiKit.Text(t, "Mode" + mode + "LevelTitle", "MODE " + mode + "  -  SELECT A LEVEL", new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(1400, 100), 70, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        var color = mode == 1 ? UiStyle.Orange : UiStyle.Blue;
        for (int i = 0; i < 10; i++)
        {
            // Level numbers run on over both modes: the button marked 4 in mode 2 has i = 3 and
            // stands for level 13. Declared inside the loop, so each handler keeps its own value.
            int level = (mode - 1) * 10 + i;
            // Two rows of five: i % 5 gives the column and i / 5 the row. For i = 7 that is column
            // 2 and row 1, so the offset from the middle is -520 + 520 = 0 and -110 + 270 = 160.
            var btn = UiKit.Button(t, "Mode" + mode + "Level" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(-520 + (i % 5) * 260, -110 + (i / 5) * 270), new Vector2(220, 220), color, onClick: () => menu.LevelSelect(level), fontSize: 90, pivot: UiKit.Centre, withLock: true);
            btn.DisabledColor = new Color(0.8f, 0.8f, 0.85f, 0.95f);
            var view = btn.SceneObject.AddComponent<LevelLockView>();
            view.LevelButton = btn;
            view.Face = btn.GetComponent<Image>();
            view.OpenColor = color;
            view.LockedColor = new Color(0.3f, 0.33f, 0.45f);
            // Takes the lock as the button's second child, so this depends on withLock being true
            // and on the order in which UiKit.Button adds its children. Another child added before
            // it would put the wrong object here.
            view.LockIcon = btn.Transform.GetChild(1).SceneObject;
            // the lock badge sits in the middle of a locked level
            var r = view.LockIcon.GetComponent<UiRect>()!;
            // Anchor and pivot are both the top right corner, so the 70 by 70 badge lies 10 in
            // from the top and right edges of the 220 wide button, from x 140 to 210.
            r.At(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(70, 70), new Vector2(1, 0));
            menu.LevelButtons.Add(btn);
        }
        UiKit.Button(t, "Mode" + mode + "BackButton", "< BACK", TopLeft, new Vector2(40, 36), new Vector2(220, 90), UiStyle.Grey, onClick: () => menu.BackFun(mode == 1 ? "Mode1lvlselectionback" : "Mode2lvlselectionback"), fontSize: 38, pivot: TopLeft);
        panel.SetActive(false);
        return panel;
    }

    static void BuildNotEnoughCash(Main_Menu menu, Transform root)
    {
        var panel = UiKit.Fill(root, "NotEnoughCashPanel", UiStyle.Dim);
        menu.Not_Enough_Cashh_Panel = panel;
        var card = UiKit.Panel(panel.Transform, "NotEnoughCashCard", Mid, Vector2.Zero, new Vector2(900, 520), UiStyle.Card, 44, pivot: UiKit.Centre);
        UiKit.Text(card.Transform, "NotEnoughCashTitle", "NOT ENOUGH COINS", new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(860, 90), 62, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        UiKit.Text(card.Transform, "NotEnoughCashText", "Finish levels and missions to earn coins, or unlock this character by watching an advert.", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(800, 140), 34, color: Color.White, pivot: UiKit.Centre);
        // Hides the notice before the advert is asked for, so it does not stay open behind the
        // request. The unlock call is the same one the FREE button in the body view makes.
        UiKit.Button(card.Transform, "NotEnoughCashAdButton", "WATCH AD", new Vector2(0.3f, 0.78f), Vector2.Zero, new Vector2(320, 110), UiStyle.Purple, onClick: () => { panel.SetActive(false); menu.ShowRewardedIntertielChrectersUnlock(); }, fontSize: 42, pivot: UiKit.Centre);
        UiKit.Button(card.Transform, "NotEnoughCashOkButton", "OK", new Vector2(0.7f, 0.78f), Vector2.Zero, new Vector2(320, 110), UiStyle.Green, onClick: () => { OpenCity.Frontend.FrontendCommon.Click(); panel.SetActive(false); }, fontSize: 48, pivot: UiKit.Centre);
        panel.SetActive(false);
    }

    /// <summary>
    /// Neither answer closes the panel here. Both go to Main_Menu_Buttons, and the menu holds the
    /// panel through Exit_Panel.
    /// </summary>
    static void BuildExitPanel(Main_Menu menu, Transform root)
    {
        var panel = UiKit.Fill(root, "Exit_Panel", UiStyle.Dim);
        menu.Exit_Panel = panel;
        var card = UiKit.Panel(panel.Transform, "ExitCard", Mid, Vector2.Zero, new Vector2(860, 460), UiStyle.Card, 44, pivot: UiKit.Centre);
        UiKit.Text(card.Transform, "ExitTitle", "LEAVING THE CITY?", new Vector2(0.5f, 0.24f), Vector2.Zero, new Vector2(820, 90), 64, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        UiKit.Text(card.Transform, "ExitText", "Your progress is saved.", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(800, 60), 36, color: Color.White, pivot: UiKit.Centre);
        UiKit.Button(card.Transform, "ExitYesButton", "YES", new Vector2(0.3f, 0.76f), Vector2.Zero, new Vector2(320, 120), UiStyle.Red, onClick: () => menu.Main_Menu_Buttons("yes"), fontSize: 52, pivot: UiKit.Centre);
        UiKit.Button(card.Transform, "ExitNoButton", "NO", new Vector2(0.7f, 0.76f), Vector2.Zero, new Vector2(320, 120), UiStyle.Green, onClick: () => menu.Main_Menu_Buttons("no"), fontSize: 52, pivot: UiKit.Centre);
        panel.SetActive(false);
    }

    static void BuildSettings(Main_Menu menu, SceneObject controller, Transform root, Button open)
    {
        // Used by the lambda given to SettingsScreen before it has a value. The lambda captures
        // the variable and not its content, so it finds the function assigned further down; until
        // then the null check makes the call do nothing. That function uses SetValueWithoutNotify,
        // so refreshing the sliders does not set off their listeners.
        Action? audioSync = null;
        var panel = UiKit.Fill(root, "SettingsPanel", UiStyle.Dim);
        var card = UiKit.Panel(panel.Transform, "SettingsCard", Mid, Vector2.Zero, new Vector2(920, 600), UiStyle.Card, 44, pivot: UiKit.Centre);
        UiKit.Text(card.Transform, "SettingsTitle", "SETTINGS", new Vector2(0.5f, 0.13f), Vector2.Zero, new Vector2(800, 90), 68, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        UiKit.Text(card.Transform, "MusicLabel", "MUSIC", new Vector2(0.2f, 0.36f), Vector2.Zero, new Vector2(260, 60), 40, align: TextAnchor.MiddleLeft, bold: true, color: Color.White, pivot: UiKit.Centre);
        var music = UiKit.Slider(card.Transform, "MusicSlider", new Vector2(0.62f, 0.36f), Vector2.Zero, new Vector2(480, 44), UiStyle.Orange, pivot: UiKit.Centre);
        UiKit.Text(card.Transform, "SoundLabel", "SOUND", new Vector2(0.2f, 0.58f), Vector2.Zero, new Vector2(260, 60), 40, align: TextAnchor.MiddleLeft, bold: true, color: Color.White, pivot: UiKit.Centre);
        var sound = UiKit.Slider(card.Transform, "SoundSlider", new Vector2(0.62f, 0.58f), Vector2.Zero, new Vector2(480, 44), UiStyle.Blue, pivot: UiKit.Centre);
        // the sliders start at 0, so the settings keeper's first value always reaches the sources through Update_Sound
        UiKit.Button(card.Transform, "SettingsCloseButton", "DONE", new Vector2(0.28f, 0.84f), Vector2.Zero, new Vector2(360, 110), UiStyle.Green, onClick: () => { FrontendCommon.Click(); panel.SetActive(false); FrontendCommon.SetActive(menu.Main_Menu_Panel, true); }, fontSize: 48, pivot: UiKit.Centre);
        // everything else (display, mouse, view, controls) is on the full settings screen, over the menu
        var full = SettingsScreen.Build(root, () => audioSync?.Invoke());
        // This card stays active under the full screen, so closing that one brings the player back
        // here.
        UiKit.Button(card.Transform, MoreSettingsButton, "MORE...", new Vector2(0.72f, 0.84f), Vector2.Zero, new Vector2(360, 110), UiStyle.Blue, onClick: () => { FrontendCommon.Click(); full.Open(); }, fontSize: 44, pivot: UiKit.Centre);

        // the settings keeper lives on the always-active controller, so the stored volumes apply from the first menu visit
        var audio = controller.AddComponent<AudioManager_BG>();
        // The sliders and sources are set before the listeners are added, so Update_Sound finds
        // them in place on the first change.
        audio.Bg_Slider = music;
        audio.Sound_Effect_Slider = sound;
        var sm = SoundsManager.instance;
        // The sounds manager may be missing, and so may either of its sources. What is absent is
        // left out of the lists, and the rest of the menu is still built.
        if (sm.Exists())
        {
            if (sm.BG_Musics != null) audio.BAckground_Audio.Add(sm.BG_Musics);
            if (sm.Other_Musics != null) audio.Sound_Effect_Audio.Add(sm.Other_Musics);
        }
        music.OnValueChanged.AddListener(_ => audio.Update_Sound());
        sound.OnValueChanged.AddListener(_ => audio.Update_Sound());
        // the full screen's volumes show on this panel's sliders when it closes
        audioSync = () => { music.SetValueWithoutNotify(Persistence.GameSettings.Music); sound.SetValueWithoutNotify(Persistence.GameSettings.Effects); };

        // Swaps the main panel for this card, and DONE swaps them back. Main_Menu_Panel is read at
        // the time of the click, so it is the panel the menu holds then.
        open.OnClick.AddListener(() => { FrontendCommon.Click(); panel.SetActive(true); FrontendCommon.SetActive(menu.Main_Menu_Panel, false); });
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds three panels: the welcome, the data form and the profile card. The buttons call
    /// methods of Profile_Selection_Mange, which gets a reference to each panel; no handler here
    /// switches them. The script sits on the controller because all three panels are off when this
    /// method ends.
    /// </summary>
    static void BuildWelcomeFlow(Main_Menu menu, SceneObject controller, Transform root)
    {
        var profile = controller.AddComponent<Profile_Selection_Mange>();
        profile.MainMenuScrpt = menu;

        // 1. welcome
        var welcome = UiKit.Fill(root, WelcomePanel, UiStyle.Veil);
        profile.WelcomePanel = welcome;
        var wc = UiKit.Panel(welcome.Transform, "WelcomeCard", Mid, Vector2.Zero, new Vector2(1100, 620), UiStyle.Card, 48, pivot: UiKit.Centre);
        UiKit.Text(wc.Transform, "WelcomeTitle", "WELCOME TO OPEN CITY", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(1050, 100), 74, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        UiKit.Text(wc.Transform, "WelcomeText", "The streets are yours. Tell us who you are, pick a hero and take the city one mission at a time.", new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(960, 180), 38, color: Color.White, pivot: UiKit.Centre);
        UiKit.Button(wc.Transform, WelcomeContinueButton, "LET'S GO", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(460, 130), UiStyle.Orange, onClick: profile.WelcomeSelectFun, fontSize: 56, pivot: UiKit.Centre);

        // 2. your data: name, avatar, country
        var data = UiKit.Fill(root, YourDataPanel, UiStyle.Veil);
        profile.YourDataPanel = data;
        var dc = UiKit.Panel(data.Transform, "YourDataCard", Mid, Vector2.Zero, new Vector2(1300, 870), UiStyle.Card, 48, pivot: UiKit.Centre);
        UiKit.Text(dc.Transform, "YourDataTitle", "CREATE YOUR PROFILE", new Vector2(0.5f, 0.075f), Vector2.Zero, new Vector2(1200, 90), 60, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        UiKit.Text(dc.Transform, "NameLabel", "YOUR NAME", new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(600, 50), 30, bold: true, color: Color.White, pivot: UiKit.Centre);
        var field = UiKit.Panel(dc.Transform, NameInputField, new Vector2(0.5f, 0.235f), Vector2.Zero, new Vector2(700, 90), new Color(0.05f, 0.06f, 0.14f, 0.95f), 24, pivot: UiKit.Centre);
        field.GetComponent<Image>()!.OutlineColor = UiStyle.Gold;
        field.GetComponent<Image>()!.OutlineWidth = 3;
        var input = field.AddComponent<InputField>();
        input.CharacterLimit = 16;
        input.TargetGraphic = field.GetComponent<Image>();
        input.TextComponent = UiKit.FillText(field.Transform, NameText, "", 44, Color.White);
        input.Placeholder = UiKit.FillText(field.Transform, "NamePlaceholder", "Tap to type your name", 36, new Color(1, 1, 1, 0.4f), bold: false);
        profile.NameInputField = input;
        input.OnEndEdit.AddListener(_ => profile.EnterNameFun());

        UiKit.Text(dc.Transform, "AvatarLabel", "AVATAR", new Vector2(0.5f, 0.325f), Vector2.Zero, new Vector2(600, 50), 30, bold: true, color: Color.White, pivot: UiKit.Centre);
        // Fills the profile's own list from the shared array; the index in that list is what
        // AvatarSelectFun receives. Neither this list nor CountryAll may be empty, as the profile
        // card below reads entry 0 of both.
        profile.AvatarsAll.AddRange(MenuContent.Avatars);
        for (int i = 0; i < profile.AvatarsAll.Count; i++)
        {
            int n = i;
            // Four avatars 170 apart are centred at -255, -85, 85 and 255. The start value belongs
            // to that count, so a fifth picture would need -340, as the flags have.
            var b = UiKit.Button(dc.Transform, "AvatarButton" + i, "", new Vector2(0.5f, 0.44f), new Vector2(-255 + i * 170, 0), new Vector2(140, 140), Color.White, onClick: () => profile.AvatarSelectFun(n), fontSize: 40, pivot: UiKit.Centre);
            b.GetComponent<Image>()!.Texture = profile.AvatarsAll[i];
            profile.AvatarsAllButtons.Add(b);
        }
        UiKit.Text(dc.Transform, "CountryLabel", "COUNTRY", new Vector2(0.5f, 0.555f), Vector2.Zero, new Vector2(600, 50), 30, bold: true, color: Color.White, pivot: UiKit.Centre);
        profile.CountryAll.AddRange(MenuContent.Flags);
        for (int i = 0; i < profile.CountryAll.Count; i++)
        {
            int n = i;
            // Five flags run from -340 to -340 + 4 * 170 = 340, so the row is centred. The size of
            // 135 by 90 keeps the 3 to 2 shape of the 60 by 40 flag pictures.
            var b = UiKit.Button(dc.Transform, "CountryButton" + i, "", new Vector2(0.5f, 0.635f), new Vector2(-340 + i * 170, 0), new Vector2(135, 90), Color.White, onClick: () => profile.CountrySelectFun(n), fontSize: 40, pivot: UiKit.Centre);
            b.GetComponent<Image>()!.Texture = profile.CountryAll[i];
            b.GetComponent<Image>()!.CornerRadius = 10;
            profile.CountryAllButtons.Add(b);
        }
        UiKit.Button(dc.Transform, "GenderButton0", "HE", new Vector2(0.5f, 0.745f), new Vector2(-140, 0), new Vector2(240, 84), UiStyle.Blue, onClick: profile.SelectGenderFun, fontSize: 36, pivot: UiKit.Centre);
        UiKit.Button(dc.Transform, "GenderButton1", "SHE", new Vector2(0.5f, 0.745f), new Vector2(140, 0), new Vector2(240, 84), UiStyle.Purple, onClick: profile.SelectGenderFun, fontSize: 36, pivot: UiKit.Centre);
        UiKit.Button(dc.Transform, "YourDataDeclineButton", "BACK", new Vector2(0.5f, 0.885f), new Vector2(-230, 0), new Vector2(380, 110), UiStyle.Grey, onClick: profile.YourDataDeclineFun, fontSize: 44, pivot: UiKit.Centre);
        // EnterNameFun goes first, so the name in the field is taken over before the form is
        // completed, even if the field has not raised OnEndEdit yet.
        UiKit.Button(dc.Transform, YourDataAcceptButton, "SAVE", new Vector2(0.5f, 0.885f), new Vector2(230, 0), new Vector2(380, 110), UiStyle.Green, onClick: () => { profile.EnterNameFun(); profile.YourDataSelectFun(); }, fontSize: 48, pivot: UiKit.Centre);

        // 3. the profile card
        var show = UiKit.Fill(root, ProfileShowPanel, UiStyle.Veil);
        profile.ProfileShowPanel = show;
        var sc = UiKit.Panel(show.Transform, "ProfileCard", Mid, Vector2.Zero, new Vector2(900, 760), UiStyle.Card, 48, pivot: UiKit.Centre);
        UiKit.Text(sc.Transform, "ProfileTitle", "YOUR PROFILE", new Vector2(0.5f, 0.11f), Vector2.Zero, new Vector2(800, 90), 64, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        profile.AvatarSelected = UiKit.Picture(sc.Transform, "ProfileAvatarImage", new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(220, 220), profile.AvatarsAll[0], 110, pivot: UiKit.Centre);
        var nameView = UiKit.Text(sc.Transform, ProfileNameText, "Player", new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(800, 80), 56, bold: true, color: Color.White, pivot: UiKit.Centre);
        show.AddComponent<ProfileNameView>().Text = nameView;
        profile.CountrySelected = UiKit.Picture(sc.Transform, "ProfileCountryImage", new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(120, 80), profile.CountryAll[0], 8, pivot: UiKit.Centre);
        UiKit.Button(sc.Transform, ProfileDoneButton, "START", new Vector2(0.5f, 0.87f), Vector2.Zero, new Vector2(440, 120), UiStyle.Orange, onClick: profile.ProfileSaveEndFun, fontSize: 54, pivot: UiKit.Centre);

        welcome.SetActive(false);
        data.SetActive(false);
        show.SetActive(false);
    }

    static void BuildLoading(Main_Menu menu, Transform root)
    {
        // opaque: the level choice stays active beneath it while the game loads
        var panel = UiKit.Fill(root, "Loading_Panel", UiStyle.Night);
        menu.Loading_Panel = panel;
        var t = panel.Transform;
        UiKit.Text(t, LoadingTitle, "GET READY", new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(1200, 120), 90, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        var brief = UiKit.Text(t, "LevelBriefText", "", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(1400, 200), 44, color: Color.White, pivot: UiKit.Centre);
        var typer = brief.SceneObject.AddComponent<AutoTypeText>();
        typer.letterSpeed = 0.04f;
        // The entries stand in the order of the level numbers, 0 to 19, and that order must be
        // kept: entry 13 is the text for the fourth level of mode 2.
        typer.Instructions.AddRange(MenuContent.LevelInstructions);
        var fill = UiKit.LoadingBar(t, LoadingBar, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1200, 56), UiStyle.Orange, 6);
        // LoadingBar returns the inner fill, and the track around it is reached as its parent. The
        // fill has to stay a direct child of the object with the track's image, or this line ends
        // in a null reference or colours the wrong object.
        var back = fill.Transform.Parent!.SceneObject.GetComponent<Image>()!;
        back.Color = new Color(0.05f, 0.06f, 0.14f, 1);
        back.OutlineColor = new Color(1, 1, 1, 0.25f);
        back.OutlineWidth = UiStyle.OutlineWidth;
        menu.loadingLogo = fill;
        var pct = UiKit.Text(t, LoadingPercentText, "0%", new Vector2(0.5f, 0.765f), Vector2.Zero, new Vector2(300, 60), 40, bold: true, color: Color.White, pivot: UiKit.Centre);
        // Gets the same fill that Main_Menu holds as loadingLogo, so the percentage text is tied
        // to the bar itself and needs no value of its own.
        var lp = panel.AddComponent<LoadingPercent>();
        lp.Fill = fill; lp.Text = pct;
        UiKit.Text(t, "LoadingTip", "Tip: park a vehicle before leaving it - you can come back for it.", new Vector2(0.5f, 0.855f), Vector2.Zero, new Vector2(1400, 50), 30, color: new Color(1, 1, 1, 0.7f), pivot: UiKit.Centre);
        panel.SetActive(false);
    }

    static void BuildNoInternet(SceneObject controller, Transform root)
    {
        var toast = UiKit.Panel(root, "NoInternetPanel", Top, new Vector2(0, 200), new Vector2(760, 80), new Color(0.7f, 0.15f, 0.2f, 0.92f), 40, pivot: Top);
        // The notice covers y 200 to 280 in the middle of the screen and overlaps the view tabs of
        // the character screen, which start at 236. Its image must not take pointer hits, or it
        // would block them.
        toast.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.FillText(toast.Transform, "NoInternetText", "No internet connection - adverts are unavailable", 30, Color.White);
        // Starts hidden, which is why the checker goes on the controller and only holds a
        // reference to the notice.
        toast.SetActive(false);
        controller.AddComponent<InternetChecker>().noInternetPanel = toast;
    }
}
