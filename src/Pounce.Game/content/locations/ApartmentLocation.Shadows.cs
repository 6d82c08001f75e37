using DependencyInjection;
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>
/// The blob shadows' template and factory, and a blob shadow target on every prop that moves; the location's shadow
/// quality decides who gets a blob shadow (see <see cref="LocationQuality"/>).
/// </summary>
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
