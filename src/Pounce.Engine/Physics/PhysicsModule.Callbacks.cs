namespace Pounce.Engine;

// Delivering trigger and collision callbacks for the gathered pairs.
public sealed partial class PhysicsModule
{
    // Bumped whenever colliders or bodies join, leave or change owner; with the component version it
    // tells a pair that its cached liveness and handler lists still hold.
    private int _structureVersion;

    private long CurrentStamp => ((long)_structureVersion << 32) | (uint)GameObject.AnyComponentsVersion;

    /// <summary>Rechecks liveness and refreshes the handler lists of a pair; false when a side has left.</summary>
    private bool Validate(PhysicsPair p)
    {
        var stamp = CurrentStamp;
        if (p.Stamp == stamp) return true;
        if (!p.Alive) return false;
        p.HandlersA = p.A.Handlers;
        p.HandlersB = p.B.Handlers;
        p.TargetsA = p.A.HandlerTargets;
        p.TargetsB = p.B.HandlerTargets;
        p.BodyA = p.A.Owner;
        p.BodyB = p.B.Owner;
        p.ObjectA = p.BodyA is { } ba ? ba.GameObject : p.A.GameObject;
        p.ObjectB = p.BodyB is { } bb ? bb.GameObject : p.B.GameObject;
        p.Stamp = stamp;
        return true;
    }

    private void Dispatch(PairTable table, bool trigger)
    {
        var list = table.List;
        var write = 0;
        var count = list.Count;
        var enter = trigger ? PhysicsHandlers.TriggerEnter : PhysicsHandlers.CollisionEnter;
        var stay = trigger ? PhysicsHandlers.TriggerStay : PhysicsHandlers.CollisionStay;
        for (var i = 0; i < count; i++)
        {
            if ((i & (WarmBlock - 1)) == 0) Warm(list, i, Math.Min(count, i + WarmBlock), trigger);
            var p = list[i];
            if (!Validate(p))
            {
                table.Release(p);
                continue;
            }
            if (p.LastSeenStep == _step)
            {
                var handlers = p.HandlersA | p.HandlersB;
                if (p.IsNew)
                {
                    p.IsNew = false;
                    if ((handlers & enter) != 0) Deliver(p, trigger, Phase.Enter);
                }
                if ((handlers & stay) != 0) Deliver(p, trigger, Phase.Stay);
                list[write++] = p;
            }
            else if (!p.OwnPass && !Awake(p.A) && !Awake(p.B))
            {
                // Both sides rest: the library stops testing them, the contact still holds.
                list[write++] = p;
            }
            else
            {
                Deliver(p, trigger, Phase.Exit);
                table.Release(p);
            }
        }
        if (write < count) list.RemoveRange(write, count - write);
    }

    private const int WarmBlock = 64;
    private int _warmSink;

    // Reads ahead what delivering a block of pairs touches (each side's stay handlers and the objects that take
    // them, scattered over the heap): the processor fetches them side by side here instead of one after another
    // while it delivers, which halves the wait for memory in a crowded scene.
    private void Warm(List<PhysicsPair> list, int from, int to, bool trigger)
    {
        var sum = 0;
        for (var i = from; i < to; i++)
        {
            var p = list[i];
            if (trigger)
            {
                sum += WarmOwners(p.TargetsA.TriggerStay) + WarmOwners(p.TargetsB.TriggerStay);
            }
            else
            {
                sum += WarmOwners(p.TargetsA.CollisionStay) + WarmOwners(p.TargetsB.CollisionStay);
            }
        }
        _warmSink += sum;
    }

    private static int WarmOwners<T>((Behaviour Owner, T Handler)[] targets)
    {
        var sum = 0;
        for (var i = 0; i < targets.Length; i++)
            if (targets[i].Owner.Enabled) sum++;
        return sum;
    }

