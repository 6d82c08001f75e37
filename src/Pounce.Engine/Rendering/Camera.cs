namespace Pounce.Engine;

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
    [Content] private bool _reuseStillImage;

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

    /// <summary>
    /// For a backdrop that mostly stands still (menus): while nothing the camera sees changes from one frame
    /// to the next (the camera, the lights, what is drawn, where, and with which values), the window shows
    /// the scene image it last drew instead of drawing it again. Anything that moves or changes is drawn afresh.
    /// </summary>
    public bool ReuseStillImage { get => _reuseStillImage; set => _reuseStillImage = value; }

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
