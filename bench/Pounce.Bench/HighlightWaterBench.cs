/*
 * Measures what highlight pulses cost per frame and what buoyancy costs per physics step, using
 * probe components instead of timers inside the measured code. Run builds a grid of highlighted
 * props and, well away from it, a water volume with floating bodies. Each pair of probes shares
 * one Span: the earlier probe stores a start time and the later one adds the elapsed time to a
 * total. After a settling period the totals are cleared, and FrameTiming.Measure then steps the
 * host while the probes fill them again.
 */
using System.Diagnostics;
using GameLogic.Character;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>
/// 300 highlighted props pulsing in view of the camera and 100 bodies floating in one water volume:
/// the time per frame spent in the highlight pulses and per physics step in the buoyancy steps on one
/// core, read by probes that run just before and just after those components, and the bytes allocated
/// per frame in steady state.
/// </summary>
public sealed class HighlightWaterBench : IBenchScenario
{
    public const int Highlighted = 300;
    public const int Floating = 100;
    /// <summary>
    /// Used both as the water object's layer index and, shifted to 1 &lt;&lt; 4 = 16, as the mask
    /// that lets the floaters find it.
    /// </summary>
    private const int WaterLayer = 4;

    public string Name => "highlights-and-buoyancy";

    /// <summary>Notes when the components between a pair of probes start and end, per callback.</summary>
    private sealed class Span
    {
        public long Start;
        public double TotalMs;
        public int Count;

        public void Begin() => Start = Stopwatch.GetTimestamp();

        /// <summary>
        /// Uses the start left by the latest Begin, so the two must alternate, with Begin first.
        /// Count grows by one per pair and is the divisor for the average.
        /// </summary>
        public void End()
        {
            TotalMs += Stopwatch.GetElapsedTime(Start).TotalMilliseconds;
            Count++;
        }
    }

    /// <summary>
    /// The very low order starts the clock ahead of the highlight views. Anything else that updates
    /// between this order and 1 is counted in the same span.
    /// </summary>
    [ExecutionOrder(-1000)]
    private sealed class BeforeProbe : Behaviour
    {
        public Span? Frame;
        /// <summary>
        /// The null check makes the probe do nothing until Run has assigned its span, which happens
        /// after AddComponent.
        /// </summary>
        protected override void Update() => Frame?.Begin();
    }

    // The highlight views run at order 0 and the buoyancy at 100: the probes bracket each.
    [ExecutionOrder(1)]
    private sealed class AfterUpdateProbe : Behaviour
    {
        public Span? Frame;
        protected override void Update() => Frame?.End();
    }

    /// <summary>
    /// Orders 99 and 101 sit directly around the buoyancy's 100, which keeps other fixed-step work
    /// out of the span unless it has an order in that range.
    /// </summary>
    [ExecutionOrder(99)]
    private sealed class BeforeFixedProbe : Behaviour
    {
        public Span? Fixed;
        protected override void FixedUpdate() => Fixed?.Begin();
    }

    [ExecutionOrder(101)]
    private sealed class AfterFixedProbe : Behaviour
    {
        public Span? Fixed;
        protected override void FixedUpdate() => Fixed?.End();
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera");
        camera.AddComponent<Camera>().FarClipPlane = 200f;
        camera.Transform.Position = new Vector3(0f, 30f, -22f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 10f));

        var mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var material = new Material("Prop", new Color(0.8f, 0.6f, 0.4f));
        var targets = new GameObject?[Highlighted];
        for (var i = 0; i < Highlighted; i++)
        {
            var go = new GameObject("Prop " + i);
            // Twenty props per row, with i / 20 as integer division giving the row: i = 45 has
            // column 5 and row 2, so x = -6 and z = 2.4.
            go.Transform.Position = new Vector3((i % 20 - 10) * 1.2f, 0f, i / 20 * 1.2f);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            targets[i] = go;
        }
        var dimmer = new GameObject("Highlights").AddComponent<Dimmer>();
        dimmer.SetTargets(targets);
        dimmer.shader = Shader.Highlight;
        dimmer.highlightSpeed = 1f;
        dimmer.darkColor = new Color(0.8f, 0.6f, 0.4f);
        dimmer.lightColor = new Color(1f, 0.8f, 0.2f);
        dimmer.Show();

        var water = new GameObject("Water") { Layer = WaterLayer };
        water.Transform.Position = new Vector3(40f, 1f, 0f);
        water.Transform.LocalScale = new Vector3(12f, 2f, 12f);
        water.AddComponent<BoxCollider>().IsTrigger = true;
        water.AddComponent<WaterData>().waterDrag = 3f;
        for (var i = 0; i < Floating; i++)
        {
            var go = new GameObject("Float " + i);
            // Ten bodies per row, 1.1 apart and 0.3 wide, so they start without touching. They
            // begin at y = 2.2 or higher and have to drop into the water during the settling
            // frames.
            go.Transform.Position = new Vector3(35f + i % 10 * 1.1f, 2.2f + i / 10 * 0.05f, -5f + i / 10 * 1.1f);
            go.Transform.LocalScale = Vector3.One * 0.3f;
            go.AddComponent<BoxCollider>();
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 0.3f;
            var floater = go.AddComponent<WaterBuoyancy>();
            floater.rigidBody = body;
            floater.layerFilter = 1 << WaterLayer;
            floater.bounds = new Bounds(go.Transform.Position, Vector3.One * 0.3f);
        }

        // One span per callback kind, because FixedUpdate may run a different number of times than
        // Update and needs its own count.
        var update = new Span();
        var fixedStep = new Span();
        var probes = new GameObject("Probes");
        var before = probes.AddComponent<BeforeProbe>();
        before.Frame = update;
        probes.AddComponent<AfterUpdateProbe>().Frame = update;
        probes.AddComponent<BeforeFixedProbe>().Fixed = fixedStep;
        probes.AddComponent<AfterFixedProbe>().Fixed = fixedStep;

        // These frames let the code warm up and the bodies fall and settle, so neither is part of
        // the measured figures.
        host.Step(options.Quick ? 120 : 600);
        // Counts the bodies that are neither dry nor fully under, which shows whether the buoyancy
        // had partial submersion to work out when measuring began.
        var floating = EngineObject.FindObjectsOfType<WaterBuoyancy>().Count(b => b.Submergence is > 0f and < 1f);
        // Start needs no reset, since the next Begin overwrites it before End reads it.
        update.TotalMs = 0;
        update.Count = 0;
        fixedStep.TotalMs = 0;
        fixedStep.Count = 0;
        var frames = options.Quick ? 300 : 1200;
        var timing = FrameTiming.Measure(host, frames);

        // The two probe figures are means over their calls, while the frame figure is a median.
        // Math.Max(1, ...) avoids dividing by zero if a callback never ran.
        return new Dictionary<string, object>
        {
            ["highlighted"] = Highlighted,
            ["visible"] = targets.Count(t => t!.GetComponent<MeshRenderer>()!.IsVisible),
            ["floating_bodies"] = Floating,
            ["partly_submerged"] = floating,
            ["highlight_ms_per_frame"] = Math.Round(update.TotalMs / Math.Max(1, update.Count), 4),
            ["buoyancy_ms_per_step"] = Math.Round(fixedStep.TotalMs / Math.Max(1, fixedStep.Count), 4),
            ["frame_median_ms"] = timing.MedianMs,
            ["bytes_per_frame"] = timing.BytesPerFrame,
        };
    }
}
