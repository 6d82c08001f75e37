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
