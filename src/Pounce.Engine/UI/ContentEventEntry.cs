namespace Pounce.Engine;

/// <summary>One entry authored on a template: call <see cref="MethodName"/> on <see cref="Target"/>.</summary>
[Serializable]
public sealed class ContentEventEntry
{
    public EngineObject? Target;
    public string MethodName = string.Empty;
    public ContentArgumentKind Argument;
    public bool BoolArgument;
    public int IntArgument;
    public float FloatArgument;
    public string? StringArgument;
    public EngineObject? ObjectArgument;

    [NonSerialized] internal Delegate? Resolved;
    [NonSerialized] internal Type? ResolvedFor;
}
