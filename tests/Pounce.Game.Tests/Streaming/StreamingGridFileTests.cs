/*
 * Checks that StreamingGridFile writes a grid to text and reads the same grid back, and that it
 * refuses damaged text. The text names assets by key, so the tests keep a small table: KeyOf turns
 * an object into its key for Write, and Resolve turns a key back into the same object for Read.
 * Sample builds the grid that the round trip compares and the broken cases damage. xUnit makes a
 * new instance for each test, so host and table are not shared between tests.
 */
using Pounce.Engine;
using Pounce.Testing;
using Vorlane.Scripts.ObjectStreaming;

namespace Pounce.Game.Tests.Streaming;

/// <summary>The grid's file: everything comes back as written, and a broken file is refused with a reason.</summary>
public sealed class StreamingGridFileTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);

    public StreamingGridFileTests()
    {
        _assets["tuft"] = new Mesh("tuft");
        _assets["green"] = new Material("green");
        _assets["grass"] = new StreamableObjectConfig(range: 20f);
        _assets["pebble"] = new StreamableObjectConfig(range: 10f, variableDensity: false);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by reference, so another mesh named "tuft" has no key. With no match,
    /// FirstOrDefault gives a default pair, whose Key is null.
    /// </summary>
    private string? KeyOf(EngineObject o) => _assets.FirstOrDefault(kv => ReferenceEquals(kv.Value, o)).Key;

    private EngineObject Resolve(string key) => _assets.TryGetValue(key, out var o) ? o : throw new KeyNotFoundException($"No content is registered under the key '{key}'.");

    private StreamableObjectsConfig Sample()
    {
        var mesh = (Mesh)_assets["tuft"];
        var material = (Material)_assets["green"];
        // The fixture puts an instance in cell column + 2 * row, so these two entries fill cells 0
        // and 3.
        var grid = StreamingFixtures.Grid(2.5f, 2, 2,
            (0, 0, new StreamableObjectData(mesh, material, (StreamableObjectConfig)_assets["grass"]), [new Vector3(0.5f, 0.1f, 0.25f), new Vector3(1.5f, 0f, 2f)]),
            (1, 1, new StreamableObjectData(null, material, (StreamableObjectConfig)_assets["pebble"]), [new Vector3(4f, 0f, 4.5f)]));
        grid.MinPosition = new Vector3(0.5f, 0f, 0.25f);
        grid.MaxPosition = new Vector3(4f, 0f, 4.5f);
        grid.Cells![1].Mappings.Clear();
        // Adds rotation and uneven scale, so the round trip covers more than plain translations.
        // The bounds were computed before this and stay as they were.
        grid.Cells[0].Mappings[0].Matrices[1] = Matrix4x4.TRS(new Vector3(1.5f, 0f, 2f), Quaternion.Euler(3f, 71f, -2f), new Vector3(0.9f, 1.3f, 0.9f));
        return grid;
    }

    [Fact]
    public void A_written_grid_reads_back_field_for_field()
    {
        var grid = Sample();
        var read = StreamingGridFile.Read(StreamingGridFile.Write(grid, KeyOf), Resolve);

        Assert.Equal((grid.CellSize, grid.MinPosition, grid.MaxPosition, grid.CellsCount), (read.CellSize, read.MinPosition, read.MaxPosition, read.CellsCount));
        Assert.Equal(grid.Cells!.Length, read.Cells!.Length);
        for (var i = 0; i < grid.Cells.Length; i++)
        {
            Assert.Equal(grid.Cells[i].Bounds, read.Cells[i].Bounds);
            Assert.Equal(grid.Cells[i].Mappings.Select(m => m.Data), read.Cells[i].Mappings.Select(m => m.Data));
            Assert.Equal(grid.Cells[i].Mappings.SelectMany(m => m.Matrices), read.Cells[i].Mappings.SelectMany(m => m.Matrices));
        }
        // Cell 3 was built without a mesh, and that null must survive the trip.
        Assert.Null(read.Cells[3].Mappings[0].Data.Mesh);
        Assert.Same(_assets["pebble"], read.Cells[3].Mappings[0].Data.Config);
        Assert.Equal(grid.Meshes, read.Meshes);
    }

    [Fact]
    public void An_empty_asset_round_trips_as_one_without_cells()
    {
        var read = StreamingGridFile.Read(StreamingGridFile.Write(new StreamableObjectsConfig(), KeyOf), Resolve);
        Assert.Null(read.Cells);
    }

    /// <summary>
    /// KeyOf returns null for the loose mesh, and Write must then throw and name the mesh.
    /// </summary>
    [Fact]
    public void An_asset_that_is_not_content_cannot_be_written()
    {
        var grid = StreamingFixtures.Grid(1f, 1, 1, (0, 0, new StreamableObjectData(new Mesh("loose"), null, (StreamableObjectConfig)_assets["grass"]), [Vector3.Zero]));
        var e = Assert.Throws<InvalidOperationException>(() => StreamingGridFile.Write(grid, KeyOf));
        Assert.Contains("'loose'", e.Message);
    }

    /// <summary>
    /// Each row holds a label, a piece of the written text and its replacement, so the pieces
    /// depend on Write's exact spacing and line breaks. Three by two cells would need six where
    /// four are written, while -2 times -2 is still four, so the product alone cannot expose
    /// negative counts.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "not json", "{", "not JSON" },
        { "another format", "\"format\": \"pounce-streaming-grid\"", "\"format\": \"something\"" },
        { "a newer version", "\"version\": 1", "\"version\": 9" },
        { "too few cells", "\"cellsCount\": [\n    2,\n    2\n  ]", "\"cellsCount\": [\n    3,\n    2\n  ]" },
        { "negative counts", "\"cellsCount\": [\n    2,\n    2\n  ]", "\"cellsCount\": [\n    -2,\n    -2\n  ]" },
        { "a missing kind", "\"kinds\": [\n    \"grass\"", "\"kinds\": [\n    \"no-such-kind\"" },
        { "a kind of the wrong type", "\"kinds\": [\n    \"grass\"", "\"kinds\": [\n    \"tuft\"" },
        { "a count that does not match", "\"count\": 2", "\"count\": 3" },
        { "an unlisted mesh", "\"mesh\": 0", "\"mesh\": 7" },
        { "a zero cell size", "\"cellSize\": 2.5", "\"cellSize\": 0" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_the_reason(string what, string find, string replace)
    {
        var text = StreamingGridFile.Write(Sample(), KeyOf);
        // Guards the replacement: if the piece were absent, Replace would change nothing and Read
        // would get an intact file.
        Assert.Contains(find, text);
        var broken = what == "not json" ? "{" : text.Replace(find, replace, StringComparison.Ordinal);
        // Assert.Throws wants exactly FormatException, so the KeyNotFoundException that Resolve
        // throws for an unknown kind must not come through as it is.
        var e = Assert.Throws<FormatException>(() => StreamingGridFile.Read(broken, Resolve));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }
}
