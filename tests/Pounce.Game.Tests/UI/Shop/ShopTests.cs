/*
 * Drives the shop popup, its tiles and the video offer badge through simulated frames, and checks
 * layout, purchases, sounds and the saved profile. The nested Shop fixture registers a small
 * configuration and the screen templates, loads a scene, fills the wallet and only then hands out
 * the views. A test opens a section, clicks a tile's button, steps the host and reads the wallet,
 * the dialog or the audio backend. Profile, preferences, dependencies and video offer are reached
 * through static classes, so the fixture must exist before any of them is used, and a test that
 * needs a second shop disposes the first.
 */
using DataModule;
using DependencyInjection;
using Environments;
using GameData;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;
using Pounce.Testing;
using Environment = Environments.Environment;

namespace Pounce.Game.Tests.Economy;

/// <summary>The shop popup from the game's own templates, over a small configuration, with the wallet and the OK dialog.</summary>
public sealed class ShopTests
{
    private static OfferConfig Gems(string id, int gems) => new() { id = id, displayName = id, Gems = gems };

    private static OfferConfig Pack(string id, int price, int gold) => new() { id = id, displayName = id, PriceInGems = price, Gold = gold };

    /// <summary>
    /// Owns the test host and is disposed with it. The views are resolved through the static
    /// dependency registry, which has their entries only because the constructor registers them.
    /// </summary>
    private sealed class Shop : IDisposable
    {
        /// <summary>
        /// The order matters: assets and dependency entries are registered first, the scene is
        /// loaded over them, and the currency is set last, once a profile exists to hold it.
        /// Passing no video switches ads off and leaves the video offer list empty.
        /// </summary>
        public Shop(int gems, int gold, OfferConfig[] offers, OfferConfig? video = null, float duration = 3600f, string? scene = null, bool sceneLoader = false)
        {
            var config = PlayerDataFixtures.Config();
            config.Econimics.Shop = offers;
            config.Others.ads = new AdsConfig
            {
                isEnabled = video is not null,
                videoOfferConfig = new RewardedVideoOfferConfig { availabilityDuration = duration, baseOffers = video is null ? [] : [video] },
            };
            Host = new TestHost(new EngineSettings { Preferences = new MemoryPreferencesStore() });
            var catalog = Host.Content;
            catalog.RegisterAsset("config", () => new GlobalConfigAsset { GlobalConfig = config });
            // The container's factory loads "config" from the same catalog when it runs, so both
            // keys must stay registered and spelled alike.
            catalog.RegisterAsset("container", () => new ConfigsContainer(
            [
                new GlobalEntityData { environment = Environment.Development, entityId = "e", entityType = "GlobalConfig", configContainer = catalog.Load<GameConfigContainer>("config") },
            ]));
            catalog.RegisterAsset("environment", () => new EnvironmentConfig { environment = Environment.Development });
            catalog.RegisterAsset(SceneLoader.FILE_NAME, Pounce.Game.Locations.LocationContent.CreateSceneLoader);
            DialogScreens.Register(catalog);
            WalletScreens.Register(catalog);
            ShopScreens.Register(catalog);
            // Ties each type's full name to the asset that supplies it, which is how the
            // Dependencies.Load calls below find the views. The scene loader is listed only on
            // request, so a test can also run the badge without that entry.
            catalog.RegisterAsset(DependenciesConfig.ResourceName, () => new DependenciesConfig
            {
                dependencies =
                [
                    new DependencyConfig { typeName = typeof(EnvironmentConfig).FullName!, reference = new AssetReference("environment") },
                    new DependencyConfig { typeName = typeof(ConfigsContainer).FullName!, reference = new AssetReference("container") },
                    .. (sceneLoader ? [new DependencyConfig { typeName = typeof(SceneLoader).FullName!, reference = new AssetReference(SceneLoader.FILE_NAME) }] : Array.Empty<DependencyConfig>()),
                    .. DialogScreens.RegistryEntries(),
                    .. WalletScreens.RegistryEntries(),
                    .. ShopScreens.RegistryEntries(),
                ],
            }, builtIn: true);
            Host.LoadScene(b => b.Create("Camera").AddComponent<Camera>(), scene);
            // Replaces the currency of the loaded profile and saves it, so that later reads of
            // local storage start from the same amounts as the wallet. The wallet is shown after
            // this and gets two frames to draw them.
            UserDataService.Data.Progress!.Currency = new CurrencyData(gems, gold);
            UserDataService.SaveLocal();
            Wallet = CurrencyView.Find()!;
            Wallet.SetShown(true);
            Host.Step(2);
        }

