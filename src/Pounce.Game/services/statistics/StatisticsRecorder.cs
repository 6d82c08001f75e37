using Analytics;
using DataModule;
using GameData;
using Pounce.Engine;

namespace StatisticsModule;

/// <summary>
/// Gold and gems into the player statistics: received by source, bought and spent by use. Each source or use adds to its
/// own counter and then to its total; receipts also reach the game-flow analytics tallies and the received user
/// property, and in multiplayer mode the multiplayer counter. The amounts callers pass are 0 or more. <see cref="Recorded"/> tells tests of each counter
/// written.
/// </summary>
public static class StatisticsRecorder
{
    public const string GemsSpentOnGold = "gemsSpentOnGold";
    public const string GemsSpent = "gemsSpent";
    public const string GoldBoughtForGems = "goldBoughtForGems";
    public const string GoldBought = "goldBought";
    public const string GemsSpentOnCharacters = "gemsSpentOnCharacters";
    public const string GemsSpentOnLocationsUnlock = "gemsSpentOnLocationsUnlock";
    public const string GoldSpentOnCharacters = "goldSpentOnCharacters";
    public const string GoldSpent = "goldSpent";
    public const string GoldReceivedFromSpawns = "goldReceivedFromSpawns";
    public const string GemsReceivedFromSpawns = "gemsReceivedFromSpawns";
    public const string GemsSpentOnAccessories = "gemsSpentOnAccessories";
    public const string GoldSpentOnAccessories = "goldSpentOnAccessories";
    public const string GemsSpentOnUpgrades = "gemsSpentOnUpdgrades";
    public const string GoldSpentOnUpgrades = "goldSpentOnUpdgrades";
    public const string GemsSpentOnSkins = "gemsSpentOnSkins";
    public const string GoldSpentOnSkins = "goldSpentOnSkins";
    public const string GoldReceived = "goldReceived";
    public const string GemsReceived = "gemsReceived";
    public const string GoldReceivedFromInteractions = "goldReceivedFromInteractions";
    public const string GemsReceivedFromInteractions = "gemsReceivedFromInteractions";
    public const string GoldReceivedFromTimeChallenge = "goldReceivedFromTimeChallenge";
    public const string GemsReceivedFromTimeChallenge = "gemsReceivedFromTimeChallenge";
    public const string GoldReceivedFromPoints = "goldReceivedFromPoints";
    public const string GemsReceivedFromStars = "gemsReceivedFromStars";
    public const string TimeChallengesFinished = "timeChallengesFinished";
    public const string MultiplayerRoundsFinished = "multiplayerRoundsFinished";
    public const string MultiplayerRoundsWon = "multiplayerRoundsWon";
    public const string GoldReceivedFromRewardedVideo = "goldReceivedFromRewardedVideo";
    public const string GemsReceivedFromRewardedVideo = "gemsReceivedFromRewardedVideo";
    public const string RewardedVideosCompleted = "rewardedVideosCompleted";
    public const string GoldReceivedFromMultiplayer = "goldReceivedFromMultiplayer";
    public const string GemsReceivedFromMultiplayer = "gemsReceivedFromMultiplayer";

    private sealed class State
    {
        public Action<string, long>? Recorded;
    }

    /// <summary>Raised with the statistic's name and the amount added, for every counter written.</summary>
    public static event Action<string, long> Recorded
    {
        add => EngineRuntime.RunState<State>().Recorded += value;
        remove => EngineRuntime.RunState<State>().Recorded -= value;
    }

    /// <summary>The current record's value of <paramref name="name"/> (what was gathered since the last push); 0 for an unknown name.</summary>
    public static long Get(string name) => (long)PlayerStatisticsStore.Record.ValueOf(name);

    /// <summary>Adds <paramref name="amount"/> to the statistic <paramref name="name"/>; an unknown name is logged and counts nothing.</summary>
    public static void Add(string name, long amount)
    {
        var record = PlayerStatisticsStore.Record;
        if (record.Find(name) is { } statistic)
        {
            Count(statistic, amount);
            return;
        }
        if (string.Equals(name, record.travelledDistance.Name, StringComparison.Ordinal))
        {
            record.travelledDistance.Value += amount;
            Raise(name, amount);
            return;
        }
        Log.Warning("There is no player statistic \"" + name + "\"; nothing was counted.");
    }

    /// <summary>Adds to one counter of the current record and tells the listeners.</summary>
    internal static void Count(LongStatistic statistic, long amount)
    {
        statistic.Value += amount;
        Raise(statistic.Name, amount);
    }

    private static void Raise(string name, long amount) => EngineRuntime.CurrentState<State>()?.Recorded?.Invoke(name, amount);

    private static PlayerStatisticsRecord Record => PlayerStatisticsStore.Record;

    private static bool InMultiplayer => LoadoutStore.Mode == GameMode.Multiplayer;

    // --- gold received --------------------------------------------------------------------------------

