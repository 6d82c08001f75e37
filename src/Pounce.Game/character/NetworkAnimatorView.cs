using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Character;

/// <summary>
/// The skin's networked animator: the owner streams its animator's parameters (floats, integers, flags and the
/// triggers set this frame), and every copy sets them on its own animator, so other players' cats walk, jump, climb
/// and swipe as their owners do. The player factory turns it on for networked cats.
/// </summary>
public sealed class NetworkAnimatorView : Behaviour, INetworkObserved
{
    public Animator? animator;

    private readonly List<object?> _received = new();

    void INetworkObserved.OnSerialize(NetworkStream stream, MessageInfo info)
    {
        if (!Enabled || !animator.IsAlive()) return;
        var a = animator!;
        if (stream.IsWriting)
        {
            stream.SendNext(a.ParameterCount);
            for (var i = 0; i < a.ParameterCount; i++)
            {
                var p = a.GetParameter(i);
                switch (p.Type)
                {
                    case AnimatorControllerParameterType.Float: stream.SendNext(a.GetFloat(p.NameHash)); break;
                    case AnimatorControllerParameterType.Int: stream.SendNext(a.GetInteger(p.NameHash)); break;
                    case AnimatorControllerParameterType.Bool: stream.SendNext(a.GetBool(p.NameHash)); break;
                    default: stream.SendNext(a.IsTriggerSet(p.NameHash)); break;
                }
            }
            return;
        }
        _received.Clear();
        NetworkValues.Read(stream, 1, _received);
        if (_received.Count == 0) return;
        if (_received[0] is not int count || count != a.ParameterCount)
        {
            NetworkValues.Reject($"NetworkAnimatorView on '{GameObject.Name}': dropped an animator update for another set of parameters.");
            return;
        }
        _received.Clear();
        NetworkValues.Read(stream, count, _received);
        Apply(a, _received);
    }

    private void Apply(Animator a, List<object?> values)
    {
        if (values.Count != a.ParameterCount)
        {
            NetworkValues.Reject($"NetworkAnimatorView on '{GameObject.Name}': dropped a short animator update.");
            return;
        }
        for (var i = 0; i < values.Count; i++)
        {
            var p = a.GetParameter(i);
            switch (p.Type, values[i])
            {
                case (AnimatorControllerParameterType.Float, float f) when float.IsFinite(f): a.SetFloat(p.NameHash, f); break;
                case (AnimatorControllerParameterType.Int, int n): a.SetInteger(p.NameHash, n); break;
                case (AnimatorControllerParameterType.Bool, bool b): a.SetBool(p.NameHash, b); break;
                case (AnimatorControllerParameterType.Trigger, true): a.SetTrigger(p.NameHash); break;
            }
        }
    }
}
