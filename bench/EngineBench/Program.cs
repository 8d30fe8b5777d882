/*
 * Compares what different ways of waiting cost per frame, one variant after another, each in its
 * own host that is disposed before the next begins. Run passes the variant to the components
 * through the static Bench.Current, and they report back through the static Bench.Resumes, so
 * variants cannot overlap. RunUi measures pointer events in the same way without Bench. Both warm
 * up, collect, measure, print a row and return whether no byte was allocated; those answers
 * together decide the exit code.
 */
using System.Collections;
using System.Diagnostics;
using Platform.Engine;
using Platform.Testing;

// Ticks a headless scene of many active objects, each with a per-frame component and one running timed sequence,
// and reports the time and the managed bytes allocated per frame once warmed up (the target is 0 bytes).
//   dotnet run -c Release --project bench/EngineBench [-- --objects 5000 --frames 3000 --warmup 600]

int objects = 5000, frames = 3000, warmup = 600;
// An option counts only if a value follows it; the ++i in a case consumes that value, and unknown
// words are skipped.
for (int i = 0; i + 1 < args.Length; i++)
{
    switch (args[i])
    {
        case "--objects": objects = int.Parse(args[++i]); break;
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--warmup": warmup = int.Parse(args[++i]); break;
    }
}

Console.WriteLine($"EngineBench: {objects} objects, {warmup} warm-up frames, {frames} measured frames of 1/60 s");
Console.WriteLine($"{"variant",-38} {"ms/frame",10} {"bytes/frame",12} {"resumes/frame",14}");
// The &= operator does not short-circuit, so the later variants still run and print their rows
// after one has allocated.
bool zero = true;
zero &= Run("per-frame + Wait.Seconds loop", objects, frames, warmup, Bench.Mode.Seconds);
zero &= Run("per-frame + yield return null loop", objects, frames, warmup, Bench.Mode.NextFrame);
zero &= Run("per-frame + Wait.FixedStep loop", objects, frames, warmup, Bench.Mode.FixedStep);
zero &= Run("per-frame + Wait.Until loop", objects, frames, warmup, Bench.Mode.Until);
zero &= Run("per-frame + repeating scheduled call", objects, frames, warmup, Bench.Mode.Scheduled);
// The baseline: OnUpdate alone, to be subtracted from the rows above to see what a sequence or
// scheduled call adds.
zero &= Run("per-frame only", objects, frames, warmup, Bench.Mode.None);
zero &= RunUi("UI: 200 buttons, pointer moving", frames, warmup);
Console.WriteLine(zero ? "steady state: 0 bytes per frame" : "steady state: ALLOCATES per frame");
return zero ? 0 : 1;

static bool Run(string name, int objects, int frames, int warmup, Bench.Mode mode)
{
    using var host = new HeadlessHost(1f / 60f);
    // Must be set before the first tick, because OnStart reads it once per component. Resumes is
    // reset since the static outlives the previous variant.
    Bench.Current = mode;
    Bench.Resumes = 0;
    for (int i = 0; i < objects; i++)
    {
        var o = new SceneObject("Obj" + i);
        // Rows of 100: object 257 stands at x 57, z 2.
        o.Transform.LocalPosition = new System.Numerics.Vector3(i % 100, 0, i / 100);
        o.AddComponent<Bench>();
    }
    host.Tick(warmup);
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    // Leaves out the warm-up's resumes. With 5000 objects, the next-frame loop should show about
    // 5000 per frame and the Until loop about 2500.
    long resumesBefore = Bench.Resumes;
    long before = GC.GetAllocatedBytesForCurrentThread();
    long start = Stopwatch.GetTimestamp();
    host.Tick(frames);
    long end = Stopwatch.GetTimestamp();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    double ms = (end - start) * 1000.0 / Stopwatch.Frequency;
    double perFrame = (double)bytes / frames;
    Console.WriteLine($"{name,-38} {ms / frames,10:F3} {perFrame,12:F1} {(double)(Bench.Resumes - resumesBefore) / frames,14:F0}   ({bytes} bytes in all)");
    if (host.Log.Lines.Count > 0) Console.WriteLine($"  log: {host.Log.Lines[0].Message}");
    return bytes == 0;
}

