/*
 * Decodes one received binary message by moving a cursor forward over a span. The read methods all
 * reach the data through Take, which checks the remaining length and advances the cursor, so
 * bounds checking lives in one place. Scalars build strings, arrays and tagged values, and
 * ReadValues and ReadTable repeat ReadValue after a 16-bit count. Fields carry no names, so
 * callers must read them in the order WireWriter wrote them and can finish with ExpectEnd. After a
 * WireFormatException the cursor may stand in the middle of a field, so the message should be
 * abandoned.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Pounce.Multiplayer.Wire;

/// <summary>
/// Bounds-checked reader over one received message. Every read checks the remaining length first and throws
/// <see cref="WireFormatException"/> instead of reading past the end or allocating more than the limits allow.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private readonly WireLimits _limits;
    /// <summary>
    /// Stays between 0 and the data length, and only Take moves it. Copying this struct copies the
    /// position too, so a helper that should advance the caller's reader must take it by ref.
    /// </summary>
    private int _position;

    public WireReader(ReadOnlySpan<byte> data, WireLimits? limits = null)
    {
        _data = data;
        _limits = limits ?? WireLimits.Default;
        _position = 0;
    }

    public readonly int Remaining => _data.Length - _position;

    public readonly int Position => _position;

    /// <summary>
    /// Compares with Remaining instead of adding to the position, so a huge count cannot overflow
    /// the check. With 10 bytes and the position at 8, Take(4) throws and the position stays at 8.
    /// The span returned is a view of the message, not a copy.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
        {
            throw new WireFormatException($"Message ends early: needed {count} bytes, {Remaining} left.");
        }
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];

    /// <summary>Skips <paramref name="count"/> bytes, checking they are there.</summary>
    public void Skip(int count) => Take(count);

    /// <summary>The rest of the message, unread.</summary>
    public ReadOnlySpan<byte> ReadBytesToEnd() => Take(Remaining);

    /// <summary>
    /// Accepts exactly the two bytes WriteBool produces, so each bool has a single encoding.
    /// </summary>
    public bool ReadBool()
    {
        byte b = ReadByte();
        return b switch
        {
            0 => false,
            1 => true,
            _ => throw new WireFormatException("Bool byte must be 0 or 1."),
        };
    }

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>
    /// C# evaluates arguments left to right, so the floats are taken as X, Y, Z, the order
    /// WriteVector3 uses.
    /// </summary>
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public string ReadString() => ReadString(_limits.MaxStringBytes);

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters: "é" uses two. It is checked before the bytes
    /// are taken or decoded.
    /// </summary>
    public string ReadString(int maxBytes)
    {
        int count = ReadUInt16();
        if (count > maxBytes)
        {
            throw new WireFormatException($"String of {count} bytes is over the limit of {maxBytes}.");
        }
        var bytes = Take(count);
        try
        {
            // The second argument makes malformed UTF-8 throw instead of turning into replacement
            // characters. The exception is converted below so that callers such as
            // Handshake.TryReadRefusal need to catch only WireFormatException.
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new WireFormatException("String is not valid UTF-8.");
        }
    }

    /// <summary>
    /// Copies the bytes, so the result stays valid after the receive buffer is reused;
    /// ReadByteArraySpan returns a view that does not.
    /// </summary>
    public byte[] ReadByteArray()
    {
        int count = ReadUInt16();
        if (count > _limits.MaxByteArrayLength)
        {
            throw new WireFormatException($"Byte array of {count} bytes is over the limit of {_limits.MaxByteArrayLength}.");
        }
        return Take(count).ToArray();
    }

    /// <summary>Reads the raw bytes of a length-prefixed byte array without copying.</summary>
    public ReadOnlySpan<byte> ReadByteArraySpan()
    {
        int count = ReadUInt16();
        if (count > _limits.MaxByteArrayLength)
        {
            throw new WireFormatException($"Byte array of {count} bytes is over the limit of {_limits.MaxByteArrayLength}.");
        }
        return Take(count);
    }

    /// <summary>
    /// The result is boxed as the exact type its tag names, or null. No tag holds a nested list or
    /// table, so this never recurses. A new tag needs a case here, in SkipValue and in
    /// WireWriter.WriteValue.
    /// </summary>
    public object? ReadValue()
    {
        var tag = (ValueTag)ReadByte();
        return tag switch
        {
            ValueTag.Null => null,
            ValueTag.Int32 => ReadInt32(),
            ValueTag.Bool => ReadBool(),
            ValueTag.String => ReadString(),
            ValueTag.Float => ReadFloat(),
            ValueTag.Vector3 => ReadVector3(),
            ValueTag.Quaternion => ReadQuaternion(),
            ValueTag.ByteArray => ReadByteArray(),
            _ => throw new WireFormatException($"Unknown value tag {(byte)tag}."),
        };
    }

    /// <summary>Skips one tagged value without allocating, checking it the same way <see cref="ReadValue"/> would.</summary>
    public void SkipValue()
    {
        var tag = (ValueTag)ReadByte();
        switch (tag)
        {
            case ValueTag.Null:
                break;
            case ValueTag.Int32:
            case ValueTag.Float:
                Take(4);
                break;
            // Goes through ReadBool rather than Take(1), so a byte of 2 is refused here as well.
            case ValueTag.Bool:
                ReadBool();
                break;
            // Decoding the text keeps the length limit and the UTF-8 check that a plain skip would
            // miss.
            case ValueTag.String:
                ReadString();
                break;
            case ValueTag.Vector3:
                Take(12);
                break;
            case ValueTag.Quaternion:
                Take(16);
                break;
            case ValueTag.ByteArray:
                ReadByteArraySpan();
                break;
            default:
                throw new WireFormatException($"Unknown value tag {(byte)tag}.");
        }
    }

    public object?[] ReadValues()
    {
        int count = ReadUInt16();
        if (count > _limits.MaxListValues)
        {
            throw new WireFormatException($"List of {count} values is over the limit of {_limits.MaxListValues}.");
        }
        // Each value takes at least its tag byte, so a count the message cannot hold is refused before allocating.
        if (count > Remaining)
        {
            throw new WireFormatException("List count is larger than the message.");
        }
        var values = new object?[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = ReadValue();
        }
        return values;
    }

    public PropertyTable ReadTable()
    {
        int count = ReadUInt16();
        if (count > _limits.MaxTableEntries)
        {
            throw new WireFormatException($"Table of {count} entries is over the limit of {_limits.MaxTableEntries}.");
        }
        // An entry takes at least 3 bytes: a 2-byte key length and a value tag. A count of 10 with
        // 29 bytes left is therefore refused before any entry is read.
        if (count * 3 > Remaining)
        {
            throw new WireFormatException("Table count is larger than the message.");
        }
        var table = new PropertyTable();
        for (int i = 0; i < count; i++)
        {
            string key = ReadString();
            object? value = ReadValue();
            // A repeated key fails the whole message, so neither value silently wins.
            if (!table.TryAdd(key, value))
            {
                throw new WireFormatException($"Key \"{key}\" appears twice in one table.");
            }
        }
        return table;
    }

    /// <summary>
    /// The caller supplies the limit, since WireLimits has none for integer arrays.
    /// </summary>
    public int[] ReadInt32Array(int maxCount)
    {
        int count = ReadUInt16();
        if (count > maxCount)
        {
            throw new WireFormatException($"Array of {count} entries is over the limit of {maxCount}.");
        }
        // Each entry is 4 bytes. The count comes from 16 bits, so the product is at most 262,140
        // and cannot overflow.
        if (count * 4 > Remaining)
        {
            throw new WireFormatException("Array count is larger than the message.");
        }
        // Most events name no targets; the empty array is shared rather than allocated per message.
        var values = count == 0 ? [] : new int[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = ReadInt32();
        }
        return values;
    }

    /// <summary>Throws when bytes are left over: a well-formed message is read exactly to its end.</summary>
    public readonly void ExpectEnd()
    {
        // Call this after the last field. Left-over bytes usually mean that the two ends disagree
        // about the layout.
        if (Remaining != 0)
        {
            throw new WireFormatException($"{Remaining} unexpected bytes at the end of the message.");
        }
    }
}
