using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Hands a value to every <see cref="IInjectable{T}"/> on its own object and below (inactive objects
/// included). Kinds differ in where the value comes from and when they inject. Injectors wake before the
/// other components of a newly activated hierarchy, so receivers that read on enable already hold it.
/// </summary>
[ExecutionOrder(-1000)]
public abstract class Injector<T> : Behaviour where T : class
{
    /// <summary>The receivers found by the last injection.</summary>
    [NotContent] public IInjectable<T>[] targets = [];

    public abstract T? GetValue();

    /// <summary>Finds the receivers anew and sets the value on each, in hierarchy order.</summary>
    protected void Inject()
    {
        targets = GetComponentsInChildren<IInjectable<T>>(includeInactive: true);
        foreach (var target in targets) target.Set(GetValue());
    }

    /// <summary>A stored reference that is set and still alive.</summary>
    protected static bool IsPresent(T? value) => value is not null && (value is not EngineObject o || o.IsAlive());
}

/// <summary>Injects once, when the component is first created (woken).</summary>
public abstract class AwakeInjector<T> : Injector<T> where T : class
{
    protected override void Awake() => Inject();
}

/// <summary>Injects the <typeparamref name="T"/> on its own object.</summary>
public class SelfInjector<T> : AwakeInjector<T> where T : class
{
    public T? value;

    public override T? GetValue()
    {
        if (value is null) value = GetComponent<T>();
        return value;
    }
}

/// <summary>Injects the first <typeparamref name="T"/> under its parent object (the parent included, active objects only).</summary>
public class ParentChildInjector<T> : AwakeInjector<T> where T : class
{
    public T? value;

    public override T? GetValue()
    {
        if (value is null)
        {
            var parent = Transform.Parent;
            value = parent is null ? GetComponentInChildren<T>() : parent.GameObject.GetComponentInChildren<T>();
        }
        return value;
    }
}

/// <summary>
/// On the root of an NPC's view: injects the NPC's own state machine (under the NPC root, the view's
/// parent) into the presentation controllers below it.
/// </summary>
public sealed class StateMachineSelfInjector : ParentChildInjector<IStateMachine>;

/// <summary>
/// Inside an NPC's logic: waits, a frame at a time, until the NPC named <see cref="npcId"/> is spawned and
/// switched on, then injects the first <typeparamref name="T"/> of its view, once.
/// </summary>
public abstract class NpcLogicViewComponentInjector<T> : Injector<T> where T : class
{
    public string npcId = string.Empty;
    public T? value;

    public override T? GetValue()
    {
        if (!IsPresent(value)) value = NpcViewComponents.Find<T>(npcId);
        return value;
    }

    protected override System.Collections.IEnumerator? StartRoutine() => WaitForNpc();

    private System.Collections.IEnumerator WaitForNpc()
    {
        // A record appears one frame before its NPC is switched on; its view's components are looked up
        // among active objects, so wait for the view to be live too, or a watcher outside the NPC would get null.
        while (NpcViewComponents.FindRecord(npcId) is not { } record || !record.view.IsAlive() || !record.view.ActiveInHierarchy) yield return null;
        Inject();
    }
}

/// <summary>The trigger zone in an NPC's view, for the conditions of its own logic.</summary>
public sealed class NpcLogicTriggerReceiverInjector : NpcLogicViewComponentInjector<World.TriggerReceiver>;

/// <summary>The look-ups the NPC injectors share.</summary>
internal static class NpcViewComponents
{
    public static SpawnedNpc? FindRecord(string id)
    {
        var factory = DependencyInjection.Dependencies.ExistsUnique<NPCsFactory>() ? DependencyInjection.Dependencies.Load<NPCsFactory>() : null;
        return factory.IsAlive() ? factory!.GetNpc(id) : null;
    }

    /// <summary>The first <typeparamref name="T"/> in the named NPC's view and below, active objects only; null without one.</summary>
    public static T? Find<T>(string id) where T : class
    {
        var record = FindRecord(id);
        return record?.view is { } view && view.IsAlive() ? view.GetComponentInChildren<T>() : null;
    }
}

/// <summary>On the result screen's object: hands its actions receiver to the views below it (the screen and its video offer).</summary>
public sealed class ResultViewActionsReceiverInjector : SelfInjector<GameView.UI.ResultScreenActionsReceiver>;
