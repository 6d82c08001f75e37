/*
 * Checks, frame by frame on a test host, when the idle reminder appears, how long its hint stays
 * up and when the reminder goes away, and also how the question view reports its answers. The
 * reminder tests start from Enter, which stores the tutorial as completed before the apartment
 * loads, so that start-up picks the reminder and not the question. Waits in seconds become whole
 * frames, rounded up, so the tests stop a little before and a little after a boundary instead of
 * exactly on it.
 */
using DataModule;
using DependencyInjection;
using GameLogic.Session;
using GameLogic.Tutorial;
using GameView.UI;
using Pounce.Engine;
using static Pounce.Game.Tests.Tutorial.TutorialFixture;

namespace Pounce.Game.Tests.Tutorial;

/// <summary>The one reminder for a player who answered the question but never finished a challenge; and the question itself.</summary>
public sealed class TutorialIdleReminderTests
{
    private static TestHostAndReminder Enter()
    {
        var host = EnterApartment(() => EncryptedPrefs.SetBool(TutorialController.TutorialCompletedKey, true));
        // The reminder need not exist yet when the cat has spawned, so up to 120 more frames are
        // allowed before it is looked up.
        host.StepUntil(() => Dependencies.ExistsUnique<TutorialIdleReminder>(), "the reminder loads", 120);
        var reminder = Dependencies.Load<TutorialIdleReminder>()!;
        return new(host, reminder);
    }

    /// <summary>
    /// Ties the reminder to the host that runs it, so that one using declaration ends the host even
    /// when an assertion throws.
    /// </summary>
    private sealed record TestHostAndReminder(Pounce.Testing.TestHost Host, TutorialIdleReminder Reminder) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Re_entry_after_the_answer_shows_one_hint_aside_for_five_seconds_then_the_reminder_is_gone()
    {
        using var run = Enter();
        var (host, reminder) = (run.Host, run.Reminder);
        Assert.Null(Controller);
        var finished = 0;
        reminder.Finished += () => finished++;

        // Stops 0.2 s short of the wait; the 0.4 s below then ends 0.2 s past it, so the hint must
        // appear between the two checks.
        host.Step(Frames(reminder.waitDuration - 0.2f, host));
        Assert.False(PopupShows(Upper(TutorialIdleReminder.ReminderTextKey)));
        host.Step(Frames(0.4f, host));
        Assert.True(PopupShows(Upper(TutorialIdleReminder.ReminderTextKey)));
        Assert.Equal(TutorialIdleReminder.Position, PopupPosition);
        Assert.False(Popup.darkLayer!.ActiveSelf);
        Assert.False(IsPaused);

        // The hint has been up for at most about 0.2 s, so this reaches at most about 4.8 s of its
        // five; the next 0.4 s crosses the end.
        host.Step(Frames(4.6f, host));
        Assert.Equal(0, finished);
        host.Step(Frames(0.4f, host));
        Assert.Equal(1, finished);
        // Finished comes first; the popup's hiding and the reminder's removal are checked a little
        // later.
        host.Step(Frames(0.4f, host));
        Assert.False(Popup.IsShown);
        Assert.False(reminder.IsAlive());
        Assert.False(Dependencies.ExistsUnique<TutorialIdleReminder>());
    }

    [Fact]
    public void Both_waits_count_game_time_and_OK_only_hides_the_hint()
    {
        using var run = Enter();
        var (host, reminder) = (run.Host, run.Reminder);
        var finished = 0;
        reminder.Finished += () => finished++;
        TimePause.SetPaused(true);
        // One second more than the whole wait: a timer that ignored the pause would have shown the
        // hint by now.
        host.Step(Frames(reminder.waitDuration + 1f, host));
        Assert.False(Popup.IsShown);
        TimePause.SetPaused(false);
        host.StepUntil(() => Popup.IsShown, "the hint", Frames(reminder.waitDuration, host));

        Popup.OnClick();
        host.Step(Frames(0.5f, host));
        Assert.False(Popup.IsShown);
        Assert.Equal(0, finished);
        // With the 0.5 s above this makes 5.2 s since the click, so Finished comes from the
        // five-second clock and not from OK.
        host.Step(Frames(4.7f, host));
        Assert.Equal(1, finished);
    }

    [Fact]
    public void The_reminder_leaves_a_message_shown_after_its_own_alone()
    {
        using var run = Enter();
        var (host, reminder) = (run.Host, run.Reminder);
        // Called directly to skip the first wait; the other message then replaces the hint while
        // the reminder is still counting.
        reminder.ShowReminder();
        host.Step(2);
        OkDialogView.ShowMessage("SOMEONE ELSE", null);
        host.Step(Frames(5.2f, host));
        Assert.True(reminder.IsFinished);
        Assert.True(PopupShows("SOMEONE ELSE"));
    }

    [Fact]
    public void After_a_finished_challenge_the_first_location_loads_nothing()
    {
        using var host = EnterApartment(() =>
        {
            // Both keys are needed: with the first one alone, as in Enter, the reminder would
            // load.
            EncryptedPrefs.SetBool(TutorialController.TutorialCompletedKey, true);
            EncryptedPrefs.SetInt(TimeChallengeController.EverCompletedKey, 1);
        });
        host.Step(Frames(3f, host));
        Assert.False(Dependencies.ExistsUnique<TutorialIdleReminder>());
        Assert.Null(Controller);
    }

    [Fact]
    public void The_question_declines_on_its_first_two_buttons_accepts_on_the_third_and_upper_cases_keys_without_translation()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var view = Dependencies.Load<TutorialPromptViewContainer>()!.view!;
        var answers = new List<string>();
        view.Show(() => answers.Add("no"), () => answers.Add("yes"));
        host.Step(2);
        // No translation table here: the keys themselves, upper-cased.
        Assert.Equal(TutorialPromptView.QuestionKey, view.Message);
        Assert.Equal(TutorialPromptView.DeclineKey, view.option1Lable!.Text);
        Assert.Equal(TutorialPromptView.AcceptKey, view.option2Lable!.Text);
        // The first two buttons answer no and the third yes. A click hides the view, so the second
        // and third passes show it again with the same callbacks.
        for (var i = 0; i < 3; i++)
        {
            if (!view.IsShown) view.Show(() => answers.Add("no"), () => answers.Add("yes"));
            host.Step();
            view.buttons[i]!.OnClick.Invoke();
            Assert.False(view.IsShown);
        }
        Assert.Equal(["no", "no", "yes"], answers);
    }
}
