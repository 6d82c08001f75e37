/*
 * Checks two ways of moving an object when it is acted on: along a spline in a given time, and
 * from point to point with a navigation agent. The spline tests build a straight track, act the
 * mover, let game time pass and compare the target's x with the progress expected. The tour test
 * builds a small scene with a floor, a navigation mesh and numbered points, then records which
 * points the agent comes near. In both, restoring the level returns the mover to a state from
 * which the next act starts at the beginning.
 */
using DependencyInjection;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;

namespace Pounce.Game.Tests.World;

public sealed class PathActableTests
{
    // A straight spline 10 m long along +x: progress p is at x = 10 p.
    private static (MoveByCurveActable Mover, Transform Target) Curve(float moveTime, bool once)
    {
        var go = new GameObject("Track");
        // The object stays off until the spline, target and times are set, so the mover is not
        // enabled half configured.
        go.SetActive(false);
        var spline = go.AddComponent<BezierSpline>();
        // Inner control points at one third and two thirds of the length make the cubic curve
        // linear in its parameter, so equal progress covers equal distance and the x checks can be
        // worked out by hand.
        spline.SetControlPoints([new Vector3(0f, 0f, 0f), new Vector3(10f / 3f, 0f, 0f), new Vector3(20f / 3f, 0f, 0f), new Vector3(10f, 0f, 0f)]);
        var target = new GameObject("Train").Transform;
        var mover = go.AddComponent<MoveByCurveActable>();
        mover.bezierSpline = spline;
        mover.moveTarget = target;
        mover.moveTime = moveTime;
        mover.moveOnce = once;
        go.SetActive(true);
        return (mover, target);
    }

    /// <summary>
    /// Measures game time and not a number of steps. The small tolerance keeps float rounding from
    /// costing one extra step, and the limit of 2000 ends a wait that would not finish.
    /// </summary>
    private static void RunFor(SessionFixture f, float seconds)
    {
        var end = Time.TimeSinceStart + seconds;
        f.Host.RunUntil(() => Time.TimeSinceStart >= end - 1e-4f, 2000);
    }

    [Fact]
    public void A_one_pass_of_two_seconds_stops_at_about_two_seconds_at_or_just_before_the_end()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var (mover, target) = Curve(2f, once: true);
        mover.Act();
        RunFor(f, 1f);
        Assert.True(mover.IsMoving);
        // Ten metres in two seconds is 5 m a second, so one second gives x near 5; the range
        // leaves room for a few steps of about 0.08 m each.
        Assert.InRange(target.Position.X, 4.6f, 5.2f);
        Assert.True(Vector3.Angle(target.Forward, Vector3.Right) < 1f, $"faces along the track: {target.Forward}");
        // Brings the total to 2.1 seconds, just past the end of the pass.
        RunFor(f, 1.1f);
        Assert.False(mover.IsMoving);
        Assert.InRange(target.Position.X, 9.7f, 10.001f);

