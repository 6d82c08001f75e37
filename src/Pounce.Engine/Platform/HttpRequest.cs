using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pounce.Engine;

/// <summary>How a request ended.</summary>
public enum HttpResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No answer: the host could not be reached, the connection failed, or the time-out passed.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with an error status (400 or above).</summary>
    ProtocolError = 3,
}

/// <summary>A sent request: yield it from a routine or await it; it completes in the main-thread pump.</summary>
public sealed class HttpRequestOperation : AsyncOperation<HttpRequest>
{
    internal HttpRequestOperation(HttpRequest request)
    {
        Request = request;
        DebugName = "GET " + request.Url;
    }

    public HttpRequest Request { get; }

    internal void Finish() => SetResult(Request);
}

/// <summary>
/// An HTTP GET: set headers and <see cref="Timeout"/>, <see cref="Send"/>, then read
/// <see cref="Result"/>, <see cref="ResponseCode"/>, <see cref="Text"/> and <see cref="Bytes"/>
/// once it is done. The outcome is set in the main-thread pump of a later frame, never on another
/// thread. A time-out counts as a connection error. Dispose it when done; disposing aborts it.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    private readonly List<(string Name, string Value)> _headers = new();
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? _cancel;
    private HttpRequestOperation? _operation;
    private bool _disposed;

    private HttpRequest(string url) => Url = url;

    /// <summary>A GET request for <paramref name="url"/> (nothing is sent yet).</summary>
    public static HttpRequest Get(string url) => new(url ?? string.Empty);

    public string Url { get; }

    public string Method => "GET";

    /// <summary>Seconds before an unanswered request ends as a connection error (default 10; 0 or less waits without limit).</summary>
    public float Timeout { get; set; } = 10f;

    public bool IsDone { get; private set; }

    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    /// <summary>The status code of the answer, 0 when there was none.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body as UTF-8 text ("" when there is none).</summary>
    public string Text => Bytes is { Length: > 0 } b ? Encoding.UTF8.GetString(b) : string.Empty;

    public byte[]? Bytes { get; private set; }

    private Texture2D? _texture;
    private bool _textureTried;

    /// <summary>The body decoded as a PNG or JPEG image (on first read, on the calling thread), or null when it is not one.</summary>
    public Texture2D? Texture
    {
        get
        {
            if (_textureTried || !IsDone || Bytes is not { Length: > 0 } bytes) return _texture;
            _textureTried = true;
            try
            {
                _texture = TextureFiles.LoadFromBytes(bytes, Path.GetFileNameWithoutExtension(new Uri(Url).AbsolutePath));
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or InvalidDataException)
            {
                _texture = null;
            }
            return _texture;
        }
    }

    /// <summary>Adds a request header; names and values may not hold line breaks.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0 || name.Contains(':'))
            throw new ArgumentException("A header name or value holds a line break or colon.", nameof(name));
        if (_operation is not null) throw new InvalidOperationException("Headers must be set before the request is sent.");
        _headers.Add((name, value));
    }

    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the request. Sending twice returns the same operation.</summary>
    public HttpRequestOperation Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation is not null) return _operation;
        var runtime = EngineRuntime.Require();
        var op = _operation = new HttpRequestOperation(this);
        var context = runtime.MainThread;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            context.Post(_ => Complete(HttpResult.ConnectionError, 0, null, "Invalid URL: only absolute http and https URLs can be requested", null), null);
            return op;
        }
        var client = runtime.RequireModule<PlatformModule>().HttpClient;
        var message = new HttpRequestMessage(HttpMethod.Get, uri);
        foreach (var (name, value) in _headers)
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
        _cancel = new CancellationTokenSource();
        var timeout = Timeout;
        if (timeout > 0f && float.IsFinite(timeout)) _cancel.CancelAfter(TimeSpan.FromSeconds(timeout));
        var token = _cancel.Token;
        _ = Task.Run(() => RunAsync(client, message, token, timeout, context));
        return op;
    }

    private async Task RunAsync(HttpClient client, HttpRequestMessage message, CancellationToken token, float timeout, SynchronizationContext context)
    {
        HttpResult result;
        long code = 0;
        string? error = null;
        byte[]? body = null;
        Dictionary<string, string>? headers = null;
        try
        {
            using (message)
            using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                code = (long)response.StatusCode;
                headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
                foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
                body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
                if (code >= 400)
                {
                    result = HttpResult.ProtocolError;
                    error = $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
                }
                else
                {
                    result = HttpResult.Success;
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            result = HttpResult.ConnectionError;
            error = _disposed ? "Request aborted" : $"Request timeout ({timeout.ToString(System.Globalization.CultureInfo.InvariantCulture)} s)";
        }
        catch (HttpRequestException e)
        {
            result = HttpResult.ConnectionError;
            error = e.InnerException is SocketException s ? ConnectionMessage(s) : "Cannot connect to destination host: " + e.Message;
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or InvalidOperationException)
        {
            result = HttpResult.ConnectionError;
            error = "Cannot connect to destination host: " + e.Message;
        }
        context.Post(_ => Complete(result, code, body, error, headers), null);
    }

    private static string ConnectionMessage(SocketException s) => s.SocketErrorCode switch
    {
        SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "Cannot resolve destination host",
        SocketError.ConnectionRefused => "Cannot connect to destination host (connection refused)",
        _ => "Cannot connect to destination host: " + s.Message,
    };

    private void Complete(HttpResult result, long code, byte[]? body, string? error, Dictionary<string, string>? headers)
    {
        if (IsDone) return;
        Result = result;
        ResponseCode = code;
        Bytes = body;
        Error = error;
        if (headers is not null)
            foreach (var (k, v) in headers) _responseHeaders[k] = v;
        IsDone = true;
        _cancel?.Dispose();
        _cancel = null;
        _operation?.Finish();
    }

    /// <summary>Ends a request in flight; it completes as a connection error in a later pump.</summary>
    public void Abort()
    {
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Abort();
    }
}

