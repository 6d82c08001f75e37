using GameLogic.World;

namespace GameLogic;

/// <summary>Acts the level's first registered actable of <see cref="actableId"/> each time its transition is taken.</summary>
public sealed class ActableAction : ActionMonoBase
{
    public string actableId = string.Empty;

    public override void Execute() => ActableBase.ActById(actableId);
}

/// <summary>Turns on the level's water flow of <see cref="waterId"/> (its actable) each time the state is entered.</summary>
public sealed class ActivateWaterFlowState : ActivityState
{
    public string waterId = string.Empty;

    public override void Enter() => ActableBase.ActById(waterId);
}
