/*
 * Sets up a camera and one screen object that checks the content packs, downloads what is missing
 * and then asks for the next scene. ContentDownloadScene.Build hands the scene name to
 * ContentDownloadScreen, whose coroutine Run goes through start-up, size check, download and scene
 * load in that order. Run and LateUpdate share _message, _fraction and _download: the coroutine
 * writes the progress state and LateUpdate draws it each frame. A failed start-up or a failed
 * download waits on a dialog and then tries again.
 */
using System.Collections;
using GameLogic;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// The first screen: fetches the content packs that are not on the machine yet, with a progress bar,
/// then opens the next scene through the content loader (from its pack).
/// </summary>
public sealed class ContentDownloadScene(string nextScene) : ISceneDefinition
{
    public const string Key = "ContentDownload";

    public void Build(SceneBuilder builder)
    {
        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.12f, 0.13f, 0.16f);
        builder.Create("Content Download").AddComponent<ContentDownloadScreen>().NextScene = nextScene;
    }
}

/// <summary>Downloads every missing content pack while drawing its progress, then loads <see cref="NextScene"/>.</summary>
public sealed class ContentDownloadScreen : Behaviour
{
    /// <summary>
    /// Read only at the end of Run, so it has to be set before then; Build sets it right after
    /// adding the component.
    /// </summary>
    public string NextScene = string.Empty;

    /// <summary>
    /// Holds a handle only while a download runs. Null tells LateUpdate to draw the plain message
    /// and leave _fraction as it is.
    /// </summary>
    private AsyncOperationHandle? _download;
    private string _message = "Checking content...";
    private float _fraction;

    protected override IEnumerator? StartRoutine()
    {
        return Run();
    }

    private IEnumerator Run()
    {
        var init = Addressables.InitializeAsync();
        yield return init;
        while (init.Status != OperationStatus.Succeeded)
        {
            // A damaged content list is told like a failed download, with a retry, not passed over.
            Log.Error(init.OperationException?.Message ?? "The content loader could not start.");
            _message = "The content list is damaged.";
            // The dialog's callback flips this captured flag, and the coroutine checks it once per
            // frame until the player presses OK.
            var again = false;
            OkDialogView.ShowMessage(AddressablesInitialization.ContentListDamagedText, () => again = true);
            while (!again) yield return null;
            _message = "Checking content...";
            // The new attempt replaces init, so the loop condition tests this result and not the
            // failed one.
            init = Addressables.InitializeAsync();
            yield return init;
        }
        if (init.Status == OperationStatus.Succeeded)
        {
            var keys = init.Result!.Keys;
            var size = Addressables.GetDownloadSizeAsync(keys);
            yield return size;
            if (size.Status == OperationStatus.Failed) Log.Error($"Getting download size failed: {size.OperationException?.Message}");
            else if (size.Result > 0)
            {
                // The next scene opens only once every pack has arrived and passed its check.
                while (true)
                {
                    _message = "Downloading additional content...";
                    // Union merges the packs behind all keys, so a pack that several keys need is
                    // fetched once.
                    _download = Addressables.DownloadDependenciesAsync(keys, MergeMode.Union);
                    while (!_download.IsDone) yield return null;
                    // Status and error text are read out before the release below, because a
                    // released handle must not be queried any more.
                    var failed = _download.Status == OperationStatus.Failed;
                    var reason = _download.OperationException?.Message ?? "The content download failed.";
                    Addressables.Release(_download);
                    _download = null;
                    if (!failed)
                    {
                        // With _download back to null nothing else updates the bar, so it is set
                        // to full by hand.
                        _fraction = 1f;
                        break;
                    }
                    Log.Error(reason);
                    _message = "The download failed.";
                    var retry = false;
                    OkDialogView.ShowMessage(AddressablesInitialization.DownloadFailedText, () => retry = true);
                    while (!retry) yield return null;
                }
            }
        }
        _message = "Loading...";
        Addressables.LoadSceneAsync(NextScene);
    }

    /// <summary>
    /// Uses decimal units: 1,500,000 gives 1.5 MB and 25,000 gives 25.0 KB, while 9,999 stays as
    /// plain bytes.
    /// </summary>
    private static string Size(long bytes) => bytes switch
    {
        >= 1_000_000 => $"{bytes / 1_000_000.0:0.0} MB",
        >= 10_000 => $"{bytes / 1000.0:0.0} KB",
        _ => $"{bytes} bytes",
    };

    protected override void LateUpdate()
    {
        var rendering = EngineRuntime.Current?.GetModule<RenderingModule>();
        if (rendering is null) return;
        var text = _message;
        if (_download is { } download && download.IsValid())
        {
            var status = download.GetDownloadStatus();
            _fraction = status.Percent;
            // The cast cuts off the fraction, so 0.999 shows as 99% and 100% appears only when the
            // download reports completion.
            text = $"{_message} {(int)(_fraction * 100)}%  {Size(status.DownloadedBytes)} / {Size(status.TotalBytes)}";
        }
        var width = rendering.Backend.Width;
        var height = rendering.Backend.Height;
        var bar = new Rect(width * 0.2f, height * 0.55f, width * 0.6f, 24f);
        rendering.DrawText(text, bar.X, bar.Y - 40f, 24f, Color.White);
        // The dark track goes first so that the orange fill, drawn next from the same left edge,
        // lies on top of it.
        rendering.DrawRect(bar, new Color(0.25f, 0.27f, 0.32f));
        rendering.DrawRect(new Rect(bar.X, bar.Y, bar.Width * Mathf.Clamp01(_fraction), bar.Height), new Color(0.95f, 0.6f, 0.2f));
    }
}
