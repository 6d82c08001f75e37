using GameData;
using GameLogic.Session;

namespace Ads;

/// <summary>Applies its actions to the same state, first to last. The array is the caller's, not a copy.</summary>
public sealed class CompositeOfferAction(IRewardOfferAction[] actions) : IRewardOfferAction
{
    private readonly IRewardOfferAction[] _actions = actions ?? throw new ArgumentNullException(nameof(actions));

    public void Apply(RewardOfferState state)
    {
        for (var i = 0; i < _actions.Length; i++) _actions[i].Apply(state);
    }
}

public sealed class IncrementShownCountAction : IRewardOfferAction
{
    public void Apply(RewardOfferState state) => state.shownCount++;
}

public sealed class ResetShownCountAction : IRewardOfferAction
{
    public void Apply(RewardOfferState state) => state.shownCount = 0;
}

public sealed class ClearAvailableAction : IRewardOfferAction
{
    public void Apply(RewardOfferState state) => state.available = false;
}

public sealed class SetAvailableAction : IRewardOfferAction
{
    public void Apply(RewardOfferState state) => state.available = true;
}

/// <summary>Stamps the show with the local date and time now.</summary>
public sealed class RecordShowTimeAction : IRewardOfferAction
{
    public void Apply(RewardOfferState state) => state.lastShownTicks = OfferClock.LocalNow().Ticks;
}

/// <summary>What an offer pays for a finished time challenge.</summary>
public interface IRewardAmountRule
{
    int Amount(TimeChallengeResult result);
}

/// <summary>The current location's rewarded-video gold multiplier times the challenge's gold.</summary>
public sealed class GoldMultiplierRule : IRewardAmountRule
{
    public int Amount(TimeChallengeResult result)
        => MultiplierRules.Multiply(result.gold, ConfigAccess.GetTimeChallengeConfig(GameConfigService.GetCurrentLocation()).ads.goldMultiplier);
}

/// <summary>The current location's rewarded-video gems multiplier times the challenge's gems.</summary>
public sealed class GemsMultiplierRule : IRewardAmountRule
{
    public int Amount(TimeChallengeResult result)
        => MultiplierRules.Multiply(result.gems, ConfigAccess.GetTimeChallengeConfig(GameConfigService.GetCurrentLocation()).ads.gemsMultiplier);
}

public static class MultiplierRules
{
    /// <summary>
    /// <paramref name="amount"/> times <paramref name="multiplier"/> in single precision, truncated toward zero;
    /// a product beyond the int range is held at its end (nothing wraps round to a negative reward).
    /// </summary>
    public static int Multiply(int amount, float multiplier)
    {
        var product = (float)amount * multiplier;
        if (float.IsNaN(product)) return 0;
        if (product >= int.MaxValue) return int.MaxValue;
        if (product <= int.MinValue) return int.MinValue;
        return (int)product;
    }
}
