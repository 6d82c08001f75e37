/*
 * Runs the pulsing highlights headless: one tied to an interactable's id, one lit for a whole
 * sequential interaction, and one lit between two named steps of it. Each test builds its scene
 * with the shared helpers, steps the host so the components start, then drives the interactable or
 * the story by hand and reads IsShown, in places also checking whether the target carries a
 * HighlighterView. Stories are built inactive and must be activated once their highlighter is
 * wired. Steps complete only when a test calls Done, so the test decides which step is current at
 * each check.
 */
using DataModule;
using DependencyInjection;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.World.Highlights;

/// <summary>Highlights that follow usable objects and the steps of a sequential interaction.</summary>
public sealed class InteractionHighlightTests
{
    private const string SceneName = "Highlight Room";

    /// <summary>
    /// Plays nothing and never finishes by itself, so an interaction begun in a test stays running
    /// until the test calls OnFinish.
    /// </summary>
    private sealed class TestInteractable : Interactable
    {
        protected override void PlayInteraction() { }
        protected override void StopInteraction() { }
    }

    /// <summary>
    /// Does no work in Begin, Tick or End; Done exposes Complete so that a test can move the
    /// sequence on at a chosen moment.
    /// </summary>
    private sealed class ManualStep : InteractionStepBase
    {
        public override void Begin() { }
        public override void Tick() { }
        public override void End() { }
        public void Done() => Complete();
    }

