/*
 * Build makes one set of materials and a common root, places the collectibles, then builds two
 * carts and a hanger rail. BuildCart and BuildHangerRail each return the thing that moves, and
 * Build hands it to an ActingZone with a box on the floor, so a mover has to exist before its
 * zone. The carts follow their route arrays through PointsDriver, while the rail's carriers follow
 * closed splines whose control points come from Oval. Routes and zone boxes are separate numbers,
 * so moving one means moving the other.
 */
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The laundry's moving things and finds: two wheeled laundry carts that set off round their aisles when
/// the cat first comes by (and carry whatever rides on them), a rail of shirts on hangers that goes round
/// behind the counter, and the coins, treats and gems that turn up over time, with the golden yarn on the
/// dryers and a gem on top of the back room's shelves.
/// </summary>
public static class LaundryPlay
{
    public const string CartNorthId = "laundry_cart_north";
    public const string CartEastId = "laundry_cart_east";
    /// <summary>
    /// The four carriers share this one id, so it names the whole rail and not a single carrier.
    /// </summary>
    public const string HangerRailId = "laundry_hanger_rail";
    public const string GoldenYarnId = "laundry_golden_yarn";

    /// <summary>The north cart's round along the machines aisle, and the east cart's round between the tables and the counter.</summary>
    public static readonly Vector3[] CartNorthRoute = [new(-6.2f, 0f, 4.2f), new(2.9f, 0f, 4.2f), new(2.9f, 0f, 3.0f), new(-6.2f, 0f, 3.0f)];
    /// <summary>
    /// BuildCart puts the cart on the first point and turns it towards the second, so a route needs
    /// at least two points and those two must differ.
    /// </summary>
    public static readonly Vector3[] CartEastRoute = [new(0.6f, 0f, -2.5f), new(3.2f, 0f, -2.5f), new(3.2f, 0f, 1.0f), new(0.6f, 0f, 1.0f)];

    /// <summary>The rail's centre, behind the counter under the ceiling.</summary>
    public static readonly Vector3 RailCenter = new(1.8f, 2.05f, -5.55f);

    /// <summary>
    /// One instance is made per Build and passed down, so both carts use the same Material objects.
    /// </summary>
    private sealed class PlayMaterials
    {
        public readonly Material Frame = new("Cart Frame", new Color(0.72f, 0.74f, 0.78f));
        public readonly Material Canvas = new("Cart Canvas", new Color(0.3f, 0.5f, 0.75f));
        public readonly Material Wheel = new("Cart Wheel", new Color(0.12f, 0.12f, 0.14f));
        public readonly Material Laundry = new("Cart Laundry", new Color(0.95f, 0.93f, 0.88f));
        public readonly Material Rail = new("Hanger Rail", new Color(0.6f, 0.62f, 0.66f));
        public readonly Material Hanger = new("Rail Hanger", new Color(0.85f, 0.86f, 0.9f));
        public readonly Material Cover = new("Dry Cleaning Cover", new Color(0.88f, 0.92f, 0.96f));
        public readonly Material[] Shirts =
        [
            new("Rail Shirt Red", new Color(0.85f, 0.28f, 0.3f)), new("Rail Shirt Blue", new Color(0.3f, 0.5f, 0.85f)),
            new("Rail Shirt Green", new Color(0.35f, 0.7f, 0.4f)), new("Rail Shirt Yellow", new Color(0.96f, 0.8f, 0.3f)),
        ];
    }

    public static void Build(SceneBuilder builder, LocationBuiltinConfig location, Transform props)
    {
        var m = new PlayMaterials();
        var root = builder.Create("Play Pieces");
        Collectibles(builder, root.Transform, RegularSpots, OneOffSpots);
        var north = BuildCart(builder, root.Transform, m, location, CartNorthId, "Cart North", CartNorthRoute);
        var east = BuildCart(builder, root.Transform, m, location, CartEastId, "Cart East", CartEastRoute);
        // The box encloses the whole north route with room to spare: x -7 to 3.6 around -6.2 to
        // 2.9, z 2.5 to 5.1 around 3.0 to 4.2.
        ActingZone(builder, root.Transform, "Machines Aisle Zone", (new Vector3(-7f, 0f, 2.5f), new Vector3(3.6f, 1.2f, 5.1f)), north);
        ActingZone(builder, root.Transform, "Counter Aisle Zone", (new Vector3(0.3f, 0f, -3.8f), new Vector3(3.9f, 1.2f, 1.2f)), east);
        var rail = BuildHangerRail(builder, root.Transform, m);
        // This box lies in front of the counter, away from the rail itself at z -5.55. It overlaps
        // the Counter Aisle Zone (z -3.8 to -2.6, x 0.3 to 3.9), so a cat there is in both.
        ActingZone(builder, root.Transform, "Counter Rail Zone", (new Vector3(-0.2f, 0f, -3.85f), new Vector3(3.9f, 1.6f, -2.6f)), rail);
    }

