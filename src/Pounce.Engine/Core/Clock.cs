namespace Pounce.Engine;

/// <summary>The wall clock in use: the system clock, or the one the run was given (tests move a <see cref="ManualClock"/>).</summary>
public static class Clock
{
    private sealed class RunClock
    {
        public IClock? Clock;
    }

    /// <summary>The run's clock; off the main thread (no run) the system clock.</summary>
    public static IClock Current
    {
        get => EngineRuntime.CurrentState<RunClock>()?.Clock ?? SystemClock.Instance;
        set => EngineRuntime.SetRunValue<RunClock>(c => c.Clock = value, clearing: value is null or SystemClock);
    }

    public static DateTime UtcNow => Current.UtcNow;
    public static DateTime Now => Current.Now;
    public static long UnixSeconds => new DateTimeOffset(Current.UtcNow).ToUnixTimeSeconds();
}
