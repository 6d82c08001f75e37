namespace Pounce.Backend.Storage;

/// <summary>Times are Unix milliseconds (UTC) throughout the store.</summary>
public sealed record ProfileRecord(string Id, string Name, string Country, long CreatedAt);

/// <summary>Kind "email" keys by the lower-case address and holds a password hash; kind "anonymous" keys by the digest of the device's anonymous id.</summary>
public sealed record IdentityRecord(string Kind, string ExternalId, string ProfileId, string? Secret, long CreatedAt);

public sealed record SessionRecord(
    string TokenHash,
    string RefreshHash,
    string ProfileId,
    string InstallationId,
    string AuthType,
    long CreatedAt,
    long ExpiresAt,
    long RefreshExpiresAt,
    string? EndedReason);

public sealed record EntityRecord(string ProfileId, string EntityType, string EntityId, long Version, string Data, long CreatedAt, long UpdatedAt);

public sealed record GlobalEntityRecord(string Environment, string EntityId, string EntityType, long Version, string Data, long UpdatedAt);

public sealed record LeaderboardRecord(string Id, string BoardType, string RotationType, long CreatedAt);

public sealed record LeaderboardEntryRecord(string BoardId, string ProfileId, string Name, long Score, string Country, long AchievedAt);

/// <summary>A counter: a 64-bit integer, or a double once a fractional value reached it. LastOp tells how two profiles' values combine on a merge.</summary>
public sealed record StatisticRecord(string ProfileId, string Name, bool IsDouble, long LongValue, double DoubleValue, string LastOp, long UpdatedAt);

/// <summary>A short code mailed to the player (purpose "delete" or "reset").</summary>
public sealed record AccountCodeRecord(string ProfileId, string Purpose, string CodeHash, long IssuedAt, long ExpiresAt, int Attempts);

public sealed record AnalyticsEventRecord(
    string Id,
    string? ProfileId,
    string InstallationId,
    string Name,
    long EventTime,
    string Properties,
    string UserProperties,
    long ReceivedAt);

/// <summary>Sort orders of leaderboard reads.</summary>
public enum ScoreOrder
{
    HighToLow,
    LowToHigh,
}
