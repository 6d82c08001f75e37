using System.Text.RegularExpressions;

namespace CSV;

/// <summary>
/// Turns CSV text into a grid of cells. Line-based: a quoted field cannot span lines, and doubled
/// quotes inside a quoted field stay doubled.
/// </summary>
public static partial class CSVParser
{
    private static readonly string[] s_lineBreaks = ["\r\n", "\r", "\n"];

    // Three field forms, tried in order: empty (a comma follows at once), quoted, plain; each may take one trailing comma.
    [GeneratedRegex("(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)", RegexOptions.ExplicitCapture)]
    private static partial Regex FieldPattern();

    public static CSVDocument Deserialize(string text) => new(DeserializeRaw(text)!);

    /// <summary>The grid [row, column], or null when the text has no non-empty line.</summary>
    public static string?[,]? DeserializeRaw(string text)
    {
        string?[,]? grid = null;
        var rows = SplitToRows(text);
        for (var r = 0; r < rows.Length; r++)
        {
            var fields = SplitRow(rows[r]);
            for (var c = 0; c < fields.Length; c++)
            {
                grid ??= new string?[rows.Length, fields.Length];
                // A row wider than the first one fails here with the array's index error, so no partial grid escapes.
                grid[r, c] = fields[c];
            }
        }
        return grid;
    }

    public static string[] SplitToRows(string text) => text.Split(s_lineBreaks, StringSplitOptions.RemoveEmptyEntries);

    public static string[] SplitRow(string line)
    {
        var matches = FieldPattern().Matches(line);
        var fields = new string[matches.Count];
        for (var i = 0; i < matches.Count; i++) fields[i] = matches[i].Groups["x"].Value;
        return fields;
    }
}
