using Pounce.Engine;
using Pounce.Sandbox;

namespace Pounce.Game.Tests.Scenes;

public class PhysicsDemoSceneTests
{
    [Fact]
    public void TheRunnerBreaksThroughTheStackAndTheBoardShowsWhatHitEachBox()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(PhysicsDemoScene.Key);
        var cat = GameObject.Find("Cat")!.GetComponent<Rigidbody>()!;
        var runner = cat.GetComponent<DemoRunner>()!;
        var boxes = GameObject.Find("Hit Board")!.GetComponent<HitBoard>()!.Reporters;
        Assert.Equal(12, boxes.Count);
        var starts = boxes.Select(b => b.Transform.Position).ToArray();
        var texts = host.Host.RenderBackend.LastTexts;

        // The runner drives itself: it waits a moment, then heads for the stack.
        host.Step(10);
        Assert.Equal(-6f, cat.Position.Z, 0.05f);
        host.StepUntil(() => boxes.Any(b => b.LastPartner == "Cat"), "the capsule reaching the stack", 300);
        var struck = boxes.First(b => b.LastPartner == "Cat");
        Assert.Contains(texts, t => t.StartsWith($"{struck.Name}: {struck.Hits} hit(s), last Cat at ", StringComparison.Ordinal));

        // A sleeping body keeps its last velocity, so rest is told by sleep.
        host.StepUntil(() => cat.Position.Z >= runner.StopZ && cat.Velocity.Magnitude < 0.05f && boxes.All(b => b.GetComponent<Rigidbody>()!.IsSleeping),
            "the capsule through and the boxes asleep", 1500);
        // The column in its way was knocked out of the wall and its upper boxes came down to the floor.
        var fallen = boxes.Where((b, i) => b.Transform.Position.Y < starts[i].Y - 0.9f).ToList();
        Assert.True(fallen.Count >= 3, $"{fallen.Count} boxes fell");
        Assert.True(boxes.Count(b => b.Transform.Position.Z > 2f) >= 3, "boxes were pushed along the runner's path");
        Assert.All(fallen, b => Assert.InRange(b.Transform.Position.Y, 0.4f, 0.6f));

        host.Step();
        Assert.Contains("Physics demo: the capsule knocks the stack over", texts);
        foreach (var box in boxes.Where(b => b.Hits > 0))
        {
            Assert.Contains(box.Label, texts);
            Assert.StartsWith($"{box.Name}: {box.Hits} hit(s), last {box.LastPartner} at ", box.Label, StringComparison.Ordinal);
        }
        Assert.Empty(host.Errors);
    }
}
