using System.Net.Http.Headers;
using System.Text;

namespace Pounce.Backend.Client;

/// <summary>Talks to a backend server over HTTP: POST {server}/api/v1/{operation} with a JSON body and a bearer token.</summary>
public sealed class HttpBackendTransport : IBackendTransport
{
    private readonly HttpClient _http;
    private readonly bool _ownsClient;

    public HttpBackendTransport(Uri server, TimeSpan timeout, HttpClient? client = null)
    {
        _ownsClient = client is null;
        _http = client ?? new HttpClient();
        _http.BaseAddress = new Uri(server.ToString().TrimEnd('/') + "/");
        _http.Timeout = timeout;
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
        string text;
        try
        {
            text = await response.Content.ReadAsStringAsync(cancellation);
        }
        catch (Exception e) when (e is HttpRequestException or IOException && !cancellation.IsCancellationRequested)
        {
            // The server answered but the body was cut short: an unreadable answer, not a server that cannot be reached.
            return BackendResponse.Error(900, ReasonCodes.UnreadableResponse, $"The backend server's answer (HTTP {status}) was cut short.");
        }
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
