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
