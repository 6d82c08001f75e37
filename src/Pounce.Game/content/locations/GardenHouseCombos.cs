using GameLogic.Session;
using Pounce.Engine;
using static Pounce.Game.Locations.GardenHouseLocation;
using PropSounds = Pounce.Game.Locations.LocationKit.PropSounds;
using Shape = Pounce.Game.Locations.LocationKit.Shape;

namespace Pounce.Game.Locations;

/// <summary>
/// The garden's three combos: a row of gnomes along the front bed that topple like dominoes, four flower
/// pots on the ends of the deck steps (their end spills soil across the steps, which then block the way),
/// and the patio table laid for lunch (its end brings the parasol down across the deck beside it).
/// </summary>
public static class GardenHouseCombos
{
    public const string GnomeRowComboId = "garden_house_combo_gnome_row";
    public const string StepPotsComboId = "garden_house_combo_step_pots";
    public const string PatioTableComboId = "garden_house_combo_patio_table";

    /// <summary>Every combo of the garden.</summary>
    public static readonly string[] ComboIds = [GnomeRowComboId, StepPotsComboId, PatioTableComboId];

    public const string JugId = "garden_house_lemonade_jug";
    public const string GlassId = "garden_house_glass";

    /// <summary>Where the patio table stands on the deck.</summary>
    public static readonly Vector3 PatioTable = new(-4.2f, Deck, 2.4f);

    /// <summary>The spilled soil's navigation block across the middle steps.</summary>
    public static readonly (Vector3 Center, Vector3 Size) StepsBlock = (new(0f, 0.15f, 0.6f), new(2.4f, 0.3f, 0.8f));

    /// <summary>The fallen parasol's navigation block on the deck between the table and the house.</summary>
    public static readonly (Vector3 Center, Vector3 Size) ParasolBlock = (new(-4.2f, Deck + 0.2f, 3.4f), new(2.4f, 0.4f, 0.9f));

    public sealed record Built(ComboController GnomeRow, ComboController StepPots, ComboController PatioTable);

    internal static Built Build(SceneBuilder builder, Transform props, PropSounds sounds)
    {
        var root = builder.Create("Combos", props);
        var gnomes = LocationKit.Combo(builder, root.Transform, "Gnome Row Combo", GnomeRowComboId);
        var pots = LocationKit.Combo(builder, root.Transform, "Step Pots Combo", StepPotsComboId);
        var patio = LocationKit.Combo(builder, root.Transform, "Patio Table Combo", PatioTableComboId);
        var m = new Materials();

        // Four gnomes in coats of different colours, a hand's breadth apart, facing the lawn.
        for (var i = 0; i < 4; i++)
            gnomes.hitables.Add(AddProp(builder, gnomes.Transform,
                new Prop(GnomeId, Shape.Cylinder, new(0.16f, 0.24f, 0.16f), new(-6.4f + i * 0.21f, 0f, -0.3f), m.Coats[i], 0.9f, Look.Gnome), sounds));

        // A pot on each end of both steps.
        foreach (var (x, z, y) in new[] { (-1.0f, 0.8f, 0.2f), (1.0f, 0.8f, 0.2f), (-1.0f, 0.4f, 0.1f), (1.0f, 0.4f, 0.1f) })
            pots.hitables.Add(AddProp(builder, pots.Transform,
                new Prop(FlowerPotId, Shape.Cylinder, new(0.22f, 0.22f, 0.22f), new(x, y, z), m.Terracotta, 0.8f, Look.Pot), sounds));

        // The table laid for two: plates, a jug of lemonade and a glass.
        var t = PatioTable;
        var top = t.Y + 0.72f;
        LocationKit.Solid(builder, "Patio Table Top", root.Transform, new Vector3(t.X - 0.5f, top - 0.04f, t.Z - 0.5f), new Vector3(t.X + 0.5f, top, t.Z + 0.5f), m.TableTop);
        LocationKit.Solid(builder, "Patio Table Leg", root.Transform, new Vector3(t.X - 0.04f, t.Y, t.Z - 0.04f), new Vector3(t.X + 0.04f, top - 0.04f, t.Z + 0.04f), m.Metal);
        LocationKit.Solid(builder, "Patio Table Foot", root.Transform, new Vector3(t.X - 0.25f, t.Y, t.Z - 0.25f), new Vector3(t.X + 0.25f, t.Y + 0.03f, t.Z + 0.25f), m.Metal);
        foreach (var (x, z) in new[] { (-0.85f, 0f), (0.85f, 0f) })
        {
            LocationKit.Solid(builder, "Patio Chair Seat", root.Transform, new Vector3(t.X + x - 0.22f, t.Y + 0.42f, t.Z + z - 0.22f), new Vector3(t.X + x + 0.22f, t.Y + 0.46f, t.Z + z + 0.22f), m.Metal);
            LocationKit.Solid(builder, "Patio Chair Leg", root.Transform, new Vector3(t.X + x - 0.03f, t.Y, t.Z + z - 0.03f), new Vector3(t.X + x + 0.03f, t.Y + 0.42f, t.Z + z + 0.03f), m.Metal);
        }
        patio.hitables.Add(AddProp(builder, patio.Transform, new Prop(PatioPlateId, Shape.Cylinder, new(0.26f, 0.03f, 0.26f), new(t.X - 0.25f, top, t.Z), m.Plate, 0.35f), sounds));
        patio.hitables.Add(AddProp(builder, patio.Transform, new Prop(PatioPlateId, Shape.Cylinder, new(0.26f, 0.03f, 0.26f), new(t.X + 0.25f, top, t.Z), m.Plate, 0.35f), sounds));
        patio.hitables.Add(AddProp(builder, patio.Transform, new Prop(JugId, Shape.Cylinder, new(0.12f, 0.24f, 0.12f), new(t.X, top, t.Z + 0.3f), m.Lemonade, 0.6f, Look.Mug), sounds));
        patio.hitables.Add(AddProp(builder, patio.Transform, new Prop(GlassId, Shape.Cylinder, new(0.07f, 0.14f, 0.07f), new(t.X + 0.05f, top, t.Z - 0.3f), m.Glass, 0.2f), sounds));

        Blocker(builder, root.Transform, "Spilled Soil", pots, StepsBlock, (go, shown) =>
        {
            if (!shown) return;
            for (var i = 0; i < 5; i++)
                LocationKit.Solid(builder, "Soil Heap " + i, go.Transform, new Vector3(-1.1f + i * 0.45f, 0.1f + (i % 2) * 0.1f, 0.25f + (i % 3) * 0.2f),
                    new Vector3(-0.8f + i * 0.45f, 0.2f + (i % 2) * 0.1f, 0.55f + (i % 3) * 0.2f), m.Soil);
        });
        Blocker(builder, root.Transform, "Parasol", patio, ParasolBlock, (go, shown) =>
        {
            if (shown)
            {
                // Lying on the deck between the table and the house, its canopy open.
                var pole = LocationKit.Solid(builder, "Pole", go.Transform, new Vector3(t.X - 1.1f, t.Y + 0.02f, 3.35f), new Vector3(t.X + 0.6f, t.Y + 0.08f, 3.41f), m.Metal);
                pole.GetComponent<BoxCollider>()!.Enabled = false;
                var canopy = LocationKit.Piece(builder, "Canopy", go.Transform, PrimitiveType.Cylinder, new Vector3(t.X + 0.8f, t.Y + 0.4f, 3.4f), new Vector3(0.7f, 0.02f, 1.8f), m.Canopy);
                canopy.Transform.Rotation = Quaternion.Euler(0f, 0f, 80f);
            }
            else
            {
                LocationKit.Piece(builder, "Pole", go.Transform, PrimitiveType.Cylinder, new Vector3(t.X, t.Y + 1.15f, t.Z), new Vector3(0.04f, 1.15f, 0.04f), m.Metal);
                LocationKit.Piece(builder, "Canopy", go.Transform, PrimitiveType.Cylinder, new Vector3(t.X, t.Y + 2.2f, t.Z), new Vector3(1.8f, 0.05f, 1.8f), m.Canopy);
                LocationKit.Piece(builder, "Canopy Top", go.Transform, PrimitiveType.Sphere, new Vector3(t.X, t.Y + 2.3f, t.Z), new Vector3(0.6f, 0.2f, 0.6f), m.Canopy);
            }
        });
        return new Built(gnomes, pots, patio);
    }

