/*
 * Turns what the physics library finds in a step into the pair tables that callbacks are delivered
 * from. While the world simulates, WorldFilter rejects pairs by layer, notes trigger overlaps in
 * _triggerHits and keeps them from becoming contacts. GatherTriggers then moves those notes into
 * _triggers and adds the overlaps of kinematic bodies, while GatherContacts maps the active
 * contacts to pairs in _collisions. Both mark a pair with the current _step, which Dispatch
 * compares to tell a continuing pair from an ended one.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pounce.Engine;

// Gathering library contacts and trigger overlaps into pairs.
public sealed partial class PhysicsModule
{
    private sealed class WorldFilter(PhysicsModule module) : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // When counting is on, the growth of this thread's allocation counter across Pass is
            // added to _ownBytesInWorld, which keeps the engine's share apart from the library's.
            if (!module.CountOwnAllocations) return Pass(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var pass = Pass(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            module._ownBytesInWorld += GC.GetAllocatedBytesForCurrentThread() - before;
            return pass;
        }

        private bool Pass(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // Triangles may not take the shortcut below, since they still have to go through the
            // edge filter.
            var triangles = shapeA is TriangleShape || shapeB is TriangleShape;
            // Most pairs are two bodies without trigger parts: no owner lookups needed.
            if (!triangles && NoTriggers(shapeA.RigidBody.Tag) && NoTriggers(shapeB.RigidBody.Tag)) return true;
            var owners = module._shapeOwners;
            // A shape without an owning collider gets no contact.
            if (!owners.TryGetValue(shapeA.ShapeId, out var a) || !owners.TryGetValue(shapeB.ShapeId, out var b)) return false;
            if (a.IsTrigger || b.IsTrigger)
            {
                // Rejecting the pair after noting it is what lets bodies move through a trigger.
                // Repeats and either order are fine here; GatherTriggers sorts them out.
                module._triggerHits.Add((a, b));
                return false;
            }
            if (triangles)
                return module._edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            return true;
        }

        /// <summary>
        /// Compares with the marker object itself, so any other tag, null included, leads to the
        /// full owner lookup.
        /// </summary>
        private static bool NoTriggers(object? tag) => ReferenceEquals(tag, SolidOnly);

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Layers belong to colliders, so a proxy with no known collider is let through here
            // instead of being rejected.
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
            // Notes whose collider is no longer registered are dropped.
            if (!a.Registered || !b.Registered) continue;
            // The lower id goes first, so ids 9 and 4 become (4, 9) however the library ordered
            // them, and both orders name one pair.
            if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
            _triggers.Touch(a, b, _step);
        }
        // The library does not test kinematic bodies against static or kinematic ones, so trigger
        // overlaps of kinematic bodies (the camera's trigger in water, zones on moving platforms) are found here.
        for (var i = 0; i < _kinematic.Count; i++)
        {
            var rb = _kinematic[i];
            foreach (var c in rb.Colliders)
                foreach (var shape in c.WorldShapes)
                    OverlapKinematic(c, shape);
        }
    }

    /// <summary>
    /// Finds candidates by bounding box in the library's tree, then runs the cheap exclusions
    /// before the exact shape test.
    /// </summary>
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
            // Overlaps with dynamic bodies already arrive through the narrow phase filter.
            if (other.RigidBody.MotionType == MotionType.Dynamic) continue;
            // This direct tree query does not pass through the broad phase filter, so layers are
            // checked again.
            if (_anyLayerIgnored && !LayersCollide(c, o)) continue;
            var (a, b) = c.InstanceId < o.InstanceId ? (c, o) : (o, c);
            var ra = bodyA.Orientation;
            var rb = other.RigidBody.Orientation;
            var pa = bodyA.Position;
            var pb = other.RigidBody.Position;
            if (!NarrowPhase.Overlap(in shape, in other, in ra, in rb, in pa, in pb)) continue;
            // OwnPass tells Dispatch that this pair is retested here each step, so a missed step
            // means it ended even when both bodies rest.
            _triggers.Touch(a, b, _step).OwnPass = true;
        }
    }

    /// <summary>
    /// Finds each contact's pair by the cheapest route first: the slot at the same index, then the
    /// table by contact key, then the shape owners. A cached pair counts only while its Serial
    /// equals the stored one.
    /// </summary>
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
            // Must come before the ref below is taken, or that ref would point into the old array.
            // Doubling keeps resizes rare: index 64 with length 64 gives 128.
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
                // The contact moved within the library's list; storing it at its new index lets
                // the next step take the first route.
                slot = new ContactSlot(cd.Key, pair, pair.Serial, firstIsA);
            }
            else
            {
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var k1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var k2)) continue;
                if (k1.IsTrigger || k2.IsTrigger) continue;
                // Records whether the library's first shape belongs to pair.A. Ids 7 and 3 give
                // false, and the pair is touched as (3, 7).
                firstIsA = k1.InstanceId < k2.InstanceId;
                pair = firstIsA ? _collisions.Touch(k1, k2, _step) : _collisions.Touch(k2, k1, _step);
                // Entries of ended contacts pile up; starting over costs a few lookups and never grows the table.
                if (_arbiterPairs.Count >= _arbiterLimit) _arbiterPairs.Clear();
                _arbiterPairs[cd.Key] = new CachedPair(pair, pair.Serial, firstIsA);
                slot = new ContactSlot(cd.Key, pair, pair.Serial, firstIsA);
            }
            // Only pairs with a listener on either side need their contacts.
            if (pair.Stamp != CurrentStamp && !Validate(pair)) continue;
            if (((pair.HandlersA | pair.HandlersB) & PhysicsHandlers.AnyCollision) == 0)
            {
                // Surface values are needed even when nobody listens, because the solver reads
                // them. IsNew stays set until Dispatch, so several contacts of one new pair each
                // get theirs.
                if (pair.IsNew) CombineSurfaces(ref cd, pair, firstIsA);
                continue;
            }
            if (pair.IsNew) CombineSurfaces(ref cd, pair, firstIsA);
            // Contact points are stored relative to the bodies, so AddContact needs both positions
            // to place them in the world.
            var p1 = cd.Body1.Data.Position;
            var p2 = cd.Body2.Data.Position;
            if ((valid & ContactData.MaskContact0) != 0) AddContact(pair, in cd.Contact0, p1, p2, firstIsA);
            if ((valid & ContactData.MaskContact1) != 0) AddContact(pair, in cd.Contact1, p1, p2, firstIsA);
            if ((valid & ContactData.MaskContact2) != 0) AddContact(pair, in cd.Contact2, p1, p2, firstIsA);
            if ((valid & ContactData.MaskContact3) != 0) AddContact(pair, in cd.Contact3, p1, p2, firstIsA);
        }
    }

    /// <summary>
    /// Writes into the library's own record through the ref. Friction 0.6 with Average against 0.2
    /// with Minimum gives 0.2, as the stronger mode wins; restitution is also held to 0 to 1.
    /// </summary>
    private static void CombineSurfaces(ref ContactData cd, PhysicsPair pair, bool firstIsA)
    {
        var s1 = (firstIsA ? pair.A : pair.B).Surface;
        var s2 = (firstIsA ? pair.B : pair.A).Surface;
        cd.Friction = PhysicMaterial.Combine(s1.Friction, s1.FrictionMode, s2.Friction, s2.FrictionMode);
        cd.Restitution = Math.Clamp(PhysicMaterial.Combine(s1.Bounce, s1.BounceMode, s2.Bounce, s2.BounceMode), 0f, 1f);
    }

    private static void AddContact(PhysicsPair pair, in ContactData.Contact contact, JVector body1, JVector body2, bool firstIsA)
    {
        // The library's normal points toward the second body.
        var n = contact.Normal.ToEngine();
        var towardA = firstIsA ? -n : n;
        // Summed before the limit check, so the pair's impulse includes contacts that no longer
        // fit in the array.
        pair.Impulse += towardA * contact.Impulse;
        if (pair.Count >= Collision.MaxContacts) return;
        var point1 = (body1 + contact.RelativePosition1).ToEngine();
        var point2 = (body2 + contact.RelativePosition2).ToEngine();
        ref var slot = ref pair.Contacts[pair.Count++];
        slot.Point = (point1 + point2) * 0.5f;
        slot.Normal = towardA;
        // Measured along the library's normal, so the sign does not depend on which side is A:
        // negative means overlap, such as -0.01 when the first body's point lies 0.01 beyond the
        // second's.
        slot.Separation = Vector3.Dot(point2 - point1, n);
    }
}
