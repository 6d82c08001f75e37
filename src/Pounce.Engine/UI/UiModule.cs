namespace Pounce.Engine;

/// <summary>
/// The UI: canvases, event dispatch (input step), layout of dirty canvases (layout step), tint
/// fades and tweens, and the draw list handed to the render backend with each frame (render step,
/// before the frame is drawn), followed by the immediate-mode overlay.
/// </summary>
public sealed class UiModule : EngineModule
{
    internal readonly List<Canvas> Canvases = new();
    internal readonly List<LayoutGroup> LayoutGroups = new();
    internal readonly List<Selectable> Selectables = new();
    internal readonly List<UiTween.Tween> Tweens = new();
    internal readonly List<IGuiHandler> GuiHandlers = new();
    private readonly List<Graphic> _fades = new();
    private readonly List<Canvas> _sorted = new();
    private readonly UiDrawList _ownList = new();
    private int _registrations;
    private int _screenW = -1;
    private int _screenH = -1;
    private ITextMeasurer? _measurer;

    internal struct RaycastEntry
    {
        public Graphic Graphic;
        public Rect Screen;
        public bool Clipped;
        public Rect Clip;
    }

    internal readonly List<RaycastEntry> RaycastTargets = new(256);

    public UiModule() => Events = new EventSystem(this);

    /// <summary>After input latching, before everything else.</summary>
    public override int Order => -900;

    public EventSystem Events { get; }

    /// <summary>Measures glyphs: the render backend when it can, else the fixed headless measure.</summary>
    public ITextMeasurer Measurer
    {
        get => _measurer ??= Runtime.GetModule<RenderingModule>()?.Backend as ITextMeasurer ?? FixedTextMeasurer.Instance;
        set => _measurer = value;
    }

    /// <summary>The font of labels that name none (set at start-up to a shipped TrueType font); null uses the built-in one.</summary>
    public Font? DefaultFont
    {
        get => _defaultFont;
        set
        {
            if (_defaultFont == value) return;
            _defaultFont = value;
            foreach (var c in Canvases) c.MarkAllDirty();
            LabelsChanged++;
        }
    }

    // Labels compare this to notice a new default font.
    internal int LabelsChanged;
    private Font? _defaultFont;

    /// <summary>The UI items of the last drawn frame.</summary>
    public UiDrawList DrawList => Runtime.GetModule<RenderingModule>()?.Frame.Ui ?? _ownList;