        public TestHost Host { get; }
        public CurrencyView Wallet { get; }

        public ShopView View => Dependencies.Load<ShopViewContainer>()!.view!;

        public OkDialogView Dialog => Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;

        public SilentAudioBackend Device => (SilentAudioBackend)Host.Runtime.RequireModule<AudioModule>().Backend;

        /// <summary>
        /// Counts one-shot plays of a single clip since the host started, so a test can demand
        /// exactly one sound and not merely at least one.
        /// </summary>
        public int Plays(string clip) => Device.Plays.Count(p => p.Clip == clip && p.OneShot);

        /// <summary>
        /// Opens through the static entry point, as the wallet and the badge lead to the same
        /// popup, then steps two frames so that layout and scrolling have happened before a test
        /// reads them. If the shop is already shown, the section changes but the scroll position
        /// stays, so tests hide it first when they want to see it scroll.
        /// </summary>
        public ShopView Open(ShopSection section)
        {
            ShopView.Open(section);
            Host.Step(2);
            return View;
        }

        /// <summary>
        /// Throws when no tile has the id, so a missing tile fails the test here. A hidden tile is
        /// still found, because Offers keeps it.
        /// </summary>
        public OfferView Tile(string id) => View.Offers.First(t => t.Id == id);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Three gem offers come first, so g = 3 in the scroll sums below, and the three packs bring
    /// the row to six tiles, or seven with the video.
    /// </summary>
    private static readonly OfferConfig[] ThreeGemsThreePacks =
    [
        Gems("g1", 40), Gems("g2", 110), Gems("g3", 300),
        Pack("p1", 10, 500), Pack("p2", 30, 1800), Pack("p3", 60, 4000),
    ];

    private static readonly OfferConfig Video = new() { id = "video", displayName = "Free Gold", IsVideo = true, Gold = 150 };

    [Fact]
    public void With_three_gem_offers_a_visible_video_tile_and_seven_tiles_the_sections_sit_at_0_and_4_5_and_6_sevenths()
    {
        // With g = 3 gem offers and 7 visible tiles, the video section sits at (3 + 1.5) / 7 and
        // gold at (3 + 3) / 7. The extra step for gold comes from the video tile standing in front
        // of the packs.
        using var s = new Shop(gems: 0, gold: 0, ThreeGemsThreePacks, Video);
        var view = s.Open(ShopSection.Gems);
        Assert.Equal(7, view.Offers.Count);
        Assert.True(view.VideoTileShown);
        Assert.Equal(0f, view.ScrollPosition);
        // The video tile stands right after the gem offers.
        Assert.Equal(3, s.Tile("video").Transform.GetSiblingIndex());

        // Hiding the popup before each new opening is what lets it scroll again; without it the
        // position would stay at 0.
        view.SetShown(false);
        s.Open(ShopSection.VideoOffer);
        Assert.Equal(4.5f / 7f, view.ScrollPosition, 5);
        view.SetShown(false);
        s.Open(ShopSection.Gold);
        Assert.Equal(6f / 7f, view.ScrollPosition, 5);
    }

    [Fact]
    public void Tiles_are_built_once_and_opening_a_shown_shop_changes_the_section_without_scrolling()
    {
        using var s = new Shop(gems: 0, gold: 0, ThreeGemsThreePacks);
        var view = s.Open(ShopSection.Gold);
        // A copy of the tile list, compared at the end with the list after a second opening. Equal
        // elements and an unchanged child count of 6 show that the tiles were reused and not built
        // again.
        var first = view.Offers.ToArray();
        // No video record, so no video tile: six visible tiles, Gold at (3 + 2) / 6.
        Assert.Equal(6, first.Length);
        Assert.False(view.VideoTileShown);
        Assert.Equal(5f / 6f, view.ScrollPosition, 5);
        // The row is laid out before it is scrolled, so the first opening lands on the section too.
        Assert.Equal(5f / 6f, view.scrollRect!.HorizontalNormalizedPosition, 2);

        s.Open(ShopSection.Gems);
        Assert.Equal(ShopSection.Gems, view.Section);
        Assert.Equal(5f / 6f, view.ScrollPosition, 5);

        view.SetShown(false);
        s.Open(ShopSection.Gems);
        Assert.Equal(0f, view.ScrollPosition);
        Assert.Equal(first, view.Offers);
        Assert.Equal(6, view.offersContent!.Transform.ChildCount);
    }

