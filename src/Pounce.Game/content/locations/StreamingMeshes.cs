using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>
/// One small texture of flat colours that every streamed prop is painted from: each face of a prop's mesh points at
/// one texel, so a flower's stem and bloom, a book's cover and pages or a bottle's body and cap share one material
/// and draw in one instanced call per mesh.
/// </summary>
internal static class StreamingPalette
{
    public const int Size = 32;

    // Each colour is four texels wide, so a texture limit that halves the palette twice still keeps every colour apart.
    private const int Texels = 4;

    public const int GrassDark = 0, GrassMid = 1, GrassLight = 2, GrassDry = 3, Stem = 4, Leaf = 5;
    public const int PetalRed = 6, PetalYellow = 7, PetalPink = 8, PetalWhite = 9, PetalViolet = 10, Heart = 11;
    public const int PebbleGrey = 12, PebbleWarm = 13, PebbleDark = 14;
    public const int Pages = 15, CoverRed = 16, CoverBlue = 17, CoverGreen = 18, CoverMustard = 19, CoverBrown = 20, CoverTeal = 21, Gilt = 22;
    public const int Wire = 23, HangerWood = 24, BottleOrange = 25, BottleBlue = 26, BottleGreen = 27, Cap = 28, Label = 29;

    private static readonly Color[] s_colours =
    [
        new(0.26f, 0.52f, 0.2f), new(0.34f, 0.62f, 0.24f), new(0.46f, 0.72f, 0.3f), new(0.6f, 0.66f, 0.3f), new(0.3f, 0.55f, 0.22f), new(0.26f, 0.5f, 0.22f),
        new(0.92f, 0.22f, 0.28f), new(0.98f, 0.84f, 0.2f), new(0.96f, 0.55f, 0.75f), new(0.97f, 0.97f, 0.95f), new(0.6f, 0.4f, 0.85f), new(0.98f, 0.78f, 0.16f),
        new(0.62f, 0.62f, 0.6f), new(0.7f, 0.64f, 0.56f), new(0.45f, 0.45f, 0.46f),
        new(0.95f, 0.92f, 0.82f), new(0.7f, 0.16f, 0.16f), new(0.18f, 0.3f, 0.62f), new(0.2f, 0.48f, 0.3f), new(0.85f, 0.65f, 0.2f), new(0.45f, 0.28f, 0.18f), new(0.15f, 0.55f, 0.6f), new(0.9f, 0.78f, 0.35f),
        new(0.72f, 0.74f, 0.78f), new(0.7f, 0.52f, 0.32f), new(0.98f, 0.55f, 0.15f), new(0.2f, 0.45f, 0.9f), new(0.3f, 0.72f, 0.4f), new(0.96f, 0.96f, 0.96f), new(0.98f, 0.95f, 0.85f),
    ];

    /// <summary>The middle of colour <paramref name="index"/>'s band of the palette.</summary>
    public static Vector2 Uv(int index) => new((index + 0.5f) / Size, 0.5f);

    private static Color At(int index) => index < s_colours.Length ? s_colours[index] : Color.White;

    public static Texture2D CreateTexture()
    {
        var texture = new Texture2D(Size * Texels, 1, "Streaming Palette");
        for (var i = 0; i < Size * Texels; i++) texture.SetPixel(i, 0, At(i / Texels));
        texture.Apply();
        return texture;
    }
}

