using System.Diagnostics;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>
/// Cutting a 2,000-triangle melon into 16 pieces (four levels of random cuts) on one thread, beside a
/// plain frame of the same near-empty scene. Each melon is timed on the wall clock and on the thread's own
/// processor clock (the machine may be busy with other work); the cuts of the mesh alone are timed apart
/// from the whole slicing (which also gives the pieces colliders and bodies). Before all that, in the fresh
/// process, the apartment's melon is cut once: the first slicing a player meets after the location loaded.
/// </summary>
public sealed class SliceBench : IBenchScenario
{
    public string Name => "slice-2000-triangles-16-pieces";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        // First, in a fresh process: the slicing a player meets, in the apartment.
        var apartment = SlicesInTheApartment(options.Quick ? 5 : 15);
        // The apartment's run leaves its whole scene as garbage; the melons start from a settled heap.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var host = new HeadlessHost();
        host.Step();
        var mesh = PrimitiveMeshes.Sphere(0.5f, 40, 26);
        var triangles = mesh.Triangles.Length / 3;
        var runs = options.Quick ? 10 : 60;
        var times = new double[runs];
        var cpu = new double[runs];
        var meshOnly = new double[runs];
        long allocated = 0;
        var pieces = 0;
        var firstMs = 0.0;
        var parent = new GameObject("Pieces").Transform;
        for (var i = -3; i < runs; i++)
        {
            var melon = new GameObject("Melon");
            melon.AddComponent<MeshFilter>().SharedMesh = mesh;
            melon.AddComponent<MeshRenderer>();
            var made = new List<GameObject>();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var cpuStart = ThreadCpu.NowMs();
            var start = Stopwatch.GetTimestamp();
            SliceMe.SliceRecursive(melon, null, 5, 10f, parent, made);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var cpuMs = ThreadCpu.NowMs() - cpuStart;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (i == -3) firstMs = ms;
            if (i >= 0)
            {
                times[i] = ms;
                cpu[i] = cpuMs;
                allocated += bytes;
                pieces += made.Count;
            }
            foreach (var piece in made) EngineObject.DestroyImmediate(piece);
            EngineObject.DestroyImmediate(melon);
            host.Step();
        }
        // The same four levels of cuts with nothing else: the mesh work alone, on the thread's clock.
        for (var i = -3; i < runs; i++)
        {
            var melon = new GameObject("Melon");
            melon.AddComponent<MeshFilter>().SharedMesh = mesh;
            melon.AddComponent<MeshRenderer>();
            var cpuStart = ThreadCpu.NowMs();
            var cuts = CutMeshOnly(melon, 4);
            var cpuMs = ThreadCpu.NowMs() - cpuStart;
            if (i >= 0) meshOnly[i] = cpuMs;
            foreach (var piece in cuts) EngineObject.DestroyImmediate(piece);
            EngineObject.DestroyImmediate(melon);
            host.Step();
        }
        var plain = FrameTiming.Measure(host, options.Quick ? 60 : 300);
        Array.Sort(times);
        Array.Sort(cpu);
        Array.Sort(meshOnly);
        return new Dictionary<string, object>
        {
            ["triangles"] = triangles,
            ["runs"] = runs,
            ["mean_pieces"] = Math.Round(pieces / (double)runs, 2),
            ["median_slice_ms"] = Math.Round(times[runs / 2], 3),
            ["max_slice_ms"] = Math.Round(times[^1], 3),
            ["first_melon_ms"] = Math.Round(firstMs, 3),
            ["median_slice_cpu_ms"] = Math.Round(cpu[runs / 2], 3),
            ["max_slice_cpu_ms"] = Math.Round(cpu[^1], 3),
            ["median_mesh_cuts_cpu_ms"] = Math.Round(meshOnly[runs / 2], 3),
            ["bytes_per_melon"] = allocated / runs,
            ["apartment_first_melon_ms"] = Math.Round(apartment.FirstCut, 3),
            ["apartment_first_frame_after_ms"] = Math.Round(apartment.FirstFrame, 3),
            ["apartment_median_melon_ms"] = Math.Round(apartment.Cut, 3),
            ["apartment_median_frame_after_ms"] = Math.Round(apartment.Frame, 3),
            ["median_plain_frame_ms"] = Math.Round(plain.MedianMs, 4),
        };
    }

    // The kitchen table's melon cut right after the apartment loaded, then put back and cut again: the cut and the
    // frame after it (whose physics step builds the pieces' hulls and meets them), first and then the median.
    private static (double FirstCut, double FirstFrame, double Cut, double Frame) SlicesInTheApartment(int rounds)
    {
        using var host = new HeadlessHost();
        ApartmentStart.Load(host);
        host.Step(30);
        var melon = EngineObject.FindObjectsOfType<SliceMe>(false).First(s => s.GameObject.Name == Pounce.Game.Locations.ApartmentLocation.MelonId);
        var cuts = new double[rounds];
        var frames = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            melon.Slice();
            cuts[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            host.Step();
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            host.Step(20);
            melon.OnRestoreLevel();
            host.Step(5);
        }
        var (firstCut, firstFrame) = (cuts[0], frames[0]);
        var laterCuts = cuts[1..];
        var laterFrames = frames[1..];
        Array.Sort(laterCuts);
        Array.Sort(laterFrames);
        return (firstCut, firstFrame, laterCuts[laterCuts.Length / 2], laterFrames[laterFrames.Length / 2]);
    }

    // The same four levels of cuts without the pieces' colliders and bodies.
    private static List<GameObject> CutMeshOnly(GameObject melon, int levels)
    {
        var found = new List<SlicedPiece>();
        MeshSlicer.SliceRepeatedly(melon, levels, s_randomNormal, null, found);
        return found.ConvertAll(f => f.Piece);
    }

    private static readonly Func<Vector3> s_randomNormal = () => EngineRandom.RotationUniform * Vector3.Up;
}
