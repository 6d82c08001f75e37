/*
 * Exercises HttpRequest from sending to completion, first against real loopback sockets and then
 * against the fake handler that a TestHost starts with. Send only starts the work: the result
 * becomes visible when the host steps a frame, so the tests send, step frames until a condition
 * holds, and then read Result, ResponseCode, Text or Texture. A test that needs another handler
 * assigns it to PlatformModule.HttpHandler before sending. The texture and routine classes below
 * borrow StepUntil from the first class for the same loop.
 */
using System.Net;
using System.Net.Sockets;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Platform;

public class HttpRequestTests
{
    /// <summary>Runs frames until the request's completion has been pumped; the wait is bounded by real time because the network is.</summary>
    private static void StepUntilDone(TestHost host, HttpRequest request, int seconds = 20) => StepUntil(host, () => request.IsDone, seconds);

    /// <summary>
    /// Steps frames until done returns true. The condition is tested before the first frame, so one
    /// that already holds costs no step. The deadline is read after a step, so a condition that
    /// never holds ends in a TimeoutException instead of a hung test run.
    /// </summary>
    internal static void StepUntil(TestHost host, Func<bool> done, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            // Waits for work to be queued for the main thread, but for 200 ms at most. The outcome
            // is ignored on purpose: the frame is stepped either way, so conditions that depend on
            // frames passing still advance.
            SpinWait.SpinUntil(() => host.Runtime.MainThread.Pending > 0, TimeSpan.FromMilliseconds(200));
            host.Step();
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The request did not complete.");
        }
    }

    [Fact]
    public void AClosedLocalPortEndsAsAConnectionError()
    {
        using var host = new TestHost();
        // Swaps the fake for real sockets. This has to come before Send, or the fake would answer
        // and no connection would be tried.
        host.Runtime.RequireModule<PlatformModule>().HttpHandler = new SocketsHttpHandler();
        // Port 0 lets the system pick a free port. The number is read while the listener runs, and
        // stopping it leaves a port where nobody listens, so connecting is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var request = HttpRequest.Get($"http://127.0.0.1:{port}/check");
        var op = request.Send();
        // Even a quick refusal may not show before a frame has been stepped.
        Assert.False(op.IsDone);
        StepUntilDone(host, request);
        Assert.True(op.IsDone);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        // No response arrived, so there is no status code to report and the value stays 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void ASilentServerEndsAtTheTimeOut()
    {
        using var host = new TestHost();
        host.Runtime.RequireModule<PlatformModule>().HttpHandler = new SocketsHttpHandler();
        var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        // Filled in from a pool thread when the connection is accepted. It is kept so that the
        // connection stays open during the wait and can be disposed at the end.
        TcpClient? accepted = null;
        try
        {
            var port = ((IPEndPoint)server.LocalEndpoint).Port;
            using var request = HttpRequest.Get($"http://127.0.0.1:{port}/check");
            request.Timeout = 0.5f;
            var started = DateTime.UtcNow;
            // Connected, and never answered. Accepted on the side: on a busy machine the request can give up
            // before it has even connected, and a blocking accept would then wait forever.
            _ = server.AcceptTcpClientAsync().ContinueWith(
                task => accepted = task.Result, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            // The accept is already pending here. Its continuation runs only on success, so when
            // Stop ends an unused accept, task.Result is not read.
            request.Send();
            StepUntilDone(host, request);
            Assert.Equal(HttpResult.ConnectionError, request.Result);
            Assert.Contains("timeout", request.Error, StringComparison.OrdinalIgnoreCase);
            // The lower bound shows that the request really waited and did not fail at once. It
            // sits 0.05 s under the 0.5 s time-out to absorb clock and timer rounding.
            Assert.True(DateTime.UtcNow - started >= TimeSpan.FromSeconds(0.45));
        }
        finally
        {
            server.Stop();
            accepted?.Dispose();
        }
    }

    [Fact]
    public void TheDefaultTimeOutIsTenSeconds() => Assert.Equal(10f, HttpRequest.Get("http://127.0.0.1/").Timeout);

    /// <summary>
    /// 200 and 204 count as success, 404 and 503 as protocol errors. In all four cases a response
    /// did arrive, so the code and the body stay readable, unlike after a connection error.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, HttpResult.Success)]
    [InlineData(HttpStatusCode.NoContent, HttpResult.Success)]
    [InlineData(HttpStatusCode.NotFound, HttpResult.ProtocolError)]
    [InlineData(HttpStatusCode.ServiceUnavailable, HttpResult.ProtocolError)]
    public void StatusCodesMapToResults(HttpStatusCode status, HttpResult expected)
    {
        using var host = new TestHost();
        var fake = (FakeHttpHandler)host.Runtime.RequireModule<PlatformModule>().HttpHandler;
        // The route is the site root while the request asks for /settings, so the fake has to
        // match by the start of the address, not by the whole of it.
        fake.Respond("https://config.example/", status, "{\"v\":1}");
        using var request = HttpRequest.Get("https://config.example/settings");
        request.SetRequestHeader("X-Client", "pounce");
        var completedInPump = false;
        // Subscribing after Send is in time because completion waits for a frame. The flag turns
        // true only if the callback ran, and ran on the main thread.
        request.Send().Completed += _ => completedInPump = host.Runtime.MainThread.IsMainThread;
        StepUntilDone(host, request);
        Assert.True(completedInPump);
        Assert.Equal(expected, request.Result);
        Assert.Equal((long)status, request.ResponseCode);
        Assert.Equal("{\"v\":1}", request.Text);
        // Comparing the whole list also proves that the request went out exactly once.
        Assert.Equal(["https://config.example/settings"], fake.Requests);
    }

    [Fact]
    public void HeadlessRunsAnswerFromTheFakeAndAwaitWorksOnTheMainThread()
    {
        using var host = new TestHost();
        HttpResult? seen = null;
        // An async void function hands back no task to wait on, so seen doubles as the completion
        // signal. It is set after the await, once the continuation has resumed, and the request
        // itself is out of the caller's reach.
        async void Check()
        {
            using var request = HttpRequest.Get("http://anything.example/");
            await request.Send();
            seen = request.Result;
        }
        Check();
        // No route was registered for this address, so the Success comes from the fake's default
        // answer.
        StepUntil(host, () => seen is not null);
        Assert.Equal(HttpResult.Success, seen);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/")]
    public void NonHttpUrlsEndAsConnectionErrorsWithoutARequest(string url)
    {
        using var host = new TestHost();
        var fake = (FakeHttpHandler)host.Runtime.RequireModule<PlatformModule>().HttpHandler;
        using var request = HttpRequest.Get(url);
        request.Send();
        // The refusal follows the same path as a network result: it is not visible straight after
        // Send, and one frame delivers it. Callers can therefore still subscribe after sending.
        Assert.False(request.IsDone);
        host.Step();
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        // The handler was not asked at all, so the address was turned down before any network code
        // ran.
        Assert.Empty(fake.Requests);
    }

    /// <summary>
    /// A line break would end the header line and let the rest of the text pass as another header.
    /// Both the value and the name are checked when the header is set, so neither a host nor a Send
    /// is needed.
    /// </summary>
    [Fact]
    public void HeaderInjectionIsRefused()
    {
        var request = HttpRequest.Get("http://example.org/");
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-A", "1\r\nX-Evil: 2"));
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-A\n", "1"));
    }

    [Fact]
    public void FakeSilentAndUnreachableRoutesEndAsConnectionErrors()
    {
        using var host = new TestHost();
        var fake = (FakeHttpHandler)host.Runtime.RequireModule<PlatformModule>().HttpHandler;
        // The first route never answers, so only the request's own 0.2 s time-out can end it; the
        // second fails by itself. Both must come out as the same kind of result.
        fake.Silent("http://silent.example/").Unreachable("http://down.example/");
        using var silent = HttpRequest.Get("http://silent.example/x");
        silent.Timeout = 0.2f;
        using var down = HttpRequest.Get("http://down.example/x");
        silent.Send();
        down.Send();
        // The order of the two waits does not matter, since the frames stepped for one request
        // also serve the other.
        StepUntilDone(host, down);
        StepUntilDone(host, silent);
        Assert.Equal(HttpResult.ConnectionError, silent.Result);
        Assert.Equal(HttpResult.ConnectionError, down.Result);
    }
}

public class HttpTextureTests
{
    [Fact]
    public void ImageBodiesDecodeAsTexturesAndOthersDoNot()
    {
        using var host = new TestHost();
        // A real encoded 2 x 2 image, so the size check further down depends on the bytes having
        // been decoded.
        var png = Texture2D.Solid(Color.Red, 2).EncodeToPNG();
        host.Runtime.RequireModule<PlatformModule>().HttpHandler = new ImageHandler(png);
        using var image = HttpRequest.Get("https://cdn.example/avatar.png");
        using var text = HttpRequest.Get("https://cdn.example/readme.txt");
        image.Send();
        text.Send();
        HttpRequestTests.StepUntil(host, () => image.IsDone && text.IsDone);
        Assert.Equal((2, 2), (image.Texture!.Width, image.Texture.Height));
        // A body that is no image gives null, not an exception.
        Assert.Null(text.Texture);
    }

    /// <summary>
    /// Picks the body by the end of the path. ByteArrayContent sets no content type of its own, so
    /// the decoding under test cannot lean on a declared image type.
    /// </summary>
    private sealed class ImageHandler(byte[] png) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
            => Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK)
            {
                Content = request.RequestUri!.AbsolutePath.EndsWith(".png") ? new ByteArrayContent(png) : new StringContent("hello"),
            });
    }
}

