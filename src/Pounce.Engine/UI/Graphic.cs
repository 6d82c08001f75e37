namespace Pounce.Engine;

/// <summary>
/// Something the UI draws in its rectangle: colour, material, raycast target and a tint that
/// selectables cross-fade. Needs a <see cref="RectTransform"/> (added when missing).
/// </summary>
public abstract class Graphic : Behaviour
{
    [Content] private Color _color = Color.White;
    [Content] private bool _raycastTarget = true;
    [Content] private Material? _material;

    private RectTransform? _rt;
    private Color _tint = Color.White;
    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeTime;
    private float _fadeDuration;
    private bool _fadeUnscaled;
    internal bool Fading;

    public RectTransform RectTransform => _rt ??= GameObject.GetRectTransform();

    /// <summary>The graphic's own colour, multiplied with the tint and the canvas group alpha.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The material it draws with; null draws with the default UI material.</summary>
    public Material? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The texture this graphic draws.</summary>
    public virtual Texture? MainTexture => _material?.MainTexture;

    /// <summary>The current cross-fade tint (white when none).</summary>
    public Color TintColor => _tint;

    /// <summary>The canvas this graphic draws on.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(true);

    /// <summary>
    /// Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (scaled
    /// or unscaled time), with or without alpha. 0 sets it at once.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.A = _tint.A;
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha only.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = _tint;
        target.A = alpha;
        StartFade(target, duration, ignoreTimeScale);
    }

    private void StartFade(Color target, float duration, bool unscaled)
    {
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            _tint = target;
            Fading = false;
            return;
        }
        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeTime = 0;
        _fadeDuration = duration;
        _fadeUnscaled = unscaled;
        if (!Fading)
        {
            Fading = true;
            GameObject.Runtime.GetModule<UiModule>()?.AddFade(this);
        }
    }

    /// <summary>Advances the fade; false when it is over.</summary>
    internal bool StepFade(float scaledDelta, float unscaledDelta)
    {
        if (!Fading) return false;
        _fadeTime += _fadeUnscaled ? unscaledDelta : scaledDelta;
        var t = _fadeDuration <= 0 ? 1f : Mathf.Clamp01(_fadeTime / _fadeDuration);
        _tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f) Fading = false;
        return Fading;
    }

    /// <summary>The colour drawn this frame.</summary>
    protected Color DrawColor(in UiDrawContext ctx)
    {
        var c = _color * _tint;
        c.A *= ctx.Alpha;
        return c;
    }

    /// <summary>Marks the canvas for layout (size-affecting changes).</summary>
    public void SetLayoutDirty()
    {
        if (GameObjectOrNull is not null) Canvas.SetDirtyAbove(Transform);
    }

    protected override void OnEnable() => SetLayoutDirty();
    protected override void OnDisable() => SetLayoutDirty();

    /// <summary>Adds this graphic's draw items. Called in the render step for active graphics, in hierarchy order.</summary>
    protected internal abstract void Populate(UiDrawList list, in UiDrawContext ctx);

    /// <summary>Whether a screen point hits this graphic; the rectangle by default.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Rect screenRect) => screenRect.Contains(screenPoint);

    internal static void AddQuad(UiDrawList list, in UiDrawContext ctx, Rect screen, Color color, Texture? texture, Rect uv)
    {
        if (screen.Width <= 0 || screen.Height <= 0 || color.A <= 0) return;
        // Wholly clipped away (rows scrolled out of a list): nothing to draw.
        if (ctx.Clipped && !screen.Overlaps(ctx.Clip)) return;
        list.Add(new UiDrawItem { Kind = UiDrawKind.Quad, Rect = screen, Color = color, Texture = texture, Uv = uv, Clipped = ctx.Clipped, Clip = ctx.Clip });
    }
}
