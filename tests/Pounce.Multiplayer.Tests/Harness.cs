/*
 * Runs a real room server and its clients in one process for the tests, with helpers that record
 * what happens. A test makes clients through Harness, which remembers them, and moves everything
 * forward with Step, either directly or through PumpUntil and Pump. Recorder stores the callbacks
 * of one client; RecordingPool, PositionBinder and PositionStream stand in for game objects, their
 * views and their synchronised state. UdpRelay sits between a client and the server and runs on
 * pool threads, outside the stepping.
 */
using System.Numerics;
using Pounce.Multiplayer.Server;

namespace Pounce.Multiplayer.Tests;

/// <summary>A real room server on an ephemeral loopback port and any number of clients, all pumped from the test thread.</summary>
internal sealed class Harness : IDisposable
{
    /// <summary>
    /// Holds each client made by NewClient, in order of creation. Step services them and Dispose
    /// disposes them, so a test need not do either.
    /// </summary>
    private readonly List<NetworkClient> _clients = new();

    public Harness(RoomServerSettings? settings = null)
    {
        // The address and port of the given settings are overridden: port 0 makes the system pick
        // a free one, which is then read from Server.Port. Log lines are added under a lock on the
        // list, and readers should take the same lock.
        Server = new RoomServer((settings ?? new RoomServerSettings()) with { BindAddress = "127.0.0.1", Port = 0 },
            line => { lock (ServerLog) { ServerLog.Add(line); } });
        Server.Start();
    }

    public RoomServer Server { get; }

    public List<string> ClientLog { get; } = new();

    /// <summary>The server's log lines (they may arrive from the transport's threads).</summary>
    public List<string> ServerLog { get; } = new();

    /// <summary>
    /// Without a port the client talks straight to the server; a test passes a relay's port to go
    /// through the relay. The Port inside the given settings is ignored either way.
    /// </summary>
    public NetworkClient NewClient(string nickName, ClientSettings? settings = null, int? port = null)
    {
        var client = new NetworkClient((settings ?? new ClientSettings()) with { Port = port ?? Server.Port });
        client.NickName = nickName;
        client.Log = message => { lock (ClientLog) { ClientLog.Add($"{nickName}: {message}"); } };
        _clients.Add(client);
        return client;
    }

    /// <summary>A client that is connected and ready, with a recorder attached.</summary>
    public (NetworkClient Client, Recorder Events) Connected(string nickName, ClientSettings? settings = null, int? port = null)
    {
        var client = NewClient(nickName, settings, port);
        // The recorder is attached before connecting, so the early callbacks are recorded too.
        var events = new Recorder(client);
        client.AddCallbackTarget(events);
        Assert.True(client.ConnectUsingSettings());
        PumpUntil(() => client.IsConnectedAndReady, $"{nickName} connects");
        return (client, events);
    }

    /// <summary>
    /// Joins the named room, or creates it if it does not exist, so the first caller for a name
    /// creates it and later ones join. The options matter just when this call creates the room.
    /// </summary>
    public (NetworkClient Client, Recorder Events) InRoom(string nickName, string roomName, RoomOptions? options = null, Action<NetworkClient>? setUp = null, int? port = null)
    {
        var (client, events) = Connected(nickName, port: port);
        // Set-up runs after connecting but before the join, so that a pool or binder is ready for
        // views which already exist in the room.
        setUp?.Invoke(client);
        // Failures recorded earlier must not be mistaken for the answer to this join, so the wait
        // is for a count above this one.
        var failures = events.JoinFailures.Count;
        // A connected client always sends the join; the server then either lets it in or answers that
        // there is no such room, and only then is the room created.
        Assert.True(client.JoinRoom(roomName), $"{nickName} could not send the join to {roomName}");
        PumpUntil(() => client.InRoom || events.JoinFailures.Count > failures, $"{nickName} tries {roomName}");
        if (!client.InRoom)
        {
            // A missing room is the one refusal accepted here. Another code, such as too many
            // joins, fails the test instead of leading to a create.
            Assert.Equal(ErrorCode.GameDoesNotExist, events.JoinFailures[^1].Code);
            // The failure callback can be seen before the client is back in the state from which a
            // room can be created.
            PumpUntil(() => client.State == ClientState.ConnectedToMaster, $"{nickName} back on the master after the refused join");
            Assert.True(client.CreateRoom(roomName, options));
            PumpUntil(() => client.InRoom, $"{nickName} creates {roomName}");
        }
        return (client, events);
    }

