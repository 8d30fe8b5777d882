using System.Numerics;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.Ui;
using static OpenCity.Scenes.GameplayWidgets;

namespace OpenCity.Core;

public static partial class CoreContent
{
    // the in-game menu: vehicles by air or on foot, and the character's skins
    static void BuildInGameMenu(GameplayContext ctx)
    {
        var gm = ctx.Manager;
        var map = ctx.Map;
        var ct = ctx.OnFootCanvas;
        var menuRoot = new SceneObject("InGameMenu", ct);
        menuRoot.AddComponent<UiRect>().Stretch();
        menuRoot.AddComponent<Animator>();
        menuRoot.AddComponent<CloseOnOffState>();
        var m = menuRoot.AddComponent<MobileGamePlayMange>();
        Btn("MenuButton", ct, "Menu [M]", TopLeft, new Vector2(40, 40), new Vector2(220, 90), ButtonBlue, Key.M, WithClick(() => menuRoot.SetActive(true)), true, Key.None, menuRoot);

        // tall enough for the five buttons and, below them, the close button
        var main = Panel("MenuMainPanel", menuRoot.Transform, Center, Vector2.Zero, new Vector2(760, 800), PanelColor);
        Label("MenuTitle", main.Transform, "Menu", TopCenter, new Vector2(0, 50), new Vector2(600, 80), 56, true);
        string[] texts = { "cars", "bikes", "tanks", "helicopter", "chrecters" };
        string[] names = { "MenuCarsButton", "MenuBikesButton", "MenuTanksButton", "MenuHelicoptersButton", "MenuSkinsButton" };
        string[] labels = { "Cars [1]", "Bikes [2]", "Tanks [3]", "Helicopters [4]", "Skins [5]" };
        for (int i = 0; i < texts.Length; i++)
        {
            string code = texts[i];
            Btn(names[i], main.Transform, labels[i], TopCenter, new Vector2(0, 150 + i * 105), new Vector2(520, 90), ButtonBlue, Key.Alpha1 + i, () => m.ButtonsAllMobileFun(code));
        }
        Btn("MenuCloseButton", main.Transform, "Close [M]", BottomCenter, new Vector2(0, -30), new Vector2(320, 80), ButtonGrey, Key.M, m.HomeButtonOffMobile);
        m.MainBgPanel = main;

        var spots = new SceneObject("MenuSpots");
        Transform Spot(string name, Pose near, Vector3 offset)
        {
            var s = new SceneObject(name, spots.Transform);
            s.Transform.SetPositionAndRotation(near.Position + Vector3.Transform(offset, near.Rotation), near.Rotation);
            return s.Transform;
        }
        SceneObject VehiclePanel(string panelName, string prefix, string title, string kind, Transform spot, string back)
        {
            var p = Panel(panelName, menuRoot.Transform, Center, Vector2.Zero, new Vector2(760, 560), PanelColor, active: false);
            Label(prefix + "Title", p.Transform, title, TopCenter, new Vector2(0, 50), new Vector2(600, 80), 52, true);
            var order = Btn(prefix + "OrderButton", p.Transform, $"Order by air [O]", TopCenter, new Vector2(0, 160), new Vector2(560, 100), ButtonGreen, Key.O, null);
            var ob = order.SceneObject.AddComponent<SpwnPositonPlayerGameplayBtn>();
            ob.ThisButtonVehiclePrefeb = ctx.Templates[kind + "_Display"];
            var go = Btn(prefix + "SpawnButton", p.Transform, $"Go to the {kind.ToLowerInvariant()} [T]", TopCenter, new Vector2(0, 280), new Vector2(560, 100), ButtonBlue, Key.T, null);
            var gb = go.SceneObject.AddComponent<SpwnPositonPlayerGameplayBtn>();
            gb.UseSpwnPosition = true;
            gb.ObjPostion = spot;
            // the player is taken to the vehicle: the menu closes so the way there is free to see
            var menuAnimator = menuRoot.GetComponent<Animator>()!;
            go.OnClick.AddListener(() => menuAnimator.Play("off"));
            Btn(prefix + "BackButton", p.Transform, "Back [B]", BottomCenter, new Vector2(0, -30), new Vector2(320, 80), ButtonGrey, Key.B, () => m.BackMobileFun(back));
            return p;
        }
        var bikeSpot = new Pose(map.CarSpot.Position + Vector3.Transform(new Vector3(4, 0, 0), map.CarSpot.Rotation), map.CarSpot.Rotation);
        m.CarsPanel = VehiclePanel("CarsPanel", "Cars", "Cars", "Car", Spot("CarSpot", map.CarSpot, new Vector3(-3.5f, 0, 0)), "carsback");
        m.BikesPanel = VehiclePanel("BikesPanel", "Bikes", "Bikes", "Bike", Spot("BikeSpot", bikeSpot, new Vector3(2.5f, 0, 0)), "bikesback");
        m.TanksPanel = VehiclePanel("TanksPanel", "Tanks", "Tanks", "Tank", Spot("TankSpot", map.TankSpot, new Vector3(-4.5f, 0, 0)), "tanksback");
        m.HelicopetrPanel = VehiclePanel("HelicoptersPanel", "Helicopters", "Helicopters", "Helicopter", Spot("HelicopterSpot", map.HelicopterSpot, new Vector3(-4f, 0, 0)), "helicopterback");

        var chars = Panel("ChrectersPanel", menuRoot.Transform, Center, Vector2.Zero, new Vector2(760, 460), PanelColor, active: false);
        Label("ChrectersTitle", chars.Transform, "Character", TopCenter, new Vector2(0, 50), new Vector2(600, 80), 52, true);
        Btn("ChrectersSkinsButton", chars.Transform, "Skins [K]", TopCenter, new Vector2(0, 180), new Vector2(520, 100), ButtonBlue, Key.K, () => m.ButtonsAllMobileFun("chrectersSkins"));
        Btn("ChrectersBackButton", chars.Transform, "Back [B]", BottomCenter, new Vector2(0, -30), new Vector2(320, 80), ButtonGrey, Key.B, () => m.BackMobileFun("chrectersback"));
        m.ChrectersPanel = chars;

        var skins = Panel("ChrectersSkinsPanel", menuRoot.Transform, Center, Vector2.Zero, new Vector2(1000, 520), PanelColor, active: false);
        Label("SkinsTitle", skins.Transform, "Skins", TopCenter, new Vector2(0, 50), new Vector2(600, 80), 52, true);
        for (int i = 0; i < 4; i++)
        {
            int n = i;
            var b = Btn("SkinButton_" + i, skins.Transform, $"[{i + 1}]", TopCenter, new Vector2(-345 + i * 230, 170), new Vector2(200, 200), Color.White, Key.Alpha1 + i, () => m.SkinSelectFunGamePlay(n));
            m.SkinButtons.Add(b);
        }
        Btn("SkinsBackButton", skins.Transform, "Back [B]", BottomCenter, new Vector2(0, -30), new Vector2(320, 80), ButtonGrey, Key.B, () => m.BackMobileFun("chrectersSkinsback"));
        m.ChrectersSkinsPanel = skins;
    }
}
