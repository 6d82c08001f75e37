/*
 * Builds the apartment's play props in code and hands back what other code needs to start them.
 * Build makes one set of materials and one root object, then calls a builder method for each prop.
 * Loose props get a Rigidbody and go through Restorable, while props that act on their own get an
 * actable mover or blower with a fixed id. The route, the collectible spots and the sizes come
 * from constants here, and several props are placed from another prop's constants, so moving one
 * can shift its neighbours. PlayPiecesTestKeys holds no references to the props and reaches them
 * through the same ids.
 */
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The apartment's things to find and play with: coins and gems that turn up over time, a guest bed to
/// bounce on with a coin under it, an ironing board to slide down, a ball to chase, a wobbly floor lamp,
/// a laundry basket that catches socks, a robot vacuum that tours the rooms from its dock carrying what
/// lands on it, a toy train round the kitchen table, and a party corner whose pump blows balloons to pop.
/// </summary>
public static class ApartmentPlay
{
    /// <summary>
    /// The ids are the link between the props and the test keys: a builder method gives the id to
    /// its actable, and ActById looks it up later.
    /// </summary>
    public const string BalloonBlowerId = "apartment_balloon_blower";
    public const string BalloonPropId = "apartment_balloon";
    public const string BalloonPointsName = LocationKit.BalloonPointsName;
    public const string RobotVacuumId = "apartment_robot_vacuum";
    public const string ToyTrainId = "apartment_toy_train";
    /// <summary>
    /// Set on each sock and used as the basket zone's filter, so both sides must use this constant
    /// for the basket to catch anything.
    /// </summary>
    public const string SockTag = "Sock";

    /// <summary>
    /// The two corners give a footprint 1.4 wide and 1.9 long. The legs, mattress, blanket and
    /// pillow are measured from them, but the headboard stands a further 0.06 behind BedMin.Z.
    /// </summary>
    public static readonly Vector3 BedMin = new(-7.9f, 0f, -5.1f);
    /// <summary>
    /// Y is the top of the blanket, not of the mattress, which ends 0.04 lower. The socks are also
    /// placed from this corner.
    /// </summary>
    public static readonly Vector3 BedMax = new(-6.5f, 0.72f, -3.2f);
    /// <summary>
    /// Lies on the floor under the middle of the basket. With a half width of 0.25 the basket
    /// starts at z -2.95, which leaves a gap of 0.25 to the end of the bed at -3.2.
    /// </summary>
    public static readonly Vector3 BasketCenter = new(-6.9f, 0f, -2.7f);
    public static readonly Vector3 VacuumDock = new(-0.5f, 0f, -4.85f);
    /// <summary>
    /// The height of 0.14 is half the ball's 0.28 diameter, so the ball starts out resting on the
    /// floor. Change both together.
    /// </summary>
    public static readonly Vector3 BallStart = new(-3.2f, 0.14f, -3.0f);
    public static readonly Vector3 PartyTable = new(-1.5f, 0f, 4.9f);

    /// <summary>The robot vacuum's round: out of the dock, across the living room, into the kitchen and the bathroom and home.</summary>
    public static readonly Vector3[] VacuumRoute =
    [
        new(-0.5f, 0f, -4.4f), new(-3.2f, 0f, -2.2f), new(-5.2f, 0f, 0.2f), new(-1.2f, 0f, 2.7f),
        new(2.6f, 0f, 2.7f), new(4.4f, 0f, 1.2f), new(4.7f, 0f, -1.0f), new(2.6f, 0f, -2.7f),
    ];

