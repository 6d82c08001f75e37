/*
 * Sends events through AnalyticsSender into the queue of AnalyticsServiceClient and checks what
 * reaches the backend. The delivery tests are written once in an abstract class and run against
 * two kinds of backend; the queue and provider tests use scripted answers to force failures.
 * Logging only queues an event, and stepping the host, mostly through Until, uploads the queue in
 * batches. The sender, client, clock and reachability are static, so a game must exist before the
 * first event and be disposed before the next game starts.
 */
using System.Text.Json.Nodes;
using Analytics;
using DataModule;
using Pounce.Backend;
using Pounce.Engine;
using Pounce.Game.Tests.Services.Backend;

namespace Pounce.Game.Tests.Services.Analytics;

/// <summary>Events through the sender, the provider and the client's queue to a real backend's intake.</summary>
public abstract partial class AnalyticsDeliveryTests : IDisposable
{
    /// <summary>
    /// Read when Backend is first used, so a subclass must be able to answer it without any setup.
    /// </summary>
    protected abstract BackendKind Kind { get; }

    private TestBackend? _backend;
    private BackendGame? _game;

    /// <summary>
    /// Started on first use and then kept, so the game and the later StoredEvents call work with
    /// the same backend.
    /// </summary>
    private TestBackend Backend => _backend ??= TestBackend.Start(Kind);