/// <summary>Builds a mesh from flat-shaded triangles, each painted with one palette colour.</summary>
internal sealed class StreamingMeshKit
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();

    /// <summary>A triangle facing <paramref name="outward"/> (both ways when <paramref name="twoSided"/>), with the normal given or its own.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, int colour, bool twoSided = false, Vector3? normal = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        var shading = normal ?? outward.Normalized;
        Add(a, b, c, shading, colour);
        if (twoSided) Add(a, c, b, ReflectAcross(shading, outward), colour);
    }

    /// <summary>A quad a, b, c, d (in order round its edge) facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, int colour, bool twoSided = false, Vector3? normal = null)
    {
        Triangle(a, b, c, outward, colour, twoSided, normal);
        Triangle(a, c, d, outward, colour, twoSided, normal);
    }

    /// <summary>An axis-aligned box; <paramref name="colourOf"/> picks each face's colour by its outward normal.</summary>
    public void Box(Vector3 min, Vector3 max, Func<Vector3, int> colourOf)
    {
        var (x0, y0, z0, x1, y1, z1) = (min.X, min.Y, min.Z, max.X, max.Y, max.Z);
        Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), Vector3.Back, colourOf(Vector3.Back));
        Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.Forward, colourOf(Vector3.Forward));
        Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), Vector3.Left, colourOf(Vector3.Left));
        Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.Right, colourOf(Vector3.Right));
        Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.Up, colourOf(Vector3.Up));
        Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), Vector3.Down, colourOf(Vector3.Down));
    }

    public void Box(Vector3 min, Vector3 max, int colour) => Box(min, max, _ => colour);

    /// <summary>An upright prism of <paramref name="sides"/> sides round <paramref name="bottomCentre"/>, capped top and bottom.</summary>
    public void Prism(Vector3 bottomCentre, float radiusX, float radiusZ, float height, int sides, int colour, int? topColour = null)
    {
        var top = bottomCentre + new Vector3(0f, height, 0f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.PI * 2f * i / sides;
            var a1 = MathF.PI * 2f * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radiusX, 0f, MathF.Sin(a0) * radiusZ);
            var p1 = new Vector3(MathF.Cos(a1) * radiusX, 0f, MathF.Sin(a1) * radiusZ);
            var outward = ((p0 + p1) * 0.5f).Normalized;
            Quad(bottomCentre + p0, bottomCentre + p1, top + p1, top + p0, outward, colour);
            Triangle(top, top + p0, top + p1, Vector3.Up, topColour ?? colour);
            Triangle(bottomCentre, bottomCentre + p1, bottomCentre + p0, Vector3.Down, colour);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. _vertices],
            Normals = [.. _normals],
            UV = [.. _uv],
        };
        mesh.Triangles = [.. Enumerable.Range(0, _vertices.Count)];
        return mesh;
    }

    private void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, int colour)
    {
        var uv = StreamingPalette.Uv(colour);
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            _vertices.Add(p);
            _normals.Add(normal);
            _uv.Add(uv);
        }
    }

    // The back face of a two-sided blade: its shading normal mirrored through the blade's plane.
    private static Vector3 ReflectAcross(Vector3 normal, Vector3 planeNormal)
    {
        var n = planeNormal.Normalized;
        return (normal - n * (2f * Vector3.Dot(normal, n))).Normalized;
    }
}

/// <summary>The meshes of the streamed props, in metres unless said otherwise.</summary>
internal static class StreamingMeshes
{
    /// <summary>A tuft of grass blades one unit tall (the grass shader bends by height 0 to 1), about 0.4 across; scaled down where placed.</summary>
    public static Mesh GrassTuft(int variant)
    {
        var kit = new StreamingMeshKit();
        var random = new RandomSource(101 + variant);
        var blades = 12 + variant * 2;
        int[] colours = [StreamingPalette.GrassDark, StreamingPalette.GrassMid, StreamingPalette.GrassLight, variant == 2 ? StreamingPalette.GrassDry : StreamingPalette.GrassMid];
        for (var i = 0; i < blades; i++)
        {
            var angle = random.Range(0f, MathF.PI * 2f);
            var spread = random.Range(0f, 0.16f);
            var root = new Vector3(MathF.Cos(angle) * spread, 0f, MathF.Sin(angle) * spread);
            var facing = random.Range(0f, MathF.PI * 2f);
            var across = new Vector3(MathF.Cos(facing), 0f, MathF.Sin(facing));
            var face = new Vector3(-across.Z, 0f, across.X);
            var lean = (root.Magnitude > 0.001f ? root.Normalized : face) * random.Range(0.08f, 0.22f);
            var height = random.Range(0.55f, 1f);
            var width = random.Range(0.045f, 0.07f);
            var tip = root + lean + new Vector3(0f, height, 0f);
            var colour = colours[i % colours.Length];
            // One tapering triangle a blade, lit mostly from above, so the tuft reads as a soft mass rather than as flat cards.
            var normal = (Vector3.Up * 1.6f + face).Normalized;
            kit.Triangle(root - across * width, root + across * width, tip, face, colour, twoSided: true, normal: normal);
        }
        return kit.Build("Grass Tuft " + variant);
    }

