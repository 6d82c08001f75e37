using CloudServices;
using DataModule;
using GameData;
using Leaderboards;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Sandbox;

namespace Pounce.Game.Tests.Services.Backend;

/// <summary>The leaderboard test scene against the embedded backend: the form's requests and the generated players.</summary>
public sealed class LeaderboardTestSceneTests : IDisposable
{
    private TestBackend? _backend;
    private BackendGame? _game;

    public void Dispose()
    {
        _game?.Dispose();
        _backend?.Dispose();
    }

    private BackendGame Game(Func<IBackendTransport, IBackendTransport>? wrap = null)
    {
        _backend = TestBackend.Start(BackendKind.Embedded);
        _game = new BackendGame(_backend, wrap: wrap);
        _game.Host.Runtime.Scenes.LoadScene(LeaderboardTestScene.Key);
        _game.Until(() => Test.Initialized, "the scene's start-up steps end");
        return _game;
    }

    private static LeaderboardTest Test => EngineObject.FindObjectOfType<LeaderboardTest>()!;

    private static AutomationOperations Automation => EngineObject.FindObjectOfType<AutomationOperations>()!;

    private string[] Lines => _game!.Host.LogLines.Lines.Select(l => l.Message).ToArray();

    /// <summary>Runs <paramref name="request"/> and waits until it has set the markers.</summary>
    private bool Request(Action request)
    {
        var test = Test;
        var answers = test.StatusChanges;
        request();
        _game!.Until(() => test.StatusChanges > answers, "the request sets the markers");
        _game.Host.Step(2);
        Assert.Equal(answers + 1, test.StatusChanges);
        return test.LastStatus!.Value;
    }

    private static void SignIn(string email, string password = "meow-meow-1")
    {
        Test.emailInput!.Text = email;
        Test.passInput!.Text = password;
        Test.OnLoginButton();
    }

