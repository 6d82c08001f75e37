/*
 * Plays hostile or broken input against the backend and its client, and checks how each one
 * refuses. The request tests mostly start a BackendHarness, tighten the limits under test in its
 * configure callback, hand BackendRequests with a chosen address and token straight to the
 * service, and compare reason codes. Time there is the harness's test clock, so refills and
 * back-offs run out only when a test, or a wait the service asks for, moves it. The answer tests
 * turn the direction round: a GameClient talks to a transport or socket that answers badly or not
 * at all. The identity tests put a damaged, locked or blocked file in a temporary folder and check
 * what is left on disk.
 */
using System.Text.Json.Nodes;
using Pounce.Backend.Client;

namespace Pounce.Backend.Tests;

/// <summary>
/// Tests that need a service start their own harness, so buckets, failure counts and the clock
/// begin fresh and one test's flood cannot refuse another's requests.
/// </summary>
public sealed class HostileRequestTests
{
    /// <summary>
    /// Gives 0 when the answer has no reason_code, which is how the tests read success. A body that
    /// is not JSON throws here and fails the test.
    /// </summary>
    private static int Reason(BackendResponse response) => JsonNode.Parse(response.Json)?["reason_code"]?.GetValue<int>() ?? 0;

    /// <summary>
    /// One fixed identity, so repeated sign-ins differ only in the address they come from.
    /// </summary>
    private const string Anonymous = "{\"installationId\":\"inst\",\"anonymousId\":\"0123456789abcdef0123\"}";

    private static BackendRequest Request(string operation, string body, string? token = null, string address = "127.0.0.1") =>
        new(operation, body, token, address);

    // A profile read checks the session before the operation; a score post checks it inside its own write.
    [Theory]
    [InlineData(BackendOperations.GetProfile, "{}")]
    [InlineData(BackendOperations.PostScore, "{\"leaderboardId\":\"Hall\",\"score\":5}")]
    public async Task Forged_session_tokens_are_charged_to_their_address_and_win_no_buckets(string operation, string body)
    {
        await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess, configure: o =>
        {
            // The per-session burst (100) is larger than the 50 requests below and the address
            // burst (5) is far smaller, so a refusal can only come from the address's bucket.
            o.Limits.RequestsPerSecond = 20;
            o.Limits.RequestBurst = 100;
            o.Limits.UnauthenticatedPerMinute = 60;
            o.Limits.UnauthenticatedBurst = 5;
        });
        var player = harness.NewClient();
        player.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
        // Taken after the sign-in, so the address's bucket is already counted. If each forged
        // token were given a bucket, the figure would grow by 50.
        var buckets = harness.Service.RateLimitBuckets;

        var reasons = new List<int>();
        // The address must be the one the player's transport signs in from; from any other, the
        // flood would find a full bucket and five requests would pass instead of four. The clock
        // stands still, so nothing refills during the loop.
        for (var i = 0; i < 50; i++)
            reasons.Add(Reason(await harness.Service.HandleAsync(Request(operation, body, Secrets.NewToken(), "in-process"))));

