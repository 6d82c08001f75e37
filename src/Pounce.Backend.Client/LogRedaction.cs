using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Pounce.Backend.Client;

/// <summary>Masks secrets in backend JSON before it is written to a log.</summary>
public static class LogRedaction
{
    private static readonly HashSet<string> SecretMembers = new(StringComparer.OrdinalIgnoreCase)
    {
        "sessionToken", "refreshToken", "password", "newPassword", "token", "authCode", "code", "anonymousId", "email",
    };

    private static readonly int s_shortestSecret = SecretMembers.Min(m => m.Length);
    private static readonly int s_longestSecret = SecretMembers.Max(m => m.Length);

    /// <summary>
    /// The JSON with every secret member's value replaced by "***" (a secret holding an object or a list is searched
    /// inside instead); text that is not JSON comes back as "(not JSON, N characters)". Read and written in one pass,
    /// since every backend answer goes through here on its way to the log.
    /// </summary>
    public static string Redact(string json, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(json);
        var input = Encoding.UTF8.GetBytes(json);
        var output = new ArrayBufferWriter<byte>(input.Length + 64);
        try
        {
            var reader = new Utf8JsonReader(input);
            using var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = indented });
            var secret = false;
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        secret = IsSecret(ref reader);
                        if (reader.ValueIsEscaped || reader.HasValueSequence) writer.WritePropertyName(reader.GetString()!);
                        else writer.WritePropertyName(reader.ValueSpan);
                        continue;
                    case JsonTokenType.String or JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False when secret:
                        writer.WriteStringValue("***");
                        break;
                    case JsonTokenType.String when !reader.ValueIsEscaped && !reader.HasValueSequence:
                        writer.WriteStringValue(reader.ValueSpan);
                        break;
                    case JsonTokenType.String:
                        writer.WriteStringValue(reader.GetString());
                        break;
                    case JsonTokenType.Number:
                        writer.WriteRawValue(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan, skipInputValidation: true);
                        break;
                    case JsonTokenType.True or JsonTokenType.False:
                        writer.WriteBooleanValue(reader.GetBoolean());
                        break;
                    case JsonTokenType.Null:
                        writer.WriteNullValue();
                        break;
                    case JsonTokenType.StartObject:
                        writer.WriteStartObject();
                        break;
                    case JsonTokenType.EndObject:
                        writer.WriteEndObject();
                        break;
                    case JsonTokenType.StartArray:
                        writer.WriteStartArray();
                        break;
                    case JsonTokenType.EndArray:
                        writer.WriteEndArray();
                        break;
                }
                secret = false;
            }
            writer.Flush();
        }
        catch (JsonException)
        {
            return $"(not JSON, {json.Length} characters)";
        }
        return output.WrittenCount == 0 ? $"(not JSON, {json.Length} characters)" : Encoding.UTF8.GetString(output.WrittenSpan);
    }

    // Only a name as long as a secret one is turned into text and looked up.
    private static bool IsSecret(ref Utf8JsonReader reader)
    {
        var length = reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
        if (length < s_shortestSecret || length > 4 * s_longestSecret) return false;
        return SecretMembers.Contains(reader.GetString()!);
    }
}
