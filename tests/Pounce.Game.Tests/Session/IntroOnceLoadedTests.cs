using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Game.Tests.Session;

/// <summary>The level's intro is seen whole: it holds the cat from the spawn but waits on its first pose while the loading screen is up.</summary>
public sealed class IntroOnceLoadedTests
{
    [Fact]
    public void The_intro_stands_still_under_the_loading_screen_and_plays_its_full_length_after_it()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => EngineObject.FindObjectOfType<Intro>() is { IsPlaying: true }, "the intro holds the cat", 300);
        var intro = EngineObject.FindObjectOfType<Intro>()!;
        Assert.True(LoadingView.IsUp);
        Assert.True(CharacterRootController.Local!.rigidBody!.IsKinematic);
        Assert.Equal(0f, intro.animator!.Speed);

        host.StepUntil(() => !LoadingView.IsUp, "the loading screen goes", 600);
        var shown = Time.TimeSinceStart;
        host.StepUntil(() => intro.IsFinished || !intro.IsAlive(), "the intro ends", 600);
        Assert.InRange(Time.TimeSinceStart - shown, IntroRig.Seconds - 0.1f, IntroRig.Seconds + 0.2f);
        Assert.Empty(host.Errors);
    }
}
