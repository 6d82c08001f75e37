/*
 * Checks the full-screen leaderboard of one location: the rows, height and requests of its Global
 * and Local pages, then its tabs, title and closing. The first class takes its answers either from
 * LeaderboardFixture, which seeds an embedded backend, or from a scripted BackendGame that replies
 * with fixed data. The second class runs on a host with no backend and also covers the home
 * screen's button. Answers arrive over several frames, so the tests wait with Until for a visible
 * sign of them, often step a few more frames to let surplus rows turn up, and then assert.
 */
using DependencyInjection;
using GameView.UI;
using Leaderboards;
using Localization;
using Pounce.Backend;
using Pounce.Engine;
using Pounce.Game.Tests.Services.Backend;

namespace Pounce.Game.Tests.UI.Leaderboards;

/// <summary>The location screen's pages against the embedded backend: the best records worldwide and in the player's country.</summary>
public sealed class LeaderboardScreenTests
{
    private static LeaderboardRecordViewConfigProvider Config => Dependencies.Get<LeaderboardRecordViewConfigProvider>()!;

    /// <summary>
    /// Finds the page by its scope, not by its index; Single throws when no page, or more than one,
    /// has that scope.
    /// </summary>
    private static LeaderboardLocationScopeView Page(LeaderboardLocationView view, LeaderboardScope scope) =>
        view.scopeViews.Single(p => p!.scopeType == scope)!;

