using System.Globalization;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameView.UI;
using Pounce.Engine;
using StatisticsModule;

namespace GameLogic.Session;

/// <summary>What the time challenge needs of the location's session: its score, its restore and its configuration.</summary>
public interface ITimeChallengeSession
{
    int Score { get; }
    LocationConfig? LocationConfig { get; }
    void ResetScore();
    void RestoreLevel();
}

/// <summary>
/// Runs one time challenge at a time in a location: the preparation (level restored, score reset, a
/// countdown over the paused game), the timer, and the finish that pays gold for points, gems for a newly
/// reached star and shows the result screen. The game controller owns it, ticks it every frame and is its
/// only caller besides the developer console.
/// </summary>
public sealed class TimeChallengeController
{
    public const int CountdownSeconds = 3;
    /// <summary>Seconds the online round's summary stays up: long enough to read every place.</summary>
    public const float SummarySeconds = 6f;
    public const float ExpiringSeconds = 10f;
    public const float FinalSecondsMark = 4f;
    public const string EverCompletedKey = "IS_EVER_COMPLETED";

    private readonly ITimeChallengeSession _session;
    private HUDView? _hud;

    public TimeChallengeController(ITimeChallengeSession session) => _session = session ?? throw new ArgumentNullException(nameof(session));

    public float RemainingSeconds { get; private set; }

    public bool IsRunning { get; private set; }

    public TimeChallengeRewardCalculator? RewardCalculator { get; set; }

    /// <summary>Calls the action after the seconds of real time; the game controller sets its own.</summary>
    public Action<float, Action>? DelayedCall { get; set; }

    /// <summary>Asks for the lobby's buy-cat tutorial after a starless challenge; the game controller sets it.</summary>
    public Action? RequestBuyCatTutorial { get; set; }

    public event Action? Preparing;
    public event Action? Started;
    public event Action? FinalSeconds;
    public event Action? Ending;
    public event Action? GoldRewarded;
    public event Action? NewStarRewarded;
    public event Action<TimeChallengeResult>? Finished;

    // --- preparation and start -----------------------------------------------------------------------

    /// <summary>Hides the HUD and the wallet, restores the level, pauses and counts down; the countdown starts the challenge.</summary>
    public void Prepare(float seconds)
    {
        _round++;
        var hud = Hud();
        if (hud.IsAlive()) hud!.SetShown(false);
        var wallet = Wallet();
        if (wallet.IsAlive()) wallet!.SetShown(false);
        _session.ResetScore();
        _session.RestoreLevel();
        SetTouchControls(false);
        TimePause.SetPaused(true);
        Preparing?.Invoke();
        var countdown = Dependencies.Load<CountdownViewContainer>();
        if (countdown.IsAlive() && countdown!.view.IsAlive()) countdown.view!.Run(CountdownSeconds, () => Start(seconds));
        else
        {
            Log.Warning("TimeChallengeController: there is no countdown; the challenge starts at once.");
            Start(seconds);
        }
    }

    /// <summary>Shows the timer, the HUD and the wallet and lets the time run.</summary>
    public void Start(float seconds)
    {
        _round++;
        ShowingSummary = false;
        SetTouchControls(true);
        var hud = Hud();
        if (hud.IsAlive())
        {
            if (hud!.timeView.IsAlive()) hud.timeView!.SetShown(true);
            hud.SetShown(true);
            hud.SetTime(seconds, HUDView.IsExpiring(seconds));
        }
        var wallet = Wallet();
        if (wallet.IsAlive()) wallet!.SetShown(true);
        RemainingSeconds = seconds;
        TimePause.SetPaused(false);
        IsRunning = true;
        Started?.Invoke();
    }

    /// <summary>One frame of a running challenge: the clock runs on scaled time, so it stands still while paused.</summary>
    public void Tick() => Tick(Time.DeltaTime);

    public void Tick(float deltaTime)
    {
        if (!IsRunning || RemainingSeconds <= 0f) return;
        RemainingSeconds -= deltaTime;
        // The HUD is looked up once per challenge: the timer is written every frame.
        if (!_hud.IsAlive()) _hud = Hud();
        if (_hud.IsAlive()) _hud!.SetTime(RemainingSeconds, HUDView.IsExpiring(RemainingSeconds));
        if (RemainingSeconds <= FinalSecondsMark && FinalSecondsMark - RemainingSeconds < deltaTime) FinalSeconds?.Invoke();
        if (RemainingSeconds <= 0f) Finish();
    }

    /// <summary>Ends the challenge now (time up, or the console).</summary>
    public void Finish()
    {
        if (LoadoutStore.Mode == GameMode.Multiplayer) FinishOnline();
        else FinishAlone();
        EncryptedPrefs.SetInt(EverCompletedKey, 1);
    }

