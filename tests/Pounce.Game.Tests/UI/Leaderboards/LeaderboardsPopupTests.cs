/*
 * Checks the popup that shows one preview card for each location after the first: its rows,
 * request counts and layout, the way from a card to the full screen, and closing. The tests seed a
 * backend through LeaderboardFixture, post a score where one is needed, and open the popup with
 * LobbyLeaderboards. Each card fills two lists on its own, one for the player's country and one
 * for the player's worldwide record. Request totals run from the start of the game, so a base is
 * taken before the popup opens. The last test uses HeldTransport to make answers arrive after
 * closing.
 */
using DependencyInjection;
using GameData;
using GameView.UI;
using Leaderboards;
using Pounce.Backend;
using Pounce.Engine;
using Pounce.Game.Tests.Services.Backend;

namespace Pounce.Game.Tests.UI.Leaderboards;

/// <summary>The popup opened from the lobby against the embedded backend: a card per location after the hub.</summary>
public sealed class LeaderboardsPopupTests
{
    /// <summary>
    /// Asks for exact counts and not minimums, so a card with one row too many does not pass as
    /// filled.
    /// </summary>
    private static bool Filled(LeaderboardLocationPreviewView card, int localRows, int globalRows) =>
        card.localRecordsContainer!.Transform.ChildCount == localRows && card.globalRecordsContainer!.Transform.ChildCount == globalRows;

    /// <summary>
    /// Adds up the three operations counted as board reads, so a test can state the cost of a card
    /// without saying which of them is used.
    /// </summary>
    private static int BoardRequests(BackendGame game) =>
        game.Transport.Count(BackendOperations.LeaderboardPage) + game.Transport.Count(BackendOperations.LeaderboardView) + game.Transport.Count(BackendOperations.RunScript);