    [Fact]
    public void The_form_signs_in_and_each_request_logs_its_header()
    {
        var game = Game();
        var test = Test;
        Assert.Equal(["Global", "testing"], test.leaderboardDropdown!.Options.Take(2).Select(o => o.Text));
        Assert.Equal(["Global", "Local"], test.leaderboardScopeDropdown!.Options.Select(o => o.Text));

        Assert.True(Request(() => SignIn("form@example.test")));
        Assert.True(test.successObject!.ActiveSelf);
        Assert.False(test.errorObject!.ActiveSelf);
        Assert.Equal("form@example.test", CredentialsStore.Load()?.Email);

        test.scoreInput!.Text = "700";
        Assert.True(Request(test.OnSubmitScore));
        Assert.True(Request(test.OnLeaderboardList));
        Assert.Contains(LeaderboardTest.ListHeader, Lines);
        Assert.True(Lines.Any(l => l.StartsWith("[1] <i>", StringComparison.Ordinal) && l.EndsWith(" 700\n", StringComparison.Ordinal)), string.Join("|", Lines.Where(l => !l.Contains("Cloud Success")).TakeLast(8)));
        Assert.True(Request(test.OnLeaderboardSpan));
        Assert.Contains(LeaderboardTest.SpanHeader, Lines);
        Assert.True(Request(test.OnScore));
        Assert.Contains("Player score = 700", Lines);
        Assert.Equal("700", test.scoreText!.Text);
        Assert.True(Request(test.OnLeaderboardPosition));
        Assert.Contains(Lines, l => l.StartsWith("Position record = [1] ", StringComparison.Ordinal));
        Assert.True(Request(test.OnSize));
        Assert.Contains("Leaderobard size = 1", Lines);
        Assert.Equal("1", test.sizeText!.Text);

        // A rank beyond the end is an empty page: the error marker.
        test.positionInput!.Text = "5";
        Assert.False(Request(test.OnLeaderboardPosition));
        Assert.True(test.errorObject.ActiveSelf);
        Assert.Contains(Lines, l => l.StartsWith("Record at 5 failed", StringComparison.Ordinal));

        // The only record is first, around the player and last at once: printed once.
        test.spanPrevInput!.Text = "2";
        test.spanNextInput!.Text = "2";
        int Printed() => Lines.Count(l => l.StartsWith("Position record = [1] ", StringComparison.Ordinal));
        var printed = Printed();
        test.OnGetMixed();
        game.Until(() => Lines.Any(l => l.Contains("r: [1]", StringComparison.Ordinal)), "the mixed query prints");
        game.Host.Step(3);
        Assert.Equal(printed + 1, Printed());
        Assert.Single(Lines, l => l.Contains("r: [1]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_mixed_query_on_an_empty_board_asks_for_no_last_record()
    {
        var game = Game();
        Assert.True(Request(() => SignIn("empty@example.test")));
        var sent = LeaderboardRequests(game);
        Test.OnGetMixed();
        game.Until(() => LeaderboardRequests(game) >= sent + 3, "the first record, the span and the size are asked for");
        game.Host.Step(30);
        Assert.Equal(sent + 3, LeaderboardRequests(game));
        Assert.DoesNotContain(Lines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", "OnSubmitScore")]
    [InlineData("many", "OnSubmitScore")]
    [InlineData("", "OnLeaderboardList")]
    [InlineData("-", "OnLeaderboardSpan")]
    [InlineData("x", "OnLeaderboardPosition")]
    public void A_field_without_a_whole_number_sends_nothing_and_says_so(string text, string request)
    {
        var game = Game();
        var test = Test;
        test.scoreInput!.Text = text;
        test.listFromInput!.Text = text;
        test.spanPrevInput!.Text = text;
        test.positionInput!.Text = text;
        var sent = LeaderboardRequests(game);
        typeof(LeaderboardTest).GetMethod(request, Type.EmptyTypes)!.Invoke(test, null);
        game.Host.Step(5);
        Assert.True(sent == LeaderboardRequests(game), string.Join(",", game.Transport.Sent.Select(s => s.Operation)));
        Assert.Null(test.LastStatus);
        Assert.Contains("nothing was sent", test.messageText!.Text, StringComparison.Ordinal);
    }

    private static int LeaderboardRequests(BackendGame game) => game.Transport.Sent.Count(s => s.Operation.StartsWith("leaderboard/", StringComparison.Ordinal));

    [Fact]
    public void An_empty_email_signs_in_nothing()
    {
        var game = Game();
        var sent = game.Transport.Count(BackendOperations.AuthEmail);
        SignIn("", "pw");
        game.Host.Step(5);
        Assert.Equal(sent, game.Transport.Count(BackendOperations.AuthEmail));
        Assert.Contains("nothing was sent", Test.messageText!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_server_down_every_request_reports_its_failure()
    {
        var down = false;
        var game = Game(inner => new SwitchableTransport(inner, () => down));
        down = true;
        var test = Test;
        foreach (var request in new Action[] { () => SignIn("down@example.test"), test.OnCreate, test.OnLeaderboardList, test.OnLeaderboardSpan, test.OnScore, test.OnLeaderboardPosition, test.OnSize })
        {
            Assert.False(Request(request));
            Assert.True(test.errorObject!.ActiveSelf);
        }
        Assert.Contains(game.Host.LogLines.Lines, l => l.Type is LogType.Warning or LogType.Error && l.Message.Contains("reached", StringComparison.OrdinalIgnoreCase));
    }

    private int BoardSize(string board)
    {
        int? size = null;
        Test.service.GetSize(board, LeaderboardScope.Global, s => size = s, () => size = -1);
        _game!.Until(() => size is not null, "the size answers");
        return size!.Value;
    }

    private static void Configure(int from, int to)
    {
        var automation = Automation;
        automation.userNameFormat!.Text = "player";
        automation.country!.Text = "DE";
        automation.userPass!.Text = "meow-meow-1";
        automation.userNumberFrom!.Text = from.ToString(System.Globalization.CultureInfo.InvariantCulture);
        automation.userNumberTo!.Text = to.ToString(System.Globalization.CultureInfo.InvariantCulture);
        automation.scoreFrom!.Text = "10";
        automation.scoreTo!.Text = "11";
    }

    private string[] Locations()
    {
        var count = GameConfigService.GetLocationsCount();
        Assert.True(count > 0);
        return Enumerable.Range(0, count).Select(i => GameConfigService.GetLocationAt(i).sceneName).ToArray();
    }

    [Fact]
    public void The_automation_signs_in_each_account_and_posts_one_score_per_location_skipping_a_failed_sign_in()
    {
        var game = Game();
        // Account 2 exists with another password, so its sign-in fails.
        game.CreateAccount("player_DE2@example.test", "another-password");
        Configure(1, 3);
        var automation = Automation;
        Assert.Equal("player_DE5@example.test", automation.UserEmail(5));
        automation.GenerateAndSubmit();
        Assert.True(automation.IsRunning);
        game.Until(() => !automation.IsRunning, "the generation run ends", 60);
        game.Host.Step(5);
        Assert.Equal((2, 1, 0), (automation.SignedIn, automation.Failed, automation.TimedOut));
        game.Until(() => Locations().All(l => BoardSize(l) == 2), "every location's board holds the two signed-in players' scores");
        Assert.Contains(Lines, l => l.Contains("player_DE2@example.test failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Numbers_five_to_five_sign_in_one_account_and_a_reversed_range_does_nothing()
    {
        var game = Game();
        Configure(6, 5);
        var sent = game.Transport.Count(BackendOperations.AuthEmail);
        Automation.GenerateAndSubmit();
        game.Host.Step(3);
        Assert.False(Automation.IsRunning);
        Assert.Equal(sent, game.Transport.Count(BackendOperations.AuthEmail));

        Configure(5, 5);
        Automation.GenerateAndSubmit();
        game.Until(() => !Automation.IsRunning, "the generation run ends");
        Assert.True(Automation.SignedIn == 1, $"signed in {Automation.SignedIn}, failed {Automation.Failed}, timed out {Automation.TimedOut}: " + string.Join(" | ", Lines.TakeLast(12)));
        game.Until(() => Locations().All(l => BoardSize(l) == 1), "one score per location");
        Assert.Equal(Locations().Length, game.Transport.Count(BackendOperations.PostScore));
    }

    [Fact]
    public void A_sign_in_that_never_answers_ends_at_the_time_out_and_the_run_goes_on()
    {
        var game = Game(inner => new HoldingTransport(inner, "player_DE1@"));
        Configure(1, 2);
        var automation = Automation;
        automation.GenerateAndSubmit();
        // 29 s of game time: still waiting for the first account.
        game.Host.Step((int)MathF.Round(29f / game.Host.FrameTime));
        Assert.True(automation.IsRunning);
        Assert.Equal((0, 0, 0), (automation.SignedIn, automation.Failed, automation.TimedOut));
        game.Until(() => !automation.IsRunning, "the generation run ends");
        Assert.Equal((1, 0, 1), (automation.SignedIn, automation.Failed, automation.TimedOut));
        Assert.Contains(Lines, l => l.Contains("player_DE1@example.test did not answer in 30 s", StringComparison.Ordinal));
        game.Until(() => Locations().All(l => BoardSize(l) == 1), "the second account's scores");
    }

    [Fact]
    public void Generated_scores_lie_from_the_first_bound_up_to_below_the_second()
    {
        Game();
        Configure(1, 1);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(10, Automation.Score()));
        Automation.scoreTo!.Text = "10";
        Assert.Null(Automation.Score());
    }
}

/// <summary>Holds every sign-in whose body names <paramref name="email"/>: it never answers (until the client gives up).</summary>
internal sealed class HoldingTransport(IBackendTransport inner, string email) : IBackendTransport
{
    public Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation)
        => operation == BackendOperations.AuthEmail && body.Contains(email, StringComparison.Ordinal)
            ? new TaskCompletionSource<BackendResponse>().Task.WaitAsync(cancellation)
            : inner.SendAsync(operation, body, sessionToken, cancellation);

    public Task<bool> IsReachableAsync(CancellationToken cancellation) => inner.IsReachableAsync(cancellation);

    public void Dispose() => inner.Dispose();
}

/// <summary>Passes requests on until <paramref name="down"/> says the server is down; then every request fails as unreachable.</summary>
internal sealed class SwitchableTransport(IBackendTransport inner, Func<bool> down) : IBackendTransport
{
    public Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation)
        => down() ? throw new HttpRequestException("Connection refused") : inner.SendAsync(operation, body, sessionToken, cancellation);

    public Task<bool> IsReachableAsync(CancellationToken cancellation) => down() ? Task.FromResult(false) : inner.IsReachableAsync(cancellation);

    public void Dispose() => inner.Dispose();
}
