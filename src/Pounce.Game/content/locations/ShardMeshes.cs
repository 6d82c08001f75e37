using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>
/// Cuts a prop's mesh into shards when the content is built: its triangles are grouped by the sector
/// around the upright axis and the height band their centre falls in, and each group becomes a
/// double-sided mesh centred on its own middle, so a shard drawn from any side looks solid.
/// </summary>
public static class ShardMeshes
{
    public readonly record struct Shard(Mesh Mesh, Vector3 Center);

    public static Shard[] Cut(Mesh source, int sectors = 4, int bands = 2, string name = "Shard")
    {
        ArgumentNullException.ThrowIfNull(source);
        if (sectors < 1 || bands < 1) throw new ArgumentOutOfRangeException(nameof(sectors), "A cut needs at least one sector and one band.");
        var vertices = source.Vertices;
        var triangles = source.Triangles;
        var bounds = source.Bounds;
        var minY = bounds.Min.Y;
        var height = MathF.Max(bounds.Size.Y, 1e-5f);
        var groups = new List<int>[sectors * bands];
        for (var g = 0; g < groups.Length; g++) groups[g] = new List<int>();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var c = (vertices[triangles[t]] + vertices[triangles[t + 1]] + vertices[triangles[t + 2]]) / 3f - bounds.Center;
            var angle = MathF.Atan2(c.Z, c.X) + MathF.PI;
            var sector = Math.Min(sectors - 1, (int)(angle / (2f * MathF.PI) * sectors));
            var band = Math.Min(bands - 1, (int)((c.Y + bounds.Center.Y - minY) / height * bands));
            groups[band * sectors + sector].Add(t);
        }

        var shards = new List<Shard>();
        foreach (var group in groups)
        {
            if (group.Count == 0) continue;
            var center = Vector3.Zero;
            foreach (var t in group) center += vertices[triangles[t]] + vertices[triangles[t + 1]] + vertices[triangles[t + 2]];
            center /= group.Count * 3f;
            var outVertices = new Vector3[group.Count * 6];
            var outTriangles = new int[group.Count * 6];
            var k = 0;
            foreach (var t in group)
            {
                for (var side = 0; side < 2; side++)
                {
                    for (var j = 0; j < 3; j++)
                    {
                        // The back side runs the corners the other way round.
                        var corner = side == 0 ? j : 2 - j;
                        outVertices[k] = vertices[triangles[t + corner]] - center;
                        outTriangles[k] = k;
                        k++;
                    }
                }
            }
            var mesh = new Mesh(name + " " + shards.Count) { Vertices = outVertices };
            mesh.Triangles = outTriangles;
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            shards.Add(new Shard(mesh, center));
        }
        return shards.ToArray();
    }
}
