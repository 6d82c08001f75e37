/*
 * Adds a grid of shadow-casting boxes to the loaded apartment and times the same scene with their
 * root switched off and on. The apartment must be loaded first, because the shadow factory comes
 * from its dependency container. Run collects one FrameTiming per window, and Median reduces each
 * set of windows to the single timing that is reported.
 */
using DependencyInjection;
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>
/// 200 extra blob shadows with visibility and distance culling spread over the apartment's floor, made by the
/// scene's shadow factory: the frame time and bytes per frame beside the same apartment without them.
/// </summary>
public sealed class BlobShadowBench : IBenchScenario
{
    public const int Shadows = 200;

    public string Name => "blob-shadows-200-apartment";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        ApartmentStart.Load(host);
        var frames = options.Quick ? 120 : 300;
        WarmUp.UntilStable(host, options.Quick ? 300 : 900, options.Quick ? 600 : 4000);

        var factory = Dependencies.Load<ShadowFactory>() ?? throw new InvalidOperationException("The apartment has no shadow factory.");
        var settings = new BlobShadowQualitySettings
        {
            settingsType = ShadowTargetType.DynamicProps,
            projectionOffset = new Vector3(0f, 0.05f, 0f),
            projectionDistance = 2.5f,
        };
        var root = new GameObject("Bench Shadows");
        var views = new List<ShadowView>(Shadows);
        for (var i = 0; i < Shadows; i++)
        {
            var box = new GameObject("Bench Box " + i);
            box.Transform.SetParent(root.Transform, false);
            // Twenty columns 0.7 apart and ten rows 1.05 apart, covering x from -7 to 6.3 and z
            // from -5 to 4.45. Box 47 is in column 7 of row 2, at x -2.1 and z -2.9.
            box.Transform.Position = new Vector3(-7f + (i % 20) * 0.7f, 0.3f, -5f + (i / 20) * 1.05f);
            box.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
            box.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            var target = box.AddComponent<BlobShadowTarget>();
            // The renderer is set on the target before the setup is created from it.
            target.targetRenderer = box.AddComponent<MeshRenderer>();
            var view = factory.Create();
            view.Setup(BlobShadowSetupFactory.Create(settings, target));
            views.Add(view);
        }
        // These frames let the new views update and the culling take effect before the drawn ones
        // are counted.
        host.Step(60);
        var drawn = views.Count(v => v.projector!.IsDrawn);
        // Windows with and without the shadows, in turn, so a drift in the machine's load falls on both.
        var rounds = options.Quick ? 2 : 6;
        var plainRuns = new List<FrameTiming>();
        var withRuns = new List<FrameTiming>();
        for (var r = 0; r < rounds; r++)
        {
            // After each switch 30 untimed frames pass, so the cost of activating or deactivating
            // the boxes stays out of the window.
            root.SetActive(false);
            host.Step(30);
            plainRuns.Add(FrameTiming.Measure(host, frames));
            root.SetActive(true);
            host.Step(30);
            withRuns.Add(FrameTiming.Measure(host, frames));
        }
        // The cost per frame is the difference of these two medians, so it can come out slightly
        // negative when noise exceeds the shadows' cost.
        var plain = Median(plainRuns);
        var with = Median(withRuns);
        return new Dictionary<string, object>
        {
            ["shadows"] = Shadows,
            ["drawn_after_culling"] = drawn,
            ["median_plain_frame_ms"] = plain.MedianMs,
            ["median_frame_ms"] = with.MedianMs,
            ["per_frame_cost_ms"] = Math.Round(with.MedianMs - plain.MedianMs, 4),
            ["p99_frame_ms"] = with.P99Ms,
            ["bytes_per_frame_plain"] = plain.BytesPerFrame,
            ["bytes_per_frame"] = with.BytesPerFrame,
            ["rounds"] = rounds,
        };
    }

    /// <summary>
    /// Picks the window with the middle median; with an even count that is the upper one, index 1
    /// of 2 or 3 of 6. The bytes are replaced by the highest of all windows, so an allocation seen
    /// in just one of them still shows.
    /// </summary>
    private static FrameTiming Median(List<FrameTiming> runs)
    {
        var sorted = runs.OrderBy(r => r.MedianMs).ToList();
        return sorted[sorted.Count / 2] with { BytesPerFrame = runs.Max(r => r.BytesPerFrame) };
    }
}
