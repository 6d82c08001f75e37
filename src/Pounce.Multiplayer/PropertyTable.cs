namespace Pounce.Multiplayer;

/// <summary>
/// A table of custom room or player properties. Keys are compared ordinally; values are int, bool, string, float,
/// vectors, quaternions or byte arrays. In an update, a null value removes the key.
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> entries) : base(StringComparer.Ordinal)
    {
        foreach (var pair in entries)
        {
            this[pair.Key] = pair.Value;
        }
    }

    /// <summary>A table with one entry, the form the game uses for every property write.</summary>
    public static PropertyTable Of(string key, object? value) => new() { [key] = value };

    /// <summary>The stored value as <typeparamref name="T"/>, or the type's default when absent or of another type.</summary>
    public T? Get<T>(string key) => TryGetValue(key, out var value) && value is T typed ? typed : default;

    /// <summary>Applies an update: set each key, remove keys whose new value is null.</summary>
    internal void Merge(IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var pair in changes)
        {
            if (pair.Value is null)
            {
                Remove(pair.Key);
            }
            else
            {
                this[pair.Key] = pair.Value;
            }
        }
    }
}
