/*
 * Times how long players take to get from a join call into a room, through the game's matchmaker
 * and on the bare network client, against a server started by the benchmark itself. The public Run
 * quiets the console and calls the private one, which opens the lobby, points the locations at an
 * empty scene, warms both paths and then measures them in turn. Measure connects its players,
 * starts one join a frame and waits until the callbacks have filled its table of times. The times
 * of all rounds are merged per path and reported as percentiles.
 */
using System.Diagnostics;
using DependencyInjection;
using GameLogic.Multiplayer;
using GameLogic.Session;
using Localization;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Menus;
using Pounce.Multiplayer;
using Pounce.Multiplayer.Server;

namespace Pounce.Bench;

/// <summary>
/// 50 players quick-playing into rooms of 8 on a loopback room server, one new player a frame: wall time from the
/// quick-play call to the joined room (p50, p99) through the game's matchmaker, beside the same join-or-create done
/// on the bare room client in the same run (the ceiling). The room's location is swapped for an empty scene so a
/// creator's scene build is not counted.
/// </summary>
public sealed class QuickPlayBench : IBenchScenario
{
    public const string EmptyRoomScene = "BenchEmptyRoom";

    public string Name => "multiplayer-quick-play";

    private sealed class Pump : Behaviour
    {
        public readonly List<NetworkClient> Clients = new();

        protected override void Update()
        {
            foreach (var client in Clients) client.Service();
        }
    }

    /// <summary>
    /// Both dictionaries belong to one Measure call and are shared by its players. A client's start
    /// time must be stored before its join is sent, or OnJoinedRoom would throw on the missing key.
    /// </summary>
    private sealed class Joined(Stopwatch clock, Dictionary<NetworkClient, double> started, Dictionary<NetworkClient, double> times, NetworkClient client, bool bare) : INetworkCallbacks
    {
        public void OnJoinedRoom() => times[client] = clock.Elapsed.TotalMilliseconds - started[client];

        public void OnJoinRandomFailed(short returnCode, string message)
        {
            // The bare path answers a failed random join by creating a room itself, which
            // completes its join-or-create. On the game path this callback does nothing and leaves
            // the next step to the matchmaker.
            if (bare) client.CreateRoom(string.Empty, new RoomOptions { MaxPlayers = 8 });
        }
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        // At 8 to a room, 16 players fill two rooms and 50 need at least seven.
        var players = options.Quick ? 16 : 50;
        // Console lines cost more than the work measured here; both paths run quiet.
        var consoleLevel = Log.MinimumConsoleLevel;
        Log.MinimumConsoleLevel = LogType.Warning;
        try
        {
            return Run(players, options);
        }
        finally
        {
            Log.MinimumConsoleLevel = consoleLevel;
        }
    }

