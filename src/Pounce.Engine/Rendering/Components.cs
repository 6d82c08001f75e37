namespace Pounce.Engine;

/// <summary>What a camera clears to before drawing.</summary>
public enum CameraClearFlags
{
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>Called just before a camera on this object renders (every rendering camera, every frame, also headless).</summary>
public interface IPreRenderHandler
{
    void OnPreRender();
}

/// <summary>Called after a camera on this object has rendered.</summary>
public interface IPostRenderHandler
{
    void OnPostRender();
}

/// <summary>A view into the scene from its object's transform.</summary>
public sealed class Camera : Behaviour
{
    [Content] private float _fieldOfView = 60f;
    [Content] private float _near = 0.3f;
    [Content] private float _far = 1000f;
    [Content] private float _depth;
    [Content] private bool _orthographic;
    [Content] private float _orthographicSize = 5f;
    [Content] private Color _background = new(0.19f, 0.3f, 0.47f);
    [Content] private CameraClearFlags _clearFlags = CameraClearFlags.SolidColor;
    [Content] private int _cullingMask = -1;
    [Content] private RenderTexture? _targetTexture;
    [Content] private float[] _layerCullDistances = new float[32];

    internal int EnabledSequence;
    private static int s_enableCounter;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 0.01f, 179f); }
    public float NearClipPlane { get => _near; set => _near = value; }
    public float FarClipPlane { get => _far; set => _far = value; }

    /// <summary>Of the enabled cameras, the one with the highest depth draws the scene.</summary>
    public float Depth { get => _depth; set => _depth = value; }
    public bool Orthographic { get => _orthographic; set => _orthographic = value; }
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }
    public Color BackgroundColor { get => _background; set => _background = value; }
    public CameraClearFlags ClearFlags { get => _clearFlags; set => _clearFlags = value; }

    /// <summary>Layers drawn (bit n = layer n).</summary>
    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }

    /// <summary>When set, the camera draws into this texture (before the scene camera) instead of the screen.</summary>
    public RenderTexture? TargetTexture { get => _targetTexture; set => _targetTexture = value; }

    /// <summary>Per layer, the distance beyond which its renderers are not drawn (0: the far plane).</summary>
    public float[] LayerCullDistances
    {
        get => _layerCullDistances;
        set
        {
            if (value is null || value.Length != 32) throw new ArgumentException("One distance per layer (32) is needed.", nameof(value));
            _layerCullDistances = value;
        }
    }

    /// <summary>Width over height of what this camera draws into.</summary>
    public float Aspect => _targetTexture is { } rt ? (float)rt.Width / rt.Height : Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;

    /// <summary>The highest-depth enabled camera tagged "MainCamera" on an active object, or null.</summary>
    public static Camera? Main => EngineRuntime.Current?.GetModule<RenderingModule>()?.FindMainCamera();

    /// <summary>Raised before each camera renders.</summary>
    public static event Action<Camera>? PreRender;

    /// <summary>Raised after each camera has rendered.</summary>
    public static event Action<Camera>? PostRender;

    internal static void RaisePreRender(Camera c) => PreRender?.Invoke(c);
    internal static void RaisePostRender(Camera c) => PostRender?.Invoke(c);

    protected override void OnEnable()
    {
        EnabledSequence = Interlocked.Increment(ref s_enableCounter);
        GameObject.Runtime.GetModule<RenderingModule>()?.Cameras.Add(this);
    }

    protected override void OnDisable() => GameObject.Runtime.GetModule<RenderingModule>()?.Cameras.Remove(this);

    public Matrix4x4 WorldToCameraMatrix => Transform.WorldToLocalMatrix;

    /// <summary>A world point to screen pixels (origin bottom left; z is the distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var w = Screen.Width;
        var h = Screen.Height;
        if (_orthographic)
            return new Vector3(w * 0.5f + local.X / (_orthographicSize * Aspect) * w * 0.5f, h * 0.5f + local.Y / _orthographicSize * h * 0.5f, local.Z);
        if (Math.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        var f = 1f / MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
        var x = local.X / local.Z * f / Aspect;
        var y = local.Y / local.Z * f;
        return new Vector3((x + 1f) * 0.5f * w, (y + 1f) * 0.5f * h, local.Z);
    }

    /// <summary>Screen pixels (z: distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = Math.Max(1, Screen.Width);
        var h = Math.Max(1, Screen.Height);
        var nx = screen.X / w * 2f - 1f;
        var ny = screen.Y / h * 2f - 1f;
        Vector3 local;
        if (_orthographic) local = new Vector3(nx * _orthographicSize * Aspect, ny * _orthographicSize, screen.Z);
        else
        {
            var t = MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
            local = new Vector3(nx * t * Aspect * screen.Z, ny * t * screen.Z, screen.Z);
        }
        return Transform.TransformPoint(local);
    }

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f));
        var origin = _orthographic ? ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f)) : Transform.Position;
        return new Ray(origin, near - origin);
    }
}

/// <summary>Holds the mesh a renderer draws.</summary>
public sealed class MeshFilter : Component
{
    [Content] private Mesh? _mesh;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }
}

public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}

