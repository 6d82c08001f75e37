/*
 * Exercises link buttons, the rating dialog, the cross-promotion popup and sharing against a small
 * hand-built game. Links registers a configuration and the screens under test, and its platform
 * backend records opened addresses in a list that the tests compare. Popup tests also start
 * PictureServer, whose addresses go into the configuration before the host is built, and then step
 * the host until a download has finished.
 */
using System.Net;
using DataModule;
using DependencyInjection;
using Environments;
using GameData;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;
using Pounce.Testing;
using StatisticsModule;
using Environment = Environments.Environment;

namespace Pounce.Game.Tests.Economy;

/// <summary>The link buttons, the more-games popup, the rating dialog and the share button, from the game's templates.</summary>
public sealed class LinkTests
{
    /// <summary>
    /// Builds the least content the link screens need: configuration assets first, then the
    /// dependency registry that points at them, then a scene with a camera and a canvas for the
    /// buttons. Disposing it disposes the host.
    /// </summary>
    private sealed class Links : IDisposable
    {
        public Links(Action<GlobalConfig>? edit = null)
        {
            var config = PlayerDataFixtures.Config();
            // The addresses mix accepted and refused schemes: Facebook, Discord and privacy are
            // http or https, while Twitter, Instagram and terms are not.
            config.Others.social = new SocialConfig
            {
                facebookUrl = "https://pounce.example.com/facebook",
                twitterUrl = "javascript:alert(1)",
                instagramUrl = "file:///etc",
                discordUrl = "http://pounce.example.com/discord",
                privacyPolicyURL = "https://pounce.example.com/privacy",
                termsOfUseURL = "mailto:someone@example.com",
            };
            config.Others.rateGame = new RateGameConfig { androidGameUrl = "https://pounce.example.com/rate", iosGameUrl = "https://pounce.example.com/ios" };
            config.Others.crossPromo = new CrossPromoConfig { android = new CrossPromoPlatform { games = [] }, ios = new CrossPromoPlatform { games = [] } };
            // The edit runs after the defaults are set and before the configuration is registered,
            // so a test can replace any of them, such as the empty game lists.
            edit?.Invoke(config);
            Host = new TestHost(new EngineSettings { Preferences = new MemoryPreferencesStore() });
            var catalog = Host.Content;
            catalog.RegisterAsset("config", () => new GlobalConfigAsset { GlobalConfig = config });
            // The factory loads the "config" asset itself, so the container refers to the
            // configuration prepared above.
            catalog.RegisterAsset("container", () => new ConfigsContainer(
            [
                new GlobalEntityData { environment = Environment.Development, entityId = "e", entityType = "GlobalConfig", configContainer = catalog.Load<GameConfigContainer>("config") },
            ]));
            catalog.RegisterAsset("environment", () => new EnvironmentConfig { environment = Environment.Development });
            DialogScreens.Register(catalog);
            LinkScreens.Register(catalog);
            // The registry ties a type's full name to an asset key; the keys here must match those
            // registered above.
            catalog.RegisterAsset(DependenciesConfig.ResourceName, () => new DependenciesConfig
            {
                dependencies =
                [
                    new DependencyConfig { typeName = typeof(EnvironmentConfig).FullName!, reference = new AssetReference("environment") },
                    new DependencyConfig { typeName = typeof(ConfigsContainer).FullName!, reference = new AssetReference("container") },
                    .. DialogScreens.RegistryEntries(),
                    .. LinkScreens.RegistryEntries(),
                ],
            }, builtIn: true);
            // The pictures come from a loopback server of the test.
            Host.Runtime.RequireModule<PlatformModule>().HttpHandler = new System.Net.Http.SocketsHttpHandler();
            Host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
            Canvas = Pounce.Game.UiBuild.ScreenRoot("Menu", 5);
            Host.Step();
        }

        public TestHost Host { get; }
        public GameObject Canvas { get; }

        /// <summary>
        /// The cast relies on the host using the null backend, which keeps the addresses in a list
        /// that tests can read in order.
        /// </summary>
        public List<string> Opened => ((NullPlatformBackend)Host.Runtime.GetModule<PlatformModule>()!.Backend).OpenedUrls;

        public OkDialogView Dialog => Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;

