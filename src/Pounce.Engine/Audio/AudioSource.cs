namespace Pounce.Engine;

/// <summary>The volume groups the player can turn down or mute as a whole.</summary>
public enum AudioGroup
{
    Sounds = 0,
    Music = 1,
}

/// <summary>How a 3D sound fades between <see cref="AudioSource.MinDistance"/> and <see cref="AudioSource.MaxDistance"/>.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full volume up to the minimum distance, then minimum / distance, held from the maximum distance on.</summary>
    Logarithmic = 0,

    /// <summary>Full volume at the minimum distance, silent at the maximum distance.</summary>
    Linear = 1,
}

/// <summary>
/// Plays clips at its object's position. <see cref="Play"/> plays the source's own clip; one-shots
/// played with <see cref="PlayOneShot"/> overlap on the same source and follow its volume and mute.
/// With <see cref="SpatialBlend"/> 1 the sound fades with distance from the audio listener and pans
/// to its side. Playback uses unscaled time, so it goes on while the game is paused.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Content] private AudioClip? _clip;
    [Content] private float _volume = 1f;
    [Content] private float _pitch = 1f;
    [Content] private bool _loop;
    [Content] private bool _mute;
    [Content] private bool _playOnAwake = true;
    [Content] private float _spatialBlend;
    [Content] private float _panStereo;
    [Content] private float _minDistance = 1f;
    [Content] private float _maxDistance = 500f;
    [Content] private AudioRolloffMode _rolloff = AudioRolloffMode.Logarithmic;
    [Content] private AudioGroup _group = AudioGroup.Sounds;

    internal AudioVoice? MainVoice;
    internal int VoiceCount;

    private AudioModule? Module => GameObjectOrNull?.Runtime.GetModule<AudioModule>();

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current playback.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (MainVoice is not null) Module?.StopVoice(MainVoice);
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>Playback speed and pitch factor, 0.01 to 3 (1 is normal).</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.01f, 3f); }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (MainVoice is not null) MainVoice.Loop = value;
        }
    }

    /// <summary>Keeps playing silently.</summary>
    public bool Mute { get => _mute; set => _mute = value; }

    /// <summary>Plays the clip each time the source becomes active and enabled.</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>0: plain stereo sound; 1: a 3D sound placed at the object ("3D" means exactly 1).</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>-1 (left) to 1 (right) for the 2D part of the sound.</summary>
    public float PanStereo { get => _panStereo; set => _panStereo = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f); }

    /// <summary>Within this distance a 3D sound plays at full volume.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = Math.Max(0.01f, value); }

    /// <summary>Where a 3D sound stops fading (linear: where it falls silent).</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Math.Max(0.02f, value); }

    public AudioRolloffMode RolloffMode { get => _rolloff; set => _rolloff = value; }

    /// <summary>The volume group (sounds or music) whose volume and mute apply.</summary>
    public AudioGroup Group { get => _group; set => _group = value; }

    /// <summary>The clip started by <see cref="Play"/>, or a one-shot, is sounding (paused sources are not playing).</summary>
    public bool IsPlaying => VoiceCount > 0 && Module?.AnyUnpausedVoice(this) == true;

    /// <summary>Seconds into the clip started by <see cref="Play"/>; setting it seeks.</summary>
    public float Time
    {
        get => MainVoice is { } v ? (float)v.Time : 0f;
        set
        {
            if (MainVoice is { } v && _clip is not null) Module?.Seek(v, Math.Clamp(value, 0f, _clip.Length));
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start, restarting it when it is already playing.</summary>
    public void Play()
    {
        if (!CheckPlayable()) return;
        if (_clip is null)
        {
            Log.Warning("The audio source has no clip to play.", this);
            return;
        }
        Module?.PlayMain(this, _clip);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays; one-shots overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CheckPlayable()) return;
        if (!clip.IsAlive())
        {
            Log.Warning("PlayOneShot was called with no clip.", this);
            return;
        }
        Module?.PlayOneShot(this, clip!, Math.Clamp(float.IsFinite(volumeScale) ? volumeScale : 0f, 0f, 1f));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop() => Module?.StopSource(this);

    /// <summary>Pauses everything this source plays; <see cref="UnPause"/> or <see cref="Play"/> goes on.</summary>
    public void Pause() => Module?.PauseSource(this, true);

    public void UnPause() => Module?.PauseSource(this, false);

    private bool CheckPlayable()
    {
        ThrowIfDestroyed();
        if (IsActiveAndEnabled) return true;
        Log.Warning("Can not play a disabled audio source.", this);
        return false;
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable() => Module?.StopSource(this);
}

/// <summary>The ears of the scene, normally on the camera. 3D sounds are heard from its position and facing.</summary>
public sealed class AudioListener : Behaviour
{
    internal int EnabledSequence;
    private static int s_enableCounter;

    /// <summary>The master volume, 0 to 1, over every group.</summary>
    public static float Volume
    {
        get => Audio.MasterVolume;
        set => Audio.MasterVolume = value;
    }

    /// <summary>Pauses every sound of the run.</summary>
    public static bool Pause
    {
        get => EngineRuntime.Current?.GetModule<AudioModule>()?.Paused ?? false;
        set
        {
            if (EngineRuntime.Current?.GetModule<AudioModule>() is { } m) m.Paused = value;
        }
    }

    protected override void OnEnable()
    {
        EnabledSequence = Interlocked.Increment(ref s_enableCounter);
        GameObject.Runtime.GetModule<AudioModule>()?.Listeners.Add(this);
    }

    protected override void OnDisable() => GameObject.Runtime.GetModule<AudioModule>()?.Listeners.Remove(this);
}

/// <summary>The run's mix: master volume, and volume and mute per group.</summary>
public static class Audio
{
    private static AudioModule? Module => EngineRuntime.Current?.GetModule<AudioModule>();

    /// <summary>0 to 1 over every sound.</summary>
    public static float MasterVolume
    {
        get => Module?.MasterVolume ?? 1f;
        set
        {
            if (Module is { } m) m.MasterVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
        }
    }

    /// <summary>A muted group starts no one-shots, and its playing sources go silent (they keep their place).</summary>
    public static bool IsMuted(AudioGroup group) => Module?.GroupMuted[(int)group] ?? false;

    public static void SetMuted(AudioGroup group, bool muted)
    {
        if (Module is { } m) m.GroupMuted[(int)group] = muted;
    }

    public static float GetGroupVolume(AudioGroup group) => Module?.GroupVolume[(int)group] ?? 1f;

    public static void SetGroupVolume(AudioGroup group, float volume)
    {
        if (Module is { } m) m.GroupVolume[(int)group] = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
    }
}
