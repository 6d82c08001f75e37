/*
 * Builds the engine's basic shapes as meshes from formulas and keeps one of each for the current
 * run. Get picks the shape's builder with fixed sizes and caches the result, while a direct call
 * to a builder makes a new, unnamed mesh that is not cached. Each builder fills parallel lists of
 * positions, normals and texture coordinates, then adds index triples that point into them. Those
 * triples all go through AddTriangle, which settles the winding from an outward direction, so
 * builders need not order corners by hand. Build turns the finished lists into a mesh.
 */
namespace Pounce.Engine;

/// <summary>
/// Serves as the cache key, and its member names become mesh names, so renaming a member renames
/// its mesh.
/// </summary>
public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}

/// <summary>The built-in shapes, one shared mesh each per run. Triangles wind clockwise seen from outside (left-handed).</summary>
public static class PrimitiveMeshes
{
    private sealed class Cache : Dictionary<PrimitiveType, Mesh>;

    /// <summary>
    /// The returned mesh is shared within a run, so a change made by one caller shows up for the
    /// others. When there is no current state, nothing is cached and each call builds a new mesh.
    /// </summary>
    public static Mesh Get(PrimitiveType type)
    {
        var cache = EngineRuntime.CurrentState<Cache>();
        Mesh? mesh = null;
        // A cached mesh that has since been destroyed fails the alive check, falls through to be
        // rebuilt, and its entry is overwritten below.
        if (cache is not null && cache.TryGetValue(type, out mesh) && mesh.IsAlive()) return mesh;
        mesh = type switch
        {
            PrimitiveType.Cube => Cube(1f),
            PrimitiveType.Sphere => Sphere(0.5f, 24, 16),
            PrimitiveType.Capsule => Capsule(0.5f, 2f, 24, 8),
            PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24),
            PrimitiveType.Plane => Plane(10f, 10f),
            PrimitiveType.Quad => Plane(1f, 1f, facingZ: true),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
        mesh.Name = type.ToString();
        if (cache is not null) cache[type] = mesh;
        return mesh;
    }

