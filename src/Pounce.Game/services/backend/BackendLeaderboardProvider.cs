using System.Text.Json;
using CloudServices;
using CommonUtils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pounce.Backend.Client;
using Pounce.Engine;

namespace Leaderboards;

/// <summary>The argument of the "CreateCustomLeaderboard" script; written compact with its null member.</summary>
public sealed class CustomLeaderboardRequest(string leaderboardId)
{
    public readonly string leaderboardId = leaderboardId;
    public readonly string leaderboardType = "HIGH_VALUE";
    public readonly string rotationType = "NEVER";

    /// <summary>Milliseconds since 1970-01-01 UTC: 2024-12-31 22:00 UTC.</summary>
    public readonly object rotationResetTime = 1735682400000L;

    public readonly long retainedCount = 2;
    public readonly object? customData;

    public string ToJson() => JsonConvert.SerializeObject(this, new JsonSerializerSettings
    {
        NullValueHandling = NullValueHandling.Include,
        Formatting = Formatting.None,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    });
}

/// <summary>
/// The leaderboards on the backend: worldwide boards through the client's own board requests, country boards and
/// board creation through cloud scripts. Keeps nothing between calls. Every answer first passes
/// <see cref="BackendAccess.LogSuccess"/> or <see cref="BackendAccess.LogFailure"/>; a failure (or an answer whose
/// members are of the wrong kind) then calls <c>onFail</c>, and nothing is retried.
/// </summary>
public sealed class BackendLeaderboardProvider : ILeaderboardProvider
{
    public const string CountryPageScript = "GetCountryLeaderboardPage";
    public const string CountryViewScript = "GetCountryLeaderboardView";
    public const string CountrySizeScript = "GetCountryLeaderboardSize";
    public const string CreateScript = "CreateCustomLeaderboard";

    public void Init()
    {
    }

    public void CreateLeaderboard(string id, Action? onSuccess, Action? onFail) =>
        BackendAccess.GetClient().RunScript(CreateScript, new CustomLeaderboardRequest(id).ToJson(), Succeeded(_ => onSuccess?.Invoke(), onFail), Failed(onFail));

    /// <summary>Posts the score with the extra data {"country": the player's country, "" when none is known}.</summary>
    public void PostScore(string id, int score, Action? onSuccess, Action? onFail)
    {
        var extra = new JObject { ["country"] = BackendAccess.GetCountryCode() }.ToString(Formatting.None);
        BackendAccess.GetClient().PostScoreToLeaderboard(id, score, extra, Succeeded(_ => onSuccess?.Invoke(), onFail), Failed(onFail));
    }

    public void GetPage(string id, LeaderboardScope scope, int startIndex, int endIndex, Action<IReadOnlyList<LeaderboardRecord>> onSuccess, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        switch (scope)
        {
            case LeaderboardScope.Global:
                BackendAccess.GetClient().GetGlobalLeaderboardPage(id, LeaderboardSort.HighToLow, startIndex, endIndex,
                    Succeeded(json => onSuccess(WorldwideRecords(json)), onFail), Failed(onFail));
                break;
            case LeaderboardScope.Local:
                var args = new JObject { ["leaderboardId"] = id, ["startIndex"] = startIndex, ["endIndex"] = endIndex };
                AddCountry(args);
                BackendAccess.GetClient().RunScript(CountryPageScript, args.ToString(Formatting.None),
                    Succeeded(json => onSuccess(CountryRecords(json, position => startIndex + position + 1)), onFail), Failed(onFail));
                break;
            default:
                UnknownScope(scope, onFail);
                break;
        }
    }

    public void GetAroundPlayer(string id, LeaderboardScope scope, int previousCount, int nextCount, Action<IReadOnlyList<LeaderboardRecord>> onSuccess, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        switch (scope)
        {
            case LeaderboardScope.Global:
                BackendAccess.GetClient().GetGlobalLeaderboardView(id, LeaderboardSort.HighToLow, previousCount, nextCount,
                    Succeeded(json => onSuccess(CenterOnPlayer(WorldwideRecords(json), previousCount, nextCount)), onFail), Failed(onFail));
                break;
            case LeaderboardScope.Local:
                var args = new JObject { ["leaderboardId"] = id, ["countBefore"] = previousCount, ["countAfter"] = nextCount };
                AddCountry(args);
                BackendAccess.GetClient().RunScript(CountryViewScript, args.ToString(Formatting.None),
                    Succeeded(json => onSuccess(CountryRecords(json, position => position + 1)), onFail), Failed(onFail));
                break;
            default:
                UnknownScope(scope, onFail);
                break;
        }
    }

    /// <summary>
    /// The player's own entry: the view around the player, else the board's first entry. A record counts only when it
    /// is the signed-in player's; anyone else's (a player without an entry) calls <paramref name="onFail"/>.
    /// </summary>
    public void GetPlayerRecord(string id, LeaderboardScope scope, Action<LeaderboardRecord> onSuccess, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        GetAroundPlayer(id, scope, 0, 0, around =>
        {
            if (around.Count > 0)
            {
                Own(around[0], onSuccess, onFail);
                return;
            }
            GetPage(id, scope, 0, 0, top =>
            {
                if (top.Count > 0) Own(top[0], onSuccess, onFail);
                else onFail?.Invoke();
            }, onFail);
        }, onFail);
    }

    private static void Own(LeaderboardRecord record, Action<LeaderboardRecord> onSuccess, Action? onFail)
    {
        if (BackendAccess.IsCurrentProfile(record.playerId)) onSuccess(record);
        else onFail?.Invoke();
    }

