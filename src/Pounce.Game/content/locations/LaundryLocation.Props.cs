/*
 * Dresses props that already stand in the scene by hanging small coloured pieces under them,
 * builds the counter bell, and gives developers keys for starting the carts and hanger rail.
 * DressProps walks the direct children of the transform it is given, picks a set of details by
 * object name and adds each through Detail, with DressHanger and DressHangerRack handling the two
 * props whose plain body is hidden first. The props must exist before that call:
 * LaundryCombos.Build adds each combo's props, collects their Hitable components and only then
 * dresses them. The bell is built separately in BuildStaticHitables, as an unscaled object with
 * its own collider and Hitable. LaundryTestKeys shares nothing with the dressing code and only
 * polls input.
 */
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// What makes the shop's props read as what they are: caps, labels and handles on the bottles, laundry in
/// the baskets, stripes on the towels, the hook of a hanger, the stripes and legs of the wet-floor sign;
/// and the counter bell, which stays on the counter and scores each time it is rung.
/// </summary>
public sealed partial class LaundryLocation
{
    /// <summary>
    /// Serves both as the bell's object name and as its Hitable id, so changing it changes both
    /// together.
    /// </summary>
    public const string CounterBellId = "laundry_counter_bell";

    /// <summary>Where the counter bell stands, on the counter's front edge by the till.</summary>
    public static readonly Vector3 CounterBell = new(1.2f, 1.0f, -4.2f);

    // A detail in the prop's own (scaled) space: a box's sides are at ±0.5, a cylinder's top at y = 1.
    private static GameObject Detail(SceneBuilder builder, Transform prop, string name, PrimitiveType type, Vector3 at, Vector3 scale, Material material, float yaw = 0f)
    {
        // Parenting to the prop makes position and scale fractions of the prop's size, so a label
        // 1.04 wide is 4% wider than its prop whatever the prop measures.
        var piece = Piece(builder, name, prop, type, at, scale, material);
        // Yaw turns a piece about the vertical axis only. Callers that need a tilt about X or Z
        // set LocalRotation on the returned piece instead, which replaces any yaw given here.
        if (yaw != 0f) piece.Transform.LocalRotation = Quaternion.Euler(0f, yaw, 0f);
        return piece;
    }

