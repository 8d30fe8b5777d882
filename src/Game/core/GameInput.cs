using Platform.Input;
using Platform.Storage;

namespace OpenCity;

/// <summary>
/// Every input action of the game with its default keys, mouse buttons and pad buttons: the one table the game,
/// the on-screen hints and the key list of the set-up screen read. The player's rebinding is kept in the
/// preferences and only changes the table.
/// </summary>
public static class GameInput
{
    // on foot
    public const string MoveForward = "move forward", MoveBack = "move back", MoveLeft = "move left", MoveRight = "move right";
    public const string LookLeft = "look left", LookRight = "look right", Look = "look";
    public const string Run = "run", Jump = "jump", Crouch = "crouch", Fly = "fly", Hook = "hook", GetInOut = "get in or out";
    public const string Fire = "fire", Aim = "aim";
    // fighting on foot
    public const string PunchRight = "punch right", PunchLeft = "punch left", Ice = "ice", Tornado = "tornado",
        Slash1 = "slash 1", Slash2 = "slash 2", Slash3 = "slash 3", Teleport = "teleport";
    public const string Dance1 = "dance 1", Dance2 = "dance 2", Dance3 = "dance 3";
    public const string AltitudeUp = "altitude up", AltitudeDown = "altitude down";
    // vehicles
    public const string Handbrake = "handbrake", EnterExitBike = "enter or leave a parked vehicle";
    public const string Climb = "climb", Sink = "sink", ControlScheme = "control scheme", RideCamera = "ride camera";
    public const string PhotoView = "photo view";
    public const string ThrottleUp = "throttle up", ThrottleDown = "throttle down", CraftCamera = "craft camera", CraftMissile = "craft missile";
    public const string TankLeft = "tank left", TankRight = "tank right", TankForward = "tank forward", TankBack = "tank back", TankStop = "tank stop";
    // the mini-map and compass
    public const string MapBeacons = "map beacons", MapZoomOut = "map zoom out", MapZoomIn = "map zoom in", MapCompass = "map compass",
        MapToggle = "map toggle", MapMarker = "map marker", MapFullScreen = "map full screen", MapCircles = "map circles";
    // panels and menus
    public const string Pause = "pause", Menu = "menu", Confirm = "confirm", Home = "home", Restart = "restart", Back = "back", Close = "close";
    public const string AdvertSkip = "advert skip", AdvertWatch = "advert watch", Order = "order", GoTo = "go to", Skins = "skins", SaveJump = "save jump";
    public const string DemoInterstitial = "demo interstitial", DemoRewarded = "demo rewarded";
    public const string MissionAccept = "mission accept", MissionReject = "mission reject";
    /// <summary>Numbered choices of a list (menu entries, skins, the save panel's places): "choice 1" to "choice 6".</summary>
    public static string Choice(int n) => ChoiceNames[Math.Clamp(n, 1, ChoiceNames.Length) - 1];
    static readonly string[] ChoiceNames = { "choice 1", "choice 2", "choice 3", "choice 4", "choice 5", "choice 6" };
    static readonly string[] DanceNames = { Dance1, Dance2, Dance3 };
    public static string Dance(int n) => DanceNames[Math.Clamp(n, 1, DanceNames.Length) - 1];

    static Key[] K(params Key[] k) => k;
    static int[] M(params int[] b) => b;
    static PadButton[] P(params PadButton[] p) => p;