    [Fact]
    public void A_video_record_without_ads_builds_a_hidden_tile_and_gold_sits_at_g_plus_2_over_the_visible_tiles()
    {
        using var s = new Shop(gems: 0, gold: 0, ThreeGemsThreePacks, Video);
        // Ads off: the record exists but the offer is not available.
        UserDataService.Data.Progress!.RewardedOfferTime = 3600f;
        // The stored offer time now equals the fixture's default duration of 3600 seconds, so none
        // is left. It has to be set before the opening, which decides whether the video tile
        // shows. The hidden tile stays in Offers, making 7, but is left out of the scroll sum: (3
        // + 2) / 6.
        var view = s.Open(ShopSection.Gold);
        Assert.Equal(7, view.Offers.Count);
        Assert.False(view.VideoTileShown);
        Assert.False(s.Tile("video").IsShown);
        Assert.Equal(5f / 6f, view.ScrollPosition, 5);
    }

    [Fact]
    public void Without_internet_the_shop_hides_itself_when_it_is_prepared()
    {
        // The first opening happens with the network up, so the tiles already exist when the
        // connection is cut. The second opening then shows that the check is made on each
        // preparation and not only when the shop is built.
        using var s = new Shop(gems: 0, gold: 0, ThreeGemsThreePacks);
        var view = s.Open(ShopSection.Gems);
        view.SetShown(false);
        Application.ForceReachability(NetworkReachability.NotReachable);
        s.Open(ShopSection.Gold);
        Assert.False(view.IsShown);
        Application.ForceReachability(null);
    }

    [Fact]
    public void A_shop_without_tiles_scrolls_to_0()
    {
        // With no tiles the gold sum would be (0 + 2) / 0, so the empty row needs its own answer
        // of 0.
        using var s = new Shop(gems: 0, gold: 0, []);
        var view = s.Open(ShopSection.Gold);
        Assert.Empty(view.Offers);
        Assert.Equal(0f, view.ComputeScrollPosition());
    }

    [Fact]
    public void Buying_a_pack_with_exactly_enough_gems_leaves_0_gems_and_the_counter_shows_the_gold_after_the_purchase()
    {
        // The price equals the balance, which tests the edge of the comparison: 10 - 10 leaves 0
        // gems and 50 + 500 gives 550 gold. The price label must have its normal colour before the
        // click.
        using var s = new Shop(gems: 10, gold: 50, [Pack("p1", 10, 500)]);
        s.Open(ShopSection.Gold);
        var tile = s.Tile("p1");
        Assert.Equal(tile.defaultPriceColor, tile.priceLabel!.Color);

        tile.buttons[0]!.OnClick.Invoke();
        s.Host.Step(2);

        Assert.Equal(0, s.Wallet.Gems);
        Assert.Equal(550, s.Wallet.Gold);
        // Reads the profile back from storage, so the purchase must have been saved and not just
        // changed in memory.
        Assert.Equal(550, UserDataStorage.LoadLocalOrDefault().Progress!.Currency!.Gold);
        // Spent and added without a refresh: the coins fly, and the counter reaches the new amount when they land.
        var coins = s.View.coinAnimation!;
        Assert.True(coins.IsPlaying);
        Assert.Equal("50", s.Wallet.goldLable!.Text);
        // The amount is in the wallet from the start, and only the label waits for the coins. That
        // is why the label is checked as 50 before this wait and as 550 after it.
        s.Host.StepUntil(() => !coins.IsPlaying, "the coin animation", 2000);
        Assert.Equal("550", s.Wallet.goldLable.Text);
        Assert.Equal("0", s.Wallet.gemsLable!.Text);
        Assert.Equal(1, s.Plays("shop_enough"));
        Assert.False(s.Dialog.IsShown);
        // The wallet's change redraws the tile: the price is now short.
        Assert.Equal(tile.notEnoughPriceColor, tile.priceLabel.Color);
    }

    [Fact]
    public void A_pack_adds_only_its_gold_even_when_its_record_names_gems()
    {
        // From 20 gems the price of 5 leaves 15; had the record's 7 gems been granted too, the
        // wallet would hold 22. The tile still takes the look for gold and gems, since the look
        // follows the record and not the payout.
        using var s = new Shop(gems: 20, gold: 0, [new OfferConfig { id = "mix", displayName = "mix", PriceInGems = 5, Gems = 7, Gold = 100 }]);
        s.Open(ShopSection.Gold);
        Assert.Same(s.Tile("mix").goldAndGemsConfig, s.Tile("mix").Look);
        s.View.BuyOffer(s.Tile("mix").Offer!, null);
        Assert.Equal(15, s.Wallet.Gems);
        Assert.Equal(100, s.Wallet.Gold);
    }

