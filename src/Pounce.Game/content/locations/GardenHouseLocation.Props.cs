/*
 * Lists the loose props of the house and garden and turns a prop record into a hittable object
 * with its decoration. Props yields one record per object, giving its shape, size, resting point,
 * material and look. AddProp builds the body through LocationKit, registers it under its id, and
 * then calls Dress, which hangs small pieces on it according to its Look. Dress must come last,
 * since it reads the finished object's scale. The garden's combos use AddProp too, so a change
 * there or in Dress also alters the gnome row, the step pots and the patio table.
 */
using GameLogic.World;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The house's and the garden's loose props: flower pots, gnomes, lanterns, watering cans, a bird bath and
/// party things outside; china, a lamp, books and cushions inside. Each is a simple shape with a few
/// pieces on it that say what it is (a pot's soil and plant, a gnome's beard and hat); pots, lanterns,
/// china and the bird bath shatter, the watermelon on the party table slices, the lawn sprinkler pops.
/// </summary>
public sealed partial class GardenHouseLocation
{
    /// <summary>
    /// The ids built from this are compared as whole strings. Those spelled inline, such as the
    /// teapot's, appear both in CrashableIds and in Props and must match letter for letter, or the
    /// prop drops out of the crashable list without an error.
    /// </summary>
    public const string Prefix = "garden_house_";
    public const string FlowerPotId = Prefix + "flower_pot";
    public const string GnomeId = Prefix + "garden_gnome";
    public const string LanternId = Prefix + "garden_lantern";
    public const string WateringCanId = Prefix + "watering_can";
    public const string BirdBathId = Prefix + "bird_bath";
    public const string PatioPlateId = Prefix + "patio_plate";
    public const string PartyCupId = Prefix + "party_cup";
    public const string WatermelonId = Prefix + "watermelon";
    public const string SprinklerId = Prefix + "sprinkler";


    /// <summary>What a prop wears on top of its shape so that it reads as itself.</summary>
    internal enum Look { Plain, Pot, Gnome, Lantern, WateringCan, Mug, Plant, Lamp, BirdBath, Teapot }

    /// <summary>
    /// Adds a Look to the kit's record and passes the rest on unchanged. Base is the underside of
    /// the prop, while Dress measures its pieces from the middle, so a height from one cannot be
    /// used directly in the other.
    /// </summary>
    internal sealed record Prop(string Id, Shape Shape, Vector3 Size, Vector3 Base, Material Material, float Mass = 0.4f, Look Look = Look.Plain)
        : LocationKit.Prop(Id, Shape, Size, Base, Material, Mass);

    /// <summary>Props that shatter into shards.</summary>
    public static readonly string[] CrashableIds =
    [
        FlowerPotId, LanternId, BirdBathId, PatioPlateId, Prefix + "teapot", Prefix + "coffee_mug", Prefix + "vase", Prefix + "fruit_bowl",
        Prefix + "dinner_plate", Prefix + "house_plant",
    ];

