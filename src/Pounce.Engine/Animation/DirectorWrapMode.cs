namespace Pounce.Engine;

/// <summary>What a timeline does at its end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Holds the last frame and keeps playing (its clips stay at their end).</summary>
    Hold,
    /// <summary>Starts again from 0.</summary>
    Loop,
    /// <summary>Stops (and rewinds) at the end.</summary>
    None,
}
