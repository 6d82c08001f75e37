/*
 * Runs the InternetAccessInitialization step and checks that it ends once access is found and
 * otherwise holds the start-up behind a dialog whose buttons check again. The first class gives
 * the step an address and real loopback servers, the second calls its result handler directly, and
 * the third leaves the address unset so that the step turns to the configured backend. NewStep
 * builds the host and the step, StepRun starts it, and ShownDialog tells whether the player sees
 * the problem. Waits on a request use StepUntilReal, since the answer comes in real time and not
 * in host steps.
 */
using GameLogic;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Startup;

public sealed class InternetAccessStepTests
{
    /// <summary>
    /// The address, time-out and HTTP handler are all in place before the step is run. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static (TestHost Host, InternetAccessInitialization Step) NewStep(string url, bool reachable, float timeout = 10f)
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        if (!reachable) Application.ForceReachability(NetworkReachability.NotReachable);
        // Real loopback requests: a stopped server, a silent one and a live one behave as they do on a machine.
        host.Runtime.RequireModule<PlatformModule>().HttpHandler = new System.Net.Http.SocketsHttpHandler();
        var step = host.Create("Steps").AddComponent<InternetAccessInitialization>();
        step.accessUrl = url;
        step.accessTimeoutSeconds = timeout;
        host.Step();
        return (host, step);
    }

    /// <summary>
    /// Gives null while the container is missing or destroyed and also while its view is hidden, so
    /// a wait on it works again for each new showing of the same dialog.
    /// </summary>
    private static InternetAccessProblemView? ShownDialog(InternetAccessInitialization step)
        => step.problemViewContainer.IsAlive() && step.problemViewContainer!.view is { } v && v.IsShown ? v : null;

    /// <summary>
    /// The address is one where no answer is expected, so the step can end quickly only by relying
    /// on reachability alone.
    /// </summary>
    [Fact]
    public void ReachabilityOnSendsNoRequestAndEndsAtOnce()
    {
        var (host, step) = NewStep("http://127.0.0.1:1/health", reachable: true);
        using var _ = host;
        var run = StepRun.Start(step);
        host.StepUntil(() => run.Done, "the step ends", 10);
        Assert.Equal(0, step.RequestsSent);
        Assert.Null(step.problemViewContainer);
    }

    [Fact]
    public void ReachabilityOffWithTheUrlAnsweringEndsWithoutADialog()
    {
        // Declared before the host and therefore disposed after it, so the server outlives
        // anything the step may still be asking.
        using var server = new HealthServer(HealthServer.FreePort());
        var (host, step) = NewStep(server.Url, reachable: false);
        using var _ = host;
        var run = StepRun.Start(step);
        host.StepUntilReal(() => run.Done, "the step ends", 20);
        Assert.Equal(1, server.Requests);
        Assert.Null(step.problemViewContainer);
    }

    [Fact]
    public void ServerDownShowsTheDialogOnceEachOkSendsOneRequestAndALaterSuccessUnloadsItAndEnds()
    {
        // The port is picked but nothing listens on it, so the requests fail. The same number is
        // used again below to bring the server up at the address the step already has.
        var port = HealthServer.FreePort();
        var (host, step) = NewStep($"http://127.0.0.1:{port}/health", reachable: false);
        using var _ = host;
        var run = StepRun.Start(step);
        host.StepUntilReal(() => ShownDialog(step) is not null, "the problem dialog", 20);
        var container = step.problemViewContainer!;
        var dialog = container.view!;
        Assert.Equal(DialogScreens.InternetProblemText, dialog.Text);
        host.Step();

        // The press hides the dialog and sends the request within the same call; the two checks
        // after it run without a host step in between.
        dialog.buttons[0]!.OnClick.Invoke();
        Assert.False(dialog.IsShown);
        Assert.Equal(2, step.RequestsSent);
        host.StepUntilReal(() => ShownDialog(step) is not null, "the dialog after the second failure", 20);
        // The close button checks again too, on the same dialog.
        dialog.buttons[1]!.OnClick.Invoke();
        Assert.Equal(3, step.RequestsSent);
        host.StepUntilReal(() => ShownDialog(step) is not null, "the dialog after the third failure", 20);
        // Later failures show the existing dialog again and do not load another one over it.
        Assert.Same(container, step.problemViewContainer);
        Assert.False(run.Done);

        using var server = new HealthServer(port);
        dialog.buttons[0]!.OnClick.Invoke();
        host.StepUntilReal(() => run.Done, "the step ends once the server answers", 20);
        // This server saw one request out of the four sent; the first three went out before it was
        // listening.
        Assert.Equal(1, server.Requests);
        // The test still holds the reference, so this shows that the object itself was destroyed,
        // and the next line that the step let go of it.
        Assert.False(container.IsAlive());
        Assert.Null(step.problemViewContainer);
    }

    [Fact]
    public void ASilentServerEndsTheCheckAtTheTimeOutWithTheDialog()
    {
        using var silent = new SilentServer();
        // The time-out is cut from the default 10 seconds to 0.3, so the test need not sit through
        // the full wait.
        var (host, step) = NewStep(silent.Url, reachable: false, timeout: 0.3f);
        using var _ = host;
        var run = StepRun.Start(step);
        host.StepUntilReal(() => ShownDialog(step) is not null, "the problem dialog after the time-out", 20);
        Assert.False(run.Done);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/health")]
    [InlineData("not a url")]
    public void AnUnusableUrlFailsEveryCheckWithTheDialog(string url)
    {
        var (host, step) = NewStep(url, reachable: false);
        using var _ = host;
        var run = StepRun.Start(step);
        host.StepUntilReal(() => ShownDialog(step) is not null, "the problem dialog", 20);
        host.Step();
        step.problemViewContainer!.view!.buttons[0]!.OnClick.Invoke();
        host.StepUntilReal(() => ShownDialog(step) is not null, "the dialog again", 20);
        // A check counts as a request even when its address cannot be used: one from the start and
        // one from the button.
        Assert.Equal(2, step.RequestsSent);
        Assert.False(run.Done);
    }
}

