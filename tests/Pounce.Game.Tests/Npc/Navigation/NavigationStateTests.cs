/*
 * Exercises the navigation states, conditions and actions one at a time on a small walkable floor.
 * NavRoom builds the scene, the agent and the shared parameters, and its Add method attaches the
 * component under test. No state machine runs here: tests call Enter, Tick, Exit or Execute
 * themselves and step the host in between so the agent can move. Results are read from the agent,
 * from the parameters, or from TargetPoint, the transform that the Target parameter holds.
 */
using DependencyInjection;
using GameLogic;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Npc.Navigation;

/// <summary>A 12 x 12 floor on the navigation mesh, a walker with an agent, its parameters and a points group.</summary>
public sealed class NavRoom : IDisposable
{
    /// <summary>
    /// Corners of a square, listed so that neighbours in the array are neighbours on the floor, 8
    /// units apart. They lie 2 units inside the floor's edges.
    /// </summary>
    public static readonly Vector3[] Route = [new(-4f, 0f, -4f), new(4f, 0f, -4f), new(4f, 0f, 4f), new(-4f, 0f, 4f)];

    public readonly TestHost Host = GameTestHost.Create(_ => [GameTestHost.Entry<LocationBuiltinConfig>(unique: true)]);
    public NavMeshAgent Agent = null!;
    public TransformStaticParameterMono Self = null!;
    public TransformDynamicParameterMono Target = null!;
    public FloatDynamicParameterMono Speed = null!;
    public BoolDynamicParameterMono Flag = null!;
    public Transform TargetPoint = null!;
    /// <summary>
    /// A child of the walker that carries the components under test, with the dynamic parameters on
    /// its own children.
    /// </summary>
    public GameObject States = null!;

    /// <summary>
    /// Without an argument the walker stands at the origin, the middle of the floor. The distance
    /// checks in several tests count on that.
    /// </summary>
    public NavRoom(Vector3? walkerAt = null)
    {
        Host.LoadScene(b =>
        {
            b.Create("Navigation").AddComponent<NavMeshSettings>();
            var floor = b.Create("Floor");
            // The cube is 0.1 high and centred at -0.05, so its top face lies exactly at height 0,
            // level with the route points and the walker.
            floor.Transform.Position = new Vector3(0f, -0.05f, 0f);
            floor.Transform.LocalScale = new Vector3(12f, 0.1f, 12f);
            floor.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            floor.AddComponent<MeshRenderer>().SharedMaterial = new Material();
            floor.AddComponent<BoxCollider>();
            floor.IsStatic = true;

            var location = b.Create("LocationBuiltinConfig");
            var config = location.AddComponent<LocationBuiltinConfig>();
            // Registers the configuration as an instance, so components can find the points groups
            // without a direct reference.
            location.AddComponent<InstanceRegistrator>().instance = config;
            var group = b.Create("Route", location.Transform).AddComponent<PointsGroupConfig>();
            group.points = Route.Select((p, i) =>
            {
                var point = b.Create("Point " + i, group.Transform);
                point.Transform.Position = p;
                return point.Transform;
            }).ToArray();
            config.pointsGroups = [group];

            var walker = b.Create("Walker");
            walker.Transform.Position = walkerAt ?? new Vector3(0f, 0f, 0f);
            Agent = walker.AddComponent<NavMeshAgent>();
            Agent.Speed = 3f;
            Agent.Acceleration = 20f;
            States = b.Create("States", walker.Transform);
            Self = States.AddComponent<TransformStaticParameterMono>();
            Self.value = walker.Transform;
            Target = b.Create("Target", States.Transform).AddComponent<TransformDynamicParameterMono>();
            Speed = b.Create("Speed", States.Transform).AddComponent<FloatDynamicParameterMono>();
            Flag = b.Create("Flag", States.Transform).AddComponent<BoolDynamicParameterMono>();
            TargetPoint = b.Create("Target Point").Transform;
        });
        // Target holds the transform and not a copied position, so moving TargetPoint later
        // changes what a state reads on its next entry.
        Target.Set(TargetPoint);
    }