    /// <summary>Defines the table in the current engine (once), reads the stored bindings and lets the movement
    /// axes follow the move actions.</summary>
    public static InputActionTable Install()
    {
        var input = Input.System;
        var t = input.Actions;
        if (t.Contains(MoveForward)) return t;
        t.Define(MoveForward, "Move forward", K(Key.W, Key.UpArrow));
        t.Define(MoveLeft, "Move left", K(Key.A, Key.LeftArrow));
        t.Define(MoveBack, "Move back", K(Key.S, Key.DownArrow));
        t.Define(MoveRight, "Move right", K(Key.D, Key.RightArrow));
        t.Define(Run, "Run", K(Key.LeftShift, Key.RightShift), padButtons: P(PadButton.LeftStick));
        t.Define(Jump, "Jump", K(Key.Space), padButtons: P(PadButton.South));
        t.Define(Crouch, "Crouch", K(Key.LeftAlt, Key.RightAlt), padButtons: P(PadButton.RightStick));
        t.Define(LookLeft, "Turn the camera left", K(Key.Q));
        t.Define(LookRight, "Turn the camera right", K(Key.E));
        t.Define(Look, "Turn the camera with the mouse", mouseButtons: M(1));
        t.Define(GetInOut, "Get in / get out", K(Key.F), padButtons: P(PadButton.East));
        t.Define(Fly, "Fly", K(Key.G), padButtons: P(PadButton.North));
        t.Define(Hook, "Hook", K(Key.L), padButtons: P(PadButton.West));
        t.Define(Fire, "Fire", K(Key.LeftControl), M(0), P(PadButton.RightTrigger, PadButton.RightBumper));
        t.Define(Aim, "Aim", mouseButtons: M(1), padButtons: P(PadButton.LeftTrigger, PadButton.LeftBumper));
        t.Define(PunchRight, "Punch (right)", K(Key.Alpha2), padButtons: P(PadButton.RightStick));
        t.Define(PunchLeft, "Punch (left)", K(Key.Alpha1), padButtons: P(PadButton.DpadLeft));
        t.Define(Ice, "Ice attack", K(Key.F1), padButtons: P(PadButton.DpadUp));
        t.Define(Tornado, "Tornado", K(Key.F2), padButtons: P(PadButton.DpadDown));
        t.Define(Slash1, "Slash 1", K(Key.F4));
        t.Define(Slash2, "Slash 2", K(Key.F5));
        t.Define(Slash3, "Slash 3", K(Key.F6));
        t.Define(Teleport, "Teleport", K(Key.R), padButtons: P(PadButton.DpadRight));
        t.Define(Dance1, "Dance 1", K(Key.Alpha7));
        t.Define(Dance2, "Dance 2", K(Key.Alpha8));
        t.Define(Dance3, "Dance 3", K(Key.Alpha9));
        t.Define(AltitudeUp, "Fly higher", K(Key.U, Key.PageUp), padButtons: P(PadButton.DpadUp));
        t.Define(AltitudeDown, "Fly lower", K(Key.J, Key.PageDown), padButtons: P(PadButton.DpadDown));
        t.Define(Climb, "Climb", K(Key.Space), padButtons: P(PadButton.South));
        t.Define(Sink, "Sink", K(Key.LeftControl, Key.PageDown), padButtons: P(PadButton.West));
        t.Define(ControlScheme, "Car control scheme", K(Key.L), padButtons: P(PadButton.North));
        t.Define(RideCamera, "Ride camera", K(Key.I));
        t.Define(PhotoView, "Car: photo view", K(Key.I));
        t.Define(ThrottleUp, "Helicopter: more throttle", K(Key.Space), padButtons: P(PadButton.South));
        t.Define(ThrottleDown, "Helicopter: less throttle", K(Key.LeftShift), padButtons: P(PadButton.West));
        t.Define(CraftCamera, "Helicopter and boat: camera", K(Key.I));
        t.Define(CraftMissile, "Helicopter and boat: missile", K(Key.LeftAlt), padButtons: P(PadButton.North));
        t.Define(Handbrake, "Car: handbrake", K(Key.Space), padButtons: P(PadButton.West));
        t.Define(EnterExitBike, "Get on or off a parked car or bike", K(Key.K));
        t.Define(TankLeft, "Tank: turn left", K(Key.A), padButtons: P(PadButton.DpadLeft));
        t.Define(TankRight, "Tank: turn right", K(Key.D), padButtons: P(PadButton.DpadRight));
        t.Define(TankForward, "Tank: forward", K(Key.W), padButtons: P(PadButton.DpadUp));
        t.Define(TankBack, "Tank: back", K(Key.S), padButtons: P(PadButton.DpadDown));
        t.Define(TankStop, "Tank: stop", K(Key.LeftShift, Key.RightShift), padButtons: P(PadButton.West));
        t.Define(MapBeacons, "Map: beacons", K(Key.B));
        t.Define(MapZoomOut, "Map: zoom out", K(Key.Z));
        t.Define(MapZoomIn, "Map: zoom in", K(Key.X));
        t.Define(MapCompass, "Map: compass", K(Key.C));
        t.Define(MapToggle, "Map: show or hide", K(Key.M));
        t.Define(MapMarker, "Map: marker ahead", K(Key.V));
        t.Define(MapFullScreen, "Map: full screen", K(Key.T));
        t.Define(MapCircles, "Map: circles", K(Key.H));
        t.Define(Pause, "Pause", K(Key.Escape, Key.P), padButtons: P(PadButton.Start));
        t.Define(Menu, "In-game menu", K(Key.Tab), padButtons: P(PadButton.Back));
        t.Define(Confirm, "Confirm", K(Key.Enter, Key.KeypadEnter));
        t.Define(Home, "Home", K(Key.Backspace));
        t.Define(Restart, "Restart", K(Key.R));
        t.Define(Back, "Back", K(Key.B));
        t.Define(Close, "Close", K(Key.Escape));
        t.Define(AdvertSkip, "Skip the advert", K(Key.N));
        t.Define(AdvertWatch, "Watch the advert", K(Key.Y));
        t.Define(MissionAccept, "Accept the mission", K(Key.Y));
        t.Define(MissionReject, "Turn the mission down", K(Key.N));
        t.Define(Order, "Order by air", K(Key.O));
        t.Define(GoTo, "Go to the vehicle", K(Key.T));
        t.Define(Skins, "Skins", K(Key.K));
        t.Define(SaveJump, "Save panel: jump", K(Key.J));
        for (int i = 0; i < ChoiceNames.Length; i++) t.Define(ChoiceNames[i], "Choice " + (i + 1), K(Key.Alpha1 + i));
        t.Define(DemoInterstitial, "Demo: interstitial advert", K(Key.I));
        t.Define(DemoRewarded, "Demo: rewarded advert", K(Key.R));
        t.Load(Prefs.Store);

        BindAxis(input, "Horizontal", MoveLeft, MoveRight);
        BindAxis(input, "Vertical", MoveBack, MoveForward);
        return t;
    }

