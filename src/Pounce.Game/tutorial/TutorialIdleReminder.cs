using System.Collections;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// One reminder, in the first location, for a player who answered the tutorial's question but never finished
/// a time challenge: after a while of play a hint stands to the side for five seconds, then the reminder is done.
/// Both waits count game time, so a pause stretches them.
/// </summary>
public sealed class TutorialIdleReminder : Behaviour
{
    public const string ReminderTextKey = "Get points by destroying stuff and doing interactions.";
    public const float ShowSeconds = 5f;
    public static readonly Vector2 Position = new(-225f, 75f);

    /// <summary>Seconds of game time before the hint shows.</summary>
    public float waitDuration = 20f;

    private readonly TutorialMessage _message = new();

    public event Action? Finished;

    public TutorialMessage Message => _message;

    public bool IsFinished { get; private set; }

    protected override IEnumerator? StartRoutine() => WaitThenRemind();

    private IEnumerator WaitThenRemind()
    {
        yield return new WaitForSeconds(waitDuration);
        ShowReminder();
    }

    public void ShowReminder()
    {
        // OK and close only hide the hint; its end comes with the five seconds all the same.
        _message.Show(TutorialMessage.Text(ReminderTextKey), null, DialogColorSchemeId.Dark, DialogStyleSchemeId.Thin, Position, null, null);
        StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        _message.Hide();
        IsFinished = true;
        Finished?.Invoke();
    }
}
