using System.Diagnostics;
using GameLogic.Character;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game;

namespace Pounce.Bench;

/// <summary>
/// Forty china and glass props in the apartment broken in one frame by scripted hits: the cost of that
/// frame, the 99th percentile of the next 180, how long until no shard body is left once the shards
/// are calm and out of view, and the bytes per
/// frame once all debris is gone. The camera is switched off after the 180 frames, as if it looked away.
/// </summary>
public sealed class CrashablesBench : IBenchScenario
{
    public const int Count = 40;

    public string Name => "crashables-burst";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        ApartmentStart.Load(host);
        var cat = CharacterRootController.Local!;

        // The apartment's own breakables, topped up to forty with copies set out on the living room floor.
        var crashables = EngineObject.FindObjectsOfType<Crashable>().ToList();
        var originals = crashables.ToArray();
        for (var i = 0; crashables.Count < Count; i++)
        {
            var source = originals[i % originals.Length];
            var copy = EngineObject.Instantiate(source.GameObject, source.Transform.Parent);
            copy.Transform.Position = new Vector3(-7f + (i % 8) * 0.6f, 0.3f, -3.5f + (i / 8) * 0.6f);
            crashables.Add(copy.GetComponent<Crashable>()!);
        }
        host.Step(options.Quick ? 60 : 240);
        var baseline = FrameTiming.Measure(host, 180);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        foreach (var crashable in crashables) crashable.HitBy(cat);
        var hitsMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        host.Step();
        var burstMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var burstBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var shards = EngineObject.FindObjectsOfType<Debrice>().Count;

        var after = new double[180];
        for (var i = 0; i < after.Length; i++)
        {
            var s = Stopwatch.GetTimestamp();
            host.Step();
            after[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
        }
        Array.Sort(after);

        // The camera looks away: every calm shard is then out of view.
        foreach (var camera in EngineObject.FindObjectsOfType<Camera>()) camera.Enabled = false;
        var liveWhenLookingAway = EngineObject.FindObjectsOfType<Debrice>().Count;
        // Frames from the burst until the last shard body is gone (a 20 s cap).
        var framesToClear = after.Length + 1;
        while (EngineObject.FindObjectsOfType<Debrice>().Count > 0 && framesToClear < 20 * 60)
        {
            host.Step();
            framesToClear++;
        }
        var liveAt5s = framesToClear <= 5 * 60 ? 0 : EngineObject.FindObjectsOfType<Debrice>().Count;
        host.Step(120);
        var steady = FrameTiming.Measure(host, options.Quick ? 120 : 600);

        return new Dictionary<string, object>
        {
            ["crashables"] = crashables.Count,
            ["shards"] = shards,
            ["burst_frame_ms"] = Math.Round(burstMs, 3),
            ["burst_hits_ms"] = Math.Round(hitsMs, 3),
            ["burst_frame_bytes"] = burstBytes,
            ["p99_180_before_ms"] = baseline.P99Ms,
            ["p99_next_180_ms"] = Math.Round(after[(int)(after.Length * 0.99)], 3),
            ["median_next_180_ms"] = Math.Round(after[after.Length / 2], 3),
            ["live_debris_in_view_after_3s"] = liveWhenLookingAway,
            ["seconds_until_no_debris"] = Math.Round(framesToClear / 60.0, 2),
            ["live_debris_after_5s"] = liveAt5s,
            ["bytes_per_frame_after"] = steady.BytesPerFrame,
            ["median_frame_ms_after"] = steady.MedianMs,
        };
    }
}
