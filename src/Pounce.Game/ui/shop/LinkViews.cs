using System.Collections;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic;
using Localization;
using Pounce.Engine;
using StatisticsModule;

namespace GameView.UI;

/// <summary>
/// A button that opens a configured web link in the system's browser. Only absolute http and https
/// links are opened; anything else (a <c>file:</c> or <c>javascript:</c> link, a bad address) is logged
/// and ignored. Subclasses name the link and count the click after opening.
/// </summary>
public abstract class OpenURL : SingleButtonView
{
    /// <summary>The link to open.</summary>
    public abstract string Url { get; }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host.</summary>
    public static bool IsWebLink(string? url)
        => !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens <paramref name="url"/> when it is a web link; false, with a warning, otherwise.</summary>
    public static bool OpenWebLink(string? url, Behaviour? context = null)
    {
        if (!IsWebLink(url))
        {
            Log.Warning($"Refused to open the link '{Printable(url)}': only http and https links are opened.", context);
            return false;
        }
        return Application.OpenURL(url!.Trim());
    }

    public override void OnClick() => OpenWebLink(Url, this);

    private static string Printable(string? url)
    {
        if (url is null) return "(null)";
        var chars = url.Length > 200 ? url[..200] : url;
        return new string(chars.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }

    /// <summary>The social and legal links of the configuration; an empty record when there is no configuration.</summary>
    protected static SocialConfig Social => Guard(GameConfigService.GetSocialConfig) ?? new SocialConfig();

    protected static T? Guard<T>(Func<T?> read) where T : class
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is GameConfigException or InvalidOperationException or NullReferenceException)
        {
            Log.Warning("There is no configuration for the link: " + e.Message);
            return null;
        }
    }
}

/// <summary>A social network's page: the click is counted and sent as a "Social" event from the home screen.</summary>
public abstract class OpenSocialURL : OpenURL
{
    protected abstract SocialNetwork Network { get; }

    public override void OnClick()
    {
        base.OnClick();
        SocialClickRecorder.Clicked(Network);
        SocialClickAnalytics.SendSocialClicked(Network);
    }
}

public sealed class OpenFacebookURL : OpenSocialURL
{
    public override string Url => Social.facebookUrl;
    protected override SocialNetwork Network => SocialNetwork.Facebook;
}

public sealed class OpenTwitterURL : OpenSocialURL
{
    public override string Url => Social.twitterUrl;
    protected override SocialNetwork Network => SocialNetwork.Twitter;
}

public sealed class OpenInstagramURL : OpenSocialURL
{
    public override string Url => Social.instagramUrl;
    protected override SocialNetwork Network => SocialNetwork.Instagram;
}

public sealed class OpenDiscordURL : OpenSocialURL
{
    public override string Url => Social.discordUrl;
    protected override SocialNetwork Network => SocialNetwork.Discord;
}

/// <summary>The privacy policy: counted, not sent.</summary>
public sealed class OpenPrivacyPolicyURL : OpenURL
{
    public override string Url => Social.privacyPolicyURL;

    public override void OnClick()
    {
        base.OnClick();
        SocialClickRecorder.PrivacyClicked();
    }
}

public sealed class OpenTermsOfUseURL : OpenURL
{
    public override string Url => Social.termsOfUseURL;
}

/// <summary>The game's own store page; the desktop is not an iPhone, so the Android page is used.</summary>
public sealed class OpenRateGameURL : OpenURL
{
    public override string Url
    {
        get
        {
            var rate = Guard(GameConfigService.GetRateGameConfig);
            if (rate is null) return string.Empty;
            return Application.Platform == RuntimePlatform.IPhonePlayer ? rate.iosGameUrl : rate.androidGameUrl;
        }
    }
}

/// <summary>The once-only request to rate the game, shown from the result screen.</summary>
public sealed class RateView : DialogView
{
    public const string RateKey = "Rate our game";

    /// <summary>Shows the two-option dialog: "Rate our game!" with No and Yes, neither with an action of its own.</summary>
    public void Open() => Show(Translator.Translate(RateKey) + "!", DialogOption.No(null), DialogOption.Yes(null));

