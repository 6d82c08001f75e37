using System.Collections;
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Audio;

/// <summary>The non-positional effect clips of a location's gameplay events.</summary>
[Serializable]
public sealed class EffectAudioClips
{
    public AudioClip? comboCompleted;
    public AudioClip? lastSecondsChallengeSeconds;
    public AudioClip? timeChallengePopup;
    public AudioClip? timeChallengeFinish;
    public AudioClip? interactionSuggest;
    public AudioClip? interactionStart;
    public AudioClip? gemCollected;
    public AudioClip? coinCollected;
}

/// <summary>
/// Plays the location's gameplay effects on one 2D emitter, the "Independent listener": a combo whose
/// reward shows, and the clips that sound components hand over to be heard without a source of their
/// own. The time-challenge, interaction and collectible handlers are here for their services to call.
/// Dispose ends every subscription, the static ones included, so the next scene hears nothing twice.
/// </summary>
public sealed class GameplaySoundEffects : IDisposable
{
    public const string ListenerName = "Independent listener";

    private readonly EffectAudioClips _clips;
    private readonly SoundEmitter _emitter;
    private ComboView? _comboView;
    private bool _disposed;

    public GameplaySoundEffects(EffectAudioClips clips)
    {
        _clips = clips ?? throw new ArgumentNullException(nameof(clips));
        _emitter = new SoundEmitter(ListenerName);
        _comboView = Dependencies.Load<ComboViewContainer>()?.view;
        if (_comboView.IsAlive()) _comboView!.ComboShown += OnComboCompleted;
        SoundComponent.IndependentSoundRequested += OnIndependentSound;
    }

    /// <summary>The emitter's source (2D, at the origin).</summary>
    public AudioSource Source => _emitter.Source;

    public void OnComboCompleted(string comboName) => Play(_clips.comboCompleted);

    public void OnLastSeconds() => Play(_clips.lastSecondsChallengeSeconds);

    public void OnTimeChallengePrompt() => Play(_clips.timeChallengePopup);

    public void OnTimeChallengeFinished() => Play(_clips.timeChallengeFinish);

    public void OnInteractionSuggested() => Play(_clips.interactionSuggest);

    public void OnInteractionStarted() => Play(_clips.interactionStart);

    /// <summary>A gem chime when the reward holds gems, else the coin's.</summary>
    public void OnCollected(bool hasGems) => Play(hasGems ? _clips.gemCollected : _clips.coinCollected);

    public void OnIndependentSound(AudioClip? clip, float volume)
    {
        if (!_disposed) _emitter.PlayOneShot(clip, volume);
    }

    private void Play(AudioClip? clip)
    {
        if (!_disposed) _emitter.PlayOneShot(clip, 1f);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _emitter.Destroy();
        if (_comboView.IsAlive()) _comboView!.ComboShown -= OnComboCompleted;
        _comboView = null;
        SoundComponent.IndependentSoundRequested -= OnIndependentSound;
    }
}

/// <summary>A location's start-up step that makes the scene's <see cref="GameplaySoundEffects"/>; they end with the scene.</summary>
public sealed class IndependentAudioFactory : InitializableInPipeline
{
    public EffectAudioClips clips = new();

    public GameplaySoundEffects? Effects { get; private set; }

    public override IEnumerator Initialization()
    {
        Effects?.Dispose();
        Effects = new GameplaySoundEffects(clips);
        yield break;
    }

    protected override void OnDestroy()
    {
        Effects?.Dispose();
        Effects = null;
    }
}
