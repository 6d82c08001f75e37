/*
 * Furnishes the garden with its collectibles and play pieces while the scene is built. Build makes
 * one set of materials and one root object, spawns the collectibles from two tables of spots, then
 * puts up the slide, the trampoline and the party table. Each piece is laid out from a fixed
 * anchor point, and after that the components attached here, such as the slippery chute, the
 * bouncing mat and the zone over the table, do the work during play. The balloon blower is also
 * reached by its id, which is how the development key sets it off without the zone.
 */
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The garden's things to find and play with: coins, fish treats and gems about the lawn and the house, a
/// gem on the shed roof, a children's slide, a trampoline, and the garden party table whose balloon pump
/// blows balloons to pop when the cat jumps up on the table.
/// </summary>
public static class GardenHousePlay
{
    /// <summary>
    /// BuildPartyTable gives this id to the blower and GardenHouseTestKeys looks it up again, so
    /// both must go on using the same constant.
    /// </summary>
    public const string BalloonBlowerId = "garden_house_balloon_blower";
    public const string BalloonPropId = "garden_house_balloon";

    /// <summary>
    /// The upper end of the chute and also the tower's edge: its Y is the platform height. From
    /// here to SlideFoot is (2.2, -1.25, 0), a slope of about 30 degrees. The big coin at the top
    /// in RegularSpots has its own numbers and does not follow when this moves.
    /// </summary>
    public static readonly Vector3 SlideTop = new(-7.7f, 1.3f, -5.5f);
    public static readonly Vector3 SlideFoot = new(-5.5f, 0.05f, -5.5f);
    /// <summary>
    /// Centre of the trampoline on the ground. The small gem above it in RegularSpots repeats the X
    /// and Z as plain numbers, so move the two together.
    /// </summary>
    public static readonly Vector3 Trampoline = new(0.4f, 0f, -9.6f);
    public const float TrampolineRadius = 0.85f;

    /// <summary>Where the shed-roof gem lies.</summary>
    public static readonly Vector3 ShedRoofGem = new(8.1f, 2.32f, -10.4f);

    /// <summary>
    /// Heights are world heights: 0 is the lawn, Deck() the house floor, and anything added is the
    /// height of what the item lies on. An id may stand here many times, as each row is a spot of
    /// its own.
    /// </summary>
    private static readonly (string Id, Vector3 At)[] RegularSpots =
    [
        (CollectiblesContent.CoinSmallId, new(-3.0f, 0f, -2.4f)), (CollectiblesContent.CoinSmallId, new(-5.6f, 0f, -3.0f)),
        (CollectiblesContent.CoinSmallId, new(-1.0f, 0f, -6.8f)), (CollectiblesContent.CoinSmallId, new(2.4f, 0f, -3.2f)),
        (CollectiblesContent.CoinSmallId, new(6.6f, 0f, -4.4f)), (CollectiblesContent.CoinSmallId, new(4.4f, 0f, -9.4f)),
        (CollectiblesContent.CoinSmallId, new(-3.0f, Deck(), 6.0f)), (CollectiblesContent.CoinSmallId, new(2.0f, Deck(), 6.0f)),
        (CollectiblesContent.CoinSmallId, new(5.8f, Deck(), 9.8f)), (CollectiblesContent.CoinSmallId, new(3.2f, Deck(), 2.2f)),
        (CollectiblesContent.CoinBigId, new(-5.0f, Deck() + 0.45f, 11.1f)), (CollectiblesContent.CoinBigId, new(-7.7f, 1.2f, -5.5f)),
        (CollectiblesContent.CoinBigId, new(-6.5f, 1.0f, -10.3f)), (CollectiblesContent.CoinBigId, new(4.5f, Deck() + 0.9f, 11.55f)),
        (CollectiblesContent.FishTreatId, new(4.2f, 0.36f, -5.05f)), (CollectiblesContent.FishTreatId, new(-8.9f, 0.18f, -7.4f)),
        (CollectiblesContent.FishTreatId, new(6.8f, Deck(), 5.2f)), (CollectiblesContent.FishTreatId, new(0.4f, 0f, -11.2f)),
        (CollectiblesContent.GemSmallId, new(-1.8f, Deck() + 1.9f, 11.2f)), (CollectiblesContent.GemSmallId, new(8.4f, 0f, -8.5f)),
        (CollectiblesContent.GemSmallId, new(0.4f, 1.6f, -9.6f)),
    ];

