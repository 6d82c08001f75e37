using System.Collections;
using System.Globalization;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic;
using GameLogic.Multiplayer;
using GameLogic.Session;
using Pounce.Engine;

namespace Analytics;

/// <summary>
/// Gold or gems received, by where they came from. <see cref="total"/> counts every receipt; the other fields each count
/// one source (a receipt in multiplayer counts in <see cref="fromMultiplayer"/> as well as its own source).
/// </summary>
public struct CurrencyTally
{
    public int total;
    public int fromInteractions;
    public int fromSpawns;
    public int fromTimeChallenge;
    public int fromRewardedVideo;
    public int fromMultiplayer;
}

/// <summary>
/// The life of the application as analytics events: each launch, each stay in a location (entered, and finished with the
/// measured frame rate, its length and what the player earned) and the milestones of the player's total play time.
/// A stay runs from <see cref="StartGameplay"/> (the game scene's analytics step) to <see cref="FinishGameplay"/> (the
/// game controller's end). Main thread only.
/// </summary>
public static class GameflowAnalytics
{
    /// <summary>The milestones of total play time, in hours, ascending. 0.083 is named "0000H05".</summary>
    public static IReadOnlyList<float> PlayTimeMilestones { get; } =
    [
        0.083f, 0.25f, 0.5f, 1, 2, 3, 4, 6, 10, 15, 20, 30, 40, 50, 75, 100, 150, 200, 300, 400, 500, 600, 700, 800, 900, 1000,
        2000, 5000, 9999,
    ];

    /// <summary>A frame-rate sample closes on the first frame at or after this much game time.</summary>
    public const float FrameWindowSeconds = 0.5f;

    private sealed class State
    {
        public long PreviousLaunchTime;
        public bool InGameplay;
        public float GameplayStartTime;
        public float FrameWindowStart;
        public int FrameCount;
        // Room for twenty minutes of samples: the list does not grow (allocate) during an ordinary game.
        public readonly List<float> FrameRateSamples = new(2400);
        public int ChallengesFinished;
        public int StarsAchieved;
        public int RoundsFinished;
        public int RoundsWon;
        public CurrencyTally Gold;
        public CurrencyTally Gems;
        public float NextMilestoneHours;
        public float SegmentStart;
        public Coroutine? MilestoneWait;
        public GameController? MilestoneOwner;
        public LifetimeEventNotifier? Notifier;
        public TimeChallengeController? Challenge;
    }

    private static State S => EngineRuntime.RunState<State>();

    // Made once: subscribing and unsubscribing the same delegates allocates nothing per game.
    private static readonly Action FrameHandler = OnFrame;
    private static readonly Action<TimeChallengeResult> ChallengeHandler = OnChallengeFinished;

    // --- launch -------------------------------------------------------------------------------------

    /// <summary>Keeps the stored last launch time as it was before this launch; the launch step calls it before overwriting it.</summary>
    public static void RememberPreviousLaunch() => S.PreviousLaunchTime = UserDataService.GetEventAnalytics().LastLaunchTime;

    /// <summary>The launch event: whether this is the first launch of the calendar day, and the launch count.</summary>
    public static void SendGameLaunched()
    {
        var record = UserDataService.GetEventAnalytics();
        AnalyticsSender.LogEvent(AnalyticsEventId.GameflowGameLaunched, [IsFirstLaunchToday(S.PreviousLaunchTime, record.LastLaunchTime), record.SessionsCount]);
    }

    /// <summary>
    /// True when at least one whole day lies between the two local launch times, or their days of the month differ.
    /// A time outside the calendar (never stored, or damaged) counts as the year 1, so the first launch is always true.
    /// </summary>
    public static bool IsFirstLaunchToday(long previousTicks, long nowTicks)
    {
        var previous = FromTicks(previousTicks);
        var now = FromTicks(nowTicks);
        return (now - previous).Days > 0 || now.Day != previous.Day;
    }

