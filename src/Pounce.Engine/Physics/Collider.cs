using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pounce.Engine;

[Flags]
internal enum PhysicsHandlers : byte
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    AnyCollision = CollisionEnter | CollisionStay | CollisionExit,
    AnyTrigger = TriggerEnter | TriggerStay | TriggerExit,
}

/// <summary>
/// A physical shape. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or an
/// ancestor (colliders of one body form a compound), or else it is static scenery. It joins the
/// world when it becomes active and enabled and leaves it, silently, when it stops being so.
/// </summary>
public abstract class Collider : Behaviour
{
    [Content] private bool _isTrigger;
    [Content] private PhysicMaterial? _material;

    internal PhysicsModule? Module;
    internal bool Registered;
    internal bool NeedsResolve;
    internal int Generation;
    internal int ListIndex = -1;

    // Place in the module's list of colliders with a static body of their own, -1 otherwise.
    internal int StaticIndex = -1;
    internal Rigidbody? Owner;
    internal JRigidBody? StaticBody;
    internal readonly List<RigidBodyShape> WorldShapes = new(1);

    // How many of this collider's shapes in the world need the narrow-phase filter (trigger parts, triangles).
    internal int FilteredShapes;
    internal int SyncedVersion = -1;
    internal Vector3 SyncedScale;
    internal Vector3 RelativePosition;
    internal Quaternion RelativeRotation = Quaternion.Identity;
    internal Vector3 ShapeOffset;
    internal Quaternion ShapeRotation = Quaternion.Identity;
    internal bool Failed;
    private int _handlerStampSelf = -1;
    private int _handlerStampBody = -1;
    private GameObject? _handlerBodyObject;
    private PhysicsHandlers _handlers;
    private Action? _parentChanged;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The surface material; null means the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    public PhysicMaterial? SharedMaterial
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The body this collider moves with, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Registered && !NeedsResolve) return Owner;
            return FindOwner();
        }
    }

    /// <summary>The world-space box around the collider; empty at the object's position while it is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (WorldShapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            // Exact boxes from the current pose (the broad phase keeps enlarged ones).
            var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
            foreach (var shape in WorldShapes)
            {
                var body = shape.RigidBody;
                var q = body.Orientation;
                var p = body.Position;
                shape.CalculateBoundingBox(in q, in p, out var box);
                min = Vector3.Min(min, box.Min.ToEngine());
                max = Vector3.Max(max, box.Max.ToEngine());
            }
            var b = new Bounds();
            b.SetMinMax(min, max);
            return b;
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (WorldShapes.Count == 0) return position;
        var best = position;
        var bestDistance = float.PositiveInfinity;
        var point = Jitter2.Collision.SupportPrimitives.CreatePoint();
        var q = JQuaternion.Identity;
        var p = position.ToJ();
        foreach (var shape in WorldShapes)
        {
            if (!shape.Distance(in point, in q, in p, out _, out var onShape, out _, out var distance)) return position;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape.ToEngine();
            }
        }
        return best;
    }

    /// <summary>Casts a ray against this collider only (as of the last physics step); a ray starting inside does not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        var direction = ray.Direction;
        if (WorldShapes.Count == 0 || direction.SqrMagnitude < 1e-12f || !ray.Origin.IsFinite()) return false;
        direction = direction.Normalized;
        var o = ray.Origin.ToJ();
        var d = direction.ToJ();
        var best = maxDistance;
        var found = false;
        foreach (var shape in WorldShapes)
        {
            if (!shape.RayCast(in o, in d, out var normal, out var lambda) || lambda <= 0f || lambda > best) continue;
            best = lambda;
            hitInfo = new RaycastHit { Point = ray.Origin + direction * lambda, Normal = normal.ToEngine(), Distance = lambda, Collider = this };
            found = true;
        }
        return found;
    }

    protected sealed override void OnEnable()
    {
        Module = GameObject.Runtime.GetModule<PhysicsModule>();
        if (Module is null) return;
        _parentChanged ??= OnParentChanged;
        Transform.ParentChanged += _parentChanged;
        Module.Register(this);
    }

    protected sealed override void OnDisable()
    {
        if (_parentChanged is not null) Transform.ParentChanged -= _parentChanged;
        Module?.Unregister(this);
    }

    private void OnParentChanged() => Module?.MarkResolve(this);

    /// <summary>Rebuilds the shape at the next physics step after a size or flag change.</summary>
    protected void MarkShapeChanged()
    {
        if (Registered) Module?.MarkShapeChanged(this);
    }

    internal Rigidbody? FindOwner()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody { Registered: true } rb) return rb;
        }
        return null;
    }

    internal (float Friction, PhysicMaterialCombine FrictionMode, float Bounce, PhysicMaterialCombine BounceMode) Surface
        => _material is { } m
            ? (m.DynamicFriction, m.FrictionCombine, m.Bounciness, m.BounceCombine)
            : (0.6f, PhysicMaterialCombine.Average, 0f, PhysicMaterialCombine.Average);

    /// <summary>
    /// Creates the shapes in the collider's own frame with <paramref name="scale"/> baked in, and
    /// the shape pose inside that frame. Returns false (after logging) when the data cannot make a shape.
    /// </summary>
    internal abstract bool BuildShapes(Vector3 scale, bool onDynamicBody, List<RigidBodyShape> into, out Vector3 offset, out Quaternion rotation);

    /// <summary>Which physics messages the components on this object and its body's object take.</summary>
    internal PhysicsHandlers Handlers
    {
        get
        {
            Refresh();
            return _handlers;
        }
    }

    /// <summary>
    /// The behaviours that take each physics message, on this object then on the body's object, with the
    /// interface already looked up. Rebuilt when either object's components change, so a dispatch walks a
    /// stable snapshot and tests no types.
    /// </summary>
    internal PhysicsTargets HandlerTargets
    {
        get
        {
            Refresh();
            return _targets;
        }
    }

    private PhysicsTargets _targets = PhysicsTargets.Empty;

    private int _anyStamp = -1;
    private Rigidbody? _stampOwner;

    private void Refresh()
    {
        // Nothing anywhere gained or lost a component and the body is the same: the lists hold.
        var any = GameObject.AnyComponentsVersion;
        if (any == _anyStamp && Owner == _stampOwner) return;
        _anyStamp = any;
        _stampOwner = Owner;
        var self = GameObject;
        var bodyObject = Owner is { } rb && rb.GameObject != self ? rb.GameObject : null;
        var selfStamp = self.ComponentsVersion;
        var bodyStamp = bodyObject?.ComponentsVersion ?? -1;
        if (selfStamp == _handlerStampSelf && bodyStamp == _handlerStampBody && bodyObject == _handlerBodyObject) return;
        _handlerStampSelf = selfStamp;
        _handlerStampBody = bodyStamp;
        _handlerBodyObject = bodyObject;
        var targets = new List<Component>();
        _handlers = Collect(self, targets) | (bodyObject is null ? PhysicsHandlers.None : Collect(bodyObject, targets));
        _targets = _handlers == PhysicsHandlers.None ? PhysicsTargets.Empty : new PhysicsTargets(targets);
    }

    /// <summary>Adds the components of <paramref name="go"/> that take physics messages; returns which messages they take.</summary>
    private static PhysicsHandlers Collect(GameObject go, List<Component> into)
    {
        var all = PhysicsHandlers.None;
        foreach (var c in go.ComponentList)
        {
            // Only behaviours are told (they can be switched off); other components are passed over.
            if (c is not Behaviour) continue;
            var h = PhysicsHandlers.None;
            if (c is ICollisionEnterHandler) h |= PhysicsHandlers.CollisionEnter;
            if (c is ICollisionStayHandler) h |= PhysicsHandlers.CollisionStay;
            if (c is ICollisionExitHandler) h |= PhysicsHandlers.CollisionExit;
            if (c is ITriggerEnterHandler) h |= PhysicsHandlers.TriggerEnter;
            if (c is ITriggerStayHandler) h |= PhysicsHandlers.TriggerStay;
            if (c is ITriggerExitHandler) h |= PhysicsHandlers.TriggerExit;
            if (h == PhysicsHandlers.None) continue;
            all |= h;
            into.Add(c);
        }
        return all;
    }

    internal static bool Positive(float v) => v > 0f && float.IsFinite(v);
}

