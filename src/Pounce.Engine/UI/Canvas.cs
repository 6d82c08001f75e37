namespace Pounce.Engine;

/// <summary>How a canvas is placed.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>In screen pixels, drawn for a camera (<see cref="Canvas.WorldCamera"/>); drawn like an overlay here.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world (labels over characters), projected through the scene camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Root canvases draw in <see cref="SortingOrder"/> order (lower first),
/// and inside a canvas in hierarchy order. Registers with the UI module while enabled.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Content] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [Content] private int _sortingOrder;
    [Content] private float _scaleFactor = 1f;
    [Content] private float _planeDistance = 100f;
    [Content] private bool _overrideSorting;
    public Camera? WorldCamera;

    internal bool LayoutDirty = true;
    internal int RegistrationOrder;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            MarkAllDirty();
        }
    }

    /// <summary>Higher draws above and is hit first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Screen pixels per canvas unit; set by a <see cref="CanvasScaler"/> when there is one (nested canvases use their root's).</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return RootCanvas.ScaleFactor;
            if (IsScreenSpace && GameObject.GetComponent<CanvasScaler>() is { Enabled: true } scaler)
                return scaler.ComputeScale(Screen.Width, Screen.Height);
            return _scaleFactor;
        }
        set
        {
            var v = value > 0 && float.IsFinite(value) ? value : 1f;
            if (v == _scaleFactor) return;
            _scaleFactor = v;
            MarkAllDirty();
        }
    }

    public float PlaneDistance
    {
        get => _planeDistance;
        set => _planeDistance = value;
    }

    /// <summary>
    /// A nested canvas that draws (and is hit) at its own <see cref="SortingOrder"/> instead of in
    /// its place inside the parent canvas; its layout still follows the parent.
    /// </summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>Screen space for root canvases; nested ones follow their root.</summary>
    public bool IsScreenSpace => (IsRootCanvas ? _renderMode : RootCanvas._renderMode) != RenderMode.WorldSpace;

    /// <summary>Drawn on its own: a root canvas, or a nested one overriding the sorting.</summary>
    internal bool DrawsSeparately => IsRootCanvas || _overrideSorting;

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas this one is part of.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public RectTransform RectTransform => GameObject.GetRectTransform();

    protected override void Awake()
    {
        var rt = GameObject.GetRectTransform();
        rt.OwnCanvas = this;
    }

    protected override void OnEnable()
    {
        GameObject.GetRectTransform().OwnCanvas = this;
        GameObject.Runtime.GetModule<UiModule>()?.Register(this);
        MarkAllDirty();
    }

    protected override void OnDisable() => GameObject.Runtime.GetModule<UiModule>()?.Unregister(this);

    /// <summary>Recomputes every rectangle of the canvas in the next layout step.</summary>
    public void MarkAllDirty()
    {
        LayoutDirty = true;
        RectTransform.MarkSubtreeDirty(Transform);
    }

    /// <summary>Flags the root canvas above <paramref name="t"/> for layout.</summary>
    internal static void SetDirtyAbove(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var list = p.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Canvas c) found = c;
        }
        if (found is not null) found.LayoutDirty = true;
    }

    /// <summary>Places a screen-space root at the screen's centre with the scale factor; its rectangle is the screen in canvas units.</summary>
    internal void PlaceScreenRoot(out Rect rect)
    {
        var w = Screen.Width;
        var h = Screen.Height;
        var s = ScaleFactor;
        var size = new Vector2(w / s, h / s);
        rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        var t = Transform;
        var centre = new Vector3(w * 0.5f, h * 0.5f, 0);
        if (t.Position != centre) t.Position = centre;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var scale = new Vector3(s, s, 1f);
        if (t.LocalScale != scale) t.LocalScale = scale;
    }
}

/// <summary>How a <see cref="CanvasScaler"/> scales.</summary>
public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>Scales a screen-space canvas so that a layout made for <see cref="ReferenceResolution"/> fits the screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    [Content] private ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    [Content] private Vector2 _referenceResolution = new(1920, 1080);
    [Content] private float _match = 0.5f;
    [Content] private float _constantScale = 1f;

    public ScaleMode UiScaleMode
    {
        get => _mode;
        set { _mode = value; Changed(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; Changed(); }
    }

    /// <summary>0 matches the width, 1 the height, between blends them (in log space).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Mathf.Clamp01(value); Changed(); }
    }

    /// <summary>The factor used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _constantScale;
        set { _constantScale = value > 0 ? value : 1f; Changed(); }
    }

    /// <summary>The canvas scale factor for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ComputeScale(int width, int height)
    {
        if (_mode == ScaleMode.ConstantPixelSize) return _constantScale;
        if (_referenceResolution.X <= 0 || _referenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        var logW = MathF.Log2(width / _referenceResolution.X);
        var logH = MathF.Log2(height / _referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }

    protected override void OnEnable() => Changed();
    protected override void OnDisable() => Changed();

    private void Changed()
    {
        if (GameObject is { } go && go.GetComponent<Canvas>() is { } c) c.MarkAllDirty();
    }
}

/// <summary>Fades and gates a whole UI subtree: alpha multiplies down, and input can be switched off.</summary>
public sealed class CanvasGroup : Behaviour
{
    [Content] private float _alpha = 1f;
    [Content] private bool _interactable = true;
    [Content] private bool _ignoreParentGroups;
    public bool BlocksRaycasts = true;

    /// <summary>Whether the selectables below react; switching it shows their disabled look at once.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshSelectables();
        }
    }

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            RefreshSelectables();
        }
    }

    protected override void OnEnable() => RefreshSelectables();
    protected override void OnDisable() => RefreshSelectables();

    private void RefreshSelectables()
    {
        if (GameObjectOrNull is null || !GameObject.ActiveInHierarchy) return;
        foreach (var s in GameObject.GetComponentsInChildren<Selectable>()) s.RefreshState(false);
    }

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }
}
