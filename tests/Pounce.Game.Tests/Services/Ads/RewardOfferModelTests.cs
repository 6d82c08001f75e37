using Ads;
using CommonUtils;
using DataModule;
using GameData;
using GameLogic.Session;
using Pounce.Game.Tests.PlayerData;
using Pounce.Testing;

namespace Pounce.Game.Tests.Services.Ads;

/// <summary>The offer's conditions, actions and amount rules over a small configuration, with a fixed local clock.</summary>
public sealed class RewardOfferModelTests : IDisposable
{
    private readonly GlobalConfig _config = PlayerDataFixtures.Config();
    private readonly TestHost _host;
    private DateTime _now = new(2024, 5, 10, 12, 0, 0);

    public RewardOfferModelTests()
    {
        _config.Others.ads = new AdsConfig { isEnabled = true, adsCountPerDay = 3, videoOfferConfig = new RewardedVideoOfferConfig { baseOffers = [] } };
        _config.Econimics.Roots[0].TimeChallengeStarsFlag = 1;
        foreach (var location in _config.Econimics.Locations)
        {
            location.TimeChallengeSec = 120;
            location.timeChallengeAdsGoldMultiplier = 3f;
            location.timeChallengeAdsGemsMultiplier = 2f;
        }
        _host = PlayerDataFixtures.Host(config: _config);
        _host.LoadScene(_ => { });
        GameConfigService.Selections = LoadoutStore.Selections;
        LoadoutStore.SetLocationId("first");
        OfferClock.LocalNow = () => _now;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Counts its checks and answers as told.</summary>
    private sealed class Probe(bool answer) : IRewardOfferCondition
    {
        public int Checks { get; private set; }

        public bool Check(RewardOfferState state)
        {
            Checks++;
            return answer;
        }
    }

    [Fact]
    public void Composites_are_lazy_in_order_an_empty_AllOf_holds_and_an_empty_AnyOf_does_not()
    {
        var state = new RewardOfferState();
        Assert.True(new AllOfCondition([]).Check(state));
        Assert.False(new AnyOfCondition([]).Check(state));

        _config.Others.ads.isEnabled = false;
        var after = new Probe(true);
        Assert.False(new AllOfCondition([new AdsEnabledCondition(), after]).Check(state));
        Assert.Equal(0, after.Checks);

        var first = new Probe(true);
        var second = new Probe(true);
        Assert.True(new AnyOfCondition([first, second]).Check(state));
        Assert.Equal((1, 0), (first.Checks, second.Checks));
    }

    [Theory]
    [InlineData(0L, "2024-05-10 12:00", true)]
    [InlineData(-1L, "2024-05-11 00:01", true)]
    [InlineData(-2L, "2024-05-10 23:59", false)]
    public void A_new_day_begins_at_the_local_midnight_after_the_last_show(long lastShown, string now, bool holds)
    {
        // -1: shown at 23:59 the day before; -2: shown at 00:01 the same day.
        var ticks = lastShown switch
        {
            -1L => new DateTime(2024, 5, 10, 23, 59, 0).Ticks,
            -2L => new DateTime(2024, 5, 10, 0, 1, 0).Ticks,
            _ => lastShown,
        };
        _now = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(holds, new NewDayCondition().Check(new RewardOfferState { lastShownTicks = ticks }));
    }

    [Fact]
    public void The_show_limit_holds_below_the_daily_count_and_a_new_day_resets_the_count_at_the_check()
    {
        var limit = new ShowLimitCondition();
        var show = new CompositeOfferAction([new RecordShowTimeAction(), new IncrementShownCountAction()]);
        var state = new RewardOfferState();
        for (var shown = 0; shown < 3; shown++)
        {
            Assert.True(limit.Check(state), $"after {shown} shows");
            show.Apply(state);
        }
        Assert.Equal(3, state.shownCount);
        Assert.False(limit.Check(state));

        _now = new DateTime(2024, 5, 11, 0, 1, 0);
        Assert.True(limit.Check(state));
        Assert.Equal(0, state.shownCount);
        // The time of the last show stays until the next show.
        Assert.Equal(new DateTime(2024, 5, 10, 12, 0, 0).Ticks, state.lastShownTicks);

        _config.Others.ads.adsCountPerDay = 0;
        Assert.False(limit.Check(new RewardOfferState()));
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(5, 0, true)]
    public void A_positive_reward_is_gold_above_0_or_at_least_one_gem(int gold, int gems, bool holds)
        => Assert.Equal(holds, new PositiveRewardCondition(new TimeChallengeResult(100, gold, gems, 1)).Check(new RewardOfferState()));

    [Fact]
    public void The_star_reward_needs_the_economics_flag_and_the_available_mark_and_no_best_score_reads_the_current_location()
    {
        var condition = new StarRewardAvailableCondition();
        Assert.True(condition.Check(new RewardOfferState { available = true }));
        Assert.False(condition.Check(new RewardOfferState { available = false }));
        _config.Econimics.Roots[0].TimeChallengeStarsFlag = 0;
        Assert.False(condition.Check(new RewardOfferState { available = true }));

        // Never finished: its record is made with best score 0.
        Assert.True(new NoBestScoreCondition().Check(new RewardOfferState()));
        UserDataService.CurrentLocationData().HighScore = 40;
        Assert.False(new NoBestScoreCondition().Check(new RewardOfferState()));
    }

    [Fact]
    public void The_actions_change_only_their_own_field()
    {
        var state = new RewardOfferState { lastShownTicks = 7, shownCount = 2, available = true };
        new CompositeOfferAction([]).Apply(state);
        Assert.Equal((7L, 2, true), (state.lastShownTicks, state.shownCount, state.available));

        new CompositeOfferAction([new RecordShowTimeAction(), new IncrementShownCountAction()]).Apply(state);
        Assert.Equal((_now.Ticks, 3), (state.lastShownTicks, state.shownCount));

        state.shownCount = 5;
        new ResetShownCountAction().Apply(state);
        Assert.Equal(0, state.shownCount);

        new ClearAvailableAction().Apply(state);
        new SetAvailableAction().Apply(state);
        Assert.True(state.available);
        new SetAvailableAction().Apply(state);
        new ClearAvailableAction().Apply(state);
        Assert.False(state.available);
    }

    [Theory]
    [InlineData(40, 0, 120, 0)]
    [InlineData(0, 2, 0, 4)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(int.MaxValue, 0, int.MaxValue, 0)]
    [InlineData(1_000_000_000, 1_500_000_000, int.MaxValue, int.MaxValue)]
    public void The_rules_multiply_by_the_current_locations_multipliers_and_hold_at_the_int_range(int gold, int gems, int offeredGold, int offeredGems)
    {
        var result = new TimeChallengeResult(1000, gold, gems, 2);
        Assert.Equal(offeredGold, new GoldMultiplierRule().Amount(result));
        Assert.Equal(offeredGems, new GemsMultiplierRule().Amount(result));
    }

    [Fact]
    public void A_multiplier_of_0_gives_0_and_the_rules_read_the_location_anew_at_each_call()
    {
        var result = new TimeChallengeResult(1000, 40, 3, 2);
        _config.Econimics.Locations[1].timeChallengeAdsGoldMultiplier = 0f;
        Assert.Equal(0, new GoldMultiplierRule().Amount(result));
        LoadoutStore.SetLocationId("second");
        Assert.Equal(120, new GoldMultiplierRule().Amount(result));
    }

    [Fact]
    public void A_multiplier_below_1_is_reported_at_load_with_the_location_id_and_a_location_without_challenge_is_not()
    {
        _config.Econimics.Locations[2].timeChallengeAdsGoldMultiplier = 0.5f;
        _config.Econimics.Locations[3].timeChallengeAdsGemsMultiplier = 0f;
        _config.Econimics.Locations[0].TimeChallengeSec = 0;
        _config.Econimics.Locations[0].timeChallengeAdsGoldMultiplier = 0f;
        var problems = ConfigValidation.Check(_config).Where(p => p.Contains("multiplier", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, problems.Count);
        Assert.Contains("Location \"second\": timeChallengeAdsGoldMultiplier is 0.5", problems[0], StringComparison.Ordinal);
        Assert.Contains("Location \"third\": timeChallengeAdsGemsMultiplier is 0", problems[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_multiplier_in_the_stored_configuration_reads_as_a_fraction()
    {
        var json = JsonSerialization.Serialize(new LocationConfig { id = "x", timeChallengeAdsGoldMultiplier = 1.5f, timeChallengeAdsGemsMultiplier = 2f }, Newtonsoft.Json.Formatting.None);
        var read = JsonSerialization.Deserialize<LocationConfig>(json.Replace("2.0", "2", StringComparison.Ordinal))!;
        Assert.Equal((1.5f, 2f), (read.timeChallengeAdsGoldMultiplier, read.timeChallengeAdsGemsMultiplier));
    }
}
