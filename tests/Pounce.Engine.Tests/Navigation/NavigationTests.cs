/*
 * Builds small scenes of static boxes, lets the host bake them on load, and questions the result
 * through the static NavMesh calls, agents and obstacles. Path, sampling and raycast queries work
 * as soon as the scene is loaded, while agent requests and obstacle changes take effect on a host
 * step. Box places geometry by centre and size, so the expected heights and edges follow from half
 * sizes. The host is made anew for each test and disposed after it.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Navigation;

// The bake cache is shared by the process: these tests empty it or count on it, so they never run side by side.
[Collection("Navigation bake cache")]
public sealed class NavigationTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameObject Box(SceneBuilder b, string name, Vector3 centre, Vector3 size)
    {
        var go = b.Create(name);
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        go.IsStatic = true;
        return go;
    }

    /// <summary>A 10 x 10 floor with a wall across the middle that leaves a gap at x > 3.</summary>
    private void RoomWithWall(SceneBuilder b)
    {
        b.Create("settings").AddComponent<NavMeshSettings>();
        Box(b, "floor", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10));
        // Centre -1 and width 8 put the wall's end at x = 3, and the floor ends at x = 5, so the
        // gap is 2 wide before the agent's clearance is taken off.
        Box(b, "wall", new Vector3(-1, 1, 0), new Vector3(8, 2, 0.2f));
    }

    private NavigationModule Nav => _host.Runtime.RequireModule<NavigationModule>();

    [Fact]
    public void A_path_around_a_wall_is_complete_and_its_corners_keep_off_the_wall()
    {
        _host.LoadScene(RoomWithWall);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-2, 0, -3), new Vector3(-2, 0, 3), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // A straight path has just its start and end, so a third corner means a turn.
        Assert.True(path.CornerCount >= 3, $"{path.CornerCount} corners");
        // The wall spans x in [-5, 3]; the path must go round its end at x > 3.
        Assert.Contains(path.Corners, c => c.X > 3f);
        for (var i = 1; i < path.CornerCount; i++)
        {
            var a = path.GetCorner(i - 1);
            var c = path.GetCorner(i);
            // No leg crosses z = 0 inside the wall's span.
            if ((a.Z < 0) != (c.Z < 0))
            {
                // Fraction of the leg at which z reaches 0. From z = -3 to z = 1 it is -3 / -4 =
                // 0.75. The signs differ, so the divisor is not zero.
                var t = a.Z / (a.Z - c.Z);
                var x = a.X + (c.X - a.X) * t;
                Assert.True(x > 3f, $"leg {a} -> {c} crosses the wall at x = {x}");
            }
        }
        Assert.True(Vector3.Distance(path.GetCorner(path.CornerCount - 1), new Vector3(-2, 0, 3)) < 0.3f);
    }

    [Fact]
    public void A_target_on_an_unreachable_island_gives_a_partial_path_to_the_nearest_point()
    {
        _host.LoadScene(b =>
        {
            b.Create("settings").AddComponent<NavMeshSettings>();
            Box(b, "floor", new Vector3(0, -0.05f, 0), new Vector3(6, 0.1f, 6));
            Box(b, "island", new Vector3(10, -0.05f, 0), new Vector3(2, 0.1f, 2));
        });
        var path = new NavMeshPath();
        // A partial path still returns true; only the status tells it from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(10, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        // The floor ends at x = 3 and the island starts at x = 9. The path must stop at the
        // floor's near edge, less the clearance kept for the agent.
        Assert.InRange(end.X, 2.4f, 3.01f);
        Assert.InRange(end.Z, -0.3f, 0.3f);
    }

    [Fact]
    public void SamplePosition_from_above_a_table_finds_the_table_top_and_beside_it_the_floor()
    {
        _host.LoadScene(b =>
        {
            b.Create("settings").AddComponent<NavMeshSettings>();
            Box(b, "floor", new Vector3(0, -0.05f, 0), new Vector3(8, 0.1f, 8));
            Box(b, "table", new Vector3(0, 0.45f, 0), new Vector3(2, 0.1f, 1.2f));
        });
        // The table top is at 0.45 + 0.05 = 0.5, which is 0.7 below the probe; the floor is 1.2
        // below and out of reach.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 1.2f, 0), out var top, 1f));
        Assert.InRange(top.Position.Y, 0.49f, 0.51f);
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0.5f, 0), out var floor, 1f));
        Assert.InRange(floor.Position.Y, -0.01f, 0.01f);
        // Under the table there is no head room for the agent.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0.1f, 0), out _, 0.3f));
        // The nearest surface is 4.5 below, so the distance limit must apply vertically too.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 5f, 0), out _, 1f));
    }

    [Fact]
    public void The_floor_inside_a_cabinet_is_not_walkable_but_under_a_high_shelf_it_is()
    {
        _host.LoadScene(b =>
        {
            b.Create("settings").AddComponent<NavMeshSettings>();
            Box(b, "floor", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10));
            // Taller than the agent and standing on the floor: no way in.
            Box(b, "cabinet", new Vector3(-2, 1.25f, 0), new Vector3(2, 2.5f, 2));
            // A shelf well over the agent's head.
            Box(b, "shelf", new Vector3(2.5f, 3f, 0), new Vector3(2, 0.1f, 2));
        });
        // The cabinet's sides are one unit from the probe, so the open floor around it cannot
        // satisfy a search of 0.4.
        Assert.False(NavMesh.SamplePosition(new Vector3(-2, 0.1f, 0), out _, 0.4f));
        Assert.True(NavMesh.SamplePosition(new Vector3(2.5f, 0.1f, 0), out var under, 0.4f));
        Assert.InRange(under.Position.Y, -0.01f, 0.01f);
        // The cabinet's top, at 2.5, is walkable even though the floor under it is not.
        Assert.True(NavMesh.SamplePosition(new Vector3(-2, 3f, 0), out var top, 1f));
        Assert.InRange(top.Position.Y, 2.49f, 2.51f);
    }

    [Fact]
    public void An_agent_reaches_its_target_and_a_disabled_agent_stays_put()
    {
        NavMeshAgent? walker = null;
        NavMeshAgent? idle = null;
        _host.LoadScene(b =>
        {
            RoomWithWall(b);
            var w = b.Create("walker");
            w.Transform.Position = new Vector3(-2, 0, -3);
            walker = w.AddComponent<NavMeshAgent>();
            walker.StoppingDistance = 0.2f;
            var i = b.Create("idle");
            i.Transform.Position = new Vector3(4, 0, -4);
            idle = i.AddComponent<NavMeshAgent>();
        });
        Assert.True(walker!.SetDestination(new Vector3(-2, 0, 3)));
        // SetDestination only queues the request; the path is there after the next step.
        Assert.True(walker.PathPending);
        idle!.SetDestination(new Vector3(-4, 0, -4));
        // Disabled after it was given a destination but before any step, so the waiting request
        // must not move it.
        idle.Enabled = false;
        _host.Step();
        Assert.False(walker.PathPending);
        Assert.True(walker.HasPath);
        // The wait ends at a remaining distance of 0.25 or less; the position check below allows
        // 0.5.
        _host.StepUntil(() => walker.RemainingDistance <= walker.StoppingDistance + 0.05f, "the agent arrives", 60 * 20);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(-2, 0, 3)) < 0.5f);
        Assert.True(idle.Transform.Position == new Vector3(4, 0, -4));
    }

    [Fact]
    public void An_enabled_obstacle_is_walked_around_and_a_blocked_corridor_gives_a_partial_path()
    {
        NavMeshObstacle? obstacle = null;
        _host.LoadScene(b =>
        {
            b.Create("settings").AddComponent<NavMeshSettings>();
            Box(b, "corridor", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 1.2f));
            var o = b.Create("crate");
            o.Transform.Position = new Vector3(0, 0.5f, 0);
            obstacle = o.AddComponent<NavMeshObstacle>();
            // The crate is 2 deep across a corridor 1.2 wide, so once enabled it leaves no way
            // round.
            obstacle.Size = new Vector3(0.5f, 1, 2);
            obstacle.Enabled = false;
        });
        var path = new NavMeshPath();
        _host.Step();
        NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        obstacle!.Enabled = true;
        // The obstacle is carved into the mesh during a step; a query straight after enabling it
        // would come too early.
        _host.Step();
        NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The partial path must end on the starting side of the crate, which stands at x = 0.
        Assert.True(path.GetCorner(path.CornerCount - 1).X < 0f);
    }

    [Fact]
    public void A_scene_without_walkable_geometry_has_an_empty_mesh_and_warns_once()
    {
        _host.LoadScene(b => b.Create("settings").AddComponent<NavMeshSettings>());
        Assert.True(Nav.Data!.IsEmpty);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f));
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        // Counted after the failed queries, so this also shows that they add no second warning.
        Assert.Single(_host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("no walkable geometry"));
    }

    [Fact]
    public void Loading_the_same_scene_again_takes_the_bake_from_the_cache()
    {
        _host.LoadScene(RoomWithWall, "room-a");
        // Rebuild bakes afresh whatever the process-wide cache already holds, which gives a known
        // starting point before the reload.
        NavMesh.Rebuild();
        Assert.False(Nav.LastBakeFromCache);
        _host.Runtime.Scenes.LoadScene("room-a");
        Assert.True(Nav.LastBakeFromCache);
    }

    [Fact]
    public void A_raycast_along_the_mesh_stops_at_the_wall()
    {
        _host.LoadScene(RoomWithWall);
        Assert.True(NavMesh.Raycast(new Vector3(-2, 0, -3), new Vector3(-2, 0, 3), out var hit));
        // The wall's near face is at z = -0.1; the ray stops before it, at the edge of the
        // walkable area. True means that something was hit, so the shorter ray below returns
        // false.
        Assert.InRange(hit.Position.Z, -0.9f, -0.1f);
        Assert.False(NavMesh.Raycast(new Vector3(-2, 0, -3), new Vector3(-2, 0, -1), out _));
    }
}
