/*
 * Builds the cats' wearable items in code, from primitive meshes and flat-coloured materials, and
 * registers a builder for each under its id. Register hands the catalog functions rather than
 * finished objects, so an item comes into being when its builder is called. A builder first gets a
 * root carrying the placing data for the cats, through the helper for its slot or straight from
 * Root, then hangs shapes on it with Part and returns it. Positions are local to that root, with
 * +z to the front and +y up. Each call makes new objects and materials; what the builders share is
 * the constants and the placing helpers.
 */
using GameLogic.Character;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Equipment;

/// <summary>Equipment item templates, by item id (their content address), each with its placing on the cats.</summary>
public static class EquipmentItems
{
    /// <summary>The party hat a location hands out for the level; it is not sold.</summary>
    public const string PartyHatId = "hat_party_hat";

    /// <summary>Where the hat container sits on the head of every cat.</summary>
    public static readonly Vector3 HatOffset = new(0f, 0.17f, 0.04f);

    /// <summary>
    /// The party hat is registered by itself because ShopItems leaves it out; the kitchen combo
    /// grants it by the same id. An item added to ShopItems is registered here with no further
    /// change.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(PartyHatId, BuildPartyHat);
        // The table holds delegates, and that matters for start-up: static fields are initialised
        // in textual order and CatIds stands below ShopItems, so a builder run inside the table's
        // initialiser would reach Root while CatIds is still null. Each id is also repeated inside
        // its builder or lambda, where it names the root, so the two spellings must be changed
        // together.
        foreach (var (id, build) in ShopItems) catalog.RegisterTemplate(id, build);
    }

    /// <summary>The items the lobby sells, by the ids of the configuration's equipment list.</summary>
    public static readonly (string Id, Func<GameObject> Build)[] ShopItems =
    [
        ("hat_beanie", BuildBeanie),
        ("hat_crown", BuildCrown),
        ("hat_flower_hat", BuildFlowerHat),
        ("hat_tiara", BuildTiara),
        ("glasses_sunglasses", () => BuildGlasses("glasses_sunglasses", new Color(0.08f, 0.08f, 0.1f), new Color(0.12f, 0.14f, 0.2f), heart: false, catEye: false)),
        ("glasses_monocle", BuildMonocle),
        ("glasses_heart_glasses", () => BuildGlasses("glasses_heart_glasses", new Color(0.95f, 0.3f, 0.5f), new Color(1f, 0.55f, 0.7f), heart: true, catEye: false)),
        ("glasses_cat_eye_glasses", () => BuildGlasses("glasses_cat_eye_glasses", new Color(0.45f, 0.2f, 0.65f), new Color(0.75f, 0.85f, 1f), heart: false, catEye: true)),
        ("collar_bell_collar", BuildBellCollar),
        ("collar_spiked_collar", BuildSpikedCollar),
        ("collar_bow_collar", BuildBowCollar),
        ("collar_pearl_collar", BuildPearlCollar),
        ("shoes_sneakers", () => BuildShoes("shoes_sneakers", new Color(0.96f, 0.96f, 0.96f), new Color(0.9f, 0.2f, 0.2f), ShoeKind.Sneaker)),
        ("shoes_flippers", () => BuildShoes("shoes_flippers", new Color(0.2f, 0.75f, 0.45f), new Color(0.1f, 0.5f, 0.3f), ShoeKind.Flipper)),
        ("shoes_boots", () => BuildShoes("shoes_boots", new Color(0.45f, 0.28f, 0.15f), new Color(0.25f, 0.15f, 0.08f), ShoeKind.Boot)),
        ("shoes_rain_boots", () => BuildShoes("shoes_rain_boots", new Color(1f, 0.82f, 0.15f), new Color(0.85f, 0.6f, 0.1f), ShoeKind.Boot)),
    ];

    /// <summary>The cats the placing data names, besides the "default_character" fallback.</summary>
    public static readonly string[] CatIds = ["cat_tabby", "cat_siamese"];

    /// <summary>A striped cone with a pompom, tipped a little to one side.</summary>
    public static GameObject BuildPartyHat()
    {
        // This hat goes straight to Root with its own offset and a 12-degree roll, whereas the
        // shop hats go through Hat and take the container position unrotated. The tilt lives in
        // the placing, so the rings below can be stacked straight up.
        var root = Root(PartyHatId, new PlacingConfig { offset = HatOffset, rotation = Quaternion.Euler(0f, 0f, -12f), size = Vector3.One });
        var pink = new Material("Party Hat", new Color(0.95f, 0.35f, 0.6f));
        var stripe = new Material("Party Hat Stripe", new Color(1f, 0.85f, 0.25f));
        var pom = new Material("Party Hat Pompom", new Color(0.35f, 0.8f, 1f));
        // A cone from stacked discs, narrowing to the top.
        const int rings = 7;
        for (var i = 0; i < rings; i++)
        {
            // Runs from 0 at the lowest ring to 1 at the top one. The cast keeps the division from
            // being done in integers, which would give 0 for every ring but the last.
            var t = i / (float)(rings - 1);
            // Shrinks the disc by up to 85 percent, so the cone ends blunt: 0.15 for ring 0, about
            // 0.086 for ring 3 and 0.0225 for ring 6.
            var width = 0.15f * (1f - t * 0.85f);
            // A cylinder mesh is two units tall, so a y scale of 0.016 gives a disc 0.032 high.
            // The discs are 0.03 apart and overlap by 0.002, which leaves no gaps; changing the
            // spacing means changing the thickness too. Even rings are pink, so both the bottom
            // and the top ring are.
            Part(root.Transform, "Ring " + i, PrimitiveType.Cylinder, new Vector3(0f, 0.018f + i * 0.03f, 0f), new Vector3(width, 0.016f, width), i % 2 == 0 ? pink : stripe);
        }
        Part(root.Transform, "Pompom", PrimitiveType.Sphere, new Vector3(0f, 0.02f + rings * 0.03f, 0f), new Vector3(0.055f, 0.055f, 0.055f), pom);
        return root;
    }

    // --- placing ------------------------------------------------------------------------------------

    /// <summary>
    /// The item's root with its placing: the same pose on every cat (they share one rig), listed for
    /// each configured cat and for "default_character", one placing per container of the slot.
    /// </summary>
    private static GameObject Root(string id, params PlacingConfig[] placings)
    {
        // The configured cats and the fallback id give three entries, each listing the placings in
        // the order they were passed. A cat added to CatIds gets its entry in each item built from
        // then on.
        var root = new GameObject(id);
        var holder = root.AddComponent<EquipmentPlacingConfigHolder>();
        var entries = new List<CharacterEquipmentPlacingConfig>();
        foreach (var cat in CatIds.Append(EquipmentPlacingConfigHolder.DEFAULT_CHARACTER_ID))
            entries.Add(new CharacterEquipmentPlacingConfig { characterId = cat, placingConfigs = [.. placings.Select(Copy)] });
        holder.configs = [.. entries];
        return root;
    }

    /// <summary>
    /// Gives each character entry a placing of its own, so that adjusting one cat's later does not
    /// move the item on the others. It carries over these three fields by name; another field set
    /// on a placing would be lost in Root unless it is added here.
    /// </summary>
    private static PlacingConfig Copy(PlacingConfig p) => new() { offset = p.offset, rotation = p.rotation, size = p.size };

    /// <summary>
    /// Makes a placing with one size for all three axes. The angles are in degrees, and leaving
    /// them out means no rotation.
    /// </summary>
    private static PlacingConfig At(Vector3 offset, Vector3? euler = null, float size = 1f)
        => new() { offset = offset, rotation = euler is { } e ? Quaternion.Euler(e.X, e.Y, e.Z) : Quaternion.Identity, size = new Vector3(size, size, size) };

    private static GameObject Hat(string id) => Root(id, At(CatSkins.HatContainerPosition));

    private static GameObject Glasses(string id) => Root(id, At(CatSkins.GlassesContainerPosition));

    private static GameObject Collar(string id) => Root(id, At(CatSkins.CollarContainerPosition));

    /// <summary>
    /// Two equal placings, one for each shoe, to go with the two halves that BuildShoes puts under
    /// the root. The other slots pass one.
    /// </summary>
    private static GameObject Shoes(string id) => Root(id, At(CatSkins.ShoesContainerPosition), At(CatSkins.ShoesContainerPosition));

    // --- hats -----------------------------------------------------------------------------------------

    /// <summary>A knitted dome with a folded band and a pompom.</summary>
    public static GameObject BuildBeanie()
    {
        var root = Hat("hat_beanie");
        var wool = new Material("Beanie Wool", new Color(0.2f, 0.6f, 0.7f));
        var band = new Material("Beanie Band", new Color(0.15f, 0.45f, 0.55f));
        var pom = new Material("Beanie Pompom", new Color(0.98f, 0.96f, 0.9f));
        Part(root.Transform, "Dome", PrimitiveType.Sphere, new Vector3(0f, 0.005f, 0f), new Vector3(0.2f, 0.12f, 0.19f), wool);
        // The band is 0.005 wider than the dome on both horizontal axes, so it stands out from the
        // wool instead of sharing its surface.
        Part(root.Transform, "Band", PrimitiveType.Cylinder, new Vector3(0f, -0.005f, 0f), new Vector3(0.205f, 0.018f, 0.195f), band);
        Part(root.Transform, "Pompom", PrimitiveType.Sphere, new Vector3(0f, 0.07f, 0f), new Vector3(0.05f, 0.05f, 0.05f), pom);
        return root;
    }

    /// <summary>A gold band with five points, a red stone on each.</summary>
    public static GameObject BuildCrown()
    {
        var root = Hat("hat_crown");
        var gold = new Material("Crown Gold", new Color(1f, 0.78f, 0.2f));
        var ruby = new Material("Crown Ruby", new Color(0.85f, 0.1f, 0.2f));
        Part(root.Transform, "Band", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.12f, 0.022f, 0.12f), gold);
        for (var i = 0; i < 5; i++)
        {
            // The sine and cosine need radians, while the rotation below takes the same 72-degree
            // step in degrees. Point 0 sits at the front (+z), and the radius of 0.054 keeps the
            // points just inside the band's 0.06.
            var a = i * 72f * MathF.PI / 180f;
            var at = new Vector3(MathF.Sin(a) * 0.054f, 0.06f, MathF.Cos(a) * 0.054f);
            var point = Part(root.Transform, "Point " + i, PrimitiveType.Cube, at, new Vector3(0.026f, 0.026f, 0.008f), gold);
            // The 45-degree roll stands the square on its corner and the yaw turns its thin side
            // outward. Half the diagonal of 0.026 is about 0.018, so the diamond reaches from
            // about 0.042, the top of the band, to 0.078, just under its stone at 0.082.
            point.Transform.LocalRotation = Quaternion.Euler(0f, i * 72f, 45f);
            Part(root.Transform, "Stone " + i, PrimitiveType.Sphere, at + new Vector3(0f, 0.022f, 0f), new Vector3(0.016f, 0.016f, 0.016f), ruby);
        }
        return root;
    }

    /// <summary>A straw sun hat with a ribbon and two flowers.</summary>
    public static GameObject BuildFlowerHat()
    {
        var root = Hat("hat_flower_hat");
        var straw = new Material("Flower Hat Straw", new Color(0.93f, 0.8f, 0.5f));
        var ribbon = new Material("Flower Hat Ribbon", new Color(0.95f, 0.45f, 0.6f));
        var petal = new Material("Flower Petal", new Color(1f, 0.95f, 0.95f));
        var heart = new Material("Flower Heart", new Color(1f, 0.8f, 0.2f));
        Part(root.Transform, "Brim", PrimitiveType.Cylinder, new Vector3(0f, 0.005f, 0f), new Vector3(0.28f, 0.008f, 0.28f), straw);
        Part(root.Transform, "Crown", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.12f, 0.03f, 0.12f), straw);
        // Slightly wider than the crown (0.125 against 0.12) so that it shows around it, and low
        // enough to meet the brim.
        Part(root.Transform, "Ribbon", PrimitiveType.Cylinder, new Vector3(0f, 0.018f, 0f), new Vector3(0.125f, 0.01f, 0.125f), ribbon);
        // Horizontal centres of the flowers, both a little over 0.06 from the axis. The crown's
        // radius is 0.06, so they sit against its wall, towards the front.
        foreach (var (x, z) in new[] { (0.05f, 0.035f), (-0.02f, 0.06f) })
        {
            var centre = new Vector3(x, 0.03f, z);
            for (var i = 0; i < 5; i++)
            {
                var a = i * 72f * MathF.PI / 180f;
                // Five petals in a ring of radius 0.013 about the flower's centre, 72 degrees
                // apart. They lie 0.004 below the heart, which covers the place where they meet.
                Part(root.Transform, "Petal", PrimitiveType.Sphere, centre + new Vector3(MathF.Sin(a) * 0.013f, 0.004f, MathF.Cos(a) * 0.013f), new Vector3(0.018f, 0.01f, 0.018f), petal);
            }
            Part(root.Transform, "Flower Heart", PrimitiveType.Sphere, centre + new Vector3(0f, 0.008f, 0f), new Vector3(0.013f, 0.013f, 0.013f), heart);
        }
        return root;
    }

    /// <summary>A thin silver band rising to three points at the front, a pink stone in the middle.</summary>
    public static GameObject BuildTiara()
    {
        var root = Hat("hat_tiara");
        var silver = new Material("Tiara Silver", new Color(0.85f, 0.87f, 0.92f));
        var stone = new Material("Tiara Stone", new Color(0.95f, 0.4f, 0.75f));
        Part(root.Transform, "Band", PrimitiveType.Cylinder, new Vector3(0f, 0.008f, 0f), new Vector3(0.13f, 0.008f, 0.13f), silver);
        // Each pair is the sideways position and the height of a point, the middle one being the
        // tallest.
        foreach (var (x, h) in new[] { (-0.03f, 0.022f), (0f, 0.036f), (0.03f, 0.022f) })
        {
            // Adding half the height puts the foot of each point at 0.012 whatever its height,
            // inside the band, which reaches up to 0.016. Before the tilt the outer points end at
            // 0.034 and the middle one at 0.048.
            var point = Part(root.Transform, "Point", PrimitiveType.Cube, new Vector3(x, 0.012f + h * 0.5f, 0.055f), new Vector3(0.02f, h, 0.006f), silver);
            // A negative turn about the side axis leans the tops backwards, towards the head.
            point.Transform.LocalRotation = Quaternion.Euler(-15f, 0f, 0f);
        }
        Part(root.Transform, "Stone", PrimitiveType.Sphere, new Vector3(0f, 0.035f, 0.06f), new Vector3(0.02f, 0.02f, 0.012f), stone);
        return root;
    }

    // --- glasses ----------------------------------------------------------------------------------

    /// <summary>Two lenses in a frame with a bridge and side arms; heart lenses or cat-eye wings when asked.</summary>
    public static GameObject BuildGlasses(string id, Color frameColor, Color lensColor, bool heart, bool catEye)
    {
        var root = Glasses(id);
        var frame = new Material(id + " Frame", frameColor);
        var lens = new Material(id + " Lens", lensColor);
        // The sign mirrors the pair: it multiplies sideways offsets and the angles that must open
        // outward. The heart shape is symmetrical in itself, so its inner offsets go without it.
        foreach (var side in new[] { -1f, 1f })
        {
            var centre = new Vector3(0.052f * side, 0f, 0f);
            // Heart lenses have no rim, so here the frame colour shows only on the arms and the
            // bridge, and catEye has no effect.
            if (heart)
            {
                Part(root.Transform, "Lobe", PrimitiveType.Sphere, centre + new Vector3(-0.012f, 0.008f, 0f), new Vector3(0.03f, 0.03f, 0.01f), lens);
                Part(root.Transform, "Lobe", PrimitiveType.Sphere, centre + new Vector3(0.012f, 0.008f, 0f), new Vector3(0.03f, 0.03f, 0.01f), lens);
                var tip = Part(root.Transform, "Tip", PrimitiveType.Cube, centre + new Vector3(0f, -0.006f, 0f), new Vector3(0.03f, 0.03f, 0.009f), lens);
                // Turned by 45 degrees, the square's lower corner becomes the point of the heart
                // while the two lobes round off its upper sides.
                tip.Transform.LocalRotation = Quaternion.Euler(0f, 0f, 45f);
            }
            else
            {
                var rim = Part(root.Transform, "Rim", PrimitiveType.Cylinder, centre, new Vector3(0.052f, 0.006f, 0.044f), frame);
                // A cylinder stands along y; the quarter turn about x points its axis forward, so
                // the disc faces the front. Its z scale thereby becomes the height of the rim.
                rim.Transform.LocalRotation = Quaternion.Euler(90f, 0f, catEye ? 12f * side : 0f);
                // Narrower than the rim, so a border of 0.004 stays visible, and 0.002 further
                // forward at the same thickness, so the lens is not hidden inside the rim.
                var glass = Part(root.Transform, "Lens", PrimitiveType.Cylinder, centre + new Vector3(0f, 0f, 0.002f), new Vector3(0.044f, 0.006f, 0.036f), lens);
                glass.Transform.LocalRotation = rim.Transform.LocalRotation;
                if (catEye)
                {
                    var wing = Part(root.Transform, "Wing", PrimitiveType.Cube, centre + new Vector3(0.026f * side, 0.016f, 0f), new Vector3(0.022f, 0.012f, 0.008f), frame);
                    // With the sign in the angle, the outer end of the wing rises on both sides.
                    wing.Transform.LocalRotation = Quaternion.Euler(0f, 0f, 35f * side);
                }
            }
            var arm = Part(root.Transform, "Arm", PrimitiveType.Cube, new Vector3(0.085f * side, 0.005f, -0.045f), new Vector3(0.006f, 0.006f, 0.09f), frame);
            // The turn swings the front end in and the back end out. On the right, the 0.09 arm
            // centred at 0.085 starts near 0.076, within the rim's outer edge at 0.078, and ends
            // near 0.094, leaving room for the head.
            arm.Transform.LocalRotation = Quaternion.Euler(0f, -12f * side, 0f);
        }
        Part(root.Transform, "Bridge", PrimitiveType.Cube, new Vector3(0f, 0.008f, 0.004f), new Vector3(0.04f, 0.007f, 0.007f), frame);
        return root;
    }

    /// <summary>One gold-rimmed lens over the right eye and a short chain.</summary>
    public static GameObject BuildMonocle()
    {
        var root = Glasses("glasses_monocle");
        var gold = new Material("Monocle Gold", new Color(1f, 0.78f, 0.25f));
        var lens = new Material("Monocle Lens", new Color(0.8f, 0.9f, 1f));
        var rim = Part(root.Transform, "Rim", PrimitiveType.Cylinder, new Vector3(0.052f, 0f, 0f), new Vector3(0.05f, 0.006f, 0.05f), gold);
        rim.Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        var glass = Part(root.Transform, "Lens", PrimitiveType.Cylinder, new Vector3(0.052f, 0f, 0.002f), new Vector3(0.042f, 0.006f, 0.042f), lens);
        glass.Transform.LocalRotation = rim.Transform.LocalRotation;
        // The beads run outward, down and back from the rim, from (0.075, -0.02, -0.01) to (0.095,
        // -0.09, -0.03). Neighbours are about 0.015 apart and 0.008 across, so they read as
        // separate links.
        for (var i = 0; i < 6; i++)
            Part(root.Transform, "Chain " + i, PrimitiveType.Sphere, new Vector3(0.075f + i * 0.004f, -0.02f - i * 0.014f, -0.01f - i * 0.004f), new Vector3(0.008f, 0.008f, 0.008f), gold);
        return root;
    }

    // --- collars ----------------------------------------------------------------------------------

    /// <summary>The band round the neck, tipped with the neck; the front of it is where charms hang.</summary>
    private static (GameObject Root, Vector3 Front) Band(string id, Color color, float thickness = 0.034f)
    {
        var root = Collar(id);
        // The mesh has a diameter of 1, hence twice the radius for the scale. The thickness is a y
        // scale on a mesh two units tall, so 0.034 makes a band 0.068 high.
        var band = Part(root.Transform, "Band", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(2f * CollarRadius, thickness, 2f * CollarRadius), new Material(id + " Band", color));
        band.Transform.LocalRotation = Quaternion.Euler(NeckTilt, 0f, 0f);
        // Turns the foremost point of the ring by the same tilt as the band and lowers it by
        // 0.012, which gives about (0, -0.076, 0.077). The point is in the root's space: charms
        // are hung on the root, not on the band, whose uneven scale and tilt they would otherwise
        // inherit.
        return (root, Quaternion.Euler(NeckTilt, 0f, 0f) * new Vector3(0f, 0f, CollarRadius) + new Vector3(0f, -0.012f, 0f));
    }

    /// <summary>How far the collar tips, front down under the chin and back up the nape, in degrees about the side axis.</summary>
    public const float NeckTilt = 40f;

    /// <summary>Just outside the neck, so the band shows all round.</summary>
    public const float CollarRadius = 0.1f;

    public static GameObject BuildBellCollar()
    {
        var (root, front) = Band("collar_bell_collar", new Color(0.85f, 0.15f, 0.18f));
        var gold = new Material("Bell Gold", new Color(1f, 0.8f, 0.25f));
        Part(root.Transform, "Bell", PrimitiveType.Sphere, front + new Vector3(0f, -0.016f, 0.012f), new Vector3(0.04f, 0.04f, 0.04f), gold);
        // Set 0.019 in front of the bell's centre and a little below it, so that the dark bar
        // shows on the face of the bell.
        Part(root.Transform, "Bell Slot", PrimitiveType.Cube, front + new Vector3(0f, -0.026f, 0.031f), new Vector3(0.02f, 0.004f, 0.004f), new Material("Bell Slot", new Color(0.2f, 0.12f, 0.05f)));
        return root;
    }

    public static GameObject BuildSpikedCollar()
    {
        // The front point is not needed, as the spikes work out their own places around the ring.
        var (root, _) = Band("collar_spiked_collar", new Color(0.1f, 0.1f, 0.12f));
        var steel = new Material("Collar Spike", new Color(0.85f, 0.86f, 0.9f));
        var tilt = Quaternion.Euler(NeckTilt, 0f, 0f);
        for (var i = 0; i < 7; i++)
        {
            // Degrees from the front, from -84 to 84 in steps of 28, with spike 3 in the middle.
            // The nape stays bare. The degrees are kept for the rotation, and the next line
            // converts them for the sine and cosine.
            var a = (i - 3) * 28f;
            var r = a * MathF.PI / 180f;
            // The place is found on a level ring and then tilted with the band. At exactly the
            // band's radius, half of each cube sinks into the band and the rest stands out.
            var at = tilt * new Vector3(MathF.Sin(r) * CollarRadius, 0f, MathF.Cos(r) * CollarRadius);
            var spike = Part(root.Transform, "Spike " + i, PrimitiveType.Cube, at, new Vector3(0.02f, 0.02f, 0.02f), steel);
            // Read from right to left: the cube is first turned onto a corner, then swung round to
            // its place on the ring, then tilted with the collar. The order matters, since these
            // rotations do not commute.
            spike.Transform.LocalRotation = tilt * Quaternion.Euler(0f, a, 0f) * Quaternion.Euler(45f, 0f, 45f);
        }
        return root;
    }

    public static GameObject BuildBowCollar()
    {
        // A thinner band than the default of 0.034, which leaves the bow as the larger shape.
        var (root, front) = Band("collar_bow_collar", new Color(0.95f, 0.55f, 0.7f), 0.02f);
        var bow = new Material("Bow", new Color(0.95f, 0.3f, 0.55f));
        foreach (var side in new[] { -1f, 1f })
        {
            var wing = Part(root.Transform, "Bow Wing", PrimitiveType.Sphere, front + new Vector3(0.03f * side, 0f, 0.01f), new Vector3(0.055f, 0.036f, 0.018f), bow);
            wing.Transform.LocalRotation = Quaternion.Euler(0f, 0f, 18f * side);
        }
        Part(root.Transform, "Bow Knot", PrimitiveType.Sphere, front + new Vector3(0f, 0f, 0.016f), new Vector3(0.022f, 0.022f, 0.022f), bow);
        return root;
    }

    public static GameObject BuildPearlCollar()
    {
        // Takes the bare collar root instead of Band, because the pearls themselves form the ring.
        // They therefore have to apply NeckTilt on their own.
        var root = Collar("collar_pearl_collar");
        var pearl = new Material("Pearl", new Color(0.97f, 0.95f, 0.92f));
        var tilt = Quaternion.Euler(NeckTilt, 0f, 0f);
        for (var i = 0; i < 18; i++)
        {
            // Eighteen steps of 20 degrees close the circle exactly once. Neighbours are about
            // 0.035 apart and 0.024 across, so a different count needs a different step.
            var r = i * 20f * MathF.PI / 180f;
            Part(root.Transform, "Pearl " + i, PrimitiveType.Sphere, tilt * new Vector3(MathF.Sin(r) * CollarRadius, 0f, MathF.Cos(r) * CollarRadius), new Vector3(0.024f, 0.024f, 0.024f), pearl);
        }
        return root;
    }

    // --- shoes ------------------------------------------------------------------------------------

    public enum ShoeKind
    {
        Sneaker,
        Boot,
        Flipper,
    }

    /// <summary>A left and a right shoe over the front paws: a sneaker with a coloured sole, a boot with a shaft, or a long flipper.</summary>
    public static GameObject BuildShoes(string id, Color main, Color trim, ShoeKind kind)
    {
        var root = Shoes(id);
        var body = new Material(id + " Body", main);
        var accent = new Material(id + " Trim", trim);
        // The halves get the same parts at the same local places, share both materials and are not
        // mirrored. Both lie at the root's origin; the side is told only by the child's name.
        foreach (var half in new[] { "Left", "Right" })
        {
            var shoe = new GameObject(half);
            shoe.Transform.SetParent(root.Transform, false);
            switch (kind)
            {
                case ShoeKind.Sneaker:
                    Part(shoe.Transform, "Upper", PrimitiveType.Sphere, new Vector3(0f, 0.008f, 0.004f), new Vector3(0.08f, 0.05f, 0.1f), body);
                    // A little wider and longer than the upper, so that its coloured edge shows
                    // all round.
                    Part(shoe.Transform, "Sole", PrimitiveType.Cylinder, new Vector3(0f, -0.012f, 0.004f), new Vector3(0.082f, 0.008f, 0.104f), accent);
                    Part(shoe.Transform, "Lace", PrimitiveType.Cube, new Vector3(0f, 0.03f, 0.02f), new Vector3(0.03f, 0.006f, 0.03f), accent);
                    break;
                case ShoeKind.Boot:
                    Part(shoe.Transform, "Foot", PrimitiveType.Sphere, new Vector3(0f, 0.008f, 0.006f), new Vector3(0.082f, 0.052f, 0.104f), body);
                    Part(shoe.Transform, "Shaft", PrimitiveType.Cylinder, new Vector3(0f, 0.05f, -0.006f), new Vector3(0.068f, 0.035f, 0.068f), body);
                    // Centred on the top edge of the shaft, which reaches 0.05 + 0.035 = 0.085,
                    // and slightly wider than it. A longer shaft needs the cuff moved up as well.
                    Part(shoe.Transform, "Cuff", PrimitiveType.Cylinder, new Vector3(0f, 0.085f, -0.006f), new Vector3(0.074f, 0.008f, 0.074f), accent);
                    Part(shoe.Transform, "Sole", PrimitiveType.Cylinder, new Vector3(0f, -0.013f, 0.006f), new Vector3(0.084f, 0.007f, 0.106f), accent);
                    break;
                // Takes Flipper and any value without a case of its own, so a new ShoeKind would
                // come out as flippers until it gets one.
                default:
                    Part(shoe.Transform, "Strap", PrimitiveType.Sphere, new Vector3(0f, 0.006f, 0f), new Vector3(0.078f, 0.046f, 0.09f), accent);
                    Part(shoe.Transform, "Blade", PrimitiveType.Cube, new Vector3(0f, -0.012f, 0.08f), new Vector3(0.1f, 0.008f, 0.14f), body);
                    // Rounds off the blade, which runs from 0.01 to 0.15 along z. The y scale is
                    // half the blade's because a cylinder mesh is twice as tall as a cube, so both
                    // come out 0.008 thick.
                    Part(shoe.Transform, "Blade Tip", PrimitiveType.Cylinder, new Vector3(0f, -0.012f, 0.15f), new Vector3(0.1f, 0.004f, 0.04f), body);
                    break;
            }
        }
        return root;
    }

    /// <summary>
    /// Adds one shape under the parent and returns it unrotated, so a caller that needs a turn sets
    /// LocalRotation afterwards. It adds no collider, so the items are for show only. Parents are
    /// the item's root or a shoe half, which keep their own scale; hanging a part on another part
    /// would stretch it by that part's scale.
    /// </summary>
    private static GameObject Part(Transform parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(shape);
        // The material is shared, not copied: recolouring it changes each part that was given the
        // same one.
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
