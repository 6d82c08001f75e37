namespace Pounce.Engine;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    Simple,
    Sliced,

    /// <summary>The sprite repeated at its pixel size from the bottom-left corner.</summary>
    Tiled,
    Filled,
}
