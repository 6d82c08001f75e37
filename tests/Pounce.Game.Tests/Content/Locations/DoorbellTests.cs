/*
 * Follows one doorbell event in the apartment from cause to effect. The cat is put in the hallway,
 * the bell's timeline starts, the owner's state machine enters "Answer Door", and the timeline's
 * signal moves the door's animator to "Act". Each stage is awaited in that order with its own step
 * limit, and the owner's distance to the door is taken before and after.
 */
using DataModule;
using DependencyInjection;
using GameLogic;
using GameLogic.Character;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Locations;

namespace Pounce.Game.Tests.Content.Locations;

public sealed class DoorbellTests
{
    [Fact]
    public void The_cat_in_the_hallway_rings_the_bell_the_owner_walks_to_the_door_and_its_signal_opens_it()
    {
        using var host = GameTestHost.CreateWithGameContent();
        GameSettings.SetQuality(QualityLevel.VeryLow);
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => Dependencies.ExistsUnique<InitializationPipeline>() && Dependencies.Load<InitializationPipeline>()!.IsComplete, "the apartment's start-up", 600);
        var owner = Dependencies.Load<NPCsFactory>()!.GetNpc(HouseholdNpcs.OwnerId)!;
        host.Step(30);
        var bell = EngineObject.FindObjectsOfType<TimelineActable>().Single(a => a.id == ApartmentLocation.DoorbellId);
        var door = GameObject.Find("Front Door Hinge")!.GetComponent<Animator>()!;
        Assert.False(bell.IsPlaying);

        var cat = CharacterRootController.Local!;
        var hallway = GameObject.Find("Hallway Zone")!.Transform.Position;
        var spot = new Vector3(hallway.X, 0.1f, hallway.Z);
        // Body and transform get the same position, so neither is left holding the old spot.
        cat.rigidBody!.Position = spot;
        cat.Transform.Position = spot;
        host.StepUntil(() => bell.IsPlaying, "the bell rings", 60);
        var layer = owner.stateMachine.stateLayers[0];
        host.StepUntil(() => layer.CurrentState.Name == "Answer Door", "she goes to answer", 30);
        var start = Vector3.Distance(owner.Root!.Transform.Position, ApartmentLocation.FrontDoorSpot);
        Assert.False(door.GetCurrentAnimatorStateInfo(0).IsName("Act"));

        // The limit is the signal's time counted in frames, plus 30 to spare: a signal at 3 s with
        // a frame time of 0.02 s would give 150 + 30 = 180 steps.
        host.StepUntil(() => door.GetCurrentAnimatorStateInfo(0).IsName("Act"), "the door opens on its signal", (int)(ApartmentLocation.DoorOpensAt / host.FrameTime) + 30);
        // The bell still playing shows that the door opened partway through the timeline and not
        // at its end.
        Assert.True(bell.IsPlaying);
        var now = Vector3.Distance(owner.Root!.Transform.Position, ApartmentLocation.FrontDoorSpot);
        Assert.True(now < start, $"she came nearer the door: {start} then {now}");
        Assert.DoesNotContain(host.Errors, e => e.Contains("Unknown Animation Id", StringComparison.Ordinal));
    }
}
