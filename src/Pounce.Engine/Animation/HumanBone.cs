namespace Pounce.Engine;

/// <summary>The bones of a character rig that code can address by role.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    UpperChest,
    Neck,
    Head,
    LeftEye,
    RightEye,
    Jaw,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    /// <summary>Four-legged rigs: the front legs map to the arms, and the tail has three segments.</summary>
    Tail,
    TailMiddle,
    TailTip,
    LastBone,
}

/// <summary>
/// Maps bone roles to object names (or '/'-separated paths) under an animator, per model. The
/// animator finds the transforms once, when it binds.
/// </summary>
public sealed class HumanBoneMap : EngineObject
{
    private readonly string?[] _names = new string?[(int)HumanBone.LastBone];

    public HumanBoneMap(string name = "Bone Map") : base(name)
    {
    }

    public HumanBoneMap Map(HumanBone bone, string nameOrPath)
    {
        if ((uint)bone >= (uint)HumanBone.LastBone) throw new ArgumentOutOfRangeException(nameof(bone));
        _names[(int)bone] = nameOrPath;
        return this;
    }

    public string? this[HumanBone bone] => (uint)bone < (uint)HumanBone.LastBone ? _names[(int)bone] : null;

    /// <summary>Finds the mapped transforms below <paramref name="root"/>: a path first, else a name anywhere below.</summary>
    internal Transform?[] Resolve(Transform root)
    {
        var result = new Transform?[(int)HumanBone.LastBone];
        for (var i = 0; i < result.Length; i++)
        {
            var name = _names[i];
            if (string.IsNullOrEmpty(name)) continue;
            result[i] = name.Contains('/') ? root.Find(name) : FindDeep(root, name);
        }
        return result;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == name) return child;
            var found = FindDeep(child, name);
            if (found is not null) return found;
        }
        return null;
    }
}

/// <summary>Called on the animator object's components during the IK pass of each IK-enabled layer, once per layer per frame.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}

/// <summary>
/// Takes over root motion: called after the animator evaluated, with the frame's root delta in
/// <see cref="Animator.DeltaPosition"/> and <see cref="Animator.DeltaRotation"/>; the animator then moves nothing itself.
/// </summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}

/// <summary>
/// A body that moves by root motion (a kinematic rigid body): when one is on the animator's object,
/// root motion goes to it instead of to the transform.
/// </summary>
public interface IRootMotionBody
{
    /// <summary>Moves by a world-space delta this frame.</summary>
    void MoveByRootMotion(Vector3 worldDeltaPosition, Quaternion worldDeltaRotation);
}