    private static GameObject Target(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, Color.Gray);
        return go;
    }

    /// <summary>
    /// Works for each highlighter kind because the target, shader and speed sit on the shared base.
    /// What the highlighter follows (an interactable, a sequence or a step range) is left for the
    /// caller to set before the host is stepped.
    /// </summary>
    private static T Highlighter<T>(GameObject on, GameObject target) where T : HighlighterBase, new()
    {
        var h = on.AddComponent<T>();
        h.highlightingTargets = [target];
        h.shader = Shader.Highlight;
        h.highlightSpeed = 1f;
        return h;
    }

    [Fact]
    public void A_usable_object_pulses_until_any_interaction_of_its_id_starts_and_then_never_again_in_that_scene()
    {
        using var host = new TestHost();
        TestInteractable? washer = null, twin = null, other = null;
        InteractableHighlighter? highlighter = null;
        GameObject? target = null;
        // The scene is registered under a key, not built once, because the test loads it twice.
        // Each load runs this builder again and points the captured locals at the new objects.
        host.Content.RegisterScene("room", _ =>
        {
            washer = new GameObject("Washer").AddComponent<TestInteractable>();
            washer.id = "washing_machine";
            twin = new GameObject("Second Washer").AddComponent<TestInteractable>();
            twin.id = "washing_machine";
            other = new GameObject("Bowl").AddComponent<TestInteractable>();
            other.id = "food_bowl";
            target = Target("Drum");
            highlighter = Highlighter<InteractableHighlighter>(washer.GameObject, target);
            highlighter.interactable = washer;
        }, name: SceneName);
        host.Runtime.Scenes.LoadScene("room");
        host.Step(2);
        Assert.True(highlighter!.IsShown);
        Assert.NotNull(target!.GetComponent<HighlighterView>());

        // An interaction with a different id must leave the pulse alone. It is finished before the
        // next one begins, so the two do not overlap.
        other!.Begin(skipBringing: true);
        Assert.True(highlighter.IsShown);
        other.OnFinish();
        // The twin is a separate object that shares only the id with the washer, which shows that
        // the match goes by id and not by reference.
        twin!.Begin(skipBringing: true);
        Assert.False(highlighter.IsShown);
        Assert.Null(target.GetComponent<HighlighterView>());
        // The saved key is the id, an underscore and the scene name, here
        // "washing_machine_Highlight Room", so the flag belongs to one scene.
        Assert.True(EncryptedPrefs.GetBool("washing_machine_" + SceneName));

        // After the reload, highlighter and target refer to new objects. The new washer has not
        // been used, yet its highlight stays dark.
        host.Runtime.Scenes.LoadScene("room");
        host.Step(2);
        Assert.False(highlighter.IsShown);
        Assert.Null(target.GetComponent<HighlighterView>());
    }

    private sealed class Story
    {
        public SequentialInteraction Sequence = null!;
        public ManualStep[] Steps = [];
        public GameObject Target = null!;
    }

    /// <summary>
    /// Returns a story of four steps whose root is still inactive, so the caller can add and wire a
    /// highlighter before anything on the root starts. The target stands outside the root and is
    /// active from the beginning.
    /// </summary>
    private static Story BuildStory(SceneBuilder b)
    {
        var story = new Story();
        var root = b.Create("Story");
        root.SetActive(false);
        story.Sequence = root.AddComponent<SequentialInteraction>();
        story.Sequence.interactionId = "morning";
        story.Sequence.isRewardable = false;
        // The array order A, B, C, D is the running order that the tests index into.
        story.Steps = new[] { "A", "B", "C", "D" }.Select(n => b.Create(n, root.Transform).AddComponent<ManualStep>()).ToArray();
        story.Sequence.stepSequence = story.Steps;
        story.Target = Target("Fridge");
        return story;
    }

    [Fact]
    public void A_sequence_highlighter_is_lit_for_each_run_and_dark_between_runs_and_after_a_restore()
    {
        using var host = new TestHost();
        Story? story = null;
        SequentialInteractionHighlighter? highlighter = null;
        host.LoadScene(b =>
        {
            story = BuildStory(b);
            highlighter = Highlighter<SequentialInteractionHighlighter>(story.Sequence.GameObject, story.Target);
            highlighter.sequentialInteraction = story.Sequence;
            story.Sequence.GameObject.SetActive(true);
        });
        host.Step(2);
        Assert.False(highlighter!.IsShown);
        story!.Sequence.Run();
        Assert.True(highlighter.IsShown);
        // Each step gets one frame before it is completed. Completing D ends the run, and the
        // highlight must go out with it.
        foreach (var step in story.Steps)
        {
            host.Step();
            step.Done();
        }
        Assert.False(highlighter.IsShown);

        story.Sequence.Run();
        Assert.True(highlighter.IsShown);
        // Only the highlighter is restored; the story is still at step A. The next Run must light
        // it again all the same.
        highlighter.OnRestoreLevel();
        Assert.False(highlighter.IsShown);
        story.Sequence.Run();
        Assert.True(highlighter.IsShown);
    }

    /// <summary>
    /// The four flags stand for steps A to D. With start B and end C, checkStepEnding true keeps
    /// the light on through C, giving false, true, true, false; with false it goes out as C begins,
    /// so only B is lit. Naming B as both start and end lights B alone.
    /// </summary>
    [Theory]
    [InlineData(true, "B", "C", new[] { false, true, true, false })]
    [InlineData(false, "B", "C", new[] { false, true, false, false })]
    [InlineData(true, "B", "B", new[] { false, true, false, false })]
    public void A_step_highlighter_is_lit_from_its_start_step_to_its_end_step(bool checkStepEnding, string start, string end, bool[] litDuring)
    {
        // The start-up component is registered as a unique dependency under its full type name,
        // which lets the highlighter reach the story by id without a direct reference.
        using var host = GameTestHost.Create(_ => [new DependencyConfig { typeName = typeof(SequentialInteractionInitialization).FullName!, isUnique = true }]);
        Story? story = null;
        SequentialInteractionStepHighlighter? highlighter = null;
        host.LoadScene(b =>
        {
            story = BuildStory(b);
            // The highlighter sits on its own object outside the story root, so the root being
            // inactive does not hold it back.
            highlighter = Highlighter<SequentialInteractionStepHighlighter>(b.Create("Step Highlight"), story.Target);
            // Found through the location's story start-up, by the story's id.
            b.Create("Start-up").AddComponent<SequentialInteractionInitialization>().sequentialInteractions = [story.Sequence];
            highlighter.sequentialInteractionId = "morning";
            highlighter.startStepName = start;
            highlighter.endStepName = end;
            highlighter.checkStepEnding = checkStepEnding;
            story.Sequence.GameObject.SetActive(true);
        });
        host.Step(2);

        // Plays one full run from A. The light is checked before each Done, while step i is still
        // current, and once more after D has ended the run.
        void RunThrough()
        {
            story!.Sequence.Run();
            for (var i = 0; i < story.Steps.Length; i++)
            {
                Assert.True(litDuring[i] == highlighter!.IsShown, $"during step {story.Steps[i].Name}");
                host.Step();
                story.Steps[i].Done();
            }
            Assert.False(highlighter!.IsShown);
        }

        RunThrough();
        // Run again without a restore: it stays dark.
        story!.Sequence.Run();
        host.Step();
        // Completing A brings up B, the start step in all three cases, which is exactly where the
        // first run lit up.
        story.Steps[0].Done();
        Assert.False(highlighter!.IsShown);

        // A restore arms it again for the start step.
        highlighter.OnRestoreLevel();
        // The partial run left the story standing at B, so that step is ended by hand before
        // RunThrough starts again from A.
        story.Sequence.EndStep(story.Sequence.CurrentStep!);
        RunThrough();
    }

    [Fact]
    public void A_restore_while_the_step_highlight_is_lit_turns_it_off_and_rearms_it()
    {
        using var host = new TestHost();
        Story? story = null;
        SequentialInteractionStepHighlighter? highlighter = null;
        host.LoadScene(b =>
        {
            story = BuildStory(b);
            // The highlighter is placed on step B's object while its range starts at A, so the
            // named steps decide when it lights and not the object it sits on. Here the sequence
            // is referenced directly instead of being looked up by id.
            highlighter = Highlighter<SequentialInteractionStepHighlighter>(story.Steps[1].GameObject, story.Target);
            highlighter.sequentialInteraction = story.Sequence;
            highlighter.startStepName = "A";
            highlighter.endStepName = "D";
            story.Sequence.GameObject.SetActive(true);
        });
        host.Step(2);
        // With A as the start step, Run alone is enough to light it; no step has to be completed
        // first.
        story!.Sequence.Run();
        Assert.True(highlighter!.IsShown);
        highlighter.OnRestoreLevel();
        Assert.False(highlighter.IsShown);
        Assert.Null(story.Target.GetComponent<HighlighterView>());
        // The restore reached only the highlighter, so the story's open step is ended before the
        // second Run. Lighting up again proves the restore rearmed it.
        story.Sequence.EndStep(story.Sequence.CurrentStep!);
        story.Sequence.Run();
        Assert.True(highlighter.IsShown);
    }
}