    /// <summary>
    /// Made once per Build and passed to each builder method, so pieces that use the same field
    /// share one Material.
    /// </summary>
    private sealed class PlayMaterials
    {
        public readonly Material BedFrame = new("Bed Frame", new Color(0.55f, 0.38f, 0.25f));
        public readonly Material Mattress = new("Mattress", new Color(0.92f, 0.92f, 0.96f));
        public readonly Material Blanket = new("Blanket", new Color(0.45f, 0.62f, 0.85f));
        public readonly Material Pillow = new("Pillow", new Color(0.98f, 0.97f, 0.92f));
        public readonly Material BoardCover = new("Ironing Board Cover", new Color(0.85f, 0.55f, 0.7f));
        /// <summary>
        /// Shared by the ironing board's legs and the lamp's foot and pole.
        /// </summary>
        public readonly Material Metal = new("Metal", new Color(0.72f, 0.74f, 0.78f));
        public readonly Material Ball = new("Ball", new Color(0.95f, 0.3f, 0.25f));
        public readonly Material BallStripe = new("Ball Stripe", new Color(0.98f, 0.95f, 0.9f));
        public readonly Material LampShade = new("Wobbly Lamp Shade", new Color(0.98f, 0.75f, 0.4f));
        public readonly Material Wicker = new("Wicker", new Color(0.78f, 0.62f, 0.38f));
        /// <summary>
        /// The sock loop indexes this with 0 to 2, so it needs at least three entries.
        /// </summary>
        public readonly Material[] Socks =
        [
            new("Sock Red", new Color(0.9f, 0.25f, 0.3f)), new("Sock Green", new Color(0.3f, 0.75f, 0.4f)),
            new("Sock Stripes", new Color(0.95f, 0.85f, 0.3f)),
        ];
        public readonly Material Vacuum = new("Robot Vacuum", new Color(0.2f, 0.22f, 0.26f));
        public readonly Material VacuumTop = new("Robot Vacuum Top", new Color(0.75f, 0.78f, 0.82f));
        public readonly Material VacuumLight = new("Robot Vacuum Light", new Color(0.3f, 0.95f, 0.5f));
        public readonly Material Dock = new("Vacuum Dock", new Color(0.9f, 0.9f, 0.88f));
        public readonly Material ToyMouse = new("Toy Mouse", new Color(0.65f, 0.6f, 0.62f));
        public readonly Material Train = new("Toy Train", new Color(0.85f, 0.15f, 0.15f));
        public readonly Material TrainCabin = new("Toy Train Cabin", new Color(0.2f, 0.35f, 0.8f));
        public readonly Material Wagon = new("Toy Wagon", new Color(0.98f, 0.8f, 0.2f));
        /// <summary>
        /// Also colours the train's chimney, so a change here shows on both.
        /// </summary>
        public readonly Material Sleeper = new("Track Sleeper", new Color(0.5f, 0.34f, 0.22f));
        public readonly Material PartyTable = new("Party Table", new Color(0.98f, 0.98f, 0.98f));
        public readonly Material Pump = new("Balloon Pump", new Color(0.2f, 0.7f, 0.8f));
        public readonly Material[] Balloons =
        [
            new("Balloon Red", new Color(0.95f, 0.2f, 0.3f)), new("Balloon Yellow", new Color(1f, 0.85f, 0.2f)),
            new("Balloon Blue", new Color(0.3f, 0.55f, 1f)),
        ];
        public readonly Material String = new("Balloon String", new Color(0.95f, 0.95f, 0.95f));
        /// <summary>
        /// BuildPartyCorner passes on just the colour of this material, for the pump's confetti.
        /// </summary>
        public readonly Material Confetti = new("Confetti", new Color(1f, 0.6f, 0.8f));
    }

    /// <summary>What the interactions of the play pieces act.</summary>
    public sealed record Pieces(BalloonBlowerActable Blower, Transform PartyCorner, MoveByPointsActable Vacuum);

    /// <summary>Builds the pieces; the vacuum's round becomes the next points group of <paramref name="location"/>.</summary>
    public static Pieces Build(SceneBuilder builder, LocationBuiltinConfig location, ContentCatalog? catalog)
    {
        var m = new PlayMaterials();
        var root = builder.Create("Play Pieces");
        Collectibles(builder, root.Transform, RegularSpots, OneOffSpots);
        BuildBed(builder, root.Transform, m);
        BuildIroningBoard(builder, root.Transform, m);
        BuildBall(builder, root.Transform, m);
        BuildWobblyLamp(builder, root.Transform, m);
        BuildLaundryBasket(builder, root.Transform, m);
        // Unlike the other steps, this one also adds a points group to the location, so its order
        // among other calls that add groups decides which group the route becomes.
        var vacuum = BuildRobotVacuum(builder, root.Transform, m, location);
        BuildToyTrain(builder, root.Transform, m);
        var (blower, corner) = BuildPartyCorner(builder, root.Transform, m, catalog);
        // The keys look up their targets by id when pressed, so this object needs no link to the
        // pieces and sits outside their root.
        builder.Create("Play Test Keys").AddComponent<PlayPiecesTestKeys>();
        // The train is not among the returned pieces because BuildToyTrain wires up its own start
        // zone.
        return new Pieces(blower, corner, vacuum);
    }

