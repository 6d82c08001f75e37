using GameLogic.Character;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>Where an item sits on one cat: one placing per container of the item's slot, in container order.</summary>
[Serializable]
public sealed class CharacterEquipmentPlacingConfig
{
    public string characterId = string.Empty;
    public PlacingConfig[] placingConfigs = [];
}

/// <summary>
/// On an equipment item's template: the item's placing for each cat, with the "default_character"
/// entry for cats without their own. A repeated character id keeps its first entry and is logged.
/// </summary>
public sealed class EquipmentPlacingConfigHolder : Behaviour, IEquipmentPlacingConfigs, IAfterLoad
{
    public const string DEFAULT_CHARACTER_ID = "default_character";

    public CharacterEquipmentPlacingConfig[] configs = [];

    private readonly Dictionary<string, CharacterEquipmentPlacingConfig> _configsByCharacter = new(StringComparer.Ordinal);
    private CharacterEquipmentPlacingConfig[]? _indexed;
    private int _indexedCount = -1;

    public IReadOnlyDictionary<string, CharacterEquipmentPlacingConfig> ConfigsByCharacter
    {
        get
        {
            EnsureIndex();
            return _configsByCharacter;
        }
    }

    protected override void OnEnable() => RebuildIndex();

    void IAfterLoad.OnAfterLoad() => RebuildIndex();

    /// <summary>Indexes <see cref="configs"/> by character id; a repeated id keeps the first entry.</summary>
    public void RebuildIndex()
    {
        _configsByCharacter.Clear();
        var list = configs ?? [];
        foreach (var entry in list)
        {
            if (entry is null) continue;
            var key = entry.characterId ?? string.Empty;
            if (!_configsByCharacter.TryAdd(key, entry))
                Log.Error($"EquipmentPlacingConfigHolder '{Name}': the character id \"{key}\" has more than one placing entry; the first is used.", this);
        }
        _indexed = list;
        _indexedCount = list.Length;
    }

    /// <summary>The entry of <paramref name="characterId"/>, else the "default_character" entry; null when neither exists.</summary>
    public CharacterEquipmentPlacingConfig? ConfigFor(string? characterId)
    {
        EnsureIndex();
        if (characterId is not null && _configsByCharacter.TryGetValue(characterId, out var own)) return own;
        return _configsByCharacter.TryGetValue(DEFAULT_CHARACTER_ID, out var fallback) ? fallback : null;
    }

    /// <summary>The placings for <paramref name="characterId"/>; empty, with an error, when the item has none for that cat.</summary>
    public IReadOnlyList<PlacingConfig> GetPlacingConfigs(string? characterId)
    {
        var config = ConfigFor(characterId);
        if (config is not null) return config.placingConfigs ?? [];
        Log.Error($"The item '{Name}' has no placing for the character \"{characterId}\" and no \"{DEFAULT_CHARACTER_ID}\" entry; it is not placed.", this);
        return [];
    }

    // Templates are built in code and may never be enabled, so the index is also made on first use.
    private void EnsureIndex()
    {
        if (!ReferenceEquals(_indexed, configs) || _indexedCount != (configs?.Length ?? 0)) RebuildIndex();
    }
}

/// <summary>Puts an item's placing onto a container's local pose, and reads it back for authoring.</summary>
public static class EquipmentPlacing
{
    public static void Apply(Transform anchor, PlacingConfig placing)
    {
        anchor.LocalPosition = placing.offset;
        anchor.LocalRotation = placing.rotation;
        anchor.LocalScale = placing.size;
    }

    public static void Capture(Transform anchor, PlacingConfig placing)
    {
        placing.offset = anchor.LocalPosition;
        placing.rotation = anchor.LocalRotation;
        placing.size = anchor.LocalScale;
    }
}
