/*
 * Checks that acknowledged writes survive a server that is killed without warning. RunAsync starts
 * a child server on the same database file each round, signs the writers in, lets
 * WriteUntilGoneAsync run, kills the child and waits for the writers to stop. The Writer objects
 * outlive the rounds and hold the client's record of what was acknowledged. A last server is then
 * asked for the stored values, which are compared with that record. Losses and the integrity
 * result are reported in the JSON rather than thrown.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Pounce.Backend;

/// <summary>
/// The server killed with SIGKILL while clients write, again and again on the same database: each client keeps
/// writing its entity (a counter it raises by one each time) and a statistics batch, and remembers what the server
/// acknowledged. After the last kill a fresh server must still hold every acknowledged write, and the database must
/// pass SQLite's integrity check.
/// </summary>
internal static class KillDuringWrites
{
    /// <summary>
    /// One client's record, kept across all rounds. Its fields need no lock: one task at a time
    /// writes them, and RunAsync reads them after that task has ended.
    /// </summary>
    private sealed class Writer(int index)
    {
        public int Index { get; } = index;
        /// <summary>
        /// Raised before the request goes out, so a number whose answer never came is not sent
        /// again.
        /// </summary>
        public long NextN = 1;
        public long LastAckedN;
        public long AckedBatches;
        /// <summary>
        /// Batches sent without a 200 in return. It is raised before sending and lowered on
        /// success, so a writer adds at most one per round.
        /// </summary>
        public long UnansweredBatches;
        public long Acknowledged;
    }

    public static async Task<JsonObject> RunAsync(string root, int rounds, int clients)
    {
        var db = Path.Combine(root, "kill.db");
        var writers = Enumerable.Range(0, clients).Select(i => new Writer(i)).ToArray();
        // The fixed seed gives the same series of kill delays on each run, between 0.5 and 3
        // seconds.
        var random = new Random(9);
        var killedAfter = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            using var child = Start(db, out var address);
            using var http = Http(address, clients);
            // Signing in is repeated each round through the new server's client. The tokens come
            // back in writer order, which is why w.Index can pick them below.
            var tokens = await Task.WhenAll(writers.Select(w => SignInAsync(http, w.Index)));
            using var stop = new CancellationTokenSource();
            var load = writers.Select(w => Task.Run(() => WriteUntilGoneAsync(http, w, tokens[w.Index], stop.Token))).ToArray();
            // Killed at a moment of its own each round, while every client has a write under way.
            var after = 0.5 + random.NextDouble() * 2.5;
            await Task.Delay(TimeSpan.FromSeconds(after));
            child.Kill();
            // The old process must be gone before the next round starts another on the same file.
            await child.WaitForExitAsync();
            killedAfter.Add(Math.Round(after, 2));
            // Writers normally stop when their request fails after the kill. Cancelling ends the
            // loop of one that is between two passes, and the token is not handed to the request
            // itself.
            stop.Cancel();
            await Task.WhenAll(load);
        }

        // A fresh server on the same file: every acknowledged write must be there.
        long lost = 0, extraApplied = 0;
        using (var child = Start(db, out var address))
        using (var http = Http(address, clients))
        {
            foreach (var w in writers)
            {
                var token = await SignInAsync(http, w.Index);
                var entity = await PostAsync(http, token, BackendOperations.GetSingletonEntity, new JsonObject { ["entityType"] = "kill" });
                var n = entity?["data"]?["data"]?["n"]?.GetValue<long>() ?? 0;
                // A stored number above the last acknowledged one is accepted, since the server
                // may have applied a write it never answered. A lower one counts by its distance:
                // 41 acknowledged and 39 stored adds 2.
                if (n < w.LastAckedN) lost += w.LastAckedN - n;
                var stats = await PostAsync(http, token, BackendOperations.GetStatistics, new JsonObject());
                var count = stats?["data"]?["statistics"]?["Writes"]?.GetValue<long>() ?? 0;
                if (count < w.AckedBatches) lost += w.AckedBatches - count;
                // A batch the server applied but could not answer before it died may count; no more than those.
                extraApplied += Math.Max(0, count - w.AckedBatches);
                // More than sent would mean a batch was counted twice. With 10 acknowledged and 2
                // unanswered, a count of 12 passes, while 13 adds 1 to lost and 3 to extraApplied.
                if (count > w.AckedBatches + w.UnansweredBatches) lost += count - w.AckedBatches - w.UnansweredBatches;
            }
            // This server is ended gently: end of input is its signal to stop, and it must exit
            // before the file is checked.
            child.StandardInput.Close();
            await child.WaitForExitAsync();
        }
        string integrity;
        SqliteConnection.ClearAllPools();
        // Without pooling, disposing the connection closes the file, so the caller can delete the
        // folder afterwards.
        await using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
        {
            await connection.OpenAsync();
            await using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            // SQLite answers with the single row "ok" when it finds nothing wrong. Otherwise this
            // holds the first row of its findings.
            integrity = (string)(await check.ExecuteScalarAsync())!;
        }
        return new JsonObject
        {
            ["scenario"] = "kill-during-writes",
            ["kills"] = rounds,
            ["clients"] = clients,
            ["killedAfterSeconds"] = new JsonArray(killedAfter.Select(s => (JsonNode)s).ToArray()),
            ["acknowledgedWrites"] = writers.Sum(w => w.Acknowledged),
            ["lostAcknowledged"] = lost,
            ["unansweredButApplied"] = extraApplied,
            ["integrityCheck"] = integrity,
        };
    }

    /// <summary>
    /// Alternates an entity write and a statistics batch until an answer is missing or is not 200.
    /// The record changes only after the matching 200, so an interrupted write is never taken for
    /// an acknowledged one.
    /// </summary>
    private static async Task WriteUntilGoneAsync(HttpClient http, Writer w, string token, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var n = w.NextN++;
            var entity = await PostAsync(http, token, BackendOperations.UpdateSingletonEntity,
                new JsonObject { ["entityType"] = "kill", ["data"] = new JsonObject { ["n"] = n }, ["version"] = -1 });
            if (entity?["status"]?.GetValue<int>() != 200)
                return;
            w.LastAckedN = n;
            w.Acknowledged++;
            w.UnansweredBatches++;
            // The batch id joins writer and number, so writer 3 at 17 sends "w3-17". As the number
            // carries on across rounds, no id is used twice.
            var batch = await PostAsync(http, token, BackendOperations.ProcessStatistics,
                new JsonObject { ["statistics"] = new JsonObject { ["Writes"] = "INC#1" }, ["batchId"] = $"w{w.Index}-{n}" });
            if (batch?["status"]?.GetValue<int>() != 200)
                return;
            w.UnansweredBatches--;
            w.AckedBatches++;
            w.Acknowledged++;
        }
    }

    private static Process Start(string db, out Uri address)
    {
        // Under the dotnet host the process path is the host itself, so the assembly's path has to
        // come first among the arguments.
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(KillDuringWrites).Assembly.Location);
        foreach (var a in new[] { "--serve", "pounce", "--db", db }) start.ArgumentList.Add(a);
        var child = Process.Start(start)!;
        // Blocks until the child prints its URL line, which it does once it is listening, so the
        // caller can send requests straight away.
        var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The server process ended before it listened.");
        address = new Uri(line.StartsWith("URL ", StringComparison.Ordinal) ? line[4..] : throw new InvalidOperationException(line));
        return child;
    }

    private static HttpClient Http(Uri address, int clients) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = address,
            Timeout = TimeSpan.FromSeconds(30),
        };

    private static async Task<string> SignInAsync(HttpClient http, int i)
    {
        // The ids depend on the index alone, so a writer returns as the same player after each
        // restart. The final comparison relies on that.
        var answer = await PostAsync(http, null, BackendOperations.AuthAnonymous, new JsonObject
        {
            ["anonymousId"] = "kill-writer-" + i.ToString("D8", CultureInfo.InvariantCulture) + "-00000000",
            ["installationId"] = "kill-install-" + i.ToString(CultureInfo.InvariantCulture),
            ["createIfMissing"] = true,
        });
        return answer?["data"]?["sessionToken"]?.GetValue<string>() ?? throw new InvalidOperationException("Sign-in failed: " + answer?.ToJsonString());
    }

    /// <summary>The answer's JSON, or null when the server went away before answering.</summary>
    private static async Task<JsonNode?> PostAsync(HttpClient http, string? token, string operation, JsonObject body)
    {
        // A timeout arrives as TaskCanceledException and a body cut short as JsonException, and
        // both count as no answer. An error status with a JSON body is still returned, so callers
        // check the status field.
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/" + operation)
            {
                Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
            };
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request);
            return JsonNode.Parse(await response.Content.ReadAsStringAsync());
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
