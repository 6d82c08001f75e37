using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;

namespace Pounce.Engine;

/// <summary>Where content packs come from: the game's server over HTTP, or a folder standing in for it.</summary>
public interface IContentPackSource
{
    /// <summary>Names the source in messages.</summary>
    string Name { get; }

    /// <summary>Whether the source may hold the pack (a folder looks; a server is asked only when downloading).</summary>
    bool MayHave(ContentPackInfo pack);

    /// <summary>Starts sending the pack from byte <paramref name="offset"/>; called on the main thread.</summary>
    IContentPackTransfer Open(ContentPackInfo pack, long offset);
}

/// <summary>One running transfer. It is pumped on the main thread, which writes what has arrived.</summary>
public interface IContentPackTransfer : IDisposable
{
    /// <summary>False when the source ignored the offset and sends the pack from its first byte.</summary>
    bool Resumed { get; }

    /// <summary>The source has sent everything it will send.</summary>
    bool Finished { get; }

    /// <summary>Writes at most <paramref name="budget"/> arrived bytes into <paramref name="destination"/>; returns the count. Throws when the transfer broke.</summary>
    int Pump(Stream destination, long budget);

    /// <summary>Blocks until more bytes arrive or the transfer ends (blocking waits for completion).</summary>
    void WaitForData();
}

/// <summary>
/// A folder of packs that stands in for the network: bytes arrive at a set pace over frames, so a
/// first launch shows a real download with progress.
/// </summary>
public sealed class FolderPackSource(string folder, long bytesPerSecond = 0, float minimumSeconds = 0f) : IContentPackSource
{
    public string Folder { get; } = folder;

    /// <summary>Pace of the stand-in; 0 is as fast as the disk.</summary>
    public long BytesPerSecond { get; set; } = bytesPerSecond;

    /// <summary>Each pack takes at least this long, whatever its size.</summary>
    public float MinimumSeconds { get; set; } = minimumSeconds;

    /// <summary>Frame time used for the pace; set by the loader each frame.</summary>
    internal float DeltaTime { get; set; } = 1f / 60f;

    public string Name => "folder " + Folder;

    public bool MayHave(ContentPackInfo pack) => File.Exists(Path.Combine(Folder, pack.File));

    public IContentPackTransfer Open(ContentPackInfo pack, long offset)
    {
        var path = Path.Combine(Folder, pack.File);
        if (!File.Exists(path)) throw new FileNotFoundException($"The pack file '{pack.File}' is not in {Name}.", path);
        return new Transfer(this, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16), offset, pack.Size);
    }

    private sealed class Transfer : IContentPackTransfer
    {
        private readonly FolderPackSource _source;
        private readonly FileStream _stream;
        private readonly long _size;
        private readonly byte[] _buffer = new byte[1 << 16];
        private double _credit;

        public Transfer(FolderPackSource source, FileStream stream, long offset, long size)
        {
            _source = source;
            _stream = stream;
            _size = Math.Max(size, 1);
            Resumed = offset > 0 && offset <= stream.Length;
            stream.Position = Resumed ? offset : 0;
        }

        public bool Resumed { get; }
        public bool Finished => _stream.Position >= _stream.Length;

        public int Pump(Stream destination, long budget)
        {
            var allowed = budget;
            var rate = Math.Max(_source.BytesPerSecond, _source.MinimumSeconds > 0 ? (long)(_size / _source.MinimumSeconds) : 0);
            if (rate > 0)
            {
                _credit += rate * (double)_source.DeltaTime;
                allowed = Math.Min(allowed, (long)_credit);
            }
            var total = 0;
            while (allowed > 0 && !Finished)
            {
                var n = _stream.Read(_buffer, 0, (int)Math.Min(allowed, _buffer.Length));
                if (n <= 0) break;
                destination.Write(_buffer, 0, n);
                allowed -= n;
                total += n;
            }
            if (rate > 0) _credit -= total;
            return total;
        }

        public void WaitForData() { }

        public void Dispose() => _stream.Dispose();
    }
}

