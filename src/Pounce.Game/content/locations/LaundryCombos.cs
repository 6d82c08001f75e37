using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The laundry's three combos: the coin jars on the counter, the stacks of folded shirts on the south
/// folding table (their end spills the laundry bags into the west aisle) and the bleach bottles along the
/// back room's shelf (their end brings the box pile down across the back room's door). The spills are
/// navigation obstacles while they lie there.
/// </summary>
public static class LaundryCombos
{
    public const string CounterComboId = "laundry_combo_counter";
    public const string FoldingTableComboId = "laundry_combo_folding_table";
    public const string BackRoomComboId = "laundry_combo_back_room";

    public static readonly string[] ComboIds = [CounterComboId, FoldingTableComboId, BackRoomComboId];

    public const string CoinJarId = "laundry_coin_jar";
    public const string ShirtsId = "laundry_folded_shirts";
    public const string BleachId = "laundry_bleach_bottle";

    public static readonly Vector3[] CoinJars = [new(1.55f, 1.0f, -4.3f), new(1.85f, 1.0f, -4.3f), new(2.15f, 1.0f, -4.3f)];
    public static readonly Vector3[] ShirtStacks = [new(-5.0f, 0.9f, -1.2f), new(-4.2f, 0.9f, -1.2f), new(-3.4f, 0.9f, -1.2f), new(-2.6f, 0.9f, -1.2f)];
    public static readonly Vector3[] BleachBottles = [new(7.2f, 0.8f, -2.4f), new(7.2f, 0.8f, -1.8f), new(7.2f, 0.8f, -1.2f), new(7.2f, 0.8f, -0.6f), new(7.2f, 0.8f, 0f)];

    /// <summary>The spills' obstacles: the laundry bags in the west aisle and the boxes in the back room's door.</summary>
    public static readonly Vector3 BagsSpill = new(-6.35f, 0f, -1.2f);
    public static readonly Vector3 BoxesSpill = new(4.7f, 0f, -0.2f);

    public sealed record Built(ComboController Counter, ComboController FoldingTable, ComboController BackRoom, Material BleachMaterial);

    internal static Built Build(SceneBuilder builder, Transform props, PropSounds sounds)
    {
        var m = new LaundryLocation.Materials();
        var root = builder.Create("Combos", props);
        var counter = Combo(builder, root.Transform, "Counter Coin Jars Combo", CounterComboId);
        foreach (var at in CoinJars) LaundryLocation.AddProp(builder, counter.Transform, new Prop(CoinJarId, Shape.Cylinder, new(0.14f, 0.2f, 0.14f), at, m.Glass, 0.45f), sounds);
        var table = Combo(builder, root.Transform, "Folding Table Shirts Combo", FoldingTableComboId);
        Material[] shirts = [m.Shirt, m.TowelBlue, m.Towel, m.Purple];
        for (var i = 0; i < ShirtStacks.Length; i++)
            LaundryLocation.AddProp(builder, table.Transform, new Prop(ShirtsId, Shape.Box, new(0.3f, 0.14f, 0.24f), ShirtStacks[i], shirts[i], 0.35f), sounds);
        var backRoom = Combo(builder, root.Transform, "Back Room Bleach Combo", BackRoomComboId);
        foreach (var at in BleachBottles) LaundryLocation.AddProp(builder, backRoom.Transform, new Prop(BleachId, Shape.Cylinder, new(0.12f, 0.3f, 0.12f), at, m.Bleach, 0.45f), sounds);
        foreach (var combo in new[] { counter, table, backRoom })
        {
            combo.hitables = [.. combo.Transform.Children().Select(c => c.GameObject.GetComponent<Hitable>()!)];
            LaundryLocation.DressProps(builder, combo.Transform, m);
        }

        var spills = builder.Create("Combo Spills");
        Spill(builder, spills.Transform, "Laundry Bags", table, BagsSpill, new Vector3(1.5f, 0.5f, 0.8f), new Vector3(0.6f, 0f, 0.9f), m.Paper, m.TowelBlue);
        Spill(builder, spills.Transform, "Box Pile", backRoom, BoxesSpill, new Vector3(1.0f, 0.5f, 1.6f), new Vector3(0.1f, 0f, -1.4f), m.Wicker, m.Paper);
        return new Built(counter, table, backRoom, m.Bleach);
    }

    private static IEnumerable<Transform> Children(this Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    /// <summary>
    /// Three sacks or boxes standing neatly at <paramref name="uprightOffset"/> from the spill; when the
    /// combo ends they lie across the way, blocking walkers and paths until the level is restored.
    /// </summary>
    private static void Spill(SceneBuilder builder, Transform parent, string name, ComboController combo, Vector3 at, Vector3 size, Vector3 uprightOffset, Material a, Material b)
    {
        var obstacle = ComboBlock(builder, parent, name, combo, at, new Vector3(0f, size.Y / 2f, 0f), size);
        var go = obstacle.GameObject;

        var upright = builder.Create("Upright", go.Transform);
        upright.Transform.LocalPosition = uprightOffset;
        var toppled = builder.Create("Spilled", go.Transform);
        for (var i = 0; i < 3; i++)
        {
            var material = i == 1 ? b : a;
            Piece(builder, "Stacked " + i, upright.Transform, PrimitiveType.Cube, new Vector3(0f, 0.2f + i * 0.38f, 0f), new Vector3(0.42f, 0.38f, 0.42f), material);
            var lying = Piece(builder, "Lying " + i, toppled.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.42f, 0.36f, 0.42f), material);
            lying.Transform.LocalPosition = new Vector3((i - 1) * size.X * 0.32f, 0.18f, (i - 1) * size.Z * 0.3f);
            lying.Transform.LocalRotation = Quaternion.Euler(0f, 25f * i, i == 2 ? 15f : 0f);
        }
        var blocker = toppled.AddComponent<BoxCollider>();
        blocker.Center = new Vector3(0f, 0.2f, 0f);
        blocker.Size = new Vector3(size.X, 0.4f, size.Z);
        toppled.IsStatic = true;
        ShowPoses(obstacle, toppled, upright);
    }

    /// <summary>
    /// The combos' highlights: the coin jars pulse together until their combo has been played once here,
    /// each shirt stack until it is knocked, and the bleach bottles go plain one by one as they count.
    /// </summary>
    public static void Highlight(Built combos)
    {
        PulseTogether(combos.Counter, OwnColor(combos.Counter.hitables[0]));
        PulseEach(combos.FoldingTable.hitables, combos.FoldingTable);
        PulseInTurn(combos.BackRoom, combos.BleachMaterial, "Bleach Bottle Highlight");
    }
}
