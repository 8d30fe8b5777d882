using System.Collections;
using System.Reflection;
using System.Numerics;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Input;
using Platform.Testing;

namespace Game.Tests;

/// <summary>Every scene built in one engine, then the engine disposed: nothing of it stays reachable through the
/// game's static fields.</summary>
public class SceneTeardownTests
{
    static readonly string[] scenes =
        { GameScenes.Bootstrap, GameScenes.Splash, GameScenes.MainMenu, GameScenes.Configs, GameScenes.GamePlay, GameScenes.Demo };

    [Fact]
    public void DisposingTheEngineLeavesNoStaticFieldOfAGameComponentHoldingItsObjects()
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        foreach (var name in scenes)
        {
            Assert.True(host.Engine.Scenes.LoadNow(name), name);
            host.Tick(10);
            if (name == GameScenes.MainMenu)
            {
                // continue from a save: the restore waits for the scene load
                Assert.True(SaveSystem.SaveGame(new Vector3(3, 0, 3), Quaternion.Identity, GameScenes.GamePlay));
                Assert.True(host.Engine.Registry.FindOfType<MainMenu>(true)!.LoadGame());
                host.Tick(10);
                Assert.Equal(GameScenes.GamePlay, host.Engine.Scenes.ActiveName);
                // a key shortcut of the interface (pause)
                host.Input.Press(Key.Escape);
                host.Tick(3);
            }
        }
        host.Dispose();

        var left = new List<string>();
        foreach (var type in typeof(Game_Manager).Assembly.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                var value = f.GetValue(null);
                if (HoldsEngineState(value)) left.Add($"{type.Name}.{f.Name} = {value}");
            }
        }
        Assert.Empty(left);
    }

    [Fact]
    public void ASoundManagerLeftInAnotherEngineDoesNotSendTheGameplaySceneDownTheMenuPath()
    {
        var earlier = new HeadlessHost();
        var stale = new SceneObject("SoundsManager").AddComponent<SoundsManager>();
        earlier.Tick();
        try
        {
            using var host = new HeadlessHost();
            GameScenes.RegisterAll(host.Engine);
            Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
            host.Tick(2);
            Assert.Same(stale, SoundsManager.instance);
            Assert.False(Game_Manager._Instance!.Is_From_Main_Menu);
        }
        finally { earlier.Dispose(); }
        Assert.Null(SoundsManager.instance);
    }

    /// <summary>An engine, a scene, a scene object or component, or a collection holding one.</summary>
    static bool HoldsEngineState(object? value)
    {
        switch (value)
        {
            case null or string: return false;
            case EngineObject or GameEngine or Scene: return true;
            case IEnumerable items:
                foreach (var item in items) if (HoldsEngineState(item)) return true;
                return false;
            default:
                // a field's own object (a settings record, a cached wait) may point at one in turn
                foreach (var f in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (f.FieldType.IsClass && f.GetValue(value) is EngineObject or GameEngine or Scene) return true;
                return false;
        }
    }
}
