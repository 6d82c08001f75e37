/*
 * Plays the apartment's time challenge from the start zone through countdown, run, finish and
 * result screen, and checks the sums behind its rewards. Tests that need the scene create a host,
 * wait until the cat can move, then fetch the controller and views from the static Dependencies
 * registry, so the host must exist before any lookup. They begin a challenge through the zone's
 * dialog, through PrepareTimeChallenge with its countdown, or at once with StartTimeChallenge.
 * Time moves only as the host steps, so state checked without a step shows what a call did by
 * itself. Rules such as image counts and place rewards run without a host.
 */
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Session;

/// <summary>The time challenge in the apartment: the start zone, the run, the finish, the result screen and the coins.</summary>
public sealed class TimeChallengeTests
{
    /// <summary>
    /// Loading the scene is not enough: the pattern stays false while the local cat, its skin or
    /// its body is null, or while the body is still kinematic. Moving the cat earlier would act on
    /// an unfinished character.
    /// </summary>
    private static TestHost Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        return host;
    }

    private static SilentAudioBackend Device(TestHost host) => (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;

    /// <summary>
    /// Looked up again at each read, so it follows the current host; it is usable only once Start
    /// has loaded the scene.
    /// </summary>
    private static GameController Controller => Dependencies.Load<GameController>()!;

    private static YesNoPopupView Dialog => Dependencies.Load<YesNoPopupViewContainer>()!.view!;

    /// <summary>
    /// Writes the position to both the body and the transform so that physics and scene agree, then
    /// steps three times so the zone can notice the move.
    /// </summary>
    private static void MoveCat(TestHost host, Vector3 position)
    {
        var cat = CharacterRootController.Local!;
        cat.rigidBody!.Position = position;
        cat.Transform.Position = position;
        host.Step(3);
    }

    /// <summary>
    /// Both points have the same height, 0.05 above the zone's centre, and differ only by two units
    /// along X, so crossing the border is the only change between them.
    /// </summary>
    private static readonly Vector3 Inside = ApartmentStartZone.Center + new Vector3(0f, 0.05f, 0f);
    private static readonly Vector3 Outside = ApartmentStartZone.Center + new Vector3(-2f, 0.05f, 0f);

    [Fact]
    public void Entering_the_zone_pauses_and_asks_No_resumes_and_the_question_waits_until_the_cat_comes_back()
    {
        using var host = Start();
        var zone = TimeChallengeActivatorContainer.Find();
        Assert.NotNull(zone);
        var prompts = 0;
        zone!.PromptShown += () => prompts++;

        MoveCat(host, Inside);
        host.StepUntil(() => prompts == 1, "the question");
        Assert.True(Dialog.IsShown);
        Assert.Equal("START TIME CHALLENGE?", Dialog.Message);
        Assert.True(TimePause.IsPaused);
        // The sound is looked for only after a further step, since the silent device lists what
        // has been played by then.
        host.Step();
        Assert.Contains(Device(host).Plays, p => p.Clip == "challenge_prompt");

        // Option 1 is No. The pause is lifted inside the call, before any step.
        Dialog.SelectOption1();
        Assert.False(TimePause.IsPaused);
        // The cat stays in the zone for thirty steps and the count stays at one: answering does
        // not arm the question again, only leaving does.
        host.Step(30);
        Assert.Equal(1, prompts);

        MoveCat(host, Outside);
        host.Step(5);
        MoveCat(host, Inside);
        host.StepUntil(() => prompts == 2, "the question again after leaving and coming back");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Yes_restores_the_level_hides_the_HUD_counts_down_three_seconds_of_real_time_and_starts_the_timer()
    {
        using var host = Start();
        var hud = Dependencies.Load<HUDViewContainer>()!.view!;
        var countdown = Dependencies.Load<CountdownViewContainer>()!.view!;
        // Gives the game a score first, so that the zero checked later proves a reset and not
        // merely an untouched counter.
        Controller.OnPropHit("apartment_vase");
        Assert.True(Controller.Score > 0);
        var restored = 0;
        Controller.OnRestoreLevel += () => restored++;

        MoveCat(host, Inside);
        host.StepUntil(() => Dialog.IsShown, "the question");
        // Option 2 is Yes. The checks down to the timer flag run without a step, so the restore,
        // the score reset, the hidden zone and the countdown all happen within this call, while
        // the timer itself is not yet running.
        Dialog.SelectOption2();

        Assert.Equal(1, restored);
        Assert.Equal(0, Controller.Score);
        Assert.False(hud.IsShown);
        Assert.True(countdown.IsShown);
        Assert.True(TimePause.IsPaused);
        Assert.False(TimeChallengeActivatorContainer.Find()!.IsShown);
        Assert.False(Controller.IsTimeChallengeRunning);

        // Measured on the unscaled clock because the game is paused during the countdown. The
        // whole wait, from the answer to the running timer, must take between 3.9 and 4.3 seconds.
        var started = Time.UnscaledTime;
        host.StepUntil(() => Controller.IsTimeChallengeRunning, "the start after the countdown", 600);
        Assert.InRange(Time.UnscaledTime - started, 3.9f, 4.3f);
        Assert.True(hud.IsShown);
        Assert.True(hud.timeView!.IsShown);
        Assert.False(TimePause.IsPaused);
        // The dialog passes no length, so the remaining time shows the configured one: just under
        // 120 seconds when the wait ends.
        Assert.InRange(Controller.TimeChallenge!.RemainingSeconds, 118f, 120f);
    }

    [Fact]
    public void A_finish_pays_gold_for_points_and_gems_only_for_the_highest_new_star_once_with_the_events_in_order()
    {
        using var host = Start();
        // Changes the controller's own configuration to round numbers. A score of 1550 then lies
        // between 1500 and 3000, which makes two stars, and pays 1550 / 10 = 155 gold.
        var location = Controller.locationConfig!;
        location.PointsRequired1Star = 500;
        location.PointsRequired2Star = 1500;
        location.PointsRequired3Star = 3000;
        location.PointsFor1Gold = 10;
        location.GemsFor1Star = 2;
        location.GemsFor2Star = 3;
        location.GemsFor3Star = 5;
        var challenge = Controller.TimeChallenge!;
        var events = new List<string>();
        TimeChallengeResult? last = null;
        // Each handler adds its name to one list, so the later comparison checks the order as well
        // as the number of events.
        challenge.Ending += () => events.Add("Ending");
        challenge.GoldRewarded += () => events.Add("GoldRewarded");
        challenge.NewStarRewarded += () => events.Add("NewStarRewarded");
        challenge.Finished += r => { events.Add("Finished"); last = r; };
        // The balances are noted before the run, so the checks hold for whatever amount the player
        // starts with.
        var wallet = CurrencyView.Wallet;
        var gold = wallet.Gold;
        var gems = wallet.Gems;
        var result = Dependencies.Load<ResultScreenViewContainer>()!.view!;

        Controller.StartTimeChallenge(1f);
        Controller.AddScore(1550);
        host.StepUntil(() => last is not null, "the finish");

        Assert.Equal(["Ending", "GoldRewarded", "NewStarRewarded", "Finished"], events);
        // The gems are the 3 of the second star alone, not 2 + 3 = 5 for both stars passed on the
        // way.
        Assert.Equal(new TimeChallengeResult(1550, 155, 3, 2), last);
        Assert.Equal(gold + 155, wallet.Gold);
        Assert.Equal(gems + 3, wallet.Gems);
        var record = UserDataService.CurrentLocationData();
        Assert.Equal(1550, record.HighScore);
        // The one entry is 1 for a two-star result, which fits stars numbered from zero; the
        // skipped first star is not entered.
        Assert.Equal([1], record.StarsRewardedByGems);
        Assert.Equal(1, EncryptedPrefs.GetInt(TimeChallengeController.EverCompletedKey));
        Assert.False(challenge.IsRunning);
        Assert.True(result.IsShown);
        Assert.Equal("NEW RECORD!", result.titleLabel!.Text);
        Assert.True(TimePause.IsPaused);
        Assert.True(TimeChallengeActivatorContainer.Find()!.IsShown);

        // The same result again: no new star, no gems, no record.
        result.SetShown(false);
        // Both must be emptied: with the old result still in place the wait below would be
        // satisfied by the first finish.
        events.Clear();
        last = null;
        // The score is cleared by hand before the second start, so that adding 1550 gives exactly
        // the same result as before.
        Controller.ResetScore();
        Controller.StartTimeChallenge(1f);
        Controller.AddScore(1550);
        host.StepUntil(() => last is not null, "the second finish");
        Assert.Equal(["Ending", "GoldRewarded", "Finished"], events);
        // Gold is paid again for the same points, but the gems are 0 because the star was already
        // rewarded. The last value stays 2, so it tells the stars reached and not the new ones.
        Assert.Equal(new TimeChallengeResult(1550, 155, 0, 2), last);
        Assert.Equal(gems + 3, wallet.Gems);
        Assert.Equal("RESULT", result.titleLabel.Text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_timer_blinks_in_the_last_ten_seconds_and_FinalSeconds_fires_once_at_four()
    {
        using var host = Start();
        var hud = Dependencies.Load<HUDViewContainer>()!.view!;
        var challenge = Controller.TimeChallenge!;
        var final = new List<float>();
        // Stores the remaining time at each firing, so one list proves both that the event came
        // once and when.
        challenge.FinalSeconds += () => final.Add(challenge.RemainingSeconds);
        var colours = new HashSet<(int Second, bool Red)>();
        // Twelve seconds leave about two before the blinking starts, enough to see the normal
        // colour at second 11. The challenge is running as soon as this call returns, which the
        // loop condition below relies on.
        Controller.StartTimeChallenge(12f);
        // The limit of 1800 steps keeps a challenge that never ends from hanging the test; the
        // check after the loop then fails instead.
        for (var frame = 0; challenge.IsRunning && frame < 60 * 30; frame++)
        {
            host.Step();
            // The step may have ended the challenge, and the label of a finished run must not
            // enter the set.
            if (!challenge.IsRunning) break;
            var red = hud.timeView!.label!.Color == hud.expiringTimerColor;
            // The cast drops the fraction, so 9.7 seconds left counts as second 9. The set keeps
            // one entry for each pair of second and colour, however many frames showed it.
            colours.Add(((int)challenge.RemainingSeconds, red));
        }
        Assert.False(challenge.IsRunning);
        Assert.Single(final);
        // The event comes on the first frame at or below four seconds, hence a value slightly
        // under 4 and not exactly 4.
        Assert.InRange(final[0], 3.9f, 4f);
        host.Step();
        Assert.Contains(Device(host).Plays, p => p.Clip == "challenge_last_seconds");
        Assert.Contains(Device(host).Plays, p => p.Clip == "challenge_finish");
        // Second 11 is seen in the normal colour, 9 in red and 8 in the normal colour, which
        // together prove a blink. In second 2 the label may only be red, so the blinking has
        // turned steady by then.
        Assert.Contains((11, false), colours);
        Assert.Contains((9, true), colours);
        Assert.Contains((8, false), colours);
        Assert.Contains((2, true), colours);
        Assert.DoesNotContain((2, false), colours);
    }

    [Fact]
    public void Continue_saves_the_rate_flag_before_the_request_once_Restart_counts_down_again_and_the_coins_bring_the_counter_up()
    {
        using var host = Start();
        // Scores that win no star, so Continue goes straight back to play.
        var location = Controller.locationConfig!;
        // The lowest threshold lies well above the 900 points scored below, so no star is won and
        // no offer of a new location comes between.
        location.PointsRequired1Star = 1550;
        location.PointsRequired2Star = 1950;
        location.PointsRequired3Star = 2500;
        var result = Dependencies.Load<ResultScreenViewContainer>()!.view!;
        var coins = result.resultInfoView!.coinAnimation!;
        var completed = 0;
        // Subscribed before the challenge starts, so the completion cannot be missed when the
        // result screen launches the animation.
        coins.Completed += () => completed++;
        var counter = CurrencyView.Find()!;
        Controller.StartTimeChallenge(1f);
        Controller.AddScore(900);
        host.StepUntil(() => result.IsShown, "the result screen");
        host.StepUntil(() => completed == 1, "the coin animation", 600);
        // The counter's text must match the wallet once the coins have landed. The label keeps the
        // 90 gold of this run, which is 900 points at ten points a gold.
        Assert.Equal(CurrencyView.Wallet.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.goldLable!.Text);
        Assert.Equal("+90", result.resultInfoView.coinsLabel!.Text);

        var savedBefore = false;
        var requests = 0;
        // Reads the stored data inside the handler, at the moment of the request. A flag saved
        // only after the event would still read false here.
        result.RateRequested += () =>
        {
            requests++;
            savedBefore = UserDataStorage.LoadLocalOrDefault().Progress!.IsRatePromoShowed;
        };
        result.Continue();
        Assert.True(savedBefore);
        Assert.False(result.IsShown);
        Assert.False(TimePause.IsPaused);

        // A second finish and Continue must leave the request count at one, because the saved flag
        // now blocks it.
        Controller.StartTimeChallenge(1f);
        host.StepUntil(() => result.IsShown, "the second result screen");
        result.Continue();
        Assert.Equal(1, requests);

        Controller.StartTimeChallenge(1f);
        host.StepUntil(() => result.IsShown, "the third result screen");
        // Restart brings the countdown back and hides the zone within the call; the running timer
        // follows only after the wait.
        result.RestartChallenge();
        Assert.True(Dependencies.Load<CountdownViewContainer>()!.view!.IsShown);
        Assert.False(TimeChallengeActivatorContainer.Find()!.IsShown);
        host.StepUntil(() => Controller.IsTimeChallengeRunning, "the restarted challenge");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Continuing_from_the_first_result_asks_the_player_to_rate_the_game_and_never_again()
    {
        using var host = Start();
        var result = Dependencies.Load<ResultScreenViewContainer>()!.view!;
        var rate = Dependencies.Load<RateViewContainer>()!.view!;
        // No points are scored, so no star is won and Continue leads to the rating question.
        Controller.StartTimeChallenge(1f);
        host.StepUntil(() => result.IsShown, "the result screen");
        result.Continue();
        host.Step(2);
        Assert.True(rate.IsShown);
        Assert.True(UserDataStorage.LoadLocalOrDefault().Progress!.IsRatePromoShowed);
        // Closed by hand, since a view left open from the first round would make the last check
        // fail without a second request.
        rate.SetShown(false);

        Controller.StartTimeChallenge(1f);
        host.StepUntil(() => result.IsShown, "the second result screen");
        result.Continue();
        host.Step(2);
        Assert.False(rate.IsShown);
        Assert.DoesNotContain(host.Messages(), m => m.Contains("no rate dialog", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_touch_controls_the_countdown_hides_them_and_the_start_gives_the_stick_jump_and_attack_back()
    {
        using var host = Start();
        var touch = Dependencies.Load<MobileInputController>()!;
        host.Step(3);
        Assert.True(touch.jumpButton!.isShown);

        // Goes through the countdown, unlike StartTimeChallenge. The buttons are hidden before the
        // call returns and come back once the challenge runs.
        Controller.PrepareTimeChallenge(-1f);
        Assert.False(touch.jumpButton.isShown);
        Assert.False(touch.attackButton!.isShown);
        host.StepUntil(() => Controller.IsTimeChallengeRunning, "the challenge started", 600);
        Assert.True(touch.jumpButton.isShown);
        Assert.True(touch.attackButton.isShown);
    }

    [Fact]
    public void A_challenge_alone_counts_its_gold_its_star_gems_and_itself_in_the_statistics()
    {
        using var host = Start();
        var location = GameConfigService.GetCurrentLocation();
        var result = Dependencies.Load<ResultScreenViewContainer>()!.view!;
        Controller.StartTimeChallenge(1f);
        // Scores exactly the first threshold, which is enough for the star, so the expected gold
        // and gems follow from the configuration alone.
        Controller.AddScore(location.PointsRequired1Star);
        host.StepUntil(() => result.IsShown, "the result screen");

        var gold = TimeChallengeController.GoldFor(location.PointsRequired1Star, location.PointsFor1Gold);
        var gems = location.GemsFor1Star;
        // Guards the comparisons below: with an expected amount of zero they would also pass on
        // counters that were never written.
        Assert.True(gold > 0 && gems > 0);
        Assert.Equal(gold, StatisticsModule.StatisticsRecorder.Get(StatisticsModule.StatisticsRecorder.GoldReceivedFromTimeChallenge));
        Assert.Equal(gold, StatisticsModule.StatisticsRecorder.Get(StatisticsModule.StatisticsRecorder.GoldReceivedFromPoints));
        Assert.Equal(gems, StatisticsModule.StatisticsRecorder.Get(StatisticsModule.StatisticsRecorder.GemsReceivedFromTimeChallenge));
        Assert.Equal(gems, StatisticsModule.StatisticsRecorder.Get(StatisticsModule.StatisticsRecorder.GemsReceivedFromStars));
        Assert.Equal(1, StatisticsModule.StatisticsRecorder.Get(StatisticsModule.StatisticsRecorder.TimeChallengesFinished));
        // The gold is the challenge's and the points' at once, and the gems the challenge's and the star's: each total counts them once.
        Assert.Equal(gold, StatisticsModule.StatisticsRecorder.Get(StatisticsModule.StatisticsRecorder.GoldReceived));
        Assert.Equal(gems, StatisticsModule.StatisticsRecorder.Get(StatisticsModule.StatisticsRecorder.GemsReceived));
        // The multiplayer counter has to stay at zero, since place rewards are a separate source
        // of gold.
        Assert.Equal(0, StatisticsModule.StatisticsRecorder.Get(StatisticsModule.StatisticsRecorder.GoldReceivedFromMultiplayer));
    }

    [Fact]
    public void A_coin_animation_cut_short_by_a_new_play_refreshes_the_counter_and_completes_once()
    {
        using var host = Start();
        var result = Dependencies.Load<ResultScreenViewContainer>()!.view!;
        result.SetShown(true);
        var coins = result.resultInfoView!.coinAnimation!;
        var counter = CurrencyView.Find()!;
        coins.GameObject.SetActive(true);
        var completed = 0;
        coins.Completed += () => completed++;
        // Credits the gold without refreshing, so the label lags behind the wallet and only the
        // end of the animation can bring it up to date.
        counter.AddGold(100, refresh: false);
        coins.Play(100, 0, Vector3.Zero, null, true, false);
        host.Step(5);
        // Playing again while coins are in flight ends the first play at once: its completion and
        // the label are checked without a step. The second play then completes in its own time,
        // making two in all and not three.
        coins.Play(0, 0, Vector3.Zero, null, false, false);
        Assert.Equal(1, completed);
        Assert.Equal(counter.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.goldLable!.Text);
        host.StepUntil(() => completed == 2, "the second play");
    }

    /// <summary>
    /// The result is at least seven and never above the images at hand. Amounts of 1 and 10 give 7,
    /// 3000 fills all 20, and with only five images the limit wins over the minimum, even for an
    /// amount of zero.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 7)]
    [InlineData(3000, 20, 20)]
    [InlineData(5000, 10, 10)]
    [InlineData(1, 10, 7)]
    [InlineData(0, 5, 5)]
    public void Image_counts(int amount, int images, int expected)
        => Assert.Equal(expected, CoinAnimation.CountImages(amount, images, CoinAnimation.CoinsScale));

    /// <summary>
    /// The gold is players × 10 × the factor of the place, so five players and place 0 give 50 ×
    /// 0.5 = 25. A roll of 0 turns that into 25 / 15 = 1 whole gem and no gold, while 0.99 misses
    /// the 0.5 chance and leaves the gold. Place 2 is worth 10, too little for a gem, so it stays
    /// gold even on a winning roll.
    /// </summary>
    [Theory]
    // count, place, roll, expected gems, expected gold
    [InlineData(5, 0, 0.0f, 1, 0)]
    [InlineData(5, 0, 0.99f, 0, 25)]
    [InlineData(5, 2, 0.0f, 0, 10)]
    [InlineData(5, 3, 0.0f, 0, 5)]
    [InlineData(2, 0, 0.0f, 0, 14)]
    [InlineData(4, 0, 0.0f, 1, 0)]
    [InlineData(4, 2, 0.0f, 0, 8)]
    [InlineData(10, 9, 0.99f, 0, 0)]
    [InlineData(10, 6, 0.99f, 0, 0)]
    [InlineData(10, 5, 0.99f, 0, 10)]
    public void Place_rewards(int count, int place, float roll, int gems, int gold)
    {
        // Two players use the small table: 20 × 0.7 = 14, with no gems below four players. Four
        // already use the big one: place 2 gives 40 × 0.2 = 8, where the small table would give 0.
        // Place 9 lies past the end of the table and earns nothing.
        var calculator = new TimeChallengeRewardCalculator
        {
            bigGameRewardFactor = [0.5f, 0.3f, 0.2f, 0.1f, 0.1f, 0.1f, 0f],
            smallGameRewardFactor = [0.7f, 0.3f, 0f],
            goldPerPlayer = 10,
            goldPerGem = 15f,
            minPlayersForGems = 4,
            gemsProbability = 0.5f,
            RandomValue = () => roll,
        };
        // The place comes first here, while the data rows list the count first; swapping them
        // would still compile.
        var reward = calculator.Calculate(place, count);
        Assert.Equal(gems, reward.Gems);
        Assert.Equal(gold, reward.Gold);
    }

    /// <summary>
    /// Division drops the remainder, so 9 points at ten a gold pay nothing, and a price of zero
    /// pays 0 instead of failing on the division.
    /// </summary>
    [Theory]
    [InlineData(1550, 10, 155)]
    [InlineData(9, 10, 0)]
    [InlineData(1550, 0, 0)]
    public void Gold_for_points(int score, int pointsPerGold, int gold) => Assert.Equal(gold, TimeChallengeController.GoldFor(score, pointsPerGold));

    [Fact]
    public void Every_location_of_the_configuration_has_a_positive_challenge_length_and_ordered_star_thresholds()
    {
        using var host = GameTestHost.CreateWithGameContent();
        foreach (var location in GameConfigService.GetGlobalConfig().Econimics.Locations)
        {
            // The home scene is left out of the check, so its challenge values are not held to
            // these rules.
            if (location.sceneName == "Home") continue;
            Assert.Empty(TimeChallengeConfigCheck.Problems(location));
        }
        // Breaks exactly two rules: the length is zero, and the second threshold of 5 is below the
        // first of 10. The third, 20, is above the second and adds no problem, hence the count of
        // two.
        var bad = new LocationConfig { id = "broken", TimeChallengeSec = 0, PointsRequired1Star = 10, PointsRequired2Star = 5, PointsRequired3Star = 20 };
        var problems = TimeChallengeConfigCheck.Problems(bad);
        Assert.Equal(2, problems.Count);
        Assert.All(problems, p => Assert.Contains("'broken'", p));
    }
}

/// <summary>
/// Presses Restart with the mouse instead of calling its method, so the button's place, what lies
/// above it and its click wiring are tested too.
/// </summary>
public sealed class ResultScreenClickTests
{
    [Fact]
    public void Clicking_Restart_on_the_result_screen_counts_down_again()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var controller = Dependencies.Load<GameController>()!;
        var result = Dependencies.Load<ResultScreenViewContainer>()!.view!;
        controller.StartTimeChallenge(0.5f);
        host.StepUntil(() => result.IsShown, "the result screen");
        // Lets the freshly shown screen settle before the button's centre is read, since the
        // pointer is sent to that very point.
        host.Step(3);
        var reset = result.FindResetButton()!;
        var center = reset.GameObject.GetRectTransform().GetWorldCenter();
        var hit = EventSystem.Current!.RaycastTop(new Vector2(center.X, center.Y));
        // The topmost hit may be the button or an object directly under it, such as its label.
        // Anything else means that something covers the button, and the message then names it.
        Assert.True(hit.GameObject == reset.GameObject || hit.GameObject?.Transform.Parent?.GameObject == reset.GameObject, "hit " + hit.GameObject?.Name + " under " + hit.GameObject?.Transform.Parent?.GameObject.Name);
        // Move, press and release each get a step of their own, because input is read once a frame
        // and a press and release within one frame could go unseen.
        host.Input.MousePosition = new Vector2(center.X, center.Y);
        host.Step();
        host.Input.PressMouse(0);
        host.Step();
        host.Input.ReleaseMouse(0);
        host.Step(2);
        Assert.False(result.IsShown);
        Assert.True(Dependencies.Load<CountdownViewContainer>()!.view!.IsShown);
    }
}

public sealed class ResultScreenNextLocationTests
{
    [Fact]
    public void A_first_star_offers_the_next_locked_location_when_continuing()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var controller = Dependencies.Load<GameController>()!;
        var result = Dependencies.Load<ResultScreenViewContainer>()!.view!;
        // Collects each offered index, so the comparison below also fails when the same location
        // is offered twice.
        var offered = new List<int>();
        result.NextLocationOffered += offered.Add;
        controller.StartTimeChallenge(0.5f);
        // Exactly the first threshold is enough for the star. The flag is already set when the
        // result screen appears, and Continue then makes the offer without a further step.
        controller.AddScore(controller.locationConfig!.PointsRequired1Star);
        host.StepUntil(() => result.IsShown, "the result screen");
        Assert.True(result.unlockNextLocation);
        result.Continue();
        var index = GameConfigService.GetLocationIndex(controller.locationConfig.id);
        Assert.Equal([index + 1], offered);
        Assert.True(Dependencies.Load<NewLevelUnlockViewContainer>()!.view!.IsShown);

        // With no new star, there is nothing to offer.
        controller.StartTimeChallenge(0.5f);
        host.StepUntil(() => result.IsShown, "the second result screen");
        Assert.False(result.unlockNextLocation);
    }
}

public sealed class TimeChallengeRestartTests
{
    [Fact]
    public void Restoring_the_level_in_a_running_challenge_starts_it_again_from_the_countdown()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var controller = Dependencies.Load<GameController>()!;
        var countdown = Dependencies.Load<CountdownViewContainer>()!.view!;
        // Thirty seconds differ clearly from the configured length. The range at the end therefore
        // proves that the restart takes its time from the configuration and does not resume or
        // repeat this run.
        controller.StartTimeChallenge(30f);
        host.Step(30);
        Dependencies.Load<PauseViewContainer>()!.view!.Restart();
        host.StepUntil(() => countdown.IsShown, "the new countdown");
        // While the countdown shows, the old run must be over and the game paused; otherwise its
        // timer could finish behind the countdown.
        Assert.False(controller.IsTimeChallengeRunning);
        Assert.True(TimePause.IsPaused);
        host.StepUntil(() => controller.IsTimeChallengeRunning, "the restarted challenge");
        Assert.InRange(controller.TimeChallenge!.RemainingSeconds, 118f, 120f);
        Assert.Empty(host.Errors);
    }
}