    [Fact]
    public void The_lobby_button_opens_a_card_for_each_location_but_the_hub_with_the_players_records()
    {
        using var fixture = new LeaderboardFixture("DE");
        // Fourth in the world, second among the Germans (only 2036 is higher).
        fixture.Post(1980);
        var game = fixture.Game;
        var before = BoardRequests(game);
        var popup = LobbyLeaderboards.OpenFromLobby(game);
        Assert.True(popup.IsShown);
        game.Host.Step();
        // Location 0 is the hub and gets no card. Four locations therefore make three cards, and
        // card i belongs to location i + 1.
        var locations = GameConfigService.GetGlobalConfig().Econimics.Locations;
        Assert.Equal(4, locations.Length);
        Assert.Equal(3, popup.previews.Length);
        var cards = popup.previews.Select(c => c!).ToArray();
        // The country list holds the player with up to two neighbours on either side. At 1980 only
        // 2036 is above, so the rows are 2036, 1980, 1962 and 1888, four in all; the 1 is the
        // worldwide row.
        game.Until(() => cards.All(c => Filled(c, 4, 1)), "every card filled");
        game.Host.Step(3);

        // Two requests a card: the country window and the player's own worldwide record.
        Assert.Equal(6, BoardRequests(game) - before);
        // The map is loaded and supplies the expected numbers and icons, but its object must stay
        // inactive while the popup is open.
        var map = Dependencies.Load<MapViewContainer>()!.view!;
        Assert.False(map.GameObject.ActiveSelf);
        var config = Dependencies.Get<LeaderboardRecordViewConfigProvider>()!;
        for (var i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            Assert.Equal(locations[i + 1].sceneName, card.leaderboardId);
            Assert.Equal(locations[i + 1].id, card.locationId);
            // The header as the map shows the location: button i + 1, picture i + 1.
            var header = card.locationPreview!;
            Assert.Equal(locations[i + 1].displayName.ToUpperInvariant(), header.titleText!.Text);
            Assert.Equal(map.ButtonAt(i + 1)!.DisplayNumber, header.indexText!.Text);
            Assert.Same(map.ButtonAt(i + 1)!.Icon, header.locationIcon!.Sprite);
            Assert.Same(header.previewImages[i + 1], header.locationPreview!.Texture);

            var local = LeaderboardFixture.Rows<LeaderboardRecordView>(card.localRecordsContainer);
            Assert.Equal(["1.", "2.", "3.", "4."], local.Select(r => r.rankText!.Text));
            Assert.Equal([false, true, false, false], local.Select(r => r.selectionObject!.ActiveSelf));
            Assert.Equal(config.playerTextColor, local[1].nameText!.Color);
            Assert.Equal(config.nonPlayerTextColor, local[0].nameText!.Color);
            Assert.Equal([config.oddBackgroundColor, config.evenBackgroundColor, config.oddBackgroundColor, config.evenBackgroundColor], local.Select(r => r.frameImage!.Color));
            Assert.All(local, r => Assert.Equal(config.previewTextSize, r.rankText!.FontSize));

            // The world row: the player's own, in the player colour, never marked, always the odd frame.
            var world = LeaderboardFixture.Rows<LeaderboardRecordView>(card.globalRecordsContainer).Single();
            // Rank depends on the scope. Worldwide 2073, 2036 and 1999 are above 1980, which gives
            // "4.", while the country list has the same score in second place.
            Assert.Equal(("4.", "1980"), (world.rankText!.Text, world.scoreText!.Text));
            Assert.False(world.selectionObject!.ActiveSelf);
            Assert.Equal(config.playerTextColor, world.nameText!.Color);
            Assert.Equal(config.oddBackgroundColor, world.frameImage!.Color);
            Assert.Equal(LeaderboardViewBase.ListHeight(4, card.recordHeight, card.localLayoutGroup), card.localRecordsContainer!.SizeDelta.Y, 3);
        }

        // The cards' row is as wide as the cards, left-aligned on the reference width.
        var width = LeaderboardsGroupView.ContentWidth(3, popup.leaderboardWidth, popup.layoutGroup);
        // The offset is negative when the cards are narrower than the reference width: cards 700
        // wide on a width of 1000 would give -300.
        Assert.Equal(-(popup.groupCanvasScaler!.ReferenceResolution.X - width), popup.leaderboardsContainer!.OffsetMax.X, 3);
        Assert.Equal(0f, popup.leaderboardsContainer.OffsetMin.X, 3);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void A_player_without_records_sees_the_best_of_the_country_unmarked_and_no_world_row()
    {
        using var fixture = new LeaderboardFixture("DE");
        var game = fixture.Game;
        var before = BoardRequests(game);
        var popup = LobbyLeaderboards.OpenFromLobby(game);
        game.Host.Step();
        var cards = popup.previews.Select(c => c!).ToArray();
        // Per card: the empty window, then the top of the country; the view around the player, then the top entry, which is someone else's.
        game.Until(() => BoardRequests(game) - before == 12 && cards.All(c => c.localRecordsContainer!.Transform.ChildCount == 5), "the best of the country");
        // Lets the last answers be handled. A world row wrongly built from another player's top
        // entry, or a thirteenth request, would show up here.
        game.Host.Step(5);
        foreach (var card in cards)
        {
            var local = LeaderboardFixture.Rows<LeaderboardRecordView>(card.localRecordsContainer);
            Assert.Equal(["1.", "2.", "3.", "4.", "5."], local.Select(r => r.rankText!.Text));
            // The five best Germans: 2036, 1962, 1888, ...
            Assert.Equal(["2036", "1962", "1888", "1814", "1740"], local.Select(r => r.scoreText!.Text));
            Assert.All(local, r => Assert.False(r.selectionObject!.ActiveSelf));
            Assert.Equal(0, card.globalRecordsContainer!.Transform.ChildCount);
        }
        Assert.Equal(12, BoardRequests(game) - before);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void A_card_opens_the_full_screen_of_its_board_and_closing_the_popup_releases_it_and_hides_the_map()
    {
        using var fixture = new LeaderboardFixture("DE");
        // Fifth in the world, third among the Germans.
        fixture.Post(1940);
        var game = fixture.Game;
        var popup = LobbyLeaderboards.OpenFromLobby(game);
        game.Host.Step(2);
        var garden = popup.previews[1]!;
        // At 1940 the player has 2036 and 1962 above and 1888 and 1814 below, so this card has
        // five country rows, one more than with 1980.
        game.Until(() => Filled(garden, 5, 1), "the garden's card");

        EventSystem.Current!.SimulateClick(garden.buttons[0]!.GameObject);
        var screen = Dependencies.Load<LeaderboardLocationViewContainer>()!.view!;
        Assert.True(screen.IsShown);
        Assert.Equal("GardenHouse", screen.leaderboardId);
        Assert.Equal("HOUSE WITH GARDEN", screen.titleText!.Text);
        var global = screen.scopeViews.Single(p => p!.scopeType == LeaderboardScope.Global)!;
        game.Until(() => global.recordsContainer!.Transform.ChildCount == LeaderboardFixture.Others + 1, "the garden's Global page");
        game.Host.Step(2);
        var rows = LeaderboardFixture.Rows<LeaderboardRecordFullView>(global.recordsContainer);
        // Exactly one row may be marked, and its zero-based index 4 is worldwide rank 5.
        Assert.Equal([4], rows.Select((r, i) => (r, i)).Where(x => x.r.selectionObject!.ActiveSelf).Select(x => x.i));
        Assert.True(global.IsShown);

        // Closing the screen goes back to the popup; closing the popup releases it and hides the map.
        screen.buttons[0]!.OnClick.Invoke();
        game.Host.Step();
        Assert.False(Dependencies.ExistsUnique<LeaderboardLocationViewContainer>());
        Assert.True(popup.IsShown);
        var map = popup.mapView!;
        var mapEvents = 0;
        // Subscribed only after the popup has opened, so the count covers the closing alone, which
        // must raise the event once.
        map.ShownChanged += _ => mapEvents++;
        popup.buttons[0]!.OnClick.Invoke();
        game.Host.Step(2);
        Assert.False(popup.IsAlive());
        Assert.False(Dependencies.ExistsUnique<LeaderboardsGroupViewContainer>());
        Assert.Equal(1, mapEvents);
        Assert.False(map.IsShown);
        // The row configuration was given back once, however many views held it.
        Assert.DoesNotContain(game.Host.Warnings(), w => w.Contains("Handle you want to unload is invalid!", StringComparison.Ordinal));
        Assert.Empty(game.Host.Errors);

        // The popup opens again with fresh cards.
        var again = LobbyLeaderboards.OpenFromLobby(game);
        game.Host.Step();
        Assert.Equal(3, again.previews.Length);
    }

    [Fact]
    public void Answers_that_arrive_after_the_popup_closed_add_nothing_and_throw_nothing()
    {
        var held = new HeldTransport();
        using var fixture = new LeaderboardFixture("DE", held: held);
        fixture.Post(1980);
        var game = fixture.Game;
        // Set after the score is posted, because Post waits for its answer and would not get one
        // while requests are held.
        held.Holding = true;
        var answered = held.Answered;
        var popup = LobbyLeaderboards.OpenFromLobby(game);
        game.Host.Step();
        var cards = popup.previews.Select(c => c!).ToArray();
        // Two requests from each of the three cards must be waiting before the popup closes;
        // otherwise there would be no late answers to test.
        game.Until(() => held.HeldCount >= 6, "the cards' requests");
        popup.OnClick();
        game.Host.Step(2);
        Assert.False(popup.IsAlive());
        Assert.All(cards, c => Assert.False(c.IsAlive()));

        held.ReleaseAll();
        // HeldCount is read again on each check. Holding is still set, so a request sent after
        // ReleaseAll would stay held, raise the target and keep this wait from being met.
        game.Until(() => held.Answered >= answered + held.HeldCount, "the answers");
        // An answer is counted before its callback reaches the game, so these frames let the
        // callbacks run against the closed cards.
        game.Host.Step(5);
        Assert.Empty(game.Host.Errors);
        // Inactive objects are searched too, so a row added to a hidden container would also be
        // found.
        Assert.Empty(EngineObject.FindObjectsOfType<LeaderboardRecordView>(includeInactive: true));
    }
}
