/*
 * Opens the custom-game popup in the lobby scene and checks its location tiles against the game
 * configuration, the saved user data and the chosen loadout. Tests change scores or currency
 * before the popup opens, then click tile buttons and read back frames, locks, names and the
 * stored location. Button 0 of a tile selects its location and button 1 buys it. The selected
 * widget is static state, so the checks compare it with the tiles of the popup just opened.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameView.UI;
using Pounce.Game.Menus;
using Pounce.Testing;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.UI.Multiplayer;

/// <summary>The location tiles of the custom-game popup: the default choice, locks, and buying a location on the spot.</summary>
public sealed class LocationSelectionTests
{
    /// <summary>
    /// Runs the optional setup after the lobby is open but before the popup is loaded and shown, so
    /// the tiles start from the changed user data. The caller disposes the host.
    /// </summary>
    private static (TestHost Host, CustomGameView Popup, LocationSelectionWidgetView[] Tiles) OpenPopup(Action? before = null)
    {
        var host = Host();
        Open(host, LobbyScene.Key);
        before?.Invoke();
        var popup = Dependencies.Load<CustomGameViewContainer>()!.view!;
        popup.SetShown(true);
        host.Step(3);
        var tiles = popup.GetComponent<LocationSelectionView>()!.Widgets.ToArray();
        return (host, popup, tiles);
    }

    [Fact]
    public void The_first_playable_location_starts_selected_in_the_loadout_and_named_and_the_closed_ones_show_their_price()
    {
        var (host, popup, tiles) = OpenPopup();
        using var _ = host;
        // Location index 0 gets no tile, so there is one tile fewer than there are locations and
        // the first tile stands for index 1.
        Assert.Equal(GameConfigService.GetLocationsCount() - 1, tiles.Length);
        Assert.Equal([1, 2, 3], tiles.Select(t => t.LocationIndex));
        Assert.Equal("apartment", LoadoutStore.LocationId);
        Assert.Equal("APARTMENT", popup.locationName!.Text);
        Assert.Same(tiles[0], LocationSelectionWidgetView.SelectedWidget);
        Assert.Same(tiles[0].selectedFrameSprite, tiles[0].frameImage!.Sprite);
        Assert.Equal([false, true, true], tiles.Select(t => t.IsLocked));
        Assert.Same(tiles[1].lockedFrameSprite, tiles[1].frameImage!.Sprite);
        Assert.Equal(GameConfigService.GetLocationAt(2).GemsToUnlock.ToString(System.Globalization.CultureInfo.InvariantCulture), tiles[1].unlockPriceView!.priceLable!.Text);
        Assert.Equal("1", tiles[0].number!.Text);
        // Location indexes on tiles start at 1 but the picture array starts at 0, so the tile for
        // location 3 shows picture 2.
        Assert.Same(tiles[2].locations[2], tiles[2].locationRawImage!.Texture);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_star_on_the_location_before_opens_a_tile_and_a_locked_tile_or_a_short_wallet_changes_nothing()
    {
        var (host, popup, tiles) = OpenPopup(() =>
        {
            // A score of exactly the one-star limit on location 1 is enough to open location 2.
            UserDataService.LocationDataAt(1).HighScore = GameConfigService.GetLocationAt(1).PointsRequired1Star;
            // One gem short of the price, the closest case in which buying location 3 must still
            // fail.
            UserDataService.Data.Progress!.Currency = new CurrencyData(GameConfigService.GetLocationAt(3).GemsToUnlock - 1, 0);
        });
        using var _ = host;
        Assert.Equal([false, false, true], tiles.Select(t => t.IsLocked));

        // Selecting and then buying are both tried on the locked tile; neither may change the
        // lock, the saved data or the loadout.
        tiles[2].buttons[0]!.OnClick.Invoke();
        tiles[2].buttons[1]!.OnClick.Invoke();
        Assert.True(tiles[2].IsLocked);
        Assert.False(UserDataService.LocationDataAt(3).IsUnlocked);
        Assert.Equal("apartment", LoadoutStore.LocationId);

        tiles[1].buttons[0]!.OnClick.Invoke();
        // A second click on the selected tile must leave it selected rather than toggle it off.
        tiles[1].buttons[0]!.OnClick.Invoke();
        Assert.Equal("garden_house", LoadoutStore.LocationId);
        Assert.Equal("HOUSE WITH GARDEN", popup.locationName!.Text);
        Assert.Same(tiles[1].selectedFrameSprite, tiles[1].frameImage!.Sprite);
        Assert.Same(tiles[0].unlockedFrameSprite, tiles[0].frameImage!.Sprite);
    }

    [Fact]
    public void Buying_a_tile_with_exactly_its_price_leaves_no_gems_opens_and_selects_it()
    {
        var price = 0;
        var (host, popup, tiles) = OpenPopup(() =>
        {
            // The price is kept in the outer variable so the statistic can be compared with it
            // after the wallet is empty. No star is set on location 1, so only the purchase can
            // open this tile.
            price = GameConfigService.GetLocationAt(2).GemsToUnlock;
            UserDataService.Data.Progress!.Currency = new CurrencyData(price, 0);
        });
        using var _ = host;
        tiles[1].buttons[1]!.OnClick.Invoke();
        host.Step(2);

        Assert.Equal(0, CurrencyView.Wallet.Gems);
        Assert.True(UserDataService.LocationDataAt(2).IsUnlocked);
        Assert.False(tiles[1].IsLocked);
        // No separate click on button 0 is made: the purchase itself moves the selection, and the
        // first tile falls back to its unlocked frame.
        Assert.Same(tiles[1], LocationSelectionWidgetView.SelectedWidget);
        Assert.Same(tiles[0].unlockedFrameSprite, tiles[0].frameImage!.Sprite);
        Assert.Equal("garden_house", LoadoutStore.LocationId);
        Assert.Equal(price, StatisticsModule.StatisticsRecorder.Get(StatisticsModule.StatisticsRecorder.GemsSpentOnLocationsUnlock));
    }
}
