using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace StatisticsModule;

/// <summary>
/// The two JSON forms of a <see cref="PlayerStatisticsRecord"/>: the push body the backend receives (key to operation
/// text, compact) and the copy kept in the preferences (key to value, and which moments and versions were written).
/// </summary>
public static class StatisticsJsonWriter
{
    /// <summary>The member of the stored copy that lists the minimums and sets written since the record was made.</summary>
    public const string AssignedMember = "assigned";

    /// <summary>
    /// The push body: every increment (zeros included) and every written minimum and set, in the record's order except
    /// that the three gems-bought keys come before "gemsSpent"; no whitespace.
    /// </summary>
    public static string Write(PlayerStatisticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            json.WriteStartObject();
            foreach (var key in PushOrder(record))
            {
                if (string.Equals(key, record.travelledDistance.Name, StringComparison.Ordinal))
                {
                    json.WritePropertyName(key);
                    json.WriteValue(record.travelledDistance.ToOperation());
                    continue;
                }
                var statistic = record.Find(key)!;
                if (!statistic.IsSent) continue;
                json.WritePropertyName(key);
                json.WriteValue(statistic.ToOperation());
            }
            json.WriteEndObject();
        }
        return text.ToString();
    }

    /// <summary>The keys in the order of the push body.</summary>
    public static IEnumerable<string> PushOrder(PlayerStatisticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var bought = new[] { record.gemsBought.Name, record.gemsBoughtInPacks.Name, record.gemsBoughtInOffers.Name };
        foreach (var key in record.Keys)
        {
            if (Array.IndexOf(bought, key) >= 0) continue;
            if (string.Equals(key, record.gemsSpent.Name, StringComparison.Ordinal))
                foreach (var b in bought) yield return b;
            yield return key;
        }
    }

    /// <summary>
    /// The stored copy: each key with its value, plus the spans still being counted (focused time, a game's time) so a
    /// copy saved during play holds them should the game end without saving again.
    /// </summary>
    public static string WriteStored(PlayerStatisticsRecord record, PendingSpans pending = default)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            json.WriteStartObject();
            var longs = record.Longs;
            for (var i = 0; i < longs.Count; i++)
            {
                var statistic = longs[i];
                if (ReferenceEquals(statistic, record.pointsReceived))
                {
                    json.WritePropertyName(record.travelledDistance.Name);
                    json.WriteValue(double.IsFinite(record.travelledDistance.Value) ? record.travelledDistance.Value : 0d);
                }
                var value = statistic.Value;
                if (ReferenceEquals(statistic, record.activeTime)) value = Add(value, pending.ActiveTicks);
                else if (ReferenceEquals(statistic, record.gameplayTime)) value = Add(value, pending.GameplayTicks);
                else if (ReferenceEquals(statistic, record.multiplayerGameplayTime)) value = Add(value, pending.MultiplayerTicks);
                json.WritePropertyName(statistic.Name);
                json.WriteValue(value);
            }
            json.WritePropertyName(AssignedMember);
            json.WriteStartArray();
            for (var i = 0; i < longs.Count; i++)
                if (longs[i].Kind != StatisticKind.Increment && longs[i].Assigned) json.WriteValue(longs[i].Name);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return text.ToString();
    }

    /// <summary>
    /// A record read from its stored copy. Missing keys read as 0 and unknown ones are skipped; a value that is not a
    /// number of the member's kind fails with a <see cref="FormatException"/>, as does text that is no JSON object.
    /// </summary>
    public static PlayerStatisticsRecord ReadStored(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JToken root;
        try
        {
            root = CommonUtils.JsonSerialization.Parse(text);
        }
        catch (JsonException e)
        {
            throw new FormatException("The stored statistics are not JSON: " + e.Message, e);
        }
        if (root is not JObject stored) throw new FormatException("The stored statistics are not a JSON object.");
        var assigned = new HashSet<string>(StringComparer.Ordinal);
        if (stored[AssignedMember] is { } list)
        {
            if (list is not JArray array) throw new FormatException("\"assigned\" is not a list.");
            foreach (var item in array)
                if (item is JValue { Type: JTokenType.String } name) assigned.Add((string)name!);
        }
        var record = new PlayerStatisticsRecord();
        foreach (var statistic in record.Longs)
        {
            if (stored[statistic.Name] is not { } token) continue;
            if (token.Type != JTokenType.Integer) throw new FormatException($"\"{statistic.Name}\" is not a whole number.");
            long value;
            try
            {
                value = token.Value<long>();
            }
            catch (Exception e) when (e is OverflowException or InvalidCastException)
            {
                throw new FormatException($"\"{statistic.Name}\" is out of range.", e);
            }
            statistic.Restore(value, statistic.Kind == StatisticKind.Increment ? value != 0 : assigned.Contains(statistic.Name));
        }
        if (stored[record.travelledDistance.Name] is { } distance)
        {
            if (distance.Type is not (JTokenType.Float or JTokenType.Integer)) throw new FormatException("\"travelledDistance\" is not a number.");
            var value = distance.Value<double>();
            if (!double.IsFinite(value)) throw new FormatException("\"travelledDistance\" is not finite.");
            record.travelledDistance.Restore(value, value != 0);
        }
        return record;
    }

    private static long Add(long value, long ticks) => ticks > 0 && value <= long.MaxValue - ticks ? value + ticks : value;
}

/// <summary>Spans still being counted when a copy is saved: focused time since the last fold, and a running game's time.</summary>
public readonly record struct PendingSpans(long ActiveTicks, long GameplayTicks, long MultiplayerTicks);
