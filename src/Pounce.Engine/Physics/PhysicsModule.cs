using System.Diagnostics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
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
        _world.NarrowPhaseFilter = _filter;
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
        GatherContacts();
    }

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

    /// <summary>Bytes the physics library allocated inside the last world step.</summary>
    public long LastWorldStepAllocatedBytes { get; private set; }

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

    // --- registration ----------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Generation++;
        _structureVersion++;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        MarkResolve(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        Detach(c);
        c.Registered = false;
        _structureVersion++;
        c.NeedsResolve = false;
        var last = _colliders[^1];
        _colliders[c.ListIndex] = last;
        last.ListIndex = c.ListIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.ListIndex = -1;
    }

    internal void MarkResolve(Collider c)
    {
        if (!c.Registered || c.NeedsResolve) return;
        c.NeedsResolve = true;
        _resolveQueue.Add(c);
    }

    internal void MarkShapeChanged(Collider c)
    {
        if (c.Owner is { } rb && !c.NeedsResolve) rb.ShapesDirty = true;
        else MarkResolve(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered) return;
        foreach (var other in rb.GameObject.ComponentList)
        {
            if (other is Rigidbody { Registered: true } && other != rb)
            {
                Log.Error($"'{rb.GameObject.Name}' already has a Rigidbody; the second one is ignored.", rb);
                return;
            }
        }
        rb.Registered = true;
        _structureVersion++;
        rb.CachedTransform = rb.Transform;
        var body = _world.CreateRigidBody();
        rb.Configure(body);
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.ApplyInitialVelocity();
        rb.ShapesDirty = true;
        rb.SyncedVersion = -1;
        rb.ListIndex = _bodies.Count;
        Reserve(_bodies.Count + 1);
        rb.PreviousPosition = rb.CurrentPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
        _bodies.Add(rb);
        _resolveAll = true;
    }

    // Room for this many contact pairs per body is made while bodies are added (loading), in steps of 256 bodies.
    private const int PairsPerBody = 4;
    private int _reservedBodies;
    private int _arbiterLimit = 4096;

    private void Reserve(int bodies)
    {
        if (bodies <= _reservedBodies) return;
        _reservedBodies = (bodies + 255) / 256 * 256;
        var pairs = _reservedBodies * PairsPerBody;
        _collisions.Reserve(pairs);
        _triggers.Reserve(_reservedBodies / 4);
        _arbiterLimit = 2 * pairs + 4096;
        _arbiterPairs.EnsureCapacity(_arbiterLimit);
        if (_slots.Length < pairs) Array.Resize(ref _slots, pairs);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered) return;
        rb.RememberVelocity();
        foreach (var c in rb.Colliders)
        {
            ForgetShapes(c);
            c.Owner = null;
            MarkResolve(c);
        }
        rb.Colliders.Clear();
        if (rb.Body is { } body) _world.Remove(body);
        rb.Body = null;
        rb.Registered = false;
        _structureVersion++;
        rb.ClearPending();
        rb.HasMoveTarget = false;
        var last = _bodies[^1];
        _bodies[rb.ListIndex] = last;
        last.ListIndex = rb.ListIndex;
        _bodies.RemoveAt(_bodies.Count - 1);
        rb.ListIndex = -1;
        _resolveAll = true;
    }

    private void Detach(Collider c)
    {
        if (c.Owner is { } rb)
        {
            if (rb.Body is { } body)
                foreach (var s in c.WorldShapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.ShapesDirty = true;
            c.Owner = null;
        }
        if (c.StaticBody is { } sb)
        {
            _world.Remove(sb);
            c.StaticBody = null;
        }
        ForgetShapes(c);
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.WorldShapes) _shapeOwners.Remove(s.ShapeId);
        c.WorldShapes.Clear();
    }

    /// <summary>Moves the body of <paramref name="rb"/> to its transform now (direct position and rotation writes).</summary>
    internal void Teleport(Rigidbody rb)
    {
        if (rb.Body is not { } body || rb.ShapesDirty) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        body.Position = (t.Position + rot * rb.ComOffset).ToJ();
        body.Orientation = rot.ToJ();
        rb.SyncedVersion = t.Version;
        rb.HasMoveTarget = false;
        rb.KinematicMoving = false;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        rb.PreviousPosition = rb.CurrentPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = rot;
    }

    // --- shapes ----------------------------------------------------------------------------------

    private void Resolve()
    {
        if (_resolveAll)
        {
            _resolveAll = false;
            foreach (var c in _colliders)
                if (!c.NeedsResolve && c.FindOwner() != c.Owner) MarkResolve(c);
        }
        if (_resolveQueue.Count == 0) return;
        for (var i = 0; i < _resolveQueue.Count; i++)
        {
            var c = _resolveQueue[i];
            if (!c.Registered || !c.NeedsResolve) continue;
            c.NeedsResolve = false;
            _structureVersion++;
            Detach(c);
            var owner = c.FindOwner();
            if (owner is not null)
            {
                c.Owner = owner;
                owner.Colliders.Add(c);
                owner.ShapesDirty = true;
            }
            else
            {
                BuildStatic(c);
            }
        }
        _resolveQueue.Clear();
    }

    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c.SyncedScale = scale;
        c.SyncedVersion = t.Version;
        _shapeScratch.Clear();
        c.Failed = !c.BuildShapes(scale, false, _shapeScratch, out var offset, out var rotation);
        if (c.Failed) return;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!pos.IsFinite() || !JitterConvert.IsFinite(rot))
        {
            Log.Error($"Collider on '{c.GameObject.Name}' has a non-finite pose; it is left out of the physics world.", c);
            c.Failed = true;
            return;
        }
        c.SyncedVersion = t.Version;
        var body = _world.CreateRigidBody();
        body.Tag = c.IsTrigger ? c : SolidOnly;
        var surface = c.Surface;
        body.Friction = surface.Friction;
        body.Restitution = Math.Clamp(surface.Bounce, 0f, 1f);
        c.ShapeOffset = offset;
        c.ShapeRotation = rotation;
        foreach (var s in _shapeScratch)
        {
            var shape = Place(s, offset, rotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.WorldShapes.Add(shape);
            _shapeOwners[shape.ShapeId] = c;
        }
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        body.MotionType = MotionType.Static;
        c.StaticBody = body;
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        if (offset.SqrMagnitude < 1e-12f && JitterConvert.NearlyIdentity(rotation)) return shape;
        return new TransformedShape(shape, offset.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }

    private void Rebuild(Rigidbody rb)
    {
        rb.ShapesDirty = false;
        var body = rb.Body!;
        foreach (var c in rb.Colliders) ForgetShapes(c);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = rb.Transform;
        var rbPos = t.Position;
        var rbRot = t.Rotation;
        var inverse = Quaternion.Inverse(rbRot);
        var dynamic = !rb.IsKinematic;
        var comSum = Vector3.Zero;
        var massSum = 0f;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            var scale = ct.LossyScale;
            _shapeScratch.Clear();
            c.Failed = !c.BuildShapes(scale, dynamic, _shapeScratch, out var offset, out var rotation);
            c.SyncedScale = scale;
            c.RelativePosition = inverse * (ct.Position - rbPos);
            c.RelativeRotation = (inverse * ct.Rotation).Normalized;
            c.ShapeOffset = offset;
            c.ShapeRotation = rotation;
            c.SyncedVersion = ct.Version;
            if (c.Failed) continue;
            foreach (var s in _shapeScratch)
            {
                c.WorldShapes.Add(s);
                if (c.IsTrigger) continue;
                s.CalculateMassInertia(out _, out var com, out var mass);
                if (!(mass > 0f) || !float.IsFinite(mass)) continue;
                var local = c.RelativePosition + c.RelativeRotation * (offset + rotation * com.ToEngine());
                comSum += local * mass;
                massSum += mass;
            }
        }
        var center = rb.HasCustomCenterOfMass
            ? Vector3.Scale(rb.CustomCenterOfMass, t.LossyScale)
            : massSum > 0f ? comSum / massSum : Vector3.Zero;
        rb.ComOffset = center;
        rb.IsCompound = rb.Colliders.Count > 1 || (rb.Colliders.Count == 1 && rb.Colliders[0].Transform != t);
        rb.TriggerCount = 0;
        foreach (var c in rb.Colliders)
            if (c.IsTrigger && !c.Failed) rb.TriggerCount++;
        body.Tag = rb.TriggerCount == 0 ? SolidOnly : rb;

        foreach (var c in rb.Colliders)
        {
            if (c.Failed) continue;
            var placeRotation = (c.RelativeRotation * c.ShapeRotation).Normalized;
            var placeOffset = c.RelativePosition + c.RelativeRotation * c.ShapeOffset - center;
            for (var i = 0; i < c.WorldShapes.Count; i++)
            {
                // Compound parts are always wrapped so a moving child can be re-placed in place.
                var shape = rb.Colliders.Count == 1 && c.Transform == t
                    ? Place(c.WorldShapes[i], placeOffset, placeRotation)
                    : new TransformedShape(c.WorldShapes[i], placeOffset.ToJ(), JMatrix.CreateFromQuaternion(placeRotation.ToJ()));
                c.WorldShapes[i] = shape;
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                _shapeOwners[shape.ShapeId] = c;
            }
        }
        var first = FirstSolid(rb);
        var surface = first?.Surface ?? (0.6f, PhysicMaterialCombine.Average, 0f, PhysicMaterialCombine.Average);
        body.Friction = surface.Friction;
        body.Restitution = Math.Clamp(surface.Bounce, 0f, 1f);
        ApplyMass(rb);
        body.Position = (rbPos + rbRot * center).ToJ();
        body.Orientation = rbRot.ToJ();
        rb.SyncedVersion = t.Version;
    }

    private static Collider? FirstSolid(Rigidbody rb)
    {
        foreach (var c in rb.Colliders)
            if (!c.IsTrigger && !c.Failed) return c;
        return null;
    }

    /// <summary>Sets mass and inertia from the solid shapes, scaled to the body's mass.</summary>
    internal void ApplyMass(Rigidbody rb)
    {
        var body = rb.Body!;
        var inertia = JSymmetricMatrix.Zero;
        var massSum = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || c.Failed) continue;
            foreach (var s in c.WorldShapes)
            {
                s.CalculateMassInertia(out var i, out _, out var m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                inertia = JSymmetricMatrix.Add(in inertia, in i);
                massSum += m;
            }
        }
        try
        {
            if (massSum <= 0f)
            {
                var unit = JSymmetricMatrix.Identity;
                var scaled = JSymmetricMatrix.Multiply(in unit, rb.Mass);
                body.SetMassInertia(in scaled, rb.Mass, false);
            }
            else
            {
                var scaled = JSymmetricMatrix.Multiply(in inertia, rb.Mass / massSum);
                body.SetMassInertia(in scaled, rb.Mass, false);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Rigidbody on '{rb.GameObject.Name}': its shapes give no usable inertia ({e.Message}); a unit inertia is used.", rb);
            var unit = JSymmetricMatrix.Identity;
            body.SetMassInertia(in unit, rb.Mass, false);
        }
    }

    // --- the step --------------------------------------------------------------------------------

    /// <summary>One physics step: sync in, simulate, sync out, trigger then collision callbacks.</summary>
    public override void FixedStep()
    {
        var start = Stopwatch.GetTimestamp();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long worldBytes = 0;
        var dt = Runtime.Time.FixedDeltaTime;
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        if (dt != _stepDt)
        {
            _stepDt = dt;
            foreach (var rb in _bodies) rb.Drag = rb.Drag;
        }
        _step++;
        Resolve();
        SyncIn(dt);
        _triggerHits.Clear();
        _contactsGathered = false;
        var worldStart = Stopwatch.GetTimestamp();
        var worldBytesBefore = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            _world.Step(dt, false);
        }
        catch (Exception e)
        {
            Log.Exception(e, null, "PhysicsModule.Step");
        }
        var worldEnd = Stopwatch.GetTimestamp();
        worldBytes = GC.GetAllocatedBytesForCurrentThread() - worldBytesBefore;
        SyncOut();
        var syncOutEnd = Stopwatch.GetTimestamp();
        GatherTriggers();
        if (!_contactsGathered) GatherContacts();
        var gatherEnd = Stopwatch.GetTimestamp();
        Dispatch(_triggers, trigger: true);
        Dispatch(_collisions, trigger: false);
        var end = Stopwatch.GetTimestamp();
        LastSyncInSeconds = Seconds(start, worldStart);
        LastWorldStepSeconds = Seconds(worldStart, worldEnd);
        LastSyncOutSeconds = Seconds(worldEnd, syncOutEnd);
        LastContactSeconds = Seconds(syncOutEnd, gatherEnd);
        LastCallbackSeconds = Seconds(gatherEnd, end);
        LastStepSeconds = Seconds(start, end);
        LastStepAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        LastWorldStepAllocatedBytes = worldBytes;
    }

    private void SyncIn(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.ShapesDirty) Rebuild(rb);
            var t = rb.CachedTransform;
            if (rb.IsKinematic)
            {
                if (rb.HasMoveTarget) DriveKinematic(rb, body, rb.MoveTargetPosition, rb.MoveTargetRotation, dt);
                else if (t.Version != rb.SyncedVersion)
                {
                    var pos = t.Position;
                    var rot = t.Rotation;
                    if (CheckPose(rb, pos, rot)) DriveKinematic(rb, body, pos, rot, dt);
                    rb.SyncedVersion = t.Version;
                }
                else if (rb.KinematicMoving)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    rb.KinematicMoving = false;
                }
                rb.PreStepVelocity = body.Velocity.ToEngine();
            }
            else
            {
                if (!body.IsActive && t.Version == rb.SyncedVersion && !rb.HasPending)
                {
                    // Asleep and untouched: nothing to push, and it does not move.
                    rb.PreStepVelocity = Vector3.Zero;
                    if (rb.IsCompound) SyncCompound(rb);
                    continue;
                }
                if (t.Version != rb.SyncedVersion)
                {
                    // Written directly, or carried by a moving ancestor: the body goes where the transform is.
                    var pos = t.Position;
                    var rot = t.Rotation;
                    if (CheckPose(rb, pos, rot))
                    {
                        body.Position = (pos + rot * rb.ComOffset).ToJ();
                        body.Orientation = rot.ToJ();
                        rb.PreviousPosition = rb.CurrentPosition = pos;
                        rb.PreviousRotation = rb.CurrentRotation = rot;
                    }
                    rb.SyncedVersion = t.Version;
                }
                if (rb.HasPending) ApplyPending(rb, body);
                rb.PreStepVelocity = body.Velocity.ToEngine();
                if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
                {
                    rb.PreviousPosition = rb.CurrentPosition;
                    rb.PreviousRotation = rb.CurrentRotation;
                }
            }
            if (rb.IsCompound) SyncCompound(rb);
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.StaticBody is not { } sb) continue;
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            var pos = t.Position;
            var rot = t.Rotation;
            c.SyncedVersion = t.Version;
            if (c.FindOwner() is not null)
            {
                // Moved under a body (an ancestor was re-parented): it becomes part of that body.
                MarkResolve(c);
                continue;
            }
            if (!pos.IsFinite() || !JitterConvert.IsFinite(rot))
            {
                Log.Error($"Collider on '{c.GameObject.Name}' was moved to a non-finite pose; it stays where it was.", c);
                continue;
            }
            if ((t.LossyScale - c.SyncedScale).SqrMagnitude > 1e-10f)
            {
                MarkResolve(c);
                continue;
            }
            sb.Position = pos.ToJ();
            sb.Orientation = rot.ToJ();
        }
        // Scale changes found above rebuild before the world steps.
        if (_resolveQueue.Count > 0) Resolve();
    }

    private bool CheckPose(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        if (pos.IsFinite() && JitterConvert.IsFinite(rot)) return true;
        Log.Error($"Rigidbody on '{rb.GameObject.Name}' was moved to a non-finite pose ({pos}); it stays at its last valid pose.", rb);
        WriteTransform(rb, rb.Body!);
        return false;
    }

    private static void DriveKinematic(Rigidbody rb, JRigidBody body, Vector3 pos, Quaternion rot, float dt)
    {
        var target = pos + rot * rb.ComOffset;
        var current = body.Position.ToEngine();
        var delta = target - current;
        var q0 = body.Orientation.ToEngine();
        var dq = (rot * Quaternion.Inverse(q0)).Normalized;
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        // A jump no push could follow (re-parenting, spawning) is a teleport, not a sweep.
        if (delta.Magnitude > MaxKinematicSpeed * dt || angle > MathF.PI * 0.5f)
        {
            body.Position = target.ToJ();
            body.Orientation = rot.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicMoving = false;
            return;
        }
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        var sin = axis.Magnitude;
        var angular = sin > 1e-7f ? axis / sin * (angle / dt) : Vector3.Zero;
        body.Velocity = (delta / dt).ToJ();
        body.AngularVelocity = angular.ToJ();
        rb.KinematicMoving = true;
    }

    private const float MaxKinematicSpeed = 50f;

    private static void ApplyPending(Rigidbody rb, JRigidBody body)
    {
        var angular = rb.PendingAngular;
        if (rb.PendingAngularImpulse != Vector3.Zero)
        {
            ref var data = ref body.Data;
            angular += Rigidbody.Multiply(data.InverseInertiaWorld, rb.PendingAngularImpulse);
        }
        body.Velocity = (body.Velocity.ToEngine() + rb.PendingLinear).ToJ();
        if (angular != Vector3.Zero) body.AngularVelocity = (body.AngularVelocity.ToEngine() + angular).ToJ();
        rb.ClearPending();
    }

    private void SyncCompound(Rigidbody rb)
    {
        var t = rb.Transform;
        Quaternion inverse = default;
        var haveInverse = false;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            if (c.Failed || ct == t || ct.Version == c.SyncedVersion) continue;
            if (!haveInverse)
            {
                inverse = Quaternion.Inverse(t.Rotation);
                haveInverse = true;
            }
            if (c.FindOwner() != rb)
            {
                // Taken out of this body's subtree (or under a nearer body).
                MarkResolve(c);
                continue;
            }
            var relPos = inverse * (ct.Position - t.Position);
            var relRot = (inverse * ct.Rotation).Normalized;
            c.SyncedVersion = ct.Version;
            if ((relPos - c.RelativePosition).SqrMagnitude < 1e-10f && relRot == c.RelativeRotation) continue;
            if ((ct.LossyScale - c.SyncedScale).SqrMagnitude > 1e-10f)
            {
                rb.ShapesDirty = true;
                continue;
            }
            // A collider on a child moved inside its body: only that part of the compound moves.
            c.RelativePosition = relPos;
            c.RelativeRotation = relRot;
            var placeRotation = (relRot * c.ShapeRotation).Normalized;
            var placeOffset = relPos + relRot * c.ShapeOffset - rb.ComOffset;
            foreach (var s in c.WorldShapes)
            {
                if (s is not TransformedShape ts)
                {
                    rb.ShapesDirty = true;
                    break;
                }
                ts.Translation = placeOffset.ToJ();
                ts.Transformation = JMatrix.CreateFromQuaternion(placeRotation.ToJ());
            }
        }
        if (rb.ShapesDirty) Rebuild(rb);
    }

    private void SyncOut()
    {
        var bounds = WorldBounds;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                if (rb.HasMoveTarget)
                {
                    rb.HasMoveTarget = false;
                    WriteTransform(rb, body);
                }
                continue;
            }
            if (!body.IsActive) continue;
            var p = body.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                Log.Error($"Rigidbody on '{rb.GameObject.Name}' left the simulation with a non-finite pose; it is put back at its transform and stopped.", rb);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.SyncedVersion = -1;
                continue;
            }
            if (bounds is { } b)
            {
                var inside = b.Contains(p.ToEngine());
                if (!inside && !rb.OutOfBounds)
                {
                    Log.Warning($"Rigidbody on '{rb.GameObject.Name}' left the physics world bounds at {p.ToEngine()}; it is stopped and put to sleep.", rb);
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    body.SetActivationState(false);
                }
                rb.OutOfBounds = !inside;
            }
            WriteTransform(rb, body);
        }
    }

    private static void WriteTransform(Rigidbody rb, JRigidBody body)
    {
        var t = rb.CachedTransform;
        var rot = body.Orientation.ToEngine();
        var pos = body.Position.ToEngine() - rot * rb.ComOffset;
        var parent = t.Parent;
        t.SetPositionAndRotationRaw(pos, rot, parent);
        // Reading back settles the cached world pose, so later ancestor moves bump the version.
        if (parent is not null) _ = t.Position;
        rb.SyncedVersion = t.Version;
        rb.CurrentPosition = pos;
        rb.CurrentRotation = rot;
    }

    /// <summary>Between physics steps, interpolated bodies show a pose blended from the last two steps.</summary>
    public override void NavigationStep()
    {
        var time = Runtime.Time;
        var dt = time.FixedDeltaTime;
        if (!(dt > 0f)) return;
        var alpha = (float)Math.Clamp((time.TimeAsDouble - time.FixedTimeAsDouble) / dt, 0.0, 1.0);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate || rb.IsKinematic || rb.Body is not { IsActive: true }) continue;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion) continue;
            var pos = Vector3.LerpUnclamped(rb.PreviousPosition, rb.CurrentPosition, alpha);
            var rot = Quaternion.SlerpUnclamped(rb.PreviousRotation, rb.CurrentRotation, alpha);
            t.SetPositionAndRotationRaw(pos, rot, t.Parent);
            _ = t.Position;
            rb.SyncedVersion = t.Version;
        }
    }

    // --- contacts and overlaps -------------------------------------------------------------------

    private sealed class WorldFilter(PhysicsModule module) : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var triangles = shapeA is TriangleShape || shapeB is TriangleShape;
            // Most pairs are two bodies without trigger parts: no owner lookups needed.
            if (!triangles && NoTriggers(shapeA.RigidBody.Tag) && NoTriggers(shapeB.RigidBody.Tag)) return true;
            var owners = module._shapeOwners;
            if (!owners.TryGetValue(shapeA.ShapeId, out var a) || !owners.TryGetValue(shapeB.ShapeId, out var b)) return false;
            if (a.IsTrigger || b.IsTrigger)
            {
                module._triggerHits.Add((a, b));
                return false;
            }
            if (triangles)
                return module._edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            return true;
        }

        private static bool NoTriggers(object? tag) => ReferenceEquals(tag, SolidOnly);

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var owners = module._shapeOwners;
            if (!owners.TryGetValue(sa.ShapeId, out var a) || !owners.TryGetValue(sb.ShapeId, out var b)) return true;
            return module.LayersCollide(a, b);
        }
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void GatherTriggers()
    {
        for (var i = 0; i < _triggerHits.Count; i++)
        {
            var (a, b) = _triggerHits[i];
            if (!a.Registered || !b.Registered) continue;
            if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
            _triggers.Touch(a, b, _step);
        }
        // The library does not test kinematic bodies against static or kinematic ones, so trigger
        // overlaps of kinematic bodies (the camera's trigger in water, zones on moving platforms) are found here.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsKinematic) continue;
            foreach (var c in rb.Colliders)
                foreach (var shape in c.WorldShapes)
                    OverlapKinematic(c, shape);
        }
    }

    private void OverlapKinematic(Collider c, RigidBodyShape shape)
    {
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        var box = shape.WorldBoundingBox;
        _world.DynamicTree.Query(ref sink, in box);
        var bodyA = shape.RigidBody;
        for (var i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not RigidBodyShape other || other.RigidBody == bodyA) continue;
            if (!_shapeOwners.TryGetValue(other.ShapeId, out var o) || !(c.IsTrigger || o.IsTrigger)) continue;
            if (other.RigidBody.MotionType == MotionType.Dynamic) continue;
            if (_anyLayerIgnored && !LayersCollide(c, o)) continue;
            var (a, b) = c.InstanceId < o.InstanceId ? (c, o) : (o, c);
            var ra = bodyA.Orientation;
            var rb = other.RigidBody.Orientation;
            var pa = bodyA.Position;
            var pb = other.RigidBody.Position;
            if (!NarrowPhase.Overlap(in shape, in other, in ra, in rb, in pa, in pb)) continue;
            _triggers.Touch(a, b, _step).OwnPass = true;
        }
    }

    private void GatherContacts()
    {
        var contacts = _world.RawData.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            var valid = cd.UsageMask & ContactData.MaskContactAll;
            if (valid == 0) continue;
            PhysicsPair pair;
            bool firstIsA;
            if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
            ref var slot = ref _slots[i];
            // A resting contact usually keeps its place in the library's list, so the slot remembers its pair.
            // A cached pair is live: removing a shape removes its contacts, and rebuilt shapes get new ids.
            if (slot.Pair is not null && slot.Key.Equals(cd.Key) && slot.Pair.Serial == slot.Serial)
            {
                pair = slot.Pair;
                firstIsA = slot.FirstIsA;
                _collisions.Touch(pair, _step);
            }
            else if (_arbiterPairs.TryGetValue(cd.Key, out var cached) && cached.Pair.Serial == cached.Serial)
            {
                pair = cached.Pair;
                firstIsA = cached.FirstIsA;
                _collisions.Touch(pair, _step);
                slot = new ContactSlot(cd.Key, pair, pair.Serial, firstIsA);
            }
            else
            {
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var k1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var k2)) continue;
                if (k1.IsTrigger || k2.IsTrigger) continue;
                firstIsA = k1.InstanceId < k2.InstanceId;
                pair = firstIsA ? _collisions.Touch(k1, k2, _step) : _collisions.Touch(k2, k1, _step);
                // Entries of ended contacts pile up; starting over costs a few lookups and never grows the table.
                if (_arbiterPairs.Count >= _arbiterLimit) _arbiterPairs.Clear();
                _arbiterPairs[cd.Key] = new CachedPair(pair, pair.Serial, firstIsA);
                slot = new ContactSlot(cd.Key, pair, pair.Serial, firstIsA);
            }
            if (pair.IsNew)
            {
                var c1 = firstIsA ? pair.A : pair.B;
                var c2 = firstIsA ? pair.B : pair.A;
                var s1 = c1.Surface;
                var s2 = c2.Surface;
                cd.Friction = PhysicMaterial.Combine(s1.Friction, s1.FrictionMode, s2.Friction, s2.FrictionMode);
                cd.Restitution = Math.Clamp(PhysicMaterial.Combine(s1.Bounce, s1.BounceMode, s2.Bounce, s2.BounceMode), 0f, 1f);
            }
            var p1 = cd.Body1.Data.Position;
            var p2 = cd.Body2.Data.Position;
            if ((valid & ContactData.MaskContact0) != 0) AddContact(pair, in cd.Contact0, p1, p2, firstIsA);
            if ((valid & ContactData.MaskContact1) != 0) AddContact(pair, in cd.Contact1, p1, p2, firstIsA);
            if ((valid & ContactData.MaskContact2) != 0) AddContact(pair, in cd.Contact2, p1, p2, firstIsA);
            if ((valid & ContactData.MaskContact3) != 0) AddContact(pair, in cd.Contact3, p1, p2, firstIsA);
        }
    }

    private static void AddContact(PhysicsPair pair, in ContactData.Contact contact, JVector body1, JVector body2, bool firstIsA)
    {
        // The library's normal points toward the second body.
        var n = contact.Normal.ToEngine();
        var towardA = firstIsA ? -n : n;
        pair.Impulse += towardA * contact.Impulse;
        if (pair.Count >= Collision.MaxContacts) return;
        var point1 = (body1 + contact.RelativePosition1).ToEngine();
        var point2 = (body2 + contact.RelativePosition2).ToEngine();
        ref var slot = ref pair.Contacts[pair.Count++];
        slot.Point = (point1 + point2) * 0.5f;
        slot.Normal = towardA;
        slot.Separation = Vector3.Dot(point2 - point1, n);
    }

    // --- callbacks -------------------------------------------------------------------------------

    // Bumped whenever colliders or bodies join, leave or change owner; with the component version it
    // tells a pair that its cached liveness and handler lists still hold.
    private int _structureVersion;

    private long CurrentStamp => ((long)_structureVersion << 32) | (uint)GameObject.AnyComponentsVersion;

    /// <summary>Rechecks liveness and refreshes the handler lists of a pair; false when a side has left.</summary>
    private bool Validate(PhysicsPair p)
    {
        var stamp = CurrentStamp;
        if (p.Stamp == stamp) return true;
        if (!p.Alive) return false;
        p.HandlersA = p.A.Handlers;
        p.HandlersB = p.B.Handlers;
        p.TargetsA = p.A.HandlerTargets;
        p.TargetsB = p.B.HandlerTargets;
        p.BodyA = p.A.Owner;
        p.BodyB = p.B.Owner;
        p.ObjectA = p.BodyA is { } ba ? ba.GameObject : p.A.GameObject;
        p.ObjectB = p.BodyB is { } bb ? bb.GameObject : p.B.GameObject;
        p.Stamp = stamp;
        return true;
    }

    private void Dispatch(PairTable table, bool trigger)
    {
        var list = table.List;
        var write = 0;
        var count = list.Count;
        var enter = trigger ? PhysicsHandlers.TriggerEnter : PhysicsHandlers.CollisionEnter;
        var stay = trigger ? PhysicsHandlers.TriggerStay : PhysicsHandlers.CollisionStay;
        for (var i = 0; i < count; i++)
        {
            var p = list[i];
            if (!Validate(p))
            {
                table.Release(p);
                continue;
            }
            if (p.LastSeenStep == _step)
            {
                var handlers = p.HandlersA | p.HandlersB;
                if (p.IsNew)
                {
                    p.IsNew = false;
                    if ((handlers & enter) != 0) Deliver(p, trigger, Phase.Enter);
                }
                if ((handlers & stay) != 0) Deliver(p, trigger, Phase.Stay);
                list[write++] = p;
            }
            else if (!p.OwnPass && !Awake(p.A) && !Awake(p.B))
            {
                // Both sides rest: the library stops testing them, the contact still holds.
                list[write++] = p;
            }
            else
            {
                Deliver(p, trigger, Phase.Exit);
                table.Release(p);
            }
        }
        if (write < count) list.RemoveRange(write, count - write);
    }

    private static bool Awake(Collider c) => c.Owner is { Body: { } b } && b.IsActive;

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    private void Deliver(PhysicsPair p, bool trigger, Phase phase)
    {
        var need = (trigger, phase) switch
        {
            (true, Phase.Enter) => PhysicsHandlers.TriggerEnter,
            (true, Phase.Stay) => PhysicsHandlers.TriggerStay,
            (true, _) => PhysicsHandlers.TriggerExit,
            (false, Phase.Enter) => PhysicsHandlers.CollisionEnter,
            (false, Phase.Stay) => PhysicsHandlers.CollisionStay,
            _ => PhysicsHandlers.CollisionExit,
        };
        // A callback may switch off either side; each side is rechecked before it is told.
        if (Validate(p) && (p.HandlersA & need) != 0)
        {
            if (trigger) SendTrigger(p, p.TargetsA, p.B, phase);
            else SendCollision(p, true, phase);
        }
        if (Validate(p) && (p.HandlersB & need) != 0)
        {
            if (trigger) SendTrigger(p, p.TargetsB, p.A, phase);
            else SendCollision(p, false, phase);
        }
    }

    private void SendTrigger(PhysicsPair p, Component[] targets, Collider other, Phase phase)
    {
        for (var i = 0; i < targets.Length; i++)
        {
            var c = targets[i];
            if (c is not Behaviour { Enabled: true, IsDestroyed: false }) continue;
            // An earlier handler may have ended the pair (switched off or destroyed a side): the rest hear nothing.
            if (i > 0 && !Validate(p)) return;
            try
            {
                switch (phase)
                {
                    case Phase.Enter when c is ITriggerEnterHandler h:
                        h.OnTriggerEnter(other);
                        break;
                    case Phase.Stay when c is ITriggerStayHandler h:
                        h.OnTriggerStay(other);
                        break;
                    case Phase.Exit when c is ITriggerExitHandler h:
                        h.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, c, $"{c.GetType().Name}.OnTrigger{phase}");
            }
        }
    }

    private void SendCollision(PhysicsPair p, bool selfIsA, Phase phase)
    {
        var self = selfIsA ? p.A : p.B;
        var other = selfIsA ? p.B : p.A;
        var count = phase == Phase.Exit ? 0 : p.Count;
        var selfBody = selfIsA ? p.BodyA : p.BodyB;
        var otherBody = selfIsA ? p.BodyB : p.BodyA;
        var relative = (otherBody?.PreStepVelocity ?? Vector3.Zero) - (selfBody?.PreStepVelocity ?? Vector3.Zero);
        var impulse = phase == Phase.Exit ? Vector3.Zero : selfIsA ? p.Impulse : -p.Impulse;
        var record = new Collision(self, other, otherBody, selfIsA ? p.ObjectB : p.ObjectA, in p.Contacts, count, !selfIsA, relative, impulse);
        var targets = selfIsA ? p.TargetsA : p.TargetsB;
        for (var i = 0; i < targets.Length; i++)
        {
            var c = targets[i];
            // A valid pair has both objects active (leaving the hierarchy unregisters the colliders), so the
            // component's own flags decide.
            if (c is not Behaviour { Enabled: true, IsDestroyed: false }) continue;
            if (i > 0 && !Validate(p)) return;
            try
            {
                switch (phase)
                {
                    case Phase.Enter when c is ICollisionEnterHandler h:
                        h.OnCollisionEnter(in record);
                        break;
                    case Phase.Stay when c is ICollisionStayHandler h:
                        h.OnCollisionStay(in record);
                        break;
                    case Phase.Exit when c is ICollisionExitHandler h:
                        h.OnCollisionExit(in record);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, c, $"{c.GetType().Name}.OnCollision{phase}");
            }
        }
    }

    public override void Shutdown()
    {
        _triggers.Clear();
        _collisions.Clear();
        _world.Dispose();
    }
}
