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
    private readonly List<(Collider, Collider)> _triggerHits = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly List<Component> _targets = new();
    private readonly uint[] _layerCollides = new uint[LayerMask.LayerCount];
    private readonly WorldFilter _filter;
    private readonly TriangleEdgeCollisionFilter _edgeFilter = new();
    private bool _resolveAll;
    private bool _anyLayerIgnored;
    private int _step;
    private float _stepDt = 0.02f;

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

    /// <summary>Bodies and colliders in the world (for diagnostics and tests).</summary>
    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>Whether colliders on these two layers collide and overlap.</summary>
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
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        MarkResolve(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        Detach(c);
        c.Registered = false;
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
        rb.Registered = true;
        var body = _world.CreateRigidBody();
        rb.Configure(body);
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.ApplyInitialVelocity();
        rb.ShapesDirty = true;
        rb.SyncedVersion = -1;
        rb.ListIndex = _bodies.Count;
        rb.PreviousPosition = rb.CurrentPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
        _bodies.Add(rb);
        _resolveAll = true;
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
        body.Tag = c;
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
        try
        {
            _world.Step(dt, false);
        }
        catch (Exception e)
        {
            Log.Exception(e, null, "PhysicsModule.Step");
        }
        LastWorldStepSeconds = Stopwatch.GetElapsedTime(worldStart).TotalSeconds;
        SyncOut();
        GatherTriggers();
        if (!_contactsGathered) GatherContacts();
        Dispatch(_triggers, trigger: true);
        Dispatch(_collisions, trigger: false);
        LastStepSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private void SyncIn(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.ShapesDirty) Rebuild(rb);
            var t = rb.Transform;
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
                rb.PreviousPosition = rb.CurrentPosition;
                rb.PreviousRotation = rb.CurrentRotation;
            }
            if (rb.Colliders.Count > 1 || (rb.Colliders.Count == 1 && rb.Colliders[0].Transform != t)) SyncCompound(rb);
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
        var t = rb.Transform;
        var rot = body.Orientation.ToEngine();
        var pos = body.Position.ToEngine() - rot * rb.ComOffset;
        t.SetPositionAndRotationRaw(pos, rot, t.Parent);
        // Reading back settles the cached world pose, so later ancestor moves bump the version.
        _ = t.Position;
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
            var owners = module._shapeOwners;
            if (!owners.TryGetValue(shapeA.ShapeId, out var a) || !owners.TryGetValue(shapeB.ShapeId, out var b)) return false;
            if (a.IsTrigger || b.IsTrigger)
            {
                module._triggerHits.Add((a, b));
                return false;
            }
            if (shapeA is TriangleShape || shapeB is TriangleShape)
                return module._edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            return true;
        }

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
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1.IsTrigger || c2.IsTrigger) continue;
            var firstIsA = c1.InstanceId < c2.InstanceId;
            var pair = firstIsA ? _collisions.Touch(c1, c2, _step) : _collisions.Touch(c2, c1, _step);
            if (pair.IsNew)
            {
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
        var k = pair.Count++;
        pair.Points[k] = (point1 + point2) * 0.5f;
        pair.Normals[k] = towardA;
        pair.Separations[k] = Vector3.Dot(point2 - point1, n);
    }

    // --- callbacks -------------------------------------------------------------------------------

    private void Dispatch(PairTable table, bool trigger)
    {
        var list = table.List;
        var write = 0;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var p = list[i];
            if (!p.Alive)
            {
                table.Release(p);
                continue;
            }
            if (p.LastSeenStep == _step)
            {
                if (p.IsNew)
                {
                    p.IsNew = false;
                    Deliver(p, trigger, Phase.Enter);
                }
                Deliver(p, trigger, Phase.Stay);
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
        if (trigger)
        {
            var need = phase switch
            {
                Phase.Enter => PhysicsHandlers.TriggerEnter,
                Phase.Stay => PhysicsHandlers.TriggerStay,
                _ => PhysicsHandlers.TriggerExit,
            };
            if (p.Alive && (p.A.Handlers & need) != 0) SendTrigger(p.A, p.B, phase);
            if (p.Alive && (p.B.Handlers & need) != 0) SendTrigger(p.B, p.A, phase);
        }
        else
        {
            var need = phase switch
            {
                Phase.Enter => PhysicsHandlers.CollisionEnter,
                Phase.Stay => PhysicsHandlers.CollisionStay,
                _ => PhysicsHandlers.CollisionExit,
            };
            if (p.Alive && (p.A.Handlers & need) != 0) SendCollision(p, true, phase);
            if (p.Alive && (p.B.Handlers & need) != 0) SendCollision(p, false, phase);
        }
    }

    private void CollectTargets(Collider self)
    {
        _targets.Clear();
        var go = self.GameObject;
        _targets.AddRange(go.ComponentList);
        if (self.Owner is { } rb && rb.GameObject != go) _targets.AddRange(rb.GameObject.ComponentList);
    }

    private void SendTrigger(Collider self, Collider other, Phase phase)
    {
        CollectTargets(self);
        for (var i = 0; i < _targets.Count; i++)
        {
            var c = _targets[i];
            if (c is not Behaviour { IsActiveAndEnabled: true }) continue;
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
        _targets.Clear();
    }

    private void SendCollision(PhysicsPair p, bool selfIsA, Phase phase)
    {
        var self = selfIsA ? p.A : p.B;
        var other = selfIsA ? p.B : p.A;
        var buffer = default(ContactBuffer);
        var count = phase == Phase.Exit ? 0 : p.Count;
        for (var k = 0; k < count; k++)
            buffer[k] = new ContactPoint(p.Points[k], selfIsA ? p.Normals[k] : -p.Normals[k], p.Separations[k], self, other);
        var relative = PreStepVelocity(other) - PreStepVelocity(self);
        var impulse = phase == Phase.Exit ? Vector3.Zero : selfIsA ? p.Impulse : -p.Impulse;
        var record = new Collision(other, in buffer, count, relative, impulse);
        CollectTargets(self);
        for (var i = 0; i < _targets.Count; i++)
        {
            var c = _targets[i];
            if (c is not Behaviour { IsActiveAndEnabled: true }) continue;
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
        _targets.Clear();
    }

    private static Vector3 PreStepVelocity(Collider c) => c.Owner is { Registered: true } rb ? rb.PreStepVelocity : Vector3.Zero;

    public override void Shutdown()
    {
        _triggers.Clear();
        _collisions.Clear();
        _world.Dispose();
    }
}
