namespace Pounce.Engine;

/// <summary>
/// A content-loader operation: a load, an instantiation, a scene load, a size query or a download.
/// It completes in the main-thread pump; <see cref="Completed"/> handlers then run on the main thread
/// (at once for a handler added after completion). It is yieldable from routines and awaitable, and
/// stays valid until it is given to <see cref="ContentLoader.Release"/>.
/// </summary>
public class AsyncOperationHandle<T> : AsyncOperation<T>, IContentHandle
{
    private Action<AsyncOperationHandle<T>>? _completed;
    private TaskCompletionSource<T>? _task;

    internal AsyncOperationHandle(ContentLoader? owner, string debugName, HandleKind kind, string? key)
    {
        Owner = owner;
        DebugName = debugName;
        Kind = kind;
        Key = key;
    }

    internal ContentLoader? Owner { get; }
    internal HandleKind Kind { get; }

    /// <summary>The key whose reference this handle holds once it succeeded (assets and instances).</summary>
    internal string? Key { get; }

    /// <summary>True while the handle counts towards its key (set on success, cleared on release).</summary>
    internal bool HoldsReference { get; set; }

    internal bool Released { get; private set; }

    /// <summary>Does the remaining work at once, on the calling (main) thread.</summary>
    internal Action? RunNow { get; set; }

    /// <summary>Reads the download counters of a download handle.</summary>
    internal Func<DownloadStatus>? StatusSource { get; set; }

    /// <summary>False once the handle has been released (or for a handle the loader never made).</summary>
    public bool IsValid() => Owner is not null && !Released;

    /// <summary>Raised on the main thread in the pump when the operation ends; a handler added later runs at once.</summary>
    public new event Action<AsyncOperationHandle<T>> Completed
    {
        add
        {
            if (IsDone) Invoke.SafeEvent(() => value(this), $"Completed ({DebugName})");
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Raised when the handle is released: the loader no longer holds what it stood for.</summary>
    public event Action<AsyncOperationHandle<T>>? Destroyed;

    /// <summary>The operation as a task; its continuations resume on the main thread.</summary>
    public Task<T> Task
    {
        get
        {
            if (_task is not null) return _task.Task;
            _task = new TaskCompletionSource<T>();
            if (IsDone) SetTask();
            return _task.Task;
        }
    }

    /// <summary>
    /// Blocks the main thread until the operation has finished, doing its work now; returns the result
    /// (the default value for a failed operation).
    /// </summary>
    public T? WaitForCompletion()
    {
        if (!IsDone)
        {
            if (Released) throw new InvalidOperationException($"The handle '{DebugName}' has been released.");
            var run = RunNow ?? throw new InvalidOperationException($"The operation '{DebugName}' cannot be finished at once; wait for it over frames.");
            run();
        }
        return Status == OperationStatus.Succeeded ? Result : default;
    }

    /// <summary>Download counters; for other operations the byte counts are 0 and the percent follows the operation.</summary>
    public DownloadStatus GetDownloadStatus()
        => StatusSource is not null ? StatusSource() : new DownloadStatus(0, 0, IsDone);

    protected override void OnCompleted()
    {
        base.OnCompleted();
        var handlers = _completed;
        _completed = null;
        if (handlers is not null) Invoke.SafeEvent(() => handlers(this), $"Completed ({DebugName})");
        if (_task is not null) SetTask();
    }

    private void SetTask()
    {
        if (Status == OperationStatus.Succeeded) _task!.TrySetResult(Result!);
        else _task!.TrySetException(OperationException ?? new InvalidOperationException($"The operation '{DebugName}' failed."));
    }

    internal void SetProgressFraction(float value) => SetProgress(value);

    internal void MarkReleased()
    {
        Released = true;
        var handlers = Destroyed;
        Destroyed = null;
        if (handlers is not null) Invoke.SafeEvent(() => handlers(this), $"Destroyed ({DebugName})");
    }

    public override string ToString() => $"{DebugName} ({(IsDone ? Status.ToString() : "running")})";

    ContentLoader? IContentHandle.Owner => Owner;
    bool IContentHandle.Released => Released;
    HandleKind IContentHandle.Kind => Kind;
    string? IContentHandle.Key => Key;

    bool IContentHandle.HoldsReference
    {
        get => HoldsReference;
        set => HoldsReference = value;
    }

    object? IContentHandle.ResultObject => Result;

    void IContentHandle.MarkReleased() => MarkReleased();
}

/// <summary>A content-loader operation without a typed result (downloads).</summary>
public sealed class AsyncOperationHandle : AsyncOperationHandle<object>
{
    internal AsyncOperationHandle(ContentLoader owner, string debugName, HandleKind kind)
        : base(owner, debugName, kind, null)
    {
    }
}
