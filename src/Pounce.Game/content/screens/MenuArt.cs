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
                color = border < 6 ? wall * 0.8f : new Color(floor.R + tile, floor.G + tile, floor.B + tile, 1f);
                color.A = 1f;
            }
            texture.SetPixel(x, y, color);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Where location i's room lies on the map, in 0..1 of the map's width and height.</summary>
    public static (Vector2 Min, Vector2 Max) RoomRect(int index) => index switch
    {
        0 => (new Vector2(0.04f, 0.3f), new Vector2(0.26f, 0.9f)),
        1 => (new Vector2(0.28f, 0.5f), new Vector2(0.56f, 0.92f)),
        2 => (new Vector2(0.28f, 0.26f), new Vector2(0.56f, 0.48f)),
        _ => (new Vector2(0.58f, 0.3f), new Vector2(0.96f, 0.86f)),
    };

    /// <summary>A small painting of a location's room: floor, back wall, a window and a piece of furniture in its accent.</summary>
    public static Texture2D Preview(int index, int width = 320, int height = 180)
    {
        var (floor, wall, accent) = ColorsOf(index);
        var texture = new Texture2D(width, height, "Location Preview " + index);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var u = (float)x / width;
            var v = (float)y / height;
            var horizon = 0.38f;
            Color color;
            if (v < horizon)
            {
                // The floor, darker towards the front, with boards running into the room.
                var shade = 0.75f + 0.25f * v / horizon;
                var board = ((int)((u - 0.5f) / (1.2f - v) * 14f) & 1) == 0 ? 0.02f : -0.02f;
                color = new Color(floor.R * shade + board, floor.G * shade + board, floor.B * shade + board, 1f);
            }
            else color = wall * (0.92f + 0.08f * v);
            var inWindow = u > 0.58f && u < 0.86f && v > 0.52f && v < 0.9f;
            if (inWindow) color = (u - 0.72f) * (u - 0.72f) < 0.0001f || (v - 0.71f) * (v - 0.71f) < 0.0001f ? wall * 0.7f : new Color(0.62f, 0.8f, 0.95f, 1f);
            var inFurniture = u > 0.1f && u < 0.46f && v > 0.3f && v < 0.55f;
            if (inFurniture) color = accent * (v > 0.47f ? 1.1f : 0.9f);
            color.A = 1f;
            texture.SetPixel(x, y, color);
        }
        texture.Apply();
        return texture;
    }
}
