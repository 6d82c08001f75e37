using System.Globalization;

namespace StatisticsModule;

/// <summary>A statistic's key (as the backend keeps it) and the amount gathered so far.</summary>
public class NamedStatistic<T>
{
    private T _value;

    public NamedStatistic(string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _value = value;
    }

    /// <summary>The key under which the backend keeps the statistic.</summary>
    public string Name { get; }

    /// <summary>The amount gathered so far; producers read, add and write it in place. Every write marks it <see cref="Assigned"/>.</summary>
    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            Assigned = true;
        }
    }

    /// <summary>
    /// Whether anything wrote the value since the record was made. A minimum or a set of a value nobody wrote is left out
    /// of a push: "MIN#0" would replace the backend's real moment with 0, "SET#0" its latest value.
    /// </summary>
    public bool Assigned { get; private set; }

    /// <summary>Restores a stored value and its written state as they were saved.</summary>
    internal void Restore(T value, bool assigned)
    {
        _value = value;
        Assigned = assigned;
    }
}

/// <summary>How a statistic goes to the backend.</summary>
public enum StatisticKind
{
    /// <summary>"INC#": the backend adds the value.</summary>
    Increment = 0,

    /// <summary>"MIN#": the backend keeps the smaller of its value and this one.</summary>
    Minimum = 1,

    /// <summary>"SET#": the backend takes the value.</summary>
    Set = 2,
}

/// <summary>A statistic that renders its value as the text of one backend operation: the operator, "#" and the value.</summary>
public abstract class StatisticOperation<T>(string name, T value, StatisticKind kind) : NamedStatistic<T>(name, value)
{
    /// <summary>The operation this statistic is pushed with.</summary>
    public StatisticKind Kind { get; } = kind;

    public string ToIncrement() => "INC#" + ValueText();
    public string ToMaximum() => "MAX#" + ValueText();
    public string ToMinimum() => "MIN#" + ValueText();
    public string ToSet() => "SET#" + ValueText();
    public string ToDecrement() => "DEC#" + ValueText();

    /// <summary>The operation text of its <see cref="Kind"/>.</summary>
    public string ToOperation() => Kind switch
    {
        StatisticKind.Minimum => ToMinimum(),
        StatisticKind.Set => ToSet(),
        _ => ToIncrement(),
    };

    /// <summary>Whether a push carries it: increments always (zeros too), minimums and sets only once written.</summary>
    public bool IsSent => Kind == StatisticKind.Increment || Assigned;

    /// <summary>The value as the backend reads it (invariant culture).</summary>
    public abstract string ValueText();
}

/// <summary>A statistic over a signed 64-bit integer.</summary>
public sealed class LongStatistic(string name, long value, StatisticKind kind = StatisticKind.Increment) : StatisticOperation<long>(name, value, kind)
{
    public override string ValueText() => Value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A statistic over a double; its text always reads as a fraction ("2.0"), so the backend keeps it as one.</summary>
public sealed class DoubleStatistic(string name, double value, StatisticKind kind = StatisticKind.Increment) : StatisticOperation<double>(name, value, kind)
{
    public override string ValueText() => Text(Value);

