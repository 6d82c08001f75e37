using DependencyInjection;
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>Soft blob shadows under the cat and every prop that moves, laid on whatever lies below them.</summary>
public sealed partial class ApartmentLocation
{
    /// <summary>Four stacked discs, each a little smaller: drawn see-through, the spot darkens towards its middle and fades at its rim.</summary>
    private static Mesh SoftBlob()
    {
        const int segments = 24;
        var radii = new[] { 0.5f, 0.4f, 0.3f, 0.2f };
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var r in radii)
        {
            var centre = vertices.Count;
            vertices.Add(new Vector3(0f, 0.0005f * (0.5f - r), 0f));
            for (var i = 0; i < segments; i++)
            {
                var a = i * 2f * MathF.PI / segments;
                vertices.Add(new Vector3(MathF.Cos(a) * r, vertices[centre].Y, MathF.Sin(a) * r));
            }
            for (var i = 0; i < segments; i++)
            {
                triangles.Add(centre);
                triangles.Add(centre + 1 + (i + 1) % segments);
                triangles.Add(centre + 1 + i);
            }
        }
        var mesh = new Mesh("Soft Blob") { Vertices = vertices.ToArray() };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void BuildBlobShadows(SceneBuilder builder, Transform props)
    {
        var root = builder.Create("Blob Shadows");
        var template = builder.Create("Blob Shadow", root.Transform);
        template.SetActive(false);
        var projector = template.AddComponent<Projector>();
        var material = new Material(Shader.Find(EngineShaders.Decal)) { Name = "Blob Shadow", Color = new Color(0.05f, 0.04f, 0.06f, 0.16f) };
        material.SetFloat("_Softness", 0f);
        projector.Material = material;
        projector.DecalMesh = SoftBlob();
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