    /// <summary>
    /// Attaches to an already loaded scene, so the caller has to assign the component's fields
    /// before calling Enter or Execute.
    /// </summary>
    public T Add<T>() where T : Component, new() => States.AddComponent<T>();

    public void Dispose() => Host.Dispose();
}

public sealed class NavigationStateTests
{
    [Fact]
    public void MoveToTarget_reaches_its_target_and_arrival_is_met_only_once_no_path_is_pending()
    {
        using var room = new NavRoom();
        room.TargetPoint.Position = new Vector3(3f, 0f, 2f);
        var move = room.Add<MoveToTargetState>();
        move.agent = room.Agent;
        move.moveSpeed = 2.5f;
        move.targetPointParameter = room.Target;
        move.speedParameter = room.Speed;
        var arrived = room.Add<ReachedDestinationCondition>();
        arrived.agent = room.Agent;

        move.Enter();
        // Straight after Enter the path has only been requested. The condition must not read a
        // leftover remaining distance as an arrival.
        Assert.True(room.Agent.PathPending);
        Assert.False(arrived.IsMet());
        // The target moving after entry is not followed.
        room.TargetPoint.Position = new Vector3(-3f, 0f, -3f);
        var maxSpeed = 0f;
        // Stops at the first arrival or after 400 steps, so an agent that gets stuck fails the
        // assertion below and does not hang the test.
        for (var i = 0; i < 400 && !arrived.IsMet(); i++)
        {
            room.Host.Step();
            move.Tick();
            maxSpeed = MathF.Max(maxSpeed, room.Speed.Value);
        }
        Assert.True(arrived.IsMet());
        Assert.True(Vector3.Distance(room.Agent.Transform.Position, new Vector3(3f, 0f, 2f)) < 0.2f, $"at {room.Agent.Transform.Position}");
        // The reported speed must have been real movement, at least 1, and may not exceed the move
        // speed of 2.5 by more than 0.1.
        Assert.InRange(maxSpeed, 1f, 2.6f);

        // A new destination: pending again, so not arrived, however small the old remaining distance was.
        room.TargetPoint.Position = new Vector3(3f, 0f, 2.05f);
        move.Enter();
        Assert.False(arrived.IsMet());

        // Leaving the state both stops the agent and clears the speed parameter.
        move.Exit();
        Assert.True(room.Agent.IsStopped);
        Assert.Equal(0f, room.Speed.Value);
    }

    [Fact]
    public void Exit_leaves_a_disabled_agent_alone_and_only_resets_the_speed()
    {
        using var room = new NavRoom();
        var move = room.Add<MoveToTargetState>();
        move.agent = room.Agent;
        move.targetPointParameter = room.Target;
        move.speedParameter = room.Speed;
        // Given a value other than zero first, so the zero at the end proves that Exit wrote it.
        room.Speed.Set(1.5f);
        room.Agent.Enabled = false;
        move.Exit();
        // Still false, in contrast to an exit with an enabled agent, which stops it. Exit must
        // leave the agent untouched while it is disabled.
        Assert.False(room.Agent.IsStopped);
        Assert.Equal(0f, room.Speed.Value);
    }

