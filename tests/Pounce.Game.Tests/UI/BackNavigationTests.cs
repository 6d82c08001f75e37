/*
 * Checks which registered handler answers a back press. Handlers register with
 * ReturnFromSceneController when their object is enabled and leave when it is disabled; the
 * controller passes one press to one handler. Create supplies a host, the controller and a shared
 * journal, Handler adds named recording handlers, and the journal then shows who answered and in
 * which order. The controller has to be loaded before a handler is enabled, or that handler is not
 * registered. Some tests press Escape through PressBack, others call HandleBack directly.
 */
using DependencyInjection;
using GameLogic;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.UI;

/// <summary>
/// Writes its object's name into a journal when it is asked to handle a return, so one list shared
/// by several handlers gives the order of answers.
/// </summary>
public sealed class RecordingHandler : IReturnFromSceneHandler
{
    public List<string> Journal = new();

    public override void HandleReturn() => Journal.Add(Name);
}

public sealed class BackNavigationTests
{
    /// <summary>
    /// Loads the controller before any handler exists, because a handler enabled earlier stays
    /// unregistered. The caller owns the host and disposes it.
    /// </summary>
    private static (TestHost Host, ReturnFromSceneController Controller, List<string> Journal) Create()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var controller = Dependencies.Load<ReturnFromSceneController>()!;
        return (host, controller, new List<string>());
    }

    private static RecordingHandler Handler(TestHost host, string name, List<string> journal, bool asBase = false, bool active = true)
    {
        var go = host.Create(name);
        // The object stays inactive while the fields are set, since enabling is what registers the
        // handler and RegisterAsBase must be in place by then.
        go.SetActive(false);
        var h = go.AddComponent<RecordingHandler>();
        h.Journal = journal;
        h.RegisterAsBase = asBase;
        if (active) go.SetActive(true);
        return h;
    }

    /// <summary>
    /// Releases the key and steps again, so a second call is a new press and not a key still held
    /// down.
    /// </summary>
    private static void PressBack(TestHost host)
    {
        host.Input.Press(KeyCode.Escape);
        host.Step();
        host.Input.Release(KeyCode.Escape);
        host.Step();
    }

    [Fact]
    public void TheNewestPopupAnswersFirstThenTheOneUnderIt()
    {
        var (host, _, journal) = Create();
        using var __ = host;
        var first = Handler(host, "first", journal);
        var second = Handler(host, "second", journal);
        PressBack(host);
        Assert.Equal(["second"], journal);
        // Disabling the newest handler takes it off the controller, which uncovers the one below.
        second.GameObject.SetActive(false);
        PressBack(host);
        Assert.Equal(["second", "first"], journal);
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void APopupAnswersBeforeABaseHandlerWhicheverCameFirst()
    {
        var (host, _, journal) = Create();
        using var __ = host;
        Handler(host, "popup", journal);
        // The base handler is added last, so a plain newest-first rule would pick it; the popup
        // must still win.
        Handler(host, "base", journal, asBase: true);
        PressBack(host);
        Assert.Equal(["popup"], journal);
    }

    [Fact]
    public void OfTwoBaseHandlersTheEarlierOneAnswers()
    {
        var (host, controller, journal) = Create();
        using var __ = host;
        Handler(host, "early", journal, asBase: true);
        Handler(host, "late", journal, asBase: true);
        // Among base handlers the order is the reverse of popups: a later one goes beneath the
        // earlier.
        controller.HandleBack();
        Assert.Equal(["early"], journal);
    }

    [Fact]
    public void BackIsIgnoredWhileALoadingScreenShows()
    {
        var (host, controller, journal) = Create();
        using var __ = host;
        Handler(host, "popup", journal);
        // The condition stays false, so the loading screen cannot finish by itself during the
        // test.
        LoadingView.Show(new ConditionLoadingTask("busy", () => false));
        PressBack(host);
        LoadingView.Show(new ConditionLoadingTask("never", () => false));
        controller.HandleBack();
        Assert.Empty(journal);
    }

    [Fact]
    public void BackIsIgnoredWhileTheLightIndicatorShows()
    {
        var (host, controller, journal) = Create();
        using var __ = host;
        Handler(host, "popup", journal);
        LoadingLightView.Show(true);
        controller.HandleBack();
        Assert.Empty(journal);
        LoadingLightView.Show(false);
        // The ignored press did not remove the handler, so it answers as soon as the indicator is
        // gone.
        controller.HandleBack();
        Assert.Equal(["popup"], journal);
    }

    [Fact]
    public void RegisteringTwiceKeepsOneEntryInItsPlaceAndReEnablingMovesItToTheTop()
    {
        var (host, controller, journal) = Create();
        using var __ = host;
        var a = Handler(host, "a", journal);
        Handler(host, "b", journal);
        // Registering "a" again must neither add an entry nor lift it above "b", so "b" answers
        // first; the disable and enable below then puts "a" on top.
        controller.Register(a, false);
        Assert.Equal(2, controller.handlers.Count);
        controller.HandleBack();
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        controller.HandleBack();
        Assert.Equal(["b", "a"], journal);
    }

    [Fact]
    public void HandlerEnabledBeforeTheControllerExistsStaysUnregistered()
    {
        using var host = GameTestHost.CreateWithGameContent();
        var journal = new List<string>();
        var early = Handler(host, "early", journal);
        // The controller is loaded after the handler was enabled, the opposite order to Create.
        // Enabling the handler once more registers it.
        var controller = Dependencies.Load<ReturnFromSceneController>()!;
        controller.HandleBack();
        Assert.Empty(journal);
        early.GameObject.SetActive(false);
        early.GameObject.SetActive(true);
        controller.HandleBack();
        Assert.Equal(["early"], journal);
    }

    [Fact]
    public void AHandlerDestroyedWhileRegisteredIsNeverCalled()
    {
        var (host, controller, journal) = Create();
        using var __ = host;
        Handler(host, "under", journal);
        // Registered by hand on an object that never ran its enable, so destroying it skips the unregister.
        var ghost = Handler(host, "ghost", journal, active: false);
        controller.Register(ghost, false);
        EngineObject.DestroyImmediate(ghost.GameObject);
        // The ghost was registered last and would be asked first. The controller has to pass over
        // the destroyed entry and reach "under" in the same call.
        controller.HandleBack();
        Assert.Equal(["under"], journal);
    }

    [Fact]
    public void NoHandlerMeansNothingHappensAndTheGameHandlerIgnoresBackOnTheDesktop()
    {
        var (host, controller, _) = Create();
        using var __ = host;
        controller.HandleBack();
        var go = host.Create("game");
        go.AddComponent<CloseTheGameHandler>().RegisterAsBase = true;
        // Comparing the log length before and after shows that the game handler took the call
        // without writing a line.
        var before = host.LogLines.Lines.Count;
        controller.HandleBack();
        Assert.Equal(before, host.LogLines.Lines.Count);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void DestroyingTheControllerClearsItsHandlers()
    {
        var (host, controller, journal) = Create();
        using var __ = host;
        Handler(host, "a", journal);
        EngineObject.DestroyImmediate(controller.GameObject);
        // The managed object can still be read after its destruction, so the test can look at the
        // emptied list.
        Assert.Empty(controller.handlers);
    }
}
