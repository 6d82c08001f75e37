namespace Pounce.Engine;

/// <summary>
/// A device that makes no sound but keeps what played: every started voice (clip, volume, position,
/// frame) and the current state of the voices still sounding.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip Clip, AudioVoiceState State, bool Paused)> _active = new();

    /// <summary>Every voice started, oldest first.</summary>
    public List<AudioPlayRecord> Plays { get; } = new();

    /// <summary>Stop keeping <see cref="Plays"/> past this many (long headless runs).</summary>
    public int MaxRecords { get; set; } = 10_000;

    public int ActiveCount => _active.Count;
    public int StoppedCount { get; private set; }
    public int UpdateCount { get; private set; }

    /// <summary>The latest state sent for a voice still sounding.</summary>
    public bool TryGetVoice(int voice, out AudioVoiceState state, out bool paused)
    {
        if (_active.TryGetValue(voice, out var v))
        {
            state = v.State;
            paused = v.Paused;
            return true;
        }
        state = default;
        paused = false;
        return false;
    }

    /// <summary>Voices sounding now with a volume above zero.</summary>
    public int AudibleCount
    {
        get
        {
            var n = 0;
            foreach (var v in _active.Values)
                if (!v.Paused && v.State.Gain > 0f) n++;
            return n;
        }
    }

    /// <summary>The current state of every sounding voice of <paramref name="clipName"/>.</summary>
    public List<AudioVoiceState> VoicesOf(string clipName)
    {
        var list = new List<AudioVoiceState>();
        foreach (var v in _active.Values)
            if (v.Clip.Name == clipName) list.Add(v.State);
        return list;
    }

    public void Start(int voice, AudioClip clip, in AudioVoiceState state, float startTime)
    {
        _active[voice] = (clip, state, false);
        if (Plays.Count < MaxRecords)
            Plays.Add(new AudioPlayRecord(clip.Name, state.Gain, state.Pan, state.Position, state.Frame, state.OneShot, state.Loop, state.Group));
    }

    public void Update(int voice, in AudioVoiceState state)
    {
        if (_active.TryGetValue(voice, out var v)) _active[voice] = (v.Clip, state, v.Paused);
        UpdateCount++;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_active.TryGetValue(voice, out var v)) _active[voice] = (v.Clip, v.State, paused);
    }

    public void Seek(int voice, float time) { }

    public void Stop(int voice)
    {
        if (_active.Remove(voice)) StoppedCount++;
    }

    public void Tick() { }

    public void Shutdown() => _active.Clear();
}
