/*
 * Compares the console's rows with the game state behind them: wallet, stats, frame rate, screen,
 * quality, sound and loadout. Most tests take a host, console and page from MainPage, change a
 * row, then click one of the page's buttons, where index 1 applies and index 2 resets. Number and
 * slider rows wait for that click, while the toggles for quality, gender and music act at once.
 * The state is reached through static members, so several tests read the starting value first
 * instead of assuming one.
 */
using System.Globalization;
using DataModule;
using DevelopmentConsole;
using GameLogic.Audio;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;
using static Pounce.Game.Tests.Devtools.ConsoleFixture;

namespace Pounce.Game.Tests.Devtools;

/// <summary>The console's rows: each shows the live value, editing only raises Set, applying writes it.</summary>
public sealed class FieldPropertyTests
{
    /// <summary>
    /// Opens the console on its main page. The caller takes over the host and must dispose it, even
    /// though it arrives inside a tuple.
    /// </summary>
    private static (TestHost Host, DevelopmentConsoleViewContainer Console, MainContentView Page) MainPage()
    {
        var host = Host();
        var console = Open(host);
        var page = ShowPage<MainContentView>(host, console);
        return (host, console, page);
    }

    /// <summary>
    /// Ends the edit through the event system, so the row is told about it. Setting Text directly,
    /// as the resolution tests do, only changes the field.
    /// </summary>
    private static void Type(InputFieldProperty row, string text) => EventSystem.Current!.SimulateEndEdit(row.valueField!, text);

    [Fact]
    public void The_gold_row_shows_the_wallet_editing_only_raises_set_and_apply_writes_the_whole_part()
    {
        var (host, console, page) = MainPage();
        // A deconstructed tuple cannot be declared with using, so the host gets a second name just
        // to be disposed at the end of the test.
        using var _ = host;
        var gold = Row<GoldInputFieldProperty>(console);
        Assert.Equal(CurrencyView.Wallet.Gold.ToString(CultureInfo.InvariantCulture), gold.valueField!.Text);
        var before = CurrencyView.Wallet.Gold;
        var sets = 0;
        gold.Set += _ => sets++;

        Type(gold, "12.9");
        host.Step();
        Assert.Equal(1, sets);
        // The row has raised Set, but the wallet must stay untouched until the apply button is
        // clicked.
        Assert.Equal(before, CurrencyView.Wallet.Gold);

        Click(host, page.buttons[1]);
        // The fraction is cut off rather than rounded: 12.9 gives 12. The amount shown by the
        // game's own currency view must follow as well.
        Assert.Equal(12, CurrencyView.Wallet.Gold);
        Assert.Equal(12, CurrencyView.Find()!.ShownGold);
    }

