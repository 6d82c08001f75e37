using System.Numerics;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

/// <summary>
/// The stream an observed component writes (on the owner) or reads (on copies). Values are int, bool, string,
/// float, vectors, quaternions and byte arrays, read back in the order written.
/// </summary>
public sealed class NetworkStream
{
    private readonly WireWriter _writer = new(128);
    private readonly WireLimits _limits;
    private byte[] _data = [];
    private int _offset;
    private int _end;
    private int _position;
    private int _written;

    internal NetworkStream(WireLimits limits)
    {
        _limits = limits;
    }

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>Values written so far in this update.</summary>
    public int WrittenCount => _written;

    /// <summary>Whether a reading stream still holds unread values.</summary>
    public bool HasMore => !IsWriting && _position < _end;

    internal void BeginWrite()
    {
        IsWriting = true;
        _writer.Reset();
        _written = 0;
    }

    internal ReadOnlySpan<byte> Written => _writer.Written;

    internal void BeginRead(byte[] data, int offset, int count)
    {
        IsWriting = false;
        _data = data;
        _offset = offset;
        _position = offset;
        _end = offset + count;
    }

    public void SendNext(object? value)
    {
        if (!IsWriting)
        {
            throw new InvalidOperationException("The stream is reading.");
        }
        _writer.WriteValue(value);
        _written++;
    }

    public void SendNext(int value) => SendNext((object)value);

    public void SendNext(float value) => SendNext((object)value);

    public void SendNext(bool value) => SendNext((object)value);

    public void SendNext(Vector3 value) => SendNext((object)value);

    public void SendNext(Quaternion value) => SendNext((object)value);

    /// <summary>The next value, or null when the update holds no more. Throws <see cref="WireFormatException"/> for a damaged update.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting)
        {
            throw new InvalidOperationException("The stream is writing.");
        }
        if (_position >= _end)
        {
            return null;
        }
        var reader = new WireReader(_data.AsSpan(_position, _end - _position), _limits);
        object? value = reader.ReadValue();
        _position += reader.Position;
        return value;
    }
}
