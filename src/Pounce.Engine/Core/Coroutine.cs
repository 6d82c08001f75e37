using System.Collections;

namespace Pounce.Engine;

/// <summary>A running routine owned by a behaviour. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : IYieldable
{
    // The routine runs as a stack of enumerators: nested routines are pushed and run to their end.
    private readonly List<Frame> _stack = new(2);

    internal Coroutine(Behaviour? owner) => Owner = owner;

    private struct Frame
    {
        public IEnumerator Enumerator;
        public GuardedRoutine? Guard;
    }

    public Behaviour? Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>The error that ended the routine, if one did.</summary>
    public Exception? Error { get; private set; }

    internal WaitKind Kind;
    internal object? Wait;
    internal double ResumeAt;
    internal int YieldFrame;
    internal bool Stopped;

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        Realtime,
        Until,
        While,
        Custom,
        Yieldable,
        Task,
        EndOfFrame,
        FixedUpdate,
    }

    internal void Push(IEnumerator e, GuardedRoutine? guard = null) => _stack.Add(new Frame { Enumerator = e, Guard = guard });

    internal void Stop()
    {
        Stopped = true;
        Finish(null);
    }

    internal void Finish(Exception? error)
    {
        if (IsDone) return;
        IsDone = true;
        Error = error;
        _stack.Clear();
        Wait = null;
    }

    /// <summary>Runs the routine until its next yield (or its end). Returns false once it has ended.</summary>
    internal bool Step(RoutineScheduler scheduler)
    {
        while (_stack.Count > 0)
        {
            if (Stopped) return false;
            var top = _stack[^1];
            bool moved;
            try
            {
                moved = top.Enumerator.MoveNext();
            }
            catch (Exception e)
            {
                if (!Unwind(e)) return false;
                continue;
            }
            if (Stopped) return false;
            if (!moved)
            {
                _stack.RemoveAt(_stack.Count - 1);
                continue;
            }
            var yielded = top.Enumerator.Current;
            if (yielded is IEnumerator nested)
            {
                Push(nested);
                continue;
            }
            if (yielded is GuardedRoutine guarded)
            {
                Push(guarded.Body, guarded);
                continue;
            }
            scheduler.SetWait(this, yielded);
            return true;
        }
        Finish(null);
        return false;
    }

    /// <summary>Pops frames up to the nearest guard; false when none caught the error and the routine ended.</summary>
    internal bool Unwind(Exception e, bool alreadyLogged = false)
    {
        while (_stack.Count > 0)
        {
            var frame = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            if (frame.Guard is not null)
            {
                frame.Guard.Exception = e;
                if (!alreadyLogged) Log.Exception(e, Owner, $"Routine of {Describe()} failed (guarded)");
                return true;
            }
        }
        if (!alreadyLogged) Log.Exception(e, Owner, $"Routine of {Describe()} failed");
        Finish(e);
        return false;
    }

    private string Describe() => Owner is null ? "the engine" : $"{Owner.GetType().Name} on '{Owner.Name}'";
}
