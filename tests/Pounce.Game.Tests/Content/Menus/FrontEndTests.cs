/*
 * Walks through the menus by pressing buttons and calling view methods, then checks what was
 * shown, stored and loaded. A test takes a host from FrontEndFixture, opens a scene, fetches
 * popups through Dependencies and steps the host where the engine needs frames to act. Player
 * data, loadout and settings are reached through static services that the views share, so a test
 * prepares them before the view reads them. Restart tests run two hosts one after the other on the
 * same MemoryPreferencesStore, and what the second one sees is what was saved.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Game.Menus;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.Menus;

/// <summary>The road between the scenes: home, consent, settings, lobby, map, location popup and new-level dialog.</summary>
public sealed class FrontEndTests
{
    /// <summary>
    /// Signs the versions the configuration asks for, rather than fixed numbers, so tests of other
    /// home features are not held up by the consent popup. It reads the configuration and the user
    /// data, and the tests call it once a scene is open.
    /// </summary>
    private static void Accept()
    {
        var legal = GameConfigService.GetGlobalConfig().Others.legal;
        var data = UserDataService.Data;
        data.Legal = new LegalData { SignedPrivacyPolicyVersion = legal.privacyPolicyVersion, SignedTermsOfUseVersion = legal.termsOfUseVersion };
        UserDataService.SaveLocal();
    }

    // --- map ----------------------------------------------------------------------------------------

    [Fact]
    public void A_new_player_sees_the_hub_free_the_first_location_open_and_the_rest_closed_and_one_star_opens_the_next()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        var map = Map();
        map.SetShown(true);
        host.Step(2);

        // Button and location share an index: 0 is the hub, 1 the first location, and 2 and 3 are
        // still closed for a new player.
        Assert.Equal([MapButtonState.Free, MapButtonState.Open, MapButtonState.Close, MapButtonState.Close], map.mapButtons.Select(b => b!.state));
        Assert.True(map.mapButtons[2]!.lockIcon!.ActiveSelf);

        // Scores exactly the one-star threshold on location 1, which must already count as reached
        // and open location 2.
        UserDataService.LocationDataAt(1).HighScore = GameConfigService.GetLocationAt(1).PointsRequired1Star;
        // The button keeps its old state until Refresh, so code that changes progress while the
        // map is up has to refresh it.
        Assert.Equal(MapButtonState.Close, map.mapButtons[2]!.state);
        map.Refresh();
        Assert.Equal(MapButtonState.Open, map.mapButtons[2]!.state);
        Assert.Equal(MapButtonState.Close, map.mapButtons[3]!.state);
        Assert.Equal(1, MapView.StarsOf(1));
        Assert.True(map.mapButtons[1]!.stars[0]!.Enabled);
        // One star earned means the first icon is the filled one and the second the empty one.
        Assert.Same(map.mapButtons[1]!.starIcon, map.mapButtons[1]!.stars[0]!.Sprite);
        Assert.Same(map.mapButtons[1]!.emptyStarIcon, map.mapButtons[1]!.stars[1]!.Sprite);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_buttons_appear_one_by_one_and_a_button_beyond_the_configured_locations_stays_hidden_and_is_logged()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        var map = Map();
        // Copies the last button and appends it at index 4, while the configured locations end at
        // index 3.
        var extra = EngineObject.Instantiate(map.mapButtons[3]!.GameObject, map.mapButtons[3]!.Transform.Parent, false);
        map.mapButtons = [.. map.mapButtons, extra.GetComponent<MapButton>()];
        map.SetShown(true);
        host.Step(1);
        Assert.True(map.mapButtons[0]!.GameObject.ActiveSelf);
        // One step after showing, the first button is there and the last is not, which proves the
        // staggered appearance.
        Assert.False(map.mapButtons[3]!.GameObject.ActiveSelf);
        host.StepUntil(() => map.mapButtons[3]!.GameObject.ActiveSelf, "the last configured button appeared");
        // Gives the extra button time for its turn, so that finding it hidden is not just a matter
        // of looking too early.
        host.Step(30);

        Assert.False(extra.ActiveSelf);
        Assert.Contains(host.Errors, e => e.Contains("map button 4 has no location", StringComparison.Ordinal));
    }

    [Fact]
    public void Choosing_a_closed_location_opens_the_popup_and_an_index_outside_the_map_is_ignored()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        var map = Map();
        map.SetShown(true);
        host.Step(2);

        // The first two indexes lie outside the map and each logs an error, which makes up the
        // count of 2 checked at the end. Index 3 is a real location and opens the popup.
        map.OpenLocation(-1);
        map.OpenLocation(9);
        map.OpenLocation(3);
        host.Step(2);

        var popup = Dependencies.Load<LocationViewContainer>()!.view!;
        Assert.True(popup.IsShown);
        Assert.Equal(3, popup.LocationIndex);
        Assert.Equal("LAUNDRY SHOP", popup.mapName!.Text);
        Assert.Equal("3", popup.mapDisplayNumber!.Text);
        Assert.Equal("2", popup.previousMapIndex!.Text);
        // The pictures leave out the hub, so location 3 uses picture 2, one below its index.
        Assert.Same(popup.locations[2], popup.locationRawImage!.Texture);
        Assert.Equal(LobbyScene.Key, ActiveScene(host));
        Assert.Equal(2, host.Errors.Count(e => e.Contains("no map button for location", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unlocking_with_exactly_the_price_leaves_no_gems_and_loads_the_location_a_second_of_real_time_later()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        var price = GameConfigService.GetLocationAt(2).GemsToUnlock;
        // Sets the wallet to exactly the price, the lowest amount that must be enough.
        UserDataService.Data.Progress!.Currency = new CurrencyData(price, 0);
        var map = Map();
        map.SetShown(true);
        host.Step(2);
        map.OpenLocation(2);
        var popup = Dependencies.Load<LocationViewContainer>()!.view!;
        host.Step(2);

        // Taken before the click, in unscaled time, so the delay can be measured while the game's
        // clock stands still.
        var start = Time.UnscaledTime;
        // The gems, the unlock flag, the button state and the popup are checked without a step in
        // between, so the click has to finish all of this before it returns. Only loading the
        // scene comes later.
        popup.buttons[1]!.OnClick.Invoke();
        Assert.Equal(0, UserDataService.Data.Progress!.Currency!.Gems);
        Assert.True(UserDataService.LocationDataAt(2).IsUnlocked);
        Assert.Equal(MapButtonState.Open, map.mapButtons[2]!.state);
        Assert.False(popup.IsShown);
        // Hiding the map does not cancel the delayed open.
        map.SetShown(false);
        // With game time stopped, a delay counted in scaled time would never run out, and the wait
        // below would fail.
        Time.TimeScale = 0f;
        host.StepUntil(() => ActiveScene(host) == LocationContent.LocationSceneKeys[2], "the bought location loaded", 300);

        // The lower bound is the one-second delay; the remaining 0.4 seconds leave room for frames
        // and the scene load.
        Assert.InRange(Time.UnscaledTime - start, 1f, 1.4f);
        Assert.Equal("garden_house", LoadoutStore.LocationId);
    }

    [Fact]
    public void A_location_bought_on_the_map_counts_its_gems_as_spent_and_reports_the_purchase_like_one_bought_on_a_tile()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        var location = GameConfigService.GetLocationAt(2);
        // Five gems more than the price, so the remainder can be told apart from an emptied wallet
        // when the saved data is read back.
        UserDataService.Data.Progress!.Currency = new CurrencyData(location.GemsToUnlock + 5, 0);
        var map = Map();
        map.Refresh();
        map.OpenLocation(2);
        var popup = Dependencies.Load<LocationViewContainer>()!.view!;

        popup.Unlock();

        Assert.Equal(location.GemsToUnlock, StatisticsModule.StatisticsRecorder.Get(StatisticsModule.StatisticsRecorder.GemsSpentOnLocationsUnlock));
        // The unlock first, then the purchase.
        var names = Services.Analytics.QueuedAnalytics.Names;
        // Filtering keeps the relative order of the two events and lets other analytics be queued
        // around them.
        Assert.Equal(["Gameplay:MapUnlocked", "Purchase"], names.Where(n => n is "Gameplay:MapUnlocked" or "Purchase"));
        var unlocked = Services.Analytics.QueuedAnalytics.Named("Gameplay:MapUnlocked").Single();
        Assert.Equal(location.displayName, (string?)unlocked["MapName"]);
        Assert.True((bool)unlocked["IsMapBought"]!);
        var purchase = Services.Analytics.QueuedAnalytics.Named("Purchase").Single();
        Assert.Equal("Map", (string?)purchase["Category"]);
        Assert.Equal(location.GemsToUnlock, (int)purchase["GemsPaid"]!);
        Assert.Equal(location.displayName, (string?)purchase["Name"]);
        // The user property has to carry the same total as the recorded statistic, which here is
        // the price of this one purchase.
        Assert.Equal(location.GemsToUnlock, (int?)global::Analytics.AnalyticsUserProperties.Get("Statistic:gemsSpent"));
        // Reads the player data back from local storage instead of memory, which proves that the
        // purchase was saved.
        Assert.Equal(5, UserDataStorage.LoadLocalOrDefault().Progress!.Currency!.Gems);
    }

    [Fact]
    public void One_gem_short_the_popup_stays_the_shop_opens_at_its_gems_and_nothing_is_bought()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        var price = GameConfigService.GetLocationAt(2).GemsToUnlock;
        // One below the price is the highest amount that must still be refused.
        UserDataService.Data.Progress!.Currency = new CurrencyData(price - 1, 0);
        var map = Map();
        map.Refresh();
        map.OpenLocation(2);
        var popup = Dependencies.Load<LocationViewContainer>()!.view!;
        Assert.Equal(popup.notEnoughMoneyColor, popup.unlockPriceLabel!.Color);

        popup.Unlock();
        host.Step(2);

        // A refused purchase leaves the popup open under the shop, with the gems and the lock
        // unchanged.
        Assert.True(popup.IsShown);
        Assert.False(UserDataService.LocationDataAt(2).IsUnlocked);
        Assert.Equal(price - 1, UserDataService.Data.Progress!.Currency!.Gems);
        var shop = Dependencies.Load<ShopViewContainer>()!.view!;
        Assert.True(shop.IsShown);
        Assert.Equal(ShopSection.Gems, shop.Section);

        // A wallet change reaches the price even while the popup is hidden.
        popup.SetShown(false);
        // Price minus 1 plus 1 is exactly the price, so the label has to switch from the warning
        // colour to the normal one.
        CurrencyView.Find()!.AddGems(1, refresh: true);
        Assert.Equal(popup.priceColor, popup.unlockPriceLabel.Color);
    }

    [Fact]
    public void An_open_location_without_a_scene_shows_the_todo_message_and_warns()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        var loader = Dependencies.Get<SceneLoader>()!;
        // Removes the last scene, so the other indexes do not shift. The configuration still lists
        // location 3, which gives a map button without a scene to load.
        loader.locationScenes.RemoveAt(3);
        // The location has to be unlocked and the map refreshed, because a closed one would open
        // the unlock popup and never reach the missing scene.
        UserDataService.LocationDataAt(3).IsUnlocked = true;
        var map = Map();
        map.Refresh();

        map.OpenLocation(3);
        host.Step(2);

        Assert.Equal("TODO: Add Location Number 3", OkDialog().Text);
        Assert.Contains(host.Warnings(), w => w.Contains("location 3 has no scene", StringComparison.Ordinal));
        Assert.Equal(LobbyScene.Key, ActiveScene(host));
    }

    // --- new level ----------------------------------------------------------------------------------

    [Fact]
    public void The_new_level_dialog_pauses_while_shown_no_resumes_and_yes_loads_the_location()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        var view = Dependencies.Load<NewLevelUnlockViewContainer>()!.view!;

        host.Step(2);
        // Location 4 lies past the last index, 3, so the dialog must stay hidden. The valid index
        // 2 then shows it.
        view.Show(4);
        Assert.False(view.IsShown);
        view.Show(2);
        host.Step(2);
        Assert.True(view.IsShown);
        Assert.Same(view.locations[1], view.locationIcon!.Texture);
        Assert.Equal("NEW LEVEL UNLOCKED! WOULD YOU LIKE TO GO THERE?", view.Message);
        Assert.Equal(0f, Time.TimeScale);
        // Button 0 answers no. The time scale is checked straight after the click, so resuming may
        // not wait for a frame.
        view.buttons[0]!.OnClick.Invoke();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(view.IsShown);

        view.Show(3);
        // Button 2 answers yes. The dialog is shown again for another location, which also proves
        // that it can be reused after a no.
        view.buttons[2]!.OnClick.Invoke();
        host.StepUntil(() => ActiveScene(host) == LocationContent.LocationSceneKeys[3], "the new location loaded");
        Assert.Equal("laundry", LoadoutStore.LocationId);
    }

    // --- lobby --------------------------------------------------------------------------------------

    [Fact]
    public void The_first_single_play_goes_straight_into_the_first_location_and_the_next_opens_the_map()
    {
        // Both hosts use this store, so the first-play flag written in the first run is there in
        // the second.
        var store = new MemoryPreferencesStore();
        using (var host = Host(store))
        {
            Open(host, LobbyScene.Key);
            var lobby = View<LobbyView>();
            Assert.False(EncryptedPrefs.GetBool(LobbyView.IsEverPlayedKey));
            lobby.buttons[1]!.OnClick.Invoke();
            Assert.True(EncryptedPrefs.GetBool(LobbyView.IsEverPlayedKey));
            // Asks whether the container exists before calling Map, so a map that was never
            // brought up counts as not shown.
            Assert.False(Dependencies.ExistsUnique<MapViewContainer>() && Map().IsShown);
            host.StepUntil(() => ActiveScene(host) == ApartmentLocation.Key, "the apartment loaded");
            Assert.Equal("apartment", LoadoutStore.LocationId);
        }
        using (var host = Host(store))
        {
            Open(host, LobbyScene.Key);
            // The flag is already set in this run, so play brings up the map and the lobby stays
            // the active scene.
            View<LobbyView>().buttons[2]!.OnClick.Invoke();
            host.Step(3);
            Assert.True(Map().IsShown);
            Assert.Equal(LobbyScene.Key, ActiveScene(host));
        }
    }

    [Fact]
    public void Play_with_a_cat_that_is_not_owned_says_so_and_stays_in_the_lobby()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        // Picks a character the new player does not own. The skin is taken from that same
        // character, so ownership is the reason play is refused.
        var paid = GameConfigService.GetGlobalConfig().Econimics.Characters[1];
        LoadoutStore.SetSelectedCharacter(paid.id);
        LoadoutStore.SetSelectedSkin(ConfigAccess.GetSkinIds(paid)[0]);

        View<LobbyView>().Play();
        host.Step(3);

        Assert.Equal("YOU NEED TO BUY THIS CAT BEFORE PLAYING", OkDialog().Text);
        // The refusal comes before the first-play flag is written, so the player's next successful
        // play still counts as the first.
        Assert.False(EncryptedPrefs.GetBool(LobbyView.IsEverPlayedKey));
        Assert.Equal(LobbyScene.Key, ActiveScene(host));
    }

    [Fact]
    public void Home_from_the_lobby_and_multiplayer_from_home_store_the_mode_before_the_lobby_loads()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        View<LobbyView>().buttons[0]!.OnClick.Invoke();
        host.StepUntil(() => ActiveScene(host) == HomeScene.Key, "home loaded");
        host.Step(2);
        Accept();

        var home = View<HomeView>();
        home.buttons[1]!.OnClick.Invoke();
        // The mode is stored during the click, while the home scene is still active a step later.
        // The lobby can therefore rely on the mode as soon as it starts.
        Assert.Equal(GameMode.Multiplayer, LoadoutStore.Mode);
        host.Step(1);
        Assert.Equal(HomeScene.Key, ActiveScene(host));
        host.StepUntil(() => ActiveScene(host) == LobbyScene.Key, "the lobby loaded");
        // In multiplayer mode play never goes near the first-play flag.
        View<LobbyView>().Play();
        Assert.False(EncryptedPrefs.GetBool(LobbyView.IsEverPlayedKey));
    }

    [Fact]
    public void On_home_Escape_closes_the_settings_then_asks_to_quit_and_the_quit_button_asks_the_same()
    {
        using var host = Host();
        // The boot scene brings up the back-key dispatcher before any other scene.
        Dependencies.Load<GameLogic.ReturnFromSceneController>();
        Open(host, HomeScene.Key);
        Accept();
        var home = View<HomeView>();
        home.OpenSettings();
        host.Step(2);
        var settings = Dependencies.Load<SettingsViewContainer>()!.view!;
        Assert.True(settings.IsShown);
        // With the settings open, Escape must close them and go no further. Only the next press,
        // with nothing on top of home, brings up the quit question.
        host.Input.Tap(KeyCode.Escape);
        host.Step(3);
        Assert.False(settings.IsShown);

        var question = Dependencies.Load<YesNoPopupViewContainer>()!.view!;
        host.Input.Tap(KeyCode.Escape);
        host.Step(3);
        Assert.True(question.IsShown);
        // A second Escape says no: the game goes on.
        host.Input.Tap(KeyCode.Escape);
        host.Step(3);
        Assert.False(question.IsShown);
        Assert.False(host.Runtime.QuitRequested);

        // Pins the number of buttons, because the quit button is addressed by its position, 5, the
        // last one.
        Assert.Equal(6, home.buttons.Length);
        home.buttons[5]!.OnClick.Invoke();
        host.Step(2);
        Assert.True(question.IsShown);
        // The second option confirms, and it is the first answer in this test that requests the
        // quit.
        question.SelectOption2();
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Home_more_games_opens_the_next_game_and_counts_the_click_and_account_opens_the_account_popup_or_the_log_out_one_when_signed_in()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        // The game is added while the lobby is open, before home loads, so home finds it when it
        // decides whether to show the button.
        GameConfigService.GetCrossPromoConfig()!.android.games =
            [new CrossPromoGame { gameName = "Pounce Two", imageURL = "http://127.0.0.1:9/none.png", storeURL = "https://pounce.example.com/store" }];
        View<LobbyView>().buttons[0]!.OnClick.Invoke();
        host.StepUntil(() => ActiveScene(host) == HomeScene.Key, "home loaded");
        host.Step(2);
        Accept();

        var home = View<HomeView>();
        Assert.True(home.buttons[4]!.GameObject.ActiveSelf);
        home.buttons[4]!.OnClick.Invoke();
        var promo = Dependencies.Load<CrossPromoViewContainer>()!.view!;
        Assert.True(promo.IsShown);
        Assert.Equal("Pounce Two", promo.Game!.gameName);
        // The click is counted as soon as the button is pressed, without leaving the popup for the
        // store.
        Assert.Equal(1, StatisticsModule.StatisticsRecorder.Get(StatisticsModule.SocialClickRecorder.ClickedMoreGames));
        promo.SetShown(false);

        // Nobody is signed in yet, so button 3 leads to the account popup. After the credentials
        // are saved the same button leads to the log-out popup.
        home.buttons[3]!.OnClick.Invoke();
        var account = Dependencies.Load<AccountViewContainer>()!.view!;
        Assert.True(account.IsShown);
        host.Step(1);
        account.buttons[0]!.OnClick.Invoke();
        Assert.False(account.IsShown);

        // Replaces the vault before saving, so the sign-in data goes into one that belongs to this
        // test.
        CredentialsStore.Vault = new Services.Backend.MemoryVault();
        CredentialsStore.Save("Whiskers@example.com", "purr-purr");
        home.buttons[3]!.OnClick.Invoke();
        var logout = Dependencies.Load<LogoutViewContainer>()!.view!;
        Assert.True(logout.IsShown);
        Assert.False(account.IsShown);
        // The address was saved in mixed case, and the popup shows it in capitals.
        Assert.Equal("WHISKERS@EXAMPLE.COM", logout.lable!.Text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void With_no_other_games_configured_home_has_no_more_games_button()
    {
        using var host = Host();
        Open(host, HomeScene.Key);
        // No games are added in this test. The button is hidden rather than removed, so the
        // indexes of the buttons after it stay the same.
        Assert.False(CrossPromoView.HasGames);
        Assert.False(View<HomeView>().buttons[4]!.GameObject.ActiveSelf);
    }

    // --- consent ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 3, "3")]
    [InlineData(0.5f, 32, "32")]
    [InlineData(1f, 60, "60+")]
    [InlineData(2f, 60, "60+")]
    public void The_age_slider_maps_onto_three_to_sixty_with_halves_to_even(float value, int age, string text)
    {
        // The range spans 57 years, so 0.5 gives 3 + 28.5 = 31.5, which rounds to the even 32. A
        // slider value of 2 is held at the upper end and gives 60, the age whose text gets a plus
        // sign.
        Assert.Equal(age, PrivacyPolicyView.AgeFor(value));
        Assert.Equal(text, PrivacyPolicyView.AgeText(age));
    }

    [Fact]
    public void A_first_start_asks_for_consent_and_after_it_the_next_start_asks_nothing()
    {
        var store = new MemoryPreferencesStore();
        using (var host = Host(store))
        {
            Open(host, HomeScene.Key);
            var view = Dependencies.Load<PrivacyPolicyViewContainer>()!.view!;
            Assert.True(view.IsShown);
            // Accepting the terms is not enough: the age has not been chosen yet, so the click is
            // refused and the start button keeps its blocked picture.
            view.toggle!.IsOn = true;
            view.buttons[0]!.OnClick.Invoke();
            Assert.True(view.IsShown);
            Assert.Same(view.canNotPlay, view.startGameButton!.Sprite);

            view.slider!.Value = 0.5f;
            Assert.Equal("32", view.ageLable!.Text);
            Assert.Same(view.canPlay, view.startGameButton.Sprite);
            // Taken before the click, so the stored timestamp can be held between two readings of
            // the clock in whole seconds.
            var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            view.buttons[0]!.OnClick.Invoke();

            Assert.False(view.IsShown);
            var profile = UserDataService.Data.Profile!;
            Assert.Equal(32, profile.Age);
            Assert.InRange(profile.LastAgeTimestamp, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            Assert.Equal(1, UserDataService.Data.Legal!.SignedPrivacyPolicyVersion);
            Assert.Equal(1, UserDataService.Data.Legal!.SignedTermsOfUseVersion);
            Assert.False(PrivacyPolicyView.NeedsConsent());
        }
        using (var host = Host(store))
        {
            Open(host, HomeScene.Key);
            // Checks that the container does not exist at all, so the second start did not even
            // bring up a hidden consent popup.
            Assert.False(Dependencies.ExistsUnique<PrivacyPolicyViewContainer>());
            Assert.Equal(32, UserDataService.Data.Profile!.Age);
        }
    }

    // --- settings -----------------------------------------------------------------------------------

    [Fact]
    public void The_settings_popup_shows_the_stored_values_and_the_real_window_size_from_its_first_frame()
    {
        using var host = Host();
        Open(host, HomeScene.Key);
        Accept();
        // Changes the settings directly and before the popup opens, so its selectors have to start
        // from the stored values.
        GameSettings.SetLanguage(Pounce.Engine.SystemLanguage.French);
        GameSettings.SetQuality(QualityLevel.High);
        var home = View<HomeView>();
        home.OpenSettings();
        var settings = Dependencies.Load<SettingsViewContainer>()!.view!;
        // The language is named in its own language, while the quality below is translated into
        // the current one. Both are shown in capitals.
        var language = global::Localization.Translator.Translate("French", Pounce.Engine.SystemLanguage.French).ToUpperInvariant();
        var quality = global::Localization.Translator.Translate("High").ToUpperInvariant();
        var size = Screen.Width + " × " + Screen.Height;
        // Compares after each of twelve frames, because a label that begins with a default and
        // corrects itself later would pass a single check at the end.
        for (var frame = 0; frame < 12; frame++)
        {
            host.Step();
            Assert.Equal(language, settings.languageSelector!.lable!.Text);
            Assert.Equal(quality, settings.qualitySelector!.lable!.Text);
            // The size is compared only when a resolution selector exists and its label is active,
            // so a layout without one still passes.
            if (settings.resolutionSelector is { lable: { } window } && window.IsActiveAndEnabled) Assert.Equal(size, window.Text);
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Settings_are_written_through_at_once_and_survive_a_restart()
    {
        var store = new MemoryPreferencesStore();
        using (var host = Host(store))
        {
            Open(host, HomeScene.Key);
            Accept();
            View<HomeView>().buttons[2]!.OnClick.Invoke();
            host.Step(2);
            var settings = Dependencies.Load<SettingsViewContainer>()!.view!;
            Assert.True(settings.IsShown);
            var music = EngineObject.FindObjectOfType<GameLogic.Audio.MusicPlayer>()!;
            Assert.True(music.source!.IsPlaying || music.CurrentTrack == 0);

            // The stored value and the music source are checked right after the toggle, with no
            // step in between.
            settings.musicToggle!.Toggle();
            Assert.False(GameSettings.Music);
            Assert.False(music.source!.IsPlaying);
            settings.soundToggle!.Toggle();
            settings.languageSelector!.SetCurrent(SystemLanguage.German);
            // The title must turn German as soon as the language changes. Inactive labels are
            // included in the search.
            Assert.Equal("EINSTELLUNGEN", settings.Transform.Parent!.GetComponentsInChildren<Label>(true).First(l => l.GameObject.Name == "Title").Text);
            settings.qualitySelector!.SetCurrent(QualityLevel.Low);
            // Nothing here asks for a save after the last change. The first host is simply
            // disposed, so each change must already be in the store.
            settings.resolutionSelector!.SetCurrent(ResolutionLevel.Medium);
        }
        using (var host = Host(store))
        {
            Open(host, HomeScene.Key);
            Assert.False(GameSettings.Music);
            Assert.False(GameSettings.Sound);
            Assert.Equal(SystemLanguage.German, GameSettings.Language);
            Assert.Equal(QualityLevel.Low, GameSettings.Quality);
            Assert.Equal(ResolutionLevel.Medium, GameSettings.ResolutionLevel);
            // The medium level has to come back as an actual size as well, with a width of 1280.
            Assert.Equal(1280, GameSettings.Resolution.width);
            Assert.False(EngineObject.FindObjectOfType<GameLogic.Audio.MusicPlayer>()!.source!.IsPlaying);
        }
    }

    [Fact]
    public void A_quality_above_the_device_rating_asks_first_and_no_puts_the_selector_back()
    {
        using var host = Host();
        Open(host, HomeScene.Key);
        Accept();
        GameSettings.SetQuality(QualityLevel.High);
        var settings = Dependencies.Load<SettingsViewContainer>()!.view!;
        // Fixes the rating at High, so the result does not depend on the machine, and does so
        // before the popup is shown. One step up, VeryHigh, is then the first level that needs a
        // confirmation.
        settings.maxQualityLevel = QualityLevel.High;
        settings.SetShown(true);
        host.Step(2);
        var changes = 0;
        GameSettings.QualityChanged += () => changes++;

        settings.qualitySelector!.Next();
        host.Step(2);
        var dialog = Dependencies.Load<YesNoPopupViewContainer>()!.view!;
        Assert.True(dialog.IsShown);
        Assert.Equal("Game may become unstable on higher quality level. Proceed anyway?", dialog.Message);
        // While the question is open the stored quality is still the old one. Button 0, the no,
        // returns the selector to it without raising a change event.
        Assert.Equal(QualityLevel.High, GameSettings.Quality);
        dialog.buttons[0]!.OnClick.Invoke();
        Assert.Equal(QualityLevel.High, settings.qualitySelector.Current);
        Assert.Equal(0, changes);

        settings.qualitySelector.Next();
        // Button 2 accepts, and the whole exchange, including the earlier refusal, has raised one
        // change event.
        dialog.buttons[2]!.OnClick.Invoke();
        Assert.Equal(QualityLevel.VeryHigh, GameSettings.Quality);
        Assert.Equal(1, changes);

        // Going back down to High is within the rating, so it takes effect at once and asks
        // nothing.
        settings.qualitySelector.Previous();
        Assert.False(dialog.IsShown);
        Assert.Equal(QualityLevel.High, GameSettings.Quality);
    }

    [Fact]
    public void A_stored_record_with_levels_out_of_range_is_clamped_with_a_warning()
    {
        using var host = Host();
        host.LoadScene(_ => { });
        // One level is above its range and the other below, so both ends are covered: 9 becomes
        // UltraHigh and -2 becomes VeryLow, with one warning each.
        GameSettings.Set(new GameSettingsData { Quality = (QualityLevel)9, SelectedResolutionLevel = (ResolutionLevel)(-2) });

        Assert.True(GameSettingsGuard.ClampStored());

        Assert.Equal(QualityLevel.UltraHigh, GameSettings.Quality);
        Assert.Equal(ResolutionLevel.VeryLow, GameSettings.ResolutionLevel);
        Assert.Equal(2, host.Warnings().Count(w => w.Contains("out of range", StringComparison.Ordinal)));
        // The first call stored the corrected record, so a second call finds nothing to clamp and
        // returns false.
        Assert.False(GameSettingsGuard.ClampStored());
    }

    // --- frame rate ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(-1, 30, 60)]
    [InlineData(60, 30, 60)]
    [InlineData(24, 24, 24)]
    public void A_menu_holds_the_frame_rate_to_its_cap_and_gives_the_level_its_own_back_when_it_goes(int levelTarget, int inMenu, int afterChange)
    {
        using var host = Host();
        // Set before the scene opens, so the menu finds the level's own target. The cap is 30: -1
        // and 60 both become 30, while 24 is already lower and stays.
        Application.TargetFrameRate = levelTarget;
        Open(host, HomeScene.Key);
        Assert.Equal(inMenu, Application.TargetFrameRate);

        // A new level's target while the menu is up is capped too and is the one that comes back.
        Application.TargetFrameRate = afterChange;
        host.Step(2);
        // The cap applies to the new target as well: 60 is held at 30, and 24 is left alone.
        Assert.Equal(Math.Min(afterChange, 30), Application.TargetFrameRate);

        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => ActiveScene(host) == ApartmentLocation.Key, "the apartment opened");
        host.Step(2);
        // Leaving the menu restores the latest target, not the one from before it opened: in the
        // first row that is 60 and not -1.
        Assert.Equal(afterChange, Application.TargetFrameRate);
    }
}
