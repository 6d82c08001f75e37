namespace Pounce.Engine;

public enum BlendTreeType
{
    /// <summary>Children on a line of thresholds of one float parameter.</summary>
    Simple1D,
    /// <summary>Children at points of a plane of two float parameters, weighted by gradient bands.</summary>
    Freeform2D,
}
