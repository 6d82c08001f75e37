/*
 * Tests the interaction conditions by beginning, finishing or progressing one of two scripted
 * interactables with different ids. Rig takes a factory for the condition under test and puts it
 * on a single transition from Idle to React, together with an action that records the shared
 * parameter. After each interaction the tests step the host, because the machine moves on frames,
 * and then read the current state and the recorded values.
 */
using GameLogic;
using GameLogic.World;
using Pounce.Game.Tests.World.Interactables;

namespace Pounce.Game.Tests.StateMachine.Conditions;

/// <summary>Records what the interactable parameter held when its transition ran.</summary>
public sealed class ReadInteractableAction : ActionMonoBase
{
    public InteractableParameter? parameter;
    public List<Interactable?> Read { get; } = new();

    /// <summary>
    /// A missing parameter is recorded as null, so the list grows by one on every run and its
    /// length counts the runs.
    /// </summary>
    public override void Execute() => Read.Add(parameter?.Value);
}

/// <summary>The interaction conditions in a machine over two interactables, a fridge and a sofa.</summary>
public sealed class InteractionConditionTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(Func<LayerBuilder, InteractableParameter, ConditionMonoBase> condition)
        {
            // The fixture runs this callback while it is being constructed, and only then are the
            // rig's properties filled; that is why the machine is started after it. The condition
            // factory is called last, once the layer and the parameter it receives exist.
            F = new InteractableFixture((b, _) =>
            {
                Fridge = InteractableFixture.Add(b, InteractableFixture.TestId, new Pounce.Engine.Vector3(3f, 0f, 3f), name: "Fridge");
                Sofa = InteractableFixture.Add(b, InteractableFixture.OtherId, new Pounce.Engine.Vector3(-3f, 0f, 3f), name: "Sofa");
                M = new MachineBuilder("Owner");
                M.WithParameters();
                var layer = M.Layer("Reactions");
                var idle = layer.State("Idle");
                var react = layer.State("React");
                Parameter = M.Parameter<InteractableParameter>("Used Thing");
                Read = layer.Add<ReadInteractableAction>("Read", a => a.parameter = Parameter);
                layer.Start(idle);
                layer.Transition("Heard", idle, react, condition(layer, Parameter), Read);
            });
            M.Machine.Start();
            F.Host.Step();
        }

        public InteractableFixture F { get; }
        public MachineBuilder M { get; private set; } = null!;
        public ScriptedInteractable Fridge { get; private set; } = null!;
        public ScriptedInteractable Sofa { get; private set; } = null!;
        public InteractableParameter Parameter { get; private set; } = null!;
        public ReadInteractableAction Read { get; private set; } = null!;

        /// <summary>
        /// Rig builds a single layer, so index 0 is "Reactions".
        /// </summary>
        public string Current => M.Machine.stateLayers[0].CurrentState.Name;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_started_condition_hears_the_fridge_not_the_sofa_and_its_action_reads_the_fridge_from_the_parameter()
    {
        using var r = new Rig((l, p) => l.Add<InteractionStartedCondition>("Fridge Opened", c =>
        {
            // The condition writes the same parameter object the recording action reads, which is
            // how the action learns what was used.
            c.interactionId = InteractableFixture.TestId;
            c.interactableParameter = p;
        }));
        // The sofa goes through a whole interaction first, so that a condition ignoring the id
        // would already have left Idle.
        r.Sofa.Begin(true);
        r.Sofa.OnFinish();
        r.F.Host.Step(2);
        Assert.Equal("Idle", r.Current);
        Assert.Empty(r.Read.Read);

        r.Fridge.Begin(true);
        r.F.Host.Step(2);
        Assert.Equal("React", r.Current);
        // Exactly one entry, holding the fridge, shows that the transition ran once and that the
        // parameter was written before its action ran.
        Assert.Equal([r.Fridge], r.Read.Read);
    }

    [Fact]
    public void A_completed_condition_waits_for_the_finish_and_a_progress_condition_matches_the_name_exactly()
    {
        using var r = new Rig((l, _) => l.Add<InteractionCompletedCondition>("Fridge Done", c => c.interactionId = InteractableFixture.TestId));
        r.Fridge.Begin(true);
        r.F.Host.Step(2);
        Assert.Equal("Idle", r.Current);
        r.Fridge.OnFinish();
        r.F.Host.Step(2);
        Assert.Equal("React", r.Current);

        // This condition belongs to no machine, so the test enables and disables it itself.
        var progress = new Pounce.Engine.GameObject("Door Half").AddComponent<InteractionProgressedCondition>();
        progress.interactionId = InteractableFixture.TestId;
        progress.progressName = "Door";
        progress.Enable();
        // Each of the two calls is wrong in one respect: the first in the case of the name, the
        // second in the interactable.
        r.Fridge.OnInteractionProgress("door");
        r.Sofa.OnInteractionProgress("Door");
        Assert.False(progress.IsMet());
        r.Fridge.OnInteractionProgress("Door");
        Assert.True(progress.IsMet());
        progress.Disable();
    }
}