    /// <summary>The total of gold received (every source passes here once): the user property, and in multiplayer mode the multiplayer counter.</summary>
    public static void AddGoldReceived(int gold)
    {
        Count(Record.goldReceived, gold);
        CurrencyUserProperties.AddReceived(false, gold);
        GameflowAnalytics.AddReceivedTotal(false, gold);
        if (InMultiplayer) AddGoldFromMultiplayer(gold);
    }

    /// <summary>Gold of a collectible picked up (after the gold bonus).</summary>
    public static void AddGoldFromSpawns(int gold)
    {
        Count(Record.goldReceivedFromSpawns, gold);
        GameflowAnalytics.AddReceivedFromSpawns(false, gold);
        AddGoldReceived(gold);
    }

    /// <summary>An interaction's one-time gold.</summary>
    public static void AddGoldFromInteractions(int gold)
    {
        Count(Record.goldReceivedFromInteractions, gold);
        GameflowAnalytics.AddReceivedFromInteractions(false, gold);
        AddGoldReceived(gold);
    }

    /// <summary>A challenge's gold for its points; it reaches the total only with <paramref name="countTotal"/> (the challenge's own gold already does).</summary>
    public static void AddGoldFromPoints(int gold, bool countTotal)
    {
        Count(Record.goldReceivedFromPoints, gold);
        if (countTotal) AddGoldReceived(gold);
    }

    /// <summary>Gold paid at the end of a time challenge or of a multiplayer round.</summary>
    public static void AddGoldFromTimeChallenge(int gold)
    {
        Count(Record.goldReceivedFromTimeChallenge, gold);
        GameflowAnalytics.AddReceivedFromTimeChallenge(false, gold);
        AddGoldReceived(gold);
    }

    /// <summary>A watched rewarded video's gold (the result screen's bonus or the shop's offer), then the total of gold received.</summary>
    public static void AddGoldFromRewardedVideo(int gold)
    {
        Count(Record.goldReceivedFromRewardedVideo, gold);
        GameflowAnalytics.AddReceivedFromRewardedVideo(false, gold);
        AddGoldReceived(gold);
    }

    /// <summary>Gold received in multiplayer mode, whatever its source.</summary>
    public static void AddGoldFromMultiplayer(int gold)
    {
        Count(Record.goldReceivedFromMultiplayer, gold);
        GameflowAnalytics.AddReceivedFromMultiplayer(false, gold);
    }

    // --- gold bought and spent --------------------------------------------------------------------------

    public static void AddGoldBought(int gold) => Count(Record.goldBought, gold);

    /// <summary>Gold the shop exchanged for gems.</summary>
    public static void AddGoldBoughtForGems(int gold)
    {
        Count(Record.goldBoughtForGems, gold);
        AddGoldBought(gold);
    }

    public static void AddGoldSpent(int gold) => Count(Record.goldSpent, gold);

    public static void AddGoldSpentOnCharacters(int gold) => AddGoldSpent(Record.goldSpentOnCharacters, gold);
    public static void AddGoldSpentOnAccessories(int gold) => AddGoldSpent(Record.goldSpentOnAccessories, gold);
    public static void AddGoldSpentOnUpgrades(int gold) => AddGoldSpent(Record.goldSpentOnUpdgrades, gold);
    public static void AddGoldSpentOnSkins(int gold) => AddGoldSpent(Record.goldSpentOnSkins, gold);

    private static void AddGoldSpent(LongStatistic use, int gold)
    {
        Count(use, gold);
        AddGoldSpent(gold);
    }

    // --- gems received ----------------------------------------------------------------------------------

    /// <summary>The total of gems received (every source passes here once): the user property, and in multiplayer mode the multiplayer counter.</summary>
    public static void AddGemsReceived(int gems)
    {
        Count(Record.gemsReceived, gems);
        CurrencyUserProperties.AddReceived(true, gems);
        GameflowAnalytics.AddReceivedTotal(true, gems);
        if (InMultiplayer) AddGemsFromMultiplayer(gems);
    }

    /// <summary>Gems of a collectible picked up.</summary>
    public static void AddGemsFromSpawns(int gems)
    {
        Count(Record.gemsReceivedFromSpawns, gems);
        GameflowAnalytics.AddReceivedFromSpawns(true, gems);
        AddGemsReceived(gems);
    }

    /// <summary>An interaction's one-time gems.</summary>
    public static void AddGemsFromInteractions(int gems)
    {
        Count(Record.gemsReceivedFromInteractions, gems);
        GameflowAnalytics.AddReceivedFromInteractions(true, gems);
        AddGemsReceived(gems);
    }

    /// <summary>A new star's gems; they reach the total only with <paramref name="countTotal"/> (the challenge's own gems already do).</summary>
    public static void AddGemsFromStars(int gems, bool countTotal)
    {
        Count(Record.gemsReceivedFromStars, gems);
        if (countTotal) AddGemsReceived(gems);
    }

    /// <summary>Gems paid at the end of a time challenge (a new star) or of a multiplayer round.</summary>
    public static void AddGemsFromTimeChallenge(int gems)
    {
        Count(Record.gemsReceivedFromTimeChallenge, gems);
        GameflowAnalytics.AddReceivedFromTimeChallenge(true, gems);
        AddGemsReceived(gems);
    }

