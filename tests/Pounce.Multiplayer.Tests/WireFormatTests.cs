/*
 * Checks the binary message format without a server: what WireWriter writes, WireReader must give
 * back unchanged, and anything cut short, overlong or invalid must end in a WireFormatException.
 * The cases run from single values through tables and lists to the connection handshake. ExpectEnd
 * completes a read by making sure that no bytes are left.
 */
using System.Numerics;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Tests;

public sealed class WireFormatTests
{
    public static TheoryData<object?> Values => new()
    {
        null, 0, -123456, int.MaxValue, true, false, "", "Player_12345", "Å Ω 猫", 3.25f, float.NaN,
        new Vector3(1, -2, 3.5f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), new byte[] { 0, 255, 7 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_supported_value_round_trips(object? value)
    {
        var w = new WireWriter();
        w.WriteValue(value);
        var r = new WireReader(w.Written);
        object? back = r.ReadValue();
        // A matching value is not enough: a writer that emitted extra bytes would put every later
        // field of a real message out of step.
        r.ExpectEnd();
        if (value is byte[] bytes)
        {
            Assert.Equal(bytes, (byte[])back!);
        }
        else
        {
            Assert.Equal(value, back);
        }
    }

    [Fact]
    public void Unsupported_types_are_refused_by_the_writer()
    {
        var w = new WireWriter();
        // The literal 1.5 is a double and 2L a long. Neither is narrowed to a supported type, so
        // callers have to pass 1.5f or an int.
        Assert.Throws<ArgumentException>(() => w.WriteValue(1.5));
        Assert.Throws<ArgumentException>(() => w.WriteValue(new object()));
        Assert.False(WireWriter.IsSupported(2L));
    }

    [Fact]
    public void Every_truncation_of_a_message_is_detected()
    {
        var w = new WireWriter();
        w.WriteInt32(7);
        w.WriteTable(new PropertyTable { ["sk"] = "tabby", ["sc"] = 3, ["pos"] = Vector3.One });
        w.WriteValues(["npc", 1.5f, new byte[] { 1, 2 }]);
        var full = w.ToArray();
        // Tries each shorter length from 0 up to one byte missing, so the cut falls inside every
        // field at some point. The prefix is copied to an array because a lambda cannot capture a
        // span.
        for (int length = 0; length < full.Length; length++)
        {
            var prefix = full.AsSpan(0, length).ToArray();
            Assert.Throws<WireFormatException>(() =>
            {
                var r = new WireReader(prefix);
                r.ReadInt32();
                r.ReadTable();
                r.ReadValues();
                r.ExpectEnd();
            });
        }
    }

    /// <summary>
    /// In order: an unknown tag, a bool that is neither 0 nor 1, a string with the right length but
    /// bytes that cannot occur in UTF-8, and an array that announces 65,535 bytes and has none.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 99 })]
    [InlineData(new byte[] { (byte)ValueTag.Bool, 2 })]
    [InlineData(new byte[] { (byte)ValueTag.String, 3, 0, 0xFF, 0xFE, 0xFD })]
    [InlineData(new byte[] { (byte)ValueTag.ByteArray, 0xFF, 0xFF })]
    public void Bad_values_are_refused(byte[] data)
    {
        Assert.Throws<WireFormatException>(() => new WireReader(data).ReadValue());
    }

    [Fact]
    public void Counts_over_the_limits_or_the_message_size_are_refused_before_allocating()
    {
        var limits = new WireLimits { MaxTableEntries = 4, MaxListValues = 4, MaxStringBytes = 8 };
        Assert.Throws<WireFormatException>(() => new WireReader(new byte[] { 5, 0 }, limits).ReadTable());
        Assert.Throws<WireFormatException>(() => new WireReader(new byte[] { 5, 0 }, limits).ReadValues());
        // Three values are within the default limits, but only one byte follows, too few for three
        // tags.
        Assert.Throws<WireFormatException>(() => new WireReader(new byte[] { 3, 0, 0 }).ReadValues());
        // All nine announced bytes are present, so only the limit of 8 can cause the refusal.
        Assert.Throws<WireFormatException>(() => new WireReader((byte[])[9, 0, .. new byte[9]], limits).ReadString());

        // A table that names the same key twice is refused; neither value wins.
        var w = new WireWriter();
        w.WriteUInt16(2);
        w.WriteString("k");
        w.WriteValue(1);
        w.WriteString("k");
        w.WriteValue(2);
        Assert.Throws<WireFormatException>(() => new WireReader(w.Written).ReadTable());
    }

    [Fact]
    public void Leftover_bytes_make_a_message_malformed()
    {
        var r = new WireReader(new byte[] { 1, 0, 0, 0, 9 });
        r.ReadInt32();
        try
        {
            r.ExpectEnd();
            // Assert.Fail throws a different exception type, so the catch below does not swallow
            // it.
            Assert.Fail("trailing byte accepted");
        }
        catch (WireFormatException)
        {
        }
    }

    [Fact]
    public void The_handshake_carries_version_and_refusal_reasons()
    {
        var request = Handshake.WriteRequest("pounce", "1", "Player_1");
        Assert.Equal((Handshake.ProtocolVersion, "pounce", "1", "Player_1"), Handshake.ReadRequest(request));
        // An unfamiliar protocol version is still read and returned, which lets the caller refuse
        // it by number instead of treating it as malformed.
        var future = Handshake.WriteRequest("pounce", "1", "x", protocolVersion: 9);
        Assert.Equal(9, Handshake.ReadRequest(future).ProtocolVersion);

        Assert.True(Handshake.TryReadRefusal(Handshake.WriteRefusal(DisconnectCause.ServerFull, "Server is full"), out var cause, out var text));
        Assert.Equal((DisconnectCause.ServerFull, "Server is full"), (cause, text));
        // Data that is not a refusal gives false rather than an exception.
        Assert.False(Handshake.TryReadRefusal([1, 2], out _, out _));
    }
}
