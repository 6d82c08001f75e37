using GameData;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Session;

/// <summary>Scoring runs on many frames of play; its hot paths must not feed the collector.</summary>
public sealed class AllocationTests
{
    private static readonly Vector3 PropPosition = new(0f, 0.15f, 0f);

    [Fact]
    public void The_score_label_counts_up_without_allocating_and_shows_each_number()
    {
        var bytes = Allocations.Fewest(() =>
        {
            using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition], moreDependencies: SessionFixture.Hud);
            var label = f.ScoreLabel();
            // The first count-up warms the label's buffers and the routine's machinery.
            f.Controller.AddScore(5000);
            f.Host.StepUntil(() => !label.IsCounting, "the first count-up", 600);

            f.Controller.AddScore(3000);
            long counted = 0;
            var last = 5000;
            for (var i = 0; i < 60; i++)
            {
                counted += Allocations.Of(() => f.Host.Step());
                var shown = int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture);
                Assert.InRange(shown, last, 8000);
                last = shown;
            }
            f.Host.StepUntil(() => !label.IsCounting, "the count-up", 600);
            Assert.Equal("8000", label.Text);
            return counted;
        });
        // A new string per shown number came to thousands of bytes over a count-up. The whole frame is
        // measured, so a one-off allocation elsewhere (the physics library growing a contact list under
        // load) must not be taken for the label's.
        Assert.True(bytes < 1000, $"{bytes} bytes allocated while the label counted up");
    }

    [Fact]
    public void A_shorter_number_after_a_drop_is_shown_without_the_old_digits()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition], moreDependencies: SessionFixture.Hud);
        var label = f.ScoreLabel();
        f.Controller.AddScore(1234);
        f.Host.StepUntil(() => !label.IsCounting, "the count-up", 600);
        f.Controller.AddScore(-1200);
        f.Host.Step();

        Assert.Equal("34", label.Text);
    }

    [Fact]
    public void Looking_up_a_prop_by_id_allocates_nothing()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("cup", 3), SessionFixture.Prop("vase", 7)), ["vase"], [PropPosition]);
        GameConfigService.GetProp("vase");

        PropConfig? prop = null;
        var bytes = Allocations.FewestOf(() => prop = GameConfigService.GetProp("vase"));

        Assert.Equal(7, prop!.RewardPoints);
        Assert.Equal(0, bytes);
    }
}
