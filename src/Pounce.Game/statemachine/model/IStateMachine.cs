namespace GameLogic;

/// <summary>A machine of ordered layers, started and stopped by its owner and ticked every frame.</summary>
public interface IStateMachine
{
    IParametersProvider? Parameters { get; }

    IStateLayer[] Layers { get; }

    void Start();

    void Update();

    void Stop();
}
