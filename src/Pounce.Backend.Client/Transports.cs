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

    public HttpBackendTransport(Uri server, TimeSpan timeout, HttpClient? client = null, long maxResponseBytes = DefaultMaxResponseBytes)
    {
        _ownsClient = client is null;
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
        using var response = await _http.SendAsync(request, cancellation);
        var text = await response.Content.ReadAsStringAsync(cancellation);
        var status = (int)response.StatusCode;
        // Answers that did not come from the service itself (a proxy, a refused connection upgrade) still reach the game as an error body.
        if (!text.TrimStart().StartsWith('{'))
            return BackendResponse.Error(status, status * 100 + 1, $"HTTP {status} {response.ReasonPhrase}");
        return new BackendResponse(status, text);
    }

    public void Dispose()
    {
        if (_ownsClient)
            _http.Dispose();
    }
}
