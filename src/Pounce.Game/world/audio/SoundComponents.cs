using Pounce.Engine;

namespace GameLogic.Audio;

/// <summary>
/// Plays one configured clip on request, on the nearest source up the hierarchy, or, with
/// <see cref="playIndependently"/>, through the location's independent listener (heard only where a
/// location's gameplay effects exist). The interface click "button_sound" always plays at 0.3.
/// </summary>
public class SoundComponent : Behaviour
{
    public const string ButtonSoundName = "button_sound";
    public const float ButtonSoundVolume = 0.3f;

    private sealed class Listeners
    {
        public Action<AudioClip?, float>? Requested;
    }

    public AudioClip? clip;
    public AudioSource? source;
    public float volume = 1f;
    public bool playIndependently;

    /// <summary>The volume of every play, fixed when the component wakes.</summary>
    public float effectiveVolume;

    /// <summary>Raised with the clip and volume of a component that plays independently.</summary>
    public static event Action<AudioClip?, float> IndependentSoundRequested
    {
        add => EngineRuntime.RunState<Listeners>().Requested += value;
        remove => EngineRuntime.RunState<Listeners>().Requested -= value;
    }

    protected override void Awake()
    {
        effectiveVolume = clip.IsAlive() && clip!.Name == ButtonSoundName ? ButtonSoundVolume : volume;
    }

    public void Play()
    {
        if (!source.IsAlive()) source = GetComponentInParent<AudioSource>();
        if (!playIndependently)
        {
            AudioPlayback.PlayOneShot(source, clip, effectiveVolume);
            return;
        }
        EngineRuntime.RunState<Listeners>().Requested?.Invoke(clip, effectiveVolume);
    }
}

/// <summary>Plays its clip on every click of the button on its object.</summary>
public sealed class ButtonSound : SoundComponent
{
    private Button? _button;

    protected override void Awake()
    {
        base.Awake();
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Play);
    }

    protected override void OnDestroy()
    {
        if (_button.IsAlive()) _button!.OnClick.RemoveListener(Play);
    }
}

/// <summary>Plays its clip on every value change of the slider on its object (a drag sounds once per change).</summary>
public sealed class SliderSound : SoundComponent
{
    private Slider? _slider;

    protected override void Awake()
    {
        base.Awake();
        _slider = GetComponent<Slider>();
        _slider?.OnValueChanged.AddListener(OnValueChanged);
    }

    private void OnValueChanged(float value) => Play();

    protected override void OnDestroy()
    {
        if (_slider.IsAlive()) _slider!.OnValueChanged.RemoveListener(OnValueChanged);
    }
}

/// <summary>
/// Plays a clip chosen by name from the animation event "OnPlaySound". The names are mapped once, when
/// the component wakes: a duplicate name is logged once and its first clip plays; an unknown name warns once.
/// </summary>
public sealed class AnimationSound : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip[] clips = [];

    private readonly Dictionary<string, AudioClip> _byName = new(StringComparer.Ordinal);
    private HashSet<string>? _warnedUnknown;
    private bool _mapped;

    protected override void Awake() => BuildMap();

    private void BuildMap()
    {
        _mapped = true;
        _byName.Clear();
        foreach (var c in clips)
        {
            if (!c.IsAlive()) continue;
            if (!_byName.TryAdd(c.Name, c))
                Log.Error($"'{Name}' has more than one sound named \"{c.Name}\"; the first one plays.");
        }
    }

    public void OnPlaySound(string clipName)
    {
        if (!audioSource.IsAlive())
        {
            Log.Error("Please assign Audio Source to " + Name + " Interactable.");
            return;
        }
        if (!_mapped) BuildMap();
        if (!_byName.TryGetValue(clipName, out var clip))
        {
            if ((_warnedUnknown ??= new HashSet<string>(StringComparer.Ordinal)).Add(clipName))
                Log.Warning($"'{Name}' has no sound named \"{clipName}\".");
            return;
        }
        AudioPlayback.PlayOneShot(audioSource, clip, 1f);
    }
}
