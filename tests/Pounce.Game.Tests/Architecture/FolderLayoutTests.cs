namespace Pounce.Game.Tests.Architecture;

/// <summary>Test folders mirror the source folders they test, so the tests of a file are found where it lives.</summary>
public sealed class FolderLayoutTests
{
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pounce.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root (Pounce.slnx) is not above the test output.");
    }

    // Folders that hold cross-cutting checks rather than the tests of one source folder.
    private static readonly string[] s_crossCutting = ["Architecture"];

    [Theory]
    [InlineData("tests/Pounce.Game.Tests", "src/Pounce.Game")]
    [InlineData("tests/Pounce.Engine.Tests", "src/Pounce.Engine")]
    [InlineData("tests/Pounce.Demos.Tests", "src/Pounce.Demos")]
    public void Every_test_folder_has_a_source_folder_of_the_same_name(string tests, string source)
    {
        var root = RepositoryRoot();
        var testRoot = Path.Combine(root, tests);
        var sourceRoot = Path.Combine(root, source);
        var sourceFolders = Directory.EnumerateDirectories(sourceRoot, "*", SearchOption.AllDirectories)
            .Select(d => Path.GetRelativePath(sourceRoot, d).ToLowerInvariant())
            .ToHashSet(StringComparer.Ordinal);
        // Folders holding no source file (left behind by a move) do not count.
        var unmatched = Directory.EnumerateDirectories(testRoot, "*", SearchOption.AllDirectories)
            .Where(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories).Any())
            .Select(d => Path.GetRelativePath(testRoot, d))
            .Where(d => !d.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj" || s_crossCutting.Contains(part)))
            .Where(d => !sourceFolders.Contains(d.ToLowerInvariant()))
            .ToArray();
        Assert.Empty(unmatched);
    }
}
