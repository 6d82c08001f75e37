using DependencyInjection;
using GameLogic.Session;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>Asks before a running time challenge is left; it pauses the game while it is shown, in any game mode.</summary>
public sealed class AbortTimeChallengeView : DialogView
{
    public const string Question = "This will abort time challenge. Do you want to continue?";

    protected override void OnEnable() => TimePause.SetPaused(true);

    protected override void OnDisable() => TimePause.SetPaused(false);

    /// <summary>Shows the question; "Yes" loads the lobby, "No" goes back to play.</summary>
    public static void AskToLeave()
    {
        var container = Dependencies.Load<AbortTimeChallengeViewContainer>();
        if (!container.IsAlive() || !container!.view.IsAlive())
        {
            // Without the dialog the player would be stuck in the popup: leave as asked.
            Log.Error("AbortTimeChallengeView: there is no abort dialog; leaving without asking.");
            PauseView.LoadLobby();
            return;
        }
        var message = Translator.Translate(Question).ToUpperInvariant();
        container.view!.Show(message, DialogOption.No(null), DialogOption.Yes(AbortAndLeave));
    }

    private static void AbortAndLeave()
    {
        if (Dependencies.ExistsUnique<GameController>()) Dependencies.Load<GameController>()?.AbortTimeChallenge();
        PauseView.LoadLobby();
    }
}

/// <summary>The abort dialog's screen container.</summary>
public sealed class AbortTimeChallengeViewContainer : Behaviour
{
    public AbortTimeChallengeView? view;
}