public sealed class InternetAccessLatchTests
{
    [Fact]
    public void AFailureReportedAfterASuccessKeepsTheAccessFound()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var step = host.Create("Steps").AddComponent<InternetAccessInitialization>();
        // Calls the handler directly, success first, as when a slow check reports its failure
        // after another one has succeeded. The late failure must neither take the access back nor
        // load the dialog.
        step.OnAccessChecked(true);
        step.OnAccessChecked(false);
        Assert.True(step.hasAccess);
        Assert.Null(step.problemViewContainer);
    }
}

/// <summary>With no address of its own the step asks the backend the game uses, so a machine without a route out still starts.</summary>
public sealed class InternetAccessBackendTests
{
    /// <summary>
    /// With null no backend is configured, which leaves the step with no address to ask. Otherwise
    /// the backend is set before the step runs, because the step takes its target from there.
    /// </summary>
    private static (TestHost Host, InternetAccessInitialization Step) NewStep(Pounce.Backend.Client.BackendClientOptions? backend)
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        Application.ForceReachability(NetworkReachability.NotReachable);
        if (backend is not null) CloudServices.BackendAccess.Configure(backend);
        var step = host.Create("Steps").AddComponent<InternetAccessInitialization>();
        host.Step();
        return (host, step);
    }

    private static InternetAccessProblemView? ShownDialog(InternetAccessInitialization step)
        => step.problemViewContainer.IsAlive() && step.problemViewContainer!.view is { } v && v.IsShown ? v : null;

    [Fact]
    public void TheEmbeddedBackendAnswersInProcess()
    {
        // A folder of its own for the identity file and the backend's data, so that no earlier
        // run's state is picked up.
        var folder = Path.Combine(Path.GetTempPath(), "pounce-internet-step", Guid.NewGuid().ToString("N"));
        var options = new Pounce.Backend.Client.BackendClientOptions
        {
            IdentityFile = Path.Combine(folder, "identity.json"),
            InProcessTransport = Pounce.Backend.EmbeddedBackend.Transport(Services.Backend.TestBackend.TestOptions(folder)),
        };
        var (host, step) = NewStep(options);
        using var _ = host;
        var run = StepRun.Start(step);
        host.StepUntilReal(() => run.Done, "the step ends", 30);
        // The in-process answer counts as a request like any other, although reachability is
        // forced off and no server is listening.
        Assert.Equal(1, step.RequestsSent);
        Assert.Null(step.problemViewContainer);
        Assert.True(CloudServices.BackendAccess.IsEmbedded);
    }

    [Fact]
    public void AConfiguredServerIsAskedAtItsHealthAddress()
    {
        using var server = new HealthServer(HealthServer.FreePort());
        // The options carry just the server's base address without a path; the step has to work
        // out from it what to ask.
        var (host, step) = NewStep(new Pounce.Backend.Client.BackendClientOptions { ServerUrl = $"http://127.0.0.1:{server.Port}", IdentityFile = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".json") });
        using var _ = host;
        var run = StepRun.Start(step);
        host.StepUntilReal(() => run.Done, "the step ends", 20);
        Assert.Equal(1, server.Requests);
        Assert.Null(step.problemViewContainer);
    }

    [Fact]
    public void AServerThatIsDownOrNoBackendAtAllShowsTheDialog()
    {
        var port = HealthServer.FreePort();
        var (host, step) = NewStep(new Pounce.Backend.Client.BackendClientOptions { ServerUrl = $"http://127.0.0.1:{port}", IdentityFile = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".json") });
        // A block rather than a using declaration, so that this host is gone before the second one
        // is created below.
        using (host)
        {
            var run = StepRun.Start(step);
            host.StepUntilReal(() => ShownDialog(step) is not null, "the problem dialog", 20);
            Assert.False(run.Done);
            host.Step();
            // The server comes up: OK checks again and the start-up goes on.
            using var server = new HealthServer(port);
            step.problemViewContainer!.view!.buttons[0]!.OnClick.Invoke();
            Assert.Equal(2, step.RequestsSent);
            host.StepUntilReal(() => run.Done, "the step ends once the server answers", 20);
        }

        // The second case has no backend at all, and the step must still end up at the dialog
        // instead of failing or going on.
        var (bare, bareStep) = NewStep(null);
        using (bare)
        {
            StepRun.Start(bareStep);
            bare.StepUntilReal(() => ShownDialog(bareStep) is not null, "the problem dialog without a backend", 20);
        }
    }
}