    /// <summary>A watched rewarded video's gems, then the total of gems received.</summary>
    public static void AddGemsFromRewardedVideo(int gems)
    {
        Count(Record.gemsReceivedFromRewardedVideo, gems);
        GameflowAnalytics.AddReceivedFromRewardedVideo(true, gems);
        AddGemsReceived(gems);
    }

    /// <summary>Gems received in multiplayer mode, whatever their source.</summary>
    public static void AddGemsFromMultiplayer(int gems)
    {
        Count(Record.gemsReceivedFromMultiplayer, gems);
        GameflowAnalytics.AddReceivedFromMultiplayer(true, gems);
    }

    // --- gems spent -------------------------------------------------------------------------------------

    public static void AddGemsSpent(int gems) => Count(Record.gemsSpent, gems);

    public static void AddGemsSpentOnCharacters(int gems) => AddGemsSpent(Record.gemsSpentOnCharacters, gems);
    public static void AddGemsSpentOnAccessories(int gems) => AddGemsSpent(Record.gemsSpentOnAccessories, gems);
    public static void AddGemsSpentOnUpgrades(int gems) => AddGemsSpent(Record.gemsSpentOnUpdgrades, gems);
    public static void AddGemsSpentOnSkins(int gems) => AddGemsSpent(Record.gemsSpentOnSkins, gems);

    /// <summary>Gems paid to unlock a location.</summary>
    public static void AddGemsSpentOnLocationsUnlock(int gems)
    {
        // The gems-spent user property is added to by the map purchase's analytics (its category has no key of its own),
        // which follows every unlock; adding it here as well would count the gems twice.
        AddGemsSpent(Record.gemsSpentOnLocationsUnlock, gems);
    }

    /// <summary>Gems the shop exchanged for gold.</summary>
    public static void AddGemsSpentOnGold(int gems) => AddGemsSpent(Record.gemsSpentOnGold, gems);

    private static void AddGemsSpent(LongStatistic use, int gems)
    {
        Count(use, gems);
        AddGemsSpent(gems);
    }

    // --- lobby purchases by price ---------------------------------------------------------------------

    /// <summary>A cat bought in the lobby: its gem or its gold price.</summary>
    public static void AddSpentOnCharacters(CurrencyData price)
    {
        if (price.IsGems) AddGemsSpentOnCharacters(price.Gems);
        else AddGoldSpentOnCharacters(price.Gold);
    }

    /// <summary>A skin bought in the lobby: its gem or its gold price.</summary>
    public static void AddSpentOnSkins(CurrencyData price)
    {
        if (price.IsGems) AddGemsSpentOnSkins(price.Gems);
        else AddGoldSpentOnSkins(price.Gold);
    }

    /// <summary>An item bought in the lobby: its gem or its gold price.</summary>
    public static void AddSpentOnAccessories(CurrencyData price)
    {
        if (price.IsGems) AddGemsSpentOnAccessories(price.Gems);
        else AddGoldSpentOnAccessories(price.Gold);
    }
}

/// <summary>The social networks of the link buttons.</summary>
public enum SocialNetwork
{
    Facebook = 0,
    Twitter = 1,
    Instagram = 2,
    Discord = 3,
}

/// <summary>The link buttons' click counters in the player statistics: each click adds 1.</summary>
public static class SocialClickRecorder
{
    public const string ClickedFacebook = "clickedFacebook";
    public const string ClickedTwitter = "clickedTwitter";
    public const string ClickedInstagram = "clickedInstagram";
    public const string ClickedDiscord = "clickedDiscord";
    public const string ClickedPrivacy = "clickedPrivacy";
    public const string ClickedMoreGames = "clickedMoreGames";

    public static void FacebookClicked() => StatisticsRecorder.Count(PlayerStatisticsStore.Record.clickedFacebook, 1);
    public static void TwitterClicked() => StatisticsRecorder.Count(PlayerStatisticsStore.Record.clickedTwitter, 1);
    public static void PrivacyClicked() => StatisticsRecorder.Count(PlayerStatisticsStore.Record.clickedPrivacy, 1);
    public static void MoreGamesClicked() => StatisticsRecorder.Count(PlayerStatisticsStore.Record.clickedMoreGames, 1);
    public static void InstagramClicked() => StatisticsRecorder.Count(PlayerStatisticsStore.Record.clickedInstagram, 1);
    public static void DiscordClicked() => StatisticsRecorder.Count(PlayerStatisticsStore.Record.clickedDiscord, 1);

    /// <summary>The click of a social network's link button.</summary>
    public static void Clicked(SocialNetwork network)
    {
        switch (network)
        {
            case SocialNetwork.Facebook: FacebookClicked(); break;
            case SocialNetwork.Twitter: TwitterClicked(); break;
            case SocialNetwork.Instagram: InstagramClicked(); break;
            case SocialNetwork.Discord: DiscordClicked(); break;
        }
    }
}
