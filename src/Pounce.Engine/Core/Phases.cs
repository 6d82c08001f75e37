namespace Pounce.Engine;

/// <summary>
/// The start queue and the update, late-update and fixed-update lists. Each list is kept in execution
/// order, then creation order; changes during a pass apply after it, so a pass walks a stable list.
/// </summary>
internal sealed class Phases
{
    private readonly EngineRuntime _runtime;
    private readonly PhaseList _update = new(static b => b.CallUpdate(), "Update", 1);
    private readonly PhaseList _late = new(static b => b.CallLateUpdate(), "LateUpdate", 2);
    private readonly PhaseList _fixed = new(static b => b.CallFixedUpdate(), "FixedUpdate", 4);
    private List<Behaviour> _startQueue = new();
    private List<Behaviour> _startScratch = new();
    private readonly List<Behaviour> _startNow = new();

    private static readonly Comparison<Behaviour> s_byOrder = static (a, b) =>
    {
        var c = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
        return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
    };

    public Phases(EngineRuntime runtime) => _runtime = runtime;

    public int UpdateCount => _update.Count;

    public void QueueStart(Behaviour b)
    {
        if (b.StartQueued) return;
        b.StartQueued = true;
        b.QueuedFrame = _runtime.Time.FrameCount;
        _startQueue.Add(b);
    }

    public void Register(Behaviour b)
    {
        var info = b.TypeInfo;
        if (info.HasUpdate) _update.Add(b);
        if (info.HasLateUpdate) _late.Add(b);
        if (info.HasFixedUpdate) _fixed.Add(b);
    }

    public void Unregister(Behaviour b)
    {
        var info = b.TypeInfo;
        if (info.HasUpdate) _update.Remove(b);
        if (info.HasLateUpdate) _late.Remove(b);
        if (info.HasFixedUpdate) _fixed.Remove(b);
    }

    /// <summary>Drops every trace of a destroyed behaviour.</summary>
    public void Forget(Behaviour b) => Unregister(b);

    /// <summary>Starts every behaviour queued before this frame began that is still active-and-enabled.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        var frame = _runtime.Time.FrameCount;
        var queue = _startQueue;
        _startQueue = _startScratch;
        _startScratch = queue;
        _startNow.Clear();
        foreach (var b in queue)
        {
            if (b.IsDestroyed || b.Started) continue;
            if (b.QueuedFrame >= frame)
            {
                _startQueue.Add(b);
                continue;
            }
            b.StartQueued = false;
            if (!b.EnabledState) continue; // queued again when next enabled
            _startNow.Add(b);
        }
        queue.Clear();
        _startNow.Sort(s_byOrder);
        foreach (var b in _startNow)
        {
            if (b.IsDestroyed || !b.EnabledState || b.Started) continue;
            b.Started = true;
            Invoke.Safe(b, static x => x.CallStart(), "Start");
            if (b.IsDestroyed) continue;
            try
            {
                var routine = b.CallStartRoutine();
                if (routine is not null && b.GameObject.ActiveInHierarchyCached) b.StartCoroutine(routine);
            }
            catch (Exception e)
            {
                Log.Exception(e, b, $"{b.GetType().Name}.StartRoutine");
            }
            if (b.EnabledState && !b.IsDestroyed) Register(b);
        }
        _startNow.Clear();
    }

    public void RunUpdate() => _update.Run();
    public void RunLateUpdate() => _late.Run();
    public void RunFixedUpdate() => _fixed.Run();

    private sealed class PhaseList(Action<Behaviour> call, string name, byte bit)
    {
        private readonly List<Behaviour> _items = new();
        private readonly List<Behaviour> _pendingAdd = new();
        private bool _running;
        private bool _dirty;

        public int Count => _items.Count;

        public void Add(Behaviour b)
        {
            if ((b.PhaseBits & bit) != 0) return;
            // Sweep out removed entries first: a behaviour switched off and on again between passes
            // still has its old slot, which would otherwise survive the sweep next to the new one.
            if (!_running && _dirty) Compact();
            b.PhaseBits |= bit;
            if (_running)
            {
                _pendingAdd.Add(b);
                return;
            }
            Insert(b);
        }

        private void Insert(Behaviour b)
        {
            // Most additions come in creation order, so the common case appends.
            var items = _items;
            var i = items.Count;
            while (i > 0 && s_byOrder(items[i - 1], b) > 0) i--;
            items.Insert(i, b);
        }

        /// <summary>Removal only clears the membership bit; the list is compacted in one sweep later.</summary>
        public void Remove(Behaviour b)
        {
            if ((b.PhaseBits & bit) == 0) return;
            b.PhaseBits &= (byte)~bit;
            _dirty = true;
        }

        private void Compact()
        {
            var items = _items;
            var write = 0;
            for (var read = 0; read < items.Count; read++)
            {
                var b = items[read];
                if ((b.PhaseBits & bit) == 0) continue;
                items[write++] = b;
            }
            if (write < items.Count) items.RemoveRange(write, items.Count - write);
            _dirty = false;
        }

        public void Run()
        {
            if (_dirty) Compact();
            _running = true;
            var items = _items;
            var count = items.Count;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var b = items[i];
                    if ((b.PhaseBits & bit) == 0) continue;
                    try
                    {
                        call(b);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, b, $"{b.GetType().Name}.{name}");
                    }
                }
            }
            finally
            {
                _running = false;
            }
            if (_pendingAdd.Count > 0)
            {
                if (_dirty) Compact();
                // A behaviour switched off and on again during the pass never left the list.
                foreach (var b in _pendingAdd)
                    if ((b.PhaseBits & bit) != 0 && !_items.Contains(b)) Insert(b);
                _pendingAdd.Clear();
            }
        }
    }
}
