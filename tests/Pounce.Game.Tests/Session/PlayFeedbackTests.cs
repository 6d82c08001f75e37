/*
 * Runs the whole apartment scene in a test host and checks the play screens against the game
 * controller: score popups, the HUD's points, the pause popup, the score table, the hint banner
 * and the translations. Tests begin with Start, which loads the scene and steps until the cat is
 * playable, except the Escape test, which needs one more object loaded before the scene. Views
 * come from the Dependencies registry, hits are reported straight to GameController or made by a
 * bot, and the host is then stepped, since popups and the count-up need frames. Time.TimeScale
 * tells whether play is paused.
 */
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Localization;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Session;

/// <summary>The apartment with its in-play screens: what the player sees and hears of a hit.</summary>
public sealed class PlayFeedbackTests
{
    /// <summary>
    /// The cat counts as spawned once it has a skin and its body is no longer kinematic; before
    /// that a test would act on a half-built player. The caller owns the returned host and disposes
    /// it.
    /// </summary>
    private static TestHost Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        return host;
    }

    /// <summary>
    /// The cast relies on the test host running with the silent backend, which keeps a list of the
    /// clips played.
    /// </summary>
    private static SilentAudioBackend Device(TestHost host) => (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;

    [Fact]
    public void A_scored_hit_pops_its_translated_name_and_points_and_the_HUD_counts_up_to_the_score()
    {
        using var host = Start();
        var hud = Dependencies.Load<HUDViewContainer>()!.view!;
        var combo = Dependencies.Load<ComboViewContainer>()!.view!;
        var controller = Dependencies.Load<GameController>()!;
        Assert.True(hud.IsShown);
        Assert.True(combo.IsShown);
        // In singleplayer neither the timer nor the table of players is on the screen.
        Assert.False(hud.timeView!.IsShown);
        Assert.False(hud.scoreTableView!.IsShown);
        Assert.Equal("0", hud.pointsView!.Text);

        // The language is switched before the hit, because the name is translated on its way to
        // the popup. "Vase" reads the same in German and English, so the teapot further down is
        // the word that proves the translation.
        Translator.SetLanguage(SystemLanguage.German);
        var shown = new List<string>();
        combo.scorePopup!.Shown += shown.Add;
        controller.OnPropHit("apartment_vase");
        // The score is already final when OnPropHit returns; the popup and the label catch up over
        // the next frames. It is read here, before the second hit adds to it.
        var points = controller.Score;

        host.StepUntil(() => shown.Count == 1 && !hud.pointsView.IsCounting, "the popup and the count-up");
        Assert.Equal(["Vase"], shown);
        Assert.Equal("Vase", combo.scorePopup.nameLabel!.Text);
        Assert.Equal("+" + points, combo.scorePopup.valueLabel!.Text);
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.pointsView.Text);

        controller.OnPropHit("apartment_teapot");
        host.StepUntil(() => shown.Count == 2, "the second popup");
        Assert.Equal("Teekanne", shown[1]);
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings());
    }

    [Fact]
    public void The_bot_plays_a_minute_with_popups_a_counting_score_and_the_props_heard_through_their_emitters()
    {
        using var host = Start();
        var hud = Dependencies.Load<HUDViewContainer>()!.view!;
        var combo = Dependencies.Load<ComboViewContainer>()!.view!;
        var controller = Dependencies.Load<GameController>()!;
        var popups = 0;
        // Shown fires when a popup appears, not when it is queued, which is why the check below
        // adds those still waiting.
        combo.scorePopup!.Shown += _ => popups++;
        new GameObject("Bot").AddComponent<BotInputSource>();

        // At 60 steps a second this is one minute of play.
        host.Step(60 * 60);
        // The bot may have scored just before the minute ended, so the label gets time to reach
        // the score it is compared with.
        host.StepUntil(() => !hud.pointsView!.IsCounting, "the count-up ended");

        Assert.True(controller.HitObjectsCount >= 5, $"the bot scored {controller.HitObjectsCount} props");
        // Hits can come faster than popups are displayed. With 9 hits and 7 popups shown, 2 must
        // still be waiting; any difference means a popup was lost or doubled.
        Assert.Equal(controller.HitObjectsCount, popups + combo.scorePopup.WaitingCount);
        Assert.Equal(controller.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.pointsView!.Text);
        var plays = Device(host).Plays;
        Assert.Contains(plays, p => p.Clip is "break" or "break_glass");
        Assert.Contains(plays, p => p.Clip == "knock");
        var audio = GameObject.Find(GameLogic.Audio.SoundEmitter.RootName);
        Assert.NotNull(audio);
        // The emitters hang under one root object, with at least as many children as the apartment
        // has props.
        Assert.True(audio!.Transform.ChildCount >= ApartmentLocation.PropCount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_pause_button_pauses_and_resumes_and_Exit_leaves_the_location_for_the_lobby()
    {
        using var host = Start();
        var hud = Dependencies.Load<HUDViewContainer>()!.view!;
        // Buttons are found by position: the HUD's first opens the pause, and in the pause popup 0
        // resumes, 1 restarts and 2 exits. Reordering them breaks these tests.
        hud.buttons[0]!.OnClick.Invoke();
        var pause = Dependencies.Load<PauseViewContainer>()!.view!;
        host.Step();
        Assert.True(pause.IsShown);
        Assert.Equal(0f, Time.TimeScale);

        // Resuming takes effect inside the click, so no step comes before the check.
        pause.buttons[0]!.OnClick.Invoke();
        Assert.Equal(1f, Time.TimeScale);

        // P toggles the pause. The key is released and a frame stepped before the second press, so
        // that it counts as a new press and not as one long hold.
        host.Input.Press(KeyCode.P);
        host.Step();
        host.Input.Release(KeyCode.P);
        host.Step();
        Assert.True(pause.IsShown);
        Assert.Equal(0f, Time.TimeScale);
        host.Input.Press(KeyCode.P);
        host.Step();
        host.Input.Release(KeyCode.P);
        Assert.False(pause.IsShown);
        Assert.Equal(1f, Time.TimeScale);
        hud.OpenPause();
        host.Step();
        pause.buttons[2]!.OnClick.Invoke();
        var lobby = Dependencies.Get<SceneLoader>()!.lobbyScene!.RuntimeKey;
        // The change of scene takes frames, so the test waits for it. The time scale must be back
        // at 1 by then, or the next scene would start frozen.
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name != ApartmentLocation.Key, "the location was left");
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotEqual(ApartmentLocation.Key, lobby);
    }

    /// <summary>
    /// Steps twice, so that the tap has been read and its effect has settled before the caller
    /// checks the screens.
    /// </summary>
    private static void TapEscape(Pounce.Testing.TestHost host)
    {
        host.Input.Tap(KeyCode.Escape);
        host.Step();
        host.Step();
    }

    [Fact]
    public void Escape_in_play_pauses_closes_the_pause_and_closes_an_open_popup_first()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // The boot scene brings up the back-key dispatcher before any other scene.
        Dependencies.Load<GameLogic.ReturnFromSceneController>();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var pause = Dependencies.Load<PauseViewContainer>()!.view!;
        TapEscape(host);
        Assert.True(pause.IsShown);
        Assert.Equal(0f, Time.TimeScale);
        // The pause stops game time but not input: the key must still be read at a time scale of
        // 0.
        TapEscape(host);
        Assert.False(pause.IsShown);
        Assert.Equal(1f, Time.TimeScale);

        // A question over the play: Escape answers it with its first option and opens no pause.
        var answered = false;
        // The No option stands first, so Escape runs its callback. Yes has no callback, as it is
        // not expected to be chosen.
        YesNoPopupView.Show("Leave?", DialogOption.No(() => answered = true), DialogOption.Yes(null));
        host.Step();
        TapEscape(host);
        Assert.True(answered);
        Assert.False(pause.IsShown);
        // With the question gone the same key opens the pause, which shows that the earlier tap
        // was used up by the question.
        TapEscape(host);
        Assert.True(pause.IsShown);
    }

    [Fact]
    public void Alone_the_score_table_draws_no_empty_panel_and_in_a_room_it_is_as_tall_as_its_players()
    {
        using var host = Start();
        var table = Dependencies.Load<HUDViewContainer>()!.view!.scoreTableView!;
        // The same table is filled twice: an empty list must switch the background off, and the
        // next fill must switch it on again.
        table.Fill([]);
        Assert.False(table.background!.Enabled);
        table.Fill([("Anna", 30), ("Boris", 50)]);
        Assert.True(table.background.Enabled);
        // Two players need two row heights plus one padding: rows of 30 with a padding of 10 would
        // give 70. The last argument compares to three decimals.
        Assert.Equal(2 * table.rowHeight + table.padding, table.background.RectTransform.SizeDelta.Y, 3);
    }

    [Fact]
    public void A_swipe_that_strikes_another_cat_pops_the_translated_word_for_a_hit()
    {
        using var host = Start();
        var combo = Dependencies.Load<ComboViewContainer>()!.view!;
        var controller = Dependencies.Load<GameController>()!;
        var shown = new List<string>();
        combo.scorePopup!.Shown += shown.Add;
        // This is the first score of the session, so the popup's value equals the whole score.
        controller.OnPlayerHit(1f);
        host.StepUntil(() => shown.Count == 1, "the popup");
        Assert.Equal(Translator.Translate(GameController.PlayerHitName), shown[0]);
        Assert.Equal("+" + controller.Score, combo.scorePopup.valueLabel!.Text);
    }

    [Fact]
    public void Restart_from_the_pause_popup_puts_the_score_back_to_zero_at_once()
    {
        using var host = Start();
        var controller = Dependencies.Load<GameController>()!;
        var hud = Dependencies.Load<HUDViewContainer>()!.view!;
        controller.OnPropHit("apartment_vase");
        // A few frames let the label start counting, so the restart may have to cut a count-up
        // short.
        host.Step(5);
        hud.OpenPause();
        var pause = Dependencies.Load<PauseViewContainer>()!.view!;
        host.Step();
        pause.buttons[1]!.OnClick.Invoke();
        // No step lies between the click and these checks: score, label, popup and time scale must
        // be reset within the click itself.
        Assert.Equal(0, controller.Score);
        Assert.Equal("0", hud.pointsView!.Text);
        Assert.False(pause.IsShown);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_test_key_shows_a_translated_hint_in_the_banner()
    {
        using var host = Start();
        var banner = Dependencies.Load<MessageViewContainer>()!.view!;
        host.Input.Press(KeyCode.M);
        host.Step();
        host.Input.Release(KeyCode.M);
        // The banner gets 20 frames to fade in; an alpha above one half is taken as readable.
        host.Step(20);
        Assert.Equal(Translator.Translate(PlayScreensTestKeys.Hints[0]), banner.messageText!.Text);
        Assert.True(banner.animator!.GetComponent<CanvasGroup>()!.Alpha > 0.5f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Every_name_a_hit_can_pop_in_the_apartment_has_a_translation()
    {
        using var host = Start();
        var collection = Dependencies.Load<HitablesCollection>()!;
        for (var i = 0; i < collection.Count; i++)
        {
            collection.TryGetHitable(i, out var hitable);
            // The returned text is not needed: a missing translation shows up as a warning, and
            // the test ends by requiring that there are none.
            Translator.Translate(GameConfigService.GetProp(hitable!.id).displayName);
        }
        // These words come from constants rather than from a prop's configuration, so the loop
        // above does not reach them.
        foreach (var key in PlayScreensTestKeys.Hints.Concat([GameController.PlayerHitName, CountdownView.GoText, GameLogic.Multiplayer.RoomScores.DefaultPlayerName, AbortTimeChallengeView.Question]))
            Translator.Translate(key);
        Assert.Empty(host.Warnings());
    }
}
