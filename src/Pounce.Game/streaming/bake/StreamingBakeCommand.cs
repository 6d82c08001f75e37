using System.Globalization;
using Pounce.Engine;

namespace Vorlane.Scripts.ObjectStreaming;

/// <summary>
/// One scene's streamed props for the bake: the scene, its grid's content key and data file, how the markers are
/// placed, the cell size, and the shuffle's seed (fixed per scene, so the same scene always bakes to the same grid).
/// </summary>
public sealed record StreamingSource(string SceneKey, string GridKey, string GridPath, Action<StreamingMarkers> BuildMarkers, float CellSize = 2f)
{
    public int Seed => StableHash(SceneKey);

    private static int StableHash(string text)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in text) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    /// <summary>The marker scene: the streamed props as scene objects under the baker that bakes them into a fresh grid.</summary>
    public StreamableObjectsBaker BuildMarkerScene(SceneBuilder builder, ContentCatalog catalog)
    {
        var root = builder.Create("Streaming Props");
        var baker = root.AddComponent<StreamableObjectsBaker>();
        baker.CellSize = CellSize;
        baker.Seed = Seed;
        baker.ObjectsConfig = new StreamableObjectsConfig { Name = GridKey };
        BuildMarkers(new StreamingMarkers(root.Transform, catalog));
        return baker;
    }
}

/// <summary>Places the props of a marker scene: one object per prop with its mesh, material and kind, and the marker.</summary>
public sealed class StreamingMarkers(Transform root, ContentCatalog catalog)
{
    public ContentCatalog Catalog => catalog;

    /// <summary>How many props were placed.</summary>
    public int Count { get; private set; }

    public GameObject Place(string meshKey, string materialKey, string kindKey, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var go = new GameObject(meshKey);
        go.Transform.SetParent(root, false);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = catalog.Load<Mesh>(meshKey);
        go.AddComponent<MeshRenderer>().SharedMaterial = catalog.Load<Material>(materialKey);
        go.AddComponent<StreamableObject>().ObjectConfig = catalog.Load<StreamableObjectConfig>(kindKey);
        Count++;
        return go;
    }
}

/// <summary>
/// The developer command that rebuilds a scene's grid: <c>--bake-streaming SCENE [--data FOLDER]</c> builds the
/// scene's markers headless, bakes them and writes the grid file into the game's content data folder (found from
/// the working folder up, or given), where it is committed and packed with the scene.
/// </summary>
public static class StreamingBakeCommand
{
    public const string Option = "--bake-streaming";

    /// <summary>The folder of the game's content data files, relative to the repository.</summary>
    public static readonly string DataFolderInRepository = Path.Combine("src", "Pounce.Game", "content", "data");

    /// <summary>Runs the command when <paramref name="args"/> asks for it (the exit code), else null.</summary>
    public static int? RunCommand(string[] args, Action<ContentCatalog> register, IReadOnlyList<StreamingSource> sources, TextWriter? output = null, TextWriter? errors = null)
    {
        var at = Array.IndexOf(args, Option);
        if (at < 0) return null;
        output ??= Console.Out;
        errors ??= Console.Error;
        var valid = string.Join(", ", sources.Select(s => s.SceneKey));
        if (at + 1 >= args.Length || args[at + 1].StartsWith("--", StringComparison.Ordinal))
        {
            errors.WriteLine($"{Option} needs a scene: {valid}.");
            return 2;
        }
        var scene = args[at + 1];
        string? folder = null;
        var dataAt = Array.IndexOf(args, "--data");
        if (dataAt >= 0)
        {
            if (dataAt + 1 >= args.Length)
            {
                errors.WriteLine("--data needs the content data folder.");
                return 2;
            }
            folder = Path.GetFullPath(args[dataAt + 1]);
        }
        folder ??= FindDataFolder(Directory.GetCurrentDirectory()) ?? FindDataFolder(AppContext.BaseDirectory);
        if (folder is null || !Directory.Exists(folder))
        {
            errors.WriteLine($"The content data folder ({DataFolderInRepository}) was not found above '{Directory.GetCurrentDirectory()}'; run the command inside the repository or give --data FOLDER.");
            return 2;
        }
        var source = sources.FirstOrDefault(s => string.Equals(s.SceneKey, scene, StringComparison.OrdinalIgnoreCase));
        if (source is null)
        {
            errors.WriteLine($"The scene '{scene}' has no streamed props to bake. Scenes with streamed props: {valid}.");
            return 2;
        }
        return Bake(source, folder, register, output, errors);
    }

    /// <summary>Bakes one scene's grid and writes it under <paramref name="dataFolder"/>; 0 when written, 1 when refused (the old file is left as it was).</summary>
    public static int Bake(StreamingSource source, string dataFolder, Action<ContentCatalog> register, TextWriter output, TextWriter errors)
    {
        using var host = new HeadlessHost(new EngineSettings { ContentRoot = dataFolder });
        if (!ReferenceEquals(output, Console.Out)) host.Runtime.LogSinks.Add(new WriterSink(output));
        var catalog = host.Runtime.Content;
        register(catalog);
        var key = source.SceneKey + " Streaming Markers";
        StreamableObjectsBaker? baker = null;
        catalog.RegisterScene(key, b => baker = source.BuildMarkerScene(b, catalog));
        host.Runtime.Scenes.LoadScene(key);
        if (baker is null) throw new InvalidOperationException($"The marker scene of '{source.SceneKey}' made no baker.");
        try
        {
            baker.Bake();
        }
        catch (StreamingBakeException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        var grid = baker.ObjectsConfig!;
        var text = StreamingGridFile.Write(grid, asset => catalog.KeyOf(asset));
        var path = Path.Combine(dataFolder, source.GridPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        TextureFiles.WriteFileAtomically(path, System.Text.Encoding.UTF8.GetBytes(text));
        var instances = grid.Cells!.Sum(c => c.Mappings.Sum(m => m.Matrices.Length));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Wrote the streaming grid of '{source.SceneKey}' to {path}: {instances} instances in {grid.CellsCount.X} × {grid.CellsCount.Y} cells of {grid.CellSize}."));
        return 0;
    }

    private static string? FindDataFolder(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, DataFolderInRepository);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Passes the run's log lines (the bake's summary among them) to the command's output.</summary>
    private sealed class WriterSink(TextWriter writer) : ILogSink
    {
        public void Write(LogType type, string message, string? stackTrace) => writer.WriteLine(RichText.Strip(message));
    }
}
