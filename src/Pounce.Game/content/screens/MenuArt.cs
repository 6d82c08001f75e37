using Pounce.Engine;

namespace Pounce.Game;

/// <summary>Generated art of the menu screens: stars, the padlock, the gem, the house map and the location previews.</summary>
public static class MenuArt
{
    /// <summary>The look of each location on the map and in its preview: floor, walls and accent.</summary>
    public static readonly (Color Floor, Color Wall, Color Accent)[] LocationColors =
    [
        (new Color(0.62f, 0.78f, 0.52f), new Color(0.95f, 0.9f, 0.78f), new Color(0.35f, 0.62f, 0.3f)),
        (new Color(0.7f, 0.55f, 0.38f), new Color(0.9f, 0.87f, 0.8f), new Color(0.25f, 0.42f, 0.62f)),
        (new Color(0.48f, 0.7f, 0.4f), new Color(0.93f, 0.82f, 0.66f), new Color(0.85f, 0.45f, 0.3f)),
        (new Color(0.55f, 0.68f, 0.8f), new Color(0.86f, 0.9f, 0.94f), new Color(0.3f, 0.55f, 0.8f)),
    ];

    public static (Color Floor, Color Wall, Color Accent) ColorsOf(int index) => LocationColors[Math.Clamp(index, 0, LocationColors.Length - 1)];

