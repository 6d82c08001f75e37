using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

/// <summary>
/// The multiplayer client: connection, matchmaking, the current room, events, remote calls and networked objects.
/// It depends on no engine. The game calls <see cref="Service"/> once per frame on its main thread; every callback
/// is raised from inside that call, apart from the sender's own copy of an RPC to all, which runs inside
/// <see cref="NetworkView.RPC"/>, and the local object of <see cref="Instantiate"/>.
/// </summary>
public sealed class NetworkClient : IDisposable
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

    /// <summary>Round-trip time to the server in milliseconds, -1 when not connected.</summary>
    public int Ping => _peer is { } peer && IsConnected ? peer.RoundTripTime : -1;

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

    // ---- connection ----

    /// <summary>Connects with <see cref="Settings"/>. Returns false when already connected or the socket could not open.</summary>
    public bool ConnectUsingSettings()
    {
        if (State != ClientState.Disconnected)
        {
            return false;
        }
        IPAddress address;
        try
        {
            address = ResolveAddress(Settings.ServerAddress);
        }
        catch (Exception e) when (e is SocketException or FormatException or ArgumentException)
        {
            Warn($"Cannot resolve server address '{Settings.ServerAddress}': {e.Message}");
            return false;
        }
        var net = new NetManager(_listener)
        {
            AutoRecycle = true,
            DisconnectTimeout = Settings.TimeoutMs,
            // Keep-alives well inside the time-out on both sides, or a quiet client is dropped as dead.
            PingInterval = Math.Clamp(Settings.TimeoutMs / 4, 50, 1000),
            UpdateTime = Math.Max(1, Settings.NetworkUpdateMs),
            MaxConnectAttempts = Math.Max(1, Settings.MaxConnectAttempts),
            ReconnectDelay = 500,
            IPv6Enabled = address.AddressFamily == AddressFamily.InterNetworkV6,
            UnconnectedMessagesEnabled = false,
        };
        bool started = Settings.ManualNetworkUpdate ? net.StartInManualMode(0) : net.Start();
        if (!started)
        {
            Warn("Could not open a socket for the multiplayer client.");
            return false;
        }
        _net = net;
        _aborted = false;
        _pendingDisconnect = null;
        _inbox.Clear();
        _front.Clear();
        _lastManualUpdate = _clock.Elapsed.TotalMilliseconds;
        DisconnectCause = DisconnectCause.None;
        DisconnectMessage = null;
        State = ClientState.Connecting;
        var hello = Handshake.WriteRequest(Settings.AppId, Settings.AppVersion, LocalPlayer.NickName);
        _peer = net.Connect(new IPEndPoint(address, Settings.Port), hello);
        if (_peer is null)
        {
            net.Stop(false);
            _net = null;
            State = ClientState.Disconnected;
            return false;
        }
        return true;
    }

    private static IPAddress ResolveAddress(string host)
    {
        if (IPAddress.TryParse(host, out var address))
        {
            return address;
        }
        var addresses = Dns.GetHostAddresses(host);
        return addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? addresses[0];
    }

    /// <summary>Connects again after a disconnect, with the same settings. Raises <see cref="INetworkCallbacks.OnConnectedToMaster"/> again.</summary>
    public bool Reconnect() => ConnectUsingSettings();

    /// <summary>Connects again and rejoins the room this client was last in (by name), skipping the lobby.</summary>
    public bool ReconnectAndRejoin()
    {
        if (_lastRoomName is null || State != ClientState.Disconnected)
        {
            return false;
        }
        _pendingRejoinRoom = _lastRoomName;
        if (!ConnectUsingSettings())
        {
            _pendingRejoinRoom = null;
            return false;
        }
        return true;
    }

    /// <summary>The room this client was last in, for rejoining after a reconnect.</summary>
    public string? LastRoomName => _lastRoomName;

    /// <summary>Disconnects; <see cref="INetworkCallbacks.OnDisconnected"/> follows with <see cref="DisconnectCause.DisconnectByClientLogic"/>.</summary>
    public void Disconnect()
    {
        if (_net is null || State is ClientState.Disconnected or ClientState.Disconnecting)
        {
            return;
        }
        State = ClientState.Disconnecting;
        if (_peer is not null)
        {
            _net.DisconnectPeer(_peer);
            if (Settings.ManualNetworkUpdate)
            {
                _net.ManualUpdate(0);
            }
            else
            {
                _net.TriggerUpdate();
            }
        }
        _pendingDisconnect ??= new DisconnectInfo { Reason = DisconnectReason.DisconnectPeerCalled };
    }

    /// <summary>
    /// Drops the connection at once without telling the server, as a crash or a pulled cable would. The server
    /// notices only by its time-out; locally the next <see cref="Service"/> reports a client time-out.
    /// </summary>
    public void SimulateConnectionLoss()
    {
        if (_net is null)
        {
            return;
        }
        _aborted = true;
        _net.Stop(false);
    }

    public void Dispose()
    {
        if (_net is not null)
        {
            _net.Stop(State is not ClientState.Disconnected);
            _net = null;
        }
        _peer = null;
        State = ClientState.Disconnected;
    }

    // ---- the per-frame call ----

    /// <summary>
    /// Reads what arrived, raises the callbacks, sends the observed components' updates when due and flushes. Call
    /// once per frame on the main thread.
    /// </summary>
    public void Service()
    {
        var net = _net;
        if (net is null)
        {
            return;
        }
        if (_aborted)
        {
            FinishDisconnect(DisconnectCause.ClientTimeout, null);
            return;
        }
        if (Settings.ManualNetworkUpdate)
        {
            double nowMs = _clock.Elapsed.TotalMilliseconds;
            net.ManualUpdate((float)(nowMs - _lastManualUpdate));
            _lastManualUpdate = nowMs;
        }
        net.PollEvents();
        DispatchInbox();
        if (_pendingDisconnect is { } info)
        {
            var (cause, message) = MapDisconnect(info);
            FinishDisconnect(cause, message);
            return;
        }
        double now = _clock.Elapsed.TotalSeconds;
        if (IsConnectedAndReady && now >= _nextTimeSync)
        {
            _nextTimeSync = now + Settings.TimeSyncIntervalMs / 1000.0;
            var w = Begin(MessageType.TimeRequest);
            w.WriteDouble(now);
            SendToServer(w, DeliveryMethod.Unreliable);
        }
        if (InRoom && IsMessageQueueRunning && _sceneLoad is null && now >= _nextSerialize)
        {
            double interval = 1.0 / Math.Max(1, Settings.SerializationRate);
            _nextSerialize = Math.Max(_nextSerialize + interval, now);
            SerializeOwnedViews();
        }
        Flush();
    }

    private void Flush()
    {
        if (!_sentSinceFlush || _net is null)
        {
            return;
        }
        _sentSinceFlush = false;
        if (Settings.ManualNetworkUpdate)
        {
            _net.ManualUpdate(0);
        }
        else
        {
            _net.TriggerUpdate();
        }
    }

    private void DispatchInbox()
    {
        while (true)
        {
            if (_sceneLoad is not null)
            {
                if (!SafeIsDone(_sceneLoad))
                {
                    return;
                }
                _sceneLoad = null;
                LoadedSceneName = _loadingSceneName ?? LoadedSceneName;
                _loadingSceneName = null;
            }
            if (!IsMessageQueueRunning)
            {
                return;
            }
            byte[] message;
            int length;
            bool pooled = false;
            if (_front.Count > 0)
            {
                message = _front.Dequeue();
                length = message.Length;
            }
            else if (_inbox.TryDequeue(out var received))
            {
                (message, length) = received;
                pooled = true;
            }
            else
            {
                return;
            }
            try
            {
                HandleMessage(message, length);
            }
            catch (WireFormatException e)
            {
                MalformedMessages++;
                Warn("Dropped a malformed message from the server: " + e.Message);
            }
            finally
            {
                if (pooled)
                {
                    ArrayPool<byte>.Shared.Return(message);
                }
            }
        }
    }

    private bool SafeIsDone(ISceneLoadOperation operation)
    {
        try
        {
            return operation.IsDone;
        }
        catch (Exception e)
        {
            CallbackErrors++;
            Warn("Scene load operation failed: " + e.Message);
            return true;
        }
    }

    // ---- matchmaking ----

    /// <summary>Joins the lobby; <see cref="INetworkCallbacks.OnJoinedLobby"/> follows.</summary>
    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster)
        {
            return false;
        }
        SendToServer(Begin(MessageType.JoinLobby), DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>
    /// Joins the oldest open, visible room with space whose properties include all of <paramref name="expectedProperties"/>
    /// (and whose player limit is <paramref name="expectedMaxPlayers"/>, unless 0). Returns false when the request
    /// cannot be sent now; a failure arrives as <see cref="INetworkCallbacks.OnJoinRandomFailed"/>.
    /// </summary>
    public bool JoinRandomRoom(PropertyTable? expectedProperties = null, byte expectedMaxPlayers = 0)
    {
        if (State != ClientState.ConnectedToMaster || !AllSupported(expectedProperties))
        {
            return false;
        }
        var w = Begin(MessageType.JoinRandomRoom);
        w.WriteTable(expectedProperties);
        w.WriteByte(expectedMaxPlayers);
        w.WriteTable(LocalPlayer._properties);
        return SendOperation(w);
    }

    /// <summary>
    /// Creates and joins a room. A null or empty name lets the server choose one. A taken name fails with
    /// <see cref="ErrorCode.GameIdAlreadyExists"/> (32766) through <see cref="INetworkCallbacks.OnCreateRoomFailed"/>.
    /// </summary>
    public bool CreateRoom(string? roomName, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        if (State != ClientState.ConnectedToMaster || !AllSupported(options.CustomRoomProperties))
        {
            return false;
        }
        var w = Begin(MessageType.CreateRoom);
        w.WriteString(roomName ?? string.Empty);
        w.WriteByte(options.MaxPlayers);
        w.WriteBool(options.IsVisible);
        w.WriteBool(options.IsOpen);
        w.WriteTable(options.CustomRoomProperties);
        w.WriteTable(LocalPlayer._properties);
        return SendOperation(w);
    }

    /// <summary>Joins the room named <paramref name="roomName"/>; a failure arrives as <see cref="INetworkCallbacks.OnJoinRoomFailed"/>.</summary>
    public bool JoinRoom(string roomName)
    {
        if (State != ClientState.ConnectedToMaster || string.IsNullOrEmpty(roomName))
        {
            return false;
        }
        var w = Begin(MessageType.JoinRoom);
        w.WriteString(roomName);
        w.WriteTable(LocalPlayer._properties);
        return SendOperation(w);
    }

    /// <summary>Joins <paramref name="roomName"/> again after a reconnect (as a new actor).</summary>
    public bool RejoinRoom(string roomName) => JoinRoom(roomName);

    private bool SendOperation(WireWriter w)
    {
        if (w.Length > Settings.Limits.MaxByteArrayLength * 2)
        {
            Warn("Request too large.");
            return false;
        }
        State = ClientState.Joining;
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        Flush();
        return true;
    }

    /// <summary>Leaves the current room; <see cref="INetworkCallbacks.OnLeftRoom"/> follows. The connection stays up.</summary>
    public bool LeaveRoom()
    {
        if (!InRoom)
        {
            return false;
        }
        State = ClientState.Leaving;
        SendToServer(Begin(MessageType.LeaveRoom), DeliveryMethod.ReliableOrdered);
        Flush();
        return true;
    }

    /// <summary>Asks for a fresh room count.</summary>
    public bool RequestLobbyStatistics()
    {
        if (!IsConnectedAndReady)
        {
            return false;
        }
        SendToServer(Begin(MessageType.LobbyStatsRequest), DeliveryMethod.ReliableOrdered);
        return true;
    }

    public void SetNickName(string nickName)
    {
        LocalPlayer.NickName = nickName ?? string.Empty;
        if (IsConnected && State != ClientState.Disconnecting)
        {
            var w = Begin(MessageType.SetNickName);
            w.WriteString(LocalPlayer.NickName);
            SendToServer(w, DeliveryMethod.ReliableOrdered);
        }
    }

    // ---- room state ----

    internal bool SetLocalPlayerProperties(PropertyTable changes)
    {
        if (!AllSupported(changes))
        {
            return false;
        }
        if (!InRoom)
        {
            LocalPlayer._properties.Merge(changes);
            return true;
        }
        var w = Begin(MessageType.SetPlayerProperties);
        w.WriteInt32(LocalPlayer.ActorNumber);
        w.WriteTable(changes);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        return true;
    }

    internal bool SetRoomProperties(PropertyTable changes)
    {
        if (!IsMasterClient)
        {
            Warn("Only the master client may change room properties.");
            return false;
        }
        if (!AllSupported(changes))
        {
            return false;
        }
        var w = Begin(MessageType.SetRoomProperties);
        w.WriteTable(changes);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        return true;
    }

    internal bool SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (!IsMasterClient)
        {
            return false;
        }
        var w = Begin(MessageType.SetRoomFlags);
        w.WriteBool(isOpen);
        w.WriteBool(isVisible);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>Hands the master role to <paramref name="player"/>; only the master may. Applies when the server confirms.</summary>
    public bool SetMasterClient(Player player)
    {
        if (!IsMasterClient || CurrentRoom!.GetPlayer(player.ActorNumber) is null || player.ActorNumber == LocalPlayer.ActorNumber)
        {
            return false;
        }
        var w = Begin(MessageType.SetMasterClient);
        w.WriteInt32(player.ActorNumber);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>
    /// Sends an event to the room. Events are not cached: only players in the room now receive it. Returns false
    /// when not in a room or the content's type cannot be sent.
    /// </summary>
    public bool RaiseEvent(byte eventCode, object? content, RaiseEventOptions? options = null, bool reliable = true)
    {
        options ??= RaiseEventOptions.Default;
        if (!InRoom || !WireWriter.IsSupported(content))
        {
            return false;
        }
        if (options.TargetActors is { Length: > 255 })
        {
            return false;
        }
        var w = Begin(MessageType.RaiseEvent);
        w.WriteByte(eventCode);
        w.WriteByte((byte)options.Receivers);
        w.WriteInt32Array(options.TargetActors);
        w.WriteValue(content);
        SendToServer(w, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        return true;
    }

    // ---- scenes ----

    /// <summary>
    /// The engine tells the client which scene it has loaded. When this client is the master of a room with
    /// automatic scene sync on, the name becomes the room's scene, which every other client then loads.
    /// </summary>
    public void ReportLoadedScene(string sceneName)
    {
        LoadedSceneName = sceneName;
        if (AutomaticallySyncScene && IsMasterClient && CurrentRoom!.Get<string>(SceneNameKey) != sceneName)
        {
            SetRoomProperties(PropertyTable.Of(SceneNameKey, sceneName));
        }
    }

    /// <summary>Loads a level by name through the scene loader; on the master with sync on, others follow.</summary>
    public void LoadLevel(string sceneName)
    {
        if (AutomaticallySyncScene && IsMasterClient)
        {
            SetRoomProperties(PropertyTable.Of(SceneNameKey, sceneName));
        }
        StartSceneLoad(sceneName);
    }

    private void SyncSceneFromRoom()
    {
        if (!AutomaticallySyncScene || IsMasterClient || CurrentRoom is null)
        {
            return;
        }
        string? scene = CurrentRoom.Get<string>(SceneNameKey);
        if (string.IsNullOrEmpty(scene) || scene == LoadedSceneName || scene == _loadingSceneName)
        {
            return;
        }
        StartSceneLoad(scene);
    }

    private void StartSceneLoad(string sceneName)
    {
        var loader = SceneLoader ?? DefaultSceneLoader;
        if (loader is null)
        {
            Warn($"No scene loader is installed to load '{sceneName}'.");
            return;
        }
        _loadingSceneName = sceneName;
        try
        {
            var operation = loader.LoadSceneAsyncByName(sceneName);
            if (operation is not null && !operation.IsDone)
            {
                // Room messages wait until the scene is there to receive them.
                _sceneLoad = operation;
            }
            else
            {
                LoadedSceneName = sceneName;
                _loadingSceneName = null;
            }
        }
        catch (Exception e)
        {
            CallbackErrors++;
            Warn($"Loading scene '{sceneName}' failed: {e.Message}");
        }
    }

    // ---- networked objects ----

    /// <summary>Finds a view by id, or null.</summary>
    public NetworkView? FindView(int viewId) => _views.TryGetValue(viewId, out var view) ? view : null;

    /// <summary>
    /// Registers a view placed in a scene (id 1 to 999, the same on every client). It belongs to the room, so the
    /// master streams it and the role moves with the master.
    /// </summary>
    public NetworkView RegisterSceneView(int viewId, object? instance)
    {
        if (!ViewIds.IsRoomId(viewId))
        {
            throw new ArgumentOutOfRangeException(nameof(viewId), "Scene view ids lie between 1 and 999.");
        }
        if (_views.ContainsKey(viewId))
        {
            throw new InvalidOperationException($"View id {viewId} is already in use.");
        }
        var view = new NetworkView(this, viewId, 0, 0, isSceneView: true) { Instance = instance };
        _views.Add(viewId, view);
        return view;
    }

    public bool UnregisterSceneView(int viewId) =>
        _views.TryGetValue(viewId, out var view) && view.IsSceneView && _views.Remove(viewId);

    /// <summary>
    /// Creates a player object owned by this client on every client in the room, from <paramref name="templateKey"/>.
    /// Returns the local view (already bound and activated), or null when not in a room or the pool made nothing.
    /// </summary>
    public NetworkView? Instantiate(string templateKey, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        InstantiateCore(templateKey, position, rotation, data, roomObject: false);

    /// <summary>Creates a room object (owned by the room, moving with the master role); only the master may.</summary>
    public NetworkView? InstantiateRoomObject(string templateKey, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        InstantiateCore(templateKey, position, rotation, data, roomObject: true);

    private NetworkView? InstantiateCore(string templateKey, Vector3 position, Quaternion rotation, object?[]? data, bool roomObject)
    {
        data ??= [];
        if (!InRoom || (roomObject && !IsMasterClient) || !AllSupported(data) || string.IsNullOrEmpty(templateKey))
        {
            return null;
        }
        int viewId = AllocateViewId(roomObject ? 0 : LocalPlayer.ActorNumber);
        if (viewId == 0)
        {
            Warn("No free view id left.");
            return null;
        }
        int creator = roomObject ? 0 : LocalPlayer.ActorNumber;
        var view = CreateView(viewId, creator, creator, templateKey, position, rotation, data);
        if (view is null)
        {
            return null;
        }
        var w = Begin(MessageType.Instantiate);
        w.WriteInt32(viewId);
        w.WriteBool(roomObject);
        w.WriteString(templateKey);
        w.WriteVector3(position);
        w.WriteQuaternion(rotation);
        w.WriteValues(data);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        ActivateView(view);
        return view;
    }

    private int AllocateViewId(int actor)
    {
        int start = actor * ViewIds.PerActor;
        for (int i = 1; i < ViewIds.PerActor; i++)
        {
            if (!_views.ContainsKey(start + i))
            {
                return start + i;
            }
        }
        return 0;
    }

    private NetworkView? CreateView(int viewId, int creator, int owner, string key, Vector3 position, Quaternion rotation, object?[] data)
    {
        object? instance = null;
        if (PrefabPool is { } pool)
        {
            try
            {
                instance = pool.Instantiate(key, position, rotation);
            }
            catch (Exception e)
            {
                CallbackErrors++;
                Warn($"Template pool failed on '{key}': {e.Message}");
            }
            if (instance is null)
            {
                Warn($"The template pool made nothing for '{key}'; view {viewId} is skipped.");
                return null;
            }
        }
        var view = new NetworkView(this, viewId, creator, owner, isSceneView: false)
        {
            TemplateKey = key,
            InstantiationPosition = position,
            InstantiationRotation = rotation,
            InstantiationData = data,
            Instance = instance,
        };
        _views[viewId] = view;
        if (ViewBinder is { } binder)
        {
            try
            {
                binder.Bind(view, instance);
            }
            catch (Exception e)
            {
                CallbackErrors++;
                Warn($"Binding view {viewId} failed: {e.Message}");
            }
        }
        return view;
    }

    private void ActivateView(NetworkView view)
    {
        if (ViewBinder is { } binder)
        {
            try
            {
                binder.Activate(view, view.Instance);
            }
            catch (Exception e)
            {
                CallbackErrors++;
                Warn($"Activating view {view.ViewId} failed: {e.Message}");
            }
        }
    }

    /// <summary>Destroys a networked object on every client; only its owner (the master for room objects) may.</summary>
    public bool Destroy(NetworkView view)
    {
        if (!InRoom || view.IsSceneView || !view.IsMine || !_views.ContainsKey(view.ViewId))
        {
            return false;
        }
        var w = Begin(MessageType.Destroy);
        w.WriteInt32(view.ViewId);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        RemoveView(view);
        return true;
    }

    private void RemoveView(NetworkView view)
    {
        _views.Remove(view.ViewId);
        if (view.Instance is { } instance && PrefabPool is { } pool)
        {
            try
            {
                pool.Destroy(instance);
            }
            catch (Exception e)
            {
                CallbackErrors++;
                Warn($"Template pool failed to destroy view {view.ViewId}: {e.Message}");
            }
        }
    }

    internal bool TransferOwnership(NetworkView view, int newOwner)
    {
        if (!InRoom || view.IsSceneView || !view.IsMine || !_views.ContainsKey(view.ViewId))
        {
            return false;
        }
        if (newOwner != 0 && CurrentRoom!.GetPlayer(newOwner) is null)
        {
            return false;
        }
        var w = Begin(MessageType.TransferOwnership);
        w.WriteInt32(view.ViewId);
        w.WriteInt32(newOwner);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        return true;
    }

    internal bool SendRpc(NetworkView view, string methodName, RpcTarget target, object?[] args)
    {
        args ??= [];
        if (!InRoom || string.IsNullOrEmpty(methodName) || !AllSupported(args))
        {
            return false;
        }
        if (!view.IsMine)
        {
            Warn($"Remote call {methodName} on view {view.ViewId}, which this client does not own, is not sent.");
            return false;
        }
        double now = Time;
        bool runLocally = target == RpcTarget.All || (target == RpcTarget.MasterClient && IsMasterClient);
        if (target != RpcTarget.MasterClient || !IsMasterClient)
        {
            var w = Begin(MessageType.Rpc);
            w.WriteInt32(view.ViewId);
            w.WriteByte((byte)target);
            w.WriteDouble(now);
            w.WriteString(methodName);
            w.WriteValues(args);
            SendToServer(w, DeliveryMethod.ReliableOrdered);
        }
        if (runLocally)
        {
            // The sender's copy runs inside the send, so its state has moved before the caller goes on.
            InvokeRpc(view, methodName, args, new MessageInfo(LocalPlayer, now, view));
        }
        return true;
    }

    private void InvokeRpc(NetworkView view, string methodName, object?[] args, MessageInfo info)
    {
        if (RpcDispatcher is not { } dispatcher)
        {
            Warn($"No remote-call dispatcher for {methodName} on view {view.ViewId}.");
            return;
        }
        try
        {
            if (!dispatcher.Invoke(view, methodName, args, info))
            {
                Warn($"No method {methodName} on view {view.ViewId}.");
            }
        }
        catch (Exception e)
        {
            CallbackErrors++;
            Warn($"Remote call {methodName} on view {view.ViewId} threw: {e}");
        }
    }

    private void SerializeOwnedViews()
    {
        var w = _serializeWriter;
        int limit = SerializeLimit();
        int count = 0;
        int countPosition = 0;
        double now = Time;
        // A component may create or destroy objects while it writes, so walk a copy.
        _serializeScratch.Clear();
        foreach (var view in _views.Values)
        {
            if (view.ObservedComponents.Count > 0 && view.IsMine)
            {
                _serializeScratch.Add(view);
            }
        }
        foreach (var view in _serializeScratch)
        {
            _stream.BeginWrite();
            var info = new MessageInfo(LocalPlayer, now, view);
            foreach (var observed in view.ObservedComponents)
            {
                try
                {
                    observed.OnSerialize(_stream, info);
                }
                catch (Exception e)
                {
                    CallbackErrors++;
                    Warn($"Serializing view {view.ViewId} threw: {e.Message}");
                }
            }
            var payload = _stream.Written;
            if (payload.Length == 0)
            {
                continue;
            }
            if (payload.Length > ushort.MaxValue)
            {
                Warn($"Update of view {view.ViewId} is too large to send.");
                continue;
            }
            if (count > 0 && w.Length + 6 + payload.Length > limit)
            {
                FinishSerializeMessage(w, countPosition, count);
                count = 0;
            }
            if (count == 0)
            {
                w.Reset();
                w.WriteByte((byte)MessageType.Serialize);
                w.WriteDouble(now);
                countPosition = w.Length;
                w.WriteUInt16(0);
            }
            w.WriteInt32(view.ViewId);
            w.WriteByteArray(payload);
            count++;
        }
        if (count > 0)
        {
            FinishSerializeMessage(w, countPosition, count);
        }
        _serializeScratch.Clear();
    }

    private int SerializeLimit()
    {
        // Leave room for what the server adds in front (the sender's actor number).
        int single = _peer?.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) ?? 1000;
        return Math.Max(256, single - 16);
    }

    private void FinishSerializeMessage(WireWriter w, int countPosition, int count)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(w.Buffer.AsSpan(countPosition), (ushort)count);
        var method = w.Length > SerializeLimit() ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;
        SendToServer(w, method);
    }

    // ---- receiving ----

    private void HandleMessage(byte[] message, int length)
    {
        var r = new WireReader(message.AsSpan(0, length), Settings.Limits);
        var type = (MessageType)r.ReadByte();
        switch (type)
        {
            case MessageType.Welcome:
                HandleWelcome(ref r);
                break;
            case MessageType.JoinedLobby:
                r.ExpectEnd();
                Raise(static t => t.OnJoinedLobby());
                break;
            case MessageType.LobbyStats:
                CountOfRooms = r.ReadInt32();
                CountOfPlayers = r.ReadInt32();
                r.ExpectEnd();
                break;
            case MessageType.TimeResponse:
                HandleTimeResponse(ref r);
                break;
            case MessageType.OperationFailed:
                HandleOperationFailed(ref r);
                break;
            case MessageType.JoinedRoom:
                HandleJoinedRoom(ref r, message);
                break;
            case MessageType.LeftRoom:
                r.ExpectEnd();
                if (State == ClientState.Leaving || InRoom)
                {
                    ClearRoom();
                    State = ClientState.ConnectedToMaster;
                    Raise(static t => t.OnLeftRoom());
                }
                break;
            case MessageType.Warning:
            {
                short code = r.ReadInt16();
                string text = r.ReadString();
                r.ExpectEnd();
                Warn($"Server warning {code}: {text}");
                Raise(t => t.OnServerWarning(code, text));
                break;
            }
            default:
                if (!InRoom)
                {
                    // Room traffic that was under way when this client left.
                    return;
                }
                HandleRoomMessage(type, ref r, message);
                break;
        }
    }

    private void HandleWelcome(ref WireReader r)
    {
        CloudRegion = r.ReadString();
        double serverTime = r.ReadDouble();
        CountOfRooms = r.ReadInt32();
        CountOfPlayers = r.ReadInt32();
        r.ExpectEnd();
        double now = _clock.Elapsed.TotalSeconds;
        _timeSampleCount = 0;
        _timeOffset = serverTime - now;
        _nextTimeSync = 0;
        State = ClientState.ConnectedToMaster;
        Raise(static t => t.OnConnected());
        if (_pendingRejoinRoom is { } room)
        {
            _pendingRejoinRoom = null;
            if (JoinRoom(room))
            {
                return;
            }
        }
        if (State == ClientState.ConnectedToMaster)
        {
            Raise(static t => t.OnConnectedToMaster());
        }
    }

    private void HandleTimeResponse(ref WireReader r)
    {
        double sent = r.ReadDouble();
        double serverTime = r.ReadDouble();
        r.ExpectEnd();
        double now = _clock.Elapsed.TotalSeconds;
        double rtt = now - sent;
        if (rtt < 0 || rtt > 10)
        {
            return;
        }
        _timeSamples[_timeSampleNext] = (rtt, serverTime + rtt / 2 - now);
        _timeSampleNext = (_timeSampleNext + 1) % _timeSamples.Length;
        _timeSampleCount = Math.Min(_timeSampleCount + 1, _timeSamples.Length);
        // The sample with the shortest round trip has the least queueing error in it.
        var best = _timeSamples[0];
        for (int i = 1; i < _timeSampleCount; i++)
        {
            if (_timeSamples[i].Rtt < best.Rtt)
            {
                best = _timeSamples[i];
            }
        }
        _timeOffset = best.Offset;
    }

    private void HandleOperationFailed(ref WireReader r)
    {
        var op = (Operation)r.ReadByte();
        short code = r.ReadInt16();
        string message = r.ReadString();
        r.ExpectEnd();
        if (State == ClientState.Joining)
        {
            State = ClientState.ConnectedToMaster;
        }
        switch (op)
        {
            case Operation.CreateRoom:
                Raise(t => t.OnCreateRoomFailed(code, message));
                break;
            case Operation.JoinRoom:
                Raise(t => t.OnJoinRoomFailed(code, message));
                break;
            case Operation.JoinRandomRoom:
                Raise(t => t.OnJoinRandomFailed(code, message));
                break;
        }
    }

    private void HandleJoinedRoom(ref WireReader r, byte[] message)
    {
        bool created = r.ReadBool();
        string name = r.ReadString();
        int maxPlayers = r.ReadByte();
        bool open = r.ReadBool();
        bool visible = r.ReadBool();
        int localActor = r.ReadInt32();
        int master = r.ReadInt32();
        r.ReadDouble();
        var roomProps = r.ReadTable();
        int playerCount = r.ReadUInt16();
        var room = new Room(this, name, maxPlayers, open, visible) { MasterClientId = master };
        room._properties.Merge(roomProps);
        for (int i = 0; i < playerCount; i++)
        {
            int actor = r.ReadInt32();
            string nick = r.ReadString();
            var props = r.ReadTable();
            Player player;
            if (actor == localActor)
            {
                player = LocalPlayer;
                player.ActorNumber = actor;
                player.NickName = nick;
                player._properties.Clear();
            }
            else
            {
                player = new Player(this, actor, nick, isLocal: false);
            }
            player._properties.Merge(props);
            room._players[actor] = player;
        }
        int viewCount = r.ReadUInt16();
        var existing = new List<byte[]>(viewCount);
        for (int i = 0; i < viewCount; i++)
        {
            int start = r.Position;
            ReadViewRecord(ref r);
            // Replayed as ordinary creation messages once the join is complete (and the scene, if any, loaded).
            var record = new byte[1 + r.Position - start];
            record[0] = (byte)MessageType.Instantiated;
            Array.Copy(message, start, record, 1, r.Position - start);
            existing.Add(record);
        }
        r.ExpectEnd();
        if (State != ClientState.Joining)
        {
            return;
        }
        CurrentRoom = room;
        State = ClientState.Joined;
        _lastRoomName = name;
        _nextSerialize = 0;
        foreach (var record in existing)
        {
            _front.Enqueue(record);
        }
        if (created)
        {
            Raise(static t => t.OnCreatedRoom());
        }
        Raise(static t => t.OnJoinedRoom());
        SyncSceneFromRoom();
    }

    private static (int ViewId, int Creator, int Owner, string Key, Vector3 Position, Quaternion Rotation, object?[] Data) ReadViewRecord(ref WireReader r)
    {
        int viewId = r.ReadInt32();
        int creator = r.ReadInt32();
        int owner = r.ReadInt32();
        string key = r.ReadString();
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var data = r.ReadValues();
        return (viewId, creator, owner, key, position, rotation, data);
    }

    private void HandleRoomMessage(MessageType type, ref WireReader r, byte[] message)
    {
        var room = CurrentRoom!;
        switch (type)
        {
            case MessageType.PlayerJoined:
            {
                int actor = r.ReadInt32();
                string nick = r.ReadString();
                var props = r.ReadTable();
                r.ExpectEnd();
                var player = new Player(this, actor, nick, isLocal: false);
                player._properties.Merge(props);
                room._players[actor] = player;
                Raise(t => t.OnPlayerEnteredRoom(player));
                break;
            }
            case MessageType.PlayerLeft:
            {
                int actor = r.ReadInt32();
                var cause = (DisconnectCause)r.ReadByte();
                r.ExpectEnd();
                if (room.GetPlayer(actor) is not { IsLocal: false } player)
                {
                    return;
                }
                room._players.Remove(actor);
                player.LeaveCause = cause;
                // The server has already sent the destruction of its objects; drop any that raced past them.
                _viewScratch.Clear();
                foreach (var view in _views.Values)
                {
                    if (!view.IsSceneView && view.CreatorActorNumber == actor)
                    {
                        _viewScratch.Add(view);
                    }
                }
                foreach (var view in _viewScratch)
                {
                    RemoveView(view);
                }
                _viewScratch.Clear();
                Raise(t => t.OnPlayerLeftRoom(player));
                break;
            }
            case MessageType.PlayerPropertiesChanged:
            {
                int actor = r.ReadInt32();
                var changes = r.ReadTable();
                r.ExpectEnd();
                if (room.GetPlayer(actor) is not { } player)
                {
                    return;
                }
                player._properties.Merge(changes);
                Raise(t => t.OnPlayerPropertiesUpdate(player, changes));
                break;
            }
            case MessageType.RoomPropertiesChanged:
            {
                var changes = r.ReadTable();
                r.ExpectEnd();
                room._properties.Merge(changes);
                Raise(t => t.OnRoomPropertiesUpdate(changes));
                if (changes.ContainsKey(SceneNameKey))
                {
                    SyncSceneFromRoom();
                }
                break;
            }
            case MessageType.RoomFlagsChanged:
            {
                bool open = r.ReadBool();
                bool visible = r.ReadBool();
                r.ExpectEnd();
                room.ApplyFlags(open, visible);
                break;
            }
            case MessageType.MasterChanged:
            {
                int actor = r.ReadInt32();
                r.ExpectEnd();
                if (room.GetPlayer(actor) is not { } player)
                {
                    return;
                }
                room.MasterClientId = actor;
                Raise(t => t.OnMasterClientSwitched(player));
                break;
            }
            case MessageType.NickNameChanged:
            {
                int actor = r.ReadInt32();
                string nick = r.ReadString();
                r.ExpectEnd();
                if (room.GetPlayer(actor) is { } player)
                {
                    player.NickName = nick;
                }
                break;
            }
            case MessageType.Event:
            {
                int sender = r.ReadInt32();
                byte code = r.ReadByte();
                object? content = r.ReadValue();
                r.ExpectEnd();
                var data = new EventData(code, content, sender);
                Raise(t => t.OnEvent(data));
                break;
            }
            case MessageType.Instantiated:
            {
                var record = ReadViewRecord(ref r);
                r.ExpectEnd();
                if (_views.ContainsKey(record.ViewId))
                {
                    return;
                }
                var view = CreateView(record.ViewId, record.Creator, record.Owner, record.Key, record.Position, record.Rotation, record.Data);
                if (view is not null)
                {
                    ActivateView(view);
                }
                break;
            }
            case MessageType.Destroyed:
            {
                int viewId = r.ReadInt32();
                r.ExpectEnd();
                if (_views.TryGetValue(viewId, out var view) && !view.IsSceneView)
                {
                    RemoveView(view);
                }
                break;
            }
            case MessageType.OwnerChanged:
            {
                int viewId = r.ReadInt32();
                int owner = r.ReadInt32();
                r.ExpectEnd();
                if (_views.TryGetValue(viewId, out var view))
                {
                    var previous = view.Owner;
                    view.OwnerActorNumber = owner;
                    Raise(t => t.OnOwnershipTransferred(view, previous));
                }
                break;
            }
            case MessageType.RpcCall:
            {
                int sender = r.ReadInt32();
                int viewId = r.ReadInt32();
                double sentTime = r.ReadDouble();
                string method = r.ReadString(256);
                var args = r.ReadValues();
                r.ExpectEnd();
                if (!_views.TryGetValue(viewId, out var view))
                {
                    return;
                }
                InvokeRpc(view, method, args, new MessageInfo(room.GetPlayer(sender), sentTime, view));
                break;
            }
            case MessageType.SerializeData:
                HandleSerializeData(ref r, message);
                break;
            default:
                throw new WireFormatException($"Unknown message type {(byte)type}.");
        }
    }

    private void HandleSerializeData(ref WireReader r, byte[] message)
    {
        var room = CurrentRoom!;
        int sender = r.ReadInt32();
        double sentTime = r.ReadDouble();
        int count = r.ReadUInt16();
        var player = room.GetPlayer(sender);
        for (int i = 0; i < count; i++)
        {
            int viewId = r.ReadInt32();
            int length = r.ReadUInt16();
            int offset = r.Position;
            if (length > r.Remaining)
            {
                throw new WireFormatException("Update entry is longer than the message.");
            }
            r.Skip(length);
            if (!_views.TryGetValue(viewId, out var view) || view.EffectiveOwnerActorNumber != sender || view.IsMine)
            {
                continue;
            }
            var info = new MessageInfo(player, sentTime, view);
            _stream.BeginRead(message, offset, length);
            foreach (var observed in view.ObservedComponents)
            {
                try
                {
                    observed.OnSerialize(_stream, info);
                }
                catch (WireFormatException e)
                {
                    MalformedMessages++;
                    Warn($"Dropped a damaged update of view {viewId}: {e.Message}");
                    break;
                }
                catch (Exception e)
                {
                    CallbackErrors++;
                    Warn($"Reading the update of view {viewId} threw: {e.Message}");
                    break;
                }
            }
        }
        r.ExpectEnd();
    }

    private void ClearRoom()
    {
        _viewScratch.Clear();
        foreach (var view in _views.Values)
        {
            if (view.IsSceneView)
            {
                view.OwnerActorNumber = 0;
            }
            else
            {
                _viewScratch.Add(view);
            }
        }
        foreach (var view in _viewScratch)
        {
            RemoveView(view);
        }
        _viewScratch.Clear();
        _front.Clear();
        CurrentRoom = null;
        LocalPlayer.ActorNumber = 0;
        _sceneLoad = null;
        _loadingSceneName = null;
    }

    private void FinishDisconnect(DisconnectCause cause, string? message)
    {
        var net = _net;
        _net = null;
        _peer = null;
        _pendingDisconnect = null;
        _disconnectData = null;
        _aborted = false;
        _inbox.Clear();
        net?.Stop(false);
        bool wasInRoom = CurrentRoom is not null;
        if (wasInRoom)
        {
            ClearRoom();
        }
        State = ClientState.Disconnected;
        CloudRegion = null;
        DisconnectCause = cause;
        DisconnectMessage = message;
        if (message is not null)
        {
            Warn($"Disconnected: {cause} ({message})");
        }
        if (wasInRoom)
        {
            Raise(static t => t.OnLeftRoom());
        }
        Raise(t => t.OnDisconnected(cause));
    }

    private (DisconnectCause Cause, string? Message) MapDisconnect(DisconnectInfo info)
    {
        bool wasConnected = State is not ClientState.Connecting;
        switch (info.Reason)
        {
            case DisconnectReason.DisconnectPeerCalled:
                return (DisconnectCause.DisconnectByClientLogic, null);
            case DisconnectReason.ConnectionRejected:
            case DisconnectReason.RemoteConnectionClose:
                if (_disconnectData is { } data && Handshake.TryReadRefusal(data, out var cause, out var text))
                {
                    return (cause, text);
                }
                return (DisconnectCause.DisconnectByServerLogic, null);
            case DisconnectReason.InvalidProtocol:
                return (DisconnectCause.VersionMismatch, "The server speaks another network protocol version");
            case DisconnectReason.Timeout:
                return (wasConnected ? DisconnectCause.ClientTimeout : DisconnectCause.ExceptionOnConnect, null);
            case DisconnectReason.ConnectionFailed:
                return (DisconnectCause.ExceptionOnConnect, null);
            case DisconnectReason.PeerNotFound:
                // The server no longer knows this client: it has already timed it out.
                return (wasConnected ? DisconnectCause.ServerTimeout : DisconnectCause.ExceptionOnConnect, null);
            default:
                return (wasConnected ? DisconnectCause.Exception : DisconnectCause.ExceptionOnConnect, info.Reason.ToString());
        }
    }

    // ---- helpers ----

    private WireWriter Begin(MessageType type)
    {
        _writer.Reset();
        _writer.WriteByte((byte)type);
        return _writer;
    }

    private void SendToServer(WireWriter w, DeliveryMethod method)
    {
        if (_peer is null || _net is null)
        {
            return;
        }
        if (method is DeliveryMethod.Unreliable or DeliveryMethod.Sequenced && w.Length > _peer.GetMaxSinglePacketSize(method))
        {
            // Unreliable packets cannot be split; a large one goes reliably instead of failing the caller.
            method = DeliveryMethod.ReliableOrdered;
        }
        _peer.Send(w.Buffer, 0, w.Length, method);
        _sentSinceFlush = true;
    }

    /// <summary>Sends bytes as they are, bypassing every check: only for tests of the server's defences.</summary>
    internal void SendRaw(ReadOnlySpan<byte> data, bool reliable = true)
    {
        if (_peer is null)
        {
            return;
        }
        _peer.Send(data, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        _sentSinceFlush = true;
    }

    private bool AllSupported(IReadOnlyDictionary<string, object?>? table)
    {
        if (table is null)
        {
            return true;
        }
        foreach (var pair in table)
        {
            if (!WireWriter.IsSupported(pair.Value))
            {
                Warn($"Property '{pair.Key}' has a type that cannot be sent ({pair.Value!.GetType().Name}).");
                return false;
            }
        }
        return true;
    }

    private bool AllSupported(object?[] values)
    {
        foreach (var value in values)
        {
            if (!WireWriter.IsSupported(value))
            {
                Warn($"A value of type {value!.GetType().Name} cannot be sent.");
                return false;
            }
        }
        return true;
    }

    private void Warn(string message) => Log?.Invoke(message);

    private void Raise(Action<INetworkCallbacks> action)
    {
        if (_targetsDirty)
        {
            _targetSnapshot = _targets.ToArray();
            _targetsDirty = false;
        }
        foreach (var target in _targetSnapshot)
        {
            try
            {
                action(target);
            }
            catch (Exception e)
            {
                CallbackErrors++;
                Warn($"A callback of {target.GetType().Name} threw: {e}");
            }
        }
    }

    private sealed class Listener : INetEventListener
    {
        private readonly NetworkClient _client;

        public Listener(NetworkClient client)
        {
            _client = client;
        }

        public void OnConnectionRequest(ConnectionRequest request) => request.RejectForce();

        public void OnPeerConnected(NetPeer peer)
        {
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
            // A requested disconnect keeps its own cause; otherwise keep what happened, with the server's
            // explanation copied out now because the reader is recycled after this call.
            if (peer != _client._peer || _client._pendingDisconnect is not null)
            {
                return;
            }
            _client._disconnectData = disconnectInfo.AdditionalData is { AvailableBytes: > 0 } data
                ? data.GetRemainingBytes()
                : null;
            _client._pendingDisconnect = disconnectInfo;
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            _client.Warn($"Network error: {socketError}");

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            if (peer != _client._peer)
            {
                return;
            }
            // Copied out because the reader is recycled after this call; into a pooled buffer, as this runs per message.
            var data = reader.GetRemainingBytesSpan();
            var buffer = ArrayPool<byte>.Shared.Rent(data.Length);
            data.CopyTo(buffer);
            _client._inbox.Enqueue((buffer, data.Length));
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }
    }

    private byte[]? _disconnectData;
}
