/*
 * Builds a separate copy of the same props for each client of a loopback room and checks that the
 * copies end up where the master's props are. The worlds occupy the same coordinates and are kept
 * apart by physics layers, which have to be separated before a second world is built. Knocks are
 * made by writing velocities straight to a vase's body, after which the loop is pumped until a
 * condition on the batches or poses holds. The refusal tests hand built payloads directly to
 * Receive or OnEvent and compare a static counter with its value just before the call.
 */
using GameLogic.Multiplayer;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace Pounce.Game.Tests.Multiplayer;

/// <summary>The movable-props batch: the master's props on loopback, their copies on the others, and the updates it refuses.</summary>
public sealed class MovableBatchTests
{
    /// <summary>One client's copy of the props: a floor and a vase on a table, all on the world's own layer.</summary>
    private sealed class World
    {
        public readonly MovableObjectsSynchronizationBatch Batch;
        public readonly Rigidbody Vase;

        public World(NetworkClient client, int layer)
        {
            // The slab is 1 thick and centred at -0.5, so its top lies at y = 0. A vase standing
            // on it has its centre at 0.15.
            var floor = new GameObject("Floor " + layer) { Layer = layer, IsStatic = true };
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(30f, 1f, 30f);
            floor.AddComponent<BoxCollider>();
            var table = new GameObject("Table " + layer) { Layer = layer, IsStatic = true };
            // Centred at 0.4 and 0.8 high, the table has its top at y = 0.8 and its edges at 0.5
            // from the origin. The tests use X > 0.5 to tell that a vase has left it.
            table.Transform.Position = new Vector3(0f, 0.4f, 0f);
            table.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
            table.AddComponent<BoxCollider>();

            var props = new GameObject("Props " + layer);
            // The group stays inactive until the vase has its body and Hitable and the batch has
            // its view id and client. Activated sooner, the batch would start up without them.
            props.SetActive(false);
            var vase = new GameObject("Vase") { Layer = layer };
            vase.Transform.SetParent(props.Transform, false);
            // Half the vase's height is 0.15, so a centre at 0.95 puts its base exactly on the
            // table top at 0.8.
            vase.Transform.Position = new Vector3(0f, 0.95f, 0f);
            vase.Transform.LocalScale = new Vector3(0.15f, 0.3f, 0.15f);
            vase.AddComponent<BoxCollider>();
            Vase = vase.AddComponent<Rigidbody>();
            Vase.Mass = 0.4f;
            vase.AddComponent<Hitable>();
            Batch = props.AddComponent<MovableObjectsSynchronizationBatch>();
            // The same id in each world makes the batches of different clients counterparts of one
            // networked view. With differing ids their updates would not meet.
            Batch.sceneViewId = 7;
            Batch.RoomClient = client;
            props.SetActive(true);
        }
    }

    /// <summary>
    /// Turns off collisions between each pair of different layers, in both orders. The vases of two
    /// worlds start at the same point, so without this they would push each other away. A layer
    /// still collides with itself, which a vase needs to rest on its own table and floor.
    /// </summary>
    private static void SeparateWorlds(params int[] layers)
    {
        foreach (var a in layers)
            foreach (var b in layers)
                if (a != b) Physics.IgnoreLayerCollision(a, b);
    }

    /// <summary>
    /// Knocks only the master's vase, then waits for three things in order: the fall, the rest, and
    /// each copy within 5 cm of it. The fall comes before the sleep check because a vase still
    /// asleep on its table would satisfy that check at once.
    /// </summary>
    private static void KnockAndSettle(RoomLoopback loop, World master, params World[] copies)
    {
        master.Vase.Velocity = new Vector3(2.5f, 1.5f, 0.5f);
        master.Vase.AngularVelocity = new Vector3(0f, 0f, -6f);
        // On the table the centre is at about 0.95, so a height under 0.5 can only be reached
        // beside it.
        loop.PumpUntil(() => master.Vase.Position.Y < 0.5f, "the vase falls off the table");
        loop.PumpUntil(() => master.Vase.IsSleeping, "the vase comes to rest", 4000);
        foreach (var copy in copies)
            loop.PumpUntil(() => (copy.Vase.Position - master.Vase.Position).Magnitude < 0.05f, "the copy lies where the master's vase lies");
    }

    [Fact]
    public void AVaseKnockedOnTheMasterLandsInTheSamePlaceOnTheOtherAndARestingGroupSendsNothing()
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        SeparateWorlds(10, 11);
        var a = loop.Join("A");
        var b = loop.Join("B");
        var onA = new World(a, 10);
        var onB = new World(b, 11);
        // A joined first and is the master, so its batch owns the props while B's only follows.
        Assert.True(onA.Batch.IsOwner);
        Assert.False(onB.Batch.IsOwner);
        Assert.Single(onA.Batch.Bodies);

