using CommonUtils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace CSV;

/// <summary>A parsed CSV grid; row 0 is the header when the document is used as a table. Unfilled cells are null.</summary>
public sealed class CSVDocument(string?[,] csv)
{
    public readonly string?[,] csv = csv;

    public int RowsCount => csv.GetLength(0);

    public int ColumnsCount => csv.GetLength(1);

    public string? GetValue(int rowIndex, int columnIndex) => csv[rowIndex, columnIndex];

    /// <summary>The cell in the row whose first cell is <paramref name="rowKey"/> and the column whose header is <paramref name="columnKey"/>, ignoring case.</summary>
    public bool TryFindValue(string rowKey, string columnKey, out string? value)
    {
        // Ordinal, so a key matches the same way whatever the machine's language (no Turkish dotless i surprises).
        for (var row = 0; row < RowsCount; row++)
        {
            if (!string.Equals(csv[row, 0], rowKey, StringComparison.OrdinalIgnoreCase)) continue;
            for (var column = 0; column < ColumnsCount; column++)
            {
                if (!string.Equals(csv[0, column], columnKey, StringComparison.OrdinalIgnoreCase)) continue;
                value = csv[row, column];
                return true;
            }
        }
        Log.Warning("CSV Value Not Found. RowKey: " + rowKey + ", ColumnKey:" + columnKey);
        value = null;
        return false;
    }
}

/// <summary>Turns each data row of a CSV table into one <typeparamref name="T"/>, matching header names to members.</summary>
public sealed class CSVJsonArray<T>
{
    /// <summary>The characters a JSON text would have to escape; they are dropped from names and cells.</summary>
    public static readonly char[] JsonEscapeChars = ['\b', '\f', '\n', '\r', '\t', '"', '\\'];

    public List<T> RowObjects { get; } = [];

    public CSVJsonArray(string text)
    {
        var document = CSVParser.Deserialize(text);
        var serializer = JsonSerializer.Create(JsonSerialization.CreateSettings(Formatting.None));
        // The member names come from the header row alone, so they are cleaned once rather than per row.
        var names = new string[document.ColumnsCount];
        for (var column = 0; column < names.Length; column++)
            names[column] = (document.GetValue(0, column) ?? string.Empty).Replace(" ", string.Empty).Remove(JsonEscapeChars);
        for (var row = 1; row < document.RowsCount; row++)
        {
            var obj = new JObject();
            for (var column = 0; column < names.Length; column++)
            {
                var cell = document.GetValue(row, column)?.Remove(JsonEscapeChars);
                // Add, not the indexer: two headers that read the same must fail rather than overwrite each other.
                obj.Add(names[column], new JValue(cell));
            }
            RowObjects.Add(obj.ToObject<T>(serializer)!);
        }
    }

    public static implicit operator T[](CSVJsonArray<T> array) => [.. array.RowObjects];

    public static implicit operator List<T>(CSVJsonArray<T> array) => array.RowObjects;
}
