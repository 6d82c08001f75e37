using System.Text.Json.Serialization;

namespace Pounce.Engine;

/// <summary>Where the loader finds one thing it provides: a cached content pack, named by its pack.</summary>
public sealed class ResourceLocation
{
    /// <summary>The cached pack file.</summary>
    public string InternalId { get; init; } = string.Empty;

    /// <summary>The pack name.</summary>
    public string PrimaryKey { get; init; } = string.Empty;

    public string ProviderId { get; init; } = string.Empty;

    /// <summary>The pack's SHA-256, which its cache file is named by.</summary>
    public string Hash { get; init; } = string.Empty;

    [JsonIgnore]
    public Type ResourceType { get; init; } = typeof(IAssetBundleResource);

    public string ResourceTypeName => ResourceType.Name;

    public override string ToString() => $"{PrimaryKey} ({InternalId})";
}

/// <summary>An opened content pack, as a provider hands it to the loader.</summary>
public interface IAssetBundleResource
{
    string PackName { get; }
    string Path { get; }
}

/// <summary>What the loader shows providers of itself.</summary>
public sealed class ResourceManager
{
    internal ResourceManager(ContentLoader loader, string cacheFolder)
    {
        Loader = loader;
        CacheFolder = cacheFolder;
    }

    [JsonIgnore]
    internal ContentLoader Loader { get; }

    public string CacheFolder { get; }

    public override string ToString() => $"ResourceManager ({CacheFolder})";
}

/// <summary>One request to a provider; the provider ends it with <see cref="Complete{T}"/>.</summary>
public sealed class ProvideHandle
{
    internal ProvideHandle(ResourceManager manager, ResourceLocation location, Type type)
    {
        ResourceManager = manager;
        Location = location;
        Type = type;
    }

    [JsonIgnore]
    public ResourceManager ResourceManager { get; }

    public ResourceLocation Location { get; }

    [JsonIgnore]
    public Type Type { get; }

    public string TypeName => Type.Name;

    internal bool IsCompleted { get; private set; }
    internal bool Succeeded { get; private set; }
    internal object? Result { get; private set; }
    internal Exception? Error { get; private set; }

    /// <summary>Ends the request; the first call counts.</summary>
    public void Complete<T>(T result, bool status, Exception? exception)
    {
        if (IsCompleted) return;
        IsCompleted = true;
        Succeeded = status;
        Result = result;
        Error = exception;
    }
}

/// <summary>
/// Opens cached content packs for the loader. The loader calls <see cref="Initialize"/> once when it
/// starts, <see cref="CanProvide"/> and <see cref="Provide"/> when a checked pack is put to use, and
/// <see cref="Release"/> when the run ends. Derive from it to observe or change how packs are opened
/// (set <see cref="ContentLoaderSettings.PackProvider"/>); the provider must complete each request
/// before <see cref="Provide"/> returns.
/// </summary>
public class AssetBundleProvider
{
    public string ProviderId { get; private set; } = typeof(AssetBundleProvider).FullName!;

    public virtual bool Initialize(string id, string data)
    {
        ProviderId = id;
        return true;
    }

    public virtual AsyncOperationHandle<bool> InitializeAsync(ResourceManager resourceManager, string id, string data)
    {
        var handle = new AsyncOperationHandle<bool>(resourceManager.Loader, "InitializeAsync " + id, HandleKind.Other, null);
        handle.SetResult(Initialize(id, data));
        return handle;
    }

    public virtual bool CanProvide(Type type, ResourceLocation location) => typeof(IAssetBundleResource).IsAssignableFrom(type);

    public virtual void Provide(ProvideHandle handle)
    {
        var path = handle.Location.InternalId;
        if (File.Exists(path)) handle.Complete<IAssetBundleResource>(new PackResource(handle.Location.PrimaryKey, path), true, null);
        else handle.Complete<IAssetBundleResource?>(null, false, new FileNotFoundException($"The content pack '{handle.Location.PrimaryKey}' is not in the cache.", path));
    }

    public virtual Type GetDefaultType(ResourceLocation location) => typeof(IAssetBundleResource);

    public virtual void Release(ResourceLocation location, object? asset) { }

    private sealed record PackResource(string PackName, string Path) : IAssetBundleResource;
}
