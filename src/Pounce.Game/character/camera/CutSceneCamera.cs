using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// A separate camera that flies from where it is to a given pose, turns round there without waiting,
/// flies back to where it started and then reports <see cref="Arrived"/> on every frame it rests there.
/// Its creator calls <see cref="FlyTo"/> in the step that creates it.
/// </summary>
public sealed class CutSceneCamera : Behaviour
{
    /// <summary>World units per second.</summary>
    public float moveSpeed;

    /// <summary>Rotation interpolation rate per second.</summary>
    public float rotateSpeed;

    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private bool _returnPending;
    private bool _hasTarget;

    public event Action? Arrived;

    public bool ReturnPending => _returnPending;
    public Vector3 TargetPosition => _targetPosition;

    public void FlyTo(Vector3 position, Quaternion rotation)
    {
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
        _targetPosition = position;
        _targetRotation = rotation;
        _returnPending = true;
        _hasTarget = true;
    }

    protected override void Update()
    {
        if (!_hasTarget) return;
        var dt = Time.DeltaTime;
        var position = Vector3.MoveTowards(Transform.Position, _targetPosition, moveSpeed * dt);
        var rotation = Quaternion.Lerp(Transform.Rotation, _targetRotation, rotateSpeed * dt);
        Transform.SetPositionAndRotation(position, rotation);

        if (!IsAt(position, rotation)) return;
        if (_returnPending)
        {
            _returnPending = false;
            _targetPosition = _startPosition;
            _targetRotation = _startRotation;
            return;
        }
        Arrived?.Invoke();
    }

    private bool IsAt(Vector3 position, Quaternion rotation)
    {
        if ((position - _targetPosition).SqrMagnitude > 0.01f) return false;
        var a = rotation.EulerAngles;
        var b = _targetRotation.EulerAngles;
        var dx = Mathf.DeltaAngle(a.X, b.X);
        var dy = Mathf.DeltaAngle(a.Y, b.Y);
        var dz = Mathf.DeltaAngle(a.Z, b.Z);
        return dx * dx + dy * dy + dz * dz <= 1f;
    }
}
