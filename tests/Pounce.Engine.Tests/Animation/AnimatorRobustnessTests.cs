/*
 * Checks an animator under awkward conditions: clip events that destroy its object or switch its
 * state, copied objects, states added after the controller is already in use, and state behaviours
 * that count their updates. A test builds a controller in code, spawns it in a host with a fixed
 * frame length, steps whole frames and reads back state, position and logged errors. Frames
 * advance time before evaluating, so after n steps a clip stands at n times the frame length. The
 * host is disposed at the end of its test, so steps and asserts must stay within that scope.
 */
using static Pounce.Engine.Tests.Animation.AnimationFixtures;

namespace Pounce.Engine.Tests.Animation;

public class AnimatorRobustnessTests
{
    public sealed class Destroyer : Behaviour
    {
        /// <summary>
        /// Runs from inside the animator's own evaluation, so the object disappears while the
        /// animator is still working on the current frame.
        /// </summary>
        public void OnStep() => EngineObject.DestroyImmediate(GameObject);
    }

    public sealed class Switcher : Behaviour
    {
        public void OnStep() => GetComponent<Animator>()!.Play("B");
    }

    private static AnimatorController Stepping()
    {
        var controller = new AnimatorController();
        var clip = HoldX("a", 1f, 1f, WrapMode.Loop);
        // With frames of 0.125 s the event at 0.25 s is reached on the second step, which leaves
        // later steps to show what happens afterwards.
        clip.AddEvent(new AnimationEvent(0.25f, "OnStep"));
        controller.BaseLayer.AddState("A", clip);
        controller.BaseLayer.AddState("B", HoldX("b", 2f));
        return controller;
    }

    [Fact]
    public void AnEventThatDestroysTheObjectEndsItsEvaluationQuietly()
    {
        using var host = Host(0.125f);
        Spawn(host, Stepping(), go => go.AddComponent<Destroyer>());
        // Two of the four frames run after the event has destroyed the object, so a late access to
        // it would show up in the host's errors.
        host.Step(4);
        Assert.Null(GameObject.Find("Animated"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AnEventMayPlayAnotherStateOfItsOwnAnimator()
    {
        using var host = Host(0.125f);
        var animator = Spawn(host, Stepping(), go => go.AddComponent<Switcher>());
        // The second frame raises the event and calls Play; the third gives B a full evaluation,
        // which brings x to 2.
        host.Step(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(2f, animator.Transform.LocalPosition.X);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void CopiesOfAnAnimatedTemplateAnimateOnTheirOwn()
    {
        var controller = new AnimatorController();
        controller.AddBool("Go");
        var a = controller.BaseLayer.AddState("A", HoldX("a", 1f));
        var b = controller.BaseLayer.AddState("B", HoldX("b", 2f));
        a.AddTransition(b).When("Go");
        using var host = Host();
        Animator original = null!;
        host.LoadScene(bld =>
        {
            var go = bld.Create("Cat");
            bld.Create("Tail", go.Transform);
            original = go.AddComponent<Animator>();
            original.Controller = controller;
            original.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        host.Step();
        // Copying the component brings its object along. Controller and update mode must carry
        // over, with the controller shared as the same instance.
        var copy = EngineObject.Instantiate(original);
        Assert.Same(controller, copy.Controller);
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, copy.UpdateMode);
        // The controller is shared but parameter values are not: setting Go on the copy must leave
        // the original in A at x = 1.
        copy.SetBool("Go", true);
        host.Step(2);
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.True(original.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.Equal(2f, copy.Transform.LocalPosition.X);
        Assert.Equal(1f, original.Transform.LocalPosition.X);
    }

    [Fact]
    public void StatesAddedAfterBindingAreFoundOnTheNextUse()
    {
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("A", HoldX("a", 1f));
        using var host = Host();
        var animator = Spawn(host, controller);
        host.Step();
        // The first step has already bound the controller, so Play succeeds only if the animator
        // notices the added state.
        controller.BaseLayer.AddState("Late", HoldX("late", 3f));
        animator.Play("Late");
        host.Step();
        Assert.Equal(3f, animator.Transform.LocalPosition.X);
    }

    [Fact]
    public void EventsCanBeRaisedOnAnObjectDirectly()
    {
        using var host = Host();
        EventRecorder recorder = null!;
        var animator = Spawn(host, null, go => recorder = go.AddComponent<EventRecorder>());
        // SendTo reports how many handlers took the event: 1 for the recorder's OnSay, 0 for a
        // name nothing on the object handles.
        Assert.Equal(1, AnimationEvent.WithString(0f, "OnSay", "hi").SendTo(animator.GameObject));
        Assert.Equal(0, new AnimationEvent(0f, "OnNothing").SendTo(animator.GameObject));
        Assert.Equal(new[] { "OnSay:hi" }, recorder.Calls);
    }

    public sealed class Counting : StateMachineBehaviour
    {
        public int Updates;
        public float LastTime;

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            Updates++;
            LastTime = stateInfo.NormalizedTime;
        }
    }

    [Fact]
    public void StateUpdateRunsEachEvaluatedFrameOnTheAnimatorsOwnCopy()
    {
        var controller = new AnimatorController();
        var template = new Counting();
        controller.BaseLayer.AddState("A", HoldX("a", 0f, 2f)).AddBehaviour(template);
        using var host = Host(0.25f);
        var animator = Spawn(host, controller);
        host.Step(4);
        var own = animator.GetBehaviour<Counting>()!;
        Assert.NotSame(template, own);
        Assert.Equal(4, own.Updates);
        // Four frames of 0.25 s make 1 s of a 2 s clip, hence 0.5. The template stays at zero
        // updates because the animator runs its own copy.
        Assert.Equal(0.5f, own.LastTime, 4);
        Assert.Equal(0, template.Updates);
        Assert.Single(animator.GetBehaviours<Counting>());
    }
}
