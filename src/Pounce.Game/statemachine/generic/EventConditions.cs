namespace GameLogic;

/// <summary>
/// A condition that latches an event: met from the first counted event after it was enabled until it is
/// disabled. Events that arrive while it is disabled are lost.
/// </summary>
public abstract class EventConditionBase : ConditionMonoBase
{
    private bool _triggered;
    private bool _subscribed;

    /// <summary>Starts listening to the watched event, once however often it is called.</summary>
    public override void Enable()
    {
        base.Enable();
        // Listening twice would leave one subscription behind after the next disable.
        if (_subscribed) return;
        _subscribed = true;
        Attach();
    }

    /// <summary>Forgets a latched event and stops listening.</summary>
    public override void Disable()
    {
        _triggered = false;
        if (!_subscribed) return;
        _subscribed = false;
        Detach();
    }

    /// <summary>Whether a counted event arrived since the condition was enabled; reading does not clear it.</summary>
    public override bool IsMet() => _triggered;

    protected void SetTriggered() => _triggered = true;

    /// <summary>Attaches the subclass's handler to the watched event.</summary>
    private protected abstract void Attach();

    /// <summary>Detaches the handler that <see cref="Attach"/> attached.</summary>
    private protected abstract void Detach();
}

/// <summary>Latches an event without arguments. Subclasses name the event in <see cref="Subscribe"/> and <see cref="Unsubscribe"/>.</summary>
public abstract class EventCondition : EventConditionBase
{
    private readonly Action _handler;

    protected EventCondition() => _handler = () => OnEvent();

    /// <summary>Attaches <paramref name="handler"/> to the watched event.</summary>
    protected abstract void Subscribe(Action handler);

    /// <summary>Detaches exactly the handler given to <see cref="Subscribe"/>.</summary>
    protected abstract void Unsubscribe(Action handler);

    /// <summary>Counts the event; override to filter.</summary>
    protected virtual void OnEvent() => SetTriggered();

    private protected override void Attach() => Subscribe(_handler);

    private protected override void Detach() => Unsubscribe(_handler);
}

/// <summary>Latches an event with one argument.</summary>
public abstract class EventCondition<T> : EventConditionBase
{
    private readonly Action<T> _handler;

    protected EventCondition() => _handler = value => OnEvent(value);

    protected abstract void Subscribe(Action<T> handler);

    protected abstract void Unsubscribe(Action<T> handler);

    /// <summary>Counts the event; override to count only some.</summary>
    protected virtual void OnEvent(T value) => SetTriggered();

    private protected override void Attach() => Subscribe(_handler);

    private protected override void Detach() => Unsubscribe(_handler);
}

/// <summary>Latches an event with two arguments.</summary>
public abstract class EventCondition<T1, T2> : EventConditionBase
{
    private readonly Action<T1, T2> _handler;

    protected EventCondition() => _handler = (a, b) => OnEvent(a, b);

    protected abstract void Subscribe(Action<T1, T2> handler);

    protected abstract void Unsubscribe(Action<T1, T2> handler);

    protected virtual void OnEvent(T1 first, T2 second) => SetTriggered();

    private protected override void Attach() => Subscribe(_handler);

    private protected override void Detach() => Unsubscribe(_handler);
}
