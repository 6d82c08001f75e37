/*
 * Maps transition names to entries that switch components or scene objects. The generic base owns
 * the life cycle: it fills its map from Configs() in Awake, listens while enabled, and hands the
 * entry matching a performed transition to Apply. Subclasses supply the entry array and decide
 * what switching means, Enabled for components and SetActive for scene objects. Enabling the
 * controller restores nothing; what DisableAll switched off stays off until a matching transition
 * arrives.
 */
using GameLogic.Animation;
using Pounce.Engine;

namespace GameLogic;

/// <summary>An entry applied when the named transition is performed.</summary>
[Serializable]
public class EnableConfig
{
    /// <summary>
    /// Key of the entry in the controller's map. An entry with an empty name is never applied, yet
    /// DisableAll still switches off what it refers to.
    /// </summary>
    public PopupProperty Transition = new();
}

/// <summary>An entry that switches one thing on or off.</summary>
[Serializable]
public class ObjectParameterConfig<T> : EnableConfig
{
    public bool IsEnabled;
    public T? Object;
}

[Serializable]
public sealed class BehaviorParameterConfig : ObjectParameterConfig<Behaviour>
{
    public BehaviorParameterConfig()
    {
    }

    public BehaviorParameterConfig(string transition, Behaviour behaviour, bool enabled)
    {
        Transition = new PopupProperty(transition);
        Object = behaviour;
        IsEnabled = enabled;
    }
}

[Serializable]
public sealed class SceneObjectParameterConfig : ObjectParameterConfig<GameObject>
{
    public SceneObjectParameterConfig()
    {
    }

    public SceneObjectParameterConfig(string transition, GameObject sceneObject, bool enabled)
    {
        Transition = new PopupProperty(transition);
        Object = sceneObject;
        IsEnabled = enabled;
    }
}

/// <summary>One component and the state a transition switches it to.</summary>
[Serializable]
public sealed class BehaviorConfig
{
    public bool IsEnabled;
    public Behaviour? Behaviour;
}

/// <summary>Several components switched by one transition, in order.</summary>
[Serializable]
public sealed class SwitchBehaviorParameterConfig : EnableConfig
{
    public BehaviorConfig[] configs = [];
}

/// <summary>
/// Switches parts of a view on and off when the machine performs named transitions. Switching the
/// controller off switches off everything it names.
/// </summary>
public abstract class ConditionalEnableControllerBase<T> : StateMachineViewController where T : EnableConfig
{
    /// <summary>
    /// Holds references to the entries, so a change to an entry's flag after Awake is seen at the
    /// next transition, while a changed transition name is not.
    /// </summary>
    private readonly Dictionary<string, T> _configsByTransition = new(StringComparer.Ordinal);
    private readonly Action<ITransition> _onTransitioned;

    protected ConditionalEnableControllerBase() => _onTransitioned = OnTransitioned;

    /// <summary>
    /// Called from Awake, so the subclass's array must be filled by then; entries put in a new
    /// array later are not mapped.
    /// </summary>
    protected abstract IEnumerable<T> Configs();

    protected abstract void DisableAll();

    protected abstract void Apply(T config);

    protected override void Awake() => FillMap(_configsByTransition, Configs(), c => c.Transition?.propertyName, "transition");

    protected override void OnEnable() => Listen();

    protected override void OnDisable()
    {
        // Stops listening first, so no transition can switch something back on after DisableAll.
        StopListening();
        DisableAll();
    }

    protected override void OnDestroy() => _configsByTransition.Clear();

    protected override void Subscribe(IStateMachine machine) => SubscribeLayers(machine, _onTransitioned);

    protected override void Unsubscribe(IStateMachine machine) => UnsubscribeLayers(machine, _onTransitioned);

    private void OnTransitioned(ITransition transition)
    {
        // A name without an entry changes nothing: an object switched on by one transition stays
        // on through unlisted ones until an entry switches it off.
        if (_configsByTransition.TryGetValue(transition.Name, out var config)) Apply(config);
    }
}

/// <summary>
/// Fixes the entry shape to one object with one flag, so a subclass only supplies the array and the
/// way to switch a T.
/// </summary>
public abstract class ConditionalObjectsEnableControllerBase<T> : ConditionalEnableControllerBase<ObjectParameterConfig<T>>;

/// <summary>Switches components on and off by transition.</summary>
public sealed class BehaviorEnableController : ConditionalObjectsEnableControllerBase<Behaviour>
{
    public BehaviorParameterConfig[] behaviorConfigs = [];

    /// <summary>
    /// Array covariance lets the array of the derived, serializable entry type pass as a sequence
    /// of the base entry type without a copy.
    /// </summary>
    protected override IEnumerable<ObjectParameterConfig<Behaviour>> Configs() => behaviorConfigs;

    protected override void Apply(ObjectParameterConfig<Behaviour> config)
    {
        if (config.Object.IsAlive()) config.Object!.Enabled = config.IsEnabled;
    }

    protected override void DisableAll()
    {
        // Walks the array and not the map, so entries that FillMap skipped as repeated or unnamed
        // are switched off too. A null entry makes the comparison false and is passed over.
        foreach (var config in behaviorConfigs)
            if (config?.Object.IsAlive() == true) config.Object!.Enabled = false;
    }
}

/// <summary>Activates and deactivates scene objects by transition (a broom while cleaning, a phone while idle).</summary>
public sealed class SceneObjectsEnableController : ConditionalObjectsEnableControllerBase<GameObject>
{
    public SceneObjectParameterConfig[] sceneObjectConfigs = [];

    protected override IEnumerable<ObjectParameterConfig<GameObject>> Configs() => sceneObjectConfigs;

    protected override void Apply(ObjectParameterConfig<GameObject> config)
    {
        // An object destroyed since the entry was set up is passed over.
        if (config.Object.IsAlive()) config.Object!.SetActive(config.IsEnabled);
    }

    protected override void DisableAll()
    {
        foreach (var config in sceneObjectConfigs)
            if (config?.Object.IsAlive() == true) config.Object!.SetActive(false);
    }
}

/// <summary>Switches several components, some on and some off, with one transition.</summary>
public sealed class SwitchBehaviorEnableController : ConditionalEnableControllerBase<SwitchBehaviorParameterConfig>
{
    public SwitchBehaviorParameterConfig[] switchConfigs = [];

    protected override IEnumerable<SwitchBehaviorParameterConfig> Configs() => switchConfigs;

    protected override void Apply(SwitchBehaviorParameterConfig config)
    {
        // Runs in array order, so when a component is listed twice the later entry decides: on,
        // then off, leaves it off.
        foreach (var entry in config.configs)
            if (entry?.Behaviour.IsAlive() == true) entry.Behaviour!.Enabled = entry.IsEnabled;
    }

    protected override void DisableAll()
    {
        // Covers each listed component whatever its flag, so those that a transition had switched
        // off also end up off.
        foreach (var config in switchConfigs)
        {
            if (config is null) continue;
            foreach (var entry in config.configs)
                if (entry?.Behaviour.IsAlive() == true) entry.Behaviour!.Enabled = false;
        }
    }
}
