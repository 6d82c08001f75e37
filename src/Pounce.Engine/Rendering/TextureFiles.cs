/*
 * Converts between encoded image bytes and Texture2D, and resizes textures on the CPU. Files and
 * textures disagree on row order: decoded images and the encoders here run from the top row down,
 * while a texture's pixel array starts at the bottom row. Loading therefore passes through
 * FromRgbaTopDown, and PNG, JPEG and TGA encoding through ToRgbaTopDown; the EXR writer flips rows
 * itself while it emits them. Encoders return byte arrays and touch no disk, so a caller that
 * wants a file can hand the result to WriteFileAtomically. The class keeps no state between calls.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Pounce.Engine;

/// <summary>Reading textures from PNG, JPEG, BMP and TGA files, and writing them as PNG, JPEG, TGA and EXR.</summary>
public static class TextureFiles
{
    /// <summary>Loads a PNG, JPEG, BMP or TGA file; the quality setting's texture limit halves it on the way in.</summary>
    public static Texture2D Load(string path)
    {
        using var stream = File.OpenRead(path);
        // Asking for RGBA makes the decoder return four bytes per pixel whatever the file stores,
        // which the indexing in FromRgbaTopDown relies on. The enum is written with its namespace
        // because both imported libraries define a ColorComponents.
        var image = ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var texture = FromRgbaTopDown(image.Data, image.Width, image.Height, Path.GetFileNameWithoutExtension(path));
        // One halving per step of the limit, ending early once either side reaches 1: with a limit
        // of 3, an 8x2 image becomes 4x1 and stops there.
        for (var i = 0; i < QualitySettings.GlobalTextureLimit && texture.Width > 1 && texture.Height > 1; i++)
            texture = Halve(texture);
        return texture;
    }

    /// <summary>
    /// Decodes at full size: unlike Load, this does not apply the quality setting's texture limit.
    /// </summary>
    public static Texture2D LoadFromBytes(byte[] bytes, string name = "Texture")
    {
        var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return FromRgbaTopDown(image.Data, image.Width, image.Height, name);
    }

    private static Texture2D FromRgbaTopDown(byte[] rgba, int width, int height, string name)
    {
        var texture = new Texture2D(width, height, name);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Flips vertically: with height 4, texture row 0 reads image row 3. The factor 4
                // turns a pixel index into a byte index.
                var src = ((height - 1 - y) * width + x) * 4;
                pixels[y * width + x] = new Color32(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]);
            }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Box filter: an output pixel is the average of a 2x2 block of the source. An odd last row or
    /// column is dropped, so a width of 5 gives 2 and reads columns 0 to 3.
    /// </summary>
    private static Texture2D Halve(Texture2D source)
    {
        var w = Math.Max(1, source.Width / 2);
        var h = Math.Max(1, source.Height / 2);
        var result = new Texture2D(w, h, source.Name);
        var src = source.GetPixels32();
        var dst = new Color32[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < 2; dy++)
                    for (var dx = 0; dx < 2; dx++)
                    {
                        // The clamp matters when a side is 1 pixel long: the second sample would
                        // fall outside the array, so the edge pixel is counted twice instead.
                        var p = src[Math.Min(source.Height - 1, y * 2 + dy) * source.Width + Math.Min(source.Width - 1, x * 2 + dx)];
                        r += p.R;
                        g += p.G;
                        b += p.B;
                        a += p.A;
                    }
                // Four bytes sum to at most 1020, so the quotient fits a byte. Division rounds
                // down: 255, 255, 255 and 254 give 254.
                dst[y * w + x] = new Color32((byte)(r / 4), (byte)(g / 4), (byte)(b / 4), (byte)(a / 4));
            }
        result.SetPixels32(dst);
        result.Apply();
        return result;
    }

    /// <summary>
    /// The inverse of FromRgbaTopDown: the flip is now on the texture side, and the output is
    /// packed without row padding.
    /// </summary>
    private static byte[] ToRgbaTopDown(Texture2D texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var pixels = texture.GetPixels32();
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = pixels[(h - 1 - y) * w + x];
                var dst = (y * w + x) * 4;
                rgba[dst] = p.R;
                rgba[dst + 1] = p.G;
                rgba[dst + 2] = p.B;
                rgba[dst + 3] = p.A;
            }
        return rgba;
    }

    /// <summary>A PNG of RGBA pixels given row by row from the top.</summary>
    public static byte[] EncodePng(byte[] rgbaTopDown, int width, int height)
    {
        // A longer buffer is accepted; only a short one is refused. Rows are already top first, so
        // no flip happens here.
        if (rgbaTopDown.Length < width * height * 4) throw new ArgumentException("Fewer pixels than the size needs.", nameof(rgbaTopDown));
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgbaTopDown, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Writes through a temporary file beside the target, so a reader never sees half a file.</summary>
    public static void WriteFileAtomically(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        // The temporary file shares the target's directory so that the move stays on one volume
        // and is a rename rather than a copy. If writing fails, the old target is still intact.
        var tmp = full + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, full, overwrite: true);
    }

    public static byte[] EncodeToPNG(this Texture2D texture)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(ToRgbaTopDown(texture), texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>JPEG at <paramref name="quality"/> 1 to 100.</summary>
    public static byte[] EncodeToJPG(this Texture2D texture, int quality = 75)
    {
        using var stream = new MemoryStream();
        // Quality is clamped rather than rejected, so 0 acts as 1 and 150 as 100. JPEG has no
        // alpha channel, so transparency is lost.
        new ImageWriter().WriteJpg(ToRgbaTopDown(texture), texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    public static byte[] EncodeToTGA(this Texture2D texture)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteTga(ToRgbaTopDown(texture), texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// An OpenEXR file: one part of uncompressed scan lines, top row first, with half-float A, B, G and R
    /// channels holding the pixels' 0..1 values.
    /// </summary>
    public static byte[] EncodeToEXR(this Texture2D texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var pixels = texture.GetPixels32();
        using var stream = new MemoryStream();
        using var o = new BinaryWriter(stream);
        o.Write(20000630); // magic
        o.Write(2); // version 2, single-part scan lines
        // Writes only an attribute's header: two zero-terminated strings and the value's byte
        // count. The caller must write exactly that many bytes next, or a reader loses its place
        // in the header.
        void Attribute(string name, string type, int size)
        {
            o.Write(System.Text.Encoding.ASCII.GetBytes(name));
            o.Write((byte)0);
            o.Write(System.Text.Encoding.ASCII.GetBytes(type));
            o.Write((byte)0);
            o.Write(size);
        }
        string[] channels = ["A", "B", "G", "R"]; // the format wants them sorted by name
        // An entry takes 18 bytes: a one-letter name, its terminator and four 4-byte fields. With
        // the closing zero byte, four channels make 73.
        Attribute("channels", "chlist", channels.Length * 18 + 1);
        foreach (var c in channels)
        {
            o.Write((byte)c[0]);
            o.Write((byte)0);
            o.Write(1); // half
            o.Write(0); // not perceptually linear, three reserved bytes
            o.Write(1); // x sampling
            o.Write(1); // y sampling
        }
        o.Write((byte)0);
        Attribute("compression", "compression", 1);
        o.Write((byte)0);
        foreach (var window in new[] { "dataWindow", "displayWindow" })
        {
            Attribute(window, "box2i", 16);
            o.Write(0);
            o.Write(0);
            // Window corners are inclusive, so a width of 640 is stored as 639.
            o.Write(w - 1);
            o.Write(h - 1);
        }
        Attribute("lineOrder", "lineOrder", 1);
        o.Write((byte)0);
        Attribute("pixelAspectRatio", "float", 4);
        o.Write(1f);
        Attribute("screenWindowCenter", "v2f", 8);
        o.Write(0f);
        o.Write(0f);
        Attribute("screenWindowWidth", "float", 4);
        o.Write(1f);
        o.Write((byte)0); // end of header

        var lineBytes = w * channels.Length * 2;
        // The offset table holds one 8-byte entry per row, and the first row block starts right
        // after it. A block is 8 bytes of row number and size plus the pixels: at width 2,
        // lineBytes is 16 and blocks lie 24 bytes apart.
        var first = stream.Position + 8L * h;
        for (var y = 0; y < h; y++) o.Write(first + (long)y * (8 + lineBytes));
        for (var y = 0; y < h; y++)
        {
            o.Write(y);
            o.Write(lineBytes);
            var row = (h - 1 - y) * w; // the texture's rows run bottom up
            // Within a row the channels are stored one after another, not interleaved, in the same
            // order as the header's channel list.
            for (var c = 0; c < 4; c++)
                for (var x = 0; x < w; x++)
                {
                    var p = pixels[row + x];
                    var value = c switch { 0 => p.A, 1 => p.B, 2 => p.G, _ => p.R };
                    o.Write((Half)(value / 255f));
                }
        }
        o.Flush();
        return stream.ToArray();
    }

    /// <summary>A texture resized to <paramref name="width"/> by <paramref name="height"/> with nearest sampling.</summary>
    public static Texture2D Resized(this Texture2D texture, int width, int height)
    {
        var result = new Texture2D(width, height, texture.Name);
        var src = texture.GetPixels32();
        var dst = new Color32[width * height];
        // Multiplying before dividing keeps the integer mapping exact and below the source size:
        // shrinking 4 columns to 2 picks 0 and 2, and stretching 2 to 4 picks 0, 0, 1, 1.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                dst[y * width + x] = src[(y * texture.Height / height) * texture.Width + x * texture.Width / width];
        result.SetPixels32(dst);
        result.Apply();
        return result;
    }
}

/// <summary>Thrown for an image format the engine cannot write.</summary>
public sealed class TextureExtensionNotSupportedException(string message) : NotSupportedException(message);
