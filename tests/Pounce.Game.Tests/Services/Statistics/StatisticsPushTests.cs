/*
 * Drives the whole path of a statistics push against an embedded backend. Counts gather in
 * PlayerStatisticsStore.Record; a push moves them into a batch held as StatisticsBuffer.InFlight,
 * and the record starts again from 0. An accepted or refused batch is cleared, while one whose
 * answer is lost stays and is sent again under the same id. Tests launch a game with OnlineLaunch,
 * count something, push, wait with WaitForPush, then compare the server's totals with the record.
 * LosingTransport sits between client and backend to drop or delay answers.
 */
using Analytics;
using DataModule;
using Newtonsoft.Json.Linq;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Game.Tests.Services.Backend;
using Pounce.Game.Tests.Startup;
using Pounce.Testing;
using StatisticsModule;

namespace Pounce.Game.Tests.Services.Statistics;

/// <summary>The statistics pushed to a real backend: after an online save, once per batch whatever happens to the answer.</summary>
public sealed class StatisticsPushTests : IDisposable
{
    private static readonly DateTime Morning = new(2024, 3, 4, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no totals carry over from one test
    /// to another.
    /// </summary>
    private readonly TestBackend _backend = TestBackend.Start(BackendKind.Embedded);
    private BackendGame? _game;
    /// <summary>
    /// Filled by the wrap callback when OnlineLaunch builds the game, so it may be used only after
    /// that call.
    /// </summary>
    private LosingTransport? _transport;

    public void Dispose()
    {
        // The game goes first, while the backend it talks to is still there.
        _game?.Dispose();
        _backend.Dispose();
    }

    /// <summary>A launch with no backend at all: the start-up step, a minute of use, the end of the run.</summary>
    private static void OfflineLaunch(IPreferencesStore preferences, DateTime at)
    {
        using var host = new TestHost(new EngineSettings { Preferences = preferences });
        GameTestHost.RegisterAppContent(host.Content);
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var clock = new ManualClock(at);
        Clock.Current = clock;
        var run = StepRun.Start(host.Create("Steps").AddComponent<StatisticsInitialization>());
        host.StepUntil(() => run.Done, "the statistics step ends");
        // The step after the advance lets the host see the minute pass before the run ends; the
        // counts outlive the host only through the preferences.
        clock.Advance(TimeSpan.FromMinutes(1));
        host.Step(2);
    }

    /// <summary>A launch reaching the backend through a transport that can lose answers; signed in after the start-up step.</summary>
    private BackendGame OnlineLaunch(IPreferencesStore? preferences = null, DateTime? at = null)
    {
        // A second launch replaces the first, so only one game runs at a time.
        _game?.Dispose();
        _game = new BackendGame(_backend, preferences: preferences, wrap: inner => _transport = new LosingTransport(inner));
        Clock.Current = new ManualClock(at ?? Morning);
        var run = StepRun.Start(_game.Host.Create("Steps").AddComponent<StatisticsInitialization>());
        _game.Host.StepUntil(() => run.Done, "the statistics step ends");
        _game.SignIn();
        Assert.True(_game.Client.IsAuthenticated);
        return _game;
    }

    /// <summary>
    /// All three flags are needed: a push may be asked for but not yet sent, be on its way, or
    /// still have a profile save running beside it. A lost answer also ends the wait, so callers
    /// check InFlight to learn how the push ended.
    /// </summary>
    private static void WaitForPush(BackendGame game) =>
        game.Until(() => !PlayerStatisticsStore.IsPushRequested && !StatisticsBuffer.IsSending && !UserDataStorage.IsPushing, "the statistics push is answered");

    /// <summary>
    /// Reads the totals back through the client, so they show what the backend applied and not what
    /// the game believes. LosingTransport lets this read pass, as it acts on statistics batches
    /// only.
    /// </summary>
    private static JObject ServerStatistics(BackendGame game)
    {
        var read = game.Call(game.Client, (c, s, f) => c.ReadAllPlayerStatistics(s, f));
        Assert.True(read.Ok, read.Json);
        return (JObject)JObject.Parse(read.Json)["data"]!["statistics"]!;
    }

    /// <summary>
    /// Lists each batch as it was sent, including those whose answer was lost, so a repeat shows up
    /// as two entries.
    /// </summary>
    private static IEnumerable<(string BatchId, string Body)> Pushes(BackendGame game) =>
        game.Transport.Bodies(BackendOperations.ProcessStatistics)
            .Select(b => ((string)b["batchId"]!, b["statistics"]!.ToJsonString()));

    [Fact]
    public void Two_offline_launches_then_an_online_save_give_2_sessions_the_active_time_and_the_build_with_no_minimum_of_0()
    {
        var preferences = new MemoryPreferencesStore();
        OfflineLaunch(preferences, Morning);
        var game = OnlineLaunch(preferences, Morning.AddHours(1));
        // Two minutes on from the online launch, so that this run has active time to report too.
        Clock.Current = new ManualClock(Morning.AddHours(1).AddMinutes(2));

        UserDataService.Save();
        WaitForPush(game);

        var stats = ServerStatistics(game);
        // One session from the offline launch and one from the online launch, added up through the
        // shared preferences.
        Assert.Equal(2, (long)stats["sessionCount"]!);
        Assert.True((long)stats["activeTime"]! > 0);
        Assert.Equal(BuildStamp.Value, (long)stats["firstVersion"]!);
        Assert.Equal(BuildStamp.Value, (long)stats["lastVersion"]!);
        var (_, body) = Assert.Single(Pushes(game));
        // The closing quote is part of the search, so only a minimum of exactly 0 matches.
        Assert.DoesNotContain("MIN#0\"", body, StringComparison.Ordinal);
        Assert.Null(StatisticsBuffer.InFlight);
        // What is counted now starts from 0 in a new record.
        Assert.Equal(0, PlayerStatisticsStore.Record.sessionCount.Value);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void A_push_whose_answer_is_lost_is_sent_again_with_the_same_batch_id_and_counts_once_and_later_clicks_wait_for_the_next()
    {
        var game = OnlineLaunch();
        SocialClickRecorder.DiscordClicked();
        // Must come before the push, since the count is used up by the next statistics answers.
        _transport!.LoseNextAnswers(1);

        PlayerStatisticsStore.Push();
        WaitForPush(game);
        // The backend applied the batch, but the game cannot know: the batch stays, stored, for the next push.
        Assert.NotNull(StatisticsBuffer.InFlight);
        Assert.Equal(1, (long)ServerStatistics(game)["clickedDiscord"]!);

        // Clicks made while the batch is unanswered stay in the current record.
        SocialClickRecorder.DiscordClicked();
        SocialClickRecorder.DiscordClicked();
        PlayerStatisticsStore.Push();
        WaitForPush(game);
        Assert.Null(StatisticsBuffer.InFlight);
        // Still 1: the repeat carries the batch id the backend has already applied. The two later
        // clicks are not slipped into the old batch, which would lose them.
        Assert.Equal(1, (long)ServerStatistics(game)["clickedDiscord"]!);
        Assert.Equal(2, PlayerStatisticsStore.Record.clickedDiscord.Value);

        PlayerStatisticsStore.Push();
        WaitForPush(game);
        // 1 from the first batch and 2 from the second.
        Assert.Equal(3, (long)ServerStatistics(game)["clickedDiscord"]!);
        var pushes = Pushes(game).ToList();
        Assert.Equal(3, pushes.Count);
        // The tuples compare id and body text, so the repeat must be identical in both.
        Assert.Equal(pushes[0], pushes[1]);
        Assert.NotEqual(pushes[1].BatchId, pushes[2].BatchId);
        Assert.Equal(1, (long)ServerStatistics(game)["sessionCount"]!);
    }

    [Fact]
    public void Clicks_made_while_a_push_is_in_flight_go_with_the_push_that_follows_its_answer()
    {
        var game = OnlineLaunch();
        SocialClickRecorder.TwitterClicked();
        // The gate is set before the push, which would otherwise be answered before the next
        // clicks.
        var gate = _transport!.Hold();
        PlayerStatisticsStore.Push();
        Assert.True(StatisticsBuffer.IsSending);

        SocialClickRecorder.TwitterClicked();
        SocialClickRecorder.TwitterClicked();
        // A batch is still out, so this only asks for a push; it goes once the first is answered.
        // The gate is open by then and does not hold the second batch.
        PlayerStatisticsStore.Push();
        gate.SetResult();
        // Waiting for a count of 2 makes sure the follow-up batch was sent, not just the first one
        // answered.
        game.Until(() => StatisticsBuffer.SentCount == 2 && !StatisticsBuffer.IsSending, "the second push is answered");

        Assert.Equal(3, (long)ServerStatistics(game)["clickedTwitter"]!);
        Assert.Equal(0, PlayerStatisticsStore.Record.clickedTwitter.Value);
        Assert.Null(StatisticsBuffer.InFlight);
    }

    [Fact]
    public void Coins_picked_up_online_reach_the_backend_with_the_push_their_own_save_asked_for()
    {
        var game = OnlineLaunch();
        // The play scene's wallet counter: a credit through it stores the profile.
        DependencyInjection.Dependencies.Load<GameView.UI.CurrencyViewContainer>()!.view!.SetShown(true);
        game.Host.Step(2);
        var before = GameView.UI.CurrencyView.Wallet.Gold;

        // Each credit stores the wallet, which asks for the push, before the coin's gold is counted.
        GameLogic.World.CollectiblesController.GiveReward("coin_big");
        game.Host.Step(1);
        WaitForPush(game);
        GameLogic.World.CollectiblesController.GiveReward("coin_small");
        WaitForPush(game);

        // The wallet's own gain is the yardstick, so the test does not depend on the exact worth
        // of each coin.
        var received = GameView.UI.CurrencyView.Wallet.Gold - before;
        Assert.True(received >= 30, received.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var stats = ServerStatistics(game);
        Assert.Equal(received, (long)stats["goldReceived"]!);
        Assert.Equal(received, (long)stats["goldReceivedFromSpawns"]!);
        // Gold counted too late for its push would still be here.
        Assert.Equal(0, PlayerStatisticsStore.Record.goldReceived.Value);
    }

    [Fact]
    public void A_batch_refused_as_out_of_bounds_is_dropped_with_its_reason_and_the_next_goes_through()
    {
        var game = OnlineLaunch();
        // One counter out of bounds refuses the whole batch: the Facebook click beside it is not
        // applied either, as the missing key below shows.
        PlayerStatisticsStore.Record.goldReceived.Value = 20_000_000;
        SocialClickRecorder.FacebookClicked();

        PlayerStatisticsStore.Push();
        WaitForPush(game);
        // A refusal is final, unlike a lost answer; keeping the batch would block those after it.
        Assert.Null(StatisticsBuffer.InFlight);
        Assert.Contains(game.Host.Errors.Concat(game.Messages), m => m.Contains("refused the statistics batch", StringComparison.Ordinal)
            && m.Contains("40001", StringComparison.Ordinal) && m.Contains("goldReceived", StringComparison.Ordinal));
        Assert.Null(ServerStatistics(game)["clickedFacebook"]);

        SocialClickRecorder.FacebookClicked();
        PlayerStatisticsStore.Record.goldReceived.Value = 40;
        PlayerStatisticsStore.Push();
        WaitForPush(game);
        var stats = ServerStatistics(game);
        Assert.Equal(1, (long)stats["clickedFacebook"]!);
        Assert.Equal(40, (long)stats["goldReceived"]!);
        // The launch went with the refused batch.
        Assert.Equal(0, (long)stats["sessionCount"]!);
    }

    /// <summary>Passes requests on; it can lose the answers to statistics batches the backend applied, or hold them back.</summary>
    private sealed class LosingTransport(IBackendTransport inner) : IBackendTransport
    {
        /// <summary>
        /// Answers still to lose. It goes below 0 as further batches pass, which does no harm
        /// because LoseNextAnswers overwrites it.
        /// </summary>
        private int _toLose;
        private volatile TaskCompletionSource? _gate;

        public void LoseNextAnswers(int count) => Interlocked.Exchange(ref _toLose, count);

        /// <summary>Statistics batches wait until the returned gate opens.</summary>
        public TaskCompletionSource Hold()
        {
            // Continuations run asynchronously, so SetResult does not run the held send on the
            // test's own thread.
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _gate = gate;
            return gate;
        }

        public async Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation)
        {
            var statistics = operation == BackendOperations.ProcessStatistics;
            // WaitAsync lets a cancelled request leave the gate even if it never opens.
            if (statistics && _gate is { } gate) await gate.Task.WaitAsync(cancellation);
            var answer = await inner.SendAsync(operation, body, sessionToken, cancellation);
            // The answer has already been awaited, so the backend has applied the batch when it is
            // lost. With a count of 1 the first batch brings it to 0 and throws; the next brings
            // it to -1 and passes. Other operations do not use up the count.
            if (statistics && Interlocked.Decrement(ref _toLose) >= 0)
                throw new HttpRequestException("The connection dropped before the answer.");
            return answer;
        }

        public Task<bool> IsReachableAsync(CancellationToken cancellation) => inner.IsReachableAsync(cancellation);

        public void Dispose() => inner.Dispose();
    }
}
