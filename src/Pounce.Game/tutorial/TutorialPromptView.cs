using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// The question asked once, after the first location's intro: play the tutorial or not. The first two
/// buttons decline, the third accepts; the popup is gone before the answer runs.
/// </summary>
public sealed class TutorialPromptView : YesNoPopupView
{
    public const string QuestionKey = "WOULD YOU LIKE TO PLAY TUTORIAL FIRST?";
    public const string DeclineKey = "NO. I'M AN EXPERIENCED PLAYER";
    public const string AcceptKey = "YES. I'M A BEGINNER";

    // The yes/no popup's own static show would open the shared popup; this one shows itself.
    public void Show(Action decline, Action accept)
        => ((DialogView)this).Show(TutorialMessage.Text(QuestionKey), new DialogOption(TutorialMessage.Text(DeclineKey), decline), new DialogOption(TutorialMessage.Text(AcceptKey), accept));
}

public sealed class TutorialPromptViewContainer : Behaviour
{
    public TutorialPromptView? view;
}
