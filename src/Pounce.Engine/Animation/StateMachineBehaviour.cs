namespace Pounce.Engine;

/// <summary>
/// Code attached to a state, told when the state is entered, updated and left. Each animator gets its
/// own copy (a shallow clone of the template), woken once with <see cref="OnAwake"/>.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>Once per animator, when the animator binds its controller; compute parameter ids here.</summary>
    public virtual void OnAwake(Animator animator) { }

    /// <summary>When a transition into the state starts (the layer's current state is still the one being left), or on an immediate switch.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Each evaluated frame while the state plays, after its time moved.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>When the state has been left (the layer's current state is already the next one).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    internal StateMachineBehaviour CloneForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}
