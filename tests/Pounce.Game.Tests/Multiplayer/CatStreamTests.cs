/*
 * Puts an owner's cat and its remote copy into one physics world by joining two clients to a
 * loopback room under a single host, so both bodies can be compared directly. Each test builds its
 * own Room, which registers the cat template, lays the floor, joins A and then B, and waits until
 * B has made its copy. The tests then move A's body, rig or animator, or hand the copy a state
 * themselves, and pump the loop until the copy has answered.
 */
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace Pounce.Game.Tests.Multiplayer;

/// <summary>Two clients on loopback: A's networked body and rig, and B's copy following them.</summary>
public sealed class CatStreamTests
{
    private const string CatKey = "TestNetCat";
    private const int CatLayer = 9;

    private sealed class Room : IDisposable
    {
        public readonly RoomLoopback Loop = new();
        public readonly NetworkClient A;
        public readonly NetworkClient B;
        public readonly TestCatRoot Mine;
        public readonly TestCatRoot Copy;

        public Room()
        {
            // Registered before A instantiates by this key, because BuildCat has to be known by
            // then.
            Loop.Host.Content.RegisterTemplate(CatKey, BuildCat);
            Loop.Host.LoadScene(b =>
            {
                var floor = b.Create("Floor");
                // The floor is one unit thick and centred at -0.5, so its top lies at y = 0, the
                // level the heights in the tests are reckoned from.
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.Transform.LocalScale = new Vector3(60f, 1f, 60f);
                floor.AddComponent<BoxCollider>();
                floor.IsStatic = true;
            });
            // Owner and copy occupy the same spot in the same world. If they collided they would
            // push each other apart and Gap could not close.
            Physics.IgnoreLayerCollision(CatLayer, CatLayer);
            A = Loop.Join("A");
            B = Loop.Join("B");
            // The cat's box is 0.4 high, so it drops 0.1 from here and rests with its centre at y
            // = 0.2.
            var view = A.Instantiate(CatKey, new System.Numerics.Vector3(0f, 0.3f, 0f), System.Numerics.Quaternion.Identity);
            Assert.NotNull(view);
            Mine = ((GameObject)view!.Instance!).GetComponent<TestCatRoot>()!;
            // B learns of the cat only as messages are pumped. The cast and lookup below need the
            // instance to exist.
            Loop.PumpUntil(() => B.FindView(view.ViewId)?.Instance is GameObject, "B makes its copy");
            Copy = ((GameObject)B.FindView(view.ViewId)!.Instance!).GetComponent<TestCatRoot>()!;
        }

        /// <summary>
        /// Compares both bodies at the same moment, so while the owner moves it includes the delay
        /// of the stream; the tests expect it to be small only at rest.
        /// </summary>
        public Vector3 Gap => Copy.rigidBody!.Position - Mine.rigidBody!.Position;

        public void Dispose() => Loop.Dispose();
    }

