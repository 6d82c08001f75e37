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
        builder.Create("Music").AddComponent<GameLogic.Audio.MusicStarter>();
        DevelopmentTools.AddToScene(builder);

        var camera = builder.Create("Boot Camera");
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.12f);

        var pipelineObject = builder.Create("InitializationPipeline");
        var pipeline = pipelineObject.AddComponent<InitializationPipeline>();
        pipelineObject.AddComponent<InstanceRegistrator>().instance = pipeline;

        var steps = builder.Create("Steps", pipelineObject.Transform);
        var log = steps.AddComponent<LogInitialization>();
        var localization = steps.AddComponent<LocalizationInitialization>();
        var config = steps.AddComponent<GameConfigInitialization>();
        var quality = steps.AddComponent<QualityInitialization>();
        var internet = steps.AddComponent<InternetAccessInitialization>();
        var content = steps.AddComponent<AddressablesInitialization>();
        var cloud = steps.AddComponent<CloudInitialization>();
        cloud.leaderboardInitialization = steps.AddComponent<LeaderboardInitialization>();
        var data = steps.AddComponent<DataInitialization>();
        var statistics = steps.AddComponent<StatisticsModule.StatisticsInitialization>();
        var launch = steps.AddComponent<LaunchInitialization>();
        var analytics = steps.AddComponent<AnalyticsInitialization>();
        var ads = steps.AddComponent<AdvertisementInitialization>();
        ads.defaultServiceType = Ads.AdProviderKind.Real;
        var loadNext = steps.AddComponent<LoadSceneInitializer>();
        loadNext.nextScene = new AssetReferenceScene(nextScene);
        // The log is switched before anything writes to it, and the translations come next, so every message the
        // start-up shows (a refused device, no internet, a sign-in that no longer works) is in the player's language.
        // The configuration comes before the quality and content steps: the quality levels are part of it, and the
        // content warm-up reads the player's loadout through it.
        // Reading the remote configuration and the profile's cloud copy needs a session, so the data step follows the
        // sign-in; the launch is booked on the profile the data step settled on.
        // The ads provider is chosen before the first scene loads, so every later scene keeps it.
        // The statistics count the launch on the profile the data step settled on, before the launch is booked.
        pipeline.controllers = [log, localization, config, quality, internet, content, cloud, data, statistics, launch, analytics, ads, loadNext];
    }
}