    /// <summary>One step: the server and every client handle what arrived.</summary>
    public void Step()
    {
        // The server goes first, so what a client sends during this step is handled by the server
        // in the next step at the earliest.
        Server.PollEvents();
        foreach (var client in _clients)
        {
            client.Service();
        }
        // Give the network threads a moment; the loop is bounded by iterations, not by this wait.
        Thread.Sleep(1);
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds returns without pumping. The
    /// condition may have side effects, and it then runs once per step. With a sleep of at least a
    /// millisecond in each, the default of 4000 steps gives about four seconds or more before the
    /// test fails with the client log.
    /// </summary>
    public void PumpUntil(Func<bool> condition, string what, int maxSteps = 4000)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition())
            {
                return;
            }
            Step();
        }
        Assert.Fail($"Gave up waiting for: {what}. Log:\n{string.Join("\n", ClientLog)}");
    }

    /// <summary>Pumps a fixed number of steps, for checking that something does NOT arrive.</summary>
    public void Pump(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Step();
        }
    }

    public void Dispose()
    {
        // Clients go before the server, so they are not left servicing a server that has been
        // disposed.
        foreach (var client in _clients)
        {
            client.Dispose();
        }
        Server.Dispose();
    }
}

/// <summary>Records every callback for assertions.</summary>
internal sealed class Recorder : INetworkCallbacks
{
    private readonly NetworkClient _client;

    public Recorder(NetworkClient client)
    {
        _client = client;
    }

    /// <summary>
    /// Names of the connection and room callbacks in the order they came, which lets a test check
    /// sequences. Failures, properties, events and warnings go to their own lists and do not appear
    /// here.
    /// </summary>
    public List<string> Calls { get; } = new();
    public List<(short Code, string Message)> CreateFailures { get; } = new();
    public List<(short Code, string Message)> JoinFailures { get; } = new();
    public List<(short Code, string Message)> RandomFailures { get; } = new();
    /// <summary>
    /// Holds the player objects themselves, so reading one later shows its state at that time and
    /// not at the callback.
    /// </summary>
    public List<Player> Entered { get; } = new();
    public List<Player> Left { get; } = new();
    public List<(int Actor, PropertyTable Changes)> PlayerProps { get; } = new();
    public List<PropertyTable> RoomProps { get; } = new();
    public List<int> MasterSwitches { get; } = new();
    public List<EventData> Events { get; } = new();
    public List<DisconnectCause> Disconnects { get; } = new();
    public List<(short Code, string Message)> Warnings { get; } = new();
    public List<double> Resumed { get; } = new();

    /// <summary>What the room looked like at the moment OnJoinedRoom was raised.</summary>
    public Dictionary<string, object?>? RoomPropsAtJoin { get; private set; }
    /// <summary>
    /// Player properties at the same moment, by actor number; null until a room has been joined,
    /// and replaced on each further join.
    /// </summary>
    public Dictionary<int, Dictionary<string, object?>>? PlayerPropsAtJoin { get; private set; }

