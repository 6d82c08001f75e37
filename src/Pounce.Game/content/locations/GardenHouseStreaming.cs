using Pounce.Engine;
using Vorlane.Scripts.ObjectStreaming;
using static Pounce.Game.Locations.StreamingContent;

namespace Pounce.Game.Locations;

/// <summary>
/// The garden's streamed props: tufts of grass all over the lawn, flowers in the three beds and a few daisies in the
/// grass, pebbles round the pond, along the stepping stones and in the beds. The scene draws them from the baked grid;
/// the markers below exist only for the bake.
/// </summary>
public static class GardenHouseStreaming
{
    /// <summary>The lawn inside the fence.</summary>
    public static readonly (float MinX, float MinZ, float MaxX, float MaxZ) Lawn = (-9.88f, -11.88f, 9.88f, 0.95f);

    /// <summary>The flower beds (soil, flowers instead of grass).</summary>
    public static readonly (float MinX, float MinZ, float MaxX, float MaxZ)[] Beds =
    [
        (-9.8f, -9.0f, -8.4f, -1.0f), (-7.6f, 0.15f, -2.0f, 0.85f), (8.4f, -7.0f, 9.8f, -1.0f),
    ];

    /// <summary>Where no grass grows: the pond, the kennel and shed floors, the steps, the bins, the bird bath's foot and the challenge ring.</summary>
    private static readonly (float MinX, float MinZ, float MaxX, float MaxZ)[] s_bare =
    [
        (2.45f, -8.05f, 6.55f, -4.95f), (-7.5f, -11.7f, -5.5f, -9.9f), (6.3f, -12f, 10f, -8.9f), (-1.25f, 0.15f, 1.25f, 1f), (5.95f, 0.15f, 7.65f, 1f),
        (8.95f, -8.9f, 9.75f, -8.1f), (-9.85f, -11.85f, -8.75f, -10.75f), (1.55f, -4.35f, 2.05f, -3.85f), (3.9f, -2.6f, 5.7f, -0.8f),
    ];

    /// <summary>How far apart the tufts stand on the open lawn (each jittered about its spot).</summary>
    public const float TuftSpacing = 0.17f;

    public static void BuildMarkers(StreamingMarkers markers) => BuildMarkers(markers, TuftSpacing);

    /// <summary>The garden's markers; a smaller <paramref name="tuftSpacing"/> fills the lawn more densely (the benchmark's 50,000).</summary>
    public static void BuildMarkers(StreamingMarkers markers, float tuftSpacing)
    {
        var random = new RandomSource(2024);
        PlaceGrass(markers, random, tuftSpacing);
        PlaceFlowers(markers, random);
        PlacePebbles(markers, random);
    }

    private static void PlaceGrass(StreamingMarkers markers, RandomSource random, float spacing)
    {
        for (var x = Lawn.MinX; x < Lawn.MaxX; x += spacing)
            for (var z = Lawn.MinZ; z < Lawn.MaxZ; z += spacing)
            {
                var p = new Vector3(x + random.Range(-0.45f, 0.45f) * spacing, 0f, z + random.Range(-0.45f, 0.45f) * spacing);
                var variant = random.Range(0, GrassTufts);
                var size = random.Range(0.16f, 0.26f);
                var yaw = random.Range(0f, 360f);
                if (!OnOpenLawn(p)) continue;
                markers.Place(GrassTuftMesh(variant), GrassMaterialKey, GrassKind, p, Quaternion.Euler(0f, yaw, 0f), new Vector3(size, size * random.Range(0.85f, 1.25f), size));
            }
    }

    private static void PlaceFlowers(StreamingMarkers markers, RandomSource random)
    {
        const float bedTop = 0.18f;
        foreach (var (minX, minZ, maxX, maxZ) in Beds)
            for (var x = minX + 0.15f; x < maxX - 0.1f; x += 0.28f)
                for (var z = minZ + 0.15f; z < maxZ - 0.1f; z += 0.28f)
                {
                    var p = new Vector3(x + random.Range(-0.1f, 0.1f), bedTop, z + random.Range(-0.1f, 0.1f));
                    var (key, _) = Flowers[random.Range(0, Flowers.Length)];
                    var size = random.Range(0.26f, 0.4f);
                    markers.Place(key, FlowerMaterialKey, FlowerKind, p, Quaternion.Euler(random.Range(-6f, 6f), random.Range(0f, 360f), random.Range(-6f, 6f)), Vector3.One * size);
                }
        // Daisies in small clumps out on the lawn.
        for (var clump = 0; clump < 14; clump++)
        {
            var centre = new Vector3(random.Range(Lawn.MinX + 1f, Lawn.MaxX - 1f), 0f, random.Range(Lawn.MinZ + 1f, Lawn.MaxZ - 0.8f));
            for (var i = 0; i < 5; i++)
            {
                var p = centre + new Vector3(random.Range(-0.35f, 0.35f), 0f, random.Range(-0.35f, 0.35f));
                if (!OnOpenLawn(p)) continue;
                var key = random.Value < 0.75f ? Flowers[3].Key : Flowers[1].Key;
                markers.Place(key, FlowerMaterialKey, FlowerKind, p, Quaternion.Euler(0f, random.Range(0f, 360f), 0f), Vector3.One * random.Range(0.16f, 0.22f));
            }
        }
    }

