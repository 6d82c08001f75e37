/*
 * Checks that leaderboard requests reach the backend in the right form and answer through their
 * success or failure callback. The first class signs a player in on a real backend, fills a board
 * with other players and reads it through the registry's current provider; its two sealed
 * subclasses choose the backend kind. `LeaderboardRulesTests` scripts the answers instead, to
 * reach unknown scopes, malformed bodies and missing members. Requests that go to a backend finish
 * while `Until` steps the game, so a test sends one, waits for a callback and then asserts. The
 * registry and `BackendAccess` are static, so a test sets up its game before it uses them.
 */
using System.Text.Json.Nodes;
using CloudServices;
using Leaderboards;
using Pounce.Backend;
using Pounce.Backend.Client;

namespace Pounce.Game.Tests.Services.Backend;

/// <summary>The backend leaderboard provider against a real backend: boards worldwide and by country.</summary>
public abstract class LeaderboardProviderTests : IDisposable
{
    protected abstract BackendKind Kind { get; }

    private const string Board = "Apartment";
    private TestBackend? _backend;
    private BackendGame? _game;

    /// <summary>
    /// Started at first use, because `Kind` comes from the subclass, and then kept for the rest of
    /// the test.
    /// </summary>
    private TestBackend Backend => _backend ??= TestBackend.Start(Kind);

