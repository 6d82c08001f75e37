using DataModule;
using GameData;
using GameLogic.Tutorial;
using GameView.UI;
using Pounce.Engine;

namespace CommonUtils.Debug;

/// <summary>
/// Development builds only: a lobby key that sets up what the buy-cat tutorial waits for, as a starless time
/// challenge after a good one would, and asks the lobby to run it. The second location of the list gets the best
/// score that both wins its first star and unlocks the second cat, the wallet gets the cat's price when it is
/// short, and the tutorial is requested. A tutorial already finished, or a cat already bought, stays so.
/// </summary>
public sealed class BuyCatTutorialDebugKey : Behaviour
{
    public KeyCode key = KeyCode.F9;

    public BuyCatTutorialController? controller;

    public static bool IsAvailable => VersionProvider.Environment == Environments.Environment.Development;

    protected override void Update()
    {
        if (IsAvailable && Input.GetKeyDown(key)) SetUpAndRun();
    }

    public void SetUpAndRun()
    {
        var economics = GameConfigService.GetGlobalConfig().Econimics;
        if (economics.Characters.Length < 2 || economics.Locations.Length < 2)
        {
            Log.Warning("Buy cat tutorial key: the configuration has fewer than two cats or locations.", this);
            return;
        }
        var cat = economics.Characters[1];
        RaiseHighScore(economics.Locations[1], 1);
        var unlock = ConfigAccess.GetUnlockConfig(cat);
        if (!string.IsNullOrEmpty(unlock.requiredLocationId) && unlock.requiredStarsCount > 0)
            RaiseHighScore(GameConfigService.GetLocation(unlock.requiredLocationId), unlock.requiredStarsCount);
        var price = ConfigAccess.GetPrice(cat);
        var wallet = CurrencyView.Wallet;
        if (price.Gems > 0 && wallet.Gems < price.Gems) wallet.Gems = price.Gems;
        if (price.Gems <= 0 && wallet.Gold < price.Gold) wallet.Gold = price.Gold;
        CurrencyView.Find()?.Refresh(false);
        UserDataService.SaveLocal();
        BuyCatTutorialStateProvider.Get().Request();
        if (controller.IsAlive()) controller!.RunIfNeeded();
    }

    private static void RaiseHighScore(LocationConfig location, int stars)
    {
        var thresholds = ConfigAccess.GetPointsRequiredPerStar(location);
        if (thresholds.Length == 0) return;
        var needed = thresholds[Math.Clamp(stars, 1, thresholds.Length) - 1];
        var record = UserDataService.LocationDataOf(location.id);
        if (record.HighScore < needed) record.HighScore = needed;
    }
}
