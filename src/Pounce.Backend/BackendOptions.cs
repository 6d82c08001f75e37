namespace Pounce.Backend;

/// <summary>Settings of the backend service, bound from the "Backend" section of the server's settings or filled in code for the embedded service.</summary>
public sealed class BackendOptions
{
    /// <summary>Folder for the embedded database and the mail outbox; empty means the user data folder.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>PostgreSQL connection string; when set, the PostgreSQL store replaces the embedded SQLite file.</summary>
    public string PostgresConnectionString { get; set; } = "";

    /// <summary>PostgreSQL schema holding the tables.</summary>
    public string PostgresSchema { get; set; } = "public";

    /// <summary>Connections one server process keeps to PostgreSQL at most.</summary>
    public int PostgresMaxPoolSize { get; set; } = 40;

    /// <summary>SQLite file name inside <see cref="DataFolder"/>.</summary>
    public string SqliteFileName { get; set; } = "backend.db";

    public SecurityOptions Security { get; set; } = new();
    public LimitOptions Limits { get; set; } = new();
    public MailOptions Mail { get; set; } = new();
    public AdminOptions Admin { get; set; } = new();
    public LeaderboardOptions Leaderboards { get; set; } = new();
    public StatisticsOptions Statistics { get; set; } = new();
}

public sealed class SecurityOptions
{
    public int PasswordIterations { get; set; } = 600_000;
    public int MinPasswordLength { get; set; } = 6;
    public int MaxPasswordLength { get; set; } = 128;
    public int SessionIdleMinutes { get; set; } = 24 * 60;
    public int RefreshTokenDays { get; set; } = 30;
    public int DeletionCodeMinutes { get; set; } = 15;
    public int DeletionCodeResendSeconds { get; set; } = 180;
    public int DeletionCodeMaxAttempts { get; set; } = 5;
    public int ResetCodeMinutes { get; set; } = 30;
    public int ResetCodeResendSeconds { get; set; } = 60;
    public int ResetCodeMaxAttempts { get; set; } = 5;
    /// <summary>Wrong passwords for one account from one address (an IPv6 address by its /64) before further attempts from it must wait.</summary>
    public int PasswordFailuresBeforeBackoff { get; set; } = 5;
    /// <summary>The first wait after those failures; it doubles with each further wrong password from that address.</summary>
    public double PasswordBackoffSeconds { get; set; } = 2;
    /// <summary>The longest wait; a quiet spell this long also forgets the failures.</summary>
    public double PasswordBackoffMaxSeconds { get; set; } = 15 * 60;
    /// <summary>
    /// Wrong passwords for one account from all addresses together (fading by this many per
    /// <see cref="PasswordBackoffMaxSeconds"/>) past which its password checks take turns.
    /// </summary>
    public double PasswordAccountFailuresBeforeTurns { get; set; } = 20;
    /// <summary>Seconds between two password checks of an account past that count: a check waits for its turn.</summary>
    public double PasswordAccountTurnSeconds { get; set; } = 2;
    /// <summary>The longest a check waits for its turn; a check whose turn is further off is answered 42901 with when to try again.</summary>
    public double PasswordAccountMaxWaitSeconds { get; set; } = 10;
    /// <summary>Password hashes computed at the same time at most; the rest wait their turn.</summary>
    public int MaxConcurrentPasswordHashes { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);
    /// <summary>How long a request waits for a hashing turn before it is answered 42901.</summary>
    public double PasswordHashWaitSeconds { get; set; } = 10;
}

public sealed class LimitOptions
{
    public int MaxRequestBytes { get; set; } = 1024 * 1024;
    public int MaxEntityBytes { get; set; } = 512 * 1024;
    public int MaxScriptArgumentBytes { get; set; } = 16 * 1024;
    public int MaxNameLength { get; set; } = 32;
    public int MaxIdLength { get; set; } = 64;
    public int MaxPageSize { get; set; } = 100;
    public int MaxStatisticsPerBatch { get; set; } = 256;
    public int MaxEventsPerBatch { get; set; } = 100;
    public int MaxEventBytes { get; set; } = 8 * 1024;
    public long MaxScore { get; set; } = 2_000_000_000;
    /// <summary>Sustained requests per second allowed for one session; 0 turns the limit off.</summary>
    public double RequestsPerSecond { get; set; } = 20;
    public double RequestBurst { get; set; } = 100;
    /// <summary>
    /// Sign-in and other unauthenticated requests per minute from one address (an IPv6 address counts by its /64),
    /// also charged for requests carrying an unknown or ended session token; 0 turns the limit off. Raise it when many
    /// players share one public address (a school, a café, carrier-grade NAT): accounts stay protected by the
    /// per-account password back-off either way.
    /// </summary>
    public double UnauthenticatedPerMinute { get; set; } = 60;
    public double UnauthenticatedBurst { get; set; } = 60;
    /// <summary>Rate-limit buckets kept in memory at most; keys beyond share one bucket until idle ones are dropped.</summary>
    public int MaxRateLimitBuckets { get; set; } = RateLimiter.DefaultMaxBuckets;
    /// <summary>Analytics events accepted from one address per UTC day; 0 is no cap.</summary>
    public long AnalyticsEventsPerAddressPerDay { get; set; } = 20_000;
    /// <summary>Analytics property bytes accepted from one address per UTC day; 0 is no cap.</summary>
    public long AnalyticsBytesPerAddressPerDay { get; set; } = 32L * 1024 * 1024;
}

