using System.Collections;
using System.Globalization;
using GameLogic.Audio;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The big countdown before a time challenge: the numbers down to 1, then "GO!", one second of real
/// time each (the game is paused meanwhile), with a tick per number and a finishing sound on "GO!".
/// </summary>
public sealed class CountdownView : UIView
{
    public const string CountTrigger = "Count";
    public const string GoText = "GO!";
    private static readonly int CountTriggerHash = Animator.StringToHash(CountTrigger);

    public Label? timeText;
    public Animator? textAnimator;
    public AudioSource? audioSource;
    public AudioClip? tickSound;
    public AudioClip? finishSound;

    private Coroutine? _routine;

    public override Action[] GetButtonActions() => [];

    /// <summary>Shows the view and counts down from <paramref name="time"/>; at the end runs <paramref name="onTimeFinishAction"/>, then hides.</summary>
    public void Run(int time, Action? onTimeFinishAction)
    {
        SetShown(true);
        if (_routine is not null) StopCoroutine(_routine);
        _routine = null;
        if (time < 0)
        {
            Finish(onTimeFinishAction);
            return;
        }
        _routine = StartCoroutine(Count(time, onTimeFinishAction));
    }

    private IEnumerator Count(int counter, Action? onTimeFinishAction)
    {
        while (counter >= 0)
        {
            if (timeText.IsAlive())
            {
                timeText!.Text = counter >= 1 ? counter.ToString(CultureInfo.InvariantCulture) : Translator.Translate(GoText);
                FontApplier.ApplyLocalizedFont(timeText);
            }
            if (textAnimator.IsAlive()) textAnimator!.SetTrigger(CountTriggerHash);
            AudioPlayback.PlayOneShot(audioSource, counter >= 1 ? tickSound : finishSound, 1f);
            yield return new WaitForSecondsRealtime(1f);
            counter--;
        }
        _routine = null;
        Finish(onTimeFinishAction);
    }

    private void Finish(Action? onTimeFinishAction)
    {
        try
        {
            onTimeFinishAction?.Invoke();
        }
        finally
        {
            SetShown(false);
        }
    }
}

/// <summary>The countdown's screen container, unique in a location scene.</summary>
public sealed class CountdownViewContainer : Behaviour
{
    public CountdownView? view;
}
