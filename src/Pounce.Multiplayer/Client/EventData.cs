namespace Pounce.Multiplayer;

/// <summary>A received event: its code, its content and the actor the server says sent it.</summary>
public sealed class EventData
{
    public EventData(byte code, object? customData, int sender)
    {
        Code = code;
        CustomData = customData;
        Sender = sender;
    }

    public byte Code { get; }

    public object? CustomData { get; }

    /// <summary>Actor number of the sender, as stamped by the server.</summary>
    public int Sender { get; }
}
