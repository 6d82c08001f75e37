/*
 * Turns the text of a request body into a JSON object and hands its members out as typed,
 * range-checked values. Parse comes first: it refuses malformed, too deeply nested or non-object
 * bodies and touches every string once, so the readers meet only text that can be decoded. The
 * readers all go through Node, which treats a missing member and an explicit JSON null alike. The
 * optional readers then return null or a fallback, the others refuse the request. Refusals are
 * thrown as BackendException, so a caller never has to test for a bad value.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Pounce.Backend;

/// <summary>Checked reads of a request's JSON members; every failure is a clear 40001 naming the member.</summary>
internal sealed partial class Args(JsonObject root)
{
    public JsonObject Root { get; } = root;

    /// <summary>
    /// A missing or blank body counts as an empty object, so an operation without required
    /// arguments can be called with no body at all.
    /// </summary>
    public static Args Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return new Args(new JsonObject());
        JsonNode? node;
        try
        {
            // Nesting deeper than 32 levels raises JsonException, which is answered as malformed
            // JSON; the limit also bounds the recursion in CheckText.
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 32 });
            CheckText(node);
        }
        catch (JsonException)
        {
            throw BackendException.Bad("Malformed JSON in the request body.");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A lone UTF-16 surrogate (raw, or escaped as \uD800) is valid JSON syntax but no text.
            throw BackendException.Bad("The request holds text that is not valid Unicode (a lone surrogate).");
        }
        return node is JsonObject obj ? new Args(obj) : throw BackendException.Bad("The request body must be a JSON object.");
    }

    /// <summary>Reads every member name and string once, so text that cannot become a string fails here and not deep inside an operation.</summary>
    private static void CheckText(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var pair in obj)
                {
                    // Walking the object already forces its names to be decoded, because the
                    // parser creates them lazily.
                    _ = pair.Key.Length;
                    CheckText(pair.Value);
                }
                break;
            case JsonArray array:
                foreach (var item in array)
                    CheckText(item);
                break;
            // Numbers, booleans and nulls hold no text, so only strings need decoding here.
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                _ = value.GetValue<string>();
                break;
        }
    }

    /// <summary>
    /// Gives null both for an absent member and for one whose value is JSON null; the other readers
    /// rely on this to treat the two the same.
    /// </summary>
    public JsonNode? Node(string name) => Root.TryGetPropertyValue(name, out var value) ? value : null;

    public bool Has(string name) => Node(name) is not null;

    /// <summary>
    /// Null means the member was not sent, while an empty string is returned as it is. The limit is
    /// inclusive and counts UTF-16 units, so a character outside the basic plane takes two.
    /// </summary>
    public string? OptionalString(string name, int maxLength)
    {
        var node = Node(name);
        if (node is null)
            return null;
        if (node is not JsonValue value || !value.TryGetValue(out string? text))
            throw BackendException.Bad($"\"{name}\" must be a string.");
        if (text.Length > maxLength)
            throw BackendException.Bad($"\"{name}\" is longer than {maxLength} characters.");
        return text;
    }

    /// <summary>
    /// Only a missing member is refused here; an empty string passes, so callers that need content
    /// must check for it themselves.
    /// </summary>
    public string String(string name, int maxLength) =>
        OptionalString(name, maxLength) ?? throw BackendException.Bad($"\"{name}\" is required.");

    /// <summary>
    /// The length limit comes from String and the lower bound of one character from the pattern,
    /// which needs at least one match.
    /// </summary>
    public string Id(string name, int maxLength)
    {
        var text = String(name, maxLength);
        return IdPattern().IsMatch(text) ? text : throw BackendException.Bad($"\"{name}\" may hold only letters, digits and . _ : - (1 to {maxLength} characters).");
    }

    /// <summary>
    /// Only absence gives null: an empty string that was sent still goes through Id and is refused.
    /// </summary>
    public string? OptionalId(string name, int maxLength) => Has(name) ? Id(name, maxLength) : null;

    /// <summary>
    /// The bounds are inclusive and apply to a value that was sent; the fallback is returned before
    /// the range check, so a caller may pass one outside it as a marker.
    /// </summary>
    public long Long(string name, long min, long max, long? fallback = null)
    {
        var node = Node(name);
        if (node is null)
            return fallback ?? throw BackendException.Bad($"\"{name}\" is required.");
        long number;
        // Whole numbers written as 5.0 or 1e3 do not read as long and take the double path, giving
        // 5 and 1000, while 5.5 fails the Floor test. The 9e15 bound stays below 2^53, where a
        // double still holds every integer exactly.
        if (node is JsonValue value && value.TryGetValue(out long l))
            number = l;
        else if (node is JsonValue dv && dv.TryGetValue(out double d) && d == Math.Floor(d) && Math.Abs(d) < 9e15)
            number = (long)d;
        else
            throw BackendException.Bad($"\"{name}\" must be an integer.");
        if (number < min || number > max)
            throw BackendException.Bad($"\"{name}\" must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}.");
        return number;
    }

    /// <summary>
    /// The cast cannot overflow, since the result lies between two int bounds or is the int
    /// fallback.
    /// </summary>
    public int Int(string name, int min, int max, int? fallback = null) => (int)Long(name, min, max, fallback);

    public bool Bool(string name, bool fallback)
    {
        var node = Node(name);
        if (node is null)
            return fallback;
        return node is JsonValue value && value.TryGetValue(out bool b) ? b : throw BackendException.Bad($"\"{name}\" must be true or false.");
    }

    public JsonObject? OptionalObject(string name)
    {
        var node = Node(name);
        return node switch
        {
            null => null,
            JsonObject obj => obj,
            _ => throw BackendException.Bad($"\"{name}\" must be a JSON object."),
        };
    }

    /// <summary>A JSON object given either as an object or as the text of one.</summary>
    public JsonObject ObjectOrText(string name, int maxBytes)
    {
        var node = Node(name) ?? throw BackendException.Bad($"\"{name}\" is required.");
        if (node is JsonValue value && value.TryGetValue(out string? text))
        {
            // Measured before parsing, so oversized text is refused without building a tree from
            // it.
            if (text.Length > maxBytes)
                throw new BackendException(413, ReasonCodes.TooLarge, $"\"{name}\" is larger than {maxBytes} bytes.");
            // Parse applies the same depth and text checks to the inner document; blank text gives
            // an empty object.
            return Parse(text).Root;
        }
        if (node is not JsonObject obj)
            throw BackendException.Bad($"\"{name}\" must be a JSON object.");
        // Serialised only to measure it: the length is that of the compact form, without the
        // whitespace the client sent.
        if (obj.ToJsonString().Length > maxBytes)
            throw new BackendException(413, ReasonCodes.TooLarge, $"\"{name}\" is larger than {maxBytes} bytes.");
        // The object is still a child of Root, so it must be cloned or detached before it is
        // placed in another JSON tree.
        return obj;
    }

    [GeneratedRegex("^[A-Za-z0-9_.:\\-]+$")]
    private static partial Regex IdPattern();
}