    /// <summary>
    /// The order matters for German: a dot is its group separator, so reading "12.9" in that format
    /// first could give 129. The decimal point is tried first and gives 12.9. "12,9" must fail that
    /// first attempt to reach the machine's format, so a comma is not accepted there as a group
    /// separator. Spaces around the number are allowed.
    /// </summary>
    [Theory]
    [InlineData("en-US", "12.9", 12)]
    [InlineData("de-DE", "12.9", 12)]
    [InlineData("de-DE", "12,9", 12)]
    [InlineData("fr-FR", " 40 ", 40)]
    public void Numbers_are_read_with_a_decimal_point_first_and_in_the_machines_own_format_after(string culture, string text, int expected)
    {
        // The culture is put back in the finally block, because code that later runs on this
        // thread would otherwise format numbers in the test's culture.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, (int)Math.Truncate(FieldPropertyBase.ParseNumber(text)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// NaN and Infinity are values a double can parse to, so they have to be refused by a check of
    /// their own and not merely by a failed parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("twelve")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void Text_that_is_not_a_finite_number_is_refused(string text)
        => Assert.Throws<InvalidFieldValueException>(() => FieldPropertyBase.ParseNumber(text));

    /// <summary>
    /// Chooses which row receives the bad value, since attribute arguments must be constants and
    /// cannot carry the edit itself.
    /// </summary>
    public enum BadRow
    {
        ResolutionZero,
        ResolutionHuge,
        NegativeGold,
        FrameRateBelowMinusOne,
    }

    [Theory]
    [InlineData(BadRow.ResolutionZero, "Custom resolution")]
    [InlineData(BadRow.ResolutionHuge, "Custom resolution")]
    [InlineData(BadRow.NegativeGold, "Gold")]
    [InlineData(BadRow.FrameRateBelowMinusOne, "Frame rate")]
    public void A_bad_value_is_refused_with_a_message_and_the_rest_of_the_page_applies(BadRow bad, string rowName)
    {
        var (host, console, page) = MainPage();
        using var _ = host;
        // Remembered before the edits, because a refused value must leave the old one in place.
        // All three are checked in each case, whichever row is bad.
        var gold = CurrencyView.Wallet.Gold;
        var frameRate = Application.TargetFrameRate;
        var width = Screen.Width;
        var resolution = Row<CustomResolutionFieldProperty>(console);
        switch (bad)
        {
            case BadRow.ResolutionZero:
                // This row has two inputs that are read on apply, so both are filled directly.
                resolution.widthInput!.Text = "0";
                resolution.heightInput!.Text = "0";
                break;
            case BadRow.ResolutionHuge:
                resolution.widthInput!.Text = "100000";
                resolution.heightInput!.Text = "100000";
                break;
            case BadRow.NegativeGold:
                Type(Row<GoldInputFieldProperty>(console), "-5");
                break;
            case BadRow.FrameRateBelowMinusOne:
                Type(Row<FPSInputFieldProperty>(console), "-5");
                break;
        }
        // Two good edits accompany each bad one. They prove that a refused row is skipped and does
        // not end the apply for the others.
        Type(Row<GemsInputFieldProperty>(console), "33");
        Type(Row<ShadowDistanceInputFieldProperty>(console), "17.5");

        Click(host, page.buttons[1]);
        // The warning has to quote the row's name, so that the user can tell which value was
        // refused.
        Assert.Contains(host.Warnings(), w => w.Contains($"Console row \"{rowName}\"", StringComparison.Ordinal));
        Assert.Equal(33, CurrencyView.Wallet.Gems);
        Assert.Equal(17.5f, QualitySettings.ShadowDistance);
        Assert.Equal(gold, CurrencyView.Wallet.Gold);
        Assert.Equal(frameRate, Application.TargetFrameRate);
        Assert.Equal(width, Screen.Width);
    }

    /// <summary>
    /// Zero is stored as -1, and 144.7 is truncated to 144. Values below -1 are refused, as the -5
    /// in the test above shows.
    /// </summary>
    [Theory]
    [InlineData("30", 30)]
    [InlineData("0", -1)]
    [InlineData("-1", -1)]
    [InlineData("144.7", 144)]
    public void The_frame_rate_row_takes_minus_one_and_above_and_reads_zero_as_minus_one(string text, int expected)
    {
        var (host, console, page) = MainPage();
        using var _ = host;
        Type(Row<FPSInputFieldProperty>(console), text);
        Click(host, page.buttons[1]);
        Assert.Equal(expected, Application.TargetFrameRate);
    }

    [Fact]
    public void A_frame_rate_set_in_a_menu_stands_when_the_menu_goes()
    {
        var (host, console, page) = MainPage();
        using var _ = host;
        Type(Row<FPSInputFieldProperty>(console), "90");
        Click(host, page.buttons[1]);
        host.Step(2);
        Assert.Equal(90, Application.TargetFrameRate);

        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // The scene does not change within the load call, so the test waits for the new key. The
        // two further steps give the closing menu and the new scene time to overwrite the rate,
        // which they must not do.
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == ApartmentLocation.Key, "the apartment opened");
        host.Step(2);
        Assert.Equal(90, Application.TargetFrameRate);
    }

    /// <summary>
    /// Each side is limited by itself: 3000 × 2000 becomes 1920 × 1080, so the 3:2 shape is not
    /// kept. Sizes as far off as the 100000 used above are refused instead of reduced.
    /// </summary>
    [Theory]
    [InlineData("1600", "900", 1600, 900)]
    [InlineData("3000", "2000", 1920, 1080)]
    public void A_custom_resolution_is_set_and_a_size_above_the_monitor_comes_down_to_it(string width, string height, int expectedWidth, int expectedHeight)
    {
        var (host, console, page) = MainPage();
        using var _ = host;
        var row = Row<CustomResolutionFieldProperty>(console);
        row.widthInput!.Text = width;
        row.heightInput!.Text = height;
        Click(host, page.buttons[1]);
        Assert.Equal(expectedWidth, Screen.Width);
        Assert.Equal(expectedHeight, Screen.Height);
    }

    [Fact]
    public void A_stat_slider_only_raises_set_when_moved_applies_the_level_and_follows_a_wallet_change_a_frame_later()
    {
        var (host, console, page) = MainPage();
        using var _ = host;
        var speed = Row<SpeedSliderFieldProperty>(console);
        Assert.Equal(UserDataService.CurrentStats().Speed.Level, (int)speed.sliderField!.Value);
        var sets = 0;
        speed.Set += _ => sets++;

        EventSystem.Current!.SimulateSlider(speed.sliderField, 4f);
        // One move raises Set once and updates the number beside the slider, while the stored
        // level is still 0 until apply is clicked.
        Assert.Equal(1, sets);
        Assert.Equal("4", speed.valueText!.Text);
        Assert.Equal(0, UserDataService.CurrentStats().Speed.Level);
        Click(host, page.buttons[1]);
        Assert.Equal(4, UserDataService.CurrentStats().Speed.Level);

        // A level bought elsewhere: the wallet announces its change, and the slider shows the new level a frame later.
        UserDataService.CurrentStats().Speed.Level = 7;
        // Adds no gold; the call is made only so that the wallet announces a change.
        CurrencyView.Find()!.AddGold(0, refresh: true);
        // The slider still shows 4 straight after the announcement, because the row refreshes in a
        // later frame and not inside the event.
        Assert.Equal(4, (int)speed.sliderField.Value);
        host.Step(2);
        Assert.Equal(7, (int)speed.sliderField.Value);
        Assert.Equal("7", speed.valueText.Text);
    }

