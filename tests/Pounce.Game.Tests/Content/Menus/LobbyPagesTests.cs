/*
 * Exercises the lobby's skin, equipment and upgrade pages together with the turntable they share.
 * OpenLobby connects the configuration to the stored loadout, opens the scene and waits for the
 * first model; Show then switches pages as a tab would, which also makes the page being left undo
 * its unowned choices. The checks follow one choice through the page, the loadout store, the user
 * data, the wallet and the items hanging on the model. The configuration is edited in place and
 * shared by all of these, so a test changes prices, perks or items before it opens the lobby.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Menus;
using Pounce.Testing;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.Menus;

/// <summary>The lobby's skin, equipment and upgrade pages on the real lobby scene.</summary>
public sealed class LobbyPagesTests
{
    private static EconimicsConfig Economics => GameConfigService.GetGlobalConfig().Econimics;

    private static CharacterConfig[] Cats => Economics.Characters;

    /// <summary>The lobby as the game reaches it: the configuration reads the player's stored loadout.</summary>
    private static LobbyView OpenLobby(TestHost host)
    {
        GameConfigService.Selections = LoadoutStore.Selections;
        Open(host, LobbyScene.Key);
        var cats = View<LobbyCharactersView>();
        // Waits for the model and not just the page, because ModelSkin and ItemOn read the model
        // without a null check.
        host.StepUntil(() => cats.IsShown && cats.lobby3DView!.Model is not null && !cats.IsLoadingPreview, "the cat is on the turntable");
        return View<LobbyView>();
    }

    /// <summary>
    /// Selects the page through the lobby, so the page shown before gets its leaving steps too. The
    /// check inside makes a refused selection fail here and not at some later, less clear
    /// assertion.
    /// </summary>
    private static T Show<T>(TestHost host, LobbyView lobby) where T : SelectableView
    {
        var page = View<T>();
        lobby.Select(page);
        host.Step(2);
        Assert.True(page.IsShown);
        return page;
    }

    /// <summary>
    /// The pages share one turntable, reached here through the cat page, so the result of a choice
    /// on any page can be read from it.
    /// </summary>
    private static Lobby3DView Stage() => View<LobbyCharactersView>().lobby3DView!;

    /// <summary>
    /// Read anew on each call, because a change of cat or coat puts another model on the turntable
    /// and a kept reference would point at the old one.
    /// </summary>
    private static SkinController ModelSkin() => Stage().ModelSkin!;

    /// <summary>
    /// Gives the name of the first object in the slot's first container, or null when the model has
    /// no such container or nothing hangs there. The callers compare only the start of the name
    /// with the item's id.
    /// </summary>
    private static string? ItemOn(Transform[] containers) => containers.Length > 0 && containers[0].ChildCount > 0 ? containers[0].GetChild(0).Name : null;

    // --- equipment pages ---------------------------------------------------------------------------

    [Fact]
    public void Browsing_a_hat_puts_it_on_the_turntables_cat_and_into_the_loadout_shows_its_perk_and_leaving_it_unowned_takes_it_off()
    {
        using var host = Host();
        var lobby = OpenLobby(host);
        var hats = Show<LobbyHatView>(host, lobby);
        Assert.Equal(EquipmentConfig.EmptyEquipmentId, hats.arrowSelector!.Current!.id);
        Assert.False(hats.perkView!.IsShown);

        hats.arrowSelector.Next();
        var hat = hats.arrowSelector.Current!;
        Assert.Equal(EquipmentSlot.Hat, hat.type);
        Assert.Equal(hat.id, LoadoutStore.Hat);
        // The empty entry comes before the hats and is not counted, so one step from it shows
        // number 1.
        Assert.Equal("1", hats.numberLable!.Text);
        // The end of the load and the item hanging on the cat are separate conditions, and both
        // must hold before the name is read.
        host.StepUntil(() => !hats.IsLoadingPreview && ItemOn(ModelSkin().hatContainers) is not null, "the hat is on the cat");
        Assert.StartsWith(hat.id, ItemOn(ModelSkin().hatContainers), StringComparison.Ordinal);
        Assert.True(hats.perkView.IsShown);
        Assert.Contains("+" + hat.perkValue + "%", hats.perkView.lable!.Text, StringComparison.Ordinal);
        Assert.True(hats.perkView.icon!.GameObject.ActiveSelf);
        Assert.Equal(EquipmentSlot.Hat, LobbyEquipmentView.ActiveSlot);

        // Leaving for the upgrades tab: the unowned hat comes off the cat and out of the loadout.
        Show<LobbyStatsPage>(host, lobby);
        // The user never pressed a button to take the hat off: changing pages alone resets the
        // slot, in the loadout and on the model.
        Assert.Equal(EquipmentConfig.EmptyEquipmentId, LoadoutStore.Hat);
        Assert.Null(ItemOn(ModelSkin().hatContainers));
        Assert.Contains(host.LogLines.Lines, l => l.Message.Contains(LobbyEquipmentView.TakeOffLockedLog + hat.displayName, StringComparison.Ordinal));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Buying_and_wearing_a_hat_names_it_in_the_hat_property_and_the_next_event_carries_it_with_the_wallet()
    {
        using var host = Host();
        // With the network unreachable the event stays in the stored queue after Flush, where the
        // test can read it back.
        Application.ForceReachability(NetworkReachability.NotReachable);
        // The status properties are registered before the event is logged, since the wallet
        // balances are expected in it below.
        Analytics.StatusUserProperties.Register();
        var lobby = OpenLobby(host);
        var wallet = CurrencyView.Find()!;
        var hats = Show<LobbyHatView>(host, lobby);
        hats.arrowSelector!.Next();
        var hat = hats.arrowSelector.Current!;
        // Only looked at, not owned: the property still names what the cat had on (nothing).
        var before = (string?)Analytics.AnalyticsUserProperties.Get("Character:Accessories:Hat");
        Assert.NotEqual(hat.displayName, before);

        var price = ConfigAccess.GetPrice(hat);
        // The extra 3 gems and 7 gold leave both balances above zero after the purchase, and
        // unequal, so a missing or swapped balance in the event would be noticed.
        wallet.SetAmounts(price.Gems + 3, price.Gold + 7, true);
        hats.Buy();
        var popup = BuyCatPromoPopupView.Find()!;
        popup.SelectOption2();
        popup.SelectOption2();
        host.Step(3);
        Assert.True(UserDataService.IsEquipmentOwned(hat));
        Assert.Equal(hat.id, LoadoutStore.Hat);
        Assert.Equal(hat.displayName, (string?)Analytics.AnalyticsUserProperties.Get("Character:Accessories:Hat"));

        Analytics.AnalyticsSender.LogEvent(Analytics.AnalyticsEventId.FtuePlayClicked);
        Analytics.AnalyticsServiceClient.Instance.Flush();
        // The queue is stored as a JSON array with the newest event last. Opening the lobby and
        // buying may have queued events before it, hence the index from the end.
        var sent = Newtonsoft.Json.Linq.JArray.Parse(EncryptedPrefs.GetString(Analytics.AnalyticsServiceClient.QueueKey))[^1]!["userProperties"]!;
        Assert.Equal(hat.displayName, (string?)sent["Character:Accessories:Hat"]);
        Assert.Equal(wallet.Gold, (int)sent["Status:CurrentGold"]!);
        Assert.Equal(wallet.Gems, (int)sent["Status:CurrentGems"]!);
        Assert.Equal(Cats[0].displayName, (string?)sent["Character:SelectedCharacter"]);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_bought_item_stays_on_buy_does_nothing_on_a_page_whose_slot_is_not_active_and_take_off_all_empties_the_four_slots()
    {
        using var host = Host();
        var lobby = OpenLobby(host);
        var wallet = CurrencyView.Find()!;
        var glasses = Show<LobbyGlassesView>(host, lobby);
        glasses.arrowSelector!.Next();
        var item = glasses.arrowSelector.Current!;
        var price = ConfigAccess.GetPrice(item);
        wallet.SetAmounts(price.Gems, price.Gold, true);

        // The hat page is not the active one: its buy asks nothing.
        View<LobbyHatView>().Buy();
        Assert.False(BuyCatPromoPopupView.Find()!.IsShown);

        glasses.Buy();
        var popup = BuyCatPromoPopupView.Find()!;
        Assert.True(popup.IsShown);
        popup.SelectOption2();
        // The second yes stands for a double click. The spent amount checked below is a single
        // price, so it must not have been charged again.
        popup.SelectOption2();
        host.Step(3);
        Assert.True(UserDataService.IsEquipmentOwned(item));
        Assert.Equal(0, price.IsGems ? wallet.Gems : wallet.Gold);
        Assert.Equal(price.Amount, StatisticsModule.StatisticsRecorder.Get(price.IsGems ? "gemsSpentOnAccessories" : "goldSpentOnAccessories"));
        Assert.Equal(item.id, LoadoutStore.Glasses);
        // After the purchase the lobby has gone back to the cat page by itself, and the bought
        // glasses stay in the loadout through that change of page.
        Assert.True(View<LobbyCharactersView>().IsShown);
        Assert.Equal(item.displayName, (string?)Analytics.AnalyticsUserProperties.Get("Character:Accessories:Glasses"));

        // The other three slots are filled directly in the loadout without buying the items, so
        // that TakeOffAll has something to empty in each slot.
        LoadoutStore.SetHat(Economics.Equipment.First(e => e.type == EquipmentSlot.Hat).id);
        LoadoutStore.SetCollar(Economics.Equipment.First(e => e.type == EquipmentSlot.Collar).id);
        LoadoutStore.SetShoes(Economics.Equipment.First(e => e.type == EquipmentSlot.Shoes).id);
        lobby.TakeOffAll();
        host.Step(3);
        foreach (var slot in new[] { LoadoutStore.Hat, LoadoutStore.Glasses, LoadoutStore.Collar, LoadoutStore.Shoes })
            Assert.Equal(EquipmentConfig.EmptyEquipmentId, slot);
        Assert.Null(ItemOn(ModelSkin().glassesContainers));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void An_item_whose_model_is_missing_shows_the_page_without_it_and_logs_its_id()
    {
        using var host = Host();
        // The new hat has a valid configuration entry but no model. It is added before the lobby
        // opens so that the hat page includes it, and at the end of the list so that it is the
        // last hat.
        Economics.Equipment = [.. Economics.Equipment, new EquipmentConfig { id = "hat_gone", displayName = "Gone Hat", Rarity = "Common", Gold = 5, type = EquipmentSlot.Hat, perkId = "points", perkValue = 1 }];
        var lobby = OpenLobby(host);
        var hats = Show<LobbyHatView>(host, lobby);
        // The page starts on the empty entry, so one step back wraps around to the last hat, the
        // one just added.
        hats.arrowSelector!.Previous();
        Assert.Equal("hat_gone", hats.arrowSelector.Current!.id);
        // No model will appear, so only the end of the loading can be waited for.
        host.StepUntil(() => !hats.IsLoadingPreview, "the load gave up");
        Assert.Null(ItemOn(ModelSkin().hatContainers));
        Assert.Equal("GONE HAT", hats.nameLable!.Text);
        Assert.Contains(host.Errors, e => e.Contains("hat_gone", StringComparison.Ordinal));
    }

    [Fact]
    public void An_item_without_placing_for_the_shown_cat_uses_the_default_character_entry()
    {
        using var host = Host();
        var crown = Pounce.Game.Equipment.EquipmentItems.BuildCrown();
        var holder = crown.GetComponent<EquipmentPlacingConfigHolder>()!;
        foreach (var cat in Pounce.Game.Equipment.EquipmentItems.CatIds) Assert.NotNull(holder.ConfigsByCharacter.GetValueOrDefault(cat));
        // An unknown cat id must give the very same object as the default entry, not null and not
        // a copy.
        Assert.Same(holder.ConfigsByCharacter[EquipmentPlacingConfigHolder.DEFAULT_CHARACTER_ID], holder.ConfigFor("cat_not_configured"));
        // Every item the configuration sells has a template with placing for every container of its slot.
        var shoes = Pounce.Game.Equipment.EquipmentItems.BuildShoes("shoes_test", Color.White, Color.Black, Pounce.Game.Equipment.EquipmentItems.ShoeKind.Boot);
        Assert.Equal(2, shoes.GetComponent<EquipmentPlacingConfigHolder>()!.GetPlacingConfigs("cat_tabby").Count);
        var sold = Pounce.Game.Equipment.EquipmentItems.ShopItems.Select(i => i.Id).ToHashSet(StringComparer.Ordinal);
        // The first entry is the empty equipment, which has no model to build, so it is left out
        // of the comparison.
        Assert.All(Economics.Equipment.Skip(1), e => Assert.Contains(e.id, sold));
    }

    // --- skin page ---------------------------------------------------------------------------------

    [Fact]
    public void Leaving_the_skin_page_on_an_unowned_skin_puts_the_cat_back_into_its_selected_skin_and_select_keeps_only_owned_skins()
    {
        using var host = Host();
        // Coats loaded as they are browsed (no lobby preload), so the page's loading lock is seen.
        GameConfigService.GetGlobalConfig().Others.quality.inGame = new GameLogic.Quality.QualityGameData { preloadLobbyContent = false };
        var lobby = OpenLobby(host);
        var skins = Show<LobbySkinView>(host, lobby);
        // Nothing has been chosen for this cat yet, so the first of its skins counts as the
        // selected one.
        var first = ConfigAccess.GetSkinIds(Cats[0])[0];
        Assert.Equal(first, skins.skinSelector!.Current!.id);

        skins.skinSelector.Next();
        var browsed = skins.skinSelector.Current!;
        // Browsing writes the skin into the loadout at once, even unowned, which is why leaving
        // the page has to put it back.
        Assert.Equal(browsed.id, LoadoutStore.SelectedSkin);
        // While the coat loads neither the skin arrows nor the cat arrows react.
        Assert.True(skins.IsLoadingPreview);
        Assert.All(skins.skinSelector.buttons.Concat(View<LobbyCharactersView>().arrowSelector!.buttons), b => Assert.False(b!.Interactable));
        // The loading flag alone does not say which coat is shown, so the content id is compared
        // as well.
        host.StepUntil(() => !skins.IsLoadingPreview && Stage().ModelContentId == browsed.id, "the browsed coat is on the turntable");
        Assert.All(skins.skinSelector.buttons.Concat(View<LobbyCharactersView>().arrowSelector!.buttons), b => Assert.True(b!.Interactable));
        Assert.True(skins.priceView!.IsShown);
        Assert.False(skins.playButton!.GameObject.ActiveSelf);

        // Select does not keep a coat the player does not own.
        skins.SelectSkin();
        // Null means that no choice is stored for the cat. Writing the browsed coat here would
        // bring an unowned skin back later.
        Assert.Null(UserDataService.CharacterDataOf(Cats[0].id).LastSelectedSkin);

        Show<LobbyStatsPage>(host, lobby);
        // The loadout is corrected as soon as the page is left, but the coat has to load again, so
        // the turntable is waited for separately.
        Assert.Equal(first, LoadoutStore.SelectedSkin);
        host.StepUntil(() => Stage().ModelContentId == first, "the selected coat is back");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_bought_skin_is_owned_selected_changes_the_coat_and_the_lobby_returns_to_the_cat_page()
    {
        using var host = Host();
        var lobby = OpenLobby(host);
        var skins = Show<LobbySkinView>(host, lobby);
        skins.skinSelector!.Next();
        var skin = skins.skinSelector.Current!;
        var price = ConfigAccess.GetPrice(skin);
        CurrencyView.Find()!.SetAmounts(price.Gems, price.Gold, true);

        skins.Buy();
        BuyCatPromoPopupView.Find()!.SelectOption2();
        host.Step(3);
        Assert.True(UserDataService.IsSkinOwned(Cats[0], skin));
        // The bought skin is kept in two places: in the cat's own data, which remembers it per
        // cat, and in the loadout, which names what is worn now. Both must change.
        Assert.Equal(skin.id, UserDataService.CharacterDataOf(Cats[0].id).LastSelectedSkin);
        Assert.Equal(skin.id, LoadoutStore.SelectedSkin);
        Assert.Equal(price.Amount, StatisticsModule.StatisticsRecorder.Get(price.IsGems ? "gemsSpentOnSkins" : "goldSpentOnSkins"));
        Assert.True(View<LobbyCharactersView>().IsShown);
        Assert.False(skins.IsShown);
        host.StepUntil(() => Stage().ModelContentId == skin.id, "the bought coat is on the turntable");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_new_model_on_the_turntable_is_dressed_in_the_loadouts_items()
    {
        using var host = Host();
        var hat = Economics.Equipment.First(e => e.type == EquipmentSlot.Hat);
        // The hat is owned and in the loadout before the lobby opens, so the first model has to be
        // dressed without a visit to the hat page.
        UserDataService.UnlockEquipment(hat);
        LoadoutStore.SetHat(hat.id);
        OpenLobby(host);
        host.StepUntil(() => ItemOn(ModelSkin().hatContainers) is not null, "the hat is on the first cat");

        // Stars for all locations and ownership of the second cat are given first, so that neither
        // the lock nor the price plays a part in what follows.
        EarnAll();
        var cats = View<LobbyCharactersView>();
        UserDataService.UnlockCharacter(Cats[1]);
        cats.arrowSelector!.Next();
        // The second cat is a new model with empty containers, so the hat must be attached again.
        // The skin id is checked too, or the hat on the first cat could satisfy the wait.
        host.StepUntil(() => Stage().ModelContentId == UserDataService.SelectedSkinOf(Cats[1]) && ItemOn(ModelSkin().hatContainers) is not null, "the second cat wears the hat");
        Assert.Equal(Cats[1].id, ModelSkin().CharacterId);
    }

    [Fact]
    public void Play_takes_the_dressed_and_upgraded_cat_into_the_apartment()
    {
        using var host = Host();
        var hat = GameConfigService.GetEquipment("hat_crown");
        UserDataService.UnlockEquipment(hat);
        LoadoutStore.SetHat(hat.id);
        var lobby = OpenLobby(host);
        host.StepUntil(() => ItemOn(ModelSkin().hatContainers) is not null, "the crown is on the turntable's cat");
        var stats = Show<LobbyStatsPage>(host, lobby).statsView!;
        // The gold is set far above the price because this test is about carrying the upgrade into
        // the level, not about paying for it.
        CurrencyView.Find()!.SetAmounts(0, 100000, true);
        stats.UpgradeSpeed();
        var config = StatsView.ConfigOf(Cats[0], StatKind.Speed);

        lobby.Play();
        // The intro holds the cat kinematic, so waiting for a body that is not kinematic means
        // waiting until play has begun. The skin must be present as well, since the crown hangs on
        // it.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat is in the apartment", 600);
        var cat = CharacterRootController.Local!;
        host.StepUntil(() => cat.Skin!.hatContainers[0].ChildCount == 1, "the cat wears the crown", 120);
        Assert.StartsWith(hat.id, cat.Skin!.hatContainers[0].GetChild(0).Name, StringComparison.Ordinal);
        // One upgrade was bought, so the speed is the base plus one step: a base of 5 and a step
        // of 0.5 would give 5.5.
        Assert.Equal(config.@base + config.perLevel, cat.MoveSpeed, 4);
    }

    private static void EarnAll()
    {
        // Half the largest integer is meant to pass every star threshold while leaving room for
        // scores to be added without overflowing.
        foreach (var location in Economics.Locations) UserDataService.LocationDataOf(location.id).HighScore = int.MaxValue / 2;
    }

    // --- the upgrades page -------------------------------------------------------------------------

    /// <summary>The first cat's Speed priced from the numbers: level 0 costs 50 × 4 gold, level 1 60 × 4, gems from level 3.</summary>
    private static void PriceSpeed()
    {
        var cat = Cats[0];
        cat.speedChangeToGemsLevel = 3;
        cat.speedGoldMultiplier = 4;
        cat.speedGemsMultiplier = 1;
        // The first number is gems and the second gold. Below level 3 only the gold counts: 50 × 4
        // = 200 at level 0 and 60 × 4 = 240 at level 1.
        Economics.UpgradePrices[0] = new CurrencyData(2, 50);
        Economics.UpgradePrices[1] = new CurrencyData(3, 60);
    }

    [Fact]
    public void Upgrading_speed_with_exactly_the_price_leaves_nothing_raises_the_level_and_the_bar_and_shows_the_next_price()
    {
        using var host = Host();
        PriceSpeed();
        var lobby = OpenLobby(host);
        var stats = Show<LobbyStatsPage>(host, lobby).statsView!;
        Assert.Equal("200", stats.speedPriceView!.priceLable!.Text);
        Assert.Same(stats.speedPriceView.goldSprite, stats.speedPriceView.priceIcon!.Sprite);
        Assert.Equal("LEVEL\n0/" + GameConfigService.GetMaxStatsLevel(), stats.speedLevelLable!.Text);
        // The fill is remembered because the test asserts only that the bar grows, not by how
        // much.
        var bar = stats.speedCurrentBars[0]!.FillAmount;

        var wallet = CurrencyView.Find()!;
        wallet.SetAmounts(0, 200, true);
        stats.UpgradeSpeed();
        Assert.Equal(0, wallet.Gold);
        Assert.Equal(1, UserDataService.CharacterDataOf(Cats[0].id).Stats.Speed.Level);
        Assert.Equal("240", stats.speedPriceView.priceLable.Text);
        // The wallet is empty after the exact payment, so the next price of 240 has to be marked
        // as out of reach.
        Assert.False(stats.speedPriceView.IsAffordable);
        Assert.True(stats.speedCurrentBars[0]!.FillAmount > bar);
        Assert.Equal(200, StatisticsModule.StatisticsRecorder.Get("goldSpentOnUpdgrades"));
        // Single fails on a missing event as well as on a second one, so one upgrade must report
        // exactly one purchase. The level in it is the new one, 1, and not the level paid from.
        var purchase = Services.Analytics.QueuedAnalytics.Named("Purchase").Single();
        Assert.Equal(("Attribute", 0, 200, 1, "Speed"), ((string?)purchase["Category"], (int)purchase["GemsPaid"]!, (int)purchase["GoldPaid"]!, (int)purchase["AttributeLevel"]!, (string?)purchase["Name"]));
        Assert.Equal(200, (int?)Analytics.AnalyticsUserProperties.Get("Statistic:goldSpentOnUpgrades"));
        Assert.Equal(1, (int?)Analytics.AnalyticsUserProperties.Get("Character:Attribute:Speed"));

        // Short of gold: the shop opens at gold and nothing changes.
        stats.UpgradeSpeed();
        host.Step(2);
        var shop = Dependencies.Load<ShopViewContainer>()!.view!;
        Assert.True(shop.IsShown);
        Assert.Equal(ShopSection.Gold, shop.Section);
        Assert.Equal(1, UserDataService.CharacterDataOf(Cats[0].id).Stats.Speed.Level);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void From_the_change_to_gems_level_the_price_is_in_gems()
    {
        using var host = Host();
        PriceSpeed();
        UserDataService.CharacterDataOf(Cats[0].id).Stats.Speed.Level = 3;
        var lobby = OpenLobby(host);
        var stats = Show<LobbyStatsPage>(host, lobby).statsView!;
        // The gems multiplier is 1, so the price equals the gems in the table's entry for level 3.
        // PriceSpeed replaces only the first two entries, so this one comes from the
        // configuration.
        Assert.Equal(Economics.UpgradePrices[3].Gems.ToString(System.Globalization.CultureInfo.InvariantCulture), stats.speedPriceView!.priceLable!.Text);
        Assert.Same(stats.speedPriceView.gemsSprite, stats.speedPriceView.priceIcon!.Sprite);
    }

    [Fact]
    public void The_open_pages_tab_is_highlighted_and_an_empty_hat_slot_says_so_at_once()
    {
        using var host = Host();
        var lobby = OpenLobby(host);
        Assert.Equal(0, lobby.HighlightedTab);
        Assert.Equal(lobby.selectedTabColor, lobby.selectableButtons[0]!.TargetGraphic!.Color);
        // Goes through the tab's button and not through Select, so the click handler is covered
        // too. Tab 0 is the cat page, tab 1 the skins and tab 2 the hats.
        lobby.selectableButtons[2]!.OnClick.Invoke();
        host.Step(3);
        Assert.Equal(2, lobby.HighlightedTab);
        Assert.Equal(lobby.selectedTabColor, lobby.selectableButtons[2]!.TargetGraphic!.Color);
        Assert.Equal(lobby.tabColor, lobby.selectableButtons[0]!.TargetGraphic!.Color);
        var hat = View<LobbyHatView>();
        Assert.True(hat.IsShown);
        Assert.Equal(global::Localization.Translator.Translate(LobbyEquipmentView.NothingWornKey).ToUpperInvariant(), hat.nameLable!.Text);
    }

    [Fact]
    public void The_skins_tab_of_an_unowned_cat_asks_to_buy_it_before_dressing_it_up()
    {
        using var host = Host();
        var lobby = OpenLobby(host);
        // The arrow moves to the second cat, which is not owned. Pressing the skins tab then gives
        // a notice, and the highlight stays on tab 0.
        View<LobbyCharactersView>().arrowSelector!.Next();
        lobby.selectableButtons[1]!.OnClick.Invoke();
        host.Step(1);
        var notice = Dependencies.Load<LobbyUnlockMessageConatiner>()!.view!;
        Assert.True(notice.messagePopup!.IsShown);
        Assert.Equal(global::Localization.Translator.Translate(LobbyView.BuyCatBeforeDressingText).ToUpperInvariant(), notice.messagePopup.Text);
        Assert.Equal(0, lobby.HighlightedTab);
    }

    [Fact]
    public void An_unowned_cat_shows_the_notice_and_buys_nothing()
    {
        using var host = Host();
        OpenLobby(host);
        var stats = View<StatsView>();
        View<LobbyCharactersView>().arrowSelector!.Next();
        Assert.Equal(Cats[1].id, LoadoutStore.SelectedCharacter);
        // The wallet is well filled, so the refusal comes from the cat not being owned and not
        // from a lack of money.
        CurrencyView.Find()!.SetAmounts(100, 100000, true);
        stats.UpgradeJump();
        host.Step(1);
        var notice = Dependencies.Load<LobbyUnlockMessageConatiner>()!.view!;
        Assert.True(notice.messagePopup!.IsShown);
        Assert.Equal(global::Localization.Translator.Translate(LobbyView.BuyCatBeforeUpgradeText).ToUpperInvariant(), notice.messagePopup.Text);
        Assert.Equal(0, UserDataService.CharacterDataOf(Cats[1].id).Stats.Jump.Level);
        Assert.Equal(100000, CurrencyView.Find()!.Gold);
    }

    /// <summary>
    /// Level 10 is the maximum itself. A stored 14 is shown as 10 but stays 14 in the user data,
    /// since the display limits the number without rewriting it.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(14, 10)]
    public void The_maximum_level_hides_the_price_and_shows_the_marker_and_a_stored_level_above_it_shows_as_the_maximum(int stored, int shown)
    {
        using var host = Host();
        Assert.Equal(10, GameConfigService.GetMaxStatsLevel());
        UserDataService.CharacterDataOf(Cats[0].id).Stats.Power.Level = stored;
        var lobby = OpenLobby(host);
        var stats = Show<LobbyStatsPage>(host, lobby).statsView!;
        Assert.Equal("LEVEL\n" + shown + "/10", stats.powerLevelLable!.Text);
        Assert.True(stats.powerMaxLevel!.GameObject.ActiveSelf);
        // The price is hidden through the children of its view while the button on the view itself
        // is disabled, so both are checked.
        Assert.All(stats.powerPriceView!.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.False(stats.powerPriceView.GetComponent<Button>()!.Enabled);
        var gold = CurrencyView.Find()!.Gold;
        // The upgrade is called directly, past the disabled button, and must still refuse without
        // taking gold or changing the level.
        stats.UpgradePower();
        Assert.Equal(gold, CurrencyView.Find()!.Gold);
        Assert.Equal(stored, UserDataService.CharacterDataOf(Cats[0].id).Stats.Power.Level);
    }

    [Fact]
    public void A_price_table_shorter_than_the_maximum_level_is_reported_and_its_missing_level_reads_as_the_maximum()
    {
        using var host = Host();
        // Four prices cover levels 0 to 3. Level 4 then has no price, and the page treats it as
        // the maximum although the configured maximum is higher.
        Economics.UpgradePrices = Economics.UpgradePrices.Take(4).ToArray();
        Assert.Contains(ConfigValidation.Check(GameConfigService.GetGlobalConfig()), p => p.Contains("UpgradePrices", StringComparison.Ordinal));
        UserDataService.CharacterDataOf(Cats[0].id).Stats.Jump.Level = 4;
        var lobby = OpenLobby(host);
        var stats = Show<LobbyStatsPage>(host, lobby).statsView!;
        Assert.True(stats.jumpMaxLevel!.GameObject.ActiveSelf);
        stats.UpgradeJump();
        // A missing price must stop the upgrade, not make it free: the level stays at 4 and no
        // error is logged.
        Assert.Equal(4, UserDataService.CharacterDataOf(Cats[0].id).Stats.Jump.Level);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_hat_and_shoes_with_speed_perks_add_up_colour_the_names_and_stretch_the_perk_bars()
    {
        using var host = Host();
        var hat = Economics.Equipment.First(e => e.type == EquipmentSlot.Hat);
        var shoes = Economics.Equipment.First(e => e.type == EquipmentSlot.Shoes);
        (hat.perkId, hat.perkValue, shoes.perkId, shoes.perkValue) = ("speed", 10, "speed", 5);
        // Both items are owned as well as worn, so the lobby has no reason to take them off when
        // it opens.
        UserDataService.UnlockEquipment(hat);
        UserDataService.UnlockEquipment(shoes);
        LoadoutStore.SetHat(hat.id);
        LoadoutStore.SetShoes(shoes.id);
        var lobby = OpenLobby(host);
        // Perks of the same kind are added, not multiplied: 10 + 5 = 15 percent gives a factor of
        // 1.15, where multiplying would give 1.155.
        Assert.Equal(15, PerkStats.SpeedPercent);
        Assert.Equal(1.15f, PerkStats.SpeedCoefficient, 5);
        Assert.Equal(0, PerkStats.JumpPercent);

        var stats = Show<LobbyStatsPage>(host, lobby).statsView!;
        Assert.Equal("+15%", stats.speedPerkPercentLables[0]!.Text);
        // Without a perk the label is empty instead of showing +0%, and the stat's name keeps its
        // white colour.
        Assert.Equal(string.Empty, stats.jumpPerkPercentLables[0]!.Text);
        Assert.Equal(stats.perkColor, stats.speedLables[0]!.Color);
        Assert.Equal(Color.White, stats.jumpLables[0]!.Color);
        var range = StatsView.RangeOf(StatKind.Speed);
        var value = StatsView.ConfigOf(Cats[0], StatKind.Speed).@base;
        // The perk bar shows where the raised value lies between the stat's limits. With a base of
        // 6 and a range from 4 to 12, 6 × 1.15 = 6.9 fills (6.9 - 4) / 8 = 0.3625. Values outside
        // the range are held at an empty or full bar.
        Assert.Equal(Math.Clamp((value * 1.15f - range.min) / (range.max - range.min), 0f, 1f), stats.speedPerkBars[0]!.FillAmount, 4);
    }
}
