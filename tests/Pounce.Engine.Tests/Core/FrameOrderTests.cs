/*
 * Pins down the order of work within a frame by letting callbacks, routines, posted work and
 * module hooks write into one list. StepRecorder logs the module steps, Everything logs the
 * component callbacks, and Waiting logs the moment a routine resumes from a given wait. After a
 * step or two of the host the list must match exactly, so a moved step shows up as a difference.
 * Further tests cover the queue behind the synchronization context and the order of Start calls.
 */
using System.Collections;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

/// <summary>The steps of one frame in their order, seen from callbacks, routines, the pump and module hooks.</summary>
public sealed class FrameOrderTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Journal _journal = new();

    public void Dispose() => _host.Dispose();

    private sealed class StepRecorder(Journal journal) : EngineModule
    {
        public override int Order => 10_000;
        public override void InputStep() => journal.Add("input");
        public override void FixedStep() => journal.Add("physics");
        public override void NavigationStep() => journal.Add("navigation");
        public override void AnimationStep() => journal.Add("animation");
        public override void LayoutStep() => journal.Add("layout");
        public override void RenderStep() => journal.Add("render");
        public override void EndFrame() => journal.Add("end");
    }

    private sealed class Everything : Behaviour
    {
        public Journal? Journal;
        protected override void Start() => Journal!.Add("Start");
        protected override void FixedUpdate() => Journal!.Add("FixedUpdate");
        protected override void Update() => Journal!.Add("Update");
        protected override void LateUpdate() => Journal!.Add("LateUpdate");
        protected override void OnDisable() => Journal!.Add("OnDisable");
        protected override void OnDestroy() => Journal!.Add("OnDestroy");
    }

    /// <summary>
    /// Logs on resuming and not on starting, so the name lands at the point of the frame where that
    /// kind of wait ends.
    /// </summary>
    private IEnumerator Waiting(object? wait, string name)
    {
        yield return wait;
        _journal.Add(name);
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        _host.Runtime.AddModule(new StepRecorder(_journal));
        _host.FrameTime = 0.02f; // exactly one physics step per frame
        var go = _host.Create("o");
        // The object is inactive while the component is added, so the journal is in place before
        // any callback can need it.
        go.SetActive(false);
        var e = go.AddComponent<Everything>();
        e.Journal = _journal;
        go.SetActive(true);
        var op = new AsyncOperation<int>();
        e.StartCoroutine(Waiting(WaitForFixedUpdate.Instance, "fixed routine"));
        e.StartCoroutine(Waiting(null, "routine"));
        e.StartCoroutine(Waiting(op, "operation routine"));
        e.StartCoroutine(Waiting(WaitForEndOfFrame.Instance, "end-of-frame routine"));
        // The operation is completed inside the pump, and its waiting routine still resumes in the
        // same frame, because routines are advanced after the pump.
        SynchronizationContext.Current!.Post(_ =>
        {
            _journal.Add("pump");
            op.SetResult(1);
        }, null);
        // Destruction is deferred: the object still gets its full frame, and OnDisable and
        // OnDestroy come only after the end-of-frame routines.
        EngineObject.Destroy(go);

        _host.Step();

        Assert.Equal(new[]
        {
            "input", "Start", "FixedUpdate", "physics", "fixed routine", "Update", "pump",
            "routine", "operation routine", "navigation", "animation", "LateUpdate", "layout", "render",
            "end-of-frame routine", "OnDisable", "OnDestroy", "end",
        }, _journal);
    }

    [Fact]
    public void Work_posted_during_the_pump_waits_for_the_next_frame_and_awaits_resume_in_the_pump()
    {
        var log = new List<string>();
        var context = SynchronizationContext.Current!;
        context.Post(_ =>
        {
            log.Add($"first@{Time.FrameCount}");
            // Posted from within the pump, this has to wait a frame; otherwise work that keeps
            // posting itself could hold the pump forever.
            context.Post(_ => log.Add($"second@{Time.FrameCount}"), null);
        }, null);
        async Task Awaiting()
        {
            // The method runs up to here at once, and the rest is posted to the current context.
            // It is queued behind the first callback, hence its second place in the log, still in
            // frame 1.
            await Task.Yield();
            log.Add($"after-await@{Time.FrameCount}:{context == SynchronizationContext.Current}");
        }
        _ = Awaiting();
        _host.Step(2);
        Assert.Equal(new[] { "first@1", "after-await@1:True", "second@2" }, log);
    }

    [Fact]
    public void Starts_run_in_execution_order_then_creation_order()
    {
        var order = new List<string>();
        // Created first but expected last: execution order 5 outweighs creation order, which only
        // decides between the equal "a" and "b".
        var late = _host.Create("late").AddComponent<LateStarter>();
        late.Order = order;
        var plainA = _host.Create("a").AddComponent<PlainStarter>();
        plainA.Order = order;
        plainA.Name = "a";
        var early = _host.Create("early").AddComponent<EarlyStarter>();
        early.Order = order;
        var plainB = _host.Create("b").AddComponent<PlainStarter>();
        plainB.Order = order;
        plainB.Name = "b";
        _host.Step();
        Assert.Equal(new[] { "early", "a", "b", "late" }, order);
    }

    /// <summary>
    /// Left open so that the two derived types differ from it in nothing but their execution order.
    /// The component's name reads as its object's name, which is why "early" and "late" need no
    /// assignment.
    /// </summary>
    private class PlainStarter : Behaviour
    {
        public List<string>? Order;
        protected override void Start() => Order!.Add(Name);
    }

    [ExecutionOrder(-5)]
    private sealed class EarlyStarter : PlainStarter;

    [ExecutionOrder(5)]
    private sealed class LateStarter : PlainStarter;
}
