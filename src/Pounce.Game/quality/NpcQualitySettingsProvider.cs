using DataModule;
using Pounce.Engine;

namespace GameLogic.Quality;

/// <summary>
/// Which NPCs each quality level adds, per location: one row per level in ascending order. The NPC factory
/// reads the rows in table order and takes the first (level + 1) of them.
/// </summary>
public sealed class NpcQualitySettingsProvider : ConfigAsset
{
    public NpcQualitySettings[] settings = [];

    /// <summary>The rows themselves, in table order.</summary>
    public NpcQualitySettings[] All => settings;
}

/// <summary>The NPCs one quality level adds to the levels below it.</summary>
[Serializable]
public sealed class NpcQualitySettings
{
    public QualityLevel settingsType;
    public LocationNpcSettings[] locationSettings = [];
}

/// <summary>The NPCs of one location at one quality level.</summary>
[Serializable]
public sealed class LocationNpcSettings
{
    public string locationId = string.Empty;
    public NPCData[] npcDatas = [];
}
