/*
 * Loads the apartment and checks how the player's cat is put together and when the scene's setup
 * lets other steps run. One class covers PlayerFactory: the fallback from an unknown skin and
 * item, and the release of its loaded content with the scene. The other hands GameFactory a
 * recording step that notes the state of the cat at the moment it runs. Selections and the extra
 * step must be in place before the host is stepped, because the setup runs over the following
 * frames.
 */
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Game.Tests.Session;

public sealed class PlayerFactoryTests
{
    [Fact]
    public void A_missing_skin_and_item_are_logged_and_skipped_and_the_cat_still_gets_its_physics_back()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // Neither id exists in the content. They are set before the scene loads, since the cat is
        // built from the selections.
        GameConfigService.Selections = new LoadoutSelections { SelectedSkin = "no_such_skin", Hat = "no_such_hat" };
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => Dependencies.Load<PlayerFactory>()?.Character is { rigidBody.IsKinematic: false }, "the cat's physics back on", 300);

        var cat = Dependencies.Load<PlayerFactory>()!.Character!;
        Assert.NotNull(cat.Skin);
        // The unknown skin is replaced by the classic tabby; the suffix that instantiating adds to
        // a name is stripped before comparing.
        Assert.Equal("skin_tabby_classic", cat.Skin!.Name.Replace("(Clone)", string.Empty).Trim());
        Assert.Contains(host.Errors, e => e.Contains("\"no_such_skin\"", StringComparison.Ordinal));
        Assert.Contains(host.Errors, e => e.Contains("\"no_such_hat\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Everything_the_factory_loaded_is_released_when_the_scene_ends()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { rigidBody.IsKinematic: false }, "the cat spawned", 300);
        // ToList takes a copy, so the handles can still be examined once the factory has gone with
        // its scene.
        var handles = Dependencies.Load<PlayerFactory>()!.LoadedContent.ToList();
        Assert.NotEmpty(handles);

        host.LoadScene(_ => { });
        host.Step();

        Assert.All(handles, h => Assert.False(((AsyncOperationHandle<GameObject>)h).IsValid()));
    }
}

public sealed class GameFactoryTests
{
    private sealed class RecordingStep : GameLogic.InitializableInPipeline
    {
        public bool SawTheCat;
        public bool Ran;

        public override System.Collections.IEnumerator Initialization()
        {
            // Both fields are set in the same call, so once a test sees Ran, SawTheCat is settled
            // too.
            Ran = true;
            SawTheCat = CharacterRootController.Local is { rigidBody.IsKinematic: false, Skin: not null };
            yield break;
        }
    }

    [Fact]
    public void The_locations_own_steps_run_only_once_the_cat_is_spawned_and_playable()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // Set before the first frame, when the pipeline has not started yet.
        var step = new GameObject("Extra Step").AddComponent<RecordingStep>();
        // This replaces the whole array, so the recording step is the one step of the location's
        // own.
        EngineObject.FindObjectOfType<GameFactory>()!.initializables = [step];

        host.StepUntil(() => step.Ran, "the extra step ran", 300);
        Assert.True(step.SawTheCat);
        host.StepUntil(() => EngineObject.FindObjectOfType<InitializationPipeline>()!.IsComplete, "the pipeline completed", 60);
    }
}
