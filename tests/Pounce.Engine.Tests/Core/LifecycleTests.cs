/*
 * Checks the lifecycle one behaviour at a time against a TestHost: waking and starting,
 * destruction, activation, callback errors, execution order, scene loads and awaits. Most tests
 * let a Recorder write "label:Callback" entries into _journal, advance frames with _host.Step and
 * compare the result. Clearing the journal in between limits a comparison to the action that
 * follows. A component added to an active object wakes at once, so a test that needs the early
 * callbacks recorded switches the object off until the journal and label are set.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Journal _journal = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_scene_load_wakes_every_object_before_any_starts_and_starts_come_before_updates()
    {
        _host.LoadScene(b =>
        {
            for (var i = 0; i < 3; i++)
            {
                var go = b.Create("o" + i);
                var r = go.AddComponent<Recorder>();
                // Setting the journal after AddComponent is early enough here, because objects
                // wake only once the builder has finished.
                r.Journal = _journal;
                r.Label = "o" + i;
            }
        });
        _host.Step();

        var lastAwake = _journal.FindLastIndex(e => e.EndsWith(":Awake"));
        var firstStart = _journal.FindIndex(e => e.EndsWith(":Start"));
        var firstUpdate = _journal.FindIndex(e => e.EndsWith(":Update"));
        // Also guards the comparisons below: with no Awake entries, lastAwake would be -1 and
        // would pass as smaller than any index found.
        Assert.Equal(3, _journal.Count(e => e.EndsWith(":Awake")));
        Assert.True(lastAwake < firstStart, string.Join(", ", _journal));
        Assert.True(_journal.FindLastIndex(e => e.EndsWith(":Start")) < firstUpdate, string.Join(", ", _journal));
        // Awake and OnEnable of one pass: all Awakes first, then all OnEnables.
        Assert.True(lastAwake < _journal.FindIndex(e => e.EndsWith(":OnEnable")));
    }

    [Fact]
    public void An_object_created_during_a_frame_starts_on_the_next_frame()
    {
        var spawner = _host.Create("spawner").AddComponent<SpawnOnce>();
        // The spawner is awake already, but it reads the journal only in Update, so assigning it
        // now is in time for the first step.
        spawner.Journal = _journal;
        _host.Step(); // spawner starts; spawns in its first Update
        Assert.Contains("child:Awake", _journal);
        Assert.DoesNotContain("child:Start", _journal);
        _host.Step();
        Assert.Contains("child:Start", _journal);
        Assert.True(_journal.IndexOf("child:Start") < _journal.IndexOf("child:Update"));
    }

    private sealed class SpawnOnce : Behaviour
    {
        public Journal? Journal;
        /// <summary>
        /// Limits the spawning to the first Update; otherwise each frame would add another child
        /// under the same label.
        /// </summary>
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            _done = true;
            new GameObject("child").Record(Journal!, "child");
        }
    }

    [Fact]
    public void Destroy_runs_disable_before_destroy_and_the_object_stays_alive_until_the_end_of_the_frame()
    {
        var go = _host.Create("victim");
        go.Record(_journal, "v");
        _host.Step();
        // Drops the wake and first-frame entries, so the list below holds just the frame in which
        // the object dies.
        _journal.Clear();

        EngineObject.Destroy(go);
        // Destroy only queues the object. It still gets Update and LateUpdate in the next frame,
        // ahead of OnDisable and OnDestroy.
        Assert.True(go.IsAlive());
        _host.Step();
        Assert.False(go.IsAlive());
        Assert.Equal(new[] { "v:Update", "v:LateUpdate", "v:OnDisable", "v:OnDestroy" }, _journal);
        // After destruction, changing the object throws while reading its name still works.
        Assert.Throws<ObjectDestroyedException>(() => go.SetActive(true));
        Assert.Equal("victim", go.Name);
    }

    /// <summary>
    /// The loop relies on child 0 leaving the list before each call returns. If removal waited for
    /// the end of the frame, ChildCount would stay at 3 and the loop would never finish.
    /// </summary>
    [Fact]
    public void DestroyImmediate_updates_the_parent_child_list_before_returning()
    {
        var parent = _host.Create("parent");
        for (var i = 0; i < 3; i++) _host.Create("c" + i).Transform.SetParent(parent.Transform);
        while (parent.Transform.ChildCount > 0) EngineObject.DestroyImmediate(parent.Transform.GetChild(0).GameObject);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_seconds()
    {
        var go = _host.Create("later");
        EngineObject.Destroy(go, 0.5f);
        // The counts fit a step of 1/60 second: 29 steps make about 0.483 seconds and 31 make
        // about 0.517. Step 30 lands on the limit itself, where rounding could decide, so it is
        // not checked.
        _host.Step(29);
        Assert.True(go.IsAlive());
        _host.Step(2);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_in_hierarchy_order_and_reactivating_does_not_wake_again()
    {
        var parent = _host.Create("p");
        var child = _host.Create("c");
        child.Transform.SetParent(parent.Transform);
        parent.Record(_journal, "p");
        child.Record(_journal, "c");
        _host.Step();
        _journal.Clear();

        // Callbacks run inside SetActive, parent before child, with no step needed. The child's
        // own flag stays on, which is why switching the parent back on brings it back too.
        parent.SetActive(false);
        Assert.Equal(new[] { "p:OnDisable", "c:OnDisable" }, _journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        _journal.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "p:OnEnable", "c:OnEnable" }, _journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_activates()
    {
        var go = _host.Create("sleeper");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Journal = _journal;
        r.Label = "s";
        // Three frames pass without an entry, so waking depends on activation and not on elapsed
        // time.
        _host.Step(3);
        Assert.Empty(_journal);
        go.SetActive(true);
        Assert.Equal(new[] { "s:Awake", "s:OnEnable" }, _journal);
    }

    [Fact]
    public void A_disabled_component_wakes_but_neither_enables_nor_starts_nor_updates()
    {
        var go = _host.Create("quiet");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Journal = _journal;
        r.Label = "q";
        // Awake depends on the object being active, not on Enabled, so it is the one callback
        // expected until the component is switched on. Start is then still owed and comes with the
        // next step, without a second Awake.
        r.Enabled = false;
        go.SetActive(true);
        _host.Step(2);
        Assert.Equal(new[] { "q:Awake" }, _journal);
        r.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "q:Awake", "q:OnEnable", "q:Start", "q:Update", "q:LateUpdate" }, _journal);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_its_component_and_the_frame_goes_on()
    {
        _host.Create("bad").AddComponent<Throws>();
        var good = _host.Create("good");
        good.Record(_journal, "g");
        // Neither step may let the exception escape. The logged error has to name the type with
        // its callback and the object, so that the culprit can be found.
        _host.Step(2);
        Assert.Contains("g:Update", _journal);
        Assert.Contains(_host.Errors, e => e.Contains("Throws.Update") && e.Contains("bad"));
    }

    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Adds nothing to Recorder but the order value, so any difference in sequence comes from the
    /// attribute.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Recorder;

    [Fact]
    public void Execution_order_runs_lower_orders_first_whatever_the_creation_order()
    {
        var a = _host.Create("a");
        a.Record(_journal, "late");
        var b = _host.Create("b");
        b.SetActive(false);
        var early = b.AddComponent<Early>();
        early.Journal = _journal;
        early.Label = "early";
        b.SetActive(true);
        // Removes the entries from waking, which followed the order of creation; only the Start
        // and Update phases of the next frame are compared.
        _journal.Clear();
        _host.Step();
        Assert.True(_journal.IndexOf("early:Update") < _journal.IndexOf("late:Update"));
        Assert.True(_journal.IndexOf("early:Start") < _journal.IndexOf("late:Start"));
    }

    [Fact]
    public void Persistent_objects_survive_a_single_mode_load_and_others_are_destroyed_with_their_disable_handlers()
    {
        var kept = _host.Create("kept");
        EngineObject.MarkPersistent(kept);
        var gone = _host.Create("gone");
        gone.Record(_journal, "gone");
        _host.Step();
        _journal.Clear();
        // The journal is compared without a further step, so the old scene's objects must have had
        // both callbacks by the time the load returns.
        _host.LoadScene(_ => { });
        Assert.True(kept.IsAlive());
        Assert.False(gone.IsAlive());
        Assert.Equal(new[] { "gone:OnDisable", "gone:OnDestroy" }, _journal);
    }

    [Fact]
    public void An_asynchronous_scene_load_shows_progress_and_activates_in_a_later_frame()
    {
        _host.Content.RegisterScene("next", b => b.Create("marker"));
        var op = _host.Runtime.Scenes.LoadSceneAsync("next");
        // Neither the call nor the first frame may complete the load, though progress must already
        // be visible after that frame.
        Assert.False(op.IsDone);
        _host.Step();
        Assert.False(op.IsDone);
        Assert.True(op.Progress > 0f);
        _host.StepUntil(() => op.IsDone, "scene load", 5);
        Assert.Equal(OperationStatus.Succeeded, op.Status);
        Assert.Equal("next", _host.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("marker"));
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_the_operation_with_the_key_named()
    {
        var op = _host.Runtime.Scenes.LoadSceneAsync("nowhere");
        // The failure is known at once, with no step in between, and is reported through the
        // operation instead of being thrown at the caller.
        Assert.True(op.IsDone);
        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Contains("nowhere", op.OperationException!.Message);
    }

    [Fact]
    public async Task Awaits_in_main_thread_code_resume_in_the_frame_pump()
    {
        var resumed = false;
        async Task Work()
        {
            await Task.Yield();
            resumed = true;
        }
        // Work runs synchronously up to the yield, so the flag is still false here. The rest is
        // posted to the host's main-thread queue and has to run during the next Step, not on a
        // pool thread.
        var task = Work();
        Assert.False(resumed);
        _host.Step();
        Assert.True(resumed);
        // Awaiting the finished task rethrows any exception that Work may have hit.
        await task;
    }
}