    /// <summary>
    /// Checks one row against its 1-based position. Odd positions take the odd background, and the
    /// player's row takes the marker and the player's text colour. A position with an icon in
    /// medals shows that icon and hides the rank text: with three icons, row 3 reads medals[2] and
    /// row 4 shows its number. A null icon counts as no medal.
    /// </summary>
    private static void AssertRow(LeaderboardRecordFullView row, int number, bool own, Sprite?[] medals)
    {
        var config = Config;
        Assert.Equal(config.GetBackgroundColor(number % 2 == 1), row.frameImage!.Color);
        Assert.Equal(own, row.selectionObject!.ActiveSelf);
        Assert.Equal(config.GetTextColor(own), row.nameText!.Color);
        Assert.Equal(config.GetTextColor(own), row.scoreText!.Color);
        Assert.Equal(config.fullsizeTextSize, row.nameText.FontSize);
        var medal = number <= medals.Length ? medals[number - 1] : null;
        Assert.Equal(medal is not null, row.rewardImage!.GameObject.ActiveSelf);
        Assert.Equal(medal is null, row.rankText!.GameObject.ActiveSelf);
        if (medal is not null) Assert.Same(medal, row.rewardImage.Sprite);
        // The text must hold the number even on a medal row, where its object is inactive.
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), row.rankText.Text);
    }

    /// <summary>
    /// The ranks follow from the seeded scores, whose highest are 2073, 2036, 1999, 1962 and 1925.
    /// 1980 has three above it and is fourth, 1940 has four and is fifth. 2050 has only 2073 above
    /// it, so there the player's marked row also carries a medal.
    /// </summary>
    [Theory]
    [InlineData(1980, 4)]
    [InlineData(1940, 5)]
    [InlineData(2050, 2)]
    public void The_Global_page_shows_the_top_rows_with_medals_on_the_first_three_and_the_players_row_marked(int score, int rank)
    {
        using var fixture = new LeaderboardFixture("DE");
        fixture.Post(score, "Apartment");
        var view = fixture.OpenScreen("Apartment", "Apartment");
        var page = Page(view, LeaderboardScope.Global);
        fixture.Game.Until(() => page.recordsContainer!.Transform.ChildCount == LeaderboardFixture.Others + 1, "the Global page");

        var rows = LeaderboardFixture.Rows<LeaderboardRecordFullView>(page.recordsContainer);
        Assert.Equal(3, page.rewardIcons.Length);
        for (var i = 0; i < rows.Count; i++) AssertRow(rows[i], i + 1, own: i + 1 == rank, page.rewardIcons);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), rows[rank - 1].scoreText!.Text);
        // The best other player first, "Cat 29" with 1000 + 37 * 29.
        Assert.Equal(("Cat 29", "2073"), (rows[0].nameText!.Text, rows[0].scoreText!.Text));
        var layout = page.layoutGroup!;
        // The height is n rows, n - 1 gaps and both paddings. The product counts a gap after each
        // row, so one spacing is taken off again.
        Assert.Equal((page.recordHeight + layout.Spacing) * rows.Count + layout.Padding.Top - layout.Spacing + layout.Padding.Bottom, page.recordsContainer!.SizeDelta.Y, 3);
        Assert.Empty(fixture.Game.Host.Errors);
    }

    [Fact]
    public void The_Local_page_shows_only_the_players_country_and_nothing_is_asked_again_on_a_tab_switch()
    {
        using var fixture = new LeaderboardFixture("DE");
        fixture.Post(1980, "Apartment");
        var view = fixture.OpenScreen("Apartment", "Apartment");
        var page = Page(view, LeaderboardScope.Local);
        // Fifteen German players and the player.
        fixture.Game.Until(() => page.recordsContainer!.Transform.ChildCount == 16, "the Local page");
        // Rows added late or twice would show up in these frames, before the count is checked
        // again.
        fixture.Game.Host.Step(3);
        var rows = LeaderboardFixture.Rows<LeaderboardRecordFullView>(page.recordsContainer);
        Assert.Equal(16, rows.Count);
        var german = Enumerable.Range(0, LeaderboardFixture.Others).Where(k => LeaderboardFixture.CountryOf(k) == "DE").Select(k => "Cat " + k).ToHashSet();
        // The player's own row is left out because the set holds seeded names only. The other 15
        // must have an even k, from Cat 0 to Cat 28.
        Assert.All(rows.Where(r => !r.selectionObject!.ActiveSelf), r => Assert.Contains(r.nameText!.Text, german));
        // Only 2036 is above the player among the Germans.
        for (var i = 0; i < rows.Count; i++) AssertRow(rows[i], i + 1, own: i == 1, page.rewardIcons);

        // Taken before the switch, so a page that asked again on being shown would raise the
        // count.
        var requests = fixture.Game.Transport.Sent.Count;
        view.scopeSelector!.SelectScope(1);
        // A newly chosen page stays hidden for one frame, so IsShown can be checked only after
        // stepping.
        fixture.Game.Host.Step(2);
        Assert.True(page.IsShown);
        Assert.Equal(requests, fixture.Game.Transport.Sent.Count);
    }

    [Fact]
    public void With_no_country_known_the_Local_page_is_empty_with_only_its_padding_and_nothing_fails()
    {
        using var fixture = new LeaderboardFixture("");
        fixture.Post(1980, "Apartment");
        var view = fixture.OpenScreen("Apartment", "Apartment");
        var local = Page(view, LeaderboardScope.Local);
        var layout = local.layoutGroup!;
        // The height formula of the filled page with zero rows: both paddings less one spacing.
        var padding = layout.Padding.Top - layout.Spacing + layout.Padding.Bottom;
        fixture.Game.Until(() => Page(view, LeaderboardScope.Global).recordsContainer!.Transform.ChildCount == LeaderboardFixture.Others + 1, "the Global page");
        // The child count is zero before the answer as well as after it, so the wait goes by the
        // height instead.
        fixture.Game.Until(() => Math.Abs(local.recordsContainer!.SizeDelta.Y - padding) < 0.01f, "the Local answer");
        Assert.Equal(0, local.recordsContainer!.Transform.ChildCount);
        Assert.Empty(fixture.Game.Host.Errors);
        Assert.DoesNotContain(fixture.Game.Host.Warnings(), w => w.Contains("Leaderboards", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two answers are readable but hold no records; the last two must be refused with a
    /// warning. In the fourth the first record is sound and the second has a text for its score, so
    /// zero rows shows that a half-readable answer adds nothing.
    /// </summary>
    [Theory]
    [InlineData("{\"leaderboard\":[]}", false)]
    [InlineData("{}", false)]
    [InlineData("{\"leaderboard\":5}", true)]
    [InlineData("{\"leaderboard\":[{\"playerId\":\"a\",\"name\":\"Ann\",\"score\":9,\"rank\":1},{\"playerId\":\"b\",\"name\":\"Bob\",\"score\":\"many\",\"rank\":2}]}", true)]
    public void An_answer_without_records_or_a_malformed_one_leaves_the_page_empty(string data, bool malformed)
    {
        using var game = BackendGame.Scripted((op, _) => op == BackendOperations.LeaderboardPage ? Answers.Data(data) : null);
        LeaderboardProviderRegistry.Start(LeaderboardProviderKind.Backend);
        var page = Page(Dependencies.Load<LeaderboardLocationViewContainer>()!.view!, LeaderboardScope.Global);
        // Init on this one page sends a single page request, which the Single call below relies
        // on. Opening the whole view would ask for both scopes.
        page.Init("Apartment");
        if (malformed) game.Until(() => game.Host.Warnings().Any(w => w.Contains("could not be read", StringComparison.Ordinal)), "the answer refused");
        else
        {
            var layout = page.layoutGroup!;
            game.Until(() => Math.Abs(page.recordsContainer!.SizeDelta.Y - (layout.Padding.Top - layout.Spacing + layout.Padding.Bottom)) < 0.01f, "the empty page");
        }
        game.Host.Step(3);
        Assert.Equal(0, page.recordsContainer!.Transform.ChildCount);
        // The whole page was asked for: positions 0 to count - 1.
        var body = game.Transport.Bodies(BackendOperations.LeaderboardPage).Single();
        Assert.Equal((0, page.displayingRecordsCount - 1), (body["startIndex"]!.GetValue<int>(), body["endIndex"]!.GetValue<int>()));
    }

    [Fact]
    public void A_failed_request_leaves_the_page_empty_and_the_failure_is_logged()
    {
        using var game = BackendGame.Scripted((op, _) => op == BackendOperations.LeaderboardPage ? Answers.Error(500, 50001) : null);
        LeaderboardProviderRegistry.Start(LeaderboardProviderKind.Backend);
        var page = Page(Dependencies.Load<LeaderboardLocationViewContainer>()!.view!, LeaderboardScope.Global);
        page.Init("Apartment");
        // The page has no rows before the answer either, so the logged error is the sign that the
        // failure has arrived.
        game.Until(() => game.Host.Errors.Any(e => e.Contains("Cloud Fail", StringComparison.Ordinal)), "the failure logged");
        game.Host.Step(3);
        Assert.Equal(0, page.recordsContainer!.Transform.ChildCount);
    }

    [Fact]
    public void An_answer_after_a_newer_refresh_adds_nothing_so_the_page_holds_one_set_of_rows()
    {
        var held = new HeldTransport();
        using var fixture = new LeaderboardFixture("DE", held: held);
        // Holding starts only once the fixture is built: its sign-in uses the same transport and
        // waits for an answer, which a held request would not get.
        held.Holding = true;
        var before = held.Answered;
        var view = fixture.OpenScreen("Apartment", "Apartment");
        // One opening sends two requests, one for each scope. Indexes 0 and 1 belong to the first
        // opening, 2 and 3 to the second.
        fixture.Game.Until(() => held.HeldCount == 2, "the first requests");
        view.Open("Apartment", "Apartment");
        fixture.Game.Until(() => held.HeldCount == 4, "the second requests");

        held.Release(0, 1);
        fixture.Game.Until(() => held.Answered == before + 2, "the first answers");
        fixture.Game.Host.Step(3);
        // The released answers belong to the opening that was replaced, so both pages must still
        // be empty although the backend has replied.
        Assert.All(view.scopeViews, p => Assert.Equal(0, p!.recordsContainer!.Transform.ChildCount));

        // Gates 0 and 1 are already open, and TrySetResult merely returns false for them; 2 and 3
        // now go on. The player has posted no score here, so 30 and 15 rows are due, not 31 and
        // 16.
        held.ReleaseAll();
        var global = Page(view, LeaderboardScope.Global);
        fixture.Game.Until(() => global.recordsContainer!.Transform.ChildCount == LeaderboardFixture.Others, "the Global page");
        fixture.Game.Until(() => Page(view, LeaderboardScope.Local).recordsContainer!.Transform.ChildCount == 15, "the Local page");
        fixture.Game.Host.Step(5);
        Assert.Equal(LeaderboardFixture.Others, global.recordsContainer!.Transform.ChildCount);
        Assert.Empty(fixture.Game.Host.Errors);
    }
}

/// <summary>The screen's tabs and title, with no backend: the pages stay empty.</summary>
public sealed class LeaderboardTabTests
{
    /// <summary>
    /// Builds a host with a camera and the English texts, then opens the Apartment board under the
    /// given title key. No frame is stepped after Open, so a test first sees the state of the
    /// opening frame itself. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (Pounce.Testing.TestHost Host, LeaderboardLocationView View) Open(string displayName = "Apartment")
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        Translator.Init(File.ReadAllText(Path.Combine(host.Content.Root, LocalizationContent.TablePath)), SystemLanguage.English);
        var view = Dependencies.Load<LeaderboardLocationViewContainer>()!.view!;
        view.Open("Apartment", displayName);
        return (host, view);
    }

    /// <summary>
    /// Visibility in the order of scopeViews, which matches the tabs: [true, false] means that the
    /// page of tab 0 alone is shown.
    /// </summary>
    private static bool[] Shown(LeaderboardLocationView view) => view.scopeViews.Select(p => p!.IsShown).ToArray();

    [Fact]
    public void Tab_0_is_chosen_on_opening_and_a_tab_choice_hides_every_page_for_one_frame()
    {
        var (host, view) = Open();
        using var _ = host;
        var tabs = view.scopeSelector!.selectableButtons;
        Assert.Same(tabs[0]!.activeSprite, tabs[0]!.buttonImage!.Sprite);
        Assert.Same(tabs[1]!.inactiveSprite, tabs[1]!.buttonImage!.Sprite);
        // The tab sprites change at once but the page appears on the next step, so visibility is
        // checked on both sides of it.
        Assert.Equal([false, false], Shown(view));
        host.Step();
        Assert.Equal([true, false], Shown(view));

        EventSystem.Current!.SimulateClick(tabs[1]!.button!.GameObject);
        Assert.Same(tabs[1]!.activeSprite, tabs[1]!.buttonImage!.Sprite);
        Assert.Same(tabs[0]!.inactiveSprite, tabs[0]!.buttonImage!.Sprite);
        Assert.Equal([false, false], Shown(view));
        host.Step();
        Assert.Equal([false, true], Shown(view));

        // The chosen tab again: hidden for a frame, then back.
        EventSystem.Current.SimulateClick(tabs[1]!.button!.GameObject);
        Assert.Equal([false, false], Shown(view));
        host.Step();
        Assert.Equal([false, true], Shown(view));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Opening_the_same_screen_again_wires_each_tab_once()
    {
        var (host, view) = Open();
        using var _ = host;
        var tabs = view.scopeSelector!.selectableButtons;
        var listeners = tabs.Select(t => t!.button!.OnClick.ListenerCount).ToArray();
        view.Open("Laundry", "Laundry Shop");
        view.Open("Apartment", "Apartment");
        // Compared before the test adds its own listener, which would raise the count of tab 1 by
        // one.
        Assert.Equal(listeners, tabs.Select(t => t!.button!.OnClick.ListenerCount));
        host.Step();
        var chosen = 0;
        tabs[1]!.button!.OnClick.AddListener(() => chosen++);
        EventSystem.Current!.SimulateClick(tabs[1]!.button!.GameObject);
        host.Step();
        Assert.Equal(1, chosen);
        Assert.Equal([false, true], Shown(view));
        // The last opening decides the board for the view and its pages, although Laundry was
        // opened in between.
        Assert.Equal("Apartment", view.leaderboardId);
        Assert.All(view.scopeViews, p => Assert.Equal("Apartment", p!.leaderboardId));
    }

    /// <summary>
    /// The board id is Apartment in all three cases and only the display name varies, so the title
    /// must come from the name and not from the id.
    /// </summary>
    [Theory]
    [InlineData("House with Garden", "HOUSE WITH GARDEN")]
    [InlineData("Laundry Shop", "LAUNDRY SHOP")]
    [InlineData("Cellar with no translation", "CELLAR WITH NO TRANSLATION")]
    public void The_title_is_the_translated_display_name_in_capitals_or_the_key_itself(string key, string title)
    {
        var (host, view) = Open(key);
        using var _ = host;
        Assert.Equal(title, view.titleText!.Text);
        Assert.True(view.IsShown);
        host.Step();
        // The first button closes it; the registry then releases the screen.
        view.buttons[0]!.OnClick.Invoke();
        host.Step();
        Assert.False(Dependencies.ExistsUnique<LeaderboardLocationViewContainer>());
        Assert.DoesNotContain(host.Warnings(), w => w.Contains("Handle you want to unload is invalid!", StringComparison.Ordinal));
    }

    [Fact]
    public void The_home_screens_button_opens_the_popup_and_with_no_service_running_the_cards_stay_empty()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(Pounce.Game.Menus.HomeScene.Key);
        host.StepUntil(() => EngineObject.FindObjectOfType<LeaderboardButtonView>() is not null, "the home screen", 300);
        host.Step(2);
        var button = EngineObject.FindObjectOfType<LeaderboardButtonView>()!;
        EventSystem.Current!.SimulateClick(button.buttons[0]!.GameObject);
        var popup = Dependencies.Load<LeaderboardsGroupViewContainer>()!.view!;
        // Gives rows a chance to appear, so that the zero counts below are not merely read too
        // early.
        host.Step(5);
        Assert.True(popup.IsShown);
        Assert.Equal(3, popup.previews.Length);
        Assert.All(popup.previews, card =>
        {
            Assert.Equal(0, card!.localRecordsContainer!.Transform.ChildCount);
            Assert.Equal(0, card.globalRecordsContainer!.Transform.ChildCount);
        });
        Assert.Equal(LeaderboardProviderKind.None, LeaderboardProviderRegistry.CurrentKind);
        Assert.Empty(host.Errors);
    }
}
