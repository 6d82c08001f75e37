using System.Diagnostics;
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

/// <summary>
/// The multiplayer client: connection, matchmaking, the current room, events, remote calls and networked objects.
/// It depends on no engine. The game calls <see cref="Service"/> once per frame on its main thread; every callback
/// is raised from inside that call, apart from the sender's own copy of an RPC to all, which runs inside
/// <see cref="NetworkView.RPC"/>, and the local object of <see cref="Instantiate"/>.
/// </summary>
public sealed partial class NetworkClient : IDisposable
{
    /// <summary>Room property under which the master's loaded scene travels for automatic scene sync.</summary>
    public const string SceneNameKey = "curScn";

    private readonly Listener _listener;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    // Received messages in buffers rented from the shared pool (a buffer may be longer than its message).
    private readonly Queue<(byte[] Buffer, int Length)> _inbox = new();
    private readonly Queue<byte[]> _front = new();
    private readonly List<INetworkCallbacks> _targets = new();
    private INetworkCallbacks[] _targetSnapshot = [];
    private bool _targetsDirty;
    private readonly Dictionary<int, NetworkView> _views = new();
    private readonly List<NetworkView> _viewScratch = new();
    private readonly List<NetworkView> _serializeScratch = new();
    private readonly WireWriter _writer = new(512);
    private readonly WireWriter _serializeWriter = new(1400);
    private readonly NetworkStream _stream;
    private readonly (double Rtt, double Offset)[] _timeSamples = new (double, double)[8];
    private int _timeSampleCount;
    private int _timeSampleNext;

    private NetManager? _net;
    private NetPeer? _peer;
    private DisconnectInfo? _pendingDisconnect;
    private bool _aborted;
    private bool _sentSinceFlush;
    private double _lastManualUpdate;
    private double _timeOffset;
    private double _nextTimeSync;
    private double _nextSerialize;
    private string? _pendingRejoinRoom;
    private string? _lastRoomName;
    private ISceneLoadOperation? _sceneLoad;
    private string? _loadingSceneName;

    public NetworkClient(ClientSettings? settings = null)
    {
        Settings = settings ?? new ClientSettings();
        _listener = new Listener(this);
        _stream = new NetworkStream(Settings.Limits);
        LocalPlayer = new Player(this, 0, string.Empty, isLocal: true);
    }

    /// <summary>Process-wide scene loader, used by every client whose own <see cref="SceneLoader"/> is unset.</summary>
    public static INetworkSceneLoader? DefaultSceneLoader { get; set; }

    public ClientSettings Settings { get; set; }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>The transport is connected (possibly still waiting for the server's welcome).</summary>
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting);

    /// <summary>Connected and ready for operations: in the lobby or in a room.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.Joined;

    public bool InRoom => State == ClientState.Joined && CurrentRoom is not null;

    public Room? CurrentRoom { get; private set; }

    public Player LocalPlayer { get; }

    public bool IsMasterClient => InRoom && CurrentRoom!.MasterClientId == LocalPlayer.ActorNumber;

    public Player? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientId);

    /// <summary>Region code of the connected server, null when not connected.</summary>
    public string? CloudRegion { get; private set; }

    /// <summary>This service measures no regions, so the summary stays empty.</summary>
    public string BestRegionSummaryInPreferences => string.Empty;

    /// <summary>Rooms on the server, as last reported (on connecting and every few seconds).</summary>
    public int CountOfRooms { get; private set; }

    public int CountOfPlayers { get; private set; }

    /// <summary>
    /// Round-trip time to the server in milliseconds, -1 when not connected: the last clock sync's, which is measured
    /// again as soon as a link outage ends (the transport's own figure is an average that an outage inflates for
    /// many seconds); the transport's until the first sync has come back.
    /// </summary>
    public int Ping => _peer is { } peer && IsConnected ? (_roundTripMs >= 0 ? _roundTripMs : peer.RoundTripTime) : -1;

    /// <summary>Current time on the service clock, in seconds.</summary>
    public double Time => _clock.Elapsed.TotalSeconds + _timeOffset;

    /// <summary>Why the last connection ended.</summary>
    public DisconnectCause DisconnectCause { get; private set; }

    /// <summary>The server's explanation when it refused or dropped the connection.</summary>
    public string? DisconnectMessage { get; private set; }

    public string NickName
    {
        get => LocalPlayer.NickName;
        set => SetNickName(value);
    }

    /// <summary>When on, non-master clients load the scene the master reports (see <see cref="ReportLoadedScene"/>).</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>This client's scene loader; falls back to <see cref="DefaultSceneLoader"/>.</summary>
    public INetworkSceneLoader? SceneLoader { get; set; }

    /// <summary>The scene this client last reported as loaded.</summary>
    public string? LoadedSceneName { get; private set; }

    public INetworkPrefabPool? PrefabPool { get; set; }

    public INetworkViewBinder? ViewBinder { get; set; }

    public IRpcDispatcher? RpcDispatcher { get; set; }

    /// <summary>
    /// While false, room messages wait in the queue (a scene change in progress). Connection changes still arrive.
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Receives the client's warnings (dropped messages, errors in callbacks).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Exceptions thrown by callback targets and components, caught and logged so networking goes on.</summary>
    public int CallbackErrors { get; private set; }

    /// <summary>Message bytes this client has sent since it was made (the transport's own headers not counted).</summary>
    public long BytesSent { get; private set; }

    /// <summary>Message bytes this client has taken from the server since it was made (the transport's own headers not counted).</summary>
    public long BytesReceived { get; private set; }

    /// <summary>Messages from the server that could not be read.</summary>
    public int MalformedMessages { get; private set; }

    /// <summary>
    /// Every networked view the client knows (instantiated ones and registered scene views), read afresh on each
    /// enumeration. Do not create or destroy objects while enumerating.
    /// </summary>
    public IEnumerable<NetworkView> Views
    {
        get
        {
            foreach (var view in _views.Values)
            {
                yield return view;
            }
        }
    }

    public int ViewCount => _views.Count;

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
            _targetsDirty = true;
        }
    }

    public void RemoveCallbackTarget(INetworkCallbacks target)
    {
        if (_targets.Remove(target))
        {
            _targetsDirty = true;
        }
    }
}