// A screen canvas of buttons with the pointer sweeping over them, pressing and releasing: event routing cost.
static bool RunUi(string name, int frames, int warmup)
{
    using var host = new HeadlessHost(1f / 60f);
    var canvas = new SceneObject("Canvas");
    canvas.AddComponent<Platform.Ui.UiRect>().Stretch();
    canvas.AddComponent<Platform.Ui.Canvas>();
    int clicks = 0;
    // One delegate is shared by all the buttons and made before measuring. The count is never
    // reset, so the printed clicks include those of the warm-up.
    Action onClick = () => clicks++;
    for (int i = 0; i < 200; i++)
    {
        var b = new SceneObject("Button" + i, canvas.Transform);
        // Anchors the buttons at the cell centres of a grid of 20 columns and 10 rows: button 21
        // sits at (0.075, 0.15).
        b.AddComponent<Platform.Ui.UiRect>().At(new System.Numerics.Vector2((i % 20 + 0.5f) / 20f, (i / 20 + 0.5f) / 10f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(80, 80));
        b.AddComponent<Platform.Ui.Image>();
        b.AddComponent<Platform.Ui.Button>().OnClick.AddListener(onClick);
    }
    void Step(int f)
    {
        host.Input.Move(new System.Numerics.Vector2(f * 7 % 1280, f * 3 % 720));
        // Pressed at frame 0 of each 30 and released at frame 2. The pointer moves only 14 across
        // and 6 down in between, so both can fall on the same 80-wide button and make a click.
        if (f % 30 == 0) host.Input.MouseDown(); else if (f % 30 == 2) host.Input.MouseUp();
        host.Tick();
    }
    for (int f = 0; f < warmup; f++) Step(f);
    GC.Collect();
    long before = GC.GetAllocatedBytesForCurrentThread();
    long start = Stopwatch.GetTimestamp();
    // Continuing from warmup keeps the pointer's path and the pairing of press and release
    // unbroken.
    for (int f = warmup; f < warmup + frames; f++) Step(f);
    long end = Stopwatch.GetTimestamp();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    double ms = (end - start) * 1000.0 / Stopwatch.Frequency;
    Console.WriteLine($"{name,-38} {ms / frames,10:F3} {(double)bytes / frames,12:F1} {"-",14}   ({bytes} bytes in all, {clicks} clicks)");
    return bytes == 0;
}

sealed class Bench : Component
{
    public enum Mode { None, Seconds, NextFrame, FixedStep, Until, Scheduled }
    public static Mode Current;
    public static long Resumes;
    /// <summary>
    /// Shared by all the sequences, so a pass of the loop creates no wait object that would count
    /// as the engine's allocation.
    /// </summary>
    static readonly WaitSeconds tenthOfASecond = new(0.1f);
    float angle;

    public override void OnStart()
    {
        if (Current == Mode.Seconds) StartSequence(EverySeconds());
        else if (Current == Mode.NextFrame) StartSequence(EveryFrame());
        else if (Current == Mode.FixedStep) StartSequence(EveryStep());
        else if (Current == Mode.Until) StartSequence(UntilEven());
        else if (Current == Mode.Scheduled) ScheduleRepeating(nameof(Tock), 0.1f, 0.1f);
    }

    /// <summary>
    /// Called by name through ScheduleRepeating, which is why nothing calls it directly; nameof
    /// makes a rename carry over.
    /// </summary>
    public void Tock() => Resumes++;

    static readonly WaitUntil evenFrame = new(static () => (Time.FrameCount & 1) == 0);

    static IEnumerator EveryStep()
    {
        while (true) { Resumes++; yield return Wait.FixedStep; }
    }

    static IEnumerator UntilEven()
    {
        // The null moves on to the next frame before the condition is tested. Resumed on even
        // frame 10, it passes odd 11 and counts again on 12, once every two frames.
        while (true) { Resumes++; yield return null; yield return evenFrame; }
    }

    public override void OnUpdate()
    {
        // At 1/60 s a step is 1.5 degrees, so a turn takes 240 frames. One subtraction is enough
        // while a step stays below 360.
        angle += 90f * Time.DeltaTime;
        if (angle > 360f) angle -= 360f;
    }

    static IEnumerator EverySeconds()
    {
        while (true) { Resumes++; yield return tenthOfASecond; }
    }

    static IEnumerator EveryFrame()
    {
        while (true) { Resumes++; yield return null; }
    }
}
