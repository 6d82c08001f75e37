/*
 * Loads the cat test room and checks that the vase, which has a mesh collider, stays upright and
 * in place while physics runs.
 */
using Pounce.Engine;
using Pounce.Sandbox;

namespace Pounce.Game.Tests.Scenes;

public class CatTestRoomPropTests
{
    [Fact]
    public void The_round_vase_stands_where_it_was_put()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(CatTestRoomScene.Key);
        host.Step(2);
        var vase = GameObject.Find("Vase")!;
        Assert.IsType<MeshCollider>(vase.GetComponent<Collider>());
        // Read after two steps, so the drift is measured over the 120 steps that follow.
        var start = vase.Transform.Position;
        host.Step(120);
        Assert.True((vase.Transform.Position - start).Magnitude < 0.03f, $"the vase moved from {start} to {vase.Transform.Position}");
        Assert.True(Vector3.Dot(vase.Transform.Up, Vector3.Up) > 0.99f, "the vase tipped over");
    }
}