/// <summary>An axis-aligned box in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    [Content] private Vector3 _center;
    [Content] private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Full size along each local axis, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeChanged();
        }
    }

    internal override bool BuildShapes(Vector3 scale, bool onDynamicBody, List<RigidBodyShape> into, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Scale(_center, scale);
        rotation = Quaternion.Identity;
        var size = JitterConvert.Abs(Vector3.Scale(_size, scale));
        if (!Positive(size.X) || !Positive(size.Y) || !Positive(size.Z) || !offset.IsFinite())
        {
            Log.Error($"BoxCollider on '{GameObject.Name}' has no volume (size {size}, centre {offset}); it is left out of the physics world.", this);
            return false;
        }
        into.Add(new BoxShape(size.ToJ()));
        return true;
    }
}

/// <summary>A sphere; the object's largest scale axis scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    [Content] private Vector3 _center;
    [Content] private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    internal override bool BuildShapes(Vector3 scale, bool onDynamicBody, List<RigidBodyShape> into, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Scale(_center, scale);
        rotation = Quaternion.Identity;
        var a = JitterConvert.Abs(scale);
        var r = _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        if (!Positive(r) || !offset.IsFinite())
        {
            Log.Error($"SphereCollider on '{GameObject.Name}' has radius {r}; it is left out of the physics world.", this);
            return false;
        }
        into.Add(new SphereShape(r));
        return true;
    }
}

