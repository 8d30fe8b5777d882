/*
 * Follows saving and loading as a player meets them: entering a save point, using the panel,
 * jumping between points and going through the start menu. The first class uses small hand-built
 * scenes with known positions and calls the trigger methods directly, so expected places can be
 * worked out exactly. The second loads the real gameplay scene, where physics and key input must
 * open and close the panel. Save services, cursor and game managers sit in static state that
 * outlives a host, so both set-ups clear what they use before building one.
 */
using System.Numerics;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Platform.Ui;
using Platform.Input;

namespace Game.Tests;

/// <summary>Save points, the save panel, teleports and the start menu in a small fixture of scenes.</summary>
public class SaveGameplayTests
{
    /// <summary>
    /// A yaw of 0 faces +Z, 90 faces +X and 180 faces -Z. The expected positions below follow from
    /// that: a step of 5 in front of the first spot gives (10, 0, 5), and of the second (-20, 0,
    /// 25).
    /// </summary>
    static readonly Pose Start = Pose.At(0, 0, 0, 90);          // the character comes up facing +X
    static readonly Pose[] Spots = { Pose.At(10, 0, 0, 0), Pose.At(-20, 0, 30, 180) };

    /// <summary>
    /// "Game_Play": a character and two save points; "Main_Menu": a canvas with the start menu open; "Configs".
    /// <paramref name="displayModelAt"/> adds, before the character, a display rig (tagged "Player" as every rig is)
    /// standing there.
    /// </summary>
    static HeadlessHost Fixture(Vector3? displayModelAt = null)
    {
        // These statics survive from one test to the next. An instance left by an earlier host
        // would be taken for the live one, and a locked cursor would change what closing the panel
        // restores.
        SaveManager.instance = null;
        SaveGameUI.instance = null;
        Cursor.LockState = CursorLock.None;
        Cursor.Visible = true;
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Main_Menu", () =>
        {
            var canvas = UiKit.Canvas("MenuCanvas");
            StartMenu.Build(canvas.Transform, open: true);
        });
        host.Engine.Scenes.Register("Game_Play", () =>
        {
            var world = new SceneObject("World");
            // Built before the character, so that a search by tag meets the display rig first.
            if (displayModelAt is Vector3 at) Characters.Build(1).Transform.Position = at;
            var player = Characters.Build(0);
            // Input is off, so the character stays where a test puts it.
            player.AddComponent<KavoTPS.KavoCharacterController>().useInput = false;
            player.Transform.Position = Start.Position;
            player.Transform.Rotation = Start.Rotation;
            player.AddComponent<CapsuleCollider>();
            SavePoints.Build(world.Transform, Spots, new[] { "Harbour", "Old Town" });
        });
        host.Engine.Scenes.Register("Configs", ConfigsScene.Build);
        return host;
    }

    /// <summary>
    /// Looks the character up afresh at each use, because a scene load replaces it and a kept
    /// reference would point to the old one.
    /// </summary>
    static Transform Player => SceneObject.FindObjectOfType<KavoTPS.KavoCharacterController>()!.Transform;
    static SavePoint Point(int n) => SceneObject.Find($"World/SavePoint_{n}")!.GetComponent<SavePoint>()!;

    /// <summary>
    /// Stands in for the physics callback, so a test decides which collider enters and when. The
    /// tick afterwards lets the panel and its buttons settle before they are clicked.
    /// </summary>
    static void EnterPoint(HeadlessHost host, int n, Collider who)
    {
        Point(n).OnTriggerEnter(who);
        host.Tick();
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. A dot
    /// product of 0.9999 allows about 1.6 degrees of difference.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The crate goes first, as an object without a character controller. The panel is then closed
    /// by both routes, Close with a free pointer and Save with a locked one, because restoring the
    /// pointer has to work for each.
    /// </summary>
    [Fact]
    public void OnlyThePlayerOpensThePanelAndOpeningStopsTimeAndFreesThePointer()
    {
        using var host = Fixture();
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        var panel = SaveGameUI.instance!.saveUI!;
        Assert.False(panel.ActiveSelf);

        var crate = new SceneObject("Crate").AddComponent<BoxCollider>();
        host.Tick();
        EnterPoint(host, 1, crate);
        Assert.False(panel.ActiveSelf);

        EnterPoint(host, 1, Player.SceneObject.GetComponent<Collider>()!);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Save at: Harbour", SceneObject.Find(SavePoints.TitleName)!.GetComponent<UiText>()!.Text);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(CursorLock.None, Cursor.LockState);
        Assert.True(Cursor.Visible);

        // closing gives the pointer back as the game had it: free here (the game is played with on-screen buttons)...
        Assert.True(host.ClickUi(SavePoints.CloseButton));
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(CursorLock.None, Cursor.LockState);
        Assert.True(Cursor.Visible);

        // ...and locked and hidden again when the game had locked it
        Cursor.LockState = CursorLock.Locked;
        Cursor.Visible = false;
        EnterPoint(host, 1, Player.SceneObject.GetComponent<Collider>()!);
        Assert.Equal(CursorLock.None, Cursor.LockState);
        Assert.True(Cursor.Visible);
        Assert.True(host.ClickUi(SavePoints.SaveButton));
        Assert.Equal(CursorLock.Locked, Cursor.LockState);
        Assert.False(Cursor.Visible);
    }

    /// <summary>
    /// A visit lasts from the first collider in to the last one out. Without that count, the second
    /// collider would reopen the panel right after the player had saved and would stop time again.
    /// </summary>
    [Fact]
    public void ACharacterWithTwoCollidersIsOfferedThePanelOncePerVisit()
    {
        using var host = Fixture();
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        var panel = SaveGameUI.instance!.saveUI!;
        var body = Player.SceneObject.GetComponent<Collider>()!;
        var sense = Player.SceneObject.AddComponent<CapsuleCollider>();
        // As a trigger of radius 0.6 it plays the part of the wider sensing volume that reaches a
        // save point before the body does.
        sense.IsTrigger = true;
        sense.Radius = 0.6f;
        host.Tick();

        // the wide sensing capsule comes in first and opens the panel; the player saves
        EnterPoint(host, 1, sense);
        Assert.True(panel.ActiveSelf);
        Assert.True(host.ClickUi(SavePoints.SaveButton));
        Assert.False(panel.ActiveSelf);
        // a step further the body comes in too: the same visit, the panel stays closed and time runs
        EnterPoint(host, 1, body);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // out with both and in again: a new visit
        Point(1).OnTriggerExit(body);
        Point(1).OnTriggerExit(sense);
        EnterPoint(host, 1, sense);
        Assert.True(panel.ActiveSelf);
        Assert.True(host.ClickUi(SavePoints.CloseButton));
        EnterPoint(host, 1, body);
        Assert.False(panel.ActiveSelf);

        // a collider switched off inside the volume (the character got into a vehicle) does not hold the next visit
        Point(1).OnTriggerExit(sense);
        // The body entered a few lines above and gets no exit call, so being disabled is the one
        // sign that it no longer counts as inside.
        body.Enabled = false;
        host.Tick();
        EnterPoint(host, 1, sense);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void SaveButtonWritesWhereTheCharacterStandsAndClosesThePanel()
    {
        using var host = Fixture();
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        // Half a unit off the save point on both axes, so the file shows whether the character's
        // place or the point's was written.
        Player.Position = new Vector3(10.5f, 0, 0.5f);
        EnterPoint(host, 1, Player.SceneObject.GetComponent<Collider>()!);
        Assert.True(host.ClickUi(SavePoints.SaveButton));
        var data = SaveSystem.LoadGame()!;
        Assert.Equal(new[] { 10.5f, 0f, 0.5f }, data.playerPosition);
        Assert.Equal("Game_Play", data.sceneName);
        Assert.False(SaveGameUI.instance!.saveUI!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // "Game saved" shows for a moment, then goes
        var saved = SaveGameUI.instance.savedConfirmation!;
        Assert.True(saved.ActiveSelf);
        host.TickSeconds(3f);
        Assert.False(saved.ActiveSelf);
    }

    [Fact]
    public void AFailedSaveLeavesThePanelOpenAndTheOldSave()
    {
        using var host = Fixture();
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        // A good save is written first; the directory created next then blocks the temporary file,
        // so the button's own write fails.
        SaveSystem.SaveGame(new Vector3(1, 2, 3), Quaternion.Identity, "Game_Play");
        Directory.CreateDirectory(Path.Combine(host.DataDir, ".savefile.sav." + Environment.ProcessId + ".tmp"));
        EnterPoint(host, 1, Player.SceneObject.GetComponent<Collider>()!);
        Assert.True(host.ClickUi(SavePoints.SaveButton));
        // Closing the panel would look like success, so it stays open with time stopped and the
        // player can try again.
        Assert.True(SaveGameUI.instance!.saveUI!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(new[] { 1f, 2f, 3f }, SaveSystem.LoadGame()!.playerPosition);
        // the player is told, and the failure is in the data folder's log even with the engine log switched off
        Assert.Contains(Platform.Services.Notices.Current, n => n.StartsWith("Game not saved", StringComparison.Ordinal));
        Assert.Contains("Saving the game", File.ReadAllText(Path.Combine(host.DataDir, Platform.Storage.FailureLog.FileName)));
        // Notices are static, so this one would otherwise still be listed for a later test.
        Platform.Services.Notices.Clear();
    }

    /// <summary>
    /// The rig at (-50, 0, -50) shares the tag with the character and is found first by it. A
    /// lookup by tag would therefore store the rig's place instead of (10.5, 0, 0.5).
    /// </summary>
    [Fact]
    public void TheSaveClassesFindTheCharacterByItsControllerNotByTheTag()
    {
        using var host = Fixture(displayModelAt: new Vector3(-50, 0, -50));
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        Assert.NotSame(Player.SceneObject, SceneObject.FindWithTag("Player"));
        Player.Position = new Vector3(10.5f, 0, 0.5f);
        EnterPoint(host, 1, Player.SceneObject.GetComponent<Collider>()!);
        Assert.True(host.ClickUi(SavePoints.SaveButton));
        Assert.Equal(new[] { 10.5f, 0f, 0.5f }, SaveSystem.LoadGame()!.playerPosition);
    }

    /// <summary>
    /// The two jumps land differently. The plain jump button puts the character on the open point
    /// itself, (-20, 0, 30), while a list entry puts it 5 units along the chosen point's facing,
    /// (10, 0, 5), clear of that point's pad.
    /// </summary>
    [Fact]
    public void JumpHerePutsTheCharacterOnThePointAndTheJumpListFiveUnitsInFront()
    {
        using var host = Fixture();
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        var collider = Player.SceneObject.GetComponent<Collider>()!;

        EnterPoint(host, 2, collider);
        Assert.True(host.ClickUi(SavePoints.JumpButton));
        AssertNear(Spots[1].Position, Player.Position);
        AssertSameRotation(Spots[1].Rotation, Player.Rotation);
        Assert.False(SaveGameUI.instance!.saveUI!.ActiveSelf);

        EnterPoint(host, 2, collider);
        Assert.Equal("Harbour", SceneObject.Find(SavePoints.JumpToPrefix + "1")!.Transform.FindDeep("Label")!.SceneObject.GetComponent<UiText>()!.Text);
        Assert.True(host.ClickUi(SavePoints.JumpToPrefix + "1"));
        AssertNear(Spots[0].Position + new Vector3(0, 0, 5), Player.Position);  // point 1 faces +Z
        AssertSameRotation(Spots[0].Rotation, Player.Rotation);
        Assert.True(host.Log.Contains("Player Teleported !"));
        Assert.False(SaveGameUI.instance!.saveUI!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The first SaveGame call has no current point and must write no file. After the point is set
    /// and the character moved, the file holds where the character stands, (-20, 0, 25), not the
    /// point at (-20, 0, 30).
    /// </summary>
    [Fact]
    public void TeleportManagerSavesOnlyWithACurrentPointAndSaysSo()
    {
        using var host = Fixture();
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        var tm = SceneObject.FindObjectOfType<TeleportManager>()!;
        tm.SaveGame();
        Assert.False(File.Exists(SaveSystem.SavePath));
        tm.SetCurrentSavePoint(Point(2));
        tm.TeleportPlayer(Point(2));
        AssertNear(Spots[1].Position + new Vector3(0, 0, -5), Player.Position); // point 2 faces -Z
        tm.SaveGame();
        Assert.True(host.Log.Contains("Game Saved !"));
        AssertNear(Player.Position, SaveSystem.LoadGame()!.Position);
    }

    /// <summary>
    /// The panel is opened while the character is still there, and the character is switched off
    /// afterwards. The two methods are then called directly; they must neither throw, nor write a
    /// file, nor close the panel as if they had worked.
    /// </summary>
    [Fact]
    public void WithoutACharacterSaveAndJumpDoNothingAndThePanelStaysOpen()
    {
        using var host = Fixture();
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        EnterPoint(host, 1, Player.SceneObject.GetComponent<Collider>()!);
        Player.SceneObject.SetActive(false);
        SaveGameUI.instance!.SaveGame();
        SaveGameUI.instance.TeleportPlayer();
        Assert.False(File.Exists(SaveSystem.SavePath));
        Assert.True(SaveGameUI.instance.saveUI!.ActiveSelf);
    }

    [Fact]
    public void APanelWithoutItsUiSaysSoAndStaysShut()
    {
        using var host = Fixture();
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        // Taking the panel away shows that the check comes before time is stopped; otherwise the
        // game would freeze with nothing on screen to close.
        SaveGameUI.instance!.saveUI = null;
        SaveGameUI.instance.ShowSaveOption(Point(1));
        Assert.True(host.Log.Contains("Save UI is not assigned."));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Loading the scene twice runs its set-up twice, so a second pair of services is offered. The
    /// first pair must win, yet it has to work with the new scene's points, since those of the old
    /// scene are gone.
    /// </summary>
    [Fact]
    public void TheSaveServicesSurviveReloadsAsSingleInstances()
    {
        using var host = Fixture();
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        var ui = SaveGameUI.instance;
        var manager = SaveManager.instance;
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick(2);
        Assert.Same(ui, SaveGameUI.instance);
        Assert.Same(manager, SaveManager.instance);
        Assert.Single(SceneObject.FindObjectsOfType<SaveGameUI>(true));
        Assert.Single(SceneObject.FindObjectsOfType<SaveManager>(true));
        // the jump list now serves the new scene's save points
        EnterPoint(host, 1, Player.SceneObject.GetComponent<Collider>()!);
        Assert.True(host.ClickUi(SavePoints.JumpToPrefix + "2"));
        AssertNear(Spots[1].Position + new Vector3(0, 0, -5), Player.Position);
    }

    /// <summary>
    /// The offset uses the facing the level gives the character, +X, and not the saved one: (12, 0,
    /// -7) becomes (14, 0, -7). With the saved yaw of 200 degrees it would be about (11.3, 0,
    /// -8.9), so the test tells the two apart. The saved rotation is applied all the same.
    /// </summary>
    [Fact]
    public void LoadGameFromTheMenuReturnsTwoUnitsAheadOfTheSaveOnEveryLaterLoad()
    {
        using var host = Fixture();
        var savedAt = new Vector3(12, 0, -7);
        var savedRot = MathX.Euler(0, 200, 0);
        SaveSystem.SaveGame(savedAt, savedRot, "Game_Play");
        host.Engine.Scenes.LoadNow("Main_Menu");
        host.Tick();
        Assert.Equal("A saved game is waiting for you.", SceneObject.Find(StartMenu.StatusName)!.GetComponent<UiText>()!.Text);

        Assert.True(host.ClickUi(StartMenu.LoadGameButton));
        host.Tick();
        Assert.Equal("Game_Play", host.Engine.Scenes.ActiveName);
        // the character came up facing +X, so it stands 2 units along +X from the saved spot
        AssertNear(savedAt + new Vector3(2, 0, 0), Player.Position);
        AssertSameRotation(savedRot, Player.Rotation);

        // the handler stays: the next load of the scene places the character again
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        AssertNear(savedAt + new Vector3(2, 0, 0), Player.Position);
        // ... also when the character was moved in between (it is placed relative to its facing at load time)
        Player.Position = Vector3.Zero;
        host.Engine.Scenes.LoadNow("Main_Menu");
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        AssertNear(savedAt + new Vector3(2, 0, 0), Player.Position);
    }

    /// <summary>
    /// Runs New Game twice, first without a save and then after a load. The second pass matters
    /// most, because loading leaves a handler behind that places the character on later scene
    /// loads.
    /// </summary>
    [Fact]
    public void NewGameDeletesTheSaveAndOpensTheSetUpScene()
    {
        using var host = Fixture();
        host.Engine.Scenes.LoadNow("Main_Menu");
        host.Tick();
        Assert.Equal("No saved game yet.", SceneObject.Find(StartMenu.StatusName)!.GetComponent<UiText>()!.Text);
        Assert.True(host.ClickUi(StartMenu.NewGameButton)); // no file: still goes on
        host.Tick();
        Assert.Equal("Configs", host.Engine.Scenes.ActiveName);

        SaveSystem.SaveGame(Vector3.One, Quaternion.Identity, "Game_Play");
        host.Engine.Scenes.LoadNow("Main_Menu");
        host.Tick();
        // Loading first installs that handler. If New Game left it active, the character would
        // start at (3, 1, 1), two units along +X from the save, instead of at the origin.
        Assert.True(host.ClickUi(StartMenu.LoadGameButton));
        host.Tick();
        host.Engine.Scenes.LoadNow("Main_Menu");
        host.Tick();
        Assert.True(host.ClickUi(StartMenu.NewGameButton));
        host.Tick();
        Assert.False(File.Exists(SaveSystem.SavePath));
        Assert.Equal("Configs", host.Engine.Scenes.ActiveName);
        // a new game starts where the level puts the character, not at the old save
        host.Engine.Scenes.LoadNow("Game_Play");
        host.Tick();
        AssertNear(Start.Position, Player.Position);
    }

    /// <summary>
    /// A load with no file must leave the menu scene active and change the status text, so the
    /// player sees a reason. Quitting only sets a request on the engine, which keeps the test
    /// process alive.
    /// </summary>
    [Fact]
    public void LoadWithoutASaveTellsThePlayerAndQuitAsksTheHostToClose()
    {
        using var host = Fixture();
        host.Engine.Scenes.LoadNow("Main_Menu");
        host.Tick();
        Assert.True(host.ClickUi(StartMenu.LoadGameButton));
        Assert.Equal("Main_Menu", host.Engine.Scenes.ActiveName);
        Assert.True(host.Log.Contains("No save data found."));
        Assert.Equal("No saved game to load yet.", SceneObject.Find(StartMenu.StatusName)!.GetComponent<UiText>()!.Text);
        Assert.True(host.ClickUi(StartMenu.QuitButton));
        Assert.True(host.Engine.QuitRequested);
    }

    /// <summary>
    /// Uses a scene name that the other tests do not, so a load that ignored the stored name would
    /// be noticed. The hero faces +Z, which turns the saved (3, 0, 3) into (3, 0, 5).
    /// </summary>
    [Fact]
    public void ASaveWrittenInOneSceneLoadsThatSceneByName()
    {
        using var host = Fixture();
        host.Engine.Scenes.Register("Harbour_District", () =>
        {
            var p = new SceneObject("Hero") { Tag = "Player" };
            p.AddComponent<KavoTPS.KavoCharacterController>().useInput = false;
            p.Transform.Rotation = Quaternion.Identity;
        });
        SaveSystem.SaveGame(new Vector3(3, 0, 3), Quaternion.Identity, "Harbour_District");
        host.Engine.Scenes.LoadNow("Configs");
        // The menu component stands alone here, without canvas or status text, so loading must not
        // depend on them.
        var menu = new SceneObject("Menu").AddComponent<MainMenu>();
        host.Tick();
        Assert.True(menu.LoadGame());
        host.Tick();
        Assert.Equal("Harbour_District", host.Engine.Scenes.ActiveName);
        AssertNear(new Vector3(3, 0, 5), SceneObject.FindWithTag("Player")!.Transform.Position);
    }
}

/// <summary>The save points in the real gameplay scene, with its physics, its character and its HUD.</summary>
public class SaveInGamePlayTests : IDisposable
{
    readonly HeadlessHost host;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one. The statics are
    /// cleared before the host exists, so that the scene's own managers can take those places.
    /// </summary>
    public SaveInGamePlayTests()
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        SoundsManager.instance = null;
        SaveGameUI.instance = null;
        SaveManager.instance = null;
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
    }

    /// <summary>
    /// The manager references are dropped before the host goes, so no later test finds managers
    /// that belong to a closed engine.
    /// </summary>
    public void Dispose()
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        host.Dispose();
    }

    /// <summary>
    /// A list jump moves the character without looking at what is there, so the level has to keep
    /// the spot 5 units in front of each point free. Run this again after moving a save point or
    /// placing something near one.
    /// </summary>
    [Fact]
    public void EveryJumpFromTheListLandsOnClearDryGround()
    {
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(3);
        var points = SceneObject.FindObjectOfType<TeleportManager>()!.savePoints;
        Assert.Equal(6, points.Length);
        foreach (var p in points)
        {
            var land = p.Transform.Position + p.Transform.Forward * 5f;
            // The ray starts 3 units up and goes down at most 10. Trigger volumes are ignored, as
            // they neither carry nor block a character.
            Assert.True(Physics.Raycast(land + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10, -1, QueryTriggers.Ignore), $"{p.pointName}: nothing under {land}");
            // Ground level is height 0 with 5 cm of tolerance, so a roof, a kerb or a sunken bed
            // under the spot fails and is named in the message.
            Assert.True(MathF.Abs(hit.Point.Y) < 0.05f, $"{p.pointName}: lands on {hit.Collider!.SceneObject.Name} at height {hit.Point.Y}");
            // A sphere of radius 0.6 centred 1 unit up covers heights 0.4 to 1.6 at its middle,
            // which is body space without touching the ground.
            var blocking = Physics.OverlapSphere(land + new Vector3(0, 1, 0), 0.6f, -1, QueryTriggers.Ignore);
            Assert.True(blocking.Length == 0, $"{p.pointName}: lands in {string.Join(", ", blocking.Select(c => c.SceneObject.Name))}");
        }
    }

    /// <summary>
    /// Here the character really walks, so its colliders enter through physics in their natural
    /// order and Escape passes through the real input handling. Both ends of the key's meaning are
    /// checked: it closes an open panel, and pauses when there is none.
    /// </summary>
    [Fact]
    public void WalkingIntoASavePointOpensThePanelOnceAndEscapeClosesItWithoutPausing()
    {
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(3);
        var gm = Game_Manager._Instance!;
        var point = SceneObject.Find("SavePoint_1")!.Transform;
        var panel = SaveGameUI.instance!.saveUI!;
        // 6 m in front of the pad along the camera's view, so W walks towards it
        var view = gm.TpsCamera!.Transform.Forward;
        // The camera looks at a slope. Dropping the height and normalising again makes the 6 below
        // a true distance along the ground.
        view = Vector3.Normalize(new Vector3(view.X, 0, view.Z));
        gm.Chrecter_Selected!.Transform.Position = point.Position - view * 6;
        // Gives the character and the camera time to settle after the move, and shows that 6 units
        // away is still outside the trigger.
        host.Tick(30);
        Assert.False(panel.ActiveSelf);

        host.Input.Hold(Key.W);
        // Waits for the panel instead of a fixed time, for at most 240 ticks, since the walking
        // time depends on how the character picks up speed.
        Assert.True(host.TickUntil(() => panel.ActiveSelf, 240), "the trigger never opened the panel");
        host.Input.Release(Key.W);
        host.Tick(2);
        Assert.Equal(0f, Time.TimeScale);

        // Escape belongs to the open panel: it closes it, and the pause button under it stays put
        host.Input.Press(Key.Escape);
        host.Tick(2);
        Assert.False(panel.ActiveSelf);
        Assert.False(gm.Pause_Panel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // the character drifts on a little as the walk eases off: its body follows the sensing capsule into the
        // volume, which is the same visit, so the panel stays closed
        host.Tick(60);
        Assert.False(panel.ActiveSelf);
        // Closing the panel does not clear the current point; it still names the one just visited.
        Assert.True(SaveGameUI.instance.CurrentSavePoint!.Transform == point);

        // with the panel closed, Escape pauses as usual
        host.Input.Press(Key.Escape);
        host.Tick(2);
        Assert.True(gm.Pause_Panel.ActiveSelf);
    }
}