    public void OnConnected() => Calls.Add("Connected");
    public void OnConnectedToMaster() => Calls.Add("ConnectedToMaster");
    public void OnDisconnected(DisconnectCause cause)
    {
        Calls.Add("Disconnected");
        Disconnects.Add(cause);
    }
    public void OnJoinedLobby() => Calls.Add("JoinedLobby");
    public void OnCreatedRoom() => Calls.Add("CreatedRoom");
    public void OnCreateRoomFailed(short returnCode, string message) => CreateFailures.Add((returnCode, message));
    public void OnJoinedRoom()
    {
        Calls.Add("JoinedRoom");
        var room = _client.CurrentRoom!;
        // The tables are copied because the live ones go on changing with later updates. The copy
        // is shallow: the values themselves are shared.
        RoomPropsAtJoin = new Dictionary<string, object?>(room.CustomProperties);
        PlayerPropsAtJoin = room.Players.ToDictionary(p => p.ActorNumber, p => new Dictionary<string, object?>(p.CustomProperties));
    }
    public void OnJoinRoomFailed(short returnCode, string message) => JoinFailures.Add((returnCode, message));
    public void OnJoinRandomFailed(short returnCode, string message) => RandomFailures.Add((returnCode, message));
    public void OnLeftRoom() => Calls.Add("LeftRoom");
    public void OnPlayerEnteredRoom(Player newPlayer) => Entered.Add(newPlayer);
    public void OnPlayerLeftRoom(Player otherPlayer) => Left.Add(otherPlayer);
    public void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps) => PlayerProps.Add((targetPlayer.ActorNumber, changedProps));
    public void OnRoomPropertiesUpdate(PropertyTable changedProps) => RoomProps.Add(changedProps);
    public void OnMasterClientSwitched(Player newMasterClient) => MasterSwitches.Add(newMasterClient.ActorNumber);
    public void OnEvent(EventData eventData) => Events.Add(eventData);
    public void OnServerWarning(short code, string message) => Warnings.Add((code, message));
    public void OnConnectionResumed(double seconds) => Resumed.Add(seconds);
}

/// <summary>A template pool that makes plain objects and remembers what it made and destroyed.</summary>
internal sealed class RecordingPool : INetworkPrefabPool
{
    public List<FakeObject> Made { get; } = new();
    public List<FakeObject> Destroyed { get; } = new();
    /// <summary>
    /// Template ids that a test wants to be missing. Instantiate answers null for them and records
    /// nothing in Made.
    /// </summary>
    public HashSet<string> Unknown { get; } = new();

    public object? Instantiate(string templateId, Vector3 position, Quaternion rotation)
    {
        if (Unknown.Contains(templateId))
        {
            return null;
        }
        var made = new FakeObject(templateId, position);
        Made.Add(made);
        return made;
    }

    /// <summary>
    /// The cast makes a test fail if the pool is handed an object that it could not have made.
    /// </summary>
    public void Destroy(object instance) => Destroyed.Add((FakeObject)instance);
}

internal sealed class FakeObject
{
    public FakeObject(string key, Vector3 position)
    {
        Key = key;
        Position = position;
    }

    public string Key { get; }
    public Vector3 Position { get; set; }
    /// <summary>
    /// Starts false and is set by PositionBinder.Activate, so a test can tell an object that was
    /// merely bound from one that was activated.
    /// </summary>
    public bool Active { get; set; }
    public NetworkView? View { get; set; }
}

/// <summary>Binds a view to its fake object and streams the object's position.</summary>
internal sealed class PositionBinder : INetworkViewBinder
{
    /// <summary>
    /// Ties both directions together: the object learns its view, and the view observes a stream
    /// over the object. A null or foreign instance is skipped, which leaves the view with nothing
    /// added to observe.
    /// </summary>
    public void Bind(NetworkView view, object? instance)
    {
        if (instance is FakeObject fake)
        {
            fake.View = view;
            view.ObservedComponents.Add(new PositionStream(fake));
        }
    }

    public void Activate(NetworkView view, object? instance)
    {
        if (instance is FakeObject fake)
        {
            fake.Active = true;
        }
    }
}

/// <summary>
/// Carries one position per update. The same object serves both sides: on the owner it reads the
/// target, on a receiver it overwrites it.
/// </summary>
internal sealed class PositionStream : INetworkObserved
{
    private readonly FakeObject _target;

