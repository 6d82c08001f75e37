using System.Globalization;
using CloudServices;
using CommonUtils;
using DataModule;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pounce.Backend;
using Pounce.Engine;

namespace StatisticsModule;

/// <summary>One pushed batch of statistics: its id (the backend counts a batch id once) and the body as it was sent.</summary>
public sealed record InFlightBatch(string BatchId, string Body);

/// <summary>
/// Keeps the statistics in the encrypted preferences between launches and sends them to the backend's batch operation.
/// A push moves the record into a batch that is kept (in the preferences too) until the backend answers it: success
/// drops it; a failure with no answer, a refusal by a busy or failing server, or a lost session keeps it, and the next
/// push sends it again with the same id, so it counts once whatever happened to the first answer; any other refusal
/// drops it with a log line naming the reason. One batch is sent at a time. Main thread only.
/// </summary>
public static class StatisticsBuffer
{
    /// <summary>The preference that holds the batch in flight.</summary>
    public const string InFlightKey = "PlayerStatisticsInFlight";

    private sealed class State
    {
        public bool SlotRead;
        public InFlightBatch? Slot;

        /// <summary>A batch was sent and its answer has not come yet.</summary>
        public bool Sending;

        /// <summary>A push was asked for while a batch was unanswered: it follows the answer.</summary>
        public bool PushRequested;

        /// <summary>Changes when the batch in flight is dropped, so a late answer to it changes nothing.</summary>
        public int Generation;

        public int Sent;
    }

    private static State Current => EngineRuntime.RunState<State>();

    /// <summary>The batch waiting for the backend's answer, if any (read from the preferences on first use).</summary>
    public static InFlightBatch? InFlight
    {
        get
        {
            var state = Current;
            if (!state.SlotRead)
            {
                state.SlotRead = true;
                state.Slot = ReadSlot();
            }
            return state.Slot;
        }
    }

    /// <summary>A batch was sent and is still unanswered.</summary>
    public static bool IsSending => EngineRuntime.CurrentState<State>()?.Sending ?? false;

    /// <summary>Batches sent in this run (first sends and resends).</summary>
    public static int SentCount => EngineRuntime.CurrentState<State>()?.Sent ?? 0;

    /// <summary>The stored record, or a new one when none is stored; an unreadable copy is kept aside and a new record starts.</summary>
    public static PlayerStatisticsRecord Load()
    {
        var name = nameof(PlayerStatisticsRecord);
        if (!EncryptedPrefs.HasKey(name)) return new PlayerStatisticsRecord();
        var text = EncryptedPrefs.GetString(name);
        if (text.Length == 0) return new PlayerStatisticsRecord();
        try
        {
            return StatisticsJsonWriter.ReadStored(text);
        }
        catch (FormatException e)
        {
            EncryptedPrefs.SetAside(name, "does not read as the statistics (" + e.Message + ")");
            return new PlayerStatisticsRecord();
        }
    }

    /// <summary>Stores a record's stored form, replacing the copy before.</summary>
    public static void Save(PlayerStatisticsRecord record) => Save(StatisticsJsonWriter.WriteStored(record));

    internal static void Save(string storedText) => EncryptedPrefs.SetString(nameof(PlayerStatisticsRecord), storedText);

    /// <summary>
    /// Sends the statistics: the batch in flight again when one is kept, else the current record as a new batch (a new
    /// record starts). Not signed in, nothing is sent and the record is stored; while a batch is unanswered the push
    /// waits for its answer.
    /// </summary>
    public static void Push()
    {
        var state = Current;
        if (!BackendAccess.IsConfigured || !BackendAccess.GetClient().IsAuthenticated)
        {
            Logger.Log(typeof(StatisticsBuffer), "The statistics were not pushed: not signed in.");
            PlayerStatisticsStore.Save();
            return;
        }
        if (state.Sending)
        {
            state.PushRequested = true;
            PlayerStatisticsStore.Save();
            return;
        }
        var slot = InFlight;
        if (slot is null)
        {
            var record = PlayerStatisticsStore.TakeRecord();
            slot = new InFlightBatch(Guid.NewGuid().ToString("N"), StatisticsJsonWriter.Write(record));
            StoreSlot(state, slot);
        }
        // The new record (or, while an old batch goes again, the current one) is stored with the batch in the same frame.
        PlayerStatisticsStore.Save();
        Send(state, slot);
    }

