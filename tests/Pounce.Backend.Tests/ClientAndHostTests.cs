/*
 * Tests the client library, the backend's helpers, the server host and the embedded backend, with
 * each test building its own setup. Client tests cover transport failure, callback threading, the
 * identity file and log redaction; service tests cover rate limits, statistic texts, password
 * hashes and the mail outbox. The host and embedded tests run a whole backend against a temporary
 * folder. Tests that open a database there must shut down its users, clear the SQLite connection
 * pools and then delete the folder, in that order.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Pounce.Backend.Client;
using Pounce.Server;

namespace Pounce.Backend.Tests;

public sealed class ClientTests
{
    [Fact]
    public void An_unreachable_server_answers_through_the_failure_callback_with_900_and_90001()
    {
        // Port 0 lets the system pick a free port. Stopping the listener closes it again, which
        // leaves an address where a connection attempt is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var client = new GameClient(new HttpBackendTransport(new Uri($"http://127.0.0.1:{port}"), TimeSpan.FromSeconds(5)));
        var answer = client.Fails(ReasonCodes.TransportFailure, (c, s, f) => c.AuthenticateAnonymous(s, f));
        // No HTTP response arrived, so this status comes from the client side.
        Assert.Equal(900, answer.Status);
        Assert.False(client.Client.IsAuthenticated);
    }

    [Fact]
    public async Task Callbacks_wait_for_the_main_thread()
    {
        await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess);
        var main = new TestMainThread();
        using var client = new BackendClient(harness.NewTransport(), new MemoryClientIdentityStore(), main);
        var ran = false;
        // Both callbacks set the flag, so the test notices whichever one arrives; IsAuthenticated
        // at the end tells success from failure.
        client.AuthenticateAnonymous((_, _) => ran = true, (_, _, _, _) => ran = true);
        // Waits until a callback has been queued. The flag must still be false then, which shows
        // that the client posts its callbacks instead of running them on the thread that received
        // the answer.
        main.WaitUntilPosted();
        Assert.False(ran);
        main.PumpUntil(() => ran);
        Assert.True(client.IsAuthenticated);
    }

    [Fact]
    public void Stored_identity_survives_restarts_and_reset_keeps_only_the_installation()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pounce-identity-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "identity.json");
        try
        {
            var store = new FileClientIdentityStore(path);
            // The folder does not exist yet, so Save has to create it.
            store.Save(new ClientIdentity { InstallationId = "inst-1", ProfileId = "p", AnonymousId = "a", AuthType = "anonymous", RefreshToken = "r" });
            // The file holds a refresh token, so its mode must be exactly read and write for the
            // owner. Windows has no Unix file modes and the call would throw there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            // The transport's factory throws when used, as everything checked here comes from the
            // local file. A second store on the same path plays the restarted game.
            using var client = new BackendClient(new InProcessBackendTransport(() => throw new InvalidOperationException()), new FileClientIdentityStore(path), post: a => a());
            Assert.Equal(("inst-1", "p", "a", "anonymous"), (client.InstallationId, client.ProfileId, client.AnonymousId, client.AuthenticationType));
            client.ResetStoredIds();
            // The result is read through another new store, so the reset must have reached the
            // disk and not just the client's memory.
            Assert.Equal(new ClientIdentity { InstallationId = "inst-1", CountryCode = "" }, new FileClientIdentityStore(path).Load());
            // A damaged file loads as a blank identity instead of throwing, so the client can
            // still start, though without its former installation id.
            File.WriteAllText(path, "{broken");
            Assert.Equal(new ClientIdentity(), new FileClientIdentityStore(path).Load());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Secrets are masked at any depth, also inside arrays, and whether the value is text, a number
    /// or true. An object under a secret name is entered instead of masked, as "token" shows. Other
    /// numbers keep their spelling (1.5e3), while é comes back with an upper-case escape. Text that
    /// is not JSON is replaced by its length, 15 for "not json at all", so nothing of it reaches
    /// the log.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"sessionToken\":\"abc\",\"refreshToken\":\"def\",\"profileId\":\"p1\"}}", "{\"data\":{\"sessionToken\":\"***\",\"refreshToken\":\"***\",\"profileId\":\"p1\"}}")]
    [InlineData("{\"email\":\"a@b.c\",\"password\":\"x\",\"list\":[{\"authCode\":\"1234\"}]}", "{\"email\":\"***\",\"password\":\"***\",\"list\":[{\"authCode\":\"***\"}]}")]
    [InlineData("not json at all", "(not JSON, 15 characters)")]
    [InlineData("", "(not JSON, 0 characters)")]
    [InlineData("{\"code\":1234,\"token\":{\"password\":true,\"n\":1.5e3},\"list\":[null,\"caf\\u00e9\"]}", "{\"code\":\"***\",\"token\":{\"password\":\"***\",\"n\":1.5e3},\"list\":[null,\"caf\\u00E9\"]}")]
    public void Log_redaction_masks_secret_members(string json, string expected) => Assert.Equal(expected, LogRedaction.Redact(json));
}

public sealed class ServiceTests
{
    [Fact]
    public async Task Session_and_address_rate_limits_answer_42901()
    {
        // The limits are set very low so that a few calls use them up. Time comes from the harness
        // clock, so the test moves it forward instead of waiting.
        await using var harness = await BackendHarness.StartAsync(TransportKind.InProcess, configure: o =>
        {
            o.Limits.RequestsPerSecond = 1;
            o.Limits.RequestBurst = 3;
            o.Limits.UnauthenticatedPerMinute = 1;
            o.Limits.UnauthenticatedBurst = 2;
        });
        var client = harness.NewClient();
        client.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
        // Uses the whole burst of 3. The sign-in before it must not count towards the session's
        // limit, or the third call would already fail.
        for (var i = 0; i < 3; i++)
            client.Ok((c, s, f) => c.GetProfile(s, f));
        client.Fails(ReasonCodes.RateLimited, (c, s, f) => c.GetProfile(s, f));
        // At one request per second, two seconds give the session two requests back. The address
        // limit of one per minute regains just a thirtieth of a request in that time.
        harness.Clock.Advance(TimeSpan.FromSeconds(2));
        client.Ok((c, s, f) => c.GetProfile(s, f));
        client.Ok((c, s, f) => c.ResetEmailPassword("a@example.com", s, f));
        client.Fails(ReasonCodes.RateLimited, (c, s, f) => c.ResetEmailPassword("a@example.com", s, f));
    }

    /// <summary>
    /// The spelling of the number decides its type: a decimal point or exponent makes it a double
    /// and leaves the long at 0, while a plain integer fills both values. The 18-digit case is
    /// above 2^53, where a double can no longer hold every integer, so the long is needed to keep
    /// it exact.
    /// </summary>
    [Theory]
    [InlineData("INC#5", "INC", false, 5L, 5.0)]
    [InlineData("DEC#-3", "DEC", false, -3L, -3.0)]
    [InlineData("SET#1.5", "SET", true, 0L, 1.5)]
    [InlineData("MIN#2E3", "MIN", true, 0L, 2000.0)]
    [InlineData("MAX#638303756830544450", "MAX", false, 638303756830544450L, 638303756830544450.0)]
    public void Statistic_operation_texts_parse(string text, string op, bool isDouble, long longValue, double doubleValue)
    {
        Assert.True(Statistics.TryParse(text, out var parsed));
        Assert.Equal(new Statistics.Operation(op, isDouble, longValue, doubleValue), parsed);
    }

    /// <summary>
    /// Covers an unknown or lower-case operation, a missing separator, a missing number and
    /// trailing characters. NaN and 1e999, which is beyond the range of a double, are refused so
    /// that no stored statistic becomes non-finite.
    /// </summary>
    [Theory]
    [InlineData("ADD#1")]
    [InlineData("INC1")]
    [InlineData("INC#")]
    [InlineData("INC#1x")]
    [InlineData("SET#NaN")]
    [InlineData("SET#1e999")]
    [InlineData("inc#1")]
    public void Bad_statistic_operation_texts_are_refused(string text) => Assert.False(Statistics.TryParse(text, out _));

    [Fact]
    public void Password_hashes_are_salted_and_verify_only_the_right_password()
    {
        // The same password is hashed twice and the texts must differ because of the salt. The
        // iteration count is stored in the hash text, which is why VerifyPassword needs no count
        // of its own.
        var first = Secrets.HashPassword("whiskers1", 1000);
        var second = Secrets.HashPassword("whiskers1", 1000);
        Assert.NotEqual(first, second);
        Assert.StartsWith("pbkdf2-sha256$1000$", first);
        Assert.True(Secrets.VerifyPassword("whiskers1", first));
        Assert.False(Secrets.VerifyPassword("whiskers2", first));
        // A damaged or absent stored hash counts as a failed check and does not throw.
        Assert.False(Secrets.VerifyPassword("whiskers1", "pbkdf2-sha256$1000$bad$"));
        Assert.False(Secrets.VerifyPassword("whiskers1", null));
    }

    [Fact]
    public async Task The_embedded_default_writes_mail_to_the_outbox_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pounce-outbox-" + Guid.NewGuid().ToString("N"));
        var options = BackendHarness.TestOptions(folder);
        // The block ends before the folder is inspected, so the service has been disposed by the
        // time its files are read and deleted.
        await using (var service = await BackendService.CreateAsync(options))
        {
            using var client = new GameClient(new InProcessBackendTransport(service));
            client.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
            client.Ok((c, s, f) => c.AttachEmailIdentity("outbox@example.com", "whiskers1", s, f));
            // No profile id is passed here, so the script works for the signed-in profile, and the
            // mail goes to the email attached just before.
            client.Ok((c, s, f) => c.RunScript("GenerateDeleteAccountCode", "{}", s, f));
        }
        Assert.True(File.Exists(Path.Combine(folder, "backend.db")));
        // Exactly one mail is expected, so attaching the email must not have sent one of its own.
        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(folder, "outbox"), "*.eml")));
        Assert.Contains("To: outbox@example.com", mail);
        Assert.Matches("deletion code is [0-9]{4}\\.", mail);
        // Pooled connections can keep backend.db open after the service is disposed, and on
        // Windows an open file cannot be deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }
}

public sealed class ServerHostTests
{
    [Fact]
    public async Task The_server_host_reads_its_settings_serves_health_and_the_backend_on_loopback()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pounce-host-" + Guid.NewGuid().ToString("N"));
        // The callback changes the builder before the app is built. The in-memory source is added
        // after the existing ones, and later configuration sources win, so these values override
        // the host's defaults.
        var app = PounceServer.Build([], builder =>
        {
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Urls"] = "http://127.0.0.1:0",
                ["Backend:DataFolder"] = folder,
                ["Backend:Security:PasswordIterations"] = "1000",
                ["Backend:Admin:ApiKey"] = "test-admin-key",
            });
            builder.Logging.ClearProviders();
        });
        await app.StartAsync();
        try
        {
            // The host was asked for port 0, so the real port is known only after StartAsync has
            // bound it.
            var address = new Uri(app.Urls.First());
            Assert.Equal("127.0.0.1", address.Host);
            using var http = new HttpClient { BaseAddress = address };
            var health = await http.GetAsync("/health");
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.Equal("ok", JsonNode.Parse(await health.Content.ReadAsStringAsync())!["status"]!.GetValue<string>());

            // Sent without the admin key; the same body shape is accepted below once the header is
            // there.
            var refused = await http.PostAsync("/admin/global/Development/GlobalConfig", new StringContent("{\"address\":\"a\"}"));
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
            using var publish = new HttpRequestMessage(HttpMethod.Post, "/admin/global/Development/GlobalConfig") { Content = new StringContent("{\"address\":\"a\",\"gold\":3}") };
            publish.Headers.Add("X-Admin-Key", "test-admin-key");
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(publish)).StatusCode);

            using var client = new GameClient(new HttpBackendTransport(address, TimeSpan.FromSeconds(30)));
            client.Ok((c, s, f) => c.AuthenticateAnonymous(s, f));
            // Reads back through the game client what the admin route published, so both routes
            // have to share one store.
            var list = client.Ok((c, s, f) => c.GetGlobalEntityList("{\"entityType\":\"GlobalConfig\"}", null, 1, s, f));
            Assert.Equal(3, list.Data!["entityList"]![0]!["data"]!["gold"]!.GetValue<int>());
            Assert.True(File.Exists(Path.Combine(folder, "backend.db")));

            client.Ok((c, s, f) => c.SendAnalyticsEvents("[{\"name\":\"Gameflow:GameLaunched\",\"properties\":{\"Build\":\"7\"}}]", s, f));
            // A wrong key gets the same 403 as a missing one.
            using var wrongKey = new HttpRequestMessage(HttpMethod.Get, "/admin/analytics");
            wrongKey.Headers.Add("X-Admin-Key", "guess");
            Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(wrongKey)).StatusCode);
            using var inspect = new HttpRequestMessage(HttpMethod.Get, "/admin/analytics?limit=5");
            inspect.Headers.Add("X-Admin-Key", "test-admin-key");
            var events = JsonNode.Parse(await (await http.SendAsync(inspect)).Content.ReadAsStringAsync())!["data"]!["events"]!.AsArray();
            // Just one event may be listed, so the refused requests and the sign-in must not have
            // recorded any.
            Assert.Equal("7", Assert.Single(events)!["properties"]!["Build"]!.GetValue<string>());
        }
        finally
        {
            // Runs even when an assertion fails, so a failed test leaves no running server or
            // temporary folder behind.
            await app.StopAsync();
            await app.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }
}

public sealed class EmbeddedDefaultTests
{
    [Fact]
    public void A_client_without_a_server_address_runs_the_embedded_backend_and_remembers_its_identity()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pounce-embedded-" + Guid.NewGuid().ToString("N"));
        // Names no server address, so BackendClient.Create has to fall back to the in-process
        // transport. Both clients below use the same options, and so the same identity file and
        // data folder.
        var options = new BackendClientOptions
        {
            IdentityFile = Path.Combine(folder, "backend-identity.json"),
            InProcessTransport = EmbeddedBackend.Transport(BackendHarness.TestOptions(folder)),
        };
        var main = new TestMainThread();
        string? profileId = null;
        using (var client = BackendClient.Create(options, main))
        {
            // The failure callback throws with the error body. Otherwise profileId would stay null
            // and the pump would wait with no hint of the cause.
            client.AuthenticateAnonymous((json, _) => profileId = JsonNode.Parse(json)!["data"]!["profileId"]!.GetValue<string>(), (_, _, json, _) => throw new Xunit.Sdk.XunitException(json));
            main.PumpUntil(() => profileId is not null);
        }
        Assert.True(File.Exists(Path.Combine(folder, "backend.db")));
        using (var again = BackendClient.Create(options, main))
        {
            // Checked before any request, so the id can only have come from the identity file. The
            // sign-in that follows shows that the backend also maps the stored identity to the
            // same profile instead of creating another.
            Assert.Equal(profileId, again.ProfileId);
            string? second = null;
            again.AuthenticateAnonymous((json, _) => second = JsonNode.Parse(json)!["data"]!["profileId"]!.GetValue<string>(), (_, _, json, _) => throw new Xunit.Sdk.XunitException(json));
            main.PumpUntil(() => second is not null);
            Assert.Equal(profileId, second);
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }
}
