using CommonUtils;
using DependencyInjection;
using GameView.UI;
using Leaderboards;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Game.Menus;
using Pounce.Game.Tests.Services.Backend;

namespace Pounce.Game.Tests.UI.Leaderboards;

/// <summary>
/// A game signed in to a fresh embedded backend whose boards hold 30 other players, alternately German and French:
/// player k ("Cat k") scores 1000 + 37 k on each location's board, so the German players hold 1000, 1074, … 2036.
/// </summary>
internal sealed class LeaderboardFixture : IDisposable
{
    public static readonly string[] Boards = ["Apartment", "GardenHouse", "Laundry"];
    public const int Others = 30;

    private readonly TestBackend _backend;

    public LeaderboardFixture(string country = "DE", bool seed = true, HeldTransport? held = null)
    {
        _backend = TestBackend.Start(BackendKind.Embedded);
        Game = new BackendGame(_backend, country, wrap: held is null ? null : inner => held.Wrap(inner));
        Assert.True(Game.SignIn().lastResult!.IsSuccess);
        if (seed) Seed();
    }

    public BackendGame Game { get; }

    public static int ScoreOf(int k) => 1000 + 37 * k;

    public static string CountryOf(int k) => k % 2 == 0 ? "DE" : "FR";

    private void Seed()
    {
        for (var k = 0; k < Others; k++)
        {
            using var other = Game.OtherClient(CountryOf(k));
            Assert.True(Game.Call(other, (c, s, f) => c.AuthenticateAnonymous(s, f)).Ok);
            var name = "Cat " + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var extra = "{\"country\":\"" + CountryOf(k) + "\"}";
            var pending = 1 + Boards.Length;
            var failed = false;
            other.UpdateUserName(name, (_, _) => pending--, (_, _, _, _) => { failed = true; pending--; });
            foreach (var board in Boards)
                other.PostScoreToLeaderboard(board, ScoreOf(k), extra, (_, _) => pending--, (_, _, _, _) => { failed = true; pending--; });
            Game.Until(() => pending == 0, "player " + name + " is on the boards");
            Assert.False(failed, "seeding player " + name + " failed");
        }
    }

    /// <summary>The signed-in player's score on <paramref name="boards"/> (every location's by default), through the game's provider.</summary>
    public void Post(int score, params string[] boards)
    {
        foreach (var board in boards.Length > 0 ? boards : Boards)
        {
            var posted = false;
            LeaderboardProviderRegistry.Current.PostScore(board, score, () => posted = true, () => Assert.Fail("the post failed"));
            Game.Until(() => posted, "the post to " + board);
        }
    }

    /// <summary>The location screen, opened on a board.</summary>
    public LeaderboardLocationView OpenScreen(string board, string displayName)
    {
        var view = Dependencies.Load<LeaderboardLocationViewContainer>()!.view!;
        view.Open(board, displayName);
        return view;
    }

    public static IReadOnlyList<T> Rows<T>(RectTransform? container) where T : Component =>
        container!.Transform.GetChildren().Select(t => t.GameObject.GetComponent<T>()!).ToList();

    public void Dispose()
    {
        Game.Dispose();
        _backend.Dispose();
    }
}

/// <summary>Holds requests while <see cref="Holding"/> is set, in the order they were sent, until the test lets them go on.</summary>
internal sealed class HeldTransport
{
    private readonly List<TaskCompletionSource> _sent = new();

    private int _answered;

    public bool Holding { get; set; }

    /// <summary>Requests the backend has answered (held or not); their callbacks reach the game on a following frame.</summary>
    public int Answered => Volatile.Read(ref _answered);

    public int HeldCount
    {
        get
        {
            lock (_sent) return _sent.Count;
        }
    }

    public IBackendTransport Wrap(IBackendTransport inner) => new Transport(this, inner);

    /// <summary>Lets the held requests <paramref name="from"/> to <paramref name="to"/> (zero-based, inclusive) go on.</summary>
    public void Release(int from, int to)
    {
        lock (_sent)
            for (var i = from; i <= to; i++) _sent[i].TrySetResult();
    }

    public void ReleaseAll()
    {
        lock (_sent)
            foreach (var gate in _sent) gate.TrySetResult();
    }

    private Task Gate()
    {
        if (!Holding) return Task.CompletedTask;
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_sent) _sent.Add(gate);
        return gate.Task;
    }

    private sealed class Transport(HeldTransport owner, IBackendTransport inner) : IBackendTransport
    {
        public async Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation)
        {
            await owner.Gate();
            var response = await inner.SendAsync(operation, body, sessionToken, cancellation);
            Interlocked.Increment(ref owner._answered);
            return response;
        }

        public Task<bool> IsReachableAsync(CancellationToken cancellation) => inner.IsReachableAsync(cancellation);

        public void Dispose() => inner.Dispose();
    }
}

/// <summary>Opening the popup from the lobby's button.</summary>
internal static class LobbyLeaderboards
{
    public static LeaderboardsGroupView OpenFromLobby(BackendGame game)
    {
        game.Host.Runtime.Scenes.LoadScene(LobbyScene.Key);
        game.Host.StepUntil(() => EngineObject.FindObjectOfType<LeaderboardButtonView>() is not null, "the lobby", 300);
        game.Host.Step(2);
        var button = EngineObject.FindObjectOfType<LeaderboardButtonView>()!;
        EventSystem.Current!.SimulateClick(button.buttons[0]!.GameObject);
        Assert.True(Dependencies.ExistsUnique<LeaderboardsGroupViewContainer>());
        return Dependencies.Load<LeaderboardsGroupViewContainer>()!.view!;
    }
}
