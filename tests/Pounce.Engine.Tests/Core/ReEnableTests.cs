/*
 * Stresses the engine's update list by switching many behaviours off and on, during an update pass
 * and between frames. Build creates a pool whose members write their index into _ran when updated,
 * plus a Pooler that runs before them and applies one action from inside the pass. A test sets
 * that action, steps the host, clears _ran, steps again and compares the indexes with
 * ExpectedOrder. A repeated, missing or misplaced update shows up as a difference between the
 * lists.
 */
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

/// <summary>Pooled objects switched off and on in bulk keep their update order and run once a frame.</summary>
public sealed class ReEnableTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Shared by the whole pool and never cleared by a step, so a test clears it before the frame
    /// it wants to look at.
    /// </summary>
    private readonly List<int> _ran = new();

    public void Dispose() => _host.Dispose();

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Set by Build after AddComponent and before the first Step, so it is filled by the time
        /// Update uses it.
        /// </summary>
        public List<int>? Ran;
        public int Index;

        protected override void Update() => Ran!.Add(Index);
    }

    /// <summary>
    /// Lower orders run first: after the Pooler at -100, but before Ticker, which has no attribute.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class EarlyTicker : Behaviour
    {
        public List<int>? Ran;
        public int Index;

        protected override void Update() => Ran!.Add(Index);
    }

    // Runs first in the update pass and applies the given action to the pool.
    [ExecutionOrder(-100)]
    private sealed class Pooler : Behaviour
    {
        public Action? OnUpdate;

        protected override void Update()
        {
            var a = OnUpdate;
            // Cleared before the call so that the action runs in one pass only, and an action
            // could set a follow-up for the next frame without losing it.
            OnUpdate = null;
            a?.Invoke();
        }
    }

    private (Pooler pooler, List<Behaviour> pool) Build(int count)
    {
        var pooler = _host.Create("pooler").AddComponent<Pooler>();
        var pool = new List<Behaviour>();
        for (var i = 0; i < count; i++)
        {
            var go = _host.Create("item " + i);
            // Every fifth item runs earlier by its type's order, so order is not creation order alone.
            if (i % 5 == 0)
            {
                var e = go.AddComponent<EarlyTicker>();
                e.Ran = _ran;
                e.Index = i;
                pool.Add(e);
            }
            else
            {
                var t = go.AddComponent<Ticker>();
                t.Ran = _ran;
                t.Index = i;
                pool.Add(t);
            }
        }
        // Runs one frame so that the pool is already updating when a test begins. That frame's
        // entries are left in _ran.
        _host.Step();
        return (pooler, pool);
    }

    /// <summary>
    /// Early items come first, then the rest, each group in creation order. For 10 items that is 0,
    /// 5, 1, 2, 3, 4, 6, 7, 8, 9.
    /// </summary>
    private static List<int> ExpectedOrder(int count) =>
        Enumerable.Range(0, count).Where(i => i % 5 == 0).Concat(Enumerable.Range(0, count).Where(i => i % 5 != 0)).ToList();

    /// <summary>
    /// These texts must match the cases of the switch below; "objects between frames" has no case
    /// of its own and is handled by the default branch.
    /// </summary>
    public static TheoryData<string> Ways() => new() { "objects during update", "behaviours during update", "toggled twice during update", "objects between frames" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Re_enabling_many_keeps_the_order_and_runs_each_once(string way)
    {
        const int count = 300;
        var (pooler, pool) = Build(count);
        // Switch everything off, then on again in reverse, in the way under test.
        pooler.OnUpdate = () => { foreach (var b in pool) b.GameObject.SetActive(false); };
        _host.Step();
        _ran.Clear();
        // The frame before did the switching off, so this is the first one in which the whole pool
        // is off from start to end.
        _host.Step();
        Assert.Empty(_ran);

        // Going backwards makes the order of re-enabling the opposite of the update order, so a
        // list that merely appended would fail.
        var reversed = Enumerable.Reverse(pool).ToList();
        switch (way)
        {
            case "objects during update":
                pooler.OnUpdate = () => { foreach (var b in reversed) b.GameObject.SetActive(true); };
                break;
            case "behaviours during update":
                pooler.OnUpdate = () =>
                {
                    // Disabled while their objects are still inactive, the behaviours stay off
                    // when the objects come back, and the last loop is what returns them to the
                    // list.
                    foreach (var b in reversed) b.Enabled = false;
                    foreach (var b in reversed) b.GameObject.SetActive(true);
                    foreach (var b in reversed) b.Enabled = true;
                };
                break;
            case "toggled twice during update":
                pooler.OnUpdate = () =>
                {
                    foreach (var b in reversed) b.GameObject.SetActive(true);
                    foreach (var b in reversed) b.GameObject.SetActive(false);
                    foreach (var b in reversed) b.GameObject.SetActive(true);
                };
                break;
            default:
                // Runs outside a pass, directly from the test, so the Pooler has no action in this
                // case.
                foreach (var b in reversed) b.GameObject.SetActive(true);
                break;
        }
        _host.Step();
        // Those switched on during the pass start updating from the next one.
        _ran.Clear();
        _host.Step();
        Assert.Equal(ExpectedOrder(count), _ran);
        _ran.Clear();
        // A second frame shows that the order is lasting and no duplicate entry turns up late.
        _host.Step();
        Assert.Equal(ExpectedOrder(count), _ran);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pooled_behaviours_switched_back_on_during_the_update_pass_wait_for_the_next_pass(bool mostOfTheList)
    {
        // A few switched off keep their slots; most switched off are swept out of the list first.
        var (pooler, pool) = Build(200);
        // The small selection takes indexes 3, 13, 23 and so on, 20 of 200; the other takes all
        // 200.
        var off = mostOfTheList ? pool : pool.Where((_, i) => i % 10 == 3).ToList();
        pooler.OnUpdate = () => { foreach (var b in off) b.GameObject.SetActive(false); };
        // The first frame switches them off, and two more give the list time to settle before they
        // come back.
        _host.Step(3);

        pooler.OnUpdate = () => { foreach (var b in off) b.GameObject.SetActive(true); };
        _ran.Clear();
        _host.Step();
        // Index is declared separately on the two ticker types, so it has to be read through the
        // concrete type.
        var offIndexes = off.Select(b => b is Ticker t ? t.Index : ((EarlyTicker)b).Index).ToHashSet();
        // The Pooler runs ahead of the pool, so these were switched on before their turn in the
        // pass and still must not run in it.
        Assert.DoesNotContain(_ran, offIndexes.Contains);

        _ran.Clear();
        _host.Step();
        Assert.Equal(ExpectedOrder(200), _ran);
    }

    [Fact]
    public void A_destroyed_behaviour_is_not_kept_alive_by_the_update_list()
    {
        var (pooler, pool) = Build(40);
        // A few pooled objects wait switched off, so the list keeps their slots rather than sweeping.
        foreach (var b in pool.Take(5)) b.GameObject.SetActive(false);
        var weak = DestroyOne(pool[20]);
        // The pool list is a strong reference too and would keep the destroyed behaviour alive by
        // itself.
        pool.RemoveAt(20);
        _host.Step(2);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection picks up objects that the first one kept because their finalizers
        // had yet to run.
        GC.Collect();

        Assert.False(weak.IsAlive);
        GC.KeepAlive(pooler);
    }

    // Out of line, so no local of the caller keeps the behaviour reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference DestroyOne(Behaviour b)
    {
        var weak = new WeakReference(b);
        EngineObject.DestroyImmediate(b.GameObject);
        return weak;
    }

    [Fact]
    public void A_behaviour_switched_off_and_on_within_one_pass_still_runs_once_per_frame()
    {
        var (pooler, pool) = Build(10);
        pooler.OnUpdate = () =>
        {
            // Three off-and-on rounds could leave up to three extra entries for each behaviour;
            // the next frame must still show each index once.
            for (var i = 0; i < 3; i++)
                foreach (var b in pool)
                {
                    b.Enabled = false;
                    b.Enabled = true;
                }
        };
        _host.Step();
        _ran.Clear();
        _host.Step();
        Assert.Equal(ExpectedOrder(10), _ran);
    }
}
