namespace Pounce.Engine;

/// <summary>The rich-text tags labels understand, for places that show plain text.</summary>
public static class RichText
{
    /// <summary>
    /// <paramref name="text"/> without the tags a label would apply (&lt;b&gt;, &lt;i&gt;, &lt;color=…&gt;,
    /// &lt;size=…&gt; and their closing tags); anything else in angle brackets stays, as a label shows it.
    /// </summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<')) return text;
        var plain = new System.Text.StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && IsTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close;
                    continue;
                }
            }
            plain.Append(c);
        }
        return plain.ToString();
    }

    /// <summary>True for a tag a label applies (given without its angle brackets).</summary>
    public static bool IsTag(ReadOnlySpan<char> tag)
    {
        switch (tag)
        {
            case "b" or "/b" or "i" or "/i" or "/color" or "/size":
                return true;
        }
        if (tag.StartsWith("color=")) return Color.TryParseHtml(tag[6..].Trim('"').ToString(), out _);
        if (tag.StartsWith("size=")) return int.TryParse(tag[5..].Trim('"'), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var size) && size > 0;
        return false;
    }
}
