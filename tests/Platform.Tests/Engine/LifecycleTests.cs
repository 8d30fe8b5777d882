/*
 * Checks when the engine calls component handlers and in what order, by running a known number of
 * frames and reading what was recorded. Rec components write to the static Journal, while Counter,
 * Thrower and SelfRemover keep their own counts. Create and enable run as soon as an object is
 * active, start and the per-frame handlers run inside Tick, and removal waits for the end of a
 * frame. Tests that do not look at physics steps read Journal.Core, which leaves out "fixed" and
 * "late".
 */
using Platform.Engine;
using Platform.Testing;

namespace Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Several tests reuse labels such as "A", so lines left from an earlier test would break the
    /// exact sequences.
    /// </summary>
    public LifecycleTests() => Journal.Clear();

    [Fact]
    public void HandlersRunInLifecycleOrder()
    {
        using var host = new HeadlessHost(0.02f); // one physics step per frame
        var (o, _) = Make.Object("A");
        // No frame has run yet: these two handlers are called while the object is being activated.
        Assert.Equal(new[] { "create", "enable" }, Journal.Of("A"));
        host.Tick();
        Assert.Equal(new[] { "create", "enable", "start", "fixed", "update", "late" }, Journal.Of("A"));
        SceneObject.Destroy(o);
        Assert.True(o.Exists()); // removal waits for the end of the frame
        host.Tick();
        // Skips the six lines of the first frame. An object marked for removal still gets its full
        // last frame, then disable and remove.
        Assert.Equal(new[] { "fixed", "update", "late", "disable", "remove" }, Journal.Of("A")[6..]);
        Assert.False(o.Exists());
        host.Tick();
        // Six lines from the first frame and five from the second. The third adds nothing.
        Assert.Equal(11, Journal.Of("A").Length);
    }

    [Fact]
    public void InactiveParentHoldsBackChildrenAndReactivationEnablesAgain()
    {
        using var host = new HeadlessHost();
        var (parent, _) = Make.Object("P", active: false);
        var (child, childRec) = Make.Object("C", parent.Transform);
        host.Tick(3);
        Assert.Empty(Journal.Of("C"));
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays on. Only the inactive parent holds it back.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        host.Tick();
        Assert.Equal(new[] { "create", "enable", "start", "update" }, Journal.Core("C"));

        parent.SetActive(false);
        host.Tick(2);
        parent.SetActive(true);
        host.Tick();
        // Two frames switched off add a single "disable" and no updates. Coming back runs enable
        // again, but not create or start.
        Assert.Equal(new[] { "create", "enable", "start", "update", "disable", "enable", "update" }, Journal.Core("C"));
        Assert.Equal(2, childRec.Updates);
        Assert.Equal(new[] { "create", "enable", "start", "update", "disable", "enable", "update" }, Journal.Core("P"));
    }

    [Fact]
    public void DisabledComponentIsCreatedButNotEnabledUntilSwitchedOn()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("D");
        o.SetActive(false);
        var r = Make.Rec(o, "D");
        // Switched off while the object still sleeps. On an active object, adding the component
        // would already have run its enable handler.
        r.Enabled = false;
        o.SetActive(true);
        host.Tick(2);
        Assert.Equal(new[] { "create" }, Journal.Of("D"));
        r.Enabled = true;
        host.Tick();
        Assert.Equal(new[] { "create", "enable", "start", "update" }, Journal.Core("D"));
    }

    [Theory]
    [InlineData(true)]  // the new component overrides OnStart
    [InlineData(false)] // it does not
    public void ComponentAddedDuringUpdateWaitsForTheNextFrame(bool withStart)
    {
        using var host = new HeadlessHost();
        Counter? added = null;
        var (a, ar) = Make.Object("A");
        // Runs inside A's update, in the middle of the frame. The check on added keeps a second
        // frame from making another object.
        ar.OnUpdateHook = r =>
        {
            if (added != null) return;
            var b = new SceneObject("B");
            added = withStart ? b.AddComponent<CounterWithStart>() : b.AddComponent<Counter>();
        };
        host.Tick();
        Assert.NotNull(added);
        Assert.Equal(0, added!.Updates);
        // The late pass comes after the moment the component was added, yet it too skips the
        // newcomer in this frame.
        Assert.Equal(0, added.Lates);
        host.Tick();
        Assert.Equal(1, added.Updates);
        // A count of 1 means OnStart ran once, before the first update.
        if (added is CounterWithStart s) Assert.Equal(1, s.StartedAtUpdates0);
    }

    class Counter : Component
    {
        public int Updates, Lates;
        public override void OnUpdate() => Updates++;
        public override void OnLateUpdate() => Lates++;
    }

    sealed class CounterWithStart : Counter
    {
        /// <summary>
        /// Counts only those starts that come before any update, so a late start would leave it at
        /// 0.
        /// </summary>
        public int StartedAtUpdates0;
        public override void OnStart() { if (Updates == 0) StartedAtUpdates0++; }
    }

    [Theory]
    [InlineData("off", 0)]      // disabled by an earlier component: no update this frame
    [InlineData("off-on", 1)]   // disabled and enabled again before its turn: it keeps its turn
    [InlineData("remove", 1)]   // removal is deferred: it still runs this frame
    public void ChangesToALaterComponentInTheMiddleOfAFrame(string change, int updatesThisFrame)
    {
        using var host = new HeadlessHost();
        var (_, first) = Make.Object("First");
        var (_, later) = Make.Object("Later");
        // Gets create, enable and start out of the way, so that after the clear only the effects
        // of the change are in the journal.
        host.Tick();
        Journal.Clear();
        first.OnUpdateHook = _ =>
        {
            // Clears itself first, so the change happens in one frame and the next frame shows its
            // lasting effect.
            first.OnUpdateHook = null;
            if (change == "remove") { Component.Destroy(later); return; }
            later.Enabled = false;
            if (change == "off-on") later.Enabled = true;
        };
        host.Tick();
        Assert.Equal(updatesThisFrame, Journal.Of("Later").Count(x => x == "update"));
        host.Tick();
        // Only "off-on" updates again in the next frame. The totals after two frames are 0 for
        // "off", 2 for "off-on" and 1 for "remove".
        int expectedNext = change == "off" || change == "remove" ? 0 : 1;
        Assert.Equal(updatesThisFrame + expectedNext, Journal.Of("Later").Count(x => x == "update"));
        if (change == "remove")
        {
            Assert.Equal(new[] { "update", "disable", "remove" }, Journal.Core("Later"));
            Assert.False(later.Exists());
            // Removing a component leaves its object in place.
            Assert.True(later.SceneObject.Exists());
            Assert.Null(later.SceneObject.GetComponent<Rec>());
        }
    }

    /// <summary>
    /// Throws in the handler named by Where. OnUpdate counts before it throws, so failed calls are
    /// counted too.
    /// </summary>
    sealed class Thrower : Component
    {
        public string Where = "";
        public int Updates;
        public override void OnStart() { if (Where == "start") throw new InvalidOperationException("boom at start"); }
        public override void OnUpdate() { Updates++; if (Where == "update") throw new InvalidOperationException("boom"); }
    }

    [Theory]
    [InlineData("start", "OnStart")]
    [InlineData("update", "OnUpdate")]
    public void AThrowingHandlerIsLoggedWithTheObjectAndTheFrameGoesOn(string where, string handler)
    {
        using var host = new HeadlessHost();
        // One object on each side of the failing one, to show that neither loses a frame to the
        // exception.
        var (_, before) = Make.Object("Before");
        var bad = new SceneObject("BadObject");
        bad.SetActive(false);
        var t = bad.AddComponent<Thrower>();
        t.Where = where;
        bad.SetActive(true);
        var (_, after) = Make.Object("After");
        host.Tick(2);
        Assert.Equal(2, before.Updates);
        Assert.Equal(2, after.Updates);
        Assert.Equal(2, t.Updates); // a failed start does not stop the per-frame handler
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'BadObject'") && l.Message.Contains(handler));
    }

    [Fact]
    public void RemovalIsDeferredTakesChildrenAndMayBeDelayed()
    {
        // Frames of 0.1 s put the 0.45 s delay between the fourth frame and the fifth.
        using var host = new HeadlessHost(0.1f);
        var (root, _) = Make.Object("Root");
        var (kid, _) = Make.Object("Kid", root.Transform);
        var (late, _) = Make.Object("Late");
        SceneObject.Destroy(root);
        SceneObject.Destroy(late, 0.45f);
        // Its parent is already marked for removal, but the child can be found until the frame
        // ends.
        Assert.NotNull(SceneObject.Find("Kid"));
        host.Tick();
        Assert.False(root.Exists());
        Assert.False(kid.Exists());
        Assert.Null(SceneObject.Find("Kid"));
        // Only the root was marked, yet the child gets its own disable and remove.
        Assert.Equal(new[] { "disable", "remove" }, Journal.Of("Kid")[^2..]);
        Assert.DoesNotContain(host.Engine.Scenes.Active.Roots, r => r.Name == "Root");
        host.Tick(3); // 0.4 s
        Assert.True(late.Exists());
        host.Tick();  // 0.5 s
        Assert.False(late.Exists());
    }

    /// <summary>
    /// Asks for its own removal twice and switches its object off, all while the engine is running
    /// its update.
    /// </summary>
    sealed class SelfRemover : Component
    {
        public int Updates;
        public override void OnUpdate()
        {
            Updates++;
            Destroy(SceneObject);
            Destroy(SceneObject); // twice is harmless
            SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void RemovingItselfInsideAHandlerIsSafe()
    {
        using var host = new HeadlessHost();
        var (_, a) = Make.Object("A");
        // Made between A and B, so a slip in the engine's walk over the components would show as a
        // wrong update count on B.
        var s = new SceneObject("S").AddComponent<SelfRemover>();
        var (_, b) = Make.Object("B");
        host.Tick(3);
        Assert.Equal(1, s.Updates);
        Assert.False(s.SceneObject.Exists());
        Assert.Equal(3, a.Updates);
        Assert.Equal(3, b.Updates);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void FrameTimeIsCappedAndThePerStepHandlerSeesTheStep()
    {
        // A frame of 1 s is longer than the engine lets through: handlers and game time see 0.1 s.
        using var host = new HeadlessHost(1f);
        var (_, r) = Make.Object("A");
        host.Tick();
        Assert.Equal(0.1f, r.LastDelta, 5);
        Assert.Equal(0.1f, Time.SinceStart, 5);
        // The capped 0.1 s holds five physics steps of 0.02 s. An uncapped second would need 50.
        Assert.Equal(5, r.Fixed);
        // Rec reads Time.DeltaTime in both handlers, and inside the physics step that value is the
        // step length.
        Assert.Equal(0.02f, r.LastFixedDelta, 5);
        // Real time is not capped and counts the full second.
        Assert.Equal(1f, Time.RealSinceStart, 5);
    }
}
