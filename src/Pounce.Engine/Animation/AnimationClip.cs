namespace Pounce.Engine;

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
