/*
 * Connects to a room server on this machine and mirrors the other players as capsules. N calls
 * Connect, which creates the client; Update then services it in each frame and sends the tracked
 * position while in the room. The callbacks carry the joining forward: connected leads to a join,
 * a failed join to a create, and a create that finds the name taken to another join. OnEvent turns
 * received positions into ghosts keyed by actor number. A null client means offline, which is the
 * state in which N may connect.
 */
using Pounce.Engine;
using Pounce.Multiplayer;
using SN = System.Numerics;

namespace Pounce.Sandbox;

/// <summary>
/// A debug panel for the room service: N joins (or creates) the room "sandbox" on the local server,
/// starting an embedded one when none runs, so two windows on one machine see each other's capsule.
/// </summary>
public sealed class SandboxNetworkPanel : Behaviour, INetworkCallbacks
{
    public const byte PositionEvent = 100;
    public const string RoomName = "sandbox";

    public Transform? Tracked;
    public Material? GhostMaterial;
    public int Port = 5055;
    public float SendInterval = 0.1f;

    private NetworkClient? _client;
    private IDisposable? _embedded;
    private readonly Dictionary<int, GameObject> _ghosts = new();
    private float _nextSend;
    private string _status = "Online: N joins the sandbox room";

    public NetworkClient? Client => _client;
    public IReadOnlyDictionary<int, GameObject> Ghosts => _ghosts;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.N) && _client is null) Connect();
        if (_client is null) return;
        _client.Service();
        // Unscaled time keeps the sending rate independent of the time scale. The next send is
        // counted from now, so a long frame isn't followed by a run of catch-up sends; the default
        // interval allows about ten per second.
        if (_client.InRoom && Tracked.IsAlive() && Time.UnscaledTime >= _nextSend)
        {
            _nextSend = Time.UnscaledTime + SendInterval;
            var p = Tracked!.Position;
            // The position goes out as a System.Numerics vector because OnEvent accepts only that
            // type. Unreliable sending fits, since a lost position is soon replaced by the next.
            _client.RaiseEvent(PositionEvent, new SN.Vector3(p.X, p.Y, p.Z), reliable: false);
        }
    }

    protected override void LateUpdate()
        => EngineRuntime.Current?.GetModule<RenderingModule>()?.DrawText(_status, 16, 44, 18, new Color(0.1f, 0.1f, 0.2f));

    /// <summary>Starts a local server when none answers on the port (when the host supplied a way to), then connects to it.</summary>
    public void Connect()
    {
        // The launcher is optional: when the host registered none, the client simply tries
        // whatever server is already on the port.
        if (EngineRuntime.Current?.TryGetState<IRoomServerLauncher>(out var launcher) == true)
            _embedded = launcher.TryStart(Port);
        _client = new NetworkClient(new ClientSettings { ServerAddress = "127.0.0.1", Port = Port });
        _client.AddCallbackTarget(this);
        // The process id tells apart two windows running on the same machine.
        _client.NickName = "Cat" + Environment.ProcessId;
        // The text is set before the attempt so that it can't overwrite a status set during or
        // after the call.
        _status = "Connecting...";
        if (!_client.ConnectUsingSettings()) _status = "Could not start connecting.";
    }

    void INetworkCallbacks.OnConnectedToMaster()
    {
        _status = "Joining the sandbox room...";
        _client!.JoinRoom(RoomName);
    }

    void INetworkCallbacks.OnJoinRoomFailed(short returnCode, string message) => _client!.CreateRoom(RoomName, new RoomOptions { MaxPlayers = 8 });

    void INetworkCallbacks.OnCreateRoomFailed(short returnCode, string message)
    {
        // Another window created it first.
        if (returnCode == ErrorCode.GameIdAlreadyExists) _client!.JoinRoom(RoomName);
        else _status = $"Could not create the room: {message}";
    }

    void INetworkCallbacks.OnJoinedRoom() => UpdateStatus();
    void INetworkCallbacks.OnPlayerEnteredRoom(Player newPlayer) => UpdateStatus();

    void INetworkCallbacks.OnPlayerLeftRoom(Player otherPlayer)
    {
        // A player who never sent a valid position has no ghost, so the removal may find nothing.
        if (_ghosts.Remove(otherPlayer.ActorNumber, out var ghost)) Destroy(ghost);
        UpdateStatus();
    }

    void INetworkCallbacks.OnDisconnected(DisconnectCause cause)
    {
        _status = $"Offline ({cause}); N joins again";
        foreach (var ghost in _ghosts.Values) Destroy(ghost);
        _ghosts.Clear();
        _client = null;
    }

    void INetworkCallbacks.OnEvent(EventData data)
    {
        // One test covers all three components: a NaN or an infinity in any of them makes the sum
        // non-finite, and opposite infinities add up to NaN. Other event codes and payload types
        // are ignored.
        if (data.Code != PositionEvent || data.CustomData is not SN.Vector3 p || !float.IsFinite(p.X + p.Y + p.Z)) return;
        // Ghosts are created on the first valid position, not when a player enters, so a capsule
        // never waits at a made-up place.
        if (!_ghosts.TryGetValue(data.Sender, out var ghost))
        {
            ghost = new GameObject("Remote cat " + data.Sender);
            ghost.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            ghost.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Capsule);
            ghost.AddComponent<MeshRenderer>().SharedMaterial = GhostMaterial ?? new Material("Remote", new Color(0.3f, 0.5f, 0.95f));
            _ghosts[data.Sender] = ghost;
        }
        ghost.Transform.Position = new Vector3(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Without a current room the previous text stays.
    /// </summary>
    private void UpdateStatus()
        => _status = _client?.CurrentRoom is { } room ? $"In room '{room.Name}' with {room.PlayerCount} player(s)" : _status;

    protected override void OnDestroy()
    {
        // The client leaves before the embedded server, if there is one, is disposed, so it
        // doesn't lose its server while still connected.
        _client?.Disconnect();
        _client = null;
        _embedded?.Dispose();
        _embedded = null;
    }
}
