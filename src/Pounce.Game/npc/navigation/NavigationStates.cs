using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Walks the agent to the position the target parameter's transform has on entry (a later move of that
/// transform is not followed), writing the agent's speed into the speed parameter every tick.
/// </summary>
public class MoveToTargetState : StateMonoBase
{
    public NavMeshAgent? agent;
    public float moveSpeed = 1f;
    public float rotateSpeed = 360f;
    public TransformDynamicParameterMono? targetPointParameter;
    public FloatDynamicParameterMono? speedParameter;

    public override void Enter()
    {
        if (agent.IsAlive())
        {
            agent!.Speed = moveSpeed;
            agent.AngularSpeed = rotateSpeed;
            agent.IsStopped = false;
        }
        UpdateDestination();
    }

    /// <summary>Sends the agent to where the target transform stands now.</summary>
    protected void UpdateDestination()
    {
        var target = targetPointParameter?.Value;
        if (agent.IsAlive() && target.IsAlive()) agent!.SetDestination(target!.Position);
    }

    public override void Tick()
    {
        if (agent.IsAlive()) speedParameter?.Set(agent!.Velocity.Magnitude);
    }

    public override void Exit()
    {
        if (agent.IsAlive() && agent!.IsActiveAndEnabled) agent.IsStopped = true;
        speedParameter?.Set(0f);
    }
}

/// <summary>Shared limits of the random target searches.</summary>
internal static class RandomTargetSearch
{
    /// <summary>Tries per entry before a search gives up and keeps the previous target.</summary>
    public const int MaxAttempts = 30;

    /// <summary>How far from a candidate the mesh is searched for its nearest point.</summary>
    public const float SampleDistance = 1f;
}

/// <summary>
/// On entry, moves the target transform to a random reachable mesh point at a distance between
/// <see cref="minMoveDistance"/> and <see cref="maxMoveDistance"/> around the root. After
/// <see cref="RandomTargetSearch.MaxAttempts"/> failed tries the target keeps its place (with one warning).
/// </summary>
public sealed class SetRandomDirectedMoveTarget : ActivityState
{
    public TransformStaticParameterMono? rootTransformParameter;
    public TransformDynamicParameterMono? targetTransformParameter;
    public float minMoveDistance = 1f;
    public float maxMoveDistance = 3f;

    private readonly NavMeshPath _path = new();
    private bool _warned;

    public override void Enter()
    {
        var root = rootTransformParameter?.Value;
        var target = targetTransformParameter?.Value;
        if (!root.IsAlive() || !target.IsAlive()) return;
        var origin = root!.Position;
        for (var attempt = 0; attempt < RandomTargetSearch.MaxAttempts; attempt++)
        {
            var angle = EngineRandom.Range(0f, 6.2831855f);
            var distance = EngineRandom.Range(minMoveDistance, maxMoveDistance);
            var candidate = origin + new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            if (!NavMesh.SamplePosition(candidate, out var hit, RandomTargetSearch.SampleDistance)) continue;
            if (!NavMesh.CalculatePath(origin, hit.Position, NavMesh.AllAreas, _path) || _path.Status != NavMeshPathStatus.PathComplete) continue;
            target!.Position = hit.Position;
            return;
        }
        if (_warned) return;
        _warned = true;
        Log.Warning($"'{Name}' found no reachable target around {origin} in {RandomTargetSearch.MaxAttempts} tries; the target stays where it was.", this);
    }
}

/// <summary>On entry, moves the target transform to the mesh point nearest a random point of the disc around the area transform (one try).</summary>
public sealed class SetRandomAreaMoveTarget : ActivityState
{
    public TransformDynamicParameterMono? areaTransformParameter;
    public TransformDynamicParameterMono? targetTransformParameter;
    public float radius = 1f;

