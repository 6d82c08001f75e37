using CommonUtils;
using DataModule;
using GameData;
using GameView.UI;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

/// <summary>
/// The game's room events (prepare the time challenge, start it with the remaining time, a player's cat has spawned,
/// end the round now, and a player's request that the master end it), a snapshot of the room's players, the ready event from "irr", the room's location for a joining player
/// and the connection-problem dialog when the connection drops. A unique service reached through the registry.
/// </summary>
public sealed class MultiplayerEventController : Behaviour, INetworkCallbacks
{
    public const byte PrepareTimeChallengeCode = 1;
    public const byte StartTimeChallengeCode = 2;
    public const byte PlayerSpawnedCode = 3;
    public const byte FinishTimeChallengeCode = 4;
    public const byte FinishRequestCode = 5;

    /// <summary>The longest challenge duration (seconds) a prepare or start event may carry; longer ones are refused.</summary>
    public float maxChallengeSeconds = 600f;

    private NetworkClient? _client;

    public event Action<float>? OnPrepareTimeChallengeEvent;
    public event Action<float>? OnStartTimeChallengeEvent;
    public event Action<int>? OnPlayerSpawnedEvent;

    /// <summary>The master ended the round now (event 4).</summary>
    public event Action? OnFinishTimeChallengeEvent;

    /// <summary>On the master: a player asks that the round end now (event 5).</summary>
    public event Action<int>? OnFinishRequestedEvent;
    public event Action<Player>? OnPlayerEnteredRoomEvent;
    public event Action<Player>? OnPlayerLeftRoomEvent;
    public event Action<Player>? OnPlayerReadyEvent;

    /// <summary>The room connection dropped with a connection problem (causes 1 to 4), just before the dialog shows.</summary>
    public event Action? OnConnectionLostEvent;

    /// <summary>The room's players when last refreshed (join, enter, leave); null outside a room.</summary>
    public Player[]? Players { get; private set; }

    public int PlayerCount => Players?.Length ?? 0;

    protected override void OnEnable()
    {
        _client = GameNetwork.Install();
        if (_client is null) return;
        _client.AddCallbackTarget(this);
        // The room is usually joined before the location that loads this controller, so take the list now.
        Players = _client.InRoom ? [.. _client.CurrentRoom!.Players] : null;
    }

    protected override void OnDisable()
    {
        _client?.RemoveCallbackTarget(this);
        _client = null;
    }

    public bool IsInRoom() => (_client ?? GameNetwork.Client)?.InRoom ?? false;

    /// <summary>Sends event 1 with the challenge duration to the others, when this client is the room's master.</summary>
    public void RaisePrepareTimeChallenge(float seconds)
    {
        if (_client is not { } client || !client.InRoom || !client.IsMasterClient) return;
        client.RaiseEvent(PrepareTimeChallengeCode, seconds, new RaiseEventOptions { Receivers = ReceiverGroup.Others });
    }

    /// <summary>Sends event 2 with the remaining seconds to <paramref name="actorNumbers"/>, when this client is the room's master.</summary>
    public void RaiseStartTimeChallenge(float seconds, int[] actorNumbers)
    {
        if (_client is not { } client || !client.InRoom || !client.IsMasterClient) return;
        client.RaiseEvent(StartTimeChallengeCode, seconds, new RaiseEventOptions { TargetActors = actorNumbers });
    }

    /// <summary>Sends event 4 to the others (the round ends now), when this client is the room's master.</summary>
    public void RaiseFinishTimeChallenge()
    {
        if (_client is not { } client || !client.InRoom || !client.IsMasterClient) return;
        client.RaiseEvent(FinishTimeChallengeCode, null, new RaiseEventOptions { Receivers = ReceiverGroup.Others });
    }

    /// <summary>Sends event 5 to the room's master: this player asks for the round to end now.</summary>
    public bool RequestFinishTimeChallenge()
        => _client is { InRoom: true } client && client.RaiseEvent(FinishRequestCode, null, new RaiseEventOptions { Receivers = ReceiverGroup.MasterClient });

    /// <summary>Sends event 3 with the view id of a cat this client has set up.</summary>
    public void RaisePlayerSpawned(int viewId)
    {
        if (_client is not { } client || !client.InRoom) return;
        client.RaiseEvent(PlayerSpawnedCode, viewId, new RaiseEventOptions { Receivers = ReceiverGroup.Others });
    }

    public bool IsViewMine(int viewId) => GameNetwork.Client?.FindView(viewId)?.IsMine ?? false;

    public GameObject? GetViewObject(int viewId) => GameNetwork.Client?.FindView(viewId)?.Instance as GameObject;

    /// <summary>The object of every networked view the client knows, read afresh on each enumeration.</summary>
    public IEnumerable<GameObject> GetNetworkObjects()
    {
        if (GameNetwork.Client is not { } client) yield break;
        foreach (var view in client.Views)
            if (view.Instance is GameObject go && go.IsAlive()) yield return go;
    }

