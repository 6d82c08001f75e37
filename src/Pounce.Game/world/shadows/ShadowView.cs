using System.Collections;
using DependencyInjection;
using GameLogic.Character;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// A blob shadow: a projector hung under its target that follows the target's anchor, tilt and size
/// every frame, and is switched off while any of its culling components says it is not worth drawing.
/// </summary>
public sealed class ShadowView : View
{
    public Projector? projector;
    public BlobShadowSetup setup;
    public readonly List<ShadowCullingViewBase> cullingViews = new();

    // Looks straight down along the parent's axes.
    private readonly Quaternion _baseRotation = Quaternion.Euler(90f, 0f, 0f);
    private bool _isSetUp;

    public Quaternion BaseRotation => _baseRotation;

    protected override void Awake()
    {
        if (!projector.IsAlive()) projector = GetComponent<Projector>();
    }

    public void Setup(BlobShadowSetup shadowSetup)
    {
        setup = shadowSetup;
        if (!projector.IsAlive()) projector = GetComponent<Projector>();
        if (projector.IsAlive())
        {
            projector!.FarClipPlane = setup.projectionDistance;
            projector.AspectRatio = setup.aspectRatio;
            projector.Orthographic = !setup.isVolumetric;
            if (setup.ignoredLayer is >= 0 and <= 31) projector.IgnoreLayers |= 1 << setup.ignoredLayer;
        }
        if (setup.target.IsAlive()) Transform.SetParent(setup.target, worldPositionStays: false);
        _isSetUp = true;
        UpdateTransform();
        if (setup.target.IsAlive())
        {
            if (setup.useVisibilityCulling) AddCullingView<ShadowVisibilityCullingView>(setup.target);
            if (setup.useDistanceCulling) AddCullingView<ShadowDistanceCullingView>(setup.target);
        }
    }

    public void UpdateTransform()
    {
        if (!_isSetUp || !setup.target.IsAlive()) return;
        Transform.Position = setup.getAnchor() + setup.offset;
        var e = setup.target.EulerAngles;
        Transform.LocalRotation = _baseRotation * Quaternion.Euler(-e.X, -e.Z, 0f);
        if (projector.IsAlive())
        {
            projector!.OrthographicSize = setup.getSize();
            projector.Refresh();
        }
    }

    public void AddCullingView<T>(Transform target) where T : ShadowCullingViewBase, new()
    {
        ArgumentNullException.ThrowIfNull(target);
        var view = target.GameObject.AddComponent<T>();
        view.CullingChanged += OnCullingChanged;
        cullingViews.Add(view);
        // A check that ran as the component was added, before this view listened, still counts.
        if (view.IsCulled) OnCullingChanged(true);
    }

    public void OnCullingChanged(bool culled)
    {
        if (!projector.IsAlive()) return;
        var shown = true;
        foreach (var view in cullingViews)
            if (view.IsAlive() && view.IsCulled)
            {
                shown = false;
                break;
            }
        projector!.Enabled = shown;
    }

    protected override void LateUpdate()
    {
        if (setup.useRecalculating && projector.IsAlive() && projector!.Enabled) UpdateTransform();
    }

    protected override void OnDestroy()
    {
        foreach (var view in cullingViews)
        {
            if (!view.IsAlive()) continue;
            view.CullingChanged -= OnCullingChanged;
            Destroy(view);
        }
        cullingViews.Clear();
    }
}

/// <summary>A reason to hide a shadow; the shadow shows only while none of its culling components is culled.</summary>
public abstract class ShadowCullingViewBase : Behaviour
{
    public bool IsCulled { get; set; }

    public event Action<bool>? CullingChanged;

    /// <summary>Stores the state and tells the shadow, also when nothing changed.</summary>
    public void SetCulled(bool culled)
    {
        IsCulled = culled;
        CullingChanged?.Invoke(culled);
    }
}

/// <summary>Hides the shadow while no camera sees the target's renderer.</summary>
public sealed class ShadowVisibilityCullingView : ShadowCullingViewBase, IVisibilityHandler
{
    public void OnBecameVisible() => SetCulled(false);

    public void OnBecameInvisible() => SetCulled(true);
}

/// <summary>Hides the shadow while its target is far from the game camera, checked a few times a second.</summary>
public sealed class ShadowDistanceCullingView : ShadowCullingViewBase
{
    public float checkCullingInterval = 0.25f;
    public float cullingSqrDistance = 40f;
    public bool wasCulled;

    protected override void OnEnable() => StartCoroutine(CheckRoutine());

    private IEnumerator CheckRoutine()
    {
        while (!Dependencies.ExistsUnique<CameraController>()) yield return null;
        var camera = Dependencies.Load<CameraController>();
        if (camera is null) yield break;
        var cameraTransform = camera.Transform;
        var wait = new WaitForSeconds(checkCullingInterval);
        while (true)
        {
            if (!cameraTransform.IsAlive()) yield break;
            var d2 = (cameraTransform.Position - Transform.Position).SqrMagnitude;
            var culled = d2 >= cullingSqrDistance;
            if (culled && !wasCulled) SetCulled(true);
            else if (!culled && wasCulled) SetCulled(false);
            wasCulled = culled;
            yield return wait;
        }
    }
}

/// <summary>Makes blob shadows from the scene's shadow template.</summary>
public sealed class ShadowFactory : Behaviour
{
    public ShadowView? shadowView;

    public ShadowView Create()
    {
        if (!shadowView.IsAlive()) throw new InvalidOperationException($"Shadow factory '{Name}' has no shadow template.");
        var copy = Instantiate(shadowView!.GameObject, (Transform?)null);
        copy.SetActive(true);
        return copy.GetComponent<ShadowView>()!;
    }
}
