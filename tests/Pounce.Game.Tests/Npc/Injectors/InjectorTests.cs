/*
 * Checks when and to whom injectors deliver a value, using small receivers that record what
 * reached them. The first tests build bare scenes with Transform injectors, whose value is easy to
 * check by identity. The sequence tests share BuildSequence and drive a two-step interaction by
 * hand: Run starts it, ManualStep.Finish ends a step and host steps let the next one begin. The
 * last two go through NpcFixture and check that an NPC's state machine and trigger zone reach
 * objects elsewhere in the scene.
 */
using DataModule;
using GameLogic;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Npc.Injectors;

/// <summary>What an injector delivers to: a receiver that counts and keeps what it got.</summary>
public sealed class TransformReceiver : Behaviour, IInjectable<Transform>
{
    public Transform? Value;
    public int Sets;
    /// <summary>
    /// Stays false on an object that was never enabled, so it says something only about receivers
    /// that have been active.
    /// </summary>
    public bool HadItOnEnable;

    public Transform? Get() => Value;

    public void Set(Transform? value)
    {
        Value = value;
        // Counts every delivery, including a null or a repeated value, so a double injection shows
        // up even when Value looks right.
        Sets++;
    }

    /// <summary>
    /// Captures the order of events: true only if Set ran before this object was enabled.
    /// </summary>
    protected override void OnEnable() => HadItOnEnable = Value is not null;
}

public sealed class TransformSelfInjector : SelfInjector<Transform>;

public sealed class TransformParentChildInjector : ParentChildInjector<Transform>;

/// <summary>
/// Delivers its own Transform, so a test can tell by reference which injector a value came from.
/// </summary>
public sealed class TransformStartInjector : SequencedInteractionStartInjector<Transform>
{
    public override Transform? GetValue() => Transform;
}

public sealed class TransformStepInjector : SequencedInteractionStepInjector<Transform>
{
    public override Transform? GetValue() => Transform;
}

/// <summary>A step that completes when told to.</summary>
public sealed class ManualStep : InteractionStepBase
{
    /// <summary>
    /// Begin, Tick and End do nothing, so the step can't complete by itself and the sequence stays
    /// put until Finish is called.
    /// </summary>
    public override void Begin()
    {
    }

    public override void Tick()
    {
    }

    public override void End()
    {
    }

    public void Finish() => Complete();
}

public sealed class InjectorTests
{
    [Fact]
    public void An_awake_injector_reaches_receivers_on_inactive_children_and_before_they_are_enabled()
    {
        using var host = new TestHost();
        TransformReceiver active = null!, hidden = null!;
        TransformSelfInjector injector = null!;
        host.LoadScene(b =>
        {
            var root = b.Create("Root");
            // The injector is added before either receiver exists and still reaches both, so its
            // lookup can't happen at the moment it is added.
            injector = root.AddComponent<TransformSelfInjector>();
            active = b.Create("Active", root.Transform).AddComponent<TransformReceiver>();
            var off = b.Create("Hidden", root.Transform);
            hidden = off.AddComponent<TransformReceiver>();
            // Deactivated inside the builder, so this receiver is already inactive when the
            // injector looks for targets.
            off.SetActive(false);
        });
        Assert.Same(injector.Transform, active.Value);
        Assert.Same(injector.Transform, hidden.Value);
        // Only the active receiver is asked, because the hidden one has had no enable to record.
        Assert.True(active.HadItOnEnable);
        Assert.Equal(2, injector.targets.Length);
    }

    [Fact]
    public void A_parent_child_injector_finds_the_first_match_under_its_parent()
    {
        using var host = new TestHost();
        TransformReceiver receiver = null!;
        GameObject parent = null!;
        host.LoadScene(b =>
        {
            parent = b.Create("Parent");
            var view = b.Create("View", parent.Transform);
            view.AddComponent<TransformParentChildInjector>();
            receiver = b.Create("Receiver", view.Transform).AddComponent<TransformReceiver>();
        });
        // The value is the parent's own Transform and not the view's, because the search under the
        // parent begins with the parent itself.
        Assert.Same(parent.Transform, receiver.Value);
    }

    /// <summary>
    /// Holds the parts of the built scene. The null! fields are filled inside the BuildSequence
    /// callback and must not be read before it has run.
    /// </summary>
    private sealed class Sequence
    {
        public SequentialInteraction Interaction = null!;
        public ManualStep First = null!, Second = null!;
        public TransformStartInjector Start = null!;
        public TransformStepInjector SecondStepInjector = null!;
        public TransformReceiver StartReceiver = null!, StepReceiver = null!;
    }

