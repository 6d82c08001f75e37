namespace Pounce.Multiplayer;

/// <summary>Engine glue that connects a <see cref="NetworkView"/> to its engine object.</summary>
public interface INetworkViewBinder
{
    /// <summary>
    /// Called right after the pool made the inactive object: attach <paramref name="view"/> to the object's view
    /// component and fill <see cref="NetworkView.ObservedComponents"/>.
    /// </summary>
    void Bind(NetworkView view, object? instance);

    /// <summary>Called once the view is registered (and, for a local object, announced): activate the object.</summary>
    void Activate(NetworkView view, object? instance);
}