    void INetworkCallbacks.OnEvent(EventData eventData) => HandleEvent(eventData);

    /// <summary>
    /// One received event. Events 1 and 2 count only from the room's current master and with a duration in
    /// (0, <see cref="maxChallengeSeconds"/>]; event 3 only from the owner of the view it names; event 4 only from the
    /// master, and event 5 only on the master, from a player of the room. Anything else is dropped.
    /// </summary>
    public void HandleEvent(EventData eventData)
    {
        switch (eventData.Code)
        {
            case PrepareTimeChallengeCode:
            case StartTimeChallengeCode:
            {
                var handler = eventData.Code == PrepareTimeChallengeCode ? OnPrepareTimeChallengeEvent : OnStartTimeChallengeEvent;
                if (eventData.CustomData is not float seconds) return;
                if (_client?.CurrentRoom is not { } room || room.MasterClientId != eventData.Sender)
                {
                    NetworkValues.Reject($"MultiplayerEventController: dropped event {eventData.Code} from player {eventData.Sender}, who is not the master.");
                    return;
                }
                if (!float.IsFinite(seconds) || seconds <= 0f || seconds > maxChallengeSeconds)
                {
                    NetworkValues.Reject($"MultiplayerEventController: dropped event {eventData.Code} with the duration {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
                    return;
                }
                handler?.Invoke(seconds);
                return;
            }
            case FinishTimeChallengeCode:
            {
                if (_client?.CurrentRoom is not { } room || room.MasterClientId != eventData.Sender)
                {
                    NetworkValues.Reject($"MultiplayerEventController: dropped the end of the round from player {eventData.Sender}, who is not the master.");
                    return;
                }
                OnFinishTimeChallengeEvent?.Invoke();
                return;
            }
            case FinishRequestCode:
            {
                if (_client is not { IsMasterClient: true } client || client.CurrentRoom!.GetPlayer(eventData.Sender) is null)
                {
                    NetworkValues.Reject($"MultiplayerEventController: dropped a request to end the round from player {eventData.Sender}.");
                    return;
                }
                OnFinishRequestedEvent?.Invoke(eventData.Sender);
                return;
            }
            case PlayerSpawnedCode:
            {
                if (eventData.CustomData is not int viewId) return;
                if (_client?.FindView(viewId) is not { } view) return;
                if (view.EffectiveOwnerActorNumber != eventData.Sender)
                {
                    NetworkValues.Reject($"MultiplayerEventController: dropped a spawn of view {viewId} from player {eventData.Sender}, who does not own it.");
                    return;
                }
                OnPlayerSpawnedEvent?.Invoke(viewId);
                return;
            }
        }
    }

    void INetworkCallbacks.OnJoinedRoom()
    {
        if (_client?.CurrentRoom is not { } room) return;
        Players = [.. room.Players];
        if (NetworkRoom.IsMasterInRoom()) return;
        var location = room.GetRoomData<string>(RoomPropertyKeys.Location);
        try
        {
            LoadoutStore.SetLocationId(string.IsNullOrEmpty(location) ? GameConfigService.GetCurrentLocation().id : location);
        }
        catch (GameConfigException e)
        {
            Log.Error("MultiplayerEventController: " + e.Message, this);
        }
    }

    void INetworkCallbacks.OnPlayerEnteredRoom(Player newPlayer)
    {
        RefreshPlayers();
        OnPlayerEnteredRoomEvent?.Invoke(newPlayer);
        if (newPlayer.GetPlayerData<bool>(PlayerPropertyKeys.IsReady)) OnPlayerReadyEvent?.Invoke(newPlayer);
    }

    void INetworkCallbacks.OnPlayerLeftRoom(Player otherPlayer)
    {
        RefreshPlayers();
        OnPlayerLeftRoomEvent?.Invoke(otherPlayer);
    }

    void INetworkCallbacks.OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps)
    {
        if (changedProps.TryGetValue(PlayerPropertyKeys.IsReady, out var ready) && ready is true) OnPlayerReadyEvent?.Invoke(targetPlayer);
    }

    void INetworkCallbacks.OnLeftRoom() => Players = null;

    void INetworkCallbacks.OnDisconnected(DisconnectCause cause)
    {
        Players = null;
        if (cause is not (DisconnectCause.ExceptionOnConnect or DisconnectCause.Exception or DisconnectCause.ServerTimeout or DisconnectCause.ClientTimeout)) return;
        Logger.Log(this, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Disconnected by cause: {0}", cause), GameObject);
        OnConnectionLostEvent?.Invoke();
        MultiplayerConnectionIssueView.Present();
    }

    private void RefreshPlayers() => Players = _client?.CurrentRoom is { } room ? [.. room.Players] : null;
}
