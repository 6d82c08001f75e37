namespace Pounce.Engine;

/// <summary>Whether drawn poses are blended between the last two physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}
