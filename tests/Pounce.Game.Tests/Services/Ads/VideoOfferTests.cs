using Ads;
using DataModule;
using GameData;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;
using Pounce.Testing;
using StatisticsModule;

namespace Pounce.Game.Tests.Services.Ads;

/// <summary>The shop's video offer: its countdown across runs, its one reward, its video requests and its analytics.</summary>
public sealed class VideoOfferTests
{
    private static readonly OfferConfig Gold150 = new() { id = "video_gold", displayName = "Free Gold", IsVideo = true, Gold = 150 };

    private static TestHost Host(IPreferencesStore store, bool enabled = true, float duration = 150f, float? stored = null)
    {
        var config = PlayerDataFixtures.Config();
        config.Others.ads = new AdsConfig
        {
            isEnabled = enabled,
            videoOfferConfig = new RewardedVideoOfferConfig { availabilityDuration = duration, baseOffers = [Gold150] },
        };
        var host = PlayerDataFixtures.Host(store, config);
        host.LoadScene(_ => { });
        if (stored is { } seconds)
        {
            UserDataService.Data.Progress!.RewardedOfferTime = seconds;
            UserDataService.SaveLocal();
        }
        return host;
    }

    private static Behaviour Counter(TestHost host) => host.Create("Badge").AddComponent<EmptyComponent>();

