/*
 * Registers the collectibles with the content catalogue: one template factory for each id, and a
 * provider that pairs the ids with the views on those templates. Register walks CatalogueIds;
 * BuildTemplate asks LookOf which look an id has and assembles it from primitives through Coin and
 * Part. RegistryEntry describes the provider for dependency injection and refers to it by the key
 * used in Register, so that registration has to be in place before the reference is resolved.
 */
using DependencyInjection;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>
/// The collectibles the cat finds lying about: coins, a fish treat, a gem and the golden yarn balls,
/// each a small spinning look with a trigger to pick it up, and the catalogue that maps their ids to them.
/// The first two catalogue entries are only ever regular collectibles, never one-offs.
/// </summary>
public static class CollectiblesContent
{
    /// <summary>
    /// Used both to register the provider and to refer to it in RegistryEntry, so the two can't
    /// drift apart.
    /// </summary>
    public const string ProviderKey = "CollectibleProvider";
    /// <summary>
    /// An id is appended to this to form the template's key, as in "collectibles/coin_small".
    /// </summary>
    public const string TemplatePrefix = "collectibles/";

    public const string CoinSmallId = "coin_small";
    public const string FishTreatId = "fish_treat";
    public const string CoinBigId = "coin_big";
    public const string GemSmallId = "gem_small";
    public const string ApartmentGoldenYarnId = "apartment_golden_yarn";
    public const string ApartmentLostCoinId = "apartment_lost_coin";
    public const string ApartmentHiddenGemId = "apartment_hidden_gem";
    public const string GardenHouseGoldenYarnId = "garden_house_golden_yarn";
    public const string GardenHouseHiddenGemId = "garden_house_hidden_gem";

    /// <summary>Catalogue order: the head entries are regular-only.</summary>
    public static readonly string[] CatalogueIds =
        [
            CoinSmallId, FishTreatId, CoinBigId, GemSmallId, ApartmentGoldenYarnId, ApartmentLostCoinId, ApartmentHiddenGemId,
            GardenHouseGoldenYarnId, "laundry_golden_yarn", GardenHouseHiddenGemId,
        ];

    private enum Look { Coin, BigCoin, Fish, Gem, Yarn }

    /// <summary>
    /// Ids without a case of their own become yarn balls. That covers the three golden yarns, but a
    /// new id of another kind needs a case here as well as a place in CatalogueIds.
    /// </summary>
    private static Look LookOf(string id) => id switch
    {
        CoinSmallId => Look.Coin,
        CoinBigId or ApartmentLostCoinId => Look.BigCoin,
        FishTreatId => Look.Fish,
        GemSmallId or ApartmentHiddenGemId or GardenHouseHiddenGemId => Look.Gem,
        _ => Look.Yarn,
    };

    public static void Register(ContentCatalog catalog)
    {
        // Templates are registered before the provider, whose factory loads them by the same keys.
        // Each pass of the loop has its own id, so each factory builds its own collectible.
        foreach (var id in CatalogueIds) catalog.RegisterTemplate(TemplatePrefix + id, () => BuildTemplate(id), package: "locations");
        catalog.RegisterAsset(ProviderKey, () => new CollectibleProvider
        {
            configs = [.. CatalogueIds.Select(id => new CollectibleProvider.Config
            {
                collectibleId = id,
                viewTemplate = catalog.Load<GameObject>(TemplatePrefix + id).GetComponent<CollectibleView>(),
            })],
        }, package: "locations");
    }

    /// <summary>
    /// The type's full name, namespace included, goes with the key under which Register put the
    /// provider.
    /// </summary>
    public static DependencyConfig RegistryEntry() => new() { typeName = typeof(CollectibleProvider).FullName!, reference = new AssetReference(ProviderKey) };

    /// <summary>
    /// Created anew for each template, so a change to one template's material doesn't show on
    /// another's.
    /// </summary>
    private sealed class Materials
    {
        public readonly Material Gold = new("Coin Gold", new Color(1f, 0.78f, 0.15f));
        public readonly Material GemBlue = new("Gem", new Color(0.3f, 0.75f, 1f));
        public readonly Material Fish = new("Fish Treat", new Color(0.98f, 0.55f, 0.25f));
        public readonly Material YarnGold = new("Golden Yarn", new Color(1f, 0.85f, 0.3f));
    }

    /// <summary>
    /// The root holds the view and the trigger, and a child holds the look. The view must stay on
    /// the root, because Register fetches it from there with GetComponent.
    /// </summary>
    private static GameObject BuildTemplate(string id)
    {
        var m = new Materials();
        var root = new GameObject("Collectible " + id);
        root.AddComponent<CollectibleView>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.28f;
        trigger.IsTrigger = true;
        var look = new GameObject("Look");
        look.Transform.SetParent(root.Transform, false);
        look.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        // The spin sits on the child, so it turns the look and leaves the root and its trigger
        // still. The small coin and the fish keep the component's default speed; the other looks
        // set their own.
        var spin = look.AddComponent<CollectibleSpin>();
        switch (LookOf(id))
        {
            case Look.Coin:
                Coin(look.Transform, 0.2f, m);
                break;
            case Look.BigCoin:
                Coin(look.Transform, 0.3f, m);
                spin.spinSpeed = 90f;
                break;
            case Look.Fish:
                Part(look.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.22f, 0.1f, 0.06f), Quaternion.Identity, m.Fish);
                break;
            case Look.Gem:
                // Tilted about two axes, so the cube doesn't lie flat on a face and passes for a
                // cut stone.
                Part(look.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.14f, 0.14f, 0.14f), Quaternion.Euler(45f, 0f, 45f), m.GemBlue);
                spin.spinSpeed = 150f;
                break;
            default:
                Part(look.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Identity, m.YarnGold);
                spin.spinSpeed = 60f;
                break;
        }
        return root;
    }

    // A coin stands on its edge and turns about the vertical. One mesh a collectible: a location holds many.
    private static void Coin(Transform parent, float size, Materials m)
        => Part(parent, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(size, 0.014f, size), Quaternion.Euler(90f, 0f, 0f), m.Gold);

    /// <summary>
    /// Scale goes to the mesh unchanged. The cylinder is two units tall, so a coin's 0.014 makes it
    /// 0.028 thick.
    /// </summary>
    private static void Part(Transform parent, PrimitiveType type, Vector3 position, Vector3 scale, Quaternion rotation, Material material)
    {
        var go = new GameObject(type.ToString());
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
