using System.Collections;
using Analytics;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Multiplayer;
using GameLogic.Restore;
using GameLogic.World;
using GameView.UI;
using Leaderboards;
using Localization;
using Pounce.Engine;
using Pounce.Multiplayer;
using StatisticsModule;

namespace GameLogic.Session;

/// <summary>Told of every hit of every hitable, local or remote (the combos of a location).</summary>
public interface IComboHitReceiver
{
    void OnHit(string propDisplayName, Hitable hitable);
}

/// <summary>
/// Owns the session of one location scene: the level score, the registries that scene components
/// enter themselves into when they start, the scoring road of every hit and the level restore. It is
/// the scene's unique <see cref="GameController"/> in the registry and lives as long as its scene.
/// </summary>
public sealed class GameController : Behaviour, IRestoreLevelSource, ITimeChallengeSession
{
    public const string TemporaryObjectContainerName = "TemporaryObjectContainer";
    public const string PointsPerkId = "points";

    /// <summary>The word the hit popup shows for a hit on another cat (a translation key).</summary>
    public const string PlayerHitName = "Hit";

    /// <summary>Configuration of the current location, set when the controller first starts.</summary>
    public LocationConfig? locationConfig;

    private readonly List<IComboHitReceiver> _combos = new();
    private readonly List<EnterLocation> _enterLocations = new();
    private readonly List<ActableBase> _actables = new();
    private readonly List<Interactable> _interactables = new();
    private Transform? _temporaryObjectContainer;
    private AnalyticsGameProcessor? _analyticsProcessor;

    public int Score { get; private set; }

    /// <summary>Scaled time of the last <see cref="AddScore"/>; the lowest float until then and after every restore.</summary>
    public float LastPointsTime { get; private set; } = float.MinValue;

    /// <summary>Props scored for the local cat since the scene started.</summary>
    public int HitObjectsCount { get; private set; }

    public IReadOnlyList<IComboHitReceiver> Combos => _combos;

    /// <summary>The location's time challenge, created when the controller first starts.</summary>
    public TimeChallengeController? TimeChallenge { get; private set; }

    public bool IsTimeChallengeRunning => TimeChallenge?.IsRunning == true;

    /// <summary>Posts every finished challenge to the location's board and the board of all locations; made with the challenge.</summary>
    public LocationLeaderboardReporter? LeaderboardReporter { get; private set; }

    /// <summary>The rewarded-video offer after a single-player challenge; made with the challenge.</summary>
    public Ads.ChallengeRewardOffer? RewardOffer { get; private set; }

    LocationConfig? ITimeChallengeSession.LocationConfig => locationConfig;

    /// <summary>Raised by <see cref="RestoreLevel"/>; restore listeners subscribe when they start.</summary>
    public event Action? OnRestoreLevel;

    public void RegisterCombo(IComboHitReceiver combo) => _combos.Add(combo);

    public void RegisterEnterLocation(EnterLocation enterLocation) => _enterLocations.Add(enterLocation);

    // --- interactables and the action button ------------------------------------------------------

    /// <summary>The location's interactables in the order they started; the action button asks them in this order.</summary>
    public IReadOnlyList<Interactable> Interactables => _interactables;

    public void RegisterInteractable(Interactable interactable) => _interactables.Add(interactable);

    /// <summary>
    /// Offers the first interactable that can be used now (or else a portal the cat stands at) on the
    /// touch controls' action button, with its icon; hides the button when there is none. Without the
    /// touch controls the HUD's action prompt shows the icon beside the keyboard's action key.
    /// </summary>
    public void UpdateActionButton()
    {
        var sprite = TryGetAvailableInteractable() ?? TryGetNearEnterLocation();
        if (MobileInputController.Live is { } touch)
        {
            HudActionPrompt()?.Hide();
            // While the first-time tutorial runs, its steps decide whether the touch action button shows.
            if (IsTutorialRunning()) return;
            if (sprite is not null)
            {
                if (touch.actionImage.IsAlive()) touch.actionImage!.Sprite = sprite;
                touch.SetActionButtonVisible(true);
            }
            else touch.SetActionButtonVisible(false);
            return;
        }
        if (HudActionPrompt() is not { } prompt) return;
        if (sprite is not null && Dependencies.Load<DesktopInputController>() is { } keys && keys.IsAlive()) prompt.Show(sprite, keys.action);
        else prompt.Hide();
    }

    private static bool IsTutorialRunning()
        => Dependencies.ExistsUnique<Tutorial.TutorialController>() && Dependencies.Load<Tutorial.TutorialController>() is { IsCompleted: false } tutorial && tutorial.IsAlive();

