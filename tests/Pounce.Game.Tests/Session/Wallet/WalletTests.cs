/*
 * Checks the player's currency and the on-screen counter that shows it: adding, spending, limits,
 * events, sounds and the shop's list of offers. The nested Wallet builds a host, stores a starting
 * balance, creates the counter from its template and counts the events it raises. Changes go
 * through the view or the static CurrencyView members, and tests compare the balance, the stored
 * copy and the label, which may differ until a refresh. Sounds and animations show up only after
 * the host has stepped.
 */
using DataModule;
using GameData;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;
using Pounce.Testing;

namespace Pounce.Game.Tests.Economy;

/// <summary>The wallet and its counter, built from the game's own template over a small configuration.</summary>
public sealed class WalletTests
{
    /// <summary>
    /// Owns the host, so disposing it ends the whole set-up; each test makes its own and starts
    /// from a known balance.
    /// </summary>
    private sealed class Wallet : IDisposable
    {
        public Wallet(int gems, int gold, GlobalConfig? config = null)
        {
            Host = PlayerDataFixtures.Host(config: config);
            // The click sound and the screens are registered before the template is loaded, so
            // that the counter can find them when it is created.
            Host.Content.RegisterAsset(ButtonPlayAnimation.DefaultClipName, DialogScreens.CreateButtonClickClip, builtIn: true);
            WalletScreens.Register(Host.Content);
            var data = UserDataService.Data;
            // The balance is set and saved before the counter exists, so its first display already
            // shows these amounts.
            data.Progress!.Currency = new CurrencyData(gems, gold);
            UserDataService.SaveLocal();
            Root = EngineObject.Instantiate(Host.Content.Load<GameObject>(WalletScreens.CurrencyKey));
            View = Root.GetComponent<CurrencyViewContainer>()!.view!;
            View.SetShown(true);
            Host.Step(2);
            // Subscribed only after the counter is shown and has stepped, so the counts start at
            // zero and hold just what the test causes.
            View.OnCurrencyChange += () => CurrencyChanges++;
            View.OnViewChange += () => ViewChanges++;
        }

        public TestHost Host { get; }
        public GameObject Root { get; }
        public CurrencyView View { get; }
        public int CurrencyChanges { get; private set; }
        public int ViewChanges { get; private set; }

        public SilentAudioBackend Device => (SilentAudioBackend)Host.Runtime.RequireModule<AudioModule>().Backend;

        /// <summary>
        /// Counts only the one-shot plays of the pop clip, so button clicks and other sounds do not
        /// disturb the number.
        /// </summary>
        public int Pops => Device.Plays.Count(p => p.Clip == "coin_pop" && p.OneShot);

        /// <summary>The wallet as it is stored, read back from the preferences.</summary>
        public static CurrencyData Stored() => UserDataStorage.LoadLocalOrDefault().Progress!.Currency!;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Adding_gold_with_refresh_saves_raises_one_change_pops_once_with_one_sound_and_shows_the_total()
    {
        using var w = new Wallet(gems: 5, gold: 50);
        Assert.Equal("50", w.View.goldLable!.Text);
        Assert.Equal("5", w.View.gemsLable!.Text);

        Assert.True(w.View.AddGold(100, true));

        // The trigger is read before any step, while it is still set and the animator has not yet
        // used it up.
        Assert.True(w.View.popAnimator!.IsTriggerSet(CurrencyView.PopCoinTrigger));
        Assert.False(w.View.popAnimator.IsTriggerSet(CurrencyView.PopGemTrigger));
        Assert.Equal(150, Wallet.Stored().Gold);
        Assert.Equal(1, w.CurrencyChanges);
        Assert.Equal(1, w.ViewChanges);
        Assert.Equal("150", w.View.goldLable.Text);
        w.Host.Step();
        Assert.Equal(1, w.Pops);
        // The coin bounces; the gem stays still.
        var coin = w.View.goldIcon!.Transform;
        Assert.True(w.Host.RunUntil(() => coin.LocalScale.X > 1.2f, 30), "the coin icon bounced");
        Assert.Equal(1f, w.View.gemIcon!.Transform.LocalScale.X);
    }

