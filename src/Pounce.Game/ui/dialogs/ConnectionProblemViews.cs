using DependencyInjection;
using GameLogic.Session;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>Tells the player that the game cannot reach the internet; its OK checks again.</summary>
public sealed class InternetAccessProblemView : OkDialogView;

/// <summary>Tells the player that the room connection dropped; its OK goes home.</summary>
public sealed class MultiplayerConnectionIssueView : OkDialogView
{
    /// <summary>Shows the dialog centred; OK and close load the home scene through the scene loader.</summary>
    public static MultiplayerConnectionIssueView? Present()
    {
        var container = Dependencies.Load<MultiplayerConnectionIssueViewContainer>();
        if (!container.IsAlive() || !container!.view.IsAlive())
        {
            Log.Error("MultiplayerConnectionIssueView: there is no connection issue dialog to show.");
            return null;
        }
        var view = container.view!;
        view.SetShown(true);
        view.Show(Vector2.Zero, static () => Dependencies.Get<SceneLoader>()?.LoadHome());
        return view;
    }
}

public sealed class InternetAccessProblemViewContainer : Behaviour
{
    public InternetAccessProblemView? view;
}

public sealed class MultiplayerConnectionIssueViewContainer : Behaviour
{
    public MultiplayerConnectionIssueView? view;
}