    /// <summary>A garden flower one unit tall: a stem, two leaves and a five-petalled bloom of <paramref name="petals"/> round a heart.</summary>
    public static Mesh Flower(int petals, string name)
    {
        var kit = new StreamingMeshKit();
        const float w = 0.025f;
        const float bloom = 0.82f;
        foreach (var across in (ReadOnlySpan<Vector3>)[Vector3.Right, Vector3.Forward])
        {
            var face = Vector3.Cross(across, Vector3.Up);
            kit.Quad(-across * w, across * w, across * w * 0.7f + Vector3.Up * bloom, -across * w * 0.7f + Vector3.Up * bloom, face, StreamingPalette.Stem, twoSided: true);
        }
        foreach (var (dir, at) in new[] { (new Vector3(1f, 0.35f, 0.2f), 0.3f), (new Vector3(-0.9f, 0.4f, -0.3f), 0.45f) })
        {
            var b = Vector3.Up * at;
            var tip = b + dir * 0.22f;
            var side = Vector3.Cross(dir, Vector3.Up).Normalized * 0.06f;
            kit.Quad(b, b + dir * 0.1f + side, tip, b + dir * 0.1f - side, Vector3.Up, StreamingPalette.Leaf, twoSided: true);
        }
        var centre = Vector3.Up * bloom;
        for (var i = 0; i < 5; i++)
        {
            var a = MathF.PI * 2f * i / 5f;
            var dir = new Vector3(MathF.Cos(a), 0.18f, MathF.Sin(a));
            var side = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * 0.09f;
            var tip = centre + dir * 0.26f;
            kit.Quad(centre, centre + dir * 0.13f + side, tip, centre + dir * 0.13f - side, Vector3.Up, petals, twoSided: true);
        }
        kit.Prism(centre - Vector3.Up * 0.02f, 0.06f, 0.06f, 0.07f, 6, StreamingPalette.Heart);
        return kit.Build(name);
    }

