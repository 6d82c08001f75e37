/*
 * Builds a row of location tiles and lets the player pick or buy one for a multiplayer game. The
 * list view clones a template per location and calls Setup on each clone, which fills in its
 * pictures and decides whether it is locked. Choosing a tile stores the location id in
 * LoadoutStore and passes the display name to the custom-game popup. The tiles share one run-wide
 * Selection, so a newly chosen tile can reset the look of the previous one. Setup has to run
 * before a tile can be selected, priced or bought, because those steps return early without a
 * config.
 */
using System.Globalization;
using DataModule;
using DependencyInjection;
using GameData;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>Builds one location tile per playable location (from index 1) under its container, once, when first started.</summary>
public sealed class LocationSelectionView : Behaviour
{
    public LocationSelectionWidgetView? locationWidgetTemplate;
    public RectTransform? locationWidgetsContainer;

    private readonly List<LocationSelectionWidgetView> _widgets = new();

    public IReadOnlyList<LocationSelectionWidgetView> Widgets => _widgets;

    protected override void Start()
    {
        if (!locationWidgetTemplate.IsAlive() || !locationWidgetsContainer.IsAlive()) return;
        var count = GameConfigService.GetLocationsCount();
        // A count of 4 makes tiles 1, 2 and 3; a count of 0 or 1 makes none.
        for (var index = LocationSelectionWidgetView.FIRST_PLAYABLE_LOCATION_INDEX; index < count; index++)
        {
            var copy = Instantiate(locationWidgetTemplate!.GameObject, locationWidgetsContainer!.Transform);
            copy.Name = "Location " + index.ToString(CultureInfo.InvariantCulture);
            copy.SetActive(true);
            var widget = copy.GetComponent<LocationSelectionWidgetView>()!;
            _widgets.Add(widget);
            widget.Setup(index, GameConfigService.GetLocationAt(index));
        }
    }
}

/// <summary>
/// One location tile: number, icon and preview; a lock overlay with the gem price while the location is closed, whose
/// buy button opens it at once. Choosing an open tile writes the location into the loadout and names it in the
/// custom-game popup. Buttons: 0 the tile, 1 the buy button.
/// </summary>
public sealed class LocationSelectionWidgetView : UIView
{
#pragma warning disable IDE1006 // the tile's published name
    public const int FIRST_PLAYABLE_LOCATION_INDEX = 1;
#pragma warning restore IDE1006

    public Label? number;
    public Image? icon;
    public RawImage? locationRawImage;
    public int[] indexes = [];
    public Sprite?[] icons = [];
    public Texture2D?[] locations = [];
    public Image? frameImage;
    public Sprite? lockedFrameSprite;
    public Sprite? unlockedFrameSprite;
    public Sprite? selectedFrameSprite;
    public Image? numberPanelImage;
    public Sprite? lockedNumberPanelSprite;
    public Sprite? unlockedNumberPanelSprite;
    public Sprite? selectedNumberPanelSprite;
    public RectTransform? lockOverlay;
    public PriceView? unlockPriceView;

    private sealed class Selection
    {
        /// <summary>
        /// Held as run state rather than per tile, so OnSelect can find the tile chosen before it.
        /// </summary>
        public LocationSelectionWidgetView? SelectedWidget;
    }

    private int _locationIndex;
    private LocationConfig? _locationConfig;
    private LocationData? _locationData;
    private CurrencyView? _wallet;

    /// <summary>The selected tile of the run, if it still lives.</summary>
    public static LocationSelectionWidgetView? SelectedWidget
        => EngineRuntime.CurrentState<Selection>()?.SelectedWidget is { } widget && widget.IsAlive() ? widget : null;

    public int LocationIndex => _locationIndex;
    public LocationConfig? LocationConfig => _locationConfig;

    /// <summary>
    /// The lock state lives in the overlay's active flag, which SetLocked changes; there is no
    /// separate field to keep in step.
    /// </summary>
    public bool IsLocked => lockOverlay.IsAlive() && lockOverlay!.GameObject.ActiveSelf;

    public override Action[] GetButtonActions() => [OnClick, Unlock];

