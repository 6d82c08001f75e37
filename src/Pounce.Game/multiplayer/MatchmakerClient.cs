using System.Globalization;
using Analytics;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

/// <summary>How the player entered the current room.</summary>
public enum RoomEntryKind
{
    Quickplay = 0,
    CustomGame = 1,
    CreatedGame = 2,
}

/// <summary>The answer to a custom-room request.</summary>
public enum CreateRoomResult
{
    Success = 0,
    AlreadyExist = 1,
    UnhandledException = int.MaxValue,
}

/// <summary>
/// Connects the game to the room service and brings the local player into a room: quick play (any open room, else a
/// new one), a custom room under a chosen name, or a named room someone made. Before each attempt it publishes the
/// loadout as player properties; a room it creates carries the match's room properties, and its creator loads the
/// location itself while the others follow through scene sync.
/// </summary>
public sealed class MatchmakerClient : Behaviour, INetworkCallbacks
{
    /// <summary>Room-creation code of the service for a name that is taken.</summary>
    public const short NameInUseCode = ErrorCode.GameIdAlreadyExists;

    /// <summary>The most players a room of the service may hold.</summary>
    public int serviceMaxPlayers = 32;

    /// <summary>Seconds a connection attempt may take before it counts as failed.</summary>
    public float connectTimeoutSeconds = 20f;

    private Action<bool>? _onConnected;
    private Action? _onQuickPlayFailed;
    private Action<string>? _onJoinFailed;
    private Action<CreateRoomResult>? _onCreateFailed;

    private sealed class RunState
    {
        public RoomEntryKind EntryKind = RoomEntryKind.Quickplay;
    }

    private NetworkClient? _client;
    private bool _connecting;
    private float _connectStarted;

    /// <summary>How the player entered the current room.</summary>
    public static RoomEntryKind EntryKind => EngineRuntime.CurrentState<RunState>()?.EntryKind ?? RoomEntryKind.Quickplay;

    public const string TimedOutText = "The connection attempt timed out.";
    public const string UnreachableText = "The server could not be reached.";
    public const string VersionRefusedText = "The server runs another version of the game.";
    public const string AppRefusedText = "The server does not accept this game.";
    public const string ServerFullText = "The server is full, please try again later.";
    public const string ClosedText = "The server closed the connection.";

    /// <summary>Why the last connection attempt failed, as a translation key; null when none failed.</summary>
    public string? LastConnectFailure { get; private set; }

    private NetworkClient Client => _client ??= MultiplayerNetwork.Client;

    protected override void OnEnable() => Client.AddCallbackTarget(this);

    protected override void OnDisable()
    {
        if (_client is not null) _client.RemoveCallbackTarget(this);
        else if (MultiplayerNetwork.TryGetClient(out var client)) client.RemoveCallbackTarget(this);
    }

    /// <summary>
    /// Plays through <paramref name="client"/> instead of the run's client: a tool or benchmark that hosts many
    /// players in one process gives each matchmaker its own.
    /// </summary>
    public void UseClient(NetworkClient client)
    {
        if (IsActiveAndEnabled && _client is not null) _client.RemoveCallbackTarget(this);
        _client = client;
        if (IsActiveAndEnabled) client.AddCallbackTarget(this);
    }

    protected override void Update()
    {
        if (!_connecting || Time.UnscaledTime - _connectStarted < connectTimeoutSeconds) return;
        Logger.Log(this, "The connection attempt timed out.", GameObject);
        // The failure is told first: the disconnect's own report then finds no attempt running.
        FailConnect(TimedOutText);
        Client.Disconnect();
    }

    // --- connection -------------------------------------------------------------------------------

    /// <summary>Connects with the client's settings; <paramref name="connected"/> is told true at the master server, false when the attempt fails.</summary>
    public void Connect(Action<bool>? connected)
    {
        _onConnected = connected;
        LastConnectFailure = null;
        MultiplayerNetwork.StartLocalServerIfWanted();
        var client = Client;
        client.AddCallbackTarget(this);
        // An attempt already under way is followed, not started again.
        var started = client.IsConnectedAndReady || client.State is not Pounce.Multiplayer.ClientState.Disconnected || client.ConnectUsingSettings();
        client.SceneLoader = Dependencies.Get<SceneLoader>() is { } loader ? new NetworkSceneLoaderBridge(loader) : null;
        client.AutomaticallySyncScene = true;
        if (client.IsConnectedAndReady)
        {
            _onConnected?.Invoke(true);
            return;
        }
        if (!started)
        {
            FailConnect(UnreachableText);
            return;
        }
        _connecting = true;
        _connectStarted = Time.UnscaledTime;
    }

    public void Disconnect()
    {
        _connecting = false;
        ExistingClient()?.Disconnect();
    }

    public bool IsConnectedAndReady() => ExistingClient()?.IsConnectedAndReady ?? false;

