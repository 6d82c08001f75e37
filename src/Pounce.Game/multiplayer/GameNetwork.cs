using System.Collections;
using CommonUtils;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

/// <summary>
/// The run's multiplayer client and the game's glue around it: the template pool, the view binder and the remote-call
/// dispatcher are plugged in, the connection and room queries of the game read it, and it is serviced once a frame
/// for as long as it stays attached.
/// </summary>
public static class GameNetwork
{
    private sealed class RunState
    {
        public NetworkClient? Client;
        public readonly List<NetworkClient> Serviced = new();
        public Coroutine? Pump;
    }

    /// <summary>The run's multiplayer client, or null before one is attached.</summary>
    public static NetworkClient? Client => EngineRuntime.CurrentState<RunState>()?.Client;

    /// <summary>
    /// Makes <paramref name="client"/> the run's multiplayer client: plugs in the game's pool, binder and dispatcher,
    /// installs the connection queries and the hooks the cat and the props send through, and services it every frame.
    /// </summary>
    public static void Attach(NetworkClient client)
    {
        var state = EngineRuntime.RunState<RunState>();
        Plug(client);
        state.Client = client;
        CommonExtensions.SetMultiplayerState(new ClientMultiplayerState(client));
        CharacterAttackController.SendRpc = SendCharacterRpc;
        CharacterAttackController.FindView = FindViewObject;
        CharacterRootController.LastWinnerNickname = () => client.CurrentRoom?.Get<string>(RoomKeys.LastWinner);
        Service(client);
    }

    /// <summary>Gives a client the game's pool, binder and dispatcher without making it the run's client (a second local player in tests and tools).</summary>
    public static void Plug(NetworkClient client)
    {
        client.PrefabPool = NetworkPrefabPoolHolder.Pool;
        client.ViewBinder ??= new GameViewBinder();
        client.RpcDispatcher ??= new GameRpcDispatcher();
        client.Log ??= line => Log.Warning("Multiplayer: " + line);
    }

    /// <summary>Services <paramref name="client"/> once every frame from now on (until <see cref="Detach"/>).</summary>
    public static void Service(NetworkClient client)
    {
        var state = EngineRuntime.RunState<RunState>();
        if (!state.Serviced.Contains(client)) state.Serviced.Add(client);
        state.Pump ??= EngineRuntime.Require().StartDetachedRoutine(PumpRoutine(state));
    }

    /// <summary>Stops servicing <paramref name="client"/>; when it was the run's client, the game goes back to answering "offline".</summary>
    public static void Detach(NetworkClient client)
    {
        if (EngineRuntime.CurrentState<RunState>() is not { } state) return;
        state.Serviced.Remove(client);
        if (!ReferenceEquals(state.Client, client)) return;
        state.Client = null;
        CommonExtensions.SetMultiplayerState(null);
        CharacterAttackController.SendRpc = null;
        CharacterAttackController.FindView = null;
        CharacterRootController.LastWinnerNickname = null;
    }

    private static IEnumerator PumpRoutine(RunState state)
    {
        var scratch = new List<NetworkClient>();
        while (true)
        {
            scratch.Clear();
            scratch.AddRange(state.Serviced);
            foreach (var client in scratch)
            {
                try
                {
                    client.Service();
                }
                catch (Exception e)
                {
                    Log.Exception(e, null, "GameNetwork.Service");
                }
            }
            yield return null;
        }
    }

    /// <summary>The object of the networked view <paramref name="viewId"/> of the run's client, or null.</summary>
    public static GameObject? FindViewObject(int viewId) => Client?.FindView(viewId)?.Instance as GameObject;

    // The cat's attack sends its remote calls through the attacking cat's own view, to every client.
    private static void SendCharacterRpc(CharacterAttackController attack, string method, object[] args)
    {
        var view = attack.rootController.IsAlive() ? attack.rootController!.View : null;
        if (view is null || !view.RPC(method, RpcTarget.All, ToWire(args)))
            Log.Warning($"GameNetwork: the remote call {method} could not be sent; it is not applied.", attack);
    }

    /// <summary>Engine vectors and rotations as the wire carries them; other values as they are.</summary>
    public static object?[] ToWire(object?[] args)
    {
        var wire = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            wire[i] = args[i] switch
            {
                Vector3 v => (System.Numerics.Vector3)v,
                Quaternion q => (System.Numerics.Quaternion)q,
                var other => other,
            };
        }
        return wire;
    }
}

/// <summary>The game's connection and room queries answered by a live multiplayer client.</summary>
public sealed class ClientMultiplayerState(NetworkClient client) : IMultiplayerState
{
    public bool IsConnectedAndReady => client.IsConnectedAndReady;
    public bool InRoom => client.InRoom;
    public bool IsMasterClient => client.IsMasterClient;
}

/// <summary>The room and player property keys this part of the game reads.</summary>
internal static class RoomKeys
{
    public const string LastWinner = "lw";
    public const string Location = "Location";
    public const string IsReady = "irr";
    public const string Score = "sc";
}