    /// <summary>
    /// Ends the game before the backend that its client is connected to.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        _backend?.Dispose();
    }

    /// <summary>The game signed in from <paramref name="country"/>; three other German and two French players on the board.</summary>
    private BackendGame Game(string country = "DE", bool seed = true)
    {
        // Stored in the field first, since `Read`, `Fails` and `Post` work on `_game` and not on a
        // parameter.
        _game = new BackendGame(Backend, country);
        Assert.True(_game.SignIn().lastResult!.IsSuccess);
        if (!seed) return _game;
        (string Country, int Score)[] others = [("DE", 500), ("FR", 400), ("DE", 300), ("FR", 200), ("DE", 100)];
        // One client per score, signed in anonymously, makes the five scores belong to five
        // players. The order is 500 DE, 400 FR, 300 DE, 200 FR, 100 DE, and the expected ranks in
        // the tests follow from it.
        foreach (var (code, score) in others)
        {
            using var other = _game.OtherClient(code);
            Assert.True(_game.Call(other, (c, s, f) => c.AuthenticateAnonymous(s, f)).Ok);
            Assert.True(_game.Call(other, (c, s, f) => c.PostScoreToLeaderboard(Board, score, "{\"country\":\"" + code + "\"}", s, f)).Ok);
        }
        return _game;
    }

    /// <summary>
    /// Looked up at every use and not kept, because the registry exchanges its provider when a
    /// session starts.
    /// </summary>
    private static ILeaderboardProvider Provider => LeaderboardProviderRegistry.Current;

    /// <summary>
    /// Positions count from zero and the end is included: 1 to 2 gives the records ranked 2 and 3.
    /// </summary>
    private IReadOnlyList<LeaderboardRecord> Page(LeaderboardScope scope, int start, int end) => Read<IReadOnlyList<LeaderboardRecord>>((ok, fail) => Provider.GetPage(Board, scope, start, end, ok, fail));

    /// <summary>
    /// Turns a callback request into a return value. Both callbacks raise the same counter, so
    /// success and failure together must come to exactly one answer.
    /// </summary>
    private T Read<T>(Action<Action<T>, Action> request)
    {
        var game = _game!;
        T? value = default;
        var answers = 0;
        var failed = false;
        request(v => { value = v; answers++; }, () => { failed = true; answers++; });
        game.Until(() => answers > 0, "the provider answers");
        // Three more steps give a wrongly repeated callback the chance to arrive before the count
        // is checked.
        game.Host.Step(3);
        Assert.Equal(1, answers);
        Assert.False(failed, "the request failed");
        return value!;
    }

    /// <summary>
    /// Counts failures alone; the caller passes a success callback that fails the test, so an
    /// unexpected answer does not go unnoticed.
    /// </summary>
    private bool Fails(Action<Action> request)
    {
        var game = _game!;
        var failed = 0;
        request(() => failed++);
        game.Until(() => failed > 0, "the provider fails");
        return failed == 1;
    }

    /// <summary>
    /// Returns once the backend has accepted the score, so a read that follows can rely on the
    /// entry being there.
    /// </summary>
    private void Post(int score)
    {
        var posted = false;
        Provider.PostScore(Board, score, () => posted = true, () => Assert.Fail("the post failed"));
        _game!.Until(() => posted, "the post is accepted");
    }

    /// <summary>
    /// The player's 350 falls between 400 and 300. Worldwide that is place 3 of 6; among the German
    /// scores 500, 350, 300 and 100 it is place 2 of 4.
    /// </summary>
    [Fact]
    public void PagesViewsAndSizesWorldwideAndInThePlayersCountry()
    {
        var game = Game("DE");
        Post(350);
        var me = game.Client.ProfileId;

        var world = Page(LeaderboardScope.Global, 0, 9);
        Assert.Equal([500, 400, 350, 300, 200, 100], world.Select(r => r.score));
        Assert.Equal([1, 2, 3, 4, 5, 6], world.Select(r => r.rank));
        Assert.Equal(me, world[2].playerId);

        var country = Page(LeaderboardScope.Local, 0, 9);
        Assert.Equal([500, 350, 300, 100], country.Select(r => r.score));
        Assert.Equal([1, 2, 3, 4], country.Select(r => r.rank));
        // A page asked from further down keeps its places on the board.
        Assert.Equal([2, 3], Page(LeaderboardScope.Local, 1, 2).Select(r => r.rank));

        var around = Read<IReadOnlyList<LeaderboardRecord>>((ok, fail) => Provider.GetAroundPlayer(Board, LeaderboardScope.Global, 1, 1, ok, fail));
        Assert.Equal([400, 350, 300], around.Select(r => r.score));
        // Ranks here count within the country: the 300 is fourth worldwide but third among German
        // players.
        var aroundHere = Read<IReadOnlyList<LeaderboardRecord>>((ok, fail) => Provider.GetAroundPlayer(Board, LeaderboardScope.Local, 1, 1, ok, fail));
        Assert.Equal([(500, 1), (350, 2), (300, 3)], aroundHere.Select(r => (r.score, r.rank)));

        Assert.Equal(6, Read<int>((ok, fail) => Provider.GetSize(Board, LeaderboardScope.Global, ok, fail)));
        Assert.Equal(4, Read<int>((ok, fail) => Provider.GetSize(Board, LeaderboardScope.Local, ok, fail)));

        var own = Read<LeaderboardRecord>((ok, fail) => Provider.GetPlayerRecord(Board, LeaderboardScope.Global, ok, fail));
        Assert.Equal((me, 350, 3), (own.playerId, own.score, own.rank));
        Assert.Equal(2, Read<LeaderboardRecord>((ok, fail) => Provider.GetPlayerRecord(Board, LeaderboardScope.Local, ok, fail)).rank);
        Assert.Equal(350, Read<int>((ok, fail) => Provider.GetPlayerScore(Board, ok, fail)));
        // The position counts from zero while ranks count from one, so 0 asks for the leader.
        Assert.Equal(500, Read<LeaderboardRecord>((ok, fail) => Provider.GetRecordAt(Board, LeaderboardScope.Global, 0, ok, fail)).score);

        // The post carried the player's country, written by the JSON writer.
        var post = game.Transport.Bodies(BackendOperations.PostScore).Single();
        // `Single` holds because the five other players posted through clients of their own, and
        // this transport records just the game's requests.
        Assert.Equal("{\"country\":\"DE\"}", post["otherData"]!.ToJsonString());
        Assert.Equal("DE", game.Transport.Bodies(BackendOperations.RunScript).First()["scriptData"]!["country"]!.GetValue<string>());
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// An empty country is still written into the post, as an empty string, but is left out of the
    /// script requests altogether. The worldwide board is unaffected: five seeded entries and the
    /// player's own make six.
    /// </summary>
    [Fact]
    public void WithNoCountryTheLocalBoardIsEmptyAndThePostSaysSo()
    {
        var game = Game("");
        Post(250);
        Assert.Empty(Page(LeaderboardScope.Local, 0, 9));
        Assert.Equal(0, Read<int>((ok, fail) => Provider.GetSize(Board, LeaderboardScope.Local, ok, fail)));
        Assert.Equal(6, Page(LeaderboardScope.Global, 0, 9).Count);
        Assert.Equal("{\"country\":\"\"}", game.Transport.Bodies(BackendOperations.PostScore).Single()["otherData"]!.ToJsonString());
        Assert.All(game.Transport.Bodies(BackendOperations.RunScript), body => Assert.False(body["scriptData"]!.AsObject().ContainsKey("country")));
    }

    /// <summary>
    /// The player is signed in but has posted nothing, so the board holds five entries, none of
    /// them the player's. Position 40 lies past the end and must fail as well.
    /// </summary>
    [Fact]
    public void APlayerWithoutAnEntryGetsNoRecordOfAnotherPlayer()
    {
        Game("DE");
        Assert.True(Fails(fail => Provider.GetPlayerRecord(Board, LeaderboardScope.Global, _ => Assert.Fail("another player's record"), fail)));
        Assert.True(Fails(fail => Provider.GetPlayerRecord(Board, LeaderboardScope.Local, _ => Assert.Fail("another player's record"), fail)));
        Assert.True(Fails(fail => Provider.GetRecordAt(Board, LeaderboardScope.Global, 40, _ => Assert.Fail("a record past the end"), fail)));
    }

    [Fact]
    public void CreatingABoardSendsTheFixedRequest()
    {
        // No seeding, so that the player's traffic holds a single script request for `Single` to
        // find below.
        var game = Game(seed: false);
        var created = false;
        Provider.CreateLeaderboard("testing", () => created = true, () => Assert.Fail("creating failed"));
        game.Until(() => created, "the board is created");
        var sent = game.Transport.Sent.Single(s => s.Operation == BackendOperations.RunScript).Body;
        // Compares the whole text, so member order, the number's form and the explicit null are
        // fixed along with the values. A change to how the request is built shows up here.
        Assert.Equal("{\"scriptName\":\"CreateCustomLeaderboard\",\"scriptData\":{\"leaderboardId\":\"testing\",\"leaderboardType\":\"HIGH_VALUE\","
            + "\"rotationType\":\"NEVER\",\"rotationResetTime\":1735682400000,\"retainedCount\":2,\"customData\":null}}", sent);
    }
}

