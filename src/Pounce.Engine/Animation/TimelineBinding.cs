namespace Pounce.Engine;

/// <summary>A track-to-object binding of a director; the target is remapped when the director is copied.</summary>
[Serializable]
public sealed class TimelineBinding
{
    public EngineObject? Key;
    public EngineObject? Target;
}