    /// <summary>
    /// xUnit calls this after each test. The game goes first because it talks to the backend;
    /// either is null if the test ended before creating it.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        _backend?.Dispose();
    }

    /// <summary>
    /// Remembers only the latest game for Dispose, so call it once per test; an earlier game would
    /// stay undisposed.
    /// </summary>
    private BackendGame Game() => _game = new BackendGame(Backend);

    /// <summary>
    /// Gives one value per parameter name, cycling by index through text, integer and boolean: six
    /// names give "v0", 1, true, "v3", 4, false. The result depends only on the id, so the expected
    /// values can be computed again after sending.
    /// </summary>
    private static object?[] ValuesFor(AnalyticsEventId id) =>
        AnalyticsEventCatalog.Get(id).parameterNames.Select((_, i) => (object?)(i % 3 == 0 ? $"v{i}" : i % 3 == 1 ? i : i % 2 == 0)).ToArray();

    [Fact]
    public void EveryEventArrivesWithItsExactNameAndItsParametersInOrder()
    {
        var game = Game();
        var ids = Enum.GetValues<AnalyticsEventId>();
        foreach (var id in ids) AnalyticsSender.LogEvent(id, ValuesFor(id));
        // Too few values: an error for the caller, and nothing queued.
        Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsSender.LogEvent(AnalyticsEventId.SocialClicked, ["Home"]));
        // Counts only the good events, which shows that the throwing call left nothing behind.
        Assert.Equal(ids.Length, AnalyticsServiceClient.Instance.QueuedCount);
        game.Until(() => AnalyticsServiceClient.Instance.QueuedCount == 0, "the events are sent");

        // Flattens the batches into one list, so the check does not depend on how the events were
        // split over requests.
        var sent = game.Transport.Bodies(BackendOperations.SendAnalytics).SelectMany(b => b["events"]!.AsArray()).Select(e => e!.AsObject()).ToList();
        Assert.Equal(ids.Length, sent.Count);
        for (var i = 0; i < ids.Length; i++)
        {
            var entry = AnalyticsEventCatalog.Get(ids[i]);
            Assert.Equal(entry.Name, sent[i]["name"]!.GetValue<string>());
            // An event without parameters may arrive without this object. The missing object then
            // counts as an empty name list, and the value loop below does not run, so the null is
            // not touched.
            var properties = sent[i]["properties"]?.AsObject();
            Assert.Equal(entry.parameterNames, properties?.Select(p => p.Key).ToArray() ?? []);
            var expected = ValuesFor(ids[i]);
            // Compares as invariant text, because a boxed integer or boolean and its JSON node
            // have no common type to compare.
            for (var k = 0; k < expected.Length; k++) Assert.Equal(Convert.ToString(expected[k], System.Globalization.CultureInfo.InvariantCulture), Text(properties!.ElementAt(k).Value));
        }
        // The intake stored them all, with the names as sent.
        var stored = Backend.StoredEvents();
        // Sorts both sides, so this checks which names were stored and how often, not their order
        // in the store.
        Assert.Equal(ids.Select(i => AnalyticsEventCatalog.Get(i).Name).Order(StringComparer.Ordinal), stored.Select(e => e.Name).Order(StringComparer.Ordinal));
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// Booleans are tried first because JSON writes them in lower case while Convert.ToString gives
    /// "True" and "False". Numbers and strings use their plain text, without quotes.
    /// </summary>
    private static string? Text(JsonNode? node) => node switch
    {
        JsonValue v when v.TryGetValue<bool>(out var b) => b ? "True" : "False",
        JsonValue v => v.ToString(),
        _ => null,
    };

    [Fact]
    public void EventsQueuedOfflineArriveInOrderInBatchesOfAHundredAtMost()
    {
        var game = Game();
        Application.ForceReachability(NetworkReachability.NotReachable);
        // The index travels as the milestone name, so the order can be read back from the uploads.
        for (var i = 0; i < 250; i++) AnalyticsSender.LogEvent(AnalyticsEventId.GameflowTimeMilestone, [i.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        game.Host.Step(30);
        Assert.Equal(0, game.Transport.Count(BackendOperations.SendAnalytics));
        Assert.Equal(250, AnalyticsServiceClient.Instance.QueuedCount);
        // The waiting events are also in the preferences by now, not only in memory.
        Assert.True(EncryptedPrefs.HasKey(AnalyticsServiceClient.QueueKey));

        // Null lifts the forced state, and the queue can go out.
        Application.ForceReachability(null);
        game.Until(() => AnalyticsServiceClient.Instance.QueuedCount == 0, "the queue is sent");

        var batches = game.Transport.Bodies(BackendOperations.SendAnalytics).Select(b => b["events"]!.AsArray()).ToList();
        Assert.Equal([100, 100, 50], batches.Select(b => b.Count));
        var order = batches.SelectMany(b => b).Select(e => int.Parse(e!["properties"]!["MilestoneName"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture));
        // A lost, doubled or swapped event would break the run from 0 to 249, also across the
        // batch borders.
        Assert.Equal(Enumerable.Range(0, 250), order);
        Assert.Equal(250, Backend.StoredEvents().Count);
    }
}

public abstract partial class AnalyticsDeliveryTests
{
    [Fact]
    public void EachEventReachesTheIntakeWithTheUserPropertiesAndTheDateOfItsOwnSend()
    {
        var game = Game();
        // Signs in first, because the stored rows are compared with the client's profile id at the
        // end.
        game.SignIn();
        var start = new DateTime(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        var clock = new ManualClock(start);
        // Has to be in place before the first event, since the event times and dates checked below
        // are read from it.
        Clock.Current = clock;
        ClientPropertiesAnalytics.Register();
        AttributeUserProperties.SetSpeed(2);
        AnalyticsSender.LogEvent(AnalyticsEventId.FtuePlayClicked);
        clock.Advance(TimeSpan.FromSeconds(90));
        // The first event is still queued when the speed changes from 2 to 3. It must arrive with
        // 2, so the user properties are captured when an event is logged, not when it is uploaded.
        AttributeUserProperties.SetSpeed(3);
        AnalyticsSender.LogEvent(AnalyticsEventId.FtueGameLoaded);
        // Two events within one second: each updates the date before it goes.
        clock.Advance(TimeSpan.FromMilliseconds(400));
        AnalyticsSender.LogEvent(AnalyticsEventId.FtueTutorialPopupClicked);
        game.Until(() => AnalyticsServiceClient.Instance.QueuedCount == 0, "the events are sent");

        // The events lie at 0, 90 and 90.4 seconds, so sorting by time gives the order of logging.
        var stored = Backend.StoredEvents().OrderBy(e => e.EventTime).ToList();
        Assert.Equal(["FTUE:PlayClicked", "FTUE:GameLoaded", "FTUE:TutorialPopupClicked"], stored.Select(e => e.Name));
        var properties = stored.Select(e => JsonNode.Parse(e.UserProperties)!.AsObject()).ToList();
        for (var i = 0; i < stored.Count; i++)
        {
            // EventTime is in milliseconds and the date in whole seconds. The integer division
            // drops the 400 milliseconds, so the second and third events carry the same date.
            Assert.Equal(stored[i].EventTime / 1000, properties[i]["LastAnalyticsEventDate"]!.GetValue<long>());
            Assert.Equal("English", properties[i]["SelectedLanguage"]!.GetValue<string>());
        }
        Assert.Equal(new DateTimeOffset(start).ToUnixTimeSeconds() + 90, properties[2]["LastAnalyticsEventDate"]!.GetValue<long>());
        Assert.Equal([2, 3, 3], properties.Select(p => p["Character:Attribute:Speed"]!.GetValue<int>()));
        Assert.All(stored, e => Assert.Equal(game.Client.ProfileId, e.ProfileId));
    }
}

/// <summary>
/// The base class is abstract, so xUnit runs its inherited tests through this class and its server
/// counterpart.
/// </summary>
public sealed class EmbeddedAnalyticsDeliveryTests : AnalyticsDeliveryTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

public sealed class ServerAnalyticsDeliveryTests : AnalyticsDeliveryTests
{
    protected override BackendKind Kind => BackendKind.Server;
}

/// <summary>The client's queue against a scripted intake: retries, refusals, its bound and its survival across runs.</summary>
public sealed class AnalyticsQueueTests
{
    /// <summary>
    /// The callback gets the number of the upload, starting at 1, and returning null plays an
    /// intake that can't be reached. Pass the same preferences to two games to carry stored data
    /// from one to the next.
    /// </summary>
    private static BackendGame Intake(Func<int, BackendResponse?> answer, IPreferencesStore? preferences = null)
    {
        // Captured by the lambda, so each game counts from zero. It goes up only for analytics
        // uploads, because other operations take the null branch.
        var calls = 0;
        return BackendGame.Scripted((op, _) => op == BackendOperations.SendAnalytics ? answer(++calls) : null, preferences: preferences);
    }

    [Fact]
    public void AnUnreachableOrBusyIntakeGetsTheSameBatchAgainAfterAWait()
    {
        // Unreachable, then busy, then accepted: three uploads for one batch.
        using var game = Intake(call => call switch
        {
            1 => null,
            2 => Answers.Error(429, ReasonCodes.RateLimited),
            _ => Answers.Data("{\"accepted\":2}"),
        });
        var client = AnalyticsServiceClient.Instance;
        // The wait must outlast the ten steps below, or the second upload would already be counted
        // there.
        client.RetryDelaySeconds = 1f;
        AnalyticsSender.LogEvent(AnalyticsEventId.FtueGameLoaded);
        AnalyticsSender.LogEvent(AnalyticsEventId.FtuePlayClicked);
        game.Until(() => game.Transport.Count(BackendOperations.SendAnalytics) == 1, "the first upload");
        game.Host.Step(10);
        // Waits before trying again, then again with the same events.
        Assert.Equal(1, game.Transport.Count(BackendOperations.SendAnalytics));
        game.Until(() => client.QueuedCount == 0, "the events are sent in the end");
        var bodies = game.Transport.Bodies(BackendOperations.SendAnalytics).Select(b => b["events"]!.ToJsonString()).ToList();
        Assert.Equal(3, bodies.Count);
        // Compares the events as JSON text, so neither their order nor any field may change
        // between tries.
        Assert.All(bodies, b => Assert.Equal(bodies[0], b));
    }

    [Fact]
    public void ARefusedBatchIsDroppedWithALogLineAndTheNextEventsGoOut()
    {
        // Unlike a 429, a 400 is final: the batch leaves the queue without another try, so it
        // can't block the events behind it.
        using var game = Intake(call => call == 1 ? Answers.Error(400, ReasonCodes.BadRequest) : Answers.Data("{\"accepted\":1}"));
        var client = AnalyticsServiceClient.Instance;
        AnalyticsSender.LogEvent(AnalyticsEventId.FtueGameLoaded);
        game.Until(() => client.QueuedCount == 0, "the batch is dropped");
        // An empty queue alone could also mean success; the warning tells that the event was
        // refused.
        Assert.Contains(game.Host.Warnings(), w => w.Contains("Analytics: the backend refused 1 events", StringComparison.Ordinal));
        AnalyticsSender.LogEvent(AnalyticsEventId.FtuePlayClicked);
        // Needs both conditions: the count shows that an upload was made, the empty queue that it
        // was answered.
        game.Until(() => game.Transport.Count(BackendOperations.SendAnalytics) == 2 && client.QueuedCount == 0, "the next event is sent");
        Assert.Equal("FTUE:PlayClicked", game.Transport.Bodies(BackendOperations.SendAnalytics).Last()["events"]![0]!["name"]!.GetValue<string>());
    }

    [Fact]
    public void TheQueueKeepsTheNewestEventsWhenItIsFull()
    {
        using var game = Intake(_ => Answers.Data("{}"));
        // Offline, nothing leaves the queue while it is being filled past its bound.
        Application.ForceReachability(NetworkReachability.NotReachable);
        var client = AnalyticsServiceClient.Instance;
        client.MaxQueuedEvents = 3;
        // With room for three, event 3 pushes out 0 and event 4 pushes out 1, which makes two
        // warnings and leaves 2, 3 and 4.
        for (var i = 0; i < 5; i++) AnalyticsSender.LogEvent(AnalyticsEventId.GameflowTimeMilestone, [i.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.Equal(3, client.QueuedCount);
        Assert.Equal(2, game.Host.Warnings().Count(w => w.Contains("the oldest, \"Gameflow:TimeMilestone\", was dropped", StringComparison.Ordinal)));
        Application.ForceReachability(null);
        game.Until(() => client.QueuedCount == 0, "the queue is sent");
        // Single also requires that the three remaining events go out in one request.
        var sent = game.Transport.Bodies(BackendOperations.SendAnalytics).Single()["events"]!.AsArray();
        Assert.Equal(["2", "3", "4"], sent.Select(e => e!["properties"]!["MilestoneName"]!.GetValue<string>()));
    }

    [Fact]
    public void AnEventTooLargeForTheIntakeIsDroppedWithALogLine()
    {
        using var game = Intake(_ => Answers.Data("{}"));
        // The value alone fills the limit, so with its name and the JSON around it the event is
        // over.
        AnalyticsSender.LogEvent(AnalyticsEventId.GameflowTimeMilestone, [new string('x', AnalyticsServiceClient.MaxEventBytes)]);
        Assert.Equal(0, AnalyticsServiceClient.Instance.QueuedCount);
        Assert.Contains(game.Host.Warnings(), w => w.Contains("it was dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void UnsentEventsWaitInThePreferencesForTheNextRun()
    {
        var preferences = new MemoryPreferencesStore();
        // The block disposes the first game before the second is created, since both use the one
        // static client.
        using (var first = Intake(_ => null, preferences))
        {
            Application.ForceReachability(NetworkReachability.NotReachable);
            AnalyticsSender.LogEvent(AnalyticsEventId.FtueGameLoaded);
            AnalyticsSender.LogEvent(AnalyticsEventId.FtueModeClicked, [GameMode.Multiplayer]);
            first.Host.Step(2);
        }
        using var second = Intake(_ => Answers.Data("{}"), preferences);
        // Checked before any step: the stored queue has been loaded by the time it is first asked
        // for.
        Assert.Equal(2, AnalyticsServiceClient.Instance.QueuedCount);
        // Nothing here lifts the forced offline state, so this also shows that it does not carry
        // over into the second game.
        second.Until(() => AnalyticsServiceClient.Instance.QueuedCount == 0, "the old events are sent");
        var events = second.Transport.Bodies(BackendOperations.SendAnalytics).Single()["events"]!.AsArray();
        Assert.Equal(["FTUE:GameLoaded", "FTUE:ModeClicked"], events.Select(e => e!["name"]!.GetValue<string>()));
        // Enumeration values go out by name.
        Assert.Equal("Multiplayer", events[1]!["properties"]!["Mode"]!.GetValue<string>());
    }
}

/// <summary>The provider's operations as the analytics client sees them.</summary>
public sealed class AnalyticsProviderTests
{
    [Fact]
    public void EventLoggedRunsForEveryEventBeforeTheServiceSeesIt()
    {
        using var game = BackendGame.Scripted((_, _) => null);
        // Keeps the queue from emptying, so its length tells how many events came before.
        Application.ForceReachability(NetworkReachability.NotReachable);
        var client = AnalyticsServiceClient.Instance;
        var seen = new List<int>();
        // Records the queue length at the moment of the call. Raised after queueing, the event
        // would give 1 and 2 instead of 0 and 1.
        AnalyticsProviderFactory.GetProvider(AnalyticsProviderKind.AnalyticsService).EventLogged += () => seen.Add(client.QueuedCount);
        AnalyticsSender.LogEvent(AnalyticsEventId.FtuePlayClicked);
        AnalyticsSender.LogEvent(AnalyticsEventId.GameflowGameLaunched, [true, 2]);
        Assert.Equal([0, 1], seen);
        // A call with too few values raises nothing and sends nothing; the next good one goes through.
        Assert.ThrowsAny<ArgumentException>(() => AnalyticsSender.LogEvent(AnalyticsEventId.GameflowGameLaunched, [true]));
        Assert.Equal(2, seen.Count);
        AnalyticsSender.LogEvent(AnalyticsEventId.GameflowGameLaunched, [false, 3]);
        Assert.Equal(3, client.QueuedCount);
    }

    [Fact]
    public void UserPropertiesAreSetSetOnceOrAddedAndAddWins()
    {
        using var game = BackendGame.Scripted((_, _) => null);
        var provider = AnalyticsProviderFactory.Current;
        var client = AnalyticsServiceClient.Instance;
        provider.SetUserProperty("Language", "en", add: false, setOnce: false);
        // Ignored, because Language already has a value; set-once only fills a gap.
        provider.SetUserProperty("Language", "de", add: false, setOnce: true);
        provider.SetUserProperty("Games", 2, add: true, setOnce: false);
        // Both flags are set and adding wins, so 2 and 3 make 5 although one is an int and the
        // other a long.
        provider.SetUserProperty("Games", 3L, add: true, setOnce: true);
        provider.SetUserProperty("Hours", 1.5, add: true, setOnce: false);
        provider.SetUserProperty("Hours", 0.25, add: true, setOnce: false);
        provider.SetUserProperty("Paid", true, setOnce: true);
        // Set-once keeps the earlier true, while the plain set of Muted below lets the last value
        // win.
        provider.SetUserProperty("Paid", false, setOnce: true);
        provider.SetUserProperty("Muted", true, setOnce: false);
        provider.SetUserProperty("Muted", false, setOnce: false);
        var properties = client.UserProperties;
        Assert.Equal("en", (string?)properties["Language"]);
        Assert.Equal(5L, (long)properties["Games"]);
        Assert.Equal(1.75, (double)properties["Hours"]);
        Assert.True((bool)properties["Paid"]);
        Assert.False((bool)properties["Muted"]);
        // Each event carries the user properties as they were.
        Application.ForceReachability(NetworkReachability.NotReachable);
        AnalyticsSender.LogEvent(AnalyticsEventId.FtueGameLoaded);
        // Offline there is no upload to look at; after Flush the queued event can be read from the
        // preferences.
        client.Flush();
        Assert.Contains("\"Games\":5", EncryptedPrefs.GetString(AnalyticsServiceClient.QueueKey), StringComparison.Ordinal);
    }

    [Fact]
    public void ResetUserGivesANewDeviceIdAndNoUserId()
    {
        using var game = BackendGame.Scripted((_, _) => null);
        var provider = AnalyticsProviderFactory.Current;
        var client = AnalyticsServiceClient.Instance;
        provider.Init("", logging: false, "profile-1");
        // Taken before the reset, which has to replace it.
        var device = client.DeviceId;
        Assert.Equal("profile-1", client.UserId);
        provider.ResetUser();
        Assert.NotEqual(device, client.DeviceId);
        Assert.Null(client.UserId);
        provider.SetUserId("profile-2");
        Assert.Equal("profile-2", client.UserId);
        Assert.Equal(AnalyticsProviderKind.AnalyticsService, AnalyticsProviderFactory.CurrentKind);
        // A kind without a provider throws instead of returning null.
        Assert.Throws<KeyNotFoundException>(() => AnalyticsProviderFactory.GetProvider((AnalyticsProviderKind)5));
    }

    [Fact]
    public void TheShippedAnalyticsSettingsCarryNoKey()
    {
        using var game = BackendGame.Scripted((_, _) => null);
        var config = DependencyInjection.Dependencies.Get<AnalyticsConfigAsset>();
        Assert.NotNull(config);
        Assert.Equal(string.Empty, config!.ServiceApiKey);
        Assert.False(config.UseLoggingInBuild);
    }
}