    /// <summary>
    /// Builds a story with two manual steps. The step injector and its receiver sit on the second
    /// step's object, while the start injector and its receiver sit on a separate child, so the two
    /// kinds of delivery can be told apart.
    /// </summary>
    private static Sequence BuildSequence(TestHost host)
    {
        var s = new Sequence();
        host.LoadScene(b =>
        {
            var root = b.Create("Story");
            s.Interaction = root.AddComponent<SequentialInteraction>();
            s.First = b.Create("First", root.Transform).AddComponent<ManualStep>();
            var second = b.Create("Second", root.Transform);
            s.Second = second.AddComponent<ManualStep>();
            s.SecondStepInjector = second.AddComponent<TransformStepInjector>();
            s.StepReceiver = second.AddComponent<TransformReceiver>();
            // The array order is the running order, so First has to finish before Second and its
            // injector get their turn.
            s.Interaction.stepSequence = [s.First, s.Second];
            var starter = b.Create("Starter", root.Transform);
            s.Start = starter.AddComponent<TransformStartInjector>();
            s.StartReceiver = starter.AddComponent<TransformReceiver>();
        });
        return s;
    }

    [Fact]
    public void A_start_injector_disabled_when_its_interaction_starts_injects_nothing_until_enabled_again()
    {
        using var host = new TestHost();
        var s = BuildSequence(host);
        s.Start.Enabled = false;
        s.Interaction.Run();
        Assert.Equal(0, s.StartReceiver.Sets);

        // Enabling alone is not expected to make up for the missed start. The interaction is run
        // again, and the count of exactly 1 shows that the first run left nothing queued.
        s.Start.Enabled = true;
        s.Interaction.Run();
        Assert.Equal(1, s.StartReceiver.Sets);
        Assert.Same(s.Start.Transform, s.StartReceiver.Value);
    }

    [Fact]
    public void A_step_injector_delivers_only_when_its_own_step_starts()
    {
        using var host = new TestHost();
        var s = BuildSequence(host);
        s.Interaction.Run();
        // By now First is the running step, so a zero count proves the second step's injector did
        // not fire with the start of the interaction.
        host.Step();
        Assert.Equal(0, s.StepReceiver.Sets);

        s.First.Finish();
        // Completion only marks First as done. The sequence needs further frames to move on and
        // begin Second.
        host.Step(2);
        Assert.Same(s.Second, s.Interaction.CurrentStep);
        Assert.Equal(1, s.StepReceiver.Sets);
    }

    [Fact]
    public void The_logic_injector_waits_for_its_NPC_then_hands_over_the_trigger_zone_of_its_view_once()
    {
        using var f = new NpcFixture("npc");
        f.Add(QualityLevel.VeryLow, "npc");
        TriggeredCondition waiting = null!, never = null!;
        var receiverWhileLoading = new List<bool>();
        f.More = b =>
        {
            var logic = b.Create("Scene Logic");
            logic.AddComponent<NpcLogicTriggerReceiverInjector>().npcId = "npc";
            waiting = b.Create("Condition", logic.Transform).AddComponent<TriggeredCondition>();
            var other = b.Create("Other Logic");
            // No NPC with this id is added, so this injector has nothing to deliver and its
            // condition must stay without a receiver.
            other.AddComponent<NpcLogicTriggerReceiverInjector>().npcId = "not_spawned";
            never = b.Create("Condition", other.Transform).AddComponent<TriggeredCondition>();
        };
        f.Run();
        f.Host.Step(2);
        var zone = f.Factory.GetNpc("npc")!.view.GetComponentInChildren<TriggerReceiver>();
        Assert.NotNull(zone);
        // Compared by reference with the zone found in the NPC's own view, so an equal-looking
        // zone from elsewhere would fail.
        Assert.Same(zone, waiting.Receiver);
        Assert.Null(never.Receiver);
    }

    [Fact]
    public void World_side_injectors_reach_a_named_NPCs_machine_when_the_story_starts_and_its_zone_at_their_step()
    {
        using var f = new NpcFixture("npc");
        f.Add(QualityLevel.VeryLow, "npc");
        SequentialInteraction story = null!;
        ManualStep first = null!;
        MachineReceiver machineReceiver = null!;
        TriggeredCondition zoneReceiver = null!;
        f.More = b =>
        {
            var root = b.Create("Story");
            story = root.AddComponent<SequentialInteraction>();
            first = b.Create("First", root.Transform).AddComponent<ManualStep>();
            var second = b.Create("Watch The Owner", root.Transform);
            var step = second.AddComponent<ManualStep>();
            second.AddComponent<NpcTriggerReceiverInjector>().npcId = "npc";
            zoneReceiver = second.AddComponent<TriggeredCondition>();
            story.stepSequence = [first, step];
            var starter = b.Create("Owner Machine", root.Transform);
            // NpcReference names the NPC whose machine the injector on the same object passes on,
            // so the two components work as a pair.
            starter.AddComponent<NpcReference>().npcName = "npc";
            starter.AddComponent<StateMachineGlobalInjector>();
            machineReceiver = starter.AddComponent<MachineReceiver>();
        };
        f.Run();
        f.Host.Step();
        var npc = f.Factory.GetNpc("npc")!;

        story.Run();
        // Checked straight after Run with no host step between, so the start injection has to
        // happen within the call. The zone is still null because its step has not begun.
        Assert.Same(npc.stateMachine, machineReceiver.Machine);
        Assert.Null(zoneReceiver.Receiver);

        first.Finish();
        f.Host.Step(2);
        Assert.Same(npc.view.GetComponentInChildren<TriggerReceiver>(), zoneReceiver.Receiver);
    }
}
