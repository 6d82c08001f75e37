/*
 * Plays each scripted scenario and compares the whole journal with the row's expected list, so a
 * missing, extra or misplaced callback fails the row. Rows hands the keys of s_rows to
 * Lifecycle_order, which looks the row up by name and runs it with this instance's host and
 * journal. Scenarios script callbacks through Hooked, usually attached with Hook. A component
 * added from inside a callback wakes before the caller can configure it, so those rows set the
 * static Hooked.Ambient values first, and Dispose clears them.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

/// <summary>
/// The lifecycle ordering rules as one table: each row scripts what callbacks do and lists every
/// callback expected, as "frame:label:Callback". Setup runs between frames (frame 0).
/// </summary>
public sealed class LifecycleRuleTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Journal _journal = new();

    public void Dispose()
    {
        // These statics belong to the thread, not to the test. Left set, they would make a Hooked
        // created by a later test on the same thread write into this test's journal.
        Hooked.Ambient = null;
        Hooked.AmbientLabel = null;
        _host.Dispose();
    }

    /// <summary>
    /// Takes the host and journal as parameters because the table is static and cannot reach the
    /// instance fields.
    /// </summary>
    private delegate void Scenario(TestHost host, Journal j);

    /// <summary>
    /// Keys double as test names. Entries are set by index, so a repeated key replaces the earlier
    /// row instead of raising an error. Entries made between frames carry the number of the last
    /// finished frame.
    /// </summary>
    private static readonly Dictionary<string, (Scenario Run, string[] Expected)> s_rows = new()
    {
        ["immediate destroy during Start: no update, disable before destroy"] = ((h, j) =>
        {
            // The object is gone before the update phase of frame 1, and the second frame shows
            // that nothing follows.
            h.Create("a").Hook(j, "a", x => x.OnStartHook = s => EngineObject.DestroyImmediate(s.GameObject));
            h.Step(2);
        }, ["0:a:Awake", "0:a:OnEnable", "1:a:Start", "1:a:OnDisable", "1:a:OnDestroy"]),

        ["deferred destroy during Start: runs that frame, goes at its end"] = ((h, j) =>
        {
            // Destroy only queues the object, so Update still runs in frame 1 before the
            // end-of-frame teardown.
            h.Create("a").Hook(j, "a", x => x.OnStartHook = s => EngineObject.Destroy(s.GameObject));
            h.Step(2);
        }, ["0:a:Awake", "0:a:OnEnable", "1:a:Start", "1:a:Update", "1:a:OnDisable", "1:a:OnDestroy"]),

        ["disable during Awake suppresses OnEnable, Start and updates"] = ((h, j) =>
        {
            // The component was never enabled, so switching it off produces no OnDisable either.
            h.Create("a").Hook(j, "a", x => x.OnAwakeHook = s => s.Enabled = false);
            h.Step(2);
        }, ["0:a:Awake"]),

        ["deactivating a sibling in Awake suppresses its pending calls"] = ((h, j) =>
        {
            // The parent is off while both children are hooked, so one SetActive call wakes them
            // in a single pass, a before b. Awake of a turns b off before b is reached, which
            // leaves b with no entries until it is switched on after frame 1. It then wakes at
            // once and gets its Start in frame 2.
            var parent = h.Create("p");
            parent.SetActive(false);
            var a = new GameObject("a");
            a.Transform.SetParent(parent.Transform, false);
            var b = new GameObject("b");
            b.Transform.SetParent(parent.Transform, false);
            a.Hook(j, "a", x => x.OnAwakeHook = _ => b.SetActive(false));
            b.Hook(j, "b");
            parent.SetActive(true);
            h.Step(1);
            b.SetActive(true);
            h.Step(1);
        }, ["0:a:Awake", "0:a:OnEnable", "1:a:Start", "1:a:Update", "1:b:Awake", "1:b:OnEnable", "2:b:Start", "2:a:Update", "2:b:Update"]),

        ["a component added in another's Update wakes at once and starts next frame"] = ((h, j) =>
        {
            var added = false;
            h.Create("a").Hook(j, "a", x => x.OnUpdateHook = s =>
            {
                // Update runs each frame, so without this flag another component would be added
                // every time.
                if (added) return;
                added = true;
                Hooked.Ambient = j;
                Hooked.AmbientLabel = "b";
                // The new component reads the ambient values and wakes inside this call, so the
                // label can be cleared right after it. Its Start waits for frame 2, where it comes
                // ahead of the updates.
                s.GameObject.AddComponent<Hooked>();
                Hooked.AmbientLabel = null;
            });
            h.Step(3);
        }, ["0:a:Awake", "0:a:OnEnable", "1:a:Start", "1:a:Update", "1:b:Awake", "1:b:OnEnable",
            "2:b:Start", "2:a:Update", "2:b:Update", "3:a:Update", "3:b:Update"]),

        ["deactivate and reactivate between frames: one update per frame"] = ((h, j) =>
        {
            var a = h.Create("a");
            a.Hook(j, "a");
            h.Step(1);
            // Toggling must not register the component twice: frames 2 and 3 show one Update each,
            // and no second Awake or Start.
            a.SetActive(false);
            a.SetActive(true);
            h.Step(2);
        }, ["0:a:Awake", "0:a:OnEnable", "1:a:Start", "1:a:Update", "1:a:OnDisable", "1:a:OnEnable", "2:a:Update", "3:a:Update"]),

        ["switch off and on inside a routine: one update per frame"] = ((h, j) =>
        {
            var a = h.Create("a").Hook(j, "a");
            h.Step(1);
            // Toggle runs up to its first yield here and flips the component when it resumes in
            // frame 2, after that frame's Update.
            a.StartCoroutine(Toggle(a));
            h.Step(2);
        }, ["0:a:Awake", "0:a:OnEnable", "1:a:Start", "1:a:Update", "2:a:Update", "2:a:OnDisable", "2:a:OnEnable", "3:a:Update"]),

        ["a switched-off component that is destroyed gets OnDestroy only"] = ((h, j) =>
        {
            var a = h.Create("a").Hook(j, "a");
            h.Step(1);
            // The OnDisable entry comes from this switch; the destroy that follows adds only
            // OnDestroy.
            a.Enabled = false;
            EngineObject.DestroyImmediate(a.GameObject);
        }, ["0:a:Awake", "0:a:OnEnable", "1:a:Start", "1:a:Update", "1:a:OnDisable", "1:a:OnDestroy"]),

        ["a throwing OnDisable during destroy still destroys"] = ((h, j) =>
        {
            var go = h.Create("a");
            // Kept off so that both components wake in one pass when the object is switched on.
            // The exception from a must stop neither b's OnDisable nor the two OnDestroy calls.
            go.SetActive(false);
            go.Hook(j, "a", x => x.OnDisableHook = _ => throw new InvalidOperationException("boom"));
            go.Hook(j, "b");
            go.SetActive(true);
            EngineObject.DestroyImmediate(go);
            j.Add(go.IsAlive() ? "alive" : "dead");
        }, ["0:a:Awake", "0:b:Awake", "0:a:OnEnable", "0:b:OnEnable", "0:a:OnDisable", "0:b:OnDisable", "0:a:OnDestroy", "0:b:OnDestroy", "dead"]),

        ["deactivation stops routines before OnDisable"] = ((h, j) =>
        {
            // Reads the routine state from inside the callback; False shows that the routines were
            // stopped before OnDisable was called.
            var a = h.Create("a").Hook(j, "a", x => x.OnDisableHook = s => s.Note("running=" + s.HasRunningRoutines));
            a.StartCoroutine(a.Ticker());
            a.GameObject.SetActive(false);
            h.Step(1);
        }, ["0:a:Awake", "0:a:OnEnable", "0:a:tick", "0:a:OnDisable", "0:a:running=False"]),

        ["a routine started in OnDisable during a destroy does not outlive its object"] = ((h, j) =>
        {
            // StartCoroutine runs the routine up to its first yield, so one tick is expected
            // during the teardown, and none in frames 2 and 3.
            var a = h.Create("a").Hook(j, "a", x => x.OnDisableHook = s => s.StartCoroutine(s.Ticker()));
            EngineObject.Destroy(a.GameObject);
            h.Step(3);
        }, ["0:a:Awake", "0:a:OnEnable", "1:a:Start", "1:a:Update", "1:a:OnDisable", "1:a:tick", "1:a:OnDestroy"]),

        ["a routine started in OnDisable of a destroyed component does not outlive it"] = ((h, j) =>
        {
            // The same rule when only the component is destroyed and its object lives on.
            var a = h.Create("a").Hook(j, "a", x => x.OnDisableHook = s => s.StartCoroutine(s.Ticker()));
            EngineObject.DestroyImmediate(a);
            h.Step(2);
        }, ["0:a:Awake", "0:a:OnEnable", "0:a:OnDisable", "0:a:tick", "0:a:OnDestroy"]),

        ["destroying a sibling component in OnDisable does not break the deactivation pass"] = ((h, j) =>
        {
            var go = h.Create("o");
            go.SetActive(false);
            Hooked? b = null;
            // The lambda captures the variable, not its value, so b may still be null here; it is
            // assigned before the object is switched on. Destroying b from a's OnDisable gives b
            // both of its callbacks on the spot, and the pass must still reach c.
            go.Hook(j, "a", x => x.OnDisableHook = _ => EngineObject.DestroyImmediate(b));
            b = go.Hook(j, "b");
            go.Hook(j, "c");
            go.SetActive(true);
            go.SetActive(false);
        }, ["0:a:Awake", "0:b:Awake", "0:c:Awake", "0:a:OnEnable", "0:b:OnEnable", "0:c:OnEnable",
            "0:a:OnDisable", "0:b:OnDisable", "0:b:OnDestroy", "0:c:OnDisable"]),

        ["destroying a sibling component in OnDisable does not break a destroy"] = ((h, j) =>
        {
            var go = h.Create("o");
            go.SetActive(false);
            Hooked? b = null;
            go.Hook(j, "a", x => x.OnDisableHook = _ => EngineObject.DestroyImmediate(b));
            b = go.Hook(j, "b");
            go.Hook(j, "c");
            go.SetActive(true);
            // Here the outer pass is itself a destroy: b has already had its OnDestroy, so only a
            // and c get theirs at the end.
            EngineObject.DestroyImmediate(go);
            j.Add(go.IsAlive() ? "alive" : "dead");
        }, ["0:a:Awake", "0:b:Awake", "0:c:Awake", "0:a:OnEnable", "0:b:OnEnable", "0:c:OnEnable",
            "0:a:OnDisable", "0:b:OnDisable", "0:b:OnDestroy", "0:c:OnDisable", "0:a:OnDestroy", "0:c:OnDestroy", "dead"]),

        ["a component enabled during the update phase joins the next run"] = ((h, j) =>
        {
            Hooked? a = null;
            // The enabler is created first and so updates before a. Switching a on in frame 2
            // gives it OnEnable right away, but its Update waits for frame 3 even though its turn
            // would have come later in frame 2.
            var enabler = h.Create("e").Hook(j, "e", x => x.OnUpdateHook = s =>
            {
                if (Time.FrameCount == 2) a!.Enabled = true;
            });
            a = h.Create("a").Hook(j, "a");
            h.Step(1);
            a.Enabled = false;
            h.Step(2);
        }, ["0:e:Awake", "0:e:OnEnable", "0:a:Awake", "0:a:OnEnable", "1:e:Start", "1:a:Start", "1:e:Update", "1:a:Update",
            "1:a:OnDisable", "2:e:Update", "2:a:OnEnable", "3:e:Update", "3:a:Update"]),

        ["deactivating its own object in Start: no update until active again, no second Start"] = ((h, j) =>
        {
            // Start counts as done although it switched its own object off. Frame 2 is silent, and
            // reactivation leads straight to OnEnable and then Update.
            var a = h.Create("a").Hook(j, "a", x => x.OnStartHook = s => s.GameObject.SetActive(false));
            h.Step(2);
            a.GameObject.SetActive(true);
            h.Step(1);
        }, ["0:a:Awake", "0:a:OnEnable", "1:a:Start", "1:a:OnDisable", "2:a:OnEnable", "3:a:Update"]),

        ["an Awake that adds a component wakes it before its own OnEnable pass"] = ((h, j) =>
        {
            var go = h.Create("o");
            go.Hook(j, "a", x => x.OnAwakeHook = s =>
            {
                Hooked.Ambient = j;
                Hooked.AmbientLabel = "b";
                // The object is already active, so b gets Awake and OnEnable inside this call,
                // while a is still in its own Awake. The Starts nevertheless come out as a, then
                // b.
                s.GameObject.AddComponent<Hooked>();
                Hooked.AmbientLabel = null;
            });
            h.Step(1);
        }, ["0:a:Awake", "0:b:Awake", "0:b:OnEnable", "0:a:OnEnable", "1:a:Start", "1:b:Start", "1:a:Update", "1:b:Update"]),

        ["an object that never woke is destroyed without callbacks"] = ((h, j) =>
        {
            var go = h.Create("a");
            go.SetActive(false);
            go.Hook(j, "a");
            // No Awake ever ran, so neither OnDisable nor OnDestroy is owed.
            EngineObject.Destroy(go);
            h.Step(1);
            j.Add(go.IsAlive() ? "alive" : "dead");
        }, ["dead"]),

        ["moving from an inactive parent to an active one wakes and enables"] = ((h, j) =>
        {
            var sleeping = h.Create("sleeping");
            sleeping.SetActive(false);
            var go = h.Create("a");
            go.Transform.SetParent(sleeping.Transform);
            go.Hook(j, "a");
            // A marker in the journal: having it first proves that nothing woke under the inactive
            // parent.
            j.Add("moving");
            go.Transform.SetParent(h.Create("awake").Transform);
            h.Step(1);
        }, ["moving", "0:a:Awake", "0:a:OnEnable", "1:a:Start", "1:a:Update"]),

        ["a component switched off or destroyed earlier in the update phase is skipped when reached"] = ((h, j) =>
        {
            Hooked? off = null, gone = null;
            h.Create("k").Hook(j, "k", x => x.OnUpdateHook = _ =>
            {
                // Frame 1 passes normally so that all three have started. In frame 2, k acts
                // before the others are reached, so neither of them gets an Update.
                if (Time.FrameCount != 2) return;
                off!.Enabled = false;
                EngineObject.DestroyImmediate(gone!.GameObject);
            });
            off = h.Create("off").Hook(j, "off");
            gone = h.Create("gone").Hook(j, "gone");
            h.Step(2);
        }, ["0:k:Awake", "0:k:OnEnable", "0:off:Awake", "0:off:OnEnable", "0:gone:Awake", "0:gone:OnEnable",
            "1:k:Start", "1:off:Start", "1:gone:Start", "1:k:Update", "1:off:Update", "1:gone:Update",
            "2:k:Update", "2:off:OnDisable", "2:gone:OnDisable", "2:gone:OnDestroy"]),

        ["destroying a tree: every OnDisable, then every OnDestroy, still attached, once"] = ((h, j) =>
        {
            var p = h.Create("p");
            p.Hook(j, "p");
            var c = h.Create("c");
            c.Transform.SetParent(p.Transform);
            // Notes the parent from within OnDestroy, which shows that c is still attached even
            // after p's own OnDestroy has run.
            c.Hook(j, "c", x => x.OnDestroyHook = s => s.Note("parent=" + s.Transform.Parent?.GameObject.Name));
            // The requests overlap on purpose: p is queued twice, and c is queued although it goes
            // with p. The calls after the step hit objects that are already destroyed and must add
            // no entries.
            EngineObject.Destroy(p);
            EngineObject.Destroy(c);
            EngineObject.Destroy(p);
            h.Step(1);
            EngineObject.DestroyImmediate(p);
            EngineObject.Destroy(c);
            h.Step(1);
        }, ["0:p:Awake", "0:p:OnEnable", "0:c:Awake", "0:c:OnEnable", "1:p:Start", "1:c:Start", "1:p:Update", "1:c:Update",
            "1:p:OnDisable", "1:c:OnDisable", "1:p:OnDestroy", "1:c:OnDestroy", "1:c:parent=p"]),

        ["a destroy requested by a destroy handler runs in the same end-of-frame step"] = ((h, j) =>
        {
            var spawned = h.Create("b").Hook(j, "b");
            // The request arrives while the end-of-frame destroys are running and is handled in
            // that same step, so b still has its Update in frame 2 and is gone by the end of it.
            var owner = h.Create("a").Hook(j, "a", x => x.OnDestroyHook = _ => EngineObject.Destroy(spawned.GameObject));
            h.Step(1);
            EngineObject.Destroy(owner.GameObject);
            h.Step(2);
        }, ["0:b:Awake", "0:b:OnEnable", "0:a:Awake", "0:a:OnEnable", "1:b:Start", "1:a:Start", "1:b:Update", "1:a:Update",
            "2:b:Update", "2:a:Update", "2:a:OnDisable", "2:a:OnDestroy", "2:b:OnDisable", "2:b:OnDestroy"]),

        ["a disabled component's routines keep running"] = ((h, j) =>
        {
            var a = h.Create("a").Hook(j, "a");
            a.StartCoroutine(a.Ticker());
            // Switching off the component ends its callbacks but not its routines, unlike
            // deactivating the object, which stops both.
            a.Enabled = false;
            h.Step(2);
        }, ["0:a:Awake", "0:a:OnEnable", "0:a:tick", "0:a:OnDisable", "1:a:tick", "2:a:tick"]),
    };

    /// <summary>
    /// The leading yield puts the toggle off to the frame after StartCoroutine.
    /// </summary>
    private static System.Collections.IEnumerator Toggle(Hooked h)
    {
        yield return null;
        h.Enabled = false;
        h.Enabled = true;
    }

    /// <summary>
    /// Passes only the names, since xUnit can list and run string rows one by one while the
    /// delegates stay in the table.
    /// </summary>
    public static TheoryData<string> Rows()
    {
        var data = new TheoryData<string>();
        foreach (var key in s_rows.Keys) data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Lifecycle_order(string row)
    {
        // xUnit builds a new instance of the class for each row, so the journal is empty here and
        // no row depends on another.
        var (run, expected) = s_rows[row];
        run(_host, _journal);
        Assert.Equal(expected, _journal.ToArray());
    }
}