        // The sign-in took one token of the address's five; four forged tokens are told "not signed in", then the address is refused.
        Assert.Equal(Enumerable.Repeat(ReasonCodes.NotAuthenticated, 4), reasons.Take(4));
        Assert.All(reasons.Skip(4), r => Assert.Equal(ReasonCodes.RateLimited, r));
        Assert.Equal(buckets, harness.Service.RateLimitBuckets);
        // The real session has a bucket of its own and is not held up by the flood from its address.
        player.Ok((c, s, f) => c.GetProfile(s, f));
    }

    [Fact]
    public async Task A_score_post_over_the_sessions_rate_is_refused_and_writes_nothing()
    {
        await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess, configure: o =>
        {
            // At this rate one token takes 1000 seconds to come back, and the clock does not move
            // at all, so exactly the burst of 3 gets through.
            o.Limits.RequestsPerSecond = 0.001;
            o.Limits.RequestBurst = 3;
        });
        // Signs in with a raw request because the test needs the token to post with and the
        // profile id to look up the stored rows.
        var signIn = JsonNode.Parse((await harness.Service.HandleAsync(Request(BackendOperations.AuthAnonymous, Anonymous))).Json)!["data"]!;
        var token = signIn["sessionToken"]!.GetValue<string>();
        var profileId = signIn["profileId"]!.GetValue<string>();
        var reasons = new List<int>();
        // The scores rise, so the stored value tells which posts were written: 3 means the third
        // was the last, while a refused post that wrote all the same would show as 4, 5 or 6.
        for (var score = 1; score <= 6; score++)
            reasons.Add(Reason(await harness.Service.HandleAsync(Request(BackendOperations.PostScore, "{\"leaderboardId\":\"Hall\",\"score\":" + score + "}", token))));

        Assert.Equal([0, 0, 0, ReasonCodes.RateLimited, ReasonCodes.RateLimited, ReasonCodes.RateLimited], reasons);
        // Reads the store directly, since the session's own bucket is empty by now and a request
        // would be refused.
        var entries = await harness.Service.Store.ReadAsync(s => s.ListProfileEntriesAsync(profileId));
        Assert.Equal(3, Assert.Single(entries).Score);
    }

    [Fact]
    public void The_bucket_table_is_bounded_and_newcomers_past_the_bound_share_one_bucket()
    {
        var clock = new TestClock();
        var limiter = new RateLimiter(() => clock.Now, maxBuckets: 32);
        for (var i = 0; i < 1000; i++)
            limiter.TryTake($"a:10.0.{i / 256}.{i % 256}", 1, 2);
        // 32 buckets of their own plus the one that later keys share.
        Assert.True(limiter.Count <= 33, $"{limiter.Count} buckets");
        // Past the bound a new key gets no fresh burst of its own.
        var refused = Enumerable.Range(0, 10).Count(i => !limiter.TryTake($"a:192.168.0.{i}", 1, 2));
        // The shared bucket holds two tokens at the most and the clock stands still, so at least
        // eight of ten takes must fail. With a bucket for each key none would.
        Assert.True(refused >= 8, $"{refused} refused");
        // Once the buckets have refilled they carry nothing and make room again.
        clock.Advance(TimeSpan.FromSeconds(5));
        clock.Advance(TimeSpan.FromSeconds(1));
        // Two takes in a row need a full burst of two, which the drained shared bucket could not
        // give a moment ago.
        Assert.True(limiter.TryTake("a:172.16.0.1", 1, 2));
        Assert.True(limiter.TryTake("a:172.16.0.1", 1, 2));
    }

    /// <summary>
    /// The first two addresses differ only in their last 64 bits and must give one key. An IPv4
    /// address written in IPv6 form gives the same key as the plain one, so changing the notation
    /// wins no second bucket. Text that is no address is its own key.
    /// </summary>
    [Theory]
    [InlineData("2001:db8:1:2:3:4:5:6", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:ffff:ffff:ffff:1", "2001:db8:1:2::/64")]
    [InlineData("::ffff:10.1.2.3", "10.1.2.3")]
    [InlineData("10.1.2.3", "10.1.2.3")]
    [InlineData("in-process", "in-process")]
    public void Addresses_are_limited_by_ipv4_address_or_ipv6_64(string address, string key) => Assert.Equal(key, RateLimiter.AddressKey(address));

    [Fact]
    public async Task Addresses_of_one_ipv6_64_share_the_sign_in_limit()
    {
        await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess, configure: o =>
        {
            o.Limits.UnauthenticatedPerMinute = 1;
            o.Limits.UnauthenticatedBurst = 3;
        });
        var reasons = new List<int>();
        // Six hosts of one /64, from ::1 to ::6. Counted one by one, each would have its own burst
        // of 3 and all six would be let in.
        for (var i = 1; i <= 6; i++)
            reasons.Add(Reason(await harness.Service.HandleAsync(Request(BackendOperations.AuthAnonymous, Anonymous, address: $"2001:db8:0:7::{i:x}"))));
        Assert.Equal([0, 0, 0, ReasonCodes.RateLimited, ReasonCodes.RateLimited, ReasonCodes.RateLimited], reasons);
        // The neighbouring /64 still signs in, so the refusals above belong to one network and are
        // not a limit on everybody.
        Assert.Equal(0, Reason(await harness.Service.HandleAsync(Request(BackendOperations.AuthAnonymous, Anonymous, address: "2001:db8:0:8::1"))));
    }

    /// <summary>
    /// The installation id follows the address, so each address looks like a device of its own. The
    /// body does not ask for an account to be created, so tests create the account first.
    /// </summary>
    private static BackendRequest SignIn(string password, string address, string email = "tabby@example.com") => Request(BackendOperations.AuthEmail,
        new JsonObject { ["installationId"] = "inst-" + address, ["email"] = email, ["password"] = password }.ToJsonString(), address: address);

    /// <summary>
    /// Null when the answer names no waiting time, so comparing with a number also proves that the
    /// field is there.
    /// </summary>
    private static int? RetryAfter(BackendResponse response) => JsonNode.Parse(response.Json)?["retry_after_seconds"]?.GetValue<int>();

    [Fact]
    public async Task The_owner_signs_in_during_and_after_a_guessing_run_from_another_address()
    {
        await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess, configure: o =>
        {
            o.Security.PasswordFailuresBeforeBackoff = 3;
            o.Security.PasswordBackoffSeconds = 10;
            o.Security.PasswordBackoffMaxSeconds = 600;
        });
        var owner = harness.NewClient();
        // Creates the account from the in-process client, which has neither of the two addresses
        // below, so both start without a history.
        owner.Ok((c, s, f) => c.AuthenticateEmailPassword("tabby@example.com", "whiskers1", true, s, f));
        async Task<BackendResponse> From(string address, string password) => await harness.Service.HandleAsync(SignIn(password, address));
        const string Guesser = "10.0.0.66", Home = "10.0.0.7";

        var answers = new List<BackendResponse>();
        for (var i = 0; i < 6; i++)
            answers.Add(await From(Guesser, "guess" + i));
        // guess0 to guess2 are checked and found wrong. The third failure starts the back-off, so
        // guess3 to guess5 are refused, as the clock has not moved.
        Assert.Equal([ReasonCodes.WrongPassword, ReasonCodes.WrongPassword, ReasonCodes.WrongPassword,
            ReasonCodes.RateLimited, ReasonCodes.RateLimited, ReasonCodes.RateLimited], answers.Select(Reason));
        // The refusal says when to try again, in its text and as a field.
        Assert.Equal(10, RetryAfter(answers[3]));
        Assert.Contains("try again in 10 seconds", answers[3].Json);
        // The guesser's address is not even checked, the right password included; the owner's address signs in.
        Assert.Equal(ReasonCodes.RateLimited, Reason(await From(Guesser, "whiskers1")));
        Assert.Equal(0, Reason(await From(Home, "whiskers1")));

        // The guessing goes on, one wrong password after each wait, for two hours: the owner gets in every time.
        for (var round = 0; round < 12; round++)
        {
            // Ten minutes is the 600 second cap, so however long the guesser's wait has grown, it
            // is over and the next guess is checked again: the answer is WrongPassword and not
            // RateLimited.
            harness.Clock.Advance(TimeSpan.FromMinutes(10));
            Assert.Equal(ReasonCodes.WrongPassword, Reason(await From(Guesser, "more" + round)));
            Assert.Equal(0, Reason(await From(Home, "whiskers1")));
        }
        // The guess of the last round started a new wait and the clock has not moved since.
        Assert.Equal(ReasonCodes.RateLimited, Reason(await From(Guesser, "whiskers1")));

        // After the run, and from an address never seen, the owner signs in at once.
        harness.Clock.Advance(TimeSpan.FromMinutes(20));
        Assert.Equal(0, Reason(await From("10.0.0.8", "whiskers1")));
        // Waits holds the checks that were held back for a turn. Empty means the owner was not
        // merely let in, but let in without delay.
        Assert.Empty(harness.Waits);
    }

    [Fact]
    public async Task A_right_password_clears_only_its_own_address_and_a_wrong_one_from_home_backs_off_only_home()
    {
        await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess, configure: o =>
        {
            // The threshold of 2 makes a forgotten reset visible: one old typo plus one new one
            // would already reach it.
            o.Security.PasswordFailuresBeforeBackoff = 2;
            o.Security.PasswordBackoffSeconds = 10;
        });
        harness.NewClient().Ok((c, s, f) => c.AuthenticateEmailPassword("tabby@example.com", "whiskers1", true, s, f));
        async Task<int> From(string address, string password) => Reason(await harness.Service.HandleAsync(SignIn(password, address)));

        Assert.Equal(ReasonCodes.WrongPassword, await From("10.0.0.7", "typo"));
        Assert.Equal(0, await From("10.0.0.7", "whiskers1"));
        // The right password forgave the typo: two more wrong ones are needed before home waits.
        Assert.Equal(ReasonCodes.WrongPassword, await From("10.0.0.7", "typo"));
        // Still checked, because the count restarted at the right password. Had the first typo
        // stayed on it, the line above would have been failure two and this one would be refused.
        Assert.Equal(ReasonCodes.WrongPassword, await From("10.0.0.7", "typo"));
        // The back-off is applied before the password counts for anything, so the right one is
        // refused here and accepted from another address on the next line.
        Assert.Equal(ReasonCodes.RateLimited, await From("10.0.0.7", "whiskers1"));
        Assert.Equal(0, await From("10.0.0.9", "whiskers1"));
        // One second more than the 10 second back-off.
        harness.Clock.Advance(TimeSpan.FromSeconds(11));
        Assert.Equal(0, await From("10.0.0.7", "whiskers1"));
    }

    [Fact]
    public async Task An_account_guessed_at_from_many_addresses_takes_its_checks_in_turns_and_the_owner_is_only_delayed()
    {
        await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess, configure: o =>
        {
            // Two rules are in play, 3 failures for an address and 8 for the account. No address
            // below sends more than two wrong passwords, so whatever happens comes from the
            // account's rule.
            o.Security.PasswordFailuresBeforeBackoff = 3;
            o.Security.PasswordAccountFailuresBeforeTurns = 8;
            o.Security.PasswordAccountTurnSeconds = 2;
            o.Security.PasswordAccountMaxWaitSeconds = 10;
            o.Security.PasswordBackoffMaxSeconds = 900;
        });
        harness.NewClient().Ok((c, s, f) => c.AuthenticateEmailPassword("tabby@example.com", "whiskers1", true, s, f));
        async Task<BackendResponse> From(string address, string password) => await harness.Service.HandleAsync(SignIn(password, address));

        // Four addresses, two wrong passwords each: none of them backs off on its own, but the account has had eight.
        for (var a = 1; a <= 4; a++)
        {
            for (var i = 0; i < 2; i++)
                Assert.Equal(ReasonCodes.WrongPassword, Reason(await From("10.0.1." + a, "guess" + i)));
        }
        // The eighth failure fills the count but is not itself delayed; turns begin with the check
        // after it.
        Assert.Empty(harness.Waits);

        // From now on checks take turns 2 s apart. Arriving together, the first takes the free turn and each after it waits for its own...
        harness.WaitsMoveTheClock = false;
        var together = new List<BackendResponse>();
        // The requests go out one after another, but with the clock held still the service sees
        // six checks at the same instant.
        for (var a = 5; a <= 10; a++)
            together.Add(await From("10.0.1." + a, "guess"));
        // Six checks give five waits, since the first has none. The last is exactly
        // PasswordAccountMaxWaitSeconds, so the limit itself is still allowed.
        Assert.Equal([2, 4, 6, 8, 10], harness.Waits.Select(w => (int)w.TotalSeconds));
        Assert.All(together, r => Assert.Equal(ReasonCodes.WrongPassword, Reason(r)));
        // ...and the one whose turn is further off than 10 s is told when to try again instead.
        var refused = await From("10.0.0.7", "whiskers1");
        Assert.Equal(ReasonCodes.RateLimited, Reason(refused));
        // The next free turn is 12 seconds off, 2 more than the allowed 10. After 2 seconds it
        // comes within reach, and that is the time the answer names.
        Assert.Equal(2, RetryAfter(refused));

        // Trying again then, the owner waits its turn and signs in.
        harness.WaitsMoveTheClock = true;
        // The turn that was 12 seconds off is now exactly 10 away, which is just allowed.
        harness.Clock.Advance(TimeSpan.FromSeconds(2));
        // Drops the five waits from above, so that the check below sees only the owner's.
        harness.Waits.Clear();
        Assert.Equal(0, Reason(await From("10.0.0.7", "whiskers1")));
        Assert.Equal([10], harness.Waits.Select(w => (int)w.TotalSeconds));

        // The account's count fades by itself: a quarter of an hour later nothing waits.
        harness.Clock.Advance(TimeSpan.FromMinutes(30));
        harness.Waits.Clear();
        Assert.Equal(0, Reason(await From("10.0.0.7", "whiskers1")));
        Assert.Empty(harness.Waits);
    }

    [Fact]
    public async Task Over_http_a_password_refusal_carries_a_retry_after_header()
    {
        await using var harness = await BackendHarness.StartAsync(TransportKind.Http, configure: o =>
        {
            // A single failure starts the back-off, so the second post already meets it.
            o.Security.PasswordFailuresBeforeBackoff = 1;
            o.Security.PasswordBackoffSeconds = 30;
        });
        harness.NewClient().Ok((c, s, f) => c.AuthenticateEmailPassword("tabby@example.com", "whiskers1", true, s, f));
        // A plain HttpClient, because the status code and the header are under test and GameClient
        // callers do not see the header.
        using var http = new HttpClient { BaseAddress = harness.ServerAddress };
        var body = new JsonObject { ["installationId"] = "x", ["email"] = "tabby@example.com", ["password"] = "nope" }.ToJsonString();
        async Task<HttpResponseMessage> Post() =>
            await http.PostAsync("api/v1/" + BackendOperations.AuthEmail, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        using var wrong = await Post();
        Assert.Equal(403, (int)wrong.StatusCode);
        // This failure has just started the back-off, yet the answer to it is only about the
        // password; the waiting time comes with the next try.
        Assert.Null(wrong.Headers.RetryAfter);
        using var refused = await Post();
        Assert.Equal(429, (int)refused.StatusCode);
        // Header and body field have to agree. Both give the full 30 seconds because the server
        // runs on the test clock, which has not moved between the posts.
        Assert.Equal(TimeSpan.FromSeconds(30), refused.Headers.RetryAfter?.Delta);
        Assert.Equal(30, JsonNode.Parse(await refused.Content.ReadAsStringAsync())?["retry_after_seconds"]?.GetValue<int>());
    }

    [Fact]
    public async Task Password_hashing_takes_turns_and_a_sign_in_that_cannot_get_one_is_refused()
    {
        await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess, configure: o =>
        {
            // Slow enough that the first hash is still running when the second request asks for a turn.
            o.Security.PasswordIterations = 3_000_000;
            // With one turn and a wait of zero seconds, a sign-in that finds the turn taken is
            // refused at once and does not queue.
            o.Security.MaxConcurrentPasswordHashes = 1;
            o.Security.PasswordHashWaitSeconds = 0;
        });
        // The two sign-ups differ in account, installation and address, so no limit on an address
        // or an account can be what refuses one of them.
        string SignUp(int i) => new JsonObject
        {
            ["installationId"] = "inst" + i, ["email"] = $"cat{i}@example.com", ["password"] = "whiskers1", ["createIfMissing"] = true,
        }.ToJsonString();
        // Both requests are started before either is awaited, which is what makes them compete for
        // the single turn.
        var answers = await Task.WhenAll(Enumerable.Range(0, 2).Select(i => harness.Service.HandleAsync(Request(BackendOperations.AuthEmail, SignUp(i), address: "10.0.0." + i))));
        // Which request wins is left to scheduling, so the codes are sorted before they are
        // compared.
        Assert.Equal([0, ReasonCodes.RateLimited], answers.Select(Reason).Order());
        Assert.Contains("busy", answers.Single(a => a.Status == 429).Json);
    }

    /// <summary>
    /// A surrogate without its partner is not valid Unicode text. The cases put one in a required
    /// value, in an optional value and in a property name, each as a JSON escape. The last has a
    /// single backslash, so C# places the raw character in the body and no JSON escape is involved.
    /// </summary>
    [Theory]
    [InlineData("{\"installationId\":\"\\ud800\",\"anonymousId\":\"0123456789abcdef0123\"}")]
    [InlineData("{\"installationId\":\"inst\",\"anonymousId\":\"0123456789abcdef0123\",\"countryCode\":\"\\udc00x\"}")]
    [InlineData("{\"\\ud800\":1,\"installationId\":\"inst\",\"anonymousId\":\"0123456789abcdef0123\"}")]
    [InlineData("{\"installationId\":\"inst\",\"anonymousId\":\"0123456789abcdef0123\",\"countryCode\":\"a\ud800b\"}")]
    public async Task A_lone_surrogate_anywhere_answers_400_with_the_validation_code(string body)
    {
        await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess);
        var response = await harness.Service.HandleAsync(Request(BackendOperations.AuthAnonymous, body));
        Assert.Equal(400, response.Status);
        Assert.Equal(ReasonCodes.BadRequest, Reason(response));
        // The right answer is not enough: the service must also have logged nothing on the way to
        // it.
        Assert.Empty(harness.ServiceLog);
    }

    [Fact]
    public async Task Analytics_from_one_address_are_capped_per_day()
    {
        await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess, configure: o =>
        {
            o.Limits.AnalyticsEventsPerAddressPerDay = 5;
            o.Limits.AnalyticsBytesPerAddressPerDay = 1000;
        });
        // Count drives the number of events and padding their size, so each of the two daily caps
        // can be reached without the other.
        string Batch(int count, int padding) => new JsonObject
        {
            ["installationId"] = "inst",
            ["events"] = new JsonArray(Enumerable.Range(0, count).Select(_ => (JsonNode)new JsonObject
            {
                ["name"] = "ev",
                ["properties"] = new JsonObject { ["pad"] = new string('x', padding) },
            }).ToArray()),
        }.ToJsonString();
        async Task<int> Send(string body, string address = "10.0.0.1") => Reason(await harness.Service.HandleAsync(Request(BackendOperations.SendAnalytics, body, address: address)));

        Assert.Equal(0, await Send(Batch(3, 1)));
        // 3 + 3 is over the cap of 5. The batch is refused whole and uses nothing up, as the next
        // line shows: two more events still fit.
        Assert.Equal(ReasonCodes.RateLimited, await Send(Batch(3, 1)));
        Assert.Equal(0, await Send(Batch(2, 1)));
        // 3 + 2 filled the cap exactly, so even one event is too many now.
        Assert.Equal(ReasonCodes.RateLimited, await Send(Batch(1, 1)));
        // One event is well within the count, but its 2000 characters of padding alone pass the
        // cap of 1000 bytes. The refusal costs this address nothing either, so a small event is
        // taken next.
        Assert.Equal(ReasonCodes.RateLimited, await Send(Batch(1, 2000), "10.0.0.2"));
        Assert.Equal(0, await Send(Batch(1, 1), "10.0.0.2"));
        // A day later the count starts from zero, and a batch of the full five fits again.
        harness.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, await Send(Batch(5, 1)));
    }

    [Fact]
    public async Task The_database_the_outbox_and_their_folders_are_created_owner_only()
    {
        // Unix file modes do not exist on Windows, and File.GetUnixFileMode throws there.
        if (OperatingSystem.IsWindows())
            return;
        // Neither this folder nor the data folder in it exists yet. The service has to create
        // both, so the modes checked below are its own doing.
        var root = Path.Combine(Path.GetTempPath(), "pounce-modes-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, "data");
        try
        {
            var options = BackendHarness.TestOptions(folder);
            // Uses CreateAsync and not the harness, which creates its folder itself and keeps mail
            // in memory, so no outbox would be written.
            await using (var service = await BackendService.CreateAsync(options))
            {
                using var client = new GameClient(new InProcessBackendTransport(service));
                client.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
                // Attaching the address and asking for a reset is what brings a mail into the
                // outbox. The two calls together must leave exactly one, as counted below.
                client.Ok((c, s, f) => c.AttachEmailIdentity("modes@example.com", "whiskers1", s, f));
                client.Ok((c, s, f) => c.ResetEmailPassword("modes@example.com", s, f));
            }
            const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            // A folder needs the execute bit as well, or its owner could not open anything inside
            // it.
            const UnixFileMode dir = file | UnixFileMode.UserExecute;
            Assert.Equal(dir, File.GetUnixFileMode(root));
            Assert.Equal(dir, File.GetUnixFileMode(folder));
            Assert.Equal(dir, File.GetUnixFileMode(Path.Combine(folder, "outbox")));
            // The pattern also catches files SQLite may keep beside the database, such as
            // backend.db-wal, which hold the same data.
            foreach (var path in Directory.GetFiles(folder, "backend.db*").Concat(Directory.GetFiles(Path.Combine(folder, "outbox"))))
                Assert.True(File.GetUnixFileMode(path) == file, $"{path}: {File.GetUnixFileMode(path)}");
            Assert.Single(Directory.GetFiles(Path.Combine(folder, "outbox"), "*.eml"));
        }
        finally
        {
            // Pooled connections can keep the database file open after the service is gone, so
            // they are closed before the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(root, true);
        }
    }
}

