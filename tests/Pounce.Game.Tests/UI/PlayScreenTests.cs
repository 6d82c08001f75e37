/*
 * Exercises the screens seen during play: animated data labels, the HUD timer and score table,
 * queued score popups, the countdown, the message banner, the pause and abort popups, and reward
 * confetti. Simple views are built by hand in a bare host, while the others are loaded from the
 * game content through their containers. Much of it turns on two clocks: popups wait in game time
 * and halt with a pause, whereas label counts and the countdown run in real time. Tests therefore
 * set the pause first and then step frames until a condition holds.
 */
using DataModule;
using DependencyInjection;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.UI;

/// <summary>The in-play screens: data label, HUD timer and table, popups, countdown, banner and pause.</summary>
public sealed class PlayScreenTests
{
    /// <summary>
    /// Builds a label on its own object. The target label and the format are assigned before any
    /// frame runs, so the view has both from its first frame.
    /// </summary>
    private static DataLabelView Label(TestHost host, string format = "")
    {
        var go = host.Create("Label");
        var label = go.AddComponent<Label>();
        var view = go.AddComponent<DataLabelView>();
        view.label = label;
        view.format = format;
        host.Step(2);
        return view;
    }

    // --- data label ---------------------------------------------------------------------------------

    [Fact]
    public void A_count_up_rises_over_one_and_a_half_seconds_of_real_time_while_paused_and_ends_on_its_target()
    {
        using var host = new TestHost();
        var view = Label(host);
        // The pause stops scaled time, so the count can finish only if it runs on unscaled time.
        TimePause.SetPaused(true);
        var start = Time.UnscaledTime;
        view.CountTo(100, 150);

        var shown = new List<int> { int.Parse(view.Text) };
        host.StepUntil(() =>
        {
            shown.Add(int.Parse(view.Text));
            return !view.IsCounting;
        }, "the count-up ended");

        Assert.InRange(Time.UnscaledTime - start, 1.45f, 1.6f);
        // The first value is already one frame past the start (truncated).
        Assert.InRange(shown[0], 100, 105);
        Assert.Equal(150, shown[^1]);
        // The list equals its own sorted copy only if no value ever fell below the one before it.
        Assert.Equal(shown.OrderBy(v => v), shown);
        // From 100 to 150 there are at most 51 distinct values; more than 20 of them rules out a
        // jump straight to the end.
        Assert.True(shown.Distinct().Count() > 20, "the values rise step by step");
        Assert.Equal(0f, Time.TimeScale);
    }

    [Theory]
    [InlineData(150, 0, "0")]
    [InlineData(200, 100, "100")]
    public void A_drop_or_a_zero_shows_at_once_and_a_running_count_does_not_overwrite_it(int from, int to, string expected)
    {
        using var host = new TestHost();
        var view = Label(host);
        // A long count is started first so that there is something running for the drop to cancel.
        view.CountTo(0, 500);
        host.Step(10);
        view.CountTo(from, to);
        Assert.Equal(expected, view.Text);
        // Gives the cancelled count many frames in which it would write over the text if it were
        // still alive.
        host.Step(120);
        Assert.Equal(expected, view.Text);
    }

