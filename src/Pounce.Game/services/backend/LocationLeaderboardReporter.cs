using GameData;
using GameLogic.Session;

namespace Leaderboards;

/// <summary>
/// Posts every finished time challenge of a location scene twice: to the location's board, then to the board of all
/// locations ("Global"). It reads nothing back and gives the posts no callbacks: a failed post is only logged by the
/// backend layer, and the second post goes out whatever became of the first. The game controller makes one per scene.
/// </summary>
public sealed class LocationLeaderboardReporter
{
    private readonly TimeChallengeController _timeChallenge;
    private readonly LocationConfig _location;

    /// <summary>Stores both and listens to the challenge's finish for the life of the scene.</summary>
    public LocationLeaderboardReporter(TimeChallengeController timeChallenge, LocationConfig location)
    {
        _timeChallenge = timeChallenge ?? throw new ArgumentNullException(nameof(timeChallenge));
        _location = location ?? throw new ArgumentNullException(nameof(location));
        _timeChallenge.Finished += OnTimeChallengeFinished;
    }

    /// <summary>The id of the location's board: its scene name.</summary>
    public string LocationBoardId => LeaderboardIds.FromLocation(_location.sceneName ?? string.Empty);

    public void OnTimeChallengeFinished(TimeChallengeResult result) => PostToBoards(result.points);

    /// <summary>
    /// Every score goes out, 0 and scores under the player's best too: which one a board keeps is the backend's rule.
    /// The provider is asked for each post, so one started in between is used.
    /// </summary>
    public void PostToBoards(int score)
    {
        LeaderboardProviderRegistry.Current.PostScore(LocationBoardId, score, null, null);
        LeaderboardProviderRegistry.Current.PostScore(LeaderboardIds.FromName(LeaderboardName.Global), score, null, null);
    }
}
