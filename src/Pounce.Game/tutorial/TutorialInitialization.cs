using System.Collections;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// The location's start-up step that decides, once, what the first-time tutorial does here: only alone and
/// only in the first playable location, it loads the tutorial for a player who has never answered its
/// question, or else the idle reminder for one who has never finished a time challenge, or else nothing.
/// The step does not wait for either; it releases what it loaded when that is done or the scene closes.
/// </summary>
public sealed class TutorialInitialization : InitializableInPipeline
{
    private TutorialController? _controller;
    private TutorialIdleReminder? _idleReminder;

    public TutorialController? Controller => _controller.IsAlive() ? _controller : null;

    public TutorialIdleReminder? IdleReminder => _idleReminder.IsAlive() ? _idleReminder : null;

    /// <summary>The id of the location the tutorial belongs to: the first playable one (the hub before it is free play).</summary>
    public static string? TutorialLocationId()
    {
        try
        {
            return GameConfigService.GetLocationsCount() > GameConfigService.FirstPlayableLocationIndex
                ? GameConfigService.GetLocationAt(GameConfigService.FirstPlayableLocationIndex).id
                : null;
        }
        catch (GameConfigException)
        {
            return null;
        }
    }

    public override IEnumerator Initialization()
    {
        Decide();
        yield break;
    }

    public void Decide()
    {
        if (LoadoutStore.Mode != GameMode.Singleplayer) return;
        if (TutorialLocationId() is not { } tutorialLocation || !string.Equals(LoadoutStore.LocationId, tutorialLocation, StringComparison.Ordinal)) return;
        // A stored answer that cannot be read counts as no answer: the question comes again.
        if (!EncryptedPrefs.GetBool(TutorialController.TutorialCompletedKey))
        {
            _controller = Dependencies.Load<TutorialController>();
            if (_controller.IsAlive()) _controller!.Completed += OnTutorialCompleted;
            else Log.Error("TutorialInitialization: there is no tutorial to load.", this);
            return;
        }
        if (!EncryptedPrefs.GetBool(TimeChallengeController.EverCompletedKey))
        {
            _idleReminder = Dependencies.Load<TutorialIdleReminder>();
            if (_idleReminder.IsAlive()) _idleReminder!.Finished += OnReminderFinished;
            else Log.Error("TutorialInitialization: there is no idle reminder to load.", this);
        }
    }

    private void OnTutorialCompleted()
    {
        if (_controller is null) return;
        _controller.Completed -= OnTutorialCompleted;
        if (_controller.IsAlive()) Dependencies.Unload(ref _controller, force: false);
        _controller = null;
    }

    private void OnReminderFinished()
    {
        if (_idleReminder is null) return;
        _idleReminder.Finished -= OnReminderFinished;
        if (_idleReminder.IsAlive()) Dependencies.Unload(ref _idleReminder, force: false);
        _idleReminder = null;
    }

    protected override void OnDestroy()
    {
        if (_controller is not null) OnTutorialCompleted();
        if (_idleReminder is not null) OnReminderFinished();
    }
}