    [Fact]
    public void Short_of_gems_the_shop_says_so_with_its_sound_and_spends_nothing()
    {
        // One gem short of the price, the other side of the edge from the purchase with exactly
        // 10. The tile shows the short colour before any click, and the refusal must leave both
        // currencies as they were.
        using var s = new Shop(gems: 9, gold: 50, [Pack("p1", 10, 500)]);
        s.Open(ShopSection.Gold);
        var tile = s.Tile("p1");
        Assert.Equal(tile.notEnoughPriceColor, tile.priceLabel!.Color);

        tile.buttons[0]!.OnClick.Invoke();
        s.Host.Step(2);

        Assert.Equal(9, s.Wallet.Gems);
        Assert.Equal(50, s.Wallet.Gold);
        Assert.True(s.Dialog.IsShown);
        Assert.Equal(ShopView.NotEnoughGemsKey, s.Dialog.Text);
        Assert.Equal(1, s.Plays("shop_not_enough"));
        Assert.Equal(0, s.Plays("shop_enough"));
    }

    [Fact]
    public void A_gem_offer_shows_its_tile_and_a_click_buys_nothing()
    {
        // Gem offers have no price in gems, so the price row is hidden. The uneven starting
        // amounts 3 and 7 would reveal a change to either currency or a mix-up between them.
        using var s = new Shop(gems: 3, gold: 7, [Gems("g1", 40)]);
        s.Open(ShopSection.Gems);
        var tile = s.Tile("g1");
        Assert.Same(tile.gemsConfig, tile.Look);
        Assert.False(tile.priceInGems!.GameObject.ActiveSelf);
        tile.buttons[0]!.OnClick.Invoke();
        s.Host.Step(2);
        Assert.Equal((3, 7), (s.Wallet.Gems, s.Wallet.Gold));
        Assert.False(s.Dialog.IsShown);
    }

    [Fact]
    public void The_video_tile_that_fails_to_play_says_so_and_grants_nothing()
    {
        // No scripted ad provider is installed here, so the click ends in the failure message
        // within two frames. The shop must then stop being busy and keep the tile, which lets the
        // player try again.
        using var s = new Shop(gems: 0, gold: 0, [Pack("p1", 10, 500)], Video);
        s.Open(ShopSection.VideoOffer);
        var tile = s.Tile("video");
        Assert.Same(tile.videoConfig, tile.Look);
        Assert.True(tile.raysObject!.ActiveSelf);
        tile.buttons[0]!.OnClick.Invoke();
        s.Host.Step(2);
        Assert.Equal(ShopView.FailedVideoKey, s.Dialog.Text);
        Assert.Equal(0, s.Wallet.Gold);
        Assert.False(s.View.IsBusy);
        Assert.True(tile.IsShown);
    }

    [Fact]
    public void The_watched_video_tile_pays_before_its_coins_fly_once_and_then_disappears()
    {
        using var s = new Shop(gems: 0, gold: 0, [Pack("p1", 10, 500)], Video);
        // The scripted provider records each request in Shows and leaves it open until the test
        // calls Success, so the state between click and reward can be examined.
        var provider = Pounce.Game.Tests.Services.Ads.ScriptedAdProvider.Install();
        s.Open(ShopSection.VideoOffer);
        var tile = s.Tile("video");
        tile.buttons[0]!.OnClick.Invoke();
        Assert.True(s.View.IsBusy);
        // Clicks while the video plays are ignored.
        tile.buttons[0]!.OnClick.Invoke();
        Assert.Single(provider.Shows);

        // Success is reported twice for the same video. The gold must be 150 and not 300, so the
        // second report has to be ignored. The payment is in the wallet at once, while the label
        // stays at 0 until the coins land.
        provider.Shows[0].Success();
        provider.Shows[0].Success();
        Assert.Equal(150, s.Wallet.Gold);
        Assert.Equal("0", s.Wallet.goldLable!.Text);
        Assert.True(s.View.coinAnimation!.IsPlaying);
        Assert.False(tile.IsShown);
        Assert.False(s.View.VideoTileShown);
        s.Host.StepUntil(() => !s.View.coinAnimation.IsPlaying, "the coins", 2000);
        Assert.Equal("150", s.Wallet.goldLable.Text);

        // Opened again, the shop has no video tile for this profile any more.
        s.View.SetShown(false);
        s.Open(ShopSection.VideoOffer);
        Assert.False(s.Tile("video").IsShown);
        Assert.Equal(150, s.Wallet.Gold);
        // Watching the video stores the full duration of 3600 seconds as used, which is why the
        // offer remains gone after the shop is opened again.
        Assert.Equal(3600f, UserDataStorage.LoadLocalOrDefault().Progress!.RewardedOfferTime);
    }