        // Acting again changes nothing until a restore; then a new pass starts at the beginning.
        mover.Act();
        f.Host.Step(3);
        Assert.False(mover.IsMoving);
        mover.OnRestoreLevel();
        mover.Act();
        f.Host.Step();
        // One step into the new pass covers about 0.08 m, so a target still near 10 would show
        // that the restore did not rewind it.
        Assert.InRange(target.Position.X, 0f, 0.2f);
    }

    [Fact]
    public void A_loop_is_half_way_through_its_second_pass_at_three_seconds()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var (mover, target) = Curve(2f, once: false);
        mover.Act();
        RunFor(f, 3f);
        Assert.True(mover.IsMoving);
        // Three seconds at two seconds a pass is 1.5 passes, so the target is at half of the track
        // again, near x = 5.
        Assert.InRange(target.Position.X, 4.6f, 5.2f);
    }

    [Fact]
    public void No_travel_time_puts_the_object_at_the_end()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var (mover, target) = Curve(0f, once: false);
        // With a travel time of zero there is no speed to derive, so the mover goes to the end and
        // stops, even though it is set to loop.
        mover.Act();
        f.Host.Step(2);
        Assert.False(mover.IsMoving);
        Assert.Equal(10f, target.Position.X, 3);
    }

    /// <summary>
    /// Builds a static box from a scaled cube mesh. The floor is 0.1 thick and centred at -0.05,
    /// which puts its top at height 0, level with the points.
    /// </summary>
    private static GameObject Ground(SceneBuilder b, string name, Vector3 centre, Vector3 size)
    {
        var go = b.Create(name);
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        go.IsStatic = true;
        return go;
    }

    [Fact]
    public void A_tour_of_points_4_7_2_visits_4_7_2_and_4_again_and_acting_it_on_the_way_skips_to_the_next()
    {
        using var host = GameTestHost.Create(_ => [GameTestHost.Entry<LocationBuiltinConfig>(unique: true)]);
        PointsGroupConfig group = null!;
        host.LoadScene(b =>
        {
            b.Create("Navigation").AddComponent<NavMeshSettings>().AgentRadius = 0.2f;
            Ground(b, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(20f, 0.1f, 20f));
            var locationObject = b.Create("Location");
            var location = locationObject.AddComponent<LocationBuiltinConfig>();
            // The mover is later given just an index into the location's groups, so the config
            // that holds them is registered here for lookup.
            locationObject.AddComponent<InstanceRegistrator>().instance = location;
            group = b.Create("Points", locationObject.Transform).AddComponent<PointsGroupConfig>();
            group.points = new Transform[8];
            for (var i = 0; i < 8; i++)
            {
                var point = b.Create("Point " + i, group.Transform).Transform;
                // Even points lie at z = 3 and odd ones at z = -3, 1.7 apart in x. Points 4, 7 and
                // 2 are at x = 0.8, 5.9 and -2.6, and the straight legs between them pass no other
                // point within the 0.3 used below, so a detour would show up in the list.
                point.Position = new Vector3(-6f + 1.7f * i, 0f, i % 2 == 0 ? 3f : -3f);
                group.points[i] = point;
            }
            // An empty group takes index 0, so the tour works only if the mover really uses its
            // group index of 1.
            location.pointsGroups = [b.Create("Empty Group", locationObject.Transform).AddComponent<PointsGroupConfig>(), group];
        });
        host.Step(2);

        var vacuumObject = new GameObject("Vacuum");
        vacuumObject.SetActive(false);
        vacuumObject.Transform.Position = new Vector3(0f, 0f, 0f);
        var agent = vacuumObject.AddComponent<NavMeshAgent>();
        agent.Speed = 6f;
        agent.Acceleration = 40f;
        agent.StoppingDistance = 0.1f;
        // Starts off so that the check after the act can show that acting switches the agent on.
        agent.Enabled = false;
        var mover = vacuumObject.AddComponent<MoveByPointsActable>();
        mover.agent = agent;
        mover.pointsGroupIndex = 1;
        mover.movePointsIndexes = [4, 7, 2];
        vacuumObject.SetActive(true);
        host.Step();

        var visited = new List<int>();
        mover.Act();
        Assert.True(agent.Enabled);
        for (var frame = 0; frame < 1500 && visited.Count < 4; frame++)
        {
            host.Step();
            for (var i = 0; i < 8; i++)
            {
                var p = group.points[i].Position;
                // Compares positions on the ground plane, ignoring height. A point is added again
                // only after another one has been visited, so lingering at a stop counts once,
                // while the return to point 4 still counts as the fourth visit.
                if (Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(agent.Transform.Position.X, 0f, agent.Transform.Position.Z)) < 0.3f
                    && (visited.Count == 0 || visited[^1] != i)) visited.Add(i);
            }
        }
        Assert.True(visited.Count >= 4, $"visited {string.Join(",", visited)}; stopped at {agent.Transform.Position}, {agent.PathStatus}");
        Assert.Equal([4, 7, 2, 4], visited.Take(4));

        // On the way to 7, an act sends it straight on to 2.
        host.StepUntil(() => mover.PointIndex == 1, "walking to point 7");
        mover.Act();
        // PointIndex is a position in the tour and not a point number: position 1 is point 7, and
        // position 2 happens to be point 2 as well.
        Assert.Equal(2, mover.PointIndex);
        Assert.True(Vector3.Distance(agent.Destination, group.points[2].Position) < 0.3f);

        mover.OnRestoreLevel();
        Assert.False(agent.Enabled);
        // Minus one means that no stop has been chosen; the next act then moves to position 0,
        // which is point 4.
        Assert.Equal(-1, mover.PointIndex);
        mover.Act();
        Assert.Equal(0, mover.PointIndex);
        Assert.True(Vector3.Distance(agent.Destination, group.points[4].Position) < 0.3f);
    }
}
