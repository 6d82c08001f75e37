/*
 * Chooses whether a timeline's duration is computed from its tracks or fixed.
 */
namespace Pounce.Engine;

public enum TimelineDurationMode
{
    BasedOnClips,
    FixedLength,
}