    [Fact]
    public void An_offer_with_a_negative_price_or_amount_is_reported_and_not_shown()
    {
        // One record has a negative price and the other a negative amount of gold, so each field
        // is tested by itself. The validator must name both ids in quotes, and the shop must drop
        // the same records while still building the good one.
        OfferConfig[] offers = [Pack("bad", -5, 500), new OfferConfig { id = "worse", displayName = "w", PriceInGems = 5, Gold = -1 }, Pack("good", 5, 100)];
        var config = PlayerDataFixtures.Config();
        config.Econimics.Shop = offers;
        var problems = ConfigValidation.Check(config);
        Assert.Contains(problems, p => p.Contains("\"bad\"", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"worse\"", StringComparison.Ordinal));

        using var s = new Shop(gems: 0, gold: 0, offers);
        var view = s.Open(ShopSection.Gold);
        Assert.Equal(["good"], view.Offers.Select(t => t.Id));
    }

    [Fact]
    public void The_wallets_gem_button_opens_the_shop_at_gems_and_its_gold_button_at_gold()
    {
        // Button 0 of the wallet leads to gems and button 1 to gold, so these indexes are part of
        // what the test fixes. The shop is closed through its own button in between, because a
        // shown shop would not scroll to gold.
        using var s = new Shop(gems: 0, gold: 0, ThreeGemsThreePacks);
        s.Wallet.buttons[0]!.OnClick.Invoke();
        s.Host.Step(2);
        Assert.True(s.View.IsShown);
        Assert.Equal(ShopSection.Gems, s.View.Section);
        Assert.Equal(0f, s.View.ScrollPosition);

        s.View.buttons[0]!.OnClick.Invoke();
        Assert.False(s.View.IsShown);
        s.Wallet.buttons[1]!.OnClick.Invoke();
        s.Host.Step(2);
        Assert.Equal(ShopSection.Gold, s.View.Section);
        Assert.Equal(5f / 6f, s.View.ScrollPosition, 5);
    }

