/*
 * Checks the rules that decide whether the buy-cat tutorial runs, without loading the lobby.
 * MeetEveryCondition sets up a state in which all of them hold, and most tests then spoil one
 * thing and ask ShouldRun or a single check. The request, the completion and the player's data
 * live outside the state object, so a freshly fetched state sees what an earlier one did. Each
 * test creates its host before touching any of this.
 */
using DataModule;
using GameData;
using GameLogic.Tutorial;
using GameView.UI;
using Pounce.Testing;

namespace Pounce.Game.Tests.Tutorial.Lobby;

/// <summary>When the lobby's buy-cat tutorial is due: the request of this run, the stored end, the bought cats, the star and the wallet.</summary>
public sealed class BuyCatTutorialStateTests
{
    /// <summary>
    /// Fetches a new state at each use, so a test that sets something through one and reads it
    /// through another also proves that it is shared.
    /// </summary>
    private static BuyCatTutorialState State => BuyCatTutorialStateProvider.Get();

    private static CharacterConfig SecondCat => GameConfigService.GetGlobalConfig().Econimics.Characters[1];

    /// <summary>Every condition met: requested, a star in the apartment (all three, which the second cat needs), its price in the wallet.</summary>
    internal static void MeetEveryCondition(bool request = true)
    {
        // Index 1 is the apartment both in the configuration and in the player's location data,
        // and the two must stay in step.
        var apartment = GameConfigService.GetGlobalConfig().Econimics.Locations[1];
        UserDataService.LocationDataAt(1).HighScore = ConfigAccess.GetPointsRequiredPerStar(apartment)[2];
        var price = ConfigAccess.GetPrice(SecondCat);
        // The wallet gets exactly the price, so taking away a single coin is enough to make the
        // cat too dear.
        CurrencyView.Wallet.Gems = price.Gems;
        CurrencyView.Wallet.Gold = price.Gold;
        if (request) State.Request();
    }

    public enum Broken { None, NotRequested, Complete, CatBought, NoStar, TooPoor, Locked }

    [Theory]
    [InlineData(Broken.None, true)]
    [InlineData(Broken.NotRequested, false)]
    [InlineData(Broken.Complete, false)]
    [InlineData(Broken.CatBought, false)]
    [InlineData(Broken.NoStar, false)]
    [InlineData(Broken.TooPoor, false)]
    [InlineData(Broken.Locked, false)]
    public void It_runs_only_when_every_check_holds(Broken broken, bool expected)
    {
        using var host = GameTestHost.CreateWithGameContent();
        // A missing request is arranged here, which is why the switch has no case for it.
        MeetEveryCondition(request: broken != Broken.NotRequested);
        var apartment = GameConfigService.GetGlobalConfig().Econimics.Locations[1];
        var thresholds = ConfigAccess.GetPointsRequiredPerStar(apartment);
        switch (broken)
        {
            case Broken.Complete: State.Complete(); break;
            case Broken.CatBought:
                // Buys the last cat, not the second, to show that owning another cat also counts.
                UserDataService.UnlockCharacter(GameConfigService.GetGlobalConfig().Econimics.Characters[^1]);
                Assert.False(State.HasNoBoughtCat());
                break;
            case Broken.NoStar:
                // One point short of the first star. The second cat's star requirement is lifted
                // as well, so its lock cannot be what stops the tutorial.
                UserDataService.LocationDataAt(1).HighScore = thresholds[0] - 1;
                SecondCat.RequiredStarsCount = 0;
                break;
            case Broken.TooPoor: CurrencyView.Wallet.Gold = ConfigAccess.GetPrice(SecondCat).Gold - 1; break;
            // One star: enough for the tutorial, not for the second cat's lock.
            case Broken.Locked: UserDataService.LocationDataAt(1).HighScore = thresholds[0]; break;
        }
        Assert.Equal(expected, State.ShouldRun());
    }

    [Fact]
    public void A_fresh_run_is_not_requested_and_a_request_is_logged_and_shared_by_every_state()
    {
        using var host = GameTestHost.CreateWithGameContent();
        MeetEveryCondition(request: false);
        Assert.False(BuyCatTutorialState.IsRequested);
        Assert.False(State.ShouldRun());
        State.Request();
        Assert.True(BuyCatTutorialState.IsRequested);
        Assert.True(BuyCatTutorialStateProvider.Get().ShouldRun());
        Assert.Contains("Buy Cat Tutorial is Requested.", host.Messages());
        Assert.NotSame(BuyCatTutorialStateProvider.Get(), BuyCatTutorialStateProvider.Get());
    }

    /// <summary>
    /// The stored completion outranks a later request. It is kept as the integer 1, which reads
    /// back as the text "1".
    /// </summary>
    [Fact]
    public void Complete_then_request_stays_off_and_the_flag_is_the_integer_one()
    {
        using var host = GameTestHost.CreateWithGameContent();
        MeetEveryCondition(request: false);
        State.Complete();
        State.Request();
        Assert.False(State.ShouldRun());
        Assert.Equal(1, EncryptedPrefs.GetInt(BuyCatTutorialState.CompleteKey));
        Assert.Equal("1", EncryptedPrefs.GetString(BuyCatTutorialState.CompleteKey));
    }

    /// <summary>
    /// Text that is not a number must read as not complete instead of throwing.
    /// </summary>
    [Fact]
    public void An_unreadable_completion_counts_as_not_complete()
    {
        using var host = GameTestHost.CreateWithGameContent();
        EncryptedPrefs.SetString(BuyCatTutorialState.CompleteKey, "done");
        Assert.False(State.IsComplete());
    }

    /// <summary>
    /// A price with gems is settled in gems alone: 10 gems and 300 gold is affordable with 10 gems
    /// and no gold. Gold decides only when the gem price is zero, and then 1000 gems do not make up
    /// for one missing coin.
    /// </summary>
    [Theory]
    // Price gems, gold; wallet gems, gold: only the price's own currency counts.
    [InlineData(50, 0, 49, 1000, false)]
    [InlineData(50, 0, 50, 0, true)]
    [InlineData(10, 300, 10, 0, true)]
    [InlineData(0, 300, 1000, 299, false)]
    [InlineData(0, 300, 0, 300, true)]
    public void Affording_the_second_cat_compares_one_currency(int priceGems, int priceGold, int gems, int gold, bool affordable)
    {
        using var host = GameTestHost.CreateWithGameContent();
        SecondCat.Gems = priceGems;
        SecondCat.Gold = priceGold;
        CurrencyView.Wallet.Gems = gems;
        CurrencyView.Wallet.Gold = gold;
        Assert.Equal(affordable, State.CanAffordSecondCat());
    }

    /// <summary>
    /// Everything else holds, so only the shortened list can give the refusal. The second entry no
    /// longer exists, and the check must answer false instead of failing on the index.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fewer_than_two_cats_or_locations_is_no_reason_to_run(bool cats)
    {
        using var host = GameTestHost.CreateWithGameContent();
        MeetEveryCondition();
        var economics = GameConfigService.GetGlobalConfig().Econimics;
        if (cats) economics.Characters = [economics.Characters[0]];
        else economics.Locations = [economics.Locations[0]];
        Assert.False(State.ShouldRun());
    }

    [Fact]
    public void A_user_record_shorter_than_two_locations_has_no_star_there()
    {
        using var host = GameTestHost.CreateWithGameContent();
        UserDataService.Data.Progress!.Locations.Clear();
        Assert.False(State.HasStarOnSecondLocation());
        // Asking about the star must not add the missing location record as a side effect.
        Assert.Empty(UserDataService.Data.Progress.Locations);
    }
}
