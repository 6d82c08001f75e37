using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Multiplayer;
using GameLogic.Session;
using Pounce.Engine;

namespace Analytics;

/// <summary>
/// What happens inside one game, as analytics events: every time challenge (alone) or round (online) started and
/// finished, with its score, its points by source, its reward and the progress it brought, and every map unlocked.
/// <see cref="Start"/> and <see cref="Finish"/> open and close all gameplay analytics of a game scene, the game flow's
/// stay included. The scoring code feeds the point tallies of the running challenge or round. Main thread only.
/// </summary>
public static class GameplayAnalytics
{
    private sealed class State
    {
        public int RoundsStarted;
        public int RoundsFinished;
        public int RoundsWon;
        public int RoundsWonAtLastFinish;
        public int BestRoundScore;
        public int PointsFromProps;
        public int PointsFromCombos;
        public int PointsFromInteractions;
        public int InteractionsCompleted;
        public float LastChallengeEnd;
        public float ChallengeStart;
        public int ChallengesStarted;
        public int ChallengesFinished;
        public float PreviousBestScore;
        public float PreviousStars;
        public TimeChallengeController? Challenge;
    }

    private static State S => EngineRuntime.RunState<State>();

    private static readonly Action RoundStartHandler = OnRoundStarted;
    private static readonly Action<TimeChallengeResult> RoundEndHandler = OnRoundFinished;
    private static readonly Action ChallengeStartHandler = OnChallengeStarted;
    private static readonly Action ChallengeEndingHandler = OnChallengeEnding;
    private static readonly Action<TimeChallengeResult> ChallengeEndHandler = OnChallengeFinished;

    /// <summary>
    /// A game begins (the game scene's analytics step, once the game controller and its challenge exist): the round
    /// counts start from 0, the round and challenge handlers listen to the scene's challenge, the game flow's stay begins.
    /// </summary>
    public static void Start()
    {
        var s = S;
        Unsubscribe(s);
        s.RoundsStarted = 0;
        s.RoundsFinished = 0;
        s.RoundsWon = 0;
        s.RoundsWonAtLastFinish = 0;
        var challenge = Dependencies.ExistsUnique<GameController>() ? Dependencies.Load<GameController>()?.TimeChallenge : null;
        if (challenge is null) Log.Warning("GameplayAnalytics: the scene has no time challenge; no challenge or round is reported.");
        s.Challenge = challenge;
        if (challenge is not null)
        {
            challenge.Started += RoundStartHandler;
            challenge.Finished += RoundEndHandler;
        }
        GameflowAnalytics.StartGameplay();
        s.LastChallengeEnd = Time.TimeSinceStart;
        s.ChallengesStarted = 0;
        s.ChallengesFinished = 0;
        if (challenge is null) return;
        challenge.Started += ChallengeStartHandler;
        challenge.Ending += ChallengeEndingHandler;
        challenge.Finished += ChallengeEndHandler;
    }

    /// <summary>The game ends (the game controller's end): the handlers stop listening and the game flow's stay ends.</summary>
    public static void Finish()
    {
        var s = EngineRuntime.CurrentState<State>();
        if (s?.Challenge is { } challenge)
        {
            challenge.Started -= RoundStartHandler;
            challenge.Finished -= RoundEndHandler;
        }
        GameflowAnalytics.FinishGameplay();
        if (s is not null) Unsubscribe(s);
    }

    private static void Unsubscribe(State s)
    {
        if (s.Challenge is not { } challenge) return;
        challenge.Started -= RoundStartHandler;
        challenge.Finished -= RoundEndHandler;
        challenge.Started -= ChallengeStartHandler;
        challenge.Ending -= ChallengeEndingHandler;
        challenge.Finished -= ChallengeEndHandler;
        s.Challenge = null;
    }

    /// <summary>
    /// A map is unlocked: bought with gems on the map or its tile (that location's name, true), or offered after a game
    /// by the new-level dialog (the name of the location just played, false).
    /// </summary>
    public static void SendMapUnlocked(string mapName, bool isBought)
        => AnalyticsSender.LogEvent(AnalyticsEventId.GameplayMapUnlocked, [mapName ?? string.Empty, isBought]);

    // --- tallies fed by the scoring code ------------------------------------------------------------

    public static void AddPointsFromProps(int points) => S.PointsFromProps += points;

    public static void AddPointsFromCombos(int points) => S.PointsFromCombos += points;