/// <summary>
/// Whatever comes back or fails to, the client must end in its failure callback with status 900.
/// The reason code tells an answer that cannot be read from one that did not come.
/// </summary>
public sealed class HostileAnswerTests
{
    /// <summary>Answers every request with the given text, or never when it is null.</summary>
    private sealed class CannedTransport(int status, string? json) : IBackendTransport
    {
        /// <summary>
        /// The task for a null text does not heed the cancellation token either, so only the
        /// client's own time-out can end such a request.
        /// </summary>
        public Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation) =>
            json is null ? new TaskCompletionSource<BackendResponse>().Task : Task.FromResult(new BackendResponse(status, json));

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// In turn: JSON that breaks off, no JSON at all, JSON of the wrong shape, and the right shape
    /// with a number where the profile id should be text. The status is 200 each time, so it cannot
    /// give the fault away.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":200,\"data\":{\"profileId\":\"x\"")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"status\":200,\"data\":{\"profileId\":42,\"sessionToken\":\"t\"}}")]
    public void An_unreadable_success_answer_ends_in_the_failure_callback(string json)
    {
        using var client = new GameClient(new CannedTransport(200, json));
        var answer = client.Fails(ReasonCodes.UnreadableResponse, (c, s, f) => c.AuthenticateAnonymous(s, f));
        Assert.Equal(900, answer.Status);
        // The last case carries a session token. A client that kept it before reading the rest of
        // the answer would count as signed in here.
        Assert.False(client.Client.IsAuthenticated);
    }