/// <summary>Packs served over HTTP (the game's server): GET {base}/{file}, resumed with a byte range.</summary>
public sealed class HttpPackSource : IContentPackSource, IDisposable
{
    private readonly HttpClient _client;

    public HttpPackSource(string baseUrl, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        if (!Uri.TryCreate(baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/", UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{baseUrl}' is not an http(s) address.", nameof(baseUrl));
        BaseUri = uri;
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        Timeout = timeout ?? TimeSpan.FromSeconds(30);
        _client.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
    }

    /// <summary>How long the server may stay silent (before answering, or between bytes) before the transfer counts as broken.</summary>
    public TimeSpan Timeout { get; }

    public Uri BaseUri { get; }
    public string Name => "server " + BaseUri;

    public bool MayHave(ContentPackInfo pack) => true;

    public IContentPackTransfer Open(ContentPackInfo pack, long offset) => new Transfer(_client, new Uri(BaseUri, Uri.EscapeDataString(pack.File)), offset, Timeout);

    public void Dispose() => _client.Dispose();

    private sealed class Transfer : IContentPackTransfer
    {
        private readonly ConcurrentQueue<byte[]> _chunks = new();
        private readonly SemaphoreSlim _arrived = new(0);
        private readonly CancellationTokenSource _cancel = new();
        private byte[]? _current;
        private int _currentOffset;
        private volatile bool _ended;
        private volatile Exception? _error;
        private volatile bool _resumed;
        private volatile bool _disposed;
        private readonly TimeSpan _timeout;

        public Transfer(HttpClient client, Uri uri, long offset, TimeSpan timeout)
        {
            _timeout = timeout;
            System.Threading.Tasks.Task.Run(() => RunAsync(client, uri, offset, _cancel.Token));
        }

        public bool Resumed => _resumed;
        public bool Finished => _ended && _error is null && _current is null && _chunks.IsEmpty;

        private async Task RunAsync(HttpClient client, Uri uri, long offset, CancellationToken ct)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                if (offset > 0) request.Headers.Range = new RangeHeaderValue(offset, null);
                _cancel.CancelAfter(_timeout);
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
                if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
                    throw new InvalidDataException($"The server has fewer bytes of '{uri}' than were already downloaded.");
                if (!response.IsSuccessStatusCode)
                    throw new HttpRequestException($"The server answered {(int)response.StatusCode} {response.ReasonPhrase} for '{uri}'.");
                _resumed = offset > 0 && response.StatusCode == HttpStatusCode.PartialContent;
                await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
                while (true)
                {
                    var buffer = new byte[1 << 16];
                    _cancel.CancelAfter(_timeout);
                    var n = await body.ReadAsync(buffer, ct).ConfigureAwait(false);
                    if (n <= 0) break;
                    _chunks.Enqueue(n == buffer.Length ? buffer : buffer.AsSpan(0, n).ToArray());
                    _arrived.Release();
                }
            }
            catch (Exception e)
            {
                _error = e is OperationCanceledException && !_disposed ? new TimeoutException($"The server sent nothing for {_timeout.TotalSeconds:0} s while downloading '{uri}'.", e) : e;
            }
            finally
            {
                _ended = true;
                _arrived.Release();
            }
        }

        public int Pump(Stream destination, long budget)
        {
            var total = 0;
            while (budget > 0)
            {
                if (_current is null)
                {
                    if (!_chunks.TryDequeue(out _current)) break;
                    _currentOffset = 0;
                }
                var n = (int)Math.Min(budget, _current.Length - _currentOffset);
                destination.Write(_current, _currentOffset, n);
                _currentOffset += n;
                total += n;
                budget -= n;
                if (_currentOffset >= _current.Length) _current = null;
            }
            // Bytes that arrived before the break are kept (they resume the download); the error comes after them.
            if (total == 0 && _ended && _error is not null && _chunks.IsEmpty && _current is null)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_error);
            return total;
        }

        public void WaitForData()
        {
            if (_ended || !_chunks.IsEmpty || _current is not null) return;
            _arrived.Wait(TimeSpan.FromSeconds(1));
        }

        public void Dispose()
        {
            _disposed = true;
            _cancel.Cancel();
        }
    }
}