    /// <summary>Alone: stops the clock and offers the start zone again; the score and any countdown are left as they are.</summary>
    public void Abort()
    {
        if (LoadoutStore.Mode != GameMode.Singleplayer) return;
        IsRunning = false;
        ShowActivator();
        HideTimer();
    }

    // --- finish ----------------------------------------------------------------------------------------

    private void FinishAlone()
    {
        Ending?.Invoke();
        var score = _session.Score;
        var location = _session.LocationConfig ?? GameConfigService.GetCurrentLocation();
        var record = UserDataService.CurrentLocationData();
        var oldHigh = record.HighScore;
        var oldStars = UserDataService.StarsFor(location, oldHigh);
        if (score > oldHigh) record.HighScore = score;

        var gold = GoldFor(score, location.PointsFor1Gold);
        if (gold >= 1)
        {
            CurrencyView.Credit(gold, isGems: false, refresh: false);
            // The same gold is the challenge's and the points': it reaches the total of gold received once.
            StatisticsRecorder.AddGoldFromTimeChallenge(gold);
            StatisticsRecorder.AddGoldFromPoints(gold, false);
        }
        var stars = UserDataService.StarsFor(location, score);
        GoldRewarded?.Invoke();

        var gems = 0;
        if (stars >= 1 && !record.StarsRewardedByGems.Contains(stars - 1))
        {
            gems = ConfigAccess.GetGemsPerStar(location)[stars - 1];
            record.StarsRewardedByGems.Add(stars - 1);
            if (gems >= 1)
            {
                CurrencyView.Credit(gems, isGems: true, refresh: false);
                StatisticsRecorder.AddGemsFromTimeChallenge(gems);
                StatisticsRecorder.AddGemsFromStars(gems, false);
            }
            NewStarRewarded?.Invoke();
        }
        if (stars == 0 && oldStars == 0) RequestBuyCatTutorial?.Invoke();

        var result = ResultScreen();
        if (result.IsAlive()) result!.Show(score > oldHigh, oldStars == 0 && stars > 0, score, oldHigh, stars, oldStars, gold, gems);
        else Log.Warning("TimeChallengeController: there is no result screen; the result is not shown.");

        IsRunning = false;
        HideTimer();
        ShowActivator();
        Finished?.Invoke(new TimeChallengeResult(score, gold, gems, stars));
        GameEventsRecorder.TimeChallengeFinished();
        UserDataService.Save();
    }

    /// <summary>Points over the points per gold, truncated; no gold when the divisor is 0 or below.</summary>
    public static int GoldFor(int score, int pointsFor1Gold) => pointsFor1Gold > 0 ? score / pointsFor1Gold : 0;

    /// <summary>
    /// Online: the summary of all players by score, this client's place reward (every client rolls the gem chances of
    /// every row for itself), "lw" from the master, and the round's completion after the summary time.
    /// </summary>
    private void FinishOnline()
    {
        SetTouchControls(false);
        var hud = Hud();
        if (hud.IsAlive()) hud!.SetShown(false);
        TimePause.SetPaused(true);
        var summary = Summary();
        if (summary.IsAlive())
        {
            summary!.SetShown(true);
            summary.Clear();
        }
        ShowingSummary = true;
        Ending?.Invoke();
        // Equal scores keep the room's order, the same on every client and in the HUD's table.
        var ordered = GameLogic.Multiplayer.RoomScores.Rank(RoomScores?.Invoke() ?? GameLogic.Multiplayer.RoomScores.Read(_session.Score), static p => p.Score);
        if (ordered.Count > 0 && IsMaster()) WriteLastWinner(ordered[0].NickName ?? string.Empty);
        var location = _session.LocationConfig ?? GameConfigService.GetCurrentLocation();
        var config = ConfigAccess.GetMultiplayerConfig(location);
        var localScore = 0;
        var localReward = new CurrencyData();
        for (var i = 0; i < ordered.Count; i++)
        {
            var (nick, score, isLocal) = ordered[i];
            var name = GameLogic.Multiplayer.RoomScores.NameOf(nick);
            if (config.minPointsForReward >= score || RewardCalculator is null)
            {
                if (summary.IsAlive()) summary!.SetRow(i, name, score, null, false);
                continue;
            }
            var reward = RewardCalculator.Calculate(i, ordered.Count);
            if (summary.IsAlive()) summary!.SetRow(i, name, score, reward.Amount, reward.IsGems);
            if (!isLocal) continue;
            localScore = score;
            localReward = reward;
            if (reward.Amount >= 1)
            {
                CurrencyView.Credit(reward.Amount, reward.IsGems, refresh: true);
                if (reward.IsGems) StatisticsRecorder.AddGemsFromTimeChallenge(reward.Amount);
                else StatisticsRecorder.AddGoldFromTimeChallenge(reward.Amount);
            }
            GameEventsRecorder.TimeChallengeFinished();
        }
        localScore = CommonExtensions.RoundHalfToEven(config.pointsMultiplier * localScore);
        var result = new TimeChallengeResult(localScore, localReward.Gold, localReward.Gems, 0);
        var round = _round;
        if (DelayedCall is not null) DelayedCall(SummarySeconds, () =>
        {
            // A new round may have begun meanwhile (the master's next prepare); this one is over then.
            if (round == _round) CompleteRound(result);
        });
        else Log.Warning("TimeChallengeController: no delayed call is set; the round does not complete.");
        // Counted before the round's finish is raised, so the round's analytics event includes this round.
        MultiplayerRoundRecorder.RoundFinished();
        if (ordered.Count > 0 && ordered[0].IsLocal) MultiplayerRoundRecorder.RoundWon();
        UserDataService.Save();
    }