    /// <summary>A rounded stone about 1 across and 0.45 high, its facets nudged so no two look alike.</summary>
    public static Mesh Pebble(int variant, int colour)
    {
        var kit = new StreamingMeshKit();
        var random = new RandomSource(300 + variant);
        const int sides = 7;
        var ring = new Vector3[sides];
        var upper = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.PI * 2f * i / sides + random.Range(-0.15f, 0.15f);
            var r = random.Range(0.42f, 0.52f);
            ring[i] = new Vector3(MathF.Cos(a) * r, random.Range(0.08f, 0.14f), MathF.Sin(a) * r * 0.8f);
            upper[i] = new Vector3(ring[i].X * 0.62f, random.Range(0.3f, 0.38f), ring[i].Z * 0.62f);
        }
        var top = new Vector3(random.Range(-0.05f, 0.05f), 0.45f, random.Range(-0.05f, 0.05f));
        var bottom = Vector3.Zero;
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var mid = (ring[i] + ring[j]) * 0.5f;
            var side = new Vector3(mid.X, 0f, mid.Z).Normalized;
            kit.Quad(ring[i], ring[j], upper[j], upper[i], side + Vector3.Up * 0.6f, colour);
            kit.Triangle(upper[i], upper[j], top, Vector3.Up + side * 0.3f, colour);
            kit.Triangle(ring[i], bottom, ring[j], side - Vector3.Up * 0.5f, colour);
        }
        return kit.Build("Pebble " + variant);
    }

    /// <summary>A hardback standing on its bottom edge: 0.035 thick (x), 0.22 tall and 0.16 deep (z), its spine facing +z.</summary>
    public static Mesh Book(int cover, float thickness, float height, string name)
    {
        var kit = new StreamingMeshKit();
        var t = thickness / 2f;
        // The pages, set back a little inside the boards.
        kit.Box(new Vector3(-t + 0.003f, 0.004f, -0.08f), new Vector3(t - 0.003f, height - 0.004f, 0.076f), StreamingPalette.Pages);
        // The boards and the spine, with a gilt band across the spine.
        kit.Box(new Vector3(-t, 0f, -0.082f), new Vector3(-t + 0.003f, height, 0.08f), cover);
        kit.Box(new Vector3(t - 0.003f, 0f, -0.082f), new Vector3(t, height, 0.08f), cover);
        kit.Box(new Vector3(-t, 0f, 0.076f), new Vector3(t, height, 0.08f), cover);
        kit.Box(new Vector3(-t - 0.0005f, height * 0.78f, 0.0765f), new Vector3(t + 0.0005f, height * 0.82f, 0.0805f), StreamingPalette.Gilt);
        return kit.Build(name);
    }

    /// <summary>A coat hanger hanging from its hook at the origin: the hook, a wooden bar 0.4 wide and the wire shoulders down to it.</summary>
    public static Mesh Hanger()
    {
        var kit = new StreamingMeshKit();
        const float r = 0.004f;
        void Bar(Vector3 from, Vector3 to, int colour, float radius)
        {
            var dir = to - from;
            var side = Vector3.Cross(dir, Vector3.Forward).Normalized * radius;
            var depth = Vector3.Forward * radius;
            kit.Quad(from - side - depth, to - side - depth, to + side - depth, from + side - depth, Vector3.Back, colour);
            kit.Quad(from - side + depth, from + side + depth, to + side + depth, to - side + depth, Vector3.Forward, colour);
            kit.Quad(from + side - depth, to + side - depth, to + side + depth, from + side + depth, side, colour);
            kit.Quad(from - side - depth, from - side + depth, to - side + depth, to - side - depth, -side, colour);
        }
        // The hook over the rail: up from the neck, over and down the far side.
        Bar(new Vector3(0f, -0.05f, 0f), new Vector3(0f, 0f, 0f), StreamingPalette.Wire, r);
        Bar(new Vector3(0f, 0f, 0f), new Vector3(0.02f, 0.02f, 0f), StreamingPalette.Wire, r);
        Bar(new Vector3(0.02f, 0.02f, 0f), new Vector3(0.04f, 0f, 0f), StreamingPalette.Wire, r);
        Bar(new Vector3(0.04f, 0f, 0f), new Vector3(0.04f, -0.015f, 0f), StreamingPalette.Wire, r);
        Bar(new Vector3(0f, -0.05f, 0f), new Vector3(-0.2f, -0.16f, 0f), StreamingPalette.Wire, r);
        Bar(new Vector3(0f, -0.05f, 0f), new Vector3(0.2f, -0.16f, 0f), StreamingPalette.Wire, r);
        kit.Box(new Vector3(-0.21f, -0.18f, -0.012f), new Vector3(0.21f, -0.155f, 0.012f), StreamingPalette.HangerWood);
        return kit.Build("Hanger");
    }

    /// <summary>A jug of detergent on the shelf: a rounded body 0.26 tall with a handle, a label and a white cap.</summary>
    public static Mesh DetergentBottle(int body, string name)
    {
        var kit = new StreamingMeshKit();
        kit.Prism(Vector3.Zero, 0.075f, 0.055f, 0.22f, 8, body);
        kit.Prism(new Vector3(0f, 0.22f, 0f), 0.05f, 0.04f, 0.025f, 8, body);
        kit.Prism(new Vector3(0.02f, 0.245f, 0f), 0.028f, 0.028f, 0.03f, 8, StreamingPalette.Cap);
        // The handle at the back, and a label on the front.
        kit.Box(new Vector3(-0.075f, 0.13f, -0.012f), new Vector3(-0.06f, 0.21f, 0.012f), body);
        kit.Box(new Vector3(-0.095f, 0.13f, -0.012f), new Vector3(-0.075f, 0.145f, 0.012f), body);
        kit.Box(new Vector3(-0.095f, 0.195f, -0.012f), new Vector3(-0.075f, 0.21f, 0.012f), body);
        kit.Box(new Vector3(-0.11f, 0.13f, -0.012f), new Vector3(-0.095f, 0.21f, 0.012f), body);
        kit.Quad(new Vector3(-0.035f, 0.05f, -0.0565f), new Vector3(0.045f, 0.05f, -0.0565f), new Vector3(0.045f, 0.15f, -0.0565f), new Vector3(-0.035f, 0.15f, -0.0565f), Vector3.Back, StreamingPalette.Label);
        return kit.Build(name);
    }
}
