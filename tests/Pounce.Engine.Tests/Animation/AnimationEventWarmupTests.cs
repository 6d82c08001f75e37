using static Pounce.Engine.Tests.Animation.AnimationFixtures;

namespace Pounce.Engine.Tests.Animation;

public sealed class AnimationEventWarmupTests
{
    // Its own type and event name: nothing else in the run has resolved this receiver yet.
    private sealed class LandingReceiver : Behaviour
    {
        public int Landings;

        public void OnLateLanding() => Landings++;
    }

    [Fact]
    public void The_first_event_of_a_state_entered_late_in_play_builds_no_receiver()
    {
        var controller = new AnimatorController();
        controller.AddTrigger("Land");
        var idle = controller.BaseLayer.AddState("Idle", RampX("idle", 0f, 1f, WrapMode.Loop));
        var landClip = RampX("land", 1f, 0.5f, WrapMode.Loop);
        landClip.AddEvent(new AnimationEvent(0.1f, "OnLateLanding"));
        var land = controller.BaseLayer.AddState("Land", landClip);
        idle.AddTransition(land).When("Land");
        using var host = Host(1f / 60f);
        Animator animator = null!;
        LandingReceiver receiver = null!;
        host.LoadScene(b =>
        {
            var cat = b.Create("Cat");
            receiver = cat.AddComponent<LandingReceiver>();
            animator = cat.AddComponent<Animator>();
            animator.Controller = controller;
        });
        host.Step(60);
        animator.SetTrigger("Land");

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, receiver.Landings);
        // Building the receiver in play costs tens of kilobytes; what is left is the runtime compiling the
        // delegate on its first call, a few hundred bytes once.
        Assert.InRange(allocated, 0, 1024);
    }
}
