/*
 * Logs the arguments of each overridden provider call, then passes them unchanged to the base
 * class, which does the actual work and whose result is returned as it is. Logging first means the
 * arguments are on record even when the base call throws.
 */
using Newtonsoft.Json;
using Pounce.Engine;
using JsonSerialization = CommonUtils.JsonSerialization;

namespace GameLogic;

/// <summary>The loader's standard pack provider, with a diagnostic line in the engine log for each request.</summary>
public sealed class GameAssetBundleProvider : AssetBundleProvider
{
    public override bool Initialize(string id, string data)
    {
        Log.Info("GameAssetBundleProvider.Initialize: id " + id + ", data " + data);
        return base.Initialize(id, data);
    }

    public override AsyncOperationHandle<bool> InitializeAsync(ResourceManager resourceManager, string id, string data)
    {
        Log.Info("GameAssetBundleProvider.InitializeAsync: id " + id + ", data " + data);
        Log.Info("GameAssetBundleProvider.InitializeAsync: resourceManager " + Json(resourceManager));
        return base.InitializeAsync(resourceManager, id, data);
    }

    public override bool CanProvide(Type type, ResourceLocation location)
    {
        Log.Info(string.Format("GameAssetBundleProvider.CanProvide: type {0}", type));
        Log.Info("GameAssetBundleProvider.CanProvide: location " + Json(location));
        return base.CanProvide(type, location);
    }

    public override void Provide(ProvideHandle handle)
    {
        Log.Info("GameAssetBundleProvider.Provide: " + Json(handle));
        base.Provide(handle);
    }

    public override Type GetDefaultType(ResourceLocation location)
    {
        Log.Info("GameAssetBundleProvider.GetDefaultType: location " + Json(location));
        return base.GetDefaultType(location);
    }

    public override void Release(ResourceLocation location, object? asset)
    {
        // Both lines come before the base call, so the asset is described as it stands before its
        // release; a null asset is logged as "null".
        Log.Info("GameAssetBundleProvider.Release: location " + Json(location));
        Log.Info("GameAssetBundleProvider.Release: asset " + Json(asset));
        base.Release(location, asset);
    }

    // A diagnostic line must never break a load: an object that does not serialize is written by name.
    private static string Json(object? value)
    {
        try
        {
            // The shared settings leave null members out, so a member missing from the log may
            // simply have been null.
            return JsonSerialization.Serialize(value, Formatting.Indented);
        }
        catch (JsonException)
        {
            // An object graph that refers back to itself, for example, makes the serializer throw
            // a JsonSerializationException, which lands here as a JsonException.
            return value?.ToString() ?? "null";
        }
    }
}
