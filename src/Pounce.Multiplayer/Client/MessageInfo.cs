namespace Pounce.Multiplayer;

/// <summary>Context of a remote call or stream update.</summary>
public readonly struct MessageInfo
{
    public MessageInfo(Player? sender, double sentServerTime, NetworkView view)
    {
        Sender = sender;
        SentServerTime = sentServerTime;
        View = view;
    }

    /// <summary>The sending player, as the server identified it (null when that player already left).</summary>
    public Player? Sender { get; }

    /// <summary>When the sender sent it, on the service clock (see <see cref="NetworkClient.Time"/>).</summary>
    public double SentServerTime { get; }

    public NetworkView View { get; }
}
