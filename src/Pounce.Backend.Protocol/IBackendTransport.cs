namespace Pounce.Backend.Client;

/// <summary>Carries one request to the backend and brings back its answer. Called from any thread; answers arrive on a worker thread.</summary>
public interface IBackendTransport : IDisposable
{
    Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation);

    /// <summary>Whether the backend behind this transport answers at all (no sign-in needed). A transport without a way to ask says yes.</summary>
    Task<bool> IsReachableAsync(CancellationToken cancellation) => Task.FromResult(true);
}
