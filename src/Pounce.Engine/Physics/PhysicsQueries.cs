/*
 * Answers ray, sweep and overlap queries against the physics world in two phases. The library's
 * tree first gathers candidate proxies along a ray or inside a box, then Accepts filters them by
 * owner, layer and trigger rule, and an exact shape test decides. The sphere, box and capsule
 * entry points check their sizes, build a support shape and a reach (the farthest it extends from
 * its centre), and hand both to Sweep or Overlap. Results go into the caller's list, which is
 * cleared first, with at most one entry per collider and in no distance order. The candidate list
 * is a field shared by these queries, so one must finish before the next starts.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pounce.Engine;

public sealed partial class PhysicsModule
{
    // Casts longer than this are clipped when gathering candidates (an unbounded cast has no box).
    private const float MaxQueryDistance = 100_000f;

    /// <summary>
    /// Raycast overwrites this list on each call, so hits left here by an earlier query do not
    /// survive it.
    /// </summary>
    private readonly List<RaycastHit> _hitScratch = new();
    private readonly List<Collider> _colliderScratch = new();

    /// <summary>
    /// A proxy passes only if it is a shape registered to a collider, which also supplies the layer
    /// and trigger flag. On false, both out values are null and must not be used.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy, int layerMask, QueryTriggerInteraction triggers, out RigidBodyShape shape, out Collider collider)
    {
        shape = null!;
        collider = null!;
        if (proxy is not RigidBodyShape s || !_shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        // Layer 3 tests bit value 8, so a mask of 8 or 12 passes and 4 does not. The comparison is
        // with zero rather than "greater than", because layer 31 is the sign bit and gives a
        // negative result.
        if ((layerMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !(triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers))) return false;
        shape = s;
        collider = c;
        return true;
    }

    /// <summary>
    /// Scales the direction to unit length in place, so the lambda of a later cast is a distance in
    /// world units: (0, 0, 5) becomes (0, 0, 1). Non-finite input is logged, while a near-zero
    /// direction or a negative distance just yields no hits. An infinite maxDistance is accepted.
    /// </summary>
    private static bool ValidRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!origin.IsFinite() || !direction.IsFinite() || float.IsNaN(maxDistance))
        {
            Log.Error($"Physics query refused: non-finite origin {origin} or direction {direction}.");
            return false;
        }
        var length = direction.Magnitude;
        if (length < 1e-12f || maxDistance < 0f) return false;
        direction /= length;
        return true;
    }

    /// <summary>
    /// Ray hits in candidate order, one per collider (its nearest). A collider that contains the
    /// origin is not hit: a ray has no volume to overlap with.
    /// </summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> into)
    {
        into.Clear();
        if (!ValidRay(origin, ref direction, ref maxDistance)) return 0;
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        var o = origin.ToJ();
        var d = direction.ToJ();
        _world.DynamicTree.Query(ref sink, in o, in d);
        for (var i = 0; i < _proxies.Count; i++)
        {
            if (!Accepts(_proxies[i], layerMask, triggers, out var shape, out var collider)) continue;
            // The ray query takes no length, so candidates beyond maxDistance are dropped here.
            if (!shape.RayCast(in o, in d, out var normal, out var lambda) || lambda <= 0f || lambda > maxDistance) continue;
            var hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal.ToEngine(), Distance = lambda, Collider = collider };
            AddPerCollider(into, hit);
        }
        return into.Count;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // The count can be ignored: a refused ray leaves the list empty, and Nearest then returns
        // false.
        RaycastAll(origin, direction, maxDistance, layerMask, triggers, _hitScratch);
        return Nearest(_hitScratch, out hit);
    }

    /// <summary>
    /// Sweeps a shape. Colliders that already overlap it at the start are included with distance 0
    /// and the collider's point nearest the start when <paramref name="includeStartOverlaps"/>.
    /// </summary>
    private int Sweep<T>(ref T support, Quaternion rotation, Vector3 origin, Vector3 direction, float maxDistance, float reach,
        int layerMask, QueryTriggerInteraction triggers, bool includeStartOverlaps, List<RaycastHit> into) where T : struct, ISupportMappable
    {
        into.Clear();
        if (!ValidRay(origin, ref direction, ref maxDistance) || !JitterConvert.IsFinite(rotation)) return 0;
        // Without the clip, an infinite distance times a zero direction component would be NaN and
        // spoil the box.
        var end = origin + direction * MathF.Min(maxDistance, MaxQueryDistance);
        // The box encloses the whole path, grown by reach on each side. A sweep from the origin
        // along +X for 10 with reach 0.5 spans (-0.5, -0.5, -0.5) to (10.5, 0.5, 0.5). A diagonal
        // path makes it loose, which costs extra candidates but no false hits, as the exact sweep
        // follows.
        var min = Vector3.Min(origin, end) - new Vector3(reach, reach, reach);
        var max = Vector3.Max(origin, end) + new Vector3(reach, reach, reach);
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _world.DynamicTree.Query(ref sink, in box);
        var q = rotation.ToJ();
        var p = origin.ToJ();
        var d = direction.ToJ();
        for (var i = 0; i < _proxies.Count; i++)
        {
            if (!Accepts(_proxies[i], layerMask, triggers, out var shape, out var collider)) continue;
            if (!shape.Sweep(in support, in q, in p, in d, out _, out var onShape, out var normal, out var lambda)) continue;
            if (lambda > maxDistance) continue;
            RaycastHit hit;
            // Zero or less means the shapes touch before any movement, so there is no impact
            // normal to report and the reversed cast direction stands in.
            if (lambda <= 0f)
            {
                if (!includeStartOverlaps) continue;
                hit = new RaycastHit { Point = collider.ClosestPoint(origin), Normal = -direction, Distance = 0f, Collider = collider };
            }
            else
            {
                // The library's normal is flipped for the hit. One too short to normalise is
                // replaced by the reversed cast direction.
                var n = -normal.ToEngine();
                hit = new RaycastHit { Point = onShape.ToEngine(), Normal = n.SqrMagnitude > 1e-12f ? n.Normalized : -direction, Distance = lambda, Collider = collider };
            }
            AddPerCollider(into, hit);
        }
        return into.Count;
    }

    internal int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool includeStart, List<RaycastHit> into)
    {
        into.Clear();
        // Written as a negated comparison so that NaN is refused too; "radius <= 0" would let it
        // through.
        if (!(radius > 0f) || !float.IsFinite(radius)) return 0;
        var sphere = SupportPrimitives.CreateSphere(radius);
        return Sweep(ref sphere, Quaternion.Identity, origin, direction, maxDistance, radius, layerMask, triggers, includeStart, into);
    }

    internal int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool includeStart, List<RaycastHit> into)
    {
        into.Clear();
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f) || !halfExtents.IsFinite()) return 0;
        var box = SupportPrimitives.CreateBox(halfExtents.ToJ());
        // The half diagonal bounds the box in any orientation: half extents (3, 4, 12) give a
        // reach of 13.
        return Sweep(ref box, orientation.Normalized, center, direction, maxDistance, halfExtents.Magnitude, layerMask, triggers, includeStart, into);
    }

    internal int CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool includeStart, List<RaycastHit> into)
    {
        into.Clear();
        if (!(radius > 0f) || !float.IsFinite(radius) || !point1.IsFinite() || !point2.IsFinite()) return 0;
        CapsuleFrom(point1, point2, out var center, out var halfLength, out var rotation);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        return Sweep(ref capsule, rotation, center, direction, maxDistance, radius + halfLength, layerMask, triggers, includeStart, into);
    }

    /// <summary>
    /// The two points are the centres of the round ends, so the radius is not part of halfLength.
    /// Points (0, 0, 0) and (0, 0, 4) give centre (0, 0, 2), halfLength 2 and a rotation taking up
    /// to +Z. Coinciding points have no axis to turn to, so the rotation stays identity and the
    /// capsule acts as a sphere.
    /// </summary>
    private static void CapsuleFrom(Vector3 point1, Vector3 point2, out Vector3 center, out float halfLength, out Quaternion rotation)
    {
        center = (point1 + point2) * 0.5f;
        var axis = point2 - point1;
        halfLength = axis.Magnitude * 0.5f;
        rotation = halfLength > 1e-6f ? Quaternion.FromToRotation(Vector3.Up, axis) : Quaternion.Identity;
    }

    /// <summary>
    /// Tests the shape at rest, so the candidate box is just the position grown by reach. The
    /// caller's reach must cover the shape in its given rotation, or overlapping colliders would be
    /// missed.
    /// </summary>
    private int Overlap<T>(ref T support, Quaternion rotation, Vector3 position, float reach, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
        where T : struct, ISupportMappable
    {
        into.Clear();
        if (!position.IsFinite() || !JitterConvert.IsFinite(rotation))
        {
            Log.Error($"Physics overlap refused: non-finite position {position}.");
            return 0;
        }
        var r = new Vector3(reach, reach, reach);
        var box = new JBoundingBox((position - r).ToJ(), (position + r).ToJ());
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _world.DynamicTree.Query(ref sink, in box);
        var q = rotation.ToJ();
        var p = position.ToJ();
        for (var i = 0; i < _proxies.Count; i++)
        {
            if (!Accepts(_proxies[i], layerMask, triggers, out var shape, out var collider)) continue;
            // A collider can own several shapes; once one has overlapped, the exact test is
            // skipped for the rest.
            if (into.Contains(collider)) continue;
            // The distance test fails exactly when the shapes overlap.
            if (shape.Distance(in support, in q, in p, out _, out _, out _, out var distance) && distance > 0f) continue;
            into.Add(collider);
        }
        return into.Count;
    }

    internal int OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        into.Clear();
        if (!(radius > 0f) || !float.IsFinite(radius)) return 0;
        var sphere = SupportPrimitives.CreateSphere(radius);
        return Overlap(ref sphere, Quaternion.Identity, position, radius, layerMask, triggers, into);
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        into.Clear();
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f) || !halfExtents.IsFinite()) return 0;
        var box = SupportPrimitives.CreateBox(halfExtents.ToJ());
        return Overlap(ref box, orientation.Normalized, center, halfExtents.Magnitude, layerMask, triggers, into);
    }

    internal int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        into.Clear();
        if (!(radius > 0f) || !float.IsFinite(radius) || !point0.IsFinite() || !point1.IsFinite()) return 0;
        CapsuleFrom(point0, point1, out var center, out var halfLength, out var rotation);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        return Overlap(ref capsule, rotation, center, radius + halfLength, layerMask, triggers, into);
    }

    internal List<RaycastHit> HitScratch => _hitScratch;
    internal List<Collider> ColliderScratch => _colliderScratch;

    /// <summary>
    /// Keeps one hit per collider when several of its shapes are struck. Distances 4 and then 2.5
    /// leave 2.5 in the slot the first hit took; on a tie the earlier hit stays. The search is
    /// linear in the number of colliders hit so far.
    /// </summary>
    private static void AddPerCollider(List<RaycastHit> into, in RaycastHit hit)
    {
        for (var i = 0; i < into.Count; i++)
        {
            if (into[i].Collider != hit.Collider) continue;
            if (hit.Distance < into[i].Distance) into[i] = hit;
            return;
        }
        into.Add(hit);
    }

    /// <summary>
    /// Scans the whole list because hits arrive unsorted. Equal distances keep the earlier entry,
    /// and an empty list gives false with a default hit.
    /// </summary>
    internal static bool Nearest(List<RaycastHit> hits, out RaycastHit nearest)
    {
        nearest = default;
        if (hits.Count == 0) return false;
        var best = 0;
        for (var i = 1; i < hits.Count; i++)
            if (hits[i].Distance < hits[best].Distance) best = i;
        nearest = hits[best];
        return true;
    }
}
