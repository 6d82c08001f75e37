/*
 * Keeps the player's counters and takes in analytics events. A counter batch is parsed and checked
 * in full before the write unit opens; the unit then applies the operations and, when the batch
 * has an id, stores the answer's text for replay. Reading and resetting work on the signed-in
 * profile's counters and answer in the same "statistics" shape. Analytics follows its own path:
 * check all events, charge the address's daily quota, then store them in one write.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pounce.Backend.Storage;

namespace Pounce.Backend;

public sealed partial class BackendService
{
    /// <summary>Applies a batch of counter operations all together or not at all. A batch id seen before answers the first result again without counting twice.</summary>
    private async Task<JsonNode?> ProcessStatisticsAsync(Call call)
    {
        var session = call.RequireSession();
        // The id is optional. Without one nothing is remembered, so a resent batch counts again.
        var batchId = call.Args.OptionalId("batchId", Options.Limits.MaxIdLength);
        var statistics = call.Args.OptionalObject("statistics") ?? throw BackendException.Bad("\"statistics\" is required.");
        if (statistics.Count > Options.Limits.MaxStatisticsPerBatch)
            throw BackendException.Bad($"A batch holds at most {Options.Limits.MaxStatisticsPerBatch} counters.");
        var ops = new List<(string Name, Statistics.Operation Op)>();
        var pointInTime = Options.Statistics.PointInTime.ToHashSet(StringComparer.Ordinal);
        // No configured table means no caps; a counter missing from the table has none either.
        var caps = Options.Statistics.MaxIncrementPerBatch ?? [];
        foreach (var (name, node) in statistics)
        {
            if (!StatisticName().IsMatch(name))
                throw BackendException.Bad($"Invalid counter name \"{Truncate(name, 64)}\".");
            // The operation must be a JSON string: "INC#1" can be parsed, while a bare number such
            // as 1 is refused.
            if (node is not JsonValue v || !v.TryGetValue(out string? text) || !Statistics.TryParse(text, out var op))
                throw BackendException.Bad($"Counter \"{name}\" needs an operation text such as \"INC#1\" (INC, DEC, MAX, MIN or SET).");
            // Cheap bounds on what a client may claim: nothing of a batch counts when one counter is out of them.
            if (pointInTime.Contains(name) && op.DoubleValue < 0)
                throw BackendException.Bad($"Counter \"{name}\" holds a point in time and cannot be below 0.");
            // Only INC is capped. With a cap of 50, INC#50 passes and INC#51 refuses the whole
            // batch; SET and MAX are not held to it.
            if (op.Op == "INC" && caps.TryGetValue(name, out var cap) && op.DoubleValue > cap)
                throw BackendException.Bad($"Counter \"{name}\" can rise by at most {cap} in one batch.");
            ops.Add((name, op));
        }
        var ignoreZero = Options.Statistics.MinIgnoresZero.ToHashSet(StringComparer.Ordinal);
        var json = await _store.WriteAsync(async s =>
        {
            // Locked before the batch lookup, so that two sends of one batch id do not both find
            // it missing and count twice.
            if (!await s.LockProfileAsync(session.ProfileId))
                throw ProfileMissing();
            // The stored text is returned as it was, even if counters have moved since. If batch
            // "a" raised a counter from 4 to 5 and later batches brought it to 9, resending "a"
            // still answers 5.
            if (batchId is not null && await s.GetStatisticBatchAsync(session.ProfileId, batchId) is { } earlier)
                return earlier;
            var current = (await s.ListStatisticsAsync(session.ProfileId)).ToDictionary(x => x.Name, StringComparer.Ordinal);
            var result = new JsonObject();
            foreach (var (name, op) in ops)
            {
                // A counter not stored yet leaves this null, which Apply accepts as its starting
                // point.
                current.TryGetValue(name, out var existing);
                // "MIN#0" on a point-in-time counter means "not set since the last push" and would wipe the real value.
                var skip = op.Op == "MIN" && ignoreZero.Contains(name) && op.LongValue == 0 && op.DoubleValue == 0;
                if (!skip)
                {
                    existing = Statistics.Apply(existing, session.ProfileId, name, op, call.Now);
                    current[name] = existing;
                    await s.UpsertStatisticAsync(existing);
                }
                // A skipped operation reports the value that stands: MIN#0 on a stored 1700
                // answers 1700. If the counter was never stored, the answer is null.
                result[name] = existing is null ? null : Statistics.Value(existing);
            }
            // One text serves as both the answer and the stored record, so a replay matches the
            // first answer exactly.
            var text = new JsonObject { ["statistics"] = result }.ToJsonString();
            if (batchId is not null)
            {
                // Drops this profile's batches older than 30 days, or 2,592,000,000 ms, a number
                // too large for an int. Once its record is gone, a batch id counts as new.
                await s.PruneStatisticBatchesAsync(session.ProfileId, call.Now - BatchMemory);
                await s.InsertStatisticBatchAsync(session.ProfileId, batchId, text, call.Now);
            }
            return text;
        });
        // Fresh and replayed answers both leave the unit as text, so both are parsed here for the
        // envelope.
        return JsonNode.Parse(json);
    }

    /// <summary>
    /// Answers with an empty set without reading the store again; the 0 is there only because the
    /// write unit must return something.
    /// </summary>
    private async Task<JsonNode?> ResetStatisticsAsync(Call call)
    {
        var session = call.RequireSession();
        await _store.WriteAsync(async s => { await s.DeleteStatisticsAsync(session.ProfileId); return 0; });
        return new JsonObject { ["statistics"] = new JsonObject() };
    }

    /// <summary>
    /// A profile without counters gets an empty "statistics" object, not null.
    /// </summary>
    private async Task<JsonNode?> GetStatisticsAsync(Call call)
    {
        var session = call.RequireSession();
        var list = await _store.ReadAsync(s => s.ListStatisticsAsync(session.ProfileId));
        var result = new JsonObject();
        foreach (var stat in list)
            result[stat.Name] = Statistics.Value(stat);
        return new JsonObject { ["statistics"] = result };
    }

    /// <summary>Stores analytics events for later inspection; works before sign-in (tagged by installation) and after (tagged by profile).</summary>
    private async Task<JsonNode?> SendAnalyticsAsync(Call call)
    {
        var installation = Installation(call.Args);
        if (call.Args.Node("events") is not JsonArray events)
            throw BackendException.Bad("\"events\" must be an array.");
        if (events.Count > Options.Limits.MaxEventsPerBatch)
            throw BackendException.Bad($"A batch holds at most {Options.Limits.MaxEventsPerBatch} events.");
        var records = new List<AnalyticsEventRecord>();
        foreach (var node in events)
        {
            if (node is not JsonObject obj)
                throw BackendException.Bad("Each event must be a JSON object.");
            var e = new Args(obj);
            var name = e.String("name", 100);
            if (name.Length == 0 || name.Any(char.IsControl))
                throw BackendException.Bad("An event name must have 1 to 100 printable characters.");
            // The client's own time is kept beside the server's, which is the record's last field.
            // An event without a time gets the server's for both.
            var time = e.Long("time", 0, long.MaxValue, call.Now);
            var properties = (e.OptionalObject("properties") ?? new JsonObject()).ToJsonString();
            var userProperties = (e.OptionalObject("userProperties") ?? new JsonObject()).ToJsonString();
            // The two texts share one limit: with 4,096 allowed, 3,000 and 2,000 together are
            // refused though each would fit alone.
            if (properties.Length + userProperties.Length > Options.Limits.MaxEventBytes)
                throw new BackendException(413, ReasonCodes.TooLarge, $"An event's properties are larger than {Options.Limits.MaxEventBytes} bytes.");
            // The profile is null unless the request carried a session token. HandleAsync checks
            // such a token first, so one without a live session fails the request before any event
            // is read.
            records.Add(new AnalyticsEventRecord(Secrets.NewId(), call.Session?.ProfileId, installation, name, time, properties, userProperties, call.Now));
        }
        // Public intake: each address (an IPv6 one by its /64) has a daily allowance, so no caller can fill the store.
        var bytes = records.Sum(r => (long)r.Name.Length + r.Properties.Length + r.UserProperties.Length);
        // Charged once for the whole batch, after every event has passed its checks and before the
        // write, so a refused batch stores nothing. The event count and the size have separate
        // daily limits.
        if (!_analyticsQuota.TryAdd(RateLimiter.AddressKey(call.Request.ClientAddress), records.Count, bytes,
                Options.Limits.AnalyticsEventsPerAddressPerDay, Options.Limits.AnalyticsBytesPerAddressPerDay))
            throw new BackendException(429, ReasonCodes.RateLimited, "This address has sent as many analytics events as it may today.");
        await _store.WriteAsync(async s => { await s.InsertAnalyticsEventsAsync(records); return 0; });
        return new JsonObject { ["accepted"] = records.Count };
    }

    /// <summary>
    /// Accepts "Best-Time.1" but not "best time", because of the space. Case matters in the lookups
    /// above, so "Wins" and "wins" are different names there.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.\\-]{1,64}$")]
    private static partial Regex StatisticName();

    // A client resends a failed batch within its session; a month covers any realistic retry.
    private const long BatchMemory = 30L * 86_400_000;
}
