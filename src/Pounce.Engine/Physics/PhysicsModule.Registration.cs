/*
 * Brings colliders and bodies into the Jitter world's bookkeeping and takes them out again.
 * Joining does little at once: a collider goes on the resolve queue and a body gets an empty
 * library body marked ShapesDirty, so that Resolve and Rebuild do the building in the fixed step.
 * Leaving removes shapes and library bodies straight away. List members store their own index, so
 * a removal moves the last entry into the gap and list order is not kept.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pounce.Engine;

// Colliders and bodies joining and leaving the world.
public sealed partial class PhysicsModule
{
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
        // The queue may still hold this collider; Resolve skips it while the flag is off. If it
        // registers again first, it is queued twice and the second entry is skipped.
        c.NeedsResolve = false;
        // With five entries and ListIndex 1, entry 4 moves to slot 1 and slot 4 is dropped. If c
        // is itself the last entry, the moves change nothing, so its index may be set to -1 only
        // afterwards.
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
        // Placed without the center of mass offset, which is unknown until Rebuild computes it and
        // sets the position again.
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.ApplyInitialVelocity();
        rb.ShapesDirty = true;
        rb.SyncedVersion = -1;
        rb.ListIndex = _bodies.Count;
        Reserve(_bodies.Count + 1);
        rb.PreviousPosition = rb.CurrentPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
        rb.WrittenPosition = body.Position;
        rb.WrittenOrientation = body.Orientation;
        _bodies.Add(rb);
        KinematicChanged(rb);
        // A new body may be a nearer owner for colliders already resolved, so Resolve has to
        // compare owners across the whole list.
        _resolveAll = true;
    }

    // Room for this many contact pairs per body is made while bodies are added (loading), in steps of 256 bodies.
    private const int PairsPerBody = 4;
    private int _reservedBodies;
    private int _arbiterLimit = 4096;

    private void Reserve(int bodies)
    {
        if (bodies <= _reservedBodies) return;
        // Rounds up to a multiple of 256: 1 body gives 256, so 1024 pairs and an arbiter limit of
        // 6144; 257 bodies give 512 and 2048 pairs.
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
            // The whole library body is removed below, so its shapes are only forgotten here.
            // Clearing Owner keeps a later Detach away from this body, and the queue then finds
            // the collider another owner or makes it static.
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
        RemoveKinematic(rb);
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
            // Mass can be preserved because ShapesDirty makes Rebuild compute it afresh.
            // ForgetShapes must come last, since it empties the WorldShapes list read here.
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
            var last = _statics[^1];
            _statics[c.StaticIndex] = last;
            last.StaticIndex = c.StaticIndex;
            _statics.RemoveAt(_statics.Count - 1);
            c.StaticIndex = -1;
        }
        ForgetShapes(c);
    }

    /// <summary>Keeps the list of kinematic bodies in step with a registered body's kinematic flag.</summary>
    internal void KinematicChanged(Rigidbody rb)
    {
        if (rb.IsKinematic && rb.Registered)
        {
            if (rb.KinematicIndex >= 0) return;
            rb.KinematicIndex = _kinematic.Count;
            _kinematic.Add(rb);
        }
        else RemoveKinematic(rb);
    }

    private void RemoveKinematic(Rigidbody rb)
    {
        if (rb.KinematicIndex < 0) return;
        var last = _kinematic[^1];
        _kinematic[rb.KinematicIndex] = last;
        last.KinematicIndex = rb.KinematicIndex;
        _kinematic.RemoveAt(_kinematic.Count - 1);
        rb.KinematicIndex = -1;
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.WorldShapes) _shapeOwners.Remove(s.ShapeId);
        c.WorldShapes.Clear();
        // Own counts these up; the filter goes when the last filtered shape in the world does.
        if (c.FilteredShapes == 0) return;
        _filteredShapes -= c.FilteredShapes;
        c.FilteredShapes = 0;
        if (_filteredShapes == 0) _world.NarrowPhaseFilter = null;
    }

    /// <summary>Moves the body of <paramref name="rb"/> to its transform now (direct position and rotation writes).</summary>
    internal void Teleport(Rigidbody rb)
    {
        if (rb.Body is not { } body || rb.ShapesDirty) return;
        var t = rb.Transform;
        var rot = t.Rotation;
        // The library body's origin is the center of mass: an unrotated transform at y 1 with an
        // offset of y 0.5 puts the body at y 1.5.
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
        // Both poses are set alike so that interpolation does not blend across the jump.
        rb.PreviousPosition = rb.CurrentPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = rot;
    }
}
