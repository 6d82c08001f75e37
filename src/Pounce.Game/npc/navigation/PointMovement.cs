using DependencyInjection;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// A looping route through a points group of the location: its value is the current point, read anew on
/// every access; <see cref="Next"/> steps on and wraps to the start point (points before it are never visited).
/// </summary>
public sealed class SequencedPointsParameter : TransformDynamicParameterMono
{
    public int pointsGroupIndex;
    public int startPointIndex;
    public int currentIndex;

    protected override void Awake() => currentIndex = startPointIndex;

    private static LocationBuiltinConfig? Config
        => Dependencies.ExistsUnique<LocationBuiltinConfig>() ? Dependencies.Load<LocationBuiltinConfig>() : null;

    public override Transform? Value
    {
        get
        {
            var config = Config;
            return config.IsAlive() ? config!.GetPoint(pointsGroupIndex, currentIndex) : null;
        }
    }

    public void Next()
    {
        var config = Config;
        if (!config.IsAlive() || pointsGroupIndex < 0 || pointsGroupIndex >= config!.pointsGroups.Length) return;
        CommonUtils.CommonExtensions.IncrementLoopIndex(ref currentIndex, config.GetPointsCount(pointsGroupIndex), startPointIndex);
    }

    public void ResetIndex() => currentIndex = startPointIndex;
}

/// <summary>
/// Patrols a <see cref="SequencedPointsParameter"/> route: on each arrival it heads for the next point at
/// once. Leaving the state sends the route back to its start point for the next entry.
/// </summary>
public sealed class MoveByPointsState : MoveToTargetState
{
    public ConditionMonoBase? reachedCondition;

    private SequencedPointsParameter? Points => targetPointParameter as SequencedPointsParameter;

    public override void Tick()
    {
        base.Tick();
        if (reachedCondition is null || !reachedCondition.IsMet()) return;
        Points?.Next();
        UpdateDestination();
    }

    public override void Exit()
    {
        base.Exit();
        Points?.ResetIndex();
    }
}

/// <summary>
/// While the state lasts, the parameter's transform drifts from random target to random target, each
/// <see cref="moveRadius"/> from the position it had on entry; on exit it is put back there.
/// </summary>
public sealed class MovePointState : StateMonoBase
{
    public TransformDynamicParameterMono? pointTransformParameter;
    public float moveSpeed = 1f;
    public float moveRadius = 1f;

    [NotContent] public Vector3 origin;
    [NotContent] public Vector3 target;

    private Transform? Point => pointTransformParameter?.Value;

    public override void Enter()
    {
        var point = Point;
        if (!point.IsAlive()) return;
        origin = point!.Position;
        PickTarget();
    }

    public override void Tick()
    {
        var point = Point;
        if (!point.IsAlive()) return;
        if ((point!.Position - target).SqrMagnitude <= 0.01f) PickTarget();
        point.Position = Vector3.MoveTowards(point.Position, target, moveSpeed * Time.DeltaTime);
    }

    public override void Exit()
    {
        var point = Point;
        if (point.IsAlive()) point!.Position = origin;
    }

    /// <summary>A random horizontal direction, scaled to <see cref="moveRadius"/>; a zero direction or radius gives the origin.</summary>
    private void PickTarget()
    {
        var direction = new Vector3(EngineRandom.Range(-1f, 1f), 0f, EngineRandom.Range(-1f, 1f));
        var length = direction.Magnitude;
        target = length > 1e-6f ? origin + direction / length * moveRadius : origin;
    }
}