public class HttpRoutineTests
{
    /// <summary>
    /// Sends a request from its start routine and copies the outcome into fields that the test can
    /// read.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        /// <summary>
        /// Stays null until the routine has resumed after the request, which makes it the signal
        /// the test waits for.
        /// </summary>
        public HttpResult? Result;
        public string Body = string.Empty;

        protected override System.Collections.IEnumerator? StartRoutine()
        {
            using var request = HttpRequest.Get("https://config.example/motd");
            yield return request.Send();
            // The request is disposed when the routine ends, so the values are copied out first.
            // Both copies happen in one resume, so a test that sees Result between frames also
            // sees Body.
            Result = request.Result;
            Body = request.Text;
        }
    }

    [Fact]
    public void ARoutineCanWaitForARequest()
    {
        using var host = new TestHost();
        ((FakeHttpHandler)host.Runtime.RequireModule<PlatformModule>().HttpHandler).Respond("https://config.example/", System.Net.HttpStatusCode.OK, "hello");
        Fetcher? fetcher = null;
        // The route is registered before the scene loads, because the component sends its request
        // from its start routine.
        host.LoadScene(b => fetcher = b.Create("Fetcher").AddComponent<Fetcher>());
        HttpRequestTests.StepUntil(host, () => fetcher!.Result is not null);
        Assert.Equal((HttpResult.Success, "hello"), (fetcher!.Result, fetcher.Body));
    }
}
