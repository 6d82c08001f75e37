/*
 * Tests parameters that look up their transform or component when read, and the synchronizer that
 * sends a transform parameter's position to the NPC root. Each test loads a small scene into a
 * host whose content entries supply what the scene needs, then reads Value or steps frames.
 * RecordingRoot takes the place of the receiving end, so the length of its list is the number of
 * sends. The multiplayer state is set through a static call, apart from the host, so the tests
 * that set it put it back to null.
 */
using CommonUtils;
using DependencyInjection;
using GameLogic;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

public sealed class SpecialParameterTests
{
    /// <summary>Records what the synchronizer sends.</summary>
    private sealed class RecordingRoot : Behaviour, INpcParameterRoot
    {
        public readonly List<(string Name, Vector3 Position)> Sent = new();

        public void SendTransformParameter(IParameter<Transform?> parameter) => Sent.Add((parameter.Name, parameter.Value!.Position));
    }

    /// <summary>
    /// The notifier's template is registered on the finished host, which must happen before a scene
    /// is loaded that may need it.
    /// </summary>
    private static TestHost Host() => GameTestHost.Create(_ =>
    [
        GameTestHost.Entry<LocationBuiltinConfig>(unique: true),
        GameTestHost.Entry<LifetimeEventNotifier>(reference: "Notifier", unique: true),
    ]).Also(h => h.Content.RegisterTemplate("Notifier", () => new GameObject("Notifier", typeof(LifetimeEventNotifier))));

