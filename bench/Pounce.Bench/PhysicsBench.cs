/*
 * Compares the engine's physics step with a bare Jitter2 world holding the same bodies. A scenario
 * supplies its bodies, step count and switches by overriding members of PhysicsBenchBase; Run
 * warms up with a small block and then calls Measure for the real figures. Measure builds an
 * engine scene and, through BuildRaw, its raw twin, and advances both by one step in each loop
 * pass. Shapes, masses, damping, sleeping and the driven capsule are set up once for each side, so
 * a change to one has to be repeated in the other or the ratio stops comparing like with like.
 */
using System.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pounce.Engine;
using JWorld = Jitter2.World;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pounce.Bench;

/// <summary>Counts contact reports, so the measured step pays for delivering them.</summary>
internal sealed class ContactCounter : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    /// <summary>
    /// Shared by all counters in the process. Measure sets it to zero before its loop, so the
    /// warm-up run does not leak into the reported total.
    /// </summary>
    public static long Reports;

    public void OnCollisionEnter(in Collision collision) => Reports += collision.ContactCount;
    public void OnCollisionStay(in Collision collision) => Reports += collision.ContactCount;
    /// <summary>
    /// An exit counts as one report, while enter and stay count their contact points.
    /// </summary>
    public void OnCollisionExit(in Collision collision) => Reports++;
}

/// <summary>Drives a rotation-frozen capsule forward by velocity writes each physics step, as the cat is moved.</summary>
internal sealed class CapsuleDriver : Behaviour
{
    /// <summary>
    /// Has to equal the 4f that Measure writes to the raw capsule, or the two capsules drift apart.
    /// </summary>
    public float Speed = 4f;
    private Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body is null) return;
        // Y is carried over so gravity still acts on the capsule. X is reset to zero, which
        // cancels any sideways push from the props at each physics step.
        var v = _body.Velocity;
        _body.Velocity = new Vector3(0, v.Y, Speed);
    }
}

/// <summary>
/// Runs the same bodies through our physics step (sync, world step, callbacks) and through a bare
/// physics-library world, step by step in the same run, and reports both medians and their ratio.
/// </summary>
public abstract class PhysicsBenchBase : IBenchScenario
{
    public abstract string Name { get; }

    /// <summary>
    /// Position is the centre. Size is the edge of a crate or the diameter of a ball, so both sides
    /// halve it to get a radius.
    /// </summary>
    protected readonly record struct BodyPlan(Vector3 Position, bool Sphere, float Size, float Mass);

    protected abstract List<BodyPlan> Bodies();

    /// <summary>
    /// Has to be at least 2: Measure keeps the first three quarters for timing and the rest for
    /// allocations, and both parts are divided by or indexed, so neither may be empty.
    /// </summary>
    protected virtual int Steps(bool quick) => quick ? 60 : 250;

    protected virtual bool HasDriver => false;

    /// <summary>Keeps every body awake, so each step solves and reports every resting contact.</summary>
    protected virtual bool NoSleep => false;

    /// <summary>
    /// Used as the engine's fixed step, the host's frame time and the raw world's step, so one
    /// host.Step covers the same time as one raw.Step.
    /// </summary>
    protected const float Dt = 0.02f;
    /// <summary>
    /// Applied to the raw bodies only. The engine's colliders keep their default friction, so this
    /// value has to follow that default.
    /// </summary>
    private const float Friction = 0.6f;

    public Dictionary<string, object> Run(BenchOptions options)
    {
        // Warm up both paths so the measured run sees tiered code.
        Measure(SmallWarmUp(), 60, out _);
        var plans = Bodies();
        var steps = Steps(options.Quick);
        var result = Measure(plans, steps, out var figures);
        figures["bodies"] = plans.Count;
        figures["steps"] = steps;
        return figures.Count > 0 ? figures : result;
    }

    /// <summary>
    /// Two layers of 10 by 10 bodies, alternating balls and crates. The divisions are on integers:
    /// i = 137 gives x = 7 * 1.5 = 10.5, y = 1 + 1 * 1.5 = 2.5 and z = 3 * 1.5 = 4.5.
    /// </summary>
    private static List<BodyPlan> SmallWarmUp()
    {
        var list = new List<BodyPlan>();
        for (var i = 0; i < 200; i++) list.Add(new BodyPlan(new Vector3(i % 10 * 1.5f, 1 + i / 100 * 1.5f, i / 10 % 10 * 1.5f), i % 2 == 0, 1f, 1f));
        return list;
    }