    /// <summary>
    /// Shows the dialog unless this profile has seen it; the flag is set and saved first. Without a dialog to
    /// show, the flag stays unset, so that the request comes again where there is one.
    /// </summary>
    public static bool ShowOnce()
    {
        var progress = UserDataService.Data.Progress ??= new UserProgress();
        if (progress.IsRatePromoShowed) return false;
        var container = Dependencies.Load<RateViewContainer>();
        if (!container.IsAlive() || !container!.view.IsAlive())
        {
            Log.Warning("There is no rate dialog here; the request waits for the next result.");
            return false;
        }
        progress.IsRatePromoShowed = true;
        UserDataService.Save();
        container.view!.Open();
        return true;
    }
}

public sealed class RateViewContainer : Behaviour
{
    public RateView? view;
}

/// <summary>
/// The more-games popup: one of the configured games in turn, its name and a picture fetched over HTTP
/// while the loading screen waits on it, and a button to its store page. An empty list does nothing.
/// </summary>
public sealed class CrossPromoView : PopupView, ILoadingTask
{
    public const string GameIndexKey = "CrossPromoGameIndex";
    public const string ErrorKey = "ERROR";

    public Label? gameName;
    public RawTextureView? rawTextureView;
    public Button? googlePlayButton;
    public Button? appStoreButton;

    private CrossPromoGame? _game;
    private bool _isComplete = true;

    public CrossPromoGame? Game => _game;

    string ILoadingTask.Name => this.IsAlive() ? Name : nameof(CrossPromoView);

    public bool CanProvideProgress => false;

    public float ProgressPercent => -1f;

    public bool IsComplete => _isComplete;

    /// <summary>The platform's list of games; empty without a configuration.</summary>
    public static CrossPromoGame[] Games
    {
        get
        {
            var config = Guard(GameConfigService.GetCrossPromoConfig);
            var platform = Application.Platform == RuntimePlatform.IPhonePlayer ? config?.ios : config?.android;
            return platform?.games?.Where(g => g is not null).ToArray() ?? [];
        }
    }

    /// <summary>Whether the more-games button has anything to show.</summary>
    public static bool HasGames => Games.Length > 0;

    public override Action[] GetButtonActions() => [.. base.GetButtonActions(), OpenStore, OpenStore];

    /// <summary>Shows the next game of the rotation; does nothing when no game is configured.</summary>
    public void Open()
    {
        var games = Games;
        if (games.Length == 0)
        {
            Log.Warning("CrossPromoView: no games are configured; nothing is shown.", this);
            return;
        }
        var iPhone = Application.Platform == RuntimePlatform.IPhonePlayer;
        var button = iPhone ? appStoreButton : googlePlayButton;
        if (button.IsAlive()) button!.GameObject.SetActive(true);

        var index = EncryptedPrefs.GetInt(GameIndexKey);
        // The stored index can point past a list that has shrunk.
        if (index < 0 || index >= games.Length) index = 0;
        _game = games[index];
        var next = index;
        CommonExtensions.IncrementLoopIndex(ref next, games.Length);
        EncryptedPrefs.SetInt(GameIndexKey, next);

        if (gameName.IsAlive())
        {
            gameName!.Text = _game.gameName ?? string.Empty;
            FontApplier.ApplyLocalizedFont(gameName);
        }
        SetShown(true);
        StartCoroutine(Download(_game.imageURL));
    }

    private void OpenStore()
    {
        if (_game is not null) OpenURL.OpenWebLink(_game.storeURL, this);
    }

    private IEnumerator Download(string? url)
    {
        Logger.Log(this, "Load: " + url, this);
        _isComplete = false;
        LoadingView.Show(this);
        using var request = HttpRequest.Get(url ?? string.Empty);
        request.SetRequestHeader("Accept", "*/*");
        request.SetRequestHeader("Accept-Encoding", "gzip, deflate");
        request.SetRequestHeader("User-Agent", "runscope/0.1");
        yield return request.Send();
        if (request.Result is HttpResult.ConnectionError or HttpResult.ProtocolError) Fail(request.Error ?? string.Empty);
        else if (request.Texture is { } texture && rawTextureView.IsAlive()) rawTextureView!.SetTexture(texture);
        else if (request.Texture is null) Fail("The picture is not an image.");
        _isComplete = true;
    }

