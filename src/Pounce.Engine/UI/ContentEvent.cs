namespace Pounce.Engine;

/// <summary>A content-wired event without an argument (a button's click).</summary>
public sealed class ContentEvent : ContentEventBase
{
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => Listeners.Remove(listener);

    /// <summary>Runs persistent entries, then listeners.</summary>
    public void Invoke() => InvokeAll();

    private protected override ContentEventBase CreateEmpty() => new ContentEvent();

    private protected override void CallListener(Delegate listener) => ((Action)listener).Invoke();

    private protected override void CallDynamic(ContentEventEntry entry, Delegate resolved) => ((Action<object>)resolved).Invoke(entry.Target!);

    private protected override Type? DynamicType => null;
}

/// <summary>A content-wired event with one value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class ContentEvent<T> : ContentEventBase
{
    private T _current = default!;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => Listeners.Remove(listener);

    /// <summary>Runs persistent entries (dynamic ones get <paramref name="value"/>), then listeners.</summary>
    public void Invoke(T value)
    {
        var previous = _current;
        _current = value;
        try
        {
            InvokeAll();
        }
        finally
        {
            _current = previous;
        }
    }

    private protected override ContentEventBase CreateEmpty() => new ContentEvent<T>();

    private protected override void CallListener(Delegate listener) => ((Action<T>)listener).Invoke(_current);

    private protected override void CallDynamic(ContentEventEntry entry, Delegate resolved) => ((Action<object, T>)resolved).Invoke(entry.Target!, _current);

    private protected override Type? DynamicType => typeof(T);
}
