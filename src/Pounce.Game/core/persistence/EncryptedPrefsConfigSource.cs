namespace DataModule;

/// <summary>Configuration copies pulled from the backend, kept in the encrypted preferences under their record's type name.</summary>
public sealed class EncryptedPrefsConfigSource : IStoredConfigSource
{
    public string? GetJson(string typeName) => EncryptedPrefs.HasKey(typeName) && EncryptedPrefs.GetString(typeName) is { Length: > 0 } json ? json : null;

    public void DiscardCorrupt(string typeName) => EncryptedPrefs.SetAside(typeName, "is not a readable configuration");

    public void Store(string typeName, string json) => EncryptedPrefs.SetString(typeName, json);

    public void KeepAside(string typeName, string json) => EncryptedPrefs.SetString(typeName + EncryptedPrefs.CorruptSuffix, json);
}
