using Pounce.Engine;

namespace GameLogic.Restore;

/// <summary>Passes the location's restore to the restore handlers on its own object.</summary>
public sealed class RestoreLevelListener : Behaviour
{
    private sealed class Hooks
    {
        public Func<IRestoreLevelSource?>? SourceLocator;
    }

    /// <summary>
    /// Finds the unique game controller when one exists, else returns null. The session code sets it
    /// (it owns the controller type) on the engine's main thread; with none set, listeners stay inert.
    /// </summary>
    public static Func<IRestoreLevelSource?>? SourceLocator
    {
        get => EngineRuntime.CurrentState<Hooks>()?.SourceLocator;
        set => EngineRuntime.SetRunValue<Hooks>(h => h.SourceLocator = value, value is null);
    }

    /// <summary>The handlers to call; filled from this object at the first restore when empty.</summary>
    public IRestoreLevelHandler[] restoreLevelComponents = [];

    private IRestoreLevelSource? _source;

    protected override void Start()
    {
        var source = SourceLocator?.Invoke();
        if (source is null) return;
        _source = source;
        source.OnRestoreLevel += RestoreLevel;
    }

    protected override void OnDestroy()
    {
        if (_source is null) return;
        // Unsubscribe only while the controller is still there, as a dead one holds nobody.
        if (_source is not EngineObject owner || owner.IsAlive()) _source.OnRestoreLevel -= RestoreLevel;
        _source = null;
    }

    /// <summary>Restores this listener's handlers, searching its own object for them when the list is empty.</summary>
    public void RestoreLevel()
    {
        if (restoreLevelComponents is null || restoreLevelComponents.Length == 0)
        {
            restoreLevelComponents = GameObject.GetComponents<IRestoreLevelHandler>();
            if (restoreLevelComponents.Length == 0) return;
        }
        foreach (var handler in restoreLevelComponents) handler.OnRestoreLevel();
    }
}