    [Fact]
    public void A_route_of_four_points_from_start_index_2_visits_2_3_2_3_and_restarts_at_2_after_leaving()
    {
        using var room = new NavRoom(walkerAt: new Vector3(2f, 0f, 3f));
        var route = room.Add<SequencedPointsParameter>();
        route.pointsGroupIndex = 0;
        // The start index is also the lower end of the loop. With four points and start 2, the
        // step after index 3 goes back to 2 and not to 0.
        route.startPointIndex = 2;
        route.currentIndex = 2;
        var arrived = room.Add<ReachedDestinationCondition>();
        arrived.agent = room.Agent;
        var patrol = room.Add<MoveByPointsState>();
        patrol.agent = room.Agent;
        patrol.moveSpeed = 4f;
        patrol.targetPointParameter = route;
        patrol.reachedCondition = arrived;

        // Begins with the starting index and grows only when the index changes, so five entries
        // stand for four arrivals. The 1200 steps are just an upper limit.
        var visited = new List<int> { route.currentIndex };
        patrol.Enter();
        for (var i = 0; i < 1200 && visited.Count < 5; i++)
        {
            room.Host.Step();
            patrol.Tick();
            if (route.currentIndex != visited[^1]) visited.Add(route.currentIndex);
        }
        Assert.Equal([2, 3, 2, 3, 2], visited);
        // Child 0 of the configuration is the Route group, and its child 2 is the point with index
        // 2.
        Assert.Same(route.Value, room.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects().First(g => g.Name == "LocationBuiltinConfig").Transform.GetChild(0).GetChild(2));

        // Moves the index off the start, so that the reset done by Exit can be seen.
        route.Next();
        Assert.Equal(3, route.currentIndex);
        patrol.Exit();
        Assert.Equal(2, route.currentIndex);
        patrol.Enter();
        Assert.Equal(NavRoom.Route[2], room.Agent.Destination);
    }

    /// <summary>
    /// The second target hangs only 0.05 above the mesh, yet it is rejected when the position is
    /// considered, although a path to the ground beneath it exists.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.05f, false)]
    public void Reachability_needs_a_complete_path_and_a_target_on_the_mesh(float height, bool expected)
    {
        using var room = new NavRoom();
        room.TargetPoint.Position = new Vector3(2f, height, 2f);
        var probe = room.Add<SetReachabilityStatusAction>();
        probe.agent = room.Agent;
        probe.target = room.Target;
        probe.boolParameter = room.Flag;
        // Starts from the opposite of the expected value, so an Execute that writes nothing fails
        // in both cases.
        room.Flag.Set(!expected);
        probe.Execute();
        Assert.Equal(expected, room.Flag.Value);
        // Without the position test the same target passes on its path alone.
        probe.considerPosition = false;
        probe.Execute();
        Assert.True(room.Flag.Value);
    }

    [Fact]
    public void Wandering_with_radius_3_keeps_every_target_3_from_the_origin_and_exit_returns_to_it()
    {
        using var room = new NavRoom();
        room.TargetPoint.Position = new Vector3(1f, 0.5f, -1f);
        var wander = room.Add<MovePointState>();
        wander.pointTransformParameter = room.Target;
        wander.moveRadius = 3f;
        // Fast enough to cross the circle many times in 300 steps, which is how more than ten
        // different targets come together.
        wander.moveSpeed = 20f;
        // Read before Enter, because wandering moves this very transform and the origin could not
        // be recovered from it later.
        var origin = room.TargetPoint.Position;
        wander.Enter();
        var targets = new HashSet<Vector3>();
        for (var i = 0; i < 300; i++)
        {
            room.Host.Step();
            wander.Tick();
            targets.Add(wander.target);
            // Targets lie on a circle of radius 3, and a straight line between two points of a
            // circle stays within it. The small extra allows for rounding.
            Assert.True(Vector3.Distance(room.TargetPoint.Position, origin) <= 3.0001f);
        }
        Assert.True(targets.Count > 10, $"{targets.Count} targets");
        Assert.All(targets, t =>
        {
            // The origin is at height 0.5, so this shows that targets are picked in the horizontal
            // plane at that height and not on the floor.
            Assert.Equal(origin.Y, t.Y);
            Assert.InRange(Vector3.Distance(t, origin), 2.999f, 3.001f);
        });
        wander.Exit();
        Assert.Equal(origin, room.TargetPoint.Position);
    }

