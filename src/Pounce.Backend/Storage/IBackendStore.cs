namespace Pounce.Backend.Storage;

/// <summary>Persistent state of the backend. Work runs in units: a read unit sees committed data, a write unit commits all or nothing.</summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>Creates the tables when missing.</summary>
    Task InitializeAsync();

    Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work);

    Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work);
}

/// <summary>The operations available inside one unit of work.</summary>
public interface IStoreSession
{
    /// <summary>Holds the profile's row until the unit ends, so that concurrent writers of one profile run one after the other. False when the profile does not exist.</summary>
    Task<bool> LockProfileAsync(string profileId);

    Task<ProfileRecord?> GetProfileAsync(string profileId);
    Task InsertProfileAsync(ProfileRecord profile);
    Task UpdateProfileNameAsync(string profileId, string name);
    Task UpdateProfileCountryAsync(string profileId, string country);

    /// <summary>Removes the profile and every row that belongs to it.</summary>
    Task DeleteProfileAsync(string profileId);

    /// <summary>Rows per table that still refer to the profile.</summary>
    Task<IReadOnlyDictionary<string, long>> CountProfileRowsAsync(string profileId);

    Task<IdentityRecord?> FindIdentityAsync(string kind, string externalId);
    Task<IReadOnlyList<IdentityRecord>> ListIdentitiesAsync(string profileId);
    Task InsertIdentityAsync(IdentityRecord identity);
    Task UpdateIdentitySecretAsync(string kind, string externalId, string secret);
    Task MoveIdentityAsync(string kind, string externalId, string profileId);

    Task<SessionRecord?> FindSessionByTokenAsync(string tokenHash);
    Task<SessionRecord?> FindSessionByRefreshAsync(string refreshHash);
    Task InsertSessionAsync(SessionRecord session);

    /// <summary>Ends the profile's active sessions: those of other installations with <paramref name="otherReason"/>, those of <paramref name="installationId"/> with <paramref name="sameReason"/>.</summary>
    Task EndProfileSessionsAsync(string profileId, string installationId, string otherReason, string sameReason);

    Task EndAllProfileSessionsAsync(string profileId, string reason);

    /// <summary>Drops the profile's sessions that can no longer answer anything but "not signed in": ended ones (except superseded, which must still answer 40356) and those whose refresh token expired.</summary>
    Task PruneSessionsAsync(string profileId, string keepReason, long now);
    Task EndSessionAsync(string tokenHash, string reason);
    Task ExtendSessionAsync(string tokenHash, long expiresAt);

    Task<EntityRecord?> GetEntityAsync(string profileId, string entityType);
    Task<IReadOnlyList<EntityRecord>> ListEntitiesAsync(string profileId);
    Task UpsertEntityAsync(EntityRecord entity);

    Task<IReadOnlyList<GlobalEntityRecord>> ListGlobalEntitiesAsync(string environment);
    Task UpsertGlobalEntityAsync(GlobalEntityRecord entity);

    Task<LeaderboardRecord?> GetLeaderboardAsync(string boardId);
    Task<long> CountLeaderboardsAsync();

    /// <summary>Adds the board unless one with that id exists.</summary>
    Task InsertLeaderboardAsync(LeaderboardRecord board);

    /// <summary>Records a score under the board's rule ("HIGH_VALUE" keeps the highest, "LOW_VALUE" the lowest, "LAST_VALUE" the latest); the country always follows the latest post. Returns the score the entry keeps.</summary>
    Task<long> PostScoreAsync(string boardId, string boardType, string profileId, long score, string country, long achievedAt);

    Task<LeaderboardEntryRecord?> GetEntryAsync(string boardId, string profileId);
    Task<IReadOnlyList<LeaderboardEntryRecord>> ListEntriesAsync(string boardId, string? country, ScoreOrder order, long offset, int count);
    Task<long> CountEntriesAsync(string boardId, string? country);

    /// <summary>How many entries rank ahead of <paramref name="entry"/> (ties go to the earlier score, then the smaller profile id).</summary>
    Task<long> CountAheadAsync(string boardId, string? country, ScoreOrder order, LeaderboardEntryRecord entry);

    Task<IReadOnlyList<LeaderboardEntryRecord>> ListProfileEntriesAsync(string profileId);

    Task<IReadOnlyList<StatisticRecord>> ListStatisticsAsync(string profileId);
    Task UpsertStatisticAsync(StatisticRecord statistic);
    Task DeleteStatisticsAsync(string profileId);
    Task<string?> GetStatisticBatchAsync(string profileId, string batchId);
    Task InsertStatisticBatchAsync(string profileId, string batchId, string response, long createdAt);

    /// <summary>Forgets batch ids older than <paramref name="before"/>; a batch retried later than that would count again.</summary>
    Task PruneStatisticBatchesAsync(string profileId, long before);

    Task<AccountCodeRecord?> GetCodeAsync(string profileId, string purpose);
    Task UpsertCodeAsync(AccountCodeRecord code);
    Task DeleteCodeAsync(string profileId, string purpose);

    Task InsertAnalyticsEventsAsync(IReadOnlyList<AnalyticsEventRecord> events);
    Task<IReadOnlyList<AnalyticsEventRecord>> ListAnalyticsEventsAsync(int limit);
}