    private Dictionary<string, object> Measure(List<BodyPlan> plans, int steps, out Dictionary<string, object> figures)
    {
        figures = new Dictionary<string, object>();
        using var host = new HeadlessHost(new EngineSettings { FixedDeltaTime = Dt });
        host.FrameTime = Dt;
        var module = host.Runtime.RequireModule<PhysicsModule>();
        // Filled in by the scene builder below, and left null when the scenario has no driver.
        Rigidbody? driven = null;
        host.Runtime.Content.RegisterScene("physics-bench", b =>
        {
            var floor = b.Create("Floor");
            // With a height of 1 this centre puts the floor's top at y = 0, the level the body
            // plans count from.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            foreach (var s in plans)
            {
                var go = b.Create(s.Sphere ? "Ball" : "Crate");
                go.Transform.Position = s.Position;
                if (s.Sphere) go.AddComponent<SphereCollider>().Radius = s.Size * 0.5f;
                else go.AddComponent<BoxCollider>().Size = new Vector3(s.Size, s.Size, s.Size);
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = s.Mass;
                go.AddComponent<ContactCounter>();
            }
            if (HasDriver)
            {
                var cat = b.Create("Cat");
                cat.Transform.Position = new Vector3(0, 0.8f, -3f);
                var capsule = cat.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 1.6f;
                driven = cat.AddComponent<Rigidbody>();
                driven.Mass = 5f;
                driven.Constraints = RigidbodyConstraints.FreezeRotation;
                driven.CollisionDetectionMode = CollisionDetectionMode.Continuous;
                cat.AddComponent<CapsuleDriver>();
                cat.AddComponent<ContactCounter>();
            }
        });
        host.Runtime.Scenes.LoadScene("physics-bench");
        // Set the same way on both worlds, since a sleeping body costs next to nothing and would
        // skew the ratio.
        module.SleepingEnabled = !NoSleep;

        using var raw = new JWorld();
        raw.AllowDeactivation = !NoSleep;
        var rawDriven = BuildRaw(raw, plans);

        var ours = new double[steps];
        var ourWorld = new double[steps];
        var bare = new double[steps];
        var frameBytes = new long[steps];
        var parts = new double[4, steps];
        var rawBytes = new long[steps];
        var ownBytes = new long[steps];
        ContactCounter.Reports = 0;
        // Splits the run: 250 steps give 187 timed steps and 63 steady ones.
        var steadyFrom = steps * 3 / 4;
        for (var i = 0; i < steps; i++)
        {
            // The steady quarter also counts what our filter allocates inside the library's step (reading the
            // counter per pair costs a little, so the timed medians leave that quarter out).
            module.CountOwnAllocations = i >= steadyFrom;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            // Ours: everything in our step but what the library itself allocated inside its world step.
            ownBytes[i] = module.LastStepAllocatedBytes - (module.LastWorldStepAllocatedBytes - module.LastOwnBytesInWorldStep);
            ours[i] = module.LastStepSeconds * 1000.0;
            ourWorld[i] = module.LastWorldStepSeconds * 1000.0;
            parts[0, i] = module.LastSyncInSeconds * 1000.0;
            parts[1, i] = module.LastSyncOutSeconds * 1000.0;
            parts[2, i] = module.LastContactSeconds * 1000.0;
            parts[3, i] = module.LastCallbackSeconds * 1000.0;

            // Does for the raw capsule what CapsuleDriver does for the engine's, and stays outside
            // the timed stretch.
            if (rawDriven is not null)
            {
                var v = rawDriven.Velocity;
                rawDriven.Velocity = new JVector(0, v.Y, 4f);
            }
            var rawBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            // The false keeps the step on this thread, which the byte counter needs, as it sees
            // the current thread only.
            raw.Step(Dt, false);
            bare[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            rawBytes[i] = GC.GetAllocatedBytesForCurrentThread() - rawBefore;
        }
        long steadyBytes = 0;
        for (var i = steadyFrom; i < steps; i++) steadyBytes += frameBytes[i];
        long allBytes = 0;
        foreach (var b in frameBytes) allBytes += b;
        // Drops the steady quarter from the samples, so the medians and the totals in milliseconds
        // cover the timed steps only. Contact reports and bytes_per_step_all still cover the whole
        // run.
        ours = ours[..steadyFrom];
        ourWorld = ourWorld[..steadyFrom];
        bare = bare[..steadyFrom];
        var medianOurs = Median(ours);
        var medianBare = Median(bare);
        figures["timed_steps"] = steadyFrom;
        figures["median_step_ms"] = Math.Round(medianOurs, 4);
        figures["median_our_world_step_ms"] = Math.Round(Median(ourWorld), 4);
        figures["median_raw_step_ms"] = Math.Round(medianBare, 4);
        figures["ratio"] = Math.Round(medianOurs / medianBare, 3);
        // The same figure against our own world step, which removes any drift between the two simulations.
        figures["ratio_own_world"] = Math.Round(medianOurs / Median(ourWorld), 3);
        // The order has to match the rows of parts: sync in, sync out, contacts, callbacks.
        string[] names = ["median_sync_in_ms", "median_sync_out_ms", "median_contacts_ms", "median_callbacks_ms"];
        for (var k = 0; k < 4; k++)
        {
            var column = new double[steadyFrom];
            for (var i = 0; i < steadyFrom; i++) column[i] = parts[k, i];
            figures[names[k]] = Math.Round(Median(column), 4);
        }
        figures["total_step_ms"] = Math.Round(ours.Sum(), 2);
        figures["total_raw_ms"] = Math.Round(bare.Sum(), 2);
        figures["total_ratio"] = Math.Round(ours.Sum() / bare.Sum(), 3);
        figures["bytes_per_step_all"] = allBytes / steps;
        figures["bytes_per_step_steady"] = steadyBytes / (steps - steadyFrom);
        long rawSteady = 0;
        for (var i = steadyFrom; i < steps; i++) rawSteady += rawBytes[i];
        figures["raw_bytes_per_step_steady"] = rawSteady / (steps - steadyFrom);
        long ownSteady = 0;
        for (var i = steadyFrom; i < steps; i++) ownSteady += ownBytes[i];
        figures["own_bytes_per_step_steady"] = ownSteady / (steps - steadyFrom);
        figures["contact_reports"] = ContactCounter.Reports;
        figures["awake_at_end"] = CountAwake(host);
        // Static bodies are filtered out so that the floor is not counted. On the engine side the
        // floor has no Rigidbody, so CountAwake needs no such test.
        var rawAwake = 0;
        foreach (var body in raw.RigidBodies)
            if (body.IsActive && body.MotionType == MotionType.Dynamic) rawAwake++;
        figures["raw_awake_at_end"] = rawAwake;
        // Shows how far the capsule got. Unhindered, 400 steps cover 400 * 0.02 * 4 = 32 units,
        // from z = -3 to 29.
        if (driven is not null) figures["capsule_z_end"] = Math.Round(driven.Position.Z, 2);
        return figures;
    }

    private static int CountAwake(HeadlessHost host)
    {
        var n = 0;
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
            if (!rb.IsSleeping) n++;
        return n;
    }

    /// <summary>
    /// Returns the capsule for Measure to drive, or null without a driver.
    /// </summary>
    private JRigidBody? BuildRaw(JWorld world, List<BodyPlan> plans)
    {
        // The same creation order as the engine run: bodies as the scene activates, then at the first
        // step the static scenery with its shape, then the bodies' shapes.
        var bodies = new List<JRigidBody>(plans.Count);
        foreach (var _ in plans) bodies.Add(world.CreateRigidBody());
        var cat = HasDriver ? world.CreateRigidBody() : null;
        var floor = world.CreateRigidBody();
        floor.Friction = Friction;
        floor.AddShape(new BoxShape(400, 1, 400), MassInertiaUpdateMode.Preserve);
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        for (var i = 0; i < plans.Count; i++)
        {
            var s = plans[i];
            var body = bodies[i];
            body.AddShape(s.Sphere ? new SphereShape(s.Size * 0.5f) : new BoxShape(s.Size), MassInertiaUpdateMode.Preserve);
            body.Friction = Friction;
            // Comes after AddShape, because the inertia for the given mass is worked out from the
            // attached shapes, and Preserve left it untouched until here.
            body.SetMassInertia(s.Mass);
            body.Position = s.Position.ToJ();
            // Linear motion is undamped; only the angular part loses speed.
            body.Damping = (0f, Lost(0.05f * Dt));
        }
        if (cat is not null)
        {
            // The shape's length leaves out the round ends: the engine's height of 1.6 less two
            // radii of 0.3 is 1.0.
            cat.AddShape(new CapsuleShape(0.3f, 1.0f), MassInertiaUpdateMode.Preserve);
            cat.Friction = Friction;
            cat.SetMassInertia(5f);
            cat.Position = new JVector(0, 0.8f, -3f);
            cat.Damping = (0f, Lost(0.05f * Dt));
            // The counterpart of FreezeRotation, as EnableCcd is of Continuous collision
            // detection.
            cat.AllowedMotion = MotionAxes.Linear;
            cat.EnableCcd = true;
        }
        return cat;
    }

    /// <summary>
    /// Turns a damping amount k for one step into the fraction of speed lost, which leaves 1 / (1 +
    /// k). Here k = 0.05 * 0.02 = 0.001, so about 0.000999 is lost each step.
    /// </summary>
    private static float Lost(float k) => k / (1f + k);

    /// <summary>
    /// Sorts a copy, so the caller's samples keep their step order. An even count gives the upper
    /// of the two middle values, and an empty array throws.
    /// </summary>
    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}

internal static class BenchVectors
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
}

