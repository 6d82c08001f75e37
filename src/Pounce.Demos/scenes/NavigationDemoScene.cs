/*
 * Builds a floor with four boxes, six capsule agents and a fixed camera, then keeps the agents
 * walking. Each RandomWalker polls its own agent in Update and, once it has arrived, tries one
 * random point a frame until a point lies near the mesh and has a complete path to it.
 */
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>A furnished room where a few agents keep walking to random reachable spots, with the navigation debug view on.</summary>
public sealed class NavigationDemoScene : ISceneDefinition
{
    public const string Key = "NavigationDemo";

    public void Build(SceneBuilder builder)
    {
        var settings = builder.Create("Navigation").AddComponent<NavMeshSettings>();
        settings.DebugView = true;
        var light = builder.Create("Sun");
        light.AddComponent<Light>().Intensity = 0.8f;
        light.Transform.Rotation = Quaternion.Euler(55f, -25f, 0f);

        var floor = new Material("Floor", new Color(0.7f, 0.62f, 0.5f));
        var furniture = new Material("Furniture", new Color(0.45f, 0.32f, 0.25f));
        var agentMat = new Material("Agent", new Color(0.95f, 0.55f, 0.15f));
        Box(builder, new Vector3(0, -0.05f, 0), new Vector3(14, 0.1f, 10), floor);
        Box(builder, new Vector3(-2, 0.6f, 0), new Vector3(0.3f, 1.2f, 6), furniture);
        Box(builder, new Vector3(3, 0.4f, 2.5f), new Vector3(2.5f, 0.8f, 1.2f), furniture);
        Box(builder, new Vector3(3.5f, 0.4f, -2.5f), new Vector3(1.2f, 0.8f, 1.2f), furniture);
        Box(builder, new Vector3(-5, 0.4f, -3), new Vector3(1.5f, 0.8f, 2f), furniture);

        for (var i = 0; i < 6; i++)
        {
            // The capsules stand 2.2 units apart from x = -6 to 5, alternating between z = -4.2
            // and 3.8.
            var go = builder.CreateShape("Walker " + i, PrimitiveType.Capsule, new Vector3(-6 + i * 2.2f, 0, -4.2f + (i % 2) * 8f), new Vector3(0.4f, 0.4f, 0.4f), agentMat);
            var agent = go.AddComponent<NavMeshAgent>();
            // Lifts the capsule's centre above the mesh; Reachable subtracts the same offset to
            // find the feet.
            agent.BaseOffset = 0.4f;
            agent.Speed = 1.5f + i * 0.2f;
            // A different seed for each walker, 17 to 22, gives each its own repeatable sequence
            // of points.
            go.AddComponent<RandomWalker>().Seed = 17 + i;
        }

        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
        camera.Transform.Position = new Vector3(0, 11, -9);
        camera.Transform.LookAt(Vector3.Zero);
    }

    private static void Box(SceneBuilder builder, Vector3 centre, Vector3 size, Material material)
        => builder.CreateShape("Box", PrimitiveType.Cube, centre, size, material).IsStatic = true;
}

/// <summary>Sends its agent to a random reachable point whenever it has arrived.</summary>
public sealed class RandomWalker : Behaviour
{
    public int Seed = 1;
    public float Range = 6f;
    private RandomSource? _random;
    private NavMeshAgent? _agent;
    /// <summary>
    /// Reused for every reachability test, so trying a point each frame does not create a new path
    /// object.
    /// </summary>
    private readonly NavMeshPath _trial = new();

    protected override void Start()
    {
        _random = new RandomSource(Seed);
        _agent = GetComponent<NavMeshAgent>();
    }

    protected override void Update()
    {
        if (_agent is null || _random is null || _agent.PathPending) return;
        // Within 0.3 units counts as arrived; an agent without a path also goes on to pick a
        // target.
        if (_agent.HasPath && _agent.RemainingDistance > 0.3f) return;
        // With Range 6 this covers x from -6 to 6 and z from -4.2 to 4.2, inside the 14 by 10
        // floor.
        var guess = new Vector3(_random.Range(-Range, Range), 0, _random.Range(-Range * 0.7f, Range * 0.7f));
        // A rejected guess leaves the agent idle, and the next frame draws another.
        if (NavMesh.SamplePosition(guess, out var hit, 1f) && Reachable(hit.Position)) _agent.SetDestination(hit.Position);
    }

    // The mesh also has patches the agent cannot get to (on and inside the furniture); a path there is only partial.
    private bool Reachable(Vector3 target)
    {
        var p = Transform.Position;
        var feet = new Vector3(p.X, p.Y - _agent!.BaseOffset, p.Z);
        return NavMesh.CalculatePath(feet, target, _agent.AreaMask, _trial) && _trial.Status == NavMeshPathStatus.PathComplete;
    }
}
