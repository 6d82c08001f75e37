/*
 * Runs the AddressablesInitialization step by itself and checks what it warms up, when it
 * downloads content packs, and how it waits for a retry after a failure. BuildPacks writes packs
 * to a folder that plays the server, NewStep points the host's content loader at it, and StepRun
 * runs the step while the test advances the host. Files live under one temporary root per test:
 * the server folder, the manifest and the loader's cache. The tests damage or repair files there
 * between attempts and press the dialog's button to go on.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Startup;

public sealed class ContentStepTests : IDisposable
{
    /// <summary>
    /// The name is unique, so tests running side by side do not share a cache, which could make a
    /// download needless.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pounce-content-step-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that build no packs may never create the folder, hence the check. The host is a
        // using variable of the test method and is gone by the time this runs.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Written by BuildPacks and read by the loader's pack source, so a file changed here is what
    /// the next download receives.
    /// </summary>
    private string ServerFolder => Path.Combine(_root, "server");

    /// <summary>
    /// Uses a host of its own just to register the game's content, and ends it before the step's
    /// host exists. The manifest is both returned and written to manifest.json; most tests use the
    /// returned object.
    /// </summary>
    private ContentPackManifest BuildPacks()
    {
        using var builder = new TestHost();
        GameContent.Register(builder.Content);
        return ContentPackBuilder.Build(builder.Content, ServerFolder, Path.Combine(_root, "manifest.json"));
    }

    /// <summary>
    /// Without a manifest the loader is left unconfigured, so there is nothing to download. The
    /// caller owns the returned host and must dispose it.
    /// </summary>
    private (TestHost Host, AddressablesInitialization Step) NewStep(ContentPackManifest? manifest, ILoadoutSelections? selections = null)
    {
        var host = GameTestHost.CreateWithGameContent();
        // The game's own items are there already; the stand-ins are for a game without them.
        if (!host.Content.Contains("glasses_sunglasses")) host.Content.RegisterTemplate("glasses_sunglasses", () => new GameObject("Sunglasses"));
        if (!host.Content.Contains("shoes_sneakers")) host.Content.RegisterTemplate("shoes_sneakers", () => new GameObject("Sneakers"));
        if (manifest is not null)
        {
            var settings = new ContentLoaderSettings { Manifest = manifest, CacheFolder = Path.Combine(_root, "cache") };
            // Stretches the delivery to at least a second, so that a test can see the screen and
            // percentages between 0 and 100.
            settings.Sources.Add(new FolderPackSource(ServerFolder, minimumSeconds: 1f));
            host.Runtime.RequireModule<ContentLoader>().Configure(settings);
        }
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        // A static, so it is set on each call; otherwise the outfit chosen by an earlier test
        // would decide what is warmed up.
        GameConfigService.Selections = selections ?? new LoadoutSelections();
        var step = host.Create("Steps").AddComponent<AddressablesInitialization>();
        host.Step();
        return (host, step);
    }

    private static List<string> StepLines(TestHost host) => host.Messages().Where(m => m.Contains("[GameLogic]", StringComparison.Ordinal)).ToList();

    [Fact]
    public void NothingToDownloadShowsNoScreenAndNothingEquippedWarmsUpOnlyTheSkin()
    {
        var (host, step) = NewStep(manifest: null);
        using var _ = host;
        var run = StepRun.Start(step);
        host.StepUntil(() => run.Done, "the step ends", 120);
        Assert.Equal(0, step.DownloadAttempts);
        Assert.Null(step.downloadView);
        // The filter is wide on purpose: it also catches warm-up lines that do not start with
        // "Heat", such as "Shoes Skin: ". The single line allowed below is then the skin's alone.
        var warmUps = StepLines(host).Where(l => l.Contains("Heat ", StringComparison.Ordinal) || l.Contains(" Skin: ", StringComparison.Ordinal)).ToList();
        Assert.Single(warmUps);
        Assert.Contains("Heat Skin: ", warmUps[0]);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void GlassesAndShoesWarmUpInTheOrderSkinGlassesShoes()
    {
        // The hat is set to the empty-equipment value, which must count as nothing worn and cause
        // no warm-up.
        var (host, step) = NewStep(manifest: null, new LoadoutSelections { Glasses = "glasses_sunglasses", Shoes = "shoes_sneakers", Hat = PlayerLoadout.EmptyEquipment });
        using var _ = host;
        var run = StepRun.Start(step);
        host.StepUntil(() => run.Done, "the step ends", 120);
        // Turns each log line into a short name and drops unrelated lines. A hat or collar line
        // becomes "other" instead of vanishing, so an unwanted warm-up breaks the comparison. The
        // spelling "Glassses" must match the text the step logs.
        var order = StepLines(host)
            .Select(l => l.Contains("Heat Skin: ") ? "skin" : l.Contains("Glassses Skin: ") ? "glasses" : l.Contains("Shoes Skin: ") ? "shoes" : l.Contains("Heat Hat: ") || l.Contains("Collar Skin: ") ? "other" : null)
            .Where(x => x is not null).ToList();
        Assert.Equal(["skin", "glasses", "shoes"], order);
    }

    /// <summary>
    /// Packs are waiting on the server, so the zero attempts come from the missing connection and
    /// not from a lack of content.
    /// </summary>
    [Fact]
    public void OfflineOnlyUnloadsUnusedAssets()
    {
        var manifest = BuildPacks();
        var (host, step) = NewStep(manifest);
        using var _ = host;
        Application.ForceReachability(NetworkReachability.NotReachable);
        var run = StepRun.Start(step);
        host.StepUntil(() => run.Done, "the step ends", 60);
        Assert.Equal(0, step.DownloadAttempts);
        Assert.DoesNotContain(StepLines(host), l => l.Contains("Heat Skin: ", StringComparison.Ordinal));
        Assert.Equal(ContentPackState.NotYetOnDevice, host.Runtime.RequireModule<ContentLoader>().GetPackState("locations"));
    }

    [Fact]
    public void WithoutReachabilityButWithAccessFoundByTheInternetStepThePacksAreStillFetched()
    {
        var manifest = BuildPacks();
        var (host, step) = NewStep(manifest);
        using var _ = host;
        Application.ForceReachability(NetworkReachability.NotReachable);
        // The flag is set by hand and the internet step is not run. The content step takes it from
        // the component on the same object and downloads although reachability says there is no
        // connection.
        step.GameObject.AddComponent<InternetAccessInitialization>().hasAccess = true;
        var run = StepRun.Start(step);
        host.StepUntil(() => run.Done, "the step ends", 600);
        Assert.Equal(1, step.DownloadAttempts);
        Assert.Equal(ContentPackState.OnDevice, host.Runtime.RequireModule<ContentLoader>().GetPackState("locations"));
    }

    [Fact]
    public void AnEmptyCacheDownloadsUnderTheScreenWithRisingProgressToTheFullByteCount()
    {
        var manifest = BuildPacks();
        var (host, step) = NewStep(manifest);
        using var _ = host;
        var run = StepRun.Start(step);
        var percents = new List<int>();
        string? lastBytes = null;
        var shown = false;
        // The condition doubles as a sampler: it is evaluated while the host advances and notes
        // what the screen shows at that moment.
        host.StepUntil(() =>
        {
            // The finished run is sampled as well, even with the screen already hidden, so that
            // the final 100% and byte count are not missed.
            if (step.downloadView is { } view && (view.IsShown || run.Done))
            {
                shown |= view.IsShown;
                percents.Add(int.Parse(view.PercentText.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture));
                lastBytes = view.BytesText;
            }
            return run.Done;
        }, "the step ends", 600);

        Assert.True(shown);
        // A list equal to its sorted copy never falls. Repeated values are allowed, since several
        // samples can see the same percentage.
        Assert.Equal(percents.Order(), percents);
        Assert.Equal(100, percents[^1]);
        Assert.Contains(percents, p => p is > 0 and < 100);
        var total = manifest.Packs.Sum(p => p.Size);
        // Built with the view's own formatter, with the full size as both the loaded and the total
        // amount.
        Assert.Equal(LoadingAddressablesView.FormatBytes(total, total), lastBytes);
        Assert.False(step.downloadView!.IsShown);
        Assert.Equal(ContentPackState.OnDevice, host.Runtime.RequireModule<ContentLoader>().GetPackState("locations"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void APackWithOneFlippedByteIsRefusedTheRetryDialogShowsAndTheGoodPackIsTakenOnRetry()
    {
        var manifest = BuildPacks();
        var pack = manifest.FindPack("locations")!;
        var packPath = Path.Combine(ServerFolder, pack.File);
        var good = File.ReadAllBytes(packPath);
        var bad = (byte[])good.Clone();
        // Flips the lowest bit of the middle byte. The file keeps its length, so a check of the
        // size alone would accept it; the manifest still describes the good bytes.
        bad[bad.Length / 2] ^= 0x01;
        File.WriteAllBytes(packPath, bad);

        var (host, step) = NewStep(manifest);
        using var _ = host;
        var run = StepRun.Start(step);
        OkDialogView? dialog = null;
        // The dialog's container does not exist until the step needs it, so it is looked up anew
        // each time. The wait also ends if the step finishes, which the next assertion then
        // reports at once instead of after the limit.
        host.StepUntil(() =>
        {
            var c = Dependencies.ExistsUnique<OkDialogViewContainer>() ? Dependencies.Load<OkDialogViewContainer>() : null;
            dialog = c?.okPopupView;
            return dialog is { IsShown: true } || run.Done;
        }, "the retry dialog", 600);
        Assert.False(run.Done);
        Assert.Equal(AddressablesInitialization.DownloadFailedText, dialog!.Text);
        Assert.Contains(host.Errors, e => e.Contains("The content download failed", StringComparison.Ordinal));
        Assert.NotEqual(ContentPackState.OnDevice, host.Runtime.RequireModule<ContentLoader>().GetPackState("locations"));

        // The server must hold the good file before the button is pressed, because the press
        // starts the next attempt.
        File.WriteAllBytes(packPath, good);
        host.Step();
        dialog.buttons[0]!.OnClick.Invoke();
        host.StepUntil(() => run.Done, "the step ends after the retry", 600);
        // One refused attempt and one retry.
        Assert.Equal(2, step.DownloadAttempts);
        Assert.Equal(ContentPackState.OnDevice, host.Runtime.RequireModule<ContentLoader>().GetPackState("locations"));
        // Every key of the pack can be used: nothing half-loaded stands in the cache.
        var loader = host.Runtime.RequireModule<ContentLoader>();
        Assert.All(pack.Keys, key => Assert.Equal(ContentPackState.OnDevice, loader.GetKeyState(key)));
        Assert.Null(loader.WhyUnavailable(pack.Name, SandboxKey));
    }

    /// <summary>
    /// Three ways to be unreadable: text that is not JSON, valid JSON whose pack list holds a null,
    /// and a folder where the file should be, which cannot be opened as one.
    /// </summary>
    [Theory]
    [InlineData("not JSON")]
    [InlineData("a null entry")]
    [InlineData("a folder")]
    public void ADamagedManifestShowsTheDownloadScreensErrorAndTheStepGoesOnOnlyOnceItCanBeRead(string damage)
    {
        var manifest = BuildPacks();
        var path = Path.Combine(_root, "manifest.json");
        var good = File.ReadAllText(path);
        // The file must go first, as a folder cannot be created at a path that a file still
        // occupies.
        File.Delete(path);
        switch (damage)
        {
            case "not JSON":
                File.WriteAllText(path, "{ this is not a manifest");
                break;
            case "a null entry":
                File.WriteAllText(path, "{\"format\":1,\"packs\":[null]}");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
        // NewStep is not used because it hands over a manifest already in memory. Here the loader
        // gets a path and has to read the list itself, which is the step under test.
        var host = GameTestHost.CreateWithGameContent();
        using var _ = host;
        var settings = new ContentLoaderSettings { ManifestPath = path, CacheFolder = Path.Combine(_root, "cache") };
        settings.Sources.Add(new FolderPackSource(ServerFolder, minimumSeconds: 0.2f));
        host.Runtime.RequireModule<ContentLoader>().Configure(settings);
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var step = host.Create("Steps").AddComponent<AddressablesInitialization>();
        host.Step();
        var run = StepRun.Start(step);

        OkDialogView? dialog = null;
        host.StepUntil(() =>
        {
            var c = Dependencies.ExistsUnique<OkDialogViewContainer>() ? Dependencies.Load<OkDialogViewContainer>() : null;
            dialog = c?.okPopupView;
            return dialog is { IsShown: true } || run.Done;
        }, "the error on the download screen", 600);
        Assert.False(run.Done);
        Assert.Equal(AddressablesInitialization.ContentListDamagedText, dialog!.Text);
        Assert.True(step.downloadView is { IsShown: true });
        Assert.Contains(host.Errors, e => e.Contains("The content loader could not start", StringComparison.Ordinal));
        // The state is Unavailable and not NotYetOnDevice: without a readable list the loader does
        // not know the pack.
        Assert.Equal(ContentPackState.Unavailable, host.Runtime.RequireModule<ContentLoader>().GetPackState("locations"));

        // Nothing goes on while the list is damaged; once it can be read, OK tries again and the packs arrive.
        host.Step(30);
        Assert.False(run.Done);
        // In the folder case the path must be freed before the text can be written. The folder is
        // empty, so a plain delete is enough.
        if (Directory.Exists(path)) Directory.Delete(path);
        File.WriteAllText(path, good);
        dialog.buttons[0]!.OnClick.Invoke();
        host.StepUntil(() => run.Done, "the step ends after the retry", 600);
        // The start was tried twice but the download once, because the first try failed on the
        // list before it reached any pack.
        Assert.Equal(2, step.StartAttempts);
        Assert.Equal(1, step.DownloadAttempts);
        Assert.Equal(ContentPackState.OnDevice, host.Runtime.RequireModule<ContentLoader>().GetPackState("locations"));
        Assert.False(step.downloadView!.IsShown);
        Assert.Equal(manifest.Packs.Count, host.Runtime.RequireModule<ContentLoader>().Manifest!.Packs.Count);
    }

    private const string SandboxKey = Pounce.Sandbox.SandboxScene.Key;
}