    /// <summary>
    /// Both ids stand here twice, once with IsBase true and once false, and the key tells the two
    /// rows apart. Static fields are set in the order they are written, so ShedRoofGem has to stay
    /// above this table or its row would read a zero vector.
    /// </summary>
    private static readonly (string Id, string Key, bool IsBase, Vector3 At)[] OneOffSpots =
    [
        (CollectiblesContent.GardenHouseHiddenGemId, "shed_roof", true, ShedRoofGem),
        (CollectiblesContent.GardenHouseGoldenYarnId, "in_the_kennel", true, new(-6.5f, 0.06f, -11.0f)),
        (CollectiblesContent.GardenHouseGoldenYarnId, "fridge_top", false, new(7.45f, Deck() + 1.9f, 9.1f)),
        (CollectiblesContent.GardenHouseHiddenGemId, "in_the_pond", false, new(5.6f, 0.04f, -7.2f)),
    ];

    /// <summary>
    /// As a method this can be called by the tables above it; a static field written down here
    /// would still be 0 when they are filled.
    /// </summary>
    private static float Deck() => GardenHouseLocation.Deck;

    /// <summary>
    /// Made once per Build and shared by the pieces, so a changed colour shows on all the parts
    /// that use that material.
    /// </summary>
    private sealed class PlayMaterials
    {
        public readonly Material SlideTower = new("Slide Tower", new Color(0.25f, 0.55f, 0.9f));
        public readonly Material Chute = new("Slide Chute", new Color(0.98f, 0.78f, 0.18f));
        public readonly Material Rail = new("Slide Rail", new Color(0.9f, 0.3f, 0.25f));
        public readonly Material Mat = new("Trampoline Mat", new Color(0.12f, 0.13f, 0.16f));
        public readonly Material Pad = new("Trampoline Pad", new Color(0.2f, 0.65f, 0.35f));
        public readonly Material Frame = new("Trampoline Frame", new Color(0.6f, 0.62f, 0.65f));
        public readonly Material Cloth = new("Party Tablecloth", new Color(0.96f, 0.9f, 0.95f));
        public readonly Material Leg = new("Party Table Leg", new Color(0.85f, 0.85f, 0.82f));
        public readonly Material Pump = new("Balloon Pump", new Color(0.2f, 0.7f, 0.8f));
        public readonly Material[] Balloons =
        [
            new("Balloon Pink", new Color(0.98f, 0.45f, 0.7f)), new("Balloon Green", new Color(0.35f, 0.85f, 0.4f)),
            new("Balloon Orange", new Color(1f, 0.6f, 0.2f)),
        ];
        public readonly Material String = new("Balloon String", new Color(0.95f, 0.95f, 0.95f));
        public readonly Material[] Bunting =
        [
            new("Bunting Red", new Color(0.92f, 0.25f, 0.3f)), new("Bunting Yellow", new Color(0.98f, 0.85f, 0.25f)),
            new("Bunting Blue", new Color(0.3f, 0.55f, 0.95f)),
        ];
    }

    /// <summary>
    /// The catalog may be null; it is only handed on to the party table's balloon pump.
    /// </summary>
    public static void Build(SceneBuilder builder, ContentCatalog? catalog)
    {
        var m = new PlayMaterials();
        var root = builder.Create("Play Pieces");
        Collectibles(builder, root.Transform, RegularSpots, OneOffSpots);
        BuildSlide(builder, root.Transform, m);
        BuildTrampoline(builder, root.Transform, m);
        BuildPartyTable(builder, root.Transform, m, catalog);
    }

