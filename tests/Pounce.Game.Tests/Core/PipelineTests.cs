/*
 * Checks how an InitializationPipeline works through its array of steps in a test host: their
 * order, their log lines, what a failing or skipped step leads to, and what happens when a step
 * loads another scene. The small step classes at the top are probes that count runs, write to a
 * journal or fail in three different ways. A typical test calls Scene to build a scene around
 * chosen steps, advances frames with Step or StepUntil, and then reads the probes, host.Errors and
 * the logged lines. The final test loads the boot scene by its key instead and compares the start
 * of its log with a fixed list.
 */
using System.Collections;
using CommonUtils;
using GameLogic;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Core;

/// <summary>
/// A step whose length is set by Frames. Journal is optional, so tests that need just the call
/// count leave it null and nothing is written.
/// </summary>
public sealed class CountingStep : InitializableInPipeline
{
    public int Calls;
    public int Frames;
    public List<string>? Journal;

    public override IEnumerator Initialization()
    {
        // This is an iterator, so the count rises when the routine is first advanced, not when
        // Initialization() is called. A count of 0 therefore means the body never began.
        Calls++;
        Journal?.Add(Name + " begin");
        // Each pass hands control back once. With Frames = 3 the end entry is written on the
        // fourth advance; with 0 both entries are written in the same one.
        for (var i = 0; i < Frames; i++) yield return null;
        Journal?.Add(Name + " end");
    }
}

public sealed class ThrowingStep : InitializableInPipeline
{
    public override IEnumerator Initialization()
    {
        // The yield makes this an iterator that gets through its first advance and fails on the
        // second, so the exception comes out of a routine already under way.
        yield return null;
        throw new InvalidOperationException("boom");
    }
}

public sealed class FaultedTaskStep : InitializableInPipeline
{
    public override IEnumerator Initialization()
    {
        // The exception sits in a task that has already faulted and is turned into a wait
        // instruction, so the failure comes from awaited work, not from a throw statement in the
        // routine.
        yield return Task.FromException(new IOException("disk")).ToWaitInstruction();
    }
}

public sealed class ThrowsBeforeRoutineStep : InitializableInPipeline
{
    /// <summary>
    /// There is no yield here, so this is an ordinary method: it throws during the call itself and
    /// the caller never receives an enumerator to advance.
    /// </summary>
    public override IEnumerator Initialization() => throw new InvalidOperationException("no routine");
}

public sealed class FlagWrapper : ConditionalInitialization
{
    /// <summary>
    /// Starts as false, which the skipping test relies on by leaving it unset.
    /// </summary>
    public bool condition;

    public override bool ShouldInitialize() => condition;
}

public sealed class PipelineTests
{
    private static TestHost Host() => GameTestHost.CreateWithGameContent();

    /// <summary>
    /// Builds a scene holding one pipeline and returns that pipeline. The steps callback receives
    /// the same builder, so the step objects are created in the same scene, and the order of the
    /// array it returns is the order the tests expect them to run in.
    /// </summary>
    private static InitializationPipeline Scene(TestHost host, Func<SceneBuilder, InitializableInPipeline[]> steps)
    {
        InitializationPipeline? pipeline = null;
        host.LoadScene(b =>
        {
            var go = b.Create("InitializationPipeline");
            pipeline = go.AddComponent<InitializationPipeline>();
            // Set during scene building, like controllers below, so both are in place before a
            // test steps the host.
            go.AddComponent<DependencyInjection.InstanceRegistrator>().instance = pipeline;
            pipeline.controllers = steps(b);
        });
        // The variable is filled inside the LoadScene callback, so this depends on the callback
        // having run by the time LoadScene returns.
        return pipeline!;
    }

    private static T Step<T>(SceneBuilder b, string name) where T : InitializableInPipeline, new() => b.Create(name).AddComponent<T>();

    /// <summary>
    /// Takes a snapshot. Lines logged later appear only in a new call, so code that polls the log
    /// has to call this again on each check.
    /// </summary>
    private static List<string> Lines(TestHost host) => host.Messages().ToList();

