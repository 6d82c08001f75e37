using CommonUtils;
using Pounce.Engine;

namespace StatisticsModule;

/// <summary>
/// Owns the one current <see cref="PlayerStatisticsRecord"/>: what was gathered since the last push. It loads it on first
/// use, counts launches, saves it and hands it to <see cref="StatisticsBuffer"/> for the push. Producers reach the record
/// only through <see cref="Record"/> and never keep it, because a push or a reset replaces it. Main thread only.
/// </summary>
public static class PlayerStatisticsStore
{
    private sealed class State
    {
        public PlayerStatisticsRecord? Record;

        /// <summary>The start-up step has begun a session in this run: a later one follows an account change.</summary>
        public bool SessionBegun;

        /// <summary>The stored copy as last written (or read), so a save without a change writes nothing.</summary>
        public string? Saved;

        /// <summary>A save asked for a push that goes at the end of the frame.</summary>
        public bool PushRequested;
    }

    private static State Current => EngineRuntime.RunState<State>();

    /// <summary>The current record; read from the stored copy on first use.</summary>
    public static PlayerStatisticsRecord Record
    {
        get
        {
            var state = Current;
            if (state.Record is null) Load();
            return state.Record!;
        }
    }

    /// <summary>Whether a record is held (loaded or made) in this run.</summary>
    public static bool IsLoaded => EngineRuntime.CurrentState<State>()?.Record is not null;

    /// <summary>Makes the stored copy (or a new record when there is none, or it was unreadable) the current record.</summary>
    public static void Load()
    {
        var state = Current;
        state.Record = StatisticsBuffer.Load();
        state.Saved = null;
    }

    /// <summary>Stores the current record, with the spans still being counted.</summary>
    public static void Save() => Write(force: true);

    /// <summary>Stores the current record when its stored form changed since the last write (pause, focus loss, quit, the timer).</summary>
    public static void SaveIfChanged()
    {
        if (!IsLoaded) return;
        Write(force: false);
    }

    private static void Write(bool force)
    {
        var state = Current;
        var text = StatisticsJsonWriter.WriteStored(Record, Pending());
        if (!force && string.Equals(text, state.Saved, StringComparison.Ordinal)) return;
        StatisticsBuffer.Save(text);
        state.Saved = text;
    }

    /// <summary>The spans counted but not yet in the record: the focused time and the running game's time.</summary>
    public static PendingSpans Pending() => new(FocusTimeProcessor.PendingTicks(), GameplayTimer.PendingTicks(), MultiplayerRoundRecorder.PendingTicks());

    /// <summary>Makes a new record (every counter 0) the current one and stores it.</summary>
    public static void Reset()
    {
        Current.Record = new PlayerStatisticsRecord();
        Save();
    }

    /// <summary>
    /// A launch begins (the start-up step). The first time in a run the stored record is loaded (or the one a producer
    /// already loaded is kept); when the step runs again, after an account change, the held record and any batch in flight
    /// are dropped so the profile signed in now is not credited with them. Then one more session is counted (not saved).
    /// </summary>
    public static void BeginSession()
    {
        var state = Current;
        if (state.SessionBegun)
        {
            var dropped = state.Record is { } held ? StatisticsJsonWriter.Write(held).Length : 0;
            Logger.Log(typeof(PlayerStatisticsStore), $"The start-up runs again: the statistics gathered so far are dropped ({dropped} characters).");
            StatisticsBuffer.DropInFlight();
            Reset();
            // The focused time of the new profile counts from here.
            if (FocusTimeProcessor.IsCounting) FocusTimeProcessor.StartFocus();
        }
        else if (state.Record is null)
        {
            Load();
        }
        state.SessionBegun = true;
        Record.sessionCount.Value += 1;
    }

    /// <summary>
    /// The profile changes (an account reset): the stored record and any batch in flight belong to the profile before, so
    /// they go; a new record starts.
    /// </summary>
    public static void Forget()
    {
        if (EngineRuntime.Current is null) return;
        StatisticsBuffer.DropInFlight();
        Reset();
    }

    /// <summary>
    /// The push an online save asks for. It goes at the end of the frame (the statistics service's late update), so what
    /// the frame records after the save goes with it: a reward is credited (the wallet stores the profile, which asks for
    /// the push) before its statistics are counted. Without the service running the push goes at once.
    /// </summary>
    public static void RequestPush()
    {
        if (!StatisticsProcessor.IsRunning)
        {
            Push();
            return;
        }
        Current.PushRequested = true;
    }

    /// <summary>Whether a push asked for in this frame is still to go.</summary>
    public static bool IsPushRequested => EngineRuntime.CurrentState<State>()?.PushRequested ?? false;

    /// <summary>The end of a frame: the push asked for in it goes now.</summary>
    internal static void PushIfRequested()
    {
        var state = EngineRuntime.CurrentState<State>();
        if (state is null || !state.PushRequested) return;
        state.PushRequested = false;
        Push();
    }

    /// <summary>
    /// The push, after every online save: the activation stamp, then the record moves to the buffer's batch in flight
    /// (a new record starts) and is sent. While a batch is unanswered nothing more is sent: the counts wait in the
    /// current record, and one more push follows the answer. A batch left unanswered is sent again as it was.
    /// </summary>
    public static void Push()
    {
        StatisticsProcessor.UpdateActivation();
        StatisticsBuffer.Push();
    }

    /// <summary>Moves the current record out for a push: returns it and puts a new record in its place (saved by the caller).</summary>
    internal static PlayerStatisticsRecord TakeRecord()
    {
        var state = Current;
        var taken = Record;
        state.Record = new PlayerStatisticsRecord();
        return taken;
    }
}
