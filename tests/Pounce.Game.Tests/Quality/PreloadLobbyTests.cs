/*
 * Checks how lobby content is preloaded, from the progress arithmetic of the loading task up to
 * the real lobby scene. The task works out its progress from the IsPreloaded flags of its parts,
 * while the controller runs the preloaders in turn under the loading screen when the inGame
 * section asks for it. PreloadScene builds a small scene whose pages write to one shared journal,
 * so the order of entries shows whether two pages ever overlapped. The tests step the host by hand
 * and then read the journal, the views and the log.
 */
using System.Collections;
using DataModule;
using GameData;
using GameLogic.Quality;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Menus;
using Pounce.Testing;
using static Pounce.Game.Tests.Quality.QualityFixture;

namespace Pounce.Game.Tests.Quality;

public sealed class PreloadLobbyTests
{
    /// <summary>
    /// Stands for a lobby page that needs several frames to load. It writes on entry and again at
    /// the end, so an overlap of two pages would show as two "started" entries in a row.
    /// </summary>
    private sealed class FakePreloader : Behaviour, IContentPreloader
    {
        public int Frames = 2;
        public List<string>? Journal;

        public bool IsPreloaded { get; set; }

        public IEnumerator Preload()
        {
            Journal?.Add(Name + " started");
            // Each yield gives the frame back, so with Frames at 2 the "loaded" entry cannot come
            // in the step that wrote "started".
            for (var i = 0; i < Frames; i++) yield return null;
            IsPreloaded = true;
            Journal?.Add(Name + " loaded");
        }
    }

    [Fact]
    public void The_task_reports_the_loaded_share_of_its_parts()
    {
        var parts = new[] { new Part(), new Part(), new Part() };
        var task = new CompositeLoadingTask(PreloadLobbyQualityController.TaskName, parts);
        Assert.Equal("Preload lobby.", task.Name);
        Assert.True(task.CanProvideProgress);

        Assert.Equal(0f, task.ProgressPercent);
        parts[1].IsPreloaded = true;
        // One part of three is 100/3, whichever part it is: the middle one is finished first here,
        // so the share does not depend on order.
        Assert.Equal(33.333332f, task.ProgressPercent);
        parts[0].IsPreloaded = true;
        Assert.Equal(66.666664f, task.ProgressPercent);
        Assert.False(task.IsComplete);
        parts[2].IsPreloaded = true;
        Assert.Equal(100f, task.ProgressPercent);
        Assert.True(task.IsComplete);
    }

    [Fact]
    public void A_task_with_nothing_to_load_is_done()
    {
        // With no parts a plain loaded/total share would be 0/0; the task must answer 100 and
        // complete, or a wait on it would not end.
        var task = new CompositeLoadingTask("none", []);
        Assert.Equal(100f, task.ProgressPercent);
        Assert.True(task.IsComplete);
    }

    private sealed class Part : IContentPreloader
    {
        public bool IsPreloaded { get; set; }

        public IEnumerator Preload()
        {
            IsPreloaded = true;
            yield break;
        }
    }

    private static (TestHost Host, PreloadLobbyQualityController Controller, List<string> Journal) PreloadScene(bool preload)
    {
        var config = Section(Machine());
        config.inGame = new QualityGameData { preloadLobbyContent = preload };
        var host = Host(config);
        var journal = new List<string>();
        // ToArray runs the lazy Select once. Enumerating it again would create a second set of
        // pages. The array order is the expected loading order.
        var pages = new[] { "first", "second", "third" }.Select(n =>
        {
            var page = host.Create(n).AddComponent<FakePreloader>();
            page.Journal = journal;
            return page;
        }).ToArray();
        var controller = host.Create("Preload").AddComponent<PreloadLobbyQualityController>();
        controller.preloaderBehaviours = pages;
        return (host, controller, journal);
    }

    [Fact]
    public void The_pages_load_one_after_another_under_the_loading_screen_and_only_once()
    {
        var (host, controller, journal) = PreloadScene(preload: true);
        using var _ = host;
        host.Step();
        var loading = EngineObject.FindObjectOfType<LoadingView>(includeInactive: true)!;
        Assert.True(controller.preloadStarted);
        Assert.True(loading.IsShown);
        Assert.Equal(["first started"], journal);

        // Three pages with two entries each make six.
        host.StepUntil(() => journal.Count == 6, "every page loaded");
        Assert.Equal(["first started", "first loaded", "second started", "second loaded", "third started", "third loaded"], journal);
        host.StepUntil(() => !loading.IsShown, "the loading screen went");
        Assert.Contains(host.Messages(), m => m.EndsWith("Loading Preload lobby. is Finished.", StringComparison.Ordinal));

        // Quality and resolution changes make quality controllers apply again, so the journal
        // staying at six shows that a repeated apply does not restart the preload.
        GameSettings.SetQuality(QualityLevel.Low);
        GameSettings.SetResolutionLevel(ResolutionLevel.Low);
        host.Step(5);
        Assert.Equal(6, journal.Count);
        Assert.Single(host.Messages(), m => m.EndsWith("Loading Preload lobby. is Started.", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_preload_nothing_is_queued_or_run()
    {
        var (host, controller, journal) = PreloadScene(preload: false);
        using var _ = host;
        host.Step(5);
        Assert.False(controller.preloadStarted);
        Assert.Empty(journal);
        Assert.DoesNotContain(host.Messages(), m => m.Contains("Preload lobby.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lobby_shows_its_panels_after_the_preload_or_at_once(bool preload)
    {
        using var host = Host();
        // Set before the lobby scene loads, because its controller reads the flag when it starts.
        GameConfigService.GetGlobalConfig().Others.quality.inGame = new QualityGameData { preloadLobbyContent = preload };
        host.Runtime.Scenes.LoadScene(LobbyScene.Key);
        host.Step(2);
        var lobby = EngineObject.FindObjectOfType<LobbyView>(includeInactive: true)!;
        var panels = lobby.animatedPanels.Where(p => p.IsAlive()).Select(p => p!).ToList();
        Assert.Equal(3, panels.Count); // the page, the tabs and the wallet
        Assert.All(panels, p => Assert.Equal(!preload, p.ActiveSelf));

        host.StepUntil(() => panels.All(p => p.ActiveSelf), "the panels are shown", 120);
        var controller = EngineObject.FindObjectOfType<PreloadLobbyQualityController>()!;
        Assert.Equal(preload, controller.preloadStarted);
        // The preloaders are listed whether or not the preload is switched on; only running them
        // depends on the flag.
        Assert.Equal(6, controller.GetPreloaders().Count());
        Assert.Empty(host.Errors);
    }
}
