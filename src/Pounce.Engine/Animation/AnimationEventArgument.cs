namespace Pounce.Engine;

/// <summary>Which argument an animation event passes to its receiver method.</summary>
public enum AnimationEventArgument
{
    None,
    String,
    Int,
    Float,
    Object,
}
