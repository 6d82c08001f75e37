using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// The generated art of the shared UI kit: nine-sliced rounded frames, panels and buttons, drawn once
/// per run into small textures (white, so that image colours tint them).
/// </summary>
public static class UiKitArt
{
    /// <summary>A filled rounded rectangle with soft edges, sliced at its corner radius.</summary>
    public static Sprite RoundedPanel(int radius, string name) => Rounded(radius, 0, name);

    /// <summary>A rounded outline <paramref name="thickness"/> pixels wide with a transparent middle.</summary>
    public static Sprite RoundedFrame(int radius, int thickness, string name) => Rounded(radius, thickness, name);

    /// <summary>A filled rounded rectangle with a darker lower lip, for buttons.</summary>
    public static Sprite Button(int radius, int lip, string name)
    {
        var size = radius * 2 + 8;
        var texture = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var coverage = Coverage(x, y, size, size, radius);
            var shade = y < lip ? 0.72f : y > size - 3 ? 1f : 0.93f + 0.07f * y / size;
            texture.SetPixel(x, y, new Color(shade, shade, shade, coverage));
        }
        texture.Apply();
        var b = radius + 2;
        return Sprite.Create(texture, new Vector4(b, b, b, b), name);
    }

    /// <summary>A soft round dot, for toggle knobs and status lights.</summary>
    public static Sprite Dot(int size, string name)
    {
        var texture = new Texture2D(size, size, name);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(r - d)));
        }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }

    /// <summary>A connection sign: three arcs over a dot, struck through by a slash.</summary>
    public static Sprite NoConnection(int size, string name)
    {
        var texture = new Texture2D(size, size, name);
        var cx = size / 2f;
        var cy = size * 0.22f;
        var band = size * 0.075f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var px = x + 0.5f - cx;
            var py = y + 0.5f - cy;
            var d = MathF.Sqrt(px * px + py * py);
            var alpha = 0f;
            // The dot, then three arcs opening upwards within 45 degrees of the vertical.
            alpha = MathF.Max(alpha, Mathf.Clamp01(size * 0.07f - d + 0.5f));
            if (py > 0f && MathF.Abs(px) < py * 1.05f)
                for (var arc = 1; arc <= 3; arc++)
                {
                    var r = size * (0.16f + 0.17f * arc);
                    alpha = MathF.Max(alpha, Mathf.Clamp01(band / 2f - MathF.Abs(d - r) + 0.5f));
                }
            // The slash from the lower left to the upper right, with a dark rim so it reads over the arcs.
            var sx = (x + 0.5f) - size * 0.5f;
            var sy = (y + 0.5f) - size * 0.5f;
            var across = MathF.Abs(sx - sy) / MathF.Sqrt(2f);
            var along = MathF.Abs(sx + sy) / MathF.Sqrt(2f);
            var color = new Color(1f, 1f, 1f, alpha);
            if (along < size * 0.46f)
            {
                if (across < size * 0.045f) color = new Color(0.95f, 0.33f, 0.27f, 1f);
                else if (across < size * 0.085f) color = new Color(1f, 1f, 1f, 0f);
            }
            texture.SetPixel(x, y, color);
        }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }

    private static Sprite Rounded(int radius, int thickness, string name)
    {
        var size = radius * 2 + 8;
        var texture = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var outer = Coverage(x, y, size, size, radius);
            var alpha = outer;
            if (thickness > 0)
            {
                var innerRadius = Math.Max(radius - thickness, 1);
                var inner = CoverageInset(x, y, size, size, innerRadius, thickness);
                alpha = Mathf.Clamp01(outer - inner);
            }
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
        }
        texture.Apply();
        var b = radius + 2;
        return Sprite.Create(texture, new Vector4(b, b, b, b), name);
    }

    // How much of pixel (x, y) lies inside a rounded rectangle filling the texture.
    private static float Coverage(int x, int y, int w, int h, int radius) => CoverageInset(x, y, w, h, radius, 0);

    private static float CoverageInset(int x, int y, int w, int h, int radius, int inset)
    {
        var px = x + 0.5f;
        var py = y + 0.5f;
        var left = inset;
        var bottom = inset;
        var right = w - inset;
        var top = h - inset;
        var cx = Math.Clamp(px, left + radius, right - radius);
        var cy = Math.Clamp(py, bottom + radius, top - radius);
        var d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
        return Mathf.Clamp01(radius - d + 0.5f);
    }
}
