using DataModule;
using Pounce.Engine;

namespace GameLogic.Audio;

/// <summary>
/// The one road by which the game's effects and music reach a source: it checks the source and the
/// clip, then the player's sound or music setting at the moment of the play.
/// </summary>
public static class AudioPlayback
{
    public const string MissingSourceWarning = "AudioSource you are trying to play on is null!";

    // The "С" after "Audio" is the Cyrillic capital Es (U+0421); log searches rely on the message as it is.
    private const string MissingClipWarningStart = "Audio\u0421lip you are trying to play on '";
    private const string MissingClipWarningEnd = "' source is null!";

    /// <summary>The warning for a missing clip on the source named <paramref name="sourceName"/>.</summary>
    public static string MissingClipWarning(string sourceName) => MissingClipWarningStart + sourceName + MissingClipWarningEnd;

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays; skipped while sound effects are off.</summary>
    public static void PlayOneShot(AudioSource? source, AudioClip? clip, float volumeScale)
    {
        if (!CheckInputs(source, clip)) return;
        if (!GameSettings.Sound) return;
        source!.PlayOneShot(clip, volumeScale);
    }

    /// <summary>Makes <paramref name="clip"/> the source's clip and plays it from the start while music is on; otherwise stops the source.</summary>
    public static void PlayMusic(AudioSource? source, AudioClip? clip)
    {
        if (!CheckInputs(source, clip)) return;
        if (GameSettings.Music)
        {
            source!.Clip = clip;
            source.Play();
        }
        else if (source!.IsPlaying) source.Stop();
    }

    private static bool CheckInputs(AudioSource? source, AudioClip? clip)
    {
        if (!source.IsAlive())
        {
            Log.Warning(MissingSourceWarning);
            return false;
        }
        if (!clip.IsAlive())
        {
            Log.Warning(MissingClipWarning(source!.GameObject.Name));
            return false;
        }
        // A disabled source cannot play; the engine would say so on every call, so it is checked here once.
        return source!.IsActiveAndEnabled;
    }
}
