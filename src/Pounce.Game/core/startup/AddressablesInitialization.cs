using System.Collections;
using System.Globalization;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Start-up step that prepares the content loader: when online it starts the loader, downloads the
/// content packs that are not on the machine yet under the download screen, warms up the templates of
/// the current loadout and makes sure of the current cat's first skin. On- or offline it ends by
/// unloading the assets nothing uses any more. A failed download, and a content list (the pack manifest)
/// that is damaged, are told to the player on the download screen with a retry; the step goes on only
/// once the list could be read and every pack has arrived and passed its check.
/// </summary>
public sealed class AddressablesInitialization : InitializableInPipeline
{
    /// <summary>The retry message (its key is its English text).</summary>
    public const string DownloadFailedText = "Some game content could not be downloaded. Check your connection, then press OK to try again.";

    /// <summary>The message when the content list cannot be read (its key is its English text).</summary>
    public const string ContentListDamagedText = "The list of game content is damaged or cannot be read. Press OK to try again; if this keeps happening, reinstall the game.";

    /// <summary>Pause before a retry when no dialog can ask the player.</summary>
    public const float RetryWithoutDialogSeconds = 3f;

    [NotContent] public bool isDownloading;
    [NotContent] public float downloadProgress;
    [NotContent] public long downloadTotalBytes;
    [NotContent] public LoadingAddressablesView? downloadView;
    [NotContent] public AsyncOperationHandle? downloadOperation;

    /// <summary>Downloads started by this step (the first and every retry).</summary>
    public int DownloadAttempts { get; private set; }

    /// <summary>Starts of the content loader by this step (the first and every retry).</summary>
    public int StartAttempts { get; private set; }

    private bool _retryPressed;

    public override IEnumerator Initialization()
    {
        if (IsOnline())
        {
            AsyncOperationHandle<IResourceLocator>? init;
            while (true)
            {
                StartAttempts++;
                init = TryStart(Addressables.InitializeAsync, "Starting the content loader");
                if (init is not null) yield return init;
                if (init is { Status: OperationStatus.Succeeded }) break;
                // A damaged content list (not JSON, an empty entry, a folder in its place) is a failed download: the
                // game would otherwise go on without the content it names.
                Log.Error("The content loader could not start: " + (init?.OperationException?.Message ?? "unknown error"), this);
                ShowDownloadView();
                yield return WaitForRetry(ContentListDamagedText);
            }
            if (downloadView.IsAlive()) downloadView!.Show(false);
            yield return DownloadContent(init);
            yield return WarmUpLoadout();
            yield return EnsureFirstSkin();
        }
        var unload = Addressables.UnloadUnusedAssets();
        yield return unload;
    }

    private void ShowDownloadView()
    {
        var container = Dependencies.Load<LoadingAddressablesViewContainer>();
        downloadView = container.IsAlive() ? container!.view : null;
        if (downloadView.IsAlive()) downloadView!.Show(true);
    }

    /// <summary>Tells the player what went wrong with an OK that tries again; with no dialog to press, tries again after a pause.</summary>
    private IEnumerator WaitForRetry(string text)
    {
        _retryPressed = false;
        var dialog = Dependencies.Load<OkDialogViewContainer>();
        if (dialog.IsAlive() && dialog!.okPopupView.IsAlive())
        {
            OkDialogView.ShowMessage(Translated(text), () => _retryPressed = true);
            while (!_retryPressed) yield return null;
        }
        else
        {
            Log.Error("AddressablesInitialization: there is no OK dialog for the retry; trying again shortly.", this);
            yield return new WaitForSecondsRealtime(RetryWithoutDialogSeconds);
        }
    }

    /// <summary>
    /// Online by the system's reachability, or because the internet step of the same start-up reached
    /// its server: a machine whose reachability reads "none" but that got through must still fetch the
    /// packs the next scene needs.
    /// </summary>
    private bool IsOnline()
    {
        if (Application.InternetReachability.IsConnected()) return true;
        return GetComponent<InternetAccessInitialization>() is { hasAccess: true };
    }