    /// <summary>A children's slide: a climbable tower with a platform, and a chute the cat slides down to the lawn.</summary>
    private static void BuildSlide(SceneBuilder builder, Transform parent, PlayMaterials m)
    {
        var slide = builder.Create("Slide", parent);
        var top = SlideTop;
        // The box is given by its two corners and reaches from 0.6 behind SlideTop up to it, so
        // the chute begins right at the platform's edge.
        var tower = Solid(builder, "Slide Tower", slide.Transform, new Vector3(top.X - 0.6f, 0f, top.Z - 0.35f), new Vector3(top.X, top.Y, top.Z + 0.35f), m.SlideTower);
        // The climbing layer goes on the tower box itself, not on the rungs.
        tower.Layer = CatLayers.ClimbSurface;
        // Rungs sit at 0.26, 0.52, 0.78 and 1.04, which divides the 1.3 high tower into five equal
        // steps; another tower height needs another spacing.
        for (var i = 1; i <= 4; i++)
            Piece(builder, "Ladder Rung", slide.Transform, PrimitiveType.Cube, new Vector3(top.X - 0.62f, i * 0.26f, top.Z), new Vector3(0.04f, 0.03f, 0.6f), m.Rail);
        foreach (var side in new[] { -1f, 1f })
            Piece(builder, "Platform Rail", slide.Transform, PrimitiveType.Cube, new Vector3(top.X - 0.3f, top.Y + 0.2f, top.Z + side * 0.33f), new Vector3(0.6f, 0.04f, 0.04f), m.Rail);
        var downhill = (SlideFoot - top).Normalized;
        var length = (SlideFoot - top).Magnitude;
        var chute = builder.Create("Slide Chute", slide.Transform);
        // The chute's parts are centred on their parent, so it sits halfway between the ends, at
        // (-6.6, 0.675, -5.5).
        chute.Transform.Position = (top + SlideFoot) * 0.5f;
        // Turns local Z downhill. The bed and sides can then be laid out flat, with their length
        // of about 2.53 along Z, and still reach from top to foot.
        chute.Transform.Rotation = Quaternion.LookRotation(downhill, Vector3.Up);
        var bed = Piece(builder, "Chute Bed", chute.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.5f, 0.04f, length), m.Chute);
        bed.AddComponent<BoxCollider>();
        bed.IsStatic = true;
        // Sliding goes down the chute: its forward.
        bed.AddComponent<SlipperySurface>().slidingSpeed = 0.02f;
        foreach (var side in new[] { -1f, 1f })
            Piece(builder, "Chute Side", chute.Transform, PrimitiveType.Cube, new Vector3(side * 0.26f, 0.06f, 0f), new Vector3(0.04f, 0.12f, length), m.Chute);
        // The leg is 0.24 high and stands 0.3 before the foot, where the bed is about 0.22 up, so
        // its top ends inside the bed.
        Piece(builder, "Chute Leg", slide.Transform, PrimitiveType.Cylinder, new Vector3(SlideFoot.X - 0.3f, 0.12f, SlideFoot.Z), new Vector3(0.05f, 0.12f, 0.05f), m.Rail);
    }

    /// <summary>A round trampoline on short legs with a padded rim: whatever lands on its mat is thrown up again.</summary>
    private static void BuildTrampoline(SceneBuilder builder, Transform parent, PlayMaterials m)
    {
        var trampoline = builder.Create("Trampoline", parent);
        trampoline.Transform.Position = Trampoline;
        var t = trampoline.Transform;
        // Height of the mat's upper face: the cylinder mesh is 2 units high and 1 wide, so a Y
        // scale of 0.02 around 0.40 fills 0.38 to 0.42.
        const float height = 0.42f;
        var r = TrampolineRadius;
        var mat = Piece(builder, "Mat", t, PrimitiveType.Cylinder, new Vector3(0f, height - 0.02f, 0f), new Vector3(2f * r, 0.02f, 2f * r), m.Mat);
        var hull = mat.AddComponent<MeshCollider>();
        hull.SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        // The convex hull of the cylinder keeps the collider round like the mat, where a box would
        // have corners sticking out past the rim.
        hull.Convex = true;
        mat.IsStatic = true;
        var bounce = mat.AddComponent<BounceOnCollision>();
        bounce.bouncePower = 6f;
        bounce.targetDirection = Vector3.Up;
        // One bit per layer: only things on the Default and Player layers are thrown.
        bounce.targetMask = (1 << CatLayers.Default) | (1 << CatLayers.Player);
        // VelocityChange leaves mass out, so a light toy and the cat get the same push.
        bounce.forceMode = ForceMode.VelocityChange;
        // The frame under the mat is closed off: a cat that walked under it would stick there, unable to jump.
        var skirt = builder.Create("Skirt", t);
        skirt.Transform.LocalPosition = new Vector3(0f, (height - 0.04f) * 0.5f, 0f);
        // Collider only, with nothing to see. It fills 0 to 0.38 and so meets the mat's underside
        // without a gap; keep both tied to height.
        skirt.Transform.LocalScale = new Vector3(2f * r, (height - 0.04f) * 0.5f, 2f * r);
        var skirtHull = skirt.AddComponent<MeshCollider>();
        skirtHull.SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        skirtHull.Convex = true;
        skirt.IsStatic = true;
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16f;
            // Sixteen pads 0.36 long on a ring of radius 0.93, about 5.84 round, leave hardly any
            // gap between them. A larger radius needs more or longer pads.
            var pad = Piece(builder, "Rim Pad", t, PrimitiveType.Cube, new Vector3(MathF.Cos(a) * (r + 0.08f), height - 0.01f, MathF.Sin(a) * (r + 0.08f)), new Vector3(0.18f, 0.06f, 0.36f), m.Pad);
            // A positive turn about Y runs against the angle used for the positions, hence the
            // minus. At i = 4 the pad lies on +Z, and a turn of -90 points its narrow side
            // outward.
            pad.Transform.LocalRotation = Quaternion.Euler(0f, -a * 180f / MathF.PI, 0f);
        }
        foreach (var a in new[] { 45f, 135f, 225f, 315f })
        {
            var rad = a * MathF.PI / 180f;
            Piece(builder, "Leg", t, PrimitiveType.Cylinder, new Vector3(MathF.Cos(rad) * r, (height - 0.04f) * 0.5f, MathF.Sin(rad) * r), new Vector3(0.04f, (height - 0.04f) * 0.5f, 0.04f), m.Frame);
        }
    }

    /// <summary>
    /// The garden party: a round table with a tablecloth, bunting on two poles over it and a balloon pump;
    /// the cat jumping up on the table sets the pump off: three balloons drift up and sink slowly, each one points and a pop.
    /// </summary>
    private static void BuildPartyTable(SceneBuilder builder, Transform parent, PlayMaterials m, ContentCatalog? catalog)
    {
        var party = builder.Create("Garden Party", parent);
        // The party object stays at the origin, so every part adds this point itself.
        var t = GardenHouseLocation.PartyTable;
        const float top = 0.72f;
        Solid(builder, "Party Table Top", party.Transform, t + new Vector3(-0.6f, top - 0.04f, -0.6f), t + new Vector3(0.6f, top, 0.6f), m.Cloth);
        // Hangs from 0.52 to 0.68, under the table top, and sticks out 0.02 on each side so that
        // it covers the edges.
        Piece(builder, "Tablecloth Hang", party.Transform, PrimitiveType.Cube, t + new Vector3(0f, top - 0.12f, 0f), new Vector3(1.24f, 0.16f, 1.24f), m.Cloth);
        foreach (var (x, z) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f) })
            Solid(builder, "Party Table Leg", party.Transform, t + new Vector3(x - 0.03f, 0f, z - 0.03f), t + new Vector3(x + 0.03f, top - 0.04f, z + 0.03f), m.Leg);
        Piece(builder, "Pump", party.Transform, PrimitiveType.Cylinder, t + new Vector3(-0.4f, top + 0.1f, -0.42f), new Vector3(0.08f, 0.1f, 0.08f), m.Pump);
        Piece(builder, "Pump Nozzle", party.Transform, PrimitiveType.Cylinder, t + new Vector3(-0.5f, top + 0.18f, -0.42f), new Vector3(0.02f, 0.06f, 0.02f), m.Pump).Transform.Rotation = Quaternion.Euler(0f, 0f, 70f);
        foreach (var x in new[] { -1.0f, 1.0f })
            Piece(builder, "Bunting Pole", party.Transform, PrimitiveType.Cylinder, t + new Vector3(x, 0.9f, 0.75f), new Vector3(0.04f, 0.9f, 0.04f), m.Leg);
        Piece(builder, "Bunting String", party.Transform, PrimitiveType.Cube, t + new Vector3(0f, 1.72f, 0.75f), new Vector3(2f, 0.01f, 0.01f), m.String);
        for (var i = 0; i < 9; i++)
        {
            var flag = Piece(builder, "Bunting Flag " + i, party.Transform, PrimitiveType.Cube, t + new Vector3(-0.88f + i * 0.22f, 1.64f, 0.75f), new Vector3(0.11f, 0.11f, 0.01f), m.Bunting[i % m.Bunting.Length]);
            // Standing on a corner, the 0.11 square reaches about 0.078 up from its centre at
            // 1.64, just touching the string at 1.72.
            flag.Transform.Rotation = Quaternion.Euler(0f, 0f, 45f);
        }

        // Built before the zone below, which needs the blower as the thing it sets off.
        var blower = BalloonPump(builder, party.Transform, BalloonBlowerId, BalloonPropId, t + new Vector3(-0.55f, top + 0.35f, -0.42f), m.Balloons[0], m.String, new Color(0.6f, 1f, 0.7f), catalog);

        // The cat landing on the table sets the pump off, once a level.
        ActingZone(builder, party.Transform, "Party Table Zone", Around(t + new Vector3(0f, top + 0.2f, 0f), new Vector3(1.1f, 0.35f, 1.1f)), blower, oncePerLevel: true);
    }
}

/// <summary>Development key for the garden: B blows the party table's balloons without jumping on it.</summary>
public sealed class GardenHouseTestKeys : Behaviour
{
    public KeyCode balloonsKey = KeyCode.B;

    protected override void Update()
    {
        // GetKeyDown is true only in the frame the key goes down, so holding it does not blow
        // balloons again and again.
        if (Input.GetKeyDown(balloonsKey)) ActableBase.ActById(GardenHousePlay.BalloonBlowerId);
    }
}
