using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using GameLogic;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Startup;

/// <summary>Runs one start-up step in a scene of its own and reports when its routine has ended.</summary>
internal sealed class StepRun
{
    public bool Done;

    /// <summary>Runs the step's routine on a runner of its own, as the pipeline does: the step may stop its own routines.</summary>
    public static StepRun Start(InitializableInPipeline step)
    {
        var run = new StepRun();
        var runner = new GameObject("Step Runner").AddComponent<Runner>();
        runner.StartCoroutine(Wrap(step.Initialization(), run));
        return run;
    }

    private sealed class Runner : Behaviour;

    private static IEnumerator Wrap(IEnumerator inner, StepRun run)
    {
        yield return inner;
        run.Done = true;
    }
}

internal static class RealTime
{
    /// <summary>Steps frames until <paramref name="condition"/> holds; real requests answer on the wall clock, so the budget is in seconds.</summary>
    public static void StepUntilReal(this TestHost host, Func<bool> condition, string what, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"'{what}' did not happen within {seconds} s.");
            host.Step();
        }
    }
}

/// <summary>A loopback HTTP endpoint that answers 200 "ok" and counts the requests it got.</summary>
internal sealed class HealthServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private int _requests;

    public HealthServer(int port)
    {
        Port = port;
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _ = Serve();
    }

    public int Port { get; }
    public int Requests => Volatile.Read(ref _requests);
    public string Url => $"http://127.0.0.1:{Port}/health";

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            Interlocked.Increment(ref _requests);
            var body = "{\"status\":\"ok\"}"u8.ToArray();
            context.Response.StatusCode = 200;
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}

/// <summary>Accepts connections and never answers: a black-holed server.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _clients = new();

    public SilentServer()
    {
        _listener.Start();
        _ = Accept();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/health";

    private async Task Accept()
    {
        while (true)
        {
            try
            {
                var client = await _listener.AcceptTcpClientAsync();
                lock (_clients) _clients.Add(client);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_clients)
            foreach (var c in _clients) c.Dispose();
    }
}
