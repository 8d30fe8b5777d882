/*
 * Runs one object through its whole life, from AddComponent over ticks to Destroy, with a Recorder
 * that lists its callbacks in order and a Waiter whose sequence must get past a timed wait.
 */
using System.Collections;
using Platform.Engine;
using Platform.Testing;

namespace Platform.Tests;

public class SmokeTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public override void OnCreate() => Calls.Add("create");
        public override void OnEnable() => Calls.Add("enable");
        public override void OnStart() => Calls.Add("start");
        public override void OnUpdate() => Calls.Add("update");
        public override void OnDisable() => Calls.Add("disable");
        public override void OnRemove() => Calls.Add("remove");
    }

    sealed class Waiter : Component
    {
        public int Step;
        public override void OnStart() => StartSequence(Run());
        IEnumerator Run()
        {
            Step = 1;
            yield return Wait.Seconds(1f);
            Step = 2;
        }
    }

    [Fact]
    public void LifecycleAndSequenceRun()
    {
        using var host = new HeadlessHost(0.1f);
        var o = new SceneObject("A");
        var r = o.AddComponent<Recorder>();
        var w = o.AddComponent<Waiter>();
        // Create and enable have already run inside AddComponent; start waits for the first tick
        // and comes just before the first update.
        Assert.Equal(new[] { "create", "enable" }, r.Calls);
        host.Tick();
        Assert.Equal(new[] { "create", "enable", "start", "update" }, r.Calls);
        Assert.Equal(1, w.Step);
        // 1.05 s goes a little past the 1 s wait that began in the tick before, so the check does
        // not hang on an exact hit.
        host.TickSeconds(1.05f);
        Assert.Equal(2, w.Step);
        SceneObject.Destroy(o);
        host.Tick();
        Assert.True(o.IsDestroyed);
        Assert.Equal("remove", r.Calls[^1]);
        Assert.False(o.Exists());
    }
}
