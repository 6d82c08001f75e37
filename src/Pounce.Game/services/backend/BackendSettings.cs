using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pounce.Backend.Client;
using Pounce.Engine;

namespace CloudServices;

/// <summary>
/// Where the game's backend is: the settings file "backend-client.json" in the user data folder, else the one shipped
/// under content/config. An empty "ServerUrl" (the shipped value) keeps the backend inside the game; an address such as
/// "http://127.0.0.1:5080" talks to a Pounce.Server.
/// </summary>
public static class BackendSettings
{
    public const string FileName = "backend-client.json";

    /// <summary>The shipped file, relative to the content folder.</summary>
    public const string ContentPath = "config/" + FileName;

    /// <summary>The client options for this machine: the settings file's, with the identity kept in <paramref name="dataFolder"/>.</summary>
    public static BackendClientOptions Load(string contentRoot, string dataFolder)
    {
        var options = new BackendClientOptions
        {
            Environment = VersionProvider.Environment.ToString(),
            IdentityFile = Path.Combine(dataFolder, "backend-identity.json"),
        };
        var user = Path.Combine(dataFolder, FileName);
        var shipped = Path.Combine(contentRoot, ContentPath);
        var path = File.Exists(user) ? user : shipped;
        if (!File.Exists(path)) return options;
        try
        {
            Apply(File.ReadAllText(path), options, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"The backend settings file '{path}' could not be read ({e.Message}); the embedded backend is used.");
        }
        return options;
    }

    /// <summary>Reads the settings text into <paramref name="options"/>; a bad value is reported and left at its default.</summary>
    public static void Apply(string json, BackendClientOptions options, string source = FileName)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (JToken.Parse(json) is not JObject root) throw new JsonReaderException("The settings are not a JSON object.");
        var url = root["ServerUrl"]?.Type == JTokenType.String ? ((string?)root["ServerUrl"] ?? string.Empty).Trim() : string.Empty;
        if (url.Length > 0)
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                options.ServerUrl = uri.ToString().TrimEnd('/');
            else
                Log.Error($"The backend settings file '{source}' gives \"{url}\" as ServerUrl, which is not an http or https address; the embedded backend is used.");
        }
        if (root["RequestTimeoutSeconds"] is { Type: JTokenType.Integer or JTokenType.Float } timeout)
        {
            var seconds = timeout.Value<double>();
            if (seconds is >= 1 and <= 600) options.RequestTimeout = TimeSpan.FromSeconds(seconds);
            else Log.Error($"The backend settings file '{source}' gives {seconds.ToString(CultureInfo.InvariantCulture)} as RequestTimeoutSeconds; it takes 1 to 600, so 30 is used.");
        }
    }
}