    // --- collectibles ---------------------------------------------------------------------------------

    private static readonly (string Id, Vector3 At)[] RegularSpots =
    [
        (CollectiblesContent.CoinSmallId, new(-3.4f, 0f, -1.8f)), (CollectiblesContent.CoinSmallId, new(-1.5f, 0f, 0.8f)),
        (CollectiblesContent.CoinSmallId, new(-5.2f, 0.02f, 0.6f)), (CollectiblesContent.CoinSmallId, new(-2.8f, 0f, -4.0f)),
        (CollectiblesContent.CoinSmallId, new(-0.8f, 0f, 4.0f)), (CollectiblesContent.CoinSmallId, new(3.2f, 0f, 0.5f)),
        (CollectiblesContent.CoinSmallId, new(5.8f, 0f, 3.8f)), (CollectiblesContent.CoinSmallId, new(3.2f, 0f, -1.0f)),
        (CollectiblesContent.CoinSmallId, new(5.0f, 0f, -3.0f)), (CollectiblesContent.CoinSmallId, new(-6.0f, 0f, -1.9f)),
        (CollectiblesContent.CoinBigId, new(-5.0f, 0.45f, 5.1f)), (CollectiblesContent.CoinBigId, new(1.8f, 0.45f, 0.55f)),
        (CollectiblesContent.CoinBigId, new(-7.65f, 1.9f, -2.6f)), (CollectiblesContent.CoinBigId, new(6.5f, 0.9f, 5.45f)),
        (CollectiblesContent.FishTreatId, new(4.0f, 0f, 4.5f)), (CollectiblesContent.FishTreatId, new(6.7f, 0f, 1.9f)),
        (CollectiblesContent.FishTreatId, new(2.6f, 0f, 4.6f)), (CollectiblesContent.FishTreatId, new(-6.2f, 0f, 1.6f)),
        (CollectiblesContent.GemSmallId, new(-3.4f, 0.5f, -5.5f)), (CollectiblesContent.GemSmallId, new(7.5f, 0.45f, -0.85f)),
        (CollectiblesContent.GemSmallId, new(4.1f, 0.7f, -5.7f)),
    ];

    /// <summary>
    /// An id can appear twice, as the hidden gem and the lost coin do, so Key is what tells two
    /// spots of the same kind apart. The under_bed spot is the exact middle of the bed's footprint,
    /// x -7.2 and z -4.15, and has to be moved by hand if the bed moves.
    /// </summary>
    private static readonly (string Id, string Key, bool IsBase, Vector3 At)[] OneOffSpots =
    [
        (CollectiblesContent.ApartmentHiddenGemId, "fridge_top", true, new(7.5f, 1.9f, 0.8f)),
        (CollectiblesContent.ApartmentLostCoinId, "under_bed", true, new(-7.2f, 0f, -4.15f)),
        (CollectiblesContent.ApartmentGoldenYarnId, "bookshelf_top", true, new(-7.65f, 1.9f, -1.2f)),
        (CollectiblesContent.ApartmentLostCoinId, "under_kitchen_table", false, new(4.2f, 0f, 2.8f)),
        (CollectiblesContent.ApartmentHiddenGemId, "in_the_bathtub", false, new(6.1f, 0.1f, -5.3f)),
    ];

    // --- bed, board, ball, lamp -------------------------------------------------------------------------

