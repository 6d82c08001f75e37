using System.Globalization;
using Newtonsoft.Json;
using Pounce.Engine;

namespace CommonUtils;

// The private fields are stored data: their names are the member names in saved and shipped files.
#pragma warning disable IDE1006

/// <summary>A bool that may be absent; in JSON the value, or null when absent.</summary>
[Serializable]
public struct NullableSerializableBool(bool hasValue, bool value)
{
    [Content] private bool hasValue = hasValue;
    [Content] private bool value = value;

    public readonly bool HasValue => hasValue;
    public readonly bool Value => value;

    public static NullableSerializableBool FromValue(bool value) => new(true, value);

    /// <summary>A plain value is a present one.</summary>
    public static implicit operator NullableSerializableBool(bool value) => new(true, value);
}

/// <summary>An int that may be absent; in JSON the value, or null when absent.</summary>
[Serializable]
public struct NullableSerializableInt(bool hasValue, int value)
{
    [Content] private bool hasValue = hasValue;
    [Content] private int value = value;

    public readonly bool HasValue => hasValue;
    public readonly int Value => value;

    public static NullableSerializableInt FromValue(int value) => new(true, value);

    /// <summary>A plain value is a present one.</summary>
    public static implicit operator NullableSerializableInt(int value) => new(true, value);
}

/// <summary>A float that may be absent; in JSON the value, or null when absent.</summary>
[Serializable]
public struct NullableSerializableFloat(bool hasValue, float value)
{
    [Content] private bool hasValue = hasValue;
    [Content] private float value = value;

    public readonly bool HasValue => hasValue;
    public readonly float Value => value;

    public static NullableSerializableFloat FromValue(float value) => new(true, value);

    /// <summary>A plain value is a present one.</summary>
    public static implicit operator NullableSerializableFloat(float value) => new(true, value);
}
#pragma warning restore IDE1006

/// <summary>
/// Writes the optional values as their plain value or null, and reads them back without ever failing:
/// null, a missing text, a text that does not parse, an object or a list reads as absent.
/// </summary>
public sealed class NullableSerializableConverter : JsonConverter
{
    private readonly List<Type> _types = [typeof(NullableSerializableFloat), typeof(NullableSerializableInt), typeof(NullableSerializableBool)];

    public override bool CanConvert(Type objectType) => _types.Contains(objectType);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        switch (value)
        {
            case NullableSerializableFloat f:
                if (f.HasValue) writer.WriteValue(f.Value);
                else writer.WriteNull();
                break;
            case NullableSerializableInt i:
                if (i.HasValue) writer.WriteValue(i.Value);
                else writer.WriteNull();
                break;
            case NullableSerializableBool b:
                if (b.HasValue) writer.WriteValue(b.Value);
                else writer.WriteNull();
                break;
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "NullableSerializableConverter WRITE type {0} not implemented", value?.GetType().Name));
                writer.WriteValue(value?.ToString());
                break;
        }
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // An object or list is not a value: it is read past as a whole, or its members would be taken for the record's own.
        if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray) reader.Skip();
        // Data is parsed culture-independently, so a stored number reads back the same on every machine.
        var text = reader.Value switch
        {
            null => null,
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            var other => other.ToString(),
        };
        if (objectType == typeof(NullableSerializableFloat))
        {
            var ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f);
            return new NullableSerializableFloat(ok, ok ? f : 0f);
        }
        if (objectType == typeof(NullableSerializableInt))
        {
            var ok = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i);
            return new NullableSerializableInt(ok, ok ? i : 0);
        }
        if (objectType == typeof(NullableSerializableBool))
        {
            var ok = bool.TryParse(text, out var b);
            return new NullableSerializableBool(ok, ok && b);
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "NullableSerializableConverter READ type {0} not implemented", objectType.Name));
        return null;
    }
}
