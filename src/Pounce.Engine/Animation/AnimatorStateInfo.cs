namespace Pounce.Engine;

/// <summary>What a layer is playing: the state's hashes, its normalized time (whole part = loops done) and length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speed)
    {
        FullPathHash = state.FullPathHash;
        ShortNameHash = state.NameHash;
        TagHash = state.TagHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = state.Motion?.IsLooping ?? false;
    }

    public int FullPathHash { get; }
    public int ShortNameHash { get; }
    public int TagHash { get; }
    public float NormalizedTime { get; }
    public float Length { get; }
    public float Speed { get; }
    public bool Loop { get; }

    /// <summary>Whether this is the state of that name (a short name or "Layer.State").</summary>
    public bool IsName(string name) => IsName(Animator.StringToHash(name));

    public bool IsName(int hash) => hash != 0 && (hash == ShortNameHash || hash == FullPathHash);

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}
