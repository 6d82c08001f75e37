/*
 * Checks how WAV and Ogg Vorbis bytes and raw samples become audio clips, and which input is
 * refused. The two builders, Wav and OggPage, write just enough of a header by hand for a test to
 * set one field at a time. WAV data is decoded to float samples, while an Ogg file gives only its
 * format and length at load. Tests that need a real file make it under the temp folder and delete
 * it in a finally block.
 */
using System.Buffers.Binary;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Audio;

public class SoundFilesTests
{
    [Fact]
    public void WavRoundTripsThroughSixteenBitPcm()
    {
        // Includes both ends of the range, where scaling to 16 bits could overflow. One 16-bit
        // step is about 0.00003, so three decimals leave room for rounding.
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        var bytes = WavFile.Encode(samples, 2, 44100);
        var decoded = WavFile.Decode(bytes);
        Assert.Equal((2, 44100), (decoded.Channels, decoded.Frequency));
        Assert.Equal(samples.Length, decoded.Samples.Length);
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], decoded.Samples[i], 3);
    }

    /// <summary>
    /// Writes a 44-byte header followed by the data. The byte rate and block align fields, bytes 28
    /// to 33, stay zero, so these tests also need a decoder that does not depend on them.
    /// </summary>
    private static byte[] Wav(int format, int bits, int channels, int rate, byte[] data, bool extraChunk = false)
    {
        // Eight bytes of chunk header, three of content and one pad byte, since RIFF chunks start
        // on even offsets. The size field holds 3, without the pad.
        var extra = extraChunk ? 8 + 3 + 1 : 0;
        var bytes = new byte[44 + extra + data.Length];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        var pos = 36;
        if (extraChunk)
        {
            // An odd-sized chunk the reader must skip, with its pad byte.
            "LIST"u8.CopyTo(s[pos..]);
            BinaryPrimitives.WriteInt32LittleEndian(s[(pos + 4)..], 3);
            pos += 12;
        }
        "data"u8.CopyTo(s[pos..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(pos + 4)..], data.Length);
        data.CopyTo(s[(pos + 8)..]);
        return bytes;
    }

    /// <summary>
    /// Eight-bit samples are unsigned around 128, so 255 becomes 127 / 128 = 0.9921875. The wider
    /// integer formats are signed and little-endian. The last float row ends in a NaN, which must
    /// decode to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 128, 255, 0 }, new[] { 0f, 0.9921875f, -1f })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(1, 32, new byte[] { 0, 0, 0, 0x40 }, new[] { 0.5f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0x80, 0x3E, 0, 0, 0xC0, 0x7F }, new[] { 0.25f, 0f })]
    public void WavSampleFormatsDecode(int format, int bits, byte[] data, float[] expected)
    {
        var decoded = WavFile.Decode(Wav(format, bits, 1, 8000, data, extraChunk: true));
        Assert.Equal(expected, decoded.Samples);
    }

    /// <summary>
    /// Each row differs from plain 16-bit mono at 8000 Hz in one value: format, bits, channels or
    /// rate.
    /// </summary>
    [Theory]
    [InlineData(2, 16, 1, 8000)]  // ADPCM
    [InlineData(1, 12, 1, 8000)]
    [InlineData(1, 16, 6, 8000)]
    [InlineData(1, 16, 1, 10)]
    public void UnsupportedWavFilesAreRefusedClearly(int format, int bits, int channels, int rate)
        => Assert.Throws<InvalidDataException>(() => WavFile.Decode(Wav(format, bits, channels, rate, new byte[16])));

    [Fact]
    public void NonWavBytesAreRefused()
    {
        Assert.Throws<InvalidDataException>(() => WavFile.Decode("OggS not a wav file"u8));
        // Empty input must give the same exception as a wrong format, not an index error from
        // reading past the end.
        Assert.Throws<InvalidDataException>(() => WavFile.Decode(ReadOnlySpan<byte>.Empty));
    }

    /// <summary>
    /// Builds a page with one segment. Its length goes into a single byte, so the packet must stay
    /// below 255 bytes, as 255 would mean that the packet continues.
    /// </summary>
    private static byte[] OggPage(long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }

    [Fact]
    public void OggClipsTakeTheirLengthFromTheLastPageWithoutDecoding()
    {
        // A Vorbis identification header: packet type 1, the name, then the channel count at byte
        // 11 and the sample rate at byte 12.
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), 44100);
        var path = Path.Combine(Path.GetTempPath(), $"pounce-{Guid.NewGuid():N}.ogg");
        // The granule position of the last page is the total of sample frames: 110250 / 44100 =
        // 2.5 s. The later packets are only zeros, so an attempt to decode them would find no
        // audio.
        File.WriteAllBytes(path, [.. OggPage(0, id), .. OggPage(44100, new byte[40]), .. OggPage(88200 + 22050, new byte[10])]);
        try
        {
            var clip = AudioClip.Load(path);
            Assert.Equal((2, 44100, 2.5f), (clip.Channels, clip.Frequency, clip.Length));
            Assert.False(clip.HasSampleData);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
            Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void WavFilesLoadAsClipsThroughTheContentCatalog()
    {
        var root = Directory.CreateTempSubdirectory("pounce-sounds-");
        try
        {
            File.WriteAllBytes(Path.Combine(root.FullName, "button_sound.wav"), WavFile.Encode(new float[800], 1, 8000));
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its content folder.
            using var host = new TestHost(new EngineSettings { ContentRoot = root.FullName });
            host.Content.RegisterBinaryFile("ui/click", "button_sound.wav");
            var clip = host.Content.Load<AudioClip>("ui/click");
            // The name comes from the file and not from the content key. 800 samples at 8000 Hz
            // last 0.1 s.
            Assert.Equal("button_sound", clip.Name);
            Assert.Equal(0.1f, clip.Length, 4);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void ClipsFromSamplesCopyAndClean()
    {
        float[] data = [0.1f, float.NaN, 0.3f, 0.4f];
        var clip = AudioClip.Create("x", data, 2, 8000);
        // Changing the array after Create must not reach the clip, so 0.1 has to come back. The
        // NaN comes back as 0.
        data[0] = 9f;
        var back = new float[4];
        Assert.True(clip.GetData(back, 0));
        Assert.Equal([0.1f, 0f, 0.3f, 0.4f], back);
        // Samples counts per channel: four values in two channels make 2. Three values cannot be
        // shared between two channels and are refused.
        Assert.Equal(2, clip.Samples);
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("rate", new float[3], 1, 10));
    }
}
