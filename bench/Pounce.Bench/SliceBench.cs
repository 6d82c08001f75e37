using System.Diagnostics;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>
/// Cutting a 2,000-triangle melon into 16 pieces (four levels of random cuts) on one thread, beside a
/// plain frame of the same near-empty scene.
/// </summary>
public sealed class SliceBench : IBenchScenario
{
    public string Name => "slice-2000-triangles-16-pieces";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        host.Step();
        var mesh = PrimitiveMeshes.Sphere(0.5f, 40, 26);
        var triangles = mesh.Triangles.Length / 3;
        var runs = options.Quick ? 10 : 60;
        var times = new double[runs];
        var pieces = 0;
        var parent = new GameObject("Pieces").Transform;
        for (var i = -3; i < runs; i++)
        {
            var melon = new GameObject("Melon");
            melon.AddComponent<MeshFilter>().SharedMesh = mesh;
            melon.AddComponent<MeshRenderer>();
            var made = new List<GameObject>();
            var start = Stopwatch.GetTimestamp();
            SliceMe.SliceRecursive(melon, null, 5, 10f, parent, made);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= 0)
            {
                times[i] = ms;
                pieces += made.Count;
            }
            foreach (var piece in made) EngineObject.DestroyImmediate(piece);
            EngineObject.DestroyImmediate(melon);
            host.Step();
        }
        var plain = FrameTiming.Measure(host, options.Quick ? 60 : 300);
        Array.Sort(times);
        return new Dictionary<string, object>
        {
            ["triangles"] = triangles,
            ["runs"] = runs,
            ["mean_pieces"] = Math.Round(pieces / (double)runs, 2),
            ["median_slice_ms"] = Math.Round(times[runs / 2], 3),
            ["max_slice_ms"] = Math.Round(times[^1], 3),
            ["median_plain_frame_ms"] = Math.Round(plain.MedianMs, 4),
        };
    }
}
