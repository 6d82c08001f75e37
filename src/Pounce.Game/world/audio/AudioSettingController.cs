using DataModule;
using Pounce.Engine;

namespace GameLogic.Audio;

/// <summary>Which of the player's two toggles governs a source.</summary>
public enum AudioSettingType
{
    Sound = 0,
    Music = 1,
}

/// <summary>
/// Starts or stops a source that plays by itself (an ambient loop, a hum) with its setting: once when
/// the component starts and again every time that setting is set, while the component is enabled.
/// </summary>
public sealed class AudioSettingController : Behaviour
{
    public AudioSource? audioSource;
    public AudioSettingType audioType;

    protected override void Start() => Apply(audioType == AudioSettingType.Sound ? GameSettings.Sound : GameSettings.Music);

    protected override void OnEnable()
    {
        if (audioType == AudioSettingType.Music) GameSettings.MusicChanged += OnMusicChanged;
        else GameSettings.SoundChanged += OnSoundChanged;
    }

    protected override void OnDisable()
    {
        if (audioType == AudioSettingType.Music) GameSettings.MusicChanged -= OnMusicChanged;
        else GameSettings.SoundChanged -= OnSoundChanged;
    }

    private void OnMusicChanged() => Apply(GameSettings.Music);

    private void OnSoundChanged() => Apply(GameSettings.Sound);

    /// <summary>On: plays the source from the start of its clip (even when it plays already); off: stops it.</summary>
    public void Apply(bool on)
    {
        if (!audioSource.IsAlive()) return;
        if (on) audioSource!.Play();
        else audioSource!.Stop();
    }
}