    private static Dictionary<string, object> Run(int players, BenchOptions options)
    {
        using var host = new HeadlessHost(new EngineSettings { Preferences = new MemoryPreferencesStore() });
        GameContent.Register(host.Runtime.Content);
        host.Runtime.Content.RegisterScene(EmptyRoomScene, _ => { });
        host.Runtime.Scenes.LoadScene(LobbyScene.Key);
        if (!host.RunUntil(() => Translator.IsInitialized && host.Runtime.Scenes.ActiveScene.Key == LobbyScene.Key, 2000))
            throw new InvalidOperationException("The lobby did not open.");
        var loader = Dependencies.Get<SceneLoader>()!;
        for (var i = 0; i < loader.locationScenes.Count; i++) loader.locationScenes[i] = new AssetReferenceScene(EmptyRoomScene);
        // The lobby's teardown and the first use of the code paths are not counted.
        loader.LoadLocation(1);
        host.Step(10);
        Measure(host, 16, bareClient: true);
        Measure(host, 16, bareClient: false);

        // Rounds alternate so that a slow spell of a loaded machine falls on both alike.
        var bare = new List<double>();
        var game = new List<double>();
        var rounds = options.Quick ? 1 : 4;
        for (var round = 0; round < rounds; round++)
        {
            bare.AddRange(Measure(host, players, bareClient: true));
            game.AddRange(Measure(host, players, bareClient: false));
        }
        // Each Measure result is sorted, but several appended one after another are not, and
        // Percentile reads by position.
        bare.Sort();
        game.Sort();
        // The percent figure compares the two p99 values: 12 ms against 10 ms gives 20.0. Its
        // divisor is held to at least 0.001, so a bare p99 that rounds to zero cannot cause a
        // division by zero.
        return new Dictionary<string, object>
        {
            ["players"] = players,
            ["rounds"] = rounds,
            ["room_size"] = 8,
            ["bare_join_ms_p50"] = Percentile(bare, 0.5),
            ["bare_join_ms_p99"] = Percentile(bare, 0.99),
            ["matchmaker_join_ms_p50"] = Percentile(game, 0.5),
            ["matchmaker_join_ms_p99"] = Percentile(game, 0.99),
            ["matchmaker_over_bare_p99_percent"] = Math.Round((Percentile(game, 0.99) / Math.Max(0.001, Percentile(bare, 0.99)) - 1) * 100, 1),
        };
    }

    private static List<double> Measure(HeadlessHost host, int players, bool bareClient)
    {
        // A server per call keeps rooms of an earlier round from taking in this round's players.
        // The clients read the port back from server.Port.
        using var server = EmbeddedRoomServer.Start(0);
        var pumpObject = new GameObject("Bench Pump");
        EngineObject.MarkPersistent(pumpObject);
        var pump = pumpObject.AddComponent<Pump>();
        var clock = Stopwatch.StartNew();
        var started = new Dictionary<NetworkClient, double>();
        var times = new Dictionary<NetworkClient, double>();
        var matchmakers = new List<MatchmakerClient>();
        for (var i = 0; i < players; i++)
        {
            var client = new NetworkClient(new ClientSettings { Port = server.Port }) { NickName = "Bench" + i };
            client.AddCallbackTarget(new Joined(clock, started, times, client, bareClient));
            pump.Clients.Add(client);
            client.ConnectUsingSettings();
            if (bareClient) continue;
            var go = new GameObject("Bench Matchmaker " + i);
            EngineObject.MarkPersistent(go);
            var matchmaker = go.AddComponent<MatchmakerClient>();
            matchmaker.UseClient(client);
            matchmakers.Add(matchmaker);
        }
        // Everyone is connected before the first join, which keeps connection time out of the
        // figures.
        if (!host.RunUntil(() => pump.Clients.All(c => c.IsConnectedAndReady), 20000)) throw new InvalidOperationException("The players did not connect.");
        for (var i = 0; i < players; i++)
        {
            var client = pump.Clients[i];
            started[client] = clock.Elapsed.TotalMilliseconds;
            if (bareClient) client.JoinRandomRoom();
            else matchmakers[i].QuickPlay(null);
            host.Step(1);
        }
        // The table has one entry per client, so a repeated join would overwrite a time and not
        // raise the count.
        if (!host.RunUntil(() => times.Count == players, 20000)) throw new InvalidOperationException($"{times.Count} of {players} players reached a room.");
        foreach (var client in pump.Clients) client.Dispose();
        foreach (var matchmaker in matchmakers) EngineObject.Destroy(matchmaker.GameObject);
        EngineObject.Destroy(pumpObject);
        host.Step(2);
        return times.Values.Order().ToList();
    }

    /// <summary>
    /// Nearest-rank percentile of a list already in ascending order. With 16 values, p = 0.5 gives
    /// index 7, the eighth smallest, and p = 0.99 gives ceil(15.84) - 1 = 15, the largest. An empty
    /// list is not allowed.
    /// </summary>
    private static double Percentile(List<double> sorted, double p)
        => Math.Round(sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)], 3);
}
