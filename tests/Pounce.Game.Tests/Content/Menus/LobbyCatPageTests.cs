/*
 * Tests the lobby's cat page against the real lobby scene, with a few checks of the skin page's
 * preloading and of SkinsSelection. OpenPage brings up the page, and the tests then press its
 * arrows or call Buy and compare the page, the loadout store, the wallet and the user data, which
 * have to agree. Stars and money are written straight into the stores to set up a case, so they
 * must be in place before the step that reads them, or be followed by Refresh. Models load over
 * several frames, and tests that look at the turntable wait for IsLoadingPreview to clear first.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Menus;
using Pounce.Testing;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.Menus;

/// <summary>The lobby's cat page: browsing, the lock behind a location's stars, buying and the turntable.</summary>
public sealed class LobbyCatPageTests
{
    /// <summary>
    /// The first cat is owned from the start. The second needs stars and money, so it serves as the
    /// locked or unowned cat throughout.
    /// </summary>
    private static CharacterConfig[] Cats => GameConfigService.GetGlobalConfig().Econimics.Characters;

    /// <summary>
    /// Waits for the selector's current entry as well as for the page, since the arrows need an
    /// entry to move from. The model may still be loading on return, so a test that needs it waits
    /// again.
    /// </summary>
    private static LobbyCharactersView OpenPage(TestHost host)
    {
        Open(host, LobbyScene.Key);
        var page = View<LobbyCharactersView>();
        host.StepUntil(() => page.IsShown && page.arrowSelector!.Current is not null, "the cat page is shown");
        return page;
    }

    /// <summary>
    /// Sets the high score to exactly the threshold of the wanted star in the location the second
    /// cat requires. The table starts at index 0, so 3 stars read entry 2; zero stars are handled
    /// apart because entry -1 does not exist.
    /// </summary>
    private static void EarnStars(int stars)
    {
        var location = GameConfigService.GetLocation(ConfigAccess.GetUnlockConfig(Cats[1]).requiredLocationId);
        UserDataService.LocationDataOf(location.id).HighScore = stars == 0 ? 0 : ConfigAccess.GetPointsRequiredPerStar(location)[stars - 1];
    }

    /// <summary>
    /// Saves are observed through the log, by counting the lines that report the user data as
    /// written. Only the difference between two calls is meaningful, as earlier steps may have
    /// saved too.
    /// </summary>
    private static int UserDataSaves(TestHost host)
        => host.LogLines.Lines.Count(l => l.Message.Contains("Saved preference: " + nameof(UserData), StringComparison.Ordinal));

    [Fact]
    public void The_arrows_write_the_loadouts_cat_and_its_skin_and_number_the_cats_from_one_and_wrap()
    {
        using var host = Host();
        var page = OpenPage(host);
        Assert.Equal(Cats[0].id, LoadoutStore.SelectedCharacter);
        Assert.Equal("1", page.numberLable!.Text);
        Assert.True(page.playButton!.GameObject.ActiveSelf);

        page.arrowSelector!.Next();
        Assert.Equal(Cats[1].id, LoadoutStore.SelectedCharacter);
        Assert.Equal(UserDataService.SelectedSkinOf(Cats[1]), LoadoutStore.SelectedSkin);
        Assert.Equal("2", page.numberLable.Text);
        Assert.Equal(Cats[1].displayName.ToUpperInvariant(), page.nameLable!.Text);
        Assert.False(page.playButton.GameObject.ActiveSelf);
        Assert.True(page.priceView!.IsShown);
        host.StepUntil(() => page.lobby3DView!.Model is not null && !page.IsLoadingPreview, "the second cat is on the turntable");
        Assert.Equal(LoadoutStore.SelectedSkin, page.PreviewSkinId);

        // Next on the second cat wraps to the first, and Previous on the first wraps back to the
        // second, so both ends are covered.
        page.arrowSelector.Next();
        Assert.Equal(Cats[0].id, LoadoutStore.SelectedCharacter);
        page.arrowSelector.Previous();
        Assert.Equal("2", page.numberLable.Text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_locked_cat_shows_its_location_and_stars_blocks_the_question_and_opens_at_the_threshold()
    {
        using var host = Host();
        var page = OpenPage(host);
        var unlock = ConfigAccess.GetUnlockConfig(Cats[1]);
        var wallet = CurrencyView.Find()!;
        var price = ConfigAccess.GetPrice(Cats[1]);
        // The wallet holds the full price, so the refusal below can only come from the missing
        // star and not from missing money.
        wallet.SetAmounts(price.Gems, price.Gold, true);
        EarnStars(unlock.requiredStarsCount - 1);

        page.arrowSelector!.Next();
        var lockView = page.lockInGameView!;
        Assert.False(lockView.IsUnlocked);
        Assert.True(lockView.inGameLockedContainers[0]!.ActiveSelf);
        Assert.Equal("1", lockView.numberText!.Text);
        Assert.Same(lockView.locationInfoConfig[0].icon, lockView.iconImage!.Sprite);
        // The stars show what is required, not what was earned: with a requirement of 2, the first
        // two are filled and the rest empty, although the player is one star short here.
        for (var i = 0; i < lockView.starsImages.Length; i++)
            Assert.Same(i < unlock.requiredStarsCount ? lockView.filledStar : lockView.emptyStar, lockView.starsImages[i]!.Sprite);

        var popup = BuyCatPromoPopupView.Find()!;
        Assert.True(popup.IsBlocked);
        // Buy is called directly while the popup is blocked. It must neither raise the question
        // nor hand over the cat.
        page.Buy();
        host.Step(2);
        Assert.False(popup.IsShown);
        Assert.False(UserDataService.IsCharacterOwned(Cats[1]));

        EarnStars(unlock.requiredStarsCount);
        // The score was written straight into the user data, so the page has to be told to read it
        // again before the lock opens.
        page.Refresh();
        Assert.True(lockView.IsUnlocked);
        Assert.False(lockView.inGameLockedContainers[0]!.ActiveSelf);
        Assert.False(popup.IsBlocked);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_owns_the_cat_stores_it_shows_play_and_a_second_yes_charges_nothing()
    {
        // Both hosts share this store. The second one stands for a restart of the game and knows
        // only what the first one saved.
        var store = new MemoryPreferencesStore();
        using (var host = Host(store))
        {
            var page = OpenPage(host);
            EarnStars(3);
            var price = ConfigAccess.GetPrice(Cats[1]);
            var wallet = CurrencyView.Find()!;
            wallet.SetAmounts(price.Gems, price.Gold, true);
            page.arrowSelector!.Next();

            page.Buy();
            var popup = BuyCatPromoPopupView.Find()!;
            Assert.True(popup.IsShown);
            Assert.Equal("Would you like to buy " + Cats[1].displayName + "?", popup.Message);
            // A second yes on the same question (a double click) finds the cat owned and charges nothing.
            var savesBefore = UserDataSaves(host);
            popup.SelectOption2();
            // The whole purchase makes exactly one save, so an unchanged count after the second
            // yes shows that it wrote nothing.
            Assert.Equal(savesBefore + 1, UserDataSaves(host));
            popup.SelectOption2();
            Assert.Equal(savesBefore + 1, UserDataSaves(host));

            // A price is in gems or in gold, and IsGems selects which balance and which statistic
            // to check. The statistic holding a single price also rules out a double charge.
            Assert.Equal(0, price.IsGems ? wallet.Gems : wallet.Gold);
            Assert.Equal(price.Amount, StatisticsModule.StatisticsRecorder.Get(price.IsGems ? "gemsSpentOnCharacters" : "goldSpentOnCharacters"));
            Assert.True(UserDataService.IsCharacterOwned(Cats[1]));
            Assert.True(page.playButton!.GameObject.ActiveSelf);
            Assert.False(page.priceView!.IsShown);
            Assert.True(popup.IsBlocked);
            Assert.Empty(host.Errors);
        }
        using (var host = Host(store))
        {
            OpenPage(host);
            Assert.True(UserDataService.IsCharacterOwned(Cats[1]));
            // Counting the id, rather than asking whether the cat is owned, catches a purchase
            // that was entered twice in the stored list.
            Assert.Equal(1, UserDataService.Data.Progress!.UnlockedCharacters.Count(id => id == Cats[1].id));
        }
    }

    [Fact]
    public void Short_of_money_the_shop_opens_at_gold_and_nothing_is_asked()
    {
        using var host = Host();
        var page = OpenPage(host);
        EarnStars(3);
        // One gold below the price and no gems is the nearest miss. The stars are earned first so
        // that the lock does not stop the purchase before the money is looked at.
        CurrencyView.Find()!.SetAmounts(0, ConfigAccess.GetPrice(Cats[1]).Gold - 1, true);
        page.arrowSelector!.Next();
        page.Buy();
        host.Step(2);
        Assert.False(BuyCatPromoPopupView.Find()!.IsShown);
        Assert.True(Dependencies.Load<ShopViewContainer>()!.view!.IsShown);
        Assert.False(UserDataService.IsCharacterOwned(Cats[1]));
    }

    [Fact]
    public void A_stored_cat_the_configuration_no_longer_has_falls_back_to_the_first_with_a_warning()
    {
        using var host = Host();
        LoadoutStore.SetSelectedCharacter("cat_gone");
        // The fallback also repairs the store: after the call the loadout names the first cat, so
        // the unknown id is not met again on the next read.
        Assert.Same(Cats[0], LobbyCharactersView.CurrentCharacterOrFirst());
        Assert.Equal(Cats[0].id, LoadoutStore.SelectedCharacter);
        Assert.Contains(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("cat_gone", StringComparison.Ordinal));
    }

    /// <summary>
    /// With 3 stars the cat is unlocked but not owned, so the notice asks to buy it. With 0 stars
    /// it is still locked, and the notice says that instead.
    /// </summary>
    [Theory]
    [InlineData(true, LobbyView.BuyCatBeforePlayingText)]
    [InlineData(false, LobbyUnlockMessageView.CatLockedText)]
    public void The_cat_notice_tells_why_and_hides_after_three_seconds(bool unlocked, string key)
    {
        using var host = Host();
        var page = OpenPage(host);
        EarnStars(unlocked ? 3 : 0);
        page.arrowSelector!.Next();
        var notice = Dependencies.Load<LobbyUnlockMessageConatiner>()!.view!;
        // The notice is given the page's own lock view, so both judge the lock of the same cat.
        notice.lockInGameView = page.lockInGameView;
        notice.ShowCatNotice();
        host.Step(1);
        Assert.True(notice.messagePopup!.IsShown);
        Assert.Equal(global::Localization.Translator.Translate(key).ToUpperInvariant(), notice.messagePopup.Text);
        // Ten frames of 0.25 seconds make 2.5 seconds, short of the three-second limit. The four
        // further frames allowed below reach 3.5 seconds, so the notice has to close in between.
        host.FrameTime = 0.25f;
        host.Step(10);
        Assert.True(notice.messagePopup.IsShown);
        host.StepUntil(() => !notice.messagePopup.IsShown, "the notice closed", 4);
    }

    [Fact]
    public void A_drag_across_the_screen_turns_the_cat_by_the_multipliers_angle_and_thirty_quiet_seconds_play_the_idle()
    {
        using var host = Host();
        var page = OpenPage(host);
        var stage = page.lobby3DView!;
        host.StepUntil(() => stage.Model is not null && !page.IsLoadingPreview, "the cat is on the turntable");
        var before = stage.container!.Rotation;
        // An eighth of the screen's width turns the cat by an eighth of the reference width's angle, whatever the screen.
        stage.Drag(Screen.Width / 8f);
        // With a multiplier of 0.1 and a reference width of 1920, for example, the turn is 0.1 ×
        // 1920 / 8 = 24 degrees. The comparison works only up to 180 degrees, the largest angle
        // between two rotations.
        var expected = stage.dragRotationMultiplier * stage.canvasScaler!.ReferenceResolution.X / 8f;
        Assert.Equal(expected, Quaternion.Angle(before, stage.container.Rotation), 1);
        Assert.False(stage.IsIdle);

        host.FrameTime = 0.25f;
        // The quiet time counts from the drag above. Frames last 0.25 seconds, so the idle can
        // start a little off the exact time, which the half second on either side allows for.
        var quietSince = Time.TimeSinceStart;
        host.StepUntil(() => stage.IsIdle, "the idle started", 1000);
        Assert.InRange(Time.TimeSinceStart - quietSince, stage.idleTime - 0.5f, stage.idleTime + 0.5f);
        stage.Drag(10f);
        Assert.False(stage.IsIdle);
    }

    [Fact]
    public void A_cat_whose_model_is_missing_shows_the_page_without_a_model_logs_the_skin_and_the_arrows_keep_working()
    {
        using var host = Host();
        var page = OpenPage(host);
        host.StepUntil(() => page.lobby3DView!.Model is not null && !page.IsLoadingPreview, "the first cat is on the turntable");
        // The broken skin is stored before the arrow is pressed, because selecting the cat is what
        // reads its last skin and starts the load.
        UserDataService.CharacterDataOf(Cats[1].id).LastSelectedSkin = "skin_gone";

        page.arrowSelector!.Next();
        // Waits only for the loading to end. Waiting for a model as elsewhere would run into the
        // step limit, since none arrives.
        host.StepUntil(() => !page.IsLoadingPreview, "the missing model gave up");
        host.Step(2);
        Assert.Null(page.lobby3DView!.Model);
        Assert.Equal("2", page.numberLable!.Text);
        Assert.Contains(host.Errors, e => e.Contains("skin_gone", StringComparison.Ordinal));

        page.arrowSelector.Next();
        host.StepUntil(() => page.lobby3DView.Model is not null && !page.IsLoadingPreview, "the first cat is back");
        Assert.Equal(Cats[0].id, LoadoutStore.SelectedCharacter);
        // One held handle, that of the model on show, means that neither the failed load nor the
        // first visit to this cat left another behind.
        Assert.Equal(1, page.HeldPreviewHandles);
    }

    [Fact]
    public void Leaving_a_cat_lets_its_model_go_a_moment_later_not_at_once()
    {
        using var host = Host();
        var page = OpenPage(host);
        host.StepUntil(() => page.lobby3DView!.Model is not null && !page.IsLoadingPreview, "the first cat is on the turntable");
        // The handle is kept before the arrow is pressed, because the page's PreviewHandle moves
        // on to the next cat's model.
        var first = page.PreviewHandle!;

        page.arrowSelector!.Next();
        host.Step(2);
        Assert.True(first.IsValid());
        // The delay is measured on the real-time clock and not in frames, hence the wait on that
        // clock and the very high step limit.
        var gone = Time.RealtimeSinceStartup + page.unloadContentDelay + 0.5f;
        host.StepUntil(() => Time.RealtimeSinceStartup > gone, "the page's unload delay", 100000);
        Assert.False(first.IsValid());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_preloaded_page_shows_its_previews_from_what_it_preloaded_and_lets_them_go_only_with_the_lobby()
    {
        using var host = Host();
        OpenPage(host);
        var skins = View<LobbySkinView>();
        // Preload is an enumerator that the test drives by hand. The host steps once per element
        // so that the loads it waits for can make progress.
        var preload = skins.Preload();
        while (preload.MoveNext()) host.Step();
        Assert.True(skins.IsPreloaded);
        Assert.Equal(GameConfigService.GetGlobalConfig().Econimics.Skins.Length, skins.PreloadedPreviews);

        // A skin other than the one on the turntable, so that the page loads it.
        LoadoutStore.SetSelectedSkin(GameConfigService.GetGlobalConfig().Econimics.Skins.First(k => k.id != skins.lobby3DView!.ModelContentId).id);
        skins.ShowPreview();
        var shown = skins.PreviewHandle!;
        // The handle is done without a single step after ShowPreview, which shows that the preview
        // came from the preloaded set and not from a new load.
        Assert.True(shown.IsDone);
        skins.ReleasePreview();
        host.Step(2);
        // ReleasePreview gives up only the page's own hold. The preload still holds the content,
        // so the handle stays valid until Release below.
        Assert.True(shown.IsValid());

        skins.Release();
        Assert.False(shown.IsValid());
        Assert.Equal(0, skins.PreloadedPreviews);
    }

    /// <summary>
    /// There are three cats, at indexes 0 to 2. Stepping back from 0 gives 2, and stepping past the
    /// end gives 0 whatever the size of the step: 2 + 3 = 5 lands on 0, where a remainder by three
    /// would give 2.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(0, 1, 1)]
    public void Skins_selection_wraps_to_the_other_end(int start, int step, int expected)
    {
        using var host = new TestHost();
        var selection = host.Create("Skins").AddComponent<SkinsSelection>();
        selection.cats = [host.Create("A"), host.Create("B"), host.Create("C")];
        selection.currentSkinIndex = start;
        selection.ChangeSkin(step);
        Assert.Equal(expected, selection.currentSkinIndex);
        for (var i = 0; i < 3; i++) Assert.Equal(i == expected, selection.cats[i]!.ActiveSelf);
    }
}
