namespace Pounce.Engine;

/// <summary>Gives the navigation bake triangles of its object (colliders of scenery, say).</summary>
public interface INavMeshSourceProvider
{
    /// <summary>World-space triangles of this component, or false when it has none.</summary>
    bool TryGetNavMeshSource(out NavMeshSource source);
}

/// <summary>Per-scene bake settings; the first active one in a scene is used.</summary>
public sealed class NavMeshSettings : Behaviour
{
    public float AgentRadius = 0.25f;
    public float AgentHeight = 0.6f;
    public float MaxSlope = 45f;
    public float StepHeight = 0.3f;
    public float CellSize = 0.2f;
    public int LayerMask = -1;

    /// <summary>Draw the mesh and agents' paths in the window.</summary>
    public bool DebugView;

    internal NavMeshBuildSettings ToBuildSettings() => new()
    {
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        MaxSlope = MaxSlope,
        StepHeight = StepHeight,
        CellSize = CellSize,
        LayerMask = LayerMask,
    };
}

/// <summary>While enabled, the cells under its box are left out of paths.</summary>
public sealed class NavMeshObstacle : Behaviour
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    internal Vector3 LastPosition;
    internal Quaternion LastRotation;
    internal Vector3 LastScale;

    // The bounds the navigation mesh was last carved with, while carved.
    internal Bounds CarvedBounds;
    internal bool Carved;

    public Bounds WorldBounds => MeshRenderer.TransformBounds(new Bounds(Center, Size), Transform.LocalToWorldMatrix);

    protected override void OnEnable() => GameObject.Runtime.GetModule<NavigationModule>()?.AddObstacle(this);
    protected override void OnDisable() => GameObject.Runtime.GetModule<NavigationModule>()?.RemoveObstacle(this);
}

