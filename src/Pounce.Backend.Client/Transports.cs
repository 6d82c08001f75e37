using System.Net.Http.Headers;
using System.Text;

namespace Pounce.Backend.Client;

/// <summary>Talks to a backend server over HTTP: POST {server}/api/v1/{operation} with a JSON body and a bearer token.</summary>
public sealed class HttpBackendTransport : IBackendTransport
{
    /// <summary>The largest answer read; a bigger one fails the request as unreachable instead of filling the memory.</summary>
    public const long DefaultMaxResponseBytes = 8L * 1024 * 1024;

    private readonly HttpClient _http;
    private readonly bool _ownsClient;
    private readonly long _maxResponseBytes;

    public HttpBackendTransport(Uri server, TimeSpan timeout, HttpClient? client = null, long maxResponseBytes = DefaultMaxResponseBytes)
    {
        _ownsClient = client is null;
        _maxResponseBytes = maxResponseBytes;
        _http = client ?? new HttpClient();
        _http.BaseAddress = new Uri(server.ToString().TrimEnd('/') + "/");
        _http.Timeout = timeout;
        if (_ownsClient)
            _http.MaxResponseContentBufferSize = maxResponseBytes;
    }

    /// <summary>Asks the server's "/health": any 2xx answer counts as reachable.</summary>
    public async Task<bool> IsReachableAsync(CancellationToken cancellation)
    {
        try
        {
            using var response = await _http.GetAsync("health", cancellation);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            return false;
        }
    }

    public async Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/" + operation)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (sessionToken is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sessionToken);
        // Headers first: once they are here the server was reached, whatever then happens to the body.
        using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation);
        var status = (int)response.StatusCode;
        string? text;
        try
        {
            // Read as it comes, so an answer past the limit is refused without being held whole.
            text = await ReadBoundedAsync(response.Content, _maxResponseBytes, cancellation);
        }
        catch (Exception e) when (e is HttpRequestException or IOException && !cancellation.IsCancellationRequested)
        {
            // The server answered but the body was cut short: an unreadable answer, not a server that cannot be reached.
            return BackendResponse.Error(900, ReasonCodes.UnreadableResponse, $"The backend server's answer (HTTP {status}) was cut short.");
        }
        if (text is null)
            return BackendResponse.Error(900, ReasonCodes.TransportFailure, $"The backend server's answer (HTTP {status}) is larger than {_maxResponseBytes} bytes.");
        // Answers that did not come from the service itself (a proxy, a refused connection upgrade) still reach the game as an error body.
        if (!text.TrimStart().StartsWith('{'))
            return BackendResponse.Error(status, status * 100 + 1, $"HTTP {status} {response.ReasonPhrase}");
        return new BackendResponse(status, text);
    }

    /// <summary>The body as text, or null when it is longer than <paramref name="limit"/> bytes.</summary>
    private static async Task<string?> ReadBoundedAsync(HttpContent content, long limit, CancellationToken cancellation)
    {
        if (content.Headers.ContentLength is { } declared && declared > limit)
            return null;
        await using var stream = await content.ReadAsStreamAsync(cancellation);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation)) > 0)
        {
            if (buffer.Length + read > limit)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public void Dispose()
    {
        if (_ownsClient)
            _http.Dispose();
    }
}
