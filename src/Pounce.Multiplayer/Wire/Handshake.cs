namespace Pounce.Multiplayer.Wire;

/// <summary>The data carried by a connection request and by its refusal.</summary>
internal static class Handshake
{
    /// <summary>"PN": tells our requests apart from stray datagrams.</summary>
    public const ushort Magic = 0x4E50;

    /// <summary>Wire format version; both ends must speak the same one. Version 2 sends large snapshots in parts.</summary>
    public const ushort ProtocolVersion = 2;

    public static byte[] WriteRequest(string appId, string appVersion, string nickName, ushort protocolVersion = ProtocolVersion)
    {
        var writer = new WireWriter();
        writer.WriteUInt16(Magic);
        writer.WriteUInt16(protocolVersion);
        writer.WriteString(appId);
        writer.WriteString(appVersion);
        writer.WriteString(nickName);
        return writer.ToArray();
    }

    public static (ushort ProtocolVersion, string AppId, string AppVersion, string NickName) ReadRequest(ReadOnlySpan<byte> data)
    {
        var reader = new WireReader(data);
        if (reader.ReadUInt16() != Magic)
        {
            throw new WireFormatException("Not a connection request of this service.");
        }
        ushort version = reader.ReadUInt16();
        if (version != ProtocolVersion)
        {
            // The rest may be laid out differently, so only the version is trusted.
            return (version, string.Empty, string.Empty, string.Empty);
        }
        string appId = reader.ReadString(256);
        string appVersion = reader.ReadString(256);
        string nickName = reader.ReadString(256);
        reader.ExpectEnd();
        return (version, appId, appVersion, nickName);
    }

    public static byte[] WriteRefusal(DisconnectCause cause, string message)
    {
        var writer = new WireWriter();
        writer.WriteUInt16(Magic);
        writer.WriteByte((byte)cause);
        writer.WriteString(message);
        return writer.ToArray();
    }

    public static bool TryReadRefusal(ReadOnlySpan<byte> data, out DisconnectCause cause, out string message)
    {
        cause = DisconnectCause.None;
        message = string.Empty;
        try
        {
            var reader = new WireReader(data);
            if (reader.ReadUInt16() != Magic)
            {
                return false;
            }
            cause = (DisconnectCause)reader.ReadByte();
            message = reader.ReadString(1024);
            return true;
        }
        catch (WireFormatException)
        {
            return false;
        }
    }
}
