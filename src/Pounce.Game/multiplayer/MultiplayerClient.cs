using CommonUtils;
using DependencyInjection;
using GameLogic.Session;
using GameView.UI;
using Localization;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

/// <summary>
/// The location scene's side of the room: turns the client's in-room notifications into plain events for the game
/// factory, the HUD and the NPCs, sets the local ready flag, hands the master role over before the local player
/// leaves, asks whether to stay after the window comes back from being minimised, and rejoins the room after a
/// reconnect.
/// </summary>
public sealed class MultiplayerClient : Behaviour, INetworkCallbacks, IApplicationPauseHandler
{
    public const string RejoinQuestion = "Would you like to join the previous game?";

    /// <summary>Seconds a connection attempt may take before it is given up as a time-out.</summary>
    public float connectTimeout = 20f;

    /// <summary>Whether minimising the window counts as leaving the app (master role handed over, a question on return); off, minimising does nothing here.</summary>
    public bool minimiseLeavesRoom = true;

    /// <summary>Development key: a long stay in the background (the connection is lost, then the window returns).</summary>
    public KeyCode simulateLongPauseKey = KeyCode.F8;

    private NetworkClient? _client;
    private float _connectingSince = -1f;
    private bool _pausedInRoom;
    private bool _resumeAfterSimulatedPause;

    public event Action<Player>? OnPlayerEnteredRoomEvent;
    public event Action<Player>? OnPlayerLeftRoomEvent;
    public event Action? OnDisconnect;
    public event Action<Player, PropertyTable>? OnPlayerPropertiesUpdateEvent;

    /// <summary>The room remembered when it was joined; a reconnect rejoins it.</summary>
    public static string? RememberedRoom
    {
        get => EngineRuntime.CurrentState<RunState>()?.Room;
        private set => EngineRuntime.RunState<RunState>().Room = value;
    }

    private sealed class RunState
    {
        public string? Room;
    }

    protected override void OnEnable()
    {
        _client ??= GameNetwork.Install();
        if (_client is null) return;
        _client.AddCallbackTarget(this);
        if (_client.InRoom) RememberedRoom = _client.CurrentRoom!.Name;
    }

    protected override void OnDisable() => _client?.RemoveCallbackTarget(this);

    public void Connect()
    {
        MultiplayerNetwork.Client.ConnectUsingSettings();
        if (IsActiveAndEnabled && _client is null) OnEnable();
    }

    public bool IsInRoom() => _client?.InRoom ?? false;

    /// <summary>Neither connected and ready nor disconnected: still on the way.</summary>
    public bool IsConnecting() => _client is { } c && !c.IsConnectedAndReady && c.State != ClientState.Disconnected;

    /// <summary>Sets the local player's ready flag ("irr").</summary>
    public void SetReady(bool flag) => _client?.LocalPlayer.SetPlayerData(PlayerPropertyKeys.IsReady, flag);

    /// <summary>A master client hands its role to the first other player in the room's list; anyone else does nothing.</summary>
    public static void PassMasterClient()
    {
        if (GameNetwork.Client is not { InRoom: true, IsMasterClient: true } client) return;
        foreach (var player in client.CurrentRoom!.Players)
        {
            if (player.IsLocal) continue;
            client.SetMasterClient(player);
            return;
        }
    }

    /// <summary>Hands the master role over, disconnects and loads the lobby.</summary>
    public static void LeaveToLobby()
    {
        PassMasterClient();
        RememberedRoom = null;
        GameNetwork.Client?.Disconnect();
        Dependencies.Get<SceneLoader>()?.LoadLobby();
    }

    /// <summary>The window was minimised (<paramref name="resumed"/> false) or restored (true) during online play.</summary>
    public void ShowRejoinPrompt(bool resumed)
    {
        if (!resumed)
        {
            _pausedInRoom = InRoomNow();
            if (_pausedInRoom) PassMasterClient();
            return;
        }
        var wasInRoom = _pausedInRoom;
        _pausedInRoom = false;
        if (!wasInRoom) return;
        // A long pause may have cost the connection: come back into the same room first.
        if (_client is { State: ClientState.Disconnected } client) client.Reconnect();
        var question = Translator.Translate(RejoinQuestion).ToUpper(System.Globalization.CultureInfo.InvariantCulture);
        YesNoPopupView.Show(question, DialogOption.No(LeaveToLobby), DialogOption.Yes(null));
    }

    private static bool InRoomNow()
        => Dependencies.ExistsUnique<MultiplayerEventController>() && Dependencies.Load<MultiplayerEventController>()!.IsInRoom();

    void IApplicationPauseHandler.OnApplicationPause(bool paused)
    {
        if (!minimiseLeavesRoom) return;
        ShowRejoinPrompt(resumed: !paused);
    }

    protected override void Update()
    {
        if (_resumeAfterSimulatedPause)
        {
            _resumeAfterSimulatedPause = false;
            ShowRejoinPrompt(resumed: true);
        }
        else if (Input.GetKeyDown(simulateLongPauseKey) && _client is { InRoom: true } client)
        {
            ShowRejoinPrompt(resumed: false);
            client.SimulateConnectionLoss();
            _resumeAfterSimulatedPause = true;
        }
        // A connection attempt that hangs is ended as a time-out, so the disconnected path runs.
        if (IsConnecting())
        {
            if (_connectingSince < 0f) _connectingSince = Time.UnscaledTime;
            else if (Time.UnscaledTime - _connectingSince > connectTimeout)
            {
                _connectingSince = -1f;
                Log.Warning("MultiplayerClient: the connection attempt took too long and is given up.", this);
                _client!.SimulateConnectionLoss();
            }
        }
        else _connectingSince = -1f;
    }

    void INetworkCallbacks.OnJoinedLobby() => Logger.Log(this, "OnJoinedLobby", GameObject);

    void INetworkCallbacks.OnConnectedToMaster()
    {
        Logger.Log(this, "OnConnectedToMaster", GameObject);
        if (_client is not { } client || client.InRoom) return;
        if (RememberedRoom is { Length: > 0 } room) client.JoinRoom(room);
        else LeaveToLobby();
    }

    void INetworkCallbacks.OnJoinRoomFailed(short returnCode, string message)
    {
        Log.Warning($"MultiplayerClient: the room could not be joined again ({message}); back to the lobby.", this);
        LeaveToLobby();
    }

    void INetworkCallbacks.OnJoinedRoom()
    {
        Logger.Log(this, "OnJoinedRoom", GameObject);
        if (_client?.CurrentRoom is { } room) RememberedRoom = room.Name;
    }

    void INetworkCallbacks.OnPlayerEnteredRoom(Player newPlayer) => OnPlayerEnteredRoomEvent?.Invoke(newPlayer);

    void INetworkCallbacks.OnPlayerLeftRoom(Player otherPlayer) => OnPlayerLeftRoomEvent?.Invoke(otherPlayer);

    void INetworkCallbacks.OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps)
        => OnPlayerPropertiesUpdateEvent?.Invoke(targetPlayer, changedProps);

    void INetworkCallbacks.OnDisconnected(DisconnectCause cause) => OnDisconnect?.Invoke();
}
