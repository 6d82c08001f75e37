namespace Pounce.Engine;

/// <summary>Deferred and delayed destroys, run at the end of the frame.</summary>
internal sealed class Destroyer
{
    private readonly EngineRuntime _runtime;
    private readonly List<(EngineObject Target, double Due)> _scheduled = new();
    private readonly List<EngineObject> _due = new();

    public Destroyer(EngineRuntime runtime) => _runtime = runtime;

    public void Schedule(EngineObject target, float seconds)
    {
        target.IsDestroyPending = true;
        var due = seconds > 0f ? _runtime.Time.TimeAsDouble + seconds : double.NegativeInfinity;
        _scheduled.Add((target, due));
    }

    /// <summary>Runs every destroy that is due, in request order.</summary>
    public void RunDue()
    {
        var now = _runtime.Time.TimeAsDouble;
        // Destroys requested by destroy handlers (a manager taking its spawns along) run in this same
        // step, so those objects get no further frame with their owner gone. Bounded against handlers
        // that keep asking.
        for (var pass = 0; pass < 8 && _scheduled.Count > 0; pass++)
        {
            _due.Clear();
            // One sweep keeps the waiting entries in order without shifting the list per due one.
            var keep = 0;
            for (var i = 0; i < _scheduled.Count; i++)
            {
                var entry = _scheduled[i];
                if (entry.Due <= now) _due.Add(entry.Target);
                else _scheduled[keep++] = entry;
            }
            _scheduled.RemoveRange(keep, _scheduled.Count - keep);
            if (_due.Count == 0) break;
            foreach (var target in _due) DestroyNow(target);
        }
        _due.Clear();
    }

    /// <summary>Drops entries whose targets are already gone (scene unloads).</summary>
    public void ForgetDestroyed() => _scheduled.RemoveAll(static e => e.Target.IsDestroyed);

    public static void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                Lifecycle.DestroyObject(go);
                break;
            case Transform t:
                Lifecycle.DestroyObject(t.GameObject);
                break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                break;
            case IDestroyable asset:
                asset.OnDestroyed();
                target.IsDestroyed = true;
                break;
            default:
                target.IsDestroyed = true;
                break;
        }
    }
}

/// <summary>Engine assets that release something when destroyed (GPU memory, native handles).</summary>
public interface IDestroyable
{
    void OnDestroyed();
}
