using DataModule;
using DependencyInjection;
using GameLogic.Multiplayer;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Multiplayer;

namespace Pounce.Sandbox;

/// <summary>
/// Straight into online play for trying it by hand: connects to the local room server (starting one when none
/// answers), joins the room "apartment" or creates it, and then opens the apartment in multiplayer mode. Start it in
/// two windows and both cats meet in one room; the second follows the first into its apartment.
/// </summary>
public sealed class OnlineApartmentScene : ISceneDefinition
{
    public const string Key = "OnlineApartment";

    public void Build(SceneBuilder builder)
    {
        builder.Create("Camera").AddComponent<Camera>();
        builder.Create("Online Connector").AddComponent<OnlineApartmentConnector>();
    }
}

/// <summary>Connects, finds or makes the room, then loads the apartment.</summary>
public sealed class OnlineApartmentConnector : Behaviour, INetworkCallbacks
{
    public const string RoomName = "apartment";

    private NetworkClient? _client;
    private string _status = "Connecting to the room server...";

    protected override void Start()
    {
        MultiplayerNetwork.StartLocalServerIfWanted();
        _client = MultiplayerNetwork.Client;
        GameNetwork.Install();
        // As the menu does: the master's scene becomes the room's, and the others load it before they take the
        // room's objects (its NPCs among them), so nothing arrives into a scene about to go.
        _client.SceneLoader = Dependencies.Get<SceneLoader>() is { } loader ? new NetworkSceneLoaderBridge(loader) : null;
        _client.AutomaticallySyncScene = true;
        _client.AddCallbackTarget(this);
        if (string.IsNullOrEmpty(_client.NickName)) _client.NickName = "Cat" + (Environment.ProcessId % 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_client.IsConnectedAndReady) ((INetworkCallbacks)this).OnConnectedToMaster();
        else if (!_client.ConnectUsingSettings()) _status = "Could not start connecting.";
    }

    protected override void OnDestroy() => _client?.RemoveCallbackTarget(this);

    protected override void LateUpdate()
        => EngineRuntime.Current?.GetModule<RenderingModule>()?.DrawText(_status, 16, 16, 20, Color.White);

    void INetworkCallbacks.OnConnectedToMaster()
    {
        _status = "Joining the room...";
        _client!.JoinRoom(RoomName);
    }

    void INetworkCallbacks.OnJoinRoomFailed(short returnCode, string message) => _client!.CreateRoom(RoomName, new RoomOptions
    {
        MaxPlayers = 8,
        // A timed room: the rounds start once a second player is ready.
        CustomRoomProperties = MatchmakerClient.BuildRoomProperties(LocationPlayMode.Time),
    });

    void INetworkCallbacks.OnCreateRoomFailed(short returnCode, string message)
    {
        if (returnCode == ErrorCode.GameIdAlreadyExists) _client!.JoinRoom(RoomName);
        else _status = "Could not create the room: " + message;
    }

    void INetworkCallbacks.OnJoinedRoom()
    {
        LoadoutStore.SetMode(GameMode.Multiplayer);
        if (_client!.IsMasterClient || _client.SceneLoader is null) EngineRuntime.Require().Scenes.LoadScene(ApartmentLocation.Key);
        else _status = "Following the room into the apartment...";
    }

    void INetworkCallbacks.OnDisconnected(DisconnectCause cause) => _status = "Disconnected: " + cause;
}
