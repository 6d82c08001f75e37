/*
 * Runs one interaction of the apartment to its end for each listed object id, then measures where
 * the follow camera stands relative to the cat. The cat must have spawned before the object is
 * looked up and the demo driver places things for it, and the handler for the finish event must be
 * attached before the interaction begins. The checks cover height, distance and direction of view,
 * so a camera left at an interaction's own shot fails at least one of them.
 */
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.World.Interactables;

/// <summary>After every usable object the follow camera is back behind and above the cat, without a key pressed.</summary>
public sealed class InteractionCameraHandBackTests
{
    [Theory]
    [InlineData(ApartmentLocation.WashingMachineId)]
    [InlineData(ApartmentLocation.VacuumCleanerId)]
    [InlineData(ApartmentLocation.ScratchingPostId)]
    [InlineData(ApartmentLocation.FoodBowlId)]
    [InlineData(ApartmentLocation.RecordPlayerId)]
    [InlineData(ApartmentLocation.BathMatId)]
    public void The_follow_camera_takes_over_at_its_usual_place_when_an_interaction_ends(string id)
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        host.Step(2);
        var interactable = EngineObject.FindObjectsOfType<Interactable>().Single(i => i.id == id);
        var finished = false;
        // The event passes the object that finished, so another object's end is ignored; the |=
        // keeps the flag set once it is true.
        Interactable.Finished += i => finished |= ReferenceEquals(i, interactable);
        InteractionDemoDriver.Place(id);
        host.Step(3);
        interactable.Begin(false);
        host.StepUntil(() => finished, id + " finished", 60 * 20);
        // Half a second after the end, with no key touched.
        host.Step(30);
        var cat = CharacterRootController.Local!;
        var camera = Dependencies.Load<CameraController>()!;
        Assert.True(camera.GameObject.ActiveInHierarchy);
        Assert.NotEqual(CharacterMoveState.InAnimation, cat.MoveState);
        var target = cat.Skin!.CameraTarget ?? cat.Transform;
        // Points from the cat to the camera, which is why the facing check below uses its
        // negative.
        var offset = camera.Transform.Position - target.Position;
        Assert.True(offset.Y > 0.2f, $"{id}: the camera is {offset.Y:0.00} above the cat's head");
        Assert.InRange(offset.Magnitude, 0.8f, camera.maxDistance + camera.minDistance + 0.1f);
        // It looks at the cat.
        var facing = Vector3.Dot(camera.Transform.Forward, (-offset).Normalized);
        // A dot product of 0.8 between unit vectors allows about 37 degrees off the line to the
        // cat.
        Assert.True(facing > 0.8f, $"{id}: the camera faces the cat by {facing:0.00}");
    }
}
