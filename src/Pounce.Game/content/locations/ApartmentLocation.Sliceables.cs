using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>The kitchen's food, which the cat's swipe cuts into tumbling pieces that show their insides.</summary>
public sealed partial class ApartmentLocation
{
    public const string LoafId = "apartment_loaf";
    public const string CakeId = "apartment_cake";
    public const string MelonId = "apartment_melon";

    private sealed class FoodMaterials
    {
        public readonly Material Crust = new("Crust", new Color(0.74f, 0.46f, 0.2f));
        public readonly Material Crumb = Cut("Crumb", new Color(0.98f, 0.9f, 0.7f));
        public readonly Material Icing = new("Icing", new Color(0.96f, 0.62f, 0.72f));
        public readonly Material Sponge = Cut("Sponge", new Color(0.99f, 0.84f, 0.52f));
        public readonly Material Rind = new("Melon Rind", new Color(0.42f, 0.66f, 0.3f));
        public readonly Material Flesh = Cut("Melon Flesh", new Color(0.99f, 0.64f, 0.34f));

        private static Material Cut(string name, Color color) => new(Shader.Find(EngineShaders.SliceCap)) { Name = name, Color = color };
    }

    /// <summary>A loaf on the counter, a cake and a melon on the kitchen table.</summary>
    private static void BuildSliceables(SceneBuilder builder, Transform parent, PropSounds sounds)
    {
        var m = new FoodMaterials();
        AddSliceable(builder, parent, LoafId, PrimitiveType.Cube, new Vector3(3.1f, 0.9f, 5.45f), new Vector3(0.16f, 0.13f, 0.3f), 0.065f, m.Crust, m.Crumb, 0.35f, sounds);
        AddSliceable(builder, parent, CakeId, PrimitiveType.Cylinder, new Vector3(3.95f, 0.75f, 2.82f), new Vector3(0.26f, 0.06f, 0.26f), 0.06f, m.Icing, m.Sponge, 0.5f, sounds);
        AddSliceable(builder, parent, MelonId, PrimitiveType.Sphere, new Vector3(5.3f, 0.75f, 2.25f), new Vector3(0.24f, 0.2f, 0.2f), 0.12f, m.Rind, m.Flesh, 0.9f, sounds);
    }

    internal static Crashable AddSliceable(SceneBuilder builder, Transform parent, string id, PrimitiveType shape, Vector3 standsOn, Vector3 scale,
        float halfHeight, Material skin, Material inside, float mass, PropSounds sounds)
    {
        var go = builder.Create(id, parent);
        go.Transform.Position = standsOn + new Vector3(0f, halfHeight + 0.005f, 0f);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(shape);
        go.AddComponent<MeshRenderer>().SharedMaterial = skin;
        if (shape == PrimitiveType.Cube) go.AddComponent<BoxCollider>();
        else if (shape == PrimitiveType.Sphere) go.AddComponent<SphereCollider>();
        else
        {
            var hull = go.AddComponent<MeshCollider>();
            hull.SharedMesh = PrimitiveMeshes.Get(shape);
            hull.Convex = true;
        }
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        var slicer = go.AddComponent<SliceMe>();
        slicer.layerMask = 1 << CatLayers.Player;
        slicer.crossSectionMaterial = inside;
        slicer.debrisAmount = 5;
        // Gentle: the pieces tumble off the table rather than fly across the kitchen.
        slicer.debrisForce = 25f;
        var crashable = go.AddComponent<Crashable>();
        crashable.id = id;
        crashable.sliceMeComponent = slicer;
        crashable.onCollisionSound = sounds.Knock;
        crashable.onHitSound = sounds.Break;
        go.AddComponent<RestoreLevelRigidbody>().rigidBody = body;
        go.AddComponent<RestoreLevelListener>();
        return crashable;
    }
}
