using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// What <see cref="TriggeredCondition"/> reads of a trigger zone: whether a filtered collider is inside and
/// which one entered last. The world's trigger receiver provides it.
/// </summary>
public interface ITriggerZone
{
    bool IsOccupied { get; }

    /// <summary>The collider that entered last and has not left, or null.</summary>
    Component? LastEntered { get; }
}

/// <summary>
/// Met while the injected trigger zone holds a collider; on each such test it stores the parent of the
/// collider's transform in <see cref="triggeredTransform"/> before answering. Not met before a zone was injected.
/// </summary>
public sealed class TriggeredCondition : ConditionMonoBase, IInjectable<ITriggerZone>, IInjectable<World.TriggerReceiver>
{
    public TransformDynamicParameterMono? triggeredTransform;

    private ITriggerZone? _receiver;

    public ITriggerZone? Receiver => _receiver;

    public ITriggerZone? Get() => _receiver;

    public void Set(ITriggerZone? value) => _receiver = value;

    // An NPC's trigger injectors hand over the world's receiver itself.
    World.TriggerReceiver? IInjectable<World.TriggerReceiver>.Get() => _receiver as World.TriggerReceiver;

    void IInjectable<World.TriggerReceiver>.Set(World.TriggerReceiver? value) => _receiver = value;

    public override bool IsMet()
    {
        // The view and its zone are injected after the machine exists; until then nothing can have entered.
        var receiver = _receiver;
        if (receiver is null || (receiver is EngineObject o && !o.IsAlive()) || !receiver.IsOccupied) return false;
        var collider = receiver.LastEntered;
        if (!collider.IsAlive()) return false;
        triggeredTransform?.Set(collider!.Transform.Parent);
        return true;
    }
}
