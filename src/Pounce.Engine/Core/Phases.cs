using System.Runtime.CompilerServices;

namespace Pounce.Engine;

/// <summary>
/// The start queue and the update, late-update and fixed-update lists. Each list is kept in execution
/// order, then creation order; changes during a pass apply after it, so a pass walks a stable list.
/// </summary>
internal sealed class Phases
{
    private readonly EngineRuntime _runtime;
    private readonly PhaseList _update = new(static b => b.CallUpdate(), "Update", 1, 0);
    private readonly PhaseList _late = new(static b => b.CallLateUpdate(), "LateUpdate", 2, 1);
    private readonly PhaseList _fixed = new(static b => b.CallFixedUpdate(), "FixedUpdate", 4, 2);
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
    public void Forget(Behaviour b)
    {
        var info = b.TypeInfo;
        if (info.HasUpdate) _update.Forget(b);
        if (info.HasLateUpdate) _late.Forget(b);
        if (info.HasFixedUpdate) _fixed.Forget(b);
    }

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

    // Execution order, then creation order, as one number: ids count up from one, so they fit the low half.
    private static long OrderKey(Behaviour b) => ((long)b.TypeInfo.Order << 32) | (uint)b.InstanceId;

    private sealed class PhaseList(Action<Behaviour> call, string name, byte bit, int index)
    {
        // A behaviour's bit in PhaseBits says it belongs to the list; its bit in ListedBits says it holds a
        // slot there (its number in PhaseSlotNumbers). Switching it off only marks the slot dead, so switching it on again
        // (a pool handing an object back) takes the slot back at once, in its place in the order; dead slots are
        // swept out in one pass once they are many. Each slot's order key and the pass it runs from sit beside
        // it, so passes and merges walk flat arrays rather than the objects.
        private const int Dead = int.MaxValue;
        private Behaviour?[] _items = new Behaviour?[64];
        private long[] _keys = new long[64];
        private int[] _from = new int[64];
        private int _count;
        private int _dead;
        // Passes started so far; a slot runs in a pass when its from-number is not above it. Anything listed
        // or taken back gets the next pass's number, so one switched on during a pass joins the next one.
        private int _pass;
        private readonly List<Behaviour> _pendingAdd = new();
        private long[] _addKeys = [];
        private Behaviour[] _addItems = [];
        private int[] _addOrder = [];
        private Behaviour[] _addSorted = [];
        private bool _running;

        public int Count => _count - _dead + _pendingAdd.Count;

        public void Add(Behaviour b)
        {
            if ((b.PhaseBits & bit) != 0) return;
            b.PhaseBits |= bit;
            if ((b.ListedBits & bit) != 0)
            {
                var slot = b.PhaseSlotNumbers[index];
                if (_from[slot] == Dead) _dead--;
                _from[slot] = _pass + 1;
                return;
            }
            // Most additions come in creation order outside a pass: those simply append.
            if (!_running && _pendingAdd.Count == 0)
            {
                var key = OrderKey(b);
                if (_count == 0 || _keys[_count - 1] < key)
                {
                    if (_count == _items.Length) Grow(_count + 1);
                    b.ListedBits |= bit;
                    b.PhaseSlotNumbers[index] = _count;
                    _items[_count] = b;
                    _from[_count] = _pass + 1;
                    _keys[_count++] = key;
                    return;
                }
            }
            _pendingAdd.Add(b);
        }

        private void Grow(int need)
        {
            var size = Math.Max(need, _items.Length * 2);
            Array.Resize(ref _items, size);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _from, size);
        }

        /// <summary>Removal marks the slot dead; the list is compacted in one sweep once dead slots are many.</summary>
        public void Remove(Behaviour b)
        {
            if ((b.PhaseBits & bit) == 0) return;
            b.PhaseBits &= (byte)~bit;
            if ((b.ListedBits & bit) == 0) return;
            var slot = b.PhaseSlotNumbers[index];
            if (_from[slot] != Dead)
            {
                _from[slot] = Dead;
                _dead++;
            }
        }

