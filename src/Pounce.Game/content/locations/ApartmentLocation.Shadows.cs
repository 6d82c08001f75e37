using DependencyInjection;
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>Soft blob shadows under the cat and every prop that moves, laid on whatever lies below them.</summary>
public sealed partial class ApartmentLocation
{
    internal static void BuildBlobShadows(SceneBuilder builder, Transform props)
    {
        var root = builder.Create("Blob Shadows");
        var template = builder.Create("Blob Shadow", root.Transform);
        template.SetActive(false);
        var projector = template.AddComponent<Projector>();
        var material = new Material(Shader.Find(EngineShaders.Decal)) { Name = "Blob Shadow", Color = new Color(0.05f, 0.04f, 0.06f, 0.5f) };
        // A round spot, dark in its middle and fading out over most of its radius.
        material.SetFloat("_Softness", 0.7f);
        projector.Material = material;
        projector.NearClipPlane = 0.02f;
        projector.Orthographic = true;
        template.AddComponent<ShadowView>().projector = projector;

        var factory = root.AddComponent<ShadowFactory>();
        factory.shadowView = template.GetComponent<ShadowView>();
        root.AddComponent<InstanceRegistrator>().instance = factory;

        var shadows = root.AddComponent<SceneBlobShadows>();
        shadows.propsRoot = props;
        shadows.propsSettings = new BlobShadowQualitySettings
        {
            settingsType = ShadowTargetType.DynamicProps,
            projectionOffset = new Vector3(0f, 0.05f, 0f),
            projectionDistance = 2.5f,
            shadowAnchorSource = ShadowAnchorSource.Renderer,
            shadowSizeSource = ShadowSizeSource.Renderer,
        };
        shadows.npcSettings = new BlobShadowQualitySettings
        {
            settingsType = ShadowTargetType.NPC,
            projectionOffset = new Vector3(0f, 0.2f, 0f),
            projectionDistance = 4f,
            widthFactor = 1.2f,
            // Only a few people: their shadows stay however far they walk from the cat.
            useVisibilityCulling = false,
            useDistanceCulling = false,
            // From the feet, as wide as the body is deep: the capsule has no bounds until the person first moves.
            shadowAnchorSource = ShadowAnchorSource.Transform,
            shadowSizeSource = ShadowSizeSource.Renderer,
        };
        shadows.playerSettings = new BlobShadowQualitySettings
        {
            settingsType = ShadowTargetType.Player,
            projectionOffset = new Vector3(0f, 0.1f, 0f),
            projectionDistance = 4f,
            widthFactor = 0.55f,
            ignoreSelfLayer = true,
            useVisibilityCulling = false,
            useDistanceCulling = false,
            shadowAnchorSource = ShadowAnchorSource.Collider,
            shadowSizeSource = ShadowSizeSource.CachedCollider,
        };

        // Every prop that moves casts one, sized from its own bounds.
        foreach (var body in props.GameObject.GetComponentsInChildren<Rigidbody>(true))
        {
            if (body.GameObject.GetComponent<MeshRenderer>() is not { } renderer || body.GameObject.GetComponent<BlobShadowTarget>() is not null) continue;
            var target = body.GameObject.AddComponent<BlobShadowTarget>();
            target.targetRenderer = renderer;
            target.shapeCollider = body.GameObject.GetComponent<Collider>();
            target.shadowSizeMultiplier = 0.65f;
        }
    }
}