    [Fact]
    public void The_countdown_goes_on_from_the_stored_seconds_after_a_restart_and_then_expires()
    {
        var store = new MemoryPreferencesStore();
        using (var first = Host(store, stored: 146.5f))
        {
            var offer = new VideoOffer();
            offer.StartCountdown(Counter(first));
            first.StepUntil(() => offer.Elapsed >= 148.5f, "two counted seconds", 300);
            offer.SaveProgress();
        }
        using var host = Host(store);
        var again = new VideoOffer();
        Assert.Equal(148.5f, again.Elapsed);
        Assert.True(again.IsAvailable);
        var ticks = new List<float>();
        var expired = 0;
        again.Tick += ticks.Add;
        again.Expired += () => expired++;
        again.StartCountdown(Counter(host));
        host.StepUntil(() => expired == 1, "the expiry", 400);
        Assert.Equal([149.5f, 150.5f], ticks);
        Assert.False(again.IsAvailable);
        host.Step(120);
        Assert.Equal(1, expired);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_game_is_paused()
    {
        using var host = Host(new MemoryPreferencesStore());
        var offer = new VideoOffer();
        offer.StartCountdown(Counter(host));
        Time.TimeScale = 0f;
        host.Step(180);
        Assert.Equal(0f, offer.Elapsed);
        Time.TimeScale = 1f;
        host.StepUntil(() => offer.Elapsed >= 1f, "a counted second", 200);
    }

    [Theory]
    [InlineData(true, 150f, 150f)]
    [InlineData(true, 150f, 400f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 150f, 0f)]
    public void An_offer_with_its_time_used_up_or_without_ads_is_never_available_and_a_used_up_one_expires_at_once(bool enabled, float duration, float stored)
    {
        using var host = Host(new MemoryPreferencesStore(), enabled, duration, stored);
        var offer = new VideoOffer();
        Assert.False(offer.IsAvailable);
        GameConfigService.GetAdsConfig().isEnabled = true;
        Assert.False(offer.IsAvailable);
        if (!enabled) return;
        var (ticks, expired) = (0, 0);
        offer.Tick += _ => ticks++;
        offer.Expired += () => expired++;
        offer.StartCountdown(Counter(host));
        host.Step(3);
        Assert.Equal((0, 1), (ticks, expired));
    }

    [Fact]
    public void A_granted_reward_is_paid_once_and_the_offer_never_returns_for_the_profile()
    {
        var store = new MemoryPreferencesStore();
        using (var host = Host(store))
        {
            var provider = ScriptedAdProvider.Install();
            var offer = new VideoOffer();
            var gold = CurrencyView.Wallet.Gold;
            var (requested, rewarded) = (0, 0);
            offer.VideoRequested += () => requested++;
            offer.Rewarded += () => rewarded++;
            RewardGranter? granter = null;
            var successes = 0;
            offer.ShowVideo(g => { granter = g; successes++; }, () => Assert.Fail("no failure"));
            Assert.Equal(1, requested);
            // A second request while the first plays fails at once and asks the provider nothing.
            var refused = 0;
            offer.ShowVideo(_ => Assert.Fail("no second video"), () => refused++);
            Assert.Equal((1, 1), (provider.Shows.Count, refused));

            provider.Shows[0].Success();
            provider.Shows[0].Success();
            Assert.Equal(1, successes);
            // Nothing is paid until the caller uses the granter, and then only once.
            Assert.Equal(gold, CurrencyView.Wallet.Gold);
            granter!(false);
            granter(false);
            offer.GrantReward(false);
            Assert.Equal(gold + 150, CurrencyView.Wallet.Gold);
            Assert.Equal(1, rewarded);
            Assert.Equal(1, provider.Loads);
            Assert.Equal(150, StatisticsRecorder.Get(StatisticsRecorder.GoldReceivedFromRewardedVideo));
            Assert.Equal(1, StatisticsRecorder.Get(StatisticsRecorder.RewardedVideosCompleted));
            Assert.False(offer.IsAvailable);
            Assert.Equal(150f, UserDataService.Data.Progress!.RewardedOfferTime);
            offer.SaveProgress();
            Assert.Equal(150f, UserDataStorage.LoadLocalOrDefault().Progress!.RewardedOfferTime);
            var after = 0;
            offer.ShowVideo(_ => Assert.Fail("a used offer shows no video"), () => after++);
            Assert.Equal((1, 1), (provider.Shows.Count, after));
        }
        using var next = Host(store);
        Assert.False(new VideoOffer().IsAvailable);
    }

    [Fact]
    public void A_failed_video_runs_the_failure_before_the_preload_and_grants_nothing()
    {
        using var host = Host(new MemoryPreferencesStore());
        var provider = ScriptedAdProvider.Install();
        var offer = new VideoOffer();
        var rewarded = 0;
        offer.Rewarded += () => rewarded++;
        var loadsAtFailure = -1;
        offer.ShowVideo(_ => Assert.Fail("no success"), () => loadsAtFailure = provider.Loads);
        provider.Shows[0].Failure();
        provider.Shows[0].Success();
        Assert.Equal(0, loadsAtFailure);
        Assert.Equal(1, provider.Loads);
        Assert.Equal(0, rewarded);
        Assert.True(offer.IsAvailable);
        Assert.False(offer.IsUsed);
    }

    [Fact]
    public void The_tracker_reports_only_the_first_offer_of_the_run_and_only_when_it_was_available()
    {
        using (var host = Host(new MemoryPreferencesStore(), stored: 400f))
        {
            var unavailable = new VideoOffer();
            ShopVideoOfferTracker.Track(unavailable);
            ShopVideoOfferTracker.Track(new VideoOffer());
            Assert.Same(unavailable, ShopVideoOfferTracker.Tracked);
            Assert.Empty(OfferEvents.Queued());
        }
        using var run = Host(new MemoryPreferencesStore());
        var provider = ScriptedAdProvider.Install();
        var offer = new VideoOffer();
        ShopVideoOfferTracker.Track(offer);
        ShopVideoOfferTracker.Track(offer);
        offer.ShowVideo(_ => { }, () => { });
        provider.Shows[0].Failure();
        offer.ShowVideo(g => g(false), () => { });
        provider.Shows[1].Success();
        Assert.Equal(
            [("VideoOffer:Received", 150, 0, "Shop"), ("VideoOffer:Clicked", 150, 0, "Shop"), ("VideoOffer:Clicked", 150, 0, "Shop"), ("VideoOffer:RewardReceived", 150, 0, "Shop")],
            OfferEvents.Queued());
    }
}
