using System.Diagnostics;
using GameLogic.Character;
using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Multiplayer;
using Pounce.Multiplayer.Server;

namespace Pounce.Bench;

/// <summary>
/// A room of eight on a loopback room server, in real time: the master plays the apartment in one headless run, a
/// second player plays it in another run on its own thread, and six more players each stream a walking cat. Every
/// cat moves and the master keeps all the batch's props in motion. Reports the bytes per second per client up and
/// down, the master's batch cost per frame, and the position error of the second player's props once all rest.
/// </summary>
public sealed class NetworkRoomBench : IBenchScenario
{
    public string Name => "network-room";

    private const int Players = 8;

    /// <summary>Updates per second of every client (POUNCE_BENCH_RATE overrides the client's default of 20).</summary>
    private static readonly int UpdateRate = int.TryParse(Environment.GetEnvironmentVariable("POUNCE_BENCH_RATE"), System.Globalization.CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 20;
    private const string RoomName = "bench";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        var seconds = options.Quick ? 10.0 : 60.0;
        using var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0 });
        server.Start();
        var serverStop = false;
        var serverThread = new Thread(() =>
        {
            while (!Volatile.Read(ref serverStop))
            {
                server.PollEvents();
                Thread.Sleep(1);
            }
        })
        { IsBackground = true };
        serverThread.Start();

        using var master = new ApartmentPlayer("Master", server.Port, create: true);
        using var second = new ApartmentPlayer("Second", server.Port, create: false);
        var walkers = Enumerable.Range(0, Players - 2).Select(i => new Walker("Walker" + i, server.Port, i)).ToList();
        var stopAll = false;
        var secondThread = new Thread(() => second.RunUntil(() => Volatile.Read(ref stopAll))) { IsBackground = true };

        // The master first, then the second player, then the walkers.
        master.Start();
        secondThread.Start();
        second.WaitStarted();
        foreach (var w in walkers) w.Start();

        var batch = master.Batch ?? throw new InvalidOperationException("The apartment has no movable batch.");
        var props = batch.Bodies;
        var random = new Random(7);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var costBefore = batch.CostTicks;
        var bytes = Snapshot(master, walkers);
        var secondBefore = second.Bytes;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // Keep every prop moving: a fresh shove for any that has nearly stopped.
            foreach (var body in props)
                if (body.IsAlive() && body.Velocity.Magnitude < 0.3f)
                    body.Velocity = new Vector3((float)random.NextDouble() * 4f - 2f, 1.5f, (float)random.NextDouble() * 4f - 2f);
            master.Frame();
            foreach (var w in walkers) w.Frame(clock.Elapsed.TotalSeconds);
            frames++;
        }
        var elapsed = clock.Elapsed.TotalSeconds;
        var batchMs = Stopwatch.GetElapsedTime(0, batch.CostTicks - costBefore).TotalMilliseconds / frames;
        var after = Snapshot(master, walkers);
        var secondAfter = second.Bytes;

        // Then let everything come to rest and compare where the second player's props lie.
        foreach (var w in walkers) w.StandStill = true;
        master.Walk = false;
        second.Walk = false;
        var rest = Stopwatch.StartNew();
        while (rest.Elapsed.TotalSeconds < 12 && props.Any(b => b.IsAlive() && !b.IsSleeping))
        {
            master.Frame();
            foreach (var w in walkers) w.Frame(clock.Elapsed.TotalSeconds);
        }
        for (var i = 0; i < 120; i++)
        {
            master.Frame();
            foreach (var w in walkers) w.Frame(clock.Elapsed.TotalSeconds);
        }
        var allErrors = second.PropErrors(props.Select(b => b.Position).ToArray());
        // Only props resting on the master count (a few in the apartment never settle: they roll or vibrate).
        var resting = props.Select((b, i) => (b, i)).Where(p => p.i < allErrors.Length && p.b.IsSleeping).Select(p => p.i).ToArray();
        var errors = resting.Select(i => allErrors[i]).ToArray();
        Volatile.Write(ref stopAll, true);
        secondThread.Join();
        foreach (var w in walkers) w.Dispose();
        Volatile.Write(ref serverStop, true);
        serverThread.Join();

        double Rate(long a, long b) => (b - a) / elapsed / 1024.0;
        var upWalkers = walkers.Select((w, i) => Rate(bytes.Walkers[i].Up, after.Walkers[i].Up)).ToArray();
        var downWalkers = walkers.Select((w, i) => Rate(bytes.Walkers[i].Down, after.Walkers[i].Down)).ToArray();
        return new Dictionary<string, object>
        {
            ["players"] = Players,
            ["updates_per_second"] = UpdateRate,
            ["seconds"] = Math.Round(elapsed, 1),
            ["master_frames"] = frames,
            ["props_in_batch"] = props.Count,
            ["master_up_kib_s"] = Math.Round(Rate(bytes.Master.Up, after.Master.Up), 2),
            ["master_down_kib_s"] = Math.Round(Rate(bytes.Master.Down, after.Master.Down), 2),
            ["second_up_kib_s"] = Math.Round(Rate(secondBefore.Up, secondAfter.Up), 2),
            ["second_down_kib_s"] = Math.Round(Rate(secondBefore.Down, secondAfter.Down), 2),
            ["walker_up_kib_s"] = Math.Round(upWalkers.Average(), 2),
            ["walker_down_kib_s"] = Math.Round(downWalkers.Average(), 2),
            ["master_batch_ms_per_frame"] = Math.Round(batchMs, 4),
            ["rest_error_mean"] = Math.Round(errors.Length == 0 ? 0 : errors.Average(), 4),
            ["rest_error_max"] = Math.Round(errors.Length == 0 ? 0 : errors.Max(), 4),
            ["server_messages_out"] = server.Stats.MessagesOut,
            ["note"] = "message bytes without transport headers",
            ["props_resting"] = resting.Length,
        };
    }

    private static ((long Up, long Down) Master, (long Up, long Down)[] Walkers) Snapshot(ApartmentPlayer master, List<Walker> walkers)
        => (master.Bytes, walkers.Select(w => (w.Client.BytesSent, w.Client.BytesReceived)).ToArray());

    /// <summary>A player in the apartment in a headless run of its own (on the thread that calls <see cref="Start"/>).</summary>
    private sealed class ApartmentPlayer(string nick, int port, bool create) : IDisposable
    {
        private HeadlessHost? _host;
        private readonly ManualResetEventSlim _started = new();
        private long _up;
        private long _down;
        private Vector3[] _props = [];
        private Vector3[]? _compareTo;
        private float[]? _errors;

        public MovableObjectsSynchronizationBatch? Batch { get; private set; }

        /// <summary>While true the cat walks in a circle; false, it stands.</summary>
        public volatile bool Walk = true;

        public (long Up, long Down) Bytes => (Interlocked.Read(ref _up), Interlocked.Read(ref _down));

        public void Start()
        {
            _host = new HeadlessHost();
            Pounce.Game.GameContent.Register(_host.Runtime.Content);
            var client = new NetworkClient(new ClientSettings { Port = port, SerializationRate = UpdateRate });
            client.NickName = nick;
            MultiplayerNetwork.Use(client);
            GameNetwork.Install();
            client.ConnectUsingSettings();
            Pump(() => client.IsConnectedAndReady);
            if (create) client.CreateRoom(RoomName, new RoomOptions { MaxPlayers = Players });
            else client.JoinRoom(RoomName);
            Pump(() => client.InRoom);
            _host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
            if (!_host.RunUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, 1200))
                throw new InvalidOperationException(nick + ": the cat did not spawn.");
            Batch = EngineObject.FindObjectsOfType<MovableObjectsSynchronizationBatch>().FirstOrDefault();
            _started.Set();
        }

        public void WaitStarted()
        {
            if (!_started.Wait(TimeSpan.FromSeconds(60))) throw new InvalidOperationException(nick + " did not start.");
        }

        private void Pump(Func<bool> until)
        {
            var clock = Stopwatch.StartNew();
            while (!until())
            {
                if (clock.Elapsed.TotalSeconds > 20) throw new InvalidOperationException(nick + ": the room did not answer.");
                _host!.Step();
                Thread.Sleep(1);
            }
        }

        /// <summary>One frame of real time: the cat walks in a circle.</summary>
        public void Frame()
        {
            var frameStart = Stopwatch.GetTimestamp();
            if (Walk && CharacterRootController.Local is { rigidBody: { } body })
            {
                var t = _host!.Runtime.Time.TimeAsDouble;
                body.Velocity = new Vector3((float)Math.Cos(t) * 2f, body.Velocity.Y, (float)Math.Sin(t) * 2f);
            }
            _host!.Step();
            if (GameNetwork.Client is { } c)
            {
                Interlocked.Exchange(ref _up, c.BytesSent);
                Interlocked.Exchange(ref _down, c.BytesReceived);
            }
            // Hold real time: one 60th of a second per frame.
            var left = 1000.0 / 60.0 - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            if (left > 1) Thread.Sleep((int)left);
        }

        /// <summary>Runs frames on this thread (start included) until <paramref name="stop"/>; answers prop comparisons between frames.</summary>
        public void RunUntil(Func<bool> stop)
        {
            Start();
            while (!stop())
            {
                Frame();
                lock (this)
                {
                    if (_compareTo is { } target && Batch is { } batch)
                    {
                        _errors = batch.Bodies.Select((b, i) => i < target.Length ? (b.Position - target[i]).Magnitude : 0f).ToArray();
                        _compareTo = null;
                    }
                }
            }
            _host?.Dispose();
            _host = null;
        }

        public float[] PropErrors(Vector3[] masterPositions)
        {
            lock (this)
            {
                _errors = null;
                _compareTo = masterPositions;
            }
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 10)
            {
                lock (this)
                {
                    if (_errors is { } e) return e;
                }
                Thread.Sleep(5);
            }
            return [];
        }

        public void Dispose()
        {
            // The second player's run is disposed on its own thread; the master's here.
            if (create) _host?.Dispose();
            _started.Dispose();
        }
    }

    /// <summary>A player without a location: its cat walks in a circle through a stream of the cat's shape.</summary>
    private sealed class Walker : INetworkObserved, IDisposable
    {
        private readonly int _index;
        private double _time;

        public Walker(string nick, int port, int index)
        {
            _index = index;
            Client = new NetworkClient(new ClientSettings { Port = port, SerializationRate = UpdateRate }) { NickName = nick };
        }

        public NetworkClient Client { get; }

        public bool StandStill { get; set; }

        public void Start()
        {
            Client.ConnectUsingSettings();
            var clock = Stopwatch.StartNew();
            while (!Client.IsConnectedAndReady && clock.Elapsed.TotalSeconds < 20) { Client.Service(); Thread.Sleep(1); }
            Client.JoinRoom(RoomName);
            while (!Client.InRoom && clock.Elapsed.TotalSeconds < 20) { Client.Service(); Thread.Sleep(1); }
            var view = Client.Instantiate("CatCharacter", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)
                ?? throw new InvalidOperationException("A walker's cat was not made.");
            view.ObservedComponents.Add(this);
        }

        public void Frame(double time)
        {
            _time = time;
            Client.Service();
        }

        public void OnSerialize(Pounce.Multiplayer.NetworkStream stream, MessageInfo info)
        {
            if (!stream.IsWriting) return;
            var a = StandStill ? 0 : _time + _index;
            var position = new System.Numerics.Vector3(-4f + _index * 0.8f + (float)Math.Cos(a), 0.1f, (float)Math.Sin(a));
            stream.SendNext(position);
            stream.SendNext(System.Numerics.Quaternion.CreateFromYawPitchRoll((float)a, 0f, 0f));
            stream.SendNext(StandStill ? System.Numerics.Vector3.Zero : new System.Numerics.Vector3(-(float)Math.Sin(a), 0f, (float)Math.Cos(a)));
            stream.SendNext(System.Numerics.Vector3.Zero);
            stream.SendNext(true);
            stream.SendNext(System.Numerics.Vector3.Zero);
            stream.SendNext(System.Numerics.Quaternion.Identity);
        }

        public void Dispose()
        {
            Client.Disconnect();
            Client.Service();
            Client.Dispose();
        }
    }
}
