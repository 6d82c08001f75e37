using Pounce.Engine;

namespace GameLogic.Animation;

/// <summary>Sits next to an animator and relays its IK callback, with the layer index, to whoever subscribed.</summary>
public sealed class AnimatorEventReceiver : Behaviour, IAnimatorIKHandler
{
    public event Action<int>? AnimatorIK;

    public void OnAnimatorIK(int layerIndex) => AnimatorIK?.Invoke(layerIndex);
}
