/*
 * Draws a texture as a single quad over the element's rectangle, reading texture, colour and UVs
 * on each Populate call.
 */
namespace Pounce.Engine;

/// <summary>A texture (or a render texture) in its rectangle.</summary>
public sealed class RawImage : Graphic
{
    [Content] private Texture? _texture;
    /// <summary>
    /// Fractions of the texture: the default shows all of it, (0, 0, 0.5, 1) its left half.
    /// </summary>
    [Content] private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set => _texture = value; }
    public Rect UvRect { get => _uvRect; set => _uvRect = value; }

    public override Texture? MainTexture => _texture ?? base.MainTexture;

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        var rt = RectTransform;
        AddQuad(list, ctx, ctx.ToScreen(rt, rt.Rect), DrawColor(ctx), MainTexture, _uvRect);
    }
}
