namespace Pounce.Engine;

/// <summary>What a camera clears to before drawing.</summary>
public enum CameraClearFlags
{
    SolidColor,
    Depth,
    Nothing,
}
