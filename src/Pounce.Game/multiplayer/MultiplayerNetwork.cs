using CommonUtils;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

/// <summary>
/// The run's one multiplayer client. It is made on first use with <see cref="Settings"/>, serviced once a frame by a
/// persistent pump object (so callbacks arrive on the main thread whatever scene is open), and answers the game's
/// connection queries (<see cref="CommonExtensions.IsConnectedAndReady"/> and the others) from then on.
/// </summary>
public static class MultiplayerNetwork
{
    /// <summary>Optional JSON file of client settings (server address, port, version) next to the game's data.</summary>
    public const string SettingsFileName = "multiplayer-client.json";

    public const string PumpObjectName = "MultiplayerNetwork";

    private sealed class RunNetwork : IDisposable
    {
        public NetworkClient? Client;
        public ClientSettings? Settings;
        public GameObject? Pump;
        public IDisposable? LocalServer;
        public bool LocalServerTried;

        public void Dispose()
        {
            Client?.Dispose();
            Client = null;
            LocalServer?.Dispose();
            LocalServer = null;
        }
    }

    /// <summary>
    /// The settings the run's client is made with: those set here, else the settings file, else the defaults
    /// (the loopback room server). Setting them after the client exists applies them at its next connect.
    /// </summary>
    public static ClientSettings Settings
    {
        get
        {
            var run = EngineRuntime.RunState<RunNetwork>();
            return run.Settings ??= LoadSettings();
        }
        set
        {
            var run = EngineRuntime.RunState<RunNetwork>();
            run.Settings = value;
            if (run.Client is { } client) client.Settings = value;
        }
    }

    /// <summary>The run's client, made (and its state installed) on first use.</summary>
    public static NetworkClient Client
    {
        get
        {
            var run = EngineRuntime.RunState<RunNetwork>();
            if (run.Client is null) Install(run, new NetworkClient(Settings));
            EnsurePump(run);
            return run.Client!;
        }
    }

    /// <summary>The run's client when one was made; never makes one.</summary>
    public static bool TryGetClient(out NetworkClient client)
    {
        client = null!;
        if (EngineRuntime.CurrentState<RunNetwork>() is not { Client: { } existing }) return false;
        client = existing;
        return true;
    }

    /// <summary>Makes <paramref name="client"/> the run's client (the run disposes it at its end).</summary>
    public static void Use(NetworkClient client)
    {
        var run = EngineRuntime.RunState<RunNetwork>();
        if (ReferenceEquals(run.Client, client)) return;
        run.Client?.Dispose();
        Install(run, client);
        EnsurePump(run);
    }

    /// <summary>
    /// When the client's server is on this machine and the host can start one, starts it once per run; a window that
    /// finds the port taken uses the other window's server.
    /// </summary>
    public static void StartLocalServerIfWanted()
    {
        var run = EngineRuntime.RunState<RunNetwork>();
        if (run.LocalServerTried) return;
        run.LocalServerTried = true;
        var settings = run.Client?.Settings ?? Settings;
        if (!IsLoopback(settings.ServerAddress)) return;
        if (!EngineRuntime.Require().TryGetState<IRoomServerLauncher>(out var launcher)) return;
        run.LocalServer = launcher.TryStart(settings.Port);
    }

    private static bool IsLoopback(string address)
        => address is "127.0.0.1" or "localhost" or "::1";

    private static void Install(RunNetwork run, NetworkClient client)
    {
        run.Client = client;
        client.Log ??= line => Log.Warning("Multiplayer: " + line);
        CommonExtensions.SetMultiplayerState(new ClientState(client));
    }

    private static void EnsurePump(RunNetwork run)
    {
        if (run.Pump.IsAlive()) return;
        var go = new GameObject(PumpObjectName);
        go.AddComponent<MultiplayerNetworkPump>();
        EngineObject.MarkPersistent(go);
        run.Pump = go;
    }

    private static ClientSettings LoadSettings()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", SettingsFileName);
        if (!File.Exists(path)) return new ClientSettings();
        try
        {
            return ClientSettings.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Error($"Multiplayer: the settings file '{path}' could not be read ({e.Message}); the defaults are used.");
            return new ClientSettings();
        }
    }

    /// <summary>The game's connection queries, answered by the live client.</summary>
    private sealed class ClientState(NetworkClient client) : IMultiplayerState
    {
        public bool IsConnectedAndReady => client.IsConnectedAndReady;
        public bool InRoom => client.InRoom;
        public bool IsMasterClient => client.IsMasterClient;
    }
}

/// <summary>Services the run's multiplayer client every frame and tells it which scene is loaded (for scene sync).</summary>
public sealed class MultiplayerNetworkPump : Behaviour
{
    protected override void Update()
    {
        if (!MultiplayerNetwork.TryGetClient(out var client)) return;
        client.Service();
        var scene = EngineRuntime.Require().Scenes.ActiveScene;
        // Only a change is reported: a master still in the lobby after creating its room must not send the others there.
        if (scene.IsLoaded && !string.Equals(client.LoadedSceneName, scene.Name, StringComparison.Ordinal)) client.ReportLoadedScene(scene.Name);
    }
}

/// <summary>Hands the client's scene sync to the game's scene loader and reports the load's progress back.</summary>
public sealed class NetworkSceneLoaderBridge(GameLogic.Session.INetworkSceneLoader loader) : Pounce.Multiplayer.INetworkSceneLoader
{
    public GameLogic.Session.INetworkSceneLoader Loader { get; } = loader;

    public ISceneLoadOperation? LoadSceneAsyncByName(string levelName) => new Operation(Loader.LoadSceneAsyncByName(levelName));

    private sealed class Operation(AsyncOperationBase operation) : ISceneLoadOperation
    {
        public bool IsDone => operation.IsDone;
    }
}
