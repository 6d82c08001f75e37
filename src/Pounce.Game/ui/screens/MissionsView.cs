using Pounce.Engine;

namespace GameView.UI;

/// <summary>A list of missions with a count of the completed ones. Nothing fills it yet; its rows are template data.</summary>
public class MissionsView : UIView
{
    public Label? completedCounterLabel;
    public MissionItem?[] missionItems = [];

    public override Action[] GetButtonActions() => [];
}

/// <summary>One mission row: title, progress bar and text, and the reward with its collect button.</summary>
public sealed class MissionItem : Behaviour
{
    public Label? titleLabel;
    public Image? progressImage;
    public Label? progressLabel;
    public Button? rewardButton;
    public SpriteStateView? rewardIcon;
    public Label? rewardCountLabel;
}

public sealed class MissionsViewContainer : Behaviour
{
    public MissionsView? view;
}

/// <summary>On the home hub, a portal opens the map at its location: a closed one offers its popup, an open one loads.</summary>
public sealed class HubMapLink : Behaviour
{
    protected override void OnEnable() => GameLogic.Session.EnterLocation.OpenMapAt = OpenAt;

    protected override void OnDisable()
    {
        if (GameLogic.Session.EnterLocation.OpenMapAt == OpenAt) GameLogic.Session.EnterLocation.OpenMapAt = null;
    }

    private static void OpenAt(int index)
    {
        var map = DependencyInjection.Dependencies.Load<MapViewContainer>();
        if (!map.IsAlive() || !map!.view.IsAlive())
        {
            Log.Error("HubMapLink: there is no map to open location " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " with.");
            return;
        }
        map.view!.Refresh();
        map.view.OpenLocation(index);
    }
}
