namespace Pounce.Engine;

/// <summary>
/// Global physics settings and scene queries of the running engine. Queries ignore triggers
/// unless asked, fill caller buffers where they take one, and see the world as of the last step.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;

    private static PhysicsModule Module => EngineRuntime.Require().RequireModule<PhysicsModule>();

    /// <summary>Default (0, −9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => Module.Gravity;
        set => Module.Gravity = value;
    }

    /// <summary>Seconds of one physics step (the engine's fixed step, default 0.02).</summary>
    public static float FixedDeltaTime
    {
        get => Time.FixedDeltaTime;
        set => Time.FixedDeltaTime = value;
    }

    public static int DefaultSolverIterations
    {
        get => Module.SolverIterations;
        set => Module.SolverIterations = value;
    }

    public static int DefaultSolverVelocityIterations
    {
        get => Module.SolverVelocityIterations;
        set => Module.SolverVelocityIterations = value;
    }

    /// <summary>Whether resting bodies go to sleep (default true).</summary>
    public static bool SleepingEnabled
    {
        get => Module.SleepingEnabled;
        set => Module.SleepingEnabled = value;
    }

    /// <summary>Whether queries report triggers when they are not told (default false).</summary>
    public static bool QueriesHitTriggers
    {
        get => Module.QueriesHitTriggers;
        set => Module.QueriesHitTriggers = value;
    }

    /// <summary>Dynamic bodies leaving this box are stopped and put to sleep; null for none.</summary>
    public static Bounds? WorldBounds
    {
        get => Module.WorldBounds;
        set => Module.WorldBounds = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Module.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Module.GetIgnoreLayerCollision(layer1, layer2);

    // --- rays ------------------------------------------------------------------------------------

    /// <summary>The nearest hit along the ray. Colliders containing the origin are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Module.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Module.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Module.Raycast(ray.Origin, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray (a new array; one hit per collider, unsorted).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var m = Module;
        m.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, m.HitScratch);
        return m.HitScratch.ToArray();
    }

    /// <summary>Writes up to <c>results.Length</c> hits (unsorted) and returns how many; allocates nothing.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var m = Module;
        m.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, m.HitScratch);
        return CopyInto(m.HitScratch, results);
    }

    // --- shape casts -----------------------------------------------------------------------------

    /// <summary>The nearest hit of a sphere swept along the ray; colliders it overlaps at the start are skipped.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var m = Module;
        m.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, false, m.HitScratch);
        return PhysicsModule.Nearest(m.HitScratch, out hitInfo);
    }

    /// <summary>Every collider the swept sphere meets (a new array). Colliders overlapping at the start have distance 0 and their point nearest the origin.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var m = Module;
        m.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, true, m.HitScratch);
        return m.HitScratch.ToArray();
    }

    /// <summary>Like <see cref="SphereCastAll"/> into a caller buffer (unsorted); allocates nothing.</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var m = Module;
        m.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, true, m.HitScratch);
        return CopyInto(m.HitScratch, results);
    }

    /// <summary>The nearest hit of a box swept along the direction; colliders it overlaps at the start are skipped.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var m = Module;
        m.BoxCastAll(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction, false, m.HitScratch);
        return PhysicsModule.Nearest(m.HitScratch, out hitInfo);
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo)
        => BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.Identity);

    /// <summary>Box sweep into a caller buffer, start overlaps included at distance 0.</summary>
    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var m = Module;
        m.BoxCastAll(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction, true, m.HitScratch);
        return CopyInto(m.HitScratch, results);
    }

    /// <summary>The nearest hit of a capsule (between the two cap centres) swept along the direction; start overlaps skipped.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var m = Module;
        m.CapsuleCastAll(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, false, m.HitScratch);
        return PhysicsModule.Nearest(m.HitScratch, out hitInfo);
    }

    /// <summary>Capsule sweep into a caller buffer, start overlaps included at distance 0.</summary>
    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var m = Module;
        m.CapsuleCastAll(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, true, m.HitScratch);
        return CopyInto(m.HitScratch, results);
    }

    // --- overlaps --------------------------------------------------------------------------------

    /// <summary>Colliders touching the sphere, written into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var m = Module;
        m.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, m.ColliderScratch);
        return CopyInto(m.ColliderScratch, results);
    }

    /// <summary>Colliders touching the box (half extents, rotation), written into <paramref name="results"/>.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var m = Module;
        m.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, m.ColliderScratch);
        return CopyInto(m.ColliderScratch, results);
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results)
        => OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    /// <summary>Colliders touching the capsule between two cap centres, written into <paramref name="results"/>.</summary>
    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var m = Module;
        m.OverlapCapsule(point0, point1, radius, layerMask, queryTriggerInteraction, m.ColliderScratch);
        return CopyInto(m.ColliderScratch, results);
    }

    /// <summary>Colliders touching the sphere (a new array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var m = Module;
        m.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, m.ColliderScratch);
        return m.ColliderScratch.ToArray();
    }

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="position"/>.</summary>
    public static Vector3 ClosestPoint(Vector3 position, Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return collider.ClosestPoint(position);
    }

    private static int CopyInto<T>(List<T> found, T[] results)
    {
        var n = Math.Min(found.Count, results.Length);
        found.CopyTo(0, results, 0, n);
        return n;
    }
}
