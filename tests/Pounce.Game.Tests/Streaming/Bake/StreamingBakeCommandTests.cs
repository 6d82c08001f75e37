/*
 * Runs the bake command in process, with string writers in place of the console and a temporary
 * folder in place of the data folder. Most tests go through Run and check three things together:
 * the exit code, the text written and the grid file. The codes seen here are 0 for a written grid,
 * 1 for a refused bake and 2 for a missing or unknown scene.
 */
using Pounce.Game.Locations;
using Vorlane.Scripts.ObjectStreaming;

namespace Pounce.Game.Tests.Streaming.Bake;

/// <summary>The developer command that rebuilds a scene's grid file.</summary>
public sealed class StreamingBakeCommandTests : IDisposable
{
    /// <summary>
    /// The new GUID gives each test its own folder, so Dispose can delete it whole without touching
    /// another test's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "i65-bake-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _errors = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// RunCommand returns null for a command line that is not a bake, and Value would then throw,
    /// so only bake command lines may go through here.
    /// </summary>
    private int Run(params string[] args) => StreamingBakeCommand.RunCommand(args, GameTestHost.RegisterAppContent, StreamingContent.Sources, _out, _errors)!.Value;

    [Fact]
    public void Other_command_lines_are_not_the_bake()
        => Assert.Null(StreamingBakeCommand.RunCommand(["--headless"], GameTestHost.RegisterAppContent, StreamingContent.Sources, _out, _errors));

    [Fact]
    public void Baking_a_scene_writes_the_same_file_as_the_committed_one()
    {
        Directory.CreateDirectory(_folder);
        Assert.Equal(0, Run("--bake-streaming", "laundry", "--data", _folder));
        var source = StreamingContent.SourceOf(LaundryLocation.Key);
        var written = File.ReadAllText(Path.Combine(_folder, source.GridPath));
        var committed = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", source.GridPath));
        // The whole text is compared, so a change to the scene's props or to the bake fails here
        // until the committed grid is baked again.
        Assert.Equal(committed, written);
        Assert.Contains("Bake Info", _out.ToString());
        Assert.Contains("Streamable Objects ", _out.ToString());
        Assert.Contains("Wrote the streaming grid of 'Laundry'", _out.ToString());
    }

    [Theory]
    [InlineData("--bake-streaming")]
    [InlineData("--bake-streaming", "Lobby")]
    public void A_missing_or_unknown_scene_lists_the_scenes_with_streamed_props(params string[] args)
    {
        Directory.CreateDirectory(_folder);
        // When no name is given, the word after the switch is --data, and that must end in the
        // scene list just as an unknown name does.
        Assert.Equal(2, Run([.. args, "--data", _folder]));
        Assert.Contains("GardenHouse, Apartment, Laundry", _errors.ToString());
    }

    [Fact]
    public void A_refused_bake_names_the_scene_and_the_setting_and_leaves_the_old_file()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "streaming"));
        var path = Path.Combine(_folder, "streaming", "Bad.grid");
        File.WriteAllText(path, "the old grid");
        var real = StreamingContent.SourceOf(GardenHouseLocation.Key);
        // The source goes straight to Bake, so it needs no entry among the known scenes. Its cell
        // size of 0 is what gets refused.
        var bad = new StreamingSource("Bad", "Streaming/Grid/Bad", "streaming/Bad.grid", m => ApartmentStreaming.BuildMarkers(m), CellSize: 0f);
        var code = StreamingBakeCommand.Bake(bad, _folder, GameTestHost.RegisterAppContent, _out, _errors);
        Assert.Equal(1, code);
        Assert.Contains("cell size 0", _errors.ToString());
        Assert.Contains("'Bad Streaming Markers'", _errors.ToString());
        Assert.Equal("the old grid", File.ReadAllText(path));
        Assert.NotNull(real);
    }
}
