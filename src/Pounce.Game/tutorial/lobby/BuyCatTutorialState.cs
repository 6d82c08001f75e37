using DataModule;
using GameData;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// Whether the lobby's buy-cat tutorial is due: asked for in this run (a single-player time challenge that
/// won no star, or the developer console), never finished or dismissed before, no cat bought yet, a star in
/// the second location of the list (the first playable one), and the second cat affordable and for sale.
/// The object holds nothing: every one of them reads the same run flag and stored preference.
/// </summary>
public sealed class BuyCatTutorialState
{
    public const string CompleteKey = "IsBuyCatTutorialComplete";

    // Asked for during this run only; a restart forgets it.
    private sealed class RunFlags
    {
        public bool Requested;
    }

    /// <summary>The tutorial was asked for during this run.</summary>
    public static bool IsRequested => EngineRuntime.CurrentState<RunFlags>()?.Requested == true;

    /// <summary>Asks for the tutorial for the rest of this run; the lobby runs it when the other conditions hold.</summary>
    public void Request()
    {
        EngineRuntime.RunState<RunFlags>().Requested = true;
        Log.Info("Buy Cat Tutorial is Requested.");
    }

    /// <summary>
    /// The checks in order, stopping at the first that fails: requested, not complete, no cat bought, a star in the
    /// second location, the second cat affordable (one currency: a gems price is paid in gems, else in gold), and
    /// the second cat for sale (not locked behind stars the player lacks). Fewer than two cats or locations: false.
    /// </summary>
    public bool ShouldRun()
        => IsRequested && !IsComplete() && HasNoBoughtCat() && HasStarOnSecondLocation() && CanAffordSecondCat() && IsSecondCatForSale();

    /// <summary>True once the tutorial has ended (finished or dismissed); an absent or unreadable value is false.</summary>
    public bool IsComplete() => EncryptedPrefs.GetInt(CompleteKey) != 0;

    /// <summary>Marks the tutorial ended for good.</summary>
    public void Complete() => EncryptedPrefs.SetInt(CompleteKey, 1);

    public bool HasNoBoughtCat() => UserDataService.Data.Progress is not { UnlockedCharacters.Count: > 0 };

    /// <summary>The high score of the location in place 1 of the list reaches at least one of its stars.</summary>
    public bool HasStarOnSecondLocation()
    {
        var locations = GameConfigService.GetGlobalConfig().Econimics.Locations;
        var records = UserDataService.Data.Progress?.Locations;
        if (locations.Length < 2 || records is null || records.Count < 2) return false;
        return UserDataService.StarsFor(locations[1], records[1].HighScore) > 0;
    }

    /// <summary>The wallet covers the price of the cat in place 1 in the price's own currency.</summary>
    public bool CanAffordSecondCat()
    {
        if (SecondCat() is not { } cat) return false;
        var price = ConfigAccess.GetPrice(cat);
        var wallet = CurrencyView.Wallet;
        return price.Gems > 0 ? wallet.Gems >= price.Gems : wallet.Gold >= price.Gold;
    }

    /// <summary>The cat in place 1 can be bought now: the lobby would not show it behind its lock.</summary>
    public bool IsSecondCatForSale() => SecondCat() is { } cat && LockInGameView.IsCharacterUnlocked(cat);

    private static CharacterConfig? SecondCat()
    {
        var characters = GameConfigService.GetGlobalConfig().Econimics.Characters;
        return characters.Length >= 2 ? characters[1] : null;
    }
}

/// <summary>Hands out the buy-cat state; any object may be used and dropped at once.</summary>
public static class BuyCatTutorialStateProvider
{
    public static BuyCatTutorialState Get() => new();
}
