using CloudServices;
using CommonUtils;
using Leaderboards;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// One page of the location screen: the best <see cref="displayingRecordsCount"/> records of the board, worldwide or in
/// the player's country, one full row each; the first rows show reward icons in place of their ranks, and the player's
/// own row is marked. Until the answer comes (and when the request fails) the list is simply empty.
/// </summary>
public class LeaderboardLocationScopeView : LeaderboardViewBase
{
    public LeaderboardScope scopeType = LeaderboardScope.Global;

    /// <summary>How many records the page asks for, best first.</summary>
    public int displayingRecordsCount = 10;

    /// <summary>The parent of the rows; its height is fitted to them.</summary>
    public RectTransform? recordsContainer;

    public float recordHeight;
    public VerticalLayoutGroup? layoutGroup;

    /// <summary>The icons of rows 1 to n, in row order; an empty slot shows the rank instead.</summary>
    public Sprite?[] rewardIcons = [];

    public override Action[] GetButtonActions() => [];

    /// <summary>Clears the list at once and asks for the page.</summary>
    public override void Refresh()
    {
        NewRequestGeneration();
        if (recordsContainer.IsAlive()) recordsContainer!.Transform.DestroyAllChildren();
        FetchPage();
    }

    public override void Release() => GiveBackRowConfig();

    /// <summary>Positions 0 to count − 1 of the board in the page's scope, with no failure callback: a failure leaves the page empty.</summary>
    public void FetchPage() =>
        LeaderboardProviderRegistry.Current.GetPage(leaderboardId, scopeType, 0, displayingRecordsCount - 1, WhileCurrent<IReadOnlyList<LeaderboardRecord>>(OnPageLoaded), null);

    public void OnPageLoaded(IReadOnlyList<LeaderboardRecord> records)
    {
        var config = TakeRowConfig() ?? MissingRowConfig(this);
        var row = 1;
        foreach (var record in records)
        {
            AddRecordRow(record, row, config);
            row++;
        }
        FitContainerHeight();
    }

    public void AddRecordRow(LeaderboardRecord record, int rowNumber, LeaderboardRecordViewConfigProvider config)
    {
        if (!recordsContainer.IsAlive() || recordViewPrefab is not LeaderboardRecordFullView template || !template.IsAlive())
        {
            Log.Error("LeaderboardLocationScopeView: the page needs a records container and a full row template; the record is not shown.", this);
            return;
        }
        var row = EngineObject.Instantiate(template.GameObject, recordsContainer!.Transform, false).GetComponent<LeaderboardRecordFullView>()!;
        row.GameObject.SetActive(true);
        var isPlayer = BackendAccess.IsCurrentProfile(record.playerId);
        var icon = rowNumber >= 1 && rowNumber <= (rewardIcons?.Length ?? 0) ? rewardIcons![rowNumber - 1] : null;
        row.Setup(Digits(record.rank), record.name, Digits(record.score), config.fullsizeTextSize,
            config.GetBackgroundColor(rowNumber % 2 == 1), config.GetTextColor(isPlayer), isPlayer, icon);
    }

    /// <summary>Rows and spacing between them plus the layout's top and bottom padding; an empty page keeps only the padding.</summary>
    public void FitContainerHeight() => FitHeight(recordsContainer, recordHeight, layoutGroup);
}
