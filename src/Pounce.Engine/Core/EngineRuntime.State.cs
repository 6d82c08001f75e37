using System.Diagnostics.CodeAnalysis;

namespace Pounce.Engine;

public sealed partial class EngineRuntime
{
    private readonly Dictionary<Type, object> _states = new();

    /// <summary>
    /// The run's one <typeparamref name="T"/>, made on first use and dropped when the run ends. This is where
    /// anything that lives as long as a run is kept (service caches, test overrides, host-supplied hooks), so two
    /// runs in one process never share it and nothing has to be reset by hand. Main thread only.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        if (_states.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = new T();
        _states[typeof(T)] = made;
        return made;
    }

    /// <summary>Like <see cref="State{T}()"/> for a state made from the run itself.</summary>
    public T State<T>(Func<EngineRuntime, T> create) where T : class
    {
        if (_states.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create(this);
        _states[typeof(T)] = made;
        return made;
    }

    /// <summary>Puts <paramref name="value"/> in the run as its <typeparamref name="T"/> (null takes it out); hosts hand hooks to the game this way.</summary>
    public void SetState<T>(T? value) where T : class
    {
        if (value is null) _states.Remove(typeof(T));
        else _states[typeof(T)] = value;
    }

    /// <summary>The run's <typeparamref name="T"/> when one was made or set, without making one.</summary>
    public bool TryGetState<T>([NotNullWhen(true)] out T? value) where T : class
    {
        if (_states.TryGetValue(typeof(T), out var existing))
        {
            value = (T)existing;
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>The per-run state of the run on this thread (see <see cref="State{T}()"/>); throws when no run is active.</summary>
    public static T RunState<T>() where T : class, new() => Require().State<T>();

    /// <summary>The per-run state of the run on this thread, or null when no run is active (readers that answer "nothing" outside a run).</summary>
    public static T? CurrentState<T>() where T : class, new() => Current?.State<T>();

    /// <summary>
    /// Writes a per-run value from a static setter: with no run active, clearing it is a no-op (fixtures tidy up
    /// after their host is gone) while setting it is an error, since there is no run to keep it.
    /// </summary>
    public static void SetRunValue<T>(Action<T> write, bool clearing) where T : class, new()
    {
        if (Current is { } run) write(run.State<T>());
        else if (!clearing) throw new InvalidOperationException("No engine is running on this thread; per-run values are set inside a run.");
    }

    /// <summary>Subscribes to a per-run event slot (static events of facades): the handler belongs to the run on this thread.</summary>
    public static void AddRunHandler<T>(Func<T, Delegate?> read, Action<T, Delegate?> write, Delegate? handler) where T : class, new()
    {
        if (handler is null) return;
        var state = RunState<T>();
        write(state, Delegate.Combine(read(state), handler));
    }

    /// <summary>Unsubscribes from a per-run event slot; with no run active there is nothing to remove.</summary>
    public static void RemoveRunHandler<T>(Func<T, Delegate?> read, Action<T, Delegate?> write, Delegate? handler) where T : class, new()
    {
        if (handler is null || CurrentState<T>() is not { } state) return;
        write(state, Delegate.Remove(read(state), handler));
    }

    // At the run's end: states that hold resources let them go, then every state is dropped.
    private void ClearStates()
    {
        foreach (var state in _states.Values)
        {
            if (state is not IDisposable disposable) continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, null, "Ending the run");
            }
        }
        _states.Clear();
    }
}