    [Fact]
    public void A_label_without_an_animation_counts_from_zero_to_forty()
    {
        using var host = new TestHost();
        var view = Label(host);
        Assert.Null(view.labelAnimation);
        // With one argument the count starts from zero.
        view.CountTo(40);
        host.StepUntil(() => !view.IsCounting, "the count-up ended");
        Assert.Equal("40", view.Text);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// An empty format writes plain digits, and the grouping comma doesn't depend on the culture of
    /// the machine.
    /// </summary>
    [Theory]
    [InlineData("", 1234, "1234")]
    [InlineData("#,0", 1234567, "1,234,567")]
    public void Integers_are_written_with_the_format_in_the_invariant_culture(string format, int value, string expected)
    {
        using var host = new TestHost();
        var view = Label(host, format);
        view.SetValue(value);
        Assert.Equal(expected, view.Text);
    }

    /// <summary>
    /// An empty format gives hours, minutes and seconds. Fractions are cut, so 119.6 s reads 01:59
    /// and not 02:00. The colon is escaped because custom TimeSpan formats accept it only as a
    /// literal.
    /// </summary>
    [Theory]
    [InlineData("", 75.0, "00:01:15")]
    [InlineData("mm\\:ss", 75.0, "01:15")]
    [InlineData("mm\\:ss", 119.6, "01:59")]
    public void Time_spans_are_written_with_the_format(string format, double seconds, string expected)
    {
        using var host = new TestHost();
        var view = Label(host, format);
        view.SetValue(TimeSpan.FromSeconds(seconds));
        Assert.Equal(expected, view.Text);
    }

    /// <summary>
    /// "{1} broken" asks for an argument that isn't supplied, so formatting fails and the
    /// translated text is shown without it.
    /// </summary>
    [Theory]
    [InlineData("", "SCORE", "Score")]
    [InlineData("{0}:", "SCORE", "Score:")]
    [InlineData("{1} broken", "SCORE", "Score")]
    public void Text_keys_are_translated_and_a_broken_format_falls_back_to_the_plain_text(string format, string key, string expected)
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        // The translation table has to be loaded before a key is set, since SetValue with a string
        // looks it up; in English SCORE becomes Score.
        global::Localization.Translator.Init(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", global::Localization.LocalizationContent.TablePath)), SystemLanguage.English);
        var view = Label(host, format);
        view.SetValue(key);
        Assert.Equal(expected, view.Text);
        // An unclosed brace is no valid time format either, and the time falls back to the same
        // text an empty format gives.
        view.format = "{0";
        view.SetValue(TimeSpan.FromSeconds(5));
        Assert.Equal("00:00:05", view.Text);
    }

    [Fact]
    public void The_label_text_is_only_replaced_when_its_characters_change()
    {
        using var host = new TestHost();
        var view = Label(host, "mm\\:ss");
        view.SetValue(TimeSpan.FromSeconds(61.2));
        var text = view.label!.Text;
        var bytes = Allocations.FewestOf(() =>
        {
            // The values run from 61.2 to 61.69 s and all read 01:01, so the label must keep the
            // same string instance and the loop must allocate nothing.
            for (var i = 0; i < 50; i++) view.SetValue(TimeSpan.FromSeconds(61.2 + i * 0.01));
        });
        Assert.Same(text, view.label.Text);
        Assert.Equal(0, bytes);
    }

    // --- HUD ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(12.5f, false)]
    [InlineData(11.5f, false)]
    [InlineData(9.5f, true)]
    [InlineData(8.5f, false)]
    [InlineData(4.5f, false)]
    [InlineData(3.9f, true)]
    [InlineData(0.5f, true)]
    public void The_timer_blinks_below_ten_seconds_and_stays_lit_for_the_last_four(float remaining, bool expiring)
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var hud = host.Content.Load<GameObject>(PlayScreens.HudKey).GetComponent<HUDViewContainer>()!.view!;

        // At 12.5 and 11.5 s the warning hasn't begun. Below ten it alternates, lit at 9.5 and
        // dark at 8.5 and 4.5, and in the last four seconds it stays lit, as at 3.9 and 0.5.
        Assert.Equal(expiring, HUDView.IsExpiring(remaining));
        hud.SetTime(remaining, HUDView.IsExpiring(remaining));
        Assert.Equal(expiring ? hud.expiringTimerColor : HUDView.normalTimerColor, hud.timeView!.label!.Color);
        // If both colours were equal, the check above would pass whichever one was used.
        Assert.NotEqual(HUDView.normalTimerColor, hud.expiringTimerColor);
    }

    [Fact]
    public void The_score_table_ranks_players_by_score_and_names_the_nameless()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var hud = host.Content.Load<GameObject>(PlayScreens.HudKey).GetComponent<HUDViewContainer>()!.view!;
        // Given out of order on purpose: by score the ranks are 1234567, 999, 40, 5 and 0. The
        // leader has no nickname and so appears as Player.
        hud.roomPlayers = () => [("Tom", 999), (null, 1234567), ("Kit", 0), ("Ana", 40), ("Max", 5)];
        hud.RefreshScoreTable();

