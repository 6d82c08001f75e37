using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>The action button's pictures of the apartment's usable objects, drawn white on clear like the button's own paw.</summary>
public static class InteractionIcons
{
    private const int Size = 96;

    internal delegate float Distance(float x, float y);

    internal static Sprite Draw(string name, Distance distance)
    {
        var texture = new Texture2D(Size, Size, name);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Unit coordinates: -1..1, y up; the distance is negative inside the shape.
                var u = (x + 0.5f) / Size * 2f - 1f;
                var v = (y + 0.5f) / Size * 2f - 1f;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(0.5f - distance(u, v) * Size * 0.5f)));
            }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }

    internal static float Circle(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;

    internal static float Ring(float u, float v, float cx, float cy, float r, float half) => MathF.Abs(Circle(u, v, cx, cy, r)) - half;

    internal static float Box(float u, float v, float cx, float cy, float hx, float hy, float round = 0f)
    {
        var dx = MathF.Abs(u - cx) - hx + round;
        var dy = MathF.Abs(v - cy) - hy + round;
        var outside = MathF.Sqrt(MathF.Max(dx, 0f) * MathF.Max(dx, 0f) + MathF.Max(dy, 0f) * MathF.Max(dy, 0f));
        return outside + MathF.Min(MathF.Max(dx, dy), 0f) - round;
    }

    internal static float Segment(float u, float v, float ax, float ay, float bx, float by, float half)
    {
        var (px, py, dx, dy) = (u - ax, v - ay, bx - ax, by - ay);
        var t = Mathf.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
        var (ex, ey) = (px - dx * t, py - dy * t);
        return MathF.Sqrt(ex * ex + ey * ey) - half;
    }

    internal static float Union(params float[] d) => d.Min();

    /// <summary>A front loader: the cabinet's outline, its round door and two knobs.</summary>
    public static Sprite WashingMachine() => Draw("Washing Machine Icon", (u, v) => Union(
        MathF.Abs(Box(u, v, 0f, 0f, 0.7f, 0.85f, 0.12f)) - 0.06f,
        Ring(u, v, 0f, -0.12f, 0.38f, 0.07f),
        Circle(u, v, -0.4f, 0.6f, 0.08f),
        Circle(u, v, -0.15f, 0.6f, 0.08f),
        Box(u, v, 0.35f, 0.6f, 0.2f, 0.05f)));

    /// <summary>A robot vacuum from above: the disc, its bumper line and the sensor dome.</summary>
    public static Sprite Vacuum() => Draw("Vacuum Cleaner Icon", (u, v) => Union(
        Ring(u, v, 0f, 0f, 0.78f, 0.08f),
        Box(u, v, 0f, 0.38f, 0.5f, 0.05f),
        Circle(u, v, 0f, -0.05f, 0.2f),
        Circle(u, v, -0.45f, -0.45f, 0.07f)));

    /// <summary>A party popper: the tilted tube and the confetti flying from its mouth.</summary>
    public static Sprite PartyPopper() => Draw("Party Popper Icon", (u, v) => Union(
        Segment(u, v, -0.6f, -0.62f, 0.05f, 0.02f, 0.17f),
        Circle(u, v, 0.32f, 0.36f, 0.08f),
        Circle(u, v, 0.62f, 0.12f, 0.07f),
        Circle(u, v, 0.12f, 0.66f, 0.07f),
        Box(u, v, 0.58f, 0.58f, 0.06f, 0.06f)));

    /// <summary>A scratching post: base, wrapped post and top shelf.</summary>
    public static Sprite ScratchingPost() => Draw("Scratching Post Icon", (u, v) =>
    {
        var post = Box(u, v, 0f, 0f, 0.16f, 0.7f);
        // Cut grooves into the post: the rope wrapping.
        for (var i = -3; i <= 3; i++) post = MathF.Max(post, -Box(u, v, 0f, i * 0.18f, 0.2f, 0.025f));
        return Union(post, Box(u, v, 0f, -0.8f, 0.7f, 0.09f, 0.04f), Box(u, v, 0f, 0.76f, 0.5f, 0.07f, 0.03f));
    });

    /// <summary>A bowl heaped with kibble.</summary>
    public static Sprite FoodBowl() => Draw("Food Bowl Icon", (u, v) =>
    {
        var bowl = MathF.Max(Circle(u, v, 0f, 0.05f, 0.8f), v + 0.05f);
        bowl = Union(bowl, Box(u, v, 0f, -0.8f, 0.45f, 0.06f));
        return Union(bowl, Circle(u, v, -0.35f, 0.15f, 0.17f), Circle(u, v, 0f, 0.25f, 0.17f), Circle(u, v, 0.35f, 0.15f, 0.17f), Circle(u, v, -0.12f, 0.45f, 0.14f), Circle(u, v, 0.2f, 0.45f, 0.14f));
    });

    /// <summary>A record with its label and the tone arm resting on it.</summary>
    public static Sprite RecordPlayer() => Draw("Record Player Icon", (u, v) => Union(
        MathF.Max(Circle(u, v, -0.12f, -0.1f, 0.72f), -Circle(u, v, -0.12f, -0.1f, 0.22f)),
        Circle(u, v, -0.12f, -0.1f, 0.09f),
        Segment(u, v, 0.75f, 0.8f, 0.62f, -0.05f, 0.06f),
        Segment(u, v, 0.62f, -0.05f, 0.32f, -0.28f, 0.06f),
        Circle(u, v, 0.75f, 0.8f, 0.12f)));

    /// <summary>A bath mat with its tufted stripes and fringe.</summary>
    public static Sprite BathMat() => Draw("Bath Mat Icon", (u, v) =>
    {
        var mat = Box(u, v, 0f, 0f, 0.62f, 0.48f, 0.1f);
        for (var i = -1; i <= 1; i++) mat = MathF.Max(mat, -Box(u, v, 0f, i * 0.27f, 0.45f, 0.04f));
        var fringe = float.MaxValue;
        for (var i = -3; i <= 3; i++)
        {
            fringe = MathF.Min(fringe, Segment(u, v, -0.75f, i * 0.13f, -0.92f, i * 0.13f, 0.03f));
            fringe = MathF.Min(fringe, Segment(u, v, 0.75f, i * 0.13f, 0.92f, i * 0.13f, 0.03f));
        }
        return MathF.Min(mat, fringe);
    });

    /// <summary>A tall cupboard with its door ajar and a round knob.</summary>
    public static Sprite Closet() => Draw("Storage Closet Icon", (u, v) => Union(
        MathF.Max(Box(u, v, -0.05f, 0f, 0.55f, 0.85f, 0.06f), -Box(u, v, -0.05f, 0f, 0.43f, 0.73f)),
        Box(u, v, 0.62f, 0.02f, 0.1f, 0.8f, 0.04f),
        Circle(u, v, 0.25f, 0.02f, 0.09f)));
}
