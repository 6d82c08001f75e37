/*
 * Loads the apartment level headlessly, catches its intro while it is playing and compares the
 * cat, the HUD and the camera during it with the same objects once it has ended.
 */
using DependencyInjection;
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
        // PlayingIntro is null until the intro begins, so the objects below are fetched only after
        // this wait.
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

        // Either sign counts as the end. IsAlive is asked first, so IsFinished is read only from
        // an intro that still exists.
        host.StepUntil(() => !intro.IsAlive() || intro.IsFinished, "the intro finished", 400);

        Assert.True(!intro.IsAlive() || intro.IsFinished);
        Assert.Equal(CharacterMoveState.Grounded, cat.MoveState);
        // The cat must be back at the scene's root, no longer carried by another object's
        // transform.
        Assert.Null(cat.Transform.Parent);
        Assert.False(cat.rigidBody!.IsKinematic);
        Assert.True(hud.IsShown);
        Assert.True(camera.GameObject.ActiveSelf);
        Assert.Empty(host.Errors);
    }
}