/// <summary>Boxes and spheres dropped in a block onto a floor and left to settle.</summary>
public abstract class PhysicsSettleBench(int count) : PhysicsBenchBase
{
    protected override List<BodyPlan> Bodies()
    {
        const int layers = 10;
        // Rounding up keeps the block within ten layers. 1,000 bodies give a side of 10 and ten
        // full layers; 5,000 give a side of 23, so 529 to a layer and a top layer of 239.
        var side = (int)Math.Ceiling(Math.Sqrt(count / (double)layers));
        var list = new List<BodyPlan>(count);
        for (var i = 0; i < count; i++)
        {
            // For 1,000 bodies, i = 437 is layer 4, cell 37: x = (7 - 5) * 1.2 = 2.4, z = (3 - 5)
            // * 1.2 = -2.4 and y = 0.6 + 4.8 = 5.4. The 1.2 pitch leaves a gap of 0.2 between
            // bodies of size 1, so nothing overlaps at the start.
            var layer = i / (side * side);
            var cell = i % (side * side);
            var x = (cell % side - side / 2) * 1.2f;
            var z = (cell / side - side / 2) * 1.2f;
            list.Add(new BodyPlan(new Vector3(x, 0.6f + layer * 1.2f, z), (i & 1) == 1, 1f, 1f));
        }
        return list;
    }
}

