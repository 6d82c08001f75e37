namespace Pounce.Engine;

/// <summary>A region of a texture drawn by images, with an optional nine-slice border (left, bottom, right, top, in pixels).</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture? texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 100f, string name = "Sprite") : base(name)
    {
        Texture = texture;
        Rect = rect;
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture texture, Vector4 border = default, string? name = null)
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), border, 100f, name ?? texture.Name);

    public Texture? Texture { get; }

    /// <summary>The region in texture pixels, origin at the bottom left.</summary>
    public Rect Rect { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The region as normalised texture coordinates.</summary>
    public Rect Uv
    {
        get
        {
            if (Texture is not { Width: > 0, Height: > 0 } t) return new Rect(0, 0, 1, 1);
            return new Rect(Rect.X / t.Width, Rect.Y / t.Height, Rect.Width / t.Width, Rect.Height / t.Height);
        }
    }
}
