using System.Globalization;
using System.Text.Json;
using Pounce.Testing;

namespace Pounce.Bench.Multiplayer;

/// <summary>
/// "relay --listen PORT --to PORT [--host ADDRESS] [--listen-host ADDRESS] [--delay MS] [--jitter MS] [--loss SHARE] [--reorder SHARE] [--seed N]
/// [--seconds N] [--outage-at S --outage-for S]": the tests' lossy relay in front of a room server, so windows can be
/// played over a poor link (point their "multiplayer-client.json" at the relay's address and port; an address other
/// than 127.0.0.1, such as 127.0.0.2, keeps the game from starting a room server of its own there). Runs for the
/// given seconds, or without them until the input closes; prints one JSON line with what it passed on and dropped.
/// </summary>
internal static class RelayCommand
{
    public static int Run(string[] args)
    {
        string Option(string name, string fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
        int Int(string name, int fallback) => int.Parse(Option(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        double Number(string name, double fallback) => double.Parse(Option(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

        var conditions = new LinkConditions
        {
            DelayMs = Int("--delay", 120),
            JitterMs = Int("--jitter", 0),
            Loss = Number("--loss", 0.02),
            Reorder = Number("--reorder", 0),
            Seed = Int("--seed", 1),
        };
        double seconds = Number("--seconds", 0);
        double outageAt = Number("--outage-at", -1);
        double outageFor = Number("--outage-for", 3);
        var listenHost = Option("--listen-host", "127.0.0.1");
        using var relay = new LossyRelay(Int("--to", 5055), conditions, Int("--listen", 5056), Option("--host", "127.0.0.1"), listenHost);
        Console.Error.WriteLine(seconds > 0
            ? $"Relay on {listenHost}:{relay.Port} to the server, {conditions}, for {seconds} s."
            : $"Relay on {listenHost}:{relay.Port} to the server, {conditions}. Close the input (Ctrl+D) to stop.");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var stop = new ManualResetEventSlim();
        var input = new Thread(() =>
        {
            while (Console.In.Read() >= 0)
            {
            }
            stop.Set();
        })
        { IsBackground = true };
        // With a running time the input is not watched (the relay may run with no terminal at all).
        if (seconds <= 0) input.Start();
        var outageStarted = false;
        while (!stop.Wait(100))
        {
            if (seconds > 0 && clock.Elapsed.TotalSeconds >= seconds) break;
            if (!outageStarted && outageAt >= 0 && clock.Elapsed.TotalSeconds >= outageAt)
            {
                outageStarted = true;
                relay.StartOutage(TimeSpan.FromSeconds(outageFor));
                Console.Error.WriteLine($"Outage of {outageFor} s.");
            }
        }
        Console.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["scenario"] = "relay",
            ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 1),
            ["forwarded"] = relay.Forwarded,
            ["dropped"] = relay.Dropped,
            ["delay_ms"] = conditions.DelayMs,
            ["loss"] = conditions.Loss,
        }));
        return 0;
    }
}