    /// <summary>
    /// Adds the details for each direct child of props whose name has a case below; a child with
    /// another name stays as it is. Nothing checks for earlier details, so a second call on the
    /// same parent would add a second set.
    /// </summary>
    internal static void DressProps(SceneBuilder builder, Transform props, Materials m)
    {
        // Details go under the prop, not under props, so ChildCount stays the same while the loop
        // runs.
        for (var i = 0; i < props.ChildCount; i++)
        {
            var t = props.GetChild(i);
            // The names are plain literals that must equal the ids the props are built with, such
            // as CoinJarId, ShirtsId and BleachId in LaundryCombos. Renaming an id there without
            // its case here still compiles but leaves that prop undressed.
            switch (t.Name)
            {
                case "laundry_detergent_bottle":
                    Detail(builder, t, "Cap", PrimitiveType.Cylinder, new(0.22f, 0.56f, 0f), new(0.4f, 0.07f, 0.7f), m.Cap);
                    Detail(builder, t, "Handle", PrimitiveType.Cube, new(-0.3f, 0.32f, 0f), new(0.22f, 0.3f, 0.9f), m.Orange);
                    // At 1.04 deep the label stands 0.02 proud of the box's front and back. In
                    // width it runs from -0.35 to 0.45, so it stays inside the sides.
                    Detail(builder, t, "Label", PrimitiveType.Cube, new(0.05f, -0.08f, 0f), new(0.8f, 0.42f, 1.04f), m.Label);
                    break;
                case "laundry_softener_bottle":
                case "laundry_bleach_bottle":
                    // The cap is centred at 1.06 with a half height of 0.08, so it spans 0.98 to
                    // 1.14 and sinks slightly into the bottle's top at 1, leaving no gap. Only its
                    // colour tells bleach from softener.
                    Detail(builder, t, "Cap", PrimitiveType.Cylinder, new(0f, 1.06f, 0f), new(0.5f, 0.08f, 0.5f), t.Name == "laundry_bleach_bottle" ? m.Red : m.Cap);
                    Detail(builder, t, "Label", PrimitiveType.Cylinder, new(0f, -0.1f, 0f), new(1.04f, 0.35f, 1.04f), m.Label);
                    break;
                case "laundry_spray_bottle":
                    Detail(builder, t, "Trigger Head", PrimitiveType.Cube, new(0.15f, 1.12f, 0f), new(0.9f, 0.16f, 0.5f), m.Dark);
                    Detail(builder, t, "Nozzle", PrimitiveType.Cube, new(0.7f, 1.12f, 0f), new(0.4f, 0.08f, 0.25f), m.Red);
                    break;
                case "laundry_laundry_basket":
                    Detail(builder, t, "Rim", PrimitiveType.Cube, new(0f, 0.47f, 0f), new(1.06f, 0.08f, 1.06f), m.Cap);
                    // Spans 0.30 to 0.60 in height, so the heap rises above the rim, which ends at
                    // 0.51.
                    Detail(builder, t, "Laundry", PrimitiveType.Cube, new(0f, 0.45f, 0f), new(0.86f, 0.3f, 0.82f), m.Towel);
                    Detail(builder, t, "Shirt", PrimitiveType.Cube, new(0.2f, 0.55f, 0.1f), new(0.4f, 0.2f, 0.5f), m.Shirt, 20f);
                    // The holes are dark plates rather than openings: centred at 0.51 and 0.02
                    // thick, they cover 0.50 to 0.52, just outside the basket's side.
                    foreach (var side in new[] { -0.51f, 0.51f })
                        Detail(builder, t, "Handle Hole", PrimitiveType.Cube, new(side, 0.25f, 0f), new(0.02f, 0.18f, 0.4f), m.Dark);
                    break;
                case "laundry_towel_stack":
                    // The two bands cover -0.32 to -0.02 and 0.19 to 0.49, so the prop's own
                    // colour shows between them as another towel.
                    Detail(builder, t, "Towel Stripe Low", PrimitiveType.Cube, new(0f, -0.17f, 0f), new(1.02f, 0.3f, 1.02f), m.TowelBlue);
                    Detail(builder, t, "Towel Stripe High", PrimitiveType.Cube, new(0f, 0.34f, 0f), new(1.02f, 0.3f, 1.02f), m.Label);
                    break;
                case "laundry_clothes_peg_box":
                    // Pegs stand at x = -0.3, -0.1, 0.1 and 0.3. The remainder k % 2 shifts z
                    // between -0.1 and 0.1 and swaps the material, giving a staggered row.
                    for (var k = 0; k < 4; k++)
                        Detail(builder, t, "Peg " + k, PrimitiveType.Cube, new(-0.3f + k * 0.2f, 0.7f, (k % 2) * 0.2f - 0.1f), new(0.08f, 0.5f, 0.2f), k % 2 == 0 ? m.Wicker : m.Label);
                    break;
                case "laundry_lint_roller":
                    Detail(builder, t, "Handle", PrimitiveType.Cube, new(0f, 1.6f, 0f), new(0.4f, 0.7f, 0.4f), m.Dark);
                    break;
                case "laundry_hanger":
                    DressHanger(builder, t, m);
                    break;
                case "laundry_button_jar":
                case "laundry_coin_jar":
                    Detail(builder, t, "Lid", PrimitiveType.Cylinder, new(0f, 1.05f, 0f), new(1.05f, 0.08f, 1.05f), t.Name == "laundry_coin_jar" ? m.Chrome : m.Red);
                    // The filling spans -0.95 to 0.25 in height and is 0.9 wide, so it stays
                    // within the jar's walls and leaves the upper part empty.
                    Detail(builder, t, t.Name == "laundry_coin_jar" ? "Coins" : "Buttons", PrimitiveType.Cylinder, new(0f, -0.35f, 0f), new(0.9f, 0.6f, 0.9f), t.Name == "laundry_coin_jar" ? m.Coins : m.Purple);
                    break;
                case "laundry_sewing_kit":
                    Detail(builder, t, "Lid Strap", PrimitiveType.Cube, new(0f, 0.5f, 0f), new(1.02f, 0.1f, 0.2f), m.Red);
                    Detail(builder, t, "Pin Cushion", PrimitiveType.Sphere, new(0.3f, 0.6f, 0.2f), new(0.3f, 0.4f, 0.4f), m.Red);
                    break;
                case "laundry_plastic_chair":
                    // The seat is the prop's body; a tall back and four thin legs make it a chair.
                    Detail(builder, t, "Chair Back", PrimitiveType.Cube, new(0f, 0.95f, -0.45f), new(1f, 1.0f, 0.1f), m.Orange);
                    // Only the body's renderer is switched off, so the prop object stays active
                    // and the child pieces still draw. The body must have a MeshRenderer, or this
                    // line throws.
                    t.GameObject.GetComponent<MeshRenderer>()!.Enabled = false;
                    // The seat's underside is at 0.42 - 0.08 = 0.34, exactly where the legs end
                    // (-0.08 + 0.42). Move or resize one and the other has to follow.
                    Detail(builder, t, "Seat", PrimitiveType.Cube, new(0f, 0.42f, 0f), new(1f, 0.16f, 1f), m.Orange);
                    foreach (var (x, z) in new[] { (-0.42f, -0.42f), (0.42f, -0.42f), (-0.42f, 0.42f), (0.42f, 0.42f) })
                        Detail(builder, t, "Leg", PrimitiveType.Cube, new(x, -0.08f, z), new(0.08f, 0.84f, 0.08f), m.Steel);
                    break;
                case "laundry_magazine_rack":
                    for (var k = 0; k < 3; k++)
                        Detail(builder, t, "Magazine " + k, PrimitiveType.Cube, new(-0.28f + k * 0.28f, 0.38f, 0f), new(0.24f, 0.5f, 0.7f), k == 1 ? m.Sign : k == 0 ? m.Red : m.Yellow);
                    break;
                case "laundry_potted_fern":
                    Detail(builder, t, "Fronds", PrimitiveType.Sphere, new(0f, 1.9f, 0f), new(1.5f, 1.4f, 1.5f), m.Leaves);
                    break;
                case "laundry_vending_cup":
                    Detail(builder, t, "Coffee", PrimitiveType.Cylinder, new(0f, 1.0f, 0f), new(0.85f, 0.02f, 0.85f), m.Wood);
                    break;
                case "laundry_umbrella_stand":
                    Detail(builder, t, "Umbrella", PrimitiveType.Cylinder, new(0.1f, 1.5f, 0f), new(0.3f, 0.9f, 0.3f), m.Red);
                    Detail(builder, t, "Umbrella Handle", PrimitiveType.Cube, new(0.1f, 2.4f, 0f), new(0.5f, 0.1f, 0.12f), m.Wood);
                    break;
                case "laundry_wet_floor_sign":
                    // A yellow A-frame: a black stripe with a slipping figure's head and a darker foot.
                    Detail(builder, t, "Warning Stripe", PrimitiveType.Cube, new(0f, 0.15f, 0f), new(1.02f, 0.1f, 1.02f), m.Dark);
                    Detail(builder, t, "Figure Head", PrimitiveType.Sphere, new(0f, 0.32f, 0.51f), new(0.12f, 0.08f, 0.02f), m.Dark);
                    // The lean is about Z, which Detail's yaw cannot give, so it is set on the
                    // returned piece.
                    Detail(builder, t, "Figure Body", PrimitiveType.Cube, new(0.03f, 0.05f, 0.51f), new(0.08f, 0.3f, 0.02f), m.Dark).Transform.LocalRotation = Quaternion.Euler(0f, 0f, 25f);
                    Detail(builder, t, "Top Handle", PrimitiveType.Cube, new(0f, 0.52f, 0f), new(0.5f, 0.06f, 0.3f), m.Dark);
                    break;
                case "laundry_cash_register":
                    Detail(builder, t, "Screen", PrimitiveType.Cube, new(0f, 0.75f, -0.3f), new(0.6f, 0.5f, 0.1f), m.Dark);
                    Detail(builder, t, "Keys", PrimitiveType.Cube, new(0f, 0.51f, 0.15f), new(0.8f, 0.04f, 0.5f), m.Panel);
                    Detail(builder, t, "Drawer", PrimitiveType.Cube, new(0f, -0.3f, 0.51f), new(0.9f, 0.3f, 0.02f), m.Chrome);
                    break;
                case "laundry_radio":
                    // A quarter turn about X points the cylinder's axis out of the front, so its
                    // 0.02 Y scale becomes the speaker's thickness and its 0.6 Z scale becomes its
                    // height.
                    Detail(builder, t, "Speaker", PrimitiveType.Cylinder, new(-0.22f, 0f, 0.51f), new(0.4f, 0.02f, 0.6f), m.Dark).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
                    Detail(builder, t, "Aerial", PrimitiveType.Cube, new(0.35f, 1.2f, 0f), new(0.03f, 1.6f, 0.1f), m.Chrome);
                    break;
                case "laundry_fan":
                    Detail(builder, t, "Fan Guard", PrimitiveType.Cylinder, new(0f, 0.3f, 0.55f), new(1f, 0.1f, 1f), m.Chrome).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
                    Detail(builder, t, "Fan Blades", PrimitiveType.Cube, new(0f, 0.3f, 0.5f), new(0.9f, 0.15f, 0.1f), m.Cap);
                    break;
                case "laundry_lost_sock_bin":
                    Detail(builder, t, "Socks", PrimitiveType.Sphere, new(0f, 1.0f, 0f), new(0.85f, 0.4f, 0.85f), m.Sock);
                    Detail(builder, t, "Odd Sock", PrimitiveType.Cube, new(0.2f, 1.2f, 0f), new(0.5f, 0.1f, 0.22f), m.Shirt);
                    break;
                case "laundry_wall_poster":
                    Detail(builder, t, "Poster Bubble", PrimitiveType.Sphere, new(-0.6f, 0.1f, 0f), new(0.2f, 0.4f, 0.5f), m.SignBubble);
                    // Larger than the poster in Y and Z but thinner in X (0.9 against 1), the
                    // frame shows as a border 0.03 wide and leaves the poster's faces uncovered.
                    // It is created second, then moved ahead of the bubble in child order.
                    Detail(builder, t, "Poster Frame", PrimitiveType.Cube, new(0f, 0f, 0f), new(0.9f, 1.06f, 1.06f), m.Label).Transform.SetAsFirstSibling();
                    break;
                case "laundry_ironing_board":
                    Detail(builder, t, "Board Cover Trim", PrimitiveType.Cube, new(0f, 0f, 0f), new(1.01f, 1.05f, 0.6f), m.Label);
                    break;
                case "laundry_iron":
                    Detail(builder, t, "Sole Plate", PrimitiveType.Cube, new(0f, -0.45f, 0.05f), new(1.05f, 0.15f, 1.0f), m.Chrome);
                    Detail(builder, t, "Iron Handle", PrimitiveType.Cube, new(0f, 0.8f, -0.1f), new(0.4f, 0.5f, 0.6f), m.Dark);
                    break;
                case "laundry_steam_press":
                    Detail(builder, t, "Press Lid", PrimitiveType.Cube, new(0f, 0.6f, 0f), new(1.04f, 0.2f, 1.04f), m.Panel);
                    Detail(builder, t, "Press Handle", PrimitiveType.Cube, new(0f, 0.75f, 0.55f), new(0.8f, 0.1f, 0.1f), m.Red);
                    break;
                case "laundry_hanger_rack":
                    DressHangerRack(builder, t, m);
                    break;
                case "laundry_shoe_rack":
                    // The middle shoe is red. Comparing x with 0f is exact here because the value
                    // comes straight from this array, with no arithmetic.
                    foreach (var x in new[] { -0.3f, 0f, 0.3f })
                        Detail(builder, t, "Shoe", PrimitiveType.Cube, new(x, 0.6f, 0.05f), new(0.2f, 0.25f, 0.9f), x == 0f ? m.Red : m.Dark);
                    break;
                case "laundry_mirror":
                    // Covers z from -0.55 to -0.05, so the frame edges the mirror from behind and
                    // its front at 0.5 stays clear.
                    Detail(builder, t, "Mirror Frame", PrimitiveType.Cube, new(0f, 0f, -0.3f), new(1.1f, 1.06f, 0.5f), m.Wood);
                    break;
                case "laundry_sock_pile":
                    Detail(builder, t, "Striped Sock", PrimitiveType.Cube, new(0.1f, 0.6f, 0.1f), new(0.8f, 0.4f, 0.3f), m.Shirt, 30f);
                    Detail(builder, t, "Blue Sock", PrimitiveType.Cube, new(-0.2f, 0.5f, -0.2f), new(0.7f, 0.4f, 0.3f), m.TowelBlue, -20f);
                    break;
                case "laundry_folded_shirts":
                    // A band from -0.17 to 0.17 in another colour splits the box into three
                    // layers, so one prop reads as a stack.
                    Detail(builder, t, "Shirt Middle", PrimitiveType.Cube, new(0f, 0f, 0f), new(1.02f, 0.34f, 1.02f), m.Label);
                    Detail(builder, t, "Collar", PrimitiveType.Cube, new(0f, 0.52f, 0.3f), new(0.4f, 0.06f, 0.2f), m.Label);
                    break;
            }
        }
    }

