/*
 * Measures what a flood of unknown tokens costs a backend running in this same process. RunAsync
 * opens a SQLite store in the given folder, builds a BackendService on it and starts the workers,
 * which share one stopwatch and four counters. Once the workers have finished, it returns the
 * totals as one JSON object.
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
        // Setup garbage is collected first, so the difference from the later reading reflects what
        // the flood left behind.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        long requests = 0, refused = 0, notSignedIn = 0, other = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, concurrency).Select(_ => Task.Run(async () =>
        {
            // The time is checked between requests, so a worker finishes the one under way and the
            // run can outlast the duration slightly.
            while (clock.Elapsed < duration)
            {
                var response = await service.HandleAsync(new BackendRequest(BackendOperations.GetProfile, "{}", Secrets.NewToken(), "127.0.0.1"));
                Interlocked.Increment(ref requests);
                if (response.Status == 429) Interlocked.Increment(ref refused);
                else if (response.Status == 401) Interlocked.Increment(ref notSignedIn);
                else Interlocked.Increment(ref other);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var seconds = clock.Elapsed.TotalSeconds;
        // Read while the service is still in scope, so the state it holds counts towards the
        // figure.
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
