namespace GameLogic;

/// <summary>The current state of a layer that has not started: does nothing and has an empty name.</summary>
public sealed class NullState : IState
{
    public static readonly NullState Instance = new();

    private NullState()
    {
    }

    public string Name => string.Empty;

    public void Enter()
    {
    }

    public void Tick()
    {
    }

    public void Exit()
    {
    }
}
