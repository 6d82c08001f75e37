using CommonUtils;

namespace GameLogic.Multiplayer;

/// <summary>
/// The room's players by score, one way for every screen that ranks them (the HUD's score table, the round's
/// summary): one reader of the room, one order, one name for a player without a nickname.
/// </summary>
public static class RoomScores
{
    /// <summary>The name a row shows for a player whose nickname is empty.</summary>
    public const string DefaultPlayerName = "Player";

    /// <summary>
    /// The current room's players in the room's order (by actor number, the same on every client): nickname, score
    /// ("sc", 0 when unset) and whether it is this client's player. Nobody outside a room, so after a dropped
    /// connection the players who were there are gone too. With <paramref name="localScore"/> this client's own row
    /// takes it: the room echoes an own score back only a round trip after each change, so a prop that scored just
    /// before the end would be missing from it.
    /// </summary>
    public static IEnumerable<(string? NickName, int Score, bool IsLocal)> Read(int? localScore = null)
    {
        if (GameNetwork.Client?.CurrentRoom is not { } room) yield break;
        foreach (var player in room.Players)
        {
            var score = player.IsLocal && localScore is { } own ? own : player.GetPlayerData<int>(PlayerPropertyKeys.Score);
            yield return (player.NickName, score, player.IsLocal);
        }
    }

    /// <summary>Highest score first. A stable order: equal scores keep the order given, so every client ranks a tie alike.</summary>
    public static List<T> Rank<T>(IEnumerable<T> players, Func<T, int> score) => [.. players.OrderByDescending(score)];

    /// <summary>The nickname, or <see cref="DefaultPlayerName"/> when it is empty.</summary>
    public static string NameOf(string? nickName) => string.IsNullOrEmpty(nickName) ? DefaultPlayerName : nickName;
}