    [Fact]
    public void Adding_gold_without_refresh_keeps_the_old_amount_shown_until_a_refresh_pops_it_once()
    {
        using var w = new Wallet(gems: 5, gold: 50);
        // The balance rises to 150 at once, but the label and ShownGold stay at 50. This gap lets
        // a coin animation play before the number changes.
        w.View.AddGold(100, false);
        w.Host.Step(3);
        Assert.Equal("50", w.View.goldLable!.Text);
        Assert.Equal(50, w.View.ShownGold);
        Assert.Equal(150, w.View.Gold);
        Assert.Equal(0, w.Pops);

        w.View.Refresh(true);
        w.Host.Step();
        Assert.Equal("150", w.View.goldLable.Text);
        Assert.Equal(1, w.Pops);
        // Shown and real amount are equal by now, so a second refresh has nothing to announce and
        // the pop count stays at one.
        w.View.Refresh(true);
        w.Host.Step();
        Assert.Equal(1, w.Pops);
    }

    [Fact]
    public void A_pop_with_an_amount_counts_the_label_up_from_the_shown_amount()
    {
        using var w = new Wallet(gems: 5, gold: 50);
        w.View.AddGold(100, false);
        // The label becomes 50 + 40 = 90, counted from the shown amount and not from the balance
        // of 150. ShownGold itself stays at 50, so a later refresh can still see the full
        // difference.
        w.View.Pop(40, false);
        Assert.Equal("90", w.View.goldLable!.Text);
        Assert.Equal(50, w.View.ShownGold);
    }

    [Fact]
    public void A_reward_of_gems_and_gold_adds_gems_then_gold_with_two_saves_changes_and_pops()
    {
        using var w = new Wallet(gems: 5, gold: 50);
        var order = new List<string>();
        // Notes both balances at each change. The first entry, 10/50, proves that the gems are
        // added before the gold is touched.
        w.View.OnCurrencyChange += () => order.Add(w.View.Gems + "/" + w.View.Gold);
        w.View.Add(new CurrencyData(5, 200), true);
        Assert.Equal(["10/50", "10/250"], order);
        Assert.Equal(2, w.ViewChanges);
        Assert.Equal("10", w.View.gemsLable!.Text);
        Assert.Equal("250", w.View.goldLable!.Text);
        w.Host.Step();
        Assert.Equal(2, w.Pops);
    }

    [Fact]
    public void A_price_of_gems_and_gold_spends_the_gems_only()
    {
        using var w = new Wallet(gems: 5, gold: 1000);
        // A price that names both currencies is paid in gems alone: 5 - 3 = 2, while the gold
        // stays at 1000 although 500 could be paid.
        var price = new CurrencyData(3, 500);
        Assert.True(CurrencyView.CanAfford(price));
        Assert.True(w.View.Spend(price, true));
        Assert.Equal(2, w.View.Gems);
        Assert.Equal(1000, w.View.Gold);
        Assert.Equal(new CurrencyData(2, 1000).ToString(), Wallet.Stored().ToString());
        Assert.Equal("2", w.View.gemsLable!.Text);
    }