/// <summary>
/// Answers HTTP requests without a network: scripted answers per URL, a default answer, failures
/// and requests that are never answered. Every request is recorded.
/// </summary>
public sealed class FakeHttpHandler : HttpMessageHandler
{
    private readonly List<(string Prefix, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Answer)> _routes = new();
    private readonly object _lock = new();
    private readonly List<string> _requests = new();

    /// <summary>The status of requests no route matches (200 with an empty body by default).</summary>
    public HttpStatusCode DefaultStatus { get; set; } = HttpStatusCode.OK;

    /// <summary>URLs requested so far.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_lock) return _requests.ToArray();
        }
    }

    /// <summary>Answers URLs starting with <paramref name="urlPrefix"/> with <paramref name="status"/> and <paramref name="body"/>.</summary>
    public FakeHttpHandler Respond(string urlPrefix, HttpStatusCode status, string body = "")
        => Route(urlPrefix, (_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) }));

    /// <summary>Requests to these URLs fail as if the host could not be reached.</summary>
    public FakeHttpHandler Unreachable(string urlPrefix)
        => Route(urlPrefix, (_, _) => Task.FromException<HttpResponseMessage>(new HttpRequestException("Cannot reach the host.", new SocketException((int)SocketError.HostUnreachable))));

    /// <summary>Requests to these URLs are never answered (they end at their time-out).</summary>
    public FakeHttpHandler Silent(string urlPrefix)
        => Route(urlPrefix, async (_, token) =>
        {
            await Task.Delay(System.Threading.Timeout.Infinite, token).ConfigureAwait(false);
            throw new OperationCanceledException(token);
        });

    private FakeHttpHandler Route(string prefix, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer)
    {
        lock (_lock) _routes.Insert(0, (prefix, answer));
        return this;
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var url = request.RequestUri?.AbsoluteUri ?? string.Empty;
        Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>? answer = null;
        lock (_lock)
        {
            _requests.Add(url);
            foreach (var (prefix, a) in _routes)
            {
                if (!url.StartsWith(prefix, StringComparison.Ordinal)) continue;
                answer = a;
                break;
            }
        }
        return answer is not null ? answer(request, cancellationToken) : Task.FromResult(new HttpResponseMessage(DefaultStatus) { Content = new StringContent(string.Empty) });
    }
}
