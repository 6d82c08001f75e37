namespace GameLogic;

/// <summary>Met while another layer's current state is one of <see cref="states"/>.</summary>
public sealed class InAnyStateCondition : ConditionMonoBase
{
    public StateLayerMono? layer;
    public StateMonoBase[] states = [];

    public override bool IsMet()
    {
        if (layer is null) return false;
        var current = layer.CurrentState;
        foreach (var s in states)
            if (ReferenceEquals(s, current)) return true;
        return false;
    }
}
