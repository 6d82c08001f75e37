namespace Pounce.Engine;

/// <summary>
/// Orders a component type's creation, enable, start, fixed, update and late callbacks: lower runs
/// first; components of equal order run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Marks a non-public field as content: it is copied by <see cref="EngineObject.Instantiate{T}(T)"/>
/// like a public field. Public fields are content unless marked <see cref="NotContentAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentAttribute : Attribute;

/// <summary>Keeps a public field out of instantiation copies; the copy keeps its own initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotContentAttribute : Attribute;

/// <summary>
/// Implemented by components that need to act once their scene or template copy is built, before any
/// component of it wakes (rebuilding indexes over content fields, validation).
/// </summary>
public interface IAfterLoad
{
    void OnAfterLoad();
}
