using Ads;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;
using StatisticsModule;

namespace Pounce.Game.Tests.Services.Ads;

/// <summary>
/// The result screen's rewarded video after a time challenge in the apartment: first challenge ever, 400
/// points at 10 points a gold (40 gold), no star, and a gold multiplier of 3 (the offer: 120 gold, 80 more).
/// </summary>
public sealed class ChallengeRewardOfferTests
{
    private static TestHost Start(Action? beforeScene = null)
    {
        var host = GameTestHost.CreateWithGameContent();
        beforeScene?.Invoke();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var location = Controller.locationConfig!;
        location.PointsFor1Gold = 10;
        location.PointsRequired1Star = 1000;
        location.PointsRequired2Star = 2000;
        location.PointsRequired3Star = 3000;
        location.timeChallengeAdsGoldMultiplier = 3f;
        location.timeChallengeAdsGemsMultiplier = 2f;
        return host;
    }

    private static GameController Controller => Dependencies.Load<GameController>()!;

    private static ResultScreenView Result => Dependencies.Load<ResultScreenViewContainer>()!.view!;

    private static RewardedOfferView Offer => Result.rewardedOfferView!;

    private static OkDialogView Dialog => Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;

    private static void Finish(TestHost host, int score)
    {
        var finished = false;
        void OnFinished(TimeChallengeResult _) => finished = true;
        Controller.TimeChallenge!.Finished += OnFinished;
        Controller.ResetScore();
        Controller.StartTimeChallenge(1f);
        Controller.AddScore(score);
        host.StepUntil(() => finished, "the finish", 300);
        Controller.TimeChallenge.Finished -= OnFinished;
    }

    /// <summary>Steps until the offer panel shows; returns the real seconds it took.</summary>
    private static float UntilOffer(TestHost host)
    {
        var from = Time.UnscaledTime;
        host.StepUntil(() => Offer.IsShown, "the offer", 600);
        var took = Time.UnscaledTime - from;
        host.Step();
        return took;
    }