public sealed class PhysicsSettle1kBench() : PhysicsSettleBench(1_000)
{
    public override string Name => "physics-settle-1k";
}

public sealed class PhysicsSettle5kBench() : PhysicsSettleBench(5_000)
{
    public override string Name => "physics-settle-5k";
}

/// <summary>A rotation-frozen capsule driven by velocity writes through 500 light props on a floor.</summary>
public sealed class PhysicsCapsulePushBench : PhysicsBenchBase
{
    public override string Name => "physics-capsule-push-500";

    protected override bool HasDriver => true;

    protected override int Steps(bool quick) => quick ? 100 : 400;

    protected override List<BodyPlan> Bodies()
    {
        var list = new List<BodyPlan>(500);
        for (var i = 0; i < 500; i++)
        {
            // Ten columns from -2.25 to 2.25 and fifty rows from 0 to 29.4, ahead of the capsule's
            // start at z = -3. The gaps within a row are 0.1 wide, so the capsule, 0.6 across, has
            // to push its way through.
            var x = (i % 10 - 4.5f) * 0.5f;
            var z = i / 10 * 0.6f;
            list.Add(new BodyPlan(new Vector3(x, 0.2f, z), i % 3 == 0, 0.4f, 0.5f));
        }
        return list;
    }
}

/// <summary>1,000 boxes resting side by side with sleeping off: the steady state, every contact solved and reported each step.</summary>
public sealed class PhysicsRestBench : PhysicsBenchBase
{
    public override string Name => "physics-rest-1k";

    protected override bool NoSleep => true;

    protected override int Steps(bool quick) => quick ? 100 : 300;

    protected override List<BodyPlan> Bodies()
    {
        var list = new List<BodyPlan>(1000);
        // A height of 0.5 sets each unit box exactly on the floor, so there is no drop to settle.
        // The 1.5 pitch leaves 0.5 between neighbours, so at the start the boxes touch the floor
        // but not one another. Rows hold 32, and the last holds 8.
        for (var i = 0; i < 1000; i++) list.Add(new BodyPlan(new Vector3((i % 32 - 16) * 1.5f, 0.5f, (i / 32 - 16) * 1.5f), false, 1f, 1f));
        return list;
    }
}
