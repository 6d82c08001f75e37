/*
 * Measures the cat skins' skeleton and clips by reading bone positions, and compares them with
 * limits for gait, posture, tail, equipment and climbing. The tests on a bare skin build a Posed,
 * set the animator's parameters, and let Record advance the clip and sample bones at even steps;
 * Stride and Correlation turn those samples into paw tracks and phase comparisons. The two
 * climbing tests instead step a whole cat with its physics and check each frame while it stays in
 * the climb state. Lengths are in world units, with the bare skin's forward along Z and its right
 * along positive X.
 */
using GameData;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

/// <summary>The cat's four-legged build and its clips, sampled on a real skin.</summary>
public class CatBuildTests
{
    /// <summary>A skin on its own, its animator driven by hand.</summary>
    private sealed class Posed : IDisposable
    {
        public TestHost Host { get; }
        public GameObject Skin { get; }
        public Animator Animator { get; }

        /// <summary>
        /// Loads an empty scene, so the skin is the only object the test adds, and steps the host
        /// once before the animator is fetched. From then on the tests here advance the pose
        /// through Evaluate instead of further host steps.
        /// </summary>
        public Posed(string skinId = "skin_tabby_classic")
        {
            Host = GameTestHost.CreateWithGameContent();
            Host.LoadScene(_ => { });
            Skin = EngineObject.Instantiate(Host.Content.Load<GameObject>(skinId));
            Host.Step();
            Animator = Skin.GetComponent<Animator>()!;
        }

        /// <summary>
        /// Throws on a missing path instead of returning null, so a bare call also serves as a
        /// check that the bone exists.
        /// </summary>
        public Transform Bone(string path) => Skin.Transform.Find(path) ?? throw new InvalidOperationException($"No bone '{path}'.");

        /// <summary>
        /// Reads world positions anew and builds a new array on each call, so an array kept from
        /// before a clip remains a record of the earlier pose.
        /// </summary>
        public Vector3[] Paws => [.. CatSkins.Bones.Paws.Select(p => Bone(p).Position)];

