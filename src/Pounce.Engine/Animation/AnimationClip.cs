namespace Pounce.Engine;

/// <summary>How a clip's time runs past its end.</summary>
public enum WrapMode
{
    /// <summary>Plays once and holds the last pose.</summary>
    Once,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Plays forwards, then backwards, and so on.</summary>
    PingPong,
    /// <summary>Like <see cref="Once"/>; kept as a separate name for clips that must never stop being sampled.</summary>
    ClampForever,
}

/// <summary>Which argument an animation event passes to its receiver method.</summary>
public enum AnimationEventArgument
{
    None,
    String,
    Int,
    Float,
    Object,
}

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

/// <summary>One animated value of a clip: a property of a component on the object at <see cref="Path"/>.</summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, Type componentType, string propertyName, AnimationCurve curve)
    {
        Path = path;
        ComponentType = componentType;
        PropertyName = propertyName;
        Curve = curve;
    }

    /// <summary>Names from the animated object down to the target object, separated by '/'; empty for the object itself.</summary>
    public string Path { get; }

    /// <summary><see cref="Transform"/> for transform channels, otherwise the component type holding the property.</summary>
    public Type ComponentType { get; }

    /// <summary>
    /// Transform channels: "localPosition.x", "localRotation.w", "localEulerAngles.y", "localScale.z".
    /// Components: a float, int, bool, vector or colour field or property ("Intensity", "Color.r"), or
    /// "material.NAME" / "material.NAME.r" for a renderer's own material.
    /// </summary>
    public string PropertyName { get; }

    public AnimationCurve Curve { get; }
}

/// <summary>Something a state can play: a clip or a blend of clips.</summary>
public abstract class Motion : EngineObject
{
    protected Motion(string? name) : base(name)
    {
    }

    /// <summary>Seconds of one cycle.</summary>
    public abstract float Length { get; }

    public abstract bool IsLooping { get; }
}

/// <summary>
/// Keyframe curves over transform channels of a hierarchy and over component properties, with events.
/// Built in code; the curves are read every frame without allocating.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1f;

    public AnimationClip(string name = "Clip") : base(name)
    {
    }

    /// <summary>The clip's length: set explicitly, or the last key time of any curve or event.</summary>
    public override float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            var last = 0f;
            foreach (var c in _curves)
                if (c.Curve.Length > 0) last = MathF.Max(last, c.Curve[c.Curve.Length - 1].Time);
            foreach (var e in _events) last = MathF.Max(last, e.Time);
            return last;
        }
    }

    /// <summary>Sets the length explicitly (a clip may hold its last pose for a while).</summary>
    public void SetLength(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip length is a finite number of seconds of at least 0.");
        _length = seconds;
        Version++;
    }

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public override bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Samples per second the clip was authored at (informational).</summary>
    public float FrameRate { get; set; } = 60f;

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Bumped on every change; animators rebuild their bindings when it moves.</summary>
    internal int Version { get; private set; }

    /// <summary>True when curves drive the animated object's own position or rotation (root motion).</summary>
    public bool HasRootCurves
    {
        get
        {
            foreach (var c in _curves)
                if (c.Path.Length == 0 && c.ComponentType == typeof(Transform) && !c.PropertyName.StartsWith("localScale", StringComparison.OrdinalIgnoreCase))
                    return true;
            return false;
        }
    }

    /// <summary>Sets (or, with a null curve, removes) the curve of one property; replaces an existing one.</summary>
    public void SetCurve(string path, Type componentType, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        path ??= string.Empty;
        if (!typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"'{componentType.Name}' is not a component type.", nameof(componentType));
        if (componentType == typeof(Transform) && !TransformChannels.TryParse(propertyName, out _))
            throw new ArgumentException($"'{propertyName}' is not a transform channel; use localPosition.x/y/z, localRotation.x/y/z/w, localEulerAngles.x/y/z or localScale.x/y/z.", nameof(propertyName));
        for (var i = 0; i < _curves.Count; i++)
        {
            var c = _curves[i];
            if (c.Path == path && c.ComponentType == componentType && string.Equals(c.PropertyName, propertyName, StringComparison.OrdinalIgnoreCase))
            {
                _curves.RemoveAt(i);
                break;
            }
        }
        if (curve is not null) _curves.Add(new ClipCurve(path, componentType, propertyName, curve));
        Version++;
    }

    /// <summary>Shorthand for transform channels.</summary>
    public void SetTransformCurve(string path, string channel, AnimationCurve curve) => SetCurve(path, typeof(Transform), channel, curve);

    public void ClearCurves()
    {
        _curves.Clear();
        Version++;
    }

    /// <summary>Adds an event, kept in time order (events at the same time keep the order they were added in).</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (!float.IsFinite(animationEvent.Time) || animationEvent.Time < 0f)
            throw new ArgumentOutOfRangeException(nameof(animationEvent), animationEvent.Time, "An event time is a finite number of seconds of at least 0.");
        ArgumentException.ThrowIfNullOrEmpty(animationEvent.FunctionName);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > animationEvent.Time) i--;
        _events.Insert(i, animationEvent);
        Version++;
    }

    public void ClearEvents()
    {
        _events.Clear();
        Version++;
    }

    /// <summary>Whether some event of this clip calls <paramref name="functionName"/>.</summary>
    public bool HasEvent(string functionName)
    {
        foreach (var e in _events)
            if (e.FunctionName == functionName) return true;
        return false;
    }

    /// <summary>The clip time for a playback time, following <see cref="WrapMode"/>.</summary>
    public float WrapTime(float time)
    {
        var length = Length;
        if (length <= 0f) return 0f;
        return WrapMode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, length),
            WrapMode.PingPong => Mathf.PingPong(time, length),
            _ => Mathf.Clamp(time, 0f, length),
        };
    }
}

/// <summary>Transform channel names and their slots.</summary>
internal static class TransformChannels
{
    // Slot layout of one transform in the pose buffers: position 0-2, rotation (quaternion) 3-6, scale 7-9.
    public const int Stride = 10;
    public const int Position = 0;
    public const int Rotation = 3;
    public const int Scale = 7;

    /// <summary>Channel ids: 0-2 position, 3-6 quaternion, 7-9 scale, 10-12 Euler angles.</summary>
    public static bool TryParse(string property, out int channel)
    {
        channel = -1;
        var dot = property.LastIndexOf('.');
        if (dot <= 0 || dot != property.Length - 2) return false;
        var group = property.AsSpan(0, dot);
        var axis = char.ToLowerInvariant(property[^1]);
        var index = axis switch { 'x' => 0, 'y' => 1, 'z' => 2, 'w' => 3, _ => -1 };
        if (index < 0) return false;
        if (group.Equals("localPosition", StringComparison.OrdinalIgnoreCase) || group.Equals("position", StringComparison.OrdinalIgnoreCase))
            channel = index < 3 ? Position + index : -1;
        else if (group.Equals("localRotation", StringComparison.OrdinalIgnoreCase) || group.Equals("rotation", StringComparison.OrdinalIgnoreCase))
            channel = Rotation + index;
        else if (group.Equals("localScale", StringComparison.OrdinalIgnoreCase) || group.Equals("scale", StringComparison.OrdinalIgnoreCase))
            channel = index < 3 ? Scale + index : -1;
        else if (group.Equals("localEulerAngles", StringComparison.OrdinalIgnoreCase) || group.Equals("eulerAngles", StringComparison.OrdinalIgnoreCase))
            channel = index < 3 ? 10 + index : -1;
        return channel >= 0;
    }
}
