namespace Pounce.Engine;

internal sealed class PlayableHandle
{
    public required PlayableGraph Graph;
    public PlayableBehaviour? Behaviour;
    public double Time;
    public double Duration;
}

/// <summary>A node of a director's graph: a custom clip's behaviour with its local time.</summary>
public readonly struct Playable : IEquatable<Playable>
{
    private readonly PlayableHandle? _handle;

    internal Playable(PlayableHandle? handle) => _handle = handle;

    public static Playable Null => default;

    /// <summary>A node of <paramref name="graph"/> running <paramref name="behaviour"/>.</summary>
    public static Playable Create(PlayableGraph graph, PlayableBehaviour? behaviour)
    {
        ArgumentNullException.ThrowIfNull(graph);
        return new Playable(new PlayableHandle { Graph = graph, Behaviour = behaviour });
    }

    /// <summary>A node running a new <typeparamref name="T"/>.</summary>
    public static Playable Create<T>(PlayableGraph graph) where T : PlayableBehaviour, new() => Create(graph, new T());

    public bool IsValid() => _handle is not null;

    public PlayableBehaviour? GetBehaviour() => _handle?.Behaviour;

    public T? GetBehaviour<T>() where T : PlayableBehaviour => _handle?.Behaviour as T;

    public PlayableGraph? GetGraph() => _handle?.Graph;

    /// <summary>Seconds since the clip's start (plus its clip-in).</summary>
    public double GetTime() => _handle?.Time ?? 0;

    public double GetDuration() => _handle?.Duration ?? 0;

    internal PlayableHandle? Handle => _handle;

    public bool Equals(Playable other) => ReferenceEquals(_handle, other._handle);
    public override bool Equals(object? obj) => obj is Playable p && Equals(p);
    public override int GetHashCode() => _handle is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_handle);
    public static bool operator ==(Playable a, Playable b) => a.Equals(b);
    public static bool operator !=(Playable a, Playable b) => !a.Equals(b);
}
