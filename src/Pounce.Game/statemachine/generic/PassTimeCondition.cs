using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Met once the scaled frame times summed over its tests since it was enabled reach <see cref="duration"/>.
/// Only tested frames count: each call adds one frame time.
/// </summary>
public sealed class PassTimeCondition : ConditionMonoBase
{
    public float duration;

    private float _elapsed;

    public float Elapsed => _elapsed;

    public override void Enable() => _elapsed = 0f;

    public override bool IsMet()
    {
        _elapsed += Time.DeltaTime;
        return _elapsed >= duration;
    }
}
