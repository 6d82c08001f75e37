namespace GameLogic;

/// <summary>A state whose work happens at one moment (as a rule on entry); every operation is empty until overridden.</summary>
public abstract class ActivityState : StateMonoBase
{
    public override void Enter()
    {
    }

    public override void Tick()
    {
    }

    public override void Exit()
    {
    }
}