        KnockAndSettle(loop, onA, onB);
        Assert.True(onB.Vase.Position.X > 0.5f, $"the copy left the table too: {onB.Vase.Position}");

        // Updates still go out for a while after the vase falls asleep. Reading the counter before
        // the batch is quiet would make the equality below fail.
        loop.PumpUntil(() => onA.Batch.IsQuiet, "the last empty updates have gone out");
        var written = onA.Batch.UpdatesWritten;
        loop.Pump(120);
        Assert.Equal(written, onA.Batch.UpdatesWritten);
        Assert.Empty(onB.Batch.MovingIndices);
    }

    /// <summary>
    /// Ownership has to follow the master role without the batches being built again: B's batch
    /// starts as a follower and drives the props once A has gone.
    /// </summary>
    [Fact]
    public void AfterTheMasterLeavesTheNewMasterDrivesTheProps()
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        SeparateWorlds(10, 11, 12);
        var a = loop.Join("A");
        var b = loop.Join("B");
        var c = loop.Join("C");
        // Nothing reads A's world afterwards; it is there so that the props have an owner before A
        // leaves.
        _ = new World(a, 10);
        var onB = new World(b, 11);
        var onC = new World(c, 12);
        a.Disconnect();
        // B and C each learn of the new master from their own messages, so both views are awaited
        // before ownership is checked.
        loop.PumpUntil(() => b.IsMasterClient && c.CurrentRoom!.MasterClientId == b.LocalPlayer.ActorNumber, "B becomes the master");
        Assert.True(onB.Batch.IsOwner);
        Assert.False(onC.Batch.IsOwner);
        KnockAndSettle(loop, onB, onC);
    }

    [Fact]
    public void AVaseOnlyTheOtherPlayersCatKnocksIsTakenOverByTheMasterAndLiesInTheSamePlaceOnBoth()
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        SeparateWorlds(10, 11);
        var a = loop.Join("A");
        var b = loop.Join("B");
        var onA = new World(a, 10);
        var onB = new World(b, 11);

        // B's own cat knocks B's copy: B plays it at once and sends its states; A's cat never comes near the vase.
        onB.Batch.Hold(0);
        // The knock follows Hold(0), which claims the vase, body 0, for B. A copy that moves
        // without being held is taken back to the master's pose, as the next test shows.
        onB.Vase.Velocity = new Vector3(2.5f, 1.5f, 0.5f);
        onB.Vase.AngularVelocity = new Vector3(0f, 0f, -6f);
        // This wait has to come first: the next one asks for zero on A, which is also true before
        // B's first states arrive.
        loop.PumpUntil(() => onA.Batch.HeldByOthersCount == 1, "A drives its vase from B's states");
        loop.PumpUntil(() => onB.Batch.HeldCount == 0 && onA.Batch.HeldByOthersCount == 0, "B hands the vase back once it rests", 4000);
        loop.PumpUntil(() => (onA.Vase.Position - onB.Vase.Position).Magnitude < 0.05f, "the master's vase lies where B's fell");
        // Agreement alone would also hold if both vases still stood on their tables, so the
        // master's vase must be past the edge at 0.5 and below the top at 0.8.
        Assert.True(onA.Vase.Position.X > 0.5f && onA.Vase.Position.Y < 0.5f, $"the master's vase left the table too: {onA.Vase.Position}");
        Assert.True(onA.Batch.UpdatesWritten > 0, "the master streamed the vase it took over");

        // It stays that way: neither side moves it again.
        var resting = onA.Vase.Position;
        loop.Pump(120);
        // Both are measured from the master's resting place. The copy gets the wider margin
        // because it was already allowed to lie up to 5 cm away.
        Assert.True((onA.Vase.Position - resting).Magnitude < 0.02f && (onB.Vase.Position - resting).Magnitude < 0.05f,
            $"master {onA.Vase.Position}, copy {onB.Vase.Position}");
    }

    [Fact]
    public void ACopySomethingElseMovedWhichTheMasterNeverDidGoesBackToTheMastersPose()
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        SeparateWorlds(10, 11);
        var a = loop.Join("A");
        var b = loop.Join("B");
        var onA = new World(a, 10);
        var onB = new World(b, 11);
        // The new vases settle on their tables first (the master streams that too).
        loop.PumpUntil(() => onA.Vase.IsSleeping && onA.Batch.IsQuiet && onB.Vase.IsSleeping && onB.Batch.MovingIndices.Count == 0, "both worlds at rest");
        // What the master sent last is still on its way for a moment.
        loop.Pump(30);
        // Read after settling, so the expected place is where the vase really rests and not the
        // 0.95 it was created at.
        var onTable = onA.Vase.Position;
        // The counter is compared again at the end: B's copy must find its way back without a new
        // update from the master.
        var written = onA.Batch.UpdatesWritten;

        // Knocked on B by nothing of B's own (the other cat's copy, say): the master's vase stays on its table.
        // (B waits a little longer than it would for the master's word, so the fall can be watched.)
        onB.Batch.returnAfterSeconds = 1.5f;
        // No Hold comes before this push, so B has no claim on the vase and the master's pose
        // wins.
        onB.Vase.Velocity = new Vector3(2.5f, 1.5f, 0.5f);
        loop.PumpUntil(() => onB.Vase.Position.Y < 0.5f, "B's copy falls off the table");
        loop.PumpUntil(() => (onB.Vase.Position - onTable).Magnitude < 0.02f, "B's copy is back on the table", 4000);
        Assert.Equal(written, onA.Batch.UpdatesWritten);
        // Exactly one return shows that the copy was put back once and not corrected over and
        // over.
        Assert.Equal(1, onB.Batch.Returns);
        loop.Pump(60);
        Assert.True((onB.Vase.Position - onTable).Magnitude < 0.02f, $"the copy stays on the table: {onB.Vase.Position}");
    }

    [Fact]
    public void AStatePushedAheadByALongDelayStopsAtTheFloorAndTheCopyNeverSinksIntoIt()
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        SeparateWorlds(10, 11);
        var a = loop.Join("A");
        var b = loop.Join("B");
        var onA = new World(a, 10);
        var onB = new World(b, 11);
        // The new floors are in the physics world and the master's vase has settled on its table (it streams that too).
        loop.PumpUntil(() => onA.Vase.IsSleeping && onA.Batch.IsQuiet && onB.Batch.MovingIndices.Count == 0, "both worlds at rest");
        loop.Pump(30);
        // Half a second old, falling at 5 m/s 0.45 m above the floor: ahead by its age it would lie 2 m under it.
        object?[] update = [1, 0, new System.Numerics.Vector3(2f, 0.6f, 0f), Q(), new System.Numerics.Vector3(0f, -5f, 0f), new System.Numerics.Vector3(0f, 0f, 0f)];
        // The send time lies 0.5 s in the past, so plain extrapolation would give 0.6 - 5 * 0.5 =
        // -1.9. The update itself is valid and must be accepted; only its target has to be
        // limited.
        Assert.True(onB.Batch.Receive(update, b.Time - 0.5));
        // The target may lie between the standing height of 0.15 and the sent height of 0.6, with
        // a margin of 0.01 at each end.
        Assert.InRange(onB.Batch.NetworkPositions[0].Y, 0.14f, 0.61f);
        // The lowest point is tracked on each step, because a dip into the floor that was pushed
        // out again would not show in the final position.
        var lowest = float.MaxValue;
        for (var i = 0; i < 180; i++)
        {
            loop.Step();
            lowest = MathF.Min(lowest, onB.Vase.Position.Y);
        }
        Assert.True(lowest > 0.13f, $"the copy's centre went down to {lowest}; it stands 0.15 above the floor");
        Assert.Empty(onB.Batch.MovingIndices);
    }

    [Fact]
    public void APlayerWhoComesLateGetsThePropsWhereTheMasterHasThem()
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        SeparateWorlds(10, 11, 12);
        var a = loop.Join("A");
        var b = loop.Join("B");
        var onA = new World(a, 10);
        var onB = new World(b, 11);
        KnockAndSettle(loop, onA, onB);
        // With the master quiet before C joins, no running stream can carry the pose. C's vase
        // starts on its table and can only reach the floor position if the newcomer is sent the
        // state.
        loop.PumpUntil(() => onA.Batch.IsQuiet, "the master has gone quiet");

        var c = loop.Join("C");
        var onC = new World(c, 12);
        loop.PumpUntil(() => (onC.Vase.Position - onA.Vase.Position).Magnitude < 0.05f, "the late player's vase lies where the master's lies");
    }

    /// <summary>
    /// Payloads that must be refused whole by a batch with one body. Held writes a single entry
    /// whatever count it is given, so the row with count 2 is wrong both for the bodies and for its
    /// length, while the row with 3 extra bytes has a valid count and only a wrong length.
    /// </summary>
    public static TheoryData<string, object?> BadHeldStates() => new()
    {
        { "not bytes", 5 },
        { "too short", new byte[4] },
        { "a count beyond the bodies", Held(count: 2, (0, V(0))) },
        { "a length that does not fit the count", Held(count: 1, (0, V(0))).Concat(new byte[3]).ToArray() },
        { "an index outside the bodies", Held(count: 1, (3, V(0))) },
        { "a position that is not a number", Held(count: 1, (0, V(float.NaN))) },
        { "a speed no prop has", Held(count: 1, (0, V(0)), speed: 1000f) },
    };

    /// <summary>A held-props event: flags, send time, count, then per entry index, position, rotation, velocity, angular velocity.</summary>
    private static byte[] Held(int count, (int Index, System.Numerics.Vector3 Position) entry, float speed = 1f, bool final = false, double sent = 0)
    {
        // The header takes 1 + 8 + 2 = 11 bytes and the single entry takes 4 for the index plus 13
        // floats of 4, which makes 56.
        var data = new byte[11 + 56];
        data[0] = final ? (byte)1 : (byte)0;
        System.Buffers.Binary.BinaryPrimitives.WriteDoubleLittleEndian(data.AsSpan(1), sent);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(9), (ushort)count);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(11), entry.Index);
        // Three values for position, four for the identity rotation with w last, three for
        // velocity with the speed along X, and three zeros for angular velocity.
        float[] values = [entry.Position.X, entry.Position.Y, entry.Position.Z, 0f, 0f, 0f, 1f, speed, 0f, 0f, 0f, 0f, 0f];
        // The floats begin at 15, after the header and the 4-byte index; the thirteenth starts at
        // 63 and ends exactly at the array's 67 bytes.
        for (var i = 0; i < values.Length; i++) System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(15 + 4 * i), values[i]);
        return data;
    }

    /// <summary>
    /// The bad content is given B's actor number, a real other player, so the refusal can only come
    /// from the content. The sender is tested afterwards with content that is well formed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadHeldStates))]
    public void ABadHeldPropsEventIsRefusedAndCounted(string what, object? content)
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        var a = loop.Join("A");
        var b = loop.Join("B");
        var onA = new World(a, 10);
        var before = NetworkValues.RejectedUpdates;
        ((INetworkCallbacks)onA.Batch).OnEvent(new EventData(MovableObjectsSynchronizationBatch.HeldPropsEventCode, content, b.LocalPlayer.ActorNumber));
        Assert.Equal(before + 1, NetworkValues.RejectedUpdates);
        Assert.Equal(0, onA.Batch.HeldByOthersCount);
        Assert.True(onA.Vase.Position.Y > 0.9f, what);

        // A good one from another player moves the master's vase; from this client itself or from nobody in the room, nothing.
        ((INetworkCallbacks)onA.Batch).OnEvent(new EventData(MovableObjectsSynchronizationBatch.HeldPropsEventCode, Held(1, (0, V(0))), a.LocalPlayer.ActorNumber));
        ((INetworkCallbacks)onA.Batch).OnEvent(new EventData(MovableObjectsSynchronizationBatch.HeldPropsEventCode, Held(1, (0, V(0))), 99));
        Assert.Equal(0, onA.Batch.HeldByOthersCount);
        ((INetworkCallbacks)onA.Batch).OnEvent(new EventData(MovableObjectsSynchronizationBatch.HeldPropsEventCode, Held(1, (0, V(0)), sent: a.Time), b.LocalPlayer.ActorNumber));
        // This event carries A's current time, so its state is fresh, and its sender is another
        // player in the room. Only then does the count of props held by others rise.
        Assert.Equal(1, onA.Batch.HeldByOthersCount);
    }

    /// <summary>
    /// Of four props two are taken: the plain Hitable with a body, whatever its tag, and the
    /// Crashable whose tag is not Player. The Crashable tagged Player and the prop without a body
    /// stay out.
    /// </summary>
    [Fact]
    public void TheGroupTakesPlainHitablesAndOtherTaggedOnesWithBodiesOnly()
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        var a = loop.Join("A");
        var props = new GameObject("Props");
        props.SetActive(false);
        // Adds one prop while the group is still inactive, so the tag is set before the batch
        // looks at it. Without a body the result is null, and the caller that asks for none
        // ignores it.
        Rigidbody Prop<T>(string name, string tag, bool body) where T : Hitable, new()
        {
            var go = new GameObject(name);
            go.Transform.SetParent(props.Transform, false);
            go.AddComponent<BoxCollider>();
            var rb = body ? go.AddComponent<Rigidbody>() : null;
            go.AddComponent<T>().hitTag = tag;
            return rb!;
        }
        var plain = Prop<Hitable>("plain tagged Player", "Player", true);
        Prop<Crashable>("crashable tagged Player", "Player", true);
        var otherTag = Prop<Crashable>("crashable tagged Ball", "Ball", true);
        Prop<Hitable>("plain without body", "Player", false);
        var batch = props.AddComponent<MovableObjectsSynchronizationBatch>();
        props.SetActive(true);
        // The order counts as well as the content, since updates name a body by its index in this
        // list.
        Assert.Equal([plain, otherTag], batch.Bodies);
        // This test sets neither a view id nor a client, so the batch has to find the client and
        // register its view by itself.
        Assert.NotNull(a.FindView(batch.sceneViewId));
    }

    /// <summary>
    /// The vase has a Hitable and a body and would be taken in a room. With no room the batch must
    /// leave its list empty and have no view, even when a level restore reaches it before the first
    /// frame.
    /// </summary>
    [Fact]
    public void OfflineTheBatchStaysInertAndARestoreChangesNothing()
    {
        using var host = new Pounce.Testing.TestHost();
        host.LoadScene(_ => { });
        var props = new GameObject("Props");
        var vase = new GameObject("Vase");
        vase.Transform.SetParent(props.Transform, false);
        vase.AddComponent<Rigidbody>();
        vase.AddComponent<Hitable>();
        var batch = props.AddComponent<MovableObjectsSynchronizationBatch>();
        batch.OnRestoreLevel();
        host.Step(3);
        Assert.Empty(batch.Bodies);
        Assert.Null(batch.View);
    }

    /// <summary>
    /// An update is a count followed by five values per entry: index, position, rotation, velocity
    /// and angular velocity. The row with count 3 holds three complete entries, so it is wrong only
    /// because the world has one body.
    /// </summary>
    public static TheoryData<string, object?[]> BadUpdates() => new()
    {
        { "a negative count", [-1] },
        { "a count beyond the bodies", [3, 0, V(0), Q(), V(0), V(0), 1, V(0), Q(), V(0), V(0), 1, V(0), Q(), V(0), V(0)] },
        { "more entries than the update holds", [2, 0, V(0), Q(), V(0), V(0)] },
        { "a position that is not a number", [1, 0, V(float.NaN), Q(), V(0), V(0)] },
        { "an infinite velocity", [1, 0, V(0), Q(), V(float.PositiveInfinity), V(0)] },
        { "an index that is not a number", [1, "0", V(0), Q(), V(0), V(0)] },
        { "no count at all", [] },
    };

    /// <summary>
    /// The height is fixed at 1, so V(3f) is (3, 1, 0).
    /// </summary>
    private static System.Numerics.Vector3 V(float x) => new(x, 1f, 0f);

    private static System.Numerics.Quaternion Q() => System.Numerics.Quaternion.Identity;

    /// <summary>
    /// Refusal means three things together: Receive returns false, the counter rises by exactly
    /// one, and no body starts to be driven.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadUpdates))]
    public void ABadUpdateIsDroppedAndCounted(string what, object?[] values)
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        var a = loop.Join("A");
        var world = new World(a, 10);
        var before = NetworkValues.RejectedUpdates;
        Assert.False(world.Batch.Receive(values, a.Time), what);
        Assert.Equal(before + 1, NetworkValues.RejectedUpdates);
        Assert.Empty(world.Batch.MovingIndices);
    }

    [Fact]
    public void AGoodUpdateDrivesTheCopyAndSkipsAnIndexOutsideTheBodies()
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        var a = loop.Join("A");
        var world = new World(a, 10);
        // With lag compensation on, the target could be moved ahead by the update's age and would
        // not have to equal the sent position exactly.
        world.Batch.compensateLag = false;
        // Index 5 is well formed but names no body here. The entry is skipped and the update still
        // counts as good, unlike a held-props event, which is refused whole for such an index.
        object?[] update = [1, 5, V(3f), Q(), V(1f), V(0)];
        Assert.True(world.Batch.Receive(update, a.Time));
        Assert.Empty(world.Batch.MovingIndices);
        Assert.True(world.Batch.Receive([1, 0, V(3f), Q(), V(0), V(0)], a.Time));
        Assert.Equal([0], world.Batch.MovingIndices);
        Assert.Equal(new Vector3(3f, 1f, 0f), world.Batch.NetworkPositions[0]);
        // A count of zero is a valid update that ends all movement, whereas an array without a
        // count is refused.
        Assert.True(world.Batch.Receive([0], a.Time));
        Assert.Empty(world.Batch.MovingIndices);
    }
}
