/*
 * Builds one binary message in a byte array that grows on demand, in the little-endian layout
 * WireReader expects. Each write reserves its bytes through Grow, and the composite writers put a
 * 16-bit count or a type tag ahead of their content. Reset lets the same buffer serve the next
 * message, so the bytes must be sent or copied with ToArray first. A write that throws may leave
 * part of a message behind, for example a list's count and its first values; call Reset before
 * using the writer again.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Pounce.Multiplayer.Wire;

/// <summary>Growable little-endian message writer. Reused per sender; <see cref="Reset"/> starts a new message.</summary>
public sealed class WireWriter
{
    /// <summary>
    /// Grow may replace this array, so a reference taken from Buffer can go stale after the next
    /// write.
    /// </summary>
    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 256)
    {
        // The minimum of 16 lets a zero or negative capacity work.
        _buffer = new byte[Math.Max(16, capacity)];
    }

    /// <summary>Bytes written so far.</summary>
    public int Length => _length;

    /// <summary>The underlying buffer; only the first <see cref="Length"/> bytes are meaningful.</summary>
    public byte[] Buffer => _buffer;

    /// <summary>
    /// A view of the live buffer, to be used before the next write or Reset; ToArray gives an
    /// independent copy.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    /// <summary>
    /// Keeps the array and its old bytes; only the length goes back to zero.
    /// </summary>
    public void Reset() => _length = 0;

    public byte[] ToArray() => Written.ToArray();

    /// <summary>
    /// Reserves the next bytes and counts them as written before the caller fills them. The caller
    /// must fill the whole span, because after a Reset it can still hold bytes of an earlier
    /// message.
    /// </summary>
    private Span<byte> Grow(int count)
    {
        int needed = _length + count;
        if (needed > _buffer.Length)
        {
            // Doubling keeps repeated small writes from copying each time, while the larger of the
            // two sizes covers one big write. With 250 of 256 bytes used, 10 more give a buffer of
            // 512, but 1,000 more give 1,250.
            Array.Resize(ref _buffer, Math.Max(needed, _buffer.Length * 2));
        }
        var span = _buffer.AsSpan(_length, count);
        _length = needed;
        return span;
    }

    public void WriteByte(byte value) => Grow(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Grow(2), value);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), value);

    public void WriteVector3(Vector3 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    /// <summary>
    /// The order X, Y, Z, W must match the constructor arguments in WireReader.ReadQuaternion.
    /// </summary>
    public void WriteQuaternion(Quaternion value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
        WriteFloat(value.W);
    }

    /// <summary>Writes a UTF-8 string with a 16-bit byte count; null is written as an empty string.</summary>
    public void WriteString(string? value)
    {
        value ??= string.Empty;
        // The prefix counts bytes, not characters, and precedes the text, so the size is measured
        // first. Only the 16-bit range is checked here: a 2,000-byte string is written, but a
        // reader with the default limit of 1,024 refuses it.
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue)
        {
            throw new ArgumentException("String is too long for the wire format.", nameof(value));
        }
        WriteUInt16((ushort)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    /// <summary>
    /// Writes no length, so the reader must know the size or take the rest with ReadBytesToEnd.
    /// </summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));

    /// <summary>Writes a byte array with a 16-bit length.</summary>
    public void WriteByteArray(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > ushort.MaxValue)
        {
            throw new ArgumentException("Byte array is too long for the wire format.", nameof(bytes));
        }
        WriteUInt16((ushort)bytes.Length);
        WriteBytes(bytes);
    }

    /// <summary>Whether <paramref name="value"/> is one of the types the wire format carries.</summary>
    public static bool IsSupported(object? value) =>
        value is null or int or bool or string or float or Vector3 or Quaternion or byte[];

    /// <summary>Writes one tagged value. Throws <see cref="ArgumentException"/> for a type the wire format does not carry.</summary>
    public void WriteValue(object? value)
    {
        // Matches the exact runtime type without numeric conversion: a long or a double ends in
        // the default case. Keep the cases in step with IsSupported, ValueTag and the reader's
        // ReadValue and SkipValue.
        switch (value)
        {
            case null:
                WriteByte((byte)ValueTag.Null);
                break;
            case int i:
                WriteByte((byte)ValueTag.Int32);
                WriteInt32(i);
                break;
            case bool b:
                WriteByte((byte)ValueTag.Bool);
                WriteBool(b);
                break;
            case string s:
                WriteByte((byte)ValueTag.String);
                WriteString(s);
                break;
            case float f:
                WriteByte((byte)ValueTag.Float);
                WriteFloat(f);
                break;
            case Vector3 v:
                WriteByte((byte)ValueTag.Vector3);
                WriteVector3(v);
                break;
            case Quaternion q:
                WriteByte((byte)ValueTag.Quaternion);
                WriteQuaternion(q);
                break;
            case byte[] bytes:
                WriteByte((byte)ValueTag.ByteArray);
                WriteByteArray(bytes);
                break;
            default:
                throw new ArgumentException($"Values of type {value.GetType().Name} cannot be sent.", nameof(value));
        }
    }

    /// <summary>Writes a count and then each value.</summary>
    public void WriteValues(IReadOnlyList<object?>? values)
    {
        // A null list is written as a count of zero, so the reader returns an empty array, not
        // null.
        int count = values?.Count ?? 0;
        if (count > ushort.MaxValue)
        {
            throw new ArgumentException("Too many values for one message.", nameof(values));
        }
        WriteUInt16((ushort)count);
        for (int i = 0; i < count; i++)
        {
            WriteValue(values![i]);
        }
    }

    /// <summary>Writes a count and then each key and value.</summary>
    public void WriteTable(IReadOnlyDictionary<string, object?>? table)
    {
        int count = table?.Count ?? 0;
        if (count > ushort.MaxValue)
        {
            throw new ArgumentException("Too many properties for one message.", nameof(table));
        }
        WriteUInt16((ushort)count);
        if (table is null)
        {
            return;
        }
        // The count is already written, so the table must not change while its pairs are being
        // written.
        foreach (var pair in table)
        {
            WriteString(pair.Key);
            WriteValue(pair.Value);
        }
    }

    /// <summary>
    /// Entries are bare 4-byte integers without tags, so this must be read with ReadInt32Array and
    /// not with ReadValues.
    /// </summary>
    public void WriteInt32Array(IReadOnlyList<int>? values)
    {
        int count = values?.Count ?? 0;
        if (count > ushort.MaxValue)
        {
            throw new ArgumentException("Too many values for one message.", nameof(values));
        }
        WriteUInt16((ushort)count);
        for (int i = 0; i < count; i++)
        {
            WriteInt32(values![i]);
        }
    }
}
