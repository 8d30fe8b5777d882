/*
 * Checks that collider pairs handed back for reuse do not keep destroyed objects alive.
 * TouchAndRemove brings about a contact and a trigger overlap, destroys the objects and returns
 * only weak references; the test then ticks, forces a collection and expects both targets to be
 * gone. A second ball then has to get its contact event as usual.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;
using static Platform.Tests.PhysicsFixture;

namespace Platform.Tests.Physics;

public class PairPoolTests
{
    // built in its own frame so that no local keeps the objects alive
    [MethodImplAttribute(MethodImplOptions.NoInlining)]
    static (WeakReference ball, WeakReference zone) TouchAndRemove(Platform.Testing.HeadlessHost host)
    {
        var ground = Ground();
        var ball = Ball("Ball", new Vector3(0, 0.6f, 0), 0.5f, 1f);
        ball.AddComponent<Recorder>();
        var zone = Box("Zone", new Vector3(0, 0.6f, 0), new Vector3(3, 3, 3), trigger: true);
        var rec = zone.AddComponent<Recorder>();
        // The ball's underside starts 0.1 above the ground and lands after about 7 ticks, so 20
        // are enough for both events.
        host.Tick(20);
        Assert.Contains("trigger enter Ball", rec.Events);
        Assert.Contains(ball.GetComponent<Recorder>()!.Events, e => e.StartsWith("contact", StringComparison.Ordinal));
        var refs = (new WeakReference(ball), new WeakReference(zone));
        SceneObject.Destroy(ball);
        SceneObject.Destroy(zone);
        SceneObject.Destroy(ground);
        return refs;
    }

    [Fact]
    public void PairsBackInThePoolHoldNoColliders()
    {
        using var host = Host();
        var (ball, zone) = TouchAndRemove(host);
        host.Tick(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass frees what was reachable only through objects awaiting finalization.
        GC.Collect();
        Assert.False(ball.IsAlive, "a pooled contact pair still holds the ball");
        Assert.False(zone.IsAlive, "a pooled trigger pair still holds the zone");
        // the pool is still used: new pairs start clean
        var again = Ball("Again", new Vector3(0, 0.6f, 0), 0.5f, 1f);
        var rec = again.AddComponent<Recorder>();
        Ground();
        host.Tick(10);
        Assert.Equal(1, rec.Count("contact enter Ground"));
    }
}
