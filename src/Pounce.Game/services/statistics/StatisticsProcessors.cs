using System.Collections;
using System.Globalization;
using Analytics;
using CommonUtils;
using DependencyInjection;
using GameLogic;
using GameLogic.Character;
using Pounce.Engine;

namespace StatisticsModule;

/// <summary>The start-up step of a launch: counts the launch in the statistics and creates the statistics service.</summary>
public sealed class StatisticsInitialization : InitializableInPipeline
{
    public override IEnumerator Initialization()
    {
        PlayerStatisticsStore.BeginSession();
        Dependencies.Load<StatisticsProcessor>();
        yield return null;
    }
}

/// <summary>
/// The statistics service, made at start-up and kept for the whole run (with the focus and distance processors on the
/// same object). It stamps the record with the build and the time of activation, and stores it whenever it changed:
/// every <see cref="saveIntervalSeconds"/> of real time, when the window loses the focus, on quit and when it goes.
/// A game that ends without any of those (killed, crashed) loses at most the last interval.
/// </summary>
public sealed class StatisticsProcessor : Behaviour, IApplicationFocusHandler, IApplicationQuitHandler
{
    /// <summary>Seconds of real time between two saves of a changed record.</summary>
    public float saveIntervalSeconds = 30f;

    [NotContent] public float sinceSave;

    /// <summary>The activation stamp: the build in the two version keys, now in the activation time, the focused time so far.</summary>
    public static void UpdateActivation()
    {
        var record = PlayerStatisticsStore.Record;
        record.firstVersion.Value = BuildStamp.Value;
        record.lastVersion.Value = BuildStamp.Value;
        record.lastActivationTime.Value = Clock.UtcNow.Ticks;
        FocusTimeProcessor.AddFocusTime();
    }

    /// <summary>Whether the service is made and alive in this run.</summary>
    public static bool IsRunning => Dependencies.ExistsUnique<StatisticsProcessor>() && Dependencies.Load<StatisticsProcessor>().IsAlive();

    protected override void Update() => Tick(Time.UnscaledDeltaTime);

    // A save asks for the push; it goes once the frame has counted everything, the statistics of the reward that saved included.
    protected override void LateUpdate() => PlayerStatisticsStore.PushIfRequested();

    /// <summary>One frame of <paramref name="seconds"/> real seconds: stores a changed record when the interval is up.</summary>
    public void Tick(float seconds)
    {
        sinceSave += seconds;
        if (sinceSave < saveIntervalSeconds) return;
        sinceSave = 0f;
        PlayerStatisticsStore.SaveIfChanged();
    }

    void IApplicationFocusHandler.OnApplicationFocus(bool focused)
    {
        if (!focused) PlayerStatisticsStore.SaveIfChanged();
    }

    void IApplicationQuitHandler.OnApplicationQuit() => PlayerStatisticsStore.SaveIfChanged();

    protected override void OnDestroy()
    {
        if (EngineRuntime.Current is null) return;
        UpdateActivation();
        PlayerStatisticsStore.Save();
    }
}

/// <summary>
/// Adds the time the game was in use to the statistics and the active-time user property: counted from the wake-up
/// and from each resume, added at each pause (the window minimised) and at each push.
/// </summary>
public sealed class FocusTimeProcessor : Behaviour, IApplicationPauseHandler
{
    private sealed class State
    {
        public DateTime? FocusStart;
    }

    private static State Current => EngineRuntime.RunState<State>();

    /// <summary>Whether focused time is being counted (the processor woke).</summary>
    public static bool IsCounting => EngineRuntime.CurrentState<State>()?.FocusStart is not null;

    protected override void Awake() => StartFocus();

    void IApplicationPauseHandler.OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            StartFocus();
            return;
        }
        AddFocusTime();
        PlayerStatisticsStore.SaveIfChanged();
    }

    /// <summary>Focused time is counted from now.</summary>
    public static void StartFocus() => Current.FocusStart = Clock.UtcNow;

    /// <summary>
    /// Adds the span since the last start to the record and to the user property, then counts from now. With no start
    /// (the processor never woke) nothing is added; a span below 0 (the clock was set back) is dropped.
    /// </summary>
    public static void AddFocusTime()
    {
        var state = Current;
        if (state.FocusStart is not { } start)
        {
            Logger.Log(typeof(FocusTimeProcessor), "Statistics. No focus time is added: counting never started.");
            return;
        }
        var now = Clock.UtcNow;
        var span = now - start;
        state.FocusStart = now;
        if (span < TimeSpan.Zero)
        {
            Logger.Log(typeof(FocusTimeProcessor), "Statistics. Focus time below zero is dropped: " + span.ToString("c", CultureInfo.InvariantCulture));
            return;
        }
        Logger.Log(typeof(FocusTimeProcessor), "Statistics. Add Focus Time: " + span.ToString("c", CultureInfo.InvariantCulture));
        PlayTimeUserProperties.AddActiveTime(span.Ticks);
        PlayerStatisticsStore.Record.activeTime.Value += span.Ticks;
    }

    /// <summary>The focused time since the last start, not yet added (0 when not counting or the clock went back).</summary>
    public static long PendingTicks() => SpanSince(EngineRuntime.CurrentState<State>()?.FocusStart);

    internal static long SpanSince(DateTime? start)
    {
        if (start is not { } from) return 0;
        var ticks = (Clock.UtcNow - from).Ticks;
        return ticks > 0 ? ticks : 0;
    }
}

