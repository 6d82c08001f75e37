using CloudServices;
using Pounce.Engine;

namespace Leaderboards;

/// <summary>One entry of a board; copied by value and never changed.</summary>
public readonly struct LeaderboardRecord(string playerId, string name, int score, int rank) : IEquatable<LeaderboardRecord>
{
    /// <summary>The backend profile id of the player who holds the entry.</summary>
    public readonly string playerId = playerId ?? string.Empty;

    /// <summary>The player's display name.</summary>
    public readonly string name = name ?? string.Empty;

    public readonly int score = score;

    /// <summary>The place on the board, 1 for the best.</summary>
    public readonly int rank = rank;

    public bool Equals(LeaderboardRecord other) =>
        string.Equals(playerId, other.playerId, StringComparison.Ordinal) && string.Equals(name, other.name, StringComparison.Ordinal)
        && score == other.score && rank == other.rank;

    public override bool Equals(object? obj) => obj is LeaderboardRecord other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(playerId, name, score, rank);

    public static bool operator ==(LeaderboardRecord left, LeaderboardRecord right) => left.Equals(right);

    public static bool operator !=(LeaderboardRecord left, LeaderboardRecord right) => !left.Equals(right);

    public override string ToString() => $"#{rank} {name} {score} ({playerId})";
}

/// <summary>Which players a board request covers.</summary>
public enum LeaderboardScope
{
    /// <summary>All players.</summary>
    Global = 0,

    /// <summary>The players of the signed-in player's country.</summary>
    Local = 1,
}

/// <summary>The leaderboard services; only <see cref="Backend"/> has a provider.</summary>
public enum LeaderboardProviderKind
{
    None = 0,
    Backend = 1,

    /// <summary>A platform's own games service; none exists on the desktop.</summary>
    PlatformGames = 2,
}

/// <summary>The fixed boards; the id of one is the value's name.</summary>
public enum LeaderboardName
{
    testing = -1,

    /// <summary>The board of every location's time-challenge scores (not the scope <see cref="LeaderboardScope.Global"/>).</summary>
    Global = 0,
}

/// <summary>
/// A leaderboard service. Every operation returns at once and answers later through at most one of its callbacks,
/// once; <c>onFail</c> carries no detail and may be absent (then a failure is only logged).
/// </summary>
public interface ILeaderboardProvider
{
    /// <summary>Called once at start-up.</summary>
    void Init();

    void CreateLeaderboard(string id, Action? onSuccess, Action? onFail);

    void PostScore(string id, int score, Action? onSuccess, Action? onFail);

    /// <summary>The entries from <paramref name="startIndex"/> to <paramref name="endIndex"/> (zero-based, both included), best first.</summary>
    void GetPage(string id, LeaderboardScope scope, int startIndex, int endIndex, Action<IReadOnlyList<LeaderboardRecord>> onSuccess, Action? onFail);

    /// <summary>The signed-in player's entry with up to <paramref name="previousCount"/> entries above and <paramref name="nextCount"/> below.</summary>
    void GetAroundPlayer(string id, LeaderboardScope scope, int previousCount, int nextCount, Action<IReadOnlyList<LeaderboardRecord>> onSuccess, Action? onFail);

    /// <summary>The signed-in player's own entry.</summary>
    void GetPlayerRecord(string id, LeaderboardScope scope, Action<LeaderboardRecord> onSuccess, Action? onFail);

    /// <summary>The number of entries of the board in that scope.</summary>
    void GetSize(string id, LeaderboardScope scope, Action<int> onSuccess, Action? onFail);
}

/// <summary>
/// Stands in while no leaderboard service was started (the game began offline): posts are dropped with a log line,
/// reads answer <c>onFail</c>. The registry hands it out for <see cref="LeaderboardProviderKind.None"/>.
/// </summary>
public sealed class NullLeaderboardProvider : ILeaderboardProvider
{
    public void Init()
    {
    }

    public void CreateLeaderboard(string id, Action? onSuccess, Action? onFail) => Fail("creating the board " + id, onFail);

    public void PostScore(string id, int score, Action? onSuccess, Action? onFail) => Fail("the score for " + id, onFail);

    public void GetPage(string id, LeaderboardScope scope, int startIndex, int endIndex, Action<IReadOnlyList<LeaderboardRecord>> onSuccess, Action? onFail) => onFail?.Invoke();

