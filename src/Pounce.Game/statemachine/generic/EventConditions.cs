namespace GameLogic;

/// <summary>
/// A condition that latches an event: met from the first counted event after it was enabled until it is
/// disabled. Events that arrive while it is disabled are lost.
/// </summary>
public abstract class EventConditionBase : ConditionMonoBase
{
    private bool _triggered;

    /// <summary>Forgets a latched event.</summary>
    public override void Disable() => _triggered = false;

    /// <summary>Whether a counted event arrived since the condition was enabled; reading does not clear it.</summary>
    public override bool IsMet() => _triggered;

    protected void SetTriggered() => _triggered = true;
}

/// <summary>Latches an event without arguments. Subclasses name the event in <see cref="Subscribe"/> and <see cref="Unsubscribe"/>.</summary>
public abstract class EventCondition : EventConditionBase
{
    private readonly Action _handler;
    private bool _subscribed;

    protected EventCondition() => _handler = () => OnEvent();

    /// <summary>Attaches <paramref name="handler"/> to the watched event.</summary>
    protected abstract void Subscribe(Action handler);

    /// <summary>Detaches exactly the handler given to <see cref="Subscribe"/>.</summary>
    protected abstract void Unsubscribe(Action handler);

    /// <summary>Counts the event; override to filter.</summary>
    protected virtual void OnEvent() => SetTriggered();

    public override void Enable()
    {
        base.Enable();
        // Listening twice would leave one subscription behind after the next disable.
        if (_subscribed) return;
        _subscribed = true;
        Subscribe(_handler);
    }

    public override void Disable()
    {
        base.Disable();
        if (!_subscribed) return;
        _subscribed = false;
        Unsubscribe(_handler);
    }
}

/// <summary>Latches an event with one argument.</summary>
public abstract class EventCondition<T> : EventConditionBase
{
    private readonly Action<T> _handler;
    private bool _subscribed;

    protected EventCondition() => _handler = value => OnEvent(value);

    protected abstract void Subscribe(Action<T> handler);

    protected abstract void Unsubscribe(Action<T> handler);

    /// <summary>Counts the event; override to count only some.</summary>
    protected virtual void OnEvent(T value) => SetTriggered();

    public override void Enable()
    {
        base.Enable();
        if (_subscribed) return;
        _subscribed = true;
        Subscribe(_handler);
    }

    public override void Disable()
    {
        base.Disable();
        if (!_subscribed) return;
        _subscribed = false;
        Unsubscribe(_handler);
    }
}

/// <summary>Latches an event with two arguments.</summary>
public abstract class EventCondition<T1, T2> : EventConditionBase
{
    private readonly Action<T1, T2> _handler;
    private bool _subscribed;

    protected EventCondition() => _handler = (a, b) => OnEvent(a, b);

    protected abstract void Subscribe(Action<T1, T2> handler);

    protected abstract void Unsubscribe(Action<T1, T2> handler);

    protected virtual void OnEvent(T1 first, T2 second) => SetTriggered();

    public override void Enable()
    {
        base.Enable();
        if (_subscribed) return;
        _subscribed = true;
        Subscribe(_handler);
    }

    public override void Disable()
    {
        base.Disable();
        if (!_subscribed) return;
        _subscribed = false;
        Unsubscribe(_handler);
    }
}
