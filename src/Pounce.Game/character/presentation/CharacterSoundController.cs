using GameLogic.Audio;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>The sound clips of one skin.</summary>
[Serializable]
public sealed class SkinSounds
{
    public AudioClip? meow;
    public AudioClip? purr;
    public AudioClip? sad;
    public AudioClip? jump;
    public AudioClip? scratchThemselves;
    public AudioClip? waterSplash;
    public AudioClip? roar;
    public AudioClip? eat;
}

/// <summary>
/// Plays the skin's own sounds from its animation events, on the nearest audio source up the
/// hierarchy (else the first one below), found again whenever the skin is re-parented.
/// </summary>
public sealed class CharacterSoundController : Behaviour, ITransformParentChangedHandler
{
    public const float WaterSplashVolume = 0.2f;

    public AudioSource? audioSource;
    public SkinSounds sounds = new();

    public AudioSource? Source => audioSource;

    protected override void Awake()
    {
        if (!audioSource.IsAlive()) FindSource();
    }

    public void OnTransformParentChanged() => FindSource();

    private void FindSource()
    {
        audioSource = GetComponentInParent<AudioSource>() ?? GetComponentInChildren<AudioSource>();
    }

    /// <summary>The cat, moving on the ground, fell into water.</summary>
    public void PlayWaterSplash() => AudioPlayback.PlayOneShot(audioSource, sounds.waterSplash, WaterSplashVolume);

    // Clip-event receivers of the skin's animations.
    public void PlayEatSound() => AudioPlayback.PlayOneShot(audioSource, sounds.eat, 1f);

    public void PlayScratch() => AudioPlayback.PlayOneShot(audioSource, sounds.scratchThemselves, 1f);

    public void PlayScratchThemselves() => AudioPlayback.PlayOneShot(audioSource, sounds.scratchThemselves, 1f);

    public void PlayJump() => AudioPlayback.PlayOneShot(audioSource, sounds.jump, 1f);

    public void PlaySad() => AudioPlayback.PlayOneShot(audioSource, sounds.sad, 1f);

    /// <summary>The purr has no sound of its own in play.</summary>
    public void PlayPurr()
    {
    }
}