    private static void PlacePebbles(StreamingMarkers markers, RandomSource random)
    {
        void Pebble(Vector3 p, float size)
        {
            var (key, _) = Pebbles[random.Range(0, Pebbles.Length)];
            markers.Place(key, PropMaterialKey, PebbleKind, p, Quaternion.Euler(random.Range(-8f, 8f), random.Range(0f, 360f), 0f),
                new Vector3(size, size * random.Range(0.7f, 1.1f), size * random.Range(0.8f, 1.2f)));
        }

        // A ring round the pond's stone rim.
        var (min, max) = GardenHouseLocation.PondWater;
        const float rimOut = 0.32f;
        for (var t = 0f; t < 1f; t += 0.018f)
        {
            var perimeter = 2f * ((max.X - min.X) + (max.Z - min.Z)) + 8f * rimOut;
            var along = t * perimeter;
            var w = max.X - min.X + 2f * rimOut;
            var d = max.Z - min.Z + 2f * rimOut;
            Vector3 p;
            if (along < w) p = new Vector3(min.X - rimOut + along, 0f, min.Z - rimOut);
            else if (along < w + d) p = new Vector3(max.X + rimOut, 0f, min.Z - rimOut + (along - w));
            else if (along < 2f * w + d) p = new Vector3(max.X + rimOut - (along - w - d), 0f, max.Z + rimOut);
            else p = new Vector3(min.X - rimOut, 0f, max.Z + rimOut - (along - 2f * w - d));
            p += new Vector3(random.Range(-0.08f, 0.08f), 0f, random.Range(-0.08f, 0.08f));
            Pebble(p, random.Range(0.06f, 0.13f));
        }

        // Along both sides of the stepping stones.
        for (var i = 0; i < 6; i++)
        {
            var stone = new Vector3(i * 1.3f, 0f, -0.65f - i * 1.55f);
            for (var k = 0; k < 6; k++)
            {
                var side = k % 2 == 0 ? -1f : 1f;
                Pebble(stone + new Vector3(side * random.Range(0.42f, 0.55f), 0f, random.Range(-0.3f, 0.3f)), random.Range(0.04f, 0.08f));
            }
        }

        // Scattered on the soil of the beds.
        const float bedTop = 0.18f;
        foreach (var (minX, minZ, maxX, maxZ) in Beds)
        {
            var n = (int)((maxX - minX) * (maxZ - minZ) * 3f);
            for (var i = 0; i < n; i++)
                Pebble(new Vector3(random.Range(minX + 0.05f, maxX - 0.05f), bedTop, random.Range(minZ + 0.05f, maxZ - 0.05f)), random.Range(0.03f, 0.06f));
        }
    }

    /// <summary>True on the lawn, off the beds, the stepping stones and everything else that stands on it.</summary>
    public static bool OnOpenLawn(Vector3 p)
    {
        if (p.X <= Lawn.MinX || p.X >= Lawn.MaxX || p.Z <= Lawn.MinZ || p.Z >= Lawn.MaxZ) return false;
        foreach (var (minX, minZ, maxX, maxZ) in Beds)
            if (Inside(p, minX - 0.05f, minZ - 0.05f, maxX + 0.05f, maxZ + 0.05f)) return false;
        foreach (var (minX, minZ, maxX, maxZ) in s_bare)
            if (Inside(p, minX, minZ, maxX, maxZ)) return false;
        for (var i = 0; i < 6; i++)
            if (Inside(p, -0.38f + i * 1.3f, -0.93f - i * 1.55f, 0.38f + i * 1.3f, -0.37f - i * 1.55f)) return false;
        return true;
    }

    private static bool Inside(Vector3 p, float minX, float minZ, float maxX, float maxZ) => p.X >= minX && p.X <= maxX && p.Z >= minZ && p.Z <= maxZ;
}
