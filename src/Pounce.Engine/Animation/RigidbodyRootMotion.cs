namespace Pounce.Engine;

public sealed partial class Rigidbody : IRootMotionBody
{
    /// <summary>
    /// Root motion of an animator on this object moves the body: a kinematic body travels there on the
    /// next physics step (pushing what is in the way); a dynamic one is placed. Deltas of several frames
    /// before a step add up.
    /// </summary>
    void IRootMotionBody.MoveByRootMotion(Vector3 worldDeltaPosition, Quaternion worldDeltaRotation)
    {
        var position = HasMoveTarget ? MoveTargetPosition : Position;
        var rotation = HasMoveTarget ? MoveTargetRotation : Rotation;
        MovePosition(position + worldDeltaPosition);
        MoveRotation(worldDeltaRotation * rotation);
    }
}
