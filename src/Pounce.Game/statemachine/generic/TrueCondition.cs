/*
 * Answers every test with true and keeps no state, so enabling or disabling it changes nothing.
 */
namespace GameLogic;

public sealed class TrueCondition : ConditionMonoBase
{
    public override bool IsMet() => true;
}
