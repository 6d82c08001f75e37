using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Multiplayer;
using Pounce.Multiplayer.Server;
using Pounce.Testing;

namespace Pounce.Game.Tests.Multiplayer;

/// <summary>
/// A headless run, a real room server on an ephemeral loopback port and several room clients, all pumped from the
/// test thread. The first client is the run's own; the others are further players whose objects live in the same
/// scene (each world on its own layer, so the worlds never touch).
/// </summary>
internal sealed class RoomLoopback : IDisposable
{
    private readonly List<NetworkClient> _clients = new();

    public RoomLoopback(TestHost? host = null, RoomServerSettings? serverSettings = null)
    {
        Host = host ?? new TestHost();
        Server = new RoomServer((serverSettings ?? new RoomServerSettings()) with { BindAddress = "127.0.0.1", Port = 0 });
        Server.Start();
    }

    public TestHost Host { get; }

    public RoomServer Server { get; }

    public bool ServerStopped { get; private set; }

    public IReadOnlyList<NetworkClient> Clients => _clients;

    /// <summary>A client with the game's pool, binder and dispatcher; the first one made becomes the run's client.</summary>
    public NetworkClient NewClient(string nickName, int timeoutMs = 5000)
    {
        var client = new NetworkClient(new ClientSettings { Port = Server.Port, TimeoutMs = timeoutMs, SerializationRate = 20 });
        client.NickName = nickName;
        if (_clients.Count == 0)
        {
            MultiplayerNetwork.Use(client);
            GameNetwork.Install();
        }
        else GameNetwork.Plug(client);
        _clients.Add(client);
        return client;
    }

    /// <summary>Connects a new client and brings it into <paramref name="room"/> (created by the first to get there).</summary>
    public NetworkClient Join(string nickName, string room = "abc", int timeoutMs = 5000)
    {
        var client = NewClient(nickName, timeoutMs);
        Assert.True(client.ConnectUsingSettings());
        PumpUntil(() => client.IsConnectedAndReady, nickName + " connects");
        if (_clients.Count == 1) Assert.True(client.CreateRoom(room, new RoomOptions { MaxPlayers = 8 }));
        else Assert.True(client.JoinRoom(room));
        PumpUntil(() => client.InRoom, nickName + " is in the room");
        PumpUntil(() => _clients.All(c => !c.InRoom || c.CurrentRoom!.PlayerCount == _clients.Count(o => o.InRoom)), "everyone sees " + nickName);
        return client;
    }

    /// <summary>One step: the server, one engine frame (which services the run's client), then the other clients.</summary>
    public void Step()
    {
        if (!ServerStopped) Server.PollEvents();
        Host.Step();
        for (var i = 1; i < _clients.Count; i++) _clients[i].Service();
        // The transport runs on its own threads; the loop is bounded by steps, not by this pause.
        Thread.Sleep(1);
    }

    public void Pump(int steps)
    {
        for (var i = 0; i < steps; i++) Step();
    }

    public void PumpUntil(Func<bool> condition, string what, int maxSteps = 3000)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail("Gave up waiting for: " + what + "\n" + string.Join("\n", Host.LogLines.Lines.TakeLast(20).Select(l => l.Message)));
    }

    /// <summary>Stops the server as a crash would: the clients only notice by their time-out.</summary>
    public void KillServer()
    {
        ServerStopped = true;
        Server.Abort();
    }

    public void Dispose()
    {
        foreach (var client in _clients.Skip(1)) client.Dispose();
        Host.Dispose();
        if (!ServerStopped) Server.Dispose();
    }
}
