namespace Pounce.Backend.Client;

/// <summary>Carries one request to the backend and brings back its answer. Called from any thread; answers arrive on a worker thread.</summary>
public interface IBackendTransport : IDisposable
{
    Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation);
}
