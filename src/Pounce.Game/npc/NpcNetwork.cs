using CommonUtils;
using DataModule;
using GameLogic.Multiplayer;
using Pounce.Engine;

namespace GameLogic;

/// <summary>What the NPC factory asks of the room it plays in. Outside a room every answer is "offline".</summary>
internal static class NpcNetwork
{
    public static bool IsMasterClient() => CommonExtensions.IsMasterClient();

    /// <summary>The room's quality level (VeryLow when the room does not say).</summary>
    public static QualityLevel RoomQuality() => NetworkRoom.GetRoomProperty<QualityLevel>(RoomPropertyKeys.Quality);

    /// <summary>Creates the NPC as an object of the room; null when there is no room client to do it.</summary>
    public static GameObject? InstantiateRoomObject(string templateId, Vector3 position, Quaternion rotation)
    {
        Log.Error($"NPCsFactory: there is no room client to create the NPC \"{templateId}\" at {position}, {rotation}.");
        return null;
    }

    /// <summary>Lets the NPC's networked view pick up the components its view brought.</summary>
    public static void RefreshObservedComponents(GameObject npc)
    {
    }

    public static bool AddDisconnectHandler(Action handler) => false;

    public static void RemoveDisconnectHandler(Action handler)
    {
    }
}
