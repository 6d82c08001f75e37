/*
 * Gives ActivationTrack.PostPlaybackState its choices; Revert, numerically 0, is the initial one.
 */
namespace Pounce.Engine;

public enum ActivationPostPlayback
{
    Revert,
    Active,
    Inactive,
    LeaveAsIs,
}