    // --- collectibles ---------------------------------------------------------------------------------

    private static readonly (string Id, Vector3 At)[] RegularSpots =
    [
        (CollectiblesContent.CoinSmallId, new(-3.5f, 0f, -2.6f)), (CollectiblesContent.CoinSmallId, new(-6.3f, 0f, 0.4f)),
        (CollectiblesContent.CoinSmallId, new(-3.6f, 0f, 0.4f)), (CollectiblesContent.CoinSmallId, new(-4.5f, 0f, 3.6f)),
        (CollectiblesContent.CoinSmallId, new(0.8f, 0f, 3.8f)), (CollectiblesContent.CoinSmallId, new(2.4f, 0f, -1.4f)),
        (CollectiblesContent.CoinSmallId, new(5.6f, 0f, -2.0f)), (CollectiblesContent.CoinSmallId, new(6.2f, 0f, 2.4f)),
        (CollectiblesContent.CoinSmallId, new(-2.0f, 0f, -4.4f)), (CollectiblesContent.CoinSmallId, new(-0.6f, 0f, 1.2f)),
        (CollectiblesContent.CoinBigId, new(-3.6f, 0.9f, 2.0f)), (CollectiblesContent.CoinBigId, new(-4.0f, 0.95f, 5.5f)),
        (CollectiblesContent.CoinBigId, new(2.9f, 1.0f, -4.1f)), (CollectiblesContent.CoinBigId, new(6.4f, 0.86f, 5.2f)),
        (CollectiblesContent.FishTreatId, new(-4.0f, 0.42f, -5.65f)), (CollectiblesContent.FishTreatId, new(5.4f, 0f, 2.0f)),
        (CollectiblesContent.FishTreatId, new(-6.4f, 0f, -3.8f)),
        (CollectiblesContent.GemSmallId, new(-7.55f, 1.84f, -3.3f)), (CollectiblesContent.GemSmallId, new(7.62f, 1.55f, -1.4f)),
        (CollectiblesContent.GemSmallId, new(1.15f, 0.95f, 5.5f)),
    ];

    /// <summary>
    /// The entries share one id and differ in key and place; the box pile is the one not marked as
    /// base.
    /// </summary>
    private static readonly (string Id, string Key, bool IsBase, Vector3 At)[] OneOffSpots =
    [
        (GoldenYarnId, "dryer_top", true, new(-7.55f, 1.84f, 4.6f)),
        (GoldenYarnId, "shelf_top", true, new(7.62f, 1.55f, 1.6f)),
        (GoldenYarnId, "under_the_table", true, new(-3.6f, 0f, -1.2f)),
        (GoldenYarnId, "on_the_box_pile", false, new(4.6f, 0.9f, 3.75f)),
    ];

    // --- carts ------------------------------------------------------------------------------------------

