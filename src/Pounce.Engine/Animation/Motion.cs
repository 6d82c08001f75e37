namespace Pounce.Engine;

/// <summary>Something a state can play: a clip or a blend of clips.</summary>
public abstract class Motion : EngineObject
{
    protected Motion(string? name) : base(name)
    {
    }

    /// <summary>Seconds of one cycle.</summary>
    public abstract float Length { get; }

    public abstract bool IsLooping { get; }
}
