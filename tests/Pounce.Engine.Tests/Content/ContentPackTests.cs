/*
 * Exercises content packs from the build through download, cache check and resume to loading,
 * against real files in a temporary folder. A typical test prepares the source folder, cache or
 * manifest through the fixture, opens a host whose loader reads them, starts a download and steps
 * frames until the handle is done. It then checks the handle, the loader's pack state and the
 * files left in the cache. Files changed on disk must be changed before the host that should
 * notice them is created. Scripted, folder and HTTP sources stand behind the same loader, so one
 * set of expectations covers each kind of transfer.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Content;

public sealed class ContentPackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folders and may damage or delete files in them.
    /// </summary>
    private readonly PackFixture _packs = new();

    public void Dispose() => _packs.Dispose();

    /// <summary>
    /// Returns the same module that the fixture's NewHost configured. Its state belongs to that
    /// host, so a second host starts from what is on disk.
    /// </summary>
    private static ContentLoader LoaderOf(TestHost host) => host.Runtime.RequireModule<ContentLoader>();

    [Fact]
    public void The_builder_writes_one_checked_pack_per_remote_package_and_is_reproducible()
    {
        Assert.Single(_packs.Manifest.Packs);
        // The keys are sorted because their order in the manifest is not part of the check. "hall"
        // and "shipped-text" are registered without a package and so stay out of the pack.
        Assert.Equal(["bedroom", "layout", "noise"], _packs.Pack.Keys.Order());
        Assert.Equal(new FileInfo(_packs.SourcePackPath).Length, _packs.Pack.Size);
        Assert.Equal(_packs.Pack.Hash, ContentPackManifest.HashFile(_packs.SourcePackPath));

        // Building needs the registered catalog but no manifest or cache, so the loader is left
        // unconfigured here.
        using var host = _packs.NewHost(configure: false);
        var again = ContentPackBuilder.Build(host.Content, Path.Combine(_packs.Root, "again"), Path.Combine(_packs.Root, "again.json"));
        // The cached file is named after this hash, so a rebuild of unchanged content must give
        // the same hash or devices would download the pack again.
        Assert.Equal(_packs.Pack.Hash, again.Packs[0].Hash);
    }

    [Fact]
    public void Content_of_a_pack_that_is_not_downloaded_is_refused_as_not_yet_on_the_device()
    {
        using var host = _packs.NewHost();
        var loader = LoaderOf(host);

        Assert.Equal(ContentPackState.NotYetOnDevice, loader.GetPackState("rooms"));
        Assert.Equal(ContentPackState.OnDevice, loader.GetPackState(ContentCatalog.BasePackage));
        var scene = loader.LoadSceneAsync("bedroom");
        // The loose layout.json does exist in the content folder. "shipped-text" reads that very
        // file successfully below, so it is the package of the key that causes the refusal, not a
        // missing file.
        var text = loader.LoadAssetAsync<TextAsset>("layout");
        host.Step();

        Assert.Equal(OperationStatus.Failed, scene.Status);
        Assert.Contains("not yet on the device", scene.OperationException!.Message);
        Assert.Contains("'bedroom'", scene.OperationException.Message);
        Assert.Equal(OperationStatus.Failed, text.Status);
        Assert.Contains("not yet on the device", text.OperationException!.Message);
        // Shipped content is unaffected.
        Assert.Equal("{\"rooms\":3}", loader.LoadAsset<TextAsset>("shipped-text").Result!.Text);
    }

    [Fact]
    public void The_download_size_is_the_missing_packs_and_zero_once_cached()
    {
        using var host = _packs.NewHost();
        var loader = LoaderOf(host);
        var locator = loader.InitializeAsync().WaitForCompletion()!;

        // The locator's keys include three from "rooms" as well as shipped ones. The total is
        // still one pack size: a pack counts once however many of its keys are asked for, and
        // shipped keys add nothing.
        Assert.Equal(_packs.Pack.Size, loader.GetDownloadSizeAsync(locator.Keys).WaitForCompletion());
        // "hall" belongs to the base package, so there is nothing to fetch for it.
        Assert.Equal(0, loader.GetDownloadSizeAsync("hall").WaitForCompletion());

        var download = loader.DownloadDependenciesAsync(locator.Keys, MergeMode.Union);
        download.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, download.Status);
        Assert.Equal(0, loader.GetDownloadSizeAsync(locator.Keys).WaitForCompletion());
        loader.Release(download);
    }

    [Fact]
    public void A_size_query_or_download_of_an_unknown_key_fails_naming_it()
    {
        using var host = _packs.NewHost();
        var loader = LoaderOf(host);
        // "bedroom" is known, yet one unknown key fails the whole query instead of giving a
        // partial size.
        var size = loader.GetDownloadSizeAsync(["bedroom", "attic"]);
        var download = loader.DownloadDependenciesAsync(["attic"], MergeMode.Union);
        host.Step();

        Assert.Equal(OperationStatus.Failed, size.Status);
        Assert.Contains("'attic'", size.OperationException!.Message);
        Assert.Equal(OperationStatus.Failed, download.Status);
        Assert.Contains("'attic'", download.OperationException!.Message);
    }

    [Fact]
    public void A_download_reports_increasing_progress_and_ends_with_the_bytes_on_disk()
    {
        // The stand-in folder sends the pack over about 12 frames.
        var source = new FolderPackSource(_packs.SourceFolder, bytesPerSecond: _packs.Pack.Size * 5);
        using var host = _packs.NewHost(true, source);
        var loader = LoaderOf(host);
        var download = Addressables.DownloadDependenciesAsync(["bedroom"], MergeMode.Union);
        var percents = new List<float>();
        var bytes = new List<long>();
        // The total comes from the manifest's pack size and is already known before the first
        // frame runs.
        Assert.Equal(_packs.Pack.Size, download.GetDownloadStatus().TotalBytes);

        // The condition doubles as the sampler. It reads the status before IsDone in the same
        // call, so the last entry of both lists is the finished state that the checks below rely
        // on.
        host.StepUntil(() =>
        {
            var status = download.GetDownloadStatus();
            percents.Add(status.Percent);
            bytes.Add(status.DownloadedBytes);
            return download.IsDone;
        }, "download", 100);

        Assert.Equal(OperationStatus.Succeeded, download.Status);
        // Guards against a download that jumps straight to the end. With about 12 frames expected,
        // more than 5 samples leaves room for timing differences.
        Assert.True(percents.Count > 5, $"only {percents.Count} progress steps");
        for (var i = 1; i < percents.Count; i++) Assert.True(percents[i] >= percents[i - 1], "progress went back");
        Assert.Contains(percents, p => p is > 0f and < 1f);
        Assert.Equal(1f, percents[^1]);
        Assert.Equal(_packs.Pack.Size, bytes[^1]);
        Assert.Equal(_packs.Pack.Hash, ContentPackManifest.HashFile(_packs.CachedPackPath));
        // The part file must be gone once the pack is complete, as the verified bytes now live
        // under the .pack name.
        Assert.False(File.Exists(_packs.PartPath));
        Assert.Equal(ContentPackState.OnDevice, loader.GetPackState("rooms"));

        // The downloaded pack's content now loads: the scene and a data file read from the pack.
        File.Delete(Path.Combine(_packs.ContentFolder, "rooms", "layout.json"));
        var scene = Addressables.LoadSceneAsync("bedroom");
        host.StepUntil(() => scene.IsDone, "scene from the pack", 5);
        Assert.Equal(OperationStatus.Succeeded, scene.Status);
        // The loose file was deleted above, so this text can have come only from the pack.
        Assert.Equal("{\"rooms\":3}", loader.LoadAsset<TextAsset>("layout").Result!.Text);
        Assert.Equal(48_000, loader.LoadAsset<BinaryAsset>("noise").Result!.Bytes.Length);
        Addressables.Release(download);
    }

    [Fact]
    public void A_pack_with_one_flipped_byte_is_refused()
    {
        var bytes = File.ReadAllBytes(_packs.SourcePackPath);
        // Flipping one bit in the middle leaves the length unchanged, so a size check would pass
        // and just the hash can reveal the damage.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(_packs.SourcePackPath, bytes);
        using var host = _packs.NewHost();
        var loader = LoaderOf(host);

        var download = loader.DownloadDependenciesAsync(["bedroom"], MergeMode.Union);
        host.StepUntil(() => download.IsDone, "download", 50);

        Assert.Equal(OperationStatus.Failed, download.Status);
        Assert.Contains("'rooms'", download.OperationException!.Message);
        Assert.Contains("integrity", download.OperationException.Message);
        Assert.False(File.Exists(_packs.CachedPackPath));
        // The part file has to go too: if it stayed, the next download would resume on top of the
        // bad bytes.
        Assert.False(File.Exists(_packs.PartPath));
        Assert.Equal(ContentPackState.NotYetOnDevice, loader.GetPackState("rooms"));
        // The loose layout.json is still in the content folder, but a refused pack must not fall
        // back to it.
        Assert.Equal(OperationStatus.Failed, loader.LoadAsset<TextAsset>("layout").Status);
    }

    [Fact]
    public void A_damaged_cached_pack_is_discarded_at_start_and_downloaded_again()
    {
        // The first host is disposed before the cached file is edited, so that its loader no
        // longer has the pack open and the second host has to judge the file anew.
        using (var first = _packs.NewHost())
        {
            var download = LoaderOf(first).DownloadDependenciesAsync("bedroom");
            download.WaitForCompletion();
            Assert.Equal(OperationStatus.Succeeded, download.Status);
        }
        var bytes = File.ReadAllBytes(_packs.CachedPackPath);
        // Name and length still match the manifest after this change, so the loader has to hash
        // the content to find the damage.
        bytes[10] ^= 0x80;
        File.WriteAllBytes(_packs.CachedPackPath, bytes);

        using var host = _packs.NewHost();
        var loader = LoaderOf(host);
        // No frame is stepped and no download started before this. The cached file has already
        // been checked and deleted by the time the state is returned.
        Assert.Equal(ContentPackState.NotYetOnDevice, loader.GetPackState("rooms"));
        Assert.False(File.Exists(_packs.CachedPackPath));
        // The full size is due again, since nothing of the damaged file is kept for a resume.
        Assert.Equal(_packs.Pack.Size, loader.GetDownloadSizeAsync("bedroom").WaitForCompletion());
    }

    [Fact]
    public void Packs_of_older_manifests_are_removed_from_the_cache_and_other_files_are_kept()
    {
        Directory.CreateDirectory(_packs.CacheFolder);
        // Has the length of a pack hash but is not the hash of any pack in the current manifest,
        // which is what marks the three entries below as left over.
        var old = new string('a', 64);
        File.WriteAllText(Path.Combine(_packs.CacheFolder, old + ".pack"), "old");
        File.WriteAllText(Path.Combine(_packs.CacheFolder, old + ".part"), "old");
        Directory.CreateDirectory(Path.Combine(_packs.CacheFolder, old + ".files"));
        File.WriteAllText(Path.Combine(_packs.CacheFolder, "notes.txt"), "mine");
        // This part file carries the current pack's hash, so cleanup must keep it for a later
        // resume. Its content plays no role in that decision.
        File.WriteAllText(_packs.PartPath, "current");

        using var host = _packs.NewHost();
        LoaderOf(host).InitializeAsync().WaitForCompletion();

        // GetFileSystemEntries also returns folders, so a surviving ".files" folder would fail
        // this. Both sides use ordinal order because the hash may sort before or after "notes.txt"
        // in a way that culture rules could change.
        Assert.Equal(new[] { "notes.txt", _packs.Pack.Hash + ".part" }.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(_packs.CacheFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_killed_download_leaves_the_cache_consistent_and_the_next_run_resumes()
    {
        var bytes = File.ReadAllBytes(_packs.SourcePackPath);
        var scripted = new ScriptedPackSource();
        // The 48,000 random bytes barely compress, so at 4096 bytes a frame the pack needs about
        // 12 frames and four steps stop well short of the end.
        scripted.AddPack("rooms", _packs.Pack.Keys, bytes, bytesPerFrame: 4096);
        using (var host = _packs.NewHost(true, scripted))
        {
            var download = Addressables.DownloadDependenciesAsync(["bedroom"], MergeMode.Union);
            host.Step(4);
            Assert.False(download.IsDone);
            Assert.Equal(4 * 4096, download.GetDownloadStatus().DownloadedBytes);
        } // the run ends in the middle of the download

        Assert.False(File.Exists(_packs.CachedPackPath));
        // The part file holds 4 * 4096 = 16,384 bytes, exactly the progress reported before the
        // host was disposed, so no received bytes were lost in a buffer.
        Assert.Equal(4 * 4096, new FileInfo(_packs.PartPath).Length);

        // The scripted source is shared by both runs, so its Opened list also shows where the
        // second run began.
        using var next = _packs.NewHost(true, scripted);
        var loader = LoaderOf(next);
        Assert.Equal(ContentPackState.NotYetOnDevice, loader.GetPackState("rooms"));
        var again = loader.DownloadDependenciesAsync(["bedroom"], MergeMode.Union);
        // Bytes already on disk count as downloaded before the new host has stepped a frame.
        Assert.Equal(4 * 4096, again.GetDownloadStatus().DownloadedBytes);
        next.StepUntil(() => again.IsDone, "resumed download", 100);

        Assert.Equal(OperationStatus.Succeeded, again.Status);
        Assert.Equal(("rooms", 4L * 4096), scripted.Opened[^1]);
        Assert.Equal(_packs.Pack.Hash, ContentPackManifest.HashFile(_packs.CachedPackPath));
    }

    [Fact]
    public void A_damaged_part_file_is_restarted_from_the_first_byte()
    {
        var bytes = File.ReadAllBytes(_packs.SourcePackPath);
        Directory.CreateDirectory(_packs.CacheFolder);
        var damaged = bytes[..10_000];
        // Length and position still look like a normal interrupted download; only the content is
        // wrong.
        damaged[5] ^= 0xFF;
        File.WriteAllBytes(_packs.PartPath, damaged);
        var scripted = new ScriptedPackSource();
        scripted.AddPack("rooms", _packs.Pack.Keys, bytes);
        using var host = _packs.NewHost(true, scripted);

        var download = LoaderOf(host).DownloadDependenciesAsync("bedroom");
        host.StepUntil(() => download.IsDone, "download", 20);

        Assert.Equal(OperationStatus.Succeeded, download.Status);
        // The loader first trusts the part file and opens the source at 10,000. The damage leads
        // to a second open at 0 within the same operation, so the caller sees one successful
        // download.
        Assert.Equal([("rooms", 10_000L), ("rooms", 0L)], scripted.Opened);
        Assert.Equal(_packs.Pack.Hash, ContentPackManifest.HashFile(_packs.CachedPackPath));
    }

    [Fact]
    public void A_source_that_ignores_the_resume_offset_rewrites_the_part_from_the_start()
    {
        var bytes = File.ReadAllBytes(_packs.SourcePackPath);
        Directory.CreateDirectory(_packs.CacheFolder);
        File.WriteAllBytes(_packs.PartPath, bytes[..10_000]);
        var scripted = new ScriptedPackSource();
        scripted.AddPack("rooms", _packs.Pack.Keys, bytes, bytesPerFrame: 4096);
        // Makes the source send the pack from its first byte even though the loader asks for
        // offset 10,000, as a server without range support would.
        scripted["rooms"].IgnoreRanges = true;
        using var host = _packs.NewHost(true, scripted);

        var download = LoaderOf(host).DownloadDependenciesAsync("bedroom");
        host.Step();
        // One frame gives 4096 and not 10,000 + 4096 = 14,096: the old part is dropped, because
        // appending a full pack to it would corrupt the result.
        Assert.Equal(4096, download.GetDownloadStatus().DownloadedBytes);
        host.StepUntil(() => download.IsDone, "download", 100);

        Assert.Equal(OperationStatus.Succeeded, download.Status);
        // A single open proves that the loader carries on with the stream it got instead of asking
        // again from 0.
        Assert.Equal([("rooms", 10_000L)], scripted.Opened);
        Assert.Equal(_packs.Pack.Hash, ContentPackManifest.HashFile(_packs.CachedPackPath));
    }

    [Fact]
    public void A_broken_transfer_resumes_where_it_stopped()
    {
        var scripted = new ScriptedPackSource();
        scripted.AddPack("rooms", _packs.Pack.Keys, File.ReadAllBytes(_packs.SourcePackPath), bytesPerFrame: 8192);
        // The break comes on a frame boundary, after 3 * 8192 = 24,576 bytes, so the offset of the
        // second open can be checked exactly.
        scripted["rooms"].BreakAfter = 3 * 8192;
        using var host = _packs.NewHost(true, scripted);

        var download = LoaderOf(host).DownloadDependenciesAsync("bedroom");
        host.StepUntil(() => download.IsDone, "download", 100);

        Assert.Equal(OperationStatus.Succeeded, download.Status);
        Assert.Equal([("rooms", 0L), ("rooms", 3L * 8192)], scripted.Opened);
        Assert.Contains(host.LogLines.Lines, l => l.Message.Contains("resuming"));
    }

    [Fact]
    public void A_failing_source_gives_a_failed_download_naming_the_pack_and_its_keys()
    {
        var scripted = new ScriptedPackSource();
        scripted.AddPack("rooms", _packs.Pack.Keys, File.ReadAllBytes(_packs.SourcePackPath));
        scripted["rooms"].FailWith = "connection refused";
        using var host = _packs.NewHost(true, scripted);

        // "hall" needs no pack. The message must name the key that does, "bedroom", along with the
        // pack and the source's own reason.
        var download = LoaderOf(host).DownloadDependenciesAsync(["bedroom", "hall"], MergeMode.Union);
        host.StepUntil(() => download.IsDone, "download", 20);

        Assert.Equal(OperationStatus.Failed, download.Status);
        var message = download.OperationException!.Message;
        Assert.Contains("'rooms'", message);
        Assert.Contains("'bedroom'", message);
        Assert.Contains("connection refused", message);
        Assert.False(download.GetDownloadStatus().DownloadedBytes > 0);
    }

    [Fact]
    public void A_later_source_is_used_when_the_first_does_not_have_the_pack()
    {
        // This folder is never created, so the test also covers a source whose folder is missing:
        // it counts as not having the pack, and the next source in the list is asked.
        var empty = new FolderPackSource(Path.Combine(_packs.Root, "empty"));
        using var host = _packs.NewHost(true, empty, new FolderPackSource(_packs.SourceFolder));

        var download = LoaderOf(host).DownloadDependenciesAsync("bedroom");
        download.WaitForCompletion();

        Assert.Equal(OperationStatus.Succeeded, download.Status);
    }

    [Fact]
    public void Auto_release_invalidates_the_download_handle_after_completion()
    {
        using var host = _packs.NewHost();
        var download = LoaderOf(host).DownloadDependenciesAsync(["bedroom"], MergeMode.Union, autoRelease: true);
        var completed = false;
        // Subscribed before the first step, since the handle is no longer valid once the download
        // has completed and released itself.
        download.Completed += _ => completed = true;
        host.StepUntil(() => download.IsDone, "download", 50);

        Assert.True(completed);
        Assert.False(download.IsValid());
        // The automatic release has already given the handle up, so releasing it by hand counts as
        // a second release and throws.
        Assert.Throws<InvalidOperationException>(() => LoaderOf(host).Release(download));
    }

    [Fact]
    public void Packs_download_over_http_and_resume_with_a_range()
    {
        using var server = new ContentPackServer(_packs.SourceFolder);
        var bytes = File.ReadAllBytes(_packs.SourcePackPath);
        Directory.CreateDirectory(_packs.CacheFolder);
        File.WriteAllBytes(_packs.PartPath, bytes[..20_000]);
        using var http = new HttpPackSource(server.BaseUrl);
        using var host = _packs.NewHost(true, http);

        var download = LoaderOf(host).DownloadDependenciesAsync("bedroom");
        download.WaitForCompletion();

        Assert.Equal(OperationStatus.Succeeded, download.Status);
        Assert.Equal(_packs.Pack.Hash, ContentPackManifest.HashFile(_packs.CachedPackPath));
        // The request list is shared with the server, hence the lock. The message prints requests
        // and log lines, because a second request can only be explained by what the loader logged.
        lock (server.Requests) Assert.True(server.Requests.Count == 1, string.Join(" | ", server.Requests) + " " + string.Join(" | ", host.LogLines.Lines.Select(l => l.Message)));
        // Offsets count from zero: the part file holds bytes 0 to 19,999, so the first missing
        // byte is 20,000, and the open end asks for the rest.
        Assert.Equal("bytes=20000-", server.Requests[0].Range);
    }

    /// <summary>
    /// Notes each call before handing it to the base provider, so the real opening still happens
    /// and the order can be compared. With refuse set, CanProvide answers false without asking the
    /// base.
    /// </summary>
    private sealed class RecordingProvider(bool refuse = false) : AssetBundleProvider
    {
        public readonly List<string> Calls = new();

        public override bool Initialize(string id, string data)
        {
            Calls.Add("Initialize " + id);
            return base.Initialize(id, data);
        }

        public override bool CanProvide(Type type, ResourceLocation location)
        {
            Calls.Add($"CanProvide {type.Name} {location.PrimaryKey}");
            return !refuse && base.CanProvide(type, location);
        }

        public override void Provide(ProvideHandle handle)
        {
            Calls.Add("Provide " + handle.Location.PrimaryKey);
            base.Provide(handle);
        }

        public override void Release(ResourceLocation location, object? asset)
        {
            // The cast demands that the asset given back is the opened pack itself; null or
            // another type would throw here.
            Calls.Add($"Release {location.PrimaryKey} {((IAssetBundleResource)asset!).PackName}");
            base.Release(location, asset);
        }
    }

    [Fact]
    public void Packs_are_opened_through_the_pack_provider()
    {
        var provider = new RecordingProvider();
        // The host is disposed at the end of this block, before the calls are compared, so that
        // the release of the pack is in the list as well.
        using (var host = _packs.NewHost())
        {
            // Replacing the provider works here because it happens before the loader is first
            // used.
            LoaderOf(host).Settings!.PackProvider = provider;
            LoaderOf(host).DownloadDependenciesAsync("bedroom").WaitForCompletion();
        }

        Assert.Equal(
            [$"Initialize {typeof(RecordingProvider).FullName}", "CanProvide IAssetBundleResource rooms", "Provide rooms", "Release rooms rooms"],
            provider.Calls);
    }

    [Fact]
    public void A_pack_the_provider_refuses_is_not_used()
    {
        using var host = _packs.NewHost();
        LoaderOf(host).Settings!.PackProvider = new RecordingProvider(refuse: true);
        LoaderOf(host).DownloadDependenciesAsync("bedroom").WaitForCompletion();

        // The transfer has run, but bytes that the provider will not open do not make the pack
        // available.
        Assert.Equal(ContentPackState.NotYetOnDevice, LoaderOf(host).GetPackState("rooms"));
        Assert.Contains(host.Errors, e => e.Contains("cannot open the pack 'rooms'"));
    }

    /// <summary>
    /// Covers two ways out of the folder, a subfolder, a file of another kind and a pack that does
    /// not exist.
    /// </summary>
    [Theory]
    [InlineData("../secret.pack")]
    [InlineData("..")]
    [InlineData("sub/x.pack")]
    [InlineData("notes.txt")]
    [InlineData("missing.pack")]
    public void The_pack_server_serves_only_pack_files_in_its_folder(string name)
    {
        // The file really exists one level above the served folder, so "../secret.pack" is refused
        // for its path and not because nothing is there. The same goes for notes.txt and its
        // extension.
        File.WriteAllText(Path.Combine(_packs.Root, "secret.pack"), "secret");
        File.WriteAllText(Path.Combine(_packs.SourceFolder, "notes.txt"), "notes");
        Assert.Null(ContentPackFiles.TryResolve(_packs.SourceFolder, name));
        Assert.NotNull(ContentPackFiles.TryResolve(_packs.SourceFolder, _packs.Pack.File));
    }

    [Fact]
    public void A_server_that_stays_silent_breaks_the_transfer()
    {
        // Port 0 lets the system pick a free port, which is read back below.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<System.Net.Sockets.TcpClient>();
        // Accepts connections but sends no answer. Clients are kept in the list so that their
        // sockets stay open; a closed one would look like a broken connection instead of silence.
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var client = await silent.AcceptTcpClientAsync();
                    lock (held) held.Add(client);
                }
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
            {
                // The listener stopped.
            }
        });
        try
        {
            var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
            using var http = new HttpPackSource($"http://127.0.0.1:{port}/packs/", timeout: TimeSpan.FromMilliseconds(200));
            using var host = _packs.NewHost(true, http);
            // With no resumes allowed, the first silent transfer ends the download and its message
            // reaches the handle.
            LoaderOf(host).Settings!.MaxResumes = 0;

            var download = LoaderOf(host).DownloadDependenciesAsync("bedroom");
            download.WaitForCompletion();

            Assert.Equal(OperationStatus.Failed, download.Status);
            Assert.Contains("sent nothing", download.OperationException!.Message);
        }
        finally
        {
            // Stopping the listener makes the pending accept throw, which ends the background
            // loop. The accepted clients are then disposed under the lock that the loop also
            // takes.
            silent.Stop();
            lock (held) foreach (var c in held) c.Dispose();
        }
    }

    [Fact]
    public void A_missing_pack_over_http_fails_the_download()
    {
        // The served folder does not exist; the server still starts and answers 404.
        using var server = new ContentPackServer(Path.Combine(_packs.Root, "nothing-here"));
        using var http = new HttpPackSource(server.BaseUrl);
        using var host = _packs.NewHost(true, http);

        var download = LoaderOf(host).DownloadDependenciesAsync("bedroom");
        download.WaitForCompletion();

        Assert.Equal(OperationStatus.Failed, download.Status);
        Assert.Contains("404", download.OperationException!.Message);
    }

    /// <summary>
    /// Each row breaks one rule and is otherwise well formed, so the expected word shows which
    /// check refused it. The rows cover a path in the file name, a short hash, an unknown format, a
    /// null hash, a repeated pack name and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"packs\":[{\"name\":\"a\",\"file\":\"../a.pack\",\"hash\":\"" + Zeros + "\",\"size\":1}]}", "file name")]
    [InlineData("{\"format\":1,\"packs\":[{\"name\":\"a\",\"file\":\"a.pack\",\"hash\":\"abc\",\"size\":1}]}", "hash")]
    [InlineData("{\"format\":2,\"packs\":[]}", "format")]
    [InlineData("{\"format\":1,\"packs\":[{\"name\":\"a\",\"file\":\"a.pack\",\"hash\":null,\"size\":1}]}", "hash")]
    [InlineData("{\"format\":1,\"packs\":[{\"name\":\"a\",\"file\":\"a.pack\",\"hash\":\"" + Zeros + "\",\"size\":1},{\"name\":\"a\",\"file\":\"b.pack\",\"hash\":\"" + Zeros + "\",\"size\":1}]}", "twice")]
    [InlineData("not json", "JSON")]
    public void A_malformed_manifest_is_refused(string json, string expected)
    {
        // Assert.Throws wants this exact exception type, so a parser error from the JSON library
        // must be wrapped and not let through.
        var error = Assert.Throws<InvalidDataException>(() => ContentPackManifest.Parse(json));
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Must be a constant, because attribute arguments are fixed at compile time. It has the form
    /// of a valid hash, which lets the rows using it reach the check they are about.
    /// </summary>
    private const string Zeros = "0000000000000000000000000000000000000000000000000000000000000000";

    [Fact]
    public void A_broken_manifest_fails_initialization()
    {
        // Written before the host exists. Creating and configuring the host does not throw; the
        // error arrives through the initialization handle.
        File.WriteAllText(_packs.ManifestPath, "{ broken");
        using var host = _packs.NewHost();

        var init = Addressables.InitializeAsync();
        host.Step();

        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Contains("manifest", init.OperationException!.Message);
    }
}
