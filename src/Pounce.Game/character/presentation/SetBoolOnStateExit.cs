using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>Animator state behaviour: writes a bool when its state is left (the attack clears "IsAttack" this way).</summary>
public sealed class SetBoolOnStateExit : StateMachineBehaviour
{
    public string parameter = string.Empty;
    public bool value;

    private int _id;

    public override void OnAwake(Animator animator) => _id = Animator.StringToHash(parameter);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(_id, value);
}
