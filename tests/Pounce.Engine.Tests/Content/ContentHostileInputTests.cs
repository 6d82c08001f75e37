/*
 * Feeds damaged manifests and oversized packs to the content loader and checks that it fails with
 * a clear error and leaves no partial files. PackFixture supplies a content folder, a cache folder
 * and a manifest with one pack, "rooms". A test spoils these files first and only then creates the
 * host, whose loader reads them on initialization or on load. The last tests cover the good side:
 * what fits its declared size unpacks, and built packs declare that size.
 */
using System.IO.Compression;

namespace Pounce.Engine.Tests.Content;

public sealed class ContentHostileInputTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so damage done to
    /// these files does not carry over to the next case.
    /// </summary>
    private readonly PackFixture _packs = new();

    public void Dispose() => _packs.Dispose();

    private static ContentLoader LoaderOf(Pounce.Testing.TestHost host) => host.Runtime.RequireModule<ContentLoader>();

    /// <summary>
    /// The first three rows are valid JSON with bad content, and the last has an object where a
    /// list belongs. Both kinds must surface as InvalidDataException with a message that tells them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"packs\":[null]}", "empty pack entry")]
    [InlineData("{\"format\":1,\"packs\":[{\"name\":\"a\",\"file\":\"a.pack\",\"hash\":\"" + Zeros + "\",\"size\":1,\"keys\":[null]}]}", "empty key")]
    [InlineData("{\"format\":1,\"packs\":[{\"name\":\"a\",\"file\":\"a.pack\",\"hash\":\"" + Zeros + "\",\"size\":1,\"unpackedSize\":-5}]}", "negative size")]
    [InlineData("{\"format\":1,\"packs\":{\"name\":\"a\"}}", "JSON")]
    public void A_manifest_with_holes_is_refused_with_a_clear_error(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => ContentPackManifest.Parse(json));
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// A constant, because attribute arguments such as those of InlineData can only be joined from
    /// compile-time constants.
    /// </summary>
    private const string Zeros = "0000000000000000000000000000000000000000000000000000000000000000";

    [Theory]
    [InlineData("{\"format\":1,\"packs\":[null]}")]
    [InlineData("this is not JSON")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unreadable_manifest_fails_initialization_and_counts_no_pack_as_present(string? manifest)
    {
        // The file must go first, since a folder cannot be created at a path that a file occupies.
        File.Delete(_packs.ManifestPath);
        // null: a folder where the manifest belongs.
        if (manifest is null) Directory.CreateDirectory(_packs.ManifestPath);
        else File.WriteAllText(_packs.ManifestPath, manifest);
        using var host = _packs.NewHost();
        var loader = LoaderOf(host);

        var init = Addressables.InitializeAsync();
        host.StepUntil(() => init.IsDone, "initialization", 5);

        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Contains("manifest", init.OperationException!.Message);
        // Without a manifest the loader cannot vouch for the pack, so the pack and the key inside
        // it count as unavailable. The key "hall" does not depend on the pack and stays usable.
        Assert.Equal(ContentPackState.Unavailable, loader.GetPackState("rooms"));
        Assert.Equal(ContentPackState.Unavailable, loader.GetKeyState("bedroom"));
        Assert.Equal(ContentPackState.OnDevice, loader.GetKeyState("hall"));
        Assert.Contains("unavailable", loader.WhyUnavailable("rooms", "bedroom"));
        var scene = Addressables.LoadSceneAsync("bedroom");
        // The load has to end as failed. The limit makes an operation that never finishes fail the
        // test instead of hanging it.
        host.StepUntil(() => scene.IsDone, "scene load", 5);
        Assert.Equal(OperationStatus.Failed, scene.Status);
    }

    /// <summary>
    /// A failed initialization must not be remembered as the final answer: the same loader in the
    /// same host succeeds once the file is readable again.
    /// </summary>
    [Fact]
    public void Initializing_again_after_a_failed_start_reads_the_manifest_afresh()
    {
        // Kept in memory before the file is overwritten, so that the good text can be put back
        // below.
        var good = File.ReadAllText(_packs.ManifestPath);
        File.WriteAllText(_packs.ManifestPath, "{ damaged");
        using var host = _packs.NewHost();
        var loader = LoaderOf(host);
        var first = Addressables.InitializeAsync();
        host.StepUntil(() => first.IsDone, "initialization", 5);
        Assert.Equal(OperationStatus.Failed, first.Status);

        File.WriteAllText(_packs.ManifestPath, good);
        var second = Addressables.InitializeAsync();
        host.StepUntil(() => second.IsDone, "initialization again", 5);
        Assert.Equal(OperationStatus.Succeeded, second.Status);
        Assert.NotNull(loader.Manifest);
        Assert.NotEqual(ContentPackState.Unavailable, loader.GetPackState("rooms"));
    }

    /// <summary>Puts a pack holding <paramref name="layoutBytes"/> zero bytes as the layout file in the cache, under a manifest declaring <paramref name="declaredUnpacked"/>.</summary>
    private void CacheBomb(int layoutBytes, long declaredUnpacked)
    {
        using var memory = new MemoryStream();
        // The archive is closed before the bytes are taken, because a zip writes its directory on
        // closing. leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var stream = zip.CreateEntry("files/rooms/layout.json", CompressionLevel.Optimal).Open();
            // Zeros compress to almost nothing, so a tiny pack can hold many megabytes.
            stream.Write(new byte[layoutBytes]);
        }
        var bytes = memory.ToArray();
        // Hash and size are taken from the finished bytes, and the cache file is named after the
        // hash, so the loader accepts the pack as already downloaded. Only the unpacked size can
        // then be at odds with the content.
        var hash = ContentPackManifest.HashBytes(bytes);
        var manifest = new ContentPackManifest();
        manifest.Packs.Add(new ContentPackInfo
        {
            Name = "rooms", File = "rooms-bomb.pack", Hash = hash, Size = bytes.Length, UnpackedSize = declaredUnpacked, Keys = _packs.Pack.Keys,
        });
        File.WriteAllText(_packs.ManifestPath, manifest.ToJson());
        Directory.CreateDirectory(_packs.CacheFolder);
        File.WriteAllBytes(Path.Combine(_packs.CacheFolder, hash + ".pack"), bytes);
        // The loose copy goes, so the file can only come from the pack.
        File.Delete(Path.Combine(_packs.ContentFolder, "rooms", "layout.json"));
    }

    /// <summary>
    /// The first row unpacks 4 MiB against 1024 declared bytes, the second 24 MiB with nothing
    /// declared.
    /// </summary>
    [Theory]
    [InlineData(4 << 20, 1024L)]
    [InlineData(24 << 20, 0L)]
    public void A_pack_entry_unpacking_past_the_declared_size_is_refused_and_left_off_the_disk(int layoutBytes, long declared)
    {
        // With no declared size (older manifests) the cap is a multiple of the pack's own small size.
        CacheBomb(layoutBytes, declared);
        using var host = _packs.NewHost();
        var loader = LoaderOf(host);
        // The pack still counts as present, as its file matches the manifest. The refusal comes
        // only when an entry is unpacked.
        Assert.Equal(ContentPackState.OnDevice, loader.GetPackState("rooms"));

        var load = loader.LoadAssetAsync<TextAsset>("layout");
        host.StepUntil(() => load.IsDone, "load", 5);

        Assert.Equal(OperationStatus.Failed, load.Status);
        // Searches the full exception text, so the reason is also found in an inner exception.
        Assert.Contains("unpack", load.OperationException!.ToString(), StringComparison.OrdinalIgnoreCase);
        // Also rules out a half-written file from unpacking that was stopped at the limit.
        Assert.Empty(Directory.EnumerateFiles(_packs.CacheFolder, "layout.json", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_pack_within_its_declared_size_unpacks_owner_only()
    {
        // Content and declared size are equal, which shows that reaching the limit exactly is
        // still allowed.
        CacheBomb(2000, 2000);
        using var host = _packs.NewHost();
        var loader = LoaderOf(host);
        var load = loader.LoadAsset<TextAsset>("layout");
        Assert.Equal(OperationStatus.Succeeded, load.Status);
        Assert.Equal(2000, load.Result!.Text.Length);
        // Unix file modes do not exist on Windows, and GetUnixFileMode throws there.
        if (OperatingSystem.IsWindows()) return;
        var unpacked = Assert.Single(Directory.EnumerateFiles(_packs.CacheFolder, "layout.json", SearchOption.AllDirectories));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(unpacked));
        // The folder also needs the execute bit, without which its owner could not open files in
        // it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(unpacked)!));
    }

    [Fact]
    public void Built_packs_declare_their_unpacked_size()
    {
        var files = new FileInfo(Path.Combine(_packs.ContentFolder, "rooms", "noise.bin")).Length
                    + new FileInfo(Path.Combine(_packs.ContentFolder, "rooms", "layout.json")).Length;
        Assert.Equal(files, _packs.Pack.UnpackedSize);
        // Checks the size again after loading the manifest from disk, so a value lost in writing
        // or parsing would show.
        Assert.Equal(files, ContentPackManifest.Load(_packs.ManifestPath).Packs[0].UnpackedSize);
    }
}
