namespace GameLogic;

/// <summary>A state of a layer: entered by a transition, ticked by its layer while current, exited by a transition.</summary>
public interface IState : INamed
{
    void Enter();

    void Tick();

    void Exit();
}
