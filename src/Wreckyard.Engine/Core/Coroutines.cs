/*
 * Runs iterator-based routines for components, resuming each when the thing it yielded allows it.
 * Start adds a routine to the running list and advances it at once to its first real wait. Advance
 * records that wait on the Coroutine, and three passes (frame, fixed step, end of frame) ask Due
 * which routines are ready and advance those. Finished routines are only flagged, then dropped
 * from the list when a pass ends.
 */
using System.Collections;

namespace Wreckyard.Engine;

/// <summary>What a routine yields to wait on something.</summary>
public class YieldInstruction { }

/// <summary>Waits this many seconds of game time (stops while the game is paused). Safe to cache and reuse.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>
    /// Holds the length alone; the deadline is kept on the Coroutine, so routines sharing one
    /// instance do not disturb each other.
    /// </summary>
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale. Safe to cache and reuse.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float waitTime;
    public WaitForSecondsRealtime(float time) => waitTime = time;
}

public sealed class WaitForFixedUpdate : YieldInstruction { }

public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>A wait decided by a condition checked once a frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
    /// <summary>
    /// Evaluated once when yielded, then in frame passes from the next frame on.
    /// </summary>
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => predicate();
}

/// <summary>A running routine; keep it to stop it, or yield it to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour owner;
    internal readonly IEnumerator root;
    /// <summary>
    /// Innermost routine on top; the coroutine ends when the last one is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    internal bool finished;

    internal WaitKind wait;
    /// <summary>
    /// A deadline in game time or real time, depending on the wait kind.
    /// </summary>
    internal double waitUntil;
    internal int yieldFrame;
    /// <summary>
    /// Due casts this by the wait kind, so the two must be set together.
    /// </summary>
    internal object? waitTarget;

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        root = routine;
        stack.Push(routine);
    }

    public bool isDone => finished;

    /// <summary>
    /// Leaves the running list alone, so it can be called while a pass is walking it.
    /// </summary>
    internal void Stop()
    {
        finished = true;
        stack.Clear();
    }
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, FixedUpdate, EndOfFrame, Custom, Routine, Operation }

/// <summary>Resumes routines at their points in the frame.</summary>
internal static class Coroutines
{
    private static readonly List<Coroutine> running = new(256);
    /// <summary>
    /// Shared by all passes, so a routine must not trigger a pass itself.
    /// </summary>
    private static readonly List<Coroutine> resumeWork = new(256);

    [StaticReset(Order = -100)]
    internal static void ResetStatics() { running.Clear(); resumeWork.Clear(); }

    internal static void Start(Coroutine c)
    {
        running.Add(c);
        Advance(c);
    }

    internal static void ResumeFrame() => Resume(isFixed: false, endOfFrame: false);
    internal static void ResumeFixed() => Resume(isFixed: true, endOfFrame: false);
    internal static void ResumeEndOfFrame() => Resume(isFixed: false, endOfFrame: true);

    /// <summary>
    /// Readiness is settled for all routines before any advances. One started during the advancing
    /// is therefore not run twice, and one waiting on a routine that ends here goes on in a later
    /// pass.
    /// </summary>
    private static void Resume(bool isFixed, bool endOfFrame)
    {
        resumeWork.Clear();
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (!c.finished && Due(c, isFixed, endOfFrame)) resumeWork.Add(c);
        }
        for (int i = 0; i < resumeWork.Count; i++)
        {
            var c = resumeWork[i];
            // An earlier routine in this pass may have stopped this one.
            if (!c.finished) Advance(c);
        }
        resumeWork.Clear();
        running.RemoveAll(static c => c.finished);
    }

    private static bool Due(Coroutine c, bool isFixed, bool endOfFrame)
    {
        // No frame check here, so several fixed steps in one frame can each resume the routine.
        if (isFixed) return c.wait == WaitKind.FixedUpdate;
        if (endOfFrame) return c.wait == WaitKind.EndOfFrame;
        // Everything else waits at least until the frame after it yielded.
        if (Time.frameCount <= c.yieldFrame) return false;
        // The small tolerance absorbs rounding: a wait until 2.5 is due at 2.4999995. A wait of
        // zero seconds still lasts until the next frame.
        return c.wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameSeconds => Time.timeAsDouble + 1e-6 >= c.waitUntil,
            WaitKind.RealSeconds => Time.realTimeAsDouble + 1e-6 >= c.waitUntil,
            WaitKind.Custom => !((CustomYieldInstruction)c.waitTarget!).keepWaiting,
            WaitKind.Routine => ((Coroutine)c.waitTarget!).finished,
            WaitKind.Operation => ((AsyncOperation)c.waitTarget!).isDone,
            _ => false,
        };
    }

    private static void Advance(Coroutine c)
    {
        while (true)
        {
            if (c.finished || c.stack.Count == 0) { c.finished = true; return; }
            // An inactive object ends the routine for good rather than pausing it; a disabled
            // component does not.
            if (c.owner.isDestroyed || !c.owner.gameObject.activeInHierarchy) { c.Stop(); return; }
            var top = c.stack.Peek();
            bool more;
            long mark = AllocationTrace.Enabled ? AllocationTrace.Mark() : 0;
            // A throw from a nested routine ends the whole stack; the outer routines cannot catch
            // it.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogCallbackFault(e, c.owner, "coroutine " + top.GetType().Name);
                c.Stop();
                return;
            }
            if (AllocationTrace.Enabled) AllocationTrace.Add(top.GetType(), "MoveNext", mark);
            // Stop has emptied the stack, so the Pop below would throw.
            if (c.finished) return; // stopped from inside itself
            if (!more)
            {
                c.stack.Pop();
                if (c.stack.Count == 0) { c.finished = true; return; }
                // The outer routine carries on in the same call, with no frame lost.
                continue;
            }
            c.yieldFrame = Time.frameCount;
            c.waitTarget = null;
            switch (top.Current)
            {
                case null: c.wait = WaitKind.NextFrame; return;
                case WaitForSeconds w: c.wait = WaitKind.GameSeconds; c.waitUntil = Time.timeAsDouble + w.seconds; return;
                case WaitForSecondsRealtime r: c.wait = WaitKind.RealSeconds; c.waitUntil = Time.realTimeAsDouble + r.waitTime; return;
                case WaitForFixedUpdate: c.wait = WaitKind.FixedUpdate; return;
                case WaitForEndOfFrame: c.wait = WaitKind.EndOfFrame; return;
                case CustomYieldInstruction custom:
                    // A condition already met still costs one frame.
                    if (!custom.keepWaiting) { c.wait = WaitKind.NextFrame; return; }
                    c.wait = WaitKind.Custom; c.waitTarget = custom; return;
                case Coroutine other: c.wait = WaitKind.Routine; c.waitTarget = other; return;
                case AsyncOperation op: c.wait = WaitKind.Operation; c.waitTarget = op; return;
                case IEnumerator nested: c.stack.Push(nested); continue; // a nested routine runs at once, in place
                default: c.wait = WaitKind.NextFrame; return;
            }
        }
    }
}
