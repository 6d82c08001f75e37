using Pounce.Engine;

namespace CommonUtils;

/// <summary>
/// Runs work on a thread-pool task and hands back a result instead of an exception. The awaiting side
/// continues in its own context (the main thread for main-thread callers). The work must not touch engine objects.
/// </summary>
public static class SafeThread
{
    public static async Task<Result> Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Result result = new();
        await Task.Run(() =>
        {
            try
            {
                action();
                result = Result.Success();
            }
            catch (Exception e)
            {
                Log.Exception(e, null, "SafeThread");
                result = Result.Failure(e);
            }
        });
        return result;
    }

    public static Task<Result> Run<T>(T data, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Run(() => action(data));
    }

    public static async Task<Result<T>> Run<T>(Func<T> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        Result<T> result = new();
        await Task.Run(() =>
        {
            try
            {
                result = Result<T>.Success(func());
            }
            catch (Exception e)
            {
                Log.Exception(e, null, "SafeThread");
                result = Result<T>.Failure(e);
            }
        });
        return result;
    }

    public static Task<Result<TResult>> Run<TData, TResult>(TData data, Func<TData, TResult> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        return Run(() => func(data));
    }
}
