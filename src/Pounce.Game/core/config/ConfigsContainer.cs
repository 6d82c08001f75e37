using System.Collections;
using Pounce.Engine;

namespace GameData;

/// <summary>A configuration asset that holds one configuration record, with its JSON form.</summary>
public abstract class GameConfigContainer : ConfigAsset
{
    /// <summary>The held record.</summary>
    public abstract object Config { get; }

    /// <summary>The held record as JSON; setting it replaces the record with one read from the text.</summary>
    public abstract string ConfigJson { get; set; }
}

/// <summary>The account a configuration is published to the backend with. Never read by the game; empty in shipped content.</summary>
[Serializable]
public class CloudConfigCredentials
{
    public string email = string.Empty;
    public string password = string.Empty;

    /// <summary>True when either member is set, which shipped content must never be.</summary>
    public bool IsSet => !string.IsNullOrEmpty(email) || !string.IsNullOrEmpty(password);

    // The password stays out of logs and diagnostics.
    public override string ToString() => IsSet ? "CloudConfigCredentials (set)" : "CloudConfigCredentials (empty)";
}

/// <summary>Which backend entity carries an environment's configuration, and which local asset holds its fallback copy.</summary>
[Serializable]
public class GlobalEntityData
{
    public Environments.Environment environment;
    public string entityId = null!;
    public string entityType = null!;

    /// <summary>Version number of the entry; not read by the game.</summary>
    public int version;

    public GameConfigContainer configContainer = null!;
    public CloudConfigCredentials cloudCredentials = new();
}

/// <summary>The per-environment configuration entries; the entry of environment e stands at index e.</summary>
public sealed class ConfigsContainer : ConfigAsset, IEnumerable<GlobalEntityData>
{
#pragma warning disable IDE1006 // stored data: the member name in the configuration files
    [Content] private List<GlobalEntityData> globalEntityDatas = [];
#pragma warning restore IDE1006

    public ConfigsContainer()
    {
    }

    public ConfigsContainer(IEnumerable<GlobalEntityData> entries) => globalEntityDatas = [.. entries];

    /// <summary>The entry at <paramref name="index"/>; outside the list an out-of-range error.</summary>
    public GlobalEntityData this[int index] => globalEntityDatas[index];

    public int Count => globalEntityDatas.Count;

    public IEnumerator<GlobalEntityData> GetEnumerator() => globalEntityDatas.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Where the economics sheets of each environment are exported from; read by the tools that build the configuration, not by the game.</summary>
[Serializable]
public class GoogleSheetsConfig
{
    public GoogleSheetsEnvironmentConfig[] environmentConfigs = null!;
}

[Serializable]
public class GoogleSheetsEnvironmentConfig
{
    public Environments.Environment environment;
    public GoogleSheetConfig[] sheets = null!;
}

[Serializable]
public class GoogleSheetConfig
{
    /// <summary>The sheet's name.</summary>
    public string name = null!;

    /// <summary>Where the sheet's CSV export is read from.</summary>
    public string url = null!;
}
