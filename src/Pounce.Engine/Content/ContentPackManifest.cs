using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pounce.Engine;

/// <summary>One content pack: a file holding the content of one package, checked by its SHA-256.</summary>
public sealed class ContentPackInfo
{
    /// <summary>The package name (the catalog entries' package).</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The pack's file name at the content sources.</summary>
    public string File { get; set; } = string.Empty;

    /// <summary>Lower-case hex SHA-256 of the whole pack file.</summary>
    public string Hash { get; set; } = string.Empty;

    public long Size { get; set; }

    /// <summary>Bytes of all the pack's files once unpacked; unpacking stops at this (0 in older manifests: a cap from <see cref="Size"/>).</summary>
    public long UnpackedSize { get; set; }

    /// <summary>Bytes the pack's files may take unpacked: the declared size, else a generous multiple of the pack size.</summary>
    internal long UnpackLimit => UnpackedSize > 0 ? UnpackedSize : Math.Max(16L << 20, Size * 64);

    /// <summary>The catalog keys whose content the pack holds.</summary>
    public List<string> Keys { get; set; } = new();
}

/// <summary>The list of content packs that ships with the game; written by <see cref="ContentPackBuilder"/>.</summary>
public sealed class ContentPackManifest
{
    public const int CurrentFormat = 1;

    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public int Format { get; set; } = CurrentFormat;
    public List<ContentPackInfo> Packs { get; set; } = new();

    public ContentPackInfo? FindPack(string name)
    {
        foreach (var p in Packs)
            if (p.Name == name) return p;
        return null;
    }

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>Reads a manifest, refusing one that is malformed (missing names, bad hashes, unsafe file names).</summary>
    public static ContentPackManifest Parse(string json)
    {
        ContentPackManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<ContentPackManifest>(json, s_json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new InvalidDataException($"The content pack manifest is not valid JSON: {e.Message}", e);
        }
        if (manifest is null) throw new InvalidDataException("The content pack manifest is empty.");
        manifest.Packs ??= new();
        if (manifest.Format != CurrentFormat)
            throw new InvalidDataException($"The content pack manifest has format {manifest.Format}; this build reads format {CurrentFormat}.");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in manifest.Packs)
        {
            if (p is null) throw new InvalidDataException("The content pack manifest lists an empty pack entry (null).");
            if (string.IsNullOrEmpty(p.Name) || !names.Add(p.Name))
                throw new InvalidDataException($"The content pack manifest names the pack '{p.Name}' twice or not at all.");
            if (!IsSafeFileName(p.File))
                throw new InvalidDataException($"The content pack '{p.Name}' has an unusable file name '{p.File}'.");
            if (p.Hash is null || p.Hash.Length != 64 || !p.Hash.All(Uri.IsHexDigit))
                throw new InvalidDataException($"The content pack '{p.Name}' has no valid SHA-256 hash.");
            p.Hash = p.Hash.ToLowerInvariant();
            if (p.Size < 0 || p.UnpackedSize < 0) throw new InvalidDataException($"The content pack '{p.Name}' has a negative size.");
            p.Keys ??= new();
            if (p.Keys.Any(string.IsNullOrEmpty)) throw new InvalidDataException($"The content pack '{p.Name}' lists an empty key.");
        }
        return manifest;
    }

    public static ContentPackManifest Load(string path) => Parse(System.IO.File.ReadAllText(path));

    /// <summary>A plain file name: no folders, no parent references, nothing a path could escape with.</summary>
    internal static bool IsSafeFileName(string name)
        => !string.IsNullOrEmpty(name) && name.IndexOfAny(['/', '\\', ':']) < 0 && name is not "." and not ".."
            && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>Lower-case hex SHA-256 of a file.</summary>
    public static string HashFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    public static string HashBytes(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
