using Pounce.Backend.Client;

namespace Pounce.Backend;

/// <summary>Calls a backend service living in the same process, so the game runs on one machine with no server.</summary>
public sealed class InProcessBackendTransport : IBackendTransport
{
    private readonly Lazy<Task<BackendService>> _service;
    private readonly bool _ownsService;
    private BackendService? _opened;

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
        _opened = service;
        cancellation.ThrowIfCancellationRequested();
        return await service.HandleAsync(new BackendRequest(operation, body, sessionToken, "in-process"));
    }

    /// <summary>The service lives in this process: it answers once it has opened its store.</summary>
    public async Task<bool> IsReachableAsync(CancellationToken cancellation)
    {
        await Task.Yield();
        try
        {
            _opened = await _service.Value;
            return true;
        }
        catch (Exception) when (!cancellation.IsCancellationRequested)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // The embedded store closes at once (SQLite); one that closes asynchronously finishes on its own without holding the caller.
        if (_ownsService && Interlocked.Exchange(ref _opened, null) is { } service)
        {
            var closing = service.DisposeAsync();
            if (!closing.IsCompleted) _ = closing.AsTask();
        }
    }
}

/// <summary>The embedded backend a host hands to the client (the client options' <c>InProcessTransport</c>): opened on first request, in the given data folder.</summary>
public static class EmbeddedBackend
{
    public static Func<IBackendTransport> Transport(BackendOptions options, Action<string>? log = null) =>
        () => new InProcessBackendTransport(() => BackendService.CreateAsync(options, log: log));
}
