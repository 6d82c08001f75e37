namespace Pounce.Multiplayer;

/// <summary>A player in the current room (or the local player before joining one).</summary>
public sealed class Player
{
    private readonly NetworkClient _client;
    internal readonly PropertyTable _properties = new();

    internal Player(NetworkClient client, int actorNumber, string nickName, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>The player's number in the room, given by the server in order of joining; 0 outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    public bool IsMasterClient => _client.CurrentRoom is { } room && room.MasterClientId == ActorNumber && ActorNumber != 0;

    public IReadOnlyDictionary<string, object?> CustomProperties => _properties;

    /// <summary>Why the player left, once <see cref="INetworkCallbacks.OnPlayerLeftRoom"/> was raised for it.</summary>
    public DisconnectCause LeaveCause { get; internal set; }

    /// <summary>The stored value of <paramref name="key"/> as <typeparamref name="T"/>, or the type's default.</summary>
    public T? Get<T>(string key) => _properties.Get<T>(key);

    /// <summary>
    /// Changes this player's properties. Only the local player's can be changed. Outside a room the change applies at
    /// once and travels with the next join; in a room it is sent, and applies (with the update callback on every
    /// client) when the server relays it. Returns false when refused.
    /// </summary>
    public bool SetCustomProperties(PropertyTable changes) => IsLocal && _client.SetLocalPlayerProperties(changes);

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}
