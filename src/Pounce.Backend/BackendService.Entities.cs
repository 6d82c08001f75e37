using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pounce.Backend.Storage;

namespace Pounce.Backend;

public sealed partial class BackendService
{
    private string EntityType(Args args) => args.Id("entityType", Options.Limits.MaxIdLength);

    private static JsonObject EntityJson(EntityRecord e) => new()
    {
        ["entityId"] = e.EntityId,
        ["entityType"] = e.EntityType,
        ["version"] = e.Version,
        ["data"] = JsonNode.Parse(e.Data),
        ["createdAt"] = e.CreatedAt,
        ["updatedAt"] = e.UpdatedAt,
    };

    private async Task<JsonNode?> GetSingletonEntityAsync(Call call)
    {
        var session = call.RequireSession();
        var type = EntityType(call.Args);
        var entity = await _store.ReadAsync(s => s.GetEntityAsync(session.ProfileId, type));
        return entity is null ? null : EntityJson(entity);
    }

    /// <summary>Writes the profile's one entity of a type. Version −1 writes whatever is stored; any other version must match the stored one (0 for none yet).</summary>
    private async Task<JsonNode?> UpdateSingletonEntityAsync(Call call)
    {
        var session = call.RequireSession();
        var type = EntityType(call.Args);
        var data = call.Args.ObjectOrText("data", Options.Limits.MaxEntityBytes).ToJsonString();
        var version = call.Args.Long("version", -1, long.MaxValue, -1);
        return await _store.WriteAsync(async s =>
        {
            if (!await s.LockProfileAsync(session.ProfileId))
                throw ProfileMissing();
            var existing = await s.GetEntityAsync(session.ProfileId, type);
            if (version != -1 && version != (existing?.Version ?? 0))
                throw new BackendException(409, ReasonCodes.VersionConflict, $"Version conflict: the stored version is {existing?.Version ?? 0}.");
            var record = existing is null
                ? new EntityRecord(session.ProfileId, type, Secrets.NewId(), 1, data, call.Now, call.Now)
                : existing with { Version = existing.Version + 1, Data = data, UpdatedAt = call.Now };
            await s.UpsertEntityAsync(record);
            return EntityJson(record);
        });
    }

    /// <summary>Global entities of one environment, filtered by equality ("entityType", "entityId" or "data.path") and sorted by such paths (1 ascending, −1 descending; a missing value sorts first).</summary>
    private async Task<JsonNode?> ListGlobalEntitiesAsync(Call call)
    {
        call.RequireSession();
        var environment = call.Args.OptionalString("environment", 16) ?? "Production";
        if (!Environments.Contains(environment))
            throw BackendException.Bad("\"environment\" must be Development, Staging or Production.");
        var where = call.Args.OptionalObject("where") ?? new JsonObject();
        var orderBy = call.Args.OptionalObject("orderBy") ?? new JsonObject();
        var max = call.Args.Int("maxReturn", 1, Options.Limits.MaxPageSize, Options.Limits.MaxPageSize);
        if (where.Count > 8 || orderBy.Count > 4)
            throw BackendException.Bad("Too many \"where\" or \"orderBy\" members.");
        foreach (var (key, value) in where)
        {
            CheckPath(key);
            if (value is not JsonValue)
                throw BackendException.Bad($"\"where\" member \"{key}\" must be a string, number or boolean.");
        }
        var order = new List<(string Path, int Direction)>();
        foreach (var (key, value) in orderBy)
        {
            CheckPath(key);
            var direction = value is JsonValue v && v.TryGetValue(out int d) && d is 1 or -1
                ? d
                : throw BackendException.Bad($"\"orderBy\" member \"{key}\" must be 1 or -1.");
            order.Add((key, direction));
        }

        var all = await _store.ReadAsync(s => s.ListGlobalEntitiesAsync(environment));
        var items = all.Select(g => (Record: g, Json: new JsonObject
        {
            ["entityId"] = g.EntityId,
            ["entityType"] = g.EntityType,
            ["version"] = g.Version,
            ["updatedAt"] = g.UpdatedAt,
            ["data"] = JsonNode.Parse(g.Data),
        }))
            .Where(x => where.All(w => SameValue(Lookup(x.Json, w.Key), w.Value)))
            .ToList();
        items.Sort((a, b) =>
        {
            foreach (var (path, direction) in order)
            {
                var c = CompareValues(Lookup(a.Json, path), Lookup(b.Json, path));
                if (c != 0)
                    return c * direction;
            }
            return string.CompareOrdinal(a.Record.EntityId, b.Record.EntityId);
        });
        var list = new JsonArray();
        foreach (var item in items.Take(max))
            list.Add(item.Json);
        return new JsonObject { ["entityList"] = list, ["entityListCount"] = list.Count };
    }

    private static void CheckPath(string path)
    {
        if (path is "entityType" or "entityId" or "version" or "updatedAt")
            return;
        if (!path.StartsWith("data.", StringComparison.Ordinal) || path.Length > 128 || path.Split('.').Any(p => p.Length == 0))
            throw BackendException.Bad($"Unsupported path \"{Truncate(path, 64)}\": use entityType, entityId, version, updatedAt or data.<member>.");
    }

    private static JsonNode? Lookup(JsonObject root, string path)
    {
        JsonNode? node = root;
        foreach (var part in path.Split('.'))
            node = node is JsonObject obj && obj.TryGetPropertyValue(part, out var child) ? child : null;
        return node;
    }

    private static bool SameValue(JsonNode? actual, JsonNode? expected) =>
        actual is JsonValue && expected is JsonValue && CompareValues(actual, expected) == 0;

    private static int CompareValues(JsonNode? a, JsonNode? b)
    {
        int Rank(JsonNode? n) => n switch
        {
            null => 0,
            JsonValue v when v.GetValueKind() == JsonValueKind.Number => 1,
            JsonValue v when v.GetValueKind() == JsonValueKind.String => 2,
            JsonValue => 3,
            _ => 4,
        };
        var (ra, rb) = (Rank(a), Rank(b));
        if (ra != rb)
            return ra.CompareTo(rb);
        return ra switch
        {
            0 => 0,
            1 => double.Parse(a!.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture)
                .CompareTo(double.Parse(b!.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture)),
            2 => string.CompareOrdinal(a!.GetValue<string>(), b!.GetValue<string>()),
            _ => string.CompareOrdinal(a!.ToJsonString(), b!.ToJsonString()),
        };
    }
}
