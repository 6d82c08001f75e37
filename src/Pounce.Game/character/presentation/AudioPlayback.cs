using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>One-shot sounds through a source, with warnings for missing parts.</summary>
public static class AudioPlayback
{
    public static void PlayOneShot(AudioSource? source, AudioClip? clip, float volume)
    {
        if (!source.IsAlive())
        {
            Log.Warning("AudioPlayback: no audio source to play on.");
            return;
        }
        if (!clip.IsAlive())
        {
            Log.Warning($"AudioPlayback: no clip to play on '{source!.GameObject.Name}'.");
            return;
        }
        // The sound setting mutes the effects group, so the engine drops the play itself when it is off.
        source!.PlayOneShot(clip, volume);
    }
}
