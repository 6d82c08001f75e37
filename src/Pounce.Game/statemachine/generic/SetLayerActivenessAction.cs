namespace GameLogic;

/// <summary>Switches a layer on or off; switching to its current flag changes and raises nothing.</summary>
public sealed class SetLayerActivenessAction : ActionMonoBase
{
    public StateLayerMono? layer;
    public bool activeness;

    public override void Execute()
    {
        if (layer is not null) layer.SetActive(activeness);
    }
}
