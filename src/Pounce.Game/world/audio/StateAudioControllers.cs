using System.Collections;
using Pounce.Engine;

namespace GameLogic.Audio;

/// <summary>
/// The shared part of the sounds of world objects with their own behaviour (characters, machines,
/// animated props): one source, and a cool-down counted down on game time.
/// </summary>
public abstract class StateAudioControllerBase : Behaviour
{
    public AudioSource? audioSource;

    /// <summary>Cool-down length of <see cref="PlayWithCooldown"/>, in seconds.</summary>
    public float interval;

    /// <summary>Seconds left until the next cooled-down play may sound.</summary>
    public float cooldown;

    protected override void Awake()
    {
        if (!audioSource.IsAlive()) audioSource = GetComponentInParent<AudioSource>() ?? GetComponentInChildren<AudioSource>();
    }

    protected override void Update()
    {
        if (cooldown > 0f) cooldown -= Time.DeltaTime;
    }

    protected void PlayOneShot(AudioClip? clip, float volume) => AudioPlayback.PlayOneShot(audioSource, clip, volume);

    protected void PlayWithCooldown(AudioClip? clip, float volume)
    {
        if (cooldown > 0f) return;
        PlayOneShot(clip, volume);
        cooldown = interval;
    }

    protected void PlayMusic(AudioClip? clip) => AudioPlayback.PlayMusic(audioSource, clip);

    protected void StopSource()
    {
        if (audioSource.IsAlive()) audioSource!.Stop();
    }
}

/// <summary>The sound of one named transition of an object's state machine.</summary>
[Serializable]
public sealed class AudioConfig
{
    /// <summary>The transition's name.</summary>
    public string transition = string.Empty;
    public AudioClip? clip;
    public float volume = 1f;

    /// <summary>End this sound at the next transition of any layer.</summary>
    public bool breakOnSwitch;
}

/// <summary>
/// Sounds started by the transitions of the object's state machine, which is handed over by the
/// machine's injector before the component is enabled; a <see cref="AudioConfig.breakOnSwitch"/> sound
/// ends at the next transition.
/// </summary>
public abstract class TransitionAudioControllerBase : StateAudioControllerBase, IInjectable<IStateMachine>
{
    public AudioConfig[] audioConfigs = [];

    private readonly Dictionary<string, AudioConfig> _configs = new(StringComparer.Ordinal);
    private IStateLayer[]? _subscribed;

    public IStateMachine? StateMachine { get; set; }

    /// <summary>The config played last.</summary>
    public AudioConfig? CurrentConfig { get; private set; }

    public IStateMachine? Get() => StateMachine;

    public void Set(IStateMachine? value) => StateMachine = value;

    protected override void Awake()
    {
        base.Awake();
        foreach (var config in audioConfigs)
        {
            if (config is null) continue;
            if (!_configs.TryAdd(config.transition, config))
                Log.Error($"'{Name}' has more than one sound for the transition \"{config.transition}\"; the first one plays.", this);
        }
    }

    protected override void OnEnable()
    {
        if (StateMachine is null) return;
        _subscribed = StateMachine.Layers;
        foreach (var layer in _subscribed) layer.Transitioned += OnTransitioned;
    }

    protected override void OnDisable()
    {
        if (_subscribed is null) return;
        foreach (var layer in _subscribed) layer.Transitioned -= OnTransitioned;
        _subscribed = null;
    }

    protected override void OnDestroy() => _configs.Clear();

    public void OnTransitioned(ITransition transition)
    {
        if (CurrentConfig is { breakOnSwitch: true }) StopConfig(CurrentConfig);
        if (!_configs.TryGetValue(transition.Name, out var config)) return;
        CurrentConfig = config;
        PlayConfig(config);
    }

    protected abstract void PlayConfig(AudioConfig config);

    protected abstract void StopConfig(AudioConfig config);
}

/// <summary>A one-shot per transition (at full volume); it plays to its end.</summary>
public sealed class TransitionInstantAudioController : TransitionAudioControllerBase
{
    protected override void PlayConfig(AudioConfig config) => PlayOneShot(config.clip, 1f);

    protected override void StopConfig(AudioConfig config)
    {
    }
}

/// <summary>A transition replaces the source's clip and plays it (a radio, a music box); ending it stops the source.</summary>
public sealed class TransitionInstantMusicController : TransitionAudioControllerBase
{
    protected override void PlayConfig(AudioConfig config) => PlayMusic(config.clip);

    protected override void StopConfig(AudioConfig config) => StopSource();
}

/// <summary>A transition starts a repeating sound (a hum, footsteps, barks) on the periodic player.</summary>
public sealed class TransitionPeriodicAudioController : TransitionAudioControllerBase
{
    public PeriodicAudioPlayer? player;

    protected override void Awake()
    {
        base.Awake();
        if (!player.IsAlive()) player = GetComponent<PeriodicAudioPlayer>();
    }

    protected override void PlayConfig(AudioConfig config) => player?.StartPeriodic(config.clip, config.volume);

    protected override void StopConfig(AudioConfig config) => player?.StopPeriodic();
}

/// <summary>Repeats a clip every <see cref="period"/> seconds of game time (none while paused), the first one period after the start.</summary>
public sealed class PeriodicAudioPlayer : StateAudioControllerBase
{
    public float period = 1f;

    private AudioClip? _clip;
    private float _volume = 1f;

    public void StartPeriodic(AudioClip? clip, float volume)
    {
        _clip = clip;
        _volume = volume;
        StartCoroutine(Repeat(new WaitForSeconds(period)));
    }

    public void StopPeriodic() => StopAllCoroutines();

    private IEnumerator Repeat(WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
            PlayOneShot(_clip, _volume);
        }
    }
}

/// <summary>Runs a repeating sound on the periodic player while the component is enabled (a machine running).</summary>
public sealed class PeriodicAudioController : StateAudioControllerBase
{
    public PeriodicAudioPlayer? player;
    public AudioClip? clip;
    public float volume = 1f;

    protected override void OnEnable()
    {
        if (!player.IsAlive()) player = GetComponent<PeriodicAudioPlayer>();
        player?.StartPeriodic(clip, volume);
    }

    protected override void OnDisable()
    {
        if (player.IsAlive()) player!.StopPeriodic();
    }
}

/// <summary>A clip when a collision of this object's body begins, at most once per <see cref="StateAudioControllerBase.interval"/>.</summary>
public sealed class CollisionAudioController : StateAudioControllerBase, ICollisionEnterHandler
{
    public AudioClip? clip;
    public float volume = 1f;

    public void OnCollisionEnter(in Collision collision)
    {
        if (IsActiveAndEnabled) PlayWithCooldown(clip, volume);
    }
}

/// <summary>A footstep at each "OnMoveStep" event of the object's walk animations.</summary>
public sealed class AnimationMoveAudioController : StateAudioControllerBase
{
    public AudioClip? clip;
    public float volume = 1f;

    public void OnMoveStep() => PlayOneShot(clip, volume);
}
