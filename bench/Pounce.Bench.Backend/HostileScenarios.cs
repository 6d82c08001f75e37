/*
 * Runs two abuse scenarios against a BackendService in this same process, with no HTTP between.
 * ForgedTokenFlood sends a new token with each request until its time is up, while
 * PasswordGuessing sends a fixed number of wrong passwords for one account. Each opens its own
 * SQLite file in the folder it is given, counts answers from parallel tasks with Interlocked, and
 * returns one JSON object.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Pounce.Backend;
using Pounce.Backend.Storage;

/// <summary>
/// Requests carrying made-up session tokens, as fast as the service answers them, from one address for a fixed
/// time. Reports how many were refused and what the service kept: its rate-limit buckets and its managed memory
/// after a full collection.
/// </summary>
internal static class ForgedTokenFlood
{
    public static async Task<JsonObject> RunAsync(string folder, TimeSpan duration, int concurrency = 32)
    {
        var options = new BackendOptions { DataFolder = folder, Security = { PasswordIterations = 1000 } };
        var store = new SqliteBackendStore(Path.Combine(folder, "forged.db"));
        await store.InitializeAsync();
        await using var service = new BackendService(options, store, new OutboxMailSender(Path.Combine(folder, "outbox"), "bench@pounce.invalid"));
        long before = GC.GetTotalMemory(forceFullCollection: true);
        long requests = 0, refused = 0, notSignedIn = 0, other = 0;
        var clock = Stopwatch.StartNew();
        // Each worker awaits its answer before sending again, so at most as many requests as the
        // concurrency are in flight.
        var workers = Enumerable.Range(0, concurrency).Select(_ => Task.Run(async () =>
        {
            while (clock.Elapsed < duration)
            {
                var response = await service.HandleAsync(new BackendRequest(BackendOperations.GetProfile, "{}", Secrets.NewToken(), "127.0.0.1"));
                Interlocked.Increment(ref requests);
                // One of the three counters rises per request, so refused, notSignedIn and other
                // add up to requests.
                if (response.Status == 429) Interlocked.Increment(ref refused);
                else if (response.Status == 401) Interlocked.Increment(ref notSignedIn);
                else Interlocked.Increment(ref other);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        // Read after the last worker ends, so the rate is divided by the time really spent, not by
        // the duration asked for.
        var seconds = clock.Elapsed.TotalSeconds;
        long after = GC.GetTotalMemory(forceFullCollection: true);
        return new JsonObject
        {
            ["scenario"] = "forged-token-flood",
            ["seconds"] = Math.Round(seconds, 1),
            ["requests"] = requests,
            ["requestsPerSecond"] = Math.Round(requests / seconds),
            ["refused429"] = refused,
            ["answered401"] = notSignedIn,
            ["other"] = other,
            ["rateLimitBuckets"] = service.RateLimitBuckets,
            ["managedMbBefore"] = Math.Round(before / 1048576.0, 1),
            ["managedMbAfter"] = Math.Round(after / 1048576.0, 1),
        };
    }
}

/// <summary>
/// Wrong passwords for one account from six addresses, 70 each, with the default hashing cost. Reports how many
/// were checked (40307) and refused unchecked (42901), and the CPU the service spent.
/// </summary>
internal static class PasswordGuessing
{
    public static async Task<JsonObject> RunAsync(string folder)
    {
        var options = new BackendOptions { DataFolder = folder };
        var store = new SqliteBackendStore(Path.Combine(folder, "guessing.db"));
        await store.InitializeAsync();
        await using var service = new BackendService(options, store, new OutboxMailSender(Path.Combine(folder, "outbox"), "bench@pounce.invalid"));
        string Body(string password, bool create) => new JsonObject
        {
            ["installationId"] = "bench", ["email"] = "victim@example.com", ["password"] = password, ["createIfMissing"] = create,
        }.ToJsonString();
        // The account must exist before the guessing starts, because the guesses pass
        // createIfMissing as false. It is made from a seventh address, so this request does not
        // come from one of the six that guess.
        var made = await service.HandleAsync(new BackendRequest(BackendOperations.AuthEmail, Body("the-right-one", true), null, "10.0.0.250"));
        if (made.Status != 200) throw new InvalidOperationException(made.Json);
        using var self = Process.GetCurrentProcess();
        // Sampled after the account is made, which leaves that sign-up out. The figure covers the
        // whole process, so building and parsing the JSON here counts as well as the service's own
        // work.
        var cpuBefore = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        long wrong = 0, refused = 0, other = 0;
        // Addresses end in 1 to 6 and run in parallel, while the 70 guesses of one address follow
        // one another. 6 × 70 gives the 420 written as a constant in the result, so change them
        // together.
        await Task.WhenAll(Enumerable.Range(1, 6).Select(address => Task.Run(async () =>
        {
            for (int i = 0; i < 70; i++)
            {
                var r = await service.HandleAsync(new BackendRequest(BackendOperations.AuthEmail, Body("guess" + i, false), null, "10.0.0." + address));
                // An answer without a reason_code reads as 0 and is counted under other, unless 0
                // is one of the two codes compared below.
                var reason = JsonNode.Parse(r.Json)?["reason_code"]?.GetValue<int>() ?? 0;
                if (reason == ReasonCodes.WrongPassword) Interlocked.Increment(ref wrong);
                else if (reason == ReasonCodes.RateLimited) Interlocked.Increment(ref refused);
                else Interlocked.Increment(ref other);
            }
        })));
        // Process can keep values it has already read, so they are dropped before the second
        // processor time is taken.
        self.Refresh();
        return new JsonObject
        {
            ["scenario"] = "password-guessing",
            ["guesses"] = 420,
            ["checked40307"] = wrong,
            ["refused42901"] = refused,
            ["other"] = other,
            ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 2),
            ["cpuSeconds"] = Math.Round((self.TotalProcessorTime - cpuBefore).TotalSeconds, 2),
        };
    }
}
