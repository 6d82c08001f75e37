using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pounce.Backend.Client;

/// <summary>Masks secrets in backend JSON before it is written to a log.</summary>
public static class LogRedaction
{
    private static readonly HashSet<string> SecretMembers = new(StringComparer.OrdinalIgnoreCase)
    {
        "sessionToken", "refreshToken", "password", "newPassword", "token", "authCode", "code", "anonymousId", "email",
    };

    /// <summary>The JSON with every secret member's value replaced by "***"; text that is not JSON comes back as "(not JSON, N characters)".</summary>
    public static string Redact(string json, bool indented = false)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return $"(not JSON, {json.Length} characters)";
        }
        Mask(node);
        return node?.ToJsonString(new JsonSerializerOptions { WriteIndented = indented }) ?? "null";
    }

    private static void Mask(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(p => p.Key).ToList())
                {
                    if (SecretMembers.Contains(key) && obj[key] is JsonValue)
                        obj[key] = "***";
                    else
                        Mask(obj[key]);
                }
                break;
            case JsonArray array:
                foreach (var item in array)
                    Mask(item);
                break;
        }
    }
}
