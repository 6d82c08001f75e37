/*
 * Holds one motion's place in a blend tree; everything but TimeScale is fixed at construction, so
 * the tree's threshold order stays valid.
 */
namespace Pounce.Engine;

/// <summary>A child of a blend tree.</summary>
public sealed class BlendTreeChild
{
    internal BlendTreeChild(Motion motion, float threshold, Vector2 position)
    {
        Motion = motion;
        Threshold = threshold;
        Position = position;
    }

    public Motion Motion { get; }
    public float Threshold { get; }
    public Vector2 Position { get; }
    public float TimeScale { get; set; } = 1f;
}
