using Analytics;

namespace StatisticsModule;

/// <summary>Games started, interactions completed, time challenges finished and rewarded videos completed, one at a time.</summary>
public static class GameEventsRecorder
{
    public const string LevelsLaunched = "levelsLaunched";
    public const string InteractionsCompleted = "interactionsCompleted";
    public const string TimeChallengesFinished = "timeChallengesFinished";
    public const string RewardedVideosCompleted = "rewardedVideosCompleted";

    /// <summary>The game factory has set up a game.</summary>
    public static void LevelLaunched() => StatisticsRecorder.Count(PlayerStatisticsStore.Record.levelsLaunched, 1);

    /// <summary>An interaction was completed during a game, rewarded or not (also when its reward was paid before).</summary>
    public static void InteractionCompleted()
    {
        StatisticsRecorder.Count(PlayerStatisticsStore.Record.interactionsCompleted, 1);
        GameplayAnalytics.CountInteractionCompleted();
    }

    /// <summary>A single-player challenge ended, or a round ended with the local score above the reward minimum.</summary>
    public static void TimeChallengeFinished() => StatisticsRecorder.Count(PlayerStatisticsStore.Record.timeChallengesFinished, 1);

    /// <summary>The shop's video offer paid its reward: the counter and the user property.</summary>
    public static void RewardedVideoCompleted()
    {
        StatisticsRecorder.Count(PlayerStatisticsStore.Record.rewardedVideosCompleted, 1);
        PlayTimeUserProperties.CountRewardedVideo();
    }
}
