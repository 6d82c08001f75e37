using System.Collections;
using System.Globalization;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic;
using GameLogic.Session;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>The state of a map button.</summary>
public enum MapButtonState
{
    /// <summary>Not set yet; chosen, it behaves like <see cref="Close"/>.</summary>
    None = 0,
    Close = 1,
    Open = 2,
    Free = 3,
}

/// <summary>One location on the map: a background per state, a number, an icon and up to three stars.</summary>
public sealed class MapButton : Behaviour
{
    public MapButtonState state;
    public Image? shadowSmall;
    public Image? shadowLarge;
    public Image? background;
    public Image? largeIcon;
    public Image? iconWithNumber;
    public Label? levelDisplayNumberText;
    public Image?[] stars = [];
    public Sprite? closeBackground;
    public Sprite? openBackground;
    public Sprite? freeBackground;
    public Sprite? emptyStarIcon;
    public Sprite? starIcon;

    /// <summary>The lock drawn over a closed location.</summary>
    public GameObject? lockIcon;

    /// <summary>The location index the button stands for.</summary>
    public int Index { get; private set; }

    public Sprite? Icon => iconWithNumber.IsAlive() ? iconWithNumber!.Sprite : null;

    public string DisplayNumber => levelDisplayNumberText.IsAlive() ? levelDisplayNumberText!.Text : string.Empty;

    public void Setup(int index, MapButtonState newState, int starCount)
    {
        Index = index;
        state = newState;
        if (shadowSmall.IsAlive()) shadowSmall!.GameObject.SetActive(newState != MapButtonState.Open);
        if (shadowLarge.IsAlive()) shadowLarge!.GameObject.SetActive(newState == MapButtonState.Open);
        if (background.IsAlive())
        {
            var sprite = newState switch
            {
                MapButtonState.Close => closeBackground,
                MapButtonState.Open => openBackground,
                MapButtonState.Free => freeBackground,
                _ => background!.Sprite,
            };
            background!.Sprite = sprite;
        }
        if (lockIcon.IsAlive()) lockIcon!.SetActive(newState is MapButtonState.Close or MapButtonState.None);
        for (var i = 0; i < (stars?.Length ?? 0); i++)
        {
            var star = stars![i];
            if (!star.IsAlive()) continue;
            star!.Sprite = i < starCount ? starIcon : emptyStarIcon;
            star.Enabled = newState == MapButtonState.Open;
        }
    }
}

/// <summary>
/// The map of locations: location 0 is free, location 1 always open, every later one opens when bought
/// or when the one before has a star. Choosing a closed location opens the location popup.
/// </summary>
public class MapView : UIView
{
    public const string MissingSceneMessage = "TODO: Add Location Number {0}";
    public const float DefaultShowMapButtonDelay = 0.05f;

    public MapViewContainer? container;
    public MapButton?[] mapButtons = [];
    public float showMapButtonDelay = DefaultShowMapButtonDelay;

    private bool _started;

    public override Action[] GetButtonActions()
    {
        var actions = new Action[(mapButtons?.Length ?? 0) + 1];
        for (var i = 0; i < actions.Length - 1; i++)
        {
            var button = mapButtons![i];
            actions[i] = () =>
            {
                if (button.IsAlive()) OpenLocation(button!.Index);
            };
        }
        actions[^1] = Close;
        return actions;
    }

    protected override void Start()
    {
        base.Start();
        if (_started) return;
        _started = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        foreach (var button in mapButtons ?? [])
            if (button.IsAlive()) button!.GameObject.SetActive(false);
        StartCoroutine(ShowButtonsRoutine());
    }

    protected override void OnDisable() => StopAllCoroutines();

    public void Close() => SetShown(false);

    /// <summary>How many of the location's three star thresholds its high score reaches.</summary>
    public static int StarsOf(int index)
    {
        if (index < 0 || index >= GameConfigService.GetLocationsCount()) return 0;
        return UserDataService.StarsFor(GameConfigService.GetLocationAt(index), UserDataService.LocationDataAt(index).HighScore);
    }

