/*
 * Models colours in two forms, one with float channels for arithmetic and one with byte channels,
 * and converts implicitly between them. Going from float to byte clamps and rounds, so values
 * outside 0..1 are lost there; going from byte to float divides by 255 and survives the trip back
 * unchanged. Hex text is written and parsed through the byte form, so it carries 256 levels per
 * channel. Both forms are mutable structs compared by value, but the float form has an approximate
 * == beside an exact Equals.
 */
using System.Globalization;

namespace Pounce.Engine;

/// <summary>An RGBA colour with float channels, normally 0..1 (values above 1 are allowed for HDR use).</summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>
    /// Stores the channels as given, without clamping. The opaque default applies only when this
    /// constructor runs: default(Color) has alpha 0 and is therefore transparent black.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>A slightly warm yellow (1, 0.92, 0.016), easier on the eye than pure (1, 1, 0).</summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => Gray;
    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => R,
            1 => G,
            2 => B,
            3 => A,
            _ => throw new IndexOutOfRangeException($"Color index {index} is not 0..3."),
        };
        set
        {
            switch (index)
            {
                case 0: R = value; break;
                case 1: G = value; break;
                case 2: B = value; break;
                case 3: A = value; break;
                default: throw new IndexOutOfRangeException($"Color index {index} is not 0..3.");
            }
        }
    }

    /// <summary>Perceived brightness (Rec. 601 weights), ignoring alpha.</summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    /// <summary>The largest of R, G and B.</summary>
    public readonly float MaxColorComponent => MathF.Max(MathF.Max(R, G), B);

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Interpolates all four channels with t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0.2 to 0.6 with t = 1.5 a channel becomes 0.8. Alpha is
    /// interpolated like the rest, with no premultiplying.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>"RRGGBB" in upper-case hex; channels are clamped to 0..1 and rounded.</summary>
    public readonly string ToHex()
    {
        // The implicit conversion does the clamping and rounding: 0.5 becomes 127.5, rounds to 128
        // and prints as 80, while 1.5 prints as FF.
        Color32 c = this;
        return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    /// <summary>"RRGGBBAA" in upper-case hex.</summary>
    public readonly string ToHexRgba()
    {
        Color32 c = this;
        return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
    }

    /// <summary>
    /// Parses "#RRGGBB", "#RRGGBBAA", "RRGGBB", "RRGGBBAA" (also the short "#RGB"/"#RGBA" forms) or a colour name
    /// (white, black, red, green, blue, yellow, cyan, magenta, gray, grey, clear; any case).
    /// On failure color is <see cref="Clear"/> and the result is false.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set before the first return so that every failing path leaves the documented value. The
        // name "clear" yields the same colour, so only the result tells success from failure.
        color = Clear;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        var named = s.ToLowerInvariant() switch
        {
            "white" => White,
            "black" => Black,
            "red" => Red,
            "green" => Green,
            "blue" => Blue,
            "yellow" => Yellow,
            "cyan" => Cyan,
            "magenta" => Magenta,
            "gray" or "grey" => Gray,
            "clear" => Clear,
            _ => (Color?)null,
        };
        if (named is { } n)
        {
            color = n;
            return true;
        }
        // Strips a single '#'; a second one fails the digit check below.
        var hex = s.StartsWith('#') ? s.AsSpan(1) : s.AsSpan();
        // Checking every character first means byte.Parse and HexDigit below only meet hex digits.
        // A lone "#" leaves nothing to check here and is turned down by its length in the switch.
        foreach (var ch in hex)
        {
            if (!char.IsAsciiHexDigit(ch)) return false;
        }
        // Alpha starts opaque and is overwritten only by the forms with 8 or 4 digits.
        byte r, g, b, a = 255;
        switch (hex.Length)
        {
            case 6:
            case 8:
                r = byte.Parse(hex[0..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                g = byte.Parse(hex[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                b = byte.Parse(hex[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (hex.Length == 8) a = byte.Parse(hex[6..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                break;
            // The short forms need the '#': "#FFF" is white, but "FFF" falls through to the
            // default case and fails.
            case 3 when s.StartsWith('#'):
            case 4 when s.StartsWith('#'):
                // Multiplying by 17 repeats the digit, as the short form means: 8 becomes 136 (hex
                // 88) and F becomes 255.
                r = (byte)(HexDigit(hex[0]) * 17);
                g = (byte)(HexDigit(hex[1]) * 17);
                b = (byte)(HexDigit(hex[2]) * 17);
                if (hex.Length == 4) a = (byte)(HexDigit(hex[3]) * 17);
                break;
            default:
                return false;
        }
        color = new Color32(r, g, b, a);
        return true;
    }

    /// <summary>
    /// Expects a hex digit. Setting bit 0x20 turns upper case into lower case, so 'B' and 'b' both
    /// give 11.
    /// </summary>
    private static int HexDigit(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    /// <summary>
    /// Nothing is clamped and alpha takes part: adding two opaque colours gives alpha 2,
    /// subtracting them gives alpha 0.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too, so halving opaque red gives (0.5, 0, 0, 0.5); apply WithAlpha afterwards
    /// to keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float b) => new(a.R * b, a.G * b, a.B * b, a.A * b);
    public static Color operator *(float b, Color a) => new(a.R * b, a.G * b, a.B * b, a.A * b);
    /// <summary>
    /// Dividing by zero does not throw; it yields infinite or NaN channels.
    /// </summary>
    public static Color operator /(Color a, float b) => new(a.R / b, a.G / b, a.B / b, a.A / b);

    /// <summary>Approximate: the channels as a 4D vector are within 1e-5 (squared distance &lt; 1e-10).</summary>
    public static bool operator ==(Color a, Color b) => (Vector4)a == (Vector4)b;
    public static bool operator !=(Color a, Color b) => !(a == b);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact per channel, unlike ==, so two colours can be == and still not Equals. Hash-based
    /// collections use this together with GetHashCode, which needs exact equality to stay
    /// consistent.
    /// </summary>
    public readonly bool Equals(Color other) => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        // A null provider means invariant culture rather than the current one, so the decimal
        // separator does not vary by machine.
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"RGBA({R.ToString(format, formatProvider)}, {G.ToString(format, formatProvider)}, {B.ToString(format, formatProvider)}, {A.ToString(format, formatProvider)})";
    }
}

/// <summary>An RGBA colour with byte channels (0..255).</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        // Clamping keeps each result between the two input bytes, so the casts below cannot
        // overflow.
        t = Mathf.Clamp01(t);
        // The byte differences are computed as int and may be negative: 200 to 100 at 0.25 gives
        // 175. The casts truncate instead of rounding, so 0 to 255 at 0.5 gives 127, where
        // converting a Color of 0.5 gives 128.
        return new Color32(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>Clamps each channel to 0..1 and rounds it to 0..255.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// NaN is replaced by 0 first because casting NaN to a byte has no dependable result.
    /// MathF.Round sends exact halves to the even neighbour.
    /// </summary>
    private static byte ToByte(float f) => (byte)MathF.Round(Mathf.Clamp01(float.IsNaN(f) ? 0f : f) * 255f);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R}, {G}, {B}, {A})");
}
