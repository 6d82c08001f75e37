using DataModule;
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>
/// What every location changes with the quality level: the shadows of the cats, the people and the props
/// (real, blob or none), the props' shader, the grass and the game camera's post-processing (a location's
/// own colour grade at the top level). The camera's reach and the cat's shader sit on their templates.
/// </summary>
public static class LocationQuality
{
    /// <summary>
    /// Builds the location's quality objects. Call it last in the scene's build: the props' shader list leaves
    /// out what the highlighters already drive, and the standing props are everything built so far but the
    /// location's shell (<paramref name="structure"/>: floors, walls and ground keep their shadows, so real ones
    /// still land on them) and the moving props (<paramref name="props"/>).
    /// </summary>
    public static GameObject Build(SceneBuilder builder, string sceneKey, Transform props, Transform structure)
    {
        var catalog = EngineRuntime.Current?.Content;
        var standingRoots = builder.Scene.GetRootGameObjects().Select(go => go.Transform)
            .Where(t => t != structure && t != props && t.GetComponentInChildren<MeshRenderer>(includeInactive: true) is not null).ToArray();
        var root = builder.Create("Quality");
        var pipeline = FindPipeline(builder.Scene);

        var player = builder.Create("Player Shadows", root.Transform).AddComponent<PlayerShadowsQualityController>();
        player.initializationPipeline = pipeline;
        var npcs = builder.Create("NPC Shadows", root.Transform).AddComponent<NpcsShadowQualityController>();
        npcs.initializationPipeline = pipeline;
        var moving = builder.Create("Moving Prop Shadows", root.Transform).AddComponent<PropsShadowsQualityController>();
        moving.shadowTargetType = ShadowTargetType.DynamicProps;
        moving.containers = [props];
        var standing = builder.Create("Standing Prop Shadows", root.Transform).AddComponent<PropsShadowsQualityController>();
        standing.shadowTargetType = ShadowTargetType.StaticProps;
        standing.containers = standingRoots;

        var shaders = builder.Create("Prop Shaders", root.Transform);
        var switcher = shaders.AddComponent<ShaderQualitySwitcher>();
        switcher.renderers = PlainProps(builder.Scene, props);
        var shader = shaders.AddComponent<ShaderQualityController>();
        shader.shaderQualitySwitcher = switcher;

        var grass = builder.Create("Grass", root.Transform).AddComponent<GrassQualityController>();

        // The game camera's profile stack, with the location's own profile.
        var post = builder.Create("Post-processing", root.Transform).AddComponent<ProfilePostProcessingQualityController>();

        if (catalog is not null)
        {
            shader.settingsProvider = catalog.Load<ShaderQualitySettingsProvider>(QualityContent.PropShaderTableKey);
            if (catalog.Contains(QualityContent.GrassTableKey)) grass.settingsProvider = catalog.Load<GrassQualitySettingsProvider>(QualityContent.GrassTableKey);
            if (catalog.Contains(QualityContent.ProfileKey(sceneKey))) post.profile = catalog.Load<PostProcessingProfile>(QualityContent.ProfileKey(sceneKey));
        }
        return root;
    }

    /// <summary>A controller under <paramref name="parent"/> that has <paramref name="target"/> on from the level <paramref name="from"/> up.</summary>
    public static ToggleObjectQualityController Toggle(SceneBuilder builder, Transform parent, GameObject target, QualityLevel from)
    {
        var toggle = builder.Create(target.Name + " Toggle", parent).AddComponent<ToggleObjectQualityController>();
        toggle.targetObject = target;
        foreach (var row in toggle.settingsProvider.settings) row.isActive = row.settingsType >= from;
        return toggle;
    }

    private static InitializationPipeline? FindPipeline(Scene scene)
    {
        foreach (var go in scene.GetRootGameObjects())
            if (go.GetComponentInChildren<InitializationPipeline>(includeInactive: true) is { } pipeline) return pipeline;
        return null;
    }

    // The props drawn with the standard program, less those a highlighter swaps materials on.
    private static Renderer[] PlainProps(Scene scene, Transform props)
    {
        var driven = new HashSet<Renderer>(ReferenceEqualityComparer.Instance);
        var groupMaterials = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        foreach (var go in scene.GetRootGameObjects())
        {
            foreach (var highlighter in go.GetComponentsInChildren<HighlighterBase>(includeInactive: true))
            {
                foreach (var target in highlighter.highlightingTargets ?? [])
                    if (target is not null) driven.UnionWith(target.GetComponentsInChildren<Renderer>(includeInactive: true));
                driven.UnionWith(highlighter.GetComponentsInChildren<Renderer>(includeInactive: true));
            }
            foreach (var group in go.GetComponentsInChildren<HighlighterGroupController>(includeInactive: true))
                if (group.defaultHitableMaterial is { } material) groupMaterials.Add(material);
        }
        var result = new List<Renderer>();
        foreach (var renderer in props.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (driven.Contains(renderer) || renderer.SharedMaterial is not { } material) continue;
            if (groupMaterials.Contains(material) || material.Shader.Name != Shader.StandardName) continue;
            result.Add(renderer);
        }
        return result.ToArray();
    }
}
