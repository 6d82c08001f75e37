namespace Pounce.Engine;

/// <summary>The clocks of one engine run.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    public double TimeAsDouble { get; internal set; }
    public double UnscaledTimeAsDouble { get; internal set; }
    public double RealtimeAsDouble { get; internal set; }
    public double FixedTimeAsDouble { get; internal set; }
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 0.3333333f;

    /// <summary>Seconds of one physics step; a positive, finite number.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = Positive(value, "fixed step");
    }

    /// <summary>The longest frame time the clocks and physics steps take in; a positive, finite number.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = Positive(value, "maximum frame time");
    }

    // A zero or negative step would run the step loop forever or backwards.
    private static float Positive(float value, string what)
        => float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"The {what} must be a positive, finite number of seconds.");

    /// <summary>0 pauses: physics steps stop and scaled time stands still; frames still pass.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            _timeScale = value;
        }
    }
}

/// <summary>Static access to the running engine's clocks.</summary>
public static class Time
{
    private static TimeState State => EngineRuntime.Require().Time;

    /// <summary>Scaled game time since start.</summary>
    public static float TimeSinceStart => (float)State.TimeAsDouble;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime
    {
        get
        {
            var s = State;
            return s.InFixedStep ? s.FixedDeltaTime : s.FrameDeltaTime;
        }
    }

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float UnscaledTime => (float)State.UnscaledTimeAsDouble;
    public static float RealtimeSinceStartup => (float)State.RealtimeAsDouble;
    public static float FixedTime => (float)State.FixedTimeAsDouble;
    public static int FrameCount => State.FrameCount;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
}

/// <summary>The wall clock, replaceable in tests.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock(DateTime utcNow) : IClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
    public TimeSpan LocalOffset { get; set; } = TimeSpan.Zero;
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);
    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>The wall clock in use.</summary>
public static class Clock
{
    private static IClock s_current = SystemClock.Instance;

    public static IClock Current
    {
        get => s_current;
        set => s_current = value ?? SystemClock.Instance;
    }

    public static DateTime UtcNow => s_current.UtcNow;
    public static DateTime Now => s_current.Now;
    public static long UnixSeconds => new DateTimeOffset(s_current.UtcNow).ToUnixTimeSeconds();
}
