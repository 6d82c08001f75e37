namespace GameLogic;

/// <summary>Passes enter, tick and exit to every child state in order.</summary>
public sealed class MultiState : StateMonoBase
{
    public StateMonoBase[] states = [];

    public override void Enter()
    {
        foreach (var s in states) s?.Enter();
    }

    public override void Tick()
    {
        foreach (var s in states) s?.Tick();
    }

    public override void Exit()
    {
        foreach (var s in states) s?.Exit();
    }
}
