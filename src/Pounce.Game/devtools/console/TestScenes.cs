using GameLogic;
using Pounce.Engine;

namespace DevelopmentConsole;

/// <summary>
/// The in-app test scenes: scenes that exercise one service by hand, kept out of the game's own flow. Whoever
/// provides one registers it here while content is registered; it can then be opened by its key (from the
/// command line too) and the console's Scenes page lists it under "Test scenes". This code is part of
/// Development and Staging builds only, like the rest of the console.
/// </summary>
public static class TestScenes
{
    /// <summary>The catalog keys of the test scene list's entries begin with this.</summary>
    public const string KeyPrefix = "TestScenes/";

    /// <summary>Registers <paramref name="scene"/> under <paramref name="key"/> and lists it in the console with <paramref name="caption"/>.</summary>
    public static void Register(ContentCatalog catalog, string key, ISceneDefinition scene, string caption)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentNullException.ThrowIfNull(scene);
        catalog.RegisterScene(key, scene);
        var label = string.IsNullOrWhiteSpace(caption) ? key : caption;
        catalog.RegisterAsset(KeyPrefix + key, () => new TestSceneInfo { sceneKey = key, caption = label }, builtIn: true);
    }

    /// <summary>The registered test scenes, by caption (ordinal).</summary>
    public static IReadOnlyList<TestSceneInfo> List(ContentCatalog catalog)
        => catalog.Entries
            .Where(e => e.Kind == ContentKind.Asset && e.Key.StartsWith(KeyPrefix, StringComparison.Ordinal))
            .Select(e => catalog.Load<TestSceneInfo>(e.Key))
            .OrderBy(i => i.caption, StringComparer.Ordinal)
            .ThenBy(i => i.sceneKey, StringComparer.Ordinal)
            .ToArray();

    /// <summary>
    /// What every test scene carries: the start-up pipeline (the translations, so the game's screens read as
    /// they do in play) and the console's starter, so a test scene opened first still has the console.
    /// </summary>
    /// <remarks>Steps of <paramref name="extraSteps"/> run after the translations, in order; add them to objects of the scene first.</remarks>
    public static InitializationPipeline AddStartUp(SceneBuilder builder, params InitializableInPipeline[] extraSteps)
    {
        var pipelineObject = builder.Create("InitializationPipeline");
        var pipeline = pipelineObject.AddComponent<InitializationPipeline>();
        pipelineObject.AddComponent<DependencyInjection.InstanceRegistrator>().instance = pipeline;
        var steps = builder.Create("Steps", pipelineObject.Transform);
        pipeline.controllers = [steps.AddComponent<LocalizationInitialization>(), .. extraSteps];
        builder.Create("Development Console Starter").AddComponent<DevelopmentConsoleStarter>();
        return pipeline;
    }
}

/// <summary>One entry of the test scene list: the scene's key and the console's caption for it.</summary>
public sealed class TestSceneInfo : ConfigAsset
{
    public string sceneKey = string.Empty;
    public string caption = string.Empty;
}

/// <summary>
/// The console's list of test scenes: one button per registered test scene, made when the page starts; a press
/// loads the scene.
/// </summary>
public sealed class TestScenesView : Behaviour
{
    public ReferenceSceneButtonFieldProperty? buttonPrefab;
    public Transform? container;

    [NotContent] public List<ReferenceSceneButtonFieldProperty> rows = new();

    protected override void Start() => Rebuild();

    public void Rebuild()
    {
        foreach (var row in rows)
            if (row.IsAlive()) Destroy(row.GameObject);
        rows.Clear();
        if (!buttonPrefab.IsAlive() || !container.IsAlive() || EngineRuntime.Current is not { } runtime) return;
        foreach (var info in TestScenes.List(runtime.Content))
        {
            var row = Instantiate(buttonPrefab!, container!);
            row.name = info.caption;
            row.sceneRef = new AssetReferenceScene(info.sceneKey);
            row.GameObject.SetActive(true);
            row.FetchNames();
            rows.Add(row);
        }
    }
}