    [Fact]
    public void A_target_point_is_read_anew_each_time_and_a_missing_group_gives_the_configuration_after_its_error()
    {
        using var host = Host();
        LocationBuiltinConfig config = null!;
        TargetPointParameter good = null!, bad = null!;
        host.LoadScene(b =>
        {
            var location = b.Create("Location");
            config = location.AddComponent<LocationBuiltinConfig>();
            location.AddComponent<InstanceRegistrator>().instance = config;
            var group = b.Create("Group", location.Transform).AddComponent<PointsGroupConfig>();
            group.points = [b.Create("A").Transform, b.Create("B").Transform];
            config.pointsGroups = [group];
            good = b.Create("Good").AddComponent<TargetPointParameter>();
            // The group index keeps its default, which reaches the only group, so point index 1
            // means B.
            good.targetPointIndex = 1;
            bad = b.Create("Bad").AddComponent<TargetPointParameter>();
            // Only group 0 exists, so index 1 is past the end and Value falls back to the
            // configuration's own transform.
            bad.targetGroupIndex = 1;
        });
        Assert.Same(config.pointsGroups[0].points[1], good.Value);
        var replacement = new GameObject("C").Transform;
        // Replacing the array element after the first read shows that Value keeps no earlier
        // result: the next read gives C, and Set(null) does not change that.
        config.pointsGroups[0].points[1] = replacement;
        Assert.Same(replacement, good.Value);
        good.Set(null);
        Assert.Same(replacement, good.Value);

        Assert.Same(config.Transform, bad.Value);
        Assert.Contains(host.Errors, e => e.StartsWith("Please setup Location Points.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cat_parameter_is_its_own_object_until_there_is_a_local_cat()
    {
        using var host = Host();
        CatTransformParameter cat = null!;
        // No cat is created in this scene, so Value falls back to the parameter's own transform
        // instead of null.
        host.LoadScene(b => cat = b.Create("Cat Parameter").AddComponent<CatTransformParameter>());
        Assert.Same(cat.Transform, cat.Value);
    }

    private sealed class Synced
    {
        public RecordingRoot Root = null!;
        public TransformDynamicParameterMono Parameter = null!;
        public TransformParameterSynchronizer Synchronizer = null!;
        public Transform Point = null!;
    }

    private static Synced BuildSynced(TestHost host, Vector3 start)
    {
        var s = new Synced();
        host.LoadScene(b =>
        {
            var npc = b.Create("NPC");
            s.Root = npc.AddComponent<RecordingRoot>();
            s.Point = b.Create("Point", npc.Transform).Transform;
            s.Point.Position = start;
            var logic = b.Create("Move Target", npc.Transform);
            s.Parameter = logic.AddComponent<TransformDynamicParameterMono>();
            s.Synchronizer = logic.AddComponent<TransformParameterSynchronizer>();
            // Nothing else here gives the synchronizer its root or parameter, so Reset is called
            // only once the object is under the NPC and carries the parameter.
            s.Synchronizer.Reset();
        });
        s.Parameter.Set(s.Point);
        return s;
    }

    [Fact]
    public void Offline_nothing_is_sent_and_a_client_that_becomes_master_takes_over()
    {
        using var host = Host();
        var s = BuildSynced(host, new Vector3(1f, 0f, 1f));
        host.Step(3);
        Assert.Empty(s.Root.Sent);

        CommonExtensions.SetMultiplayerState(new FixedMultiplayerState(true, true, false));
        s.Point.Position += Vector3.One;
        host.Step(2);
        Assert.Empty(s.Root.Sent);

        CommonExtensions.SetMultiplayerState(new FixedMultiplayerState(true, true, true));
        host.Step(3);
        // The point has not moved since the client became master, yet its position goes out, once
        // over three frames, under the name of the object that holds the parameter.
        Assert.Equal([("Move Target", new Vector3(2f, 1f, 2f))], s.Root.Sent);
        CommonExtensions.SetMultiplayerState(null);
    }

    [Fact]
    public void On_the_master_a_position_is_sent_once_per_change_and_jitter_below_a_hundred_thousandth_is_not()
    {
        using var host = Host();
        CommonExtensions.SetMultiplayerState(new FixedMultiplayerState(true, true, true));
        var s = BuildSynced(host, Vector3.Zero);
        host.Step(2);
        Assert.Empty(s.Root.Sent);

        // A move of 0.000001 stays below the threshold; the later 0.001 exceeds it and is sent
        // once, though three frames pass.
        s.Point.Position = new Vector3(0.000001f, 0f, 0f);
        host.Step();
        Assert.Empty(s.Root.Sent);
        s.Point.Position = new Vector3(0.001f, 0f, 0f);
        host.Step(3);
        Assert.Single(s.Root.Sent);

        // Pointing the parameter at another transform sends from the change at once; the frame adds nothing.
        var other = new GameObject("Other").Transform;
        other.Position = new Vector3(5f, 0f, 5f);
        s.Parameter.Set(other);
        Assert.Equal(2, s.Root.Sent.Count);
        host.Step(2);
        Assert.Equal(2, s.Root.Sent.Count);

        // A frame passes after the destroy, then the target moves far enough to be sent; a count
        // still at 2 shows that the synchronizer has stopped.
        EngineObject.Destroy(s.Synchronizer);
        host.Step();
        other.Position = Vector3.One * 9f;
        host.Step(2);
        Assert.Equal(2, s.Root.Sent.Count);
        CommonExtensions.SetMultiplayerState(null);
    }
}

/// <summary>
/// Closes the generic base over TriggerReceiver, giving a concrete type that AddComponent can
/// create.
/// </summary>
public sealed class ItemZoneParameter : SequentialInteractionItemComponentParameterBase<GameLogic.World.TriggerReceiver>;

public sealed class ItemParameterTests
{
    [Fact]
    public void An_item_parameter_tries_until_the_item_has_its_component_then_keeps_what_it_found()
    {
        using var host = GameTestHost.Create(_ => [GameTestHost.Entry<GameLogic.World.SequentialInteractionInitialization>(unique: true)]);
        GameObject bowl = null!;
        ItemZoneParameter parameter = null!;
        host.LoadScene(b =>
        {
            var stories = b.Create("Stories");
            var initialization = stories.AddComponent<GameLogic.World.SequentialInteractionInitialization>();
            stories.AddComponent<InstanceRegistrator>().instance = initialization;
            var story = b.Create("Breakfast", stories.Transform);
            var sequence = story.AddComponent<GameLogic.World.SequentialInteraction>();
            sequence.interactionId = "breakfast";
            sequence.stepSequence = [b.Create("Wait", story.Transform).AddComponent<Pounce.Game.Tests.Npc.Injectors.ManualStep>()];
            var provider = story.AddComponent<GameLogic.World.SequentialInteractionItemProvider>();
            bowl = b.Create("Food Bowl", story.Transform);
            // Two items share the name Food Bowl; the lookup must take the first, since only that
            // one later receives a TriggerReceiver.
            provider.items = [b.Create("Plate", story.Transform), bowl, b.Create("Food Bowl", story.Transform)];
            sequence.itemProvider = provider;
            initialization.sequentialInteractions = [sequence];
            parameter = b.Create("Bowl Zone").AddComponent<ItemZoneParameter>();
            parameter.interactionName = "breakfast";
            parameter.itemName = "Food Bowl";
        });
        // The item exists but has no TriggerReceiver yet; this null must not be kept, or the next
        // read would miss the component.
        Assert.Null(parameter.Value);

        var zone = bowl.AddComponent<GameLogic.World.TriggerReceiver>();
        Assert.Same(zone, parameter.Value);
        // After the rename a new search by name would reach the other Food Bowl, which has no
        // receiver, so getting the same zone shows that the found component is kept.
        bowl.Name = "Renamed";
        Assert.Same(zone, parameter.Value);
    }
}

internal static class TestHostExtensions
{
    /// <summary>
    /// Returns the same host after running setup, so that registration can follow creation within
    /// one expression.
    /// </summary>
    public static TestHost Also(this TestHost host, Action<TestHost> setup)
    {
        setup(host);
        return host;
    }
}