/// <summary>
/// Adds the distance the local cat walks: every frame, the straight line from its position the frame before. A step
/// longer than one world unit (a spawn, a teleport, a scene change, the very first frame) adds nothing.
/// </summary>
public sealed class TravelledDistanceProcessor : Behaviour
{
    /// <summary>The longest step of one frame that counts, in world units.</summary>
    public const float MaxStep = 1f;

    private sealed class State
    {
        /// <summary>The cat's position at the previous frame; the origin at first, kept across scenes.</summary>
        public Vector3 LastPosition;
    }

    protected override void Update()
    {
        if (CharacterRootController.Local is { } local) Step(local.Transform.Position);
    }

    /// <summary>One frame with the local cat at <paramref name="position"/>: the step from the last position counts when short enough.</summary>
    public static void Step(Vector3 position)
    {
        var state = EngineRuntime.RunState<State>();
        var distance = Vector3.Distance(state.LastPosition, position);
        state.LastPosition = position;
        if (!(distance <= MaxStep)) return;
        PlayerStatisticsStore.Record.travelledDistance.Value += distance;
    }
}

/// <summary>
/// Single-player game time: <see cref="Start"/> when a game's controller starts, <see cref="Stop"/> when it goes. Only a
/// game that started is counted, once.
/// </summary>
public static class GameplayTimer
{
    private sealed class State
    {
        public DateTime? Start;
    }

    public static void Start()
    {
        var now = Clock.UtcNow;
        EngineRuntime.RunState<State>().Start = now;
        PlayerStatisticsStore.Record.gameplayStarted.Value = now.Ticks;
    }

    /// <summary>Adds the time since <see cref="Start"/> to the record and the single-player play-time tally; nothing without a start.</summary>
    public static void Stop()
    {
        var state = EngineRuntime.RunState<State>();
        var ticks = FocusTimeProcessor.SpanSince(state.Start);
        if (state.Start is null) return;
        state.Start = null;
        PlayerStatisticsStore.Record.gameplayTime.Value += ticks;
        PlayTimeUserProperties.AddSingleplayerTicks(ticks);
    }

    /// <summary>The running game's time so far, 0 when none runs.</summary>
    public static long PendingTicks() => FocusTimeProcessor.SpanSince(EngineRuntime.CurrentState<State>()?.Start);
}

/// <summary>Multiplayer game time, rounds finished and won, and hits on other players.</summary>
public static class MultiplayerRoundRecorder
{
    private sealed class State
    {
        public DateTime? Start;
    }

    public static void StartRound() => EngineRuntime.RunState<State>().Start = Clock.UtcNow;

    /// <summary>Adds the time since <see cref="StartRound"/> to the record and the multiplayer play-time tally; nothing without a start.</summary>
    public static void StopRound()
    {
        var state = EngineRuntime.RunState<State>();
        var ticks = FocusTimeProcessor.SpanSince(state.Start);
        if (state.Start is null) return;
        state.Start = null;
        PlayerStatisticsStore.Record.multiplayerGameplayTime.Value += ticks;
        PlayTimeUserProperties.AddMultiplayerTicks(ticks);
    }

    /// <summary>The running multiplayer game's time so far, 0 when none runs.</summary>
    public static long PendingTicks() => FocusTimeProcessor.SpanSince(EngineRuntime.CurrentState<State>()?.Start);

    /// <summary>A round's summary opened: one more round finished, also in the game's analytics tallies.</summary>
    public static void RoundFinished()
    {
        StatisticsRecorder.Count(PlayerStatisticsStore.Record.multiplayerRoundsFinished, 1);
        GameplayAnalytics.CountRoundFinished();
    }

    /// <summary>The local player came first in the round that ends.</summary>
    public static void RoundWon()
    {
        StatisticsRecorder.Count(PlayerStatisticsStore.Record.multiplayerRoundsWon, 1);
        GameplayAnalytics.CountRoundWon();
    }

    /// <summary>The local player was credited with a hit on another player.</summary>
    public static void PlayerHit() => StatisticsRecorder.Count(PlayerStatisticsStore.Record.multiplayerPlayerHits, 1);
}
