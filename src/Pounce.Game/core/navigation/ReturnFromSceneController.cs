using DependencyInjection;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Sends each back-key press (Escape) to exactly one handler: the most recently registered one. Base
/// handlers sit at the bottom, so any other handler answers first. Ignored while a loading screen shows.
/// </summary>
public sealed class ReturnFromSceneController : Behaviour
{
    [NotContent] public List<IReturnFromSceneHandler> handlers = new();

    public void Register(IReturnFromSceneHandler handler, bool asBase)
    {
        if (handler is null || handlers.Contains(handler)) return;
        if (asBase) handlers.Insert(0, handler);
        else handlers.Add(handler);
    }

    public void Unregister(IReturnFromSceneHandler handler) => handlers.Remove(handler);

    /// <summary>A popup or dialog is open: a handler above the base screen's is registered.</summary>
    public bool HasOpenPopup
    {
        get
        {
            foreach (var h in handlers)
                if (h.IsAlive() && !h.RegisterAsBase) return true;
            return false;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) HandleBack();
    }

    public void HandleBack()
    {
        var loading = Dependencies.Load<LoadingViewContainer>();
        if (loading.IsAlive() && loading!.view.IsAlive() && loading.view!.IsShown) return;
        var light = Dependencies.Load<LoadingLightViewContainer>();
        if (light.IsAlive() && light!.view.IsAlive() && light.view!.IsShown) return;

        // A handler destroyed without being disabled first must never be called.
        handlers.RemoveAll(h => !h.IsAlive());
        if (handlers.Count == 0) return;
        handlers[^1].HandleReturn();
    }

    protected override void OnDestroy() => handlers.Clear();
}
