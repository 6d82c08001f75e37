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

/// <summary>Plays the skin's sounds on the skin's audio source.</summary>
public sealed class CharacterSoundController : Behaviour
{
    public AudioSource? audioSource;
    public SkinSounds sounds = new();

    public AudioSource? Source => audioSource;

    public void PlayWaterSplash() => AudioPlayback.PlayOneShot(audioSource, sounds.waterSplash, 0.2f);

    /// <summary>Clip-event receivers of the skin's animations.</summary>
    public void PlayJump() => AudioPlayback.PlayOneShot(audioSource, sounds.jump, 1f);

    public void PlaySad() => AudioPlayback.PlayOneShot(audioSource, sounds.sad, 1f);

    public void PlayPurr() => AudioPlayback.PlayOneShot(audioSource, sounds.purr, 1f);
}
