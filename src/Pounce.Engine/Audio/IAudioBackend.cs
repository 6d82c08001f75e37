namespace Pounce.Engine;

/// <summary>The audio device: the window's (Raylib) or a silent one for tests and headless runs.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice playing <paramref name="clip"/> from <paramref name="startTime"/> seconds.</summary>
    void Start(int voice, AudioClip clip, in AudioVoiceState state, float startTime);

    /// <summary>New volume, pan, pitch or loop flag for a playing voice.</summary>
    void Update(int voice, in AudioVoiceState state);

    void SetPaused(int voice, bool paused);

    void Seek(int voice, float time);

    void Stop(int voice);

    /// <summary>Once per frame after the mix was updated (streams refill here).</summary>
    void Tick();

    void Shutdown();
}
