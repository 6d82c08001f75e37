using System.Globalization;
using CloudServices;
using CommonUtils;
using DependencyInjection;
using GameData;
using Leaderboards;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>The button that opens the leaderboards popup.</summary>
public class LeaderboardButtonView : SingleButtonView
{
    public override void OnClick()
    {
        var container = Dependencies.Load<LeaderboardsGroupViewContainer>();
        if (container.IsAlive() && container!.view.IsAlive()) container.view!.SetShown(true);
        else Log.Error("LeaderboardButtonView: there is no leaderboards popup to open.", this);
    }
}

/// <summary>The component at the root of the leaderboards popup's template.</summary>
public sealed class LeaderboardsGroupViewContainer : Behaviour
{
    public LeaderboardsGroupView? view;
}

/// <summary>
/// The leaderboards popup: one preview card per location, side by side, but none for the first configured location
/// (the hub, always free on the map). The cards are built once, when the popup starts; the map screen lends its
/// buttons for the cards' numbers and icons and stays out of sight meanwhile. Its first button hides the popup.
/// </summary>
public class LeaderboardsGroupView : PopupView
{
    /// <summary>How many of the first configured locations get no card.</summary>
    public const int SkippedLocationCount = 1;

    public LeaderboardLocationPreviewView? locationPreviewViewPrefab;
    public RectTransform? leaderboardsContainer;
    public float leaderboardWidth;

    /// <summary>The width of its reference resolution is the popup's reference width.</summary>
    public CanvasScaler? groupCanvasScaler;

    public HorizontalLayoutGroup? layoutGroup;

    /// <summary>The cards made at start, in location order.</summary>
    public LeaderboardLocationPreviewView?[] previews = [];

    public MapView? mapView;

    private bool _started;
    private bool _cleanedUp;

    protected override void Start()
    {
        base.Start();
        if (_started) return;
        _started = true;
        PrepareMap();
        BuildPreviews();
        FitContainerWidth();
    }

    /// <summary>The map screen, refreshed and switched off directly (no shown-changed event), so its buttons serve the cards out of sight.</summary>
    public void PrepareMap()
    {
        var map = Dependencies.Load<MapViewContainer>();
        mapView = map.IsAlive() ? map!.view : null;
        if (!mapView.IsAlive())
        {
            Log.Error("LeaderboardsGroupView: there is no map screen; the cards show no numbers or icons.", this);
            return;
        }
        mapView!.Refresh();
        mapView.GameObject.SetActive(false);
    }

    /// <summary>One card for every configured location after the first, in map order; a location's board is named after its scene.</summary>
    public void BuildPreviews()
    {
        var locations = GameConfigService.GetGlobalConfig().Econimics.Locations ?? [];
        var count = Math.Max(0, locations.Length - SkippedLocationCount);
        previews = new LeaderboardLocationPreviewView?[count];
        for (var i = 0; i < count; i++)
        {
            var location = locations[i + SkippedLocationCount];
            AddPreview(LeaderboardIds.FromLocation(location.sceneName ?? string.Empty), location.id, i);
        }
    }

    public void AddPreview(string id, string locationId, int index)
    {
        if (!locationPreviewViewPrefab.IsAlive() || !leaderboardsContainer.IsAlive())
        {
            Log.Error("LeaderboardsGroupView: the popup needs a card template and a container; no card is made.", this);
            return;
        }
        var card = EngineObject.Instantiate(locationPreviewViewPrefab!.GameObject, leaderboardsContainer!.Transform, false).GetComponent<LeaderboardLocationPreviewView>()!;
        card.GameObject.SetActive(true);
        card.Init(id, locationId, mapView);
        previews[index] = card;
    }

    /// <summary>Content width = cards and spacing between them plus the layout's side padding; the container is left-aligned at that width.</summary>
    public void FitContainerWidth()
    {
        if (!leaderboardsContainer.IsAlive()) return;
        var n = leaderboardsContainer!.Transform.ChildCount;
        var width = ContentWidth(n, leaderboardWidth, layoutGroup);
        var reference = groupCanvasScaler.IsAlive() ? groupCanvasScaler!.ReferenceResolution.X : width;
        leaderboardsContainer.OffsetMax = new Vector2(-(reference - width), leaderboardsContainer.OffsetMax.Y);
        leaderboardsContainer.OffsetMin = new Vector2(0f, leaderboardsContainer.OffsetMin.Y);
    }

