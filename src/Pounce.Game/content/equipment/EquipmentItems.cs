using GameLogic.Character;
using GameLogic.Session;
using Pounce.Engine;

namespace Pounce.Game.Equipment;

/// <summary>Equipment item templates, by item id (their content address), each with its placing on the cats.</summary>
public static class EquipmentItems
{
    /// <summary>The party hat a location hands out for the level; it is not sold.</summary>
    public const string PartyHatId = "hat_party_hat";

    /// <summary>Where the hat container sits on the head of every cat.</summary>
    public static readonly Vector3 HatOffset = new(0f, 0.17f, 0.04f);

    public static void Register(ContentCatalog catalog) => catalog.RegisterTemplate(PartyHatId, BuildPartyHat);

    /// <summary>A striped cone with a pompom, tipped a little to one side.</summary>
    public static GameObject BuildPartyHat()
    {
        var root = new GameObject(PartyHatId);
        var holder = root.AddComponent<EquipmentPlacingConfigHolder>();
        holder.configs =
        [
            new CharacterEquipmentPlacingConfig
            {
                characterId = EquipmentPlacingConfigHolder.DEFAULT_CHARACTER_ID,
                placingConfigs = [new PlacingConfig { offset = HatOffset, rotation = Quaternion.Euler(0f, 0f, -12f), size = Vector3.One }],
            },
        ];
        var pink = new Material("Party Hat", new Color(0.95f, 0.35f, 0.6f));
        var stripe = new Material("Party Hat Stripe", new Color(1f, 0.85f, 0.25f));
        var pom = new Material("Party Hat Pompom", new Color(0.35f, 0.8f, 1f));
        // A cone from stacked discs, narrowing to the top.
        const int rings = 7;
        for (var i = 0; i < rings; i++)
        {
            var t = i / (float)(rings - 1);
            var width = 0.15f * (1f - t * 0.85f);
            Part(root.Transform, "Ring " + i, PrimitiveType.Cylinder, new Vector3(0f, 0.018f + i * 0.03f, 0f), new Vector3(width, 0.016f, width), i % 2 == 0 ? pink : stripe);
        }
        Part(root.Transform, "Pompom", PrimitiveType.Sphere, new Vector3(0f, 0.02f + rings * 0.03f, 0f), new Vector3(0.055f, 0.055f, 0.055f), pom);
        return root;
    }

    private static void Part(Transform parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(shape);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
