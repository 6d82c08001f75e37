using System.Globalization;
using Analytics;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic;
using GameLogic.Audio;
using GameLogic.Session;
using Localization;
using Pounce.Engine;
using StatisticsModule;

namespace GameView.UI;

/// <summary>
/// The popup of a closed location: its name, preview, number and icon, the location before it (whose
/// first star also opens it) and the gem price that unlocks it at once. Button 0 closes, button 1 unlocks.
/// </summary>
public class LocationView : PopupView
{
    public Label? mapName;
    public Label? mapDisplayNumber;
    public Image? mapIcon;
    public Label? previousMapIndex;
    public Image? previousMapIcon;
    public Label? unlockPriceLabel;

    /// <summary>The points of the first star of the location before, which opens this one.</summary>
    public Label? starGoalLabel;
    public RawImage? locationRawImage;

    /// <summary>Preview pictures; element i - 1 belongs to location index i.</summary>
    public Texture2D?[] locations = [];

    public AudioClip? purchaseSound;
    public Color priceColor = Color.White;
    public Color notEnoughMoneyColor = new(1f, 0.35f, 0.3f, 1f);

    private SoundEmitter? _soundEmitter;
    private int _locationIndex = -1;
    private LocationConfig? _locationConfig;
    private LocationData? _locationData;

    public int LocationIndex => _locationIndex;

    public override Action[] GetButtonActions() => [.. base.GetButtonActions(), Unlock];

    protected override void Awake()
    {
        var wallet = CurrencyView.Find();
        if (wallet.IsAlive()) wallet!.OnCurrencyChange += RefreshPrice;
        _soundEmitter = new SoundEmitter("LocationView");
    }

    protected override void OnDestroy()
    {
        // The wallet may already be gone with the scene; then there is nothing to leave.
        if (Dependencies.ExistsUnique<CurrencyViewContainer>())
        {
            var wallet = Dependencies.Load<CurrencyViewContainer>()?.view;
            if (wallet.IsAlive()) wallet!.OnCurrencyChange -= RefreshPrice;
        }
        _soundEmitter?.Destroy();
    }

    public void Show(MapButton button, MapButton? previous)
    {
        _locationIndex = button.Index;
        _locationConfig = GameConfigService.GetLocationAt(_locationIndex);
        _locationData = UserDataService.LocationDataAt(_locationIndex);
        if (mapName.IsAlive())
        {
            var name = Translator.IsInitialized ? Translator.Translate(_locationConfig.displayName) : _locationConfig.displayName;
            mapName!.Text = name.ToUpper(CultureInfo.InvariantCulture);
            FontApplier.ApplyLocalizedFont(mapName);
        }
        if (locationRawImage.IsAlive())
        {
            var picture = _locationIndex >= 1 && _locationIndex - 1 < (locations?.Length ?? 0) ? locations![_locationIndex - 1] : null;
            locationRawImage!.Texture = picture;
        }
        if (mapDisplayNumber.IsAlive()) mapDisplayNumber!.Text = button.DisplayNumber;
        if (mapIcon.IsAlive()) mapIcon!.Sprite = button.Icon;
        if (previous.IsAlive())
        {
            if (previousMapIndex.IsAlive()) previousMapIndex!.Text = previous!.DisplayNumber;
            if (previousMapIcon.IsAlive()) previousMapIcon!.Sprite = previous!.Icon;
        }
        if (starGoalLabel.IsAlive())
        {
            starGoalLabel!.Text = _locationIndex > 0 ? StarGoals.FirstStarBeforeText(GameConfigService.GetLocationAt(_locationIndex - 1)) : string.Empty;
            FontApplier.ApplyLocalizedFont(starGoalLabel);
        }
        RefreshPrice();
        SetShown(true);
    }

    /// <summary>The price in gems, in the warning colour while the wallet holds fewer.</summary>
    public void RefreshPrice()
    {
        if (_locationConfig is null || !unlockPriceLabel.IsAlive()) return;
        var price = new CurrencyData(_locationConfig.GemsToUnlock, 0);
        unlockPriceLabel!.Text = price.Amount.ToString(CultureInfo.InvariantCulture);
        unlockPriceLabel.Color = Gems >= price.Amount ? priceColor : notEnoughMoneyColor;
    }

