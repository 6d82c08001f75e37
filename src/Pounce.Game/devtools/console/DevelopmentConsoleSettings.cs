using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace DevelopmentConsole;

/// <summary>
/// The console's settings: the file "developer-console.json" in the user data folder, else the one shipped under
/// content/config. "OpenKey" names the key that opens and closes the console ("BackQuote", "F1", …); a missing
/// file or a bad value keeps the backquote, and a bad value is reported.
/// </summary>
public sealed class DevelopmentConsoleSettings
{
    public const string FileName = "developer-console.json";

    /// <summary>The shipped file, relative to the content folder.</summary>
    public const string ContentPath = "config/" + FileName;

    public const KeyCode DefaultOpenKey = KeyCode.BackQuote;

    public KeyCode OpenKey { get; private set; } = DefaultOpenKey;

    /// <summary>The settings of this machine.</summary>
    public static DevelopmentConsoleSettings Load()
    {
        var runtime = EngineRuntime.Current;
        var user = Path.Combine(Application.PersistentDataPath, FileName);
        var shipped = runtime is null ? null : Path.Combine(runtime.Content.Root, ContentPath);
        var path = File.Exists(user) ? user : shipped;
        var settings = new DevelopmentConsoleSettings();
        if (path is null || !File.Exists(path)) return settings;
        try
        {
            settings.Apply(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"The developer console settings file '{path}' could not be read ({e.Message}); the console opens with {DefaultOpenKey}.");
        }
        return settings;
    }

    /// <summary>Reads the settings text; a bad value is reported and left at its default.</summary>
    public void Apply(string json, string source = FileName)
    {
        if (JToken.Parse(json) is not JObject root) throw new JsonReaderException("The settings are not a JSON object.");
        if (root["OpenKey"] is not { } key) return;
        var name = key.Type == JTokenType.String ? (string?)key : null;
        if (Input.TryParseKey(name, out var parsed) && parsed < KeyCode.Mouse0) OpenKey = parsed;
        else Log.Error($"The developer console settings file '{source}' gives \"{key}\" as OpenKey, which is not a keyboard key; the console opens with {DefaultOpenKey}.");
    }
}