    [Fact]
    public void A_directed_target_lies_on_the_distance_band_and_a_search_that_finds_nothing_keeps_the_target_and_warns_once()
    {
        using var room = new NavRoom();
        var pick = room.Add<SetRandomDirectedMoveTarget>();
        pick.rootTransformParameter = room.Self;
        pick.targetTransformParameter = room.Target;
        // Equal limits shrink the band to a single distance of 2. The check allows 0.2 either way
        // and ignores height.
        pick.minMoveDistance = pick.maxMoveDistance = 2f;
        for (var i = 0; i < 10; i++)
        {
            pick.Enter();
            var flat = room.TargetPoint.Position - room.Agent.Transform.Position;
            flat.Y = 0f;
            Assert.InRange(flat.Magnitude, 1.8f, 2.2f);
        }

        // Far out of reach of the floor: every try fails.
        pick.minMoveDistance = pick.maxMoveDistance = 40f;
        var kept = room.TargetPoint.Position;
        pick.Enter();
        // Entered a second time to show that the repeated failure adds no further warning and
        // still leaves the target where it was.
        pick.Enter();
        Assert.Equal(kept, room.TargetPoint.Position);
        Assert.Single(room.Host.Warnings(), w => w.Contains("no reachable target", StringComparison.Ordinal));
    }

    /// <summary>
    /// The area is centred on the walker at the origin with radius 2. A target at x = 5 is pulled
    /// in to x = 2, while one at x = 1 is already inside and keeps its place.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 2f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    public void Clamping_pulls_a_desired_target_in_to_the_area_and_puts_it_on_the_mesh(float desiredX, float desiredZ, float expectedX, float expectedZ)
    {
        using var room = new NavRoom();
        var centre = room.Add<TransformDynamicParameterMono>();
        centre.Set(room.Agent.Transform);
        var desired = room.Add<TransformDynamicParameterMono>();
        var desiredPoint = new GameObject("Desired").Transform;
        desiredPoint.Position = new Vector3(desiredX, 0f, desiredZ);
        desired.Set(desiredPoint);
        var clamp = room.Add<ClampTargetInAreaAction>();
        clamp.areaCenterTransform = centre;
        clamp.desiredTargetTransform = desired;
        clamp.targetTransform = room.Target;
        clamp.areaRadius = 2f;
        clamp.Execute();
        Assert.True(Vector3.Distance(room.TargetPoint.Position, new Vector3(expectedX, 0f, expectedZ)) < 0.05f, $"at {room.TargetPoint.Position}");
    }

    [Fact]
    public void The_area_target_stays_inside_its_disc()
    {
        using var room = new NavRoom();
        var pick = room.Add<SetRandomAreaMoveTarget>();
        pick.areaTransformParameter = room.Target;
        var area = new GameObject("Area").Transform;
        // The disc reaches from -3.5 to -0.5 in x and from -0.5 to 2.5 in z, so all of it lies on
        // the floor.
        area.Position = new Vector3(-2f, 0f, 1f);
        var areaParameter = room.Add<TransformDynamicParameterMono>();
        areaParameter.Set(area);
        pick.areaTransformParameter = areaParameter;
        pick.targetTransformParameter = room.Target;
        pick.radius = 1.5f;
        // The pick is random, so it is repeated 30 times to give a target outside the disc a fair
        // chance to show.
        for (var i = 0; i < 30; i++)
        {
            pick.Enter();
            Assert.True(Vector3.Distance(room.TargetPoint.Position, area.Position) <= 1.5f + 0.01f);
        }
    }

    [Fact]
    public void The_agent_property_actions_set_what_they_name()
    {
        using var room = new NavRoom();
        var stop = room.Add<SetNavAgentStopDistanceAction>();
        stop.agent = room.Agent;
        stop.stopDistance = 0.7f;
        var offset = room.Add<SetNavAgentOffsetAction>();
        offset.agent = room.Agent;
        offset.baseOffset = 0.3f;
        var stopped = room.Add<SetStoppedNavAgentAction>();
        stopped.agent = room.Agent;
        stopped.isStopped = true;
        // No flag is set on this action, so it runs with its default, which turns the agent off.
        var active = room.Add<SetActiveNavAgentAction>();
        active.agent = room.Agent;
        // The order matters: the action that disables the agent comes last, so the other three
        // still work on an enabled one.
        foreach (var action in new ActionMonoBase[] { stop, offset, stopped, active }) action.Execute();
        Assert.Equal((0.7f, 0.3f, true, false), (room.Agent.StoppingDistance, room.Agent.BaseOffset, room.Agent.IsStopped, room.Agent.Enabled));
    }
}
