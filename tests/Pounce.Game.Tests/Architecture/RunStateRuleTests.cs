namespace Pounce.Game.Tests.Architecture;

/// <summary>State that lives as long as a run is held by the run (EngineRuntime.State); nothing in src keeps it another way.</summary>
public sealed class RunStateRuleTests
{
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pounce.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root (Pounce.slnx) is not above the test output.");
    }

    [Theory]
    [InlineData("[ThreadStatic]")]
    [InlineData("ConditionalWeakTable<")]
    [InlineData("ThreadLocal<")]
    [InlineData("AsyncLocal<")]
    public void Only_the_runtime_keeps_state_outside_the_run(string mechanism)
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        // The engine's one slot: which run the current thread drives.
        var allowed = Path.Combine("Pounce.Engine", "Core", "EngineRuntime.cs");
        var offenders = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => !f.EndsWith(allowed, StringComparison.Ordinal))
            .Where(f => File.ReadLines(f).Any(line => !line.TrimStart().StartsWith("//", StringComparison.Ordinal) && line.Contains(mechanism, StringComparison.Ordinal)))
            .Select(f => Path.GetRelativePath(src, f))
            .ToArray();
        Assert.Empty(offenders);
    }
}
