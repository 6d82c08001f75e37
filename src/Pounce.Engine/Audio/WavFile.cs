/*
 * Converts between WAV bytes and float samples, and reads the channel count, rate and length of an
 * OGG Vorbis file without decoding it. Decode walks the chunks to collect the format fields and
 * the sample bytes, validates them after the walk, then converts each sample. Encode writes a
 * fixed 44-byte header followed by 16-bit samples, and Write stores that result for a clip. Both
 * readers accept only mono or stereo at 1000 to 192,000 Hz and report other content with
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Pounce.Engine;

/// <summary>Reads and writes RIFF WAVE files (PCM 8, 16, 24, 32 bit and 32-bit float).</summary>
public static class WavFile
{
    /// <summary>A decoded file: interleaved samples in -1..1.</summary>
    public readonly record struct Decoded(float[] Samples, int Channels, int Frequency);

    /// <summary>Decodes a WAV file's bytes; <paramref name="source"/> names it in errors.</summary>
    public static Decoded Decode(ReadOnlySpan<byte> data, string source = "sound")
    {
        // The RIFF size in bytes 4 to 7 is not checked; the chunk walk is bounded by the real data
        // length instead.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{source}' is not a WAV file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        var found = false;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            // A negative size would move the position backwards, so the walk ends and keeps what
            // it has collected.
            if (size < 0) break;
            // A chunk claiming more bytes than remain is cut to what is there, so a truncated file
            // still yields its available samples.
            var body = data.Slice(pos + 8, Math.Min(size, data.Length - pos - 8));
            // The bit depth sits at offset 14, so a shorter format chunk is ignored and leaves the
            // format at 0.
            if (id.SequenceEqual("fmt "u8) && body.Length >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in the first two bytes of the sub-format GUID.
                if (format == 0xFFFE && body.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // This is a view into the input, not a copy. If there are several data chunks, the
                // last one is used.
                pcm = body;
                found = true;
            }
            // RIFF pads odd-sized chunks to an even length: size 5 advances by 8 + 5 + 1 = 14
            // bytes.
            pos += 8 + size + (size & 1);
        }
        // Checked after the whole walk, so the two chunks may come in either order with unknown
        // ones between them.
        if (format == 0 || !found) throw new InvalidDataException($"'{source}' has no format or data chunk.");
        if (channels is < 1 or > 2) throw new InvalidDataException($"'{source}' has {channels} channels; only mono and stereo are supported.");
        if (rate is < 1000 or > 192_000) throw new InvalidDataException($"'{source}' has an unusable sample rate of {rate} Hz.");
        var isFloat = format == 3;
        if (!isFloat && format != 1) throw new InvalidDataException($"'{source}' uses WAV format {format}; only PCM and float are supported.");
        if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32))
            throw new InvalidDataException($"'{source}' has {bits}-bit samples, which are not supported.");
        var bytesPer = bits / 8;
        // Integer division drops a partial sample and then a partial frame: 11 bytes of 16-bit
        // stereo give 5 samples, cut to 4.
        var count = pcm.Length / bytesPer / channels * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            // Each integer width is divided by its negative full scale. 8-bit data is unsigned
            // with silence at 128, so 0 becomes -1. The 24-bit case shifts up and back down by 8
            // to extend the sign, so bytes FF FF FF become -1 before scaling.
            samples[i] = (isFloat, bits) switch
            {
                (true, _) => Sanitize(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new Decoded(samples, channels, rate);
    }

    /// <summary>
    /// Clamp alone would let NaN through; NaN and infinities become silence.
    /// </summary>
    private static float Sanitize(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>Encodes interleaved samples as a 16-bit PCM WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        var dataBytes = interleaved.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size excludes its own 8-byte header, hence 44 - 8 = 36 plus the sample bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        // Bytes per second, then bytes per frame: 44,100 Hz stereo gives 176,400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < interleaved.Length; i++)
        {
            var v = Sanitize(interleaved[i]);
            // Scaling by 32767 keeps +1 inside the range of a short, where 32768 would not fit.
            // Decode divides by 32768, so full scale reads back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Round(v * 32767f));
        }
        return bytes;
    }

    /// <summary>Encodes a clip held as samples; clips decoded by the device (OGG) cannot be written.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        if (!clip.HasSampleData) throw new InvalidOperationException($"The clip '{clip.Name}' holds no samples to write.");
        return Encode(clip.SampleData, clip.Channels, clip.Frequency);
    }

    /// <summary>
    /// Encoding finishes before the file is opened, so a clip without samples throws without
    /// touching an existing file.
    /// </summary>
    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, Encode(clip));
}

/// <summary>The stream facts of an OGG Vorbis file, read from its headers and last page without decoding it.</summary>
public readonly record struct OggVorbisInfo(int Channels, int Frequency, long Frames)
{
    public static OggVorbisInfo Read(string path)
    {
        using var file = File.OpenRead(path);
        var head = new byte[Math.Min(4096, file.Length)];
        file.ReadExactly(head);
        // 58 bytes is the smallest useful start: a 27-byte page header, one segment entry and the
        // 30-byte Vorbis identification packet.
        if (head.Length < 58 || !head.AsSpan(0, 4).SequenceEqual("OggS"u8))
            throw new InvalidDataException($"'{path}' is not an OGG file.");
        // Byte 26 counts the entries of the segment table that follows the fixed header, so with
        // one entry the first packet starts at 28.
        var segments = head[26];
        var packet = 27 + segments;
        // The packet has to begin with type 1 and "vorbis"; the 16 bytes required reach to the end
        // of the rate field read below.
        if (packet + 16 > head.Length || head[packet] != 1 || !head.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"'{path}' does not hold a Vorbis stream.");
        int channels = head[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(packet + 12));
        if (channels is < 1 or > 2) throw new InvalidDataException($"'{path}' has {channels} channels; only mono and stereo are supported.");
        if (rate is < 1000 or > 192_000) throw new InvalidDataException($"'{path}' has an unusable sample rate of {rate} Hz.");

        // The granule position of the last page is the stream's length in frames.
        var tailLength = (int)Math.Min(65536, file.Length);
        // An Ogg page is at most slightly under 64 KiB, so this tail is long enough to contain the
        // start of the last page.
        var tail = new byte[tailLength];
        file.Seek(-tailLength, SeekOrigin.End);
        file.ReadExactly(tail);
        long frames = 0;
        // Searches backwards so the last page is met first, starting where a full 27-byte page
        // header still fits.
        for (var i = tail.Length - 27; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            // A page on which no packet ends carries position -1, so the search goes on to an
            // earlier page. If none qualifies, Frames stays 0.
            if (granule <= 0) continue;
            frames = granule;
            break;
        }
        return new OggVorbisInfo(channels, rate, frames);
    }
}
