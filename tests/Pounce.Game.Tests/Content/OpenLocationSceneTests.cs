/*
 * Opens scenes by key on a host with the full game content and checks which location ends up
 * selected. Starting a location takes a varying number of frames, so the tests wait for a
 * condition with a limit of 300 before they read any state.
 */
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Content;

/// <summary>A location scene opened by its key (the desktop's --scene) plays that location, not the profile's last one.</summary>
public sealed class OpenLocationSceneTests
{
    [Theory]
    [InlineData("Laundry", "laundry")]
    [InlineData("Apartment", "apartment")]
    public void Opening_a_location_scene_directly_selects_its_location(string key, string locationId)
    {
        using var host = GameTestHost.CreateWithGameContent();
        GameContent.OpenScene(host.Runtime, key);
        host.StepUntil(() => Dependencies.ExistsUnique<GameController>(), "the game controller started", 300);
        host.Step(2);
        Assert.Equal(locationId, Dependencies.Load<GameController>()!.locationConfig!.id);
        // The running controller and the global selection are compared separately, since either
        // could still hold the profile's location.
        Assert.Equal(locationId, GameConfigService.GetCurrentLocation().id);
    }

    [Fact]
    public void In_a_location_opened_directly_escape_pauses_and_a_second_escape_resumes()
    {
        using var host = GameTestHost.CreateWithGameContent();
        GameContent.OpenScene(host.Runtime, "Apartment");
        // The pattern fails to match while there is no local cat, no skin or a kinematic body, so
        // Escape is pressed only once the cat is in play.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var pause = Dependencies.Load<PauseViewContainer>()!.view!;
        host.Input.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.True(pause.IsShown);
        host.Input.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.False(pause.IsShown);
    }

    [Fact]
    public void Opening_a_scene_that_is_no_location_keeps_the_selection()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // Read before the scene opens, so the comparison holds whichever location the profile
        // starts with.
        var before = GameConfigService.GetCurrentLocation().id;
        GameContent.OpenScene(host.Runtime, LocationContent.OverviewKey);
        host.Step(5);
        Assert.Equal(before, GameConfigService.GetCurrentLocation().id);
    }
}
