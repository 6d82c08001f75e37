using System.Net.Http.Headers;
using System.Text;

namespace Pounce.Backend.Client;

/// <summary>Carries one request to the backend and brings back its answer. Called from any thread; answers arrive on a worker thread.</summary>
public interface IBackendTransport : IDisposable
{
    Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation);
}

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
        using var response = await _http.SendAsync(request, cancellation);
        var text = await response.Content.ReadAsStringAsync(cancellation);
        var status = (int)response.StatusCode;
        // Answers that did not come from the service itself (a proxy, a refused connection upgrade) still reach the game as an error body.
        if (!text.TrimStart().StartsWith('{'))
            return BackendService.Error(status, status * 100 + 1, $"HTTP {status} {response.ReasonPhrase}");
        return new BackendResponse(status, text);
    }

    public void Dispose()
    {
        if (_ownsClient)
            _http.Dispose();
    }
}

/// <summary>Calls a backend service living in the same process, so the game runs on one machine with no server.</summary>
public sealed class InProcessBackendTransport : IBackendTransport
{
    private readonly Lazy<Task<BackendService>> _service;
    private readonly bool _ownsService;

    public InProcessBackendTransport(BackendService service)
    {
        _service = new Lazy<Task<BackendService>>(Task.FromResult(service));
    }

    /// <summary>Opens the service on first use (the embedded default: its database is created only when the game first talks to it).</summary>
    public InProcessBackendTransport(Func<Task<BackendService>> open)
    {
        _service = new Lazy<Task<BackendService>>(open, LazyThreadSafetyMode.ExecutionAndPublication);
        _ownsService = true;
    }

    public async Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation)
    {
        // Never answer inside the caller's call: the game must see the same asynchronous order as over the network.
        await Task.Yield();
        var service = await _service.Value;
        cancellation.ThrowIfCancellationRequested();
        return await service.HandleAsync(new BackendRequest(operation, body, sessionToken, "in-process"));
    }

    public void Dispose()
    {
        if (_ownsService && _service.IsValueCreated && _service.Value.IsCompletedSuccessfully)
            _service.Value.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
