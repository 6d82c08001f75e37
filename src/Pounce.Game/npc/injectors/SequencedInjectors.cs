using GameLogic.World;
using Pounce.Engine;

namespace GameLogic;

/// <summary>Injects each time the nearest sequential interaction at or above it starts, while it is enabled.</summary>
public abstract class SequencedInteractionStartInjector<T> : Injector<T> where T : class
{
    public SequentialInteraction? interaction;

    private Action? _onStarted;

    protected override void Awake()
    {
        interaction = GetComponentInParent<SequentialInteraction>(includeInactive: true);
        _onStarted = Inject;
    }

    protected override void OnEnable()
    {
        if (interaction.IsAlive()) interaction!.Started += _onStarted;
    }

    protected override void OnDisable()
    {
        if (interaction.IsAlive()) interaction!.Started -= _onStarted;
    }
}

/// <summary>Injects each time the step on its own object becomes its interaction's current step, before the step begins.</summary>
public abstract class SequencedInteractionStepInjector<T> : Injector<T> where T : class
{
    public SequentialInteraction? interaction;
    public InteractionStepBase? step;

    private Action<IInteractionStep>? _onStepStarted;

    protected override void Awake()
    {
        interaction = GetComponentInParent<SequentialInteraction>(includeInactive: true);
        step = GetComponent<InteractionStepBase>();
        _onStepStarted = OnStepStarted;
    }

    protected override void OnEnable()
    {
        if (interaction.IsAlive()) interaction!.StepStarted += _onStepStarted;
    }

    protected override void OnDisable()
    {
        if (interaction.IsAlive()) interaction!.StepStarted -= _onStepStarted;
    }

    private void OnStepStarted(IInteractionStep started)
    {
        if (step is not null && ReferenceEquals(started, step)) Inject();
    }
}

/// <summary>At its step, injects the first <typeparamref name="T"/> in the view of the NPC named <see cref="npcId"/>.</summary>
public abstract class NpcViewComponentInjector<T> : SequencedInteractionStepInjector<T> where T : class
{
    public string npcId = string.Empty;
    public T? value;

    public override T? GetValue()
    {
        if (!IsPresent(value)) value = NpcViewComponents.Find<T>(npcId);
        return value;
    }
}

/// <summary>When its interaction starts, injects the state machine of the NPC named by the <see cref="NpcReference"/> beside it.</summary>
public sealed class StateMachineGlobalInjector : SequencedInteractionStartInjector<IStateMachine>
{
    public IStateMachine? value;

    public override IStateMachine? GetValue()
    {
        if (value is null && GetComponent<NpcReference>() is { } reference) value = NpcViewComponents.FindRecord(reference.npcName)?.stateMachine;
        return value;
    }
}

public sealed class NpcTriggerReceiverInjector : NpcViewComponentInjector<TriggerReceiver>;

public sealed class NpcCollisionReceiverInjector : NpcViewComponentInjector<CollisionReceiver>;

public sealed class NpcObjectsAttractorInjector : NpcViewComponentInjector<ObjectsAttractorBase>;
