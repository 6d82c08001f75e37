using CommonUtils;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// What the character code needs to know of the multiplayer client. It asks the run's one multiplayer state
/// (<see cref="CommonExtensions.IsConnectedAndReady"/>), so it answers "not connected" until the client installs its state.
/// </summary>
public static class NetworkSession
{
    /// <summary>
    /// True while the multiplayer client is connected and ready. Setting it installs a fixed state for the run
    /// (offline tools and tests); the online client installs its own with <see cref="CommonExtensions.SetMultiplayerState"/>.
    /// </summary>
    public static bool IsConnectedAndReady
    {
        get => CommonExtensions.IsConnectedAndReady();
        set
        {
            if (EngineRuntime.Current is null && !value) return;
            CommonExtensions.SetMultiplayerState(value ? FixedMultiplayerState.ConnectedOutsideRoom : null);
        }
    }
}

/// <summary>
/// The networked body of a cat: in a room it carries the owning client's body state to the other
/// clients, and on their copies it moves the body toward the last received pose.
/// </summary>
public abstract class NetworkCharacterRootView : Behaviour
{
    public Rigidbody? rigidBody;
    public float teleportIfDistanceGreaterThan = 3f;
    public float lerpSmoothSpeed = 5f;
    public bool compensateLag = true;

    /// <summary>Whether this copy belongs to the local player; the multiplayer spawner clears it on other players' copies.</summary>
    public bool IsMine { get; set; } = true;

    /// <summary>The networked view's id in the room; 0 offline.</summary>
    public int ViewId { get; set; }

    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private bool _hasTarget;

    /// <summary>Stores a received body state (position, rotation, velocities, gravity flag) of length <paramref name="age"/> seconds.</summary>
    public void ReceiveState(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity, bool useGravity, float age)
    {
        _targetPosition = position;
        _targetRotation = rotation;
        _hasTarget = true;
        if (rigidBody.IsAlive())
        {
            rigidBody!.Velocity = velocity;
            rigidBody.AngularVelocity = angularVelocity;
            rigidBody.UseGravity = useGravity;
        }
        if (compensateLag) _targetPosition += velocity * age;
    }

    /// <summary>The remote-copy step: teleport when far, else ease the body toward the received pose.</summary>
    protected void RemoteCopyStep(float step)
    {
        if (!_hasTarget || !rigidBody.IsAlive()) return;
        var body = rigidBody!;
        if (teleportIfDistanceGreaterThan > 0f && Vector3.Distance(body.Position, _targetPosition) > teleportIfDistanceGreaterThan)
            body.Position = _targetPosition;
        body.Position = Vector3.Lerp(body.Position, _targetPosition, Mathf.Clamp01(step * lerpSmoothSpeed));
        body.Rotation = Quaternion.Lerp(body.Rotation, _targetRotation, step * lerpSmoothSpeed);
    }
}

/// <summary>The networked local pose of a skin; other players' copies ease toward the received pose.</summary>
public abstract class NetworkSkinView : Behaviour
{
    public float positionSmoothSpeed = 1f;
    public float rotationSmoothSpeed = 1f;

    /// <summary>Whether a networked view of the local player drives this skin; true offline.</summary>
    public bool HasNetworkView { get; set; }

    public bool IsMine { get; set; } = true;

    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;

    public void ReceivePose(Vector3 localPosition, Quaternion localRotation)
    {
        _targetPosition = localPosition;
        _targetRotation = localRotation;
    }

    protected void RemoteCopyStep(float step)
    {
        Transform.LocalPosition = Vector3.MoveTowards(Transform.LocalPosition, _targetPosition, positionSmoothSpeed * step);
        Transform.LocalRotation = Quaternion.RotateTowards(Transform.LocalRotation, _targetRotation, rotationSmoothSpeed * step);
    }
}