    private void Fail(string error)
    {
        OkDialogView.ShowMessage(Translator.Translate(ErrorKey).ToUpperInvariant() + "\n" + error, null);
        SetShown(false);
    }

    private static T? Guard<T>(Func<T?> read) where T : class
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is GameConfigException or InvalidOperationException or NullReferenceException)
        {
            Log.Warning("There is no cross-promotion configuration: " + e.Message);
            return null;
        }
    }
}

public sealed class CrossPromoViewContainer : Behaviour
{
    public CrossPromoView? view;
}

/// <summary>Draws a texture that arrives at run time, keeping its rectangle at the texture's proportions.</summary>
public sealed class RawTextureView : Behaviour
{
    public RawImage? rawImage;
    public AspectRatioFitter? aspectRatioFilter;

    public void SetTexture(Texture texture)
    {
        if (texture is null) return;
        if (rawImage.IsAlive()) rawImage!.Texture = texture;
        if (aspectRatioFilter.IsAlive() && texture.Height > 0) aspectRatioFilter!.AspectRatio = texture.Width / (float)texture.Height;
    }
}

/// <summary>
/// The share button: a screenshot of the game to a PNG, then handed to the system's sharing (on the
/// desktop the picture is saved to the pictures folder and the folder is opened). Each shot gets its
/// own file name; taps are ignored while a shot is pending, and a capture that never finishes is given
/// up after <see cref="captureTimeout"/> seconds of real time.
/// </summary>
public sealed class ImageShareView : UIView
{
    public const string ShareTitle = "Share Your Cat Gear!";

    /// <summary>Seconds of real time to wait for the capture before giving up.</summary>
    public float captureTimeout = 5f;

    private bool _pending;
    private int _counter;

    /// <summary>True while a capture is written or shared.</summary>
    public bool IsPending => _pending;

    /// <summary>Raised with the shared picture's path (or null when sharing failed) once a shot is handed over.</summary>
    public event Action<string?>? Shared;

    public override Action[] GetButtonActions() => [CaptureAndShare];

    /// <summary>"Screenshot-year-month-day-hour-minute-second-n.png": local time without leading zeros, n counting the shots of this view.</summary>
    public static string FileName(DateTime now, int counter) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Screenshot-{now.Year}-{now.Month}-{now.Day}-{now.Hour}-{now.Minute}-{now.Second}-{counter}.png");

    public void CaptureAndShare()
    {
        if (_pending) return;
        _pending = true;
        var path = Path.Combine(Application.PersistentDataPath, FileName(DateTime.Now, ++_counter));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ImageShareView: the screenshot '{path}' cannot be written: {e.Message}", this);
            _pending = false;
            return;
        }
        StartCoroutine(CaptureThenShare(path));
    }

    protected override void OnDisable()
    {
        // The routine ends with the object; a later tap starts afresh.
        _pending = false;
    }

    private IEnumerator CaptureThenShare(string path)
    {
        var capture = ScreenCapture.CaptureScreenshotAsync(path);
        var waited = 0f;
        while (!capture.IsDone && waited < captureTimeout)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        if (!capture.IsDone || capture.Status != OperationStatus.Succeeded || !File.Exists(path))
        {
            Log.Warning($"ImageShareView: the screenshot '{path}' was not written; nothing is shared.", this);
            _pending = false;
            yield break;
        }
        var shared = ImageShare.Share(path, ShareTitle, CatName());
        _pending = false;
        Shared?.Invoke(shared);
    }

    private static string CatName()
    {
        try
        {
            return GameConfigService.GetCurrentCharacter()?.displayName ?? string.Empty;
        }
        catch (Exception e) when (e is GameConfigException or InvalidOperationException or NullReferenceException)
        {
            return string.Empty;
        }
    }
}