        var rows = hud.scoreTableView!.playerScoreViews;
        Assert.Equal(PlayScreens.ScoreTableRows, rows.Length);
        Assert.Equal("1.\u00A0Player", rows[0]!.nameLabel!.Text);
        Assert.Equal("1\u00A0234\u00A0567", rows[0]!.scoreLabel!.Text);
        Assert.Equal("2.\u00A0Tom", rows[1]!.nameLabel!.Text);
        Assert.Equal("999", rows[1]!.scoreLabel!.Text);
        Assert.Equal("4.\u00A0Max", rows[3]!.nameLabel!.Text);
        Assert.All(rows, r => Assert.True(r!.GameObject.ActiveSelf));
        Assert.Equal("0", ScoreTableView.FormatScore(0));

        // Without a source of players the refresh must switch the rows off rather than leave the
        // old names standing.
        hud.roomPlayers = null;
        hud.RefreshScoreTable();
        Assert.All(rows, r => Assert.False(r!.GameObject.ActiveSelf));
        // One index below the first row and one past the last: both calls must be ignored, and an
        // exception would fail the test.
        hud.scoreTableView.SetRow(-1, "x", 1);
        hud.scoreTableView.SetRow(PlayScreens.ScoreTableRows, "x", 1);
    }

    [Fact]
    public void The_score_table_keeps_the_rooms_order_for_equal_scores_as_the_summary_does()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var hud = host.Content.Load<GameObject>(PlayScreens.HudKey).GetComponent<HUDViewContainer>()!.view!;
        // Anna and Chloe tie: Anna comes first in the room, so she ranks first here as in the summary.
        (string? NickName, int Score, bool IsLocal)[] room = [("Anna", 5, true), ("Chloe", 5, false), ("Boris", 9, false)];
        hud.roomPlayers = () => room.Select(p => (p.NickName, p.Score));
        hud.RefreshScoreTable();

        var rows = hud.scoreTableView!.playerScoreViews;
        Assert.Equal(["1.\u00A0Boris", "2.\u00A0Anna", "3.\u00A0Chloe"], rows.Take(3).Select(r => r!.nameLabel!.Text));
        // Ranks the same room with the shared RoomScores.Rank and expects the same order, so the
        // table and that ranking can't drift apart on ties.
        Assert.Equal(["Boris", "Anna", "Chloe"], GameLogic.Multiplayer.RoomScores.Rank(room, p => p.Score).Select(p => p.NickName));
    }

    // --- popups -------------------------------------------------------------------------------------

    private static (TestHost Host, ComboView View) Combo()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var view = Dependencies.Load<ComboViewContainer>()!.view!;
        // The view is shown and stepped once before it is handed out, so tests queue popups on a
        // view that is already running.
        view.SetShown(true);
        host.Step();
        return (host, view);
    }

    [Fact]
    public void Three_points_in_one_frame_show_one_after_another_as_the_curve_says_and_halt_while_paused()
    {
        var (host, view) = Combo();
        using var _ = host;
        var slot = view.scorePopup!;
        var shown = new List<(string Name, float At)>();
        // Records game time, which stands still during a pause, so the paused frames further down
        // don't widen the measured gaps.
        slot.Shown += name => shown.Add((name, Time.TimeSinceStart));
        var start = Time.TimeSinceStart;
        view.ShowPoints("Vase", 60);
        view.ShowPoints("Cup", 25);
        view.ShowPoints("Lamp", 50);

        host.StepUntil(() => shown.Count == 1, "the first popup");
        Assert.Equal("Vase", slot.nameLabel!.Text);
        Assert.Equal("+60", slot.valueLabel!.Text);
        // An idle slot holds the curve at 0; the first entry waits only what the curve at 3 asks beyond that.
        var curve = slot.delayCurve;
        var firstWait = MathF.Max(0f, curve.Evaluate(3) - curve.Evaluate(0));
        Assert.InRange(shown[0].At - start, firstWait, firstWait + 0.02f);

        TimePause.SetPaused(true);
        // Two popups are still waiting, and none of them may appear however many frames pass.
        host.Step(120);
        Assert.Single(shown);
        TimePause.SetPaused(false);

        host.StepUntil(() => shown.Count == 3, "all three popups");
        Assert.Equal(["Vase", "Cup", "Lamp"], shown.Select(s => s.Name));
        // The curve is read at the number of entries still waiting: with Cup and Lamp left the
        // wait is its value at 2, and with only Lamp left its value at 1.
        Assert.InRange(shown[1].At - shown[0].At, curve.Evaluate(2) - 0.02f, curve.Evaluate(2) + 0.02f);
        Assert.InRange(shown[2].At - shown[1].At, curve.Evaluate(1) - 0.02f, curve.Evaluate(1) + 0.02f);
        Assert.Equal("+50", slot.valueLabel.Text);
        Assert.Contains(slot.valueLabel.Color, PlayScreens.PopupPalette);

        // A palette of one colour gives every popup that colour; count and points slots run side by side.
        var single = new Color(0.1f, 0.8f, 0.9f, 1f);
        view.color = [single];
        var counts = 0;
        view.countPopup!.Shown += _ => counts++;
        view.ShowPoints("Vase", 60);
        view.ShowCount("Vase", 2);
        // Three points popups are already in the list, so the fourth is the new one, and the count
        // popup has its own slot and counter.
        host.StepUntil(() => shown.Count == 4 && counts == 1, "a points and a count popup");
        Assert.Equal(single, slot.valueLabel.Color);
        Assert.Equal(single, view.countPopup.valueLabel!.Color);
    }

    [Fact]
    public void Only_combo_rewards_raise_ComboShown_once_each_as_they_show()
    {
        var (host, view) = Combo();
        using var _ = host;
        var raised = new List<string>();
        view.ComboShown += raised.Add;
        view.ShowCompletionPoints("Tea Time", 100);
        view.ShowComboPoints("Shelf Sweep", 300);
        // The same name is queued twice on purpose: each showing must raise the event, with no
        // merging of equal names.
        view.ShowComboPoints("Shelf Sweep", 300);
        view.ShowPoints("Vase", 60);
        // Queueing alone raises nothing; the event belongs to the moment a combo appears.
        Assert.Empty(raised);

        host.StepUntil(() => view.comboPopup!.WaitingCount == 0, "the combo slot emptied", 900);
        // Extra frames after the queue empties would expose a late or doubled event.
        host.Step(90);
        Assert.Equal(["Shelf Sweep", "Shelf Sweep"], raised);
        Assert.Empty(view.PendingComboNames);
    }

    [Fact]
    public void A_slot_with_an_empty_curve_shows_each_entry_at_once_and_a_restore_empties_the_queue()
    {
        var (host, view) = Combo();
        using var _ = host;
        var slot = view.countPopup!;
        slot.delayCurve = new AnimationCurve();
        // Restoring after the curve is swapped clears any wait left over from the old curve before
        // entries are queued.
        slot.OnRestoreLevel();
        var shown = new List<string>();
        slot.Shown += shown.Add;
        view.ShowCount("Vase", 1);
        view.ShowCount("Vase", 2);
        host.Step(2);
        Assert.Equal(["Vase", "Vase"], shown);
        Assert.Equal("x2", slot.valueLabel!.Text);

        view.ShowCount("Cup", 1);
        // No frame runs between queueing Cup and the restore, so Cup is still waiting and must be
        // dropped: the total stays at two.
        slot.OnRestoreLevel();
        host.Step(10);
        Assert.Equal(2, shown.Count);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_currency_reward_plays_the_reward_sound()
    {
        var (host, view) = Combo();
        using var _ = host;
        // The host's silent backend keeps a list of what was played, which lets the test check the
        // sound without any audio output.
        var device = (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;
        view.PlayCurrencyReward(new GameData.CurrencyData(1, 20));
        Assert.Contains(device.Plays, p => p.Clip == "reward" && p.OneShot);
    }

    // --- countdown ----------------------------------------------------------------------------------

    [Fact]
    public void The_countdown_shows_each_step_for_a_second_of_real_time_over_the_paused_game()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var view = Dependencies.Load<CountdownViewContainer>()!.view!;
        var device = (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;
        TimePause.SetPaused(true);
        var start = Time.UnscaledTime;
        float? finishedAt = null;
        view.Run(3, () => finishedAt = Time.UnscaledTime);

        // Starts with the text present straight after Run, as the 3 must be there before any frame
        // passes. Later entries are added only when the text changes.
        var seen = new List<(string Text, float At)> { (view.timeText!.Text, 0f) };
        host.StepUntil(() =>
        {
            if (view.timeText.Text != seen[^1].Text) seen.Add((view.timeText.Text, Time.UnscaledTime - start));
            return finishedAt is not null;
        }, "the countdown ended", 400);

        Assert.Equal(["3", "2", "1", "GO!"], seen.Select(s => s.Text));
        // Step i appears i seconds after the start: 2 at one second, 1 at two and GO! at three.
        // GO! also stays for a second, so the callback comes at about four.
        for (var i = 1; i < seen.Count; i++) Assert.InRange(seen[i].At, i - 0.02f, i + 0.05f);
        Assert.InRange(finishedAt!.Value - start, 3.98f, 4.05f);
        Assert.False(view.IsShown);
        Assert.Equal(["countdown_tick", "countdown_tick", "countdown_tick", "countdown_go"], device.Plays.Select(p => p.Clip));
        // The countdown leaves the game paused; starting time again is not its job.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_negative_countdown_runs_its_action_in_the_same_frame_and_hides()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var view = Dependencies.Load<CountdownViewContainer>()!.view!;
        var ran = false;
        // No frame is stepped after this call, so the action has to run inside Run itself.
        view.Run(-1, () => ran = true);
        Assert.True(ran);
        Assert.False(view.IsShown);
    }

    // --- banner -------------------------------------------------------------------------------------

    [Fact]
    public void A_second_message_replaces_the_first_at_once_and_triggers_the_banner_again()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var view = Dependencies.Load<MessageViewContainer>()!.view!;
        view.SetShown(true);
        // With a single colour in the palette, the colour of the message is known in advance.
        view.color = [new Color(0.2f, 0.9f, 0.3f, 1f)];
        host.Step();
        view.ShowMessage("First");
        Assert.True(view.animator!.IsTriggerSet(MessageView.ShowTrigger));
        // Lets frames pass between the messages, so the banner is already under way when the
        // second one replaces it.
        host.Step(3);
        view.ShowMessage("Second");
        Assert.Equal("Second", view.messageText!.Text);
        Assert.Equal(new Color(0.2f, 0.9f, 0.3f, 1f), view.messageText.Color);
        Assert.True(view.animator.IsTriggerSet(MessageView.ShowTrigger));
        host.Step(10);
        Assert.True(view.animator.GetComponent<CanvasGroup>()!.Alpha > 0.5f, "the banner is in");
    }

    // --- pause --------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Pause_alone_stops_time_and_either_resume_button_starts_it_again(int button)
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        // The mode is set before the popup is shown because it decides whether showing it stops
        // time.
        LoadoutStore.SetMode(GameMode.Singleplayer);
        var pause = Dependencies.Load<PauseViewContainer>()!.view!;
        pause.SetShown(true);
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(TimePause.IsPaused);
        Assert.True(pause.FindResetButton()!.Interactable);

        // Runs once for button 0 and once for button 3; each must hide the popup and bring the
        // time scale back to 1.
        pause.buttons[button]!.OnClick.Invoke();
        Assert.False(pause.IsShown);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void In_a_room_the_pause_popup_leaves_time_running_and_locks_restart()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        // In a shared room the game can't stop for one player, so time runs on and the restart
        // button is locked.
        LoadoutStore.SetMode(GameMode.Multiplayer);
        var pause = Dependencies.Load<PauseViewContainer>()!.view!;
        pause.SetShown(true);
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(pause.FindResetButton()!.Interactable);
        pause.Close();
        // Closing must not alter the time scale either, as this popup never stopped it.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_pause_popup_without_a_reset_button_opens_and_closes()
    {
        using var host = new TestHost();
        var go = host.Create("Pause");
        var buttons = Enumerable.Range(0, 4).Select(i =>
        {
            var b = new GameObject("Button " + i).AddComponent<Button>();
            b.Transform.SetParent(go.Transform, false);
            return b;
        }).ToArray();
        // The object is inactive while PauseView is added, so the buttons are in place before the
        // popup is shown.
        go.SetActive(false);
        var pause = go.AddComponent<PauseView>();
        pause.buttons = buttons;
        pause.SetShown(true);
        host.Step();
        // None of the four plain buttons is recognised as a reset button, so the lookup gives
        // null, and opening and closing must cope with that.
        Assert.Null(pause.FindResetButton());
        Assert.True(TimePause.IsPaused);
        buttons[3].OnClick.Invoke();
        Assert.False(TimePause.IsPaused);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The limit is strictly below 1: 0.99 already counts as paused, while normal speed and fast
    /// time do not.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.99f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void Any_time_scale_below_one_counts_as_paused(float scale, bool paused)
    {
        using var host = new TestHost();
        Time.TimeScale = scale;
        Assert.Equal(paused, TimePause.IsPaused);
    }

    [Fact]
    public void The_abort_question_is_upper_cased_pauses_while_shown_and_No_returns_to_play()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        // Called without a view: the static method finds and shows the popup itself, and the test
        // looks it up afterwards.
        AbortTimeChallengeView.AskToLeave();
        var view = Dependencies.Load<AbortTimeChallengeViewContainer>()!.view!;
        host.Step();
        Assert.True(view.IsShown);
        Assert.Equal(AbortTimeChallengeView.Question.ToUpperInvariant(), view.Message);
        Assert.Equal("NO", view.option1Lable!.Text);
        Assert.Equal("YES", view.option2Lable!.Text);
        Assert.Equal(0f, Time.TimeScale);

        // Button 0 carries the first option, NO, so clicking it closes the question and time runs
        // again.
        view.buttons[0]!.OnClick.Invoke();
        Assert.False(view.IsShown);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_reward_feeds_its_icon_to_the_confetti_particles()
    {
        using var host = new TestHost();
        var go = host.Create("Coins");
        var animation = go.AddComponent<CoinAnimation>();
        var confetti = host.Create("Confetti");
        confetti.Transform.SetParent(go.Transform, false);
        var feed = confetti.AddComponent<GameLogic.World.FeedSpriteToParticles>();
        feed.ps = confetti.AddComponent<ParticleSystem>();
        animation.confetti = confetti;
        host.Step();
        var icon = new Texture2D(4, 4);
        // The icon travels from Play through the feed component on the confetti object into the
        // particle system's shape texture.
        animation.Play(10, 0, Vector3.Zero, icon, showConfetti: true, waitUnpause: false);
        Assert.Same(icon, feed.ps.ShapeTexture);
        // A reward without an icon must clear the texture, or the confetti would keep the shape of
        // the reward before it.
        animation.Play(10, 0, Vector3.Zero, null, showConfetti: true, waitUnpause: false);
        Assert.Null(feed.ps.ShapeTexture);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_screen_confetti_rains_the_reward_icon_and_turns_back_to_paper_without_one(bool gem)
    {
        using var host = new TestHost();
        var root = host.Create("Canvas");
        root.AddComponent<RectTransform>();
        var animation = Pounce.Game.ResultScreens.BuildCoinAnimation(root, Pounce.Game.WalletArt.Coin(), Pounce.Game.WalletArt.Gem(), 10);
        host.Step();
        var confetti = animation.confetti!.GetComponent<UiConfetti>()!;
        var images = confetti.pieces.Select(p => p!.GetComponent<Image>()!).ToArray();
        // The paper sprite is remembered before the first Play, since the pieces are about to be
        // given the icon.
        var paper = images[0].Sprite;
        var icon = animation.IconOf(gem)!;
        Assert.Same((gem ? animation.gems : animation.coins)[0]!.GetComponent<Image>()!.Sprite!.Texture, icon);

        animation.Play(10, 10, Vector3.Zero, icon, showConfetti: true, waitUnpause: false);
        host.Step();
        Assert.True(confetti.GameObject.ActiveInHierarchy);
        Assert.Same(icon, confetti.Shape);
        Assert.All(images, image => Assert.Same(icon, image.Sprite!.Texture));
        // A white tint leaves the icon in its own colours.
        Assert.All(images, image => Assert.Equal(Color.White, image.Color));

        animation.Play(10, 0, Vector3.Zero, null, showConfetti: true, waitUnpause: false);
        Assert.Null(confetti.Shape);
        // After a play without an icon, each piece must be back on the paper sprite taken from the
        // first piece.
        Assert.All(images, image => Assert.Same(paper, image.Sprite));
    }
}