/// <summary>A capsule along a local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    [Content] private Vector3 _center;
    [Content] private float _radius = 0.5f;
    [Content] private float _height = 2f;
    [Content] private int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Full height including both caps; shorter than the diameter makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            MarkShapeChanged();
        }
    }

    internal override bool BuildShapes(Vector3 scale, bool onDynamicBody, List<RigidBodyShape> into, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Scale(_center, scale);
        var a = JitterConvert.Abs(scale);
        float along, across;
        switch (_direction)
        {
            case 0:
                along = a.X;
                across = MathF.Max(a.Y, a.Z);
                rotation = Quaternion.AngleAxis(-90f, Vector3.Forward);
                break;
            case 2:
                along = a.Z;
                across = MathF.Max(a.X, a.Y);
                rotation = Quaternion.AngleAxis(90f, Vector3.Right);
                break;
            default:
                along = a.Y;
                across = MathF.Max(a.X, a.Z);
                rotation = Quaternion.Identity;
                break;
        }
        var r = _radius * across;
        var length = MathF.Max(0f, _height * along - 2f * r);
        if (!Positive(r) || !float.IsFinite(length) || !offset.IsFinite())
        {
            Log.Error($"CapsuleCollider on '{GameObject.Name}' has radius {r} and height {_height * along}; it is left out of the physics world.", this);
            return false;
        }
        into.Add(new CapsuleShape(r, length));
        return true;
    }
}

