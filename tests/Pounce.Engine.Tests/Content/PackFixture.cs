using Pounce.Testing;

namespace Pounce.Engine.Tests.Content;

/// <summary>A content folder with a remote "rooms" package (a scene and a data file), its built packs, and an empty cache.</summary>
public sealed class PackFixture : IDisposable
{
    public PackFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "pounce-packs-" + Guid.NewGuid().ToString("N"));
        ContentFolder = Path.Combine(Root, "content");
        SourceFolder = Path.Combine(Root, "server");
        CacheFolder = Path.Combine(Root, "cache");
        ManifestPath = Path.Combine(ContentFolder, "packs", "manifest.json");
        Directory.CreateDirectory(Path.Combine(ContentFolder, "rooms"));
        // Random bytes keep the pack from compressing, so downloads take several frames.
        var noise = new byte[48_000];
        new Random(7).NextBytes(noise);
        File.WriteAllBytes(Path.Combine(ContentFolder, "rooms", "noise.bin"), noise);
        File.WriteAllText(Path.Combine(ContentFolder, "rooms", "layout.json"), "{\"rooms\":3}");
        using var host = NewHost(configure: false);
        Manifest = ContentPackBuilder.Build(host.Content, SourceFolder, ManifestPath);
        Pack = Manifest.FindPack("rooms")!;
    }

    public string Root { get; }
    public string ContentFolder { get; }
    public string SourceFolder { get; }
    public string CacheFolder { get; }
    public string ManifestPath { get; }
    public ContentPackManifest Manifest { get; }
    public ContentPackInfo Pack { get; }

    public string SourcePackPath => Path.Combine(SourceFolder, Pack.File);
    public string CachedPackPath => Path.Combine(CacheFolder, Pack.Hash + ".pack");
    public string PartPath => Path.Combine(CacheFolder, Pack.Hash + ".part");

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterScene("hall", b => b.Create("Hall Root"));
        catalog.RegisterScene("bedroom", b => b.Create("Bedroom Root"), package: "rooms");
        catalog.RegisterTextFile("layout", "rooms/layout.json", package: "rooms");
        catalog.RegisterBinaryFile("noise", "rooms/noise.bin", package: "rooms");
        catalog.RegisterTextFile("shipped-text", "rooms/layout.json");
    }

    /// <summary>A host over this content; the loader reads the manifest and cache of this fixture and downloads from <paramref name="sources"/> (default: the pack folder, as fast as the disk).</summary>
    public TestHost NewHost(bool configure = true, params IContentPackSource[] sources)
    {
        var host = new TestHost(new EngineSettings { ContentRoot = ContentFolder });
        Register(host.Content);
        if (configure)
        {
            var settings = new ContentLoaderSettings { ManifestPath = ManifestPath, CacheFolder = CacheFolder, MaxBytesPerFrame = 1 << 20 };
            if (sources.Length == 0) settings.Sources.Add(new FolderPackSource(SourceFolder));
            else settings.Sources.AddRange(sources);
            host.Runtime.RequireModule<ContentLoader>().Configure(settings);
        }
        return host;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
