using CommonUtils;
using GameLogic.Restore;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Breaks its object into flying pieces by cutting the mesh itself: each cut goes through the centre of
/// the object's bounds along a random plane, the two halves get convex colliders and bodies, are pushed
/// apart and are cut again, level after level. It slices on a contact from one of its layers, or when
/// the breakable prop that owns it says so. The final pieces go under the game controller's temporary
/// objects, so a level restore takes them away and brings the object back.
/// </summary>
public sealed class SliceMe : Behaviour, ICollisionEnterHandler, IRestoreLevelHandler
{
    /// <summary>Deeper cuts than this make tens of thousands of pieces; a deeper count is cut down to it.</summary>
    public const int MaxLevels = 6;

    public LayerMask layerMask;
    public Material? crossSectionMaterial;
    public int debrisAmount = 5;
    public float debrisForce = 100f;

    private readonly List<GameObject> _pieces = new();
    private bool _sliced;

    /// <summary>When set, the component's own contacts never slice; its owner calls <see cref="Slice"/>.</summary>
    public bool ExternallyTriggered { get; set; }

    /// <summary>The final pieces of the last slicing still in the scene.</summary>
    public IReadOnlyList<GameObject> Pieces => _pieces;

    public bool IsSliced => _sliced;

    /// <summary>True when this component and its object are on and the layer is one of <see cref="layerMask"/>.</summary>
    public bool CanSliceBy(int layer)
    {
        if (!this.IsAlive() || !GameObject.ActiveSelf || !Enabled) return false;
        return ((int)layerMask).IsLayer(layer);
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (ExternallyTriggered || collision.GameObject is not { } other) return;
        if (CanSliceBy(other.Layer)) Slice();
    }

    /// <summary>Cuts this object into pieces with its own material, count and force.</summary>
    public void Slice()
    {
        if (_sliced) return;
        var parent = GameController.TemporaryContainer ?? Transform.Parent;
        var before = _pieces.Count;
        SliceRecursive(GameObject, crossSectionMaterial, debrisAmount, debrisForce, parent, _pieces);
        _sliced = _pieces.Count > before;
    }

    /// <summary>
    /// Cuts <paramref name="target"/> in two and each half again, <paramref name="count"/> − 1 levels deep
    /// (at most <see cref="MaxLevels"/>). Every cut object is deactivated; the final pieces go under
    /// <paramref name="parent"/> (the target's parent when none) and are added to <paramref name="finalPieces"/>.
    /// A mesh that cannot be cut is left as it is.
    /// </summary>
    public static void SliceRecursive(GameObject target, Material? material, int count, float force, Transform? parent = null, List<GameObject>? finalPieces = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (count - 1 > MaxLevels)
        {
            Log.Warning($"'{target.Name}' asked for {count - 1} levels of cuts; it is cut {MaxLevels} levels deep.", target);
            count = MaxLevels + 1;
        }
        Cut(target, material, count, force, parent ?? target.Transform.Parent, finalPieces);
    }

    private static void Cut(GameObject target, Material? material, int count, float force, Transform? parent, List<GameObject>? finalPieces)
    {
        if (count - 1 < 1) return;
        var renderer = target.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            Log.Warning($"'{target.Name}' has no mesh renderer to slice.", target);
            return;
        }
        var centre = renderer.Bounds.Center;
        var normal = EngineRandom.RotationUniform * Vector3.Up;
        var pieces = MeshSlicer.Slice(target, centre, normal, material);
        // A mesh the slicer cannot cut stays whole and in place rather than vanishing.
        if (pieces.Length == 0) return;
        target.SetActive(false);
        foreach (var piece in pieces)
        {
            if (count - 1 > 1) Cut(piece, material, count - 1, force, parent, finalPieces);
            // A half that was cut again is spent once its own halves exist; only the impulse of the
            // last level moves a final piece, so the spent halves never get a body at all.
            if (!piece.ActiveSelf)
            {
                EngineObject.DestroyImmediate(piece);
                continue;
            }
            piece.Transform.SetParent(parent, worldPositionStays: true);
            var collider = piece.AddComponent<MeshCollider>();
            collider.SharedMesh = piece.GetComponent<MeshFilter>()!.SharedMesh;
            collider.Convex = true;
            var body = piece.AddComponent<Rigidbody>();
            body.AddForce((piece.GetComponent<MeshRenderer>()!.Bounds.Center - centre) * force, ForceMode.Impulse);
            finalPieces?.Add(piece);
        }
    }

    /// <summary>Takes the pieces away and shows the object again.</summary>
    public void OnRestoreLevel()
    {
        foreach (var piece in _pieces)
            if (piece.IsAlive()) EngineObject.DestroyImmediate(piece);
        _pieces.Clear();
        if (_sliced && this.IsAlive()) GameObject.SetActive(true);
        _sliced = false;
    }
}