/// <summary>Moves its object along paths on the navigation mesh.</summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed = 120f;

    public float Acceleration = 8f;

    /// <summary>Stop this close to the destination.</summary>
    public float StoppingDistance;

    /// <summary>Height of the object's origin above the surface.</summary>
    public float BaseOffset;

    /// <summary>Slow down before the destination rather than overshooting it.</summary>
    public bool AutoBraking = true;

    /// <summary>Agents keep this far apart (centre to centre, with the other's radius).</summary>
    public float Radius = 0.3f;

    public int AreaMask = NavMesh.AllAreas;

    private readonly NavMeshPath _path = new();
    private int _corner;
    private bool _pending;
    private Vector3 _destination;
    private Vector3 _velocity;

    /// <summary>Stops moving while true; the path is kept.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public Vector3 Destination => _destination;

    /// <summary>True from <see cref="SetDestination"/> until the next navigation step has computed the path.</summary>
    public bool PathPending => _pending;

    public bool HasPath => !_pending && _path.CornerCount > 0 && _path.Status != NavMeshPathStatus.PathInvalid;

    public NavMeshPathStatus PathStatus => _path.Status;

    public NavMeshPath Path => _path;

    /// <summary>Path length still ahead; infinity while the path is pending.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_pending) return float.PositiveInfinity;
            if (_path.CornerCount == 0) return 0f;
            var position = Transform.Position;
            var p = new Vector3(position.X, position.Y - BaseOffset, position.Z);
            var sum = 0f;
            for (var i = _corner; i < _path.CornerCount; i++)
            {
                sum += Vector3.Distance(p, _path.GetCorner(i));
                p = _path.GetCorner(i);
            }
            return sum;
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; it is computed in the next navigation step.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!target.IsFinite()) return false;
        if (!IsActiveAndEnabled) return false;
        _destination = target;
        _pending = true;
        return true;
    }

    public void ResetPath()
    {
        _pending = false;
        _path.ClearCorners();
        _corner = 0;
        _velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to the nearest mesh point at once; false when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        if (!NavMesh.SamplePosition(position, out var hit, 2f)) return false;
        Transform.Position = hit.Position + Vector3.Up * BaseOffset;
        ResetPath();
        return true;
    }

    protected override void OnEnable() => GameObject.Runtime.GetModule<NavigationModule>()?.Agents.Add(this);

    protected override void OnDisable()
    {
        GameObject.Runtime.GetModule<NavigationModule>()?.Agents.Remove(this);
        _velocity = Vector3.Zero;
    }

    /// <summary>Whether the path still ahead passes within <paramref name="margin"/> of any of <paramref name="regions"/> (ground plane); <paramref name="all"/> holds them all.</summary>
    internal bool PathCrosses(List<Bounds> regions, Bounds all, float margin)
    {
        if (_pending || _path.CornerCount == 0) return false;
        var position = Transform.Position;
        var from = new Vector3(position.X, 0, position.Z);
        for (var i = _corner; i < _path.CornerCount; i++)
        {
            var to = _path.GetCorner(i);
            if (SegmentNearBox(from, to, all, margin))
                foreach (var region in regions)
                    if (SegmentNearBox(from, to, region, margin)) return true;
            from = to;
        }
        return false;
    }

    // The segment against the box widened by the margin, on the ground plane (slab test).
    private static bool SegmentNearBox(Vector3 a, Vector3 b, Bounds box, float margin)
    {
        var t0 = 0f;
        var t1 = 1f;
        var d = b - a;
        if (!Slab(a.X, d.X, box.Min.X - margin, box.Max.X + margin, ref t0, ref t1)) return false;
        return Slab(a.Z, d.Z, box.Min.Z - margin, box.Max.Z + margin, ref t0, ref t1);
    }

    private static bool Slab(float start, float delta, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-8f) return start >= min && start <= max;
        var ta = (min - start) / delta;
        var tb = (max - start) / delta;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    // When the last path search ran, and when carving asked for the next one (game time).
    internal double LastSearchTime = double.NegativeInfinity;
    internal double RepathAt = double.PositiveInfinity;

    internal void Repath()
    {
        if (_path.CornerCount > 0 || _pending) _pending = true;
    }

    internal void Step(NavigationModule module, float dt)
    {
        var data = module.Data;
        if (data is null) return;
        if (_pending)
        {
            _pending = false;
            var position = Transform.Position;
            module.Query.FindPath(data, new Vector3(position.X, position.Y - BaseOffset, position.Z), _destination, AreaMask, _path);
            LastSearchTime = (double)Time.TimeSinceStart;
            RepathAt = double.PositiveInfinity;
            _corner = _path.CornerCount > 1 ? 1 : 0;
        }
        if (IsStopped || dt <= 0f || _path.CornerCount == 0)
        {
            if (IsStopped) _velocity = Vector3.Zero;
            return;
        }

        var pos = Transform.Position;
        var ground = new Vector3(pos.X, pos.Y - BaseOffset, pos.Z);
        var remaining = RemainingDistance;
        Vector3 desired;
        if (remaining <= Math.Max(StoppingDistance, 0.01f))
        {
            desired = Vector3.Zero;
            _corner = _path.CornerCount;
        }
        else
        {
            var target = _path.GetCorner(Math.Min(_corner, _path.CornerCount - 1));
            var to = new Vector3(target.X - ground.X, 0, target.Z - ground.Z);
            var speed = Speed;
            if (AutoBraking && Acceleration > 0f)
            {
                var brakeSpeed = MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance));
                speed = MathF.Min(speed, brakeSpeed);
            }
            desired = to.Normalized * speed;
        }
        _velocity = Vector3.MoveTowards(_velocity, desired, Acceleration * dt);
        var move = _velocity * dt;

        // Advance corners passed this step.
        while (_corner < _path.CornerCount)
        {
            var c = _path.GetCorner(_corner);
            var flat = new Vector3(c.X - ground.X, 0, c.Z - ground.Z);
            if (flat.Magnitude > move.Magnitude + 0.02f) break;
            _corner++;
        }
        var next = ground + move;
        next.Y = NavQuery.HeightAt(data, next);
        Transform.Position = next + Vector3.Up * BaseOffset;
        if (_velocity.SqrMagnitude > 1e-4f && AngularSpeed > 0f)
        {
            var look = Quaternion.LookRotation(new Vector3(_velocity.X, 0, _velocity.Z));
            Transform.Rotation = Quaternion.RotateTowards(Transform.Rotation, look, AngularSpeed * dt);
        }
    }
}
