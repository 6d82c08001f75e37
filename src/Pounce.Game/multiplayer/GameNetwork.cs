using GameLogic.Character;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

/// <summary>
/// The game's glue around the run's multiplayer client (<see cref="MultiplayerNetwork"/>): the template pool, the view
/// binder and the remote-call dispatcher, and the hooks through which the cat's attack and its name tag reach the room.
/// </summary>
public static class GameNetwork
{
    /// <summary>The run's multiplayer client when one was made; never makes one.</summary>
    public static NetworkClient? Client => MultiplayerNetwork.TryGetClient(out var client) ? client : null;

    /// <summary>
    /// Plugs the game's pool, binder and dispatcher into the run's client and installs the hooks the cat sends its
    /// remote calls through. Makes no client: offline play (no client yet) gets null. Safe to call again.
    /// </summary>
    public static NetworkClient? Install()
    {
        if (Client is not { } client) return null;
        Plug(client);
        CharacterAttackController.SendRpc = SendCharacterRpc;
        CharacterAttackController.FindView = FindViewObject;
        CharacterRootController.LastWinnerNickname = () => NetworkRoom.GetRoomProperty<string>(RoomPropertyKeys.LastWinner);
        return client;
    }

    /// <summary>Gives a client the game's pool, binder and dispatcher (also a second local client in tests and tools).</summary>
    public static void Plug(NetworkClient client)
    {
        NetworkPrefabPoolHolder.Install(client);
        client.ViewBinder ??= new GameViewBinder();
        client.RpcDispatcher ??= new GameRpcDispatcher();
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