    /// <summary>Round-trip text with a decimal point; a value that is not finite (never expected) reads as 0, which the backend takes.</summary>
    public static string Text(double value)
    {
        if (!double.IsFinite(value)) return "0.0";
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E') >= 0 ? text : text + ".0";
    }
}

/// <summary>
/// The player's named counters since the last successful push: launches, focused and play time, distance, points,
/// gold and gems by source and use, multiplayer results and link clicks. Durations are 100-nanosecond ticks, points
/// in time ticks since 0001-01-01 UTC. Each member is named like its key; keys are what the backend receives, spelling
/// included. Producers change values in place through <see cref="PlayerStatisticsStore.Record"/>.
/// </summary>
public sealed class PlayerStatisticsRecord
{
#pragma warning disable IDE1006, CA1707 // members are named like the backend's keys
    public readonly LongStatistic firstVersion = new("firstVersion", 0, StatisticKind.Minimum);
    public readonly LongStatistic lastVersion = new("lastVersion", 0, StatisticKind.Set);
    public readonly LongStatistic lastActivationTime = new("lastActivationTime", 0, StatisticKind.Set);
    public readonly LongStatistic sessionCount = new("sessionCount", 0);
    public readonly LongStatistic activeTime = new("activeTime", 0);
    public readonly LongStatistic gameplayTime = new("gameplayTime", 0);
    public readonly LongStatistic levelsLaunched = new("levelsLaunched", 0);
    public readonly LongStatistic interactionsCompleted = new("interactionsCompleted", 0);
    public readonly LongStatistic timeChallengesFinished = new("timeChallengesFinished", 0);
    public readonly LongStatistic rewardedVideosCompleted = new("rewardedVideosCompleted", 0);
    public readonly DoubleStatistic travelledDistance = new("travelledDistance", 0);
    public readonly LongStatistic pointsReceived = new("pointsReceived", 0);
    public readonly LongStatistic pointsReceivedFromProps = new("pointsReceivedFromProps", 0);
    public readonly LongStatistic pointsReceivedFromCombos = new("pointsReceivedFromCombos", 0);
    public readonly LongStatistic pointsReceivedFromInteractions = new("pointsReceivedFromInteractions", 0);
    public readonly LongStatistic pointsReceivedFromHitOtherPlayer = new("pointsReceivedFromHitOtherPlayer", 0);
    public readonly LongStatistic multiplayerGameplayTime = new("multiplayerGameplayTime", 0);
    public readonly LongStatistic multiplayerRoundsFinished = new("multiplayerRoundsFinished", 0);
    public readonly LongStatistic multiplayerRoundsWon = new("multiplayerRoundsWon", 0);
    public readonly LongStatistic multiplayerPlayerHits = new("multiplayerPlayerHits", 0);
    public readonly LongStatistic goldReceived = new("goldReceived", 0);
    public readonly LongStatistic goldReceivedFromSpawns = new("goldReceivedFromSpawns", 0);
    public readonly LongStatistic goldReceivedFromInteractions = new("goldReceivedFromInteractions", 0);
    public readonly LongStatistic goldReceivedFromStars = new("goldReceivedFromStars", 0);
    public readonly LongStatistic goldReceivedFromPoints = new("goldReceivedFromPoints", 0);
    public readonly LongStatistic goldReceivedFromTimeChallenge = new("goldReceivedFromTimeChallenge", 0);
    public readonly LongStatistic goldReceivedFromRewardedVideo = new("goldReceivedFromRewardedVideo", 0);
    public readonly LongStatistic goldReceivedFromMultiplayer = new("goldReceivedFromMultiplayer", 0);
    public readonly LongStatistic goldBought = new("goldBought", 0);
    public readonly LongStatistic goldBoughtForGems = new("goldBoughtForGems", 0);
    public readonly LongStatistic goldBoughtForRealMoney = new("goldBoughtForRealMoney", 0);
    public readonly LongStatistic goldSpent = new("goldSpent", 0);
    public readonly LongStatistic goldSpentOnCharacters = new("goldSpentOnCharacters", 0);
    public readonly LongStatistic goldSpentOnAccessories = new("goldSpentOnAccessories", 0);
    public readonly LongStatistic goldSpentOnUpdgrades = new("goldSpentOnUpdgrades", 0);
    public readonly LongStatistic goldSpentOnSkins = new("goldSpentOnSkins", 0);
    public readonly LongStatistic gemsReceived = new("gemsReceived", 0);
    public readonly LongStatistic gemsReceivedFromSpawns = new("gemsReceivedFromSpawns", 0);
    public readonly LongStatistic gemsReceivedFromInteractions = new("gemsReceivedFromInteractions", 0);
    public readonly LongStatistic gemsReceivedFromStars = new("gemsReceivedFromStars", 0);
    public readonly LongStatistic gemsReceivedFromTimeChallenge = new("gemsReceivedFromTimeChallenge", 0);
    public readonly LongStatistic gemsReceivedFromRewardedVideo = new("gemsReceivedFromRewardedVideo", 0);
    public readonly LongStatistic gemsReceivedFromMultiplayer = new("gemsReceivedFromMultiplayer", 0);
    public readonly LongStatistic gemsSpent = new("gemsSpent", 0);
    public readonly LongStatistic gemsBought = new("gemsBought", 0);
    public readonly LongStatistic gemsBoughtInPacks = new("gemsBoughtInPacks", 0);
    public readonly LongStatistic gemsBoughtInOffers = new("gemsBoughtInOffers", 0);
    public readonly LongStatistic gemsSpentOnCharacters = new("gemsSpentOnCharacters", 0);
    public readonly LongStatistic gemsSpentOnAccessories = new("gemsSpentOnAccessories", 0);
    public readonly LongStatistic gemsSpentOnUpdgrades = new("gemsSpentOnUpdgrades", 0);
    public readonly LongStatistic gemsSpentOnSkins = new("gemsSpentOnSkins", 0);
    public readonly LongStatistic gemsSpentOnLocationsUnlock = new("gemsSpentOnLocationsUnlock", 0);
    public readonly LongStatistic gemsSpentOnGold = new("gemsSpentOnGold", 0);
    public readonly LongStatistic startEvent = new("startEvent", 0, StatisticKind.Minimum);
    public readonly LongStatistic customisationLoaded = new("customisationLoaded", 0, StatisticKind.Minimum);
    public readonly LongStatistic gameplayStarted = new("gameplayStarted", 0, StatisticKind.Minimum);
    public readonly LongStatistic clickedFacebook = new("clickedFacebook", 0);
    public readonly LongStatistic clickedTwitter = new("clickedTwitter", 0);
    public readonly LongStatistic clickedPrivacy = new("clickedPrivacy", 0);
    public readonly LongStatistic clickedMoreGames = new("clickedMoreGames", 0);
    public readonly LongStatistic clickedInstagram = new("clickedInstagram", 0);
    public readonly LongStatistic clickedDiscord = new("clickedDiscord", 0);
#pragma warning restore IDE1006, CA1707

