using Pounce.Engine;
using Vorlane.Scripts.ObjectStreaming;
using static Pounce.Game.Locations.StreamingContent;

namespace Pounce.Game.Locations;

/// <summary>
/// The apartment's streamed props: rows of books along the living room's bookshelf, spines out, some leaning, with a
/// gap here and there. The scene draws them from the baked grid; the markers below exist only for the bake.
/// </summary>
public static class ApartmentStreaming
{
    /// <summary>The bookshelf's front face (x) and its length along z.</summary>
    public const float ShelfFront = -7.4f, ShelfMinZ = -2.96f, ShelfMaxZ = -0.84f;

    /// <summary>The heights the rows of books stand at, one per shelf.</summary>
    public static readonly float[] Rows = [0.04f, 0.5f, 0.96f, 1.42f];

    public static void BuildMarkers(StreamingMarkers markers)
    {
        var random = new RandomSource(1989);
        // Books stand spine out, a few centimetres proud of the shelf's face.
        const float proud = 0.025f;
        var facing = Quaternion.Euler(0f, 90f, 0f);
        foreach (var y in Rows)
        {
            var z = ShelfMinZ + random.Range(0f, 0.06f);
            while (true)
            {
                var (key, _, thickness, height) = Books[random.Range(0, Books.Length)];
                if (z + thickness > ShelfMaxZ) break;
                // Now and then a gap, and the book after it leans into it.
                var gap = random.Value < 0.07f;
                if (gap) z += random.Range(0.05f, 0.12f);
                if (z + thickness > ShelfMaxZ) break;
                var lean = gap && random.Value < 0.7f ? random.Range(-14f, -7f) : random.Range(-1.2f, 1.2f);
                var scale = random.Range(0.92f, 1.06f);
                var at = new Vector3(ShelfFront + proud - 0.08f, y, z + thickness / 2f);
                markers.Place(key, PropMaterialKey, BookKind, at, facing * Quaternion.Euler(lean, 0f, 0f), new Vector3(1f, scale, 1f));
                z += thickness + random.Range(0.001f, 0.004f) + (lean < -3f ? height * 0.12f : 0f);
            }
        }
    }
}
