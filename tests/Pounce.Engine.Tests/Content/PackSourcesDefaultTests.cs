using Pounce.Engine;

namespace Pounce.Engine.Tests.Content;

/// <summary>The sources file written beside built packs: unpaced by default, pacing kept as a setting.</summary>
public sealed class PackSourcesDefaultTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pounce-sources-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private const string OldPacedDefault = "{\n  \"server\": null,\n  \"folder\": \"../content-server\",\n  \"folderBytesPerSecond\": 0,\n  \"folderMinimumSeconds\": 2\n}\n";
    private const string Edited = "{ \"server\": null, \"folder\": \"../content-server\", \"folderMinimumSeconds\": 3 }";

    [Theory]
    [InlineData(null, 0f)]             // a fresh build
    [InlineData(OldPacedDefault, 0f)]  // an untouched copy of the earlier, paced default
    [InlineData(Edited, 3f)]           // someone's own pacing for a demonstration stays
    public void Building_packs_leaves_the_folder_source_unpaced_unless_asked(string? existing, float expectedMinimum)
    {
        var sources = Path.Combine(_root, "content", "packs", "sources.json");
        if (existing is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(sources)!);
            File.WriteAllText(sources, existing);
        }

        Assert.Equal(0, ContentPackBuilder.RunCommand(["--build-packs", _root], _ => { }));

        var settings = ContentLoaderSettings.FromSourcesFile(sources, Path.GetDirectoryName(sources)!);
        var folder = Assert.IsType<FolderPackSource>(Assert.Single(settings.Sources));
        Assert.Equal(expectedMinimum, folder.MinimumSeconds);
    }
}
