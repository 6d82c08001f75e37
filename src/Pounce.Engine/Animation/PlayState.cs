/*
 * Tells paused from running playback; a zero-initialised field reads as Paused.
 */
namespace Pounce.Engine;

public enum PlayState
{
    Paused,
    Playing,
}
