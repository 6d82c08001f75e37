using CommonUtils;
using GameLogic.Restore;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Breaks its object into flying pieces by cutting the mesh itself: each cut goes through the centre of
/// the middle of a piece's bounds along a random plane, and each half is cut again, level after level; the
/// final pieces get convex colliders and bodies and are pushed away from their last cut. It slices on a contact from one of its layers, or when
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

    // The slicing code is made ready while the location loads, not on the first swipe.
    protected override void Awake() => MeshSlicer.WarmUp();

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
    /// (at most <see cref="MaxLevels"/>). The target is deactivated once cut; the final pieces go under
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

    private static readonly Func<Vector3> s_randomNormal = () => EngineRandom.RotationUniform * Vector3.Up;

    private static void Cut(GameObject target, Material? material, int count, float force, Transform? parent, List<GameObject>? finalPieces)
    {
        if (count - 1 < 1) return;
        if (target.GetComponent<MeshRenderer>() is null)
        {
            Log.Warning($"'{target.Name}' has no mesh renderer to slice.", target);
            return;
        }
        var found = new List<SlicedPiece>(1 << Math.Min(count - 1, MaxLevels));
        // Only the final pieces become objects; the halves in between live in the slicer's scratch buffers.
        MeshSlicer.SliceRepeatedly(target, count - 1, s_randomNormal, material, found);
        // A mesh the slicer cannot cut stays whole and in place rather than vanishing.
        if (found.Count == 0) return;
        target.SetActive(false);
        foreach (var (piece, cutPoint) in found)
        {
            piece.Transform.SetParent(parent, worldPositionStays: true);
            var collider = piece.AddComponent<MeshCollider>();
            collider.SharedMesh = piece.GetComponent<MeshFilter>()!.SharedMesh;
            collider.Convex = true;
            var body = piece.AddComponent<Rigidbody>();
            // Pushed away from the cut that made it.
            body.AddForce((piece.GetComponent<MeshRenderer>()!.Bounds.Center - cutPoint) * force, ForceMode.Impulse);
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