    private static GameObject BuildCat()
    {
        var root = new GameObject(CatKey) { Layer = CatLayer };
        root.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.6f);
        root.AddComponent<BoxCollider>();
        var body = root.AddComponent<Rigidbody>();
        // Without this the box could tip over, and its resting height of 0.2 would no longer hold.
        body.FreezeRotation = true;
        root.AddComponent<TestCatRoot>().rigidBody = body;
        // The rig is a child with a network view of its own, so its local pose can be tested apart
        // from the body's movement.
        var rig = new GameObject("Rig");
        rig.Transform.SetParent(root.Transform, false);
        rig.AddComponent<TestRig>();
        var animator = rig.AddComponent<Animator>();
        animator.Controller = Pounce.Game.Characters.CatAnimations.CreateController();
        rig.AddComponent<NetworkAnimatorView>().animator = animator;
        return root;
    }

    [Fact]
    public void TheCopyFollowsTheOwnersWalkAndJumpAndMatchesItAtRest()
    {
        using var room = new Room();
        Assert.True(room.Mine.IsMine);
        Assert.False(room.Copy.IsMine);
        var body = room.Mine.rigidBody!;
        for (var i = 0; i < 40; i++)
        {
            // Set anew each step so that friction can't slow the walk, while Y is kept for gravity
            // and the jump. At 60 frames a second, 40 steps at 2 m/s cover about 1.33 units,
            // enough for the check below.
            body.Velocity = new Vector3(2f, body.Velocity.Y, 0f);
            if (i == 20) body.Velocity = new Vector3(2f, 4f, 0f);
            room.Loop.Step();
        }
        Assert.True(body.Position.X > 1f, $"A walked: {body.Position}");
        body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
        // The height is needed as well as the speed: at the top of the jump the velocity is also
        // close to zero, but the cat is not yet down at 0.2.
        room.Loop.PumpUntil(() => body.Velocity.Magnitude < 0.01f && body.Position.Y < 0.3f, "A lands and stands");
        // A second at rest (60 frames), then the copy stands where A stands.
        room.Loop.Pump(60);
        room.Loop.PumpUntil(() => room.Gap.Magnitude < 0.05f, "the copy stands on A's spot");
        Assert.True(room.Copy.rigidBody!.Position.X > 1f);
    }

    [Fact]
    public void AMoveOfMoreThanThreeUnitsSnapsTheCopyAtOnce()
    {
        using var room = new Room();
        var body = room.Mine.rigidBody!;
        room.Loop.PumpUntil(() => body.Velocity.Magnitude < 0.01f && room.Gap.Magnitude < 0.05f, "both at rest together");
        body.Position += new Vector3(5f, 0f, 0f);
        var largestStep = 0f;
        var last = room.Copy.rigidBody!.Position;
        // The condition also measures: it keeps the copy's longest move between two checks. A
        // slide over five units would show as many short moves, a snap as one of more than three.
        room.Loop.PumpUntil(() =>
        {
            var now = room.Copy.rigidBody!.Position;
            largestStep = MathF.Max(largestStep, (now - last).Magnitude);
            last = now;
            return room.Gap.Magnitude < 0.05f;
        }, "the copy reaches A's new spot");
        Assert.True(largestStep > 3f, $"the copy jumped rather than slid (largest step {largestStep})");
    }

    [Fact]
    public void ACopyASlabHoldsBackIsPlacedOnItsOwnerWithinAShortTime()
    {
        using var room = new Room();
        var body = room.Mine.rigidBody!;
        room.Loop.PumpUntil(() => body.Velocity.Magnitude < 0.01f && room.Gap.Magnitude < 0.05f, "both at rest together");
        // The owner jumps up onto a slab right above: the copy's straight pull runs into the slab's underside.
        var slab = new GameObject("Slab") { IsStatic = true };
        // The slab is 0.6 thick around y = 1.3, so it spans 1.0 to 1.6. A cat on top has its
        // centre at 1.8, and the owner is set down just above that.
        slab.Transform.Position = new Vector3(0f, 1.3f, 0f);
        slab.Transform.LocalScale = new Vector3(2f, 0.6f, 2f);
        slab.AddComponent<BoxCollider>();
        room.Loop.Step();
        // A rise of about 1.65 units, too short for the snap that moves of more than three units
        // get, so the copy has to be freed in another way.
        body.Position = new Vector3(0f, 1.85f, 0f);
        room.Loop.PumpUntil(() => room.Copy.rigidBody!.Position.Y > 0.9f, "the copy rises to the slab");
        var start = room.Loop.Host.Runtime.Time.FixedTimeAsDouble;
        room.Loop.PumpUntil(() => room.Gap.Magnitude < 0.1f, "the copy stands on the slab with its owner", 600);
        // Exactly one snap: the copy is placed once and then stays, rather than jumping again and
        // again.
        Assert.Equal(1, room.Copy.BehindSnaps);
        Assert.True(room.Loop.Host.Runtime.Time.FixedTimeAsDouble - start < 1.0, "placed within a second of getting stuck");
    }

    [Fact]
    public void AFallPushedAheadByALongDelayStopsAtTheFloor()
    {
        using var room = new Room();
        // Gives the spawned cats time to drop and settle first, since the gap can be small while
        // both are still falling.
        room.Loop.Pump(30);
        room.Loop.PumpUntil(() => room.Gap.Magnitude < 0.05f, "the copy stands with its owner");
        // Half a second old, falling at 6 m/s from a metre up: ahead by its age it would lie two metres under the floor.
        room.Copy.ReceiveState(new Vector3(1f, 1f, 0f), Quaternion.Identity, new Vector3(0f, -6f, 0f), Vector3.Zero, useGravity: true, age: 0.5f);
        // The push ahead alone gives 1 - 6 * 0.5 = -2. The floor's top is at 0 and half the cat's
        // height is 0.2, so the target has to stop near 0.2; the lower bound leaves a centimetre
        // of slack.
        Assert.InRange(room.Copy.networkPosition.Y, 0.19f, 1f);
        // Only the target position is held at the floor; the received velocity is kept as it came.
        Assert.Equal(new Vector3(0f, -6f, 0f), room.Copy.networkVelocity);
    }

    [Fact]
    public void TheCopysAnimatorTakesTheOwnersParameters()
    {
        using var room = new Room();
        var mine = room.Mine.GetComponentInChildren<Animator>()!;
        var copy = room.Copy.GetComponentInChildren<Animator>()!;
        mine.SetBool(AnimatonController.JumpHash, true);
        mine.SetFloat(AnimatonController.MoveYHash, 0.75f);
        // Waits for both values together, as a bool and a float have to arrive; the float is
        // compared with a small tolerance.
        room.Loop.PumpUntil(() => copy.GetBool(AnimatonController.JumpHash) && MathF.Abs(copy.GetFloat(AnimatonController.MoveYHash) - 0.75f) < 1e-4f, "the copy jumps and walks as the owner");
    }

    [Fact]
    public void TheCopysRigFollowsTheOwnersPoseAtItsBoundedSpeed()
    {
        using var room = new Room();
        var mineRig = room.Mine.GetComponentInChildren<TestRig>()!;
        var copyRig = room.Copy.GetComponentInChildren<TestRig>()!;
        Assert.False(copyRig.IsMine);
        mineRig.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // The time the pose spends on its way must not count towards the speed, so measuring
        // starts once the copy's rig has moved.
        room.Loop.PumpUntil(() => copyRig.Transform.LocalPosition.Y > 0f, "the copy's rig starts to move");
        var start = copyRig.Transform.LocalPosition.Y;
        var before = room.Loop.Host.Runtime.Time.FixedTimeAsDouble;
        room.Loop.Pump(10);
        // Pumped frames and physics steps differ in length, so the steps are worked out from the
        // physics clock: 0.16 s at 0.02 s a step gives 8, which allows a move of 0.16. The whole
        // way of 0.5 takes at least 25 steps, so the rig is still moving during these ten frames.
        var steps = (float)Math.Round((room.Loop.Host.Runtime.Time.FixedTimeAsDouble - before) / Time.FixedDeltaTime);
        var moved = copyRig.Transform.LocalPosition.Y - start;
        // At most one unit per second: 0.02 per physics step.
        Assert.InRange(moved, 0.001f, steps * 0.02f + 1e-4f);
        room.Loop.PumpUntil(() => MathF.Abs(copyRig.Transform.LocalPosition.Y - 0.5f) < 1e-3f, "the copy's rig reaches the pose");
    }
}

/// <summary>
/// Adds nothing of its own, so the tests exercise the behaviour of NetworkCharacterRootView itself.
/// </summary>
public sealed class TestCatRoot : NetworkCharacterRootView;

public sealed class TestRig : NetworkSkinView
{
    /// <summary>
    /// Replaces the base update without calling it. An owned rig stays where the test puts it, and
    /// only a remote copy is stepped towards the received pose, once the session is ready.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (NetworkSession.IsConnectedAndReady && !IsMine) RemoteCopyStep(Time.FixedDeltaTime);
    }
}
