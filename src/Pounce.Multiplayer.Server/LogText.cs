using System.Globalization;
using System.Text;

namespace Pounce.Multiplayer.Server;

/// <summary>Makes text a client sent safe to put in a log line.</summary>
internal static class LogText
{
    /// <summary>
    /// <paramref name="value"/> with every control character (line breaks, tabs, escape sequences), the Unicode line
    /// and paragraph separators and the backslash written as escapes, so a nick name cannot start a forged log line or recolour
    /// a terminal.
    /// </summary>
    public static string Clean(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return string.Empty;
        }
        int i = 0;
        while (i < value.Length && !NeedsEscape(value[i]) && value[i] != '\\')
        {
            i++;
        }
        if (i == value.Length)
        {
            return value;
        }
        var text = new StringBuilder(value.Length + 16);
        text.Append(value, 0, i);
        for (; i < value.Length; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                default:
                    if (NeedsEscape(c))
                    {
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }
                    break;
            }
        }
        return text.ToString();
    }

    // A backslash is written doubled, so an escape in the log always stands for a character that was escaped.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
