using GameLogic.Character;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>A world position and rotation that a bringer or a portion heads for.</summary>
public readonly struct Pose
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;

    public Pose(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    /// <summary>The transform's current world position and rotation.</summary>
    public Pose(Transform transform) : this(transform.Position, transform.Rotation)
    {
    }

    public Pose(float x, float y, float z, float rx, float ry, float rz, float rw) : this(new Vector3(x, y, z), new Quaternion(rx, ry, rz, rw))
    {
    }
}

/// <summary>
/// Moves or turns one transform a step per frame toward a target pose and tells when it is there.
/// The bringers chain them; the characters' pose actions are the same family.
/// </summary>
public abstract class BringPortion
{
    protected BringPortion(Transform movedTransform) => this.movedTransform = movedTransform;

    public readonly Transform movedTransform;

    public abstract void SetTarget(Pose pose);

    public abstract void Step();

    public abstract bool IsDone();
}

/// <summary>A straight move toward the target point at <c>speed</c> units per second.</summary>
public class MoveToPointAction : BringPortion
{
    /// <summary>Squared distance at which the move counts as done.</summary>
    public const float DoneSqrDistance = 0.01f;

    public float speed;
    protected Vector3 targetPoint;

    public MoveToPointAction(Transform movedTransform, float speed) : base(movedTransform) => this.speed = speed;

    public Vector3 TargetPoint => targetPoint;

    public override void SetTarget(Pose pose) => targetPoint = pose.position;

    public override void Step()
        => movedTransform.Position = Vector3.MoveTowards(movedTransform.Position, targetPoint, speed * Time.DeltaTime);

    public override bool IsDone() => (movedTransform.Position - targetPoint).SqrMagnitude <= DoneSqrDistance;
}

/// <summary>The straight move with the cat's "walk" command every step.</summary>
public class WalkToPointAction : MoveToPointAction
{
    public const string WalkCommand = "walk";

    public readonly CharacterAnimationCommands animationCommands;

    public WalkToPointAction(Transform movedTransform, CharacterAnimationCommands animationCommands, float speed) : base(movedTransform, speed)
        => this.animationCommands = animationCommands;

    public override void Step()
    {
        animationCommands.Execute(WalkCommand);
        base.Step();
    }
}

/// <summary>Turns toward a rotation at <c>speed</c> degrees per second; done within half a degree.</summary>
public class RotateToRotationAction : BringPortion
{
    public const float DoneAngle = 0.5f;

    public float speed;
    public Quaternion targetRotation = Quaternion.Identity;

    public RotateToRotationAction(Transform movedTransform, float speed) : base(movedTransform) => this.speed = speed;

    public override void SetTarget(Pose pose) => targetRotation = pose.rotation;

    public override void Step()
        => movedTransform.Rotation = Quaternion.RotateTowards(movedTransform.Rotation, targetRotation, speed * Time.DeltaTime);

    public override bool IsDone() => IsAt(movedTransform.Rotation, targetRotation);

    public static bool IsAt(Quaternion current, Quaternion target) => current == target || Quaternion.Angle(current, target) <= DoneAngle;

    /// <summary>"rotate_r" when the shorter yaw turn from <paramref name="current"/> to <paramref name="target"/> is positive, else "rotate_l".</summary>
    public static string TurnCommand(Quaternion current, Quaternion target)
        => Mathf.DeltaAngle(current.EulerAngles.Y, target.EulerAngles.Y) > 0f ? "rotate_r" : "rotate_l";
}

/// <summary>The rotation with the cat's turn command (left or right, chosen when the target is set) every step.</summary>
public class AnimatedRotateToRotationAction : RotateToRotationAction
{
    public readonly CharacterAnimationCommands animationCommands;
    private string _command = "rotate_r";

    public AnimatedRotateToRotationAction(Transform movedTransform, CharacterAnimationCommands animationCommands, float speed) : base(movedTransform, speed)
        => this.animationCommands = animationCommands;

    public string Command => _command;

    public override void SetTarget(Pose pose)
    {
        base.SetTarget(pose);
        _command = TurnCommand(movedTransform.Rotation, targetRotation);
    }

    public override void Step()
    {
        animationCommands.Execute(_command);
        base.Step();
    }
}

/// <summary>Turns on the spot to look at the target point across the floor (the height difference is ignored).</summary>
public class TurnToPointAction : BringPortion
{
    public float speed;
    public Quaternion targetRotation = Quaternion.Identity;

    public TurnToPointAction(Transform movedTransform, float speed) : base(movedTransform) => this.speed = speed;

    public override void SetTarget(Pose pose)
    {
        var own = movedTransform.Position;
        var look = new Vector3(pose.position.X - own.X, 0f, pose.position.Z - own.Z);
        // Standing on the point there is nowhere to look: keep the current heading.
        targetRotation = look.SqrMagnitude > 1e-10f ? Quaternion.LookRotation(look, Vector3.Up) : movedTransform.Rotation;
    }

    public override void Step()
        => movedTransform.Rotation = Quaternion.RotateTowards(movedTransform.Rotation, targetRotation, speed * Time.DeltaTime);

    public override bool IsDone() => RotateToRotationAction.IsAt(movedTransform.Rotation, targetRotation);
}

/// <summary>The turn toward a point with the cat's turn command every step.</summary>
public class AnimatedTurnToPointAction : TurnToPointAction
{
    public readonly CharacterAnimationCommands animationCommands;
    private string _command = "rotate_r";

    public AnimatedTurnToPointAction(Transform movedTransform, CharacterAnimationCommands animationCommands, float speed) : base(movedTransform, speed)
        => this.animationCommands = animationCommands;

    public string Command => _command;

    public override void SetTarget(Pose pose)
    {
        base.SetTarget(pose);
        _command = RotateToRotationAction.TurnCommand(movedTransform.Rotation, targetRotation);
    }

    public override void Step()
    {
        animationCommands.Execute(_command);
        base.Step();
    }
}
