namespace GameLogic;

/// <summary>Work done when a transition that lists it is performed, after the target state was entered.</summary>
public interface IStateAction
{
    void Execute();
}
