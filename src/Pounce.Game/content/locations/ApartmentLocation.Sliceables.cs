/*
 * Places three foods in the kitchen by handing Sliceable a shape, a position, a size and a pair of
 * materials for each. One material covers the outside, and the other, made with the slice cap
 * shader, is for the faces a cut lays open.
 */
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>The kitchen's food, which the cat's swipe cuts into tumbling pieces that show their insides.</summary>
public sealed partial class ApartmentLocation
{
    public const string LoafId = "apartment_loaf";
    public const string CakeId = "apartment_cake";
    public const string MelonId = "apartment_melon";

    /// <summary>
    /// The fields come in pairs, skin first and inside second: Crust with Crumb, Icing with Sponge,
    /// Rind with Flesh. A new food needs both.
    /// </summary>
    private sealed class FoodMaterials
    {
        public readonly Material Crust = new("Crust", new Color(0.74f, 0.46f, 0.2f));
        public readonly Material Crumb = Cut("Crumb", new Color(0.98f, 0.9f, 0.7f));
        public readonly Material Icing = new("Icing", new Color(0.96f, 0.62f, 0.72f));
        public readonly Material Sponge = Cut("Sponge", new Color(0.99f, 0.84f, 0.52f));
        public readonly Material Rind = new("Melon Rind", new Color(0.42f, 0.66f, 0.3f));
        public readonly Material Flesh = Cut("Melon Flesh", new Color(0.99f, 0.64f, 0.34f));

        /// <summary>
        /// Insides go through this helper because they need the slice cap shader, while the skins
        /// use the material's default one.
        /// </summary>
        private static Material Cut(string name, Color color) => new(Shader.Find(EngineShaders.SliceCap)) { Name = name, Color = color };
    }

    /// <summary>A loaf on the counter, a cake and a melon on the kitchen table.</summary>
    private static void BuildSliceables(SceneBuilder builder, Transform parent, PropSounds sounds)
    {
        var m = new FoodMaterials();
        // The skin material goes before the inside one; both are plain Materials, so swapping them
        // would still compile.
        Sliceable(builder, parent, LoafId, PrimitiveType.Cube, new Vector3(3.1f, 0.9f, 5.45f), new Vector3(0.16f, 0.13f, 0.3f), 0.065f, m.Crust, m.Crumb, 0.35f, sounds);
        Sliceable(builder, parent, CakeId, PrimitiveType.Cylinder, new Vector3(3.95f, 0.75f, 2.82f), new Vector3(0.26f, 0.06f, 0.26f), 0.06f, m.Icing, m.Sponge, 0.5f, sounds);
        Sliceable(builder, parent, MelonId, PrimitiveType.Sphere, new Vector3(5.3f, 0.75f, 2.25f), new Vector3(0.24f, 0.2f, 0.2f), 0.12f, m.Rind, m.Flesh, 0.9f, sounds);
    }

}
