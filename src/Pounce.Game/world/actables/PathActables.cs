using CommonUtils;
using DependencyInjection;
using GameLogic.Restore;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Carries an object along a Bezier spline in <see cref="moveTime"/> seconds, once or round and round.
/// A one-pass run places the object at the last progress not above the end, so it may stop a frame short.
/// </summary>
public sealed class MoveByCurveActable : ActableBase, IRestoreLevelHandler
{
    public BezierSpline? bezierSpline;
    public Transform? moveTarget;
    public float moveTime = 1f;
    public bool moveOnce;

    private float _progressSpeed;
    private bool _isMoving;
    private float _progress;
    private bool _warned;

    public bool IsMoving => _isMoving;
    public float Progress => _progress;

    protected override void Awake() => _progressSpeed = moveTime > 0f ? 1f / moveTime : 0f;

    public override void Act() => _isMoving = true;

    protected override void Update()
    {
        if (!_isMoving) return;
        if (!bezierSpline.IsAlive() || !moveTarget.IsAlive())
        {
            if (!_warned) Log.Warning($"Curve mover '{Name}' has no {(bezierSpline.IsAlive() ? "moveTarget" : "bezierSpline")} set; it does not move.", this);
            _warned = true;
            _isMoving = false;
            return;
        }
        if (!(moveTime > 0f))
        {
            // No time to travel in: the object goes straight to the end.
            Place(1f);
            _progress = 1f;
            _isMoving = false;
            return;
        }
        Place(_progress);
        _progress += _progressSpeed * Time.DeltaTime;
        if (!moveOnce) _progress -= MathF.Floor(_progress);
        else if (_progress > 1f) _isMoving = false;
    }

    private void Place(float progress)
    {
        var velocity = bezierSpline!.GetVelocity(progress);
        if (velocity.SqrMagnitude > 1e-12f) moveTarget!.Rotation = Quaternion.LookRotation(velocity, Vector3.Up);
        moveTarget!.Position = bezierSpline.GetPoint(progress);
    }

    public void OnRestoreLevel()
    {
        _progress = 0f;
        _isMoving = false;
    }
}

/// <summary>
/// Sends a navigation agent round a tour of points of one of the location's points groups, without end.
/// Acting it while it tours sends it straight on to the next point.
/// </summary>
public sealed class MoveByPointsActable : ActableBase, IRestoreLevelHandler
{
    public NavMeshAgent? agent;
    public int pointsGroupIndex;
    public int[] movePointsIndexes = [];

    private bool _isMoving;
    private int _pointIndex = -1;
    private bool _warned;

    public bool IsMoving => _isMoving;

    /// <summary>The position in <see cref="movePointsIndexes"/> of the point the agent walks to; -1 before the first act.</summary>
    public int PointIndex => _pointIndex;

    public override void Act()
    {
        if (!agent.IsAlive() || movePointsIndexes is not { Length: > 0 })
        {
            if (!_warned) Log.Warning($"Points mover '{Name}' has no {(agent.IsAlive() ? "movePointsIndexes" : "agent")} set; it does not move.", this);
            _warned = true;
            return;
        }
        agent!.Enabled = true;
        _isMoving = true;
        MoveToNextPoint();
    }

    private void MoveToNextPoint()
    {
        CommonExtensions.IncrementLoopIndex(ref _pointIndex, movePointsIndexes.Length);
        if (!Dependencies.ExistsUnique<LocationBuiltinConfig>() || Dependencies.Load<LocationBuiltinConfig>() is not { } location)
        {
            Log.Error("Please setup Location Points.", this);
            return;
        }
        var group = pointsGroupIndex;
        var point = movePointsIndexes[_pointIndex];
        Transform target;
        if (group < 0 || group >= location.pointsGroups.Length)
        {
            Log.Error("Please setup Location Points.", location);
            target = location.Transform;
        }
        else if (point < 0 || point >= location.GetPointsCount(group))
        {
            Log.Error($"Points mover '{Name}': point {point} is not in points group {group}; it walks to the location's own object.", this);
            target = location.Transform;
        }
        else target = location.GetPoint(group, point);
        agent!.SetDestination(target.Position);
    }

    private bool HasArrived()
        => !agent!.PathPending && agent.RemainingDistance <= agent.StoppingDistance && agent.PathStatus == NavMeshPathStatus.PathComplete;

    protected override void Update()
    {
        if (_isMoving && agent.IsAlive() && agent!.Enabled && HasArrived()) MoveToNextPoint();
    }

    public void OnRestoreLevel()
    {
        _pointIndex = -1;
        _isMoving = false;
        if (agent.IsAlive()) agent!.Enabled = false;
    }
}