    public void GetAroundPlayer(string id, LeaderboardScope scope, int previousCount, int nextCount, Action<IReadOnlyList<LeaderboardRecord>> onSuccess, Action? onFail) => onFail?.Invoke();

    public void GetPlayerRecord(string id, LeaderboardScope scope, Action<LeaderboardRecord> onSuccess, Action? onFail) => onFail?.Invoke();

    public void GetSize(string id, LeaderboardScope scope, Action<int> onSuccess, Action? onFail) => onFail?.Invoke();

    private static void Fail(string what, Action? onFail)
    {
        Log.Warning($"Leaderboards: no leaderboard service is running (offline start); {what} was dropped.");
        onFail?.Invoke();
    }
}

/// <summary>
/// The leaderboard provider in use. The map holds one provider per kind for the run; <see cref="Current"/> is looked up
/// at every use, and gives the <see cref="NullLeaderboardProvider"/> while no service is started.
/// </summary>
public static class LeaderboardProviderRegistry
{
    private sealed class State
    {
        public LeaderboardProviderKind CurrentKind = LeaderboardProviderKind.None;
        public Dictionary<LeaderboardProviderKind, ILeaderboardProvider>? Providers;
        public LeaderboardProviderKind? Deferred;
        public bool ListeningForSession;
    }

    public static LeaderboardProviderKind CurrentKind
    {
        get => EngineRuntime.CurrentState<State>()?.CurrentKind ?? LeaderboardProviderKind.None;
        set => EngineRuntime.RunState<State>().CurrentKind = value;
    }

    /// <summary>The provider of <see cref="CurrentKind"/>; the null provider for a kind without one.</summary>
    public static ILeaderboardProvider Current
    {
        get
        {
            var state = EngineRuntime.RunState<State>();
            return Map(state).TryGetValue(state.CurrentKind, out var provider) ? provider : Map(state)[LeaderboardProviderKind.None];
        }
    }

    private static Dictionary<LeaderboardProviderKind, ILeaderboardProvider> Map(State state) => state.Providers ??= new()
    {
        [LeaderboardProviderKind.None] = new NullLeaderboardProvider(),
        [LeaderboardProviderKind.Backend] = new BackendLeaderboardProvider(),
    };

    /// <summary>Makes <paramref name="kind"/> current and starts its provider (the start-up's leaderboard step).</summary>
    public static void Start(LeaderboardProviderKind kind)
    {
        var state = EngineRuntime.RunState<State>();
        state.Deferred = null;
        CurrentKind = kind;
        Current.Init();
    }

    /// <summary>
    /// The game started offline: the service is started when the next sign-in succeeds (a reconnect). Until then the
    /// null provider answers.
    /// </summary>
    public static void StartOnNextSession(LeaderboardProviderKind kind)
    {
        var state = EngineRuntime.RunState<State>();
        state.Deferred = kind;
        if (state.ListeningForSession) return;
        state.ListeningForSession = true;
        BackendAccess.SessionStarted += OnSessionStarted;
    }

    private static void OnSessionStarted()
    {
        var state = EngineRuntime.RunState<State>();
        if (state.Deferred is not { } kind) return;
        Start(kind);
    }
}

/// <summary>Board ids: a fixed board's is its name, a location's is its scene name.</summary>
public static class LeaderboardIds
{
    public static string FromName(LeaderboardName name) => name.ToString();

    public static string FromLocation(string sceneName) => sceneName;
}

/// <summary>Two shortcuts over a provider (the leaderboard test scene uses them).</summary>
public static class LeaderboardProviderExtensions
{
    /// <summary>The player's score on the board, worldwide.</summary>
    public static void GetPlayerScore(this ILeaderboardProvider provider, string id, Action<int> onSuccess, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        provider.GetPlayerRecord(id, LeaderboardScope.Global, record => onSuccess(record.score), onFail);
    }

    /// <summary>The record at a zero-based position; <paramref name="onFail"/> when the board has none there.</summary>
    public static void GetRecordAt(this ILeaderboardProvider provider, string id, LeaderboardScope scope, int position, Action<LeaderboardRecord> onSuccess, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        provider.GetPage(id, scope, position, position, records =>
        {
            if (records.Count > 0) onSuccess(records[0]);
            else onFail?.Invoke();
        }, onFail);
    }
}
