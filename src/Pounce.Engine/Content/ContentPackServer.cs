using System.Net;
using System.Net.Sockets;

namespace Pounce.Engine;

/// <summary>Finds pack files to serve: only plain "*.pack" names directly inside the pack folder.</summary>
public static class ContentPackFiles
{
    /// <summary>The full path of <paramref name="fileName"/> in <paramref name="folder"/>, or null for a name that is unsafe, not a pack, or missing.</summary>
    public static string? TryResolve(string folder, string fileName)
    {
        if (!ContentPackManifest.IsSafeFileName(fileName) || !fileName.EndsWith(".pack", StringComparison.Ordinal)) return null;
        var path = Path.Combine(Path.GetFullPath(folder), fileName);
        return File.Exists(path) ? path : null;
    }
}

/// <summary>
/// Serves a folder of content packs over HTTP on the loopback address (GET and HEAD, with "bytes=N-"
/// ranges so downloads resume). For the local stand-in server and tests; the game's server maps the
/// same files through <see cref="ContentPackFiles.TryResolve"/>.
/// </summary>
public sealed class ContentPackServer : IDisposable, IAsyncDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _folder;
    private readonly Task _loop;

    /// <summary>Starts serving <paramref name="folder"/> at http://127.0.0.1:port/packs/ (port 0: a free one).</summary>
    public ContentPackServer(string folder, int port = 0)
    {
        _folder = Path.GetFullPath(folder);
        Port = port != 0 ? port : FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/packs/");
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }

    /// <summary>The base address to give an <see cref="HttpPackSource"/>.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/packs/";

    /// <summary>Requests answered so far, with their range headers (tests look at resumes).</summary>
    public List<(string Path, string? Range)> Requests { get; } = new();

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Serve(context));
        }
    }

    private void Serve(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var request = context.Request;
            lock (Requests) Requests.Add((request.Url?.AbsolutePath ?? string.Empty, request.Headers["Range"]));
            if (request.HttpMethod is not "GET" and not "HEAD")
            {
                response.StatusCode = 405;
                return;
            }
            var name = Uri.UnescapeDataString(request.Url!.AbsolutePath["/packs/".Length..]);
            var path = ContentPackFiles.TryResolve(_folder, name);
            if (path is null)
            {
                response.StatusCode = 404;
                return;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long start = 0;
            var range = request.Headers["Range"];
            if (range is not null)
            {
                if (!range.StartsWith("bytes=", StringComparison.Ordinal) || !range.EndsWith('-') || !long.TryParse(range.AsSpan(6, range.Length - 7), out start) || start < 0)
                {
                    response.StatusCode = 416;
                    return;
                }
                if (start >= file.Length)
                {
                    response.StatusCode = 416;
                    response.AddHeader("Content-Range", $"bytes */{file.Length}");
                    return;
                }
                response.StatusCode = 206;
                response.AddHeader("Content-Range", $"bytes {start}-{file.Length - 1}/{file.Length}");
            }
            response.ContentType = "application/octet-stream";
            response.AddHeader("Accept-Ranges", "bytes");
            response.ContentLength64 = file.Length - start;
            if (request.HttpMethod == "HEAD") return;
            file.Position = start;
            file.CopyTo(response.OutputStream);
        }
        catch (Exception e) when (e is IOException or HttpListenerException or ObjectDisposedException)
        {
            // The client went away; nothing to answer.
        }
        finally
        {
            try
            {
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Already closed by a broken connection.
            }
        }
    }

    /// <summary>Stops listening; the port is free when this returns and the serving loop ends on its own.</summary>
    public void Dispose()
    {
        if (_listener.IsListening) _listener.Stop();
        _listener.Close();
    }

    /// <summary>Stops listening and waits (up to five seconds) for the serving loop to end.</summary>
    public async ValueTask DisposeAsync()
    {
        Dispose();
        try
        {
            await _loop.WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception e) when (e is TimeoutException or HttpListenerException or ObjectDisposedException)
        {
            // The loop ends by the listener closing.
        }
    }
}