    public override void Enter()
    {
        var area = areaTransformParameter?.Value;
        var target = targetTransformParameter?.Value;
        if (!area.IsAlive() || !target.IsAlive()) return;
        var u = EngineRandom.InsideUnitCircle;
        var candidate = area!.Position + new Vector3(u.X * radius, 0f, u.Y * radius);
        if (NavMesh.SamplePosition(candidate, out var hit, RandomTargetSearch.SampleDistance)) target!.Position = hit.Position;
    }
}

/// <summary>Writes into the bool parameter whether the target can be walked to (complete path) and stands on the mesh (within 0.01).</summary>
public sealed class SetReachabilityStatusAction : ActionMonoBase
{
    public BoolDynamicParameterMono? boolParameter;
    public TransformDynamicParameterMono? target;
    public NavMeshAgent? agent;
    public bool considerPath = true;
    public bool considerPosition = true;

    private readonly NavMeshPath _path = new();

    public override void Execute()
    {
        var goal = target?.Value;
        if (!goal.IsAlive())
        {
            boolParameter?.Set(false);
            return;
        }
        var pathOk = !considerPath
            || (agent.IsAlive() && NavMesh.CalculatePath(agent!.Transform.Position, goal!.Position, NavMesh.AllAreas, _path) && _path.Status == NavMeshPathStatus.PathComplete);
        var positionOk = !considerPosition || NavMesh.SamplePosition(goal!.Position, out _, 0.01f);
        boolParameter?.Set(pathOk && positionOk);
    }
}

public sealed class SetNavAgentStopDistanceAction : ActionMonoBase
{
    public NavMeshAgent? agent;
    public float stopDistance;

    public override void Execute()
    {
        if (agent.IsAlive()) agent!.StoppingDistance = stopDistance;
    }
}

public sealed class SetNavAgentOffsetAction : ActionMonoBase
{
    public NavMeshAgent? agent;
    public float baseOffset;

    public override void Execute()
    {
        if (agent.IsAlive()) agent!.BaseOffset = baseOffset;
    }
}

public sealed class SetStoppedNavAgentAction : ActionMonoBase
{
    public NavMeshAgent? agent;
    public bool isStopped;

    public override void Execute()
    {
        if (agent.IsAlive()) agent!.IsStopped = isStopped;
    }
}

public sealed class SetActiveNavAgentAction : ActionMonoBase
{
    public NavMeshAgent? agent;
    public bool isActive;

    public override void Execute()
    {
        if (agent.IsAlive()) agent!.Enabled = isActive;
    }
}

/// <summary>Puts the target on the mesh at the desired target, pulled in to at most <see cref="areaRadius"/> from the centre.</summary>
public sealed class ClampTargetInAreaAction : ActionMonoBase
{
    public TransformDynamicParameterMono? areaCenterTransform;
    public TransformDynamicParameterMono? desiredTargetTransform;
    public TransformDynamicParameterMono? targetTransform;
    public float areaRadius = 1f;

    public override void Execute()
    {
        var centre = areaCenterTransform?.Value;
        var desired = desiredTargetTransform?.Value;
        var target = targetTransform?.Value;
        if (!centre.IsAlive() || !desired.IsAlive() || !target.IsAlive()) return;
        var offset = desired!.Position - centre!.Position;
        var length = offset.Magnitude;
        if (length > areaRadius && length > 0f) offset *= areaRadius / length;
        if (NavMesh.SamplePosition(centre.Position + offset, out var hit, RandomTargetSearch.SampleDistance)) target!.Position = hit.Position;
    }
}

/// <summary>Met when the agent is within its stopping distance, no path is pending and the path is complete.</summary>
public sealed class ReachedDestinationCondition : ConditionMonoBase
{
    public NavMeshAgent? agent;

    public override bool IsMet()
        => agent.IsAlive() && !agent!.PathPending && agent.RemainingDistance <= agent.StoppingDistance && agent.PathStatus == NavMeshPathStatus.PathComplete;
}