    // The client in use, without making the run's one.
    private NetworkClient? ExistingClient() => _client ?? (MultiplayerNetwork.TryGetClient(out var client) ? client : null);

    public void SetNickName(string name) => Client.SetNickName(name);

    /// <summary>The region code the client is connected to.</summary>
    public static string GetCloudRegion() => MultiplayerNetwork.TryGetClient(out var client) ? client.CloudRegion ?? string.Empty : string.Empty;

    private void FailConnect(string why)
    {
        _connecting = false;
        LastConnectFailure = why;
        var callback = _onConnected;
        callback?.Invoke(false);
    }

    /// <summary>The player's explanation of a failed connection.</summary>
    public static string FailureText(DisconnectCause cause) => cause switch
    {
        DisconnectCause.VersionMismatch => VersionRefusedText,
        DisconnectCause.InvalidAppId => AppRefusedText,
        DisconnectCause.ServerFull => ServerFullText,
        DisconnectCause.ClientTimeout => TimedOutText,
        DisconnectCause.DisconnectByServerLogic or DisconnectCause.Misbehaving => ClosedText,
        _ => UnreachableText,
    };

    void INetworkCallbacks.OnConnected()
    {
        var client = Client;
        Logger.Log(this, "OnConnected", GameObject);
        Logger.Log(this, "DevRegion: " + client.Settings.DevRegion);
        Logger.Log(this, "CloudRegion: " + client.CloudRegion);
        Logger.Log(this, "BestRegionSummaryInPreferences: " + client.BestRegionSummaryInPreferences);
        Logger.Log(this, string.Format(CultureInfo.InvariantCulture, "RoomCount: {0}", client.CountOfRooms));
    }

    void INetworkCallbacks.OnConnectedToMaster()
    {
        _connecting = false;
        Logger.Log(this, "OnConnectedToMaster");
        AnalyticsDataCollector.SetNetworkRegion(Client.CloudRegion ?? string.Empty);
        AnalyticsDataCollector.CommitDocument();
        _onConnected?.Invoke(true);
    }

