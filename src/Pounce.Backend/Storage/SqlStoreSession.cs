/*
 * Turns the operations of one unit of work into parameterised SQL on a single connection. The
 * public methods pass their statement to one of four helpers, which build the command, run it, map
 * the rows and release the command unless the connection keeps it. Statements join the transaction
 * given at construction; with none, they take effect one by one. Since the connection is shared,
 * calls must be awaited in turn and not run side by side. Methods that read and then write rely on
 * the caller for atomicity: open the unit with WriteAsync and, where writers of one profile may
 * meet, call LockProfileAsync first.
 */
using System.Data.Common;

namespace Pounce.Backend.Storage;

internal sealed class SqlStoreSession(StoreConnection connection, DbTransaction? transaction, string lockSuffix) : IStoreSession
{
    /// <summary>
    /// Passes the session's transaction with the statement, so a write unit's commands are
    /// committed or rolled back together; it is null in a read unit.
    /// </summary>
    private DbCommand Command(string sql, (string Name, object? Value)[] parameters) => connection.Command(sql, transaction, parameters);

    // Kept commands belong to the connection; others end with the statement.
    private ValueTask Done(DbCommand command) => connection.KeepsCommands ? ValueTask.CompletedTask : command.DisposeAsync();

    /// <summary>
    /// Returns the number of affected rows, but the public methods drop it: an update or delete
    /// that matches nothing completes without an error.
    /// </summary>
    private async Task<int> ExecAsync(string sql, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            return await command.ExecuteNonQueryAsync();
        }
        finally
        {
            await Done(command);
        }
    }

    private async Task<long> ScalarLongAsync(string sql, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            var value = await command.ExecuteScalarAsync();
            // No row gives null and an SQL NULL gives DBNull; both become 0, so a caller cannot
            // tell them from a stored 0. Convert accepts whichever integer width the provider
            // returns.
            return value is null or DBNull ? 0 : Convert.ToInt64(value);
        }
        finally
        {
            await Done(command);
        }
    }

    private async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            // The reader is disposed when the try block ends, before the finally releases the
            // command, which leaves the connection free for the next statement.
            await using var reader = await command.ExecuteReaderAsync();
            var list = new List<T>();
            while (await reader.ReadAsync())
                list.Add(map(reader));
            // The rows are already in memory here, so the result stays valid after the connection
            // goes back. No rows gives an empty list, not null.
            return list;
        }
        finally
        {
            await Done(command);
        }
    }

    /// <summary>
    /// Reads at most the first row and ignores others, so the queries filter by a primary or unique
    /// key. The class constraint lets null stand for no row.
    /// </summary>
    private async Task<T?> QuerySingleAsync<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] parameters) where T : class
    {
        var command = Command(sql, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            return await reader.ReadAsync() ? map(reader) : null;
        }
        finally
        {
            await Done(command);
        }
    }

    // A parameter is added only where the query names it.
    private static (string, object?)[] WithCountry((string, object?)[] parameters, string? country) =>
        country is null ? parameters : [.. parameters, ("@c", country)];

    /// <summary>
    /// GetString throws on an SQL NULL, so nullable columns are read through this check.
    /// </summary>
    private static string? NullableString(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    /// <summary>
    /// With a FOR UPDATE suffix the row stays locked until the transaction ends, and a second
    /// writer that locks the same profile waits here. False means the profile does not exist, in
    /// which case nothing was locked. The suffix is joined to the SQL text and comes from the
    /// store, not from a caller.
    /// </summary>
    public async Task<bool> LockProfileAsync(string profileId) =>
        await QuerySingleAsync("SELECT id FROM profiles WHERE id = @id " + lockSuffix, r => r.GetString(0), ("@id", profileId)) is not null;

    public Task<ProfileRecord?> GetProfileAsync(string profileId) =>
        QuerySingleAsync("SELECT id, name, country, created_at FROM profiles WHERE id = @id",
            r => new ProfileRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)), ("@id", profileId));

    /// <summary>
    /// A plain insert: an id already in use violates the primary key and throws.
    /// </summary>
    public Task InsertProfileAsync(ProfileRecord p) =>
        ExecAsync("INSERT INTO profiles (id, name, country, created_at) VALUES (@id, @name, @country, @created)",
            ("@id", p.Id), ("@name", p.Name), ("@country", p.Country), ("@created", p.CreatedAt));

    /// <summary>
    /// Leaderboard reads take the name from profiles through a join, so a new name shows on
    /// existing entries at once.
    /// </summary>
    public Task UpdateProfileNameAsync(string profileId, string name) =>
        ExecAsync("UPDATE profiles SET name = @name WHERE id = @id", ("@id", profileId), ("@name", name));

    /// <summary>
    /// Leaderboard entries carry their own country, which changes only when a score is posted; this
    /// update does not touch them.
    /// </summary>
    public Task UpdateProfileCountryAsync(string profileId, string country) =>
        ExecAsync("UPDATE profiles SET country = @country WHERE id = @id", ("@id", profileId), ("@country", country));

    /// <summary>
    /// The first delete finds installations through the sessions table, so it has to run before the
    /// loop removes those sessions. Run this in a write unit, since a failure between statements
    /// would otherwise leave the profile half deleted.
    /// </summary>
    public async Task DeleteProfileAsync(string profileId)
    {
        // Events an installation sent before it signed in belong to the same person; they go too.
        await ExecAsync("DELETE FROM analytics_events WHERE profile_id IS NULL AND installation_id IN (SELECT installation_id FROM sessions WHERE profile_id = @id)",
            ("@id", profileId));
        // Table and column names come from the fixed list above, never from a request.
        foreach (var (table, column) in SqlStore.ProfileTables)
            await ExecAsync($"DELETE FROM {table} WHERE {column} = @id", ("@id", profileId));
    }

    /// <summary>
    /// Gives one count per table in ProfileTables, zeros included, so after DeleteProfileAsync the
    /// values are all 0. Events stored without a profile id are not counted.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, long>> CountProfileRowsAsync(string profileId)
    {
        var counts = new Dictionary<string, long>();
        foreach (var (table, column) in SqlStore.ProfileTables)
            counts[table] = await ScalarLongAsync($"SELECT COUNT(*) FROM {table} WHERE {column} = @id", ("@id", profileId));
        return counts;
    }

    /// <summary>
    /// Reads by position, so the two identity queries must list their columns in this order.
    /// </summary>
    private static IdentityRecord MapIdentity(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), NullableString(r, 3), r.GetInt64(4));

    public Task<IdentityRecord?> FindIdentityAsync(string kind, string externalId) =>
        QuerySingleAsync("SELECT kind, external_id, profile_id, secret, created_at FROM identities WHERE kind = @kind AND external_id = @ext",
            MapIdentity, ("@kind", kind), ("@ext", externalId));

    public async Task<IReadOnlyList<IdentityRecord>> ListIdentitiesAsync(string profileId) =>
        await QueryAsync("SELECT kind, external_id, profile_id, secret, created_at FROM identities WHERE profile_id = @p ORDER BY created_at",
            MapIdentity, ("@p", profileId));

    /// <summary>
    /// The key is kind plus external id, so one external id can belong to only one profile per
    /// kind; a second insert throws.
    /// </summary>
    public Task InsertIdentityAsync(IdentityRecord i) =>
        ExecAsync("INSERT INTO identities (kind, external_id, profile_id, secret, created_at) VALUES (@kind, @ext, @p, @secret, @created)",
            ("@kind", i.Kind), ("@ext", i.ExternalId), ("@p", i.ProfileId), ("@secret", i.Secret), ("@created", i.CreatedAt));

    public Task UpdateIdentitySecretAsync(string kind, string externalId, string secret) =>
        ExecAsync("UPDATE identities SET secret = @secret WHERE kind = @kind AND external_id = @ext",
            ("@kind", kind), ("@ext", externalId), ("@secret", secret));

    /// <summary>
    /// Only the owner changes. The key, the secret and the creation time stay, so the same sign-in
    /// now leads to the other profile.
    /// </summary>
    public Task MoveIdentityAsync(string kind, string externalId, string profileId) =>
        ExecAsync("UPDATE identities SET profile_id = @p WHERE kind = @kind AND external_id = @ext",
            ("@kind", kind), ("@ext", externalId), ("@p", profileId));

    /// <summary>
    /// Shared by the session queries and the insert. MapSession reads by position and
    /// InsertSessionAsync lists its values in the same order, so a change here needs both adjusted.
    /// </summary>
    private const string SessionColumns = "token_hash, refresh_hash, profile_id, installation_id, auth_type, created_at, expires_at, refresh_expires_at, ended_reason";

    private static SessionRecord MapSession(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5), r.GetInt64(6), r.GetInt64(7), NullableString(r, 8));

    /// <summary>
    /// Ended and expired sessions are returned as well; the caller has to check EndedReason and
    /// ExpiresAt.
    /// </summary>
    public Task<SessionRecord?> FindSessionByTokenAsync(string tokenHash) =>
        QuerySingleAsync($"SELECT {SessionColumns} FROM sessions WHERE token_hash = @h", MapSession, ("@h", tokenHash));

    public Task<SessionRecord?> FindSessionByRefreshAsync(string refreshHash) =>
        QuerySingleAsync($"SELECT {SessionColumns} FROM sessions WHERE refresh_hash = @h", MapSession, ("@h", refreshHash));

    public Task InsertSessionAsync(SessionRecord s) =>
        ExecAsync($"INSERT INTO sessions ({SessionColumns}) VALUES (@t, @r, @p, @i, @a, @c, @e, @re, @end)",
            ("@t", s.TokenHash), ("@r", s.RefreshHash), ("@p", s.ProfileId), ("@i", s.InstallationId), ("@a", s.AuthType),
            ("@c", s.CreatedAt), ("@e", s.ExpiresAt), ("@re", s.RefreshExpiresAt), ("@end", s.EndedReason));

    /// <summary>
    /// Ends the profile's open sessions with a reason that depends on the installation. With open
    /// sessions on A and B and a call for A, the one on B gets otherReason and the one on A gets
    /// sameReason. Sessions that already ended keep their first reason.
    /// </summary>
    public async Task EndProfileSessionsAsync(string profileId, string installationId, string otherReason, string sameReason)
    {
        await ExecAsync("UPDATE sessions SET ended_reason = @reason WHERE profile_id = @p AND ended_reason IS NULL AND installation_id <> @i",
            ("@reason", otherReason), ("@p", profileId), ("@i", installationId));
        await ExecAsync("UPDATE sessions SET ended_reason = @reason WHERE profile_id = @p AND ended_reason IS NULL AND installation_id = @i",
            ("@reason", sameReason), ("@p", profileId), ("@i", installationId));
    }

    public Task EndAllProfileSessionsAsync(string profileId, string reason) =>
        ExecAsync("UPDATE sessions SET ended_reason = @reason WHERE profile_id = @p AND ended_reason IS NULL", ("@reason", reason), ("@p", profileId));

    /// <summary>
    /// Removes ended sessions except those that ended with keepReason, and removes sessions of
    /// either sort once their refresh time is past. A row ended with keepReason therefore stays
    /// readable until then, and an open one is kept while refresh_expires_at is at or after now.
    /// </summary>
    public Task PruneSessionsAsync(string profileId, string keepReason, long now) =>
        ExecAsync("DELETE FROM sessions WHERE profile_id = @p AND ((ended_reason IS NOT NULL AND ended_reason <> @keep) OR refresh_expires_at < @now)",
            ("@p", profileId), ("@keep", keepReason), ("@now", now));

    /// <summary>
    /// The NULL condition keeps the first reason: ending a session twice changes nothing the second
    /// time.
    /// </summary>
    public Task EndSessionAsync(string tokenHash, string reason) =>
        ExecAsync("UPDATE sessions SET ended_reason = @reason WHERE token_hash = @h AND ended_reason IS NULL", ("@reason", reason), ("@h", tokenHash));

    /// <summary>
    /// Moves the expiry only forward, so calls arriving out of order cannot shorten a session. With
    /// 1000 stored, 900 changes nothing and 1200 is written.
    /// </summary>
    public Task ExtendSessionAsync(string tokenHash, long expiresAt) =>
        ExecAsync("UPDATE sessions SET expires_at = @e WHERE token_hash = @h AND expires_at < @e", ("@e", expiresAt), ("@h", tokenHash));

    private static EntityRecord MapEntity(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetInt64(5), r.GetInt64(6));

    public Task<EntityRecord?> GetEntityAsync(string profileId, string entityType) =>
        QuerySingleAsync("SELECT profile_id, entity_type, entity_id, version, data, created_at, updated_at FROM entities WHERE profile_id = @p AND entity_type = @t",
            MapEntity, ("@p", profileId), ("@t", entityType));

    public async Task<IReadOnlyList<EntityRecord>> ListEntitiesAsync(string profileId) =>
        await QueryAsync("SELECT profile_id, entity_type, entity_id, version, data, created_at, updated_at FROM entities WHERE profile_id = @p",
            MapEntity, ("@p", profileId));

    /// <summary>
    /// A profile has one entity per type. On conflict the stored entity_id and created_at stay,
    /// while version, data and updated_at are replaced. The version is written as passed and not
    /// compared with the stored one, so any check belongs to the caller, under the profile lock.
    /// </summary>
    public Task UpsertEntityAsync(EntityRecord e) =>
        ExecAsync("""
            INSERT INTO entities (profile_id, entity_type, entity_id, version, data, created_at, updated_at)
            VALUES (@p, @t, @id, @v, @d, @c, @u)
            ON CONFLICT (profile_id, entity_type) DO UPDATE SET version = excluded.version, data = excluded.data, updated_at = excluded.updated_at
            """,
            ("@p", e.ProfileId), ("@t", e.EntityType), ("@id", e.EntityId), ("@v", e.Version), ("@d", e.Data), ("@c", e.CreatedAt), ("@u", e.UpdatedAt));

    public async Task<IReadOnlyList<GlobalEntityRecord>> ListGlobalEntitiesAsync(string environment) =>
        await QueryAsync("SELECT environment, entity_id, entity_type, version, data, updated_at FROM global_entities WHERE environment = @env ORDER BY entity_id",
            r => new GlobalEntityRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetInt64(5)), ("@env", environment));

    /// <summary>
    /// Keyed by environment and entity id, so the type is an ordinary column here and is
    /// overwritten too, unlike in UpsertEntityAsync.
    /// </summary>
    public Task UpsertGlobalEntityAsync(GlobalEntityRecord g) =>
        ExecAsync("""
            INSERT INTO global_entities (environment, entity_id, entity_type, version, data, updated_at)
            VALUES (@env, @id, @t, @v, @d, @u)
            ON CONFLICT (environment, entity_id) DO UPDATE SET entity_type = excluded.entity_type, version = excluded.version, data = excluded.data, updated_at = excluded.updated_at
            """,
            ("@env", g.Environment), ("@id", g.EntityId), ("@t", g.EntityType), ("@v", g.Version), ("@d", g.Data), ("@u", g.UpdatedAt));

    public Task<LeaderboardRecord?> GetLeaderboardAsync(string boardId) =>
        QuerySingleAsync("SELECT id, board_type, rotation_type, created_at FROM leaderboards WHERE id = @id",
            r => new LeaderboardRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)), ("@id", boardId));

    public Task<long> CountLeaderboardsAsync() => ScalarLongAsync("SELECT COUNT(*) FROM leaderboards");

    /// <summary>
    /// When two callers create the same board, the first row wins and the second insert does
    /// nothing without an error. A caller that needs the stored settings must read them back.
    /// </summary>
    public Task InsertLeaderboardAsync(LeaderboardRecord b) =>
        ExecAsync("INSERT INTO leaderboards (id, board_type, rotation_type, created_at) VALUES (@id, @t, @r, @c) ON CONFLICT (id) DO NOTHING",
            ("@id", b.Id), ("@t", b.BoardType), ("@r", b.RotationType), ("@c", b.CreatedAt));

    /// <summary>
    /// Inserts the first score or merges with the stored one, and returns the score kept. Board
    /// types other than the two named keep the higher score. With 500 stored on such a board,
    /// posting 400 updates only the country and returns 500; posting 600 replaces score and time
    /// and returns 600. An equal score fails the strict comparison, so the earlier time stays and
    /// with it the place among ties.
    /// </summary>
    public Task<long> PostScoreAsync(string boardId, string boardType, string profileId, long score, string country, long achievedAt)
    {
        // The rule picks one of three fixed conditions; nothing from the request reaches the SQL text.
        var better = boardType switch
        {
            "LOW_VALUE" => "excluded.score < leaderboard_entries.score",
            "LAST_VALUE" => "1 = 1",
            _ => "excluded.score > leaderboard_entries.score",
        };
        // The kept score comes back with the write, so no second statement reads it.
        return ScalarLongAsync($"""
            INSERT INTO leaderboard_entries (board_id, profile_id, score, country, achieved_at)
            VALUES (@b, @p, @s, @c, @t)
            ON CONFLICT (board_id, profile_id) DO UPDATE SET
                country = excluded.country,
                achieved_at = CASE WHEN {better} THEN excluded.achieved_at ELSE leaderboard_entries.achieved_at END,
                score = CASE WHEN {better} THEN excluded.score ELSE leaderboard_entries.score END
            RETURNING score
            """,
            ("@b", boardId), ("@p", profileId), ("@s", score), ("@c", country), ("@t", achievedAt));
    }

    /// <summary>
    /// The inner join supplies the current name and leaves out entries without a profile row. The
    /// counting queries do not join, so lists and counts agree only while entries have their
    /// profiles; DeleteProfileAsync removes both.
    /// </summary>
    private const string EntrySelect = """
        SELECT e.board_id, e.profile_id, p.name, e.score, e.country, e.achieved_at
        FROM leaderboard_entries e JOIN profiles p ON p.id = e.profile_id
        """;

    private static LeaderboardEntryRecord MapEntry(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetInt64(5));

    public Task<LeaderboardEntryRecord?> GetEntryAsync(string boardId, string profileId) =>
        QuerySingleAsync(EntrySelect + " WHERE e.board_id = @b AND e.profile_id = @p", MapEntry, ("@b", boardId), ("@p", profileId));

    /// <summary>
    /// Ties go to the earlier time and then the smaller profile id. A profile has one entry per
    /// board, so this order is total and pages do not overlap while the data stands still.
    /// CountAheadAsync repeats the same rules and must change together with it.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntryRecord>> ListEntriesAsync(string boardId, string? country, ScoreOrder order, long offset, int count)
    {
        var direction = order == ScoreOrder.HighToLow ? "DESC" : "ASC";
        var countryFilter = country is null ? "" : " AND e.country = @c";
        return await QueryAsync(
            $"{EntrySelect} WHERE e.board_id = @b{countryFilter} ORDER BY e.score {direction}, e.achieved_at ASC, e.profile_id ASC LIMIT @n OFFSET @o",
            MapEntry, WithCountry([("@b", boardId), ("@n", count), ("@o", offset)], country));
    }

    /// <summary>
    /// A null country counts the whole board, matching the filter of ListEntriesAsync.
    /// </summary>
    public Task<long> CountEntriesAsync(string boardId, string? country) =>
        country is null
            ? ScalarLongAsync("SELECT COUNT(*) FROM leaderboard_entries WHERE board_id = @b", ("@b", boardId))
            : ScalarLongAsync("SELECT COUNT(*) FROM leaderboard_entries WHERE board_id = @b AND country = @c", ("@b", boardId), ("@c", country));

    /// <summary>
    /// Counts the entries ranked before the given one, which is its zero-based offset in
    /// ListEntriesAsync for the same country and order. From high to low with A at 90, B at 80 from
    /// time 5 and C at 80 from time 7, C gets 2: A by score, B by time. The comparisons are strict,
    /// so the entry does not count itself when passed as stored.
    /// </summary>
    public Task<long> CountAheadAsync(string boardId, string? country, ScoreOrder order, LeaderboardEntryRecord entry)
    {
        var better = order == ScoreOrder.HighToLow ? ">" : "<";
        var countryFilter = country is null ? "" : " AND country = @c";
        // Falls through the sort keys in turn: a better score, or the same score at an earlier
        // time, or both equal with a smaller profile id.
        return ScalarLongAsync(
            $"""
            SELECT COUNT(*) FROM leaderboard_entries WHERE board_id = @b{countryFilter}
            AND (score {better} @s OR (score = @s AND (achieved_at < @t OR (achieved_at = @t AND profile_id < @p))))
            """,
            WithCountry([("@b", boardId), ("@s", entry.Score), ("@t", entry.AchievedAt), ("@p", entry.ProfileId)], country));
    }

    public async Task<IReadOnlyList<LeaderboardEntryRecord>> ListProfileEntriesAsync(string profileId) =>
        await QueryAsync(EntrySelect + " WHERE e.profile_id = @p", MapEntry, ("@p", profileId));

    public async Task<IReadOnlyList<StatisticRecord>> ListStatisticsAsync(string profileId) =>
        await QueryAsync("SELECT profile_id, name, is_double, long_value, double_value, last_op, updated_at FROM statistics WHERE profile_id = @p ORDER BY name",
            r => new StatisticRecord(r.GetString(0), r.GetString(1), r.GetInt64(2) != 0, r.GetInt64(3), r.GetDouble(4), r.GetString(5), r.GetInt64(6)),
            ("@p", profileId));

    /// <summary>
    /// The flag is stored as 1 or 0 in a BIGINT column and read back as nonzero. Both value columns
    /// are written, and the row is overwritten rather than added to, so the caller works out the
    /// new total before the call, under the profile lock.
    /// </summary>
    public Task UpsertStatisticAsync(StatisticRecord s) =>
        ExecAsync("""
            INSERT INTO statistics (profile_id, name, is_double, long_value, double_value, last_op, updated_at)
            VALUES (@p, @n, @d, @l, @f, @op, @u)
            ON CONFLICT (profile_id, name) DO UPDATE SET is_double = excluded.is_double, long_value = excluded.long_value,
                double_value = excluded.double_value, last_op = excluded.last_op, updated_at = excluded.updated_at
            """,
            ("@p", s.ProfileId), ("@n", s.Name), ("@d", s.IsDouble ? 1L : 0L), ("@l", s.LongValue), ("@f", s.DoubleValue), ("@op", s.LastOp), ("@u", s.UpdatedAt));

    /// <summary>
    /// Stored batch responses stay, so a batch already recorded can still be found by
    /// GetStatisticBatchAsync.
    /// </summary>
    public Task DeleteStatisticsAsync(string profileId) =>
        ExecAsync("DELETE FROM statistics WHERE profile_id = @p", ("@p", profileId));

    /// <summary>
    /// Returns the response stored for a batch, or null if the batch is not recorded, which lets a
    /// caller answer a repeated batch without applying it again.
    /// </summary>
    public async Task<string?> GetStatisticBatchAsync(string profileId, string batchId) =>
        (await QueryAsync("SELECT response FROM statistic_batches WHERE profile_id = @p AND batch_id = @b", r => r.GetString(0),
            ("@p", profileId), ("@b", batchId))).FirstOrDefault();

    /// <summary>
    /// A batch id can be stored once per profile. If two processes record the same one, the second
    /// insert throws; on PostgreSQL WriteAsync then reruns the unit, whose lookup can find the
    /// first response.
    /// </summary>
    public Task InsertStatisticBatchAsync(string profileId, string batchId, string response, long createdAt) =>
        ExecAsync("INSERT INTO statistic_batches (profile_id, batch_id, response, created_at) VALUES (@p, @b, @r, @c)",
            ("@p", profileId), ("@b", batchId), ("@r", response), ("@c", createdAt));

    /// <summary>
    /// The cut-off itself is kept: with before at 1000, a batch from 999 goes and one from 1000
    /// stays.
    /// </summary>
    public Task PruneStatisticBatchesAsync(string profileId, long before) =>
        ExecAsync("DELETE FROM statistic_batches WHERE profile_id = @p AND created_at < @before", ("@p", profileId), ("@before", before));

    /// <summary>
    /// Expired codes are returned too, so the caller compares ExpiresAt and Attempts itself.
    /// </summary>
    public Task<AccountCodeRecord?> GetCodeAsync(string profileId, string purpose) =>
        QuerySingleAsync("SELECT profile_id, purpose, code_hash, issued_at, expires_at, attempts FROM account_codes WHERE profile_id = @p AND purpose = @k",
            r => new AccountCodeRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), (int)r.GetInt64(5)),
            ("@p", profileId), ("@k", purpose));

    /// <summary>
    /// One code exists per profile and purpose, so a new one replaces the old. The attempt count is
    /// overwritten as well, which makes this the call both for issuing a code and for recording a
    /// failed try.
    /// </summary>
    public Task UpsertCodeAsync(AccountCodeRecord c) =>
        ExecAsync("""
            INSERT INTO account_codes (profile_id, purpose, code_hash, issued_at, expires_at, attempts) VALUES (@p, @k, @h, @i, @e, @a)
            ON CONFLICT (profile_id, purpose) DO UPDATE SET code_hash = excluded.code_hash, issued_at = excluded.issued_at,
                expires_at = excluded.expires_at, attempts = excluded.attempts
            """,
            ("@p", c.ProfileId), ("@k", c.Purpose), ("@h", c.CodeHash), ("@i", c.IssuedAt), ("@e", c.ExpiresAt), ("@a", (long)c.Attempts));

    public Task DeleteCodeAsync(string profileId, string purpose) =>
        ExecAsync("DELETE FROM account_codes WHERE profile_id = @p AND purpose = @k", ("@p", profileId), ("@k", purpose));

    /// <summary>
    /// Inserts one row per event and does nothing for an empty list. There is no conflict clause,
    /// so an id that is already stored throws; inside a write unit the events inserted before it
    /// are then rolled back.
    /// </summary>
    public async Task InsertAnalyticsEventsAsync(IReadOnlyList<AnalyticsEventRecord> events)
    {
        foreach (var e in events)
        {
            await ExecAsync("""
                INSERT INTO analytics_events (id, profile_id, installation_id, name, event_time, properties, user_properties, received_at)
                VALUES (@id, @p, @i, @n, @t, @props, @user, @r)
                """,
                ("@id", e.Id), ("@p", e.ProfileId), ("@i", e.InstallationId), ("@n", e.Name), ("@t", e.EventTime),
                ("@props", e.Properties), ("@user", e.UserProperties), ("@r", e.ReceivedAt));
        }
    }

    /// <summary>
    /// Gives the most recently received events first, by ReceivedAt and not EventTime. Events with
    /// the same ReceivedAt come in no fixed order.
    /// </summary>
    public async Task<IReadOnlyList<AnalyticsEventRecord>> ListAnalyticsEventsAsync(int limit) =>
        await QueryAsync("SELECT id, profile_id, installation_id, name, event_time, properties, user_properties, received_at FROM analytics_events ORDER BY received_at DESC LIMIT @n",
            r => new AnalyticsEventRecord(r.GetString(0), NullableString(r, 1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetString(5), r.GetString(6), r.GetInt64(7)),
            ("@n", limit));
}