    private static void Send(State state, InFlightBatch slot)
    {
        if (Logger.IsEnabled(typeof(StatisticsBuffer)))
            Logger.Log(typeof(StatisticsBuffer), "Push Statistics Buffer:\n" + JsonSerialization.Prettify(slot.Body));
        state.Sending = true;
        state.Sent++;
        var generation = state.Generation;
        BackendAccess.GetClient().ProcessStatistics(slot.Body,
            (response, cb) => OnPushSucceeded(response, cb, slot.BatchId, generation),
            (status, reasonCode, error, cb) => OnPushFailed(status, reasonCode, error, cb, slot.BatchId, generation),
            null, slot.BatchId);
    }

    /// <summary>The backend applied the batch: it is dropped, and a push asked for meanwhile goes now.</summary>
    public static void OnPushSucceeded(string jsonResponse, object? cbObject) => OnPushSucceeded(jsonResponse, cbObject, InFlight?.BatchId, Current.Generation);

    private static void OnPushSucceeded(string jsonResponse, object? cbObject, string? batchId, int generation)
    {
        BackendAccess.LogSuccess(jsonResponse, cbObject);
        var state = Current;
        if (generation != state.Generation) return;
        state.Sending = false;
        if (state.Slot is { } slot && string.Equals(slot.BatchId, batchId, StringComparison.Ordinal)) ClearSlot(state);
        if (!state.PushRequested) return;
        state.PushRequested = false;
        PlayerStatisticsStore.Push();
    }

    private static void OnPushFailed(int status, int reasonCode, string error, object? cbObject, string batchId, int generation)
    {
        BackendAccess.LogFailure(status, reasonCode, error, cbObject);
        var state = Current;
        if (generation != state.Generation) return;
        state.Sending = false;
        if (IsWorthResending(status, reasonCode))
        {
            // Perhaps applied, perhaps not: only the same batch id again can tell the backend, so it goes again as it is.
            Logger.Log(typeof(StatisticsBuffer), $"The statistics batch {batchId} is kept and sent again with the next push ({status}, {reasonCode}).");
            state.PushRequested = false;
            return;
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "The backend refused the statistics batch {0} ({1}, {2}: {3}); its counts were dropped.",
            batchId, status, reasonCode, BackendAccess.ParseError(error).StatusMessage));
        if (state.Slot is { } slot && string.Equals(slot.BatchId, batchId, StringComparison.Ordinal)) ClearSlot(state);
        if (!state.PushRequested) return;
        state.PushRequested = false;
        PlayerStatisticsStore.Push();
    }

    /// <summary>
    /// No answer (or an unreadable one), a server fault, too many requests or a lost session: the batch may be fine and
    /// goes again. Any other refusal says the batch itself is wrong, and sending it again would be refused again.
    /// </summary>
    public static bool IsWorthResending(int status, int reasonCode)
        => status >= 500 || status == 401 || status == 429
            || reasonCode is ReasonCodes.TransportFailure or ReasonCodes.UnreadableResponse or ReasonCodes.NotAuthenticated or ReasonCodes.RateLimited
            or ReasonCodes.ServerError;

    /// <summary>Forgets the batch in flight (its late answer changes nothing): the profile it was gathered for is gone.</summary>
    public static void DropInFlight()
    {
        var state = Current;
        state.Generation++;
        state.Sending = false;
        state.PushRequested = false;
        ClearSlot(state);
    }

    private static void StoreSlot(State state, InFlightBatch slot)
    {
        state.SlotRead = true;
        state.Slot = slot;
        EncryptedPrefs.SetString(InFlightKey, new JObject { ["batchId"] = slot.BatchId, ["body"] = slot.Body }.ToString(Formatting.None));
    }

    private static void ClearSlot(State state)
    {
        state.SlotRead = true;
        state.Slot = null;
        EncryptedPrefs.DeleteKey(InFlightKey);
    }

    private static InFlightBatch? ReadSlot()
    {
        if (!EncryptedPrefs.HasKey(InFlightKey)) return null;
        var text = EncryptedPrefs.GetString(InFlightKey);
        if (text.Length == 0) return null;
        try
        {
            if (JsonSerialization.Parse(text) is JObject { } stored
                && stored["batchId"] is JValue { Type: JTokenType.String } id && ((string?)id)?.Length is > 0 and <= 64
                && stored["body"] is JValue { Type: JTokenType.String } body && JsonSerialization.Parse((string)body!) is JObject)
                return new InFlightBatch((string)id!, (string)body!);
        }
        catch (JsonException)
        {
        }
        EncryptedPrefs.SetAside(InFlightKey, "does not read as a statistics batch");
        return null;
    }
}
