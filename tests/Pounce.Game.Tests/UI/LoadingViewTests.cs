/*
 * Runs the loading screens in a test host, frame by frame, and checks when they show, hide and
 * report. The LoadingView tests queue hand-controlled tasks, advance the host with Step, and read
 * the view's state or the host's log. The timing they hold is that the view works from the head of
 * its queue, drops at most one finished task a frame, and hides one frame after the queue runs
 * empty. The remaining tests cover the scene-load task, the texts and fill of the download view,
 * and the light indicator under a stopped time scale.
 */
using DependencyInjection;
using GameLogic;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.UI;

/// <summary>
/// A loading task whose state the test sets by hand. Reads through ILoadingTask are counted in
/// Polls, while reads and writes through the class are not, so a test can touch IsComplete without
/// disturbing the count.
/// </summary>
public sealed class ManualTask(string name) : ILoadingTask
{
    public string Name { get; } = name;
    public bool CanProvideProgress { get; set; }
    public float ProgressPercent { get; set; } = -1f;
    public bool IsComplete { get; set; }
    public int Polls;

    /// <summary>
    /// Inside the getter the simple name IsComplete binds to the public property, because an
    /// explicit interface member can't be reached by its simple name. That is why this doesn't call
    /// itself.
    /// </summary>
    bool ILoadingTask.IsComplete
    {
        get
        {
            Polls++;
            return IsComplete;
        }
    }
}