public sealed class EmbeddedLeaderboardProviderTests : LeaderboardProviderTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

/// <summary>
/// Runs the same inherited tests against the other backend kind, so both have to give equal
/// results.
/// </summary>
public sealed class ServerLeaderboardProviderTests : LeaderboardProviderTests
{
    protected override BackendKind Kind => BackendKind.Server;
}

/// <summary>The registry, the ids, and answers of the wrong shape, with a scripted backend.</summary>
public sealed class LeaderboardRulesTests
{
    /// <summary>
    /// The three calls fail at once, inside the call itself: the count is checked without stepping
    /// the game. Callers therefore get an answer even when no service runs, and nothing reaches the
    /// transport.
    /// </summary>
    [Fact]
    public void BeforeTheStartUpTheRegistryHasNoServiceAndDropsPostsWithALogLine()
    {
        using var game = BackendGame.Scripted((_, _) => null);
        Assert.Equal(LeaderboardProviderKind.None, LeaderboardProviderRegistry.CurrentKind);
        var failed = 0;
        LeaderboardProviderRegistry.Current.PostScore("Apartment", 10, () => Assert.Fail("posted"), () => failed++);
        LeaderboardProviderRegistry.Current.GetPage("Apartment", LeaderboardScope.Global, 0, 9, _ => Assert.Fail("read"), () => failed++);
        LeaderboardProviderRegistry.Current.GetSize("Apartment", LeaderboardScope.Global, _ => Assert.Fail("read"), () => failed++);
        Assert.Equal(3, failed);
        Assert.Contains(game.Host.Warnings(), w => w.Contains("Leaderboards: no leaderboard service is running", StringComparison.Ordinal) && w.Contains("dropped", StringComparison.Ordinal));
        Assert.Empty(game.Transport.Sent);
    }

