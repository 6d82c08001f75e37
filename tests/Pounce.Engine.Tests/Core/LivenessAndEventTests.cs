/*
 * Pins down edge cases of object liveness and of handlers that act while their own event is being
 * raised. The liveness tests destroy objects, deferred or at once, and check what the dead
 * references still allow. The event tests add handlers or log lines from inside a callback and
 * check when those take effect. xUnit constructs the class once per test case, so _host is never
 * shared between cases.
 */
using System.Collections;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

public sealed class LivenessAndEventTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static IEnumerator Idle()
    {
        yield return null;
    }

    /// <summary>
    /// Keyed by text because the theory passes only the key: the test looks the action up itself,
    /// so each use is a separate, readable test case. A new entry here becomes a new case without
    /// further changes.
    /// </summary>
    private static readonly Dictionary<string, Action<GameObject, Hooked, Transform>> s_deadUses = new()
    {
        ["GameObject.SetActive"] = (go, _, _) => go.SetActive(true),
        ["GameObject.AddComponent"] = (go, _, _) => go.AddComponent<Hooked>(),
        ["GameObject.GetComponent"] = (go, _, _) => go.GetComponent<Hooked>(),
        ["GameObject.GetComponents"] = (go, _, _) => go.GetComponents<Hooked>(),
        ["Component.GetComponent"] = (_, c, _) => c.GetComponent<Hooked>(),
        ["Behaviour.StartCoroutine"] = (_, c, _) => c.StartCoroutine(Idle()),
        ["Behaviour.Enabled"] = (_, c, _) => c.Enabled = false,
        ["Transform.Position"] = (_, _, t) => t.Position = Vector3.One,
        ["Transform.SetParent"] = (_, _, t) => t.SetParent(null),
    };

    public static TheoryData<string> DeadUses()
    {
        var data = new TheoryData<string>();
        foreach (var k in s_deadUses.Keys) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(DeadUses))]
    public void Using_a_destroyed_object_throws_but_its_name_id_and_liveness_stay_readable(string use)
    {
        var go = _host.Create("gone");
        var c = go.AddComponent<Hooked>();
        var t = go.Transform;
        var id = go.InstanceId;
        // Destroy is deferred, so object and component still count as alive here; the Step below
        // ends the frame and makes them dead.
        EngineObject.Destroy(go);
        Assert.True(go.IsAlive() && c.IsAlive(), "a pending destroy stays alive until the end of the frame");
        _host.Step();

        Assert.Throws<ObjectDestroyedException>(() => s_deadUses[use](go, c, t));
        Assert.False(go.IsAlive());
        Assert.False(c.IsAlive());
        Assert.False(t.IsAlive());
        // Unlike the uses in the table, reading this on a dead component answers false instead of
        // throwing.
        Assert.False(c.IsActiveAndEnabled);
        Assert.Equal("gone", go.Name);
        Assert.Equal("gone", c.Name);
        Assert.Equal(id, go.InstanceId);
    }

    [Fact]
    public void Liveness_helpers_treat_every_dead_object_alike()
    {
        var a = _host.Create("a");
        var b = _host.Create("b");
        Assert.False(EngineObject.SameOrBothDead(a, b));
        // The hash goes with SameOrBothDead: a live object has a nonzero hash, a dead one hashes
        // to 0, so objects that compare as equal once dead also hash alike.
        Assert.NotEqual(0, EngineObject.LivenessHash(a));
        EngineObject.DestroyImmediate(a);
        Assert.False(EngineObject.SameOrBothDead(a, b));
        // A dead object equals null, but not the live b one line above; once b is dead too, the
        // two distinct objects compare as the same.
        Assert.True(EngineObject.SameOrBothDead(a, null));
        Assert.Equal(0, EngineObject.LivenessHash(a));
        EngineObject.DestroyImmediate(b);
        Assert.True(EngineObject.SameOrBothDead(a, b));
    }

    [Fact]
    public void A_scene_loaded_handler_added_during_the_raise_is_called_from_the_next_load_on()
    {
        var calls = new List<string>();
        void Late(Scene s, LoadSceneMode _) => calls.Add("late:" + s.Key);
        void First(Scene s, LoadSceneMode _)
        {
            calls.Add("first:" + s.Key);
            // Subscribing in the middle of the raise for "one" must not make Late run in that same
            // raise, hence no "late:one" in the expected list.
            if (s.Key == "one") _host.Runtime.Scenes.SceneLoaded += Late;
        }
        _host.Runtime.Scenes.SceneLoaded += First;
        _host.LoadScene(_ => { }, "one");
        _host.LoadScene(_ => { }, "two");
        _host.Runtime.Scenes.SceneLoaded -= First;
        _host.Runtime.Scenes.SceneLoaded -= Late;
        Assert.Equal(new[] { "first:one", "first:two", "late:two" }, calls);
    }

    [Fact]
    public void A_completion_handler_added_during_the_completion_runs_once()
    {
        var op = new AsyncOperation<int>();
        var calls = 0;
        // The outer handler subscribes the inner one while the operation is completing. The inner
        // one must still run, and the second SetResult must neither run it again nor replace the
        // result 3.
        op.Completed += _ => op.Completed += _ => calls++;
        op.SetResult(3);
        op.SetResult(4);
        Assert.Equal(1, calls);
        Assert.Equal(3, op.Result);
    }

    [Fact]
    public void A_log_listener_that_logs_or_throws_neither_stalls_nor_breaks_the_frame()
    {
        var seen = new List<string>();
        // The event is process-wide: only this test's run counts.
        void Listener(string message, string? stack, LogType type)
        {
            if (EngineRuntime.Current != _host.Runtime) return;
            seen.Add(message);
            // Answering only "ping" keeps the listener from reacting to its own "pong" without
            // end.
            if (message == "ping") Log.Info("pong");
        }
        void Thrower(string message, string? stack, LogType type)
        {
            if (EngineRuntime.Current == _host.Runtime) throw new InvalidOperationException("listener bug");
        }
        Log.MessageReceived += Listener;
        Log.MessageReceived += Thrower;
        try
        {
            var frameBefore = Time.FrameCount;
            Log.Info("ping");
            _host.Step();
            Assert.Equal(frameBefore + 1, Time.FrameCount);
            Assert.Contains("ping", seen);
            // A line written by a listener is raised with the next frame's lines, not in the same drain.
            Assert.DoesNotContain("pong", seen);
            _host.Step();
            Assert.Contains("pong", seen);
            // Nothing is asserted after these frames: the test passes if the listener that keeps
            // throwing does not make Step throw.
            _host.Step(3);
        }
        finally
        {
            Log.MessageReceived -= Listener;
            Log.MessageReceived -= Thrower;
        }
    }
}
