using System.Diagnostics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Pounce.Engine;

/// <summary>
/// The physics world of a run. In each fixed step (after the fixed-update callbacks) it pushes
/// transform changes to bodies, steps the world once on the main thread, writes dynamic poses back
/// to transforms, then delivers trigger callbacks and collision callbacks in first-contact order.
/// </summary>
public sealed partial class PhysicsModule : EngineModule
{
    private readonly JWorld _world = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    // The kinematic bodies and the colliders that have a static body of their own: the steps that only
    // concern them walk these instead of every body and collider.
    private readonly List<Rigidbody> _kinematic = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _resolveQueue = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly PairTable _triggers = new();
    private readonly PairTable _collisions = new();
    private readonly Dictionary<ArbiterKey, CachedPair> _arbiterPairs = new();
    private readonly List<(Collider, Collider)> _triggerHits = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly uint[] _layerCollides = new uint[LayerMask.LayerCount];
    private readonly WorldFilter _filter;
    private readonly TriangleEdgeCollisionFilter _edgeFilter = new();
    private bool _resolveAll;
    private bool _anyLayerIgnored;
    private int _step;
    private float _stepDt = 0.02f;

    // The library body's tag when none of its shapes is a trigger: the narrow phase then needs no lookups.
    internal static readonly object SolidOnly = new();

    // The pair a library contact belonged to when last seen; the serial tells a reused pair object apart.
    private readonly record struct CachedPair(PhysicsPair Pair, int Serial, bool FirstIsA);

    private readonly record struct ContactSlot(ArbiterKey Key, PhysicsPair? Pair, int Serial, bool FirstIsA);

    // What the contact at each position of the library's active list belonged to last step.
    private ContactSlot[] _slots = new ContactSlot[256];

    public PhysicsModule()
    {
        Array.Fill(_layerCollides, uint.MaxValue);
        _filter = new WorldFilter(this);
        _world.PostSubStep += OnPostSubStep;
    }

    private bool _contactsGathered;

    // The library drops a sliding contact once it has drifted past its break distance at the end of the
    // step, so a body moving along the floor would never report its floor; contacts are read after the
    // solver instead, at the end of the first substep.
    private void OnPostSubStep(Jitter2.TimeStep step)
    {
        if (_contactsGathered) return;
        _contactsGathered = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        GatherContacts();
        _ownTicksInWorld += Stopwatch.GetTimestamp() - start;
        _ownBytesInWorld += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Time our contact gathering took inside the library's step; reported as ours, not the library's.
    private long _ownTicksInWorld;

    // Bytes our own code (contact gathering, the narrow-phase filter) allocated inside the library's step.
    private long _ownBytesInWorld;

    /// <summary>
    /// Counts what the narrow-phase filter allocates inside the library's step as ours (a benchmark setting:
    /// it reads the allocation counter for every pair the library tests).
    /// </summary>
    public bool CountOwnAllocations { get; set; }

    /// <summary>Physics runs before other modules in the fixed step.</summary>
    public override int Order => -100;

    // --- settings --------------------------------------------------------------------------------

    /// <summary>Gravity for bodies with <see cref="Rigidbody.UseGravity"/>; default (0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToEngine();
        set
        {
            if (!value.IsFinite())
            {
                Log.Error($"Physics: refused a non-finite gravity {value}.");
                return;
            }
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Solver iterations per step (at least 1).</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (Math.Max(1, value), _world.SolverIterations.relaxation);
    }

    /// <summary>Velocity relaxation iterations per step (0 or more).</summary>
    public int SolverVelocityIterations
    {
        get => _world.SolverIterations.relaxation;
        set => _world.SolverIterations = (_world.SolverIterations.solver, Math.Max(0, value));
    }

    /// <summary>Whether resting bodies go to sleep.</summary>
    public bool SleepingEnabled
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default false).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Dynamic bodies whose centre leaves this box are stopped and put to sleep (with a warning); null for no limit.</summary>
    public Bounds? WorldBounds { get; set; }

    /// <summary>Seconds the last fixed step took in this module (sync, world step, callbacks).</summary>
    public double LastStepSeconds { get; private set; }

    /// <summary>Seconds the last world step itself took.</summary>
    public double LastWorldStepSeconds { get; private set; }

    /// <summary>Seconds of the last step's transform-to-body sync (shape rebuilds included).</summary>
    public double LastSyncInSeconds { get; private set; }

    /// <summary>Seconds of the last step's body-to-transform sync.</summary>
    public double LastSyncOutSeconds { get; private set; }

    /// <summary>Seconds the last step spent gathering contacts and trigger overlaps.</summary>
    public double LastContactSeconds { get; private set; }

    /// <summary>Seconds the last step spent in trigger and collision callbacks (their bookkeeping included).</summary>
    public double LastCallbackSeconds { get; private set; }

    /// <summary>Bytes the last fixed step allocated on the main thread, the world step's own included.</summary>
    public long LastStepAllocatedBytes { get; private set; }

    /// <summary>Bytes allocated inside the last world step: the library's and our callbacks' inside it.</summary>
    /// <remarks><see cref="LastWorldStepSeconds"/> leaves our contact gathering out; <see cref="LastContactSeconds"/> holds it.</remarks>
    public long LastWorldStepAllocatedBytes { get; private set; }

    /// <summary>Of <see cref="LastWorldStepAllocatedBytes"/>, what our callbacks inside the library's step allocated.</summary>
    public long LastOwnBytesInWorldStep { get; private set; }

    private static double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;

    /// <summary>Bodies and colliders in the world (for diagnostics and tests).</summary>
    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>Whether colliders on these two layers ignore each other (no contacts, no trigger overlaps).</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerCollides[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>Makes the two layers ignore each other (or collide again). The matrix is symmetric.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }
        _anyLayerIgnored = false;
        foreach (var row in _layerCollides) _anyLayerIgnored |= row != uint.MaxValue;
        _world.BroadPhaseFilter = _anyLayerIgnored ? _filter : null;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }

    internal bool LayersCollide(Collider a, Collider b) => (_layerCollides[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0;

    public override void Shutdown()
    {
        _triggers.Clear();
        _collisions.Clear();
        _world.Dispose();
    }
}