    /// <summary>
    /// `StartOnNextSession` just notes the kind; the null provider stays current until a session is
    /// reported. The report is made directly here, in place of a sign-in.
    /// </summary>
    [Fact]
    public void AnOfflineStartStartsTheBoardsWithTheNextSignIn()
    {
        using var game = BackendGame.Scripted((_, _) => null);
        LeaderboardProviderRegistry.StartOnNextSession(LeaderboardProviderKind.Backend);
        Assert.IsType<NullLeaderboardProvider>(LeaderboardProviderRegistry.Current);
        BackendAccess.ReportSessionStarted();
        Assert.Equal(LeaderboardProviderKind.Backend, LeaderboardProviderRegistry.CurrentKind);
        Assert.IsType<BackendLeaderboardProvider>(LeaderboardProviderRegistry.Current);
    }

    /// <summary>
    /// Ids are the enum names unchanged, including the lower-case one, and a location is passed
    /// through as it is, even when empty. The check for 0 keeps `Global` the enum's default value.
    /// </summary>
    [Fact]
    public void BoardIds()
    {
        Assert.Equal("Global", LeaderboardIds.FromName(LeaderboardName.Global));
        Assert.Equal("testing", LeaderboardIds.FromName(LeaderboardName.testing));
        Assert.Equal(0, (int)LeaderboardName.Global);
        Assert.Equal("", LeaderboardIds.FromLocation(""));
        Assert.Equal("Laundry", LeaderboardIds.FromLocation("Laundry"));
    }

    [Fact]
    public void AnUnknownScopeSendsNothingAndFails()
    {
        // The cast below compiles because a C# enum variable can hold any number of its underlying
        // type, so the provider must deal with undefined scopes itself. It does so before sending,
        // and the failures arrive without a step.
        using var game = BackendGame.Scripted((_, _) => null);
        var provider = new BackendLeaderboardProvider();
        var failed = 0;
        provider.GetPage("Apartment", (LeaderboardScope)7, 0, 9, _ => Assert.Fail("read"), () => failed++);
        provider.GetAroundPlayer("Apartment", (LeaderboardScope)7, 1, 1, _ => Assert.Fail("read"), () => failed++);
        provider.GetSize("Apartment", (LeaderboardScope)7, _ => Assert.Fail("read"), () => failed++);
        Assert.Equal(3, failed);
        Assert.Empty(game.Transport.Sent);
    }

    /// <summary>
    /// The answer holds six entries with the player at index 1. Two before and two after would be
    /// indexes -1 to 3; the start stops at 0, so n0 to n3 remain and n4 and n5 are dropped.
    /// </summary>
    [Fact]
    public void TheWorldwideViewIsCutAroundThePlayer()
    {
        var entries = string.Join(",", Enumerable.Range(0, 6).Select(i => $"{{\"playerId\":\"{(i == 1 ? "me" : "p" + i)}\",\"name\":\"n{i}\",\"score\":{100 - i},\"rank\":{i + 1}}}"));
        using var game = BackendGame.Scripted((op, _) => op == BackendOperations.LeaderboardView ? Answers.Data("{\"leaderboard\":[" + entries + "]}") : null);
        IReadOnlyList<LeaderboardRecord>? records = null;
        new BackendLeaderboardProvider().GetAroundPlayer("Apartment", LeaderboardScope.Global, 2, 2, r => records = r, () => Assert.Fail("failed"));
        game.Until(() => records is not null, "the view");
        Assert.Equal(["n0", "n1", "n2", "n3"], records!.Select(r => r.name));
    }

