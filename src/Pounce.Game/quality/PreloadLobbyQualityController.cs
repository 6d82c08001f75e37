using System.Collections;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Quality;

/// <summary>
/// When the quality configuration asks for it, loads the lobby pages' content before the lobby shows its
/// panels: the loading screen shows one task over all pages while they load one after another, then the
/// lobby is told to show itself. It preloads at most once; a later quality change does nothing.
/// </summary>
public sealed class PreloadLobbyQualityController : QualityController
{
    public const string TaskName = "Preload lobby.";

    /// <summary>The pages to preload, in order; each is an <see cref="IContentPreloader"/>.</summary>
    public Behaviour?[] preloaderBehaviours = [];

    /// <summary>The lobby to show once every page has loaded.</summary>
    public LobbyView? lobbyView;

    [NotContent] public bool preloadStarted;

    public override void ApplyQuality()
    {
        if (preloadStarted || QualityManager.InGame is not { preloadLobbyContent: true }) return;
        preloadStarted = true;
        var preloaders = GetPreloaders().ToArray();
        LoadingView.Show(new CompositeLoadingTask(TaskName, preloaders));
        StartCoroutine(RunPreloaders(preloaders));
    }

    public IEnumerable<IContentPreloader> GetPreloaders()
    {
        foreach (var behaviour in preloaderBehaviours ?? [])
        {
            if (behaviour is IContentPreloader preloader && behaviour.IsAlive()) yield return preloader;
            else Log.Warning($"PreloadLobbyQualityController: {behaviour?.GetType().Name ?? "an empty entry"} is not a page that preloads.", this);
        }
    }

    /// <summary>Runs each page's preload to its end, one after another, then shows the lobby.</summary>
    public IEnumerator RunPreloaders(IContentPreloader[] preloaders)
    {
        foreach (var preloader in preloaders)
            yield return preloader.Preload();
        if (lobbyView.IsAlive()) lobbyView!.ShowAfterPreload();
    }
}

/// <summary>A loading task over several preloaders: its progress is the share of them that have loaded.</summary>
public sealed class CompositeLoadingTask(string name, IContentPreloader[] parts) : LoadingTask(name)
{
    private readonly IContentPreloader[] _parts = parts ?? [];

    public override bool CanProvideProgress => true;

    /// <summary>The loaded share in percent; a task with nothing to load is done (100).</summary>
    public override float ProgressPercent
    {
        get
        {
            if (_parts.Length == 0) return 100f;
            var loaded = 0;
            foreach (var part in _parts)
                if (part.IsPreloaded) loaded++;
            return loaded * 100f / _parts.Length;
        }
    }

    public override bool IsComplete
    {
        get
        {
            foreach (var part in _parts)
                if (!part.IsPreloaded) return false;
            return true;
        }
    }
}
