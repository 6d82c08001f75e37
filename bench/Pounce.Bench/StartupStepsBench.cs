using System.Diagnostics;
using GameLogic;
using Pounce.Engine;
using Pounce.Game;

namespace Pounce.Bench;

/// <summary>
/// The boot scene from its load to the next scene: once with an empty pack cache (the packs come over
/// HTTP from the local stand-in server) and once with a full cache, beside the same boot without the
/// internet and content steps. The download's throughput is set beside a raw copy of the same pack files.
/// </summary>
public sealed class StartupStepsBench : IBenchScenario
{
    public string Name => "init-scene-startup";

    private const string PayloadKey = "bench-startup-payload";
    private const string PayloadPackage = "bench-payload";
    private const string NextKey = "bench-next";
    private const string BootKey = "bench-boot";
    private const string BareBootKey = "bench-boot-bare";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        // The runs' own log lines would mix with the JSON lines on the standard output.
        Log.SetSinks();
        try
        {
            return Measure(options);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    private Dictionary<string, object> Measure(BenchOptions options)
    {
        var payloadBytes = options.Quick ? 8_000_000 : 32_000_000;
        var work = Path.Combine(Path.GetTempPath(), "pounce-bench-startup-" + Guid.NewGuid().ToString("N"));
        var relative = Path.Combine("bench", "startup-payload-" + Guid.NewGuid().ToString("N")[..8] + ".bin");
        string? payloadPath = null;
        try
        {
            var server = Path.Combine(work, "server");
            ContentPackManifest manifest;
            using (var builder = new HeadlessHost())
            {
                payloadPath = Path.Combine(builder.Runtime.Content.Root, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(payloadPath)!);
                var bytes = new byte[payloadBytes];
                new Random(7).NextBytes(bytes); // incompressible, like textures and audio
                File.WriteAllBytes(payloadPath, bytes);
                Register(builder.Runtime.Content, relative);
                manifest = ContentPackBuilder.Build(builder.Runtime.Content, server, Path.Combine(work, "manifest.json"));
            }
            var packBytes = manifest.Packs.Sum(p => p.Size);

            // Raw copy of the same pack files, as the bar to measure the download against.
            var copyFolder = Path.Combine(work, "copy");
            Directory.CreateDirectory(copyFolder);
            var copyClock = Stopwatch.StartNew();
            foreach (var pack in manifest.Packs) File.Copy(Path.Combine(server, pack.File), Path.Combine(copyFolder, pack.File), overwrite: true);
            var copySeconds = copyClock.Elapsed.TotalSeconds;
            // File.Copy may hand the work to the kernel without moving the bytes through the process; a stream copy does move them.
            var streamClock = Stopwatch.StartNew();
            foreach (var pack in manifest.Packs)
            {
                using var from = new FileStream(Path.Combine(server, pack.File), FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
                using var to = new FileStream(Path.Combine(copyFolder, "stream-" + pack.File), FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
                from.CopyTo(to, 1 << 16);
            }
            var streamSeconds = streamClock.Elapsed.TotalSeconds;

            using var stand = new ContentPackServer(server);
            var cache = Path.Combine(work, "cache");
            // A first cold run into a throwaway cache takes the JIT's first-use costs out of the figures.
            Boot(manifest, relative, Path.Combine(work, "cache-jit"), stand.BaseUrl, BootKey, out _);
            var cold = Boot(manifest, relative, cache, stand.BaseUrl, BootKey, out var downloadSeconds);
            var warm = new List<double>();
            var bare = new List<double>();
            var rounds = options.Quick ? 3 : 9;
            Boot(manifest, relative, cache, stand.BaseUrl, BareBootKey, out _);
            for (var i = 0; i < rounds; i++)
            {
                warm.Add(Boot(manifest, relative, cache, stand.BaseUrl, BootKey, out _));
                bare.Add(Boot(manifest, relative, cache, stand.BaseUrl, BareBootKey, out _));
            }
            // The same download from the folder stand-in: what the loader's own work costs without HTTP.
            Boot(manifest, relative, Path.Combine(work, "cache-folder"), server, BootKey, out var folderSeconds);
            var downloadMbps = packBytes / 1e6 / downloadSeconds;
            var copyMbps = packBytes / 1e6 / copySeconds;
            var warmMedian = Median(warm);
            var bareMedian = Median(bare);
            return new Dictionary<string, object>
            {
                ["pack_bytes"] = packBytes,
                ["cold_cache_ms"] = Math.Round(cold, 1),
                ["full_cache_ms_median"] = Math.Round(warmMedian, 1),
                ["without_steps_ms_median"] = Math.Round(bareMedian, 1),
                ["steps_added_full_cache_ms"] = Math.Round(warmMedian - bareMedian, 1),
                ["download_mb_per_s"] = Math.Round(downloadMbps, 1),
                ["folder_source_mb_per_s"] = Math.Round(packBytes / 1e6 / folderSeconds, 1),
                ["raw_copy_mb_per_s"] = Math.Round(copyMbps, 1),
                ["raw_stream_copy_mb_per_s"] = Math.Round(packBytes / 1e6 / streamSeconds, 1),
                ["download_vs_copy"] = Math.Round(downloadMbps / copyMbps, 3),
                ["download_vs_stream_copy"] = Math.Round(downloadMbps / (packBytes / 1e6 / streamSeconds), 3),
                ["target_download_vs_copy"] = 0.8,
                ["target_steps_added_ms"] = 100,
            };
        }
        finally
        {
            if (payloadPath is not null && File.Exists(payloadPath)) File.Delete(payloadPath);
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
    }

    private static void Register(ContentCatalog catalog, string payloadRelativePath)
    {
        GameContent.Register(catalog);
        catalog.RegisterBinaryFile(PayloadKey, payloadRelativePath, package: PayloadPackage);
        catalog.RegisterScene(NextKey, b => b.Create("Next Camera").AddComponent<Camera>());
        catalog.RegisterScene(BootKey, new BootScene(NextKey));
        catalog.RegisterScene(BareBootKey, b =>
        {
            // The boot scene as it was before the internet and content steps.
            b.Create("Boot Camera").AddComponent<Camera>();
            var pipelineObject = b.Create("InitializationPipeline");
            var pipeline = pipelineObject.AddComponent<InitializationPipeline>();
            pipelineObject.AddComponent<DependencyInjection.InstanceRegistrator>().instance = pipeline;
            var steps = b.Create("Steps", pipelineObject.Transform);
            var next = steps.AddComponent<LoadSceneInitializer>();
            next.nextScene = new AssetReferenceScene(NextKey);
            pipeline.controllers = [steps.AddComponent<GameConfigInitialization>(), steps.AddComponent<LocalizationInitialization>(), next];
        });
    }

    /// <summary>Milliseconds from the boot scene's load to the next scene being active.</summary>
    private static double Boot(ContentPackManifest manifest, string payloadRelativePath, string cache, string baseUrl, string bootKey, out double downloadSeconds)
    {
        using var host = new HeadlessHost();
        Register(host.Runtime.Content, payloadRelativePath);
        var settings = new ContentLoaderSettings { Manifest = manifest, CacheFolder = cache };
        settings.Sources.Add(baseUrl.StartsWith("http", StringComparison.Ordinal) ? new HttpPackSource(baseUrl) : new FolderPackSource(baseUrl));
        host.Runtime.RequireModule<ContentLoader>().Configure(settings);
        var clock = Stopwatch.StartNew();
        host.Runtime.Scenes.LoadScene(bootKey);
        double? downloadStart = null;
        downloadSeconds = 0;
        while (host.Runtime.Scenes.ActiveScene.Key != NextKey)
        {
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException($"The boot scene '{bootKey}' did not reach the next scene.");
            host.Step();
            var step = EngineObject.FindObjectOfType<AddressablesInitialization>();
            if (step is null) continue;
            if (step.isDownloading && downloadStart is null) downloadStart = clock.Elapsed.TotalSeconds;
            if (!step.isDownloading && downloadStart is not null && downloadSeconds == 0) downloadSeconds = clock.Elapsed.TotalSeconds - downloadStart.Value;
        }
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