    /// <summary>Root canvases laid out in the last layout step (for tests and benchmarks).</summary>
    public int LastLayoutCount { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (Canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = ++_registrations;
        Canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => Canvases.Remove(canvas);

    internal void AddFade(Graphic g) => _fades.Add(g);

    public override void InputStep() => Events.Process();

    public override void LayoutStep()
    {
        StepFades();
        UiTween.Step(this);
        var w = Screen.Width;
        var h = Screen.Height;
        var resized = w != _screenW || h != _screenH;
        _screenW = w;
        _screenH = h;
        for (var i = 0; i < LayoutGroups.Count; i++)
        {
            var g = LayoutGroups[i];
            if (g.ComputeSignature() != g.Signature) g.SetDirty();
        }
        LastLayoutCount = 0;
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (resized && c.IsScreenSpace) c.MarkAllDirty();
            if (!c.LayoutDirty) continue;
            LayoutPass.Run(c.Transform);
            // Values the pass itself set are laid out already.
            c.LayoutDirty = false;
            LastLayoutCount++;
        }
    }

    private void StepFades()
    {
        var dt = Time.DeltaTime;
        var udt = Time.UnscaledDeltaTime;
        for (var i = _fades.Count - 1; i >= 0; i--)
        {
            var g = _fades[i];
            if (!g.IsAlive() || !g.StepFade(dt, udt))
            {
                if (g.IsAlive()) g.Fading = false;
                _fades.RemoveAt(i);
            }
        }
    }

    public override void RenderStep() => BuildDrawList();

    /// <summary>Rebuilds the draw list and the raycast targets from the current UI (render step; tests may call it).</summary>
    public void BuildDrawList()
    {
        var list = DrawList;
        list.Clear();
        RaycastTargets.Clear();
        _sorted.Clear();
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (c.IsActiveAndEnabled && c.DrawsSeparately) _sorted.Add(c);
        }
        // Insertion sort: stable, no allocation, and the list is nearly always sorted already.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var item = _sorted[i];
            var j = i - 1;
            while (j >= 0 && Compare(_sorted[j], item) > 0)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = item;
        }
        Camera? sceneCamera = null;
        var rendering = Runtime.GetModule<RenderingModule>();
        for (var i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var ctx = new UiDrawContext { Alpha = 1f, BlocksRaycasts = true, Interactable = true };
            if (!c.IsRootCanvas) InheritGroups(c.Transform.Parent, ref ctx);
            if (!c.IsScreenSpace)
            {
                var root = c.RootCanvas;
                sceneCamera ??= root.WorldCamera.IsAlive() && root.WorldCamera!.IsActiveAndEnabled ? root.WorldCamera : rendering?.FindSceneCamera();
                if (sceneCamera is null) continue;
                ctx.WorldCamera = sceneCamera;
            }
            DrawNode(c.Transform, list, ctx, true);
        }
        Gui.RunPass(this, list);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var la = Layer(a);
        var lb = Layer(b);
        if (la != lb) return la.CompareTo(lb);
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    // A canvas drawn on its own still fades with the groups above it.
    private static void InheritGroups(Transform? from, ref UiDrawContext ctx)
    {
        for (var p = from; p is not null; p = p.Parent)
        {
            var list = p.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                ctx.Alpha *= g.Alpha;
                ctx.BlocksRaycasts &= g.BlocksRaycasts;
                ctx.Interactable &= g.Interactable;
                if (g.IgnoreParentGroups) return;
            }
        }
    }

    private static int Layer(Canvas c) => c.RootCanvas.RenderMode switch
    {
        RenderMode.WorldSpace => 0,
        RenderMode.ScreenSpaceCamera => 1,
        _ => 2,
    };

    private void DrawNode(Transform t, UiDrawList list, UiDrawContext ctx, bool start = false)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchyCached) return;
        var components = go.ComponentList;
        if (!start)
        {
            // Nested canvases with their own sorting are drawn in their own turn.
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas { OverrideSorting: true, IsActiveAndEnabled: true }) return;
        }
        Graphic? graphic = null;
        Mask? mask = null;
        var rectMask = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when g.IsActiveAndEnabled && graphic is null:
                    graphic = g;
                    break;
                case CanvasGroup cg when cg.IsActiveAndEnabled:
                    ctx.Alpha = cg.IgnoreParentGroups ? cg.Alpha : ctx.Alpha * cg.Alpha;
                    ctx.BlocksRaycasts &= cg.BlocksRaycasts;
                    ctx.Interactable = (ctx.Interactable || cg.IgnoreParentGroups) && cg.Interactable;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    mask = m;
                    break;
                case RectMask2D rm when rm.IsActiveAndEnabled:
                    rectMask = true;
                    break;
            }
        }
        var rt = go.GetComponent<RectTransform>();
        if (graphic is not null && rt is not null)
        {
            var screen = ctx.ToScreen(rt, rt.Rect);
            if (ctx.WorldCamera is null || InFront(ctx.WorldCamera, rt))
            {
                if (mask is not { ShowMaskGraphic: false })
                {
                    var first = list.Count;
                    graphic.Populate(list, ctx);
                    // The graphic's material draws its quads (UI shader effects); text keeps the font's own drawing.
                    if (graphic.Material is { } material)
                        for (var q = first; q < list.Count; q++)
                            if (list[q].Kind != UiDrawKind.Text) list[q].Material = material;
                }
                if (graphic.RaycastTarget && ctx.BlocksRaycasts && (!ctx.Clipped || screen.Overlaps(ctx.Clip)))
                    RaycastTargets.Add(new RaycastEntry { Graphic = graphic, Screen = screen, Clipped = ctx.Clipped, Clip = ctx.Clip });
            }
        }
        if (rt is not null && ((mask is not null && graphic is not null) || rectMask))
        {
            var clip = ctx.ToScreen(rt, rt.Rect);
            ctx.Clip = ctx.Clipped ? Intersect(ctx.Clip, clip) : clip;
            ctx.Clipped = true;
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) DrawNode(children[i], list, ctx);
    }

    private static bool InFront(Camera cam, RectTransform rt) => cam.WorldToScreenPoint(rt.Transform.Position).Z > 0;

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.XMin, b.XMin);
        var yMin = MathF.Max(a.YMin, b.YMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>Lays out every dirty canvas now (the layout step does it once per frame).</summary>
    public void LayoutNow() => LayoutStep();

    /// <summary>Whether any selectable under <paramref name="t"/>'s canvas groups allows interaction.</summary>
    internal static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var list = p.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