    static void BindAxis(InputSystem input, string axis, string negative, string positive)
    {
        // the axis keeps its smoothing and pad stick; its keys come from the actions
        var t = input.Actions;
        input.AddAxis(new AxisDefinition
        {
            Name = axis,
            NegativeAction = t.Find(negative),
            PositiveAction = t.Find(positive),
            Pad = axis == "Horizontal" ? PadAxis.LeftX : PadAxis.LeftY,
            InvertPad = axis == "Vertical",
        });
    }

    /// <summary>Whether the action is held (read by the game: no keys while a panel or advert owns the keyboard).</summary>
    public static bool Held(string action) => Install().Find(action) is { } a && Input.System.ActionHeld(a);
    /// <summary>Whether the action went down this frame.</summary>
    public static bool Down(string action) => Install().Find(action) is { } a && Input.System.ActionDown(a);
    /// <summary>Whether the action was let go this frame.</summary>
    public static bool Up(string action) => Install().Find(action) is { } a && Input.System.ActionUp(a);

    /// <summary>The key the player presses for an action, as shown on buttons ("F", "Esc", "7").</summary>
    public static string KeyOf(string action)
    {
        var a = Install().Find(action);
        return a == null ? "?" : KeyNames.Short(a.PrimaryKey);
    }

    /// <summary>A button's text with its key, as every on-screen control shows it ("Get out [F]").</summary>
    public static string WithKey(string text, string action) => $"{text} [{KeyOf(action)}]";