    /// <summary>Highlights: the gnomes pulse as a row until their combo has been played here, each pot until it is knocked, the table's things as a set.</summary>
    public static void Highlight(Built combos)
    {
        LocationKit.PulseTogether(combos.GnomeRow, new Color(0.88f, 0.16f, 0.16f));
        LocationKit.PulseEach(combos.StepPots.hitables, combos.StepPots);
        LocationKit.PulseTogether(combos.PatioTable, new Color(0.96f, 0.96f, 0.92f));
    }

    private sealed class Materials
    {
        public readonly Material[] Coats =
        [
            new("Gnome Coat Blue", new Color(0.2f, 0.4f, 0.8f)), new("Gnome Coat Green", new Color(0.2f, 0.6f, 0.3f)),
            new("Gnome Coat Yellow", new Color(0.95f, 0.75f, 0.2f)), new("Gnome Coat Purple", new Color(0.55f, 0.3f, 0.7f)),
        ];
        public readonly Material Terracotta = new("Terracotta", new Color(0.78f, 0.42f, 0.26f));
        public readonly Material Soil = new("Spilled Soil", new Color(0.38f, 0.26f, 0.16f));
        public readonly Material TableTop = new("Patio Table", new Color(0.96f, 0.96f, 0.94f));
        public readonly Material Metal = new("Garden Metal", new Color(0.3f, 0.32f, 0.3f));
        public readonly Material Plate = new("White", new Color(0.97f, 0.96f, 0.92f));
        public readonly Material Lemonade = new("Glass", new Color(0.98f, 0.92f, 0.45f));
        public readonly Material Glass = new("Glass", new Color(0.7f, 0.85f, 0.9f));
        public readonly Material Canopy = new("Parasol", new Color(0.95f, 0.45f, 0.3f));
    }

    /// <summary>A navigation block that a combo's end switches on, shown in one pose while on and another while off.</summary>
    private static void Blocker(SceneBuilder builder, Transform parent, string name, ComboController combo, (Vector3 Center, Vector3 Size) block, Action<GameObject, bool> pose)
    {
        // At the origin, so its poses are laid out in the garden's own coordinates.
        var obstacle = LocationKit.ComboBlock(builder, parent, name, combo, Vector3.Zero, block.Center, block.Size);
        var on = builder.Create(name + " Down", obstacle.Transform);
        pose(on, true);
        var off = builder.Create(name + " Up", obstacle.Transform);
        pose(off, false);
        LocationKit.ShowPoses(obstacle, on, off);
    }
}
