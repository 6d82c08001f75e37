namespace Pounce.Engine;

/// <summary>A screen size in pixels with its refresh rate (0: unknown or not stored).</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 0)
{
    public override string ToString() => RefreshRate > 0 ? $"{Width} x {Height} @ {RefreshRate}Hz" : $"{Width} x {Height}";
}
