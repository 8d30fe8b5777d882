/*
 * Loads the gameplay scene asynchronously with its activation held back, and samples the progress
 * once a tick to check that it climbs in small steps.
 */
using OpenCity.Scenes;
using Platform.Testing;

namespace Game.Tests;

public class GamePlayLoadingTests
{
    [Fact]
    public void TheLoadingProgressRisesThroughTheBuildStages()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        var op = host.Engine.Scenes.LoadAsync(GameScenes.GamePlay)!;
        // With activation held back the last sample is 0.9, not a finished load; 40 ticks cap the
        // wait.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 40 && op.Progress < 0.9f; i++)
        {
            host.Tick();
            if (seen.Count == 0 || seen[^1] != op.Progress) seen.Add(op.Progress);
        }
        // one value per stage, every one above the last, none a big jump
        Assert.True(seen.Count >= 8, string.Join(" ", seen));
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1] && seen[i] - seen[i - 1] <= 0.3f, string.Join(" ", seen));
        Assert.Equal(0.9f, seen[^1], 3);
    }
}
