using System.Text.Json;

namespace Pounce.Multiplayer;

/// <summary>Reads the client's and the room server's JSON settings files the same way.</summary>
internal static class SettingsFile
{
    // The files are edited by hand, so comments, trailing commas and any key casing are accepted.
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Settings from the JSON file at <paramref name="path"/>; missing keys keep their defaults.</summary>
    public static T Load<T>(string path)
        where T : new()
    {
        using var stream = File.OpenRead(path);
        return JsonSerializer.Deserialize<T>(stream, Options) ?? new T();
    }
}
