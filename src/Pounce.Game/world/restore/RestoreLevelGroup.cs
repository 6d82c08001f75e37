using Pounce.Engine;

namespace GameLogic.Restore;

/// <summary>Restores a list of handlers on other objects together, in list order.</summary>
public sealed class RestoreLevelGroup : Behaviour, IRestoreLevelHandler, IAfterLoad
{
    /// <summary>The components to restore together; entries that are no restore handler are dropped at validation.</summary>
    public List<Component?> restorers = new();

    private readonly List<IRestoreLevelHandler> _handlers = new();

    public IReadOnlyList<IRestoreLevelHandler> Handlers => _handlers;

    void IAfterLoad.OnAfterLoad() => Validate();

    /// <summary>Brings the handler list into line with <see cref="restorers"/>, dropping entries that can't be restored.</summary>
    public void Validate()
    {
        _handlers.Clear();
        for (var i = restorers.Count - 1; i >= 0; i--)
        {
            if (restorers[i] is IRestoreLevelHandler handler) _handlers.Insert(0, handler);
            else restorers.RemoveAt(i);
        }
    }

    public void OnRestoreLevel()
    {
        foreach (var handler in _handlers) handler.OnRestoreLevel();
    }
}
