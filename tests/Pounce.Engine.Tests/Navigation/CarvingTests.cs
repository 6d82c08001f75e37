/*
 * Moves obstacles over a baked floor and checks what the navigation module does to the mesh and to
 * agents. The first test compares the module's step-by-step carving with a plain carve of a cloned
 * mesh, using Snapshot to reduce both to comparable values. The second checks that an agent
 * replans when an obstacle lands on its path. Changes to obstacles are followed by a host step
 * before the mesh or path is read.
 */
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Navigation;

/// <summary>Moving obstacles re-carve only the cells they left and entered; the result must match carving everything.</summary>
public sealed class CarvingTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private NavigationModule Nav => _host.Runtime.RequireModule<NavigationModule>();

    private static void Floor(SceneBuilder b)
    {
        b.Create("settings").AddComponent<NavMeshSettings>();
        var go = b.Create("floor");
        go.Transform.Position = new Vector3(0, -0.05f, 0);
        go.Transform.LocalScale = new Vector3(12, 0.1f, 12);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        go.IsStatic = true;
    }

    /// <summary>
    /// Creates the obstacle in the running scene, so call it only after LoadScene.
    /// </summary>
    private static NavMeshObstacle Obstacle(Vector3 at, Vector3 size)
    {
        var go = new GameObject("crate");
        go.Transform.Position = at;
        var o = go.AddComponent<NavMeshObstacle>();
        o.Size = size;
        return o;
    }

    // Blocked cells and reachability between sample points, as the mesh stands.
    private static (bool[] Blocked, NavMeshPathStatus[] Paths, int Rects) Snapshot(NavMeshData data, IReadOnlyList<(Vector3 From, Vector3 To)> pairs)
    {
        var query = new NavQuery();
        var path = new NavMeshPath();
        var statuses = new NavMeshPathStatus[pairs.Count];
        for (var i = 0; i < pairs.Count; i++)
        {
            query.FindPath(data, pairs[i].From, pairs[i].To, NavMesh.AllAreas, path);
            statuses[i] = path.Status;
        }
        // Counts the cells covered by live rectangles. Bounds are inclusive, hence the + 1: X0 = 2
        // and X1 = 4 cover three columns.
        var cells = data.Rects.Where(r => !r.Dead).Sum(r => (r.X1 - r.X0 + 1) * (r.Z1 - r.Z0 + 1));
        // Copies the flags, so later carving cannot change a snapshot already taken.
        return (data.CellBlocked.ToArray(), statuses, cells);
    }

    [Fact]
    public void Obstacles_moving_about_leave_the_mesh_as_a_full_carve_would()
    {
        _host.LoadScene(Floor);
        // A fixed seed repeats the same moves and path pairs on each run.
        var rng = new RandomSource(11);
        var obstacles = new List<NavMeshObstacle>
        {
            Obstacle(new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 4)),
            Obstacle(new Vector3(2, 0.5f, 1), new Vector3(3, 1, 0.6f)),
            Obstacle(new Vector3(0, 0.5f, -3), new Vector3(0.8f, 1, 0.8f)),
        };
        var pairs = Enumerable.Range(0, 40)
            .Select(_ => (new Vector3(rng.Range(-5f, 5f), 0, rng.Range(-5f, 5f)), new Vector3(rng.Range(-5f, 5f), 0, rng.Range(-5f, 5f))))
            .ToList();
        for (var frame = 0; frame < 60; frame++)
        {
            foreach (var o in obstacles)
                o.Transform.Position += new Vector3(rng.Range(-0.4f, 0.4f), 0, rng.Range(-0.4f, 0.4f));
            // The obstacle is off from frame 20 to 39, so the checks at 29 and 39 cover cells it
            // must have given back, and those at 49 and 59 cells it has taken again.
            if (frame == 20) obstacles[1].Enabled = false;
            if (frame == 40) obstacles[1].Enabled = true;
            _host.Step();
            // Compares at frames 9, 19 and so on up to 59; errors in the carving between checks
            // have time to build up.
            if (frame % 10 != 9) continue;

            var incremental = Snapshot(Nav.Data!, pairs);
            // The same mesh carved from nothing: every cell against every obstacle, rectangles from scratch.
            var fresh = Nav.Data!.CloneForCarving();
            // Clears all flags so that nothing of the incremental result carries over into the
            // reference.
            for (var c = 0; c < fresh.CellCount; c++) fresh.CellBlocked[c] = false;
            var r = fresh.Settings.AgentRadius;
            for (var c = 0; c < fresh.CellCount; c++)
            {
                var p = fresh.CellCentre(c);
                foreach (var o in obstacles.Where(o => o.Enabled))
                {
                    var bounds = o.WorldBounds;
                    // A cell is blocked when its centre lies within the obstacle's bounds widened
                    // by the agent radius, and the agent's height range there meets the obstacle.
                    // A crate from x = -2.5 to -1.5 with a radius of 0.25 blocks centres from
                    // -2.75 to -1.25. An obstacle whose top is more than StepHeight below the cell
                    // does not count.
                    if (p.X >= bounds.Min.X - r && p.X <= bounds.Max.X + r && p.Z >= bounds.Min.Z - r && p.Z <= bounds.Max.Z + r
                        && p.Y <= bounds.Max.Y + fresh.Settings.StepHeight && p.Y + fresh.Settings.AgentHeight >= bounds.Min.Y)
                        fresh.CellBlocked[c] = true;
                }
            }
            // Must follow the flags, since the rectangles are built from the unblocked cells.
            NavMeshBuilder.BuildRects(fresh);
            var full = Snapshot(fresh, pairs);

            Assert.Equal(full.Blocked, incremental.Blocked);
            Assert.Equal(full.Paths, incremental.Paths);
            // Every free cell belongs to exactly one rectangle either way.
            Assert.Equal(full.Rects, incremental.Rects);
            // An overlap between rectangles would make the sum too large and a gap would make it
            // too small.
            Assert.Equal(fresh.CellBlocked.Count(b => !b), incremental.Rects);
        }
    }

    [Fact]
    public void An_agent_whose_path_an_obstacle_moves_onto_finds_a_new_way_even_when_the_obstacle_then_stops()
    {
        _host.LoadScene(Floor);
        var agentObject = new GameObject("walker");
        agentObject.Transform.Position = new Vector3(-5, 0, 0);
        var agent = agentObject.AddComponent<NavMeshAgent>();
        // Slow enough that the walker is still far from x = 0 when the wall arrives.
        agent.Speed = 0.5f;
        // Starts clear of the route: the wall covers z from 5 to 11, while the walker goes along z
        // = 0.
        var wall = Obstacle(new Vector3(0, 0.5f, 8), new Vector3(0.6f, 1, 6));
        _host.Step();
        agent.SetDestination(new Vector3(5, 0, 0));
        _host.Step();
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // Corner count of the unobstructed route; a higher count later is the sign of a detour.
        var straight = agent.Path.CornerCount;

        // The wall slides across the path in two quick moves and stays there.
        wall.Transform.Position = new Vector3(0, 0.5f, 4);
        _host.Step();
        // The first move left the wall's near end at z = 1, short of the route; this one puts it
        // over z from -3 to 3. No movement follows, so the replan cannot rely on the obstacle
        // still moving.
        wall.Transform.Position = new Vector3(0, 0.5f, 0);
        _host.Step();
        _host.StepUntil(() => agent.Path.CornerCount > straight && !agent.PathPending, "the walker going round the wall", 60);
        var corners = Enumerable.Range(0, agent.Path.CornerCount).Select(agent.Path.GetCorner).ToList();
        // The wall ends at z = 3 or -3, so a route round it needs a corner about that far out.
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 2.9f);
    }
}
