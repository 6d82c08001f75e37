/*
 * Measures how long the content loader takes to fetch one 20 MB pack from a folder and check it.
 * Run writes the pack file once, then gives each round its own host and cache folder, so no round
 * finds the pack already downloaded. The loader is configured and initialized before the clock
 * starts; the time covers the request and the frames stepped until the download is done.
 */
using System.Diagnostics;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>Downloading and checking a 20 MB content pack from a folder source into an empty cache.</summary>
public sealed class ContentPackBench : IBenchScenario
{
    public string Name => "content-pack-download-20mb";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        const int size = 20_000_000;
        var root = Path.Combine(Path.GetTempPath(), "pounce-pack-bench-" + Guid.NewGuid().ToString("N"));
        var server = Path.Combine(root, "server");
        Directory.CreateDirectory(server);
        try
        {
            var scripted = new ScriptedPackSource();
            var info = scripted.AddPack("big", ["big-scene"], size);
            var bytes = new byte[size];
            // The product peaks near 620 million, within int, and the cast keeps the low byte: i =
            // 0 gives 3, and i = 9 gives 282, stored as 26.
            for (var i = 0; i < size; i++) bytes[i] = (byte)(i * 31 + 3);
            File.WriteAllBytes(Path.Combine(server, info.File), bytes);

            var rounds = options.Quick ? 2 : 5;
            var times = new double[rounds];
            var frames = new int[rounds];
            for (var r = 0; r < rounds; r++)
            {
                var cache = Path.Combine(root, "cache-" + r);
                using var host = new HeadlessHost();
                // Naming the package ties the scene key to the pack, so a download requested by
                // scene name has a pack to fetch.
                host.Runtime.Content.RegisterScene("big-scene", _ => { }, package: "big");
                var settings = new ContentLoaderSettings { CacheFolder = cache, Manifest = new ContentPackManifest() };
                settings.Manifest.Packs.Add(info);
                settings.Sources.Add(new FolderPackSource(server));
                var loader = host.Runtime.RequireModule<ContentLoader>();
                loader.Configure(settings);
                loader.InitializeAsync().WaitForCompletion();

                var start = Stopwatch.GetTimestamp();
                var download = loader.DownloadDependenciesAsync("big-scene");
                var frameCount = 0;
                // The frame cap keeps a stalled download from looping forever; the status check
                // below then throws, since the download has not succeeded.
                while (!download.IsDone && frameCount < 10_000)
                {
                    host.Step();
                    frameCount++;
                }
                times[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                frames[r] = frameCount;
                if (download.Status != OperationStatus.Succeeded) throw new InvalidOperationException("The benchmark download failed.");
            }
            Array.Sort(times);
            Array.Sort(frames);
            return new Dictionary<string, object>
            {
                ["pack_bytes"] = size,
                ["rounds"] = rounds,
                ["median_download_and_check_ms"] = Math.Round(times[rounds / 2], 2),
                ["median_frames"] = frames[rounds / 2],
                ["mb_per_second"] = Math.Round(size / 1e6 / (times[rounds / 2] / 1000), 1),
            };
        }
        finally
        {
            // Each round's host is disposed when its iteration ends, even by an exception, so this
            // delete runs after the hosts are closed.
            Directory.Delete(root, recursive: true);
        }
    }
}