    /// <summary>The wallet's gems.</summary>
    public static int Gems => CurrencyView.Wallet.Gems;

    /// <summary>
    /// Buys the shown location with exactly its gem price, refreshes the map and opens the location a second
    /// later. With too few gems the shop opens at its gems and the popup stays, so that the player can buy
    /// gems and press unlock again.
    /// </summary>
    public void Unlock()
    {
        if (_locationConfig is null || _locationData is null) return;
        if (!Buy(_locationConfig, _locationData))
        {
            ShopView.Open(ShopSection.Gems);
            return;
        }
        RefreshPrice();
        if (purchaseSound is not null) _soundEmitter?.PlayOneShot(purchaseSound, 1f);
        var map = Dependencies.Load<MapViewContainer>();
        if (map.IsAlive() && map!.view.IsAlive())
        {
            map.view!.Refresh();
            map.view.OpenLocationDelayed(_locationIndex, 1f);
        }
        SetShown(false);
    }

    /// <summary>
    /// The purchase of a location, from the map or from a custom room's tiles: when the wallet holds the gem price,
    /// the location opens for good, the gems are spent (the counters refreshed), counted as spent on locations and
    /// reported as a purchase, and the profile is saved and synchronised. False, and nothing changed, with too few gems.
    /// </summary>
    public static bool Buy(LocationConfig location, LocationData record)
    {
        var price = location.GemsToUnlock;
        if (Gems < price) return false;
        record.IsUnlocked = true;
        var wallet = CurrencyView.Find();
        if (wallet.IsAlive()) wallet!.SpendGems(price, refresh: true);
        else CurrencyView.Wallet.Gems -= price;
        StatisticsRecorder.AddGemsSpentOnLocationsUnlock(price);
        GameplayAnalytics.SendMapUnlocked(location.displayName, true);
        PurchaseAnalytics.RecordGemsPurchase(PurchaseCategory.Map, location.displayName, price);
        UserDataService.Save();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Location \"{0}\" bought for {1} gems.", location.displayName, price));
        return true;
    }
}

public sealed class LocationViewContainer : Behaviour
{
    public LocationView? view;
}

/// <summary>
/// Offers the location a play has just opened. The game is paused while it is shown; yes loads the new
/// location, no closes the dialog.
/// </summary>
public class NewLevelUnlockView : DialogView
{
    public const string MessageText = "New level unlocked! Would you like to go there?";

    public RawImage? locationIcon;

    /// <summary>Pictures; element i - 1 belongs to location index i.</summary>
    public Texture2D?[] locations = [];

    protected override void OnEnable() => TimePause.SetPaused(true);

    protected override void OnDisable() => TimePause.SetPaused(false);

    /// <summary>Offers location <paramref name="index"/>; nothing when there is no picture (and so no location) for it.</summary>
    public void Show(int index)
    {
        if (index < 1 || index > (locations?.Length ?? 0) || index >= GameConfigService.GetLocationsCount())
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "NewLevelUnlockView: there is no location {0} to offer.", index), this);
            return;
        }
        if (locationIcon.IsAlive()) locationIcon!.Texture = locations![index - 1];
        // Reported under the location just played, the one whose stars opened the new one.
        GameplayAnalytics.SendMapUnlocked(GameConfigService.GetCurrentLocation().displayName, false);
        var message = (Translator.IsInitialized ? Translator.Translate(MessageText) : MessageText).ToUpper(CultureInfo.InvariantCulture);
        Show(message, DialogOption.No(null), DialogOption.Yes(() => GoTo(index)));
    }

    /// <summary>Writes the new location into the loadout and loads it on the loading screen.</summary>
    public static void GoTo(int index)
    {
        LoadoutStore.SetLocationId(GameConfigService.GetLocationAt(index).id);
        var loader = Dependencies.Get<SceneLoader>();
        if (loader is null || !loader.HasLocation(index))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "NewLevelUnlockView: there is no scene for location {0}.", index));
            return;
        }
        var operation = loader.LoadLocationAsync(index);
        LoadingView.Show(new AddressablesLoadingTask(operation.DebugName, operation));
    }
}

public sealed class NewLevelUnlockViewContainer : Behaviour
{
    public NewLevelUnlockView? view;
}
