namespace Pounce.Engine;

/// <summary>Where the UI draws and hit-tests this frame (passed down the tree while drawing).</summary>
public struct UiDrawContext
{
    public float Alpha;
    public bool Clipped;
    public Rect Clip;
    public bool BlocksRaycasts;
    public bool Interactable;
    internal Camera? WorldCamera;

    /// <summary>A rectangle in <paramref name="rt"/>'s local space, in screen pixels (bottom-left origin).</summary>
    public readonly Rect ToScreen(RectTransform rt, Rect local)
    {
        var m = rt.Transform.LocalToWorldMatrix;
        var a = m.MultiplyPoint3x4(new Vector3(local.XMin, local.YMin, 0));
        var b = m.MultiplyPoint3x4(new Vector3(local.XMax, local.YMax, 0));
        if (WorldCamera is { } cam)
        {
            a = cam.WorldToScreenPoint(a);
            b = cam.WorldToScreenPoint(b);
        }
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
