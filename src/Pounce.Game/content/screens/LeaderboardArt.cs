using Pounce.Engine;

namespace Pounce.Game;

/// <summary>Generated art of the leaderboard screens: the gold, silver and bronze medals of the top rows, the trophy and the tab faces.</summary>
public static class LeaderboardArt
{
    public static readonly Color GoldFace = new(1f, 0.82f, 0.28f, 1f);
    public static readonly Color GoldRim = new(0.84f, 0.58f, 0.1f, 1f);
    public static readonly Color SilverFace = new(0.88f, 0.9f, 0.94f, 1f);
    public static readonly Color SilverRim = new(0.58f, 0.62f, 0.7f, 1f);
    public static readonly Color BronzeFace = new(0.9f, 0.58f, 0.32f, 1f);
    public static readonly Color BronzeRim = new(0.6f, 0.34f, 0.15f, 1f);

    private static readonly Color RibbonLeft = new(0.86f, 0.26f, 0.26f, 1f);
    private static readonly Color RibbonRight = new(0.22f, 0.46f, 0.86f, 1f);

    /// <summary>The medals of places 1, 2 and 3.</summary>
    public static Sprite[] Medals(int size) =>
    [
        Medal(size, GoldFace, GoldRim, "Gold Medal"),
        Medal(size, SilverFace, SilverRim, "Silver Medal"),
        Medal(size, BronzeFace, BronzeRim, "Bronze Medal"),
    ];

