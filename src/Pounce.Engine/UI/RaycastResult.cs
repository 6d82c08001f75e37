namespace Pounce.Engine;

/// <summary>The topmost graphic under a pointer.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public Graphic? Graphic;
    public Vector2 ScreenPosition;

    /// <summary>Position in the draw order (higher is nearer the viewer).</summary>
    public int Depth;

    public readonly bool IsValid => GameObject is not null;
}
