using Pounce.Testing;

namespace Pounce.Engine.Tests.Animation;

/// <summary>Small rigs and controllers shared by the animation tests.</summary>
internal static class AnimationFixtures
{
    /// <summary>A clip holding the animated object's local X at a constant value.</summary>
    public static AnimationClip HoldX(string name, float x, float length = 1f, WrapMode wrap = WrapMode.Loop)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetTransformCurve("", "localPosition.x", AnimationCurve.Constant(0f, length, x));
        clip.SetLength(length);
        return clip;
    }

    /// <summary>A clip moving local X linearly from 0 to <paramref name="to"/>.</summary>
    public static AnimationClip RampX(string name, float to, float length = 1f, WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetTransformCurve("", "localPosition.x", AnimationCurve.Linear(0f, 0f, length, to));
        return clip;
    }

    /// <summary>Loads a scene with one object carrying an animator for <paramref name="controller"/>.</summary>
    public static Animator Spawn(TestHost host, RuntimeAnimatorController? controller, Action<GameObject>? setup = null)
    {
        Animator animator = null!;
        host.LoadScene(b =>
        {
            var go = b.Create("Animated");
            setup?.Invoke(go);
            animator = go.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
        });
        return animator;
    }

    public static TestHost Host(float frameTime = 0.125f) => new() { FrameTime = frameTime };
}

/// <summary>Records clip events it receives.</summary>
public sealed class EventRecorder : Behaviour
{
    public readonly List<string> Calls = new();

    public void OnStep() => Calls.Add("OnStep");
    public void OnSay(string text) => Calls.Add("OnSay:" + text);
    public void OnCount(int n) => Calls.Add("OnCount:" + n);
    public void OnAmount(float f) => Calls.Add("OnAmount:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void OnThing(GameObject? go) => Calls.Add("OnThing:" + (go?.Name ?? "null"));
    public void OnBoom() => throw new InvalidOperationException("boom");
    private void OnPrivate() => Calls.Add("OnPrivate");
}

/// <summary>Logs every state callback into a shared list.</summary>
public sealed class StateLogger : StateMachineBehaviour
{
    public List<string> Log = new();
    public string Label = "";
    public int AwakeCount;

    public override void OnAwake(Animator animator) => AwakeCount++;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => Log.Add($"enter {Label} (current {(animator.GetCurrentAnimatorStateInfo(layerIndex).IsName(Label) ? "self" : "other")})");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => Log.Add($"exit {Label} (current {(animator.GetCurrentAnimatorStateInfo(layerIndex).IsName(Label) ? "self" : "other")})");
}