    /// <summary>A guest bed on tall legs (a cat fits under it) whose mattress bounces whatever lands on it.</summary>
    private static void BuildBed(SceneBuilder builder, Transform parent, PlayMaterials m)
    {
        var bed = builder.Create("Guest Bed", parent);
        var (min, max) = (BedMin, BedMax);
        // The layers stack up from here: frame 0.46 to 0.54, mattress 0.54 to 0.68, blanket 0.68
        // to 0.72. Raising BedMax.Y thickens the mattress alone, and at 0.58 or below the mattress
        // would have no height left.
        const float legTop = 0.46f;
        const float leg = 0.06f;
        // Each pair is a leg's lower corner and the leg grows from it towards positive x and z, so
        // the legs on the far sides start one leg width inside, for example at x -6.56 instead of
        // -6.5.
        foreach (var (x, z) in new[] { (min.X, min.Z), (max.X - leg, min.Z), (min.X, max.Z - leg), (max.X - leg, max.Z - leg) })
            Solid(builder, "Bed Leg", bed.Transform, new Vector3(x, 0f, z), new Vector3(x + leg, legTop, z + leg), m.BedFrame);
        Solid(builder, "Bed Frame", bed.Transform, new Vector3(min.X, legTop, min.Z), new Vector3(max.X, legTop + 0.08f, max.Z), m.BedFrame);
        Solid(builder, "Headboard", bed.Transform, new Vector3(min.X, legTop, min.Z - 0.06f), new Vector3(max.X, 1.05f, min.Z), m.BedFrame);
        var mattress = Solid(builder, "Mattress", bed.Transform, new Vector3(min.X + 0.03f, legTop + 0.08f, min.Z + 0.02f), new Vector3(max.X - 0.03f, max.Y - 0.04f, max.Z - 0.02f), m.Mattress);
        // The bounce sits on the mattress, not on the bed as a whole, so touching the legs or the
        // headboard does not set it off.
        var bounce = mattress.AddComponent<BounceOnCollision>();
        bounce.bouncePower = 4.5f;
        bounce.targetDirection = Vector3.Up;
        // The mask has one bit per layer, which is why the layer numbers are shifted rather than
        // added: layer 3, say, becomes 8.
        bounce.targetMask = (1 << CatLayers.Default) | (1 << CatLayers.Player);
        // A velocity change ignores mass, so a sock of 0.05 gets the same kick as the much heavier
        // cat.
        bounce.forceMode = ForceMode.VelocityChange;
        // Shifted 0.25 towards the foot and 0.6 shorter than the bed, the blanket covers z -4.55
        // to -3.25 and leaves the pillow, which ends at -4.69, uncovered.
        Piece(builder, "Blanket", bed.Transform, PrimitiveType.Cube, new Vector3((min.X + max.X) * 0.5f, max.Y - 0.02f, (min.Z + max.Z) * 0.5f + 0.25f),
            new Vector3(max.X - min.X - 0.02f, 0.04f, max.Z - min.Z - 0.6f), m.Blanket);
        Piece(builder, "Pillow", bed.Transform, PrimitiveType.Cube, new Vector3((min.X + max.X) * 0.5f, max.Y + 0.04f, min.Z + 0.25f), new Vector3(0.8f, 0.1f, 0.32f), m.Pillow);
    }