    private IEnumerator DownloadContent(AsyncOperationHandle<IResourceLocator> init)
    {
        var keys = init.Result!.Keys;
        AsyncOperationHandle<long> size;
        try
        {
            size = Addressables.GetDownloadSizeAsync(keys);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Getting download size failed: {0}", e), this);
            yield break;
        }
        yield return size;
        if (size.Status != OperationStatus.Succeeded)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Getting download size failed: {0}", size.OperationException), this);
            yield break;
        }
        Logger.Log(this, size.Result);
        if (size.Result < 1) yield break;

        var container = Dependencies.Load<LoadingAddressablesViewContainer>();
        downloadView = container.IsAlive() ? container!.view : null;
        while (true)
        {
            DownloadAttempts++;
            var operation = Addressables.DownloadDependenciesAsync(keys, MergeMode.Union, autoRelease: false);
            downloadOperation = operation;
            downloadProgress = 0f;
            downloadTotalBytes = operation.GetDownloadStatus().TotalBytes;
            if (downloadView.IsAlive()) downloadView!.Show(true);
            isDownloading = true;
            while (!operation.IsDone) yield return null;
            UpdateProgress();
            isDownloading = false;
            var failure = operation.Status == OperationStatus.Succeeded ? null : operation.OperationException?.Message ?? "unknown error";
            Addressables.Release(operation);
            downloadOperation = null;
            if (failure is null)
            {
                if (downloadView.IsAlive()) downloadView!.Show(false);
                yield break;
            }
            Log.Error($"The content download failed ({operation.Status}): {failure}", this);
            // Packs that arrived whole stay cached; the retry fetches only what is still missing.
            yield return WaitForRetry(DownloadFailedText);
        }
    }

    protected override void Update()
    {
        if (isDownloading) UpdateProgress();
    }

    private void UpdateProgress()
    {
        if (downloadOperation is not { } operation || !operation.IsValid()) return;
        var status = operation.GetDownloadStatus();
        downloadProgress = status.Percent;
        if (!downloadView.IsAlive()) return;
        downloadView!.SetProgress(downloadProgress);
        downloadView.SetProgressText(status.DownloadedBytes, downloadTotalBytes);
    }

    private IEnumerator WarmUpLoadout()
    {
        var selections = GameConfigService.Selections;
        yield return WarmUp(GameConfigService.LoadCurrentSkinContent, "Heat Skin: ");
        if (Equipped(selections.Hat)) yield return WarmUp(GameConfigService.LoadCurrentHatContent, "Heat Hat: ");
        if (Equipped(selections.Glasses)) yield return WarmUp(GameConfigService.LoadCurrentGlassesContent, "Glassses Skin: ");
        if (Equipped(selections.Collar)) yield return WarmUp(GameConfigService.LoadCurrentCollarContent, "Collar Skin: ");
        if (Equipped(selections.Shoes)) yield return WarmUp(GameConfigService.LoadCurrentShoesContent, "Shoes Skin: ");
    }

    // The templates stay loaded for the rest of the run, so the lobby and the cat appear at once.
    private IEnumerator WarmUp(Func<AsyncOperationHandle<GameObject>> load, string label)
    {
        var handle = TryStart(load, label.TrimEnd(' ', ':'));
        if (handle is null) yield break;
        yield return handle;
        Logger.Log(this, label + handle.DebugName);
        if (handle.Status != OperationStatus.Succeeded)
            Log.Warning($"{label.TrimEnd(' ', ':')} could not be loaded: {handle.OperationException?.Message}", this);
    }

    private IEnumerator EnsureFirstSkin()
    {
        var handle = TryStart(GameConfigService.LoadCurrentCharacterDefaultSkin, "The first skin");
        if (handle is null) yield break;
        yield return handle;
        if (handle.Status == OperationStatus.Succeeded && handle.Result.IsAlive()) Logger.Log(this, handle.Result!.Name);
        else Log.Warning("The first skin of the current cat could not be loaded: " + handle.OperationException?.Message, this);
    }

    private T? TryStart<T>(Func<T> start, string what) where T : class
    {
        try
        {
            return start();
        }
        catch (Exception e)
        {
            Log.Error($"{what} failed: {e.Message}", this);
            return null;
        }
    }

    private static bool Equipped(string? id) => LoadoutStore.IsRealEquipment(id);

    private static string Translated(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;
}