    /// <summary>A wire coat hanger lying on the table: the prop's plate is hidden behind its bar, shoulders and hook.</summary>
    private static void DressHanger(SceneBuilder builder, Transform t, Materials m)
    {
        t.GameObject.GetComponent<MeshRenderer>()!.Enabled = false;
        Detail(builder, t, "Bar", PrimitiveType.Cube, new(0f, 0f, -0.42f), new(1f, 0.8f, 0.1f), m.Chrome);
        // In the prop's own space the plate is a unit square: each shoulder runs from a bar end to the hook's foot.
        foreach (var side in new[] { -1f, 1f })
        {
            // Both shoulders start at the bar's ends and meet at x = 0, z = 0.3, just inside the
            // hook, which begins at z = 0.29.
            var from = new Vector3(side * 0.5f, 0f, -0.42f);
            var to = new Vector3(0f, 0f, 0.3f);
            var length = (to - from).Magnitude;
            // The cube is centred on the midpoint and stretched along X to the full distance. For
            // the left side that is the square root of 0.5² + 0.72², about 0.88.
            var shoulder = Detail(builder, t, "Shoulder", PrimitiveType.Cube, (from + to) * 0.5f, new(length, 0.8f, 0.08f), m.Chrome);
            // Positive yaw swings +X towards -Z, so the angle is negated to point the cube along
            // the line. The left shoulder gets about -55 degrees and the right about -125.
            shoulder.Transform.LocalRotation = Quaternion.Euler(0f, -MathF.Atan2(to.Z - from.Z, to.X - from.X) * 180f / MathF.PI, 0f);
        }
        Detail(builder, t, "Hook", PrimitiveType.Cube, new(0f, 0f, 0.4f), new(0.05f, 0.8f, 0.22f), m.Chrome);
        Detail(builder, t, "Hook Tip", PrimitiveType.Cube, new(0.06f, 0f, 0.5f), new(0.15f, 0.8f, 0.05f), m.Chrome);
    }

