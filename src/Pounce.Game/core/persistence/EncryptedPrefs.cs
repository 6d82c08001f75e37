using System.Globalization;
using CommonUtils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace DataModule;

/// <summary>
/// Every entry the game keeps in the engine's stored preferences goes through here: both the name and
/// the value pass through <see cref="StringCipher"/>, so the preferences file holds nothing readable.
/// Typed values use the invariant culture; records are compact JSON under their type's short name.
/// Values never reach the log; a write logs only the logical name. Main thread only, no cache.
/// </summary>
public static class EncryptedPrefs
{
    /// <summary>What a damaged entry's raw stored value is kept under (before encryption): its name plus this.</summary>
    public const string CorruptSuffix = ".corrupt";

    public static bool HasKey(string name) => StoredName(name) is { } stored && Preferences.HasKey(stored);

    public static bool HasKey(Type recordType) => HasKey(recordType.Name);

    public static bool HasKey<T>() => HasKey(typeof(T).Name);

    /// <summary>
    /// The decrypted value; the empty text when absent. A stored value that cannot be decrypted is
    /// logged by name, kept aside under the name plus <see cref="CorruptSuffix"/> and read as absent.
    /// </summary>
    public static string GetString(string name)
    {
        var stored = StoredName(name);
        if (stored is null || !Preferences.HasKey(stored)) return string.Empty;
        var raw = Preferences.GetString(stored);
        string? plain;
        try
        {
            plain = StringCipher.Decrypt(raw);
        }
        catch (FormatException)
        {
            plain = null;
        }
        if (plain is null)
        {
            SetAside(name, stored, raw, "cannot be decrypted");
            return string.Empty;
        }
        return plain;
    }

    public static int GetInt(string name)
        => int.TryParse(GetString(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static bool GetBool(string name) => GetInt(name).ToBool();

    public static float GetFloat(string name)
        => float.TryParse(GetString(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    /// <summary>Stores the encrypted value under the encrypted name and logs the name. When the cipher fails nothing is stored.</summary>
    public static void SetString(string name, string value)
    {
        if (Store(name, value ?? string.Empty)) Logger.Log(typeof(EncryptedPrefs), "Saved preference: " + name);
    }

    public static void SetInt(string name, int value) => Store(name, value.ToString(CultureInfo.InvariantCulture));

    public static void SetBool(string name, bool value) => Store(name, value ? "1" : "0");

    public static void SetFloat(string name, float value) => Store(name, value.ToString(CultureInfo.InvariantCulture));

    public static void SetObject(string name, object? value) => SetString(name, JsonSerialization.Serialize(value, Formatting.None));

    /// <summary>Stores a JSON value in the writer's indented form; how a record that arrives from the cloud is placed under its name.</summary>
    public static void SetJson(string name, JToken value) => SetString(name, value.ToString(Formatting.Indented));

    public static void SetRaw(Type recordType, string json) => SetString(recordType.Name, json);

    public static void SetRaw<T>(string json) => SetRaw(typeof(T), json);

    public static void Set<T>(T record) => SetRaw<T>(JsonSerialization.Serialize(record, Formatting.None));

    /// <summary>The record's JSON text as stored; the empty text when absent.</summary>
    public static string GetRaw<T>() => GetString(typeof(T).Name);

    /// <summary>
    /// The stored record, or null when absent. A stored text that does not parse as <typeparamref name="T"/>
    /// is logged by name, kept aside and read as absent, so one bad entry never stops a start.
    /// </summary>
    public static T? Get<T>() where T : class
    {
        var name = typeof(T).Name;
        var json = GetRaw<T>();
        if (json.Length == 0) return null;
        try
        {
            return JsonSerialization.Deserialize<T>(json);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            var stored = StoredName(name);
            if (stored is not null) SetAside(name, stored, Preferences.GetString(stored), "does not parse as " + name);
            return null;
        }
    }

    public static void Delete<T>() => DeleteKey(typeof(T).Name);

    public static void DeleteKey(string name)
    {
        if (StoredName(name) is { } stored) Preferences.DeleteKey(stored);
    }

    /// <summary>Clears the whole store (account deletion, developer console).</summary>
    public static void DeleteAll() => Preferences.DeleteAll();

    /// <summary>Moves a stored entry that its reader could not use aside, under the name plus <see cref="CorruptSuffix"/>; nothing when absent.</summary>
    public static void SetAside(string name, string reason)
    {
        var stored = StoredName(name);
        if (stored is null || !Preferences.HasKey(stored)) return;
        SetAside(name, stored, Preferences.GetString(stored), reason);
    }

    /// <summary>Encrypts and stores without logging; false, after an error line, when the cipher failed and nothing was stored.</summary>
    private static bool Store(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        var stored = StoredName(name);
        var encrypted = StringCipher.Encrypt(text);
        if (stored is null || encrypted is null)
        {
            Log.Error($"The preference \"{name}\" was not stored: it could not be encrypted.");
            return false;
        }
        Preferences.SetString(stored, encrypted);
        return true;
    }

    private static string? StoredName(string name) => StringCipher.Encrypt(name);

    // The raw stored text moves, still encrypted, so whatever it held can be recovered by hand.
    private static void SetAside(string name, string stored, string raw, string reason)
    {
        var backup = StoredName(name + CorruptSuffix);
        if (backup is not null) Preferences.SetString(backup, raw);
        Preferences.DeleteKey(stored);
        Log.Error($"The stored preference \"{name}\" {reason}; it was kept aside as \"{name}{CorruptSuffix}\" and is read as absent.");
    }
}
