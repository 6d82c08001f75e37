/*
 * Runs a room server and several headless games in one process, each on its own thread, and
 * returns one JSON line on the traffic and cost of the NPCs' remote calls. Run starts the master
 * first because it creates the room, brings in the others one by one, waits until each sees the
 * NPCs running, then turns Recording on for the timed stretch. Each Player wraps its client's
 * dispatcher in a CountingDispatcher, which tells received calls from the player's own. Game
 * threads write the counters with volatile or interlocked access, and Run reads the totals after
 * joining those threads.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using DataModule;
using DependencyInjection;
using GameLogic;
using GameLogic.Character;
using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Locations;
using Pounce.Multiplayer;
using Pounce.Multiplayer.Server;
using Pounce.Multiplayer.Wire;

namespace Pounce.Bench.Multiplayer;

/// <summary>
/// A room of four players in the apartment, each a headless game on its own thread in real time, with six NPCs the
/// master thinks for (the location's owner and child, and four more of them made as room objects). Every NPC walks its
/// route and turns; the cats walk in circles through the rooms, so the NPCs notice them. Measures the NPCs' remote calls
/// as each other player receives them (calls and message bytes per second, transport headers left out) and the
/// master's cost per frame of sending them (the transitions, its own copy's move included, and the target checks).
/// </summary>
internal static class NpcRoomScenario
{
    private const string RoomName = "npc-bench";

    /// <summary>
    /// Player 0 is the master and the rest are the receivers being averaged, so at least two
    /// players are needed: Average throws on an empty sequence. The room itself is created for
    /// eight at most.
    /// </summary>
    public static string Run(double seconds, int players = 4, int npcs = 6)
    {
        using var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0 });
        server.Start();
        // Captured by the server's loop and the games' loops alike, so one write ends them all.
        var stop = false;
        var serverThread = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                server.PollEvents();
                Thread.Sleep(1);
            }
        })
        { IsBackground = true };
        serverThread.Start();

        var all = Enumerable.Range(0, players).Select(i => new Player("Player" + i, server.Port, master: i == 0, npcs)).ToArray();
        var threads = all.Select(p => new Thread(() => p.Run(() => Volatile.Read(ref stop))) { IsBackground = true }).ToArray();
        // The master has to be in its scene before anyone else starts, since the others only join
        // the room and do not create it.
        threads[0].Start();
        all[0].WaitFor(p => p.Started, "start");
        for (var i = 1; i < players; i++)
        {
            threads[i].Start();
            all[i].WaitFor(p => p.Started, "start");
        }
        // The master adds its extra NPCs after it reports Started, so this wait is what ensures
        // that each game sees the full number before measuring begins.
        foreach (var p in all) p.WaitFor(q => q.RunningNpcs >= npcs, "see " + npcs + " NPCs");

        // Each game picks the flag up at the end of its current frame, so the recorded stretches
        // may differ from the clock by about a frame.
        foreach (var p in all) p.Recording = true;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) Thread.Sleep(50);
        foreach (var p in all) p.Recording = false;
        // Taken before the threads are stopped, so the time spent shutting down does not lower the
        // rates.
        var elapsed = clock.Elapsed.TotalSeconds;

        Volatile.Write(ref stop, true);
        // Once the games have ended, nothing changes their counters, and the figures below belong
        // together.
        foreach (var t in threads) t.Join();
        serverThread.Join();

        var master = all[0];
        var others = all.Skip(1).ToArray();
        // Rates are a receiver's average divided by the time: 1,200 calls over 20 s give 60. Send
        // cost is in stopwatch ticks, turned into milliseconds and divided by at least one frame,
        // which avoids dividing by zero. The rejected and rate-limited counts are totals with no
        // starting value taken off, so they take in the set-up too.
        var result = new Dictionary<string, object>
        {
            ["scenario"] = "npc-room",
            ["players"] = players,
            ["npcs"] = npcs,
            ["seconds"] = Math.Round(elapsed, 1),
            ["master_frames"] = master.Frames,
            ["master_fps"] = Math.Round(master.Frames / elapsed, 1),
            ["transitions_sent"] = master.TransitionsSent,
            ["calls_per_s_per_client"] = Math.Round(others.Average(p => p.Calls) / elapsed, 2),
            ["transition_calls_per_s_per_client"] = Math.Round(others.Average(p => p.TransitionCalls) / elapsed, 2),
            ["target_calls_per_s_per_client"] = Math.Round(others.Average(p => p.TargetCalls) / elapsed, 2),
            ["npc_bytes_per_s_per_client"] = Math.Round(others.Average(p => p.Bytes) / elapsed, 1),
            ["npc_bytes_per_s_max_client"] = Math.Round(others.Max(p => p.Bytes) / elapsed, 1),
            ["master_npc_send_ms_per_frame"] = Math.Round(Stopwatch.GetElapsedTime(0, master.SendTicks).TotalMilliseconds / Math.Max(1, master.Frames), 5),
            ["master_npc_send_ms_per_frame_max"] = Math.Round(Stopwatch.GetElapsedTime(0, master.MaxFrameSendTicks).TotalMilliseconds, 4),
            ["rejected_on_clients"] = others.Sum(p => p.Rejected),
            ["server_rate_limited"] = server.Stats.RateLimited,
            ["note"] = "message bytes without transport headers; real time, 60 frames a second per game",
        };
        return JsonSerializer.Serialize(result);
    }

    /// <summary>One player's game: a headless run of its own on the thread that calls <see cref="Run"/>.</summary>
    private sealed class Player(string nick, int port, bool master, int npcs)
    {
        /// <summary>
        /// Null until RunGame has installed it, which is why the properties built on it fall back
        /// to 0.
        /// </summary>
        private CountingDispatcher? _counter;
        private long _frames;
        private long _sendTicks;
        private long _maxFrameSendTicks;
        private int _runningNpcs;
        private int _rejected;
        private volatile bool _started;
        private volatile string? _failure;

        /// <summary>
        /// The request from Run's thread; the game loop copies it between frames and passes it on
        /// to the dispatcher.
        /// </summary>
        public volatile bool Recording;

        public bool Started => _started;
        public int RunningNpcs => Volatile.Read(ref _runningNpcs);
        public long Frames => Interlocked.Read(ref _frames);
        public long SendTicks => Interlocked.Read(ref _sendTicks);
        public long MaxFrameSendTicks => Interlocked.Read(ref _maxFrameSendTicks);
        public long TransitionsSent => _counter?.LocalTransitions ?? 0;
        public long Calls => (_counter?.TransitionCalls ?? 0) + (_counter?.TargetCalls ?? 0);
        public long TransitionCalls => _counter?.TransitionCalls ?? 0;
        public long TargetCalls => _counter?.TargetCalls ?? 0;
        public long Bytes => _counter?.Bytes ?? 0;
        public int Rejected => Volatile.Read(ref _rejected);

        /// <summary>
        /// Called from another thread than the game's, so it polls. A failure kept by Run is thrown
        /// here with its full text instead of letting the wait run out its 120 seconds.
        /// </summary>
        public void WaitFor(Func<Player, bool> done, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!done(this))
            {
                if (_failure is { } f) throw new InvalidOperationException(nick + ": " + f);
                if (clock.Elapsed.TotalSeconds > 120) throw new InvalidOperationException(nick + " did not " + what + ".");
                Thread.Sleep(20);
            }
        }

        public void Run(Func<bool> stop)
        {
            try
            {
                RunGame(stop);
            }
            catch (Exception e)
            {
                // An exception that escaped a thread would bring the whole process down, so it is
                // kept for WaitFor to report.
                _failure = e.ToString();
            }
        }

        private void RunGame(Func<bool> stop)
        {
            using var host = new HeadlessHost();
            Pounce.Game.GameContent.Register(host.Runtime.Content);
            LoadoutStore.SetNickname(nick);
            LoadoutStore.SetMode(GameMode.Multiplayer);
            var client = new NetworkClient(new ClientSettings { Port = port }) { NickName = nick };
            MultiplayerNetwork.Use(client);
            GameNetwork.Install();
            // Wraps the dispatcher present after GameNetwork.Install, and does so before
            // connecting, so calls from the room pass through the counter from the first.
            _counter = new CountingDispatcher(client.RpcDispatcher!, client);
            client.RpcDispatcher = _counter;
            // As the game's own loader does: the master picks the scene, the others follow and hold the room's messages meanwhile.
            client.SceneLoader = new SceneLoader(host.Runtime);
            client.AutomaticallySyncScene = true;
            client.ConnectUsingSettings();
            Pump(host, () => client.IsConnectedAndReady);
            if (master)
            {
                var properties = new PropertyTable
                {
                    [RoomPropertyKeys.Quality] = (int)QualityLevel.Medium,
                    [RoomPropertyKeys.Mode] = 0,
                };
                client.CreateRoom(RoomName, new RoomOptions { MaxPlayers = 8, CustomRoomProperties = properties });
            }
            else client.JoinRoom(RoomName);
            Pump(host, () => client.InRoom);
            if (master) client.LoadLevel(ApartmentLocation.Key);
            // A dynamic body is waited for because the loop below steers the cat by setting its
            // velocity.
            if (!host.RunUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, 3000))
                throw new InvalidOperationException("the cat did not spawn.");
            var factory = Dependencies.Load<NPCsFactory>() ?? throw new InvalidOperationException("no NPC factory.");
            // The second condition matters while the location's list is still empty: 0 >= 0 alone
            // would end the wait at once.
            if (!host.RunUntil(() => factory.Count >= factory.LocationNpcs.Count && factory.Count > 0, 1200))
                throw new InvalidOperationException("the location's NPCs did not come.");
            _started = true;
            if (master) AddNpcs(host, client, factory);

            // Both lists stay empty until recording starts, so the cost sums are 0 before that.
            var synchronizers = new List<TransformParameterSynchronizer>();
            var roots = new List<NpcRoot>();
            var recording = false;
            // .NET varies string hash codes from one process to the next, so the phase, from 0 up
            // to 6, differs between runs as well as between players and keeps the cats from moving
            // in step.
            var random = new Random(nick.GetHashCode(StringComparison.Ordinal));
            var phase = random.NextDouble() * 6;
            while (!stop())
            {
                var frameStart = Stopwatch.GetTimestamp();
                if (CharacterRootController.Local is { rigidBody: { } body })
                {
                    // A slow loop through the rooms: the NPCs see the cats come and go.
                    var t = host.Runtime.Time.TimeAsDouble * 0.4 + phase;
                    // The vertical speed is kept so that falling still works. Sideways speed
                    // reaches 2.5 on each axis; at 0.4 radians a second the X part repeats about
                    // every 15.7 s, and the factor 0.7 makes Z slower, so the path is not a plain
                    // circle.
                    body.Velocity = new Vector3((float)Math.Cos(t) * 2.5f, body.Velocity.Y, (float)Math.Sin(t * 0.7) * 2.5f);
                }
                // The objects keep running totals, so one frame's cost is the sum after the step
                // less the sum before it, taken over the same lists.
                var before = master ? Ticks(synchronizers, roots) : 0;
                host.Step();
                if (master)
                {
                    var spent = Ticks(synchronizers, roots) - before;
                    if (recording)
                    {
                        Interlocked.Add(ref _sendTicks, spent);
                        Interlocked.Increment(ref _frames);
                        // Only this thread writes the maximum, so comparing first and exchanging
                        // after loses nothing; the exchange keeps the 64-bit value whole for
                        // readers on other threads.
                        if (spent > _maxFrameSendTicks) Interlocked.Exchange(ref _maxFrameSendTicks, spent);
                    }
                }
                else if (recording) Interlocked.Increment(ref _frames);

                // Searches the objects only outside recording, which keeps the search out of the
                // measured frames. An NPC counts as running once its state machine has an active
                // layer.
                if (!recording) Volatile.Write(ref _runningNpcs, EngineObject.FindObjectsOfType<NpcRoot>().Count(n => n.stateMachine.IsAlive() && n.stateMachine!.ActiveLayers.Count > 0));
                // Switching at the end of a frame makes each frame either wholly recorded or not
                // at all. The object lists are gathered once at this point, inactive ones
                // included, so an NPC made later would be missing from the cost.
                if (Recording != recording)
                {
                    recording = Recording;
                    _counter.Recording = recording;
                    if (recording)
                    {
                        synchronizers = EngineObject.FindObjectsOfType<TransformParameterSynchronizer>(includeInactive: true);
                        roots = EngineObject.FindObjectsOfType<NpcRoot>(includeInactive: true);
                    }
                }
                Volatile.Write(ref _rejected, NetworkValues.RejectedUpdates);
                // A frame has 16.67 ms: after 5 ms of work 11.67 remain, and the cast sleeps 11. A
                // frame that overruns skips the sleep, and later ones do not make up for it.
                var left = 1000.0 / 60.0 - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
                if (left > 1) Thread.Sleep((int)left);
            }
        }

        /// <summary>
        /// Adds up the running totals of the synchronizers and the NPC roots, passing over objects
        /// that have been destroyed.
        /// </summary>
        private static long Ticks(List<TransformParameterSynchronizer> synchronizers, List<NpcRoot> roots)
        {
            long sum = 0;
            foreach (var s in synchronizers)
                if (s.IsAlive()) sum += s.CostTicks;
            foreach (var r in roots)
                if (r.IsAlive()) sum += r.SendTicks;
            return sum;
        }

        /// <summary>The master makes the further NPCs as room objects of the location's kinds, at their kinds' spawn points.</summary>
        private void AddNpcs(HeadlessHost host, NetworkClient client, NPCsFactory factory)
        {
            var kinds = factory.LocationNpcs;
            // Starts from the number the location already has, so only the missing ones are made,
            // and none if there are enough. With two kinds and six wanted, i runs from 2 to 5 and
            // the kinds alternate 0, 1, 0, 1.
            for (var i = factory.Count; i < npcs; i++)
            {
                var data = kinds[i % kinds.Count];
                var spawn = factory.GetSpawnPoint(data);
                // Spreads NPCs that share a spawn point: i = 2 gives no offset, 3 gives (0.4,
                // 0.3), 4 gives (0.8, 0) and 5 gives (1.2, 0.3) in X and Z.
                var offset = new Vector3(0.4f * (i - 2), 0f, 0.3f * (i % 2));
                // The template id goes in twice, as the key of what to make and as the data sent
                // along with it. A kind without a spawn point is placed around the origin.
                var view = client.InstantiateRoomObject(data.templateId, (System.Numerics.Vector3)((spawn?.Position ?? Vector3.Zero) + offset), System.Numerics.Quaternion.Identity, [data.templateId])
                    ?? throw new InvalidOperationException("an NPC room object was not made.");
                // On the master the factory made its own NPCs; these it did not, so they start here as it starts its own.
                var root = (GameObject)view.Instance!;
                // The search includes inactive objects because the NPC is only switched on in the
                // next line.
                var machine = root.GetComponentInChildren<StateMachineMono>(includeInactive: true)!;
                root.SetActive(true);
                machine.Enabled = true;
                machine.Start();
            }
            host.Step();
        }

        /// <summary>
        /// Steps the game while waiting, since the client's connection advances with it, and throws
        /// after 20 seconds without the awaited state.
        /// </summary>
        private static void Pump(HeadlessHost host, Func<bool> until)
        {
            var clock = Stopwatch.StartNew();
            while (!until())
            {
                if (clock.Elapsed.TotalSeconds > 20) throw new InvalidOperationException("the room did not answer.");
                host.Step();
                Thread.Sleep(1);
            }
        }
    }

    private sealed class SceneLoader(EngineRuntime runtime) : INetworkSceneLoader
    {
        public ISceneLoadOperation? LoadSceneAsyncByName(string levelName)
        {
            runtime.Scenes.LoadScene(levelName);
            return new Loading(runtime, levelName);
        }

        private sealed class Loading(EngineRuntime runtime, string name) : ISceneLoadOperation
        {
            /// <summary>
            /// The scene's key alone is not enough: the client holds the room's messages until this
            /// is true, and NPC messages let through before the factory exists would find no one to
            /// handle them.
            /// </summary>
            public bool IsDone => runtime.Scenes.ActiveScene.Key == name && Dependencies.ExistsUnique<NPCsFactory>();
        }
    }

    /// <summary>Counts the NPC calls a client receives from others, with the size of the message that carried each.</summary>
    private sealed class CountingDispatcher(IRpcDispatcher inner, NetworkClient client) : IRpcDispatcher
    {
        /// <summary>
        /// One writer reused for each measured call, so Invoke must not run on two threads at once.
        /// </summary>
        private readonly WireWriter _sizer = new();
        public volatile bool Recording;
        private long _transitionCalls;
        private long _targetCalls;
        private long _bytes;
        private long _localTransitions;

        public long TransitionCalls => Interlocked.Read(ref _transitionCalls);
        public long TargetCalls => Interlocked.Read(ref _targetCalls);
        public long Bytes => Interlocked.Read(ref _bytes);
        public long LocalTransitions => Interlocked.Read(ref _localTransitions);

        /// <summary>
        /// Counting happens on the side: whatever the call is, it goes on to the inner dispatcher
        /// unchanged, and that result is returned.
        /// </summary>
        public bool Invoke(NetworkView view, string methodName, object?[] args, MessageInfo info)
        {
            var transition = methodName == NpcRoot.TransitionRpc;
            if (Recording && (transition || methodName == NpcRoot.TransformParameterRpc))
            {
                // A call the player sent itself is not received traffic, so it adds no bytes, and
                // only its transitions are counted, as the number sent. A call without a sender
                // compares as unequal and counts as received.
                if (info.Sender?.ActorNumber == client.LocalPlayer.ActorNumber)
                {
                    if (transition) Interlocked.Increment(ref _localTransitions);
                }
                else
                {
                    Interlocked.Increment(ref transition ? ref _transitionCalls : ref _targetCalls);
                    // As the server relays it: type, sender, view, send time, then the method name and the values.
                    _sizer.Reset();
                    _sizer.WriteString(methodName);
                    _sizer.WriteValues(args);
                    // The fixed part is 17 bytes, so a name and values that encode to 40 bytes add
                    // 57.
                    Interlocked.Add(ref _bytes, 1 + 4 + 4 + 8 + _sizer.Length);
                }
            }
            return inner.Invoke(view, methodName, args, info);
        }
    }
}
