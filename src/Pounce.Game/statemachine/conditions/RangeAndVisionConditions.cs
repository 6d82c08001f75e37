using CommonUtils;
using Pounce.Engine;

namespace GameLogic;

/// <summary>Met while the target is within the range of the root (3D distance, the bound included).</summary>
public sealed class TargetInRangeCondition : ConditionMonoBase
{
    public TransformStaticParameterMono? rootTransformParameter;
    public TransformDynamicParameterMono? targetTransformParameter;

    /// <summary>The square of the range.</summary>
    public float sqrRange;

    public override bool IsMet()
    {
        if (!VisionMath.TryGetParties(rootTransformParameter, targetTransformParameter, out var root, out var target)) return false;
        return (target.Position - root.Position).SqrMagnitude <= sqrRange;
    }
}

/// <summary>
/// Met while the NPC sees the target: the cosine between the root's forward direction and the direction
/// to the target exceeds 1 − <see cref="visionRange"/> (1: the front half-space; 1 − cos θ: a cone of half-angle θ).
/// </summary>
public sealed class TargetInVisionCondition : ConditionMonoBase
{
    public TransformStaticParameterMono? rootTransformParameter;
    public TransformDynamicParameterMono? targetTransformParameter;
    public float visionRange = 1f;

    public override bool IsMet()
    {
        if (!VisionMath.TryGetParties(rootTransformParameter, targetTransformParameter, out var root, out var target)) return false;
        return VisionMath.Sees(root, target, visionRange);
    }
}

/// <summary>Met while the target sees the NPC: the vision test with the roles swapped.</summary>
public sealed class InTargetVisionCondition : ConditionMonoBase
{
    public TransformStaticParameterMono? rootTransformParameter;
    public TransformDynamicParameterMono? targetTransformParameter;
    public float visionRange = 1f;

    public override bool IsMet()
    {
        if (!VisionMath.TryGetParties(rootTransformParameter, targetTransformParameter, out var root, out var target)) return false;
        return VisionMath.Sees(target, root, visionRange);
    }
}

internal static class VisionMath
{
    /// <summary>Both transforms, or false while either is unset or gone (a target not chosen yet is never in range or sight).</summary>
    public static bool TryGetParties(TransformStaticParameterMono? rootParameter, TransformDynamicParameterMono? targetParameter, out Transform root, out Transform target)
    {
        root = rootParameter?.value!;
        target = targetParameter?.Value!;
        return root.IsAlive() && target.IsAlive();
    }

    /// <summary>Strict: a party exactly on the edge of the cone is not seen.</summary>
    public static bool Sees(Transform viewer, Transform other, float visionRange)
    {
        var forward = viewer.Forward;
        var direction = Vector3.Normalize(viewer.Direction(other.Position));
        return Vector3.Dot(forward, direction) > 1f - visionRange;
    }
}
