/*
 * Drives the content loader through downloads served by a scripted source, so sizes, pace, stalls
 * and damage are exact numbers and not network luck. The constructor registers three templates,
 * puts two of them in one pack and configures the host's loader with a cache folder of its own. A
 * test then starts a download and steps the host, because transfers move on only as frames run.
 * The handle, the loader's key states and the source's list of openings show the outcome.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Content;

/// <summary>The scripted source standing in for the network: scripted sizes, pace and failures without real packs.</summary>
public sealed class ScriptedDownloadTests : IDisposable
{
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "pounce-scripted-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedPackSource _source = new();
    private readonly TestHost _host = new();

    public ScriptedDownloadTests()
    {
        _host.Content.RegisterTemplate("skin_a", () => new GameObject("Skin A"));
        _host.Content.RegisterTemplate("skin_b", () => new GameObject("Skin B"));
        _host.Content.RegisterTemplate("menu", () => new GameObject("Menu"));
        var settings = new ContentLoaderSettings { CacheFolder = _cache, Manifest = new ContentPackManifest() };
        // Only the two skins belong to the pack, so "menu" counts as on the device from the start
        // and adds nothing to a download size. At 100,000 bytes a frame the 2,000,000 bytes take
        // 20 frames.
        settings.Manifest.Packs.Add(_source.AddPack("skins", ["skin_a", "skin_b"], 2_000_000, bytesPerFrame: 100_000));
        settings.Sources.Add(_source);
        Loader.Configure(settings);
    }

    private ContentLoader Loader => _host.Runtime.RequireModule<ContentLoader>();

    public void Dispose()
    {
        // The host goes first, so the loader has shut down before its cache folder is deleted.
        _host.Dispose();
        if (Directory.Exists(_cache)) Directory.Delete(_cache, recursive: true);
    }

    [Fact]
    public void Scripted_sizes_and_pace_give_a_download_of_known_frames()
    {
        Assert.Equal(2_000_000, Loader.GetDownloadSizeAsync(["skin_a", "menu"]).WaitForCompletion());
        Assert.Equal(ContentPackState.NotYetOnDevice, Loader.GetKeyState("skin_b"));
        Assert.Equal(ContentPackState.OnDevice, Loader.GetKeyState("menu"));

        var download = Loader.DownloadDependenciesAsync(["skin_a", "menu"], MergeMode.Union);
        // Five frames at 100,000 bytes give 500,000 of 2,000,000, hence the 0.25 below.
        _host.Step(5);
        var status = download.GetDownloadStatus();
        Assert.Equal(500_000, status.DownloadedBytes);
        Assert.Equal(2_000_000, status.TotalBytes);
        Assert.Equal(0.25f, status.Percent, 3);
        Assert.Equal(0.25f, download.PercentComplete, 3);

        _host.Step(15); // the last bytes arrive at the end of frame 20; the handle completes in the next pump
        Assert.False(download.IsDone);
        _host.Step();
        Assert.Equal(OperationStatus.Succeeded, download.Status);
        Assert.Equal(ContentPackState.OnDevice, Loader.GetKeyState("skin_b"));
        // A size query counts only what is still missing, so it drops to 0 once the pack is
        // cached.
        Assert.Equal(0, Loader.GetDownloadSizeAsync(["skin_a"]).WaitForCompletion());
    }

    [Fact]
    public void Two_downloads_of_one_pack_share_one_transfer()
    {
        var first = Loader.DownloadDependenciesAsync("skin_a");
        var second = Loader.DownloadDependenciesAsync("skin_b");
        _host.StepUntil(() => first.IsDone && second.IsDone, "downloads", 40);

        Assert.Equal(OperationStatus.Succeeded, first.Status);
        Assert.Equal(OperationStatus.Succeeded, second.Status);
        // The keys differ but live in the same pack, so the second request must join the running
        // transfer; a second opening would show here.
        Assert.Single(_source.Opened);
    }

    [Fact]
    public void Loading_packed_content_before_the_download_fails_and_works_after_it()
    {
        var early = Loader.LoadAssetAsync<GameObject>("skin_a");
        _host.Step();
        Assert.Equal(OperationStatus.Failed, early.Status);
        Assert.Contains("not yet on the device", early.OperationException!.Message);
        // The refused load must not leave the template marked as loaded, or the later load could
        // skip the download check.
        Assert.False(_host.Content.IsLoaded("skin_a"));

        Loader.DownloadDependenciesAsync("skin_a", autoRelease: true).WaitForCompletion();
        var late = Loader.LoadAsset<GameObject>("skin_a");
        Assert.Equal("Skin A", late.Result!.Name);
    }

    [Fact]
    public void A_stalled_download_stays_running_and_releasing_it_stops_reporting()
    {
        _source["skins"].Stalled = true;
        var download = Loader.DownloadDependenciesAsync("skin_a");
        _host.Step(10);

        Assert.False(download.IsDone);
        Assert.Equal(0, download.GetDownloadStatus().DownloadedBytes);
        Loader.Release(download);
        Assert.False(download.IsValid());
        // Further frames after the release must neither revive the handle nor complete it.
        _host.Step(3);
        Assert.False(download.IsDone);
    }

    [Fact]
    public void A_pack_whose_bytes_arrive_damaged_every_time_is_refused_after_one_fresh_try()
    {
        _source["skins"].FlipByte = 1234;
        var download = Loader.DownloadDependenciesAsync("skin_a");
        _host.StepUntil(() => download.IsDone, "download", 100);

        Assert.Equal(OperationStatus.Failed, download.Status);
        // Both openings start at offset 0: the damaged bytes are thrown away and the retry fetches
        // the whole pack again without resuming. Two passes of 20 frames fit well within the 100
        // given above.
        Assert.Equal([("skins", 0L), ("skins", 0L)], _source.Opened);
        Assert.Equal(ContentPackState.NotYetOnDevice, Loader.GetKeyState("skin_a"));
        // The folder may not exist, and then it counts as empty; either way no damaged or partial
        // file may stay behind.
        Assert.Empty(Directory.Exists(_cache) ? Directory.GetFiles(_cache) : []);
    }
}
