using System.Globalization;
using DataModule;
using Pounce.Engine;

namespace GameLogic.Quality;

/// <summary>One row of a feature table: the key it serves, then what that grade means for the feature.</summary>
[Serializable]
public abstract class SettingsBase<TKey> where TKey : struct, Enum
{
    public TKey settingsType;
}

/// <summary>
/// The key map of a feature table, built from its rows in table order. A key that two rows share is reported
/// once and served by the first of them; a key without a row is reported once and served by a row with the
/// field defaults, so a gap in the data costs the feature its detail, never the scene.
/// </summary>
internal sealed class SettingsMap<TKey, TSettings> where TKey : struct, Enum where TSettings : SettingsBase<TKey>, new()
{
    private readonly Dictionary<TKey, TSettings> _rows = new();
    private Dictionary<TKey, TSettings>? _standIns;

    public SettingsMap(TSettings[]? settings, string owner)
    {
        Source = settings;
        Owner = owner;
        if (settings is null) return;
        for (var i = 0; i < settings.Length; i++)
        {
            var row = settings[i];
            if (row is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: row {1} is empty and is skipped.", owner, i));
                continue;
            }
            if (!_rows.TryAdd(row.settingsType, row))
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: the key {1} has more than one row; the first is kept (row {2} is ignored).", owner, row.settingsType, i));
        }
    }

    /// <summary>The rows array the map was built from.</summary>
    public TSettings[]? Source { get; }

    public string Owner { get; }

    public bool TryGet(TKey key, out TSettings settings) => _rows.TryGetValue(key, out settings!);

    public TSettings Get(TKey key)
    {
        if (_rows.TryGetValue(key, out var row)) return row;
        _standIns ??= new Dictionary<TKey, TSettings>();
        if (_standIns.TryGetValue(key, out var standIn)) return standIn;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: no row has the key {1}; a row with default values stands in for it.", Owner, key));
        standIn = new TSettings { settingsType = key };
        _standIns[key] = standIn;
        return standIn;
    }

    /// <summary>One row per key value, in declaration order, each with its field defaults.</summary>
    public static TSettings[] Defaults()
    {
        var keys = Enum.GetValues<TKey>();
        var rows = new TSettings[keys.Length];
        for (var i = 0; i < keys.Length; i++) rows[i] = new TSettings { settingsType = keys[i] };
        return rows;
    }
}

/// <summary>
/// A feature table kept as a shared configuration asset: <see cref="settings"/> in table order, and a key map
/// built when the asset is loaded (and again whenever the rows are replaced).
/// </summary>
public abstract class ScriptableSettingsProviderBase<TKey, TSettings> : ConfigAsset
    where TKey : struct, Enum where TSettings : SettingsBase<TKey>, new()
{
    public TSettings[] settings = [];

    [NonSerialized] private SettingsMap<TKey, TSettings>? _settingsProvider;

    /// <summary>The row with the key; a key without a row is reported and served with default values.</summary>
    public TSettings this[TKey key] => Map.Get(key);

    /// <summary>The rows themselves, in table order.</summary>
    public TSettings[] All => settings;

    public bool TryGet(TKey key, out TSettings row) => Map.TryGet(key, out row);

    /// <summary>Builds the key map from the rows as they stand.</summary>
    public void Initialize() => _settingsProvider = new SettingsMap<TKey, TSettings>(settings, Describe());

    /// <summary>Replaces the rows with one row per key value, each with its field defaults.</summary>
    public void FillDefaults()
    {
        settings = SettingsMap<TKey, TSettings>.Defaults();
        Initialize();
    }

    protected override void OnLoaded() => Initialize();

    private SettingsMap<TKey, TSettings> Map
    {
        get
        {
            if (_settingsProvider is null || !ReferenceEquals(_settingsProvider.Source, settings)) Initialize();
            return _settingsProvider!;
        }
    }

    private string Describe() => string.IsNullOrEmpty(Name) || Name == GetType().Name ? GetType().Name : GetType().Name + " '" + Name + "'";
}

