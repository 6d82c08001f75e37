/*
 * Finds the mesh to draw through a cached MeshFilter and gives its bounds in world space, or an
 * empty box at the object's position without one.
 */
namespace Pounce.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>
    /// Looks the filter up again when none is cached or the cached one is destroyed.
    /// </summary>
    internal Mesh? Mesh => (_filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>())?.SharedMesh;

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            return TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var centre = m.MultiplyPoint3x4(local.Center);
        var e = local.Extents;
        var x = m.MultiplyVector(new Vector3(e.X, 0, 0));
        var y = m.MultiplyVector(new Vector3(0, e.Y, 0));
        var z = m.MultiplyVector(new Vector3(0, 0, e.Z));
        // Absolute values keep rotated axes from cancelling: extents (1, 1, 1) turned 45° about Z
        // give X = 0.71 + 0.71 = 1.41.
        var extents = new Vector3(
            MathF.Abs(x.X) + MathF.Abs(y.X) + MathF.Abs(z.X),
            MathF.Abs(x.Y) + MathF.Abs(y.Y) + MathF.Abs(z.Y),
            MathF.Abs(x.Z) + MathF.Abs(y.Z) + MathF.Abs(z.Z));
        return new Bounds(centre, extents * 2f);
    }
}
