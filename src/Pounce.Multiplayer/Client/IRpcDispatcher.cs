namespace Pounce.Multiplayer;

/// <summary>Runs a remote call on the components of a view's object, by method name.</summary>
public interface IRpcDispatcher
{
    /// <summary>Invokes <paramref name="methodName"/>; returns false when no component has such a method.</summary>
    bool Invoke(NetworkView view, string methodName, object?[] args, MessageInfo info);
}