    /// <summary>
    /// The records are made lazily, afresh on each enumeration, while the materials in m are
    /// shared. An id names a kind of prop and not one object: the flower pot's appears four times
    /// here with different sizes and masses.
    /// </summary>
    private static IEnumerable<Prop> Props(Materials m)
    {
        // Added to the height of whatever stands on the deck or the house floor; the lawn's props
        // give their height directly. The supports are not looked up, so a prop's numbers must be
        // changed by hand when the furniture beneath it moves.
        const float f = Deck;
        const string p = Prefix;
        // The garden. Each prop's base is the top of what it stands on.
        yield return new Prop(FlowerPotId, Shape.Cylinder, new(0.26f, 0.26f, 0.26f), new(-7.1f, f + 0.45f, 3.45f), m.Terracotta, 1.0f, Look.Pot);
        yield return new Prop(FlowerPotId, Shape.Cylinder, new(0.26f, 0.26f, 0.26f), new(3.3f, f, 1.45f), m.Terracotta, 1.0f, Look.Pot);
        yield return new Prop(FlowerPotId, Shape.Cylinder, new(0.3f, 0.3f, 0.3f), new(9.35f, 0.95f, -8.5f), m.Terracotta, 1.2f, Look.Pot);
        yield return new Prop(FlowerPotId, Shape.Cylinder, new(0.22f, 0.22f, 0.22f), new(-6.9f, 1.0f, -10.9f), m.Terracotta, 0.8f, Look.Pot);
        yield return new Prop(GnomeId, Shape.Cylinder, new(0.16f, 0.24f, 0.16f), new(-9.1f, 0.18f, -4.8f), m.Blue, 0.9f, Look.Gnome);
        yield return new Prop(GnomeId, Shape.Cylinder, new(0.16f, 0.24f, 0.16f), new(2.1f, 0f, -8.3f), m.Blue, 0.9f, Look.Gnome);
        yield return new Prop(LanternId, Shape.Box, new(0.14f, 0.22f, 0.14f), new(1.7f, f, 1.45f), m.Glass, 0.5f, Look.Lantern);
        yield return new Prop(LanternId, Shape.Box, new(0.14f, 0.22f, 0.14f), new(6.4f, 0.35f, -6.5f), m.Glass, 0.5f, Look.Lantern);
        yield return new Prop(WateringCanId, Shape.Cylinder, new(0.2f, 0.24f, 0.2f), new(-7.9f, 0f, -3.6f), m.Green, 0.6f, Look.WateringCan);
        yield return new Prop(WateringCanId, Shape.Cylinder, new(0.2f, 0.24f, 0.2f), new(8.0f, 0f, -5.0f), m.Yellow, 0.6f, Look.WateringCan);
        yield return new Prop(BirdBathId, Shape.Cylinder, new(0.5f, 0.08f, 0.5f), new(1.8f, 0.62f, -4.1f), m.Stone, 1.4f, Look.BirdBath);
        // The party things take X and Z from PartyTable and so follow the table when it moves, but
        // their height of 0.72 is written out and must be kept equal to the table's top.
        yield return new Prop(PartyCupId, Shape.Cylinder, new(0.09f, 0.12f, 0.09f), new(PartyTable.X - 0.3f, 0.72f, PartyTable.Z + 0.25f), m.Red, 0.1f, Look.Mug);
        yield return new Prop(PartyCupId, Shape.Cylinder, new(0.09f, 0.12f, 0.09f), new(PartyTable.X + 0.35f, 0.72f, PartyTable.Z - 0.2f), m.Blue, 0.1f, Look.Mug);
        yield return new Prop(PatioPlateId, Shape.Cylinder, new(0.26f, 0.03f, 0.26f), new(PartyTable.X - 0.2f, 0.72f, PartyTable.Z - 0.3f), m.White, 0.35f);

        // The kitchen: counter, island, shelf.
        yield return new Prop(p + "teapot", Shape.Sphere, new(0.22f, 0.2f, 0.22f), new(2.0f, f + 0.9f, 11.55f), m.Red, 0.8f, Look.Teapot);
        yield return new Prop(p + "coffee_mug", Shape.Cylinder, new(0.1f, 0.12f, 0.1f), new(3.2f, f + 0.9f, 11.55f), m.Blue, 0.25f, Look.Mug);
        yield return new Prop(p + "fruit_bowl", Shape.Cylinder, new(0.3f, 0.12f, 0.3f), new(3.3f, f + 0.9f, 7.7f), m.Yellow, 0.6f);
        yield return new Prop(p + "coffee_mug", Shape.Cylinder, new(0.1f, 0.12f, 0.1f), new(4.6f, f + 0.9f, 7.45f), m.Red, 0.25f, Look.Mug);
        yield return new Prop(p + "dinner_plate", Shape.Cylinder, new(0.26f, 0.03f, 0.26f), new(4.1f, f + 0.9f, 7.95f), m.White, 0.4f);
        yield return new Prop(p + "vase", Shape.Cylinder, new(0.16f, 0.32f, 0.16f), new(7.7f, f + 1.2f, 5.9f), m.Blue, 0.6f, Look.Plant);

        // The living room: side table, coffee table, sofa, TV stand, the floor by the patio door, the bookshelf.
        yield return new Prop(p + "table_lamp", Shape.Cylinder, new(0.18f, 0.36f, 0.18f), new(-7.3f, f + 0.55f, 11.2f), m.Yellow, 0.8f, Look.Lamp);
        yield return new Prop(p + "book_stack", Shape.Box, new(0.22f, 0.15f, 0.28f), new(-4.8f, f + 0.4f, 8.6f), m.Purple, 0.6f);
        yield return new Prop(p + "cushion", Shape.Box, new(0.35f, 0.12f, 0.35f), new(-5.6f, f + 0.45f, 11.1f), m.Yellow, 0.3f);
        yield return new Prop(p + "picture_frame", Shape.Box, new(0.04f, 0.3f, 0.25f), new(-7.5f, f + 0.5f, 8.7f), m.LightWood, 0.3f);
        yield return new Prop(p + "house_plant", Shape.Cylinder, new(0.3f, 0.32f, 0.3f), new(-1.7f, f, 4.55f), m.White, 1.2f, Look.Plant);
        yield return new Prop(p + "globe", Shape.Sphere, new(0.26f, 0.26f, 0.26f), new(-1.8f, f + 1.9f, 11.65f), m.Blue, 0.6f);
    }