    /// <summary>Sets every button's state and stars from the user data.</summary>
    public void Refresh()
    {
        var buttons = mapButtons ?? [];
        var count = GameConfigService.GetLocationsCount();
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (!button.IsAlive()) continue;
            if (i >= count)
            {
                // A button for a location the configuration does not have cannot be played: keep it off the map.
                Log.Error(string.Format(CultureInfo.InvariantCulture, "MapView: map button {0} has no location in the configuration's {1}; it is hidden.", i, count), this);
                button!.Setup(i, MapButtonState.None, 0);
                button.GameObject.SetActive(false);
                continue;
            }
            if (i == 0)
            {
                button!.Setup(0, MapButtonState.Free, 0);
                continue;
            }
            var stars = StarsOf(i);
            var state = i == 1 || UserDataService.LocationDataAt(i).IsUnlocked || StarsOf(i - 1) > 0 ? MapButtonState.Open : MapButtonState.Close;
            button!.Setup(i, state, stars);
        }
    }

    /// <summary>The button of a location index; null outside the map.</summary>
    public MapButton? ButtonAt(int index) => index >= 0 && index < (mapButtons?.Length ?? 0) ? mapButtons![index] : null;

    public void OpenLocation(int index)
    {
        var button = ButtonAt(index);
        if (!button.IsAlive())
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "MapView: there is no map button for location {0}; nothing opens.", index), this);
            return;
        }
        if (button!.state < MapButtonState.Open)
        {
            var popup = Dependencies.Load<LocationViewContainer>();
            if (popup.IsAlive() && popup!.view.IsAlive()) popup.view!.Show(button, ButtonAt(index - 1));
            else Log.Error("MapView: there is no location popup to show.", this);
            return;
        }
        var loader = Dependencies.Get<SceneLoader>();
        if (loader is not null && loader.HasLocation(index))
        {
            LoadLocationAt(index);
            return;
        }
        var text = string.Format(CultureInfo.InvariantCulture, MissingSceneMessage, index);
        Log.Warning("MapView: location " + index.ToString(CultureInfo.InvariantCulture) + " has no scene in the scene loader.", this);
        OkDialogView.ShowMessage(text, null);
    }

    /// <summary>Opens the location after <paramref name="delay"/> seconds of real time, on the container, so hiding the map does not cancel it.</summary>
    public void OpenLocationDelayed(int index, float delay)
    {
        Behaviour owner = container.IsAlive() ? container! : this;
        owner.StartCoroutine(OpenLater(index, delay));
    }

    private IEnumerator OpenLater(int index, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (this.IsAlive()) OpenLocation(index);
    }

    /// <summary>The lobby's first play: location 1.</summary>
    public void LoadLocationAt() => LoadLocationAt(GameConfigService.FirstPlayableLocationIndex);

    /// <summary>Saves, writes the location into the loadout and loads its scene on the loading screen.</summary>
    public static void LoadLocationAt(int index)
    {
        UserDataService.Save();
        LoadoutStore.SetLocationId(GameConfigService.GetLocationAt(index).id);
        var loader = Dependencies.Get<SceneLoader>();
        if (loader is null)
        {
            Log.Error("MapView: there is no scene loader; the location cannot be loaded.");
            return;
        }
        var operation = loader.LoadLocationAsync(index);
        LoadingView.Show(new AddressablesLoadingTask(operation.DebugName, operation));
    }

    private IEnumerator ShowButtonsRoutine()
    {
        var buttons = mapButtons ?? [];
        var count = GameConfigService.GetLocationsCount();
        for (var i = 0; i < buttons.Length; i++)
        {
            // A button beyond the configured locations stays off the map (the refresh logs it).
            if (buttons[i].IsAlive() && i < count) buttons[i]!.GameObject.SetActive(true);
            yield return new WaitForSeconds(showMapButtonDelay);
        }
    }
}

public sealed class MapViewContainer : Behaviour
{
    public MapView? view;
}