    public static float ContentWidth(int count, float cardWidth, HorizontalLayoutGroup? layout)
    {
        var spacing = layout?.Spacing ?? 0f;
        var left = layout?.Padding.Left ?? 0;
        var right = layout?.Padding.Right ?? 0;
        return (cardWidth + spacing) * count + left - spacing + right;
    }

    /// <summary>The popup gives back the cards' row configuration and hides the map, so the registry may release it.</summary>
    protected override void OnDestroy() => CleanUp();

    public void CleanUp()
    {
        if (_cleanedUp) return;
        _cleanedUp = true;
        foreach (var card in previews ?? [])
            if (card.IsAlive()) card!.Release();
        if (mapView.IsAlive()) mapView!.SetShown(false);
    }
}

/// <summary>
/// One location's card in the popup: a header as the map shows the location, a few records of the player's country
/// around the player's own (the best ones when the player has none) and the player's worldwide record. Its first
/// button opens the location's full leaderboard.
/// </summary>
public class LeaderboardLocationPreviewView : LeaderboardViewBase
{
    public RectTransform? localRecordsContainer;
    public VerticalLayoutGroup? localLayoutGroup;
    public RectTransform? globalRecordsContainer;
    public VerticalLayoutGroup? globalLayoutGroup;

    /// <summary>Country records asked for before the player's own.</summary>
    public int localPlayerPreviousCount = 2;

    /// <summary>Country records asked for after the player's own.</summary>
    public int localPlayerNextCount = 2;

    public float recordHeight;
    public LocationPreviewView? locationPreview;

    /// <summary>The location's config id; set by <see cref="Init(string, string, MapView)"/>.</summary>
    public string locationId = string.Empty;

    public MapView? mapView;

    public override Action[] GetButtonActions() => [OpenFullView];

    public void Init(string id, string location, MapView? map)
    {
        locationId = location ?? string.Empty;
        mapView = map;
        Init(id);
    }

    /// <summary>Shows the card, asks for its two lists and fills the header.</summary>
    public override void Refresh()
    {
        NewRequestGeneration();
        SetShown(true);
        if (localRecordsContainer.IsAlive()) localRecordsContainer!.Transform.DestroyAllChildren();
        FetchLocalRecords();
        var config = FindLocationConfig();
        if (config is not null)
        {
            var index = GetLocationIndex(config);
            var name = Translator.IsInitialized ? Translator.Translate(config.displayName) : config.displayName;
            if (locationPreview.IsAlive()) locationPreview!.Setup(name.ToUpper(CultureInfo.InvariantCulture), index, mapView.IsAlive() ? mapView!.ButtonAt(index) : null);
        }
        else Log.Error($"LeaderboardLocationPreviewView: there is no location \"{locationId}\" in the configuration; the card has no header.", this);
        if (globalRecordsContainer.IsAlive()) globalRecordsContainer!.Transform.DestroyAllChildren();
        FetchGlobalRecord();
    }

    public override void Release() => GiveBackRowConfig();

    public void FetchLocalRecords() =>
        LeaderboardProviderRegistry.Current.GetAroundPlayer(leaderboardId, LeaderboardScope.Local, localPlayerPreviousCount, localPlayerNextCount,
            WhileCurrent<IReadOnlyList<LeaderboardRecord>>(OnLocalRecordsLoaded), null);

    public void FetchGlobalRecord() =>
        LeaderboardProviderRegistry.Current.GetPlayerRecord(leaderboardId, LeaderboardScope.Global, WhileCurrent<LeaderboardRecord>(OnGlobalRecordLoaded), null);

    /// <summary>The window around the player; a player without a country record gets the best records of the country, as many as the window holds.</summary>
    public void OnLocalRecordsLoaded(IReadOnlyList<LeaderboardRecord> records)
    {
        if (records.Count > 0)
        {
            ShowLocalRecords(records);
            return;
        }
        LeaderboardProviderRegistry.Current.GetPage(leaderboardId, LeaderboardScope.Local, 0, localPlayerPreviousCount + localPlayerNextCount,
            WhileCurrent<IReadOnlyList<LeaderboardRecord>>(ShowLocalRecords), null);
    }

    public void ShowLocalRecords(IReadOnlyList<LeaderboardRecord> records)
    {
        var config = LoadRowConfig();
        var row = 1;
        foreach (var record in records)
        {
            AddRecordRow(record, localRecordsContainer, row, true, config);
            row++;
        }
        FitContainerHeight(localRecordsContainer, localLayoutGroup);
    }

