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
            var floor = new GameObject("Floor " + layer) { Layer = layer, IsStatic = true };
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(30f, 1f, 30f);
            floor.AddComponent<BoxCollider>();
            var table = new GameObject("Table " + layer) { Layer = layer, IsStatic = true };
            table.Transform.Position = new Vector3(0f, 0.4f, 0f);
            table.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
            table.AddComponent<BoxCollider>();

            var props = new GameObject("Props " + layer);
            props.SetActive(false);
            var vase = new GameObject("Vase") { Layer = layer };
            vase.Transform.SetParent(props.Transform, false);
            vase.Transform.Position = new Vector3(0f, 0.95f, 0f);
            vase.Transform.LocalScale = new Vector3(0.15f, 0.3f, 0.15f);
            vase.AddComponent<BoxCollider>();
            Vase = vase.AddComponent<Rigidbody>();
            Vase.Mass = 0.4f;
            vase.AddComponent<Hitable>();
            Batch = props.AddComponent<MovableObjectsSynchronizationBatch>();
            Batch.sceneViewId = 7;
            Batch.RoomClient = client;
            props.SetActive(true);
        }
    }

    private static void SeparateWorlds(params int[] layers)
    {
        foreach (var a in layers)
            foreach (var b in layers)
                if (a != b) Physics.IgnoreLayerCollision(a, b);
    }

    private static void KnockAndSettle(RoomLoopback loop, World master, params World[] copies)
    {
        master.Vase.Velocity = new Vector3(2.5f, 1.5f, 0.5f);
        master.Vase.AngularVelocity = new Vector3(0f, 0f, -6f);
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
        Assert.True(onA.Batch.IsOwner);
        Assert.False(onB.Batch.IsOwner);
        Assert.Single(onA.Batch.Bodies);

        KnockAndSettle(loop, onA, onB);
        Assert.True(onB.Vase.Position.X > 0.5f, $"the copy left the table too: {onB.Vase.Position}");

        loop.PumpUntil(() => onA.Batch.IsQuiet, "the last empty updates have gone out");
        var written = onA.Batch.UpdatesWritten;
        loop.Pump(120);
        Assert.Equal(written, onA.Batch.UpdatesWritten);
        Assert.Empty(onB.Batch.MovingIndices);
    }

    [Fact]
    public void AfterTheMasterLeavesTheNewMasterDrivesTheProps()
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        SeparateWorlds(10, 11, 12);
        var a = loop.Join("A");
        var b = loop.Join("B");
        var c = loop.Join("C");
        _ = new World(a, 10);
        var onB = new World(b, 11);
        var onC = new World(c, 12);
        a.Disconnect();
        loop.PumpUntil(() => b.IsMasterClient && c.CurrentRoom!.MasterClientId == b.LocalPlayer.ActorNumber, "B becomes the master");
        Assert.True(onB.Batch.IsOwner);
        Assert.False(onC.Batch.IsOwner);
        KnockAndSettle(loop, onB, onC);
    }

    [Fact]
    public void TheGroupTakesPlainHitablesAndOtherTaggedOnesWithBodiesOnly()
    {
        using var loop = new RoomLoopback();
        loop.Host.LoadScene(_ => { });
        var a = loop.Join("A");
        var props = new GameObject("Props");
        props.SetActive(false);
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
        Assert.Equal([plain, otherTag], batch.Bodies);
        Assert.NotNull(a.FindView(batch.sceneViewId));
    }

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

    private static System.Numerics.Vector3 V(float x) => new(x, 1f, 0f);

    private static System.Numerics.Quaternion Q() => System.Numerics.Quaternion.Identity;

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
        world.Batch.compensateLag = false;
        object?[] update = [1, 5, V(3f), Q(), V(1f), V(0)];
        Assert.True(world.Batch.Receive(update, a.Time));
        Assert.Empty(world.Batch.MovingIndices);
        Assert.True(world.Batch.Receive([1, 0, V(3f), Q(), V(0), V(0)], a.Time));
        Assert.Equal([0], world.Batch.MovingIndices);
        Assert.Equal(new Vector3(3f, 1f, 0f), world.Batch.NetworkPositions[0]);
        Assert.True(world.Batch.Receive([0], a.Time));
        Assert.Empty(world.Batch.MovingIndices);
    }
}