    public static Mesh Cube(float size)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        // Adds one face with its own four vertices, 24 for the whole cube, because corners shared
        // between faces could not keep flat normals. The arguments are perpendicular unit vectors:
        // n points outwards, u runs along the texture's width and v along its height.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h;
            var start = vertices.Count;
            vertices.Add(c - u * h - v * h);
            vertices.Add(c - u * h + v * h);
            vertices.Add(c + u * h + v * h);
            vertices.Add(c + u * h - v * h);
            for (var i = 0; i < 4; i++) normals.Add(n);
            uv.Add(new Vector2(0, 0));
            uv.Add(new Vector2(0, 1));
            uv.Add(new Vector2(1, 1));
            uv.Add(new Vector2(1, 0));
            AddQuad(tris, start, n, vertices);
        }
        Face(Vector3.Forward, Vector3.Left, Vector3.Up);
        Face(Vector3.Back, Vector3.Right, Vector3.Up);
        Face(Vector3.Right, Vector3.Forward, Vector3.Up);
        Face(Vector3.Left, Vector3.Back, Vector3.Up);
        Face(Vector3.Up, Vector3.Right, Vector3.Forward);
        Face(Vector3.Down, Vector3.Right, Vector3.Back);
        return Build(vertices, normals, uv, tris);
    }

    /// <summary>Adds two triangles for a quad, wound so that <paramref name="normal"/> faces outwards.</summary>
    private static void AddQuad(List<int> tris, int start, Vector3 normal, List<Vector3> vertices)
    {
        // The corners must follow the face's perimeter, since both triangles share the diagonal
        // from start to start + 2.
        AddTriangle(tris, vertices, normal, start, start + 1, start + 2);
        AddTriangle(tris, vertices, normal, start, start + 2, start + 3);
    }

    private static void AddTriangle(List<int> tris, List<Vector3> vertices, Vector3 outward, int a, int b, int c)
    {
        // For a flat plane with corners (-5,0,-5), (-5,0,5), (5,0,5) the cross product is
        // (0,100,0), which agrees with an upward normal, so the order is kept. A triangle without
        // area gives zero and is also left as it is.
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        // Left-handed: clockwise seen from the front gives a cross product pointing towards the viewer.
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    /// <summary>
    /// Lies flat facing up, or with facingZ stands in the XY plane facing back, where depth becomes
    /// its height.
    /// </summary>
    public static Mesh Plane(float width, float depth, bool facingZ = false)
    {
        var hw = width * 0.5f;
        var hd = depth * 0.5f;
        var vertices = facingZ
            ? new List<Vector3> { new(-hw, -hd, 0), new(-hw, hd, 0), new(hw, hd, 0), new(hw, -hd, 0) }
            : new List<Vector3> { new(-hw, 0, -hd), new(-hw, 0, hd), new(hw, 0, hd), new(hw, 0, -hd) };
        var n = facingZ ? Vector3.Back : Vector3.Up;
        var normals = new List<Vector3> { n, n, n, n };
        var uv = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        var tris = new List<int>();
        AddQuad(tris, 0, n, vertices);
        return Build(vertices, normals, uv, tris);
    }

    /// <summary>
    /// Rows run from the top pole (phi 0) to the bottom one (phi PI). Both counts must be above
    /// zero, as they are divisors. With 24 segments and 16 rings this makes 17 rows of 25 vertices,
    /// 425 in all.
    /// </summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = Mathf.PI * r / rings;
            // The extra last column repeats the first position with a texture u of 1, so the final
            // strip does not run back to 0.
            for (var s = 0; s <= segments; s++)
            {
                var theta = Mathf.TwoPI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                vertices.Add(n * radius);
                normals.Add(n);
                uv.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        var tris = new List<int>();
        GridTriangles(tris, vertices, normals, segments, rings, 0);
        return Build(vertices, normals, uv, tris);
    }

    /// <summary>
    /// Joins neighbouring rows of segments + 1 vertices each, beginning at index start; the lists
    /// must hold rows + 1 such rows.
    /// </summary>
    private static void GridTriangles(List<int> tris, List<Vector3> vertices, List<Vector3> normals, int segments, int rows, int start)
    {
        for (var r = 0; r < rows; r++)
            for (var s = 0; s < segments; s++)
            {
                // b lies one row below a: with 24 segments, row 2 and column 3 give a = 53 and b =
                // 78.
                var a = start + r * (segments + 1) + s;
                var b = a + segments + 1;
                var outward = (normals[a] + normals[b + 1]).Normalized;
                // Opposite normals cancel out and leave no direction, so one corner's normal is
                // used instead.
                if (outward.SqrMagnitude < 1e-6f) outward = normals[b];
                // Where a row shrinks to a point, as at the top pole, neighbours coincide and the
                // triangle on that edge would have no area, so it is skipped.
                if (vertices[a] != vertices[a + 1]) AddTriangle(tris, vertices, outward, a, b, a + 1);
                if (vertices[b] != vertices[b + 1]) AddTriangle(tris, vertices, outward, a + 1, b, b + 1);
            }
    }

    /// <summary>A capsule along Y, <paramref name="height"/> tall in all.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        // Half the straight part's length: height 2 and radius 0.5 give 0.5. A height below twice
        // the radius is clamped to 0, leaving a sphere taller than asked for.
        var half = Math.Max(0f, height * 0.5f - radius);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        // Each cap has capRings + 1 rows, so the equator occurs twice, once per offset. With 8 cap
        // rings, rows 8 and 9 share the same phi and the band between them forms the straight
        // side.
        var rows = capRings * 2 + 1;
        for (var r = 0; r <= rows; r++)
        {
            // Top cap rings, then the straight part, then the bottom cap.
            float phi;
            float offset;
            if (r <= capRings)
            {
                phi = Mathf.HalfPI * r / capRings;
                offset = half;
            }
            else
            {
                phi = Mathf.HalfPI + Mathf.HalfPI * (r - capRings - 1) / capRings;
                offset = -half;
            }
            for (var s = 0; s <= segments; s++)
            {
                var theta = Mathf.TwoPI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                vertices.Add(n * radius + new Vector3(0, offset, 0));
                normals.Add(n);
                uv.Add(new Vector2((float)s / segments, (float)r / rows));
            }
        }
        var tris = new List<int>();
        GridTriangles(tris, vertices, normals, segments, rows, 0);
        return Build(vertices, normals, uv, tris);
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var h = height * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        // Side vertices come in pairs, top at 2s and bottom at 2s + 1, which the index arithmetic
        // below relies on.
        for (var s = 0; s <= segments; s++)
        {
            var theta = Mathf.TwoPI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            vertices.Add(n * radius + new Vector3(0, h, 0));
            vertices.Add(n * radius - new Vector3(0, h, 0));
            normals.Add(n);
            normals.Add(n);
            uv.Add(new Vector2((float)s / segments, 1));
            uv.Add(new Vector2((float)s / segments, 0));
        }
        for (var s = 0; s < segments; s++)
        {
            var a = s * 2;
            var outward = normals[a];
            AddTriangle(tris, vertices, outward, a, a + 1, a + 2);
            AddTriangle(tris, vertices, outward, a + 1, a + 3, a + 2);
        }
        // The caps get their own vertices because their normals point along Y, unlike the side's.
        // Each is a fan around a centre vertex, and AddTriangle flips the order where needed, so
        // one loop serves both ends.
        foreach (var (y, n) in new[] { (h, Vector3.Up), (-h, Vector3.Down) })
        {
            var centre = vertices.Count;
            vertices.Add(new Vector3(0, y, 0));
            normals.Add(n);
            uv.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var theta = Mathf.TwoPI * s / segments;
                vertices.Add(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius));
                normals.Add(n);
                uv.Add(new Vector2(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
            }
            // The rim begins at centre + 1 and holds segments + 1 vertices, so the last step's
            // centre + 2 + s still falls inside it.
            for (var s = 0; s < segments; s++) AddTriangle(tris, vertices, n, centre, centre + 1 + s, centre + 2 + s);
        }
        return Build(vertices, normals, uv, tris);
    }

    /// <summary>
    /// The first three lists must be equally long, as one index selects a vertex's position, normal
    /// and texture coordinate.
    /// </summary>
    private static Mesh Build(List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> tris)
    {
        var mesh = new Mesh
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UV = uv.ToArray(),
        };
        mesh.SetTriangles(tris.ToArray(), 0);
        return mesh;
    }
}