    public void OnGlobalRecordLoaded(LeaderboardRecord record)
    {
        var config = LoadRowConfig();
        AddRecordRow(record, globalRecordsContainer, 1, false, config);
        FitContainerHeight(globalRecordsContainer, globalLayoutGroup);
    }

    public LeaderboardRecordViewConfigProvider LoadRowConfig() => TakeRowConfig() ?? MissingRowConfig(this);

    /// <summary>A plain row: the rank with a period, the preview text size; only the player's row of the country list is marked.</summary>
    public void AddRecordRow(LeaderboardRecord record, RectTransform? parent, int rowNumber, bool inLocalList, LeaderboardRecordViewConfigProvider config)
    {
        if (!parent.IsAlive() || !recordViewPrefab.IsAlive())
        {
            Log.Error("LeaderboardLocationPreviewView: the card needs its lists and a row template; the record is not shown.", this);
            return;
        }
        var row = EngineObject.Instantiate(recordViewPrefab!.GameObject, parent!.Transform, false).GetComponent<LeaderboardRecordView>()!;
        row.GameObject.SetActive(true);
        var isPlayer = BackendAccess.IsCurrentProfile(record.playerId);
        row.Setup(string.Format(CultureInfo.InvariantCulture, "{0}.", record.rank), record.name, Digits(record.score), config.GetTextSize(true),
            config.GetBackgroundColor(rowNumber % 2 == 1), config.GetTextColor(isPlayer), inLocalList && isPlayer);
    }

    public void FitContainerHeight(RectTransform? container, VerticalLayoutGroup? layout) => FitHeight(container, recordHeight, layout);

    /// <summary>The first configured location with the card's id.</summary>
    public LocationConfig? FindLocationConfig()
    {
        foreach (var location in GameConfigService.GetGlobalConfig().Econimics.Locations ?? [])
            if (string.Equals(location.id, locationId, StringComparison.Ordinal)) return location;
        return null;
    }

    /// <summary>The location's place in the full configured list, the hub included: the first card is 1.</summary>
    public static int GetLocationIndex(LocationConfig config) => Array.IndexOf(GameConfigService.GetGlobalConfig().Econimics.Locations ?? [], config);

    /// <summary>Opens the location's full leaderboard for the card's board, titled with the location's display name.</summary>
    public void OpenFullView()
    {
        var container = Dependencies.Load<LeaderboardLocationViewContainer>();
        if (!container.IsAlive() || !container!.view.IsAlive())
        {
            Log.Error("LeaderboardLocationPreviewView: there is no leaderboard screen to open.", this);
            return;
        }
        container.view!.Open(leaderboardId, FindLocationConfig()?.displayName ?? string.Empty);
    }
}

/// <summary>The header of a card: the location's name, its number and icon as on the map, and its picture.</summary>
public sealed class LocationPreviewView : Behaviour
{
    public Label? titleText;
    public Label? indexText;
    public Image? locationIcon;
    public RawImage? locationPreview;

    /// <summary>One picture per configured location, by its place in the full list; entry 0 (the hub) is never shown.</summary>
    public Texture2D?[] previewImages = [];

    public void Setup(string title, int locationIndex, MapButton? mapButton)
    {
        if (titleText.IsAlive())
        {
            titleText!.Text = title.ToUpper(CultureInfo.CurrentCulture);
            if (Translator.IsInitialized) FontApplier.ApplyLocalizedFont(titleText);
        }
        if (mapButton.IsAlive())
        {
            if (indexText.IsAlive()) indexText!.Text = mapButton!.DisplayNumber;
            if (locationIcon.IsAlive()) locationIcon!.Sprite = mapButton!.Icon;
        }
        else Log.Warning(string.Format(CultureInfo.InvariantCulture, "LocationPreviewView: the map has no button for location {0}; the card shows no number or icon.", locationIndex), this);
        if (!locationPreview.IsAlive()) return;
        if (locationIndex >= 0 && locationIndex < (previewImages?.Length ?? 0)) locationPreview!.Texture = previewImages![locationIndex];
        else Log.Warning(string.Format(CultureInfo.InvariantCulture, "LocationPreviewView: there is no picture for location {0}.", locationIndex), this);
    }
}
