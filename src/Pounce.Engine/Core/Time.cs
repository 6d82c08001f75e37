/*
 * Forwards each read and write to the TimeState of the engine that EngineRuntime.Require returns,
 * so no clock value is held here. The running totals are kept there as doubles and narrowed to
 * float only on read.
 */
namespace Pounce.Engine;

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

    /// <summary>
    /// A zero, negative, NaN or infinite value makes TimeState throw and leaves the old step in
    /// place.
    /// </summary>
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

    /// <summary>
    /// Accepts 0, unlike the two settings above; negative or non-finite values throw.
    /// </summary>
    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
}