    private static ActionPromptView? HudActionPrompt()
        => Dependencies.ExistsUnique<HUDViewContainer>() && Dependencies.Load<HUDViewContainer>() is { view.actionPrompt: { } prompt } && prompt.IsAlive() ? prompt : null;

    /// <summary>Stores each interactable's availability in order up to the first available one; that one's icon, or none.</summary>
    public Sprite? TryGetAvailableInteractable()
    {
        for (var i = 0; i < _interactables.Count; i++)
        {
            var interactable = _interactables[i];
            if (!interactable.IsAlive()) continue;
            var available = interactable.CanInteract();
            interactable.SetAvailable(available);
            if (available) return interactable.interactionButtonSprite;
        }
        return null;
    }

    private Sprite? TryGetNearEnterLocation()
    {
        for (var i = 0; i < _enterLocations.Count; i++)
            if (_enterLocations[i].IsAlive() && _enterLocations[i].IsPlayerNear) return _enterLocations[i].enterLocationSprite;
        return null;
    }

    // --- actables ---------------------------------------------------------------------------------

    /// <summary>The location's actables in the order they started; duplicates of an id are kept.</summary>
    public IReadOnlyList<ActableBase> Actables => _actables;

    public void RegisterActable(ActableBase actable) => _actables.Add(actable);

    /// <summary>Acts the first registered actable whose id equals <paramref name="actableId"/>; logs and does nothing when none has it.</summary>
    public bool ActById(string actableId)
    {
        if (_actables.FirstWithId(actableId, a => a.Id) is { } actable)
        {
            actable.Act();
            return true;
        }
        Log.Warning($"No actable with id \"{actableId}\" is registered; nothing was acted.", this);
        return false;
    }

    /// <summary>
    /// Scripted points for the local player: the bonus-applied value rounded halves to even, with a popup,
    /// counted into the points received.
    /// </summary>
    public int GivePoints(string sourceName, int pointsCount)
    {
        var points = GivePointsActable.Round(ApplyPointsMultiplier(pointsCount));
        AddScore(points);
        ShowPoints(sourceName, points);
        PointsRecorder.AddPointsFromInteractions(points);
        return points;
    }

    protected override void Awake()
    {
        // Registered before any Start, so restore listeners that start before this controller still find it.
        Dependencies.RegisterUnique(typeof(GameController), this);
        RestoreLevelListener.SourceLocator = FindSource;
        CharacterAttackController.AddPlayerHitPoints = AddPlayerHitPoints;
    }

    protected override void Start()
    {
        locationConfig = GameConfigService.GetCurrentLocation();
        CheckLocationScene();
        // The home hub is free play: it has no time challenge, so its length of 0 is no mistake.
        if (!GameConfigService.TryGetLocationIndex(locationConfig.id, out var index) || index >= GameConfigService.FirstPlayableLocationIndex)
            ReportChallengeConfig(locationConfig);
        var multiplayer = ConfigAccess.GetMultiplayerConfig(locationConfig);
        // The finish listeners in their order: the leaderboard reporter, the rewarded offer, then the
        // controller's own handler.
        TimeChallenge = new TimeChallengeController(this) { RewardCalculator = TimeChallengeRewardCalculator.From(multiplayer) };
        LeaderboardReporter = new LocationLeaderboardReporter(TimeChallenge, locationConfig);
        RewardOffer = new Ads.ChallengeRewardOffer(TimeChallenge);
        RewardOffer.Subscribe();
        TimeChallenge.Finished += OnTimeChallengeFinished;
        TimeChallenge.DelayedCall = InvokeAfterRealtime;
        TimeChallenge.RequestBuyCatTutorial = static () => Tutorial.BuyCatTutorialStateProvider.Get().Request();
        // Held from here on: at the scene's end the registry may already have let it go.
        _analyticsProcessor = Dependencies.ExistsUnique<AnalyticsGameProcessor>() ? Dependencies.Load<AnalyticsGameProcessor>() : null;
        if (Dependencies.ExistsUnique<PauseViewContainer>() && Dependencies.Load<PauseViewContainer>() is { view: { } pause } && pause.IsAlive() && pause.IsShown)
            pause.SetShown(false);
        // The game's time counts from here to the controller's end, by the mode it is played in.
        if (LoadoutStore.Mode == GameMode.Multiplayer) MultiplayerRoundRecorder.StartRound();
        else GameplayTimer.Start();
    }

    protected override void OnEnable() => AttachRoomHooks();

    protected override void OnDisable() => DetachRoomHooks();

