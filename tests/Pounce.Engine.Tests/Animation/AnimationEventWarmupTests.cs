/*
 * Measures what is allocated when a state entered late in play fires its first animation event.
 * LandLate plays one such run and returns the bytes allocated, and the test repeats it with a
 * different receiver type per run and judges the smallest result.
 */
using Pounce.Testing;
using static Pounce.Engine.Tests.Animation.AnimationFixtures;

namespace Pounce.Engine.Tests.Animation;

public sealed class AnimationEventWarmupTests
{
    // Each run has its own receiver type and event name: nothing else in the test run has resolved them yet.
    private interface ILandings
    {
        int Landings { get; }
    }

    private sealed class FirstReceiver : Behaviour, ILandings
    {
        public int Landings { get; private set; }

        public void OnFirstLateLanding() => Landings++;
    }

    private sealed class SecondReceiver : Behaviour, ILandings
    {
        public int Landings { get; private set; }

        public void OnSecondLateLanding() => Landings++;
    }

    private sealed class ThirdReceiver : Behaviour, ILandings
    {
        public int Landings { get; private set; }

        public void OnThirdLateLanding() => Landings++;
    }

    /// <summary>
    /// Idles for 60 frames (1 s), then triggers Land and measures the next 30 frames (0.5 s). The
    /// event sits at 0.1 s of a looping 0.5 s clip, so it is due once in that window and would come
    /// again only at 0.6 s.
    /// </summary>
    private static long LandLate<TReceiver>(string eventName) where TReceiver : Behaviour, ILandings, new()
    {
        var controller = new AnimatorController();
        controller.AddTrigger("Land");
        var idle = controller.BaseLayer.AddState("Idle", RampX("idle", 0f, 1f, WrapMode.Loop));
        var landClip = RampX("land", 1f, 0.5f, WrapMode.Loop);
        landClip.AddEvent(new AnimationEvent(0.1f, eventName));
        var land = controller.BaseLayer.AddState("Land", landClip);
        idle.AddTransition(land).When("Land");
        using var host = Host(1f / 60f);
        Animator animator = null!;
        TReceiver receiver = null!;
        host.LoadScene(b =>
        {
            var cat = b.Create("Cat");
            receiver = cat.AddComponent<TReceiver>();
            animator = cat.AddComponent<Animator>();
            animator.Controller = controller;
        });
        host.Step(60);
        animator.SetTrigger("Land");

        // Only the stepping is measured; building the scene and setting the trigger stay outside.
        var allocated = Allocations.Of(() => host.Step(30));

        // Proves that the event really fired, as a run without it would allocate little and pass
        // for the wrong reason.
        Assert.Equal(1, receiver.Landings);
        return allocated;
    }

    [Fact]
    public void The_first_event_of_a_state_entered_late_in_play_builds_no_receiver()
    {
        var runs = new Func<long>[]
        {
            () => LandLate<FirstReceiver>(nameof(FirstReceiver.OnFirstLateLanding)),
            () => LandLate<SecondReceiver>(nameof(SecondReceiver.OnSecondLateLanding)),
            () => LandLate<ThirdReceiver>(nameof(ThirdReceiver.OnThirdLateLanding)),
        };
        var run = 0;
        // Each call moves on to the next entry, so no receiver type is measured twice; the run
        // count must not exceed the array's length.
        var allocated = Allocations.Fewest(() => runs[run++](), runs.Length);

        // Building the receiver in play costs tens of kilobytes; what is left is the runtime compiling the
        // delegate on its first call, a few hundred bytes once.
        Assert.InRange(allocated, 0, 1024);
    }
}
