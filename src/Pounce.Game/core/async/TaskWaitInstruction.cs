using System.Runtime.ExceptionServices;
using Pounce.Engine;

namespace CommonUtils;

/// <summary>Lets a routine wait for a task; a faulted task raises its error inside the routine.</summary>
public class TaskWaitInstruction : ICustomWait
{
    public TaskWaitInstruction(Task task) => Task = task ?? throw new ArgumentNullException(nameof(task));

    public Task Task { get; }

    public bool KeepWaiting
    {
        get
        {
            if (Task.IsFaulted && Task.Exception is { } error)
                ExceptionDispatchInfo.Throw(error.InnerException ?? error);
            if (Task.IsCanceled) throw new TaskCanceledException(Task);
            return !Task.IsCompleted;
        }
    }
}

public sealed class TaskWaitInstruction<T>(Task<T> task) : TaskWaitInstruction(task)
{
    public new Task<T> Task => (Task<T>)base.Task;

    /// <summary>The task's value; read it after the wait has ended (before that it throws rather than block the frame).</summary>
    public T Value => Task.IsCompleted
        ? CompletedResult(Task)
        : throw new InvalidOperationException("The task has not finished; read Value after the wait has ended.");

#pragma warning disable RS0030 // the task has finished, so reading its result does not block
    private static T CompletedResult(Task<T> finished) => finished.Result;
#pragma warning restore RS0030
}

public static class TaskWaitExtensions
{
    public static TaskWaitInstruction ToWaitInstruction(this Task task) => new(task);

    public static TaskWaitInstruction<T> ToWaitInstruction<T>(this Task<T> task) => new(task);
}

/// <summary>Calls one callback once a set of independently finishing actions have all reported back.</summary>
public sealed class AsyncActionsSequencer
{
    private Action? _successCallback;
    private int _actionsCount;

    public void Execute(Action successCallback, params Action[] actions)
    {
        _successCallback = successCallback;
        _actionsCount = actions.Length;
        foreach (var action in actions) action();
    }

    /// <summary>Called by each action when it has finished; the callback runs once the count reaches zero, and on every call after.</summary>
    public void FinishAction()
    {
        _actionsCount--;
        if (_actionsCount <= 0) _successCallback?.Invoke();
    }
}