    protected override void Update()
    {
        // The room's event controller comes with the location's set-up, after this controller is enabled.
        if (_roomEvents is null) AttachRoomHooks();
        if (TimeChallenge is { IsRunning: true } challenge) challenge.Tick();
        UpdateActionButton();
    }

    // --- time challenge -----------------------------------------------------------------------------

    /// <summary>
    /// Counts down and starts a challenge; <paramref name="seconds"/> of 0 or less takes the location's length. On the
    /// room's master the others are told to prepare the same round (event 1).
    /// </summary>
    public void PrepareTimeChallenge(float seconds)
    {
        if (TimeChallenge is null) return;
        if (seconds <= 0f) seconds = ChallengeSeconds();
        TimeChallenge.Prepare(seconds);
        if (Dependencies.ExistsUnique<MultiplayerEventController>()) Dependencies.Load<MultiplayerEventController>()?.RaisePrepareTimeChallenge(seconds);
    }

    // --- rounds in a room ---------------------------------------------------------------------------

    private MultiplayerEventController? _roomEvents;

    private void AttachRoomHooks()
    {
        if (_roomEvents is not null || !Dependencies.ExistsUnique<MultiplayerEventController>()) return;
        var events = Dependencies.Load<MultiplayerEventController>();
        if (!events.IsAlive()) return;
        _roomEvents = events!;
        _roomEvents.OnPlayerReadyEvent += OnPlayerReady;
        _roomEvents.OnPrepareTimeChallengeEvent += OnPrepareTimeChallengeEvent;
        _roomEvents.OnStartTimeChallengeEvent += StartTimeChallenge;
        _roomEvents.OnFinishTimeChallengeEvent += OnFinishTimeChallengeEvent;
        _roomEvents.OnFinishRequestedEvent += OnFinishRequestedEvent;
        _roomEvents.OnConnectionLostEvent += OnConnectionLost;
    }

    private void DetachRoomHooks()
    {
        if (_roomEvents is null) return;
        _roomEvents.OnPlayerReadyEvent -= OnPlayerReady;
        _roomEvents.OnPrepareTimeChallengeEvent -= OnPrepareTimeChallengeEvent;
        _roomEvents.OnStartTimeChallengeEvent -= StartTimeChallenge;
        _roomEvents.OnFinishTimeChallengeEvent -= OnFinishTimeChallengeEvent;
        _roomEvents.OnFinishRequestedEvent -= OnFinishRequestedEvent;
        _roomEvents.OnConnectionLostEvent -= OnConnectionLost;
        _roomEvents = null;
    }

    /// <summary>
    /// The room connection dropped: the round on this screen ends here, with no summary (this client no longer knows
    /// the room's scores), and the connection dialog takes over.
    /// </summary>
    private void OnConnectionLost() => TimeChallenge?.EndQuietly();

    /// <summary>The master's next round: a round of its own, or one still in its summary, ends quietly first.</summary>
    private void OnPrepareTimeChallengeEvent(float seconds)
    {
        TimeChallenge?.EndQuietly();
        PrepareTimeChallenge(seconds);
    }

    /// <summary>
    /// On the master of a timed room with more than one player, while play is not paused: the next round.
    /// Returns whether one was prepared.
    /// </summary>
    public bool TryPrepareNextRound()
    {
        if (TimePause.IsPaused || LoadoutStore.Mode != GameMode.Multiplayer || !NetworkRoom.IsMasterInRoom()) return false;
        if ((LocationPlayMode)NetworkRoom.GetRoomProperty<int>(RoomPropertyKeys.Mode) != LocationPlayMode.Time) return false;
        if (_roomEvents is null || _roomEvents.PlayerCount <= 1) return false;
        PrepareTimeChallenge(-1f);
        return true;
    }

    /// <summary>
    /// A player is ready: with no round going the master may start one; during a round the player joins it with the
    /// time left. A player who arrives during the summary (no time left) waits for the next round.
    /// </summary>
    public void OnPlayerReady(Player player)
    {
        if (TimeChallenge is not { IsRunning: true } challenge)
        {
            TryPrepareNextRound();
            return;
        }
        if (challenge.RemainingSeconds <= 0f || challenge.ShowingSummary || player.IsLocal) return;
        _roomEvents?.RaiseStartTimeChallenge(challenge.RemainingSeconds, [player.ActorNumber]);
    }

