namespace Pounce.Engine;

/// <summary>A running cross-fade of a layer.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(int nameHash, float normalizedTime, float duration, bool anyState)
    {
        NameHash = nameHash;
        NormalizedTime = normalizedTime;
        Duration = duration;
        AnyState = anyState;
    }

    /// <summary>Hash of the transition's name (0 for unnamed transitions and cross-fades).</summary>
    public int NameHash { get; }

    /// <summary>0 at the start of the cross-fade, 1 at its end: the weight of the next state.</summary>
    public float NormalizedTime { get; }

    public float Duration { get; }
    public bool AnyState { get; }
}
