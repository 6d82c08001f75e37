using System.Text.Json.Nodes;
using Pounce.Backend.Storage;

namespace Pounce.Backend;

public sealed partial class BackendService
{
    private static readonly string[] BoardTypes = ["HIGH_VALUE", "LOW_VALUE", "LAST_VALUE"];

    private string BoardId(Args args)
    {
        var id = args.String("leaderboardId", Options.Limits.MaxIdLength);
        return BoardIdPattern().IsMatch(id) ? id : throw BackendException.Bad("\"leaderboardId\" may hold only letters, digits, spaces and . _ - (1 to 64 characters).");
    }

    private static ScoreOrder Order(Args args) => (args.OptionalString("sort", 16) ?? "HIGH_TO_LOW") switch
    {
        "HIGH_TO_LOW" => ScoreOrder.HighToLow,
        "LOW_TO_HIGH" => ScoreOrder.LowToHigh,
        _ => throw BackendException.Bad("\"sort\" must be HIGH_TO_LOW or LOW_TO_HIGH."),
    };

    private static JsonArray EntriesJson(IReadOnlyList<LeaderboardEntryRecord> entries, long firstRank)
    {
        var array = new JsonArray();
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            array.Add(new JsonObject
            {
                ["playerId"] = e.ProfileId,
                ["name"] = e.Name,
                ["score"] = e.Score,
                ["rank"] = firstRank + i,
                ["country"] = e.Country,
            });
        }
        return array;
    }

    // Boards are never changed or removed once made, so each is read from the store once per process.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, LeaderboardRecord> _boards = new(StringComparer.Ordinal);

    private async Task<LeaderboardRecord?> BoardAsync(IStoreSession s, string boardId)
    {
        if (_boards.TryGetValue(boardId, out var known)) return known;
        var board = await s.GetLeaderboardAsync(boardId);
        if (board is not null) _boards.TryAdd(boardId, board);
        return board;
    }

    private async Task<JsonNode?> PostScoreAsync(Call call)
    {
        // The request is read before the unit starts, to keep the write short; a bad request is still
        // answered as one only after the session has been found good, as for every signed-in operation.
        (string BoardId, long Score, string Country, string? Nickname)? post = null;
        BackendException? invalid = null;
        try
        {
            var boardId = BoardId(call.Args);
            var score = call.Args.Long("score", 0, Options.Limits.MaxScore);
            var other = call.Args.Has("otherData") ? call.Args.ObjectOrText("otherData", Options.Limits.MaxScriptArgumentBytes) : new JsonObject();
            var otherArgs = new Args(other);
            post = (boardId, score, Country(otherArgs, "country") ?? "", otherArgs.Has("nickname") ? PlayerNameFrom(otherArgs, "nickname") : null);
        }
        catch (BackendException e)
        {
            invalid = e;
        }
        // One unit: the session check (and its sliding extension), the profile lock and the upsert.
        return await _store.WriteAsync(async s =>
        {
            var session = await SessionInUnitAsync(s, call);
            var (boardId, score, country, nickname) = post ?? throw invalid!;
            if (!await s.LockProfileAsync(session.ProfileId))
                throw ProfileMissing();
            var board = await BoardAsync(s, boardId) ?? await CreateBoardOnPostAsync(s, boardId, call.Now);
            if (nickname is not null)
                await s.UpdateProfileNameAsync(session.ProfileId, nickname);
            var kept = await s.PostScoreAsync(board.Id, board.BoardType, session.ProfileId, score, country, call.Now);
            return new JsonObject { ["leaderboardId"] = board.Id, ["score"] = kept };
        });
    }

    private string PlayerNameFrom(Args args, string member) =>
        PlayerName(new Args(new JsonObject { ["name"] = args.String(member, Options.Limits.MaxNameLength * 2) }));

    private async Task<LeaderboardRecord> CreateBoardOnPostAsync(IStoreSession s, string boardId, long now)
    {
        if (!Options.Leaderboards.AutoCreate)
            throw new BackendException(404, ReasonCodes.NotFound, $"Unknown leaderboard \"{boardId}\".");
        if (await s.CountLeaderboardsAsync() >= Options.Leaderboards.MaxBoards)
            throw BackendException.Bad("The number of leaderboards has reached its limit.");
        var board = new LeaderboardRecord(boardId, "HIGH_VALUE", "NEVER", now);
        await s.InsertLeaderboardAsync(board);
        return board;
    }

    private (long Start, int Count) Range(Args args, string startName, string endName)
    {
        var start = args.Long(startName, 0, int.MaxValue);
        var end = args.Long(endName, 0, int.MaxValue);
        if (end < start)
            throw BackendException.Bad($"\"{endName}\" must not be below \"{startName}\".");
        if (end - start + 1 > Options.Limits.MaxPageSize)
            throw BackendException.Bad($"A page holds at most {Options.Limits.MaxPageSize} entries.");
        return (start, (int)(end - start + 1));
    }

    private Task<JsonArray> PageAsync(string boardId, string? country, ScoreOrder order, long start, int count) =>
        _store.ReadAsync(async s => EntriesJson(await s.ListEntriesAsync(boardId, country, order, start, count), start + 1));

    /// <summary>The entries around the player: empty when the player has no entry in that ranking, so nobody else's record is taken for the player's.</summary>
    private Task<JsonArray> AroundAsync(string profileId, string boardId, string? country, ScoreOrder order, int before, int after) =>
        _store.ReadAsync(async s =>
        {
            var mine = await s.GetEntryAsync(boardId, profileId);
            if (mine is null || (country is not null && mine.Country != country))
                return new JsonArray();
            var position = await s.CountAheadAsync(boardId, country, order, mine);
            var start = Math.Max(0, position - before);
            var count = (int)(position - start) + after + 1;
            return EntriesJson(await s.ListEntriesAsync(boardId, country, order, start, count), start + 1);
        });

    private async Task<JsonNode?> LeaderboardPageAsync(Call call)
    {
        call.RequireSession();
        var boardId = BoardId(call.Args);
        var order = Order(call.Args);
        var (start, count) = Range(call.Args, "startIndex", "endIndex");
        return new JsonObject { ["leaderboardId"] = boardId, ["leaderboard"] = await PageAsync(boardId, null, order, start, count) };
    }

    private async Task<JsonNode?> LeaderboardViewAsync(Call call)
    {
        var session = call.RequireSession();
        var boardId = BoardId(call.Args);
        var order = Order(call.Args);
        var before = call.Args.Int("beforeCount", 0, Options.Limits.MaxPageSize);
        var after = call.Args.Int("afterCount", 0, Options.Limits.MaxPageSize);
        return new JsonObject { ["leaderboardId"] = boardId, ["leaderboard"] = await AroundAsync(session.ProfileId, boardId, null, order, before, after) };
    }

    private async Task<JsonNode?> LeaderboardCountAsync(Call call)
    {
        call.RequireSession();
        var boardId = BoardId(call.Args);
        return new JsonObject { ["leaderboardId"] = boardId, ["entryCount"] = await _store.ReadAsync(s => s.CountEntriesAsync(boardId, null)) };
    }
}
