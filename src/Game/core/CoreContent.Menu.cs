/*
 * Builds the in-game menu beneath the on-foot canvas: a main panel, one panel for each of four
 * vehicle kinds, then the character and skins panels. The panels are stored on one
 * MobileGamePlayMange component, and the buttons call it with string codes to go deeper or back.
 * The context must already hold the on-foot canvas, the map and the vehicles' display templates,
 * so this runs at the end of the on-foot build, which itself follows the vehicle build.
 */
using System.Numerics;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.GameInput;
using static OpenCity.Scenes.UiKit;
using Style = OpenCity.Scenes.UiStyle;

namespace OpenCity.Core;

public static partial class CoreContent
{
    public const string InGameMenu = "InGameMenu", MenuButton = "MenuButton", MenuMainPanel = "MenuMainPanel", MenuCloseButton = "MenuCloseButton";
    /// <summary>
    /// The index is appended, giving SkinButton_0 to SkinButton_3.
    /// </summary>
    public const string SkinButtonPrefix = "SkinButton_";
    static readonly Vector2 MenuItem = new(520, 90), BackSize = new(320, 80), PanelItem = new(560, 100);

    // the in-game menu: vehicles by air or on foot, and the character's skins
    static void BuildInGameMenu(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var map = ctx.Map;
        var ct = ctx.OnFootCanvas;
        var menuRoot = Layer(ct, InGameMenu);
        // while open, the menu has the keyboard: the character stands and the HUD's keys wait
        menuRoot.AddComponent<FocusScope>();
        menuRoot.AddComponent<Animator>();
        menuRoot.AddComponent<CloseOnOffState>();
        // The click handlers below capture this component and read its panels only when clicked,
        // so the panels can be assigned after the buttons are made.
        var m = menuRoot.AddComponent<MobileGamePlayMange>();
        // The Menu key belongs both to this button and to the main panel's Close button; naming
        // the menu root in skipWhileShown keeps one press from serving as an open while the menu
        // is up.
        Button(ct, MenuButton, WithKey("Menu", Menu), TopLeft, new Vector2(Style.Margin, Style.Margin), new Vector2(220, 90), Style.Blue,
            WithClick(() => menuRoot.SetActive(true)), shortcut: Menu, skipWhileShown: menuRoot);

        // tall enough for the five buttons and, below them, the close button
        var main = Panel(menuRoot.Transform, MenuMainPanel, Centre, Vector2.Zero, new Vector2(760, 800), Style.Window);
        Text(main.Transform, "MenuTitle", "Menu", TopCentre, new Vector2(0, 50), new Vector2(600, 80), 56, bold: true);
        // These three arrays run in parallel: entry i of each describes the same button. The
        // strings in texts are codes passed to ButtonsAllMobileFun, not labels, so their spelling
        // matters.
        string[] texts = { "cars", "bikes", "tanks", "helicopter", "chrecters" };
        string[] names = { "MenuCarsButton", "MenuBikesButton", "MenuTanksButton", "MenuHelicoptersButton", "MenuSkinsButton" };
        string[] labels = { "Cars", "Bikes", "Tanks", "Helicopters", "Skins" };
        for (int i = 0; i < texts.Length; i++)
        {
            // Taken inside the loop so that each click handler keeps its own code. The offsets run
            // 150, 255, 360, 465, 570; a step of 105 for buttons 90 high leaves gaps of 15.
            string code = texts[i];
            Button(main.Transform, names[i], WithKey(labels[i], Choice(i + 1)), TopCentre, new Vector2(0, 150 + i * 105), MenuItem, Style.Blue,
                () => m.ButtonsAllMobileFun(code), shortcut: Choice(i + 1));
        }
        Button(main.Transform, MenuCloseButton, WithKey("Close", Menu), BottomCentre, new Vector2(0, -30), BackSize, Style.Grey, m.HomeButtonOffMobile, shortcut: Menu);
        m.MainBgPanel = main;

        var spots = new SceneObject("MenuSpots");
        Transform Spot(string name, Pose near, Vector3 offset)
        {
            var s = new SceneObject(name, spots.Transform);
            // The offset is turned by the pose's rotation first, so it is measured along the
            // vehicle's own axes and stays on the same side of it whichever way it faces.
            s.Transform.SetPositionAndRotation(near.Position + Vector3.Transform(offset, near.Rotation), near.Rotation);
            return s.Transform;
        }
        SceneObject VehiclePanel(string panelName, string prefix, string title, string kind, Transform spot, string back)
        {
            var p = Panel(menuRoot.Transform, panelName, Centre, Vector2.Zero, new Vector2(760, 560), Style.Window, active: false);
            Text(p.Transform, prefix + "Title", title, TopCentre, new Vector2(0, 50), new Vector2(600, 80), Style.HeadingSize, bold: true);
            var order = Button(p.Transform, prefix + "OrderButton", WithKey("Order by air", Order), TopCentre, new Vector2(0, 160), PanelItem, Style.Green, shortcut: Order);
            var ob = order.SceneObject.AddComponent<SpwnPositonPlayerGameplayBtn>();
            // The key must already be in the templates or this lookup throws: "Car" reads
            // "Car_Display". The tank's display template has to be registered under the same
            // pattern.
            ob.ThisButtonVehiclePrefeb = ctx.Templates[kind + "_Display"];
            var go = Button(p.Transform, prefix + "SpawnButton", WithKey($"Go to the {kind.ToLowerInvariant()}", GoTo), TopCentre, new Vector2(0, 280), PanelItem, Style.Blue, shortcut: GoTo);
            var gb = go.SceneObject.AddComponent<SpwnPositonPlayerGameplayBtn>();
            // Unlike the order button, this one carries a destination rather than a template: the
            // spot beside the parked vehicle.
            gb.UseSpwnPosition = true;
            gb.ObjPostion = spot;
            // the player is taken to the vehicle: the menu closes so the way there is free to see
            var menuAnimator = menuRoot.GetComponent<Animator>()!;
            go.OnClick.AddListener(() => menuAnimator.Play("off"));
            Button(p.Transform, prefix + "BackButton", WithKey("Back", Back), BottomCentre, new Vector2(0, -30), BackSize, Style.Grey, () => m.BackMobileFun(back), shortcut: Back);
            return p;
        }
        // Repeats the place where BuildVehicles parks the bike, 4 along the car spot's X axis.
        // Move both together, or the player is sent to where no bike stands.
        var bikeSpot = new Pose(map.CarSpot.Position + Vector3.Transform(new Vector3(4, 0, 0), map.CarSpot.Rotation), map.CarSpot.Rotation);
        // The car's spot lies 3.5 to the negative X side, away from the bike; the bike's spot lies
        // 2.5 beyond the bike, 6.5 from the car spot, so neither falls between the two.
        m.CarsPanel = VehiclePanel("CarsPanel", "Cars", "Cars", "Car", Spot("CarSpot", map.CarSpot, new Vector3(-3.5f, 0, 0)), "carsback");
        m.BikesPanel = VehiclePanel("BikesPanel", "Bikes", "Bikes", "Bike", Spot("BikeSpot", bikeSpot, new Vector3(2.5f, 0, 0)), "bikesback");
        m.TanksPanel = VehiclePanel("TanksPanel", "Tanks", "Tanks", "Tank", Spot("TankSpot", map.TankSpot, new Vector3(-4.5f, 0, 0)), "tanksback");
        m.HelicopetrPanel = VehiclePanel("HelicoptersPanel", "Helicopters", "Helicopters", "Helicopter", Spot("HelicopterSpot", map.HelicopterSpot, new Vector3(-4f, 0, 0)), "helicopterback");

        var chars = Panel(menuRoot.Transform, "ChrectersPanel", Centre, Vector2.Zero, new Vector2(760, 460), Style.Window, active: false);
        Text(chars.Transform, "ChrectersTitle", "Character", TopCentre, new Vector2(0, 50), new Vector2(600, 80), Style.HeadingSize, bold: true);
        Button(chars.Transform, "ChrectersSkinsButton", WithKey("Skins", Skins), TopCentre, new Vector2(0, 180), new Vector2(520, 100), Style.Blue,
            () => m.ButtonsAllMobileFun("chrectersSkins"), shortcut: Skins);
        Button(chars.Transform, "ChrectersBackButton", WithKey("Back", Back), BottomCentre, new Vector2(0, -30), BackSize, Style.Grey, () => m.BackMobileFun("chrectersback"), shortcut: Back);
        m.ChrectersPanel = chars;

        var skins = Panel(menuRoot.Transform, "ChrectersSkinsPanel", Centre, Vector2.Zero, new Vector2(1000, 520), Style.Window, active: false);
        Text(skins.Transform, "SkinsTitle", "Skins", TopCentre, new Vector2(0, 50), new Vector2(600, 80), Style.HeadingSize, bold: true);
        for (int i = 0; i < 4; i++)
        {
            // A for loop has one i for all its passes, so a handler using it directly would pass 4
            // for every skin. The copy keeps 0 to 3. The X offsets are -345, -115, 115 and 345,
            // centred on the panel with 30 between buttons.
            int n = i;
            // no highlight: the lock badge is the skin button's first child
            var b = Button(skins.Transform, SkinButtonPrefix + i, $"[{KeyOf(Choice(i + 1))}]", TopCentre, new Vector2(-345 + i * 230, 170), new Vector2(200, 200), Color.White,
                () => m.SkinSelectFunGamePlay(n), shortcut: Choice(i + 1), withLock: true, highlight: false);
            var badge = b.SceneObject.AddComponent<RewardedManageSkinsAllGamePlay>();
            badge.SkinNum = i;
            badge.ScrptGameMangr = gm;
            // Added in loop order, so a button's place in the list equals its SkinNum.
            m.SkinButtons.Add(b);
        }
        Button(skins.Transform, "SkinsBackButton", WithKey("Back", Back), BottomCentre, new Vector2(0, -30), BackSize, Style.Grey, () => m.BackMobileFun("chrectersSkinsback"), shortcut: Back);
        m.ChrectersSkinsPanel = skins;
    }
}
