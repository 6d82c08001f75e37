/*
 * Drives the development console's main page by clicking its buttons, then checks both the stored
 * game state and the widgets that show it. MainPage supplies the running host, the opened console
 * and the page, and the test that receives them disposes the host. Wallet, user data, loadout and
 * statistics sit behind static classes, so a test can read them directly after a click without
 * going through the page. Tool buttons are addressed by position: 0 sets the maximum currency, 1
 * applies the wallet fields, 3 unlocks everything and 4 asks before deleting. Reordering them on
 * the page therefore breaks these tests.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using DataModule;
using DependencyInjection;
using DevelopmentConsole;
using GameData;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;
using static Pounce.Game.Tests.Devtools.ConsoleFixture;

namespace Pounce.Game.Tests.Devtools;

/// <summary>The main page's tools and cat rows, and the information strip.</summary>
public sealed partial class MainPageTests
{
    /// <summary>
    /// Looked up again at each use, so it reflects the configuration the service holds at that
    /// moment and does not carry one over from an earlier test.
    /// </summary>
    private static EconimicsConfig Economics => GameConfigService.GetGlobalConfig().Econimics;

    /// <summary>
    /// The order is fixed: the console opens on a running host, and the page is then shown inside
    /// that console. The host comes back in the tuple because the caller has to dispose it.
    /// </summary>
    private static (TestHost Host, DevelopmentConsoleViewContainer Console, MainContentView Page) MainPage()
    {
        var host = Host();
        var console = Open(host);
        var page = ShowPage<MainContentView>(host, console);
        return (host, console, page);
    }

    [Fact]
    public void Add_max_currency_leaves_both_amounts_at_the_maximum_also_lowering_a_larger_wallet()
    {
        var (host, _, page) = MainPage();
        using var __ = host;
        // The second amount is the gold. It starts above the 999,999 maximum while the gems start
        // far below it, so one click has to lower one amount and raise the other.
        CurrencyView.Find()!.SetAmounts(10, 1_200_000, refresh: true);
        Click(host, page.buttons[0]);
        Assert.Equal(MainContentView.MaxCurrency, CurrencyView.Wallet.Gold);
        Assert.Equal(MainContentView.MaxCurrency, CurrencyView.Wallet.Gems);
        Assert.Equal(MainContentView.MaxCurrency, CurrencyView.Find()!.ShownGold);

        // The wallet rows show the new amounts, so an Apply right after keeps them.
        var gold = page.fieldProperties.OfType<GoldInputFieldProperty>().Single();
        Assert.Equal("999999", gold.valueField!.Text);
        Click(host, page.buttons[1]);
        Assert.Equal(MainContentView.MaxCurrency, CurrencyView.Wallet.Gold);
        Assert.Equal(MainContentView.MaxCurrency, CurrencyView.Wallet.Gems);
    }

    [Fact]
    public void Unlock_all_owns_every_cat_item_and_coat_and_opens_every_location_with_the_high_score()
    {
        var (host, _, page) = MainPage();
        using var __ = host;
        // Gives one location a score of its own beforehand, to prove that unlocking sets the fixed
        // high score there too.
        UserDataService.LocationDataAt(1).HighScore = 50;
        Click(host, page.buttons[3]);

        var progress = UserDataService.Data.Progress!;
        // Assert.All passes on an empty list, so the count is what proves that there is a record
        // for each configured location.
        Assert.Equal(Economics.Locations.Length, progress.Locations.Count);
        Assert.All(progress.Locations, l =>
        {
            Assert.True(l.IsUnlocked);
            Assert.Equal(MainContentView.UnlockedHighScore, l.HighScore);
        });
        Assert.All(Economics.Locations, l => Assert.True(UserDataService.IsLocationUnlocked(l)));
        Assert.All(Economics.Characters, c => Assert.True(UserDataService.IsCharacterOwned(c)));
        Assert.All(Economics.Equipment, e => Assert.True(UserDataService.IsEquipmentOwned(e)));
        // Skin ownership is asked for a cat and skin together, so the cat is first resolved from
        // the skin's characterId.
        Assert.All(Economics.Skins, s => Assert.True(UserDataService.IsSkinOwned(GameConfigService.GetCharacter(s.characterId), s)));

        // Every cat row shows the cat as owned; a second press adds nothing twice.
        Assert.All(page.characterViewInstances, row => Assert.False(row.unlockButton!.GameObject.ActiveSelf));
        Click(host, page.buttons[3]);
        // progress was fetched before the second press, so these checks also rely on the unlock
        // changing that same object. A cat added twice would make the total exceed the distinct
        // count.
        Assert.Equal(Economics.Characters.Length, progress.UnlockedCharacters.Count);
        Assert.Equal(progress.UnlockedCharacters.Distinct().Count(), progress.UnlockedCharacters.Count);
    }

    [Fact]
    public void Delete_asks_first_no_changes_nothing_and_yes_deletes_the_users_data()
    {
        var (host, console, page) = MainPage();
        using var __ = host;
        // 4321 is a marker: it must survive the "no" answer and be gone after the "yes".
        CurrencyView.Find()!.SetAmounts(5, 4321, refresh: true);
        Assert.True(UserDataService.HasSaved());
        // Records one click and saves it, so that the deletion has something to clear both in
        // memory and in the stored preferences.
        StatisticsModule.SocialClickRecorder.DiscordClicked();
        StatisticsModule.PlayerStatisticsStore.Save();

        Click(host, page.buttons[4]);
        var question = Dependencies.Load<YesNoPopupViewContainer>()!.view!;
        Assert.True(question.IsShown);
        Assert.Equal(MainContentView.DeleteQuestion, question.Message);
        Assert.Equal(4321, CurrencyView.Wallet.Gold);

        // Option 1 is "no". The step afterwards gives any work the answer started a frame to run
        // before the data is checked.
        question.SelectOption1();
        host.Step();
        Assert.True(UserDataService.HasSaved());
        Assert.Equal(4321, CurrencyView.Wallet.Gold);
        Assert.Equal(1, StatisticsModule.PlayerStatisticsStore.Record.clickedDiscord.Value);

        Click(host, page.buttons[4]);
        // Option 2 is "yes", given through the same view object, which the second click on Delete
        // has shown again.
        question.SelectOption2();
        host.Step();
        Assert.Contains(host.Messages(), m => m.Contains("User Data Deleted: True", StringComparison.Ordinal));
        Assert.NotEqual(4321, CurrencyView.Wallet.Gold);
        // The statistics gathered on this device went with the rest, in memory and in the preferences.
        Assert.Equal(0, StatisticsModule.PlayerStatisticsStore.Record.clickedDiscord.Value);
        Assert.Equal(0, StatisticsModule.StatisticsBuffer.Load().clickedDiscord.Value);
        // The wallet's new amount is not assumed here. The row only has to agree with whatever the
        // wallet holds after the deletion.
        Assert.Equal(CurrencyView.Wallet.Gold.ToString(CultureInfo.InvariantCulture), Row<GoldInputFieldProperty>(console).valueField!.Text);
    }

    [Fact]
    public void Unlocking_a_cat_swaps_its_unlock_button_for_select_and_selecting_makes_it_the_current_cat()
    {
        var (host, _, page) = MainPage();
        using var __ = host;
        Assert.Equal(Economics.Characters.Length, page.characterViewInstances.Count);
        // Rows follow the order of the configured characters, so row 1 belongs to
        // Economics.Characters[1]. That cat starts out locked.
        var second = page.characterViewInstances[1];
        Assert.True(second.unlockButton!.GameObject.ActiveSelf);
        Assert.False(second.selectButton!.GameObject.ActiveSelf);

        Click(host, second.unlockButton);
        Assert.True(UserDataService.IsCharacterOwned(Economics.Characters[1]));
        Assert.False(second.unlockButton.GameObject.ActiveSelf);
        Assert.True(second.selectButton.GameObject.ActiveSelf);

        Click(host, second.selectButton);
        Assert.Equal(Economics.Characters[1].id, LoadoutStore.SelectedCharacter);
        // Selecting a cat also has to bring in the skin chosen for that cat, or the loadout would
        // pair it with another cat's skin.
        Assert.Equal(UserDataService.SelectedSkinOf(Economics.Characters[1]), LoadoutStore.SelectedSkin);
        Assert.False(second.selectButton.GameObject.ActiveSelf);
        // Only the current cat's row hides Select, so the first row must offer it once the second
        // cat has taken over.
        Assert.True(page.characterViewInstances[0].selectButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_strip_names_version_quality_resolution_memory_and_profile_and_counts_frames_twice_a_second()
    {
        var (host, console, _) = MainPage();
        using var __ = host;
        // Set before stepping, because the strip picks the new level up while frames run.
        GameSettings.SetQuality(QualityLevel.VeryHigh);
        host.Step(2);
        var strip = console.View!.infoPanelView!;
        Assert.StartsWith("Version: " + VersionProvider.VERSION, strip.versionText!.Text, StringComparison.Ordinal);
        Assert.Equal("Q: #4 (VeryHigh)", strip.qualityText!.Text);
        Assert.Matches(ResolutionLine(), strip.resolutionText!.Text);
        Assert.Equal("RAM: " + SystemInfo.SystemMemorySize.ToString(CultureInfo.InvariantCulture), strip.ramText!.Text);

        // At 60 frames a second the strip shows 60, refreshed every half second.
        var refreshes = 0;
        // framesCount grows until a refresh restarts it, so a value lower than the previous one
        // marks one refresh.
        var last = strip.framesCount;
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            if (strip.framesCount < last) refreshes++;
            last = strip.framesCount;
        }
        // 120 steps at 60 frames a second make two seconds, which gives about four half-second
        // refreshes. One extra is tolerated.
        Assert.InRange(refreshes, 4, 5);
        Assert.StartsWith("FPS: 60\ntotal:", strip.fpsText!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The resolution depends on the machine, so only the form is checked: a one-digit index, then
    /// width and height in brackets, with nothing before or after.
    /// </summary>
    [GeneratedRegex(@"^R: #\d \(\d+x\d+\)$")]
    private static partial Regex ResolutionLine();
}