    /// <summary>A round medal on a two-coloured ribbon: a rim, a face lit from the upper left and a raised star in the middle.</summary>
    public static Sprite Medal(int size, Color face, Color rim, string name)
    {
        var texture = new Texture2D(size, size, name);
        const float cx = 0.5f, cy = 0.4f, radius = 0.36f, rimWidth = 0.07f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var pixel = 1f / size;
                var color = new Color(0f, 0f, 0f, 0f);

                // The ribbon: two bands falling from the top edge onto the medal, with a darker fold.
                var left = Band(u, v, 0.2f, 1f, 0.44f, 0.55f, 0.085f, pixel);
                var right = Band(u, v, 0.8f, 1f, 0.56f, 0.55f, 0.085f, pixel);
                if (left > 0f) color = Over(color, Shade(RibbonLeft, 0.85f + 0.15f * v), left);
                if (right > 0f) color = Over(color, Shade(RibbonRight, 0.85f + 0.15f * v), right);

                var dx = u - cx;
                var dy = v - cy;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var disc = Mathf.Clamp01((radius - d) / pixel + 0.5f);
                if (disc > 0f)
                {
                    // Light from the upper left, the rim darker and its inner edge catching the light.
                    var light = 0.86f + 0.28f * Mathf.Clamp01(0.5f - (dx - dy) / (2f * radius));
                    var onRim = d > radius - rimWidth;
                    var c = onRim ? Shade(rim, light) : Shade(face, light);
                    if (!onRim && d > radius - rimWidth - 0.025f) c = Shade(rim, 1.15f);
                    var star = StarCoverage(dx, dy, radius * 0.52f, pixel);
                    if (star > 0f && !onRim) c = Mix(c, Shade(face, 1.22f), star);
                    color = Over(color, c, disc);
                }
                texture.SetPixel(x, y, color);
            }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }

    /// <summary>A trophy cup with two handles on a stem and a stepped base; white with soft shading, so a tint colours it.</summary>
    public static Sprite Trophy(int size, string name)
    {
        var texture = new Texture2D(size, size, name);
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var du = MathF.Abs(u - 0.5f);
                var alpha = 0f;
                // The cup: wide at the brim, rounding in towards the stem.
                if (v > 0.44f && v < 0.93f)
                {
                    var t = (0.93f - v) / 0.49f;
                    var half = 0.29f - 0.19f * t * t;
                    alpha = MathF.Max(alpha, Mathf.Clamp01((half - du) / pixel + 0.5f));
                }
                // The handles: rings beside the cup, only their outer halves.
                var ring = MathF.Sqrt((du - 0.29f) * (du - 0.29f) + (v - 0.74f) * (v - 0.74f));
                if (du > 0.27f) alpha = MathF.Max(alpha, Mathf.Clamp01((0.035f - MathF.Abs(ring - 0.1f)) / pixel + 0.5f));
                // The stem, the knot and the two steps of the base.
                if (v > 0.26f && v <= 0.46f) alpha = MathF.Max(alpha, Mathf.Clamp01((0.05f - du) / pixel + 0.5f));
                if (v > 0.3f && v < 0.36f) alpha = MathF.Max(alpha, Mathf.Clamp01((0.085f - du) / pixel + 0.5f));
                if (v > 0.17f && v <= 0.26f) alpha = MathF.Max(alpha, Mathf.Clamp01((0.15f - du) / pixel + 0.5f));
                if (v > 0.07f && v <= 0.17f) alpha = MathF.Max(alpha, Mathf.Clamp01((0.23f - du) / pixel + 0.5f));
                // A highlight down the left of the cup.
                var shade = u < 0.5f ? 1f : 0.84f;
                if (v > 0.5f && v < 0.88f && u > 0.33f && u < 0.4f) shade = 1f;
                texture.SetPixel(x, y, new Color(shade, shade, shade, alpha));
            }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }

    /// <summary>A copy of a white sprite with every pixel multiplied by <paramref name="tint"/>: the shading stays, the colour changes.</summary>
    public static Sprite Multiplied(Sprite white, Color tint, string name)
    {
        var source = (Texture2D)white.Texture!;
        var texture = new Texture2D(source.Width, source.Height, name);
        for (var y = 0; y < source.Height; y++)
            for (var x = 0; x < source.Width; x++)
            {
                var p = source.GetPixel(x, y);
                texture.SetPixel(x, y, new Color(p.R * tint.R, p.G * tint.G, p.B * tint.B, p.A * tint.A));
            }
        texture.Apply();
        return Sprite.Create(texture, white.Border, name);
    }

    // How much of the pixel lies on a band of half-width w from (x0, y0) to (x1, y1).
    private static float Band(float u, float v, float x0, float y0, float x1, float y1, float w, float pixel)
    {
        var ex = x1 - x0;
        var ey = y1 - y0;
        var t = Mathf.Clamp01(((u - x0) * ex + (v - y0) * ey) / (ex * ex + ey * ey));
        var px = x0 + ex * t - u;
        var py = y0 + ey * t - v;
        return Mathf.Clamp01((w - MathF.Sqrt(px * px + py * py)) / pixel + 0.5f);
    }

    // A five-pointed star of outer radius r around the centre, pointing up.
    private static float StarCoverage(float dx, float dy, float r, float pixel)
    {
        var angle = MathF.Atan2(dx, dy);
        var sector = MathF.PI * 2f / 5f;
        var a = ((angle % sector) + sector) % sector - sector / 2f;
        var t = MathF.Abs(a) / (sector / 2f);
        var inner = r * 0.45f;
        var edge = inner + (r - inner) * (1f - t) * (1f - t * 0.3f);
        return Mathf.Clamp01((edge - MathF.Sqrt(dx * dx + dy * dy)) / pixel + 0.5f);
    }

    private static Color Shade(Color c, float f) => new(Mathf.Clamp01(c.R * f), Mathf.Clamp01(c.G * f), Mathf.Clamp01(c.B * f), c.A);

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    // Paints c with coverage t over what is there.
    private static Color Over(Color under, Color c, float t)
    {
        var alpha = t + under.A * (1f - t);
        if (alpha <= 0f) return new Color(0f, 0f, 0f, 0f);
        return new Color((c.R * t + under.R * under.A * (1f - t)) / alpha, (c.G * t + under.G * under.A * (1f - t)) / alpha, (c.B * t + under.B * under.A * (1f - t)) / alpha, alpha);
    }
}
