/*
 * Turns colliders into library shapes, either on a static body of their own or as parts of a
 * Rigidbody's body. Resolve drains the queue before the world steps: a collider with an owner is
 * only listed there and the owner marked ShapesDirty, while one without goes to BuildStatic.
 * SyncIn later calls Rebuild for dirty bodies, which places the shapes and finishes with
 * ApplyMass. Both builders share _shapeScratch, so it is cleared before each BuildShapes call.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pounce.Engine;

// Building library shapes and bodies from colliders.
public sealed partial class PhysicsModule
{
    private void Resolve()
    {
        // Set when a body joins or leaves, since either can change which body is a collider's
        // owner.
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
            // Detaching first drops the old static body or the entry in a former owner's list, so
            // the collider is not listed twice.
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
        // A failed collider gets no static body and no place in _statics, so SyncIn does not look
        // at it again; it must be queued anew to get another try.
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
            Own(shape, c);
        }
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        body.MotionType = MotionType.Static;
        c.StaticBody = body;
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
    }

    // Notes the shape's collider; the narrow-phase filter is on only while some shape needs it (a trigger part or
    // a triangle of a mesh), so a world of plain solids steps with no callback per touching pair.
    private void Own(RigidBodyShape shape, Collider c)
    {
        // Keyed by the shape that was added to the body, so this runs after placing: a wrapper has
        // an id of its own.
        _shapeOwners[shape.ShapeId] = c;
        if (!c.IsTrigger && shape is not TriangleShape) return;
        c.FilteredShapes++;
        // Set only as the count goes from 0 to 1; ForgetShapes takes it off at 0.
        if (_filteredShapes++ == 0) _world.NarrowPhaseFilter = _filter;
    }

    private int _filteredShapes;

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        // The limit is on the squared length, so offsets shorter than 1e-6 count as none and the
        // shape stays unwrapped.
        if (offset.SqrMagnitude < 1e-12f && JitterConvert.NearlyIdentity(rotation)) return shape;
        return new TransformedShape(shape, offset.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }

    /// <summary>
    /// Builds in two passes, because parts are placed relative to the center of mass and that is
    /// known only once the shapes of all colliders have been weighed. Needs a live library body.
    /// </summary>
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
                // Holds the unplaced shape for now; the second pass swaps in the placed one.
                c.WorldShapes.Add(s);
                if (c.IsTrigger) continue;
                s.CalculateMassInertia(out _, out var com, out var mass);
                // The negated test rejects NaN as well. Such a shape stays in the body but does
                // not pull on the center.
                if (!(mass > 0f) || !float.IsFinite(mass)) continue;
                var local = c.RelativePosition + c.RelativeRotation * (offset + rotation * com.ToEngine());
                comSum += local * mass;
                massSum += mass;
            }
        }
        // Masses of 1 at x 0 and 3 at x 4 sum to 12 over 4, a center at x 3. A custom center is
        // scaled with the transform; with no mass the center is the transform's origin.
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
            // With the center at x 3, an unrotated part at x 5 is placed at x 2, since the library
            // body sits at its center of mass.
            var placeOffset = c.RelativePosition + c.RelativeRotation * c.ShapeOffset - center;
            for (var i = 0; i < c.WorldShapes.Count; i++)
            {
                // Compound parts are always wrapped so a moving child can be re-placed in place.
                var shape = rb.Colliders.Count == 1 && c.Transform == t
                    ? Place(c.WorldShapes[i], placeOffset, placeRotation)
                    : new TransformedShape(c.WorldShapes[i], placeOffset.ToJ(), JMatrix.CreateFromQuaternion(placeRotation.ToJ()));
                c.WorldShapes[i] = shape;
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                Own(shape, c);
            }
        }
        var first = FirstSolid(rb);
        // The first solid collider in the list sets the surface for the whole body; without one,
        // friction is 0.6 and bounce 0.
        var surface = first?.Surface ?? (0.6f, PhysicMaterialCombine.Average, 0f, PhysicMaterialCombine.Average);
        body.Friction = surface.Friction;
        body.Restitution = Math.Clamp(surface.Bounce, 0f, 1f);
        ApplyMass(rb);
        body.Position = (rbPos + rbRot * center).ToJ();
        body.Orientation = rbRot.ToJ();
        // Marks this pose as seen, so SyncIn does not take it for a move and sweep a kinematic
        // body towards it.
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
                // WorldShapes must already hold the placed shapes: their inertias are then in the
                // body's frame and can simply be added.
                s.CalculateMassInertia(out var i, out _, out var m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                inertia = JSymmetricMatrix.Add(in inertia, in i);
                massSum += m;
            }
        }
        try
        {
            // Reached when no solid shape has usable mass, as on a body with only triggers.
            if (massSum <= 0f)
            {
                var unit = JSymmetricMatrix.Identity;
                var scaled = JSymmetricMatrix.Multiply(in unit, rb.Mass);
                body.SetMassInertia(in scaled, rb.Mass, false);
            }
            else
            {
                // Keeps the proportions the shapes give: if they weigh 8 and the body's mass is 2,
                // the inertia is scaled by 0.25.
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
}