    [Theory]
    [InlineData(false, 51)] // more gold than there is
    [InlineData(true, 6)] // more gems than there are
    [InlineData(false, -10)] // a negative spend would add
    public void A_spend_beyond_the_balance_or_below_zero_is_refused_and_changes_nothing(bool gems, int amount)
    {
        // Both balances, the stored gold, the label and the event count are checked, so a refusal
        // that saved or announced something would be noticed.
        using var w = new Wallet(gems: 5, gold: 50);
        Assert.False(w.View.Spend(gems, amount, true));
        Assert.Equal(5, w.View.Gems);
        Assert.Equal(50, w.View.Gold);
        Assert.Equal(50, Wallet.Stored().Gold);
        Assert.Equal(0, w.CurrencyChanges);
        Assert.Equal("50", w.View.goldLable!.Text);
        Assert.Contains(w.Host.Messages(), m => m.Contains("Refused to spend", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spend_of_the_whole_balance_is_allowed()
    {
        using var w = new Wallet(gems: 5, gold: 50);
        // The upper edge of what is allowed: spending 50 of 50 leaves exactly zero, while 51 is
        // refused.
        Assert.True(w.View.SpendGold(50, true));
        Assert.Equal(0, Wallet.Stored().Gold);
    }

    [Fact]
    public void A_stored_wallet_near_the_limit_plus_a_reward_stops_at_the_limit_and_is_saved()
    {
        // Either sum would pass the largest int and wrap to a negative balance; gems, for example,
        // would be int.MaxValue - 1 + 5. Both must stop at int.MaxValue.
        using var w = new Wallet(gems: int.MaxValue - 1, gold: int.MaxValue - 10);
        w.View.Add(new CurrencyData(5, 100), true);
        Assert.Equal(int.MaxValue, Wallet.Stored().Gold);
        Assert.Equal(int.MaxValue, Wallet.Stored().Gems);
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), w.View.goldLable!.Text);
        // A negative addition is refused even at the limit, so adding cannot be used as a way to
        // spend.
        Assert.False(w.View.AddGold(-5, true));
        Assert.Equal(int.MaxValue, w.View.Gold);
    }

    [Fact]
    public void A_reward_of_nothing_still_saves_and_refreshes_without_a_pop()
    {
        using var w = new Wallet(gems: 5, gold: 50);
        // Both events come even though no amount changes, so listeners cannot take an event as
        // proof of a new balance. Only the pop depends on a difference.
        w.View.Add(new CurrencyData(), true);
        Assert.Equal(1, w.CurrencyChanges);
        Assert.Equal(1, w.ViewChanges);
        w.Host.Step();
        Assert.Equal(0, w.Pops);
    }

    [Fact]
    public void The_shop_buttons_ask_for_the_shop_at_gems_and_gold_and_change_nothing_and_the_counter_comes_and_goes_with_its_container_events()
    {
        var started = 0;
        var destroyed = 0;
        using var w = new Wallet(gems: 5, gold: 50);
        // These events are static and the first counter has already started, so only the second
        // one made below is counted.
        CurrencyViewContainer.Started += () => started++;
        CurrencyViewContainer.Destroyed += () => destroyed++;
        var second = EngineObject.Instantiate(w.Host.Content.Load<GameObject>(WalletScreens.CurrencyKey));
        w.Host.Step(2);
        Assert.Equal(1, started);

        foreach (var button in w.View.buttons) button!.OnClick.Invoke();
        // This run has no shop: the buttons ask for it at each section and say it is missing.
        Assert.Contains(w.Host.Warnings(), m => m.Contains("no shop to open at Gems", StringComparison.Ordinal));
        Assert.Contains(w.Host.Warnings(), m => m.Contains("no shop to open at Gold", StringComparison.Ordinal));
        Assert.Equal(0, w.CurrencyChanges);
        // The only errors are the registry's: it has no shop entry in this run.
        Assert.All(w.Host.Errors, e => Assert.Contains(typeof(ShopViewContainer).FullName!, e, StringComparison.Ordinal));

        // The event is expected after a step, not directly after the call to Destroy.
        EngineObject.Destroy(second);
        w.Host.Step();
        Assert.Equal(1, destroyed);
    }

    [Fact]
    public void The_shop_catalogue_lists_the_configured_offers_then_the_video_offer()
    {
        // The offers must be in the configuration before the wallet is built, because its host is
        // created from it.
        var config = PlayerDataFixtures.Config();
        config.Econimics.Shop =
        [
            new OfferConfig { id = "small", displayName = "Small", PriceInGems = 10, Gold = 500 },
            new OfferConfig { id = "medium", displayName = "Medium", PriceInGems = 25, Gold = 1400 },
            new OfferConfig { id = "large", displayName = "Large", PriceInGems = 60, Gold = 3600 },
        ];
        config.Others.ads = new AdsConfig
        {
            isEnabled = true,
            videoOfferConfig = new RewardedVideoOfferConfig { availabilityDuration = 600f, baseOffers = [new OfferConfig { id = "video", displayName = "Free", IsVideo = true, Gold = 150 }] },
        };
        using var w = new Wallet(gems: 5, gold: 50, config);
        var offers = ShopCatalog.Offers;
        Assert.Equal(["small", "medium", "large", "video"], offers.Select(o => o.id));
        // The video offer is one lasting object, while the list is built anew at each read. Code
        // that keeps a list therefore does not share it with others.
        Assert.Same(ShopCatalog.VideoOffer, ShopCatalog.VideoOffer);
        Assert.NotSame(offers, ShopCatalog.Offers);
        Assert.Equal(150, offers[^1].Gold);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_credit_in_a_scene_without_a_counter_reaches_the_wallet_held_at_the_top_and_brings_no_counter(bool gems)
    {
        using var host = PlayerDataFixtures.Host();
        // Both currencies start three below the limit, so a credit of 10 would exceed it by 7. The
        // chosen one stops at int.MaxValue and the other must not move.
        UserDataService.Data.Progress!.Currency = new CurrencyData(int.MaxValue - 3, int.MaxValue - 3);
        CurrencyView.Credit(10, gems, refresh: true);
        Assert.Equal(int.MaxValue, gems ? CurrencyView.Wallet.Gems : CurrencyView.Wallet.Gold);
        Assert.Equal(int.MaxValue - 3, gems ? CurrencyView.Wallet.Gold : CurrencyView.Wallet.Gems);
        Assert.False(DependencyInjection.Dependencies.ExistsUnique<CurrencyViewContainer>());
    }
}