    void INetworkCallbacks.OnDisconnected(DisconnectCause cause)
    {
        if (!_connecting) return;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "MatchmakerClient: the connection failed before the master server was reached: {0} {1}", cause, Client.DisconnectMessage), this);
        FailConnect(FailureText(cause));
    }

    // --- matchmaking ------------------------------------------------------------------------------

    public void QuickPlay(Action? onFailed)
    {
        _onQuickPlayFailed = onFailed;
        State.EntryKind = RoomEntryKind.Quickplay;
        PublishLoadout();
        SelectQuickPlayLocation();
        SetReady(false);
        if (!Client.JoinRandomRoom()) _onQuickPlayFailed?.Invoke();
    }

    public void CreateCustomRoom(string name, LocationPlayMode playMode, Action<CreateRoomResult>? onResult)
    {
        _onCreateFailed = onResult;
        State.EntryKind = RoomEntryKind.CustomGame;
        PublishLoadout();
        SetReady(false);
        if (!Client.CreateRoom(name, BuildRoomOptions(playMode))) _onCreateFailed?.Invoke(CreateRoomResult.UnhandledException);
    }

    public void JoinRoomByName(string name, Action<string>? onFailed)
    {
        _onJoinFailed = onFailed;
        State.EntryKind = RoomEntryKind.CreatedGame;
        PublishLoadout();
        SetReady(false);
        if (!Client.JoinRoom(name)) _onJoinFailed?.Invoke(ErrorCode.MessageFor(ErrorCode.OperationNotAllowedInCurrentState));
    }

    void INetworkCallbacks.OnJoinRandomFailed(short returnCode, string message)
    {
        Logger.Log(this, string.Format(CultureInfo.InvariantCulture, "OnJoinRandomFailed returnCode: {0}, message: {1}. Trying to create room.", returnCode, message));
        CreateRandomRoom();
    }

    void INetworkCallbacks.OnCreateRoomFailed(short returnCode, string message)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "OnCreateRoomFailed returnCode: {0}, message: {1}", returnCode, message), this);
        switch (EntryKind)
        {
            case RoomEntryKind.CustomGame:
                _onCreateFailed?.Invoke(returnCode == NameInUseCode ? CreateRoomResult.AlreadyExist : CreateRoomResult.UnhandledException);
                break;
            case RoomEntryKind.Quickplay:
                _onQuickPlayFailed?.Invoke();
                break;
        }
    }

    void INetworkCallbacks.OnJoinRoomFailed(short returnCode, string message)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "OnJoinRoomFailed returnCode: {0}, message: {1}", returnCode, message), this);
        _onJoinFailed?.Invoke(message);
    }

    /// <summary>A joining player plays the room's location: chosen here, before the room's scene loads, so its configuration is the room's.</summary>
    void INetworkCallbacks.OnJoinedRoom()
    {
        if (Client.IsMasterClient || Client.CurrentRoom is not { } room) return;
        var location = room.GetRoomData<string>(RoomPropertyKeys.Location);
        if (!string.IsNullOrEmpty(location)) LoadoutStore.SetLocationId(location);
    }

    void INetworkCallbacks.OnCreatedRoom()
    {
        var loader = Dependencies.Get<SceneLoader>();
        if (loader is null)
        {
            Log.Error("MatchmakerClient: there is no scene loader to load the room's location.", this);
            return;
        }
        loader.LoadLocation(CurrentLocationIndex());
    }

    // --- steps ------------------------------------------------------------------------------------

    private static RunState State => EngineRuntime.RunState<RunState>();

    /// <summary>Sets the local player's score, look and ready flag as every room attempt starts them.</summary>
    public void PublishLoadout()
    {
        var player = Client.LocalPlayer;
        player.SetPlayerData(PlayerPropertyKeys.Score, 0);
        player.SetPlayerData(PlayerPropertyKeys.Skin, CurrentSkinId());
        player.SetPlayerData(PlayerPropertyKeys.Hat, LoadoutStore.Hat);
        player.SetPlayerData(PlayerPropertyKeys.Glasses, LoadoutStore.Glasses);
        player.SetPlayerData(PlayerPropertyKeys.Collar, LoadoutStore.Collar);
        player.SetPlayerData(PlayerPropertyKeys.Shoes, LoadoutStore.Shoes);
    }

    public void SetReady(bool flag) => Client.LocalPlayer.SetPlayerData(PlayerPropertyKeys.IsReady, flag);

    private static string CurrentSkinId()
    {
        if (LoadoutStore.SelectedSkin is { } id) return id;
        try
        {
            return GameConfigService.GetCurrentSkin().id;
        }
        catch (Exception e) when (e is GameConfigException or IndexOutOfRangeException or InvalidOperationException)
        {
            return string.Empty;
        }
    }

    private static int CurrentLocationIndex()
        => GameConfigService.TryGetCurrentLocationIndex(out var index) ? index : GameConfigService.DefaultLocationIndex;

    /// <summary>Quick play never starts in the free hub (location 0): it takes location 1 instead.</summary>
    public static void SelectQuickPlayLocation()
    {
        var index = CurrentLocationIndex();
        if (index == 0) index = 1;
        var count = GameConfigService.GetLocationsCount();
        if (index >= count) index = count - 1;
        LoadoutStore.SetLocationId(GameConfigService.GetLocationAt(index).id);
    }

    /// <summary>
    /// One of the unlocked locations other than the first, uniformly; with fewer than two unlocked locations the
    /// location at index 1 (or the only one there is).
    /// </summary>
    public static void SelectRandomLocation()
    {
        var unlocked = new List<LocationConfig>();
        var count = GameConfigService.GetLocationsCount();
        for (var i = 0; i < count; i++)
        {
            var location = GameConfigService.GetLocationAt(i);
            if (UserDataService.IsLocationUnlocked(location)) unlocked.Add(location);
        }
        var chosen = unlocked.Count >= 2
            ? unlocked[EngineRandom.Range(1, unlocked.Count)]
            : GameConfigService.GetLocationAt(Math.Min(1, count - 1));
        LoadoutStore.SetLocationId(chosen.id);
    }

    private void CreateRandomRoom()
    {
        SelectRandomLocation();
        var playMode = (LocationPlayMode)EngineRandom.Range(0, 2);
        if (!Client.CreateRoom(string.Empty, BuildRoomOptions(playMode))) _onQuickPlayFailed?.Invoke();
    }

    public RoomOptions BuildRoomOptions(LocationPlayMode playMode) => new()
    {
        MaxPlayers = ClampMaxPlayers(ConfigAccess.GetRootConfig(GameConfigService.GetGlobalConfig().Econimics).MaxMultiplayerRoomPlayersCount),
        CustomRoomProperties = BuildRoomProperties(playMode),
    };

    /// <summary>The configured player count, kept within 1..255 and the service's limit; a clamp is logged.</summary>
    public byte ClampMaxPlayers(int configured)
    {
        var limit = Math.Clamp(serviceMaxPlayers, 1, byte.MaxValue);
        var clamped = Math.Clamp(configured, 1, limit);
        if (clamped != configured)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "MatchmakerClient: the room player limit {0} is outside 1..{1}; {2} is used.", configured, limit, clamped), this);
        return (byte)clamped;
    }

    public static PropertyTable BuildRoomProperties(LocationPlayMode playMode)
    {
        var table = new PropertyTable();
        table[RoomPropertyKeys.Mode] = (int)playMode;
        table[RoomPropertyKeys.Location] = GameConfigService.GetCurrentLocation().id;
        table[RoomPropertyKeys.Quality] = (int)GameSettings.Quality;
        return table;
    }
}

/// <summary>The registry's holder of the matchmaker.</summary>
public sealed class MatchmakerClientContainer : Behaviour
{
    public MatchmakerClient? client;
}
