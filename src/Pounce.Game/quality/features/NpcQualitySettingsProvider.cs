using DataModule;

namespace GameLogic.Quality;

/// <summary>
/// Which NPCs each quality level adds, per location: one row per level in ascending order. The NPC factory
/// reads the rows in table order and takes the first (level + 1) of them.
/// </summary>
public sealed class NpcQualitySettingsProvider : ScriptableSettingsProviderBase<QualityLevel, NpcQualitySettings>
{
}

/// <summary>The NPCs one quality level adds to the levels below it.</summary>
[Serializable]
public sealed class NpcQualitySettings : SettingsBase<QualityLevel>
{
    public LocationNpcSettings[] locationSettings = [];
}

/// <summary>The NPCs of one location at one quality level.</summary>
[Serializable]
public sealed class LocationNpcSettings
{
    public string locationId = string.Empty;
    public NPCData[] npcDatas = [];
}