    /// <summary>
    /// Ends the running round now (the development key): alone at once; in a room through the master, who ends its own
    /// and tells the others (event 4), so every window shows the summary. A round already in its summary goes on.
    /// </summary>
    public void FinishTimeChallenge()
    {
        if (TimeChallenge is not { IsRunning: true, ShowingSummary: false } challenge) return;
        if (LoadoutStore.Mode != GameMode.Multiplayer || !CommonExtensions.IsInRoom())
        {
            challenge.Finish();
            return;
        }
        if (!NetworkRoom.IsMasterInRoom())
        {
            if (_roomEvents is null || !_roomEvents.RequestFinishTimeChallenge()) Log.Warning("GameController: the request to end the round could not be sent to the master.", this);
            return;
        }
        _roomEvents?.RaiseFinishTimeChallenge();
        challenge.Finish();
    }

    // The master ended the round: this window's ends with it, unless it is already over.
    private void OnFinishTimeChallengeEvent()
    {
        if (TimeChallenge is { IsRunning: true, ShowingSummary: false } challenge) challenge.Finish();
    }

    private void OnFinishRequestedEvent(int actorNumber) => FinishTimeChallenge();

    /// <summary>Starts at once with <paramref name="seconds"/> left: a player joining a running online round.</summary>
    public void StartTimeChallenge(float seconds) => TimeChallenge?.Start(seconds);

    public void AbortTimeChallenge() => TimeChallenge?.Abort();

    /// <summary>Aborts the running challenge and prepares a fresh one over the paused game.</summary>
    public void RestartTimeChallenge()
    {
        AbortTimeChallenge();
        PrepareTimeChallenge(-1f);
        TimeChallengeActivatorContainer.SetShown(false);
        TimePause.SetPaused(true);
    }

    /// <summary>Logs a challenge length of 0 or less and star thresholds out of order, naming the location.</summary>
    public static IReadOnlyList<string> ReportChallengeConfig(LocationConfig location)
    {
        var problems = TimeChallengeConfigCheck.Problems(location);
        foreach (var problem in problems) Log.Error(problem);
        return problems;
    }

    private float ChallengeSeconds()
    {
        var config = ConfigAccess.GetTimeChallengeConfig(locationConfig ?? GameConfigService.GetCurrentLocation());
        return config.timeChallengeSec;
    }

    /// <summary>The game's own listener of a finished challenge, subscribed after every other one.</summary>
    private void OnTimeChallengeFinished(TimeChallengeResult result) => TryPrepareNextRound();

    protected override void OnDestroy()
    {
        RewardOffer?.Unsubscribe();
        DetachRoomHooks();
        Dependencies.UnregisterUnique(typeof(GameController), this);
        // The game is over: its play time, its statistics, the game's analytics events and the player's progress, in this order.
        if (EngineRuntime.Current is null) return;
        if (LoadoutStore.Mode == GameMode.Multiplayer) MultiplayerRoundRecorder.StopRound();
        else GameplayTimer.Stop();
        PlayTimeUserProperties.FlushGameplayTime();
        _analyticsProcessor?.Finish(Score);
        GameplayAnalytics.Finish();
        ProgressUserProperties.SetProgress();
        TopScoreUserProperty.SetCurrentLocationTopScore();
    }

    private static IRestoreLevelSource? FindSource()
        => Dependencies.ExistsUnique<GameController>() ? Dependencies.Load<GameController>() : null;

    private static void AddPlayerHitPoints(CharacterRootController attacker, float strength)
    {
        if (!attacker.IsLocalCharacter() || !Dependencies.ExistsUnique<GameController>()) return;
        Dependencies.Load<GameController>()?.OnPlayerHit(strength);
    }

    private void CheckLocationScene()
    {
        var loader = Dependencies.Get<SceneLoader>();
        if (loader is null || locationConfig is null) return;
        if (!string.Equals(loader.SceneName, locationConfig.sceneName, StringComparison.Ordinal))
            Log.Error("Location Config and loaded Scene mismatch.", this);
    }

    /// <summary>The scene's <see cref="TemporaryObjectContainer"/> when it has a game controller; none without one.</summary>
    public static Transform? TemporaryContainer
        => Dependencies.ExistsUnique<GameController>() && Dependencies.Load<GameController>() is { } controller ? controller.TemporaryObjectContainer : null;

    /// <summary>Parent for debris, spawned objects and ripples; created at the scene root on first use.</summary>
    public Transform TemporaryObjectContainer
    {
        get
        {
            if (_temporaryObjectContainer.IsAlive()) return _temporaryObjectContainer!;
            var container = new GameObject(TemporaryObjectContainerName);
            container.Transform.LocalPosition = Vector3.Zero;
            container.Transform.LocalRotation = Quaternion.Identity;
            container.Transform.LocalScale = Vector3.One;
            _temporaryObjectContainer = container.Transform;
            return _temporaryObjectContainer;
        }
    }

    // --- scoring --------------------------------------------------------------------------------