    [Fact]
    public void StepsRunInOrderUnderTheLoadingScreenAndTheLogShowsEachStage()
    {
        using var host = Host();
        var journal = new List<string>();
        var pipeline = Scene(host, b =>
        {
            var a = Step<CountingStep>(b, "a");
            // Three frames of waiting make overlap visible: if the steps ran side by side, "c
            // begin" would land before "a end".
            a.Frames = 3;
            a.Journal = journal;
            var c = Step<CountingStep>(b, "c");
            c.Journal = journal;
            return [a, c];
        });
        host.StepUntil(() => pipeline.IsComplete, "pipeline completes");
        // The closing loading line and the hidden view are checked a few frames after completion,
        // not in the very frame where IsComplete turns true.
        host.Step(3);

        Assert.Equal(["a begin", "a end", "c begin", "c end"], journal);
        // Steps are logged by class name, not by object name, so "a" and "c" yield two identical
        // pairs. The loading lines enclose the whole run, and the exit line comes before the
        // finished one.
        var expected = new[]
        {
            "<b>[GameView.UI]</b> Loading Initialize All is Started.",
            "<b>[(No namespace)]</b> Initializing CountingStep...",
            "<b>[(No namespace)]</b> Initialized CountingStep",
            "<b>[(No namespace)]</b> Initializing CountingStep...",
            "<b>[(No namespace)]</b> Initialized CountingStep",
            "<b>[(No namespace)]</b> Initialization Exit.",
            "<b>[GameView.UI]</b> Loading Initialize All is Finished.",
        };
        Assert.Equal(expected, Lines(host).Where(l => l.StartsWith("<b>")));
        Assert.False(DependencyInjection.Dependencies.Load<LoadingViewContainer>()!.view!.IsShown);
    }

    [Fact]
    public void EmptyPipelineCompletesInItsStartWithoutLoggingAStep()
    {
        using var host = Host();
        var pipeline = Scene(host, _ => []);
        // A single frame must be enough here, which is why this is a plain Step and not a
        // StepUntil that would accept a later completion.
        host.Step();
        Assert.True(pipeline.IsComplete);
        Assert.Contains("<b>[(No namespace)]</b> Initialization Exit.", Lines(host));
        // The loading line contains "Initialize All", which does not match "Initializing", so this
        // check picks out step lines alone.
        Assert.DoesNotContain(Lines(host), l => l.Contains("Initializing"));
        Assert.Contains("<b>[GameView.UI]</b> Loading Initialize All is Started.", Lines(host));
    }

    [Theory]
    [InlineData(typeof(ThrowingStep))]
    [InlineData(typeof(FaultedTaskStep))]
    [InlineData(typeof(ThrowsBeforeRoutineStep))]
    public void FailingStepIsReportedByClassNameAndThePipelineGoesOn(Type failing)
    {
        using var host = Host();
        CountingStep? after = null;
        var pipeline = Scene(host, b =>
        {
            // The type arrives as theory data at run time, so the non-generic AddComponent is used
            // and its result cast; the generic Step helper cannot take it.
            var bad = (InitializableInPipeline)b.Create("bad").AddComponent(failing);
            after = Step<CountingStep>(b, "after");
            return [bad, after];
        });
        host.StepUntil(() => pipeline.IsComplete, "pipeline completes");
        // The healthy step sits behind the failing one, so one run of it proves that the failure
        // did not end the pipeline.
        Assert.Equal(1, after!.Calls);
        Assert.Contains(host.Errors, e => e.Contains(failing.Name) && e.Contains("failed"));
        // The closing line is logged for a failed step as well, so "Initialized" in the log does
        // not mean success; host.Errors tells the two apart.
        Assert.Contains("<b>[(No namespace)]</b> Initialized " + failing.Name, Lines(host));
        Assert.Contains("<b>[(No namespace)]</b> Initialization Exit.", Lines(host));
    }

    [Fact]
    public void WrapperWithAFalseConditionLogsItsTwoLinesAndNeverCallsTheStep()
    {
        using var host = Host();
        CountingStep? wrapped = null;
        var pipeline = Scene(host, b =>
        {
            wrapped = Step<CountingStep>(b, "wrapped");
            var w = Step<FlagWrapper>(b, "wrapper");
            w.initializable = wrapped;
            // The wrapped step is left out of the array, so the wrapper is its one route to being
            // run.
            return [w];
        });
        host.StepUntil(() => pipeline.IsComplete, "pipeline completes");
        Assert.Equal(0, wrapped!.Calls);
        // "Initializ" matches the step lines and the exit line, but also "Loading Initialize All",
        // hence the second condition that drops the loading lines.
        var lines = Lines(host).Where(l => l.Contains("Initializ") && !l.Contains("Loading")).ToList();
        Assert.Equal(["<b>[(No namespace)]</b> Initializing FlagWrapper...", "<b>[(No namespace)]</b> Initialized FlagWrapper", "<b>[(No namespace)]</b> Initialization Exit."], lines);
    }

