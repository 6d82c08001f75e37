using System.Globalization;
using DataModule;
using DependencyInjection;
using GameData;
using GameView.UI;
using Localization;
using Pounce.Engine;
using StatisticsModule;

namespace GameLogic.Session;

/// <summary>
/// What a finished interaction pays: its points every time it completes, and once per location and
/// interaction for the life of the profile, its gold or gem reward with the flying coins.
/// </summary>
public static class InteractionRewards
{
    public const string PointsFromInteractionsPerkId = "points_from_interactions";

    /// <summary>The configured completion points with the equipped perks and the local cat's bonus; the caller rounds.</summary>
    public static float InteractionPoints(string id)
    {
        var config = GameConfigService.GetInteraction(id);
        var points = PerkStats.PointsFromInteractionsCoefficient * config.PointsForCompletion;
        // The cat's bonus belongs to the game controller; without one the perks' value stands.
        return Game() is { } game ? game.ApplyPointsMultiplier(points) : points;
    }

    /// <summary>The full points of the interaction into the score and the statistics, then the completion popup.</summary>
    public static void AddCompletionPoints(string id)
    {
        var points = Round(InteractionPoints(id));
        if (Game() is { } game)
        {
            game.AddScore(points);
            PointsRecorder.AddPointsFromInteractions(points);
        }
        else Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} - Can't Add Points for Completion: {1}.", id, points));
        ShowCompletion(id);
    }

    /// <summary>The completion popup: the interaction's translated name and its full points.</summary>
    public static void ShowCompletion(string id)
    {
        var config = GameConfigService.GetInteraction(id);
        var points = Round(InteractionPoints(id));
        if (Combo() is { } combo) combo.ShowCompletionPoints(Translator.Translate(config.displayName), points);
    }

    /// <summary>
    /// Counts the completion, and the first time for this location and interaction credits the reward
    /// (the wallet counter catches up when the coins land), records it, saves and plays the coins.
    /// </summary>
    public static void GrantOneTimeReward(string id)
    {
        var config = GameConfigService.GetInteraction(id);
        var reward = ConfigAccess.GetReward(config);
        if (Game() is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} - Can't Add Reward {1}: {2}.", config.displayName, reward.IsGems ? "Gems" : "Gold", reward.Amount));
            return;
        }
        GameEventsRecorder.InteractionCompleted();
        var key = RewardKey(id);
        if (UserDataService.IsInteractionRewarded(key)) return;
        Credit(reward);
        UserDataService.MarkInteractionRewarded(key);
        // Both currencies of a reward are recorded, each in its own statistic.
        if (reward.Gold > 0 || reward.IsGold) StatisticsRecorder.AddGoldFromInteractions(reward.Gold);
        if (reward.Gems > 0) StatisticsRecorder.AddGemsFromInteractions(reward.Gems);
        UserDataService.Save();
        if (Combo() is { } combo) combo.PlayCurrencyReward(reward);
    }

    /// <summary>"{location id}:{interaction id}", the key of a paid reward in the profile.</summary>
    public static string RewardKey(string id)
        => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", GameConfigService.Selections.LocationId, id);

    /// <summary>Nearest whole number, halves to the even neighbour (the game's one rounding rule).</summary>
    public static int Round(float points) => CommonUtils.CommonExtensions.RoundHalfToEven(points);

    private static void Credit(CurrencyData reward)
    {
        var wallet = CurrencyView.Find();
        if (wallet.IsAlive())
        {
            wallet!.Add(reward, refresh: false);
            return;
        }
        // No counter in this scene: the reward still reaches the wallet.
        var data = CurrencyView.Wallet;
        if (reward.Gems > 0) data.Gems = CurrencyView.Saturated(data.Gems, reward.Gems);
        if (reward.Gold > 0 || reward.IsGold) data.Gold = CurrencyView.Saturated(data.Gold, reward.Gold);
    }

    private static GameController? Game()
        => Dependencies.ExistsUnique<GameController>() && Dependencies.Load<GameController>() is { } game && game.IsAlive() ? game : null;

    private static ComboView? Combo()
        => Dependencies.ExistsUnique<ComboViewContainer>() && Dependencies.Load<ComboViewContainer>() is { view: { } combo } && combo.IsAlive() ? combo : null;
}
