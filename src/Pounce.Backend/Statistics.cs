using System.Globalization;
using System.Text.Json.Nodes;
using Pounce.Backend.Storage;

namespace Pounce.Backend;

/// <summary>The operation texts of player statistics ("INC#5", "MAX#7", "MIN#-1", "SET#2.5", "DEC#3") and how they apply.</summary>
public static class Statistics
{
    public readonly record struct Operation(string Op, bool IsDouble, long LongValue, double DoubleValue);

    public static bool TryParse(string text, out Operation operation)
    {
        operation = default;
        if (text.Length < 5 || text.Length > 40 || text[3] != '#')
            return false;
        var op = text[..3];
        if (op is not ("INC" or "DEC" or "MAX" or "MIN" or "SET"))
            return false;
        var value = text[4..];
        if (value.IndexOfAny(['.', 'e', 'E']) >= 0)
        {
            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
                return false;
            operation = new Operation(op, true, 0, d);
            return true;
        }
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
            return false;
        operation = new Operation(op, false, l, l);
        return true;
    }

    /// <summary>Applies one operation to the stored counter (null when none yet). Integers stay integers until a fractional value arrives.</summary>
    public static StatisticRecord Apply(StatisticRecord? current, string profileId, string name, Operation op, long now)
    {
        var isDouble = op.IsDouble || (current?.IsDouble ?? false);
        if (isDouble)
        {
            var cur = current is null ? (double?)null : current.IsDouble ? current.DoubleValue : current.LongValue;
            var value = op.Op switch
            {
                "INC" => (cur ?? 0) + op.DoubleValue,
                "DEC" => (cur ?? 0) - op.DoubleValue,
                "MAX" => cur is null ? op.DoubleValue : Math.Max(cur.Value, op.DoubleValue),
                "MIN" => cur is null ? op.DoubleValue : Math.Min(cur.Value, op.DoubleValue),
                _ => op.DoubleValue,
            };
            if (!double.IsFinite(value))
                throw BackendException.Bad($"The counter \"{name}\" would overflow.");
            return new StatisticRecord(profileId, name, true, 0, value, op.Op, now);
        }
        var c = current?.LongValue;
        long result;
        try
        {
            result = op.Op switch
            {
                "INC" => checked((c ?? 0) + op.LongValue),
                "DEC" => checked((c ?? 0) - op.LongValue),
                "MAX" => c is null ? op.LongValue : Math.Max(c.Value, op.LongValue),
                "MIN" => c is null ? op.LongValue : Math.Min(c.Value, op.LongValue),
                _ => op.LongValue,
            };
        }
        catch (OverflowException)
        {
            throw BackendException.Bad($"The counter \"{name}\" would overflow.");
        }
        return new StatisticRecord(profileId, name, false, result, result, op.Op, now);
    }

    /// <summary>Joins two profiles' values of one counter by the kind of operation that last wrote it: sums for INC/DEC, extremes for MAX/MIN, the later value for SET.</summary>
    public static StatisticRecord Combine(StatisticRecord target, StatisticRecord source)
    {
        var op = target.LastOp;
        if (op == "SET")
            return (source.UpdatedAt > target.UpdatedAt ? source : target) with { ProfileId = target.ProfileId, Name = target.Name };
        // Stored INC/DEC values are running totals already, so the two totals simply add up.
        var mergeOp = op is "INC" or "DEC" ? "INC" : op;
        var operation = new Operation(mergeOp, source.IsDouble, source.LongValue, source.IsDouble ? source.DoubleValue : source.LongValue);
        return Apply(target, target.ProfileId, target.Name, operation, Math.Max(target.UpdatedAt, source.UpdatedAt)) with { LastOp = op };
    }

    public static JsonNode Value(StatisticRecord s) => s.IsDouble ? JsonValue.Create(s.DoubleValue) : JsonValue.Create(s.LongValue);
}
