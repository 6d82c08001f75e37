using System.Diagnostics;
using System.Globalization;
using LiteNetLib;

namespace Pounce.Multiplayer;

/// <summary>
/// Routes the transport library's own log (one logger for the whole process) into the logs of the room servers
/// and clients that are running, at a limited rate: a flood of hostile datagrams must not become a flood of log
/// lines. Lines over the rate are counted and the count is reported with the next line that passes.
/// </summary>
public static class TransportLog
{
    private static readonly Lock s_gate = new();
    private static readonly List<(object Owner, Action<string> Sink)> s_sinks = new();
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();
    private static readonly Router s_router = new();
    private static double s_tokens = Burst;
    private static double s_last;
    private static double s_perSecond = 5;
    private static long s_suppressed;

    private const double Burst = 20;

    /// <summary>Lines dropped by the rate limit since the process started.</summary>
    public static long Suppressed => Interlocked.Read(ref s_suppressed);

    /// <summary>Sends the library's log to <paramref name="sink"/> until <see cref="Detach"/> with the same owner.</summary>
    public static void Attach(object owner, Action<string> sink, int linesPerSecond)
    {
        lock (s_gate)
        {
            s_sinks.RemoveAll(s => ReferenceEquals(s.Owner, owner));
            s_sinks.Add((owner, sink));
            s_perSecond = Math.Max(0, linesPerSecond);
            NetDebug.Logger = s_router;
        }
    }

    public static void Detach(object owner)
    {
        lock (s_gate)
            s_sinks.RemoveAll(s => ReferenceEquals(s.Owner, owner));
    }

    private sealed class Router : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            (object, Action<string>)[] sinks;
            long suppressed;
            lock (s_gate)
            {
                // With nobody listening the line goes nowhere, rather than to the console.
                if (s_sinks.Count == 0) return;
                double now = s_clock.Elapsed.TotalSeconds;
                s_tokens = Math.Min(Burst, s_tokens + (now - s_last) * s_perSecond);
                s_last = now;
                if (s_tokens < 1)
                {
                    s_suppressed++;
                    return;
                }
                s_tokens -= 1;
                suppressed = s_suppressed;
                s_suppressed = 0;
                sinks = s_sinks.ToArray();
            }
            string text;
            try
            {
                text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, str, args) : str;
            }
            catch (FormatException)
            {
                text = str;
            }
            var line = suppressed > 0
                ? $"Transport {level}: {text} ({suppressed.ToString(CultureInfo.InvariantCulture)} earlier transport messages suppressed)"
                : $"Transport {level}: {text}";
            foreach (var (_, sink) in sinks)
            {
                sink(line);
            }
        }
    }
}
