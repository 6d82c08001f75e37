/*
 * Steps coroutines through three lists: one polled in the main routine phase, one resumed at end
 * of frame and one at the fixed step. Starting a routine runs its body to the first wait, and
 * Place files it by the kind SetWait recorded. Run then steps what is due, moves routines whose
 * new wait belongs to another list, and has Compact drop finished entries. A routine with an owner
 * also sits in the owner's Routines list, so code that ends it here must remove it there.
 */
using System.Collections;

namespace Pounce.Engine;

/// <summary>Keeps running routines and resumes them in their phases, in start order.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Coroutine> _main = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<Coroutine> _fixed = new();

    public RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// Entries that have finished stay counted until a pass compacts their list.
    /// </summary>
    public int RunningCount => _main.Count + _endOfFrame.Count + _fixed.Count;

    public Coroutine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Coroutine(owner);
        // An inactive owner gets back a routine that is already finished; its body is not advanced
        // and nothing is listed.
        if (!owner.GameObject.ActiveInHierarchyCached)
        {
            routine.Finish(null);
            return routine;
        }
        routine.Push(body);
        (owner.Routines ??= new List<Coroutine>(1)).Add(routine);
        // The first step runs inside this call, so code before the first yield has executed when
        // Start returns. The routine joined the owner's list beforehand, so it is already there
        // while that code runs.
        if (routine.Step(this)) Place(routine);
        else owner.Routines.Remove(routine);
        return routine;
    }

    /// <summary>Starts a routine that belongs to no component (engine work that outlives scenes).</summary>
    public Coroutine StartDetached(IEnumerator body)
    {
        var routine = new Coroutine(null);
        routine.Push(body);
        if (routine.Step(this)) Place(routine);
        return routine;
    }

    private void Place(Coroutine routine)
    {
        switch (routine.Kind)
        {
            case Coroutine.WaitKind.EndOfFrame:
                _endOfFrame.Add(routine);
                break;
            case Coroutine.WaitKind.FixedUpdate:
                _fixed.Add(routine);
                break;
            default:
                _main.Add(routine);
                break;
        }
    }

    public void SetWait(Coroutine c, object? yielded)
    {
        var time = _runtime.Time;
        c.Wait = yielded;
        c.YieldFrame = time.FrameCount;
        // Null and unrecognised yielded values fall through to the next frame.
        c.Kind = yielded switch
        {
            WaitForSeconds s => Timed(c, s.Seconds, Coroutine.WaitKind.Seconds, time.TimeAsDouble),
            WaitForSecondsRealtime r => Timed(c, r.Seconds, Coroutine.WaitKind.Realtime, time.RealtimeAsDouble),
            WaitUntil => Coroutine.WaitKind.Until,
            WaitWhile => Coroutine.WaitKind.While,
            ICustomWait => Coroutine.WaitKind.Custom,
            IYieldable => Coroutine.WaitKind.Yieldable,
            Task => Coroutine.WaitKind.Task,
            WaitForEndOfFrame => Coroutine.WaitKind.EndOfFrame,
            WaitForFixedUpdate => Coroutine.WaitKind.FixedUpdate,
            _ => Coroutine.WaitKind.NextFrame,
        };
    }

    // A wait of no time at all is just the next frame.
    private static Coroutine.WaitKind Timed(Coroutine c, float seconds, Coroutine.WaitKind kind, double now)
    {
        if (seconds <= 0f) return Coroutine.WaitKind.NextFrame;
        // ResumeAt is on whichever clock the caller passed, so IsDue must compare it with that
        // same clock: 1.5 seconds yielded at 12.0 falls due at 13.5.
        c.ResumeAt = now + seconds;
        return kind;
    }

    /// <summary>The routine phase of the frame: every due wait resumes.</summary>
    public void RunMain() => Run(_main, main: true);

    public void RunEndOfFrame() => Run(_endOfFrame, main: false);

    public void RunFixed() => Run(_fixed, main: false);

    private void Run(List<Coroutine> list, bool main)
    {
        // The count is fixed up front: routines appended during the pass, whether started or
        // moved, lie beyond it and wait for a later pass.
        var count = list.Count;
        if (count == 0) return;
        var frame = _runtime.Time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.IsDone) continue;
            if (main && !IsDue(c, frame))
            {
                // IsDue can itself end the routine by unwinding an error, so the owner's list is
                // tidied here as well.
                if (c.IsDone) c.Owner?.Routines?.Remove(c);
                continue;
            }
            if (c.IsDone) continue;
            var previousKind = c.Kind;
            if (!c.Step(this))
            {
                c.Owner?.Routines?.Remove(c);
                continue;
            }
            if (c.Kind is Coroutine.WaitKind.EndOfFrame or Coroutine.WaitKind.FixedUpdate)
            {
                if (main || c.Kind != previousKind)
                {
                    // Moves to its own list; the slot here is cleaned below.
                    list[i] = c.Kind == Coroutine.WaitKind.EndOfFrame ? Moved(c, _endOfFrame) : Moved(c, _fixed);
                }
                else if (!main)
                {
                    // Same kind again: keep it for the next end of frame or step, after the others.
                    list[i] = Moved(c, list);
                }
            }
            else if (!main)
            {
                list[i] = Moved(c, _main);
            }
        }
        Compact(list);
    }

    /// <summary>
    /// Returns an already finished marker for the old slot, so indexes stay put during the pass and
    /// Compact removes it afterwards. When a routine is re-added to the list being walked, [A, B]
    /// becomes [marker, marker, A, B] and then [A, B].
    /// </summary>
    private static Coroutine Moved(Coroutine c, List<Coroutine> into)
    {
        into.Add(c);
        return s_movedMarker;
    }

    private static readonly Coroutine s_movedMarker = CreateMarker();

    private static Coroutine CreateMarker()
    {
        var marker = new Coroutine(null);
        marker.Finish(null);
        return marker;
    }

    private static void Compact(List<Coroutine> list)
    {
        // Survivors keep their order: [A, done, B] becomes [A, B, B], then the last slot is cut.
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c.IsDone) continue;
            list[write++] = c;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }

    private bool IsDue(Coroutine c, int frame)
    {
        var time = _runtime.Time;
        try
        {
            switch (c.Kind)
            {
                case Coroutine.WaitKind.NextFrame:
                    // A routine that yields in frame 10 resumes from frame 11 on, even if this
                    // phase runs later in frame 10.
                    return frame > c.YieldFrame;
                case Coroutine.WaitKind.Seconds:
                    return time.TimeAsDouble >= c.ResumeAt;
                case Coroutine.WaitKind.Realtime:
                    return time.RealtimeAsDouble >= c.ResumeAt;
                case Coroutine.WaitKind.Until:
                    return frame > c.YieldFrame && ((WaitUntil)c.Wait!).Predicate();
                case Coroutine.WaitKind.While:
                    return frame > c.YieldFrame && !((WaitWhile)c.Wait!).Predicate();
                case Coroutine.WaitKind.Custom:
                    return frame > c.YieldFrame && !((ICustomWait)c.Wait!).KeepWaiting;
                case Coroutine.WaitKind.Yieldable:
                    // Like every other wait, one that is already over still resumes in a later frame.
                    var y = (IYieldable)c.Wait!;
                    if (frame <= c.YieldFrame || !y.IsDone) return false;
                    // A failed child passes its error to the waiting parent, and Unwind's result
                    // decides whether the parent steps in this pass.
                    if (y is Coroutine { Error: { } childError })
                        return c.Unwind(childError, alreadyLogged: true);
                    return true;
                case Coroutine.WaitKind.Task:
                    var task = (Task)c.Wait!;
                    if (frame <= c.YieldFrame || !task.IsCompleted) return false;
                    if (task.IsFaulted || task.IsCanceled)
                    {
                        // A cancelled task has a null Exception, so a TaskCanceledException is
                        // made for it; a faulted one gives its first inner exception rather than
                        // the AggregateException around it.
                        var error = task.Exception?.InnerException ?? new TaskCanceledException(task);
                        return c.Unwind(error);
                    }
                    return true;
                default:
                    return true;
            }
        }
        catch (Exception e)
        {
            // A failing predicate or custom wait fails the routine like an exception inside it.
            return c.Unwind(e);
        }
    }
}