    /// <summary>A chrome clothes rail on wheels with three shirts on it.</summary>
    private static void DressHangerRack(SceneBuilder builder, Transform t, Materials m)
    {
        // Hides the solid block; the rail, base, posts and shirts are child objects with renderers
        // of their own.
        t.GameObject.GetComponent<MeshRenderer>()!.Enabled = false;
        Detail(builder, t, "Rail", PrimitiveType.Cube, new(0f, 0.48f, 0f), new(1f, 0.03f, 0.1f), m.Chrome);
        Detail(builder, t, "Base", PrimitiveType.Cube, new(0f, -0.48f, 0f), new(1f, 0.03f, 1f), m.Chrome);
        foreach (var side in new[] { -0.48f, 0.48f })
            Detail(builder, t, "Post", PrimitiveType.Cube, new(side, 0f, 0f), new(0.04f, 1f, 0.1f), m.Chrome);
        Material[] shirts = [m.Shirt, m.TowelBlue, m.Towel];
        // Three shirts at 0.28 spacing sit centred at -0.28, 0 and 0.28. A fourth entry would land
        // at 0.56, outside the post at 0.48, so the spacing must change with the count.
        for (var k = 0; k < shirts.Length; k++)
            Detail(builder, t, "Hanging Shirt " + k, PrimitiveType.Cube, new(-0.28f + k * 0.28f, 0.18f, 0f), new(0.08f, 0.5f, 0.9f), shirts[k]);
    }

