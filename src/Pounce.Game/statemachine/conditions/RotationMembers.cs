using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Turns the root toward a target rotation at <see cref="rotateSpeed"/> degrees per second while current,
/// telling the view how fast through <see cref="rotationSpeedParameter"/> (460 degrees per second give 1).
/// On exit the root snaps to the target and the speed goes back to 0.
/// </summary>
public abstract class RotateToTargetStateBase : StateMonoBase
{
    /// <summary>The turning speed, in degrees per second, that the view shows as 1.</summary>
    public const float FullTurnSpeed = 460f;

    public TransformStaticParameterMono? rootTransformParameter;
    public QuaternionDynamicParameterMono? targetRotationParameter;
    public FloatDynamicParameterMono? rotationSpeedParameter;
    public float rotateSpeed;

    protected Transform? Root => rootTransformParameter is { } p && p.Value.IsAlive() ? p.Value : null;

    public override void Enter()
    {
        if (TargetRotation() is { } target) targetRotationParameter?.Set(target);
        rotationSpeedParameter?.Set(rotateSpeed / FullTurnSpeed);
    }

    public override void Tick()
    {
        // The stored target is read every frame so a change redirects the turn; the all-zero default is no rotation.
        if (Root is not { } root || targetRotationParameter is null || !targetRotationParameter.TryGetRotation(out var target)) return;
        root.Rotation = Quaternion.RotateTowards(root.Rotation, target, rotateSpeed * Time.DeltaTime);
    }

    public override void Exit()
    {
        if (Root is { } root && TargetRotation() is { } target) root.Rotation = target;
        rotationSpeedParameter?.Set(0f);
    }

    /// <summary>The rotation to turn to, or none when there is nothing to turn toward.</summary>
    public abstract Quaternion? TargetRotation();
}

/// <summary>Turns to face a point across the floor (the height difference is ignored).</summary>
public sealed class RotateToPointState : RotateToTargetStateBase
{
    public TransformDynamicParameterMono? targetPointParameter;

    /// <summary>From the root to the target point, flattened onto the floor.</summary>
    public Vector3 DirectionToTarget
    {
        get
        {
            if (Root is not { } root || targetPointParameter?.Value is not { } target || !target.IsAlive()) return Vector3.Zero;
            var d = target.Position - root.Position;
            return new Vector3(d.X, 0f, d.Z);
        }
    }

    public override Quaternion? TargetRotation()
    {
        var direction = DirectionToTarget;
        // A point straight above, below or on the root gives no heading: keep the current one.
        if (direction.SqrMagnitude < 1e-10f) return Root?.Rotation;
        return Quaternion.LookRotation(direction, Vector3.Up);
    }
}

/// <summary>Turns to the world rotation of a transform.</summary>
public sealed class RotateToDirectionState : RotateToTargetStateBase
{
    public TransformDynamicParameterMono? targetPointParameter;

    public override Quaternion? TargetRotation()
        => targetPointParameter?.Value is { } target && target.IsAlive() ? target.Rotation : null;
}

/// <summary>Turns to the rotation held by a parameter; the all-zero default is no rotation and leaves the root as it is.</summary>
public sealed class RotateToQuaternionState : RotateToTargetStateBase
{
    public QuaternionDynamicParameterMono? targetQuaternionParameter;

    public override Quaternion? TargetRotation()
        => targetQuaternionParameter is not null && targetQuaternionParameter.TryGetRotation(out var rotation) ? rotation : null;
}

/// <summary>Met while the root is within a degree of the target rotation.</summary>
public sealed class RotatedCondition : ConditionMonoBase
{
    public const float MaxAngle = 1f;

    public TransformStaticParameterMono? rootTransformParameter;
    public QuaternionDynamicParameterMono? targetQuaternionParameter;

    public override bool IsMet()
        => rootTransformParameter?.Value is { } root && root.IsAlive()
            && targetQuaternionParameter is not null && targetQuaternionParameter.TryGetRotation(out var target)
            && Quaternion.Angle(root.Rotation, target) <= MaxAngle;
}

/// <summary>Stores the root's world rotation in a parameter.</summary>
public sealed class SaveRootRotationAction : ActionMonoBase
{
    public TransformStaticParameterMono? rootPointParameter;
    public QuaternionDynamicParameterMono? rotationParameter;

    public override void Execute()
    {
        if (rootPointParameter?.Value is { } root && root.IsAlive()) rotationParameter?.Set(root.Rotation);
    }
}

/// <summary>Puts back the rotation stored in a parameter; nothing is stored while it holds the all-zero default.</summary>
public sealed class LoadRootRotationAction : ActionMonoBase
{
    public TransformStaticParameterMono? rootPointParameter;
    public QuaternionDynamicParameterMono? rotationParameter;

    public override void Execute()
    {
        if (rootPointParameter?.Value is { } root && root.IsAlive() && rotationParameter is not null && rotationParameter.TryGetRotation(out var rotation))
            root.Rotation = rotation;
    }
}
