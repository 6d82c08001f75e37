namespace Pounce.Multiplayer;

/// <summary>The room this client is in.</summary>
public sealed class Room
{
    private readonly NetworkClient _client;
    internal readonly PropertyTable _properties = new();
    internal readonly SortedList<int, Player> _players = new();

    internal Room(NetworkClient client, string name, int maxPlayers, bool isOpen, bool isVisible)
    {
        _client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        _isOpen = isOpen;
        _isVisible = isVisible;
    }

    private bool _isOpen;
    private bool _isVisible;

    public string Name { get; }

    public int MaxPlayers { get; }

    /// <summary>Actor number of the master client.</summary>
    public int MasterClientId { get; internal set; }

    public IReadOnlyDictionary<string, object?> CustomProperties => _properties;

    /// <summary>Players in actor-number order, the same on every client.</summary>
    public IList<Player> Players => _players.Values;

    public int PlayerCount => _players.Count;

    /// <summary>Whether others may join; only the master can change it.</summary>
    public bool IsOpen
    {
        get => _isOpen;
        set => _client.SetRoomFlags(value, _isVisible);
    }

    /// <summary>Whether random joins may pick the room; only the master can change it.</summary>
    public bool IsVisible
    {
        get => _isVisible;
        set => _client.SetRoomFlags(_isOpen, value);
    }

    internal void ApplyFlags(bool isOpen, bool isVisible)
    {
        _isOpen = isOpen;
        _isVisible = isVisible;
    }

    public Player? GetPlayer(int actorNumber) => _players.TryGetValue(actorNumber, out var player) ? player : null;

    public T? Get<T>(string key) => _properties.Get<T>(key);

    /// <summary>Sends a change of room properties; only the master client may. Applies when the server relays it.</summary>
    public bool SetCustomProperties(PropertyTable changes) => _client.SetRoomProperties(changes);

    public override string ToString() => $"Room '{Name}' ({PlayerCount}/{MaxPlayers})";
}
