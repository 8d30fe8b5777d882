using System.Runtime.CompilerServices;
using OpenCity.Scenes;
using Platform.Audio;
using Platform.Engine;
using Platform.Storage;
using Platform.Testing;

namespace Game.Tests;

/// <summary>The real gameplay scene against bad stored values and against many loads in one run.</summary>
public sealed class GamePlayLifetimeTests : IDisposable
{
    readonly HeadlessHost host;

    public GamePlayLifetimeTests()
    {
        host = GamePlayFixture.NewHost();
    }

    public void Dispose()
    {
        GamePlayFixture.Close(host);
    }

    /// <summary>The sound manager the menu leaves behind: with it the scene reads the stored character and level.</summary>
    void ComeFromTheMenu()
    {
        var o = new SceneObject("SoundsManager");
        var sound = o.AddComponent<SoundsManager>();
        sound.BG_Musics = o.AddComponent<AudioSource>();
        sound.Other_Musics = o.AddComponent<AudioSource>();
        host.Tick();
        Log.Enabled = true;
    }

    [Theory]
    [InlineData(9, 3, 0, 3)]     // a character past the list
    [InlineData(-2, 3, 0, 3)]
    [InlineData(1, 25, 1, 0)]    // a level past the last one
    [InlineData(1, -1, 1, 0)]
    [InlineData(42, 1000, 0, 0)]
    public void StoredNumbersOutOfRangeFallBackToTheFirstValidOne(int character, int level, int playedCharacter, int playedLevel)
    {
        ComeFromTheMenu();
        Prefs.SetInt(PlayerPrefIntlizer.ChrecterNo, character);
        Prefs.SetInt(PlayerPrefIntlizer.LevelNo, level);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(3);
        var gm = Game_Manager._Instance!;
        Assert.Equal(playedCharacter, gm.ChrecterNumber);
        Assert.Equal(playedLevel, gm.Level_Number);
        Assert.NotNull(gm.Chrecter_Selected);
        Assert.True(gm.Chrecter_Selected!.ActiveInHierarchy);
        Assert.True(gm.Levels[playedLevel]!.ActiveSelf);
        // the engine log is off once the sound manager runs; the failure log in the data folder has the line
        var failures = File.ReadAllText(Path.Combine(host.DataDir, FailureLog.FileName));
        if (character != playedCharacter) Assert.Contains($"Stored character number {character}", failures);
        if (level != playedLevel) Assert.Contains($"Stored level number {level}", failures);
    }

    /// <summary>Listens to contacts, so the physics world keeps contact pairs for its body.</summary>
    sealed class ContactListener : Component
    {
        public int Contacts;
        public override void OnContactEnter(Platform.Physics.Contact c) => Contacts++;
    }

    /// <summary>
    /// One visit: the scene, <paramref name="balls"/> balls dropped beside the character (each a contact pair with
    /// the ground), and out again. Fewer balls on each later visit leave pooled pairs that no later visit reuses.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference PlayOnce(int balls)
    {
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        var at = Game_Manager._Instance!.Chrecter_Selected!.Transform.Position;
        for (int i = 0; i < balls; i++)
        {
            var ball = new SceneObject("Ball" + i);
            ball.Transform.Position = at + new System.Numerics.Vector3(3 + (i % 8) * 1.2f, 1 + (i / 8) * 1.2f, 3);
            ball.AddComponent<Platform.Physics.SphereCollider>().Radius = 0.5f;
            ball.AddComponent<Platform.Physics.Rigidbody>().Mass = 1;
            ball.AddComponent<ContactListener>();
        }
        host.Tick(40); // the character lands, the balls fall, triggers and contacts come and go
        var controller = new WeakReference(Game_Manager._Instance);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.Configs));
        host.Tick(2);
        return controller;
    }

    static long HeapFloor()
    {
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        return GC.GetTotalMemory(true);
    }

    [Fact]
    public void FiftyVisitsToTheGameLeaveNoOldSceneAliveAndTheHeapFlat()
    {
        var controllers = new List<WeakReference>();
        long floorEarly = 0;
        for (int i = 0; i < 50; i++)
        {
            controllers.Add(PlayOnce(balls: 50 - i));
            if (i == 9) floorEarly = HeapFloor();
        }
        long floorLate = HeapFloor();
        int alive = controllers.Count(c => c.IsAlive);
        Assert.True(alive <= 1, $"{alive} gameplay controllers still reachable after 50 visits");
        Assert.True(floorLate <= floorEarly * 1.10 + 4_000_000, $"heap floor rose from {floorEarly / 1e6:0.0} MB to {floorLate / 1e6:0.0} MB");
    }
}
