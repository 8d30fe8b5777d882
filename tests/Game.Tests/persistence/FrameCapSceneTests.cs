using OpenCity.Persistence;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Storage;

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
        SaveGameUI.instance = null;
        SaveManager.instance = null;
        var host = GamePlayFixture.NewHost();
        try
        {
            Prefs.Store.SetInt(GameSettings.FrameCapKey, cap);
            Assert.True(host.Engine.Scenes.LoadNow(GameScenes.GamePlay));
            host.Tick(3);
            Assert.Equal(cap, App.TargetFrameRate);
        }
        finally { GamePlayFixture.Close(host); }
    }
}
