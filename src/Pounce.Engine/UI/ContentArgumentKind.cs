namespace Pounce.Engine;

/// <summary>The fixed argument a persistent event entry passes to its method.</summary>
public enum ContentArgumentKind
{
    /// <summary>The method takes no argument.</summary>
    None,
    Bool,
    Int,
    Float,
    String,
    Object,

    /// <summary>The method takes the value the event is invoked with (<see cref="ContentEvent{T}"/> only).</summary>
    Dynamic,
}