        /// <summary>
        /// The step after building gives the new button a frame before a test clicks it.
        /// </summary>
        public T Button<T>() where T : OpenURL, new()
        {
            var view = LinkScreens.BuildLinkButton<T>(Canvas, "Link", new Vector2(0.5f, 0.5f), Vector2.Zero);
            Host.Step();
            return view;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Only_http_and_https_links_are_opened_and_social_clicks_are_counted_and_sent()
    {
        using var l = new Links();
        l.Button<OpenFacebookURL>().buttons[0]!.OnClick.Invoke();
        l.Button<OpenTwitterURL>().buttons[0]!.OnClick.Invoke();
        l.Button<OpenInstagramURL>().buttons[0]!.OnClick.Invoke();
        l.Button<OpenDiscordURL>().buttons[0]!.OnClick.Invoke();
        l.Button<OpenPrivacyPolicyURL>().buttons[0]!.OnClick.Invoke();
        l.Button<OpenTermsOfUseURL>().buttons[0]!.OnClick.Invoke();
        l.Button<OpenRateGameURL>().buttons[0]!.OnClick.Invoke();

        Assert.Equal(["https://pounce.example.com/facebook", "http://pounce.example.com/discord", "https://pounce.example.com/privacy", "https://pounce.example.com/rate"], l.Opened);
        // One warning for each refused address: Twitter, Instagram and terms of use.
        Assert.Equal(3, l.Host.Warnings().Count(w => w.Contains("only http and https", StringComparison.Ordinal)));
        Assert.Equal(1, StatisticsRecorder.Get(SocialClickRecorder.ClickedFacebook));
        Assert.Equal(1, StatisticsRecorder.Get(SocialClickRecorder.ClickedPrivacy));
        // One event per social network, each placed on the home screen; the legal and rating links send none.
        var clicks = Services.Analytics.QueuedAnalytics.All.Where(e => e.Name == "Social:SocialClicked").Select(e => ((string?)e.Properties!["ButtonPlacement"], (string?)e.Properties["TypeOfLink"]));
        // Twitter and Instagram appear here although their addresses were refused: the event
        // reports the click, not the opened page.
        Assert.Equal([("Home", "Facebook"), ("Home", "Twitter"), ("Home", "Instagram"), ("Home", "Discord")], clicks);
        Assert.Equal(4, Services.Analytics.QueuedAnalytics.All.Count);
    }

    /// <summary>
    /// The scheme is compared without regard to case, and an absolute address with another scheme,
    /// such as market, is refused just like a relative, empty or null one.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a", true)]
    [InlineData("HTTP://example.com", true)]
    [InlineData("file:///home", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_link_is_a_web_link_only_when_absolute_http_or_https(string? url, bool expected) => Assert.Equal(expected, OpenURL.IsWebLink(url));

    [Fact]
    public void The_rating_dialog_shows_once_per_profile_and_its_yes_opens_the_store_page()
    {
        using var l = new Links();
        Assert.True(RateView.ShowOnce());
        l.Host.Step();
        var view = Dependencies.Load<RateViewContainer>()!.view!;
        Assert.True(view.IsShown);
        Assert.Equal(RateView.RateKey + "!", view.Message);
        // The flag is already in the stored profile while the dialog is still open, so it doesn't
        // depend on the player's answer. That is why the second ShowOnce below returns false.
        Assert.True(UserDataStorage.LoadLocalOrDefault().Progress!.IsRatePromoShowed);

        view.buttons[2]!.OnClick.Invoke();
        Assert.False(view.IsShown);
        Assert.Equal(["https://pounce.example.com/rate"], l.Opened);
        Assert.False(RateView.ShowOnce());
    }

    /// <summary>
    /// Links leaves both platforms' lists empty. Open is called even though HasGames is false, so
    /// the view itself has to decline to show.
    /// </summary>
    [Fact]
    public void An_empty_game_list_shows_nothing()
    {
        using var l = new Links();
        Assert.False(CrossPromoView.HasGames);
        var view = Dependencies.Load<CrossPromoViewContainer>()!.view!;
        view.Open();
        l.Host.Step();
        Assert.False(view.IsShown);
    }

    /// <summary>
    /// The store address ends in the game's name, which lets a test tell from the opened address
    /// which game was followed.
    /// </summary>
    private static CrossPromoGame Game(string name, string image) => new() { gameName = name, imageURL = image, storeURL = "https://pounce.example.com/store/" + name };

    [Fact]
    public void Three_games_rotate_and_a_stored_index_past_the_list_starts_again_at_the_first()
    {
        using var server = new PictureServer();
        // Only the Android list is filled, and the later checks expect the Google Play button to
        // be the one visible.
        using var l = new Links(c => c.Others.crossPromo.android.games = [Game("A", server.Url("a.png")), Game("B", server.Url("b.png")), Game("C", server.Url("c.png"))]);
        var view = Dependencies.Load<CrossPromoViewContainer>()!.view!;
        var shown = new List<string>();
        var stored = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            view.Open();
            shown.Add(view.Game!.gameName);
            // The stored index is that of the next game, not the one on show: opening A stores 1,
            // B stores 2, and C wraps round to 0.
            stored.Add(EncryptedPrefs.GetInt(CrossPromoView.GameIndexKey));
            // Each round waits for its picture before the next Open, so the downloads don't
            // overlap.
            l.Host.StepUntil(() => view.IsComplete, "the picture download", 200000);
        }
        Assert.Equal(["A", "B", "C", "A"], shown);
        Assert.Equal([1, 2, 0, 1], stored);
        Assert.True(view.googlePlayButton!.GameObject.ActiveSelf);
        Assert.False(view.appStoreButton!.GameObject.ActiveSelf);
        // The served picture is 4 by 2 pixels, so the ratio is 4 / 2 = 2.
        Assert.Equal(2f, view.rawTextureView!.aspectRatioFilter!.AspectRatio, 3);
        Assert.All(server.Requests, r => Assert.Equal("runscope/0.1", r.UserAgent));

        // With three games, 7 tells a restart from a wrap: 7 modulo 3 is 1 and would give B, but A
        // is expected.
        EncryptedPrefs.SetInt(CrossPromoView.GameIndexKey, 7);
        view.Open();
        Assert.Equal("A", view.Game!.gameName);
        l.Host.StepUntil(() => view.IsComplete, "the picture download", 200000);
        view.buttons[1]!.OnClick.Invoke();
        Assert.Equal("https://pounce.example.com/store/A", l.Opened.Last());
    }

    [Fact]
    public void A_missing_picture_shows_the_error_and_hides_the_popup_and_a_non_image_too()
    {
        using var server = new PictureServer();
        // The rotation decides the order: the first Open takes the game whose picture answers 404,
        // the second the one that gets status 200 with a body that isn't an image.
        using var l = new Links(c => c.Others.crossPromo.android.games = [Game("Missing", server.Url("missing.png")), Game("Text", server.Url("text.txt"))]);
        var view = Dependencies.Load<CrossPromoViewContainer>()!.view!;
        view.Open();
        l.Host.StepUntil(() => view.IsComplete, "the failed download", 200000);
        Assert.False(view.IsShown);
        Assert.True(l.Dialog.IsShown);
        Assert.StartsWith("ERROR\n", l.Dialog.Text, StringComparison.Ordinal);
        Assert.True(l.Dialog.Text.Contains("404", StringComparison.Ordinal), l.Dialog.Text);

        l.Dialog.Hide();
        view.Open();
        l.Host.StepUntil(() => view.IsComplete, "the text download", 200000);
        Assert.False(view.IsShown);
        Assert.StartsWith("ERROR\n", l.Dialog.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_shares_in_one_second_write_two_files_and_share_each_once_and_taps_wait_for_the_pending_shot()
    {
        using var l = new Links();
        using var folder = new PlayerDataFixtures.TempFolder();
        // The captures are written to the data folder before they are shared: keep them out of the user's.
        Application.PersistentDataPath = folder.File("data");
        // Environment variables belong to the whole process, so the old value is kept and restored
        // in the finally block; a null value removes the variable again.
        var previous = System.Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        System.Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", folder.File("Pictures"));
        try
        {
            var share = LinkScreens.BuildShareButton(l.Canvas, new Vector2(0.5f, 0.5f), Vector2.Zero);
            l.Host.Step();
            var shared = new List<string?>();
            share.Shared += shared.Add;

            share.buttons[0]!.OnClick.Invoke();
            // This tap falls while the first shot is pending and must be dropped: three taps in
            // the test yield two shares.
            share.buttons[0]!.OnClick.Invoke();
            Assert.True(share.IsPending);
            l.Host.StepUntil(() => !share.IsPending, "the first share");
            share.buttons[0]!.OnClick.Invoke();
            l.Host.StepUntil(() => !share.IsPending, "the second share");

            Assert.Equal(2, shared.Count);
            Assert.All(shared, p => Assert.True(File.Exists(p)));
            Assert.NotEqual(shared[0], shared[1]);
            // The pictures land in a folder named after the product inside the redirected pictures
            // directory.
            Assert.Equal(2, Directory.GetFiles(folder.File(Path.Combine("Pictures", Application.ProductName)), "Screenshot-*.png").Length);
            // Each share also opens one address through the platform backend.
            Assert.Equal(2, l.Opened.Count);
        }
        finally
        {
            System.Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", previous);
        }
    }

    /// <summary>
    /// The parts run from year to second, so 09:07:04 becomes 9-7-4. Shots taken within the same
    /// second differ only by the final number, here 2.
    /// </summary>
    [Fact]
    public void A_screenshot_name_holds_the_local_time_without_leading_zeros_and_the_shot_number()
        => Assert.Equal("Screenshot-2025-3-5-9-7-4-2.png", ImageShareView.FileName(new DateTime(2025, 3, 5, 9, 7, 4), 2));

    /// <summary>A loopback server with a 2:1 PNG, a text file and nothing else.</summary>
    private sealed class PictureServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly string _prefix;

        public PictureServer()
        {
            // The port is chosen first because the listener needs a prefix with a concrete number;
            // the prefix must also end in a slash.
            var port = FreePort();
            _prefix = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(_prefix);
            _listener.Start();
            // Serve checks IsListening, so it is started only after the listener. Nobody awaits
            // the task; it ends when the listener is closed.
            _ = Task.Run(Serve);
        }

        public List<(string Path, string? UserAgent)> Requests { get; } = [];

        public string Url(string file) => _prefix + file;

        /// <summary>
        /// Answers one request at a time and records its path and user agent before replying.
        /// </summary>
        private async Task Serve()
        {
            var png = Png(4, 2);
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    // Stopping the listener makes this pending wait throw, which is the normal way
                    // out of the loop.
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                var path = context.Request.Url!.AbsolutePath;
                // Runs on a pool thread, not the test's own, so the list is locked while it grows.
                lock (Requests) Requests.Add((path, context.Request.UserAgent));
                // A path containing "missing" gets no body even though it ends in .png, and a null
                // body becomes the 404 below. So a.png gives the picture, text.txt the text and
                // missing.png an error.
                var body = path.EndsWith(".png", StringComparison.Ordinal) && !path.Contains("missing", StringComparison.Ordinal) ? png
                    : path.EndsWith(".txt", StringComparison.Ordinal) ? "not a picture"u8.ToArray() : null;
                context.Response.StatusCode = body is null ? 404 : 200;
                if (body is not null) await context.Response.OutputStream.WriteAsync(body);
                // Closing completes the reply; without it the client would keep waiting.
                context.Response.Close();
            }
        }

        /// <summary>
        /// Binding to port 0 lets the system pick an unused port. The socket is stopped before
        /// returning so that the HTTP listener can bind the same number.
        /// </summary>
        private static int FreePort()
        {
            var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            socket.Start();
            var port = ((IPEndPoint)socket.LocalEndpoint).Port;
            socket.Stop();
            return port;
        }

        /// <summary>
        /// Only the size matters to the tests, so the pixels are never set.
        /// </summary>
        private static byte[] Png(int width, int height)
        {
            var texture = new Texture2D(width, height, "sample");
            return texture.EncodeToPNG();
        }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
        }
    }
}

/// <summary>The share button in the lobby.</summary>
public sealed class LobbyShareTests
{
    [Fact]
    public void The_lobby_shows_a_share_button()
    {
        using var host = Pounce.Game.Tests.Menus.FrontEndFixture.Host();
        Pounce.Game.Tests.Menus.FrontEndFixture.Open(host, Pounce.Game.Menus.LobbyScene.Key);
        // Inactive objects are included so that a hidden button is found and fails the check on
        // its active state, rather than looking as if it didn't exist.
        var share = EngineObject.FindObjectOfType<ImageShareView>(includeInactive: true);
        Assert.NotNull(share);
        Assert.True(share!.GameObject.ActiveInHierarchy);
        Assert.Equal("Share Button", share.GameObject.Name);
    }
}
