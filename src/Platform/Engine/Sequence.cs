using System.Collections;

namespace Platform.Engine;

/// <summary>Something a timed sequence can wait on (yield return it).</summary>
public abstract class Wait
{
    /// <summary>Resume at the next frame (the same as yielding null).</summary>
    public static readonly Wait NextFrame = new WaitNextFrame();
    /// <summary>Resume right after the next physics step's per-step handlers.</summary>
    public static readonly Wait FixedStep = new WaitFixedStep();
    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

sealed class WaitNextFrame : Wait { }
sealed class WaitFixedStep : Wait { }
sealed class WaitEndOfFrame : Wait { }

/// <summary>Wait measured in scaled seconds, so it halts while the game is paused; one instance can be reused.</summary>
public sealed class WaitSeconds(float seconds) : Wait { public float Duration = seconds; }
/// <summary>Waits a number of seconds of real time (also runs at time scale 0). Reusable.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait { public float Duration = seconds; }
public sealed class WaitUntil(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
public sealed class WaitWhile(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }

internal enum WaitKind { Running, NextFrame, Seconds, RealSeconds, FixedStep, EndOfFrame, Sequence, Until, While, Done }

/// <summary>A running timed sequence. Yield it from another sequence to wait until it ends.</summary>
public sealed class Sequence
{
    internal readonly Component owner;
    readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind kind = WaitKind.Running;
    internal double until;
    internal int frame;
    internal Sequence? waitingOn;
    internal Func<bool>? condition;

    internal Sequence(Component owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }

    public bool IsRunning => kind != WaitKind.Done;
    public Component Owner => owner;

    internal void Stop() { kind = WaitKind.Done; stack.Clear(); waitingOn = null; condition = null; }

    internal bool Ready(GameEngine e) => kind switch
    {
        WaitKind.NextFrame => e.tick > frame,
        WaitKind.Seconds => e.tick > frame && e.time + GameEngine.TimeSlack >= until,
        WaitKind.RealSeconds => e.tick > frame && e.realTime + GameEngine.TimeSlack >= until,
        WaitKind.Sequence => waitingOn == null || !waitingOn.IsRunning,
        WaitKind.Until => e.tick > frame && SafeCondition(false),
        WaitKind.While => e.tick > frame && !SafeCondition(true),
        _ => false,
    };

    bool SafeCondition(bool whenBroken)
    {
        try { return condition!(); }
        catch (Exception ex) { GameEngine.ReportHandlerError(owner, "sequence condition", ex); Stop(); return whenBroken; }
    }

    /// <summary>Runs the sequence until its next wait (or its end).</summary>
    internal void Advance(GameEngine e)
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            kind = WaitKind.Running;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                GameEngine.ReportHandlerError(owner, "timed sequence", ex);
                Stop();
                return;
            }
            if (kind == WaitKind.Done) return; // stopped from inside
            if (!moved) { stack.Pop(); continue; }
            frame = e.tick;
            switch (top.Current)
            {
                case null: kind = WaitKind.NextFrame; return;
                case WaitSeconds s: kind = WaitKind.Seconds; until = e.time + s.Duration; return;
                case WaitRealSeconds r: kind = WaitKind.RealSeconds; until = e.realTime + r.Duration; return;
                case WaitFixedStep: kind = WaitKind.FixedStep; return;
                case WaitEndOfFrame: kind = WaitKind.EndOfFrame; return;
                case WaitNextFrame: kind = WaitKind.NextFrame; return;
                case WaitUntil u: condition = u.Condition; kind = WaitKind.Until; if (SafeCondition(false)) continue; return;
                case WaitWhile w: condition = w.Condition; kind = WaitKind.While; if (!SafeCondition(true)) continue; return;
                case Sequence other:
                    if (!other.IsRunning) continue;
                    waitingOn = other; kind = WaitKind.Sequence; return;
                case IEnumerator nested: stack.Push(nested); continue;
                default: kind = WaitKind.NextFrame; return;
            }
        }
        kind = WaitKind.Done;
    }
}