    [Fact]
    public void WrapperWithATrueConditionRunsTheStepToItsEnd()
    {
        using var host = Host();
        CountingStep? wrapped = null;
        var pipeline = Scene(host, b =>
        {
            wrapped = Step<CountingStep>(b, "wrapped");
            wrapped.Frames = 2;
            var w = Step<FlagWrapper>(b, "wrapper");
            w.condition = true;
            w.initializable = wrapped;
            return [w];
        });
        host.StepUntil(() => pipeline.IsComplete, "pipeline completes");
        Assert.Equal(1, wrapped!.Calls);
        // A step reached through a wrapper gets no log line of its own; a reader of the log sees
        // the wrapper's class name instead.
        Assert.DoesNotContain(Lines(host), l => l.Contains("Initializing CountingStep"));
    }

    [Fact]
    public void SceneEntryStepLoadsTheNextSceneAsALoadingTask()
    {
        using var host = Host();
        // The key has to equal the one given to AssetReferenceScene below, and it is registered
        // before any frame is stepped so the load can find it.
        host.Content.RegisterScene("next", b => b.Create("NextMarker"));
        var pipeline = Scene(host, b =>
        {
            var step = Step<LoadSceneInitializer>(b, "load");
            step.nextScene = new AssetReferenceScene("next");
            return [step];
        });
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == "next", "next scene active");
        host.Step(3);
        // The pipeline belonged to the scene that was replaced, so it must be gone once "next" is
        // active.
        Assert.False(pipeline.IsAlive());
        // The load shows up on the loading screen as a task of its own, named after the step's
        // class.
        Assert.Contains("<b>[GameView.UI]</b> Loading LoadSceneInitializer is Started.", Lines(host));
        Assert.Contains("<b>[GameView.UI]</b> Loading LoadSceneInitializer is Finished.", Lines(host));
        Assert.NotNull(GameObject.Find("NextMarker"));
        Assert.False(DependencyInjection.Dependencies.Load<LoadingViewContainer>()!.view!.IsShown);
    }

    [Fact]
    public void SceneEntryStepGoesThroughTheSceneLoaderSoAPauseDoesNotCarryIntoTheNextScene()
    {
        using var host = Host();
        host.Content.RegisterScene("next", b => b.Create("NextMarker"));
        Scene(host, b =>
        {
            var step = Step<LoadSceneInitializer>(b, "load");
            step.nextScene = new AssetReferenceScene("next");
            return [step];
        });
        // The pause is set after the scene is built and before the first step, so it is in force
        // while the load runs. Stepping must still make progress at a time scale of 0.
        Time.TimeScale = 0f;
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == "next", "next scene active");
        host.Step();
        // Nothing in the test sets the scale back, so a value of 1 can only come from the scene
        // change.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void WaitInitializationActionRunsOnceThePipelineIsComplete()
    {
        using var host = Host();
        var pipeline = Scene(host, b =>
        {
            var s = Step<CountingStep>(b, "slow");
            // Five frames keep the pipeline unfinished while the waiter is created and its action
            // registered.
            s.Frames = 5;
            return [s];
        });
        var waiter = host.Create("waiter").AddComponent<EmptyComponent>();
        var ranWhileComplete = new List<bool>();
        // Records the pipeline's state at the moment the action runs. The expected single true
        // thus proves two things: it ran once, and not before completion.
        waiter.WaitInitializationAction(() => ranWhileComplete.Add(pipeline.IsComplete));
        host.StepUntil(() => pipeline.IsComplete, "pipeline completes");
        host.Step(2);
        Assert.Equal([true], ranWhileComplete);
    }

    [Fact]
    public void WaitInitializationActionInASceneWithoutAPipelineWaitsQuietly()
    {
        using var host = Host();
        host.LoadScene(_ => { });
        var waiter = host.Create("waiter").AddComponent<EmptyComponent>();
        var ran = false;
        waiter.WaitInitializationAction(() => ran = true);
        // Ten frames give a wrongly fired action or a logged error time to appear; a check
        // straight after registration would prove little.
        host.Step(10);
        Assert.False(ran);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void BootSceneRunsItsPipelineThenOpensTheHomeScreen()
    {
        using var host = Host();
        host.Runtime.Scenes.LoadScene(BootScene.Key);
        // Waits for the home scene to become active, which the boot pipeline's last step,
        // LoadSceneInitializer, brings about.
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == Pounce.Game.Menus.HomeScene.Key, "home screen active");
        host.Step(3);
        // The pipeline's and the loading view's own lines; the steps log under their own categories.
        var lines = Lines(host).Where(l => l.StartsWith("<b>[(No namespace)]") || l.StartsWith("<b>[GameView.UI]")).ToList();
        // The order is exact, so adding, removing or moving a boot step means editing this list.
        // Twelve steps give 24 lines, the scene step gives 3, and the opening, exit and finished
        // lines make 30, the number passed to Take.
        Assert.Equal(
        [
            "<b>[GameView.UI]</b> Loading Initialize All is Started.",
            "<b>[(No namespace)]</b> Initializing LogInitialization...",
            "<b>[(No namespace)]</b> Initialized LogInitialization",
            "<b>[(No namespace)]</b> Initializing LocalizationInitialization...",
            "<b>[(No namespace)]</b> Initialized LocalizationInitialization",
            "<b>[(No namespace)]</b> Initializing GameConfigInitialization...",
            "<b>[(No namespace)]</b> Initialized GameConfigInitialization",
            "<b>[(No namespace)]</b> Initializing QualityInitialization...",
            "<b>[(No namespace)]</b> Initialized QualityInitialization",
            "<b>[(No namespace)]</b> Initializing InternetAccessInitialization...",
            "<b>[(No namespace)]</b> Initialized InternetAccessInitialization",
            "<b>[(No namespace)]</b> Initializing AddressablesInitialization...",
            "<b>[(No namespace)]</b> Initialized AddressablesInitialization",
            "<b>[(No namespace)]</b> Initializing CloudInitialization...",
            "<b>[(No namespace)]</b> Initialized CloudInitialization",
            "<b>[(No namespace)]</b> Initializing DataInitialization...",
            "<b>[(No namespace)]</b> Initialized DataInitialization",
            "<b>[(No namespace)]</b> Initializing StatisticsInitialization...",
            "<b>[(No namespace)]</b> Initialized StatisticsInitialization",
            "<b>[(No namespace)]</b> Initializing LaunchInitialization...",
            "<b>[(No namespace)]</b> Initialized LaunchInitialization",
            "<b>[(No namespace)]</b> Initializing AnalyticsInitialization...",
            "<b>[(No namespace)]</b> Initialized AnalyticsInitialization",
            "<b>[(No namespace)]</b> Initializing AdvertisementInitialization...",
            "<b>[(No namespace)]</b> Initialized AdvertisementInitialization",
            "<b>[(No namespace)]</b> Initializing LoadSceneInitializer...",
            "<b>[GameView.UI]</b> Loading LoadSceneInitializer is Started.",
            "<b>[(No namespace)]</b> Initialized LoadSceneInitializer",
            "<b>[(No namespace)]</b> Initialization Exit.",
            "<b>[GameView.UI]</b> Loading Initialize All is Finished.",
        ], lines.Take(30).ToList());
        // The home scene's own pipeline starts under the same loading screen, interleaved with the load's end.
        host.StepUntil(() => Lines(host).Any(l => l == "<b>[GameView.UI]</b> Loading LoadSceneInitializer is Finished."), "the load finished on the loading screen");
        // Checked after the load has finished, so the lookup runs against the home scene's objects
        // and not the boot scene's.
        Assert.True(DependencyInjection.Dependencies.ExistsUnique<ReturnFromSceneController>());
        // The start-up chose the desktop's rewarded video for the run.
        Assert.Equal(Ads.AdProviderKind.Real, Ads.AdProviderRegistry.CurrentKind);
        Assert.Empty(host.Errors);
    }
}
