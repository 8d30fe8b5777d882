using OpenCity.Persistence;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Storage;
using Platform.Testing;

namespace Game.Tests;

/// <summary>The player's frame cap in the real gameplay scene, whose tank kit likes a fixed rate of its own.</summary>
public class FrameCapSceneTests
{
    [Theory]
    [InlineData(0)]   // "no cap"
    [InlineData(30)]
    [InlineData(144)]
    public void TheGameplaySceneKeepsTheFrameCapThePlayerChose(int cap)
    {
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
        SoundsManager.instance = null;
        SaveGameUI.instance = null;
        SaveManager.instance = null;
        using var host = new HeadlessHost();
        Prefs.Store.SetInt(GameSettings.FrameCapKey, cap);
        GameScenes.RegisterAll(host.Engine);
        Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
        host.Tick(3);
        Assert.Equal(cap, App.TargetFrameRate);
        Game_Manager._Instance = null;
        VehiclePoolManager.Instance = null;
    }
}
