using DataModule;
using GameData;
using GameLogic.Session;
using Pounce.Engine;

namespace Ads;

/// <summary>
/// The state of one rewarded offer, changed in place by its conditions and actions and saved by the
/// offer that owns it. Its stored form is a JSON object with exactly these three members.
/// </summary>
public sealed class RewardOfferState
{
    /// <summary>Local wall-clock time of the last show in ticks of 100 ns since 0001-01-01; 0 when never shown.</summary>
    public long lastShownTicks;

    /// <summary>Shows counted since the last daily reset.</summary>
    public int shownCount;

    /// <summary>The last finished time challenge claimed a new star reward.</summary>
    public bool available;
}

/// <summary>One question about an offer; a check may change the state it is given.</summary>
public interface IRewardOfferCondition
{
    bool Check(RewardOfferState state);
}

/// <summary>One change of an offer's state.</summary>
public interface IRewardOfferAction
{
    void Apply(RewardOfferState state);
}

/// <summary>The local wall clock the offers read; the run's own, so a test can set a fixed time.</summary>
public static class OfferClock
{
    private sealed class State
    {
        public Func<DateTime>? LocalNow;
    }

    /// <summary>The local date and time now.</summary>
    public static Func<DateTime> LocalNow
    {
        get => EngineRuntime.CurrentState<State>()?.LocalNow ?? DefaultNow;
        set => EngineRuntime.RunState<State>().LocalNow = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static DateTime DefaultNow() => DateTime.Now;
}

/// <summary>Every child holds; the children are asked in order and the first that fails ends it. No children: holds.</summary>
public sealed class AllOfCondition(IRewardOfferCondition[] conditions) : IRewardOfferCondition
{
    private readonly IRewardOfferCondition[] _conditions = conditions ?? throw new ArgumentNullException(nameof(conditions));

    public bool Check(RewardOfferState state)
    {
        foreach (var condition in _conditions)
            if (!condition.Check(state)) return false;
        return true;
    }
}

/// <summary>One child holds; the children are asked in order and the first that holds ends it. No children: fails.</summary>
public sealed class AnyOfCondition(IRewardOfferCondition[] conditions) : IRewardOfferCondition
{
    private readonly IRewardOfferCondition[] _conditions = conditions ?? throw new ArgumentNullException(nameof(conditions));

    public bool Check(RewardOfferState state)
    {
        foreach (var condition in _conditions)
            if (condition.Check(state)) return true;
        return false;
    }
}

/// <summary>Ads are switched on in the game configuration (a configuration without ads settings counts as off).</summary>
public sealed class AdsEnabledCondition : IRewardOfferCondition
{
    public bool Check(RewardOfferState state) => AdsSettings.Current()?.isEnabled == true;
}

/// <summary>The current location has no best time-challenge score yet.</summary>
public sealed class NoBestScoreCondition : IRewardOfferCondition
{
    public bool Check(RewardOfferState state) => UserDataService.CurrentLocationData().HighScore == 0;
}

/// <summary>The economics' star flag is on (read first) and the last finish claimed a new star reward.</summary>
public sealed class StarRewardAvailableCondition : IRewardOfferCondition
{
    public bool Check(RewardOfferState state)
    {
        var roots = GameConfigService.GetGlobalConfig().Econimics?.Roots;
        var flag = roots is { Length: > 0 } && roots[0] is { } root ? root.TimeChallengeStarsFlag : 0;
        return flag > 0 && state.available;
    }
}

/// <summary>A finished challenge paid something: at least one gem, or gold above 0.</summary>
public sealed class PositiveRewardCondition(TimeChallengeResult result) : IRewardOfferCondition
{
    private readonly TimeChallengeResult _result = result;

    public bool Check(RewardOfferState state) => _result.gems >= 1 || _result.gold > 0;
}

/// <summary>The local calendar day has moved past the day of the last show (always so when never shown).</summary>
public sealed class NewDayCondition : IRewardOfferCondition
{
    public bool Check(RewardOfferState state)
    {
        var now = OfferClock.LocalNow();
        var lastDay = new DateTime(Math.Clamp(state.lastShownTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks)).Date;
        // Plain wall-clock arithmetic, whole days truncated toward zero.
        return (int)(now - lastDay).TotalDays > 0;
    }
}

/// <summary>
/// Fewer shows today than <c>adsCountPerDay</c>; on a new local day the count is first reset to 0 (the
/// time of the last show stays, so the reset repeats at each check until the next show).
/// </summary>
public sealed class ShowLimitCondition : IRewardOfferCondition
{
    private readonly NewDayCondition _newDay = new();
    private readonly ResetShownCountAction _reset = new();

    public bool Check(RewardOfferState state)
    {
        if (_newDay.Check(state)) _reset.Apply(state);
        return state.shownCount < (AdsSettings.Current()?.adsCountPerDay ?? 0);
    }
}

/// <summary>The ads settings of the game configuration, or none when the configuration has none.</summary>
internal static class AdsSettings
{
    public static AdsConfig? Current()
    {
        try
        {
            return GameConfigService.GetGlobalConfig().Others?.ads;
        }
        catch (Exception e) when (e is GameConfigException or InvalidOperationException)
        {
            return null;
        }
    }
}
