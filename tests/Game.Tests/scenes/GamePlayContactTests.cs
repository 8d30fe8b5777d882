using System.Numerics;
using KavoTPS;
using OpenCity.Scenes;
using OpenCity;
using Platform.Engine;
using Platform.Physics;
using Platform.Storage;
using Platform.Testing;

namespace Game.Tests;

/// <summary>The character meets the level's finish and a hazard in the built scene, through the physics steps.</summary>
public sealed class GamePlayContactTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Game_Manager gm;
    readonly SceneObject character;
    readonly KavoCharacterController walker;

    public GamePlayContactTests()
    {
        GameScenes.RegisterAll(host.Engine);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(5);
        gm = Game_Manager._Instance!;
        character = gm.Chrecter_Selected!;
        walker = character.GetComponent<KavoCharacterController>()!;
        walker.useInput = false;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Stands the character at <paramref name="from"/> and walks it to <paramref name="spot"/> (world direction,
    /// whatever way the camera looks) for the given frames.</summary>
    void WalkTo(Vector3 spot, Vector3 from, int frames)
    {
        character.Transform.Position = from;
        host.Tick();
        for (int i = 0; i < frames; i++)
        {
            var d = spot - character.Transform.Position; d.Y = 0;
            if (d.LengthSquared() > 1e-4f) d = Vector3.Normalize(d);
            var cam = KavoCameraController.Instance;
            var fwd = cam != null ? cam.Transform.Forward : Vector3.UnitZ;
            fwd.Y = 0; fwd = Vector3.Normalize(fwd);
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            walker.Move(Vector3.Dot(d, right), Vector3.Dot(d, fwd), false, 1f / 60f);
            host.Tick();
        }
    }

    [Fact]
    public void WalkingIntoTheFinishCompletesTheLevelAndPaysOnce()
    {
        int level = gm.Level_Number;
        var finish = host.Engine.Registry.AllNamed("Finish_" + (level + 1)).Single(o => !o.IsDestroyed);
        var at = finish.Transform.Position;
        finish.GetComponent<FinishZone>()!.RequireMissions = false; // the gate of the level's missions is the mission tests' business
        int before = Prefs.GetInt(PlayerPrefIntlizer.Points);
        // in through one side of the 6 m zone; the body capsule and the sensing capsule both get in
        WalkTo(at, at + new Vector3(6f, 0, 0), 90);

        Assert.True(gm.Complete_Panel!.ActiveSelf, "the level was not completed");
        Assert.Equal(before + gm.Total_Points[level], Prefs.GetInt(PlayerPrefIntlizer.Points));
        Assert.Equal(1, host.Analytics.Events.Count(e => e == "level_complete_function_called"));
    }

    [Fact]
    public void WalkingIntoAHazardFailsTheLevel()
    {
        var hazard = host.Engine.Registry.AllNamed("Hazard_1").Single(o => !o.IsDestroyed);
        Assert.Equal("Failed", hazard.Tag);
        var t = hazard.Transform;
        // up to the barrier's long side: the walk stops at it, and the touch is a contact
        WalkTo(t.Position, t.Position + t.Forward * 2.5f, 90);

        Assert.True(gm.Failed_Panel!.ActiveSelf, $"no failure; the character stands at {character.Transform.Position}, the barrier at {t.Position}");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, host.Analytics.Events.Count(e => e == "level_failed_function_called"));
        Assert.True(Vector3.Distance(character.Transform.Position with { Y = 0 }, t.Position with { Y = 0 }) > 0.6f, "walked through the barrier");
    }

    [Fact]
    public void TheCharacterIsOnTheCharacterLayerWhichItsOwnRaysPass()
    {
        Assert.Equal(GameLayers.Character, character.Layer);
        Assert.Equal("Character", Layers.LayerToName(character.Layer));
        var top = character.Transform.Position + new Vector3(0, 5, 0);
        Assert.True(Physics.Raycast(top, -Vector3.UnitY, out var any, 10f, Layers.AllLayers, QueryTriggers.Ignore));
        Assert.Same(character, any.Collider.SceneObject);
        Assert.True(Physics.Raycast(top, -Vector3.UnitY, out var ground, 10f, walker.groundMask, QueryTriggers.Ignore));
        Assert.NotSame(character, ground.Collider.SceneObject);
        // a driven vehicle is not stopped by the character's capsule either (as on the old layer)
        var drive = SceneObject.CreateTemplate("Car").AddComponent<OpenCity.Kits.StandIns.SimpleVehicleDrive>();
        Assert.Equal(0, drive.collisionMask & (1 << GameLayers.Character));
    }
}
