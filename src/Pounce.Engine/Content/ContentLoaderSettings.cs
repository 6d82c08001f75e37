using System.Text.Json;

namespace Pounce.Engine;

/// <summary>
/// Where the content loader finds the pack manifest, keeps downloaded packs, and downloads them from.
/// Read from "packs/sources.json" under the content folder when the host gives nothing else.
/// </summary>
public sealed class ContentLoaderSettings
{
    /// <summary>The shipped pack manifest; no file means every package is on the machine.</summary>
    public string? ManifestPath { get; set; }

    /// <summary>A manifest given directly (tests, scripted downloads); wins over <see cref="ManifestPath"/>.</summary>
    public ContentPackManifest? Manifest { get; set; }

    /// <summary>The local pack cache; packs are stored under their hash.</summary>
    public string? CacheFolder { get; set; }

    /// <summary>Opens checked packs for use; the standard provider when not set.</summary>
    public AssetBundleProvider? PackProvider { get; set; }

    /// <summary>Tried in order for each pack.</summary>
    public List<IContentPackSource> Sources { get; } = new();

    /// <summary>Bytes written to the cache per frame at most, so a fast source does not stall frames.</summary>
    public long MaxBytesPerFrame { get; set; } = 8 << 20;

    /// <summary>Broken transfers of one pack are resumed this many times before the download fails.</summary>
    public int MaxResumes { get; set; } = 3;

    /// <summary>
    /// Reads a sources file: <c>{ "server": "http://127.0.0.1:5000/packs", "folder": "content-server",
    /// "folderBytesPerSecond": 0, "folderMinimumSeconds": 0 }</c>. A minimum above 0 paces a folder transfer
    /// to last at least that long (to demonstrate the download screen). Relative folders are taken from
    /// <paramref name="baseFolder"/>. The server, when set, is tried before the folder.
    /// </summary>
    public static ContentLoaderSettings FromSourcesFile(string path, string baseFolder)
    {
        var settings = new ContentLoaderSettings();
        JsonElement root;
        try
        {
            root = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The content sources file '{path}' is not valid JSON: {e.Message}", e);
        }
        if (root.TryGetProperty("server", out var server) && server.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(server.GetString()))
            settings.Sources.Add(new HttpPackSource(server.GetString()!));
        if (root.TryGetProperty("folder", out var folder) && folder.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(folder.GetString()))
        {
            var rate = root.TryGetProperty("folderBytesPerSecond", out var r) && r.TryGetInt64(out var rv) ? rv : 0;
            var minimum = root.TryGetProperty("folderMinimumSeconds", out var m) && m.TryGetSingle(out var mv) ? mv : 0f;
            settings.Sources.Add(new FolderPackSource(Path.GetFullPath(Path.Combine(baseFolder, folder.GetString()!)), rate, minimum));
        }
        return settings;
    }
}
