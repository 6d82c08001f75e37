namespace Pounce.Engine;

/// <summary>How the keys of a download or size query combine.</summary>
public enum MergeMode
{
    None,
    UseFirst,
    Union,
    Intersection,
}
