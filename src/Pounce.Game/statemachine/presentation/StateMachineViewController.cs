using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// A view component that follows a state machine's transitions. It takes its machine through
/// <see cref="IInjectable{T}"/> and listens whenever it should and has one: a machine delivered after the
/// component was switched on is listened to at once, and one that replaces another is listened to in
/// its place.
/// </summary>
public abstract class StateMachineViewController : Behaviour, IInjectable<IStateMachine>
{
    private IStateMachine? _machine;
    private IStateMachine? _listened;
    private bool _wantsToListen;

    public IStateMachine? StateMachine => _machine;

    public IStateMachine? Get() => _machine;

    public void Set(IStateMachine? value)
    {
        if (ReferenceEquals(_machine, value)) return;
        Detach();
        _machine = value;
        if (_wantsToListen) Attach();
    }

    /// <summary>Starts listening now, or as soon as a machine is delivered.</summary>
    protected void Listen()
    {
        _wantsToListen = true;
        Attach();
    }

    protected void StopListening()
    {
        _wantsToListen = false;
        Detach();
    }

    /// <summary>Subscribes to the machine (its layers, its parameters).</summary>
    protected abstract void Subscribe(IStateMachine machine);

    protected abstract void Unsubscribe(IStateMachine machine);

    private void Attach()
    {
        if (_listened is not null || _machine is null) return;
        _listened = _machine;
        Subscribe(_machine);
    }

    private void Detach()
    {
        if (_listened is null) return;
        var machine = _listened;
        _listened = null;
        Unsubscribe(machine);
    }

    protected static void SubscribeLayers(IStateMachine machine, Action<ITransition> handler)
    {
        foreach (var layer in machine.Layers)
            if (layer is not null) layer.Transitioned += handler;
    }

    protected static void UnsubscribeLayers(IStateMachine machine, Action<ITransition> handler)
    {
        foreach (var layer in machine.Layers)
            if (layer is not null) layer.Transitioned -= handler;
    }

    /// <summary>
    /// Fills <paramref name="map"/> from <paramref name="entries"/> by name; a repeated name is logged and
    /// skipped (the first entry holds), an entry without a name is skipped.
    /// </summary>
    protected void FillMap<T>(Dictionary<string, T> map, IEnumerable<T>? entries, Func<T, string?> key, string what)
    {
        if (entries is null) return;
        foreach (var entry in entries)
        {
            if (entry is null) continue;
            var name = key(entry);
            if (string.IsNullOrEmpty(name))
            {
                Log.Error($"{GetType().Name} on '{GameObject.Name}': a {what} entry names nothing; it is skipped.", this);
                continue;
            }
            if (!map.TryAdd(name, entry))
                Log.Error($"{GetType().Name} on '{GameObject.Name}': the {what} '{name}' is listed twice; the first entry is kept.", this);
        }
    }
}
