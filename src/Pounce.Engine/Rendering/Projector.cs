namespace Pounce.Engine;

/// <summary>
/// Projects its material onto the surface below it, as a decal: every frame a ray goes straight down from
/// the projector (past triggers, the <see cref="IgnoreLayers"/> and any collider it starts inside), and a
/// see-through quad of 2 × <see cref="OrthographicSize"/> (its width times <see cref="AspectRatio"/>) is
/// laid on the hit, turned to the surface and to the projector's heading. Nothing is drawn when the
/// surface lies beyond <see cref="FarClipPlane"/>, or while the projector is off.
/// </summary>
public sealed class Projector : Behaviour
{
    // The decal floats this far off the surface so that it never fights the surface's own depth.
    private const float Lift = 0.004f;

    [Content] private Material? _material;
    private GameObject? _decal;
    private MeshRenderer? _decalRenderer;
    private int _refreshedFrame = -1;

    [Content] private float _nearClipPlane = 0.1f;
    [Content] private float _farClipPlane = 100f;
    [Content] private float _fieldOfView = 60f;
    [Content] private float _aspectRatio = 1f;
    [Content] private bool _orthographic;
    [Content] private float _orthographicSize = 10f;
    [Content] private int _ignoreLayers;
    [Content] private Mesh? _decalMesh;

    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }
    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = value; }
    public float AspectRatio { get => _aspectRatio; set => _aspectRatio = value; }
    public bool Orthographic { get => _orthographic; set => _orthographic = value; }
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }

    /// <summary>Bit n set: layer n does not receive the projection.</summary>
    public int IgnoreLayers { get => _ignoreLayers; set => _ignoreLayers = value; }

    /// <summary>The shape laid on the surface, within the unit square facing up; a plain quad when none.</summary>
    public Mesh? DecalMesh { get => _decalMesh; set => _decalMesh = value; }

    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (_decalRenderer is not null) _decalRenderer.SharedMaterial = value;
        }
    }

    /// <summary>Where the decal lies this frame, when it is drawn.</summary>
    public bool IsDrawn => _decal is { IsDestroyed: false } decal && decal.ActiveSelf;

    /// <summary>The decal's pose and size; meaningful while <see cref="IsDrawn"/>.</summary>
    public Transform? DecalTransform => _decal is { IsDestroyed: false } decal ? decal.Transform : null;

    protected override void OnDisable()
    {
        if (_decal is { IsDestroyed: false } decal) decal.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_decal is { IsDestroyed: false } decal) Destroy(decal);
        _decal = null;
        _decalRenderer = null;
    }

    protected override void LateUpdate()
    {
        if (_refreshedFrame != Time.FrameCount) Refresh();
    }

    /// <summary>Lays the decal again from the projector's pose now; objects that move the projector call it after they did.</summary>
    public void Refresh()
    {
        _refreshedFrame = Time.FrameCount;
        if (!IsActiveAndEnabled || _material is null)
        {
            Hide();
            return;
        }
        var origin = Transform.Position;
        var reach = FarClipPlane;
        if (!(reach > 0f) || !Physics.Raycast(origin, Vector3.Down, out var hit, reach, ~IgnoreLayers, QueryTriggerInteraction.Ignore))
        {
            Hide();
            return;
        }
        var size = 2f * OrthographicSize;
        if (!Orthographic)
            // A perspective projection spreads with the distance.
            size = 2f * hit.Distance * MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        if (!(size > 0f) || !float.IsFinite(size))
        {
            Hide();
            return;
        }
        var decal = Decal();
        var forward = Transform.Up;
        var flat = forward - Vector3.Dot(forward, hit.Normal) * hit.Normal;
        if (flat.SqrMagnitude < 1e-6f) flat = Vector3.Cross(hit.Normal, Vector3.Right);
        decal.Transform.SetPositionAndRotation(hit.Point + hit.Normal * Lift, Quaternion.LookRotation(flat.Normalized, hit.Normal));
        decal.Transform.LocalScale = new Vector3(size * AspectRatio, 1f, size);
        if (!decal.ActiveSelf) decal.SetActive(true);
    }

    private void Hide()
    {
        if (_decal is { IsDestroyed: false } decal && decal.ActiveSelf) decal.SetActive(false);
    }

    private GameObject Decal()
    {
        if (_decal is { IsDestroyed: false } existing) return existing;
        var decal = new GameObject(GameObject.Name + " Decal", GameObject.Scene) { Layer = GameObject.Layer };
        decal.AddComponent<MeshFilter>().SharedMesh = _decalMesh ?? UnitQuad();
        var renderer = decal.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = _material;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        _decal = decal;
        _decalRenderer = renderer;
        return decal;
    }

    private sealed class QuadCache
    {
        public Mesh? Quad;
    }

    // One quad a unit across, facing up, shared by every decal of the run.
    private static Mesh UnitQuad()
    {
        var cache = EngineRuntime.RunState<QuadCache>();
        if (cache.Quad is { } quad && quad.IsAlive()) return quad;
        quad = PrimitiveMeshes.Plane(1f, 1f);
        quad.Name = "Decal Quad";
        cache.Quad = quad;
        return quad;
    }
}
