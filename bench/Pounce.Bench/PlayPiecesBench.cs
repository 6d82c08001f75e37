using System.Diagnostics;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Bench;

/// <summary>
/// The apartment with 200 collectibles placed (spinning, waiting for the cat) and every mover going: the
/// robot vacuum on its round with the toy mouse aboard, the toy train on its loop and three balloons
/// afloat. The cost of these pieces is the median frame with them minus the median frame with their
/// root switched off, measured in alternating windows of the same run; and the bytes per frame while
/// no collectible is being placed.
/// </summary>
public sealed class PlayPiecesBench : IBenchScenario
{
    public const int Collectibles = 200;

    public string Name => "play-pieces";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        ApartmentStart.Load(host);

        // The spawners are stopped: the placed 200 stay, and nothing is placed while measuring.
        var controller = EngineObject.FindObjectsOfType<CollectiblesController>().Single();
        foreach (var spawner in controller.collectiblesSpawners) spawner?.StopSpawning();
        var provider = CollectiblesSpawnerBase.Provider!;
        var container = controller.collectiblesSpawners[0]!.collectiblesContainer!;
        for (var i = 0; i < Collectibles; i++)
        {
            var id = provider[i % provider.Count];
            var view = EngineObject.Instantiate(provider[id], new Vector3(-7.4f + (i % 20) * 0.4f, 0f, -5.2f + (i / 20) * 0.5f), Quaternion.Identity, container);
            view.Setup(id, false);
        }
        ActableBase.ActById(ApartmentPlay.RobotVacuumId);
        ActableBase.ActById(ApartmentPlay.ToyTrainId);
        ActableBase.ActById(ApartmentPlay.BalloonBlowerId);
        host.Step(options.Quick ? 240 : 600);
        var balloons = EngineObject.FindObjectsOfType<BlowingBalloon>().Count;

        var root = EngineObject.FindObjectsOfType<Transform>().First(t => t.Name == "Play Pieces" && t.Parent is null).GameObject;
        var rounds = options.Quick ? 3 : 8;
        const int window = 120;
        var on = new List<double>();
        var off = new List<double>();
        long bytes = 0;
        long bytesFrames = 0;
        long offBytes = 0;
        for (var r = 0; r < rounds; r++)
        {
            root.SetActive(true);
            host.Step(10);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Sample(host, window, on);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            bytesFrames += window;
            root.SetActive(false);
            host.Step(10);
            var offBefore = GC.GetAllocatedBytesForCurrentThread();
            Sample(host, window, off);
            offBytes += GC.GetAllocatedBytesForCurrentThread() - offBefore;
        }
        on.Sort();
        off.Sort();
        var onMedian = on[on.Count / 2];
        var offMedian = off[off.Count / 2];
        return new Dictionary<string, object>
        {
            ["collectibles"] = container.ChildCount,
            ["balloons"] = balloons,
            ["median_frame_ms_with_pieces"] = Math.Round(onMedian, 4),
            ["median_frame_ms_without_pieces"] = Math.Round(offMedian, 4),
            ["pieces_cost_ms"] = Math.Round(onMedian - offMedian, 4),
            ["bytes_per_frame_between_spawns"] = bytes / bytesFrames,
            ["bytes_per_frame_without_pieces"] = offBytes / bytesFrames,
            ["bytes_per_frame_added_by_pieces"] = (bytes - offBytes) / bytesFrames,
        };
    }

    private static void Sample(HeadlessHost host, int frames, List<double> into)
    {
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
