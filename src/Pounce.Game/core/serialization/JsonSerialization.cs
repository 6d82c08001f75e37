using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CommonUtils;

/// <summary>
/// The one JSON form of the game's records: null members left out, the optional-value converter,
/// enums as integers, invariant culture, and texts read as texts (a text that looks like a date stays
/// the same text, so carried JSON values write back as they came). Each call builds its own settings,
/// so writes from several threads do not disturb each other's formatting.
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
        DateParseHandling = DateParseHandling.None,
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

    /// <summary>Reads a new value of <paramref name="type"/>; the empty text gives null, bad JSON fails.</summary>
    public static object? Deserialize(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return null;
        return JsonConvert.DeserializeObject(text, type, CreateSettings(Formatting.None));
    }

    public static string Prettify(string json) => Parse(json).ToString(Formatting.Indented);

    /// <summary>Reads any JSON value with the same reading rules as the records (texts stay texts); bad JSON fails.</summary>
    public static JToken Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        var token = JToken.ReadFrom(reader);
        // Anything after the value makes the text no single JSON value.
        if (reader.Read() && reader.TokenType != JsonToken.Comment) throw new JsonReaderException("Additional text found after the JSON value.");
        return token;
    }
}