/// <summary>
/// A feature table stored inside the scene component that uses it (each component has its own rows). Its key
/// map is built when the owner calls <see cref="Initialize"/>, which the owner does each time it is enabled.
/// </summary>
[Serializable]
public abstract class SerializableSettingsProviderBase<TKey, TSettings>
    where TKey : struct, Enum where TSettings : SettingsBase<TKey>, new()
{
    public TSettings[] settings = [];

    [NonSerialized] private SettingsMap<TKey, TSettings>? _settingsProvider;

    /// <summary>Who the table belongs to, named in its reports.</summary>
    [NonSerialized] public string? owner;

    public TSettings this[TKey key] => Map.Get(key);

    public TSettings[] Settings => settings;

    public bool TryGet(TKey key, out TSettings row) => Map.TryGet(key, out row);

    public void Initialize() => _settingsProvider = new SettingsMap<TKey, TSettings>(settings, owner ?? GetType().Name);

    /// <summary>Replaces the rows with one row per key value, each with its field defaults.</summary>
    public void FillDefaults()
    {
        settings = SettingsMap<TKey, TSettings>.Defaults();
        Initialize();
    }

    private SettingsMap<TKey, TSettings> Map
    {
        get
        {
            if (_settingsProvider is null) Initialize();
            return _settingsProvider!;
        }
    }
}

// --- the tables ------------------------------------------------------------------------------------

/// <summary>How blob shadows are built for each kind of object.</summary>
public sealed class BlobShadowQualitySettingsProvider : ScriptableSettingsProviderBase<ShadowTargetType, BlobShadowQualitySettings>
{
}

/// <summary>Which post-processing stack runs, and with which effects, for each post-processing grade.</summary>
public sealed class PostProcessingQualitySettingsProvider : ScriptableSettingsProviderBase<PostProcessingQuality, PostProcessingQualitySettings>
{
}

[Serializable]
public sealed class PostProcessingQualitySettings : SettingsBase<PostProcessingQuality>
{
    public bool useVolumePostProcessing;
    public bool useProfilePostProcessing;
    public bool useLitePostProcessing;
    public bool useVignette;
    public bool useBloom;
    public bool useColorGrading;
}

/// <summary>The shader, and the texture slot that becomes the main texture, of a character at each grade.</summary>
public sealed class CharacterShaderQualitySettingsProvider : ScriptableSettingsProviderBase<CharacterShaderQuality, CharacterShaderQualitySettings>
{
}

[Serializable]
public sealed class CharacterShaderQualitySettings : SettingsBase<CharacterShaderQuality>
{
    public Shader? shader;

    /// <summary>"_MainTex" keeps (or brings back) the material's own main texture; another slot's texture replaces it.</summary>
    public string mainTextureName = ShaderQualitySwitcher.MainTextureSlot;
}

/// <summary>The shader of world objects at each shader grade.</summary>
public sealed class ShaderQualitySettingsProvider : ScriptableSettingsProviderBase<ShaderQuality, ShaderQualitySettings>
{
}

[Serializable]
public sealed class ShaderQualitySettings : SettingsBase<ShaderQuality>
{
    public Shader? shader;
}

/// <summary>The shared material of world objects at each shader grade.</summary>
public sealed class MaterialQualitySettingsProvider : ScriptableSettingsProviderBase<ShaderQuality, MaterialQualitySettings>
{
}

[Serializable]
public sealed class MaterialQualitySettings : SettingsBase<ShaderQuality>
{
    public Material? material;
}

/// <summary>The effect template created at each particle grade.</summary>
public sealed class SpawnParticlesQualitySettingsProvider : ScriptableSettingsProviderBase<ParticleQuality, ParticlesQualitySettings>
{
}

/// <summary>The effect object switched on at each particle grade, kept in its controller.</summary>
[Serializable]
public sealed class EnableParticlesQualitySettingsProvider : SerializableSettingsProviderBase<ParticleQuality, ParticlesQualitySettings>
{
}

[Serializable]
public sealed class ParticlesQualitySettings : SettingsBase<ParticleQuality>
{
    /// <summary>A template to create (spawning controller) or a scene object to switch on (enabling controller).</summary>
    public GameObject? particlesObject;
}

/// <summary>Which grass renderer each location has at each grass grade.</summary>
public sealed class GrassQualitySettingsProvider : ScriptableSettingsProviderBase<GrassQuality, GrassQualitySettings>
{
}

[Serializable]
public sealed class GrassQualitySettings : SettingsBase<GrassQuality>
{
    public LocationGrassSettings[] locationSettings = [];
}

[Serializable]
public sealed class LocationGrassSettings
{
    public string locationId = string.Empty;

    /// <summary>The template copied into the location's scene: an object carrying a streaming renderer.</summary>
    public Vorlane.Scripts.ObjectStreaming.StreamableObjectsRenderer? grassRenderer;
}

/// <summary>Whether an object is on at each quality level, kept in its controller.</summary>
[Serializable]
public sealed class ToggleQualitySettingsProvider : SerializableSettingsProviderBase<QualityLevel, ToggleQualitySettings>
{
}

[Serializable]
public sealed class ToggleQualitySettings : SettingsBase<QualityLevel>
{
    public bool isActive;
}
