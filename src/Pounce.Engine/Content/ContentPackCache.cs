using System.IO.Compression;

namespace Pounce.Engine;

/// <summary>
/// The local pack cache: verified packs are stored as "&lt;hash&gt;.pack", downloads in progress as
/// "&lt;hash&gt;.part". A pack file appears only after its hash was checked, so a download that dies
/// half-way leaves at most a part file, which the next download resumes.
/// </summary>
internal sealed class ContentPackCache(string folder)
{
    public string Folder { get; } = folder;

    public string PackPath(ContentPackInfo pack) => Path.Combine(Folder, pack.Hash + ".pack");
    public string PartPath(ContentPackInfo pack) => Path.Combine(Folder, pack.Hash + ".part");
    public string FilesFolder(ContentPackInfo pack) => Path.Combine(Folder, pack.Hash + ".files");

    /// <summary>True when the cached pack is whole and matches its hash; a damaged one is deleted.</summary>
    public bool VerifyCached(ContentPackInfo pack)
    {
        var path = PackPath(pack);
        if (!File.Exists(path)) return false;
        if (new FileInfo(path).Length == pack.Size && ContentPackManifest.HashFile(path) == pack.Hash) return true;
        Log.Warning($"The cached content pack '{pack.Name}' is damaged and will be downloaded again.");
        TryDelete(path);
        return false;
    }

    /// <summary>Deletes cached packs, part files and unpacked files of packs the manifest no longer lists (older versions).</summary>
    public void Prune(IEnumerable<ContentPackInfo> current)
    {
        if (!Directory.Exists(Folder)) return;
        var keep = new HashSet<string>(current.Select(p => p.Hash), StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFileSystemEntries(Folder))
        {
            var name = Path.GetFileName(path);
            var dot = name.IndexOf('.');
            // Only names the cache itself writes: 64 hex digits, then the kind.
            if (dot != 64 || name.AsSpan(0, 64).ContainsAnyExcept("0123456789abcdef") || keep.Contains(name[..64])) continue;
            var extension = name[dot..];
            if (extension is ".pack" or ".part") TryDelete(path);
            else if (extension == ".files" && Directory.Exists(path))
            {
                try
                {
                    Directory.Delete(path, recursive: true);
                }
                catch (IOException e)
                {
                    Log.Warning($"Could not delete '{path}': {e.Message}");
                }
            }
        }
    }

    public long PartLength(ContentPackInfo pack)
    {
        var path = PartPath(pack);
        return File.Exists(path) ? new FileInfo(path).Length : 0;
    }

    /// <summary>Checks a finished part file and turns it into the cached pack; false (part deleted) when it does not match.</summary>
    public bool Promote(ContentPackInfo pack)
    {
        var part = PartPath(pack);
        var ok = File.Exists(part) && new FileInfo(part).Length == pack.Size && ContentPackManifest.HashFile(part) == pack.Hash;
        if (!ok)
        {
            TryDelete(part);
            return false;
        }
        File.Move(part, PackPath(pack), overwrite: true);
        return true;
    }

    // Bytes unpacked per pack this run, held against the pack's declared unpacked size.
    private readonly Dictionary<string, long> _unpackedBytes = new(StringComparer.Ordinal);

    /// <summary>
    /// Unpacks one data file of a verified pack (once per run) and returns its path. An entry larger than the
    /// pack's declared unpacked size, or one that would take the pack's files past it, is refused whatever its
    /// zip header claims: the bytes are counted as they come out.
    /// </summary>
    public string? Unpack(ContentPackInfo pack, string relativePath, HashSet<string> unpackedThisRun)
    {
        var name = "files/" + relativePath.Replace('\\', '/');
        var root = Path.GetFullPath(FilesFolder(pack));
        var target = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!target.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"The content file path '{relativePath}' leaves the pack folder.");
        if (unpackedThisRun.Contains(target)) return target;
        using var zip = ZipFile.OpenRead(PackPath(pack));
        var entry = zip.GetEntry(name);
        if (entry is null) return null;
        var limit = pack.UnpackLimit;
        var used = _unpackedBytes.GetValueOrDefault(pack.Hash);
        if (entry.Length > limit - used)
            throw new InvalidDataException($"The content file '{relativePath}' of the pack '{pack.Name}' claims {entry.Length} bytes unpacked, more than the pack's declared {limit} bytes allow; it is not used.");
        OwnerOnly.CreateFolder(Path.GetDirectoryName(target)!);
        // Unpacked again each run from the checked pack, so a changed copy on disk is never trusted.
        long written = 0;
        try
        {
            using var input = entry.Open();
            using var output = OwnerOnly.CreateFile(target);
            var buffer = new byte[81920];
            int read;
            // The header's length may lie; never write more than it claimed, nor past the pack's allowance.
            var cap = Math.Min(entry.Length, limit - used);
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                written += read;
                if (written > cap)
                    throw new InvalidDataException($"The content file '{relativePath}' of the pack '{pack.Name}' unpacks to more than {cap} bytes; it is not used.");
                output.Write(buffer, 0, read);
            }
        }
        catch (InvalidDataException)
        {
            TryDelete(target);
            throw;
        }
        _unpackedBytes[pack.Hash] = used + written;
        unpackedThisRun.Add(target);
        return target;
    }

    public static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException e)
        {
            Log.Warning($"Could not delete '{path}': {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"Could not delete '{path}': {e.Message}");
        }
    }
}