    /// <summary>
    /// The video flag outranks the rewards, as the last row has the same amounts as the one before
    /// it. An offer with neither gems nor gold falls back to the gold look.
    /// </summary>
    [Theory]
    [InlineData(0, 500, false, "gold")]
    [InlineData(0, 0, false, "gold")]
    [InlineData(3, 0, false, "gems")]
    [InlineData(3, 100, false, "goldAndGems")]
    [InlineData(3, 100, true, "video")]
    public void A_tile_takes_the_look_of_its_kind(int gems, int gold, bool video, string look)
    {
        using var s = new Shop(gems: 0, gold: 0, [new OfferConfig { id = "o", displayName = "o", Gems = gems, Gold = gold, IsVideo = video }]);
        s.Open(ShopSection.Gems);
        var tile = s.Tile("o");
        var expected = look switch
        {
            "gold" => tile.goldConfig,
            "gems" => tile.gemsConfig,
            "goldAndGems" => tile.goldAndGemsConfig,
            _ => tile.videoConfig,
        };
        Assert.Same(expected, tile.Look);
        Assert.True(expected.buyButton!.ActiveSelf);
        // Each look has its own buy button, and exactly one may be active. Together with the check
        // above, this means the other looks' buttons were switched off. The reward rows follow the
        // amounts alone, so a video offer can show both.
        Assert.Equal(1, tile.buyButtons.Count(b => b!.ActiveSelf));
        Assert.Equal(gold > 0, tile.goldRewardView!.GameObject.ActiveSelf);
        Assert.Equal(gems > 0, tile.gemsRewardView!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a new badge on a HUD root of its own and gives it two frames to decide whether to
    /// show. Game mode and preferences must therefore be set before this call.
    /// </summary>
    private static VideoOfferView Badge(Shop s)
    {
        var hud = Pounce.Game.UiBuild.ScreenRoot("HUD", 10);
        var view = ShopScreens.BuildVideoBadge(hud);
        s.Host.Step(2);
        return view;
    }

    /// <summary>
    /// Hours are not wrapped into days: 90000 seconds are 25 hours, and one second less reads
    /// 24:59:59. With 60 of 60 seconds gone the text is all zeros.
    /// </summary>
    [Theory]
    [InlineData(3600, 1, "00:59:59")]
    [InlineData(90000, 1, "24:59:59")]
    [InlineData(90000, 0, "25:00:00")]
    [InlineData(60, 60, "00:00:00")]
    public void The_time_left_counts_total_hours(double duration, double elapsed, string expected)
        => Assert.Equal(expected, VideoOfferView.FormatTimeLeft(duration - elapsed));

    [Fact]
    public void The_badge_counts_the_offer_down_and_a_tap_opens_the_shop_at_the_video_offer_once()
    {
        using var s = new Shop(gems: 0, gold: 0, ThreeGemsThreePacks, Video, duration: 90000f);
        var badge = Badge(s);
        Assert.True(badge.offerViewRoot!.ActiveSelf);
        Assert.Equal("150", badge.goldRewardView!.Text);
        Assert.False(badge.gemsRewardView!.GameObject.ActiveSelf);

        // Waits for the offer's own counter and not for a number of frames, then expects 90000 - 1
        // seconds on the label.
        s.Host.StepUntil(() => ShopCatalog.VideoOffer.Elapsed >= 1f, "a counted second", 300);
        Assert.Equal("24:59:59", badge.timeText!.Text);

        badge.buttons[0]!.OnClick.Invoke();
        s.Host.Step(2);
        Assert.False(badge.offerViewRoot.ActiveSelf);
        // The tap stores a flag in the preferences, and the second badge below reads that
        // dismissal when it is built. Time left on the offer does not bring the badge back.
        Assert.True(EncryptedPrefs.GetBool(VideoOfferView.OfferHudShownKey));
        Assert.True(s.View.IsShown);
        Assert.Equal(ShopSection.VideoOffer, s.View.Section);

        // Dismissed for good: a new badge stays hidden while the offer's time keeps running.
        var again = Badge(s);
        Assert.False(again.offerViewRoot!.ActiveSelf);
    }

    [Fact]
    public void The_badge_closes_when_the_offer_expires_and_stays_hidden_in_a_multiplayer_location()
    {
        // The badge is visible first and must close by itself once the two seconds are used up,
        // without a tap. The limit of 600 makes the test fail if the offer does not expire.
        using (var s = new Shop(gems: 0, gold: 0, [], Video, duration: 2f))
        {
            var badge = Badge(s);
            Assert.True(badge.offerViewRoot!.ActiveSelf);
            s.Host.StepUntil(() => !badge.offerViewRoot.ActiveSelf, "the offer's two seconds counted", 600);
            Assert.False(ShopCatalog.VideoOffer.IsAvailable);
        }
        using (var s = new Shop(gems: 0, gold: 0, [], Video, scene: "Location_first"))
        {
            // The mode is set before the badge is built. The offer still has its full hour here,
            // so the hidden badge is due to the multiplayer location and not to expiry.
            LoadoutStore.SetMode(GameMode.Multiplayer);
            var badge = Badge(s);
            Assert.False(badge.offerViewRoot!.ActiveSelf);
        }
    }

    /// <summary>
    /// Both conditions are needed to hide the badge: a multiplayer lobby shows it, and so does a
    /// single-player apartment. These scene names are recognised through the scene loader, which is
    /// why the fixture registers it here.
    /// </summary>
    [Theory]
    [InlineData("Apartment", GameMode.Multiplayer, false)]
    [InlineData("Laundry", GameMode.Multiplayer, false)]
    [InlineData("Lobby", GameMode.Multiplayer, true)]
    [InlineData("Apartment", GameMode.Singleplayer, true)]
    public void The_badge_asks_the_scene_loader_whether_it_stands_in_a_location(string scene, GameMode mode, bool shown)
    {
        using var s = new Shop(gems: 0, gold: 0, [], Video, scene: scene, sceneLoader: true);
        LoadoutStore.SetMode(mode);
        var badge = Badge(s);
        Assert.Equal(shown, badge.offerViewRoot!.ActiveSelf);
    }
}