    protected override void Awake()
    {
        _wallet = CurrencyView.Find();
        // A wallet change can arrive before Setup has run; RefreshPrice then returns because the
        // config is still null.
        if (_wallet.IsAlive()) _wallet!.OnCurrencyChange += RefreshPrice;
    }

    protected override void OnDestroy()
    {
        // The container is checked first, since the wallet may already be gone when the tile is
        // destroyed.
        if (Dependencies.ExistsUnique<CurrencyViewContainer>() && _wallet.IsAlive()) _wallet!.OnCurrencyChange -= RefreshPrice;
    }

    public void Setup(int index, LocationConfig config)
    {
        _locationConfig = config;
        _locationIndex = index;
        _locationData = UserDataService.LocationDataAt(index);
        if (number.IsAlive()) number!.Text = At(indexes, index, index).ToString(CultureInfo.InvariantCulture);
        if (icon.IsAlive()) icon!.Sprite = At(icons, index, null);
        if (locationRawImage.IsAlive()) locationRawImage!.Texture = At(locations, index, null);
        // The first playable location skips the unlock check and selects itself, so setting up the
        // tiles writes that location into the loadout.
        if (index == FIRST_PLAYABLE_LOCATION_INDEX)
        {
            SetLocked(false);
            OnSelect();
        }
        else if (UserDataService.IsLocationUnlocked(config))
        {
            SetLocked(false);
        }
        else
        {
            SetLocked(true);
            if (frameImage.IsAlive()) frameImage!.Sprite = lockedFrameSprite;
            if (numberPanelImage.IsAlive()) numberPanelImage!.Sprite = lockedNumberPanelSprite;
            RefreshPrice();
        }
    }

    /// <summary>
    /// Location indexes start at 1 while the lists start at 0: index 1 reads list[0], and index 4
    /// with three entries gives the fallback. For the number label the fallback is the index
    /// itself.
    /// </summary>
    private static T At<T>(T[]? list, int index, T fallback)
        => list is not null && index >= 1 && index - 1 < list.Length ? list[index - 1] : fallback;

    private void SetLocked(bool locked)
    {
        if (lockOverlay.IsAlive()) lockOverlay!.GameObject.SetActive(locked);
    }

    public void OnClick()
    {
        if (!IsLocked) OnSelect();
    }

    /// <summary>
    /// Does not test the lock itself. OnClick checks it first, and Setup and Unlock call this only
    /// after the tile has been opened.
    /// </summary>
    public void OnSelect()
    {
        if (_locationConfig is null) return;
        LoadoutStore.SetLocationId(_locationConfig.id);
        var selection = EngineRuntime.RunState<Selection>();
        // The old tile is reset before the new sprites are set, so choosing the selected tile
        // again still leaves it looking selected.
        if (selection.SelectedWidget.IsAlive()) selection.SelectedWidget!.ShowUnselected();
        selection.SelectedWidget = this;
        if (frameImage.IsAlive()) frameImage!.Sprite = selectedFrameSprite;
        if (numberPanelImage.IsAlive()) numberPanelImage!.Sprite = selectedNumberPanelSprite;
        Dependencies.Load<CustomGameViewContainer>()?.view?.SetLocationName(_locationConfig.displayName);
    }

    public void ShowUnselected()
    {
        if (frameImage.IsAlive()) frameImage!.Sprite = unlockedFrameSprite;
        if (numberPanelImage.IsAlive()) numberPanelImage!.Sprite = unlockedNumberPanelSprite;
    }

    public void RefreshPrice()
    {
        if (_locationConfig is null || !unlockPriceView.IsAlive()) return;
        unlockPriceView!.SetPrice(new CurrencyData(_locationConfig.GemsToUnlock, 0));
    }

    /// <summary>Buys the location with gems when the wallet holds enough (as the map does); too few gems change nothing.</summary>
    public void Unlock()
    {
        if (_locationConfig is null || _locationData is null || !LocationView.Buy(_locationConfig, _locationData)) return;
        // Runs again after the purchase to read the new unlock state and lift the overlay. Past
        // the first location Setup does not select, hence the separate OnSelect.
        Setup(_locationIndex, _locationConfig);
        OnSelect();
    }
}
