using Pounce.Engine;

namespace CommonUtils;

/// <summary>Awaitable delays and polling waits for asynchronous methods; awaits keep the caller's context.</summary>
public static class Wait
{
    public static Task ForSeconds(float seconds)
        => Task.Delay(TimeSpan.FromMilliseconds(Math.Max(0, (int)(seconds * 1000f))));

    /// <summary>Waits as long as the last frame took (scaled), not until the end of this frame.</summary>
    public static Task ForEndOfFrame() => ForSeconds(Time.DeltaTime);

    public static async Task Until(Func<bool> predicate, float checkInterval = 0f)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        while (!predicate()) await LoopIterationInteval(checkInterval);
    }

    public static async Task While(Func<bool> predicate, float checkInterval = 0f)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        while (predicate()) await LoopIterationInteval(checkInterval);
    }

    /// <summary>The pause between two checks: one frame's duration for 0, else <paramref name="checkInterval"/> seconds.</summary>
    public static Task LoopIterationInteval(float checkInterval)
        => checkInterval == 0f ? ForEndOfFrame() : ForSeconds(checkInterval);
}
