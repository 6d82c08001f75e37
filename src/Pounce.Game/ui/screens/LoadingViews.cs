using System.Globalization;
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

/// <summary>The content-download screen: a fill bar, a percent label and a megabyte counter, driven by the download step.</summary>
public sealed class LoadingAddressablesView : View
{
    public Label? lable;
    public Image? progressBar;
    public Label? percentLable;
    public Label? progressText;

    /// <summary>The bar's fill amount, 0 to 1.</summary>
    public float Fill { get; private set; }

    public string PercentText { get; private set; } = string.Empty;
    public string BytesText { get; private set; } = string.Empty;

    public void Show(bool shown)
    {
        SetShown(shown);
        if (!shown) return;
        SetFill(0f);
        SetPercent("0%");
        SetBytes(string.Empty);
    }

    public void SetProgress(float fraction)
    {
        var clamped = Mathf.Clamp01(fraction);
        SetFill(clamped);
        SetPercent(FormatPercent(clamped));
    }

    public void SetProgressText(long downloadedBytes, long totalBytes) => SetBytes(FormatBytes(downloadedBytes, totalBytes));

    public static string FormatPercent(float fraction)
        => string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(Mathf.Clamp01(fraction) * 100f));

    /// <summary>"12.3/45mb" while downloading, "45/45mb" once done; megabytes are 10^6 bytes.</summary>
    public static string FormatBytes(long downloaded, long total)
    {
        var done = Math.Min(downloaded, total) / 1_000_000d;
        var a = done.ToString(downloaded < total ? "0.0" : "0", CultureInfo.InvariantCulture);
        var b = (total / 1_000_000d).ToString("0", CultureInfo.InvariantCulture);
        return a + "/" + b + "mb";
    }

    private void SetFill(float value)
    {
        Fill = value;
        if (progressBar.IsAlive()) progressBar!.FillAmount = value;
    }

    private void SetPercent(string text)
    {
        PercentText = text;
        if (percentLable.IsAlive()) percentLable!.Text = text;
    }

    private void SetBytes(string text)
    {
        BytesText = text;
        if (progressText.IsAlive()) progressText!.Text = text;
    }
}

/// <summary>The small busy indicator: two circles turning in opposite directions, in real time.</summary>
public sealed class LoadingLightView : View
{
    public RectTransform? outerCircle;
    public RectTransform? innerCircle;

    /// <summary>Degrees per second.</summary>
    public float tempo = 100f;

    public static void Show(bool shown)
    {
        var container = Dependencies.Load<LoadingLightViewContainer>();
        if (container.IsAlive() && container!.view.IsAlive()) container.view!.SetShown(shown);
    }

    protected override void Update()
    {
        var step = tempo * Time.UnscaledDeltaTime;
        if (outerCircle.IsAlive()) Turn(outerCircle!.Transform, step);
        if (innerCircle.IsAlive()) Turn(innerCircle!.Transform, -step);
    }

    private static void Turn(Transform t, float degrees)
    {
        t.LocalRotation = t.LocalRotation * Quaternion.Euler(0f, 0f, degrees);
    }
}

public sealed class LoadingViewContainer : Behaviour
{
    public LoadingView? view;
}

public sealed class LoadingLightViewContainer : Behaviour
{
    public View? view;
}

public sealed class LoadingAddressablesViewContainer : Behaviour
{
    public LoadingAddressablesView? view;
}
