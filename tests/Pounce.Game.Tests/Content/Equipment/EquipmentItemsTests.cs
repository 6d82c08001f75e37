/*
 * Plays the shipped content in a test host and checks that the chosen equipment ends up as child
 * objects of the cat's skin containers. Both tests set GameConfigService.Selections before loading
 * the apartment, wait until the local cat has spawned, then wait again until items hang in their
 * containers. One fills the selections by hand, while the other takes them from LoadoutStore after
 * choosing and unlocking the hat.
 */
using GameData;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Game.Tests.Content.Equipment;

/// <summary>The items the lobby sells, worn by the cat in a location.</summary>
public sealed class EquipmentItemsTests
{
    [Fact]
    public void The_cat_in_the_apartment_wears_a_hat_glasses_collar_and_shoes_from_the_loadout()
    {
        using var host = GameTestHost.CreateWithGameContent();
        GameConfigService.Selections = new LoadoutSelections
        {
            Hat = "hat_crown",
            Glasses = "glasses_sunglasses",
            Collar = "collar_bell_collar",
            Shoes = "shoes_sneakers",
        };
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // Spawning is spread over frames, so this waits for a local cat, its skin and a body that
        // is no longer kinematic. A null Local or rigidBody just fails the pattern and the wait
        // goes on.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var skin = CharacterRootController.Local!.Skin!;
        // GetChild(0) needs a child to be there, so both shoe containers must hold exactly one
        // first.
        host.StepUntil(() => skin.shoesContainers.All(c => c.ChildCount == 1), "the shoes are on", 120);
        // Comparing just the start of the name leaves room for a suffix on the attached object.
        Assert.StartsWith("hat_crown", skin.hatContainers[0].GetChild(0).Name, StringComparison.Ordinal);
        Assert.StartsWith("glasses_sunglasses", skin.glassesContainers[0].GetChild(0).Name, StringComparison.Ordinal);
        Assert.StartsWith("collar_bell_collar", skin.collarContainers[0].GetChild(0).Name, StringComparison.Ordinal);
        // Each paw gets its own half of the pair.
        Assert.StartsWith("Left", skin.shoesContainers[0].GetChild(0).Name, StringComparison.Ordinal);
        Assert.StartsWith("Right", skin.shoesContainers[1].GetChild(0).Name, StringComparison.Ordinal);
        Assert.Equal(Pounce.Game.Characters.CatSkins.HatContainerPosition, skin.hatContainers[0].LocalPosition);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Through_the_stored_loadout_the_cat_wears_its_hat()
    {
        using var host = GameTestHost.CreateWithGameContent();
        DataModule.LoadoutStore.SetHat("hat_crown");
        // The hat is chosen and unlocked before the store's Selections are read, and all of it
        // happens before the scene loads.
        DataModule.UserDataService.UnlockEquipment(GameConfigService.GetEquipment("hat_crown"));
        GameConfigService.Selections = DataModule.LoadoutStore.Selections;
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var skin = CharacterRootController.Local!.Skin!;
        host.StepUntil(() => skin.hatContainers[0].ChildCount == 1, "the crown is on", 120);
        Assert.StartsWith("hat_crown", skin.hatContainers[0].GetChild(0).Name, StringComparison.Ordinal);
    }
}