    [Fact]
    public void The_quality_group_follows_a_level_set_in_the_settings_without_setting_it_again_and_sets_the_one_chosen()
    {
        var (host, console, _) = MainPage();
        using var __ = host;
        var group = Part<QualityToggleGroup>(console);
        Assert.Equal(6, group.toggles.Count);
        // Toggles are indexed by the numeric value of the quality level, so their order must match
        // the enum: 1 is Low and 3 is High.
        Assert.True(group.toggles[(int)GameSettings.Quality].IsOn);
        var changes = 0;
        GameSettings.QualityChanged += () => changes++;

        GameSettings.SetQuality(QualityLevel.High);
        Assert.Equal(1, changes);
        Assert.True(group.toggles[3].IsOn);
        Assert.Single(group.toggles, t => t.IsOn);
        host.Step(2);
        // The steps give the group time to react. If switching its toggle on also called the
        // setter, the change would be announced again and the count would pass 1.
        Assert.Equal(1, changes);

        // The opposite direction: a toggle clicked by the user does set the level, and exactly one
        // further change is counted.
        EventSystem.Current!.SimulateToggle(group.toggles[1], true);
        Assert.Equal(QualityLevel.Low, GameSettings.Quality);
        Assert.Equal(2, changes);
        Assert.Single(group.toggles, t => t.IsOn);

        // The strip's quick toggles follow too, and the strip names the level.
        host.Step(2);
        var strip = console.View!.infoPanelView!;
        Assert.Equal("Q: #1 (Low)", strip.qualityText!.Text);
        // The strip mixes several kinds of fields, so the quality toggles are filtered out by type
        // and keep their order.
        var quick = strip.infoFields.OfType<QualityToggleFieldProperty>().ToArray();
        Assert.True(quick[1].IsOn);
        Assert.Single(quick, q => q.IsOn);
    }

    [Fact]
    public void The_gender_rows_set_the_loadouts_gender_and_music_off_is_stored_and_asks_for_the_menu_music()
    {
        var (host, console, _) = MainPage();
        using var __ = host;
        var genders = Part<GenderToggleFieldsGroup>(console);
        host.Step(2);
        Assert.Equal(2, genders.rows.Count);
        Assert.Equal(["Male", "Female"], genders.rows.Select(r => r.Name));
        Assert.True(genders.rows[0].IsOn);

        EventSystem.Current!.SimulateToggle(genders.rows[1].toggleField!, true);
        // The loadout changes without an apply click, and choosing one row switches the other off.
        Assert.Equal(CharacterGender.Female, LoadoutStore.Gender);
        Assert.False(genders.rows[0].IsOn);

        var music = Row<MusicToggleFieldProperty>(console);
        var player = DependencyInjection.Dependencies.Load<MusicPlayer>()!;
        var track = player.CurrentTrack;
        EventSystem.Current.SimulateToggle(music.toggleField!, false);
        Assert.False(GameSettings.Music);
        // Switching music off must lead to another track, so the one playing before is remembered
        // and compared.
        Assert.NotEqual(track, player.CurrentTrack);
    }

    [Fact]
    public void Reset_shows_every_rows_live_value_again_and_rows_that_apply_at_once_read_theirs()
    {
        var (host, console, page) = MainPage();
        using var _ = host;
        var gold = Row<GoldInputFieldProperty>(console);
        Type(gold, "555");
        // Changes the wallet behind the row's back: the second argument is the gold. After the
        // reset the row must show 77, not the typed 555, which was never applied.
        CurrencyView.Find()!.SetAmounts(CurrencyView.Wallet.Gems, 77, refresh: true);
        var sound = Row<SoundToggleFieldProperty>(console);
        GameSettings.SetSound(!GameSettings.Sound);

        Click(host, page.buttons[2]);
        Assert.Equal("77", gold.valueField!.Text);
        // Called on the row itself, to check that a row which applies at once also reads its live
        // value on reset, here the sound setting flipped above.
        sound.OnReset();
        Assert.Equal(GameSettings.Sound, sound.IsOn);
        Assert.Empty(host.Errors);
    }
}