    /// <summary>The first keys of several actions, side by side ("W A S D").</summary>
    public static string KeysOf(params string[] actions)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var n in actions) { if (sb.Length > 0) sb.Append(' '); sb.Append(KeyOf(n)); }
        return sb.ToString();
    }

    /// <summary>
    /// The actions each way of playing listens to at the same time (the map's keys and pause work in all of them).
    /// Panels and menus own the keyboard while they are shown, so their keys are not part of these.
    /// </summary>
    public static readonly (string Mode, string[] Actions)[] Modes =
    {
        ("on foot", new[] { MoveForward, MoveLeft, MoveBack, MoveRight, LookLeft, LookRight, Run, Jump, Crouch, GetInOut, Fly, Hook, Fire, Dance1, Dance2, Dance3,
            AltitudeUp, AltitudeDown, Menu, PunchRight, PunchLeft, Ice, Tornado, Slash1, Slash2, Slash3, Teleport, EnterExitBike }),
        ("car", new[] { MoveForward, MoveLeft, MoveBack, MoveRight, GetInOut, ControlScheme, Handbrake, PhotoView }),
        ("helicopter", new[] { MoveForward, MoveLeft, MoveBack, MoveRight, ThrottleUp, ThrottleDown, CraftCamera, CraftMissile, GetInOut }),
        ("tank", new[] { TankForward, TankLeft, TankBack, TankRight, TankStop, GetInOut }),
        ("boat", new[] { MoveForward, MoveLeft, MoveBack, MoveRight, CraftCamera, CraftMissile, GetInOut }),
        ("ride", new[] { RideCamera }),
    };
    public static readonly string[] EveryMode = { Pause, MapBeacons, MapZoomOut, MapZoomIn, MapCompass, MapToggle, MapMarker, MapFullScreen, MapCircles };

    /// <summary>The rows of the key list: a caption and the actions it shows.</summary>
    public static readonly (string Caption, string[] Actions)[] KeyList =
    {
        ("Move / drive", new[] { MoveForward, MoveLeft, MoveBack, MoveRight }),
        ("Run", new[] { Run }),
        ("Jump / climb", new[] { Jump }),
        ("Crouch", new[] { Crouch }),
        ("Turn the camera", new[] { LookLeft, LookRight, Look }),
        ("Get in / get out", new[] { GetInOut }),
        ("Fly / hook", new[] { Fly, Hook }),
        ("Punch left / right", new[] { PunchLeft, PunchRight }),
        ("Ice / tornado / slashes", new[] { Ice, Tornado, Slash1, Slash2, Slash3 }),
        ("Teleport", new[] { Teleport }),
        ("In-game menu", new[] { Menu }),
        ("Fly higher / lower", new[] { AltitudeUp, AltitudeDown }),
        ("Map: beacons, marker ahead", new[] { MapBeacons, MapMarker }),
        ("Map: zoom out / in", new[] { MapZoomOut, MapZoomIn }),
        ("Map: compass, show, full screen", new[] { MapCompass, MapToggle, MapFullScreen }),
        ("Map: circles", new[] { MapCircles }),
        ("Ride camera", new[] { RideCamera }),
        ("Car: photo view", new[] { PhotoView }),
        ("Save panel: save, jump", new[] { Confirm, SaveJump }),
        ("Pause", new[] { Pause }),
    };

    /// <summary>The keys of one row of the key list: every binding of a single action ("Esc / P"), or the first
    /// key of each of several ("W A S D").</summary>
    public static string KeyListText(string[] actions)
    {
        var t = Install();
        if (actions.Length == 1) return t.Find(actions[0])?.KeyText() ?? "-";
        var sb = new System.Text.StringBuilder();
        foreach (var n in actions)
        {
            var a = t.Find(n);
            if (a == null) continue;
            if (sb.Length > 0) sb.Append(a.PrimaryKey == Key.None ? " / " : "  ");
            sb.Append(a.PrimaryKey == Key.None ? a.KeyText() : KeyNames.Short(a.PrimaryKey));
        }
        return sb.ToString();
    }
}
