/*
 * Plays the "Morning chaos" story from its first step to its reward and through a restart, and
 * checks the zones around the hob and the sofa. Start brings the apartment up to a movable cat,
 * and Place then teleports the cat and steps the host so that zones notice it. The properties
 * Controller, Story and Banner look their objects up again on each use, so they need a running
 * scene. The story test depends on its order, as each action is the one the current step waits
 * for.
 */
using DataModule;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Content;

/// <summary>"Morning chaos" and the story zones, played in the apartment itself.</summary>
public sealed class ApartmentStoryTests
{
    /// <summary>
    /// An interactable that plays nothing. It lets the story test finish a food bowl by hand when
    /// the scene has none under the expected id.
    /// </summary>
    private sealed class StandInBowl : Interactable
    {
        protected override void PlayInteraction() { }

        protected override void StopInteraction() { }
    }

    private static TestHost Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        return host;
    }

    /// <summary>
    /// Writes position and yaw to both the body and the transform, so that neither overrides the
    /// other with an old pose. The three steps that follow give triggers time to react, so callers
    /// can often assert straight away.
    /// </summary>
    private static void Place(TestHost host, Vector3 position, float yaw)
    {
        var cat = CharacterRootController.Local!;
        cat.rigidBody!.Position = position;
        cat.Transform.Position = position;
        cat.rigidBody.Rotation = Quaternion.Euler(0f, yaw, 0f);
        cat.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        host.Step(3);
    }

    private static GameController Controller => Dependencies.Load<GameController>()!;

    private static SequentialInteraction Story => Dependencies.Load<SequentialInteractionInitialization>()!.FindInteraction(ApartmentStories.MorningChaosId)!;

    private static string Banner => Dependencies.Load<MessageViewContainer>()!.view!.messageText!.Text;

    [Fact]
    public void Morning_chaos_runs_from_the_kitchen_dialog_step_by_step_to_its_reward_and_runs_again_after_a_restart()
    {
        using var host = Start();
        var story = Story;
        Assert.Equal("Into the Kitchen", story.CurrentStep?.Name);
        // The argument includes inactive objects. The sock starts switched off, so without it
        // Single would find nothing and throw.
        var sock = EngineObject.FindObjectsOfType<TriggerPickupable>(true).Single(p => p.Name == "Sock");
        Assert.False(sock.GameObject.ActiveSelf);
        var stepsStarted = new List<string>();
        // Subscribed when "Into the Kitchen" is already running, which is why that step is missing
        // from the list checked after the first run.
        story.StepStarted += s => stepsStarted.Add(s.Name);
        var ended = 0;
        story.Ended += () => ended++;

        // Into the kitchen: the welcome dialog holds the game, and the story moves on.
        Place(host, new Vector3(3f, 0.05f, 3f), 90f);
        var dialog = Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;
        // The story has already moved to its next step while the game is paused, so the step and
        // banner checks below run before the pause ends.
        host.StepUntil(() => TimePause.IsPaused, "the welcome dialog");
        Assert.Equal(ApartmentStories.WelcomeDialog.ToUpperInvariant(), dialog.Text);
        Assert.True(dialog.darkLayer!.ActiveSelf);
        Assert.Equal("Wait for Breakfast", story.CurrentStep?.Name);
        Assert.Equal(ApartmentStories.SmellMessage, Banner);
        host.StepUntil(() => !TimePause.IsPaused, "the dialog's time is up", 400);

        host.StepUntil(() => story.CurrentStep?.Name == "Stare at the Fridge", "the wait", 400);
        Assert.Equal(ApartmentStories.FridgeMessage, Banner);
        // Looking away from the fridge does nothing; facing it does.
        Place(host, new Vector3(6.2f, 0.05f, 0.8f), -90f);
        host.Step(5);
        Assert.Equal("Stare at the Fridge", story.CurrentStep?.Name);
        Place(host, new Vector3(6.2f, 0.05f, 0.8f), 90f);
        host.StepUntil(() => story.CurrentStep?.Name == "Use the Food Bowl", "the stare");
        Assert.Equal(ApartmentStories.BowlMessage, Banner);

        var bowl = Controller.Interactables.FirstOrDefault(i => i.id == ApartmentStories.FoodBowlId)
            ?? new GameObject("Stand-in Bowl").AddComponent<StandInBowl>();
        bowl.id = ApartmentStories.FoodBowlId;
        bowl.OnFinish();
        // No frame is stepped after OnFinish: the story passes through "A Sock Turns Up", which
        // shows the sock, and reaches this step within the call.
        Assert.Equal("Grab the Sock", story.CurrentStep?.Name);
        Assert.True(sock.GameObject.ActiveSelf);
        Assert.Equal(ApartmentStories.SockMessage, Banner);

        var before = Controller.Score;
        Place(host, ApartmentStories.SockPosition + new Vector3(0f, 0.05f, 0f), 0f);
        host.StepUntil(() => story.CurrentStep?.Name == "Chaos Complete", "the sock");
        Assert.False(sock.GameObject.ActiveSelf);
        Assert.True(Controller.Score > before);
        Assert.True(UserDataService.IsInteractionRewarded(InteractionRewards.RewardKey(ApartmentStories.StolenSockId)));
        host.StepUntil(() => ended == 1, "the end", 300);
        Assert.Equal(ApartmentStories.DoneMessage, Banner);
        Assert.True(EncryptedPrefs.GetBool(story.CompletionKey));
        Assert.True(UserDataService.IsInteractionRewarded(InteractionRewards.RewardKey(ApartmentStories.MorningChaosId)));
        // Lists the steps in order, including "A Sock Turns Up", which is over too quickly to be
        // seen through CurrentStep.
        Assert.Equal(["Wait for Breakfast", "Stare at the Fridge", "Use the Food Bowl", "A Sock Turns Up", "Grab the Sock", "Chaos Complete"], stepsStarted);
        // The number counts from the story's true beginning: two steps, "Put the Sock Away" and
        // "Into the Kitchen", come before the six recorded above, which makes this the eighth.
        Assert.Contains(host.Messages(), m => m.Contains("step 8 'Chaos Complete' started", StringComparison.Ordinal));

        // A restart: one frame later the story runs again from its first step, with the sock put away.
        stepsStarted.Clear();
        Controller.RestoreLevel();
        host.Step(2);
        Assert.Equal("Into the Kitchen", story.CurrentStep?.Name);
        Assert.Equal(["Put the Sock Away", "Into the Kitchen"], stepsStarted);
        Assert.False(sock.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hob_goes_out_under_the_cat_the_sofa_lights_the_lamp_and_the_decorations_follow_the_mode()
    {
        using var host = Start();
        var flames = EngineObject.FindObjectsOfType<Grill>().Single().particles;
        Assert.All(flames, f => Assert.True(f.IsPlaying));
        Place(host, ApartmentStories.HobCenter + new Vector3(0f, 0.08f, 0f), 0f);
        Assert.All(flames, f => Assert.False(f.IsPlaying));
        // Moving the cat away must light the flames again, which shows that the hob follows the
        // cat's presence and isn't switched off for good.
        Place(host, new Vector3(3f, 0.05f, 3f), 0f);
        Assert.All(flames, f => Assert.True(f.IsPlaying));

        // Searches inactive objects too, since the light is off at first. ActiveInHierarchy also
        // takes the parents into account, so it doesn't matter which level of the lamp gets
        // switched.
        var reading = EngineObject.FindObjectsOfType<Light>(true).Single(l => l.Name == "Reading Light");
        Assert.False(reading.GameObject.ActiveInHierarchy);
        Place(host, new Vector3(-5f, 0.6f, 5.1f), 0f);
        host.Step(3);
        Assert.True(reading.GameObject.ActiveInHierarchy);

        // No challenge has been prepared here, so the note must be showing and the bunting hidden.
        // The hidden one is found only because inactive objects are searched as well.
        Assert.True(EngineObject.FindObjectsOfType<ActivateInGameMode>(true).Single(a => a.Name == "Fridge Note").GameObject.ActiveSelf);
        Assert.False(EngineObject.FindObjectsOfType<ActivateInGameMode>(true).Single(a => a.Name == "Party Bunting").GameObject.ActiveSelf);
    }
}
