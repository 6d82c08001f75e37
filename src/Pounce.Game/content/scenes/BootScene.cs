using DependencyInjection;
using GameLogic;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>The start-up scene: its pipeline runs under the loading screen, then leads on to the next scene.</summary>
public sealed class BootScene(string nextScene) : ISceneDefinition
{
    public const string Key = "Boot";

    public BootScene() : this(Menus.HomeScene.Key)
    {
    }

    public void Build(SceneBuilder builder)
    {
        var controller = builder.Create("ReturnFromSceneController");
        var back = controller.AddComponent<ReturnFromSceneController>();
        controller.AddComponent<InstanceRegistrator>().instance = back;

        builder.Create("Music").AddComponent<GameLogic.Audio.MusicStarter>();
        DevelopmentTools.AddToScene(builder);

        var camera = builder.Create("Boot Camera");
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.12f);

        var pipelineObject = builder.Create("InitializationPipeline");
        var pipeline = pipelineObject.AddComponent<InitializationPipeline>();
        pipelineObject.AddComponent<InstanceRegistrator>().instance = pipeline;

        var steps = builder.Create("Steps", pipelineObject.Transform);
        var internet = steps.AddComponent<InternetAccessInitialization>();
        var config = steps.AddComponent<GameConfigInitialization>();
        var quality = steps.AddComponent<QualityInitialization>();
        var content = steps.AddComponent<AddressablesInitialization>();
        var localization = steps.AddComponent<LocalizationInitialization>();
        var cloud = steps.AddComponent<CloudInitialization>();
        var ads = steps.AddComponent<AdvertisementInitialization>();
        ads.defaultServiceType = Ads.AdProviderKind.Real;
        var loadNext = steps.AddComponent<LoadSceneInitializer>();
        loadNext.nextScene = new AssetReferenceScene(nextScene);
        // The configuration comes before the quality and content steps: the quality levels are part of it,
        // and the content warm-up reads the player's loadout through it.
        // The sign-in follows the translations, so a message it shows is in the player's language.
        // The ads provider is chosen before the first scene loads, so every later scene keeps it.
        pipeline.controllers = [internet, config, quality, content, localization, cloud, ads, loadNext];
    }
}
