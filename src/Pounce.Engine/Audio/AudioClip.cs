namespace Pounce.Engine;

/// <summary>Whether a clip's audio data is ready to play.</summary>
public enum AudioDataLoadState
{
    Unloaded = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
}

/// <summary>How a clip reaches the audio device: decoded into memory, or streamed while it plays (long music).</summary>
public enum AudioClipLoadType
{
    DecompressOnLoad = 0,
    Streaming = 2,
}

/// <summary>
/// A sound: interleaved float samples in memory (WAV files and synthesized clips), or an encoded file
/// that the audio device decodes itself (OGG).
/// </summary>
public sealed class AudioClip : EngineObject, IDestroyable
{
    private readonly float[]? _samples;

    private AudioClip(string name, float[]? samples, int channels, int frequency, int frames, string? filePath, AudioDataLoadState state)
        : base(name)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (frequency is < 1000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must lie between 1000 and 192000 Hz.");
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
        Samples = frames;
        FilePath = filePath;
        LoadState = state;
    }

    /// <summary>Channels per frame (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames.</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    public AudioDataLoadState LoadState { get; private set; }

    /// <summary>Long clips set to <see cref="AudioClipLoadType.Streaming"/> play through a music stream on the device.</summary>
    public AudioClipLoadType LoadType { get; set; } = AudioClipLoadType.DecompressOnLoad;

    /// <summary>The file the clip came from, when the device decodes it itself; null for clips held as samples.</summary>
    public string? FilePath { get; }

    /// <summary>True when the samples are in memory (WAV files and clips made from sample arrays).</summary>
    public bool HasSampleData => _samples is not null;

    /// <summary>What the audio device made of this clip (a loaded sound, a stream); set and read only by the audio backend.</summary>
    public object? BackendData { get; set; }

    /// <summary>Raised once when the clip is destroyed, so the audio backend can free its copy.</summary>
    public event Action<AudioClip>? Released;

    /// <summary>A clip over interleaved samples in -1..1 (the array is copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        var copy = interleaved.ToArray();
        for (var i = 0; i < copy.Length; i++)
            if (!float.IsFinite(copy[i])) copy[i] = 0f;
        return new AudioClip(name, copy, channels, frequency, copy.Length / channels, null, AudioDataLoadState.Loaded);
    }

    /// <summary>Reads a WAV (PCM 8/16/24/32 bit or 32-bit float) or OGG Vorbis file. The clip is named after the file.</summary>
    public static AudioClip Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        if (ext.Equals(".wav", StringComparison.OrdinalIgnoreCase))
        {
            var wav = WavFile.Decode(File.ReadAllBytes(path), path);
            return new AudioClip(name, wav.Samples, wav.Channels, wav.Frequency, wav.Samples.Length / wav.Channels, null, AudioDataLoadState.Loaded);
        }
        if (ext.Equals(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            var info = OggVorbisInfo.Read(path);
            return new AudioClip(name, null, info.Channels, info.Frequency, (int)Math.Min(int.MaxValue, info.Frames), Path.GetFullPath(path), AudioDataLoadState.Loaded);
        }
        throw new NotSupportedException($"The sound file '{path}' is neither WAV nor OGG.");
    }

    /// <summary>Copies samples from frame <paramref name="offsetFrames"/> into <paramref name="data"/> (interleaved). False when the samples are not in memory.</summary>
    public bool GetData(Span<float> data, int offsetFrames)
    {
        if (_samples is null) return false;
        var start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        var count = Math.Min(data.Length, _samples.Length - start);
        _samples.AsSpan(start, count).CopyTo(data);
        data[count..].Clear();
        return true;
    }

    /// <summary>The interleaved samples themselves (empty for clips the device decodes), for audio backends and file writers.</summary>
    public ReadOnlySpan<float> SampleData => _samples;

    void IDestroyable.OnDestroyed()
    {
        LoadState = AudioDataLoadState.Unloaded;
        var released = Released;
        Released = null;
        released?.Invoke(this);
    }
}
