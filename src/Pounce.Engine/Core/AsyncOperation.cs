using System.Runtime.CompilerServices;

namespace Pounce.Engine;

public enum OperationStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>Something a routine can wait for: it is asked once per routine phase.</summary>
public interface IYieldable
{
    bool IsDone { get; }
}

/// <summary>
/// Work that completes in a later frame: yieldable from routines, awaitable from main-thread code, with
/// a completion event raised on the main thread (at once for a subscriber that comes late).
/// </summary>
public abstract class AsyncOperationBase : IYieldable
{
    private Action<AsyncOperationBase>? _completed;
    private List<Action>? _continuations;

    public bool IsDone { get; private set; }
    public OperationStatus Status { get; private set; }
    public Exception? OperationException { get; private set; }

    /// <summary>0 to 1.</summary>
    public float PercentComplete { get; private set; }

    /// <summary>Same as <see cref="PercentComplete"/>, in the plain async-operation shape.</summary>
    public float Progress => PercentComplete;

    public string DebugName { get; set; } = string.Empty;

    /// <summary>Raised once on completion; subscribing after completion calls the handler at once.</summary>
    public event Action<AsyncOperationBase> CompletedUntyped
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void SetProgress(float value) => PercentComplete = Math.Clamp(value, 0f, 1f);

    protected void Complete(OperationStatus status, Exception? error)
    {
        if (IsDone) return;
        Status = status;
        OperationException = error;
        PercentComplete = status == OperationStatus.Succeeded ? 1f : PercentComplete;
        IsDone = true;
        OnCompleted();
        var handlers = _completed;
        _completed = null;
        if (handlers is not null) Invoke.SafeEvent(() => handlers(this), $"Completed ({DebugName})");
        var continuations = _continuations;
        _continuations = null;
        if (continuations is not null)
            foreach (var c in continuations) c();
    }

    protected virtual void OnCompleted() { }

    internal void Fail(Exception error) => Complete(OperationStatus.Failed, error);

    public OperationAwaiter GetAwaiter() => new(this);

    internal void AddContinuation(Action continuation)
    {
        if (IsDone) continuation();
        else (_continuations ??= new()).Add(continuation);
    }

    /// <summary>Awaits the operation on the main thread; a failed operation rethrows its error.</summary>
    public readonly struct OperationAwaiter(AsyncOperationBase op) : INotifyCompletion
    {
        public bool IsCompleted => op.IsDone;
        public void OnCompleted(Action continuation) => op.AddContinuation(continuation);

        public void GetResult()
        {
            if (op.Status == OperationStatus.Failed && op.OperationException is not null)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(op.OperationException);
        }
    }
}

/// <summary>An operation with a result.</summary>
public class AsyncOperation<T> : AsyncOperationBase
{
    private Action<AsyncOperation<T>>? _completedTyped;

    public T? Result { get; private set; }

    /// <summary>Raised once on completion; subscribing after completion calls the handler at once.</summary>
    public event Action<AsyncOperation<T>> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completedTyped += value;
        }
        remove => _completedTyped -= value;
    }

    protected override void OnCompleted()
    {
        var handlers = _completedTyped;
        _completedTyped = null;
        if (handlers is not null) Invoke.SafeEvent(() => handlers(this), $"Completed ({DebugName})");
    }

    public void SetResult(T result)
    {
        // A finished operation keeps its outcome.
        if (IsDone) return;
        Result = result;
        Complete(OperationStatus.Succeeded, null);
    }

    public void SetFailed(Exception error) => Complete(OperationStatus.Failed, error);

    public new ResultAwaiter GetAwaiter() => new(this);

    public readonly struct ResultAwaiter(AsyncOperation<T> op) : INotifyCompletion
    {
        public bool IsCompleted => op.IsDone;
        public void OnCompleted(Action continuation) => op.AddContinuation(continuation);

        public T GetResult()
        {
            if (op.Status == OperationStatus.Failed && op.OperationException is not null)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(op.OperationException);
            return op.Result!;
        }
    }
}

/// <summary>A scene load: progress over frames, then activation in the main-thread pump.</summary>
public sealed class SceneLoadOperation : AsyncOperation<Scene>
{
    internal SceneLoadOperation(string key, LoadSceneMode mode, int priority)
    {
        Key = key;
        Mode = mode;
        Priority = priority;
        DebugName = key;
    }

    public string Key { get; }
    public LoadSceneMode Mode { get; }
    public int Priority { get; }

    /// <summary>Always true: scenes activate as soon as they are loaded.</summary>
    public bool AllowSceneActivation { get => true; set { } }

    public Scene? Scene { get; internal set; }

    internal SceneEntry? Entry { get; set; }
    internal bool Prepared { get; set; }

    internal void Succeed() => SetResult(Scene!);
}