/// <summary>
/// A shape from a mesh: with <see cref="Convex"/> the hull of its vertices (allowed on moving
/// bodies); otherwise its triangles, for static scenery only.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Content] private Mesh? _mesh;
    [Content] private bool _convex;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MarkShapeChanged();
        }
    }

    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            MarkShapeChanged();
        }
    }

    internal override bool BuildShapes(Vector3 scale, bool onDynamicBody, List<RigidBodyShape> into, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        var name = GameObject.Name;
        if (_mesh is not { } mesh || !mesh.IsAlive() || mesh.VertexCount == 0)
        {
            Log.Error($"MeshCollider on '{name}' has no mesh; it is left out of the physics world.", this);
            return false;
        }
        var source = mesh.Vertices;
        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            var v = Vector3.Scale(source[i], scale);
            if (!v.IsFinite())
            {
                Log.Error($"MeshCollider on '{name}': mesh '{mesh.Name}' has a non-finite vertex; it is left out of the physics world.", this);
                return false;
            }
            vertices[i] = v.ToJ();
        }
        try
        {
            if (_convex)
            {
                into.Add(new PointCloudShape(DistinctPoints(vertices)));
                return true;
            }
            if (onDynamicBody)
            {
                Log.Error($"MeshCollider on '{name}' is not convex, so it can only be static scenery; set Convex or remove the body. It is left out of the physics world.", this);
                return false;
            }
            var triangleMesh = new TriangleMesh(vertices, mesh.Triangles, ignoreDegenerated: true);
            foreach (var t in TriangleShape.CreateAllShapes(triangleMesh)) into.Add(t);
            if (into.Count == 0)
            {
                Log.Error($"MeshCollider on '{name}': mesh '{mesh.Name}' has no usable triangles; it is left out of the physics world.", this);
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException || e.GetType().Name.Contains("Degenerate", StringComparison.Ordinal))
        {
            into.Clear();
            Log.Error($"MeshCollider on '{name}': mesh '{mesh.Name}' cannot make a shape ({e.Message}); it is left out of the physics world.", this);
            return false;
        }
    }

    // A hull needs each point once: meshes repeat their corners for every face, seam and cap that meets there, and
    // every support query of the physics step walks all the points it is given.
    private static JVector[] DistinctPoints(JVector[] vertices)
    {
        var seen = new HashSet<(int, int, int)>(vertices.Length);
        var count = 0;
        var points = new JVector[vertices.Length];
        foreach (var v in vertices)
            if (seen.Add((BitConverter.SingleToInt32Bits(v.X + 0f), BitConverter.SingleToInt32Bits(v.Y + 0f), BitConverter.SingleToInt32Bits(v.Z + 0f))))
                points[count++] = v;
        return count == points.Length ? points : points[..count];
    }
}

/// <summary>The behaviours of a collider that take each physics message, in component order, with their interface.</summary>
internal sealed class PhysicsTargets
{
    public static readonly PhysicsTargets Empty = new([]);

    public readonly (Behaviour Owner, ICollisionEnterHandler Handler)[] CollisionEnter;
    public readonly (Behaviour Owner, ICollisionStayHandler Handler)[] CollisionStay;
    public readonly (Behaviour Owner, ICollisionExitHandler Handler)[] CollisionExit;
    public readonly (Behaviour Owner, ITriggerEnterHandler Handler)[] TriggerEnter;
    public readonly (Behaviour Owner, ITriggerStayHandler Handler)[] TriggerStay;
    public readonly (Behaviour Owner, ITriggerExitHandler Handler)[] TriggerExit;

    public PhysicsTargets(List<Component> components)
    {
        CollisionEnter = Of<ICollisionEnterHandler>(components);
        CollisionStay = Of<ICollisionStayHandler>(components);
        CollisionExit = Of<ICollisionExitHandler>(components);
        TriggerEnter = Of<ITriggerEnterHandler>(components);
        TriggerStay = Of<ITriggerStayHandler>(components);
        TriggerExit = Of<ITriggerExitHandler>(components);
    }

    private static (Behaviour, T)[] Of<T>(List<Component> components) where T : class
    {
        var list = new List<(Behaviour, T)>();
        foreach (var c in components)
            if (c is Behaviour b && c is T handler) list.Add((b, handler));
        return list.Count == 0 ? [] : list.ToArray();
    }
}