    public void GetSize(string id, LeaderboardScope scope, Action<int> onSuccess, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        switch (scope)
        {
            case LeaderboardScope.Global:
                BackendAccess.GetClient().GetGlobalLeaderboardEntryCount(id, Succeeded(json => onSuccess(Size(json, "entryCount")), onFail), Failed(onFail));
                break;
            case LeaderboardScope.Local:
                var args = new JObject { ["leaderboardId"] = id };
                AddCountry(args);
                BackendAccess.GetClient().RunScript(CountrySizeScript, args.ToString(Formatting.None), Succeeded(json => onSuccess(Size(json, "response")), onFail), Failed(onFail));
                break;
            default:
                UnknownScope(scope, onFail);
                break;
        }
    }

    // A scope the game does not know sends nothing; the caller still hears back.
    private static void UnknownScope(LeaderboardScope scope, Action? onFail)
    {
        Log.Warning($"Leaderboards: there is no scope {(int)scope}; nothing was asked.");
        onFail?.Invoke();
    }

    /// <summary>The player's country, or no "country" member at all when none is known.</summary>
    private static void AddCountry(JObject args)
    {
        var country = BackendAccess.GetCountryCode();
        if (country.Length > 0) args["country"] = country;
    }

    private static BackendSuccessCallback Succeeded(Action<string> read, Action? onFail) => (json, cbObject) =>
    {
        BackendAccess.LogSuccess(json, cbObject);
        Action? deliver;
        try
        {
            read(json);
            return;
        }
        catch (MalformedAnswerException e)
        {
            Log.Warning("Leaderboards: the backend's answer could not be read (" + e.Message + "); the request failed.");
            deliver = onFail;
        }
        deliver?.Invoke();
    };

    private static BackendFailureCallback Failed(Action? onFail) => (status, reasonCode, jsonError, cbObject) =>
    {
        BackendAccess.LogFailure(status, reasonCode, jsonError, cbObject);
        onFail?.Invoke();
    };

    /// <summary>The worldwide entries at "data" → "leaderboard", in order; none when either is missing.</summary>
    public static IReadOnlyList<LeaderboardRecord> WorldwideRecords(string json) => Records(json, "leaderboard", position => position + 1);

    /// <summary>
    /// The country entries at "data" → "response", in order; a null (or absent) score is 0. The rank is the entry's
    /// "rank" when it has one, else <paramref name="rankAt"/> of its position.
    /// </summary>
    public static IReadOnlyList<LeaderboardRecord> CountryRecords(string json, Func<int, int> rankAt) => Records(json, "response", rankAt);

    private static IReadOnlyList<LeaderboardRecord> Records(string json, string member, Func<int, int> rankAt)
    {
        using var document = Parse(json);
        if (Data(document) is not { } data || !data.TryGetProperty(member, out var list) || list.ValueKind == JsonValueKind.Null) return [];
        if (list.ValueKind != JsonValueKind.Array) throw new MalformedAnswerException($"\"{member}\" is not a list");
        var records = new List<LeaderboardRecord>(list.GetArrayLength());
        var position = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) throw new MalformedAnswerException($"an entry of \"{member}\" is not an object");
            records.Add(new LeaderboardRecord(Text(entry, "playerId"), Text(entry, "name"), Int(entry, "score", 0), Int(entry, "rank", rankAt(position))));
            position++;
        }
        return records;
    }

    /// <summary>The worldwide view cut around the player: at most <paramref name="previousCount"/> above and <paramref name="nextCount"/> below.</summary>
    public static IReadOnlyList<LeaderboardRecord> CenterOnPlayer(IReadOnlyList<LeaderboardRecord> records, int previousCount, int nextCount)
    {
        var own = -1;
        for (var i = 0; i < records.Count; i++)
        {
            if (!BackendAccess.IsCurrentProfile(records[i].playerId)) continue;
            own = i;
            break;
        }
        return records.CenterList(own, previousCount, nextCount).ToList();
    }

    /// <summary>The integer at "data" → <paramref name="member"/>; 0 when "data" or the member is missing.</summary>
    public static int Size(string json, string member)
    {
        using var document = Parse(json);
        if (Data(document) is not { } data || !data.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var size) && size >= 0
            ? size
            : throw new MalformedAnswerException($"\"{member}\" is not a count");
    }

    private static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new MalformedAnswerException(e.Message);
        }
    }

    private static JsonElement? Data(JsonDocument document)
    {
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new MalformedAnswerException("the answer is not an object");
        if (!root.TryGetProperty("data", out var data) || data.ValueKind == JsonValueKind.Null) return null;
        return data.ValueKind == JsonValueKind.Object ? data : throw new MalformedAnswerException("\"data\" is not an object");
    }

    private static string Text(JsonElement entry, string member)
    {
        if (!entry.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return string.Empty;
        return value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : throw new MalformedAnswerException($"\"{member}\" is not a text");
    }

    // A missing member gives <paramref name="missing"/>; a null score counts 0.
    private static int Int(JsonElement entry, string member, int missing)
    {
        if (!entry.TryGetProperty(member, out var value)) return missing;
        if (value.ValueKind == JsonValueKind.Null) return member == "score" ? 0 : missing;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new MalformedAnswerException($"\"{member}\" is not a whole number in range");
    }

    /// <summary>An answer whose members are of the wrong kind: as unreadable as a cut-off one.</summary>
    private sealed class MalformedAnswerException(string message) : Exception(message);
}