    /// <summary>The number of statistics a record holds.</summary>
    public const int Count = 62;

    private LongStatistic[]? _longs;

    /// <summary>Every integer statistic in the record's order (all but <see cref="travelledDistance"/>).</summary>
    public IReadOnlyList<LongStatistic> Longs => _longs ??=
    [
        firstVersion, lastVersion, lastActivationTime, sessionCount, activeTime, gameplayTime, levelsLaunched, interactionsCompleted,
        timeChallengesFinished, rewardedVideosCompleted, pointsReceived, pointsReceivedFromProps, pointsReceivedFromCombos,
        pointsReceivedFromInteractions, pointsReceivedFromHitOtherPlayer, multiplayerGameplayTime, multiplayerRoundsFinished,
        multiplayerRoundsWon, multiplayerPlayerHits, goldReceived, goldReceivedFromSpawns, goldReceivedFromInteractions,
        goldReceivedFromStars, goldReceivedFromPoints, goldReceivedFromTimeChallenge, goldReceivedFromRewardedVideo,
        goldReceivedFromMultiplayer, goldBought, goldBoughtForGems, goldBoughtForRealMoney, goldSpent, goldSpentOnCharacters,
        goldSpentOnAccessories, goldSpentOnUpdgrades, goldSpentOnSkins, gemsReceived, gemsReceivedFromSpawns,
        gemsReceivedFromInteractions, gemsReceivedFromStars, gemsReceivedFromTimeChallenge, gemsReceivedFromRewardedVideo,
        gemsReceivedFromMultiplayer, gemsSpent, gemsBought, gemsBoughtInPacks, gemsBoughtInOffers, gemsSpentOnCharacters,
        gemsSpentOnAccessories, gemsSpentOnUpdgrades, gemsSpentOnSkins, gemsSpentOnLocationsUnlock, gemsSpentOnGold, startEvent,
        customisationLoaded, gameplayStarted, clickedFacebook, clickedTwitter, clickedPrivacy, clickedMoreGames, clickedInstagram,
        clickedDiscord,
    ];

    /// <summary>The keys in the record's order.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            var longs = Longs;
            for (var i = 0; i < longs.Count; i++)
            {
                if (ReferenceEquals(longs[i], pointsReceived)) yield return travelledDistance.Name;
                yield return longs[i].Name;
            }
        }
    }

    /// <summary>The integer statistic with <paramref name="key"/>, or null (also for <see cref="travelledDistance"/>).</summary>
    public LongStatistic? Find(string key)
    {
        var longs = Longs;
        for (var i = 0; i < longs.Count; i++)
            if (string.Equals(longs[i].Name, key, StringComparison.Ordinal)) return longs[i];
        return null;
    }

    /// <summary>The value under <paramref name="key"/> as a double (any member, the distance included); 0 for an unknown key.</summary>
    public double ValueOf(string key)
        => string.Equals(key, travelledDistance.Name, StringComparison.Ordinal) ? travelledDistance.Value : Find(key)?.Value ?? 0;
}