        /// <summary>Plays <paramref name="state"/> and records <paramref name="sample"/> at <paramref name="count"/> even steps over <paramref name="seconds"/>.</summary>
        public List<T> Record<T>(string state, float seconds, int count, Func<T> sample, float settle = 0f)
        {
            // The flag that holds the state, or its way out is taken on the first step.
            var flag = state switch { "Fidget" => "Idle", "Jump" => "Jump", "Climb" => "Climb", _ => null };
            // The flag is not cleared afterwards, so a second recording of the same state on one
            // Posed starts with it already set.
            if (flag is not null) Animator.SetBool(flag, true);
            // Starts the state on layer 0 at its beginning; the zero-length evaluation that
            // follows applies that pose without letting time pass.
            Animator.Play(state, 0, 0f);
            Animator.Evaluate(0f);
            if (settle > 0f) Animator.Evaluate(settle);
            var list = new List<T>();
            for (var i = 0; i < count; i++)
            {
                // Time moves before the sample is taken, so the start pose itself is not recorded.
                // With 0.7 seconds and 28 steps the samples fall at 0.025, 0.05 and so on up to
                // 0.7 seconds after any settling.
                Animator.Evaluate(seconds / count);
                list.Add(sample());
            }
            return list;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Pearson correlation: 1 when two tracks rise and fall together, -1 when they are opposed,
    /// whatever their offset or size. For 1, 2, 3 against 3, 2, 1 the sums are -2, 2 and 2, giving
    /// -1. Both lists need the same length, and must not be empty because Average would throw.
    /// </summary>
    private static float Correlation(IReadOnlyList<float> a, IReadOnlyList<float> b)
    {
        var ma = a.Average();
        var mb = b.Average();
        double sab = 0, saa = 0, sbb = 0;
        for (var i = 0; i < a.Count; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }
        // A track that does not move at all makes this 0 / 0, which is NaN. Comparisons with NaN
        // are false, so a frozen paw fails the assertions rather than passing them.
        return (float)(sab / Math.Sqrt(saa * sbb));
    }

    /// <summary>Each paw's position along the body (forward) and its height, in the skin's space, over one stride.</summary>
    private static (List<float>[] Along, List<float>[] Height) Stride(Posed p, float moveY, float period)
    {
        // Set before Record, whose one-second settle then runs with the new speed, so sampling
        // starts after the blend has had time to follow it.
        p.Animator.SetFloat("MoveY", moveY);
        var along = Enumerable.Range(0, 4).Select(_ => new List<float>()).ToArray();
        var height = Enumerable.Range(0, 4).Select(_ => new List<float>()).ToArray();
        // The sampler is called for its side effect of filling the eight lists; the zeros it
        // returns are thrown away. The settle may leave the clip at any phase, which does no harm
        // because the 40 samples span one whole period.
        p.Record("Locomotion", period, 40, () =>
        {
            var paws = p.Paws;
            for (var k = 0; k < 4; k++)
            {
                // In the skin's own space Z runs along the body and Y is height, so the tracks do
                // not depend on where the skin stands.
                var local = p.Skin.Transform.InverseTransformPoint(paws[k]);
                along[k].Add(local.Z);
                height[k].Add(local.Y);
            }
            return 0;
        }, settle: 1f);
        return (along, height);
    }

    /// <summary>
    /// Indices into Paws and into the arrays from Stride. They rely on the order of
    /// CatSkins.Bones.Paws, which EveryCoatHasTheFourLeggedBuild confirms by the signs of each
    /// paw's X and Z.
    /// </summary>
    private const int FL = 0, FR = 1, BL = 2, BR = 3;

    [Fact]
    public void TheWalkStepsInDiagonalPairsAndEachPawLiftsWhileItSwingsForward()
    {
        using var p = new Posed();
        var (along, height) = Stride(p, 0.5f, CatAnimations.WalkPeriod);
        // For two sine-shaped tracks the correlation is the cosine of their phase difference, so
        // 0.9 allows about 26 degrees between paws that should step together.
        Assert.True(Correlation(along[FL], along[BR]) > 0.9f, $"front left and back right step together ({Correlation(along[FL], along[BR]):0.00})");
        Assert.True(Correlation(along[FR], along[BL]) > 0.9f, "front right and back left step together");
        Assert.True(Correlation(along[FL], along[FR]) < -0.9f, "the front paws alternate");
        Assert.True(Correlation(along[BL], along[BR]) < -0.9f, "the back paws alternate");
        for (var k = 0; k < 4; k++)
        {
            // Correlation ignores size, so the stride length and the lift need limits of their
            // own.
            Assert.True(along[k].Max() - along[k].Min() > 0.12f, $"paw {k} strides {along[k].Max() - along[k].Min():0.000}");
            Assert.True(height[k].Max() - height[k].Min() > 0.03f, $"paw {k} lifts {height[k].Max() - height[k].Min():0.000}");
            // Near the floor when planted: the lowest point of each paw is at the skin's feet.
            Assert.InRange(height[k].Min(), -0.03f, 0.05f);
        }
        // A paw pushing back is planted on the floor; a paw off the floor is one swinging forward.
        for (var k = 0; k < 4; k++)
        {
            var n = along[k].Count;
            var floor = height[k].Min();
            var raised = 0;
            for (var i = 0; i < n; i++)
            {
                // Movement between the previous and the next sample, wrapped round the ends
                // because the stride is a loop: for i = 0 of 40 it is sample 1 minus sample 39.
                // This needs the recording to cover exactly one period.
                var dz = along[k][(i + 1) % n] - along[k][(i + n - 1) % n];
                var lift = height[k][i] - floor;
                // Slow movement around the turning points, from -0.01 to 0, is left out here,
                // since a paw may be landing or lifting off there. Lifts from 0.018 to 0.03
                // likewise count as neither too high nor raised.
                if (dz < -0.01f) Assert.True(lift < 0.018f, $"paw {k} leaves the floor by {lift:0.000} while it pushes back (sample {i})");
                if (lift > 0.03f)
                {
                    Assert.True(dz > 0f, $"paw {k} is raised while it moves back (sample {i})");
                    raised++;
                }
            }
            // Without this count a paw that never rose above 0.03 would pass the swing check with
            // nothing tested.
            Assert.True(raised >= 3, $"paw {k} is raised in {raised} samples");
        }
    }

    [Fact]
    public void TheRunGallopsFrontPairThenBackPair()
    {
        using var p = new Posed();
        var (along, _) = Stride(p, 1f, CatAnimations.RunPeriod);
        // The limit is looser than for the walk because a gallop's paws land slightly apart: for
        // sine-shaped tracks 0.6 allows about 53 degrees of phase difference within a pair.
        Assert.True(Correlation(along[FL], along[FR]) > 0.6f, "the front paws reach out nearly together");
        Assert.True(Correlation(along[BL], along[BR]) > 0.6f, "the back paws push off nearly together");
        Assert.True(Correlation(along[FL], along[BL]) < -0.6f, "front and back pairs alternate");
        for (var k = 0; k < 4; k++) Assert.True(along[k].Max() - along[k].Min() > 0.2f, $"paw {k} reaches {along[k].Max() - along[k].Min():0.000}");
    }

    [Theory]
    [InlineData(0.5f, CatAnimations.WalkPeriod, 4f)]
    [InlineData(0f, 2.4f, 1f)]
    public void TheBodyStaysLevelAndLongAcrossTheCatWhileWalkingAndStanding(float moveY, float period, float maxTilt)
    {
        using var p = new Posed();
        p.Animator.SetFloat("MoveY", moveY);
        var body = p.Bone(CatSkins.Bones.Body);
        var chest = p.Bone("Body/Chest");
        var hips = p.Bone("Body/Hips");
        // Each sample pairs the angle between the body's up and world up with the vector from hips
        // to chest. That vector is in world axes, which match the cat's own because the skin is
        // not turned.
        var samples = p.Record("Locomotion", period, 30, () => (Vector3.Angle(body.Up, Vector3.Up), chest.Position - hips.Position), settle: 1f);
        foreach (var (tilt, spine) in samples)
        {
            Assert.True(tilt < maxTilt, $"the body tilts {tilt:0.0} degrees");
            // Level: chest and hips at one height, lying one behind the other along the cat, not stacked.
            Assert.True(MathF.Abs(spine.Y) < 0.03f && spine.Z > 0.25f, $"chest to hips {spine}");
        }
    }

    [Theory]
    [InlineData("Locomotion", 0f)]
    [InlineData("Locomotion", 0.5f)]
    [InlineData("Locomotion", 1f)]
    [InlineData("Fidget", 0f)]
    [InlineData("Jump", 0f)]
    public void TheTailCurvesUpWithItsTipAboveItsBase(string state, float moveY)
    {
        using var p = new Posed();
        p.Animator.SetFloat("MoveY", moveY);
        var tail = p.Bone(CatSkins.Bones.Tail);
        // Segments are numbered from 0, one for each entry of TailPitch, so Length - 1 names the
        // last one.
        var tip = p.Bone(CatSkins.Bones.TailSegment(CatSkins.TailPitch.Length - 1));
        // A bone's position is the joint at its lower end, so the real tip lies one segment length
        // further along the last bone's own up axis. There is no settle, so the first moments of
        // each state are tested too.
        var samples = p.Record(state, 1.2f, 24, () => (tail.Position, tip.Position + tip.Up * CatSkins.TailSegmentLength));
        foreach (var (b, t) in samples)
        {
            Assert.True(t.Y > b.Y + 0.15f, $"{state}: tail tip at {t.Y:0.00}, base at {b.Y:0.00}");
            Assert.True(t.Z < b.Z + 0.05f, $"{state}: the tail tip stays behind its base ({t.Z:0.00} vs {b.Z:0.00})");
        }
    }

    [Fact]
    public void EveryCoatHasTheFourLeggedBuild()
    {
        foreach (var coat in CatSkins.Coats)
        {
            // Declared inside the loop so that each coat's host is disposed before the next one is
            // created.
            using var p = new Posed(coat.SkinId);
            // The lookups are the assertion: Bone throws for any path the coat lacks.
            foreach (var path in new[] { CatSkins.Bones.FrontLeftLowerLeg, CatSkins.Bones.FrontRightLowerLeg, CatSkins.Bones.BackLeftLowerLeg, CatSkins.Bones.BackRightLowerLeg, "Body/Head/Skull", "Body/Head/Nose", "Body/Head/EarLeft", "Body/Head/EarRight", "Body/Head/WhiskerPadLeft" })
                p.Bone(path);
            for (var i = 0; i < CatSkins.TailPitch.Length; i++) p.Bone(CatSkins.Bones.TailSegment(i));
            var paws = p.Paws;
            // Four paws on the floor at the corners of the body: two in front, two behind, two each side.
            Assert.All(paws, w => Assert.InRange(w.Y, -0.01f, 0.06f));
            Assert.True(paws[FL].Z > 0.1f && paws[FR].Z > 0.1f && paws[BL].Z < -0.1f && paws[BR].Z < -0.1f, string.Join(" ", paws));
            Assert.True(paws[FL].X < 0f && paws[BL].X < 0f && paws[FR].X > 0f && paws[BR].X > 0f, string.Join(" ", paws));
            // Nose to tail base inside the length of the root's capsule, so the head does not poke into walls.
            var capsule = p.Host.Content.Load<GameObject>(CatCharacter.Key).GetComponent<CapsuleCollider>()!;
            // The capsule lies along the cat, so its height is used as a length on Z. A height of
            // 0.8 centred at 0, for example, would keep the nose at or below 0.4 and the tail base
            // at or above -0.4.
            var halfLength = capsule.Height * 0.5f;
            Assert.InRange(p.Bone("Body/Head/Nose").Position.Z, 0f, capsule.Center.Z + halfLength);
            Assert.InRange(p.Bone(CatSkins.Bones.Tail).Position.Z, capsule.Center.Z - halfLength, 0f);
            // The head in front of and above the chest, ears above the skull.
            var skull = p.Bone("Body/Head/Skull").Position;
            Assert.True(skull.Z > p.Bone("Body/Chest").Position.Z + 0.15f && skull.Y > CatSkins.BodyHeight + 0.05f, $"skull {skull}");
            Assert.True(p.Bone("Body/Head/EarLeft").Position.Y > skull.Y + 0.05f);
            Assert.True(p.Bone("Body/Head/Nose").Position.Z > skull.Z + 0.08f);
        }
    }

    [Fact]
    public void TheEquipmentRidesOnTheHeadAndNeck()
    {
        using var p = new Posed();
        var skin = p.Skin.GetComponent<SkinController>()!;
        var head = p.Bone(CatSkins.Bones.Head);
        var hat = skin.hatContainers[0];
        var glasses = skin.glassesContainers[0];
        var collar = skin.collarContainers[0];
        var skull = p.Bone("Body/Head/Skull");
        var eyes = p.Bone("Body/Head/EyeLeft");
        Assert.True(hat.IsChildOf(head) && glasses.IsChildOf(head));
        // Items without placing data of their own sit where the build put the containers.
        var built = (hat.LocalPosition, glasses.LocalPosition, collar.LocalPosition, skin.shoesContainers[0].LocalPosition);
        skin.Equip(EquipmentSlot.Hat, new GameObject("Beanie"));
        skin.Equip(EquipmentSlot.Glasses, new GameObject("Round Glasses"));
        skin.Equip(EquipmentSlot.Collar, new GameObject("Bell Collar"));
        var shoes = new GameObject("Boots");
        // Shoes come as one object with a child for each foot, unlike the other items, which are
        // single objects.
        new GameObject("BootLeft").Transform.SetParent(shoes.Transform, false);
        new GameObject("BootRight").Transform.SetParent(shoes.Transform, false);
        skin.Equip(EquipmentSlot.Shoes, shoes);
        // Compares with the positions taken before equipping, so an item that shifted its
        // container would show here.
        Assert.Equal(built, (hat.LocalPosition, glasses.LocalPosition, collar.LocalPosition, skin.shoesContainers[0].LocalPosition));
        Assert.Equal(1, hat.ChildCount);
        Assert.True(skin.shoesContainers.All(s => s.IsChildOf(p.Bone(CatSkins.Bones.FrontLeftLeg)) || s.IsChildOf(p.Bone(CatSkins.Bones.FrontRightLeg))));
        // The fidget turns and tilts the head: hat and glasses keep their places on it, the collar stays at the neck.
        var samples = p.Record("Fidget", 4f, 40, () => (
            Hat: head.InverseTransformPoint(hat.Position) - head.InverseTransformPoint(skull.Position),
            HatUp: Vector3.Dot(hat.Position - skull.Position, head.Up),
            Glasses: Vector3.Dot(glasses.Position - eyes.Position, head.Forward),
            Collar: Vector3.Distance(collar.Position, p.Bone("Body/Neck").Position),
            HeadMoved: Quaternion.Angle(head.LocalRotation, Quaternion.Identity)));
        // Proves that the fidget really turns the head; with a still head the checks below would
        // say nothing about items following it.
        Assert.Contains(samples, s => s.HeadMoved > 20f);
        Assert.All(samples, s =>
        {
            // HatUp is measured along the head's own up axis, so tilting the head does not change
            // it as long as the hat moves with it.
            Assert.True(s.HatUp > 0.08f, $"the hat sits on top of the head ({s.HatUp:0.000})");
            Assert.True(s.Glasses > 0f && s.Glasses < 0.05f, $"the glasses sit just in front of the eyes ({s.Glasses:0.000})");
            Assert.True(s.Collar < 0.06f, $"the collar rings the neck ({s.Collar:0.000})");
        });
    }

    [Fact]
    public void ASwipeReachesForwardWithOneFrontPaw()
    {
        using var p = new Posed();
        var rest = p.Paws;
        var reach = p.Record("AttackLeft", 0.45f, 30, () => p.Paws);
        // The furthest forward and the highest point are found separately and may come from
        // different samples, as a swipe need not peak in both at once.
        var left = reach.Max(paws => paws[FL].Z - rest[FL].Z);
        var leftUp = reach.Max(paws => paws[FL].Y - rest[FL].Y);
        Assert.True(left > 0.12f && leftUp > 0.08f, $"the left paw reaches {left:0.00} forward and {leftUp:0.00} up");
        Assert.True(reach.Max(paws => Vector3.Distance(paws[FR], rest[FR])) < 0.05f, "the other front paw stays planted");
    }

    [Fact]
    public void TheJumpTucksTheLegsUnderTheBody()
    {
        using var p = new Posed();
        var body = p.Bone(CatSkins.Bones.Body);
        // Average height of the body bone above the paws. It shrinks as the legs fold, and raising
        // the whole body does not change it.
        float Reach() => p.Paws.Average(w => body.Position.Y - w.Y);
        // Must be read before Record starts the jump, while the skin is still in its standing
        // pose.
        var standing = Reach();
        var samples = p.Record("Jump", 0.7f, 28, Reach);
        Assert.True(samples.Min() < standing - 0.08f, $"legs reach {standing:0.00} standing, {samples.Min():0.00} at most tucked");
        // The physics lifts the cat; the clip must not lift the body far off its collider on top of that.
        var lift = p.Record("Jump", 0.7f, 28, () => body.LocalPosition.Y - CatSkins.BodyHeight);
        // Limits only the highest point of the clip, so a crouch below the standing height at some
        // moment is allowed.
        Assert.InRange(lift.Max(), 0f, 0.1f);
    }

    [Fact]
    public void ClimbingFacesTheWallHeadUpWithTheTailAndBodyOffTheShelf()
    {
        // Assigned by the scene callback, which the fixture's constructor runs, so it is set
        // before the test first uses it. The box's near face is at Z = 1.5 - 0.4 = 1.1 and its top
        // at 2.5.
        GameObject shelf = null!;
        using var f = new CatFixture(b => shelf = CatFixture.Box(b, "Bookcase", new Vector3(0f, 1.25f, 1.5f), new Vector3(2f, 2.5f, 0.8f), CatLayers.ClimbSurface));
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded && f.Cat.rigidBody!.Velocity.Magnitude < 0.05f, "the cat stands", 120);
        // Stays held for the rest of the test, so the cat walks to the shelf and then keeps
        // climbing.
        f.Input.Move = new Vector2(0f, 1f);
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Climb, "climbing starts", 200);
        var collider = shelf.GetComponent<Collider>()!;
        var head = f.Skin.Transform.Find(CatSkins.Bones.Head)!;
        var body = f.Skin.Transform.Find(CatSkins.Bones.Body)!;
        var tail = Enumerable.Range(0, CatSkins.TailPitch.Length).Select(i => f.Skin.Transform.Find(CatSkins.Bones.TailSegment(i))!).ToArray();
        var checkedFrames = 0;
        // Once the skin has tilted onto the wall, every frame of the climb up to the top.
        f.Host.Step(20);
        while (f.Cat.MoveState == CharacterMoveState.Climb && checkedFrames < 240)
        {
            Assert.True(Vector3.Dot(head.Up, Vector3.Up) > 0.5f, $"the head's up points {head.Up}");
            Assert.True(Vector3.Dot(body.Forward, Vector3.Up) > 0.8f, $"the body points {body.Forward} up the wall");
            // The cat walked towards positive Z, so a back turned away from the wall points along
            // world back.
            Assert.True(Vector3.Dot(body.Up, Vector3.Back) > 0.8f, $"the back faces away from the wall ({body.Up})");
            foreach (var joint in tail)
                foreach (var point in new[] { joint.Position, joint.Position + joint.Up * CatSkins.TailSegmentLength })
                {
                    // Distance from the point to the nearest part of the shelf. It is 0 at the
                    // surface, so a joint that touches the shelf fails.
                    var outside = Vector3.Distance(collider.ClosestPoint(point), point);
                    Assert.True(outside > 0.03f, $"tail joint {joint.Name} at {point} is {outside:0.000} from the shelf");
                }
            var skull = f.Skin.Transform.Find("Body/Head/Skull")!.Position;
            Assert.True(Vector3.Distance(collider.ClosestPoint(skull), skull) > 0.05f, $"the head at {skull} is inside the shelf");
            f.Host.Step();
            checkedFrames++;
        }
        // Guards against a climb that ends almost at once, which would leave the loop with little
        // or nothing checked.
        Assert.True(checkedFrames > 30, $"climbed for {checkedFrames} frames");
    }

