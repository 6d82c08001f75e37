using Pounce.Engine;
using Vorlane.Scripts.ObjectStreaming;
using static Pounce.Game.Locations.StreamingContent;

namespace Pounce.Game.Locations;

/// <summary>
/// The laundry's streamed props: empty hangers along the rails over the two folding tables, and jugs of detergent
/// for sale on the counter's back shelf and the back room's shelves. The scene draws them from the baked grid (and
/// builds the two rails they hang from); the markers exist only for the bake.
/// </summary>
public static class LaundryStreaming
{
    /// <summary>The rails over the folding tables: their height, their z and their ends along x.</summary>
    public const float RailHeight = 1.78f, RailMinX = -5.45f, RailMaxX = -1.75f;

    public static readonly float[] RailZ = [2.0f, -1.2f];

    /// <summary>The stretches of shelf the jugs stand on: the shelf's top, its x, and the free spans along z (or x).</summary>
    private static readonly (Vector3 From, Vector3 To)[] s_shelves =
    [
        (new(0.5f, 0.8f, -5.8f), new(0.75f, 0.8f, -5.8f)), (new(1.25f, 0.8f, -5.8f), new(2.5f, 0.8f, -5.8f)),
        (new(7.66f, 0.8f, -3.1f), new(7.66f, 0.8f, 1.7f)),
        (new(7.62f, 1.55f, -3.1f), new(7.62f, 1.55f, -2.45f)), (new(7.62f, 1.55f, -1.95f), new(7.62f, 1.55f, -0.8f)), (new(7.62f, 1.55f, -0.2f), new(7.62f, 1.55f, 0.15f)),
    ];

    /// <summary>The two chrome rails on their posts, standing on the tables' ends.</summary>
    public static void BuildRails(SceneBuilder builder)
    {
        var chrome = new Material("Hanger Rail Chrome", new Color(0.75f, 0.77f, 0.8f));
        var root = builder.Create("Table Rails");
        const float table = 0.9f;
        foreach (var z in RailZ)
        {
            LocationKit.Piece(builder, "Rail", root.Transform, PrimitiveType.Cube, new Vector3((RailMinX + RailMaxX) / 2f, RailHeight, z), new Vector3(RailMaxX - RailMinX + 0.1f, 0.02f, 0.02f), chrome);
            foreach (var x in (ReadOnlySpan<float>)[RailMinX, RailMaxX])
                LocationKit.Piece(builder, "Rail Post", root.Transform, PrimitiveType.Cube, new Vector3(x, (table + RailHeight) / 2f, z), new Vector3(0.025f, RailHeight - table, 0.025f), chrome);
        }
    }

    public static void BuildMarkers(StreamingMarkers markers)
    {
        var random = new RandomSource(1977);
        foreach (var z in RailZ)
            for (var x = RailMinX + 0.1f; x < RailMaxX - 0.08f; x += random.Range(0.05f, 0.09f))
            {
                // Hung across the rail, swung a little this way or that.
                var yaw = 90f + random.Range(-12f, 12f);
                markers.Place(HangerMesh, PropMaterialKey, HangerKind, new Vector3(x, RailHeight - 0.005f, z + 0.02f), Quaternion.Euler(0f, yaw, random.Range(-3f, 3f)), Vector3.One);
            }
        foreach (var (from, to) in s_shelves)
        {
            var length = (to - from).Magnitude;
            var dir = length > 0f ? (to - from) / length : Vector3.Zero;
            for (var s = 0f; s <= length; s += random.Range(0.16f, 0.2f))
            {
                var (key, _) = Detergents[random.Range(0, Detergents.Length)];
                // The label faces the room: the back-room shelves face west, the counter's shelf faces north.
                var yaw = (from.X > 5f ? 90f : 180f) + random.Range(-10f, 10f);
                markers.Place(key, PropMaterialKey, DetergentKind, from + dir * s, Quaternion.Euler(0f, yaw, 0f), Vector3.One);
            }
        }
    }
}