    /// <summary>A five-pointed star, white, soft-edged.</summary>
    public static Sprite Star(int size, string name)
    {
        var texture = new Texture2D(size, size, name);
        var c = size / 2f;
        var outer = size * 0.48f;
        var inner = outer * 0.45f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var px = x + 0.5f - c;
                var py = y + 0.5f - c;
                var angle = MathF.Atan2(px, py);
                var sector = MathF.PI * 2f / 5f;
                var a = ((angle % sector) + sector) % sector - sector / 2f;
                // The star's edge at this angle: between the outer point and the inner notch.
                var t = MathF.Abs(a) / (sector / 2f);
                var edge = inner + (outer - inner) * (1f - t) * (1f - t * 0.3f);
                var d = MathF.Sqrt(px * px + py * py);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(edge - d + 0.5f)));
            }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }

    /// <summary>A padlock: a shackle arc over a rounded body with a keyhole.</summary>
    public static Sprite Lock(int size, string name)
    {
        var texture = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var alpha = 0f;
                var body = u > 0.18f && u < 0.82f && v > 0.08f && v < 0.56f;
                if (body) alpha = 1f;
                var dx = u - 0.5f;
                var dy = v - 0.56f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                if (v >= 0.5f && r > 0.17f && r < 0.27f) alpha = 1f;
                var keyhole = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.36f) * (v - 0.36f)) < 0.07f || (MathF.Abs(u - 0.5f) < 0.03f && v > 0.18f && v < 0.36f);
                texture.SetPixel(x, y, keyhole && body ? new Color(0.2f, 0.2f, 0.24f, 1f) : new Color(1f, 1f, 1f, alpha));
            }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }

    /// <summary>A cut gem: a flat top and a point below.</summary>
    public static Sprite Gem(int size, string name)
    {
        var texture = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size - 0.5f;
                var v = (y + 0.5f) / size;
                var halfWidth = v > 0.62f ? 0.42f - (v - 0.62f) * 0.9f : 0.42f * (v - 0.08f) / 0.54f;
                var inside = v > 0.08f && v < 0.9f && MathF.Abs(u) < halfWidth;
                var shade = v > 0.62f ? 1f : 0.8f + 0.2f * MathF.Abs(u) / 0.42f;
                texture.SetPixel(x, y, inside ? new Color(shade, shade, shade, 1f) : new Color(1f, 1f, 1f, 0f));
            }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }

    /// <summary>The drawn house of the map: a garden around a house seen from above, one room per location.</summary>
    public static Texture2D HouseMap(int width, int height)
    {
        var texture = new Texture2D(width, height, "House Map");
        var grass = new Color(0.5f, 0.72f, 0.42f);
        var path = new Color(0.86f, 0.78f, 0.62f);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var u = (float)x / width;
                var v = (float)y / height;
                // Grass with soft stripes, a winding path along the bottom.
                var stripe = 0.03f * MathF.Sin(u * 40f + v * 7f);
                var color = new Color(grass.R + stripe, grass.G + stripe, grass.B + stripe, 1f);
                if (MathF.Abs(v - (0.16f + 0.05f * MathF.Sin(u * 9f))) < 0.035f) color = path;
                // The rooms: four floors with walls, each in its location's colours.
                for (var i = 0; i < LocationColors.Length; i++)
                {
                    var (min, max) = RoomRect(i);
                    if (u < min.X || u > max.X || v < min.Y || v > max.Y) continue;
                    var border = MathF.Min(MathF.Min(u - min.X, max.X - u) * width, MathF.Min(v - min.Y, max.Y - v) * height);
                    var (floor, wall, _) = LocationColors[i];
                    var tile = ((x / 12) + (y / 12)) % 2 == 0 ? 0.03f : -0.03f;
                    color = border < 6 ? wall * 0.8f : RoomDetail(i, (u - min.X) / (max.X - min.X), (v - min.Y) / (max.Y - min.Y), new Color(floor.R + tile, floor.G + tile, floor.B + tile, 1f));
                    color.A = 1f;
                }
                texture.SetPixel(x, y, color);
            }
        texture.Apply();
        return texture;
    }

    /// <summary>What each room shows from above: the hub's fountain, the apartment's rug and sofa, the garden's pond and beds, the laundry's machines.</summary>
    private static Color RoomDetail(int index, float ru, float rv, Color floor)
    {
        switch (index)
        {
            case 0:
                // Above the badge, so it shows: the fountain with the path running past it.
                if (InBox(ru, rv, 0.44f, 0.05f, 0.56f, 0.95f)) floor = new Color(0.86f, 0.8f, 0.68f);
                if (InEllipse(ru, rv, 0.5f, 0.82f, 0.26f, 0.1f)) floor = new Color(0.86f, 0.86f, 0.84f);
                if (InEllipse(ru, rv, 0.5f, 0.82f, 0.2f, 0.075f)) floor = new Color(0.35f, 0.62f, 0.9f);
                break;
            case 1:
                if (InBox(ru, rv, 0.12f, 0.15f, 0.5f, 0.45f)) floor = new Color(0.66f, 0.3f, 0.3f);
                if (InBox(ru, rv, 0.08f, 0.7f, 0.55f, 0.85f)) floor = LocationColors[1].Accent;
                if (InBox(ru, rv, 0.7f, 0.12f, 0.9f, 0.4f)) floor = new Color(0.72f, 0.58f, 0.4f);
                break;
            case 2:
                if (InEllipse(ru, rv, 0.75f, 0.45f, 0.16f, 0.26f)) floor = new Color(0.3f, 0.58f, 0.85f);
                if (InBox(ru, rv, 0.08f, 0.72f, 0.45f, 0.88f)) floor = ((int)(ru * 30f) % 3) switch { 0 => new Color(0.92f, 0.22f, 0.3f), 1 => new Color(1f, 0.84f, 0.2f), _ => new Color(0.25f, 0.55f, 0.25f) };
                break;
            default:
                for (var m = 0; m < 4; m++)
                {
                    var cu = 0.2f + m * 0.2f;
                    if (InBox(ru, rv, cu - 0.07f, 0.68f, cu + 0.07f, 0.88f)) floor = White;
                    if (InEllipse(ru, rv, cu, 0.78f, 0.045f, 0.06f)) floor = new Color(0.3f, 0.5f, 0.8f);
                }
                if (InBox(ru, rv, 0.15f, 0.2f, 0.85f, 0.3f)) floor = new Color(0.85f, 0.85f, 0.82f);
                break;
        }
        return floor;
    }

    /// <summary>Where location i's room lies on the map, in 0..1 of the map's width and height.</summary>
    public static (Vector2 Min, Vector2 Max) RoomRect(int index) => index switch
    {
        0 => (new Vector2(0.04f, 0.3f), new Vector2(0.26f, 0.9f)),
        1 => (new Vector2(0.28f, 0.5f), new Vector2(0.56f, 0.92f)),
        2 => (new Vector2(0.28f, 0.26f), new Vector2(0.56f, 0.48f)),
        _ => (new Vector2(0.58f, 0.3f), new Vector2(0.96f, 0.86f)),
    };

    /// <summary>
    /// A small painting of a location, as the map, its popup, the new-level dialog, the room tiles and the
    /// leaderboard cards show it: the hub's courtyard with its three doorways and fountain, the apartment's
    /// living room, the house with its garden and pond, and the laundry's row of machines.
    /// </summary>
    public static Texture2D Preview(int index, int width = 320, int height = 180)
    {
        var texture = new Texture2D(width, height, "Location Preview " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Func<float, float, Color> paint = Math.Clamp(index, 0, LocationColors.Length - 1) switch
        {
            0 => Courtyard,
            1 => LivingRoom,
            2 => GardenHouse,
            _ => Laundry,
        };
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var color = paint((x + 0.5f) / width, (y + 0.5f) / height);
                color.A = 1f;
                texture.SetPixel(x, y, color);
            }
        texture.Apply();
        return texture;
    }

    /// <summary>The location's painting as a small picture with rounded corners: its map button's icon.</summary>
    public static Sprite PreviewIcon(int index, int width = 96, int height = 66)
    {
        var painting = Preview(index, width, height);
        var radius = MathF.Min(width, height) * 0.18f;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var dx = MathF.Max(MathF.Max(radius - x - 0.5f, x + 0.5f - (width - radius)), 0f);
                var dy = MathF.Max(MathF.Max(radius - y - 0.5f, y + 0.5f - (height - radius)), 0f);
                var color = painting.GetPixel(x, y);
                color.A = Mathf.Clamp01(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                painting.SetPixel(x, y, color);
            }
        painting.Apply();
        return Sprite.Create(painting, default, "Location Icon " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static readonly Color Sky = new(0.55f, 0.78f, 0.95f);
    private static readonly Color SkyHigh = new(0.36f, 0.6f, 0.9f);
    private static readonly Color Dark = new(0.12f, 0.11f, 0.14f);
    private static readonly Color White = new(0.97f, 0.97f, 0.95f);

    private static bool InBox(float u, float v, float u0, float v0, float u1, float v1) => u >= u0 && u <= u1 && v >= v0 && v <= v1;

    private static bool InEllipse(float u, float v, float cu, float cv, float ru, float rv)
    {
        var a = (u - cu) / ru;
        var b = (v - cv) / rv;
        return a * a + b * b <= 1f;
    }

    private static Color SkyAt(float v) => Color.Lerp(Sky, SkyHigh, Mathf.Clamp01((v - 0.6f) / 0.4f));

    /// <summary>The hub: three house fronts round a sunny courtyard, a doorway in each location's colour, the fountain in the middle.</summary>
    private static Color Courtyard(float u, float v)
    {
        var color = SkyAt(v);
        // Buildings: the tall apartment block, the house with its tiled roof, the laundry shop.
        if (InBox(u, v, 0f, 0.3f, 0.36f, 0.86f)) color = LocationColors[1].Wall;
        if (InBox(u, v, 0.36f, 0.3f, 0.64f, 0.68f)) color = new Color(0.96f, 0.88f, 0.7f);
        if (InBox(u, v, 0.34f, 0.68f, 0.66f, 0.75f)) color = new Color(0.78f, 0.36f, 0.27f);
        if (InBox(u, v, 0.64f, 0.3f, 1f, 0.78f)) color = new Color(0.84f, 0.9f, 0.95f);
        // The apartment's windows and the laundry's striped awning.
        foreach (var wu in new[] { 0.05f, 0.15f, 0.25f })
            if (InBox(u, v, wu, 0.7f, wu + 0.06f, 0.8f)) color = new Color(0.45f, 0.62f, 0.82f);
        if (InBox(u, v, 0.66f, 0.58f, 0.98f, 0.62f)) color = ((int)(u * 40f) & 1) == 0 ? LocationColors[3].Accent : White;
        // The doorways: a dark opening framed in the colour of the place it leads to.
        for (var i = 1; i <= 3; i++)
        {
            var c = 0.18f + (i - 1) * 0.32f;
            if (InBox(u, v, c - 0.065f, 0.3f, c + 0.065f, 0.56f)) color = LocationColors[i].Accent;
            if (InBox(u, v, c - 0.045f, 0.3f, c + 0.045f, 0.52f)) color = Dark;
            if (InBox(u, v, c - 0.08f, 0.59f, c + 0.08f, 0.64f)) color = LocationColors[i].Accent * 0.85f;
        }
        // The paving, in slabs running into the picture.
        if (v < 0.3f)
        {
            var depth = (0.3f - v) / 0.3f;
            var column = (int)MathF.Floor((u - 0.5f) / (0.35f + depth) * 8f);
            var row = (int)MathF.Floor(MathF.Sqrt(depth) * 6f);
            var tone = ((column + row) & 1) == 0 ? 0f : -0.05f;
            var shade = 0.85f + 0.15f * depth;
            color = new Color((0.84f + tone) * shade, (0.78f + tone) * shade, (0.66f + tone) * shade, 1f);
        }
        // The fountain: a stone rim round blue water, a column with its bowl and the spray.
        if (InEllipse(u, v, 0.5f, 0.2f, 0.2f, 0.075f)) color = new Color(0.86f, 0.86f, 0.84f);
        if (InEllipse(u, v, 0.5f, 0.21f, 0.16f, 0.05f)) color = new Color(0.35f, 0.62f, 0.9f);
        if (InBox(u, v, 0.49f, 0.2f, 0.51f, 0.36f)) color = new Color(0.82f, 0.82f, 0.8f);
        if (InEllipse(u, v, 0.5f, 0.36f, 0.05f, 0.015f)) color = new Color(0.82f, 0.82f, 0.8f);
        for (var d = 0; d < 6; d++)
        {
            var du = 0.5f + (d - 2.5f) * 0.018f;
            var dv = 0.42f - MathF.Abs(d - 2.5f) * 0.02f;
            if (InEllipse(u, v, du, dv, 0.006f, 0.012f)) color = new Color(0.85f, 0.95f, 1f);
        }
        // Trees at both sides, lit from the left.
        foreach (var tu in new[] { 0.03f, 0.97f })
        {
            if (InBox(u, v, tu - 0.012f, 0.15f, tu + 0.012f, 0.45f)) color = new Color(0.45f, 0.32f, 0.22f);
            if (InEllipse(u, v, tu, 0.5f, 0.09f, 0.13f)) color = new Color(0.3f, 0.6f, 0.28f) * (u < tu ? 1.12f : 0.92f);
        }
        return color;
    }

    /// <summary>The apartment: a living room with a blue sofa under the window, a lamp, a picture and a rug.</summary>
    private static Color LivingRoom(float u, float v)
    {
        var (floor, wall, accent) = LocationColors[1];
        Color color;
        if (v < 0.36f)
        {
            // Wooden boards running into the room, darker towards the front.
            var shade = 0.75f + 0.25f * v / 0.36f;
            var board = ((int)((u - 0.5f) / (1.2f - v) * 14f) & 1) == 0 ? 0.02f : -0.02f;
            color = new Color(floor.R * shade + board, floor.G * shade + board, floor.B * shade + board, 1f);
        }
        else color = wall * (0.92f + 0.08f * v);
        if (InBox(u, v, 0f, 0.36f, 1f, 0.38f)) color = wall * 0.75f;
        // The window with its curtains, sky outside.
        if (InBox(u, v, 0.6f, 0.5f, 0.86f, 0.9f)) color = (MathF.Abs(u - 0.73f) < 0.006f || MathF.Abs(v - 0.7f) < 0.008f) ? White : Sky;
        if (InBox(u, v, 0.55f, 0.44f, 0.6f, 0.93f) || InBox(u, v, 0.86f, 0.44f, 0.91f, 0.93f)) color = new Color(0.78f, 0.62f, 0.36f);
        // The picture over the sofa.
        if (InBox(u, v, 0.2f, 0.66f, 0.36f, 0.82f)) color = new Color(0.45f, 0.3f, 0.2f);
        if (InBox(u, v, 0.215f, 0.68f, 0.345f, 0.8f)) color = v < 0.73f ? new Color(0.4f, 0.65f, 0.4f) : new Color(0.65f, 0.82f, 0.95f);
        // The rug and the sofa: seat, back and arms in the apartment's blue.
        if (InEllipse(u, v, 0.4f, 0.16f, 0.3f, 0.09f)) color = new Color(0.66f, 0.3f, 0.3f);
        if (InBox(u, v, 0.08f, 0.3f, 0.5f, 0.42f)) color = accent;
        if (InBox(u, v, 0.1f, 0.42f, 0.48f, 0.58f)) color = accent * 0.85f;
        if (InBox(u, v, 0.06f, 0.3f, 0.11f, 0.47f) || InBox(u, v, 0.47f, 0.3f, 0.52f, 0.47f)) color = accent * 0.75f;
        if (InBox(u, v, 0.16f, 0.42f, 0.26f, 0.5f) || InBox(u, v, 0.32f, 0.42f, 0.42f, 0.5f)) color = new Color(0.95f, 0.8f, 0.25f);
        // The lamp on its side table and a vase on the floor.
        if (InBox(u, v, 0.93f, 0.3f, 0.945f, 0.62f)) color = new Color(0.2f, 0.2f, 0.22f);
        if (InBox(u, v, 0.9f, 0.62f, 0.975f, 0.72f) && v < 0.72f - (MathF.Abs(u - 0.9375f) - 0.02f)) color = new Color(0.98f, 0.9f, 0.65f);
        if (InEllipse(u, v, 0.56f, 0.3f, 0.025f, 0.06f)) color = new Color(0.25f, 0.45f, 0.85f);
        return color;
    }

    /// <summary>The house with a garden: the house under its red roof, a striped lawn, flower beds, a fence, a tree and the pond.</summary>
    private static Color GardenHouse(float u, float v)
    {
        var color = SkyAt(v);
        // The lawn in mowing stripes, with the far hedge along its back.
        if (v < 0.4f)
        {
            var stripe = ((int)((u - 0.5f) / (1.3f - v) * 10f) & 1) == 0 ? 0.04f : -0.02f;
            var shade = 0.85f + 0.15f * v / 0.4f;
            color = new Color((0.45f + stripe) * shade, (0.72f + stripe) * shade, (0.35f + stripe) * shade, 1f);
        }
        if (InBox(u, v, 0f, 0.38f, 1f, 0.46f)) color = new Color(0.22f, 0.5f, 0.25f);
        // The house: walls, a pitched red roof, a door and two windows.
        if (InBox(u, v, 0.1f, 0.4f, 0.52f, 0.7f)) color = new Color(0.96f, 0.86f, 0.68f);
        if (v >= 0.69f && v <= 0.92f && MathF.Abs(u - 0.31f) < 0.25f - (v - 0.69f) * 1.05f) color = new Color(0.78f, 0.34f, 0.26f);
        if (InBox(u, v, 0.42f, 0.8f, 0.46f, 0.9f)) color = new Color(0.7f, 0.42f, 0.34f);
        if (InBox(u, v, 0.27f, 0.4f, 0.35f, 0.58f)) color = LocationColors[2].Accent;
        foreach (var wu in new[] { 0.15f, 0.41f })
            if (InBox(u, v, wu, 0.52f, wu + 0.07f, 0.63f)) color = MathF.Abs(u - wu - 0.035f) < 0.005f ? White : new Color(0.5f, 0.68f, 0.85f);
        // A white picket fence beside it, and a tree behind the fence.
        if (InBox(u, v, 0.86f, 0.4f, 0.88f, 0.72f)) color = new Color(0.45f, 0.32f, 0.22f);
        if (InEllipse(u, v, 0.87f, 0.74f, 0.1f, 0.14f)) color = new Color(0.32f, 0.62f, 0.3f) * (u < 0.87f ? 1.1f : 0.92f);
        if (u > 0.54f && v > 0.4f && v < 0.52f && (((int)(u * 60f) & 1) == 0 || InBox(u, v, 0.54f, 0.46f, 1f, 0.48f))) color = White;
        // Flower beds along the front: red, yellow and pink heads on green.
        if (v > 0.3f && v < 0.37f && u < 0.6f)
        {
            color = new Color(0.25f, 0.55f, 0.25f);
            var head = (int)(u * 36f);
            if (((u * 36f) % 1f) > 0.3f && v > 0.33f) color = (head % 3) switch { 0 => new Color(0.92f, 0.22f, 0.3f), 1 => new Color(1f, 0.84f, 0.2f), _ => new Color(0.95f, 0.55f, 0.75f) };
        }
        // The pond with a lily pad, at the front right.
        if (InEllipse(u, v, 0.74f, 0.17f, 0.19f, 0.085f)) color = new Color(0.58f, 0.56f, 0.5f);
        if (InEllipse(u, v, 0.74f, 0.17f, 0.165f, 0.065f)) color = new Color(0.3f, 0.58f, 0.85f);
        if (InEllipse(u, v, 0.7f, 0.18f, 0.03f, 0.015f)) color = new Color(0.3f, 0.65f, 0.3f);
        return color;
    }

    /// <summary>The laundry shop: a row of washing machines with round doors, a sign above and a tiled floor.</summary>
    private static Color Laundry(float u, float v)
    {
        var (floor, wall, accent) = LocationColors[3];
        Color color;
        if (v < 0.3f)
        {
            // Square tiles in a chequer running into the room.
            var depth = (0.3f - v) / 0.3f;
            var column = (int)MathF.Floor((u - 0.5f) / (0.4f + depth) * 10f);
            var row = (int)MathF.Floor(MathF.Sqrt(depth) * 7f);
            color = ((column + row) & 1) == 0 ? White * (0.85f + 0.1f * depth) : floor * (0.85f + 0.1f * depth);
        }
        else color = wall * (0.94f + 0.06f * v);
        // The sign band over the machines and its bubbles.
        if (InBox(u, v, 0.05f, 0.74f, 0.95f, 0.86f)) color = accent;
        for (var b = 0; b < 7; b++)
            if (InEllipse(u, v, 0.12f + b * 0.125f, 0.8f, 0.025f, 0.04f)) color = White;
        // Four front loaders: white cabinets, a control strip, a round door with the wash turning behind it.
        for (var i = 0; i < 4; i++)
        {
            var u0 = 0.06f + i * 0.225f;
            var cu = u0 + 0.1f;
            if (!InBox(u, v, u0, 0.28f, u0 + 0.2f, 0.66f)) continue;
            color = White * (u < u0 + 0.01f || u > u0 + 0.19f ? 0.82f : 1f);
            if (v > 0.6f) color = new Color(0.75f, 0.78f, 0.82f);
            if (InEllipse(u, v, u0 + 0.16f, 0.63f, 0.012f, 0.02f)) color = accent;
            if (InEllipse(u, v, cu, 0.44f, 0.075f, 0.13f)) color = new Color(0.55f, 0.58f, 0.62f);
            if (InEllipse(u, v, cu, 0.44f, 0.058f, 0.1f)) color = v < 0.44f ? new Color(0.3f, 0.55f, 0.85f) : new Color(0.2f, 0.25f, 0.35f);
            if (InEllipse(u, v, cu - 0.02f, 0.4f, 0.012f, 0.02f)) color = new Color(0.9f, 0.5f, 0.6f);
        }
        // A yellow wet-floor sign at the front.
        if (v < 0.26f && v > 0.08f && MathF.Abs(u - 0.88f) < 0.045f - (v - 0.08f) * 0.12f) color = new Color(1f, 0.82f, 0.15f);
        return color;
    }
}
