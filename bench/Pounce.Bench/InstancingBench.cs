/*
 * Compares drawing 20,000 cubes through one renderer each with drawing the same cubes in instanced
 * batches. InstancingBench.Measure does the work for both scenarios, which differ in the host they
 * open and pass in as a step function and a draw-call reader. It builds the renderers and times
 * them, switches them off, then times an InstancedDrawer that submits the same matrices in
 * LateUpdate. The order matters: both passes use one scene, so the renderers must be inactive
 * before the second timing.
 */
using System.Diagnostics;
using Pounce.Engine;
using Pounce.Engine.Raylib;

namespace Pounce.Bench;

/// <summary>20,000 props drawn one renderer each, beside the same props drawn instanced, headless.</summary>
public sealed class InstancingBench : IBenchScenario
{
    public string Name => "rendering-instancing";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        var result = Measure(host.Runtime, f => host.Step(f), () => host.RenderBackend.LastDrawCalls, options.Quick ? 30 : 120);
        result["backend"] = "null";
        return result;
    }

    internal const int Props = 20_000;

    internal static Dictionary<string, object> Measure(EngineRuntime runtime, Action<int> step, Func<int> drawCalls, int frames)
    {
        var mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var material = new Material("prop", new Color(0.8f, 0.5f, 0.3f)) { EnableInstancing = true };
        var matrices = new Matrix4x4[Props];
        // The square root of 20,000 is about 141.4, so side is 142. Prop 300 then falls in column
        // 16 and row 2, at x = 16 - 71 = -55 and z = 5 + 2 = 7.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Props));
        for (var i = 0; i < Props; i++)
            matrices[i] = Matrix4x4.TRS(new Vector3(i % side - side / 2, 0, 5 + i / side), Quaternion.Identity, Vector3.One * 0.4f);

        var camera = new GameObject("camera");
        camera.Transform.Position = new Vector3(0, 60, -20);
        camera.Transform.LookAt(new Vector3(0, 0, 70));
        camera.AddComponent<Camera>().FarClipPlane = 400;

        // Per object: one renderer each.
        var root = new GameObject("props");
        // All props hang under one root so that a single SetActive(false) can take them out of the
        // second pass. Positions come from the matrices, and the scale repeats their 0.4, so both
        // passes cover the same cubes.
        for (var i = 0; i < Props; i++)
        {
            var go = new GameObject("prop");
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = matrices[i].GetPosition();
            go.Transform.LocalScale = Vector3.One * 0.4f;
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        // Five untimed steps keep the first frames after the scene change out of the median; the
        // same is done after the switch to instancing.
        step(5);
        var perObject = Time(step, frames, out var perObjectCalls, drawCalls);

        // Instanced: the renderers off, one call per 1023 matrices.
        root.SetActive(false);
        var drawer = new GameObject("drawer").AddComponent<InstancedDrawer>();
        drawer.Mesh = mesh;
        drawer.Material = material;
        drawer.Matrices = matrices;
        step(5);
        var instanced = Time(step, frames, out var instancedCalls, drawCalls);

        // The lower bounds of 1 call and 1e-6 ms keep the ratios finite when the instanced pass
        // reports zero.
        return new Dictionary<string, object>
        {
            ["props"] = Props,
            ["per_object_draw_calls"] = perObjectCalls,
            ["instanced_draw_calls"] = instancedCalls,
            ["draw_call_ratio"] = Math.Round((double)perObjectCalls / Math.Max(1, instancedCalls), 1),
            ["per_object_median_frame_ms"] = Math.Round(perObject, 3),
            ["instanced_median_frame_ms"] = Math.Round(instanced, 3),
            ["cpu_time_ratio"] = Math.Round(perObject / Math.Max(1e-6, instanced), 2),
        };
    }

    /// <summary>
    /// Returns the median step time, taking the upper middle value for an even count: index 15 of
    /// 30. The draw-call count is read once, after the clock stops, and so describes the last step.
    /// </summary>
    private static double Time(Action<int> step, int frames, out int calls, Func<int> drawCalls)
    {
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            step(1);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        calls = drawCalls();
        Array.Sort(times);
        return times[frames / 2];
    }

    private sealed class InstancedDrawer : Behaviour
    {
        public Mesh? Mesh;
        public Material? Material;
        public Matrix4x4[] Matrices = [];
        /// <summary>
        /// Reused for every batch, so that submitting 20,000 matrices allocates no array per frame.
        /// </summary>
        private readonly Matrix4x4[] _scratch = new Matrix4x4[RenderingModule.MaxInstances];

        protected override void LateUpdate()
        {
            // Walks the matrices in slices of at most MaxInstances. The last slice takes what is
            // left, and an empty array draws nothing. Mesh and Material must be set before the
            // first frame that has matrices.
            for (var start = 0; start < Matrices.Length; start += RenderingModule.MaxInstances)
            {
                var n = Math.Min(RenderingModule.MaxInstances, Matrices.Length - start);
                Array.Copy(Matrices, start, _scratch, 0, n);
                Graphics.DrawMeshInstanced(Mesh!, 0, Material!, _scratch, n);
            }
        }
    }
}

/// <summary>The same comparison drawn in a real window (run it under Xvfb on a machine without a display).</summary>
public sealed class InstancingWindowBench : IBenchScenario
{
    public string Name => "rendering-instancing-window";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        // A missing or empty DISPLAY ends the scenario before a window is opened, with a result
        // that holds only the reason.
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            return new Dictionary<string, object> { ["skipped"] = "no display (run under xvfb-run)" };
        // VSync is off and no target frame rate is set, because waiting for the display would hide
        // the difference between the two passes.
        using var host = new WindowHost(new EngineSettings { FixedFrameTime = false }, new WindowOptions { VSync = false, TargetFrameRate = 0 });
        var backend = (RaylibRenderBackend)host.RenderBackend;
        var result = InstancingBench.Measure(host.Runtime, f => host.Run(f), () => backend.LastDrawCalls, options.Quick ? 10 : 40);
        result["backend"] = "window";
        return result;
    }
}