    private static DateTime FromTicks(long ticks) => ticks >= 0 && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks) : DateTime.MinValue;

    // --- gameplay -----------------------------------------------------------------------------------

    /// <summary>True between <see cref="StartGameplay"/> and <see cref="FinishGameplay"/>.</summary>
    public static bool IsInGameplay => EngineRuntime.CurrentState<State>()?.InGameplay == true;

    /// <summary>
    /// A stay in a location begins: the counters and tallies start from 0, the frame rate is sampled every frame, finished
    /// challenges are counted, the entered-gameplay event goes out and the next play-time milestone is awaited.
    /// </summary>
    public static void StartGameplay()
    {
        var s = S;
        // A stay that never finished (its scene ended without a controller) is closed quietly.
        Detach(s);
        s.Notifier = Dependencies.Load<LifetimeEventNotifier>();
        var now = Time.TimeSinceStart;
        s.GameplayStartTime = now;
        s.FrameWindowStart = now;
        s.FrameCount = 0;
        s.FrameRateSamples.Clear();
        s.ChallengesFinished = 0;
        s.StarsAchieved = 0;
        s.RoundsFinished = 0;
        s.RoundsWon = 0;
        s.Gold = default;
        s.Gems = default;
        s.InGameplay = true;
        if (s.Notifier.IsAlive()) s.Notifier!.Subscribe(FrameHandler);
        else Log.Warning("GameflowAnalytics: there is no lifetime notifier; the frame rate is not sampled.");
        var controller = Controller();
        s.Challenge = controller?.TimeChallenge;
        if (s.Challenge is not null) s.Challenge.Finished += ChallengeHandler;

        if (LoadoutStore.Mode == GameMode.Multiplayer)
            AnalyticsSender.LogEvent(AnalyticsEventId.GameflowEnteredGameplayMultiplayer, [MapName(), LoadoutStore.Mode, MatchmakerClient.EntryKind, MatchmakerClient.GetCloudRegion()]);
        else
            AnalyticsSender.LogEvent(AnalyticsEventId.GameflowEnteredGameplaySingleplayer, [MapName(), LoadoutStore.Mode]);
        ArmMilestone(s, controller);
    }

    /// <summary>
    /// The stay ends: the finished-gameplay event with the frame rate (mean and median of the samples, 0 without any),
    /// the length in game time and the tallies, then the played time is added to the stored total and the milestone wait ends.
    /// Nothing happens outside a stay.
    /// </summary>
    public static void FinishGameplay()
    {
        if (EngineRuntime.CurrentState<State>() is not { InGameplay: true } s) return;
        Detach(s);
        var now = Time.TimeSinceStart;
        var (average, median) = Summarize(s.FrameRateSamples);
        var duration = now - s.GameplayStartTime;
        var mode = LoadoutStore.Mode;
        if (mode == GameMode.Multiplayer)
        {
            AnalyticsSender.LogEvent(AnalyticsEventId.GameflowFinishedGameplayMultiplayer,
            [
                average, median, duration, mode, MapName(), MatchmakerClient.EntryKind, s.RoundsFinished, s.RoundsWon,
                s.Gold.fromMultiplayer, s.Gems.fromMultiplayer,
            ]);
        }
        else
        {
            AnalyticsSender.LogEvent(AnalyticsEventId.GameflowFinishedGameplaySingleplayer,
            [
                average, median, duration, mode, MapName(), s.ChallengesFinished,
                s.Gold.total, s.Gold.fromInteractions, s.Gold.fromSpawns, s.Gold.fromTimeChallenge, s.Gold.fromRewardedVideo,
                s.Gems.total, s.Gems.fromInteractions, s.Gems.fromSpawns, s.Gems.fromTimeChallenge, s.Gems.fromRewardedVideo,
                s.StarsAchieved,
            ]);
        }
        GameplaySeconds += now - s.SegmentStart;
        StopMilestone(s);
    }

    /// <summary>
    /// The mean and the median of the samples, sorting them in place; the median of an even count is the upper of the two
    /// middle ones. No samples (a stay shorter than one window) give 0 and 0.
    /// </summary>
    internal static (float Average, float Median) Summarize(List<float> samples)
    {
        if (samples.Count == 0) return (0f, 0f);
        var sum = 0.0;
        for (var i = 0; i < samples.Count; i++) sum += samples[i];
        samples.Sort();
        return ((float)(sum / samples.Count), samples[samples.Count / 2]);
    }

    private static void Detach(State s)
    {
        s.InGameplay = false;
        // Unsubscribed from the objects subscribed to: at a scene's end the registry may hold others, or none.
        s.Notifier?.Unsubscribe(FrameHandler);
        s.Notifier = null;
        if (s.Challenge is not null) s.Challenge.Finished -= ChallengeHandler;
        s.Challenge = null;
    }

    private static void OnFrame()
    {
        var s = S;
        s.FrameCount++;
        var now = Time.TimeSinceStart;
        var elapsed = now - s.FrameWindowStart;
        if (elapsed < FrameWindowSeconds) return;
        s.FrameWindowStart = now;
        s.FrameRateSamples.Add(s.FrameCount / elapsed);
        s.FrameCount = 0;
    }

    private static void OnChallengeFinished(TimeChallengeResult result)
    {
        var s = S;
        s.ChallengesFinished++;
        s.StarsAchieved += result.stars;
    }

    /// <summary>The frame-rate samples of the current (or last) stay, in the order they closed until the stay ends.</summary>
    public static IReadOnlyList<float> FrameRateSamples => S.FrameRateSamples;

    // --- tallies ------------------------------------------------------------------------------------

    /// <summary>The gold (false) or gems (true) received since the current stay began.</summary>
    public static CurrencyTally Tally(bool isGems) => isGems ? S.Gems : S.Gold;

    public static void AddReceivedTotal(bool isGems, int amount) => TallyOf(isGems).total += amount;

    public static void AddReceivedFromInteractions(bool isGems, int amount) => TallyOf(isGems).fromInteractions += amount;

    public static void AddReceivedFromSpawns(bool isGems, int amount) => TallyOf(isGems).fromSpawns += amount;

    public static void AddReceivedFromTimeChallenge(bool isGems, int amount) => TallyOf(isGems).fromTimeChallenge += amount;

    public static void AddReceivedFromRewardedVideo(bool isGems, int amount) => TallyOf(isGems).fromRewardedVideo += amount;

    public static void AddReceivedFromMultiplayer(bool isGems, int amount) => TallyOf(isGems).fromMultiplayer += amount;

    private static ref CurrencyTally TallyOf(bool isGems)
    {
        var s = S;
        if (isGems) return ref s.Gems;
        return ref s.Gold;
    }

    /// <summary>A multiplayer round of the current stay ended.</summary>
    public static void CountRoundFinished() => S.RoundsFinished++;

    /// <summary>The local player won a multiplayer round of the current stay.</summary>
    public static void CountRoundWon() => S.RoundsWon++;

    /// <summary>The player's total play time in seconds, kept in the profile.</summary>
    public static float GameplaySeconds
    {
        get => UserDataService.GetEventAnalytics().GameplayDuration;
        set => UserDataService.GetEventAnalytics().GameplayDuration = value;
    }

    // --- play-time milestones -----------------------------------------------------------------------

    /// <summary>The milestone being awaited, in hours; 0 when every milestone is reached.</summary>
    public static float NextMilestoneHours => S.NextMilestoneHours;

    /// <summary>The first milestone strictly above <paramref name="seconds"/> of play; 0 when none is left.</summary>
    public static float NextMilestoneAfter(float seconds)
    {
        foreach (var hours in PlayTimeMilestones)
            if (hours * 3600f > seconds) return hours;
        return 0f;
    }

    /// <summary>"hhhhHmm": whole hours, and below one hour the minutes rounded up (0.083 gives "0000H05", 75 gives "0075H00").</summary>
    public static string MilestoneName(float hours)
    {
        var whole = (int)MathF.Floor(hours);
        var minutes = hours < 1f ? (int)MathF.Ceiling(hours * 60f) : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:D4}H{1:D2}", whole, minutes);
    }

    private static void ArmMilestone(State s, GameController? controller)
    {
        s.SegmentStart = Time.TimeSinceStart;
        s.NextMilestoneHours = NextMilestoneAfter(GameplaySeconds);
        // Past the last milestone there is nothing to wait for; the played time is still stored at the end.
        if (s.NextMilestoneHours <= 0f || !controller.IsAlive()) return;
        s.MilestoneOwner = controller;
        s.MilestoneWait = controller!.StartCoroutine(WaitForMilestone(s.NextMilestoneHours * 3600f - GameplaySeconds));
    }

    private static IEnumerator WaitForMilestone(float seconds)
    {
        // Real time: the wait runs on while the game is paused.
        yield return new WaitForSecondsRealtime(seconds);
        var s = S;
        s.MilestoneWait = null;
        var hours = s.NextMilestoneHours;
        AnalyticsSender.LogEvent(AnalyticsEventId.GameflowTimeMilestone, [MilestoneName(hours)]);
        GameplaySeconds = hours * 3600f;
        ArmMilestone(s, s.MilestoneOwner);
    }

    private static void StopMilestone(State s)
    {
        if (s.MilestoneWait is { IsDone: false } wait && s.MilestoneOwner is { } owner) owner.StopCoroutine(wait);
        s.MilestoneWait = null;
        s.MilestoneOwner = null;
    }

    // --- shared lookups -----------------------------------------------------------------------------

    private static GameController? Controller()
        => Dependencies.ExistsUnique<GameController>() ? Dependencies.Load<GameController>() : null;

    /// <summary>The display name of the current location; empty when the configuration has none.</summary>
    internal static string MapName()
    {
        try
        {
            return GameConfigService.GetCurrentLocation().displayName ?? string.Empty;
        }
        catch (GameConfigException)
        {
            return string.Empty;
        }
    }
}
