/*
 * Draws a sprite, or a plain rectangle when there is none, by turning its settings into items on a
 * UiDrawList. Populate is the entry: it reads the rectangle, colour, texture and texture
 * coordinates, maps the rectangle to the screen and picks one path by image type: a single quad,
 * nine border cells, repeated tiles or a partial fill. Nothing drawn is kept between calls, so a
 * changed setting shows the next time Populate runs. The sprite also feeds the layout system,
 * since its pixel size is the preferred size reported through ILayoutElement.
 */
namespace Pounce.Engine;

/// <summary>A sprite (or plain colour) in its rectangle: simple, nine-sliced or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    [Content] private Sprite? _sprite;
    [Content] private ImageType _type;
    [Content] private bool _preserveAspect;
    [Content] private bool _fillCenter = true;
    [Content] private FillMethod _fillMethod = FillMethod.Radial360;
    [Content] private int _fillOrigin;
    [Content] private float _fillAmount = 1f;
    [Content] private bool _fillClockwise = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            // The preferred size reported to layout comes from the sprite alone, so this setter
            // marks the layout dirty while the others only change what Populate reads.
            SetLayoutDirty();
        }
    }

    public ImageType Type { get => _type; set => _type = value; }
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }
    public bool FillCenter { get => _fillCenter; set => _fillCenter = value; }
    public FillMethod FillMethod { get => _fillMethod; set => _fillMethod = value; }

    /// <summary>Horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: the start corner or edge.</summary>
    public int FillOrigin { get => _fillOrigin; set => _fillOrigin = value; }

    /// <summary>0 to 1 (clamped).</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    public bool FillClockwise { get => _fillClockwise; set => _fillClockwise = value; }

    public override Texture? MainTexture => _sprite?.Texture ?? base.MainTexture;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        RectTransform.SizeDelta = _sprite.Rect.Size;
    }

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        var rt = RectTransform;
        var local = rt.Rect;
        var color = DrawColor(ctx);
        var texture = MainTexture;
        var uv = _sprite?.Uv ?? new Rect(0, 0, 1, 1);
        // The fit is made on the local rectangle before it is mapped to the screen, so a partial
        // fill works inside the fitted area. The height tests guard the two divisions by height,
        // the sprite's here and the rectangle's in FitAspect.
        if (_preserveAspect && _sprite is { } sp && sp.Rect.Height > 0 && local.Height > 0 && _type is ImageType.Simple or ImageType.Filled)
            local = FitAspect(local, sp.Rect.Width / sp.Rect.Height, rt.Pivot);
        var screen = ctx.ToScreen(rt, local);
        // Guarded cases fall through to the default when the sprite cannot support them: sliced
        // without a border, or tiled with an empty or missing sprite, is drawn as one stretched
        // quad.
        switch (_type)
        {
            case ImageType.Sliced when _sprite is { } s && s.Border != default:
                AddSliced(list, ctx, screen, local, color, texture, s);
                break;
            case ImageType.Filled:
                AddFilled(list, ctx, screen, color, texture, uv);
                break;
            case ImageType.Tiled when _sprite is { Rect.Width: > 0, Rect.Height: > 0 } s:
                AddTiled(list, ctx, screen, local, color, texture, s);
                break;
            default:
                AddQuad(list, ctx, screen, color, texture, uv);
                break;
        }
    }

    /// <summary>
    /// Shrinks one side until width / height equals the aspect and shares out the freed space by
    /// the pivot. A 200 × 100 rectangle with aspect 1 is too wide (2 &gt; 1), so its width becomes
    /// 100; a pivot X of 0.5 then moves it 50 to the right, and 0 leaves it at the left edge.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        var w = r.Width;
        var h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        var x = r.X + (r.Width - w) * pivot.X;
        var y = r.Y + (r.Height - h) * pivot.Y;
        return new Rect(x, y, w, h);
    }

    private void AddSliced(UiDrawList list, in UiDrawContext ctx, Rect screen, Rect local, Color color, Texture? texture, Sprite s)
    {
        // Borders are in sprite pixels and this factor turns them into screen units. It is taken
        // from the width and used on both axes; a rectangle without width uses 1 to avoid dividing
        // by zero.
        var scale = local.Width > 0 ? screen.Width / local.Width : 1f;
        var b = s.Border;
        // Borders shrink together when the rectangle is smaller than both of them.
        var l = b.X * scale;
        var r = b.Z * scale;
        var bo = b.Y * scale;
        var t = b.W * scale;
        // Borders of 30 and 10 on a width of 20 give k = 20 / 40 = 0.5, so they become 15 and 5
        // and meet without overlapping.
        if (l + r > screen.Width && l + r > 0) { var k = screen.Width / (l + r); l *= k; r *= k; }
        if (bo + t > screen.Height && bo + t > 0) { var k = screen.Height / (bo + t); bo *= k; t *= k; }
        // Four edges per axis bound three columns and three rows. An index must mean the same edge
        // here and in us and vs, which use the unshrunk border so that a squeezed corner still
        // shows its whole picture.
        Span<float> xs = [screen.XMin, screen.XMin + l, screen.XMax - r, screen.XMax];
        Span<float> ys = [screen.YMin, screen.YMin + bo, screen.YMax - t, screen.YMax];
        var uv = s.Uv;
        var tw = texture is { Width: > 0 } ? texture.Width : 1;
        var th = texture is { Height: > 0 } ? texture.Height : 1;
        Span<float> us = [uv.XMin, uv.XMin + b.X / tw, uv.XMax - b.Z / tw, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + b.Y / th, uv.YMax - b.W / th, uv.YMax];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !_fillCenter) continue;
                var cell = Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                var cuv = Rect.MinMaxRect(us[i], vs[j], us[i + 1], vs[j + 1]);
                AddQuad(list, ctx, cell, color, texture, cuv);
            }
    }

    private static void AddTiled(UiDrawList list, in UiDrawContext ctx, Rect screen, Rect local, Color color, Texture? texture, Sprite s)
    {
        var scale = local.Width > 0 ? screen.Width / local.Width : 1f;
        var tw = s.Rect.Width * scale;
        var th = s.Rect.Height * scale;
        // Very small tiles would flood the list; past 64 × 64 tiles the sprite is stretched instead.
        if (screen.Width / tw > 64 || screen.Height / th > 64)
        {
            AddQuad(list, ctx, screen, color, texture, s.Uv);
            return;
        }
        var uv = s.Uv;
        // The 0.01 margin keeps a rounding remainder from starting one more row or column of
        // slivers when the tiles fit exactly.
        for (var y = screen.YMin; y < screen.YMax - 0.01f; y += th)
        {
            // With tiles 40 high in a height of 100 the rows are 40, 40 and 20, and the last one
            // shows half of the sprite.
            var h = MathF.Min(th, screen.YMax - y);
            for (var x = screen.XMin; x < screen.XMax - 0.01f; x += tw)
            {
                var w = MathF.Min(tw, screen.XMax - x);
                // Cut tiles at the right and top edges show the matching part of the sprite.
                AddQuad(list, ctx, new Rect(x, y, w, h), color, texture, new Rect(uv.X, uv.Y, uv.Width * w / tw, uv.Height * h / th));
            }
        }
    }

    private void AddFilled(UiDrawList list, in UiDrawContext ctx, Rect screen, Color color, Texture? texture, Rect uv)
    {
        var a = _fillAmount;
        if (a <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and texture coordinates are cut by the same share, so the picture is
                // uncovered rather than squeezed. At 0.25 an image 200 wide draws 50, from the
                // right edge for origin 1 and from the left for any other value.
                var w = screen.Width * a;
                var uw = uv.Width * a;
                if (_fillOrigin == 1)
                    AddQuad(list, ctx, new Rect(screen.XMax - w, screen.Y, w, screen.Height), color, texture, new Rect(uv.XMax - uw, uv.Y, uw, uv.Height));
                else
                    AddQuad(list, ctx, new Rect(screen.X, screen.Y, w, screen.Height), color, texture, new Rect(uv.X, uv.Y, uw, uv.Height));
                break;
            }
            case FillMethod.Vertical:
            {
                var h = screen.Height * a;
                var uh = uv.Height * a;
                if (_fillOrigin == 1)
                    AddQuad(list, ctx, new Rect(screen.X, screen.YMax - h, screen.Width, h), color, texture, new Rect(uv.X, uv.YMax - uh, uv.Width, uh));
                else
                    AddQuad(list, ctx, new Rect(screen.X, screen.Y, screen.Width, h), color, texture, new Rect(uv.X, uv.Y, uv.Width, uh));
                break;
            }
            default:
                if (a >= 1f)
                {
                    AddQuad(list, ctx, screen, color, texture, uv);
                    break;
                }
                // The radial item is added directly and not through AddQuad, so empty or fully
                // transparent ones are dropped here.
                if (screen.Width <= 0 || screen.Height <= 0 || color.A <= 0) return;
                // The shape is not cut here: the item carries the whole rectangle together with
                // the amount, method, origin and direction that describe the visible part.
                list.Add(new UiDrawItem
                {
                    Kind = UiDrawKind.RadialFill, Rect = screen, Color = color, Texture = texture, Uv = uv,
                    Clipped = ctx.Clipped, Clip = ctx.Clip, FillAmount = a, FillMethod = _fillMethod, FillOrigin = _fillOrigin, FillClockwise = _fillClockwise,
                });
                break;
        }
    }

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.PreferredWidth => _sprite?.Rect.Width ?? 0;
    float ILayoutElement.PreferredHeight => _sprite?.Rect.Height ?? 0;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
}
