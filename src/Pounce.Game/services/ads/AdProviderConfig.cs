using System.Globalization;
using DependencyInjection;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace Ads;

/// <summary>The platform identifier the ads settings are looked up by: the engine's id of the running platform.</summary>
public static class BuildPlatform
{
    public static int Current => (int)Application.Platform;
}

/// <summary>One ad unit of a platform.</summary>
[Serializable]
public class AdvertisementUnitConfig
{
    public AdUnitType advertisementUnitType = AdUnitType.None;
    public string advertisementUnitId = string.Empty;
}

/// <summary>What an ads provider needs on one platform: the application id, the test switch and the unit ids.</summary>
[Serializable]
public class PlatformAdvertisementConfig
{
    public int platform = (int)RuntimePlatform.Android;
    public string appId = string.Empty;
    public bool isTesting;
    public AdvertisementUnitConfig[] configs = [];

    [NonSerialized] private Dictionary<AdUnitType, AdvertisementUnitConfig>? _unitConfigs;

    /// <summary>The units by type, built from <see cref="configs"/>; a repeated type is reported and its first entry kept.</summary>
    public IReadOnlyDictionary<AdUnitType, AdvertisementUnitConfig> UnitConfigs => _unitConfigs ??= Build();

    public AdvertisementUnitConfig GetUnitConfig(AdUnitType type)
        => UnitConfigs.TryGetValue(type, out var unit) ? unit : throw new KeyNotFoundException($"The ads settings of platform {platform} have no {type} unit.");

    private Dictionary<AdUnitType, AdvertisementUnitConfig> Build()
    {
        var table = new Dictionary<AdUnitType, AdvertisementUnitConfig>();
        foreach (var unit in configs ?? [])
        {
            if (unit is null) continue;
            if (!table.TryAdd(unit.advertisementUnitType, unit))
                Log.Error($"The ads settings of platform {platform} name the unit type {unit.advertisementUnitType} twice; the first is used.");
        }
        return table;
    }
}

/// <summary>
/// The ads settings: per platform what a provider needs, and how the desktop's simulated rewarded video
/// plays (its length, and a switch that makes every video fail, for tests and for trying the failure).
/// Read from the shipped settings file, or from a copy of it in the player's data folder when there is one.
/// </summary>
public sealed class AdProviderConfig : ConfigAsset
{
    public const string FileName = "ads-config.json";
    public const string ContentPath = "config/" + FileName;
    public const float DefaultVideoSeconds = 6f;

    public PlatformAdvertisementConfig[] platformAdvertisementConfigs = [];

    /// <summary>Seconds the simulated rewarded video runs.</summary>
    public float simulatedVideoSeconds = DefaultVideoSeconds;

    /// <summary>Every simulated video fails at once, as if none could be loaded.</summary>
    public bool simulatedVideoFails;

    private Dictionary<int, PlatformAdvertisementConfig>? _platforms;

    /// <summary>The entries by platform; a repeated platform is reported and its first entry kept.</summary>
    public IReadOnlyDictionary<int, PlatformAdvertisementConfig> PlatformAdvertisementConfigsDictionary => _platforms ??= BuildPlatforms();

    protected override void OnLoaded() => _platforms = BuildPlatforms();

    /// <summary>The entry of <paramref name="platform"/>, else the first entry; an empty list fails.</summary>
    public PlatformAdvertisementConfig GetPlatformConfig(int platform)
    {
        if (PlatformAdvertisementConfigsDictionary.TryGetValue(platform, out var entry)) return entry;
        if (platformAdvertisementConfigs is { Length: > 0 } && platformAdvertisementConfigs[0] is { } first) return first;
        throw new InvalidOperationException("The ads settings have no platform entries.");
    }

    private Dictionary<int, PlatformAdvertisementConfig> BuildPlatforms()
    {
        var table = new Dictionary<int, PlatformAdvertisementConfig>();
        foreach (var entry in platformAdvertisementConfigs ?? [])
        {
            if (entry is null) continue;
            if (!table.TryAdd(entry.platform, entry))
                Log.Error($"The ads settings name the platform {entry.platform} twice; the first entry is used.");
        }
        return table;
    }

    /// <summary>The registry's settings; the defaults when the registry has none.</summary>
    public static AdProviderConfig Settings() => Dependencies.Get<AdProviderConfig>() ?? new AdProviderConfig();

    /// <summary>Reads the settings file; a member that is missing keeps its default, a video length of 0 or less the default length.</summary>
    public static AdProviderConfig Read(string json)
    {
        var root = JObject.Parse(json);
        var config = new AdProviderConfig
        {
            platformAdvertisementConfigs = root["platformAdvertisementConfigs"]?.ToObject<PlatformAdvertisementConfig[]>() ?? [],
            simulatedVideoSeconds = (float?)root["simulatedVideoSeconds"] ?? DefaultVideoSeconds,
            simulatedVideoFails = (bool?)root["simulatedVideoFails"] ?? false,
        };
        if (!(config.simulatedVideoSeconds > 0f))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The ads settings give the simulated video {config.simulatedVideoSeconds} s; {DefaultVideoSeconds} s are used."));
            config.simulatedVideoSeconds = DefaultVideoSeconds;
        }
        return config;
    }
}

/// <summary>Registers the ads settings and the simulated video's overlay with the content and the registry.</summary>
public static class AdsContent
{
    public const string AdProviderConfigKey = "AdProviderConfig";

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTextFile(AdProviderConfig.ContentPath, AdProviderConfig.ContentPath, builtIn: true);
        catalog.RegisterAsset(AdProviderConfigKey, () => Load(catalog), builtIn: true);
    }

    /// <summary>The player's own copy in the data folder wins over the shipped file; one that cannot be read is reported and the shipped one used.</summary>
    private static AdProviderConfig Load(ContentCatalog catalog)
    {
        var user = Path.Combine(Application.PersistentDataPath, AdProviderConfig.FileName);
        try
        {
            if (File.Exists(user)) return AdProviderConfig.Read(File.ReadAllText(user));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or ArgumentException or FormatException)
        {
            Log.Warning($"The ads settings in \"{user}\" cannot be read ({e.Message}); the shipped settings are used.");
        }
        return AdProviderConfig.Read(catalog.Load<TextAsset>(AdProviderConfig.ContentPath).Text);
    }

    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(AdProviderConfig).FullName!, reference = new AssetReference(AdProviderConfigKey) },
    ];
}
