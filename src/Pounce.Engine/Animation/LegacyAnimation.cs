namespace Pounce.Engine;

/// <summary>
/// Plays single clips on its object's hierarchy without a state machine (button pulses, labels, stats
/// panels). Evaluated by the animation module after the animators; events fire like an animator's.
/// </summary>
public sealed class Animation : Behaviour
{
    [Content] private AnimationClip? _clip;
    [Content] private List<AnimationClip> _clips = new();
    [Content] private List<string> _clipNames = new();

    /// <summary>Plays the default clip when the component is first enabled.</summary>
    public bool PlayAutomatically = true;

    /// <summary>Follows the time scale unless set.</summary>
    public bool UseUnscaledTime;

    private PoseBinder? _binder;
    private AnimationClip? _playing;
    private float _time;
    private float _previous;
    private bool _fresh;
    private bool _started;

    /// <summary>The default clip (also added under its own name).</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && IndexOf(value.Name) < 0) AddClip(value, value.Name);
        }
    }

    /// <summary>Adds (or replaces) a clip under a name.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var i = IndexOf(name);
        if (i >= 0) _clips[i] = clip;
        else
        {
            _clips.Add(clip);
            _clipNames.Add(name);
        }
    }

    public void RemoveClip(string name)
    {
        var i = IndexOf(name);
        if (i < 0) return;
        if (_playing == _clips[i]) _playing = null;
        _clips.RemoveAt(i);
        _clipNames.RemoveAt(i);
    }

    public int ClipCount => _clips.Count;

    public AnimationClip? GetClip(string name)
    {
        var i = IndexOf(name);
        return i >= 0 ? _clips[i] : null;
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _clipNames.Count; i++)
            if (_clipNames[i] == name) return i;
        return -1;
    }

    /// <summary>Whether some clip is playing.</summary>
    public bool IsPlaying => _playing is not null;

    public bool IsPlayingClip(string name) => _playing is not null && IndexOf(name) is var i && i >= 0 && _clips[i] == _playing;

    /// <summary>The playing (or else default) clip's length in seconds.</summary>
    public float Length => (_playing ?? _clip)?.Length ?? 0f;

    /// <summary>Seconds into the playing clip.</summary>
    public float Time => _time;

    /// <summary>Plays the default clip from the start, stopping any other.</summary>
    public bool Play()
    {
        if (_clip is null) return false;
        Start(_clip);
        return true;
    }

    /// <summary>Plays the named clip from the start, stopping any other; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            Log.Warning($"The animation '{name}' is not part of '{GameObject.Name}'.", this);
            return false;
        }
        Start(clip);
        return true;
    }

    private void Start(AnimationClip clip)
    {
        ThrowIfDestroyed();
        _playing = clip;
        _time = 0f;
        _previous = 0f;
        _fresh = true;
        _binder ??= new PoseBinder(Transform);
        Sample();
    }

    /// <summary>Stops playing; the pose stays where it is.</summary>
    public void Stop() => _playing = null;

    /// <summary>Moves the playing clip to a time and samples it (no events).</summary>
    public void SampleAt(float seconds)
    {
        if (_playing is null) return;
        _time = MathF.Max(0f, seconds);
        _previous = _time;
        Sample();
    }

    protected override void OnEnable()
    {
        GameObject.Runtime.GetModule<AnimationModule>()?.Register(this);
        if (PlayAutomatically && !_started && _clip is not null) Play();
        _started = true;
    }

    protected override void OnDisable() => GameObject.Runtime.GetModule<AnimationModule>()?.Unregister(this);

    /// <summary>Advances the playing clip (called by the animation module each frame).</summary>
    internal void Tick(TimeState time)
    {
        var clip = _playing;
        if (clip is null) return;
        var dt = UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
        _previous = _time;
        _time += dt;
        var length = MathF.Max(clip.Length, 1e-4f);
        var fresh = _fresh;
        _fresh = false;
        AnimationEventDispatcher.FireCrossed(this, clip, length, _previous / length, _time / length, fresh, null);
        if (_playing != clip) return;
        Sample();
        if (!clip.IsLooping && clip.WrapMode != WrapMode.ClampForever && _time >= length) _playing = null;
    }

    private void Sample()
    {
        var clip = _playing!;
        var binder = _binder!;
        var binding = binder.Bind(clip);
        binder.BeginPose();
        binder.BeginLayer();
        binder.Sample(binding, clip.WrapTime(_time), 1f, false);
        binder.EndLayer(1f);
        binder.Apply(false);
    }
}
