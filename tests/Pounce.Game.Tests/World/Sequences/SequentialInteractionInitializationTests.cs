/*
 * Tests the component that starts a scene's stories, restarts them after a level restore and finds
 * them by id. StartUp assembles it with its stories and a restore listener, and RunPipelineStep
 * plays the part of the loading pipeline that sets it going. Restores are then raised through the
 * session controller, so they arrive by way of the listeners. Results are read mostly from the
 * fixture's shared log, filtered down to story-level or step-level lines.
 */
using DataModule;
using GameLogic;
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Tests.World.Sequences;

public sealed class SequentialInteractionInitializationTests
{
    /// <summary>
    /// The stories and the listener are added while the object is inactive, so the component wakes
    /// with its list filled in.
    /// </summary>
    private static T StartUp<T>(params SequentialInteraction[] stories) where T : SequentialInteractionInitialization, new()
    {
        var go = new GameObject("Story Start-up");
        go.SetActive(false);
        var startUp = go.AddComponent<T>();
        startUp.sequentialInteractions = stories;
        go.AddComponent<RestoreLevelListener>();
        go.SetActive(true);
        return startUp;
    }

    private static void RunPipelineStep(InitializableInPipeline step)
    {
        var routine = step.Initialization();
        // An iterator's body runs only on MoveNext. A false result on the first call means the
        // initialization finished without yielding, so the stories have started when this returns.
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void A_restore_ends_the_current_step_once_leaves_a_frame_and_then_starts_every_story_again()
    {
        using var f = new StoryFixture();
        var first = f.Story("First", "first", "A", "B");
        var second = f.Story("Second", "second", "C");
        ((RecordingStep)first.stepSequence[0]).completeInBegin = true;
        // The story hears the restore itself too: its step is still ended only once.
        first.GameObject.AddComponent<RestoreLevelListener>();
        var startUp = StartUp<SequentialInteractionInitialization>(first, second);
        f.Host.Step(2);
        RunPipelineStep(startUp);
        Assert.Equal(["First started", "Second started"], f.Log.Where(l => l.EndsWith(" started", StringComparison.Ordinal) && !l.Contains("step", StringComparison.Ordinal)));
        f.Log.Clear();

        f.Session.Controller.RestoreLevel();
        // B is current in the first story because A completes in Begin. One line per story shows
        // that hearing the restore from two sides does not end a step twice.
        Assert.Equal(["First step ended B", "Second step ended C"], f.Log.Where(l => l.Contains("step ended", StringComparison.Ordinal)));
        Assert.Equal(0, first.StepIndex);
        // The restore only stops the stories; none starts until the next frame is stepped.
        Assert.DoesNotContain(f.Log, l => l.EndsWith(" started", StringComparison.Ordinal) && !l.Contains("step", StringComparison.Ordinal));

        f.Host.Step();
        Assert.Equal(2, f.Log.Count(l => l is "First started" or "Second started"));
        Assert.Same(first.stepSequence[1], first.CurrentStep);
        Assert.Same(second.stepSequence[0], second.CurrentStep);
    }

    [Fact]
    public void In_online_play_nothing_runs_and_restores_are_ignored_but_stories_are_still_found()
    {
        using var f = new StoryFixture(GameMode.Multiplayer);
        var story = f.Story("Online", "online", "A");
        var startUp = StartUp<SequentialInteractionInitialization>(story);
        f.Host.Step(2);
        RunPipelineStep(startUp);
        // Raised even though no story is running, to show that online play does not start one
        // through the restore path either.
        f.Session.Controller.RestoreLevel();
        f.Host.Step(3);
        Assert.Empty(f.Log);
        Assert.Same(story, startUp.FindInteraction("online"));
    }

    [Fact]
    public void Stories_are_found_by_their_exact_id_the_first_one_winning()
    {
        using var f = new StoryFixture();
        var a = f.Story("A", "same", "x");
        var b = f.Story("B", "same", "y");
        var startUp = StartUp<SequentialInteractionInitialization>(a, b);
        Assert.Same(a, startUp.FindInteraction("same"));
        // Differs only in case, so the lookup has to be case-sensitive.
        Assert.Null(startUp.FindInteraction("Same"));
        Assert.Null(startUp.FindInteraction("other"));
    }

    /// <summary>
    /// Story index is the first-time one and index + 1 its repeat. With index 2 of 5 and no flag,
    /// S2 runs, S3 is skipped and S0, S1, S4 follow; with the flag set, S3 takes the place of S2.
    /// </summary>
    [Theory]
    [InlineData(0, 4, false, "S0 S2 S3")]
    [InlineData(0, 4, true, "S1 S2 S3")]
    [InlineData(2, 5, false, "S2 S0 S1 S4")]
    [InlineData(2, 5, true, "S3 S0 S1 S4")]
    public void The_repeat_variant_runs_the_first_time_or_the_repeat_story_by_the_flag_then_the_others(int index, int count, bool flagged, string expected)
    {
        using var f = new StoryFixture();
        var stories = Enumerable.Range(0, count).Select(i => f.Story("S" + i, "s" + i, "step" + i)).ToArray();
        var startUp = StartUp<RepeatedSequentialInteractionInitialization>(stories);
        startUp.initInteractionIndex = index;
        startUp.endedInteractionKey = stories[index].CompletionKey;
        if (flagged) EncryptedPrefs.SetBool(stories[index].CompletionKey, true);

        RunPipelineStep(startUp);

        // Keeps the story-level start lines and takes their first word, so "S2 started" becomes
        // "S2" and the order can be compared as one string.
        Assert.Equal(expected, string.Join(' ', f.Log.Where(l => l.EndsWith(" started", StringComparison.Ordinal) && !l.Contains("step", StringComparison.Ordinal)).Select(l => l.Split(' ')[0])));
    }
}