public sealed class MailOptions
{
    /// <summary>"Outbox" writes each mail as a file into the outbox folder; "Smtp" sends it.</summary>
    public string Mode { get; set; } = "Outbox";
    /// <summary>Outbox folder; empty means "outbox" inside the data folder.</summary>
    public string OutboxFolder { get; set; } = "";
    public string From { get; set; } = "noreply@pounce.invalid";
    public string SmtpHost { get; set; } = "";
    public int SmtpPort { get; set; } = 587;
    public bool SmtpEnableSsl { get; set; } = true;
    public string SmtpUser { get; set; } = "";
    public string SmtpPassword { get; set; } = "";
}

public sealed class AdminOptions
{
    /// <summary>Key that the admin publish request must carry; empty turns the admin requests off.</summary>
    public string ApiKey { get; set; } = "";
}

public sealed class LeaderboardOptions
{
    /// <summary>Create a board that keeps each player's highest score when a score is posted to an unknown id.</summary>
    public bool AutoCreate { get; set; } = true;
    public int MaxBoards { get; set; } = 1000;
}

public sealed class StatisticsOptions
{
    /// <summary>Counters holding points in time, where "MIN#0" only means "never set" and must not replace a stored value.</summary>
    public string[] MinIgnoresZero { get; set; } = ["firstVersion", "startEvent", "customisationLoaded", "gameplayStarted"];

    /// <summary>Counters holding build stamps and moments: an operation with a value below 0 on one of them refuses its batch.</summary>
    public string[] PointInTime { get; set; } =
        ["firstVersion", "lastVersion", "lastActivationTime", "startEvent", "customisationLoaded", "gameplayStarted"];

    /// <summary>
    /// The largest increment one batch may carry per counter (a batch holds what a player gathered since the last push, offline
    /// weeks included); counters not listed have no cap. An increment above its cap refuses the whole batch. Entries in the
    /// settings add to these or replace them.
    /// </summary>
    public Dictionary<string, long> MaxIncrementPerBatch { get; set; } = DefaultIncrementCaps();

    public const long GoldPerBatch = 10_000_000;
    public const long GemsPerBatch = 1_000_000;
    public const long PointsPerBatch = 1_000_000_000;

    /// <summary>The currency and points counters the game pushes, each with its cap.</summary>
    public static Dictionary<string, long> DefaultIncrementCaps()
    {
        var caps = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var key in (string[])["goldReceived", "goldReceivedFromSpawns", "goldReceivedFromInteractions", "goldReceivedFromStars",
                     "goldReceivedFromPoints", "goldReceivedFromTimeChallenge", "goldReceivedFromRewardedVideo", "goldReceivedFromMultiplayer",
                     "goldBought", "goldBoughtForGems", "goldBoughtForRealMoney", "goldSpent", "goldSpentOnCharacters", "goldSpentOnAccessories",
                     "goldSpentOnUpdgrades", "goldSpentOnSkins"])
            caps[key] = GoldPerBatch;
        foreach (var key in (string[])["gemsReceived", "gemsReceivedFromSpawns", "gemsReceivedFromInteractions", "gemsReceivedFromStars",
                     "gemsReceivedFromTimeChallenge", "gemsReceivedFromRewardedVideo", "gemsReceivedFromMultiplayer", "gemsSpent", "gemsBought",
                     "gemsBoughtInPacks", "gemsBoughtInOffers", "gemsSpentOnCharacters", "gemsSpentOnAccessories", "gemsSpentOnUpdgrades",
                     "gemsSpentOnSkins", "gemsSpentOnLocationsUnlock", "gemsSpentOnGold"])
            caps[key] = GemsPerBatch;
        foreach (var key in (string[])["pointsReceived", "pointsReceivedFromProps", "pointsReceivedFromCombos", "pointsReceivedFromInteractions",
                     "pointsReceivedFromHitOtherPlayer"])
            caps[key] = PointsPerBatch;
        return caps;
    }
}
