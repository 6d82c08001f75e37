/*
 * Drives the apartment level and the hub through a stepped test host and checks what the running
 * game shows. Scenes take several frames to start, so the tests step until a condition holds and
 * only then read the cat, views and controllers. The intro tests compare the state during the
 * intro with the state after it, so the first group of checks has to run before the host steps on.
 * The hub test travels through the static EnterLocation.OpenMapAt, which is set while the hub runs
 * and null again once the apartment has loaded.
 */
using DependencyInjection;
using GameLogic.Audio;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.Menus;

/// <summary>The intro at the start of a level.</summary>
public sealed class IntroTests
{
    [Fact]
    public void The_intro_holds_the_cat_hides_the_camera_and_hud_and_gives_them_back_at_its_end()
    {
        using var host = Host();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        var factory = EngineObject.FindObjectOfType<GameFactory>(includeInactive: true)!;
        // PlayingIntro stays null until the factory has begun the intro. The null-forgiving reads
        // of the intro and the cat below depend on this wait.
        host.StepUntil(() => factory.PlayingIntro is not null, "the intro started");
        var intro = factory.PlayingIntro!;
        var cat = CharacterRootController.Local!;
        var hud = Dependencies.Load<HUDViewContainer>()!.view!;
        var camera = Dependencies.Load<CameraController>()!;

        Assert.False(intro.IsFinished);
        Assert.Equal(CharacterMoveState.InAnimation, cat.MoveState);
        Assert.True(cat.rigidBody!.IsKinematic);
        Assert.False(hud.IsShown);
        Assert.False(camera.GameObject.ActiveSelf);

        // The intro's object may be destroyed once it ends, so a dead object counts as finished.
        // IsAlive is asked first, which keeps IsFinished from being read on a destroyed intro.
        host.StepUntil(() => !intro.IsAlive() || intro.IsFinished, "the intro finished", 400);

        Assert.True(!intro.IsAlive() || intro.IsFinished);
        Assert.Equal(CharacterMoveState.Grounded, cat.MoveState);
        Assert.Null(cat.Transform.Parent);
        Assert.False(cat.rigidBody!.IsKinematic);
        Assert.True(hud.IsShown);
        Assert.True(camera.GameObject.ActiveSelf);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void With_the_touch_controls_the_intro_hides_the_stick_jump_and_attack_and_gives_them_back_and_its_end_sound_plays_out()
    {
        using var host = Host();
        // Merged input is switched on before the scene loads, and the wait below also needs the
        // touch controller to be registered.
        InputQuery.UseMergedInput(true);
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        var factory = EngineObject.FindObjectOfType<GameFactory>(includeInactive: true)!;
        host.StepUntil(() => factory.PlayingIntro is not null && Dependencies.ExistsUnique<MobileInputController>(), "the intro started with the touch controls");
        var intro = factory.PlayingIntro!;
        var touch = Dependencies.Load<MobileInputController>()!;
        // The name and the sound's length are taken now because the intro may be gone by the time
        // they are used.
        var emitterName = intro.Name + SoundEmitter.ObjectSuffix;
        var endLength = intro.endSound!.Length;
        host.Step(5);
        Assert.False(touch.jumpButton!.isShown);
        Assert.False(touch.attackButton!.isShown);
        // The stick fades out.
        host.StepUntil(() => !touch.joystick!.IsShown, "the stick hidden", 120);
        Assert.False(intro.IsFinished);

        host.StepUntil(() => !intro.IsAlive() || intro.IsFinished, "the intro finished", 400);
        host.Step(2);
        Assert.True(touch.jumpButton.isShown);
        Assert.True(touch.attackButton.isShown);
        Assert.True(touch.joystick!.IsShown);
        var emitter = GameObject.Find(emitterName);
        Assert.NotNull(emitter);
        // The sound is already playing here, so its full length plus half a second from now is
        // past its end: a 2 second clip is checked after 2.5 seconds. Unscaled time keeps the wait
        // independent of the time scale.
        var end = Time.UnscaledTime + endLength + 0.5f;
        host.StepUntil(() => Time.UnscaledTime > end, "the end sound's length", 600);
        Assert.False(emitter.IsAlive());
    }
}

/// <summary>The hub's portals and the missions template.</summary>
public sealed class HubAndMissionsTests
{
    [Fact]
    public void A_hub_portal_to_a_closed_location_offers_its_popup_instead_of_loading_it()
    {
        using var host = Host();
        host.Runtime.Scenes.LoadScene(LocationContent.LocationSceneKeys[0]);
        host.StepUntil(() => CharacterRootController.Local is not null && EnterLocation.OpenMapAt is not null, "the hub started");

        // Index 2 is the closed location, so the popup shows and the hub stays the active scene.
        // Index 1 further down is open and loads the apartment.
        EnterLocation.OpenMapAt!(2);
        host.Step(2);

        Assert.True(Dependencies.Load<LocationViewContainer>()!.view!.IsShown);
        Assert.Equal(LocationContent.LocationSceneKeys[0], ActiveScene(host));
        EnterLocation.OpenMapAt!(1);
        host.StepUntil(() => ActiveScene(host) == ApartmentLocation.Key, "the apartment loaded");
        Assert.Null(EnterLocation.OpenMapAt);
    }

    [Fact]
    public void The_missions_template_has_its_rows_and_no_buttons()
    {
        using var host = Host();
        // The scene callback adds nothing, so the view examined below is not something the test
        // built.
        host.LoadScene(_ => { });
        var view = Dependencies.Load<MissionsViewContainer>()!.view!;
        Assert.Equal(MenuScreens.MissionRows, view.missionItems.Length);
        Assert.All(view.missionItems, m => Assert.NotNull(m!.rewardIcon));
        Assert.Empty(view.GetButtonActions());
        Assert.Empty(view.buttons);
    }
}