        /// <summary>A destroyed behaviour gives its slot up at once, so the list keeps nothing of it alive.</summary>
        public void Forget(Behaviour b)
        {
            Remove(b);
            if ((b.ListedBits & bit) == 0) return;
            b.ListedBits &= (byte)~bit;
            _items[b.PhaseSlotNumbers[index]] = null;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Compact()
        {
            var items = _items;
            var keys = _keys;
            var from = _from;
            var write = 0;
            for (var read = 0; read < _count; read++)
            {
                var b = items[read];
                if (b is null) continue;
                if (from[read] == Dead)
                {
                    b.ListedBits &= (byte)~bit;
                    continue;
                }
                if (write != read)
                {
                    items[write] = b;
                    keys[write] = keys[read];
                    from[write] = from[read];
                    b.PhaseSlotNumbers[index] = write;
                }
                write++;
            }
            Array.Clear(items, write, _count - write);
            _count = write;
            _dead = 0;
        }

        // Dead slots cost a look at a flat array per pass; they are swept once they are half the list.
        private bool ManyDead => _dead > 64 && _dead * 2 > _count;

        // Sorts the waiting additions once and merges them into the ordered list from the back. Bursts of
        // new behaviours out of order are rare, so this is compiled fully at once rather than left slow until
        // called often.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void MergePending()
        {
            if (ManyDead) Compact();
            var pending = _pendingAdd;
            if (_addKeys.Length < pending.Count)
            {
                _addKeys = new long[Math.Max(pending.Count, _addKeys.Length * 2)];
                _addItems = new Behaviour[_addKeys.Length];
                _addOrder = new int[_addKeys.Length];
                _addSorted = new Behaviour[_addKeys.Length];
            }
            var addKeys = _addKeys;
            var addItems = _addItems;
            var add = 0;
            var next = _pass + 1;
            foreach (var b in pending)
            {
                // Switched off again before its turn: skip. Listed meanwhile (a second add): its slot is live.
                if ((b.PhaseBits & bit) == 0 || (b.ListedBits & bit) != 0) continue;
                b.ListedBits |= bit;
                addKeys[add] = OrderKey(b);
                addItems[add++] = b;
            }
            pending.Clear();
            if (add == 0) return;
            SortByKey(addKeys, addItems, add);
            if (_count + add > _items.Length) Grow(_count + add);
            var items = _items;
            var keys = _keys;
            var from = _from;
            int a = _count - 1, p = add - 1, w = _count + add - 1;
            while (p >= 0)
            {
                if (a >= 0 && keys[a] > addKeys[p])
                {
                    var moved = items[a];
                    items[w] = moved;
                    keys[w] = keys[a];
                    from[w] = from[a--];
                    if (moved is not null) moved.PhaseSlotNumbers[index] = w;
                    w--;
                }
                else
                {
                    var added = addItems[p];
                    items[w] = added;
                    keys[w] = addKeys[p--];
                    from[w] = next;
                    added.PhaseSlotNumbers[index] = w;
                    w--;
                }
            }
            _count += add;
            Array.Clear(addItems, 0, add);
        }

        // Pools hand objects back in or against creation order: those need no sort, only a turn. Others sort
        // their keys with the slot numbers alongside and move each behaviour once, not at every swap.
        private void SortByKey(long[] keys, Behaviour[] items, int n)
        {
            var ascending = true;
            var descending = true;
            for (var i = 1; i < n && (ascending || descending); i++)
            {
                if (keys[i] < keys[i - 1]) ascending = false;
                else descending = false;
            }
            if (ascending) return;
            if (descending)
            {
                Array.Reverse(keys, 0, n);
                Array.Reverse(items, 0, n);
                return;
            }
            var order = _addOrder;
            for (var i = 0; i < n; i++) order[i] = i;
            Array.Sort(keys, order, 0, n);
            var sorted = _addSorted;
            for (var i = 0; i < n; i++) sorted[i] = items[order[i]];
            Array.Copy(sorted, items, n);
            Array.Clear(sorted, 0, n);
        }

        public void Run()
        {
            if (_pendingAdd.Count > 0) MergePending();
            else if (ManyDead) Compact();
            _running = true;
            var pass = ++_pass;
            var items = _items;
            var from = _from;
            var count = _count;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    if (from[i] > pass) continue;
                    var b = items[i]!;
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
            if (_pendingAdd.Count > 0) MergePending();
        }
    }
}