    /// <summary>A one-shot HTTP server on loopback that sends <paramref name="answer"/> to the first request and hangs up.</summary>
    private static (Uri Address, Task Served) CutShortServer(string answer)
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system pick a free port, which can be read only after Start.
        var address = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/");
        var served = Task.Run(async () =>
        {
            try
            {
                using var socket = await listener.AcceptSocketAsync();
                var buffer = new byte[8192];
                var request = "";
                // The request may arrive in pieces, so it is read until the blank line that ends
                // its headers. Only then is the answer sent.
                while (!request.Contains("\r\n\r\n", StringComparison.Ordinal))
                    request += System.Text.Encoding.ASCII.GetString(buffer, 0, await socket.ReceiveAsync(buffer));
                await socket.SendAsync(System.Text.Encoding.UTF8.GetBytes(answer));
                socket.Shutdown(System.Net.Sockets.SocketShutdown.Both);
            }
            finally
            {
                listener.Stop();
            }
        });
        return (address, served);
    }

    /// <summary>
    /// The first answer announces 200 bytes and sends 37. The second announces a chunk of 40
    /// hexadecimal, that is 64 bytes, and sends 22. Both begin with a valid 200 status line, so the
    /// fault shows only while the body is read.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 200\r\n\r\n{\"status\":200,\"data\":{\"profileId\":\"x\"")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n40\r\n{\"status\":200,\"data\":{")]
    public async Task A_success_answer_cut_off_mid_body_is_an_unreadable_answer_not_an_unreachable_server(string answer)
    {
        var (address, served) = CutShortServer(answer);
        using var client = new GameClient(new HttpBackendTransport(address, TimeSpan.FromSeconds(30)));
        var failure = client.Fails(ReasonCodes.UnreadableResponse, (c, s, f) => c.GetProfile(s, f));
        Assert.Equal(900, failure.Status);
        Assert.Contains("cut short", failure.Root?["status_message"]?.GetValue<string>());
        // Brings an exception from the server task into the test, where it would otherwise go
        // unnoticed.
        await served;
    }

    [Fact]
    public void A_server_that_never_answers_fails_the_request_after_its_time_out()
    {
        using var client = new GameClient(new CannedTransport(200, null));
        // This is real time, not the test clock, and far below the 30 seconds GameClient pumps
        // for, so the client's own time-out is what ends the request.
        client.Client.RequestTimeout = TimeSpan.FromMilliseconds(100);
        var answer = client.Fails(ReasonCodes.TransportFailure, (c, s, f) => c.GetProfile(s, f));
        Assert.Equal(900, answer.Status);
        Assert.Contains("did not answer", answer.Root?["status_message"]?.GetValue<string>());
    }
}