    private static bool Awake(Collider c) => c.Owner is { Body: { } b } && b.IsActive;

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    private void Deliver(PhysicsPair p, bool trigger, Phase phase)
    {
        var need = (trigger, phase) switch
        {
            (true, Phase.Enter) => PhysicsHandlers.TriggerEnter,
            (true, Phase.Stay) => PhysicsHandlers.TriggerStay,
            (true, _) => PhysicsHandlers.TriggerExit,
            (false, Phase.Enter) => PhysicsHandlers.CollisionEnter,
            (false, Phase.Stay) => PhysicsHandlers.CollisionStay,
            _ => PhysicsHandlers.CollisionExit,
        };
        // A callback may switch off either side; each side is rechecked before it is told.
        if (Validate(p) && (p.HandlersA & need) != 0)
        {
            if (trigger) SendTrigger(p, p.TargetsA, p.B, phase);
            else SendCollision(p, true, phase);
        }
        if (Validate(p) && (p.HandlersB & need) != 0)
        {
            if (trigger) SendTrigger(p, p.TargetsB, p.A, phase);
            else SendCollision(p, false, phase);
        }
    }

    private void SendTrigger(PhysicsPair p, PhysicsTargets targets, Collider other, Phase phase)
    {
        switch (phase)
        {
            case Phase.Enter:
                var enter = targets.TriggerEnter;
                for (var i = 0; i < enter.Length; i++)
                {
                    var owner = enter[i].Owner;
                    if (!owner.Enabled || owner.IsDestroyed) continue;
                    // An earlier handler may have ended the pair (switched off or destroyed a side): the rest hear nothing.
                    if (i > 0 && !Validate(p)) return;
                    try { enter[i].Handler.OnTriggerEnter(other); }
                    catch (Exception e) { Failed(e, owner, "OnTriggerEnter"); }
                }
                break;
            case Phase.Stay:
                var stay = targets.TriggerStay;
                for (var i = 0; i < stay.Length; i++)
                {
                    var owner = stay[i].Owner;
                    if (!owner.Enabled || owner.IsDestroyed) continue;
                    if (i > 0 && !Validate(p)) return;
                    try { stay[i].Handler.OnTriggerStay(other); }
                    catch (Exception e) { Failed(e, owner, "OnTriggerStay"); }
                }
                break;
            default:
                var exit = targets.TriggerExit;
                for (var i = 0; i < exit.Length; i++)
                {
                    var owner = exit[i].Owner;
                    if (!owner.Enabled || owner.IsDestroyed) continue;
                    if (i > 0 && !Validate(p)) return;
                    try { exit[i].Handler.OnTriggerExit(other); }
                    catch (Exception e) { Failed(e, owner, "OnTriggerExit"); }
                }
                break;
        }
    }

    private void SendCollision(PhysicsPair p, bool selfIsA, Phase phase)
    {
        var record = new Collision(p, selfIsA, phase == Phase.Exit);
        var targets = selfIsA ? p.TargetsA : p.TargetsB;
        // A valid pair has both objects active (leaving the hierarchy unregisters the colliders), so the
        // behaviour's own flags decide.
        switch (phase)
        {
            case Phase.Enter:
                var enter = targets.CollisionEnter;
                for (var i = 0; i < enter.Length; i++)
                {
                    var owner = enter[i].Owner;
                    if (!owner.Enabled || owner.IsDestroyed) continue;
                    // An earlier handler may have ended the pair (switched off or destroyed a side): the rest hear nothing.
                    if (i > 0 && !Validate(p)) return;
                    try { enter[i].Handler.OnCollisionEnter(in record); }
                    catch (Exception e) { Failed(e, owner, "OnCollisionEnter"); }
                }
                break;
            case Phase.Stay:
                var stay = targets.CollisionStay;
                for (var i = 0; i < stay.Length; i++)
                {
                    var owner = stay[i].Owner;
                    if (!owner.Enabled || owner.IsDestroyed) continue;
                    if (i > 0 && !Validate(p)) return;
                    try { stay[i].Handler.OnCollisionStay(in record); }
                    catch (Exception e) { Failed(e, owner, "OnCollisionStay"); }
                }
                break;
            default:
                var exit = targets.CollisionExit;
                for (var i = 0; i < exit.Length; i++)
                {
                    var owner = exit[i].Owner;
                    if (!owner.Enabled || owner.IsDestroyed) continue;
                    if (i > 0 && !Validate(p)) return;
                    try { exit[i].Handler.OnCollisionExit(in record); }
                    catch (Exception e) { Failed(e, owner, "OnCollisionExit"); }
                }
                break;
        }
    }

    private static void Failed(Exception e, Behaviour owner, string message) => Log.Exception(e, owner, $"{owner.GetType().Name}.{message}");
}
