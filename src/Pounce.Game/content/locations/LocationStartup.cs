using DependencyInjection;
using GameLogic;
using GameLogic.Session;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>The player factory and the start-up pipeline every location builds for itself.</summary>
internal static class LocationStartup
{
    /// <summary>
    /// Registers a player factory, the game's analytics processor and a pipeline whose steps load the translations,
    /// then spawn the player and make the gameplay sound effects, with the intro (and open the game's analytics),
    /// then run what <paramref name="moreSteps"/> adds to the steps object, then decide the tutorial.
    /// </summary>
    public static void Build(SceneBuilder builder, Func<GameObject, InitializableInPipeline[]>? moreSteps = null)
    {
        var factoryObject = builder.Create("PlayerFactory");
        var playerFactory = factoryObject.AddComponent<PlayerFactory>();
        factoryObject.AddComponent<InstanceRegistrator>().instance = playerFactory;

        // The game's statistics for the analytics document: distance walked, props hit, time played, score.
        builder.Create("AnalyticsGameProcessor").AddComponent<Analytics.AnalyticsGameProcessor>();

        var pipelineObject = builder.Create("InitializationPipeline");
        var pipeline = pipelineObject.AddComponent<InitializationPipeline>();
        pipelineObject.AddComponent<InstanceRegistrator>().instance = pipeline;
        var steps = builder.Create("Steps", pipelineObject.Transform);
        // Opened straight from the command line or a test, the location loads the translations itself.
        var localization = steps.AddComponent<LocalizationInitialization>();
        var gameFactory = steps.AddComponent<GameFactory>();
        gameFactory.playerFactory = playerFactory;
        gameFactory.client = builder.Create("MultiplayerClient").AddComponent<GameLogic.Multiplayer.MultiplayerClient>();
        gameFactory.playIntro = true;
        gameFactory.independentAudioFactory = LocationKit.SoundEffects(steps);
        gameFactory.gameAnalyticsInitializable = steps.AddComponent<Analytics.GameAnalyticsInitializable>();
        // Last, once the intro plays: the first-time tutorial (or its reminder) of the first playable location.
        var tutorial = steps.AddComponent<GameLogic.Tutorial.TutorialInitialization>();
        pipeline.controllers = [localization, gameFactory, .. moreSteps?.Invoke(steps) ?? [], tutorial];
        DevelopmentTools.AddToScene(builder);
    }
}
