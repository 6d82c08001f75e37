using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// A component's hold on the zone it listens to: attached when the component is enabled and let go
/// when it is disabled, so a zone never calls a component that is switched off.
/// </summary>
public sealed class ZoneSubscription
{
    private readonly Action<Collider> _entered;
    private readonly Action<Collider>? _exited;
    private TriggerReceiver? _zone;

    public ZoneSubscription(Action<Collider> entered, Action<Collider>? exited = null)
    {
        _entered = entered;
        _exited = exited;
    }

    public bool IsAttached => _zone is not null;

    /// <summary>
    /// Listens to <paramref name="zone"/> (once: attaching again does nothing). Without a zone it warns
    /// as "<paramref name="what"/> 'name' has no trigger receiver" plus <paramref name="consequence"/>, and stays detached.
    /// </summary>
    public bool Attach(TriggerReceiver? zone, Component owner, string what, string consequence = "")
    {
        if (_zone is not null) return true;
        if (!zone.IsAlive())
        {
            Log.Warning($"{what} '{owner.Name}' has no trigger receiver{consequence}.", owner);
            return false;
        }
        _zone = zone;
        _zone!.Entered += _entered;
        if (_exited is not null) _zone.Exited += _exited;
        return true;
    }

    public void Detach()
    {
        if (_zone is null) return;
        _zone.Entered -= _entered;
        if (_exited is not null) _zone.Exited -= _exited;
        _zone = null;
    }
}
