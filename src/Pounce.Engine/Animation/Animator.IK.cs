namespace Pounce.Engine;

public sealed partial class Animator
{
    /// <summary>The transform of a mapped bone, or null.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        EnsureBound();
        return (uint)bone < (uint)_bones.Length ? _bones[(int)bone] : null;
    }

    /// <summary>Only inside <see cref="IAnimatorIKHandler.OnAnimatorIK"/>: sets a bone's local rotation over the animated pose.</summary>
    public void SetBoneLocalRotation(HumanBone bone, Quaternion localRotation)
    {
        if (!CheckIK(nameof(SetBoneLocalRotation))) return;
        var t = GetBoneTransform(bone);
        if (t is not null) t.LocalRotation = localRotation;
    }

    /// <summary>Only inside the IK pass: the look-at weights (eyes are not turned).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        if (!CheckIK(nameof(SetLookAtWeight))) return;
        _lookWeight = Mathf.Clamp01(weight);
        _lookBody = Mathf.Clamp01(bodyWeight);
        _lookHead = Mathf.Clamp01(headWeight);
        _lookEyes = Mathf.Clamp01(eyesWeight);
        _lookClamp = Mathf.Clamp01(clampWeight);
    }

    /// <summary>Only inside the IK pass: the world point to look at.</summary>
    public void SetLookAtPosition(Vector3 position)
    {
        if (!CheckIK(nameof(SetLookAtPosition))) return;
        _lookPosition = position;
        _lookPositionSet = true;
    }

    private bool CheckIK(string what)
    {
        if (_inIKPass) return true;
        if (!_warnedIKOutside)
        {
            _warnedIKOutside = true;
            Log.Warning($"Animator.{what} only works inside OnAnimatorIK; the call on '{GameObject.Name}' was ignored.", this);
        }
        return false;
    }

    // Bones the look-at turned last frame and their rotations before it, so turns never pile up on bones no clip animates.
    private readonly Transform?[] _lookBones = new Transform?[3];
    private readonly Quaternion[] _lookBase = new Quaternion[3];
    private bool _lookApplied;

    private void RestoreLookBones()
    {
        if (!_lookApplied) return;
        _lookApplied = false;
        for (var i = 0; i < 3; i++)
            if (_lookBones[i] is { IsDestroyed: false } bone) bone.LocalRotation = _lookBase[i];
    }

    private void RunIKPasses()
    {
        if (_ikHandlers.Count == 0) return;
        var lookRequested = false;
        for (var i = 0; i < _layers.Length; i++)
        {
            if (!_layers[i].Layer.IKPass) continue;
            _inIKPass = true;
            _lookWeight = 0f;
            _lookPositionSet = false;
            try
            {
                for (var h = 0; h < _ikHandlers.Count; h++)
                {
                    var handler = _ikHandlers[h];
                    if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
                    try
                    {
                        handler.OnAnimatorIK(i);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, handler as EngineObject, handler.GetType().Name + ".OnAnimatorIK");
                    }
                }
            }
            finally
            {
                _inIKPass = false;
            }
            lookRequested = _lookWeight > 0f && _lookPositionSet;
        }
        // The look-at of the last IK layer that asked for one is solved once, after every IK callback.
        if (lookRequested) SolveLookAt();
    }

    // Turns the chest (by the body weight), then the neck and head (by the head weight) toward the target, within the clamp.
    private void SolveLookAt()
    {
        var head = _bones[(int)HumanBone.Head];
        if (head is null) return;
        var facing = Transform.Forward;
        var maxAngle = 180f * (1f - _lookClamp);
        var spine = _bones[(int)HumanBone.Chest] ?? _bones[(int)HumanBone.Spine];
        _lookBones[0] = spine;
        _lookBones[1] = _bones[(int)HumanBone.Neck];
        _lookBones[2] = head;
        for (var i = 0; i < 3; i++) _lookBase[i] = _lookBones[i]?.LocalRotation ?? Quaternion.Identity;
        _lookApplied = true;
        if (spine is not null && _lookBody > 0f) facing = TurnToward(spine, head.Position, facing, maxAngle, _lookWeight * _lookBody * 0.5f);
        var neck = _bones[(int)HumanBone.Neck];
        if (neck is not null && _lookHead > 0f) facing = TurnToward(neck, head.Position, facing, maxAngle, _lookWeight * _lookHead * 0.5f);
        if (_lookHead > 0f) TurnToward(head, head.Position, facing, maxAngle, _lookWeight * _lookHead);
    }

    private Vector3 TurnToward(Transform bone, Vector3 eye, Vector3 facing, float maxAngle, float amount)
    {
        var to = _lookPosition - eye;
        if (to.SqrMagnitude < 1e-8f || amount <= 0f) return facing;
        var full = Quaternion.FromToRotation(facing, to.Normalized);
        var angle = Quaternion.Angle(Quaternion.Identity, full);
        if (angle > maxAngle && angle > 1e-4f) full = Quaternion.Slerp(Quaternion.Identity, full, maxAngle / angle);
        var turn = Quaternion.Slerp(Quaternion.Identity, full, amount);
        bone.Rotation = turn * bone.Rotation;
        return turn * facing;
    }
}
