using Pounce.Engine;

namespace GameLogic;

/// <summary>Met in the frame in which the key went down, however long it is held.</summary>
public sealed class KeyPressCondition : ConditionMonoBase
{
    public KeyCode keyCode = KeyCode.A;

    public override bool IsMet() => Input.GetKeyDown(keyCode);
}
