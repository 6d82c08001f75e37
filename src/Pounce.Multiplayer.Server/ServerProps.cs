using System.Text;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

/// <summary>
/// A room's or a player's custom properties as the server keeps them: never changed once made (a write makes a new
/// one), so a joiner's snapshot can hold on to the tables of the moment it joined while the room goes on, without a
/// copy per joiner.
/// </summary>
internal sealed class ServerProps
{
    public static readonly ServerProps Empty = new(new PropertyTable());

    private ServerProps(PropertyTable table)
    {
        Table = table;
        Entries = table.ToArray();
        int bytes = 2;
        foreach (var pair in Entries)
        {
            bytes += EntryBytes(pair.Key, pair.Value);
        }
        WireBytes = bytes;
    }

    /// <summary>The entries; not to be changed.</summary>
    public PropertyTable Table { get; }

    /// <summary>The same entries by index, for writing a snapshot a part at a time.</summary>
    public KeyValuePair<string, object?>[] Entries { get; }

    /// <summary>Bytes the table takes on the wire (count and entries).</summary>
    public int WireBytes { get; }

    public int Count => Entries.Length;

    /// <summary>This table with <paramref name="changes"/> applied (a null value removes its key).</summary>
    public ServerProps With(IReadOnlyDictionary<string, object?> changes)
    {
        if (changes.Count == 0)
        {
            return this;
        }
        var table = new PropertyTable(Table);
        table.Merge(changes);
        return new ServerProps(table);
    }

    /// <summary>The entry count <paramref name="changes"/> would leave.</summary>
    public int CountAfter(IReadOnlyDictionary<string, object?> changes)
    {
        int count = Count;
        foreach (var pair in changes)
        {
            bool has = Table.ContainsKey(pair.Key);
            if (pair.Value is null && has)
            {
                count--;
            }
            else if (pair.Value is not null && !has)
            {
                count++;
            }
        }
        return count;
    }

    public static int EntryBytes(string key, object? value) => StringBytes(key) + ValueBytes(value);

    public static int StringBytes(string? value) => 2 + Encoding.UTF8.GetByteCount(value ?? string.Empty);

    /// <summary>Bytes <see cref="WireWriter.WriteValue"/> writes for <paramref name="value"/>.</summary>
    public static int ValueBytes(object? value) => value switch
    {
        null => 1,
        int or float => 5,
        bool => 2,
        string s => 1 + StringBytes(s),
        System.Numerics.Vector3 => 13,
        System.Numerics.Quaternion => 17,
        byte[] bytes => 3 + bytes.Length,
        _ => throw new ArgumentException($"Values of type {value.GetType().Name} cannot be sent.", nameof(value)),
    };
}
