/*
 * Pins down the CSV reader in layers: splitting a line into fields, splitting text into rows, the
 * grid with its key lookup, and the typed records of CSVJsonArray. Several expectations differ
 * from common CSV rules, such as a trailing comma adding no field, and sheet data is read by these
 * rules. The last tests show that a typed table is all or nothing: one bad header or cell makes
 * the constructor throw.
 */
using CSV;
using Pounce.Testing;

namespace Pounce.Game.Tests.Config;

public sealed class CsvTests
{
    /// <summary>
    /// Target for typed rows; headers are matched to these public fields by name.
    /// </summary>
    public sealed class Row
    {
        public string? PointsRequired1Star;
        public string? Name;
        public int Count;
    }

    /// <summary>
    /// Edge cases to keep: a trailing comma adds no empty field but a leading one does, an empty
    /// quoted field stays as two quote characters, text after a closing quote becomes its own
    /// field, and outer spaces are kept.
    /// </summary>
    [Theory]
    [InlineData("a,b", new[] { "a", "b" })]
    [InlineData("a,b,", new[] { "a", "b" })]
    [InlineData(",a", new[] { "", "a" })]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("\"x, y\"", new[] { "x, y" })]
    [InlineData("\"say \"\"hi\"\"\",b", new[] { "say \"\"hi\"\"", "b" })]
    [InlineData("\"\",b", new[] { "\"\"", "b" })]
    [InlineData("\"ab\"c,d", new[] { "ab", "c", "d" })]
    [InlineData(" padded , x", new[] { " padded ", " x" })]
    [InlineData("a\"b,c", new[] { "a\"b", "c" })]
    public void Fields_follow_the_three_forms(string line, string[] expected)
        => Assert.Equal(expected, CSVParser.SplitRow(line));

    [Fact]
    public void Line_breaks_of_every_kind_split_rows_and_blank_lines_vanish()
    {
        var grid = CSVParser.DeserializeRaw("a,b\r\nc,d\n\ne,f\n")!;

        Assert.Equal(3, grid.GetLength(0));
        Assert.Equal(2, grid.GetLength(1));
        Assert.Equal("f", grid[2, 1]);
        // A line of spaces is not blank and stays a row; only lines without characters vanish.
        Assert.Equal(["a", "   ", "b"], CSVParser.SplitToRows("a\r   \rb"));
    }

    [Fact]
    public void Short_rows_leave_cells_absent_and_wide_rows_fail()
    {
        var document = CSVParser.Deserialize("a,b,c\nd");

        Assert.Equal("d", document.GetValue(1, 0));
        Assert.Null(document.GetValue(1, 2));
        // The first row sets the width of the grid, so a third field in a two-column grid has no
        // cell to go to.
        Assert.Throws<IndexOutOfRangeException>(() => CSVParser.DeserializeRaw("a,b\nc,d,e"));
        Assert.Throws<IndexOutOfRangeException>(() => document.GetValue(2, 0));
    }

    [Fact]
    public void Text_without_lines_has_no_grid()
    {
        Assert.Null(CSVParser.DeserializeRaw("\n\r\n"));
        // The lambda covers both steps, so it does not matter whether parsing or reading RowsCount
        // throws.
        Assert.ThrowsAny<Exception>(() => CSVParser.Deserialize("").RowsCount);
    }

    [Fact]
    public void TryFindValue_ignores_case_tries_later_rows_and_warns_when_nothing_matches()
    {
        using var host = new TestHost();
        var document = CSVParser.Deserialize("key,en,de\nHELLO,Hello,Hallo\nbye,Bye\nbye,Bye,Tschuess");

        Assert.True(document.TryFindValue("hello", "DE", out var hallo));
        Assert.Equal("Hallo", hallo);
        // The header row is searched like the others, so its own key finds the column name itself.
        Assert.True(document.TryFindValue("key", "en", out var header));
        Assert.Equal("en", header);
        // The first row with the key decides: its "de" cell is absent, so the call succeeds with
        // null and the later row with "Tschuess" is not used.
        Assert.True(document.TryFindValue("bye", "de", out var absent));
        Assert.Null(absent);

        Assert.False(document.TryFindValue("missing", "en", out var none));
        Assert.Null(none);
        Assert.Contains("CSV Value Not Found. RowKey: missing, ColumnKey:en", host.LogLines.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Records_take_header_names_without_spaces_and_cells_without_escape_characters()
    {
        // Headers lose their spaces and match fields without regard to case. The tab and the
        // doubled quotes are removed from the cells, giving "ab" and "sayx".
        var rows = new CSVJsonArray<Row>("Points Required 1 Star,name,COUNT\n\"a\tb\",say\"\"x,12\n").RowObjects;

        var row = Assert.Single(rows);
        Assert.Equal("ab", row.PointsRequired1Star);
        Assert.Equal("sayx", row.Name);
        Assert.Equal(12, row.Count);
    }

    [Fact]
    public void Conversions_give_an_array_copy_and_the_list_itself()
    {
        var records = new CSVJsonArray<Row>("Name\nx\ny");
        Row[] array = records;
        List<Row> list = records;

        Assert.Equal(["x", "y"], array.Select(r => r.Name));
        // The list is shared with the records, so adding to it changes them; the array is
        // separate.
        Assert.Same(records.RowObjects, list);
    }

    /// <summary>
    /// "Name" and "Na me" become the same name once spaces are removed, and "many" cannot be read
    /// as an integer.
    /// </summary>
    [Theory]
    [InlineData("Name,Na me\nx,y")]
    [InlineData("Count\nmany")]
    public void Repeated_headers_and_unreadable_cells_fail_the_whole_table(string text)
        => Assert.ThrowsAny<Exception>(() => new CSVJsonArray<Row>(text));
}