    /// <summary>Points times the local cat's points factor and the equipped "points" perks; the caller rounds.</summary>
    public float ApplyPointsMultiplier(float points)
    {
        var local = CharacterRootController.Local;
        var factor = 1f;
        if (local.IsAlive()) factor = local!.PointsMultiplier;
        else Log.Warning("GameController: points are scored without a local character; factor 1 is used.", this);
        return points * factor * PerkStats.PointsCoefficient;
    }

    public void AddScore(int points)
    {
        var previous = Score;
        Score = previous + points;
        ShowScore(previous);
        LastPointsTime = Time.TimeSinceStart;
    }

    public void ResetScore()
    {
        Score = 0;
        ShowScore(0);
    }

    private void ShowScore(int previous)
    {
        // In a room the others rank the players by this ("sc").
        if (CommonUtils.CommonExtensions.IsInRoom() && GameLogic.Multiplayer.GameNetwork.Client is { } client)
            client.LocalPlayer.SetCustomProperties(Pounce.Multiplayer.PropertyTable.Of(GameLogic.Multiplayer.PlayerPropertyKeys.Score, Score));
        if (Dependencies.ExistsUnique<HUDViewContainer>() && Dependencies.Load<HUDViewContainer>() is { view.pointsView: { } points } && points.IsAlive())
            points.CountTo(previous, Score);
    }

    /// <summary>The popup of a scored hit: the translated name and the points.</summary>
    private static void ShowPoints(string nameKey, int points)
    {
        if (!Dependencies.ExistsUnique<ComboViewContainer>() || Dependencies.Load<ComboViewContainer>() is not { view: { } combo } || !combo.IsAlive()) return;
        combo.ShowPoints(Translator.Translate(nameKey), points);
    }

    /// <summary>Scores a hit for the local cat and tells every combo of it; called by the hitable when it is hit.</summary>
    public void OnHitableHit(Hitable hitable)
    {
        var prop = GameConfigService.GetProp(hitable.id);
        if (hitable.Hitter.IsLocalCharacter()) ScoreProp(prop);
        NotifyCombos(prop.displayName, hitable);
    }

    /// <summary>Scores a prop by id with no test of who touched it (the caller has made it).</summary>
    public void OnPropHit(string propId) => ScoreProp(GameConfigService.GetProp(propId));

    /// <summary>Points for the local cat's attack striking another cat: 1 or 0.5 of the location's player-hit points.</summary>
    public void OnPlayerHit(float strength)
    {
        var config = ConfigAccess.GetMultiplayerConfig(locationConfig ?? GameConfigService.GetCurrentLocation());
        var points = (int)MathF.Floor(ApplyPointsMultiplier(config.pointsPerPlayerHit * strength));
        AddScore(points);
        ShowPoints(PlayerHitName, points);
        PointsRecorder.AddPointsFromHitOtherPlayer(points);
        MultiplayerRoundRecorder.PlayerHit();
    }

    private void ScoreProp(PropConfig prop)
    {
        // Math.Round sends halves to the even neighbour, the game's one rounding rule.
        var points = CommonExtensions.RoundHalfToEven(ApplyPointsMultiplier(prop.RewardPoints));
        AddScore(points);
        HitObjectsCount++;
        _analyticsProcessor?.CountHit();
        PointsRecorder.AddPointsFromProps(points);
        ShowPoints(prop.displayName, points);
    }

    private void NotifyCombos(string displayName, Hitable hitable)
    {
        for (var i = 0; i < _combos.Count; i++) _combos[i].OnHit(displayName, hitable);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of real time, so also while play is paused.</summary>
    public void InvokeAfterRealtime(float seconds, Action? action) => StartCoroutine(AfterRealtime(seconds, action));

    private static IEnumerator AfterRealtime(float seconds, Action? action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action?.Invoke();
    }

    private IEnumerator RestartNextFrame()
    {
        yield return null;
        RestartTimeChallenge();
    }

    // --- level ------------------------------------------------------------------------------------

    /// <summary>Puts the level back: temporary objects go at once, every restore handler resets, the score returns to 0.</summary>
    public void RestoreLevel()
    {
        if (_temporaryObjectContainer.IsAlive())
        {
            var container = _temporaryObjectContainer!;
            for (var i = container.ChildCount - 1; i >= 0; i--) DestroyImmediate(container.GetChild(i).GameObject);
        }
        OnRestoreLevel?.Invoke();
        // A restore in a running challenge starts it again, one frame later, from the countdown.
        if (IsTimeChallengeRunning) StartCoroutine(RestartNextFrame());
        else ResetScore();
        LastPointsTime = float.MinValue;
    }
}
