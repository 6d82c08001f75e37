/*
 * Runs a table of small routine scenarios and compares the notes they leave with an exact, ordered
 * list. Routine_rules looks a row up by its name, creates an owner component, lets the row start
 * routines and step frames, then checks the whole journal, so an extra or missing note fails as
 * surely as a late one. The table is static and shared, while the host and journal are new for
 * every row because xUnit builds a new instance per case.
 */
using System.Collections;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

/// <summary>
/// Routine rules as one table: each row starts routines, steps frames and lists what the routines
/// noted, as "what@frame". Frames are 1/60 s; the fixed step is 0.02 s.
/// </summary>
public sealed class RoutineRuleTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Journal _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rows get their host, journal and owner as arguments because the static table cannot reach
    /// the instance fields of the running test.
    /// </summary>
    private delegate void Scenario(TestHost host, Journal j, Hooked owner);

    private static void Note(Journal j, string what) => j.Add($"{what}@{Time.FrameCount}");

    private static IEnumerator Wait(Journal j, string name, object? wait)
    {
        Note(j, name + ".start");
        yield return wait;
        Note(j, name + ".end");
    }

    /// <summary>
    /// Has no end of its own, so its notes cease only when something stops the routine or destroys
    /// its owner.
    /// </summary>
    private static IEnumerator Ticks(Journal j, string name)
    {
        while (true)
        {
            Note(j, name);
            yield return null;
        }
    }

    /// <summary>
    /// Yields the enumerator itself, so the inner steps run as part of this routine and stop with
    /// it. Yielding a handle from StartCoroutine would make the inner one independent.
    /// </summary>
    private static IEnumerator Outer(Journal j, IEnumerator inner)
    {
        Note(j, "outer.start");
        yield return inner;
        Note(j, "outer.end");
    }

    private static readonly Dictionary<string, (Scenario Run, string[] Expected)> s_rows = new()
    {
        ["one WaitForSeconds object yielded by two routines started at different times"] = ((h, j, o) =>
        {
            // 0.04 s is 2.4 frames, so each wait ends on the third frame after its own start: 0 to
            // 3 and 2 to 5. The countdown must therefore belong to the waiting routine and not to
            // the shared object.
            var wait = new WaitForSeconds(0.04f);
            o.StartCoroutine(Wait(j, "a", wait));
            h.Step(2);
            o.StartCoroutine(Wait(j, "b", wait));
            h.Step(4);
        }, ["a.start@0", "b.start@2", "a.end@3", "b.end@5"]),

        ["a time-scale change mid-wait stretches the rest of the wait"] = ((h, j, o) =>
        {
            // Three full frames use 0.05 s and leave 0.06 s. At half speed a frame gives 1/120 s,
            // so 7.2 more frames are needed and the wait ends on the eighth, frame 11.
            o.StartCoroutine(Wait(j, "w", new WaitForSeconds(0.11f)));
            h.Step(3);
            Time.TimeScale = 0.5f;
            h.Step(9);
        }, ["w.start@0", "w.end@11"]),

        ["a time-scale of 0 mid-wait holds the wait; frames still pass"] = ((h, j, o) =>
        {
            // The wait needs three moving frames. Frame 1 counts, frames 2 to 11 add nothing, and
            // frames 12 and 13 complete it.
            o.StartCoroutine(Wait(j, "w", new WaitForSeconds(0.05f)));
            h.Step(1);
            Time.TimeScale = 0f;
            h.Step(10);
            Time.TimeScale = 1f;
            h.Step(3);
        }, ["w.start@0", "w.end@13"]),

        ["stopping a parent stops the nested routine it runs"] = ((h, j, o) =>
        {
            var parent = o.StartCoroutine(Outer(j, Ticks(j, "inner")));
            h.Step(2);
            o.StopCoroutine(parent);
            h.Step(2);
        }, ["outer.start@0", "inner@0", "inner@1", "inner@2"]),

        ["stopping a parent leaves a separately started child running"] = ((h, j, o) =>
        {
            IEnumerator Parent()
            {
                Note(j, "parent.start");
                // The child has its own handle, so stopping the parent at frame 1 loses parent.end
                // but not child.end, which comes at frame 3 after 2.4 frames of waiting.
                yield return o.StartCoroutine(Wait(j, "child", new WaitForSeconds(0.04f)));
                Note(j, "parent.end");
            }
            var parent = o.StartCoroutine(Parent());
            h.Step(1);
            o.StopCoroutine(parent);
            h.Step(3);
        }, ["parent.start@0", "child.start@0", "child.end@3"]),

        ["destroying a parent object ends the routines of its children's components"] = ((h, j, o) =>
        {
            var parent = h.Create("parent");
            var child = h.Create("child");
            child.Transform.SetParent(parent.Transform, false);
            var c = child.AddComponent<Hooked>();
            // Left alone, this wait would end after about six frames, well inside the nine stepped
            // here. The missing child.end and the count of 1, for the ticker, show that it was
            // ended and not just slow.
            c.StartCoroutine(Wait(j, "child", new WaitForSeconds(0.1f)));
            o.StartCoroutine(Ticks(j, "other"));
            h.Step(1);
            EngineObject.Destroy(parent);
            h.Step(8);
            j.Add("running=" + h.Runtime.Routines.RunningCount);
        }, ["child.start@0", "other@0", "other@1", "other@2", "other@3", "other@4", "other@5", "other@6", "other@7", "other@8", "other@9", "running=1"]),

        ["a parent waiting on a child whose object is destroyed goes on"] = ((h, j, o) =>
        {
            var childOwner = h.Create("child").AddComponent<Hooked>();
            var child = childOwner.StartCoroutine(Ticks(j, "child"));
            // The ticker would never finish by itself, so parent.end can come only from the
            // destruction of the child's owner. It counts as the end of the wait and is noticed in
            // the next frame.
            o.StartCoroutine(Wait(j, "parent", child));
            h.Step(1);
            EngineObject.DestroyImmediate(childOwner.GameObject);
            h.Step(2);
        }, ["child@0", "parent.start@0", "child@1", "parent.end@2"]),

        ["a finished routine handle yielded in Update resumes next frame"] = ((h, j, o) =>
        {
            var done = o.StartCoroutine(Wait(j, "quick", null));
            h.Step(1);
            o.OnUpdateHook = s =>
            {
                // The hook runs on every Update, so this check limits it to one start. By frame 2
                // the quick routine has already ended, at frame 1.
                if (Time.FrameCount != 2) return;
                s.StartCoroutine(Wait(j, "w", done));
            };
            h.Step(2);
        }, ["quick.start@0", "quick.end@1", "w.start@2", "w.end@3"]),

        ["a finished async operation yielded in Update resumes next frame"] = ((h, j, o) =>
        {
            var op = new AsyncOperation<int>();
            // The result is set before anything waits on the operation, so the one-frame delay
            // comes from the yield and not from the operation.
            op.SetResult(1);
            o.OnUpdateHook = s =>
            {
                if (Time.FrameCount != 1) return;
                s.StartCoroutine(Wait(j, "w", op));
            };
            h.Step(2);
        }, ["w.start@1", "w.end@2"]),

        ["a finished task yielded in Update resumes next frame"] = ((h, j, o) =>
        {
            o.OnUpdateHook = s =>
            {
                if (Time.FrameCount != 1) return;
                s.StartCoroutine(Wait(j, "w", Task.CompletedTask));
            };
            h.Step(2);
        }, ["w.start@1", "w.end@2"]),

        ["an operation finished in the pump resumes its waiter in the same frame"] = ((h, j, o) =>
        {
            var op = new AsyncOperation<int>();
            o.StartCoroutine(Wait(j, "w", op));
            h.Step(1);
            // Posted between frames, the callback runs during frame 2, and the waiter must resume
            // in that same frame. The 2 passed to SetResult is just a result value, not the frame.
            h.Runtime.MainThread.Post(_ => op.SetResult(2), null);
            h.Step(1);
        }, ["w.start@0", "w.end@2"]),

        ["a fixed-step wait resumes at the next fixed step, not before"] = ((h, j, o) =>
        {
            // 1/60 s frames against a 0.02 s step: frame 1 has no step, frame 2 has one.
            o.StartCoroutine(Wait(j, "w", WaitForFixedUpdate.Instance));
            h.Step(3);
        }, ["w.start@0", "w.end@2"]),

        ["an end-of-frame wait yielded twice resumes this frame, then the next"] = ((h, j, o) =>
        {
            IEnumerator Twice()
            {
                Note(j, "a");
                yield return WaitForEndOfFrame.Instance;
                Note(j, "b");
                yield return WaitForEndOfFrame.Instance;
                Note(j, "c");
            }
            h.Step(1);
            // Started after frame 1 is over but while the count still reads 1, so the first end of
            // frame it can meet is that of frame 2.
            o.StartCoroutine(Twice());
            h.Step(2);
        }, ["a@1", "b@2", "c@3"]),

        ["StopAllCoroutines from inside a routine ends it at its next yield"] = ((h, j, o) =>
        {
            IEnumerator Stopper()
            {
                Note(j, "stopper");
                yield return null;
                // The call cannot cut short code that is already running, so after-stop is still
                // noted. The ticker was started first and has had its turn in frame 1, hence
                // other@1 but no other@2.
                o.StopAllCoroutines();
                Note(j, "after-stop");
                yield return null;
                Note(j, "never");
            }
            o.StartCoroutine(Ticks(j, "other"));
            o.StartCoroutine(Stopper());
            h.Step(3);
        }, ["other@0", "stopper@0", "other@1", "after-stop@1"]),
    };

    /// <summary>
    /// Passes on just the row names, which keeps the theory data to plain strings and gives each
    /// case a readable title.
    /// </summary>
    public static TheoryData<string> Rows()
    {
        var data = new TheoryData<string>();
        foreach (var key in s_rows.Keys) data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Routine_rules(string row)
    {
        var (run, expected) = s_rows[row];
        var owner = _host.Create("owner").AddComponent<Hooked>();
        run(_host, _journal, owner);
        Assert.Equal(expected, _journal.ToArray());
    }
}