    /// <summary>The room's players as (nickname, score, is this client's player); the room client's list unless a test sets its own.</summary>
    public Func<IEnumerable<(string? NickName, int Score, bool IsLocal)>>? RoomScores { get; set; }

    /// <summary>True from an online finish until its round completes or a new round replaces it.</summary>
    public bool ShowingSummary { get; private set; }

    private int _round;

    private static bool IsMaster() => GameLogic.Multiplayer.NetworkRoom.IsMasterInRoom();

    private static void WriteLastWinner(string nickname)
    {
        if (GameLogic.Multiplayer.GameNetwork.Client?.CurrentRoom is { } room) room.SetRoomData(GameLogic.Multiplayer.RoomPropertyKeys.LastWinner, nickname);
    }

    /// <summary>
    /// Ends a running round or a summary on the spot, with no result: the room's master has begun the next round
    /// before this client's own finish or summary was over.
    /// </summary>
    public void EndQuietly()
    {
        _round++;
        if (!IsRunning && !ShowingSummary) return;
        var summary = Summary();
        if (summary.IsAlive()) summary!.SetShown(false);
        ShowingSummary = false;
        IsRunning = false;
        RemainingSeconds = 0f;
        HideTimer();
    }

    private void CompleteRound(TimeChallengeResult result)
    {
        SetTouchControls(true);
        var summary = Summary();
        if (summary.IsAlive()) summary!.SetShown(false);
        ShowingSummary = false;
        var hud = Hud();
        if (hud.IsAlive()) hud!.SetShown(true);
        HideTimer();
        IsRunning = false;
        TimePause.SetPaused(false);
        Finished?.Invoke(result);
    }

    // --- views -----------------------------------------------------------------------------------------

    private static HUDView? Hud()
        => Dependencies.ExistsUnique<HUDViewContainer>() && Dependencies.Load<HUDViewContainer>() is { view: { } v } && v.IsAlive() ? v : null;

    private static CurrencyView? Wallet()
        => Dependencies.ExistsUnique<CurrencyViewContainer>() && Dependencies.Load<CurrencyViewContainer>() is { view: { } v } && v.IsAlive() ? v : null;

    private static MultiplayerSummaryView? Summary()
        => Dependencies.Load<MultiplayerSummaryViewContainer>() is { multiplayerSummaryView: { } v } && v.IsAlive() ? v : null;

    private static ResultScreenView? ResultScreen()
        => Dependencies.Load<ResultScreenViewContainer>() is { view: { } v } && v.IsAlive() ? v : null;

    /// <summary>The scene's live touch controls, when it has them: all hidden while play waits, the stick, jump and attack back for play.</summary>
    private static void SetTouchControls(bool enabled)
    {
        if (GameLogic.Character.MobileInputController.Live is not { } touch) return;
        if (enabled) touch.ShowMainControls();
        else touch.HideAllControls();
    }

    private static void HideTimer()
    {
        var hud = Hud();
        if (hud.IsAlive() && hud!.timeView.IsAlive()) hud.timeView!.SetShown(false);
    }

    private static void ShowActivator() => TimeChallengeActivatorContainer.SetShown(true);

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"TimeChallenge(running {IsRunning}, {RemainingSeconds:0.00} s left)");
}

/// <summary>The configuration mistakes that spoil a location's time challenge.</summary>
public static class TimeChallengeConfigCheck
{
    public static IReadOnlyList<string> Problems(LocationConfig location)
    {
        var problems = new List<string>();
        if (location.TimeChallengeSec <= 0)
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"Location '{location.id}': timeChallengeSec is {location.TimeChallengeSec}; a time challenge needs more than 0 seconds."));
        if (location.PointsRequired1Star > location.PointsRequired2Star || location.PointsRequired2Star > location.PointsRequired3Star)
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"Location '{location.id}': the star thresholds {location.PointsRequired1Star}, {location.PointsRequired2Star}, {location.PointsRequired3Star} are out of order."));
        return problems;
    }
}
