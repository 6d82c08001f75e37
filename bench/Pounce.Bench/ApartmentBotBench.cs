using System.Diagnostics;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game;

namespace Pounce.Bench;

/// <summary>
/// The bot plays the apartment headless for 120 s of game time at a fixed 60 fps: the whole frame
/// (game, physics, navigation, animation, a null renderer), its allocations and the physics share.
/// </summary>
public sealed class ApartmentBotBench : IBenchScenario
{
    public string Name => "apartment-bot";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        ApartmentStart.Load(host);
        var bot = new GameObject("Bot").AddComponent<BotInputSource>();
        var controller = Dependencies.Load<GameController>()!;
        var physics = host.Runtime.RequireModule<PhysicsModule>();
        var label = Dependencies.Load<HUDViewContainer>()!.view!.pointsView!;
        long steadyBytes = 0;
        var eventFrames = 0;

        // Warm-up: starts, JIT and tiering, the first knocks (whose sounds and strings are made once), until
        // the frame time stops falling rather than for a fixed count.
        var (warmFrames, warmTimes) = WarmUp.UntilStable(host, options.Quick ? 300 : 1200, options.Quick ? 1200 : 12_000);
        var poolItemsBefore = ThreadPool.CompletedWorkItemCount;
        var threadsBefore = Process.GetCurrentProcess().Threads.Count;

        var frames = options.Quick ? 1200 : 120 * 60;
        var times = new double[frames];
        // The measured stretch runs after the warm-up: the steady state.
        var bytes = new long[frames];
        var physicsSeconds = 0.0;
        var fixedDt = Time.FixedDeltaTime;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var scoreBefore = controller.Score;
        var total = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var fixedBefore = Time.FixedTime;
            var scoreAtStart = controller.Score;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            // Frames that score or count the label up make their new texts; every other frame is the steady state.
            if (controller.Score == scoreAtStart && !label.IsCounting) steadyBytes += bytes[i];
            else eventFrames++;
            var steps = (int)MathF.Round((Time.FixedTime - fixedBefore) / fixedDt);
            physicsSeconds += physics.LastStepSeconds * steps;
        }
        total.Stop();
        var poolItems = ThreadPool.CompletedWorkItemCount - poolItemsBefore;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Every frame from the cat's spawn on: the warm-up as a player sees it, then the measured stretch.
        var all = new List<double>(warmTimes);
        all.AddRange(times);
        var frameSum = times.Sum();
        var allocatingFrames = bytes.Count(b => b > 0);
        Array.Sort(times);
        Array.Sort(bytes);
        return new Dictionary<string, object>
        {
            ["warm_up_frames"] = warmFrames,
            ["all_frames"] = all.Count,
            ["all_frames_median_ms"] = WarmUp.Percentile(all, 0.5),
            ["all_frames_p99_ms"] = WarmUp.Percentile(all, 0.99),
            ["all_frames_max_ms"] = Math.Round(all.Max(), 4),
            ["threads_at_measurement"] = threadsBefore,
            ["thread_pool_items_during_measurement"] = poolItems,
            ["frames"] = frames,
            ["game_seconds"] = Math.Round(frames / 60.0, 1),
            ["median_frame_ms"] = Math.Round(times[frames / 2], 4),
            ["p99_frame_ms"] = Math.Round(times[(int)(frames * 0.99)], 4),
            ["max_frame_ms"] = Math.Round(times[^1], 4),
            ["bytes_per_frame"] = allocated / frames,
            ["median_bytes_per_frame"] = bytes[frames / 2],
            ["allocating_frames"] = allocatingFrames,
            ["scoring_frames"] = eventFrames,
            ["steady_bytes_per_frame"] = steadyBytes / Math.Max(1, frames - eventFrames),
            ["physics_share"] = Math.Round(physicsSeconds * 1000.0 / frameSum, 3),
            ["score_gained"] = controller.Score - scoreBefore,
            ["score"] = controller.Score,
            ["waypoints_reached"] = bot.WaypointsReached,
        };
    }
}
