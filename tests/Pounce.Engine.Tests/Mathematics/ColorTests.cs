/*
 * Covers colour parsing, hex output, blending arithmetic and the conversion between float and byte
 * colours. Parsed colours are narrowed to Color32 before comparison, so the expected values can be
 * written as bytes. Failed parses have to report false and also leave Color.Clear in the out
 * argument.
 */
namespace Pounce.Engine.Tests.Mathematics;

public class ColorTests
{
    /// <summary>
    /// Each digit of the short form is doubled, so #F80 reads as FF, 88, 00, which is 255, 136, 0.
    /// Alpha defaults to 255 when the text has no digits for it.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("0000FF", 0, 0, 255, 255)]
    [InlineData("12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("  #102030 ", 0x10, 0x20, 0x30, 255)]
    [InlineData("white", 255, 255, 255, 255)]
    [InlineData("Grey", 128, 128, 128, 255)]
    [InlineData("gray", 128, 128, 128, 255)]
    [InlineData("CLEAR", 0, 0, 0, 0)]
    [InlineData("magenta", 255, 0, 255, 255)]
    public void TryParseHtmlAcceptsHexAndNames(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(Color.TryParseHtml(text, out var color));
        Assert.Equal(new Color32(r, g, b, a), (Color32)color);
    }

    /// <summary>
    /// The short form needs its leading #, so FFF fails here although six or eight bare digits
    /// parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("#GG0000")]
    [InlineData("#FF000")]
    [InlineData("FFF")]
    [InlineData("#FF00000")]
    [InlineData("purple-ish")]
    [InlineData("#-10000")]
    public void TryParseHtmlRejectsMalformedText(string? text)
    {
        Assert.False(Color.TryParseHtml(text, out var color));
        Assert.Equal(Color.Clear, color);
    }

    /// <summary>
    /// Channels clamp first and then round: 0.5 * 255 = 127.5 becomes 80 hex, and 2 and -1 become
    /// FF and 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, "FF0000")]
    [InlineData(0f, 0.5f, 1f, "0080FF")]
    [InlineData(2f, -1f, 0.2f, "FF0033")]
    public void ToHexClampsAndRounds(float r, float g, float b, string expected)
    {
        var c = new Color(r, g, b);
        Assert.Equal(expected, c.ToHex());
        Assert.True(Color.TryParseHtml("#" + c.ToHex(), out var back));
        // Hex text is compared because the floats may differ: 0.5 comes back as 128/255.
        Assert.Equal(c.ToHex(), back.ToHex());
    }

    [Fact]
    public void LerpIncludesAlphaAndClamps()
    {
        var a = new Color(0, 0, 0, 0);
        var b = new Color(1, 0.5f, 0.25f, 1);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), Color.Lerp(a, b, 0.5f));
        Assert.Equal(b, Color.Lerp(a, b, 3f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.White * 0.5f);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), Color.Red * Color.Gray.WithAlpha(1f));
    }

    [Fact]
    public void Color32RoundTripsEveryByte()
    {
        // Red and blue run through the 256 byte values upwards and green downwards, while alpha
        // covers 0 to 127.
        for (var i = 0; i < 256; i++)
        {
            var c32 = new Color32((byte)i, (byte)(255 - i), (byte)i, (byte)(i / 2));
            Color c = c32;
            Assert.Equal(c32, (Color32)c);
        }
    }
}