    /// <summary>
    /// Pairs of a label and a body. The bodies are sent with status 200, so the failure has to come
    /// from reading them. The out-of-range score, 99999999999, is above the largest `int`,
    /// 2147483647.
    /// </summary>
    public static TheoryData<string, string> BadAnswers() => new()
    {
        { "a list of the wrong kind", "{\"status\":200,\"data\":{\"leaderboard\":\"none\"}}" },
        { "an entry that is no object", "{\"status\":200,\"data\":{\"leaderboard\":[5]}}" },
        { "a score that is text", "{\"status\":200,\"data\":{\"leaderboard\":[{\"playerId\":\"me\",\"name\":\"a\",\"score\":\"high\",\"rank\":1}]}}" },
        { "a score out of range", "{\"status\":200,\"data\":{\"leaderboard\":[{\"playerId\":\"me\",\"name\":\"a\",\"score\":99999999999,\"rank\":1}]}}" },
        { "a cut-off answer", "{\"status\":200,\"data\":{\"leaderboard\":[{\"playerId\":\"me\",\"na" },
        { "not JSON", "<html>busy</html>" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void AnAnswerOfTheWrongShapeFailsAndHandsOutNothing(string what, string json)
    {
        // The label is there to tell the cases apart in the test results; the discard marks it as
        // unused on purpose.
        _ = what;
        using var game = BackendGame.Scripted((_, _) => new BackendResponse(200, json));
        var failed = 0;
        new BackendLeaderboardProvider().GetPage("Apartment", LeaderboardScope.Global, 0, 9, _ => Assert.Fail("a list was handed out"), () => failed++);
        game.Until(() => failed > 0, "the request fails");
        // Waits a little longer for a second callback, since one bad answer must not be reported
        // twice.
        game.Host.Step(3);
        Assert.Equal(1, failed);
    }

    [Fact]
    public void AnAnswerWithoutTheMembersIsAnEmptyBoard()
    {
        using var game = BackendGame.Scripted((op, _) => op == BackendOperations.LeaderboardCount ? Answers.Data("{}") : Answers.Data("null"));
        IReadOnlyList<LeaderboardRecord>? page = null;
        // Nullable, so that an answer of 0 can be told from no answer yet; the wait below depends
        // on it.
        int? size = null;
        new BackendLeaderboardProvider().GetPage("Apartment", LeaderboardScope.Global, 0, 9, r => page = r, () => Assert.Fail("failed"));
        new BackendLeaderboardProvider().GetSize("Apartment", LeaderboardScope.Global, s => size = s, () => Assert.Fail("failed"));
        game.Until(() => page is not null && size is not null, "both answers");
        Assert.Empty(page!);
        Assert.Equal(0, size);
    }

    /// <summary>
    /// The page starts at position 10 and neither entry has a rank, so the ranks become 10 + 0 + 1
    /// = 11 and 10 + 1 + 1 = 12. The null score reads as 0 and the entry keeps its place.
    /// </summary>
    [Fact]
    public void ACountryEntryWithANullScoreCountsZeroAndTheRankFollowsThePositionWhenMissing()
    {
        using var game = BackendGame.Scripted((_, _) => Answers.Data("{\"response\":[{\"playerId\":\"a\",\"name\":\"A\",\"score\":null},{\"playerId\":\"b\",\"name\":\"B\",\"score\":7}],\"success\":true}"));
        IReadOnlyList<LeaderboardRecord>? page = null;
        new BackendLeaderboardProvider().GetPage("Apartment", LeaderboardScope.Local, 10, 19, r => page = r, () => Assert.Fail("failed"));
        game.Until(() => page is not null, "the page");
        Assert.Equal([(0, 11), (7, 12)], page!.Select(r => (r.score, r.rank)));
    }

    /// <summary>
    /// The backend answers with a well-formed entry whose player id is not the player's own. The
    /// provider has to compare the ids, as taking the first entry would hand out a stranger's
    /// score.
    /// </summary>
    [Fact]
    public void AnotherPlayersRecordIsNotTakenForTheOwnOne()
    {
        var theirs = "{\"leaderboard\":[{\"playerId\":\"someone-else\",\"name\":\"X\",\"score\":900,\"rank\":1}]}";
        using var game = BackendGame.Scripted((_, _) => Answers.Data(theirs));
        var failed = 0;
        new BackendLeaderboardProvider().GetPlayerRecord("Apartment", LeaderboardScope.Global, _ => Assert.Fail("taken as own"), () => failed++);
        game.Until(() => failed > 0, "the request fails");
        Assert.Equal(1, failed);
    }

    [Fact]
    public void AnOversizedAnswerFromAServerFailsTheRequest()
    {
        using var server = new OversizedServer();
        // Supplies the host and its main thread; its scripted client is replaced by the real HTTP
        // one through `BackendAccess.Use` before the provider sends anything.
        using var game = BackendGame.Scripted((_, _) => null);
        // The client reads at most 64 KiB, while the server's body has more than 512 KiB, so the
        // limit is passed long before the JSON is complete.
        var client = new BackendClient(new HttpBackendTransport(server.Address, TimeSpan.FromSeconds(30), maxResponseBytes: 64 * 1024),
            new MemoryClientIdentityStore(), game.Host.Runtime.MainThread);
        BackendAccess.Use(client);
        var failed = 0;
        new BackendLeaderboardProvider().GetPage("Apartment", LeaderboardScope.Global, 0, 9, _ => Assert.Fail("read"), () => failed++);
        game.Until(() => failed > 0, "the request fails");
        // Going past the limit counts as a transport failure, not as a malformed answer.
        Assert.Contains(game.Host.Errors, e => e.Contains("reasonCode: " + ReasonCodes.TransportFailure, StringComparison.Ordinal));
    }

    /// <summary>Answers every request with a success far bigger than a client reads.</summary>
    private sealed class OversizedServer : IDisposable
    {
        private readonly System.Net.HttpListener _listener = new();

        /// <summary>
        /// The listener must be started before `Serve` runs, because its loop ends at once when the
        /// listener is not listening. The task is not awaited; it runs on until `Dispose`.
        /// </summary>
        public OversizedServer()
        {
            var port = Startup.HealthServer.FreePort();
            Address = new Uri($"http://127.0.0.1:{port}/");
            _listener.Prefixes.Add(Address.ToString());
            _listener.Start();
            _ = Serve();
        }

        public Uri Address { get; }

        private async Task Serve()
        {
            // Valid JSON with an empty board and 524,288 characters of padding: a client that read
            // it whole would report success, so the failure can come from the size alone.
            var body = System.Text.Encoding.UTF8.GetBytes("{\"status\":200,\"data\":{\"leaderboard\":[],\"pad\":\"" + new string('x', 512 * 1024) + "\"}}");
            while (_listener.IsListening)
            {
                System.Net.HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    // Closing the listener makes the pending wait throw, which is the normal way
                    // out of this loop.
                    return;
                }
                context.Response.StatusCode = 200;
                context.Response.ContentLength64 = body.Length;
                // A client that stops reading at its limit may drop the connection during the
                // write. The exception is swallowed so that the loop can serve the next request.
                try
                {
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
                catch (Exception e) when (e is System.Net.HttpListenerException or IOException or ObjectDisposedException)
                {
                }
            }
        }

        /// <summary>
        /// Also ends `Serve`, whose wait for a request is broken off by the close.
        /// </summary>
        public void Dispose() => _listener.Close();
    }
}
