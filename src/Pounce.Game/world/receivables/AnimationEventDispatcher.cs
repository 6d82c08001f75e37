using Pounce.Engine;

namespace GameLogic.World;

/// <summary>The target of an animation event routed by id: one small action.</summary>
public interface IReceivable
{
    void Receive();
}

/// <summary>One entry of a dispatcher: the event id and the component that receives it.</summary>
[Serializable]
public sealed class ReceivableData
{
    public string id = string.Empty;

    /// <summary>Expected to implement <see cref="IReceivable"/>.</summary>
    public Component? behaviour;

    public ReceivableData()
    {
    }

    public ReceivableData(string id, Component? behaviour)
    {
        this.id = id;
        this.behaviour = behaviour;
    }
}

/// <summary>
/// Turns the clip event "Dispatch" with an id into <see cref="IReceivable.Receive"/> on the component
/// registered under that id. The table is built once, when the component wakes.
/// </summary>
public sealed class AnimationEventDispatcher : Behaviour
{
    public ReceivableData[] receivableBehaviors = [];

    private readonly Dictionary<string, IReceivable?> _receivables = new(StringComparer.Ordinal);
    private bool _built;

    public IReadOnlyDictionary<string, IReceivable?> Receivables
    {
        get
        {
            Build();
            return _receivables;
        }
    }

    protected override void Awake() => Build();

    private void Build()
    {
        if (_built) return;
        _built = true;
        foreach (var entry in receivableBehaviors)
        {
            if (entry is null) continue;
            var id = entry.id ?? string.Empty;
            var receivable = entry.behaviour as IReceivable;
            // A duplicate id is a set-up error: the first entry stays, the rest of the table is still built.
            if (!_receivables.TryAdd(id, receivable))
                Log.Error($"AnimationEventDispatcher '{Name}' has the id \"{id}\" more than once; the first entry is kept.", this);
            else if (entry.behaviour is not null && receivable is null)
                Log.Error($"AnimationEventDispatcher '{Name}': the entry \"{id}\" ({entry.behaviour.GetType().Name}) cannot receive events.", this);
        }
    }

    /// <summary>Calls the receivable registered under <paramref name="id"/> (exact, case-sensitive); an unknown id is reported and calls nothing.</summary>
    public void Dispatch(string id)
    {
        Build();
        if (!_receivables.TryGetValue(id ?? string.Empty, out var receivable))
        {
            Log.Error($"AnimationEventDispatcher '{Name}' has no receivable with the id \"{id}\".", this);
            return;
        }
        receivable?.Receive();
    }
}
