using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pounce.Engine.Raylib;

/// <summary>
/// Plays the mix on the window's audio device. Short clips become one loaded sound each, and every
/// voice plays on its own alias of it, so one-shots of the same clip overlap. Looping and streamed
/// clips play through a music stream per voice, refilled once a frame. Without an audio device it
/// stays silent and says so once.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class ClipData
    {
        public Sound Base;
        public bool HasSound;
        public readonly Stack<Sound> FreeAliases = new();
        public byte* WavBytes;
        public int WavLength;
    }

    private struct Voice
    {
        public ClipData Data;
        public bool IsMusic;
        public bool Loop;
        public bool Paused;
        public Sound Sound;
        public Music Music;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _musicVoices = new();
    private readonly List<AudioClip> _clips = new();
    private readonly Action<AudioClip> _onReleased;
    private bool _disposed;

    /// <summary>Opens the audio device. With <paramref name="recordPath"/> every mixed frame is also written to that WAV file at shutdown.</summary>
    public RaylibAudioBackend(string? recordPath = null)
    {
        _onReleased = ReleaseClip;
        RL.InitAudioDevice();
        Available = RL.IsAudioDeviceReady();
        if (!Available)
        {
            Log.Warning("No audio device could be opened; the game runs silently.");
            return;
        }
        RL.SetMasterVolume(1f);
        if (!string.IsNullOrEmpty(recordPath)) Recorder.Start(recordPath);
    }

    /// <summary>The device opened.</summary>
    public bool Available { get; }

    public void Start(int voice, AudioClip clip, in AudioVoiceState state, float startTime)
    {
        if (!Available || _disposed) return;
        var data = DataOf(clip);
        if (data is null) return;
        var v = new Voice { Data = data };
        if (state.Loop || clip.LoadType == AudioClipLoadType.Streaming)
        {
            var music = clip.FilePath is not null ? RL.LoadMusicStream(clip.FilePath) : LoadMusicFromMemory(data);
            if (!RL.IsMusicValid(music))
            {
                Log.Warning($"The clip '{clip.Name}' could not be streamed.");
                return;
            }
            music.Looping = state.Loop;
            v.IsMusic = true;
            v.Music = music;
            Apply(ref v, state);
            RL.PlayMusicStream(music);
            if (startTime > 0f) RL.SeekMusicStream(music, startTime);
            _musicVoices.Add(voice);
        }
        else
        {
            if (!data.HasSound) return;
            v.Sound = data.FreeAliases.Count > 0 ? data.FreeAliases.Pop() : RL.LoadSoundAlias(data.Base);
            Apply(ref v, state);
            RL.PlaySound(v.Sound);
        }
        _voices[voice] = v;
    }

    private static Music LoadMusicFromMemory(ClipData data)
    {
        var type = (sbyte*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(".wav\0"u8));
        return RL.LoadMusicStreamFromMemory(type, data.WavBytes, data.WavLength);
    }

    private ClipData? DataOf(AudioClip clip)
    {
        if (clip.BackendData is ClipData existing) return existing;
        var data = new ClipData();
        if (clip.FilePath is not null)
        {
            var sound = RL.LoadSound(clip.FilePath);
            if (RL.IsSoundValid(sound))
            {
                data.Base = sound;
                data.HasSound = true;
            }
        }
        else if (clip.HasSampleData)
        {
            var samples = clip.SampleData;
            fixed (float* p = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples,
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = p,
                };
                data.Base = RL.LoadSoundFromWave(wave);
                data.HasSound = RL.IsSoundValid(data.Base);
            }
            // Streams read from memory for as long as they play, so the file image lives outside the managed heap.
            var bytes = WavFile.Encode(clip);
            data.WavBytes = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data.WavBytes, bytes.Length));
            data.WavLength = bytes.Length;
        }
        else
        {
            return null;
        }
        clip.BackendData = data;
        clip.Released += _onReleased;
        _clips.Add(clip);
        return data;
    }

    private static void Apply(ref Voice v, in AudioVoiceState state)
    {
        // Raylib's pan runs from 1 (left) to 0 (right).
        var pan = Math.Clamp(0.5f - state.Pan * 0.5f, 0f, 1f);
        var gain = Math.Clamp(state.Gain, 0f, 1f);
        if (v.IsMusic)
        {
            RL.SetMusicVolume(v.Music, gain);
            RL.SetMusicPan(v.Music, pan);
            RL.SetMusicPitch(v.Music, state.Pitch);
            v.Music.Looping = state.Loop;
        }
        else
        {
            // A loaded sound cannot loop by itself; the frame tick restarts it when it runs out.
            v.Loop = state.Loop;
            RL.SetSoundVolume(v.Sound, gain);
            RL.SetSoundPan(v.Sound, pan);
            RL.SetSoundPitch(v.Sound, state.Pitch);
        }
    }

    public void Update(int voice, in AudioVoiceState state)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Apply(ref v, state);
        _voices[voice] = v;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = paused;
        _voices[voice] = v;
        if (v.IsMusic)
        {
            if (paused) RL.PauseMusicStream(v.Music);
            else RL.ResumeMusicStream(v.Music);
        }
        else
        {
            if (paused) RL.PauseSound(v.Sound);
            else RL.ResumeSound(v.Sound);
        }
    }

    /// <summary>Streams seek; a loaded sound cannot and keeps its place.</summary>
    public void Seek(int voice, float time)
    {
        if (_voices.TryGetValue(voice, out var v) && v.IsMusic) RL.SeekMusicStream(v.Music, time);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.IsMusic)
        {
            _musicVoices.Remove(voice);
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
        }
        else
        {
            RL.StopSound(v.Sound);
            v.Data.FreeAliases.Push(v.Sound);
        }
    }

    public void Tick()
    {
        foreach (var id in _musicVoices)
            if (_voices.TryGetValue(id, out var v)) RL.UpdateMusicStream(v.Music);
        foreach (var v in _voices.Values)
            if (v.Loop && !v.Paused && !v.IsMusic && !RL.IsSoundPlaying(v.Sound)) RL.PlaySound(v.Sound);
    }

    private void ReleaseClip(AudioClip clip)
    {
        if (clip.BackendData is not ClipData data) return;
        // Voices of a destroyed clip are ended by the mix before the clip's data goes.
        var ids = new List<int>();
        foreach (var (id, v) in _voices)
            if (v.Data == data) ids.Add(id);
        foreach (var id in ids) Stop(id);
        Unload(data);
        clip.BackendData = null;
        _clips.Remove(clip);
    }

    private static void Unload(ClipData data)
    {
        while (data.FreeAliases.Count > 0) RL.UnloadSoundAlias(data.FreeAliases.Pop());
        if (data.HasSound) RL.UnloadSound(data.Base);
        data.HasSound = false;
        if (data.WavBytes is not null) NativeMemory.Free(data.WavBytes);
        data.WavBytes = null;
    }

    public void Shutdown() => Dispose();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Available) return;
        foreach (var id in new List<int>(_voices.Keys)) Stop(id);
        foreach (var clip in _clips)
        {
            if (clip.BackendData is ClipData data) Unload(data);
            clip.BackendData = null;
            clip.Released -= _onReleased;
        }
        _clips.Clear();
        Recorder.Stop();
        RL.CloseAudioDevice();
    }

    /// <summary>Copies the device's mixed output (stereo float, silent blocks skipped) so a run's sound can be checked afterwards.</summary>
    private static class Recorder
    {
        private const int MaxSeconds = 120;
        private static float[]? s_buffer;
        private static int s_written;
        private static int s_channels = 2;
        private static string? s_path;

        public static void Start(string path)
        {
            s_path = path;
            s_buffer = new float[MaxSeconds * 48000 * 2];
            s_written = 0;
            RL.AttachAudioMixedProcessor(&OnMixed);
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void OnMixed(void* buffer, uint frames)
        {
            var target = s_buffer;
            if (target is null) return;
            var count = (int)frames * s_channels;
            var start = s_written;
            if (start + count > target.Length) return;
            var block = new ReadOnlySpan<float>(buffer, count);
            // Silent blocks are left out: a device without a clock (a null sink) races through them.
            if (block.IndexOfAnyExcept(0f) < 0) return;
            block.CopyTo(target.AsSpan(start));
            Volatile.Write(ref s_written, start + count);
        }

        public static void Stop()
        {
            if (s_path is null || s_buffer is null) return;
            RL.DetachAudioMixedProcessor(&OnMixed);
            var samples = s_buffer.AsSpan(0, Volatile.Read(ref s_written));
            // The device mixes at its own rate; raylib's default device runs at 44100 Hz.
            File.WriteAllBytes(s_path, WavFile.Encode(samples, s_channels, 44100));
            Log.Info($"Recorded {samples.Length / s_channels / 44100f:0.0} s of audio output to {s_path}");
            s_buffer = null;
            s_path = null;
        }
    }
}
