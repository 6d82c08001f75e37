/*
 * Measures the managed memory allocated by thousands of frames and demands exactly zero. Populate
 * fills the current runtime with spinners that mix frame callbacks and endless waiting routines,
 * and Measure warms the loop up before it counts. The runtime or host must therefore exist before
 * Populate runs. One test measures the bare loop, one adds constant switching on and off, and one
 * runs the headless host with its standard modules.
 */
using System.Collections;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

/// <summary>The engine's own frame loop allocates nothing in steady state, routines and all.</summary>
public sealed class FrameAllocationTests
{
    private sealed class Spinner : Behaviour
    {
        public int Frames;
        /// <summary>
        /// The wait objects are made once and yielded again and again; a new one per yield would be
        /// an allocation by the test itself.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.05f);
        private readonly WaitForSecondsRealtime _realWait = new(0.03f);

        protected override void Update() => Frames++;
        protected override void LateUpdate() => Frames++;
        protected override void FixedUpdate() => Frames++;

        public IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        public IEnumerator Timed()
        {
            while (true)
            {
                yield return _wait;
                yield return null;
                yield return _realWait;
            }
        }

        public IEnumerator FrameEnds()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                yield return WaitForFixedUpdate.Instance;
            }
        }
    }

    private static void Populate(int count, bool toggle)
    {
        for (var i = 0; i < count; i++)
        {
            var s = new GameObject("spinner " + i).AddComponent<Spinner>();
            s.StartCoroutine(s.EveryFrame());
            s.StartCoroutine(s.Timed());
            s.StartCoroutine(s.FrameEnds());
            // Of 200 spinners this disables 20, namely 0, 10 and so on up to 190, so the loop also
            // has to pass over disabled components.
            if (toggle && i % 10 == 0) s.Enabled = false;
        }
    }

    private static long Measure(Action frame, int warmUp, int frames)
    {
        // One-time costs, such as lists growing to their working size, fall into these uncounted
        // frames. At 60 frames a second, 300 of them last five seconds of game time, so the 0.05
        // second waits have come round many times.
        for (var i = 0; i < warmUp; i++) frame();
        return Allocations.FewestOf(() =>
        {
            for (var i = 0; i < frames; i++) frame();
        });
    }

    [Fact]
    public void The_core_loop_with_updates_and_waiting_routines_allocates_nothing()
    {
        // A run without modules: what is measured is the core loop alone.
        using var runtime = new EngineRuntime();
        Populate(200, toggle: true);
        var allocated = Measure(() => runtime.Frame(1f / 60f), warmUp: 300, frames: 3000);
        Assert.Equal(0, allocated);
    }

    private sealed class Blinker : Behaviour
    {
        public GameObject? Target;
        public Behaviour? Switch;

        protected override void Update()
        {
            // Showing and hiding things every frame is ordinary game code.
            Target!.SetActive(!Target.ActiveSelf);
            Switch!.Enabled = !Switch.Enabled;
        }
    }

    [Fact]
    public void Switching_objects_and_components_on_and_off_every_frame_allocates_nothing()
    {
        using var runtime = new EngineRuntime();
        Populate(20, toggle: false);
        var target = new GameObject("target");
        // The target has children, and one of them carries a spinner, so switching it must pass
        // activation down a hierarchy without allocating.
        for (var i = 0; i < 3; i++) new GameObject("child " + i).Transform.SetParent(target.Transform);
        target.AddComponent<Spinner>();
        target.Transform.GetChild(1).GameObject.AddComponent<Spinner>();
        // The blinker sits on an object of its own; on the target it would switch itself off and
        // stop the test load.
        var blinker = new GameObject("blinker").AddComponent<Blinker>();
        blinker.Target = target;
        blinker.Switch = new GameObject("switched").AddComponent<Spinner>();
        var allocated = Measure(() => runtime.Frame(1f / 60f), warmUp: 300, frames: 3000);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_headless_host_with_the_standard_modules_allocates_nothing_for_the_same_load()
    {
        using var host = new TestHost();
        Populate(100, toggle: false);
        var allocated = Measure(() => host.Step(), warmUp: 300, frames: 3000);
        Assert.Equal(0, allocated);
    }
}
