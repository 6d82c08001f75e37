/*
 * Tests how content packs are built, downloaded, cached and checked before a scene opens.
 * BuildPacks writes the packs into a server folder, and NewHost creates a game that reads from
 * that folder and keeps its downloads in a cache folder; both lie under one temporary root. Packs
 * must be built first, since a host needs their manifest. Two hosts made in the same test share
 * the cache, which is how a machine that already has the packs is played.
 */
using Pounce.Engine;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.Content;

public sealed class ContentDownloadSceneTests : IDisposable
{
    /// <summary>
    /// A new name for each instance of the class. xUnit creates one instance per test, so no test
    /// finds another's packs or cache.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pounce-game-packs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that doesn't exist would throw, so a test that wrote nothing is
        // allowed for.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private TestHost NewHost(ContentPackManifest manifest)
    {
        var host = new TestHost();
        GameContent.Register(host.Content);
        // A scene made for these tests: it downloads what the sandbox needs and then opens it.
        host.Content.RegisterScene("download-then-sandbox", new ContentDownloadScene(SandboxScene.Key));
        var settings = new ContentLoaderSettings { Manifest = manifest, CacheFolder = Path.Combine(_root, "cache") };
        // About one second of frames for the whole download, as the desktop's stand-in does.
        settings.Sources.Add(new FolderPackSource(Path.Combine(_root, "server"), minimumSeconds: 1f));
        host.Runtime.RequireModule<ContentLoader>().Configure(settings);
        return host;
    }

    private ContentPackManifest BuildPacks()
    {
        // The packs are built from the content of a separate host, which is disposed on return, so
        // the hosts under test share nothing with it but the files and the manifest.
        using var builder = new TestHost();
        GameContent.Register(builder.Content);
        return ContentPackBuilder.Build(builder.Content, Path.Combine(_root, "server"), Path.Combine(_root, "manifest.json"));
    }

    [Fact]
    public void The_sandbox_ships_in_a_pack()
    {
        var manifest = BuildPacks();
        Assert.Contains(SandboxScene.Key, manifest.FindPack("locations")!.Keys);
    }