/// <summary>Base of things drawn in the scene.</summary>
public abstract class Renderer : Behaviour
{
    [Content] private Material?[] _sharedMaterials = [];
    [Content] private ShadowCastingMode _shadowCasting = ShadowCastingMode.On;
    [Content] private bool _receiveShadows = true;
    private bool _ownsMaterials;

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) _sharedMaterials = [value];
            else _sharedMaterials[0] = value;
            _ownsMaterials = false;
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = (Material?[])(value ?? []).Clone();
            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first access.</summary>
    public Material? Material
    {
        get
        {
            EnsureOwnMaterials();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    public Material?[] Materials
    {
        get
        {
            EnsureOwnMaterials();
            return SharedMaterials;
        }
        set => SharedMaterials = value;
    }

    private void EnsureOwnMaterials()
    {
        if (_ownsMaterials) return;
        for (var i = 0; i < _sharedMaterials.Length; i++)
            if (_sharedMaterials[i] is { } m) _sharedMaterials[i] = new Material(m) { Name = m.Name + " (Instance)" };
        _ownsMaterials = true;
    }

    public void AddSharedMaterial(Material material) => _sharedMaterials = [.. _sharedMaterials, material];

    internal Material?[] MaterialSlots => _sharedMaterials;

    internal MaterialPropertyBlock? Block;

    /// <summary>Overrides material values for this renderer only; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            Block = null;
            return;
        }
        (Block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="into"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (Block is null) into.Clear();
        else into.CopyFrom(Block);
    }

    public bool HasPropertyBlock => Block is not null;

    internal bool WasVisible;

    public ShadowCastingMode ShadowCastingMode { get => _shadowCasting; set => _shadowCasting = value; }
    public bool ReceiveShadows { get => _receiveShadows; set => _receiveShadows = value; }

    /// <summary>Seen by the rendering camera in the last drawn frame.</summary>
    public bool IsVisible => WasVisible;

    internal bool VisibleThisFrame;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    protected override void OnEnable() => GameObject.Runtime.GetModule<RenderingModule>()?.Renderers.Add(this);

    protected override void OnDisable()
    {
        WasVisible = false;
        VisibleThisFrame = false;
        GameObject.Runtime.GetModule<RenderingModule>()?.Renderers.Remove(this);
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal Mesh? Mesh => (_filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>())?.SharedMesh;

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            return TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var centre = m.MultiplyPoint3x4(local.Center);
        var e = local.Extents;
        var x = m.MultiplyVector(new Vector3(e.X, 0, 0));
        var y = m.MultiplyVector(new Vector3(0, e.Y, 0));
        var z = m.MultiplyVector(new Vector3(0, 0, e.Z));
        var extents = new Vector3(
            MathF.Abs(x.X) + MathF.Abs(y.X) + MathF.Abs(z.X),
            MathF.Abs(x.Y) + MathF.Abs(y.Y) + MathF.Abs(z.Y),
            MathF.Abs(x.Z) + MathF.Abs(y.Z) + MathF.Abs(z.Z));
        return new Bounds(centre, extents * 2f);
    }
}

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light; the first enabled directional light shades the scene.</summary>
public sealed class Light : Behaviour
{
    [Content] public LightType Type = LightType.Directional;
    [Content] public Color Color = Color.White;
    [Content] public float Intensity = 1f;

    /// <summary>Reach of point and spot lights, in metres.</summary>
    [Content] public float Range = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    [Content] public float SpotAngle = 30f;

    protected override void OnEnable() => GameObject.Runtime.GetModule<RenderingModule>()?.Lights.Add(this);
    protected override void OnDisable() => GameObject.Runtime.GetModule<RenderingModule>()?.Lights.Remove(this);
}

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>Scene-wide drawing settings: ambient light and fog.</summary>
public static class RenderSettings
{
    private static RenderingModule? Module => EngineRuntime.Current?.GetModule<RenderingModule>();

    public static Color AmbientLight
    {
        get => Module?.Ambient ?? new Color(0.3f, 0.3f, 0.35f);
        set { if (Module is { } m) m.Ambient = value; }
    }

    public static bool Fog
    {
        get => Module?.FogEnabled ?? false;
        set { if (Module is { } m) m.FogEnabled = value; }
    }

    public static Color FogColor
    {
        get => Module?.FogColor ?? Color.Gray;
        set { if (Module is { } m) m.FogColor = value; }
    }

    public static FogMode FogMode
    {
        get => Module?.FogMode ?? FogMode.Linear;
        set { if (Module is { } m) m.FogMode = value; }
    }

    public static float FogDensity
    {
        get => Module?.FogDensity ?? 0.01f;
        set { if (Module is { } m) m.FogDensity = value; }
    }

    public static float FogStartDistance
    {
        get => Module?.FogStart ?? 0f;
        set { if (Module is { } m) m.FogStart = value; }
    }

    public static float FogEndDistance
    {
        get => Module?.FogEnd ?? 300f;
        set { if (Module is { } m) m.FogEnd = value; }
    }
}

/// <summary>The drawing surface.</summary>
public static partial class Screen
{
    private static RenderingModule? Module => EngineRuntime.Current?.GetModule<RenderingModule>();

    public static int Width => Module?.Backend.Width ?? 1280;
    public static int Height => Module?.Backend.Height ?? 720;
}
