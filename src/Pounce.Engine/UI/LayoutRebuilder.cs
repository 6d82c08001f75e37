namespace Pounce.Engine;

/// <summary>Runs layout now instead of waiting for the layout step.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rect"/> and everything below it at once (fitters, groups, texts).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        LayoutPass.Run(rect.Transform);
    }

    /// <summary>Lays out in the next layout step.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.MarkDirty();
}
