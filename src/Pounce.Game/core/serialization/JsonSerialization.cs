using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CommonUtils;

/// <summary>
/// The one JSON form of the game's records: null members left out, the optional-value converter,
/// enums as integers, invariant culture. Each call builds its own settings, so writes from several
/// threads do not disturb each other's formatting.
/// </summary>
public static class JsonSerialization
{
    private static readonly NullableSerializableConverter s_converter = new();

    public static JsonSerializerSettings CreateSettings(Formatting formatting) => new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        Converters = [s_converter],
        Formatting = formatting,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    public static string Serialize(object? value, Formatting formatting = Formatting.None)
        => JsonConvert.SerializeObject(value, CreateSettings(formatting));

    /// <summary>Reads a new <typeparamref name="T"/>; the empty text gives null, a null text or bad JSON fails.</summary>
    public static T? Deserialize<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return default;
        return JsonConvert.DeserializeObject<T>(text, CreateSettings(Formatting.None));
    }

    public static string Prettify(string json) => JToken.Parse(json).ToString(Formatting.Indented);
}