    /// <summary>A canvas laundry cart on a chrome frame and four castors, driven round its points by its agent; whatever lands in it rides along.</summary>
    private static MoveByPointsActable BuildCart(SceneBuilder builder, Transform parent, PlayMaterials m, LocationBuiltinConfig location, string id, string name, Vector3[] route)
    {
        var routeGroup = AddPointsGroup(builder, location, name + " Route", route);

        var cart = builder.Create(name, parent);
        cart.Transform.Position = route[0];
        // Facing the first leg puts the push bar, at local z -0.36, behind the cart. Both routes
        // set off along +x, a yaw of 90 degrees.
        cart.Transform.Rotation = Quaternion.LookRotation(route[1] - route[0], Vector3.Up);
        var t = cart.Transform;
        Piece(builder, "Canvas Bin", t, PrimitiveType.Cube, new Vector3(0f, 0.42f, 0f), new Vector3(0.5f, 0.44f, 0.7f), m.Canvas);
        Piece(builder, "Laundry Heap", t, PrimitiveType.Sphere, new Vector3(0f, 0.62f, 0f), new Vector3(0.42f, 0.14f, 0.6f), m.Laundry);
        foreach (var (x, z) in new[] { (-0.24f, -0.34f), (0.24f, -0.34f), (-0.24f, 0.34f), (0.24f, 0.34f) })
        {
            Piece(builder, "Upright", t, PrimitiveType.Cube, new Vector3(x, 0.38f, z), new Vector3(0.03f, 0.62f, 0.03f), m.Frame);
            Piece(builder, "Castor", t, PrimitiveType.Sphere, new Vector3(x, 0.04f, z), new Vector3(0.08f, 0.08f, 0.08f), m.Wheel);
        }
        Piece(builder, "Push Bar", t, PrimitiveType.Cube, new Vector3(0f, 0.72f, -0.36f), new Vector3(0.52f, 0.03f, 0.03f), m.Frame);
        // One box stands in for all the pieces and reaches from 0.08 to 0.72, clear of the floor.
        // The riding zone below spans 0.70 to 1.00, just overlapping the box's top, so a change of
        // height here must be carried over there.
        var box = cart.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.4f, 0f);
        box.Size = new Vector3(0.5f, 0.64f, 0.7f);
        // The indices run over the whole route in order, 0 to 3 for four points, so a longer route
        // needs no change here.
        var mover = PointsDriver(cart, id, routeGroup, [.. Enumerable.Range(0, route.Length)], speed: 0.6f, angularSpeed: 180f, acceleration: 2.5f, stoppingDistance: 0.2f, radius: 0.35f);
        RidingZone(builder, t, new Vector3(0f, 0.85f, 0f), new Vector3(0.48f, 0.3f, 0.66f));
        return mover;
    }

    // --- the rail of hangers ------------------------------------------------------------------------

    /// <summary>
    /// A dry cleaner's rail: an oval track under the ceiling behind the counter, and four carriers going
    /// round it, a quarter apart, each with three shirts on hangers (the last in a clear cover).
    /// </summary>
    private static MultiActable BuildHangerRail(SceneBuilder builder, Transform parent, PlayMaterials m)
    {
        var rail = builder.Create("Hanger Rail", parent);
        rail.Transform.Position = RailCenter;
        const float rx = 1.3f, rz = 0.26f;
        for (var i = 0; i < 40; i++)
        {
            // Links sit 9 degrees apart. On the long sides that is a step of about 0.204 against a
            // link length of 0.2, so they barely meet, while at the ends they overlap; a larger rx
            // needs more links.
            var a = i * MathF.Tau / 40f;
            var link = Piece(builder, "Rail Link", rail.Transform, PrimitiveType.Cube, new Vector3(rx * MathF.Cos(a), 0.1f, rz * MathF.Sin(a)), new Vector3(0.2f, 0.03f, 0.03f), m.Rail);
            // The yaw lays the link's long x side along the oval's tangent (-rx sin a, rz cos a),
            // negated because a positive yaw turns +x towards -z. At a = 0 it is -90 degrees, so
            // the link runs along z.
            link.Transform.LocalRotation = Quaternion.Euler(0f, -MathF.Atan2(rz * MathF.Cos(a), -rx * MathF.Sin(a)) * 180f / MathF.PI, 0f);
        }
        foreach (var x in new[] { -0.9f, 0.9f })
            Piece(builder, "Rail Hanger Rod", rail.Transform, PrimitiveType.Cube, new Vector3(x, 0.45f, 0f), new Vector3(0.03f, 0.7f, 0.03f), m.Rail);

        var movers = new List<ActableBase>();
        for (var q = 0; q < 4; q++)
        {
            var track = builder.Create("Rail Curve " + q, rail.Transform);
            var spline = track.AddComponent<BezierSpline>();
            // The control points must be set before GetPoint(0) is read for the carrier's place.
            // Carrier q starts at quarter q: (1.3, 0, 0) from the rail's centre for 0, (0, 0,
            // 0.26) for 1, and so on.
            spline.SetControlPoints(Oval(rx, rz, q));
            var carrier = builder.Create("Hanger Carrier " + q, parent);
            carrier.Transform.Position = spline.GetPoint(0f);
            for (var k = 0; k < 3; k++)
            {
                var hanger = builder.Create("Hanger", carrier.Transform);
                // The hangers sit at z -0.16, 0 and 0.16. The lift of 0.08 brings the hook's top
                // to 0.09 above the carrier, just into the underside of the links at 0.085.
                hanger.Transform.LocalPosition = new Vector3(0f, 0.08f, (k - 1) * 0.16f);
                Piece(builder, "Hook", hanger.Transform, PrimitiveType.Cube, new Vector3(0f, -0.03f, 0f), new Vector3(0.01f, 0.08f, 0.01f), m.Hanger);
                // The scale set at the end is the one the bar keeps, 0.36 wide to match the shirt.
                Piece(builder, "Shoulders", hanger.Transform, PrimitiveType.Cube, new Vector3(0f, -0.09f, 0f), new Vector3(0.02f, 0.03f, 0.02f), m.Hanger).Transform.LocalScale = new Vector3(0.36f, 0.02f, 0.02f);
                // Only carriers 0 and 2 end in a cover. Carrier 0 gets red, blue, cover; carrier 1
                // blue, green, yellow; carrier 3 wraps round the array to yellow, red, blue.
                var shirt = k == 2 && q % 2 == 0 ? m.Cover : m.Shirts[(q + k) % m.Shirts.Length];
                Piece(builder, "Shirt", hanger.Transform, PrimitiveType.Cube, new Vector3(0f, -0.34f, 0f), new Vector3(0.36f, 0.48f, 0.05f), shirt);
                Piece(builder, "Sleeves", hanger.Transform, PrimitiveType.Cube, new Vector3(0f, -0.2f, 0f), new Vector3(0.5f, 0.12f, 0.04f), shirt);
            }
            var mover = carrier.AddComponent<MoveByCurveActable>();
            mover.id = HangerRailId;
            mover.bezierSpline = spline;
            mover.moveTarget = carrier.Transform;
            // The same time on each carrier keeps them a quarter apart, since the oval's four
            // quarters are equally long.
            mover.moveTime = 16f;
            mover.moveOnce = false;
            // The restore components go on the carrier because it is the moveTarget; the rail
            // object itself stays put.
            carrier.AddComponent<RestoreLevelTransform>();
            carrier.AddComponent<RestoreLevelListener>();
            movers.Add(mover);
        }
        // A restore stops the carriers that have not set off yet, as it puts back those that have.
        return Together(rail, null, [.. movers]);
    }

    /// <summary>The control points of an oval of four Bezier quarters about the origin, starting at quarter <paramref name="start"/>.</summary>
    private static Vector3[] Oval(float rx, float rz, int start)
    {
        // The usual handle length for drawing a quarter circle as one cubic Bezier, scaled by rx
        // and rz to make it an oval.
        const float k = 0.5523f;
        // The remainder lets start + i run past 3, so quarter 5 is quarter 1. A start below zero
        // is not catered for: negative remainders all land in the last arm.
        Vector3[] Quarter(int i) => (i % 4) switch
        {
            0 => [new(rx, 0f, 0f), new(rx, 0f, rz * k), new(rx * k, 0f, rz), new(0f, 0f, rz)],
            1 => [new(0f, 0f, rz), new(-rx * k, 0f, rz), new(-rx, 0f, rz * k), new(-rx, 0f, 0f)],
            2 => [new(-rx, 0f, 0f), new(-rx, 0f, -rz * k), new(-rx * k, 0f, -rz), new(0f, 0f, -rz)],
            _ => [new(0f, 0f, -rz), new(rx * k, 0f, -rz), new(rx, 0f, -rz * k), new(rx, 0f, 0f)],
        };
        var points = new List<Vector3>();
        for (var i = 0; i < 4; i++)
        {
            // Each quarter begins where the one before ended, so the later ones drop their first
            // point. That gives 4 + 3 * 3 = 13 points, the last equal to the first, which closes
            // the loop.
            var q = Quarter(start + i);
            points.AddRange(i == 0 ? q : q[1..]);
        }
        return [.. points];
    }
}