    public PositionStream(FakeObject target)
    {
        _target = target;
    }

    /// <summary>
    /// Counts updates read, not written, so it stays 0 on the sending side.
    /// </summary>
    public int Received { get; private set; }
    public double LastSentTime { get; private set; }

    public void OnSerialize(NetworkStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(_target.Position);
        }
        else
        {
            // Reading must mirror writing: one Vector3 is sent, so one is taken. A null or a value
            // of another type would throw here.
            _target.Position = (Vector3)stream.ReceiveNext()!;
            Received++;
            LastSentTime = info.SentServerTime;
        }
    }
}

/// <summary>Records remote calls by method name.</summary>
internal sealed class RecordingDispatcher : IRpcDispatcher
{
    public List<(string Method, object?[] Args, int Sender, int ViewId)> Calls { get; } = new();

    public bool Invoke(NetworkView view, string methodName, object?[] args, MessageInfo info)
    {
        // A call without a sender is recorded as -1. Returning true reports each call as handled,
        // whatever its name.
        Calls.Add((methodName, args, info.Sender?.ActorNumber ?? -1, view.ViewId));
        return true;
    }
}

/// <summary>
/// A loopback UDP relay between one client and the server. While <see cref="Blackhole"/> is set nothing reaches
/// the client, so it acknowledges nothing, while its own keep-alives still reach the server: a client that never
/// acknowledges yet stays connected.
/// </summary>
internal sealed class UdpRelay : IDisposable
{
    /// <summary>
    /// The client sends to this socket and gets its answers from it.
    /// </summary>
    private readonly System.Net.Sockets.UdpClient _front = new(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
    /// <summary>
    /// The server sees this socket's address as the client's, and sends its replies here.
    /// </summary>
    private readonly System.Net.Sockets.UdpClient _back = new(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
    private readonly System.Net.IPEndPoint _server;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Null until the client's first datagram arrives. One loop writes it and the other reads it,
    /// so replies go to the latest address seen.
    /// </summary>
    private System.Net.IPEndPoint? _client;

    public UdpRelay(int serverPort)
    {
        _server = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, serverPort);
        // Both sockets are already bound by the field initialisers, so the loops can start at
        // once. Nobody awaits the tasks, which is why each loop catches the exceptions that end
        // it.
        _ = Task.Run(ForwardToServerAsync);
        _ = Task.Run(ForwardToClientAsync);
    }

    public int Port => ((System.Net.IPEndPoint)_front.Client.LocalEndPoint!).Port;

    /// <summary>
    /// Volatile because the test thread sets it while a pool thread reads it for each datagram.
    /// </summary>
    public volatile bool Blackhole;

    /// <summary>
    /// This direction ignores Blackhole, which keeps the client's own traffic flowing to the
    /// server.
    /// </summary>
    private async Task ForwardToServerAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var got = await _front.ReceiveAsync(_stop.Token);
                // Stored before the datagram is passed on, so the address is known by the time the
                // server can reply.
                _client = got.RemoteEndPoint;
                await _back.SendAsync(got.Buffer, _server, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or System.Net.Sockets.SocketException)
        {
        }
    }

    private async Task ForwardToClientAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var got = await _back.ReceiveAsync(_stop.Token);
                // Datagrams are still received during a blackout and then thrown away, not kept.
                // Clearing the flag therefore lets just new traffic through, and lost messages
                // depend on being sent again.
                if (!Blackhole && _client is { } client)
                {
                    await _front.SendAsync(got.Buffer, client, _stop.Token);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or System.Net.Sockets.SocketException)
        {
        }
    }

    public void Dispose()
    {
        // Cancelling and closing both make the pending receives end with an exception that the
        // loops catch. Dispose does not wait for them to finish.
        _stop.Cancel();
        _front.Dispose();
        _back.Dispose();
    }
}