    /// <summary>The counter bell: brass on a black foot, fixed to the counter, scoring when the cat rings it.</summary>
    private static void BuildStaticHitables(SceneBuilder builder, Transform props, Materials m, PropSounds sounds)
    {
        var bell = builder.Create(CounterBellId, props);
        // Position is in world space, so the bell lands on the counter wherever its parent stands.
        bell.Transform.Position = CounterBell;
        bell.IsStatic = true;
        Piece(builder, "Bell Foot", bell.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.015f, 0f), new Vector3(0.14f, 0.015f, 0.14f), m.Dark);
        Piece(builder, "Bell Dome", bell.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.05f, 0f), new Vector3(0.12f, 0.09f, 0.12f), m.Coins);
        Piece(builder, "Bell Button", bell.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.02f, 0.015f, 0.02f), m.Chrome);
        var box = bell.AddComponent<BoxCollider>();
        // Centre and size give a box from 0 to 0.11 in height, resting on the counter and covering
        // foot and dome; only the button's tip, at 0.115, rises above it.
        box.Center = new Vector3(0f, 0.055f, 0f);
        box.Size = new Vector3(0.14f, 0.11f, 0.14f);
        var hitable = bell.AddComponent<Hitable>();
        hitable.id = CounterBellId;
        // The same knock is used for both of the Hitable's sounds, collision and hit.
        hitable.onCollisionSound = sounds.Knock;
        hitable.onHitSound = sounds.Knock;
        bell.AddComponent<RestoreLevelListener>();
    }
}

/// <summary>
/// Development keys for the laundry's pieces until the cat reaches them in play: C sets the carts off, U
/// starts the rail of hangers.
/// </summary>
public sealed class LaundryTestKeys : Behaviour
{
    /// <summary>
    /// Update reads both keys each frame, so a new binding applies from the next one.
    /// </summary>
    public KeyCode cartsKey = KeyCode.C;
    public KeyCode railKey = KeyCode.U;

    protected override void Update()
    {
        // GetKeyDown is true only in the frame the key goes down, so holding C starts the carts
        // once. One press sets off both, north before east, looked up by id rather than by
        // reference.
        if (Input.GetKeyDown(cartsKey))
        {
            ActableBase.ActById(LaundryPlay.CartNorthId);
            ActableBase.ActById(LaundryPlay.CartEastId);
        }
        if (Input.GetKeyDown(railKey)) ActableBase.ActById(LaundryPlay.HangerRailId);
    }
}
