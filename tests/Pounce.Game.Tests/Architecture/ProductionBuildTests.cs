using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;

namespace Pounce.Game.Tests.Architecture;

/// <summary>A Production build of the game carries no developer console: no type of it, no registry entry, no settings file.</summary>
public sealed class ProductionBuildTests
{
    private static readonly string[] s_references = ["Pounce.Engine", "Pounce.Multiplayer", "Pounce.Backend.Client", "Pounce.Backend.Protocol"];

    // The console's template and page builders live beside its code, in the content namespace.
    private static readonly string[] s_contentTypes = ["Pounce.Game.DevelopmentConsoleScreens", "Pounce.Game.ConsoleBuild", "Pounce.Game.ConsoleScrollArea"];

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pounce.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root (Pounce.slnx) is not above the test output.");
    }

    private static bool IsConsoleType(Type type)
        => type.Namespace?.StartsWith("DevelopmentConsole", StringComparison.Ordinal) == true || s_contentTypes.Contains(type.FullName);

    [Fact]
    public void A_production_build_has_no_console_type_registry_entry_or_settings_file()
    {
        // The development build the tests run has the console, so the check below looks for something real.
        var development = typeof(GameContent).Assembly;
        Assert.Contains(development.GetTypes(), t => t.FullName == "DevelopmentConsole.DevelopmentConsoleViewContainer");
        Assert.All(s_contentTypes, name => Assert.NotNull(development.GetType(name)));
        Assert.Single(DevelopmentTools.RegistryEntries());

        var folder = Path.Combine(Path.GetTempPath(), "pounce-production-" + Guid.NewGuid().ToString("N"));
        var output = Path.Combine(folder, "out");
        Directory.CreateDirectory(output);
        try
        {
            // Only the game is compiled again, against the engine and client assemblies this test already has;
            // its files go to the temporary folder, so the normal build's outputs stay as they are.
            foreach (var name in s_references) File.Copy(Path.Combine(AppContext.BaseDirectory, name + ".dll"), Path.Combine(output, name + ".dll"));
            Build(Path.Combine(RepositoryRoot(), "src", "Pounce.Game", "Pounce.Game.csproj"), output, Path.Combine(folder, "obj"));

            Assert.False(File.Exists(Path.Combine(output, "content", "config", "developer-console.json")));
            var context = new AssemblyLoadContext("production game", isCollectible: true);
            context.Resolving += (c, name) =>
            {
                var file = new[] { output, AppContext.BaseDirectory }.Select(d => Path.Combine(d, name.Name + ".dll")).FirstOrDefault(File.Exists);
                return file is null ? null : c.LoadFromAssemblyPath(file);
            };
            try
            {
                var production = context.LoadFromAssemblyPath(Path.Combine(output, "Pounce.Game.dll"));
                Assert.Equal("Production", production.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "PounceEnvironment").Value);
                Assert.DoesNotContain(production.GetTypes(), IsConsoleType);
                var hooks = production.GetType("Pounce.Game.DevelopmentTools", throwOnError: true)!;
                var entries = (Array)hooks.GetMethod(nameof(DevelopmentTools.RegistryEntries), BindingFlags.Public | BindingFlags.Static)!.Invoke(null, null)!;
                Assert.Empty(entries);
            }
            finally
            {
                context.Unload();
            }
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open only leaves a temporary folder behind.
            }
        }
    }

    private static void Build(string project, string output, string intermediate)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            "msbuild", project, "-t:Build", "-nologo", "-v:q", "-p:Configuration=Release", "-p:PounceEnvironment=Production",
            "-p:BuildProjectReferences=false", "-p:ProduceReferenceAssembly=false",
            "-p:OutputPath=" + output + Path.DirectorySeparatorChar, "-p:IntermediateOutputPath=" + intermediate + Path.DirectorySeparatorChar,
            // What the normal build checks already (style, analyzers, documentation) is not the question here.
            "-p:RunAnalyzers=false", "-p:EnforceCodeStyleInBuild=false", "-p:GenerateDocumentationFile=false",
        })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // Generous: other builds may share the machine.
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(15)), "the Production build did not finish within 15 minutes");
        Assert.True(process.ExitCode == 0, "the Production build failed:\n" + stdout.Result + stderr.Result);
    }
}
