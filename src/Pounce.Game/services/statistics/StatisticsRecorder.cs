using Pounce.Engine;
namespace StatisticsModule;

/// <summary>
/// The player statistics counted by the menus (shop purchases, link clicks). Until the statistics store
/// is plugged in the counts are kept for the run only; <see cref="Recorded"/> lets the store (and tests)
/// follow them.
/// </summary>
public static class StatisticsRecorder
{
    public const string GemsSpentOnGold = "gemsSpentOnGold";
    public const string GemsSpent = "gemsSpent";
    public const string GoldBoughtForGems = "goldBoughtForGems";
    public const string GoldBought = "goldBought";
    public const string GemsSpentOnCharacters = "gemsSpentOnCharacters";
    public const string GemsSpentOnLocationUnlock = "gemsSpentOnLocationUnlock";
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

    private sealed class State
    {
        public readonly Dictionary<string, long> Counts = new(StringComparer.Ordinal);
        public Action<string, long>? Recorded;
    }

    /// <summary>Raised with the statistic's name and the amount added.</summary>
    public static event Action<string, long> Recorded
    {
        add => EngineRuntime.RunState<State>().Recorded += value;
        remove => EngineRuntime.RunState<State>().Recorded -= value;
    }

    /// <summary>The run's count of <paramref name="name"/>; 0 when never added.</summary>
    public static long Get(string name) => EngineRuntime.RunState<State>().Counts.GetValueOrDefault(name);

    public static void Add(string name, long amount)
    {
        var state = EngineRuntime.RunState<State>();
        state.Counts[name] = state.Counts.GetValueOrDefault(name) + amount;
        state.Recorded?.Invoke(name, amount);
    }

    /// <summary>Gold paid for collectibles picked up in a location, then the total of gold received.</summary>
    public static void AddGoldFromSpawns(int gold)
    {
        Add(GoldReceivedFromSpawns, gold);
        Add(GoldReceived, gold);
    }

    /// <summary>Gems paid for collectibles picked up in a location, then the total of gems received.</summary>
    public static void AddGemsFromSpawns(int gems)
    {
        Add(GemsReceivedFromSpawns, gems);
        Add(GemsReceived, gems);
    }

    public static void AddGemsSpentOnGold(int gems)
    {
        Add(GemsSpentOnGold, gems);
        Add(GemsSpent, gems);
    }

    /// <summary>A cat bought in the lobby: its gem or its gold price, then the total spent of that currency.</summary>
    public static void AddSpentOnCharacters(GameData.CurrencyData price)
    {
        if (price.IsGems)
        {
            Add(GemsSpentOnCharacters, price.Gems);
            Add(GemsSpent, price.Gems);
        }
        else
        {
            Add(GoldSpentOnCharacters, price.Gold);
            Add(GoldSpent, price.Gold);
        }
    }

    public static void AddGemsSpentOnAccessories(int gems) => AddSpent(GemsSpentOnAccessories, GemsSpent, gems);
    public static void AddGoldSpentOnAccessories(int gold) => AddSpent(GoldSpentOnAccessories, GoldSpent, gold);
    public static void AddGemsSpentOnUpgrades(int gems) => AddSpent(GemsSpentOnUpgrades, GemsSpent, gems);
    public static void AddGoldSpentOnUpgrades(int gold) => AddSpent(GoldSpentOnUpgrades, GoldSpent, gold);
    public static void AddGemsSpentOnSkins(int gems) => AddSpent(GemsSpentOnSkins, GemsSpent, gems);
    public static void AddGoldSpentOnSkins(int gold) => AddSpent(GoldSpentOnSkins, GoldSpent, gold);

    /// <summary>A lobby purchase of a skin or an item: its gem or gold price on the category's and the total's count.</summary>
    public static void AddSpent(GameData.CurrencyData price, string gemsCategory, string goldCategory)
    {
        if (price.IsGems) AddSpent(gemsCategory, GemsSpent, price.Gems);
        else AddSpent(goldCategory, GoldSpent, price.Gold);
    }

    private static void AddSpent(string category, string total, int amount)
    {
        Add(category, amount);
        Add(total, amount);
    }

    public static void AddGemsSpentOnLocationUnlock(int gems)
    {
        Add(GemsSpentOnLocationUnlock, gems);
        Add(GemsSpent, gems);
    }

    /// <summary>An interaction's one-time gold, then the total of gold received.</summary>
    public static void AddGoldFromInteractions(int gold)
    {
        Add(GoldReceivedFromInteractions, gold);
        Add(GoldReceived, gold);
    }

    /// <summary>An interaction's one-time gems, then the total of gems received.</summary>
    public static void AddGemsFromInteractions(int gems)
    {
        Add(GemsReceivedFromInteractions, gems);
        Add(GemsReceived, gems);
    }

    /// <summary>A time challenge's gold, then the total of gold received.</summary>
    public static void AddGoldFromTimeChallenge(int gold)
    {
        Add(GoldReceivedFromTimeChallenge, gold);
        Add(GoldReceived, gold);
    }

    /// <summary>A time challenge's gems, then the total of gems received.</summary>
    public static void AddGemsFromTimeChallenge(int gems)
    {
        Add(GemsReceivedFromTimeChallenge, gems);
        Add(GemsReceived, gems);
    }

    /// <summary>A watched rewarded video's gold (the result screen's bonus or the shop's offer), then the total of gold received.</summary>
    public static void AddGoldFromRewardedVideo(int gold)
    {
        Add(GoldReceivedFromRewardedVideo, gold);
        Add(GoldReceived, gold);
    }

    /// <summary>A watched rewarded video's gems, then the total of gems received.</summary>
    public static void AddGemsFromRewardedVideo(int gems)
    {
        Add(GemsReceivedFromRewardedVideo, gems);
        Add(GemsReceived, gems);
    }

    public static void AddGoldBoughtForGems(int gold)
    {
        Add(GoldBoughtForGems, gold);
        Add(GoldBought, gold);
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

/// <summary>The link buttons' click counters in the player statistics.</summary>
public static class SocialClickRecorder
{
    public const string ClickedFacebook = "clickedFacebook";
    public const string ClickedTwitter = "clickedTwitter";
    public const string ClickedInstagram = "clickedInstagram";
    public const string ClickedDiscord = "clickedDiscord";
    public const string ClickedPrivacy = "clickedPrivacy";
    public const string ClickedMoreGames = "clickedMoreGames";

    public static void Add(string statistic) => StatisticsRecorder.Add(statistic, 1);
}
