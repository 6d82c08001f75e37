/*
 * Tests the basic life of a routine: when its first part runs, when each kind of wait resumes, and
 * what stops or fails it. Most tests start local iterators on one shared owner, step the host by
 * whole frames and compare journal entries that carry the frame number. The constructor creates
 * that owner before each test without stepping, so the frame count starts at 0 and a test that
 * wants to start at frame 1 steps once first.
 */
using System.Collections;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _journal = new();
    private readonly Host _owner;

    public RoutineTests()
    {
        _owner = _host.Create("owner").AddComponent<Host>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour;

    /// <summary>
    /// Yields the same wait object on every pass. With a null wait and a count of 2, started at
    /// frame 1, it notes step0@1, step1@2 and end@3, so the end comes one resume after the last
    /// step.
    /// </summary>
    private IEnumerator Steps(object? wait, int count)
    {
        for (var i = 0; i < count; i++)
        {
            _journal.Add($"step{i}@{Time.FrameCount}");
            yield return wait;
        }
        _journal.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void The_first_part_runs_inside_the_start_call_and_null_resumes_next_frame()
    {
        _host.Step();
        _owner.StartCoroutine(Steps(null, 2));
        Assert.Equal(new[] { "step0@1" }, _journal);
        _host.Step(2);
        Assert.Equal(new[] { "step0@1", "step1@2", "end@3" }, _journal);
    }

    [Fact]
    public void A_zero_second_wait_resumes_on_the_next_frame_never_within_the_call()
    {
        _host.Step();
        _owner.StartCoroutine(Steps(new WaitForSeconds(0f), 1));
        // Checked before stepping: even a wait with nothing left to count must hand control back
        // to the caller first.
        Assert.Equal(new[] { "step0@1" }, _journal);
        _host.Step();
        Assert.Equal(new[] { "step0@1", "end@2" }, _journal);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_realtime_waits_run()
    {
        var scaledDone = false;
        var realDone = false;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.5f);
            scaledDone = true;
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            realDone = true;
        }
        Time.TimeScale = 0f;
        _owner.StartCoroutine(Scaled());
        _owner.StartCoroutine(Real());
        // Sixty frames are 1 s of real time, twice what the realtime wait needs, while the scaled
        // clock gains nothing.
        _host.Step(60);
        Assert.True(realDone);
        Assert.False(scaledDone);
        Time.TimeScale = 1f;
        // Forty frames give about 0.67 s of scaled time, enough for the whole 0.5 s wait, none of
        // which passed while the scale was 0.
        _host.Step(40);
        Assert.True(scaledDone);
    }

    [Fact]
    public void One_wait_object_can_be_yielded_many_times()
    {
        var wait = new WaitForSeconds(0.1f);
        var count = 0;
        IEnumerator Loop()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return wait;
                count++;
            }
        }
        _owner.StartCoroutine(Loop());
        // Each wait takes about six frames, so three take about 18. The 30 frames leave room for a
        // wait that rounds up by a frame.
        _host.Step(30);
        Assert.Equal(3, count);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_component_does_not()
    {
        _owner.StartCoroutine(Steps(null, 100));
        _host.Step(2);
        _owner.Enabled = false;
        _host.Step(2);
        var afterDisable = _journal.Count;
        // The start call and two frames give three entries, so a fourth proves that the routine
        // kept going while the component was disabled.
        Assert.True(afterDisable >= 4);
        _owner.GameObject.SetActive(false);
        _host.Step(3);
        Assert.Equal(afterDisable, _journal.Count);
        Assert.False(_owner.HasRunningRoutines);
    }

    [Fact]
    public void Starting_on_an_inactive_object_starts_nothing_and_gives_a_finished_handle()
    {
        _owner.GameObject.SetActive(false);
        var handle = _owner.StartCoroutine(Steps(null, 3));
        Assert.True(handle.IsDone);
        // Not even the part before the first yield may run; otherwise step0 would be in the
        // journal.
        Assert.Empty(_journal);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_and_handles_can_be_waited_on()
    {
        IEnumerator Inner()
        {
            _journal.Add("inner");
            yield return null;
            _journal.Add("inner-end");
        }
        IEnumerator Outer()
        {
            // The inner enumerator ends in frame 1 and this routine goes on in that same frame,
            // which is why the next routine notes step0@1 and not step0@2.
            yield return Inner();
            _journal.Add("after-inner");
            var other = _owner.StartCoroutine(Steps(null, 2));
            yield return other;
            _journal.Add("after-handle");
        }
        _owner.StartCoroutine(Outer());
        _host.Step(6);
        Assert.Equal(new[] { "inner", "inner-end", "after-inner", "step0@1", "step1@2", "end@3", "after-handle" },
            _journal.Select(e => e.StartsWith("step") || e.StartsWith("end") ? e : e).ToArray());
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_is_logged_with_its_owner()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("kaput");
        }
        _owner.StartCoroutine(Bad());
        // Runs beside the failing routine on the same owner and needs three frames to reach its
        // end, so its end entry shows that the failure at frame 1 did not spread.
        _owner.StartCoroutine(Steps(null, 3));
        _host.Step(5);
        Assert.Contains(_journal, e => e.StartsWith("end@"));
        // The logged text must hold both the exception message and the name of the object that ran
        // the routine.
        Assert.Contains(_host.Errors, e => e.Contains("kaput") && e.Contains("owner"));
    }

    [Fact]
    public void A_guarded_nested_routine_keeps_its_failure_for_the_parent_to_read()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new FormatException("bad step");
        }
        Exception? seen = null;
        IEnumerator Parent()
        {
            var guarded = Routine.Guarded(Failing());
            yield return guarded;
            // Exception is filled in by the time the yield returns; without the guard, the failure
            // would end this routine before it got here.
            seen = guarded.Exception;
            _journal.Add("parent-went-on");
        }
        _owner.StartCoroutine(Parent());
        _host.Step(3);
        Assert.IsType<FormatException>(seen);
        Assert.Contains("parent-went-on", _journal);
    }

    [Fact]
    public void StopAllCoroutines_from_inside_a_routine_stops_the_others_at_once()
    {
        IEnumerator Stopper()
        {
            yield return null;
            _owner.StopAllCoroutines();
            _journal.Add("stopper-finished-its-step");
            yield return null;
            _journal.Add("stopper-never");
        }
        // Started before the stopper, so it gets its turn first in frame 1 and may leave step0 and
        // step1. A third step would mean that the stop came too late.
        _owner.StartCoroutine(Steps(null, 100));
        _owner.StartCoroutine(Stopper());
        _host.Step(4);
        Assert.Contains("stopper-finished-its-step", _journal);
        Assert.DoesNotContain("stopper-never", _journal);
        Assert.True(_journal.Count(e => e.StartsWith("step")) <= 2);
    }

    [Fact]
    public void WaitUntil_is_first_asked_in_the_next_routine_phase()
    {
        var asked = 0;
        IEnumerator Waiting()
        {
            // The predicate counts its own calls. It is asked once per frame from frame 2, the
            // frame after the start, and turns true on the third call in frame 4.
            yield return new WaitUntil(() => ++asked >= 3);
            _journal.Add($"done@{Time.FrameCount}");
        }
        _host.Step();
        _owner.StartCoroutine(Waiting());
        Assert.Equal(0, asked);
        _host.Step(3);
        Assert.Equal(new[] { "done@4" }, _journal);
    }

    [Fact]
    public void End_of_frame_waits_resume_in_the_same_frame_after_late_update()
    {
        var order = new List<string>();
        var probe = _host.Create("probe").AddComponent<LateProbe>();
        probe.Order = order;
        _host.Step();
        IEnumerator AtEnd()
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add($"end-of-frame@{Time.FrameCount}");
        }
        _owner.StartCoroutine(AtEnd());
        // Drops whatever the probe logged during the first step, so the list holds just the order
        // within frame 2.
        order.Clear();
        _host.Step();
        Assert.Equal(new[] { "late@2", "end-of-frame@2" }, order);
    }

    private sealed class LateProbe : Behaviour
    {
        public List<string>? Order;
        protected override void LateUpdate() => Order?.Add($"late@{Time.FrameCount}");
    }
}