    /// <summary>Where the garden party's table stands on the lawn.</summary>
    public static readonly Vector3 PartyTable = new(-3.2f, 0f, -6.2f);

    internal static Hitable AddProp(SceneBuilder builder, Transform parent, Prop prop, PropSounds sounds)
    {
        // The last argument is chosen by the material's name, not by the id: the patio table's
        // plates, jug and glass get true because their materials are called "White" and "Glass",
        // while a terracotta pot gets false. Renaming a material therefore changes how its props
        // are built. The id list goes to AddHitable with the prop's own id, which is how a kind is
        // marked as crashable.
        var hitable = LocationKit.AddProp(builder, parent, prop, sounds, go => AddHitable(go, prop.Id, CrashableIds), prop.Material.Name is "Glass" or "White");
        Dress(builder, hitable.GameObject, prop);
        return hitable;
    }

    private sealed class LookMaterials
    {
        /// <summary>
        /// One set serves every dressed prop, so decorating another pot creates no new materials,
        /// and a changed colour shows on all of them at once. Some are used for unlike things:
        /// Bloom also colours the gnome's nose, and Beard the teapot's lid.
        /// </summary>
        public static readonly LookMaterials Shared = new();
        public readonly Material Soil = new("Pot Soil", new Color(0.35f, 0.24f, 0.15f));
        public readonly Material Leaves = new("Pot Leaves", new Color(0.28f, 0.62f, 0.3f));
        public readonly Material Bloom = new("Pot Bloom", new Color(0.95f, 0.35f, 0.5f));
        public readonly Material Skin = new("Gnome Face", new Color(0.96f, 0.78f, 0.66f));
        public readonly Material Beard = new("Gnome Beard", new Color(0.97f, 0.97f, 0.97f));
        public readonly Material Hat = new("Gnome Hat", new Color(0.88f, 0.16f, 0.16f));
        public readonly Material Boots = new("Gnome Boots", new Color(0.3f, 0.2f, 0.14f));
        public readonly Material Iron = new("Lantern Iron", new Color(0.16f, 0.16f, 0.18f));
        public readonly Material Candle = new("Lantern Candle", new Color(1f, 0.9f, 0.55f));
        public readonly Material Shade = new("Lamp Shade", new Color(0.98f, 0.92f, 0.75f));
        public readonly Material Water = new("Bird Bath Water", new Color(0.45f, 0.7f, 0.9f));
        public readonly Material Stone = new("Bird Bath Stone", new Color(0.72f, 0.7f, 0.66f));
    }

