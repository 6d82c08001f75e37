using System.Collections;
using DependencyInjection;
using GameLogic.Session;
using GameLogic.World;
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
/// reward shows, the time challenge's prompt, last seconds and end, and the clips that sound components
/// hand over to be heard without a source of their own. The interaction and collectible handlers are
/// here for their services to call.
/// Dispose ends every subscription, the static ones included, so the next scene hears nothing twice.
/// </summary>
public sealed class GameplaySoundEffects : IDisposable
{
    public const string ListenerName = "Independent listener";

    private readonly EffectAudioClips _clips;
    private readonly SoundEmitter _emitter;
    private readonly TimeChallengeController? _timeChallenge;
    private readonly TimeChallengeActivator? _activator;
    private ComboView? _comboView;
    private CollectiblesController? _collectibles;
    private bool _disposed;

    public GameplaySoundEffects(EffectAudioClips clips, TimeChallengeController? timeChallenge = null, TimeChallengeActivator? activator = null)
    {
        _clips = clips ?? throw new ArgumentNullException(nameof(clips));
        _timeChallenge = timeChallenge;
        _activator = activator;
        _emitter = new SoundEmitter(ListenerName);
        if (_activator.IsAlive()) _activator!.PromptShown += OnTimeChallengePrompt;
        _comboView = Dependencies.Load<ComboViewContainer>()?.view;
        if (_comboView.IsAlive()) _comboView!.ComboShown += OnComboCompleted;
        if (_timeChallenge is not null)
        {
            // The end sounds first thing at a finish, before the results are worked out.
            _timeChallenge.FinalSeconds += OnLastSeconds;
            _timeChallenge.Ending += OnTimeChallengeFinished;
        }
        SoundComponent.IndependentSoundRequested += OnIndependentSound;
        if (Dependencies.ExistsUnique<CollectiblesController>())
        {
            _collectibles = Dependencies.Load<CollectiblesController>();
            if (_collectibles.IsAlive()) _collectibles!.Collected += OnCollectiblePicked;
        }
        GameLogic.World.Interactable.BecameAvailable += OnInteractableAvailable;
        GameLogic.World.Interactable.Started += OnInteractableStarted;
    }

    private void OnCollectiblePicked(CollectibleView view) => OnCollected(view.IsGems);

    private void OnInteractableAvailable(GameLogic.World.Interactable interactable) => OnInteractionSuggested();

    private void OnInteractableStarted(GameLogic.World.Interactable interactable) => OnInteractionStarted();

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
        if (_activator.IsAlive()) _activator!.PromptShown -= OnTimeChallengePrompt;
        if (_timeChallenge is not null)
        {
            _timeChallenge.FinalSeconds -= OnLastSeconds;
            _timeChallenge.Ending -= OnTimeChallengeFinished;
        }
        if (_comboView.IsAlive()) _comboView!.ComboShown -= OnComboCompleted;
        _comboView = null;
        if (_collectibles.IsAlive()) _collectibles!.Collected -= OnCollectiblePicked;
        _collectibles = null;
        SoundComponent.IndependentSoundRequested -= OnIndependentSound;
        GameLogic.World.Interactable.BecameAvailable -= OnInteractableAvailable;
        GameLogic.World.Interactable.Started -= OnInteractableStarted;
    }
}

/// <summary>A location's start-up step that makes the scene's <see cref="GameplaySoundEffects"/>; they end with the scene.</summary>
public sealed class IndependentAudioFactory : InitializableInPipeline
{
    public EffectAudioClips clips = new();

    public GameplaySoundEffects? Effects { get; private set; }

    public override IEnumerator Initialization()
    {
        // The game controller makes its time challenge when it starts; a scene without one has no challenge.
        var game = Dependencies.ExistsUnique<GameController>() ? Dependencies.Load<GameController>() : null;
        while (game.IsAlive() && game!.TimeChallenge is null) yield return null;
        Effects?.Dispose();
        Effects = new GameplaySoundEffects(clips, game.IsAlive() ? game!.TimeChallenge : null, TimeChallengeActivatorContainer.Find());
    }

    protected override void OnDestroy()
    {
        Effects?.Dispose();
        Effects = null;
    }
}
