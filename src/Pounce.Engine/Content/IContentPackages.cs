namespace Pounce.Engine;

/// <summary>Which content packages are on the machine; the content loader answers for the packs it manages.</summary>
public interface IContentPackages
{
    /// <summary>Null when the package can be used; otherwise the reason, naming <paramref name="key"/>.</summary>
    string? WhyUnavailable(string package, string key);

    /// <summary>The path of a data file unpacked from the package's pack, or null when the file is read from the content folder.</summary>
    string? ResolvePackedFile(string package, string key, string relativePath);
}
