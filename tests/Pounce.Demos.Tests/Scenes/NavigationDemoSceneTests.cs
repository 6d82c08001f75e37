/*
 * Lets the six walkers of the navigation demo wander until each has reached three targets. The
 * StepUntil condition does most of the checking: whenever it is evaluated it adds up distances,
 * asserts that each walker is on the floor and near the mesh, and notes changes of destination.
 * The arrays share one index per walker and carry its state from one evaluation to the next.
 */
using Pounce.Engine;
using Pounce.Sandbox;

namespace Pounce.Game.Tests.Scenes;

public class NavigationDemoSceneTests
{
    [Fact]
    public void WalkersKeepWalkingToReachableSpotsAndStayOnTheMesh()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(NavigationDemoScene.Key);
        var navigation = host.Runtime.RequireModule<NavigationModule>();
        Assert.True(navigation.DebugView);
        Assert.False(navigation.Data!.IsEmpty);

        var walkers = Enumerable.Range(0, 6).Select(i => GameObject.Find("Walker " + i)!.GetComponent<NavMeshAgent>()!).ToArray();
        var arrivals = new int[walkers.Length];
        var travelled = new float[walkers.Length];
        // Null means no destination seen yet, so a walker's first target is recorded without
        // counting as an arrival.
        var targets = new Vector3?[walkers.Length];
        var last = walkers.Select(w => w.Transform.Position).ToArray();
        host.Step();
        host.StepUntil(() =>
        {
            for (var i = 0; i < walkers.Length; i++)
            {
                var w = walkers[i];
                var p = w.Transform.Position;
                // Height is left out, so only movement across the floor counts as distance walked.
                travelled[i] += Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(last[i].X, 0, last[i].Z));
                last[i] = p;
                // On the floor, and never further off the mesh than its own width (corners are cut a little).
                Assert.True(MathF.Abs(p.X) < 7f && MathF.Abs(p.Z) < 5f, $"{w.Name} left the floor at {p}");
                var floor = new Vector3(p.X, 0, p.Z);
                // The search reaches 1 unit, but the point found must lie within twice the agent's
                // radius, measured horizontally.
                Assert.True(NavMesh.SamplePosition(floor, out var hit, 1f) && new Vector2(hit.Position.X - p.X, hit.Position.Z - p.Z).Magnitude < 2f * w.Radius,
                    $"{w.Name} is off the mesh at {p}");
                // Goes on only when a settled path leads to a destination not yet recorded; a null
                // target differs from any destination, so the first one passes.
                if (w.PathPending || !w.HasPath || targets[i] == w.Destination) continue;
                // A new target is only picked on arriving at the last one.
                if (targets[i] is { } old)
                {
                    Assert.True(Vector3.Distance(floor, old) < 0.5f, $"{w.Name} gave up on {old} at {p}");
                    arrivals[i]++;
                }
                targets[i] = w.Destination;
            }
            // Three arrivals take four recorded destinations, since an arrival is only noticed
            // when the next target appears.
            return arrivals.All(a => a >= 3);
        }, "every walker reaching three targets", 8000);

        Assert.All(travelled, t => Assert.True(t > 6f, $"walked {t} m"));
        // At the end no two walkers may be heading for the same spot.
        Assert.Equal(walkers.Length, targets.Distinct().Count());
        Assert.Empty(host.Errors);
    }
}