    public static void AddPointsFromInteractions(int points) => S.PointsFromInteractions += points;

    public static void CountInteractionCompleted() => S.InteractionsCompleted++;

    /// <summary>A multiplayer round ended; counted before the round's finish is raised, so its event includes it.</summary>
    public static void CountRoundFinished()
    {
        S.RoundsFinished++;
        GameflowAnalytics.CountRoundFinished();
    }

    /// <summary>The local player won the multiplayer round that ends; counted before the round's finish is raised.</summary>
    public static void CountRoundWon()
    {
        S.RoundsWon++;
        GameflowAnalytics.CountRoundWon();
    }

    /// <summary>The points of the running challenge or round: from props, from combos and from interactions.</summary>
    public static (int FromProps, int FromCombos, int FromInteractions) Points
    {
        get
        {
            var s = S;
            return (s.PointsFromProps, s.PointsFromCombos, s.PointsFromInteractions);
        }
    }

    // --- rounds (online) ----------------------------------------------------------------------------

    private static void OnRoundStarted()
    {
        if (LoadoutStore.Mode != GameMode.Multiplayer) return;
        var s = S;
        s.RoundsStarted++;
        s.PointsFromProps = 0;
        s.PointsFromCombos = 0;
        AnalyticsSender.LogEvent(AnalyticsEventId.GameplayRoundStarted, [MatchmakerClient.EntryKind, GameflowAnalytics.MapName(), s.RoundsStarted]);
    }

    private static void OnRoundFinished(TimeChallengeResult result)
    {
        if (LoadoutStore.Mode != GameMode.Multiplayer) return;
        var s = S;
        // Won when the wins grew since the previous round's end: the round recorder counts the win before the finish.
        var won = s.RoundsWonAtLastFinish < s.RoundsWon;
        s.RoundsWonAtLastFinish = s.RoundsWon;
        s.BestRoundScore = Math.Max(s.BestRoundScore, result.points);
        AnalyticsSender.LogEvent(AnalyticsEventId.GameplayRoundFinished,
        [
            MatchmakerClient.EntryKind, GameflowAnalytics.MapName(), s.RoundsFinished, s.RoundsWon, won, result.points,
            s.BestRoundScore, result.points, s.PointsFromProps, s.PointsFromCombos, result.gems, result.gold,
        ]);
    }

    // --- challenges (alone) -------------------------------------------------------------------------

    private static void OnChallengeStarted()
    {
        if (LoadoutStore.Mode != GameMode.Singleplayer) return;
        var s = S;
        s.PointsFromProps = 0;
        s.PointsFromCombos = 0;
        s.PointsFromInteractions = 0;
        s.InteractionsCompleted = 0;
        s.ChallengeStart = Time.TimeSinceStart;
        s.ChallengesStarted++;
        AnalyticsSender.LogEvent(AnalyticsEventId.GameplayChallengeStarted, [GameflowAnalytics.MapName(), s.ChallengeStart - s.LastChallengeEnd, s.ChallengesStarted]);
    }

    // Raised before the challenge writes a new best score: these are the values the challenge is measured against.
    private static void OnChallengeEnding()
    {
        var s = S;
        var best = UserDataService.CurrentLocationData().HighScore;
        s.PreviousBestScore = best;
        s.PreviousStars = UserDataService.StarsFor(GameConfigService.GetCurrentLocation(), best);
    }

    private static void OnChallengeFinished(TimeChallengeResult result)
    {
        if (LoadoutStore.Mode != GameMode.Singleplayer) return;
        var s = S;
        var now = Time.TimeSinceStart;
        s.LastChallengeEnd = now;
        s.ChallengesFinished++;
        var newMap = s.PreviousStars == 0f && result.stars > 0;
        var unlocked = string.Empty;
        if (newMap && GameConfigService.TryGetCurrentLocationIndex(out var index) && index + 1 < GameConfigService.GetLocationsCount())
            unlocked = GameConfigService.GetLocationAt(index + 1).displayName ?? string.Empty;
        AnalyticsSender.LogEvent(AnalyticsEventId.GameplayChallengeFinished,
        [
            GameflowAnalytics.MapName(), now - s.ChallengeStart, result.points, s.PreviousBestScore, s.PreviousBestScore < result.points,
            s.PointsFromProps, s.PointsFromCombos, s.PointsFromInteractions, s.ChallengesFinished, newMap, unlocked, result.stars,
            s.InteractionsCompleted, result.gems, result.gold,
        ]);
    }
}