    /// <summary>An ironing board with its legs folded at one end: a ramp that things slide down.</summary>
    private static void BuildIroningBoard(SceneBuilder builder, Transform parent, PlayMaterials m)
    {
        // Both ends share the same z, so the board runs along x. It drops 0.69 over 1.6, a slope
        // of about 23 degrees and a length of about 1.74.
        var high = new Vector3(-1.3f, 0.75f, -4.7f);
        var low = new Vector3(-2.9f, 0.06f, -4.7f);
        // Must point from the high end to the low one: it becomes the board's forward, and the
        // sliding surface pushes along that. Swapping the ends would send things uphill.
        var downhill = (low - high).Normalized;
        var board = builder.Create("Ironing Board", parent);
        board.Transform.Position = (high + low) * 0.5f;
        board.Transform.Rotation = Quaternion.LookRotation(downhill, Vector3.Up);
        // The length goes on local z because LookRotation has turned that axis downhill.
        var cover = Piece(builder, "Board Cover", board.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.34f, 0.03f, (high - low).Magnitude), m.BoardCover);
        cover.AddComponent<BoxCollider>();
        cover.IsStatic = true;
        // Forward is downhill, so plus half the length puts the round tip on the low end.
        Piece(builder, "Board Tip", board.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0f, (high - low).Magnitude * 0.5f), new Vector3(0.34f, 0.015f, 0.34f), m.BoardCover);
        // Sliding goes down the board: its forward.
        cover.AddComponent<SlipperySurface>().slidingSpeed = 0.012f;
        // The legs hang from the outer parent, not the tilted board, so they stay upright. A
        // cylinder is two units tall at scale 1, so a scale of half of 0.75, centred at the same
        // height, reaches from the floor to the board's high end.
        foreach (var side in new[] { -0.12f, 0.12f })
            Piece(builder, "Board Leg", parent, PrimitiveType.Cylinder, new Vector3(high.X + 0.05f, high.Y * 0.5f, high.Z + side), new Vector3(0.025f, high.Y * 0.5f, 0.025f), m.Metal);
    }

    /// <summary>A rubber ball that shoots off when the cat bumps it.</summary>
    private static void BuildBall(SceneBuilder builder, Transform parent, PlayMaterials m)
    {
        var ball = Piece(builder, "Toy Ball", parent, PrimitiveType.Sphere, BallStart, new Vector3(0.28f, 0.28f, 0.28f), m.Ball);
        // Maximum takes the bouncier of the two touching materials, so the ball keeps its 0.6 even
        // on a floor that has no bounce.
        ball.AddComponent<SphereCollider>().Material = new PhysicMaterial("Rubber Ball") { Bounciness = 0.6f, BounceCombine = PhysicMaterialCombine.Maximum };
        // The scale is relative to the ball: 1.02 of 0.28 is about 0.286, just wide enough for the
        // stripe to show through the ball's surface.
        Piece(builder, "Stripe", ball.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.02f, 0.08f, 1.02f), m.BallStripe);
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 0.25f;
        body.Drag = 0.3f;
        body.AngularDrag = 0.4f;
        var push = ball.AddComponent<CollisionPushable>();
        push.pusherTag = "Player";
        push.pushVelocity = 35f;
        Restorable(ball, body);
    }

    /// <summary>A standing lamp weighted low in its foot: bumped, it rocks and rights itself.</summary>
    private static void BuildWobblyLamp(SceneBuilder builder, Transform parent, PlayMaterials m)
    {
        var lamp = builder.Create("Wobbly Floor Lamp", parent);
        // The foot's underside is at local height 0, so the 0.005 keeps the lamp from starting out
        // overlapping the floor.
        lamp.Transform.Position = new Vector3(7.55f, 0.005f, 3.4f);
        var foot = Piece(builder, "Foot", lamp.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.3f, 0.03f, 0.3f), m.Metal);
        var footHull = foot.AddComponent<MeshCollider>();
        footHull.SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        // A mesh collider has to be convex to work on a moving Rigidbody. The round hull also lets
        // the lamp rock in any direction, which a box would not do evenly.
        footHull.Convex = true;
        var pole = Piece(builder, "Pole", lamp.Transform, PrimitiveType.Cube, new Vector3(0f, 0.75f, 0f), new Vector3(0.04f, 1.4f, 0.04f), m.Metal);
        pole.AddComponent<BoxCollider>();
        var shade = Piece(builder, "Shade", lamp.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.36f, 0.13f, 0.36f), m.LampShade);
        var shadeHull = shade.AddComponent<MeshCollider>();
        shadeHull.SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        shadeHull.Convex = true;
        var body = lamp.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.AngularDrag = 1.5f;
        var pivot = builder.Create("Centre Of Mass", lamp.Transform);
        // Left to the colliders, the centre of mass would lie far up the pole and a bump would
        // topple the lamp. At 0.02 above a foot of radius 0.15, the lamp tips back until it leans
        // about 82 degrees.
        pivot.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var centre = lamp.AddComponent<CenterOfMass>();
        centre.rigidBody = body;
        centre.centerPivot = pivot.Transform;
        Restorable(lamp, body);
    }

    /// <summary>A wicker basket by the bed: a sock that drops in stays in, neatly in the middle.</summary>
    private static void BuildLaundryBasket(SceneBuilder builder, Transform parent, PlayMaterials m)
    {
        var basket = builder.Create("Laundry Basket", parent);
        var c = BasketCenter;
        const float half = 0.25f;
        const float wall = 0.03f;
        const float height = 0.34f;
        // The bottom and four sides are separate boxes, which leaves the top open for socks; one
        // box collider would close it.
        Solid(builder, "Basket Bottom", basket.Transform, c + new Vector3(-half, 0f, -half), c + new Vector3(half, 0.03f, half), m.Wicker);
        Solid(builder, "Basket Side", basket.Transform, c + new Vector3(-half, 0f, -half), c + new Vector3(half, height, -half + wall), m.Wicker);
        Solid(builder, "Basket Side", basket.Transform, c + new Vector3(-half, 0f, half - wall), c + new Vector3(half, height, half), m.Wicker);
        Solid(builder, "Basket Side", basket.Transform, c + new Vector3(-half, 0f, -half), c + new Vector3(-half + wall, height, half), m.Wicker);
        Solid(builder, "Basket Side", basket.Transform, c + new Vector3(half - wall, 0f, -half), c + new Vector3(half, height, half), m.Wicker);

        var zone = builder.Create("Basket Zone", basket.Transform);
        // The zone is 0.3 high around 0.22, so it spans 0.07 to 0.37 and reaches 0.03 above the
        // rim, noticing a sock as it comes over the edge.
        zone.Transform.Position = c + new Vector3(0f, 0.22f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        // Narrower than the 0.44 between the walls, so a sock that leans against the outside does
        // not count as caught.
        box.Size = new Vector3(0.42f, 0.3f, 0.42f);
        box.IsTrigger = true;
        var receiver = zone.AddComponent<TriggerReceiver>();
        // Limits the pull to socks, so the ball or the cat in the basket is left alone.
        receiver.targetTag = SockTag;
        var point = builder.Create("Basket Point", basket.Transform);
        // The basket's floor is 0.03 thick and a sock 0.04, so a flat sock centred at 0.06 hangs
        // 0.01 clear of the wicker instead of being pulled into it.
        point.Transform.Position = c + new Vector3(0f, 0.06f, 0f);
        var attractor = zone.AddComponent<ObjectsPointAttractor>();
        attractor.triggerReceiver = receiver;
        attractor.attractPoint = point.Transform;

        // The socks lie at the foot of the bed, a nudge from the basket.
        for (var i = 0; i < 3; i++)
        {
            // Height and z follow the bed's corner, but x is fixed: -7.35, -7.05 and -6.75. If the
            // bed is moved sideways, these have to be changed too.
            var sock = Piece(builder, "Sock " + i, parent, PrimitiveType.Cube, new Vector3(-7.35f + i * 0.3f, BedMax.Y + 0.04f, BedMax.Z + 0.12f), new Vector3(0.16f, 0.04f, 0.07f), m.Socks[i]);
            sock.Transform.Rotation = Quaternion.Euler(0f, 20f - i * 25f, 0f);
            sock.Tag = SockTag;
            sock.AddComponent<BoxCollider>();
            var body = sock.AddComponent<Rigidbody>();
            body.Mass = 0.05f;
            Restorable(sock, body);
        }
    }

    // --- robot vacuum and toy train -----------------------------------------------------------------

    /// <summary>A robot vacuum on its dock; acted, it tours the rooms and carries along whatever sits on it (a toy mouse, to begin with).</summary>
    private static MoveByPointsActable BuildRobotVacuum(SceneBuilder builder, Transform parent, PlayMaterials m, LocationBuiltinConfig location)
    {
        Solid(builder, "Vacuum Dock", parent, VacuumDock + new Vector3(-0.2f, 0f, -0.42f), VacuumDock + new Vector3(0.2f, 0.14f, -0.32f), m.Dock);

        // The group must exist before the driver that uses it. The driver's order is built from
        // the route's length, here 0 to 7 and then 0 again, so a new point joins the tour by
        // itself and the round still ends at the first point, 0.45 in front of the dock.
        var routeGroup = AddPointsGroup(builder, location, "Vacuum Route", VacuumRoute);

        var vacuum = builder.Create("Robot Vacuum", parent);
        vacuum.Transform.Position = VacuumDock;
        // The width of 0.36 gives the 0.18 radius that is passed to the driver below; keep the two
        // in step.
        var shell = Piece(builder, "Shell", vacuum.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.045f, 0f), new Vector3(0.36f, 0.035f, 0.36f), m.Vacuum);
        var hull = shell.AddComponent<MeshCollider>();
        hull.SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        hull.Convex = true;
        Piece(builder, "Lid", vacuum.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.082f, 0f), new Vector3(0.3f, 0.004f, 0.3f), m.VacuumTop);
        Piece(builder, "Sensor", vacuum.Transform, PrimitiveType.Cube, new Vector3(0f, 0.085f, 0.13f), new Vector3(0.08f, 0.012f, 0.03f), m.VacuumLight);
        // Whatever rides on it as its child goes along once.
        var mover = PointsDriver(vacuum, RobotVacuumId, routeGroup, [.. Enumerable.Range(0, VacuumRoute.Length), 0], speed: 0.7f, angularSpeed: 240f, acceleration: 3f, stoppingDistance: 0.15f, radius: 0.18f);
        // Spans heights 0.09 to 0.29, starting just above the shell's top at 0.08, so it holds
        // what sits on the vacuum and not what stands beside it on the floor.
        RidingZone(builder, vacuum.Transform, new Vector3(0f, 0.19f, 0f), new Vector3(0.34f, 0.2f, 0.34f));

        // A child of the play root and not of the vacuum, so the mouse is a loose body that can be
        // knocked off. Its centre at 0.14 lies inside the riding zone from the start.
        var mouse = Piece(builder, "Toy Mouse", parent, PrimitiveType.Sphere, VacuumDock + new Vector3(0f, 0.14f, 0f), new Vector3(0.1f, 0.07f, 0.16f), m.ToyMouse);
        mouse.AddComponent<BoxCollider>();
        // Offsets are scaled by the mouse's own size: -0.7 times 0.16 puts the tail's centre about
        // 0.11 behind the middle of the body.
        Piece(builder, "Tail", mouse.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0f, -0.7f), new Vector3(0.12f, 0.4f, 0.12f), m.ToyMouse).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        var mouseBody = mouse.AddComponent<Rigidbody>();
        mouseBody.Mass = 0.05f;
        Restorable(mouse, mouseBody);
        return mover;
    }

    /// <summary>A wind-up engine and wagon on an oval of sleepers round the kitchen table.</summary>
    private static void BuildToyTrain(SceneBuilder builder, Transform parent, PlayMaterials m)
    {
        var track = builder.Create("Toy Train Track", parent);
        // The sleepers, the train and the start zone are placed from this point, so moving it
        // moves the whole set. The zone of 3.4 by 2.4 reaches 0.25 past the 2.9 by 1.9 oval on
        // each side.
        track.Transform.Position = new Vector3(4.6f, 0.025f, 2.5f);
        var spline = track.AddComponent<BezierSpline>();
        spline.SetControlPoints(Oval(1.45f, 0.95f));
        for (var i = 0; i < 48; i++)
        {
            // Runs from 0 to 47/48 and stops short of 1, because the oval closes there and a last
            // sleeper would lie on top of the first.
            var t = i / 48f;
            var sleeper = Piece(builder, "Sleeper", track.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.16f, 0.01f, 0.035f), m.Sleeper);
            // The track is at height 0.025, so taking off 0.02 leaves a 0.01 thick sleeper lying
            // flat from 0 to 0.01.
            sleeper.Transform.Position = spline.GetPoint(t) - new Vector3(0f, 0.02f, 0f);
            // Facing along the curve's velocity turns the long 0.16 side across the track, as
            // sleepers lie.
            sleeper.Transform.Rotation = Quaternion.LookRotation(spline.GetVelocity(t), Vector3.Up);
        }

        var engine = builder.Create("Toy Train", parent);
        // Point 0 is the oval's end on the positive x side, at (6.05, 0.025, 2.5), where the curve
        // heads towards positive z.
        engine.Transform.Position = spline.GetPoint(0f);
        engine.Transform.Rotation = Quaternion.LookRotation(spline.GetVelocity(0f), Vector3.Up);
        Piece(builder, "Boiler", engine.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.07f, 0.04f), new Vector3(0.1f, 0.1f, 0.1f), m.Train).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        Piece(builder, "Cabin", engine.Transform, PrimitiveType.Cube, new Vector3(0f, 0.09f, -0.09f), new Vector3(0.12f, 0.14f, 0.1f), m.TrainCabin);
        Piece(builder, "Chimney", engine.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.15f, 0.1f), new Vector3(0.04f, 0.04f, 0.04f), m.Sleeper);
        // Fixed to the engine as a child, so the wagon turns stiffly with it in the bends and does
        // not follow the curve on its own.
        Piece(builder, "Wagon", engine.Transform, PrimitiveType.Cube, new Vector3(0f, 0.06f, -0.3f), new Vector3(0.12f, 0.08f, 0.2f), m.Wagon);
        var mover = engine.AddComponent<MoveByCurveActable>();
        mover.id = ToyTrainId;
        mover.bezierSpline = spline;
        mover.moveTarget = engine.Transform;
        mover.moveTime = 10f;
        // Repeating the curve gives no visible jump because the oval's last control point equals
        // its first.
        mover.moveOnce = false;
        // The train is moved by its curve and has no Rigidbody to hand to Restorable, so its
        // restore components are added directly.
        engine.AddComponent<RestoreLevelTransform>();
        engine.AddComponent<RestoreLevelListener>();

        // The cat coming up to the table sets the train off; once it runs, it runs until the level is restored.
        ActingZone(builder, track.Transform, "Toy Train Start Zone", Around(track.Transform.Position + new Vector3(0f, 0.3f, 0f), new Vector3(3.4f, 0.6f, 2.4f)), mover);
    }

    /// <summary>The control points of an oval of four Bezier curves about the origin.</summary>
    private static Vector3[] Oval(float rx, float rz)
    {
        // The usual handle length, as a share of the radius, for drawing a quarter circle with one
        // cubic Bezier curve: 4/3 times (√2 - 1). With rz 0.95 the handle is about 0.52 long. A
        // larger value would make the corners squarer.
        const float k = 0.5523f;
        // Neighbouring curves share their end point, so four curves take 3 x 4 + 1 = 13 points.
        // The handles on either side of a shared point lie on one line, which keeps the train from
        // jerking there.
        return
        [
            new(rx, 0f, 0f), new(rx, 0f, rz * k), new(rx * k, 0f, rz), new(0f, 0f, rz),
            new(-rx * k, 0f, rz), new(-rx, 0f, rz * k), new(-rx, 0f, 0f),
            new(-rx, 0f, -rz * k), new(-rx * k, 0f, -rz), new(0f, 0f, -rz),
            new(rx * k, 0f, -rz), new(rx, 0f, -rz * k), new(rx, 0f, 0f),
        ];
    }

    // --- party corner -------------------------------------------------------------------------------

    /// <summary>A party table with a balloon pump: it blows three balloons that bob up and sink slowly, each worth points and a pop.</summary>
    private static (BalloonBlowerActable, Transform) BuildPartyCorner(SceneBuilder builder, Transform parent, PlayMaterials m, ContentCatalog? catalog)
    {
        var corner = builder.Create("Party Corner", parent);
        var t = PartyTable;
        Solid(builder, "Party Table Top", corner.Transform, t + new Vector3(-0.3f, 0.46f, -0.3f), t + new Vector3(0.3f, 0.5f, 0.3f), m.PartyTable);
        Solid(builder, "Party Table Leg", corner.Transform, t + new Vector3(-0.03f, 0f, -0.03f), t + new Vector3(0.03f, 0.46f, 0.03f), m.PartyTable);
        // The cylinder is 0.2 tall around 0.6, so it stands on the table top at 0.5.
        Piece(builder, "Pump", corner.Transform, PrimitiveType.Cylinder, t + new Vector3(0.12f, 0.6f, 0.1f), new Vector3(0.08f, 0.1f, 0.08f), m.Pump);
        // Turning 70 degrees about z leans the nozzle's upper end towards negative x, the side
        // where the balloons appear.
        Piece(builder, "Pump Nozzle", corner.Transform, PrimitiveType.Cylinder, t + new Vector3(0.02f, 0.68f, 0.1f), new Vector3(0.02f, 0.06f, 0.02f), m.Pump).Transform.Rotation = Quaternion.Euler(0f, 0f, 70f);

        // The balloons start about 0.12 above the nozzle's tip. The catalog may be null and is
        // passed on unchanged.
        var blower = BalloonPump(builder, corner.Transform, BalloonBlowerId, BalloonPropId, t + new Vector3(-0.05f, 0.82f, 0.1f), m.Balloons[0], m.String, m.Confetti.Color, catalog);
        return (blower, corner.Transform);
    }

}

/// <summary>
/// Development keys for the apartment's play pieces: V sends the robot vacuum off its dock, B blows
/// balloons at the party table and Y starts the toy train, without walking to them.
/// </summary>
public sealed class PlayPiecesTestKeys : Behaviour
{
    /// <summary>
    /// These are instance fields, so a key can be changed on the component without touching the
    /// defaults.
    /// </summary>
    public KeyCode vacuumKey = KeyCode.V;
    public KeyCode balloonsKey = KeyCode.B;
    public KeyCode trainKey = KeyCode.Y;

    /// <summary>
    /// GetKeyDown is true just in the frame a key goes down, so holding a key acts once. The checks
    /// are independent, and two keys pressed in the same frame both act.
    /// </summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(vacuumKey)) ActableBase.ActById(ApartmentPlay.RobotVacuumId);
        if (Input.GetKeyDown(balloonsKey)) ActableBase.ActById(ApartmentPlay.BalloonBlowerId);
        // Acts the same mover as the start zone by the kitchen table, so the train runs just as if
        // the cat had walked up.
        if (Input.GetKeyDown(trainKey)) ActableBase.ActById(ApartmentPlay.ToyTrainId);
    }
}