    [Fact]
    public void An_empty_cache_downloads_with_progress_on_screen_then_opens_the_sandbox_from_its_pack()
    {
        var manifest = BuildPacks();
        using var host = NewHost(manifest);
        host.Runtime.Scenes.LoadScene("download-then-sandbox");
        var percents = new List<int>();

        // The condition also does the measuring: it runs again and again while the host steps, and
        // notes the percentage on screen each time.
        host.StepUntil(() =>
        {
            foreach (var text in host.Host.RenderBackend.LastTexts)
                if (text.StartsWith("Downloading additional content... ", StringComparison.Ordinal))
                    percents.Add(int.Parse(text.Split(' ')[3].TrimEnd('%')));
            return host.Runtime.Scenes.ActiveScene.Name == SandboxScene.Key;
        }, "the sandbox opens", 200);

        Assert.True(percents.Count > 30, $"the bar showed {percents.Count} times");
        // A sorted copy equal to the list itself means the bar never went backwards; repeated
        // values are fine.
        Assert.Equal(percents.Order(), percents);
        // Shows that the bar passed through values in between and didn't just jump from 0 to 100.
        Assert.Contains(percents, p => p is > 0 and < 100);
        Assert.Equal(ContentPackState.OnDevice, host.Runtime.RequireModule<ContentLoader>().GetPackState("locations"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Opening_a_scene_directly_on_an_empty_cache_downloads_first_then_opens_it()
    {
        var manifest = BuildPacks();
        using var host = NewHost(manifest);
        Assert.Equal(["locations"], GameContent.PacksToDownload(host.Runtime));
        GameContent.OpenScene(host.Runtime, SandboxScene.Key);
        // Checked without a step in between: with a pack missing, OpenScene goes to the download
        // scene first.
        Assert.Equal(ContentDownloadScene.Key, host.Runtime.Scenes.ActiveScene.Key);
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name == SandboxScene.Key, "the sandbox opens", 200);
        Assert.Empty(GameContent.PacksToDownload(host.Runtime));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_start_scene_opens_at_once_on_an_empty_cache_as_it_fetches_the_packs_itself()
    {
        var manifest = BuildPacks();
        using var host = NewHost(manifest);
        GameContent.OpenScene(host.Runtime, GameContent.StartScene);
        // The cache is empty here too, yet no download scene comes first and no step is needed.
        Assert.Equal(GameContent.StartScene, host.Runtime.Scenes.ActiveScene.Key);
    }

    [Fact]
    public void Opening_a_scene_directly_with_every_pack_on_the_machine_opens_it_at_once()
    {
        var manifest = BuildPacks();
        // The first host fills the cache and is gone before the second starts, so only the files
        // on disk carry over.
        using (var first = NewHost(manifest))
            first.Runtime.RequireModule<ContentLoader>().DownloadDependenciesAsync(SandboxScene.Key).WaitForCompletion();
        using var host = NewHost(manifest);
        GameContent.OpenScene(host.Runtime, SandboxScene.Key);
        Assert.Equal(SandboxScene.Key, host.Runtime.Scenes.ActiveScene.Key);
    }

    [Fact]
    public void A_filled_cache_opens_the_sandbox_without_showing_a_download()
    {
        var manifest = BuildPacks();
        using (var first = NewHost(manifest))
            first.Runtime.RequireModule<ContentLoader>().DownloadDependenciesAsync(SandboxScene.Key).WaitForCompletion();

        using var host = NewHost(manifest);
        host.Runtime.Scenes.LoadScene("download-then-sandbox");
        var downloadShown = false;
        host.StepUntil(() =>
        {
            // Remembers a download text even if it was on screen for a single frame.
            downloadShown |= host.Host.RenderBackend.LastTexts.Exists(t => t.StartsWith("Downloading", StringComparison.Ordinal));
            return host.Runtime.Scenes.ActiveScene.Name == SandboxScene.Key;
        }, "the sandbox opens", 30);

        Assert.False(downloadShown);
    }

    [Fact]
    public void ATamperedPackShowsTheRetryDialogAndTheSandboxOpensOnlyAfterTheGoodPackArrived()
    {
        var manifest = BuildPacks();
        var packPath = Path.Combine(_root, "server", manifest.FindPack("locations")!.File);
        var good = File.ReadAllBytes(packPath);
        // Works on a copy, because the good bytes are needed again to repair the pack later.
        var bad = (byte[])good.Clone();
        // Flips a single bit ten bytes from the end. The file keeps its length, so only a check of
        // the content can notice the change.
        bad[^10] ^= 0x40;
        File.WriteAllBytes(packPath, bad);
        using var host = NewHost(manifest);
        host.Runtime.Scenes.LoadScene("download-then-sandbox");

        GameView.UI.OkDialogView? dialog = null;
        host.StepUntil(() =>
        {
            // The dialog's container may not exist while the scene is loading, so it is looked up
            // only once it is registered. Until then dialog is null and the pattern below is
            // false.
            dialog = DependencyInjection.Dependencies.ExistsUnique<GameView.UI.OkDialogViewContainer>() ? DependencyInjection.Dependencies.Load<GameView.UI.OkDialogViewContainer>()?.okPopupView : null;
            return dialog is { IsShown: true };
        }, "the retry dialog", 300);
        // Leaves the dialog unanswered for 30 steps to show that the sandbox doesn't open behind
        // it.
        host.Step(30);
        Assert.NotEqual(SandboxScene.Key, host.Runtime.Scenes.ActiveScene.Name);

        // The good pack must be back on the server before the button is pressed, since the retry
        // fetches it again.
        File.WriteAllBytes(packPath, good);
        dialog!.buttons[0]!.OnClick.Invoke();
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name == SandboxScene.Key, "the sandbox opens", 300);
        Assert.Equal(ContentPackState.OnDevice, host.Runtime.RequireModule<ContentLoader>().GetPackState("locations"));
    }
}