    [Fact]
    public void A_first_finish_offers_three_times_the_gold_after_three_seconds_of_real_time_and_counts_the_show()
    {
        using var host = Start();
        Finish(host, 400);
        Assert.True(TimePause.IsPaused);
        Assert.Contains(host.Messages(), m => m.EndsWith("offer available, total: , gold: 120, gems: 0", StringComparison.Ordinal));
        Assert.False(Offer.IsShown);
        Assert.InRange(UntilOffer(host), 2.95f, 3.1f);
        Assert.Equal("+120", Offer.goldText!.Text);
        Assert.Equal("0", Offer.gemsText!.Text);
        Assert.Equal(new TimeChallengeResult(400, 120, 0, 0), Offer.Total);
        Assert.Equal(new TimeChallengeResult(0, 80, 0, 0), Offer.Bonus);
        Assert.Equal([("VideoOffer:Received", 80, 0, "TimeChallenge")], OfferEvents.Queued());

        var stored = ChallengeRewardOffer.LoadState();
        Assert.Equal(1, stored.shownCount);
        Assert.True(stored.lastShownTicks > 0);
        // Declining pays nothing and reports nothing more.
        var gold = CurrencyView.Wallet.Gold;
        Offer.buttons[0]!.OnClick.Invoke();
        Assert.False(Offer.IsShown);
        Assert.True(Result.IsShown);
        Assert.Equal(gold, CurrencyView.Wallet.Gold);
        Assert.Single(OfferEvents.Queued());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Continue_before_the_three_seconds_means_no_offer_at_all()
    {
        using var host = Start();
        Finish(host, 400);
        host.Step(60);
        Result.Continue();
        host.Step(5 * 60);
        Assert.False(Offer.IsShown);
        Assert.False(Result.IsOfferPending);
    }

    [Fact]
    public void Watching_pays_the_bonus_once_shows_the_totals_plays_the_coins_once_and_continues_once()
    {
        using var host = Start();
        var provider = ScriptedAdProvider.Install();
        Finish(host, 400);
        UntilOffer(host);
        var gold = CurrencyView.Wallet.Gold;
        var fromVideo = StatisticsRecorder.Get(StatisticsRecorder.GoldReceivedFromRewardedVideo);
        var receiver = Result.ActionsReceiver!;
        var (requested, granted, closed) = (0, 0, 0);
        receiver.VideoRequested += _ => requested++;
        receiver.VideoRewardGranted += _ => granted++;
        receiver.RewardClosed += () => closed++;

        Offer.buttons[1]!.OnClick.Invoke();
        Offer.WatchVideo();
        Assert.Single(provider.Shows);
        Assert.Equal(1, requested);
        Assert.False(Offer.IsShown);
        Assert.True(Dependencies.Load<LoadingLightViewContainer>()!.view!.IsShown);

        // The provider answers twice, then once more with a failure.
        provider.Shows[0].Success();
        provider.Shows[0].Success();
        provider.Shows[0].Failure();
        Assert.False(Dependencies.Load<LoadingLightViewContainer>()!.view!.IsShown);
        Assert.Equal(1, provider.Loads);
        Assert.Equal(gold + 80, CurrencyView.Wallet.Gold);
        Assert.Equal(fromVideo + 80, StatisticsRecorder.Get(StatisticsRecorder.GoldReceivedFromRewardedVideo));
        Assert.Equal(1, granted);
        Assert.False(Dialog.IsShown);

        // The receiver's own guard: a grant with no video asked for pays nothing.
        receiver.GrantVideoReward(Offer.Total, Offer.Bonus);
        Assert.Equal(gold + 80, CurrencyView.Wallet.Gold);

        var popup = Dependencies.Load<VideoRewardViewContainer>()!.view!;
        Assert.True(popup.IsShown);
        Assert.Equal("+120", popup.coinsAmountText!.Text);
        Assert.Equal("0", popup.gemsAmountText!.Text);
        var coins = popup.coinAnimation!;
        var plays = 0;
        coins.Completed += () => plays++;
        popup.buttons[0]!.OnClick.Invoke();
        popup.StartEffect();
        Assert.False(popup.collectButton!.ActiveSelf);
        Assert.True(coins.IsPlaying);
        host.StepUntil(() => !popup.IsShown, "the coins landing", 600);
        host.Step(10);
        Assert.Equal(1, plays);
        Assert.Equal(1, closed);
        // Closing the reward continues as the Continue button does.
        Assert.False(Result.IsShown);
        Assert.False(TimePause.IsPaused);
        Assert.Equal(CurrencyView.Wallet.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), CurrencyView.Find()!.goldLable!.Text);
        Assert.Equal(
            [("VideoOffer:Received", 80, 0, "TimeChallenge"), ("VideoOffer:Clicked", 80, 0, "TimeChallenge"), ("VideoOffer:RewardReceived", 80, 0, "TimeChallenge")],
            OfferEvents.Queued());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_desktop_video_closed_before_its_end_pays_nothing_and_says_so()
    {
        using var host = Start();
        AdProviderRegistry.CurrentKind = AdProviderKind.Real;
        var video = Dependencies.Load<SimulatedVideoViewContainer>()!.view!;
        Finish(host, 400);
        UntilOffer(host);
        var gold = CurrencyView.Wallet.Gold;
        Offer.WatchVideo();
        host.Step(30);
        Assert.True(video.IsShown);
        video.Close();
        host.Step(3);
        Assert.True(Dialog.IsShown);
        Assert.Equal(RewardedOfferView.VideoFailedText, Dialog.Text);
        Assert.Equal(gold, CurrencyView.Wallet.Gold);
        // The result stays, without the offer.
        Assert.True(Result.IsShown);
        Assert.False(Offer.IsShown);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_desktop_video_watched_to_its_end_pays_the_bonus()
    {
        using var host = Start();
        AdProviderRegistry.CurrentKind = AdProviderKind.Real;
        Dependencies.Get<AdProviderConfig>()!.simulatedVideoSeconds = 1f;
        var video = Dependencies.Load<SimulatedVideoViewContainer>()!.view!;
        Finish(host, 400);
        UntilOffer(host);
        var gold = CurrencyView.Wallet.Gold;
        Offer.WatchVideo();
        host.StepUntil(() => video.IsWatched, "the end of the video", 300);
        Assert.Equal(gold, CurrencyView.Wallet.Gold);
        host.StepUntil(() => Dependencies.Load<VideoRewardViewContainer>()!.view!.IsShown, "the reward popup", 300);
        Assert.False(video.IsShown);
        Assert.Equal(gold + 80, CurrencyView.Wallet.Gold);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void After_the_first_finish_an_offer_follows_only_a_finish_that_claimed_a_new_star()
    {
        using var host = Start();
        var location = Controller.locationConfig!;
        Finish(host, 400);
        Result.Continue();
        // A best score now, and this finish claims the first star: no offer yet, but the next finish may have one.
        location.PointsRequired1Star = 300;
        Finish(host, 400);
        host.Step(4 * 60);
        Assert.False(Offer.IsShown);
        Assert.True(Controller.RewardOffer!.State.available);
        Result.Continue();
        Finish(host, 400);
        UntilOffer(host);
        Assert.Equal(new TimeChallengeResult(0, 80, 0, 0), Offer.Bonus);
        Result.Continue();
        // That finish claimed nothing new, so the next one offers nothing.
        Finish(host, 400);
        host.Step(4 * 60);
        Assert.False(Offer.IsShown);
        Assert.Equal(2, ChallengeRewardOffer.LoadState().shownCount);
    }

    [Fact]
    public void A_forced_failure_says_the_video_cannot_be_loaded_and_pays_nothing()
    {
        using var host = Start();
        AdProviderRegistry.CurrentKind = AdProviderKind.Real;
        Dependencies.Get<AdProviderConfig>()!.simulatedVideoFails = true;
        Finish(host, 400);
        UntilOffer(host);
        var gold = CurrencyView.Wallet.Gold;
        Offer.WatchVideo();
        host.Step(3);
        Assert.Equal(RewardedOfferView.VideoFailedText, Dialog.Text);
        Assert.True(Dialog.IsShown);
        Assert.Equal(gold, CurrencyView.Wallet.Gold);
        Assert.False(Dependencies.Load<LoadingLightViewContainer>()!.view!.IsShown);
        Assert.Equal(["VideoOffer:Received", "VideoOffer:Clicked"], OfferEvents.Queued().Select(e => e.Name));
    }

    [Theory]
    [InlineData("ads off")]
    [InlineData("multiplier 0.5")]
    [InlineData("multiplier 1")]
    [InlineData("no reward")]
    public void No_offer_is_made_without_ads_with_a_multiplier_that_would_not_pay_or_without_a_reward(string why)
    {
        using var host = Start();
        var location = Controller.locationConfig!;
        var score = 400;
        switch (why)
        {
            case "ads off":
                GameConfigService.GetAdsConfig().isEnabled = false;
                break;
            case "multiplier 0.5":
                location.timeChallengeAdsGoldMultiplier = 0.5f;
                break;
            case "multiplier 1":
                location.timeChallengeAdsGoldMultiplier = 1f;
                location.timeChallengeAdsGemsMultiplier = 1f;
                break;
            default:
                score = 5;
                break;
        }
        var gold = CurrencyView.Wallet.Gold;
        Finish(host, score);
        host.Step(4 * 60);
        Assert.False(Offer.IsShown);
        Assert.Contains(host.Messages(), m => m.Contains(ChallengeRewardOffer.NotAvailableText, StringComparison.Ordinal));
        Assert.DoesNotContain(host.Messages(), m => m.Contains("offer available", StringComparison.Ordinal));
        Assert.False(EncryptedPrefs.HasKey(ChallengeRewardOffer.StorageKey));
        Assert.Empty(OfferEvents.Queued());
        Assert.Equal(gold + score / 10, CurrencyView.Wallet.Gold);
    }

    [Fact]
    public void A_stored_state_that_does_not_parse_is_kept_aside_and_a_fresh_one_starts()
    {
        using var host = Start(() => EncryptedPrefs.SetString(ChallengeRewardOffer.StorageKey, "{\"shownCount\":\"many\""));
        Assert.True(EncryptedPrefs.HasKey(ChallengeRewardOffer.StorageKey + EncryptedPrefs.CorruptSuffix));
        Assert.Contains(host.Errors, e => e.Contains("\"RewardOfferData\"", StringComparison.Ordinal));
        Assert.Equal(0, Controller.RewardOffer!.State.shownCount);
        Finish(host, 400);
        UntilOffer(host);
        Assert.Equal(1, ChallengeRewardOffer.LoadState().shownCount);
    }

    [Fact]
    public void In_multiplayer_an_offer_never_listens()
    {
        using var host = Start();
        Controller.RewardOffer!.Unsubscribe();
        LoadoutStore.SetMode(GameMode.Multiplayer);
        var offer = new ChallengeRewardOffer(Controller.TimeChallenge!);
        offer.Subscribe();
        LoadoutStore.SetMode(GameMode.Singleplayer);
        Finish(host, 400);
        host.Step(4 * 60);
        Assert.False(Offer.IsShown);
        Assert.DoesNotContain(host.Messages(), m => m.Contains("offer", StringComparison.Ordinal) && m.Contains("available", StringComparison.Ordinal));
        offer.Unsubscribe();
    }
}