public sealed class IdentityFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own folder name. The folder itself
    /// is created by the tests that need it, which is why Dispose looks first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pounce-identity-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Only the first case is broken JSON. The others parse but hold null, an array, or a number
    /// where an id should be text, and must count as damage all the same.
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"ProfileId\":17}")]
    public void A_damaged_identity_file_is_moved_aside_and_named_before_a_fresh_one_starts(string damaged)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "backend-identity.json");
        File.WriteAllText(path, damaged);
        var log = new List<string>();
        var store = new FileClientIdentityStore(path, log.Add);
        // The transport's factory throws when it is used: creating the client has to settle the
        // identity without any service behind it.
        using (var client = new BackendClient(new InProcessBackendTransport(() => throw new InvalidOperationException()), store, post: a => a()))
            Assert.NotEqual("", client.InstallationId);
        var aside = Assert.Single(Directory.GetFiles(_folder, "backend-identity.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal(aside, store.QuarantinedFile);
        // One log line must name both paths, so that whoever reads it can find the old content.
        Assert.Contains(log, line => line.Contains(path, StringComparison.Ordinal) && line.Contains(aside, StringComparison.Ordinal));
        // The fresh identity went to the usual name, owner-only; no temporary file stayed behind.
        Assert.NotEqual("", new FileClientIdentityStore(path).Load().InstallationId);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    /// <summary>
    /// The file is either held by someone else or has a folder in its place. Unlike a damaged file,
    /// its content may be perfectly good, so it must be neither moved aside nor overwritten.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_identity_file_that_cannot_be_read_is_never_replaced_and_the_run_signs_in_for_the_session(bool folderInItsPlace)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "backend-identity.json");
        const string Stored = "{\"InstallationId\":\"old-install\",\"ProfileId\":\"p-1\",\"AnonymousId\":\"0123456789abcdef0123\",\"AuthType\":\"anonymous\"}";
        FileStream? held = null;
        if (folderInItsPlace)
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllText(path, Stored);
            // Another program holds the file: it cannot be read now.
            held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
        try
        {
            await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess);
            var log = new List<string>();
            var store = new FileClientIdentityStore(path, log.Add);
            using (var client = new BackendClient(new InProcessBackendTransport(harness.Service), store, post: a => a()))
            {
                var signedIn = new TaskCompletionSource<bool>();
                // A failure becomes an exception carrying the answer's JSON, so the await below
                // reports it and does not hang.
                client.AuthenticateAnonymous((_, _) => signedIn.SetResult(true), (_, _, json, _) => signedIn.SetException(new InvalidOperationException(json)));
                Assert.True(await signedIn.Task);
                Assert.True(client.IsAuthenticated);
                Assert.NotEqual("", client.ProfileId);
                // The stored id could only have come from the file, so a different one shows that
                // the client is using an identity made for this run.
                Assert.NotEqual("old-install", client.InstallationId);
                // Resetting the ids is part of the test because it, too, must leave the path
                // alone.
                client.ResetStoredIds();
            }
            Assert.True(store.SessionOnly);
            Assert.Single(log, line => line.Contains(path, StringComparison.Ordinal) && line.Contains("this session only", StringComparison.Ordinal));
            // Loading, signing in and resetting share a single warning between them.
            Assert.Single(log);
        }
        finally
        {
            // The lock has to go before the file is read back below, or the test would shut itself
            // out.
            held?.Dispose();
        }
        // What was there is there still, byte for byte; nothing else was written beside it.
        if (folderInItsPlace)
            Assert.True(Directory.Exists(path));
        else
            Assert.Equal(Stored, File.ReadAllText(path));
        Assert.Equal(["backend-identity.json"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Two_damaged_loads_in_one_moment_keep_both_backups()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "backend-identity.json");
        File.WriteAllText(path, "{first");
        new FileClientIdentityStore(path).Load();
        File.WriteAllText(path, "{second");
        // Follows the first load at once, so a backup name made from the time alone could come out
        // the same and cost the first backup.
        new FileClientIdentityStore(path).Load();
        // Sorted, because a directory listing promises no order.
        var backups = Directory.GetFiles(_folder, "backend-identity.json.damaged-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["{first", "{second"], backups);
    }

    [Fact]
    public void The_user_data_folder_follows_POUNCE_DATA_DIR_like_the_rest_of_the_game()
    {
        // The variable belongs to the whole process, so its old value is put back even when an
        // assertion fails. Setting it to null removes it again.
        var before = Environment.GetEnvironmentVariable("POUNCE_DATA_DIR");
        try
        {
            Environment.SetEnvironmentVariable("POUNCE_DATA_DIR", _folder);
            Assert.Equal(_folder, BackendPaths.UserDataFolder());
            // Options that name no data folder lead to the same place.
            Assert.Equal(_folder, BackendPaths.DataFolder(new BackendOptions()));
        }
        finally
        {
            Environment.SetEnvironmentVariable("POUNCE_DATA_DIR", before);
        }
    }
}
