using DataModule;
using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic;

/// <summary>What the NPC factory asks of the room it plays in. Outside a room every answer is "offline".</summary>
internal static class NpcNetwork
{
    public static bool IsMasterClient() => NetworkRoom.IsMasterInRoom();

    /// <summary>The room's quality level (VeryLow when the room does not say).</summary>
    public static QualityLevel RoomQuality() => NetworkRoom.GetRoomProperty<QualityLevel>(RoomPropertyKeys.Quality);

    /// <summary>
    /// Creates the NPC as an object of the room, its id as the one instantiation value, so every client
    /// makes the same object from its template pool; null when there is no room to create it in.
    /// </summary>
    public static GameObject? InstantiateRoomObject(string templateId, Vector3 position, Quaternion rotation)
    {
        if (!MultiplayerNetwork.TryGetClient(out var client)) return null;
        return client.InstantiateRoomObject(templateId, position, rotation, [templateId])?.Instance as GameObject;
    }

    /// <summary>Lets the NPC's networked view pick up the streamed components its view brought, after those of its root.</summary>
    public static void RefreshObservedComponents(GameObject npc)
    {
        if (npc.GetComponent<NpcRoot>() is { npcNetworkView: { } view }) GameViewBinder.FindObservedComponents(view);
    }

    /// <summary>Calls <paramref name="handler"/> with the actor number of each player who enters the room.</summary>
    public static bool AddPlayerEnteredHandler(Action<int> handler)
    {
        if (!MultiplayerNetwork.TryGetClient(out var client)) return false;
        client.AddCallbackTarget(new EnteredRelay(handler));
        return true;
    }

    public static void RemovePlayerEnteredHandler(Action<int> handler)
    {
        if (MultiplayerNetwork.TryGetClient(out var client)) client.RemoveCallbackTarget(new EnteredRelay(handler));
    }

    /// <summary>Calls <paramref name="handler"/> when the room client's connection ends, whatever the cause.</summary>
    public static bool AddDisconnectHandler(Action handler)
    {
        if (!MultiplayerNetwork.TryGetClient(out var client)) return false;
        client.AddCallbackTarget(new DisconnectRelay(handler));
        return true;
    }

    public static void RemoveDisconnectHandler(Action handler)
    {
        if (MultiplayerNetwork.TryGetClient(out var client)) client.RemoveCallbackTarget(new DisconnectRelay(handler));
    }

    // Relays compare by their handler, so the one added can be removed by a new relay of the same handler.
    private sealed record DisconnectRelay(Action Handler) : INetworkCallbacks
    {
        public void OnDisconnected(DisconnectCause cause) => Handler();
    }

    private sealed record EnteredRelay(Action<int> Handler) : INetworkCallbacks
    {
        public void OnPlayerEnteredRoom(Player newPlayer) => Handler(newPlayer.ActorNumber);
    }
}