/// <summary>The download of one pack into the cache, pumped on the main thread.</summary>
internal sealed class PackDownloadJob(ContentPackInfo pack, ContentPackCache cache, IReadOnlyList<IContentPackSource> sources, int maxResumes)
{
    private IContentPackTransfer? _transfer;
    private Stream? _part;
    private int _sourceIndex;
    private int _resumes;
    private bool _restarted;
    private readonly List<string> _sourceErrors = new();

    public ContentPackInfo Pack { get; } = pack;
    public long Downloaded { get; private set; }
    public bool Done { get; private set; }
    public Exception? Error { get; private set; }

    /// <summary>Called by the loader once the pack is verified and in the cache.</summary>
    public Action<PackDownloadJob>? Finished { get; set; }

    public void Begin()
    {
        Downloaded = cache.PartLength(Pack);
        if (Downloaded > Pack.Size)
        {
            ContentPackCache.TryDelete(cache.PartPath(Pack));
            Downloaded = 0;
        }
    }

    /// <summary>Moves up to <paramref name="budget"/> bytes; returns how many.</summary>
    public long Step(long budget)
    {
        if (Done) return 0;
        try
        {
            if (_transfer is null && !Open()) return 0;
            var n = _transfer!.Pump(_part!, budget);
            Downloaded += n;
            if (Downloaded > Pack.Size || _transfer.Finished) Verify();
            return n;
        }
        catch (Exception e) when (e is IOException or HttpRequestException or TimeoutException or InvalidDataException or UnauthorizedAccessException)
        {
            CloseTransfer();
            if (_resumes++ < maxResumes)
            {
                Log.Warning($"The download of the content pack '{Pack.Name}' broke ({e.Message}); resuming.");
                return 0;
            }
            Fail(new IOException($"The download of the content pack '{Pack.Name}' failed: {e.Message}", e));
            return 0;
        }
    }

    /// <summary>Blocks until the pack is done (blocking waits for completion).</summary>
    public void RunToEnd(long budget)
    {
        while (!Done)
        {
            if (Step(budget) != 0 || Done) continue;
            try
            {
                _transfer?.WaitForData();
            }
            catch (IOException e)
            {
                Fail(new IOException($"The download of the content pack '{Pack.Name}' failed: {e.Message}", e));
            }
        }
    }

    private bool Open()
    {
        var offset = cache.PartLength(Pack);
        while (_sourceIndex < sources.Count)
        {
            var source = sources[_sourceIndex];
            if (!source.MayHave(Pack))
            {
                _sourceErrors.Add($"{source.Name}: not there");
                _sourceIndex++;
                continue;
            }
            try
            {
                _transfer = source.Open(Pack, offset);
                break;
            }
            catch (Exception e) when (e is IOException or HttpRequestException or UnauthorizedAccessException)
            {
                _sourceErrors.Add($"{source.Name}: {e.Message}");
                _sourceIndex++;
            }
        }
        if (_transfer is null)
        {
            var where = _sourceErrors.Count > 0 ? string.Join("; ", _sourceErrors) : "no content source is configured";
            Fail(new IOException($"The content pack '{Pack.Name}' could not be downloaded ({where})."));
            return false;
        }
        _part = new PartWriter(this);
        return true;
    }

    // Whether the source resumed is only known once its first bytes arrive (an HTTP server may ignore
    // the range), so the part file is opened then; a transfer that fails first leaves it untouched.
    private FileStream OpenPartFile()
    {
        OwnerOnly.CreateFolder(cache.Folder);
        var resumed = _transfer!.Resumed;
        if (!resumed) Downloaded = 0;
        return OwnerOnly.CreateFile(cache.PartPath(Pack), resumed ? FileMode.Append : FileMode.Create, FileShare.Read);
    }

    private sealed class PartWriter(PackDownloadJob job) : Stream
    {
        private FileStream? _file;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => _file?.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => (_file ??= job.OpenPartFile()).Write(buffer, offset, count);
        public override void Write(ReadOnlySpan<byte> buffer) => (_file ??= job.OpenPartFile()).Write(buffer);

        protected override void Dispose(bool disposing)
        {
            if (disposing) _file?.Dispose();
            base.Dispose(disposing);
        }
    }

    private void Verify()
    {
        CloseTransfer();
        if (cache.Promote(Pack))
        {
            Done = true;
            Downloaded = Pack.Size;
            Finished?.Invoke(this);
            return;
        }
        Downloaded = 0;
        if (!_restarted)
        {
            // A damaged resume or a bad transfer: start again from the first byte, once.
            _restarted = true;
            Log.Warning($"The content pack '{Pack.Name}' failed its integrity check; downloading it again.");
            return;
        }
        Fail(new InvalidDataException($"The content pack '{Pack.Name}' failed its integrity check (SHA-256 differs from the manifest); it is not used."));
    }

    private void Fail(Exception error)
    {
        CloseTransfer();
        Error = error;
        Done = true;
        Finished?.Invoke(this);
    }

    private void CloseTransfer()
    {
        _transfer?.Dispose();
        _transfer = null;
        _part?.Dispose();
        _part = null;
    }

    /// <summary>Stops without touching the cache (host shutdown); the part file stays for a resume.</summary>
    public void Abandon() => CloseTransfer();
}