    /// <summary>The pieces that make a shape into a pot, a gnome, a lantern…; sized in the world, placed on the prop.</summary>
    private static void Dress(SceneBuilder builder, GameObject go, Prop prop)
    {
        var l = LookMaterials.Shared;
        var s = prop.Size;
        // Pieces are placed from the prop's centre, so top is its upper face and -top its
        // underside.
        var top = s.Y * 0.5f;
        void Add(string name, PrimitiveType type, Vector3 offset, Vector3 worldSize, Material material)
        {
            // A cylinder's mesh is two units tall: half its height is its scale.
            var meshSize = type == PrimitiveType.Cylinder ? new Vector3(worldSize.X, worldSize.Y * 0.5f, worldSize.Z) : worldSize;
            // A child inherits its parent's scale, so offset and size are divided by it to come
            // out in world units. For a cylinder 0.03 tall on a prop with a Y scale of 0.12, the
            // mesh scale is 0.015 and the local scale 0.125, which the parent and the two-unit
            // mesh bring back to 0.03. No axis of the prop's scale may be zero, or the division
            // gives infinite or undefined numbers.
            var scale = go.Transform.LocalScale;
            var piece = Piece(builder, name, go.Transform, type, new Vector3(offset.X / scale.X, offset.Y / scale.Y, offset.Z / scale.Z),
                new Vector3(meshSize.X / scale.X, meshSize.Y / scale.Y, meshSize.Z / scale.Z), material);
            piece.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        }
        // Plain has no case and so keeps its bare shape; a new Look value also adds nothing until
        // it gets a case here.
        switch (prop.Look)
        {
            case Look.Pot:
                // The rim and the soil have a fixed thickness while their widths follow the pot.
                // The rim ends 0.005 above the pot's top and the soil 0.008 above it, so the soil
                // shows by 0.003 and would vanish under a higher rim.
                Add("Rim", PrimitiveType.Cylinder, new Vector3(0f, top - 0.02f, 0f), new Vector3(s.X * 1.12f, 0.05f, s.Z * 1.12f), prop.Material);
                Add("Soil", PrimitiveType.Cylinder, new Vector3(0f, top + 0.003f, 0f), new Vector3(s.X * 0.9f, 0.01f, s.Z * 0.9f), l.Soil);
                // The centre lies 0.3 of the pot's height above the top and half the sphere's
                // height is the same 0.3, so the leaves start exactly at the pot's edge at any
                // size.
                Add("Leaves", PrimitiveType.Sphere, new Vector3(0f, top + s.Y * 0.3f, 0f), new Vector3(s.X * 0.9f, s.Y * 0.6f, s.Z * 0.9f), l.Leaves);
                Add("Bloom", PrimitiveType.Sphere, new Vector3(s.X * 0.15f, top + s.Y * 0.6f, 0f), new Vector3(s.X * 0.3f, s.Y * 0.25f, s.Z * 0.3f), l.Bloom);
                Add("Bloom", PrimitiveType.Sphere, new Vector3(-s.X * 0.18f, top + s.Y * 0.5f, s.Z * 0.1f), new Vector3(s.X * 0.28f, s.Y * 0.22f, s.Z * 0.28f), l.Bloom);
                break;
            // The head and hat use fixed sizes that suit the 0.16 by 0.24 body the gnomes share,
            // so a larger body would keep a small head. The face looks along the prop's own +z.
            // The hat's tip ends 0.23 above the body, so the figure is 0.47 tall although its Size
            // says 0.24.
            case Look.Gnome:
                Add("Boots", PrimitiveType.Cube, new Vector3(0f, -top + 0.02f, 0.03f), new Vector3(s.X * 0.9f, 0.04f, s.Z * 0.8f), l.Boots);
                Add("Face", PrimitiveType.Sphere, new Vector3(0f, top + 0.05f, 0.01f), new Vector3(0.12f, 0.11f, 0.12f), l.Skin);
                Add("Nose", PrimitiveType.Sphere, new Vector3(0f, top + 0.05f, 0.065f), new Vector3(0.035f, 0.035f, 0.035f), l.Bloom);
                Add("Beard", PrimitiveType.Sphere, new Vector3(0f, top - 0.01f, 0.05f), new Vector3(0.11f, 0.12f, 0.06f), l.Beard);
                Add("Hat Brim", PrimitiveType.Cylinder, new Vector3(0f, top + 0.1f, 0f), new Vector3(0.13f, 0.03f, 0.13f), l.Hat);
                Add("Hat", PrimitiveType.Cylinder, new Vector3(0f, top + 0.15f, -0.005f), new Vector3(0.09f, 0.08f, 0.09f), l.Hat);
                Add("Hat Tip", PrimitiveType.Sphere, new Vector3(0f, top + 0.2f, -0.01f), new Vector3(0.05f, 0.06f, 0.05f), l.Hat);
                break;
            case Look.Lantern:
                Add("Base", PrimitiveType.Cube, new Vector3(0f, -top + 0.01f, 0f), new Vector3(s.X * 1.1f, 0.02f, s.Z * 1.1f), l.Iron);
                Add("Roof", PrimitiveType.Cube, new Vector3(0f, top + 0.02f, 0f), new Vector3(s.X * 1.2f, 0.04f, s.Z * 1.2f), l.Iron);
                Add("Handle", PrimitiveType.Cylinder, new Vector3(0f, top + 0.07f, 0f), new Vector3(0.05f, 0.06f, 0.05f), l.Iron);
                // The candle's foot is at 0.02 above the underside, exactly the top of the iron
                // base, so it stands on the base inside the glass body.
                Add("Candle", PrimitiveType.Cylinder, new Vector3(0f, -top + 0.06f, 0f), new Vector3(0.05f, 0.08f, 0.05f), l.Candle);
                // The signs pick the four corners of the body, and each post runs its full height,
                // joining the base to the roof.
                foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                    Add("Frame", PrimitiveType.Cube, new Vector3(x * s.X * 0.5f, 0f, z * s.Z * 0.5f), new Vector3(0.015f, s.Y, 0.015f), l.Iron);
                break;
            case Look.WateringCan:
                Add("Spout", PrimitiveType.Cylinder, new Vector3(s.X * 0.62f, 0.02f, 0f), new Vector3(0.035f, 0.22f, 0.035f), prop.Material);
                // Add returns nothing, so the spout is fetched by its name to be tilted; the name
                // here must match the one just given, or the lookup fails. The negative angle
                // leans its upper end outwards along +x, towards the rose.
                go.Transform.Find("Spout")!.LocalRotation = Quaternion.Euler(0f, 0f, -55f);
                Add("Rose", PrimitiveType.Cylinder, new Vector3(s.X * 0.95f, 0.1f, 0f), new Vector3(0.06f, 0.02f, 0.06f), prop.Material);
                Add("Handle", PrimitiveType.Cube, new Vector3(-s.X * 0.15f, top + 0.03f, 0f), new Vector3(s.X * 0.75f, 0.025f, 0.03f), prop.Material);
                break;
            case Look.Mug:
                // The handle's centre is a little beyond the body's radius, at 0.58 of the width
                // against 0.5, so it sticks out and still touches the side. It scales with the
                // prop, which lets the combo's lemonade jug use this look as well.
                Add("Handle", PrimitiveType.Cube, new Vector3(s.X * 0.58f, 0f, 0f), new Vector3(0.025f, s.Y * 0.6f, 0.025f), prop.Material);
                break;
            case Look.Plant:
                // The sphere reaches 0.05 of the prop's height below the top, so the leaves seem
                // to grow out of it and leave no gap.
                Add("Leaves", PrimitiveType.Sphere, new Vector3(0f, top + s.Y * 0.4f, 0f), new Vector3(s.X * 1.1f, s.Y * 0.9f, s.Z * 1.1f), l.Leaves);
                break;
            case Look.Lamp:
                // The shade starts 0.02 below the stand's top and ends 0.14 above it, so the two
                // overlap and no gap shows between them.
                Add("Shade", PrimitiveType.Cylinder, new Vector3(0f, top + 0.06f, 0f), new Vector3(s.X * 1.7f, 0.16f, s.Z * 1.7f), l.Shade);
                break;
            case Look.Teapot:
                // These offsets are fixed for the one 0.22 wide teapot: the spout is centred just
                // outside its 0.11 radius and the lid at its top of 0.1. They need changing
                // together with its size.
                Add("Spout", PrimitiveType.Cylinder, new Vector3(0.12f, 0.02f, 0f), new Vector3(0.03f, 0.1f, 0.03f), prop.Material);
                go.Transform.Find("Spout")!.LocalRotation = Quaternion.Euler(0f, 0f, -50f);
                Add("Lid", PrimitiveType.Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(0.06f, 0.04f, 0.06f), l.Beard);
                break;
            case Look.BirdBath:
                // The basin rests on its own stone pedestal (scenery), and holds a little water.
                Add("Water", PrimitiveType.Cylinder, new Vector3(0f, top + 0.002f, 0f), new Vector3(s.X * 0.82f, 0.01f, s.Z * 0.82f), l.Water);
                // The lip is a full disc and not a ring, ending 0.005 above the basin's top while
                // the water ends at 0.007. That 0.002 keeps the water in sight, so raising the lip
                // means raising the water too.
                Add("Lip", PrimitiveType.Cylinder, new Vector3(0f, top - 0.01f, 0f), new Vector3(s.X * 1.05f, 0.03f, s.Z * 1.05f), prop.Material);
                break;
        }
    }
}
