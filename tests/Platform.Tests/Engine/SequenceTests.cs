/*
 * Pins down when sequences and calls scheduled by method name run, and what ends them. Scene()
 * builds a host and one object with a Rec and a Runner; a test starts work on the Runner, ticks
 * the host and reads the results. The Journal is a static list where sequence marks and handler
 * lines land in the order they happen, which shows at what point of a frame a wait resumes.
 * Expected frame numbers depend on the frame length given to the host.
 */
using System.Collections;
using Platform.Engine;
using Platform.Testing;

namespace Platform.Tests;

public class SequenceTests
{
    /// <summary>
    /// The journal is static and xUnit makes a new instance for each test case, so this empties it
    /// in between. A leftover seq:after line would make ResumeFrame stop in frame 1.
    /// </summary>
    public SequenceTests() => Journal.Clear();

    /// <summary>Runs sequences for tests: writes "seq:..." lines into the journal.</summary>
    sealed class Runner : Component
    {
        public int Pings;
        /// <summary>
        /// Schedule finds Ping and Boom through strings, so renaming them here breaks the tests
        /// without a compile error.
        /// </summary>
        public void Ping() { Pings++; Journal.Lines.Add("seq:ping"); }
        public void Boom() => throw new InvalidOperationException("scheduled boom");
    }

    /// <summary>
    /// The first line is written inside StartSequence, the second when the wait is over.
    /// ResumeFrame looks for the exact text seq:after, so tests that use it must pass "after" as
    /// the last argument.
    /// </summary>
    static IEnumerator Mark(string before, object? wait, string after)
    {
        Journal.Lines.Add("seq:" + before);
        yield return wait;
        Journal.Lines.Add("seq:" + after);
    }

    static (HeadlessHost Host, Runner Runner, Rec Rec) Scene(float frame = 0.02f)
    {
        var host = new HeadlessHost(frame);
        var (o, rec) = Make.Object("Obj");
        return (host, o.AddComponent<Runner>(), rec);
    }

    /// <summary>Frames ticked until the sequence's "after" mark appears, and the journal line it follows.</summary>
    static (int Frames, string Before) ResumeFrame(HeadlessHost host, int max = 200)
    {
        // Frames count from 1, the first tick after the call. If the mark does not appear within
        // max frames the result is -1, which matches no expected frame.
        for (int f = 1; f <= max; f++)
        {
            host.Tick();
            int i = Journal.Lines.IndexOf("seq:after");
            if (i >= 0) return (f, i > 0 ? Journal.Lines[i - 1] : "");
        }
        return (-1, "");
    }