    /// <summary>
    /// Holds the stick fully forward and leaves all other input off.
    /// </summary>
    private sealed class Forward : IInputSource
    {
        public Vector2 Move => new(0f, 1f);
        public bool IsAiming => false;
        public Vector2 Aim => Vector2.Zero;
        public bool Jump => false;
        public bool Attack => false;
        public bool Action => false;
    }

    [Fact]
    public void OnTheApartmentBookshelfTheHeadIsUprightAndTheTailStaysOutOfTheShelf()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(Pounce.Game.Locations.ApartmentLocation.Key);
        // Spawning takes several frames. Waiting for the skin and for a body that is no longer
        // kinematic ensures that physics moves the cat once it is placed.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var cat = CharacterRootController.Local!;
        var shelf = GameObject.Find("Bookshelf")!.GetComponent<Collider>()!;
        // The climbed side is the one at the largest X. The cat is put 0.9 in front of it and
        // turned by -90 degrees, which points its forward along negative X, at the shelf.
        var face = shelf.Bounds.Max.X;
        var start = new Vector3(face + 0.9f, 0.05f, shelf.Bounds.Center.Z);
        cat.Transform.SetPositionAndRotation(start, Quaternion.Euler(0f, -90f, 0f));
        // The body gets the same pose as the transform, so that the next physics step starts from
        // the new place.
        cat.rigidBody!.Position = start;
        cat.rigidBody.Rotation = cat.Transform.Rotation;
        InputQuery.Override = new Forward();
        try
        {
            // Waits until the cat is above 0.4 as well as climbing, which leaves the move from
            // floor to wall out of the checks.
            host.StepUntil(() => cat.MoveState == CharacterMoveState.Climb && cat.Transform.Position.Y > 0.4f, "the cat climbs the bookshelf", 60 * 8);
            var skin = cat.Skin!.Transform;
            var head = skin.Find(CatSkins.Bones.Head)!;
            var tail = Enumerable.Range(0, CatSkins.TailPitch.Length).Select(i => skin.Find(CatSkins.Bones.TailSegment(i))!).ToArray();
            var frames = 0;
            while (cat.MoveState == CharacterMoveState.Climb && frames < 600)
            {
                Assert.True(Vector3.Dot(head.Up, Vector3.Up) > 0.5f, $"the head's up points {head.Up} at {cat.Transform.Position}");
                foreach (var joint in tail)
                {
                    var tip = joint.Position + joint.Up * CatSkins.TailSegmentLength;
                    // Outside the shelf means a larger X than its face, and both ends of each
                    // segment have to keep 0.02 clear.
                    Assert.True(tip.X > face + 0.02f && joint.Position.X > face + 0.02f, $"the tail's {joint.Name} reaches {MathF.Min(tip.X, joint.Position.X) - face:0.000} past the shelf's face");
                }
                host.Step();
                frames++;
            }
            // Shows that the cat gained height, since the loop also ends when the climb breaks off
            // early or after 600 frames.
            Assert.True(cat.Transform.Position.Y > 1.5f, $"the climb ended at {cat.Transform.Position}, {cat.MoveState}");
        }
        finally
        {
            // The override is static, so it has to be cleared even when an assertion throws, or
            // later tests would read this input.
            InputQuery.Override = null;
        }
    }
}
