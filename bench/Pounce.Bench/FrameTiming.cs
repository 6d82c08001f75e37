using System.Diagnostics;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>Steps a headless host frame by frame and reports the median and 99th-percentile frame time and the bytes allocated per frame.</summary>
internal readonly record struct FrameTiming(double MedianMs, double P99Ms, long BytesPerFrame)
{
    public static FrameTiming Measure(HeadlessHost host, int frames)
    {
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new FrameTiming(Math.Round(times[frames / 2], 4), Math.Round(times[(int)(frames * 0.99)], 4), allocated / frames);
    }
}

/// <summary>Steps a host until its frame time stops falling: tiered compilation settles at its own pace, not after a fixed count.</summary>
internal static class WarmUp
{
    /// <summary>
    /// Steps windows of <paramref name="window"/> frames until two windows in a row are within
    /// <paramref name="tolerance"/> of the best median seen (at least <paramref name="minFrames"/>, at most
    /// <paramref name="maxFrames"/>). Returns the frames stepped and every frame's time.
    /// </summary>
    public static (int Frames, List<double> Times) UntilStable(HeadlessHost host, int minFrames, int maxFrames, int window = 300, double tolerance = 0.05)
    {
        var times = new List<double>(maxFrames);
        var best = double.MaxValue;
        var calm = 0;
        var medians = new double[window];
        while (times.Count < maxFrames)
        {
            for (var i = 0; i < window; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.Step();
                medians[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                times.Add(medians[i]);
            }
            Array.Sort(medians);
            var median = medians[window / 2];
            calm = median <= best * (1 + tolerance) ? calm + 1 : 0;
            best = Math.Min(best, median);
            if (times.Count >= minFrames && calm >= 2) break;
        }
        return (times.Count, times);
    }

    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Math.Round(sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))], 4);
    }
}