    /// <summary>
    /// A wait of 0.1 s takes 0.1 / 0.02 = 5 frames, and the two yields of the nested routine take
    /// one frame each, which gives 2. A new row also needs a case in the test's switch, or that
    /// throws ArgumentException.
    /// </summary>
    public static TheoryData<string, int, string> Waits => new()
    {
        // wait kind, frame (of 0.02 s) it resumes in, the line written just before it resumes
        { "null", 1, "Obj:update" },        // after the frame's per-frame handlers
        { "next", 1, "Obj:update" },
        { "fixed", 1, "Obj:fixed" },        // right after the per-step handlers
        { "end", 1, "Obj:late" },           // after the after-frame handlers
        { "seconds", 5, "Obj:update" },     // 0.1 s
        { "real", 5, "Obj:update" },
        { "nested", 2, "Obj:update" },      // a nested routine that waits a frame twice
        { "until", 3, "Obj:update" },       // the condition holds from frame 3
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EveryWaitKindResumesAtItsPoint(string kind, int frame, string before)
    {
        var (host, runner, _) = Scene();
        using var _h = host;
        object? wait = kind switch
        {
            "null" => null,
            "next" => Wait.NextFrame,
            "fixed" => Wait.FixedStep,
            "end" => Wait.EndOfFrame,
            "seconds" => Wait.Seconds(0.1f),
            "real" => Wait.RealSeconds(0.1f),
            "nested" => Nested(),
            "until" => Wait.Until(() => Time.FrameCount >= 2),
            _ => throw new ArgumentException(kind),
        };
        var s = runner.StartSequence(Mark("before", wait, "after"));
        Assert.NotNull(s);
        Assert.Equal("seq:before", Journal.Lines[^1]); // runs to its first wait at once
        Assert.True(s!.IsRunning);
        var (f, prev) = ResumeFrame(host);
        Assert.Equal(frame, f);
        Assert.Equal(before, prev);
        host.Tick();
        Assert.False(s.IsRunning);
    }

    static IEnumerator Nested() { yield return null; yield return null; }

    /// <summary>
    /// The inner wait of 0.1 s ends in frame 5. The outer sequence resumes in that same frame,
    /// directly after the inner one's last line, so waiting for another sequence costs no extra
    /// frame.
    /// </summary>
    [Fact]
    public void WaitingForAnotherSequenceResumesWhenItEnds()
    {
        var (host, runner, _) = Scene();
        using var _h = host;
        var inner = runner.StartSequence(Mark("inner-start", Wait.Seconds(0.1f), "inner-end"))!;
        var outer = runner.StartSequence(Mark("before", inner, "after"))!;
        var (f, prev) = ResumeFrame(host);
        Assert.Equal(5, f);
        Assert.Equal("seq:inner-end", prev);
        Assert.False(inner.IsRunning);
        host.Tick();
        Assert.False(outer.IsRunning);
        Assert.Equal(0, host.Engine.RunningSequenceCount);
    }

    [Fact]
    public void AtTimeScaleZeroOnlyRealTimeMovesOn()
    {
        var (host, runner, rec) = Scene();
        using var _h = host;
        Time.TimeScale = 0;
        var scaled = runner.StartSequence(Mark("a", Wait.Seconds(0.05f), "scaled"))!;
        var step = runner.StartSequence(Mark("b", Wait.FixedStep, "step"))!;
        var real = runner.StartSequence(Mark("c", Wait.RealSeconds(0.05f), "real"))!;
        var frame = runner.StartSequence(Mark("d", null, "frame"))!;
        // 20 frames are 0.4 s of real time, far beyond the 0.05 s wait, while scaled time stays at
        // 0. Update handlers still run in each frame, with a delta of 0, but fixed steps do not
        // run.
        host.Tick(20);
        Assert.True(scaled.IsRunning);
        Assert.True(step.IsRunning);
        Assert.False(real.IsRunning);
        Assert.False(frame.IsRunning);
        Assert.Equal(0, rec.Fixed);
        Assert.Equal(20, rec.Updates);
        Assert.Equal(0f, rec.LastDelta);
        Assert.Equal(0f, Time.SinceStart);
        Time.TimeScale = 1;
        // Three frames give 0.06 s of scaled time, just past the 0.05 s wait that made no headway
        // while the scale was 0.
        host.Tick(3);
        Assert.False(scaled.IsRunning);
        Assert.False(step.IsRunning);
        Assert.True(rec.Fixed > 0);
    }

    static IEnumerator Forever(Action each)
    {
        // One wait object serves every turn of the loop, so a wait has to start afresh each time
        // it is yielded.
        var wait = Wait.Seconds(0.02f);
        while (true) { each(); yield return wait; }
    }

    [Theory]
    [InlineData("disable component", true)]
    [InlineData("deactivate object", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("remove object", false)]
    [InlineData("remove component", false)]
    [InlineData("stop", false)]
    public void WhatStopsASequence(string action, bool keepsRunning)
    {
        using var host = new HeadlessHost(0.02f);
        var parent = new SceneObject("Parent");
        var o = new SceneObject("Obj", parent.Transform);
        var runner = o.AddComponent<Runner>();
        int runs = 0;
        var s = runner.StartSequence(Forever(() => runs++))!;
        host.Tick(2);
        switch (action)
        {
            case "disable component": runner.Enabled = false; break;
            case "deactivate object": o.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "remove object": SceneObject.Destroy(o); break;
            case "remove component": Component.Destroy(runner); break;
            case "stop": runner.StopSequence(s); break;
        }
        // Removal takes effect during a tick, so the baseline is read only after this one. A count
        // that still grows afterwards means the sequence is alive.
        host.Tick();
        int at = runs;
        host.Tick(3);
        Assert.Equal(keepsRunning, s.IsRunning);
        Assert.Equal(keepsRunning, runs > at);
        if (action.StartsWith("deactivate"))
        {
            parent.SetActive(true); o.SetActive(true);
            host.Tick(3);
            Assert.Equal(at, runs); // a stopped sequence stays stopped
        }
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndDoesNothing()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Sleeper");
        var runner = o.AddComponent<Runner>();
        o.SetActive(false);
        int runs = 0;
        Assert.Null(runner.StartSequence(Forever(() => runs++)));
        Assert.Null(runner.StartSequence(null!));
        host.Tick(3);
        Assert.Equal(0, runs);
        Assert.Equal(0, host.Engine.RunningSequenceCount);
        Assert.Equal(2, host.Log.Count("could not be started on 'Sleeper'"));
    }

    static IEnumerator Throws() { yield return null; throw new InvalidOperationException("seq boom"); }

    [Fact]
    public void AThrowingSequenceIsLoggedAndEnds()
    {
        var (host, runner, _) = Scene();
        using var _h = host;
        var s = runner.StartSequence(Throws())!;
        // The first tick resumes the sequence after its yield, where it throws. The exception goes
        // to the log with the object's name and does not come out of Tick.
        host.Tick(2);
        Assert.False(s.IsRunning);
        Assert.True(host.Log.Contains("seq boom"));
        Assert.True(host.Log.Contains("'Obj'"));
    }

    // ---- scheduled calls ----

    [Fact]
    public void ScheduledCallsRunAfterTheirDelayAndRepeat()
    {
        var (host, runner, _) = Scene(0.1f);
        using var _h = host;
        runner.Schedule("Ping", 0.25f);
        // The clock reaches 0.1 and 0.2, short of 0.25. The third tick reaches 0.3 and makes the
        // call, after which a one-time call is no longer scheduled.
        host.Tick(2);
        Assert.Equal(0, runner.Pings);
        Assert.True(runner.IsScheduled("Ping"));
        host.Tick();
        Assert.Equal(1, runner.Pings);
        host.Tick(5);
        Assert.Equal(1, runner.Pings);
        Assert.False(runner.IsScheduled("Ping"));

        runner.ScheduleRepeating("Ping", 0.1f, 0.2f); // at 0.9, 1.1, 1.3 ...
        host.Tick(5); // to 1.3
        Assert.Equal(1 + 3, runner.Pings);
        runner.CancelScheduled("Ping");
        host.Tick(5);
        Assert.Equal(4, runner.Pings);
    }

    [Fact]
    public void ADelayOfZeroWaitsForTheNextFrame()
    {
        var (host, runner, _) = Scene();
        using var _h = host;
        runner.Schedule("Ping", 0f);
        Assert.Equal(0, runner.Pings);
        host.Tick();
        Assert.Equal(1, runner.Pings);
    }

    /// <summary>
    /// Scheduled calls outlive more than sequences do: deactivating the object stops a sequence but
    /// leaves these running. The rows with 2 count the calls at 0.2 s and 0.5 s, which are all that
    /// fit in five frames of 0.1 s.
    /// </summary>
    [Theory]
    [InlineData("cancel by name", 0)]
    [InlineData("cancel all", 0)]
    [InlineData("disable component", 2)]
    [InlineData("deactivate object", 2)]
    [InlineData("remove component", 0)]
    [InlineData("remove object", 0)]
    public void WhatCancelsAScheduledCall(string action, int pings)
    {
        var (host, runner, _) = Scene(0.1f);
        using var _h = host;
        runner.ScheduleRepeating("Ping", 0.15f, 0.3f); // 0.2 s and 0.5 s
        switch (action)
        {
            case "cancel by name": runner.CancelScheduled("Ping"); break;
            case "cancel all": runner.CancelAllScheduled(); break;
            case "disable component": runner.Enabled = false; break;
            case "deactivate object": runner.SceneObject.SetActive(false); break;
            case "remove component": Component.Destroy(runner); break;
            case "remove object": SceneObject.Destroy(runner.SceneObject); break;
        }
        host.Tick(5);
        Assert.Equal(pings, runner.Pings);
    }

    [Fact]
    public void AnUnknownOrThrowingScheduledCallIsLogged()
    {
        var (host, runner, _) = Scene();
        using var _h = host;
        // A name without a matching method is refused at once, with a log line and no entry. A
        // method that throws is noticed only when it runs, and its exception stays inside Tick.
        runner.Schedule("NoSuchMethod", 0.1f);
        Assert.True(host.Log.Contains("'NoSuchMethod' does not exist on Runner"));
        Assert.False(runner.IsScheduled("NoSuchMethod"));
        runner.Schedule("Boom", 0f);
        host.Tick(2);
        Assert.True(host.Log.Contains("scheduled boom"));
        Assert.True(host.Log.Contains("Runner.Boom on 'Obj'"));
    }
}
