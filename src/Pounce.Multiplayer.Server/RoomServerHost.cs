namespace Pounce.Multiplayer.Server;

/// <summary>
/// Runs a <see cref="RoomServer"/> on a thread of its own, for a host process (the backend's web host) or the
/// game's embedded server. All server work happens on that thread.
/// </summary>
public sealed class RoomServerHost : IDisposable
{
    private readonly RoomServer _server;
    private readonly ManualResetEventSlim _started = new(false);
    // Set to stop: the loop waits on it between polls, so a stop never waits out a poll interval.
    private readonly ManualResetEventSlim _stopping = new(false);
    private Thread? _thread;
    private volatile bool _running;
    private Exception? _startError;

    private readonly Action<string> _log;

    public RoomServerHost(RoomServerSettings? settings = null, Action<string>? log = null)
    {
        _log = log ?? (_ => { });
        _server = new RoomServer(settings, log);
    }

    /// <summary>The server itself; touch it only through thread-safe members (<see cref="RoomServer.Stats"/>, <see cref="Port"/>) while running.</summary>
    public RoomServer Server => _server;

    public RoomServerSettings Settings => _server.Settings;

    /// <summary>The bound port, valid once <see cref="Start"/> returned.</summary>
    public int Port { get; private set; }

    public bool IsRunning => _running;

    /// <summary>How long the loop waits between polls, in milliseconds.</summary>
    public int PollIntervalMs { get; init; } = 1;

    /// <summary>Binds the port and starts the poll thread; returns once the server listens. Throws when binding fails.</summary>
    public void Start()
    {
        if (_thread is not null)
        {
            throw new InvalidOperationException("The room server host was already started.");
        }
        _running = true;
        _thread = new Thread(Run) { IsBackground = true, Name = "Pounce room server" };
        _thread.Start();
        _started.Wait();
        if (_startError is not null)
        {
            _running = false;
            _thread.Join();
            throw new InvalidOperationException("The room server could not start.", _startError);
        }
    }

    private void Run()
    {
        try
        {
            _server.Start();
            Port = _server.Port;
        }
        catch (Exception e)
        {
            _startError = e;
            _started.Set();
            return;
        }
        _started.Set();
        while (_running)
        {
            try
            {
                _server.PollEvents();
            }
            catch (Exception e)
            {
                // Keep serving the other rooms; the server already contains faults per message.
                _log($"Room server poll failed: {e}");
            }
            _stopping.Wait(PollIntervalMs);
        }
        _server.Stop();
    }

    /// <summary>Stops the loop, disconnects every client and closes the socket. Safe to call more than once.</summary>
    public void Stop()
    {
        _running = false;
        _stopping.Set();
        var thread = _thread;
        if (thread is not null && thread != Thread.CurrentThread)
        {
            thread.Join();
        }
    }

    public void Dispose()
    {
        Stop();
        _started.Dispose();
        _stopping.Dispose();
    }
}
