namespace Pounce.Engine;

/// <summary>
/// A call made at a time of a clip: the method named <see cref="FunctionName"/> on the components of
/// the animated object, with no argument or the one of kind <see cref="Argument"/>.
/// </summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = string.Empty;
    public AnimationEventArgument Argument;
    public string StringParameter = string.Empty;
    public int IntParameter;
    public float FloatParameter;
    public object? ObjectReferenceParameter;

    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public static AnimationEvent WithString(float time, string functionName, string value)
        => new(time, functionName) { Argument = AnimationEventArgument.String, StringParameter = value ?? string.Empty };

    public static AnimationEvent WithInt(float time, string functionName, int value)
        => new(time, functionName) { Argument = AnimationEventArgument.Int, IntParameter = value };

    public static AnimationEvent WithFloat(float time, string functionName, float value)
        => new(time, functionName) { Argument = AnimationEventArgument.Float, FloatParameter = value };

    public static AnimationEvent WithObject(float time, string functionName, object? value)
        => new(time, functionName) { Argument = AnimationEventArgument.Object, ObjectReferenceParameter = value };

    /// <summary>Calls this event on <paramref name="target"/>'s components now, as a clip would (tests and tools); returns how many received it.</summary>
    public int SendTo(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return AnimationEventDispatcher.Dispatch(target, this);
    }

    public override string ToString() => $"{FunctionName}@{Time:0.###}";
}
