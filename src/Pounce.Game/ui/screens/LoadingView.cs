using CommonUtils;
using DependencyInjection;
using GameLogic;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The full loading screen: a first-in, first-out queue of loading tasks. It shows itself when a task is
/// queued, shows the head task's progress, drops tasks as they complete and hides one frame after the
/// queue has emptied.
/// </summary>
public sealed class LoadingView : UIView
{
    /// <summary>Seconds a head task may take before a warning names it.</summary>
    public const float SlowTaskWarningSeconds = 30f;

    /// <summary>The title; it keeps its template text until the translator can give it the translated one.</summary>
    public Label? lable;

    /// <summary>The panel holding the bar; active only while the head task reports progress.</summary>
    public RectTransform? progressBarPanel;

    /// <summary>The bar; its horizontal scale is the head task's progress as a fraction.</summary>
    public RectTransform? progressBar;

    private readonly Queue<ILoadingTask> _queue = new();
    private ILoadingTask? _watchedHead;
    private float _headSince;
    private bool _slowWarned;

    public int QueuedCount => _queue.Count;

    /// <summary>True while the full loading screen is on show; loads nothing.</summary>
    public static bool IsUp
        => Dependencies.ExistsUnique<LoadingViewContainer>() && Dependencies.Load<LoadingViewContainer>() is { view: { } view } && view.IsAlive() && view.IsShown;

    /// <summary>Loads the loading screen and queues <paramref name="task"/> on it.</summary>
    public static void Show(ILoadingTask task)
    {
        var container = Dependencies.Load<LoadingViewContainer>();
        if (container.IsAlive() && container!.view.IsAlive()) container.view!.Enqueue(task);
    }

    public override Action[] GetButtonActions() => [];

    public void Enqueue(ILoadingTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _queue.Enqueue(task);
        SetShown(true);
        Logger.Log(this, "Loading " + task.Name + " is Started.");
    }

    protected override void Update()
    {
        if (_queue.Count == 0) return;
        var head = _queue.Peek();
        WatchHead(head);
        if (progressBarPanel.IsAlive())
        {
            var showProgress = head.CanProvideProgress;
            progressBarPanel!.GameObject.SetActive(showProgress);
            if (showProgress && progressBar.IsAlive())
            {
                // Clamped: a task reporting more than 100 percent must not draw the bar past its frame.
                var bar = progressBar!.Transform;
                var scale = bar.LocalScale;
                scale.X = Mathf.Clamp01(head.ProgressPercent / 100f);
                bar.LocalScale = scale;
            }
        }
        if (!head.IsComplete) return;
        Logger.Log(this, "Loading " + head.Name + " is Finished.");
        _queue.Dequeue();
        if (_queue.Count == 0)
        {
            // The hide looks at the queue again, so a task queued in the meantime keeps the screen up.
            this.WaitFrameAction(() =>
            {
                if (_queue.Count == 0) SetShown(false);
            });
        }
    }

    private void WatchHead(ILoadingTask head)
    {
        var now = Time.UnscaledTime;
        if (!ReferenceEquals(head, _watchedHead))
        {
            _watchedHead = head;
            _headSince = now;
            _slowWarned = false;
            return;
        }
        if (_slowWarned || now - _headSince < SlowTaskWarningSeconds) return;
        _slowWarned = true;
        Log.Warning($"Loading {head.Name} has not finished after {SlowTaskWarningSeconds:0} seconds.", this);
    }
}
