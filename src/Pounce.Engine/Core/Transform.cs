/*
 * Stores a pose relative to the parent and derives the world pose from it on demand. A write
 * changes the local fields and marks this transform and its subtree dirty; the next world read
 * runs EnsureWorld, which refreshes the dirty ancestors first and then caches the result. World
 * setters convert their value to local space under the parent before storing it. The hierarchy
 * lives in two places that must agree: _parent here, and either the parent's ChildList or, for a
 * root, its scene's root list. SetParent keeps both in step and then runs activation and
 * notifications, while the internal linking methods leave those to the caller.
 */
namespace Pounce.Engine;

/// <summary>Position, rotation and scale of a game object, and its place in the hierarchy.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is sibling order. A transform is listed here exactly when its _parent points
    /// back, so code that edits one side must edit the other.
    /// </summary>
    internal readonly List<Transform> ChildList = new(0);
    /// <summary>
    /// Null for a scene root, whose GameObject then sits in the scene's root list instead.
    /// </summary>
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World-space values are cached and recomputed when this or an ancestor changed.
    private bool _worldDirty = true;
    /// <summary>
    /// Valid only while _worldDirty is false; read these three after EnsureWorld has run on this
    /// transform.
    /// </summary>
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject owner) => Bind(owner);

    /// <summary>Bumped on every change of this transform or an ancestor; physics and renderers compare it.</summary>
    public int Version { get; private set; }

    /// <summary>Raised by <see cref="SetParent(Transform?, bool)"/> on the moved transform's components.</summary>
    internal event Action? ParentChanged;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>
    /// Walks up until there is no parent, so a root returns itself.
    /// </summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Normalised on write; a zero-length value is taken as the identity.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value.Normalized;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _position;
        }
        set
        {
            // The point is taken into the parent's space: under an unrotated, unscaled parent at
            // (10, 0, 0), writing (12, 0, 0) stores (2, 0, 0).
            _localPosition = LocalPointUnder(_parent, value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _rotation;
        }
        set
        {
            // Normalised before conversion because LocalRotationUnder returns the value untouched
            // when there is no parent.
            _localRotation = LocalRotationUnder(_parent, value.Normalized);
            MarkDirty();
        }
    }

    /// <summary>In the 0 to 360 form.</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies axis by axis up to the root on every read, with no caching: a local 2
            // under parents of 3 and 0.5 gives 3.
            for (var p = _parent; p is not null; p = p._parent) s = Vector3.Scale(s, p._localScale);
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    /// <summary>
    /// The inverse is asked for on each read and not cached here, so keep the result when
    /// converting many points.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    /// <summary>
    /// Writing Right or Up builds the rotation from the world axis to the given direction alone, so
    /// the previous rotation, including any twist about that axis, is lost.
    /// </summary>
    public Vector3 Right
    {
        get => Rotation * Vector3.Right;
        set => Rotation = Quaternion.FromToRotation(Vector3.Right, value);
    }

    public Vector3 Up
    {
        get => Rotation * Vector3.Up;
        set => Rotation = Quaternion.FromToRotation(Vector3.Up, value);
    }

    /// <summary>
    /// Goes through both world setters, so Version rises twice; the order does not matter, since
    /// each setter converts using only the parent.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = rotation.Normalized;
        MarkDirty();
    }

    /// <summary>
    /// With Space.Self the offset is turned by the world rotation but not scaled, so a length of 1
    /// moves one world unit even on a scaled object.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => Position += relativeTo == Space.World ? translation : Rotation * translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; multiplying the world
        // rotation on the left, as below, turns about the world axes.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // Swings the offset from the pivot, then turns the object by the same amount so it keeps
        // its facing relative to the pivot. A half turn about Up around the origin takes (1, 0, 0)
        // to (-1, 0, 0).
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation
        // stays as it is.
        if (direction.SqrMagnitude < 1e-12f) return;
        Rotation = Quaternion.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.Up);

    public Vector3 TransformPoint(Vector3 point) => LocalToWorldMatrix.MultiplyPoint3x4(point);
    public Vector3 InverseTransformPoint(Vector3 point) => WorldToLocalMatrix.MultiplyPoint3x4(point);
    /// <summary>
    /// Directions use the rotation only, so scale does not affect them; the point and vector
    /// versions go through the full matrix and do take scale in.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;
    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;
    public Vector3 TransformVector(Vector3 vector) => LocalToWorldMatrix.MultiplyVector(vector);
    public Vector3 InverseTransformVector(Vector3 vector) => WorldToLocalMatrix.MultiplyVector(vector);

    /// <summary>
    /// The public pose setters end here, so writing to a destroyed transform throws. Internal paths
    /// such as CopyLocalFrom and LinkUnder call Invalidate directly and skip that check.
    /// </summary>
    private void MarkDirty()
    {
        ThrowIfDestroyed();
        Invalidate();
    }

    private void Invalidate()
    {
        // Raised before the early return, so a second write to an already dirty transform still
        // changes the number.
        Version++;
        // A clean transform never has a dirty ancestor, so a dirty one has only dirty descendants.
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < ChildList.Count; i++) ChildList[i].Invalidate();
    }

    /// <summary>
    /// Recomputes the cached world values if they are stale. Recursion through the parent's matrix
    /// getter climbs only as far as the nearest clean ancestor.
    /// </summary>
    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _rotation = _localRotation;
        }
        else
        {
            // This getter must come first: it brings the parent up to date, which lets the next
            // two lines read the parent's fields directly.
            _localToWorld = _parent.LocalToWorldMatrix * local;
            _position = _parent._localToWorld.MultiplyPoint3x4(_localPosition);
            // Normalised at each level so rounding errors do not build up down a deep chain.
            _rotation = (_parent._rotation * _localRotation).Normalized;
        }
        // Cleared last, when all ancestors are clean too, which keeps the rule that Invalidate's
        // early return depends on.
        _worldDirty = false;
    }

    // --- hierarchy -----------------------------------------------------------------------------

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are.
    /// Moving under an inactive or active parent runs the matching (de)activation pass.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        // Under a destroyed parent the object would sit in no scene, never shown and never destroyed.
        parent?.ThrowIfDestroyed();
        // Setting the same parent again does nothing: no activation pass, no event and no change
        // of sibling order.
        if (parent == _parent) return;
        // Climbs from the new parent to its root; meeting this transform, even as the parent
        // itself, would close a loop that the upward walks could never leave.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be made a child of its own descendant '{parent!.Name}'.");

        Vector3 position = default;
        Quaternion rotation = default;
        Vector3 scale = default;
        // The world pose has to be read before the link changes, because afterwards it would be
        // computed under the new parent.
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        var go = GameObject;
        // Must run while _parent and the object's scene still hold their old values, since they
        // tell Unlink which list to remove from.
        Unlink(go);
        _parent = parent;
        if (parent is null)
        {
            // A detached object stays in the template store or the persistent scene if it was
            // there; otherwise it goes to the scene under construction or the active one.
            var scene = go.Runtime.Scenes.ActiveSceneOrCreationTarget(go.Scene);
            SetSceneTree(scene);
            scene.AddRoot(go);
        }
        else
        {
            parent.ChildList.Add(this);
            SetSceneTree(parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            _localRotation = LocalRotationUnder(parent, rotation);
            _localPosition = LocalPointUnder(parent, position);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 3 under a parent of 2 becomes
            // 1.5. Skew is not represented, so under rotated, unevenly scaled parents the shape
            // may still change.
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        // Needed even when the local values stay, because the cached world pose was computed under
        // the old parent.
        Invalidate();
        // Runs after links, scene and pose are settled, so code triggered by the activation pass
        // sees the object in its new place.
        Lifecycle.RefreshActivation(go);
        ParentChanged?.Invoke();
        NotifyParentChanged(go);
    }

    private static void NotifyParentChanged(GameObject go)
    {
        // Iterates over a copy because a handler may add or remove components. Only active,
        // enabled behaviours on the moved object itself are told, not those on its children.
        foreach (var c in go.ComponentList.ToArray())
            if (c is ITransformParentChangedHandler h && c is Behaviour { IsActiveAndEnabled: true } b)
                Invoke.Safe(b, _ => h.OnTransformParentChanged(), nameof(ITransformParentChangedHandler.OnTransformParentChanged));
    }

    /// <summary>
    /// A parent scale of practically zero cannot be divided out, so the world value is kept as the
    /// local one instead of becoming infinite or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Moves this object and its subtree to <paramref name="scene"/> (the roots list is the caller's).</summary>
    internal void SetSceneTree(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var child in ChildList) child.SetSceneTree(scene);
    }

    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        Invalidate();
    }

    /// <summary>Links under a parent without activation passes (copies under construction).</summary>
    internal void LinkUnder(Transform parent)
    {
        // Unlinks before _parent is overwritten. The object's scene is not updated and no loop
        // check is made, so the caller must see to both.
        Unlink(GameObject);
        _parent = parent;
        parent.ChildList.Add(this);
        Invalidate();
    }

    /// <summary>
    /// Converts world values under the parent passed in, not under _parent, and does not link to
    /// it; the pose comes out as asked only if that is the parent the transform has or is then
    /// given.
    /// </summary>
    internal void SetPositionAndRotationRaw(Vector3 position, Quaternion rotation, Transform? parent)
    {
        _localRotation = parent is null ? rotation.Normalized : LocalRotationUnder(parent, rotation);
        _localPosition = LocalPointUnder(parent, position);
        Invalidate();
    }

    /// <summary>
    /// Removes the link upwards only; the children keep pointing here.
    /// </summary>
    internal void DetachForDestroy()
    {
        Unlink(GameObject);
        _parent = null;
    }

    /// <summary>Takes this transform out of its parent's children, or its scene's roots; <c>_parent</c> is left to the caller.</summary>
    private void Unlink(GameObject go)
    {
        if (_parent is null) go.Scene.RemoveRoot(go);
        else _parent.ChildList.Remove(this);
    }

    // World values to local ones under a parent (null: the scene root, where they are the same).
    private static Vector3 LocalPointUnder(Transform? parent, Vector3 world)
        => parent is null ? world : parent.WorldToLocalMatrix.MultiplyPoint3x4(world);

    /// <summary>
    /// World rotation is parent times local, so the parent's inverse goes on the left: a parent
    /// turned 90 degrees about Up and a world turn of 120 about Up leave 30 locally.
    /// </summary>
    private static Quaternion LocalRotationUnder(Transform? parent, Quaternion world)
        => parent is null ? world : (Quaternion.Inverse(parent.Rotation) * world).Normalized;

    public bool IsChildOf(Transform parent)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (t == parent) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.ChildList.IndexOf(this);
        return GameObject.Scene.RootList.IndexOf(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            var list = _parent.ChildList;
            list.Remove(this);
            // Clamped against the count after removal, so that count means last place: moving A to
            // 99 in A, B, C leaves B, C, clamps to 2 and gives B, C, A.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            var list = GameObject.Scene.RootList;
            list.Remove(GameObject);
            list.Insert(Math.Clamp(index, 0, list.Count), GameObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    /// <summary>
    /// Relies on the clamp in SetSiblingIndex to turn the huge index into the last place.
    /// </summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by exact name, or a path of names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        var current = this;
        // Each part goes one level down and the first child with that name wins, inactive ones
        // included; "Arm/Hand" looks for Hand only under the first Arm, without trying a second
        // Arm.
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.ChildList)
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Children in order.</summary>
    public IReadOnlyList<Transform> Children => ChildList;

    internal T? FindInChildren<T>(bool includeInactive) where T : class
    {
        var go = GameObject;
        // An inactive object ends the search for its whole subtree, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !go.ActiveInHierarchyCached) return null;
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in ChildList)
        {
            var match = child.FindInChildren<T>(includeInactive);
            if (match is not null) return match;
        }
        return null;
    }

    /// <summary>
    /// Adds to the list without clearing it, parents before children, so one list can gather
    /// results from several roots as SceneManager does.
    /// </summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        var go = GameObject;
        if (!includeInactive && !go.ActiveInHierarchyCached) return;
        foreach (var c in go.ComponentList)
            if (c is T match && !c.IsDestroyed) into.Add(match);
        foreach (var child in ChildList) child.CollectInChildren(into, includeInactive);
    }

    /// <summary>This transform and every descendant, in hierarchy order.</summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        // Evaluated lazily over the live child lists; adding or removing children during the walk
        // makes the enumeration throw, so copy the result first if the loop changes the hierarchy.
        yield return this;
        foreach (var child in ChildList)
            foreach (var t in child.SelfAndDescendants())
                yield return t;
    }
}

public enum Space
{
    World,
    Self,
}

/// <summary>Told when its object's transform moved to another parent.</summary>
public interface ITransformParentChangedHandler
{
    /// <summary>
    /// Called at the end of SetParent, after the activation pass and the ParentChanged event.
    /// </summary>
    void OnTransformParentChanged();
}
