namespace Pounce.Engine;

/// <summary>Whether fast bodies are swept so they do not pass through thin obstacles.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
}
