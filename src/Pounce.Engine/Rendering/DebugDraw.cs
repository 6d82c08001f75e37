namespace Pounce.Engine;

/// <summary>
/// Shapes drawn over the scene for one frame in development builds: lines, wire and solid spheres and
/// boxes (attack sweeps, water lines, culling spheres). Calls cost nothing while <see cref="Enabled"/> is off.
/// </summary>
public static class DebugDraw
{
    private const int CircleSegments = 24;

    /// <summary>
    /// On in debug builds, or when the environment variable POUNCE_DEVELOPMENT is "1"; tools and tests may switch it.
    /// </summary>
    public static bool Enabled { get; set; } =
#if DEBUG
        true;
#else
        Environment.GetEnvironmentVariable("POUNCE_DEVELOPMENT") == "1";
#endif

    private static RenderingModule? Module => Enabled ? EngineRuntime.Current?.GetModule<RenderingModule>() : null;

    public static void Line(Vector3 from, Vector3 to, Color color) => Module?.DrawLine(from, to, color);

    /// <summary>Three circles around the centre, one in each axis plane.</summary>
    public static void WireSphere(Vector3 center, float radius, Color color)
    {
        if (Module is not { } m) return;
        Circle(m, center, Vector3.Right * radius, Vector3.Up * radius, color);
        Circle(m, center, Vector3.Right * radius, Vector3.Forward * radius, color);
        Circle(m, center, Vector3.Up * radius, Vector3.Forward * radius, color);
    }

    /// <summary>The twelve edges of a box, turned by <paramref name="rotation"/> when given.</summary>
    public static void WireBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        if (Module is not { } m) return;
        var q = rotation ?? Quaternion.Identity;
        var e = size * 0.5f;
        Vector3 Corner(int i) => center + q * new Vector3((i & 1) != 0 ? e.X : -e.X, (i & 2) != 0 ? e.Y : -e.Y, (i & 4) != 0 ? e.Z : -e.Z);
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) m.DrawLine(Corner(i), Corner(i | bit), color);
    }

    public static void Sphere(Vector3 center, float radius, Color color)
        => Module?.DrawDebugSolid(PrimitiveType.Sphere, Matrix4x4.TRS(center, Quaternion.Identity, Vector3.One * (radius * 2f)), color);

    public static void Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
        => Module?.DrawDebugSolid(PrimitiveType.Cube, Matrix4x4.TRS(center, rotation ?? Quaternion.Identity, size), color);

    private static void Circle(RenderingModule m, Vector3 center, Vector3 a, Vector3 b, Color color)
    {
        var previous = center + a;
        for (var i = 1; i <= CircleSegments; i++)
        {
            var t = i * Mathf.TwoPI / CircleSegments;
            var next = center + a * MathF.Cos(t) + b * MathF.Sin(t);
            m.DrawLine(previous, next, color);
            previous = next;
        }
    }
}