public sealed class LoadingViewTests
{
    /// <summary>
    /// Loads the scene before looking up the view. The caller owns the returned host and has to
    /// dispose it, which the tests do with a using variable.
    /// </summary>
    private static (TestHost Host, LoadingView View) Create()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        return (host, Dependencies.Load<LoadingViewContainer>()!.view!);
    }

    /// <summary>
    /// Index of the first matching log line, or -1 while the task hasn't finished. It matches the
    /// end of the line because messages start with a tag, and comparing two indexes tells which
    /// task finished first.
    /// </summary>
    private static int FinishedAt(TestHost host, string name)
        => host.Messages().ToList().FindIndex(m => m.EndsWith("Loading " + name + " is Finished."));

    [Fact]
    public void ShownScreenIsDrawnWithItsTitleAndDisappearsWhenHidden()
    {
        var (host, view) = Create();
        using var _ = host;
        var task = new ManualTask("drawn");
        view.Enqueue(task);
        host.Step();
        var ui = host.Runtime.GetModule<UiModule>()!;
        Assert.Contains("LOADING...", ui.DrawList.CollectTexts());
        task.IsComplete = true;
        // One frame removes the task and the next hides the screen; the third is slack.
        host.Step(3);
        Assert.DoesNotContain("LOADING...", ui.DrawList.CollectTexts());
    }

    [Fact]
    public void CompletedTaskLeavesOnTheNextStepAndTheScreenHidesAFrameLater()
    {
        var (host, view) = Create();
        using var _ = host;
        // Show puts the screen up and logs the start at once, even for a task that is already
        // complete; removal waits for the next frame.
        LoadingView.Show(new ManualTask("done") { IsComplete = true });
        Assert.True(view.IsShown);
        Assert.Contains("<b>[GameView.UI]</b> Loading done is Started.", host.Messages());
        host.Step();
        Assert.Equal(0, view.QueuedCount);
        // The queue is already empty here, yet the screen stays for this frame and goes with the
        // next.
        Assert.True(view.IsShown);
        host.Step();
        Assert.False(view.IsShown);
    }

    [Fact]
    public void TwoTasksCompletingTogetherLeaveInConsecutiveFramesInQueueOrder()
    {
        var (host, view) = Create();
        using var _ = host;
        var a = new ManualTask("a");
        var b = new ManualTask("b");
        view.Enqueue(a);
        view.Enqueue(b);
        host.Step();
        // Both are finished before the same step, so a view that drained its whole queue in one
        // frame would fail the check on "b" below.
        a.IsComplete = b.IsComplete = true;
        host.Step();
        Assert.True(FinishedAt(host, "a") >= 0);
        Assert.True(FinishedAt(host, "b") < 0);
        host.Step();
        Assert.True(FinishedAt(host, "b") > FinishedAt(host, "a"));
    }

    [Fact]
    public void TaskBehindASlowerOneIsNotPolledUntilItReachesTheHead()
    {
        var (host, view) = Create();
        using var _ = host;
        var slow = new ManualTask("slow");
        var quick = new ManualTask("quick") { IsComplete = true };
        view.Enqueue(slow);
        view.Enqueue(quick);
        host.Step(5);
        // The quick task is complete from the start, so only its zero poll count shows that the
        // view never asked it while the slow one was at the head.
        Assert.Equal(0, quick.Polls);
        Assert.Equal(2, view.QueuedCount);
        slow.IsComplete = true;
        host.Step(3);
        Assert.Equal(0, view.QueuedCount);
    }

    /// <summary>
    /// The bar's X scale is the percentage divided by 100 and held within 0 to 1: 50 gives 0.5, 150
    /// gives 1 and -20 gives 0. In the first row the panel is hidden, so its scale isn't checked.
    /// </summary>
    [Theory]
    [InlineData(false, -1f, false, 0f)]
    [InlineData(true, 50f, true, 0.5f)]
    [InlineData(true, 150f, true, 1f)]
    [InlineData(true, -20f, true, 0f)]
    public void ProgressPanelAndBarFollowTheHeadTask(bool canProvide, float percent, bool panelShown, float scale)
    {
        var (host, view) = Create();
        using var _ = host;
        view.Enqueue(new ManualTask("t") { CanProvideProgress = canProvide, ProgressPercent = percent });
        host.Step();
        Assert.Equal(panelShown, view.progressBarPanel!.GameObject.ActiveSelf);
        if (panelShown) Assert.Equal(scale, view.progressBar!.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void TaskQueuedBeforeTheDelayedHideKeepsTheScreenUp()
    {
        var (host, view) = Create();
        using var _ = host;
        view.Enqueue(new ManualTask("first") { IsComplete = true });
        // This frame empties the queue and leaves the hide due on the next one. The late task
        // arrives in between and has to keep the screen up.
        host.Step();
        var late = new ManualTask("late");
        view.Enqueue(late);
        host.Step(3);
        Assert.True(view.IsShown);
        late.IsComplete = true;
        host.Step(3);
        Assert.False(view.IsShown);
        Assert.True(FinishedAt(host, "late") >= 0);
    }

    [Fact]
    public void ConditionTaskAlreadyTrueIsDroppedOnTheFirstFrame()
    {
        var (host, view) = Create();
        using var _ = host;
        LoadingView.Show(new ConditionLoadingTask("Merge Email Identity", () => true));
        host.Step();
        Assert.Equal(0, view.QueuedCount);
    }

    [Fact]
    public void SlowHeadTaskIsNamedInAWarning()
    {
        var (host, view) = Create();
        using var _ = host;
        host.FrameTime = 0.25f;
        view.Enqueue(new ManualTask("stuck"));
        // At 0.25 s a frame, dividing the threshold by 0.25 gives the frames needed to reach it,
        // and four more go one second past it. Those extra frames also show that the warning isn't
        // repeated on each one.
        host.Step((int)(LoadingView.SlowTaskWarningSeconds / 0.25f) + 4);
        Assert.Single(host.Warnings(), w => w.Contains("stuck"));
        Assert.True(view.IsShown);
    }

    [Fact]
    public void SceneLoadTaskReportsTheOperationsProgressAndCompletesWhenDone()
    {
        var (host, _) = Create();
        using var __ = host;
        host.Content.RegisterScene("target", _ => { });
        var operation = host.Runtime.Scenes.LoadSceneAsync("target");
        var task = new AddressablesLoadingTask("LoadSceneInitializer", operation);
        Assert.True(task.CanProvideProgress);
        Assert.False(task.IsComplete);
        host.Step();
        // Progress is on a scale of 0 to 100: after one frame the load stands at 90 and reaches
        // 100 once it is done.
        Assert.Equal(90f, task.ProgressPercent, 3);
        host.StepUntil(() => task.IsComplete, "scene loaded");
        Assert.Equal(100f, task.ProgressPercent, 3);
    }

    [Fact]
    public void FailedSceneLoadStillCompletesItsTask()
    {
        var (host, _) = Create();
        using var __ = host;
        // No scene is registered under this key. The task must still count as complete, since an
        // unfinished head task would block the queue and keep the screen up.
        var task = new AddressablesLoadingTask("missing", host.Runtime.Scenes.LoadSceneAsync("no-such-scene"));
        Assert.True(task.IsComplete);
    }

    /// <summary>
    /// Bytes are shown in millions, the total without decimals and the running amount with one:
    /// 12,345,678 of 45,000,000 gives 12.3/45mb. At or above the total the amount is capped and
    /// loses its decimal.
    /// </summary>
    [Theory]
    [InlineData(12_345_678L, 45_000_000L, "12.3/45mb")]
    [InlineData(45_000_000L, 45_000_000L, "45/45mb")]
    [InlineData(50_000_000L, 45_000_000L, "45/45mb")]
    [InlineData(0L, 20_000_000L, "0.0/20mb")]
    public void DownloadCounterText(long downloaded, long total, string expected)
        => Assert.Equal(expected, LoadingAddressablesView.FormatBytes(downloaded, total));

    /// <summary>
    /// The percentage is cut, not rounded, so 0.999 reads 99% and 100% appears only when the
    /// download is full. The fill keeps the exact clamped fraction.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99%", 0.999f)]
    [InlineData(1f, "100%", 1f)]
    [InlineData(-0.5f, "0%", 0f)]
    [InlineData(0.5f, "50%", 0.5f)]
    public void DownloadProgressIsClampedAndTruncated(float fraction, string text, float fill)
    {
        var (host, _) = Create();
        using var __ = host;
        var view = Dependencies.Load<LoadingAddressablesViewContainer>()!.view!;
        view.Show(true);
        Assert.Equal("0%", view.PercentText);
        Assert.Equal(string.Empty, view.BytesText);
        view.SetProgress(fraction);
        Assert.Equal(text, view.PercentText);
        Assert.Equal(text, view.percentLable!.Text);
        Assert.Equal(fill, view.Fill, 4);
        Assert.Equal(fill, view.progressBar!.FillAmount, 4);
        view.SetProgressText(12_345_678L, 45_000_000L);
        Assert.Equal("12.3/45mb", view.progressText!.Text);
    }

    [Fact]
    public void LightIndicatorTurnsInRealTimeWhilePaused()
    {
        var (host, _) = Create();
        using var __ = host;
        LoadingLightView.Show(true);
        var view = (LoadingLightView)Dependencies.Load<LoadingLightViewContainer>()!.view!;
        // With scaled time stopped, the circles can only turn if the view uses real time; two
        // frames of 0.1 s give it 0.2 s.
        host.Runtime.Time.TimeScale = 0f;
        host.FrameTime = 0.1f;
        host.Step(2);
        var outer = view.outerCircle!.Transform.LocalRotation.EulerAngles.Z;
        var inner = view.innerCircle!.Transform.LocalRotation.EulerAngles.Z;
        Assert.True(outer > 1f);
        // The circles turn in opposite directions, so the inner angle is negated first. DeltaAngle
        // handles the wrap: an outer 10 and an inner 350 differ by 0, since -350 and 10 are the
        // same direction.
        Assert.True(Math.Abs(Mathf.DeltaAngle(outer, -inner)) < 0.5f);
        host.Runtime.Time.TimeScale = 1f;
    }
}
