namespace Pounce.Multiplayer;

/// <summary>A component whose state is streamed by its view's owner at the serialization rate.</summary>
public interface INetworkObserved
{
    /// <summary>
    /// Called on the owner with a writing stream at every send, and on each copy with a reading stream when an update
    /// arrives (inside <see cref="NetworkClient.Service"/>).
    /// </summary>
    void OnSerialize(NetworkStream stream, MessageInfo info);
}
