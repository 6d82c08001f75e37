/*
 * Tests the story runner itself: step order, per-frame ticking, completion records, rewards,
 * interruption and validation at load. RecordingStep lets a test decide when a step completes,
 * either inside Begin or at a given tick, and logs what the runner does to it. Run executes
 * synchronously until it meets a step that does not complete at once; from there host frames drive
 * the ticks. The fixture's log gives the exact order of events, while Begins, Ends and tickFrames
 * give the counts per step.
 */
using DataModule;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Tests.World.Sequences;

public sealed class SequentialInteractionTests
{
    /// <summary>
    /// Works only for stories built from step names; the cast throws if a story holds another kind
    /// of step.
    /// </summary>
    private static RecordingStep[] Steps(SequentialInteraction story) => story.stepSequence.Cast<RecordingStep>().ToArray();

    [Fact]
    public void Three_instant_steps_run_inside_one_call_in_order_and_the_flag_goes_through_the_cipher()
    {
        using var f = new StoryFixture();
        var story = f.Story("Morning", StoryFixture.StoryId, "A", "B", "C");
        foreach (var step in Steps(story)) step.completeInBegin = true;

        story.Run();

        // A step's events nest: the story announces it, it begins, it ends, and only then is its
        // end announced. The next step starts after that, and the story's end comes last.
        Assert.Equal(
        [
            "Morning started",
            "Morning step started A", "begin A", "end A", "Morning step ended A",
            "Morning step started B", "begin B", "end B", "Morning step ended B",
            "Morning step started C", "begin C", "end C", "Morning step ended C",
            "Morning ended",
        ], f.Log);
        Assert.Null(story.CurrentStep);
        Assert.Equal("SequentialInteraction_Morning", story.CompletionKey);
        // A completed story is stored as "1", the same entry that GetBool reads as true.
        Assert.Equal("1", EncryptedPrefs.GetString(story.CompletionKey));
        // Neither the name nor the value is stored readable.
        Assert.False(Preferences.HasKey(story.CompletionKey));
        Assert.Contains(f.Host.Messages(), m => m.Contains("<b>End sequential interaction Morning</b>", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Finishing_pays_the_story_only_when_it_is_rewardable_and_always_records_it(bool rewardable)
    {
        using var f = new StoryFixture();
        var story = f.Story("Paid", StoryFixture.StoryId, "A");
        story.isRewardable = rewardable;
        Steps(story)[0].completeInBegin = true;
        var ended = 0;
        story.Ended += () => ended++;

        story.Run();

        Assert.Equal(1, ended);
        Assert.True(EncryptedPrefs.GetBool(story.CompletionKey));
        // A rewardable run pays 120 points, and the second run below brings the score to 240;
        // without the reward it stays 0 both times.
        Assert.Equal(rewardable ? StoryFixture.StoryPoints : 0, f.Session.Controller.Score);
        Assert.Equal(rewardable, UserDataService.IsInteractionRewarded(InteractionRewards.RewardKey(StoryFixture.StoryId)));

        // A finished story run again pays its points again; its one-time reward stays paid once.
        story.Run();
        Assert.Equal(rewardable ? 2 * StoryFixture.StoryPoints : 0, f.Session.Controller.Score);
    }

    [Fact]
    public void A_step_is_ticked_from_the_frame_after_it_began_until_it_completes_and_never_after()
    {
        using var f = new StoryFixture();
        var story = f.Story("Ticks", StoryFixture.StoryId, "Slow", "Next");
        var (slow, next) = (Steps(story)[0], Steps(story)[1]);
        slow.completeAtTick = 3;
        story.isRewardable = false;

        // Taken before Run, which does not advance the frame, so it is also the frame in which the
        // first step begins.
        var begun = Time.FrameCount;
        story.Run();
        Assert.Empty(slow.tickFrames);
        f.Host.Step(5);

        // Completion at the third tick falls in frame begun + 3. Five frames were stepped, which
        // leaves begun + 4 and begun + 5 for the next step.
        Assert.Equal([begun + 1, begun + 2, begun + 3], slow.tickFrames);
        Assert.Same(next, story.CurrentStep);
        // The next step began in the frame of the completion and is ticked from the frame after.
        Assert.Equal(Enumerable.Range(begun + 4, 2), next.tickFrames);
    }

    [Fact]
    public void Disabling_ends_the_running_step_once_enabling_does_not_resume_it_and_a_run_starts_over()
    {
        using var f = new StoryFixture();
        var story = f.Story("Off", StoryFixture.StoryId, "A", "B");
        var (a, b) = (Steps(story)[0], Steps(story)[1]);
        a.completeInBegin = true;
        story.Run();
        Assert.Same(b, story.CurrentStep);

        // Disabling counts as an interruption: the running step still gets its End, so it can
        // release what it holds.
        story.Enabled = false;
        Assert.Equal(1, b.Ends);
        Assert.Equal("Off step ended B", f.Log[^1]);
        // Ending again (a restore after the disable) changes nothing.
        story.OnRestoreLevel();
        story.EndStep(b);
        Assert.Equal(1, b.Ends);

        story.Enabled = true;
        f.Host.Step(3);
        Assert.Equal(1, b.Begins);
        // Begin clears this list, so it being empty means that B was not ticked at all since it
        // began.
        Assert.Empty(b.tickFrames);

        story.Run();
        // A had already completed, yet it begins again: a new run starts from the first step and
        // not from where the story stopped.
        Assert.Equal(2, a.Begins);
        Assert.Equal(2, b.Begins);
    }

    /// <summary>
    /// 0 gives an empty story, 256 is one more than the largest accepted length, and -1 selects a
    /// list with a null second entry.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    [InlineData(-1)]
    public void A_story_without_steps_too_many_or_a_missing_one_is_named_at_load_and_does_not_run(int count)
    {
        using var f = new StoryFixture();
        InteractionStepBase[] steps = count < 0
            ? [StoryFixture.Step<RecordingStep>("Fine"), null!]
            : Enumerable.Range(0, count).Select(i => (InteractionStepBase)StoryFixture.Step<RecordingStep>("S" + i)).ToArray();
        var story = f.Story("Broken", StoryFixture.StoryId, steps);

        Assert.Contains(f.Host.Errors, e => e.Contains("'Broken'", StringComparison.Ordinal));
        // Run on a rejected story is a quiet no-op: no start event and no current step.
        story.Run();
        Assert.DoesNotContain("Broken started", f.Log);
        Assert.Null(story.CurrentStep);
    }

    /// <summary>
    /// The upper bound that must still work, tested together with 256 above so that the limit is
    /// fixed from both sides.
    /// </summary>
    [Fact]
    public void A_story_of_255_steps_runs_to_its_end()
    {
        using var f = new StoryFixture();
        var steps = Enumerable.Range(0, 255).Select(i => (InteractionStepBase)StoryFixture.Step<RecordingStep>("S" + i, s => s.completeInBegin = true)).ToArray();
        var story = f.Story("Long", StoryFixture.StoryId, steps);
        story.isRewardable = false;
        story.Run();
        Assert.Equal("Long ended", f.Log[^1]);
        Assert.DoesNotContain(f.Host.Errors, e => e.Contains("Long", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_over_a_running_step_still_ticks_the_step_once_a_frame()
    {
        using var f = new StoryFixture();
        var story = f.Story("Twice", StoryFixture.StoryId, "Slow");
        var slow = Steps(story)[0];
        story.Run();
        f.Host.Step(2);
        story.Run();
        var begun = Time.FrameCount;
        f.Host.Step(3);
        Assert.Equal(2, slow.Begins);
        // Begin cleared the list on the second run, so only the last three frames count. A ticker
        // left over from the first run would show as repeated frame numbers.
        Assert.Equal(Enumerable.Range(begun + 1, 3), slow.tickFrames);
    }
}
