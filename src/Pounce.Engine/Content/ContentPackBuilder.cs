using System.IO.Compression;
using System.Text.Json;

namespace Pounce.Engine;

/// <summary>
/// Writes the content packs and their manifest from a catalog: one pack per package other than the
/// base package, holding the package's data files and the list of its keys. Built-in entries never
/// go into packs. Packs are reproducible: the same content gives the same bytes and hash.
/// </summary>
public static class ContentPackBuilder
{
    private static readonly DateTimeOffset s_fixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes "&lt;package&gt;-&lt;hash&gt;.pack" files into <paramref name="packFolder"/> and the manifest to <paramref name="manifestPath"/>.</summary>
    public static ContentPackManifest Build(ContentCatalog catalog, string packFolder, string manifestPath, IEnumerable<string>? shippedPackages = null)
    {
        var shipped = new HashSet<string>(shippedPackages ?? [ContentCatalog.BasePackage], StringComparer.Ordinal);
        var groups = new Dictionary<string, List<ContentEntryInfo>>(StringComparer.Ordinal);
        foreach (var info in catalog.Entries)
        {
            if (info.BuiltIn || shipped.Contains(info.Package)) continue;
            if (!groups.TryGetValue(info.Package, out var list)) groups[info.Package] = list = new();
            list.Add(info);
        }
        Directory.CreateDirectory(packFolder);
        var manifest = new ContentPackManifest();
        foreach (var (package, entries) in groups.OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var bytes = WritePack(catalog, package, entries, out var unpacked);
            var hash = ContentPackManifest.HashBytes(bytes);
            var file = $"{package}-{hash[..16]}.pack";
            if (!ContentPackManifest.IsSafeFileName(file)) throw new InvalidOperationException($"The package name '{package}' cannot name a pack file.");
            File.WriteAllBytes(Path.Combine(packFolder, file), bytes);
            manifest.Packs.Add(new ContentPackInfo { Name = package, File = file, Hash = hash, Size = bytes.Length, UnpackedSize = unpacked, Keys = entries.Select(e => e.Key).ToList() });
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(manifestPath))!);
        File.WriteAllText(manifestPath, manifest.ToJson());
        return manifest;
    }

    private static byte[] WritePack(ContentCatalog catalog, string package, List<ContentEntryInfo> entries, out long unpacked)
    {
        unpacked = 0;
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var listing = entries.Select(e => new { key = e.Key, kind = e.Kind.ToString(), guid = e.Guid, file = catalog.FilePathOf(e.Key) }).ToList();
            AddEntry(zip, "pack.json", JsonSerializer.SerializeToUtf8Bytes(new { package, entries = listing }, new JsonSerializerOptions { WriteIndented = true }));
            foreach (var e in entries)
            {
                var relative = catalog.FilePathOf(e.Key);
                if (relative is null) continue;
                var path = Path.Combine(catalog.Root, relative);
                if (!File.Exists(path)) throw new FileNotFoundException($"The content file '{relative}' of '{e.Key}' is missing from '{catalog.Root}'.", path);
                var data = File.ReadAllBytes(path);
                unpacked += data.Length;
                AddEntry(zip, "files/" + relative.Replace('\\', '/'), data);
            }
        }
        return memory.ToArray();
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] content)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = s_fixedTime;
        using var stream = entry.Open();
        stream.Write(content);
    }

    /// <summary>The sources file written beside freshly built packs.</summary>
    internal const string DefaultSources = "{\n  \"server\": null,\n  \"folder\": \"../content-server\",\n  \"folderBytesPerSecond\": 0,\n  \"folderMinimumSeconds\": 0\n}\n";

    // The earlier default, paced to two seconds; an untouched copy of it is brought up to date.
    private const string PacedSources = "{\n  \"server\": null,\n  \"folder\": \"../content-server\",\n  \"folderBytesPerSecond\": 0,\n  \"folderMinimumSeconds\": 2\n}\n";

    /// <summary>
    /// Runs the pack builder from a command line: <c>--build-packs OUTPUT</c> writes the packs to
    /// OUTPUT/content-server and the manifest to OUTPUT/content/packs/manifest.json. Returns null when the
    /// arguments are not a pack-builder command.
    /// </summary>
    public static int? RunCommand(string[] args, Action<ContentCatalog> register)
    {
        var at = Array.IndexOf(args, "--build-packs");
        if (at < 0) return null;
        if (at + 1 >= args.Length)
        {
            Console.Error.WriteLine("--build-packs needs an output folder.");
            return 2;
        }
        var output = Path.GetFullPath(args[at + 1]);
        using var runtime = new EngineRuntime(new EngineSettings { ContentRoot = Path.Combine(output, "content") });
        register(runtime.Content);
        var manifest = Build(runtime.Content, Path.Combine(output, "content-server"), Path.Combine(output, "content", "packs", "manifest.json"));
        // The embedded default stands the pack folder in for the network, unpaced: the download screen shows
        // for as long as the content really takes. "folderMinimumSeconds" stretches it for demonstrations.
        var sources = Path.Combine(output, "content", "packs", "sources.json");
        if (!File.Exists(sources) || File.ReadAllText(sources) == PacedSources)
            File.WriteAllText(sources, DefaultSources);
        foreach (var p in manifest.Packs) Console.WriteLine($"pack {p.Name}: {p.Size} bytes, {p.Keys.Count} keys, {p.File}");
        Console.WriteLine($"Wrote {manifest.Packs.Count} content pack(s) to {Path.Combine(output, "content-server")}.");
        return 0;
    }
}
