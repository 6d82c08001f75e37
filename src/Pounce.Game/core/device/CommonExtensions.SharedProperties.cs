using Pounce.Multiplayer;

namespace CommonUtils;

/// <summary>The custom properties that players and rooms share in online play.</summary>
public static partial class CommonExtensions
{
    /// <summary>The player's value under <paramref name="key"/> as <typeparamref name="T"/>; the type's empty value when absent. A value of another type fails with a cast error.</summary>
    public static T? GetPlayerData<T>(this Player player, string key) => Read<T>(player.CustomProperties, key);

    /// <summary>Asks the client to set the one pair on the player.</summary>
    public static bool SetPlayerData<T>(this Player player, string key, T value) => player.SetCustomProperties(PropertyTable.Of(key, value));

    public static T? GetRoomData<T>(this Room room, string key) => Read<T>(room.CustomProperties, key);

    public static bool SetRoomData<T>(this Room room, string key, T value) => room.SetCustomProperties(PropertyTable.Of(key, value));

    private static T? Read<T>(IReadOnlyDictionary<string, object?> table, string key)
        => table.TryGetValue(key, out var value) && value is not null ? (T)value : default;
}
