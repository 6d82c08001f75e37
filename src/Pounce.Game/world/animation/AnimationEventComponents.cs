/*
 * Lets animation drive game logic and lets game logic vary animation. Clip events reach two of the
 * components: one looks up a scene object by name and switches it, the other forwards the event's
 * argument to listeners that other code has added to its lists. In the opposite direction, one
 * component counts frame time and writes random values into animator parameters, while the state
 * machine behaviours set a bool or reset a trigger as states are entered and left. Names are
 * prepared in the awake callbacks, a dictionary in one case and parameter hashes in the others, so
 * those must run before the first event or state change.
 */
using Pounce.Engine;

namespace GameLogic.Animation;

/// <summary>Listeners called in order when the list is raised; a listener that throws is logged and the rest still run.</summary>
[Serializable]
public class ReactionList
{
    [NotContent] private readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;

    /// <summary>
    /// Null is refused here, so the raise never meets an empty entry. Nothing filters duplicates: a
    /// listener added twice runs twice, and each removal takes out one of the two.
    /// </summary>
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void Invoke()
    {
        // Indexing against the live count lets a listener add another during the raise, and the
        // new one runs in the same pass; a foreach would throw once the list changed.
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, null, "reaction");
            }
        }
    }
}

/// <summary>Listeners taking one value, called in order when the list is raised.</summary>
[Serializable]
public class ReactionList<T>
{
    [NotContent] private readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void Invoke(T value)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
            catch (Exception e)
            {
                Log.Exception(e, null, "reaction");
            }
        }
    }
}

/// <summary>Switches named scene objects on and off from the clip events "OnSetEnable" and "OnSetDisable".</summary>
public sealed class AnimationObjectsEnableController : Behaviour
{
    [Serializable]
    public sealed class ObjectConfig
    {
        public string Name = string.Empty;
        public GameObject? Object;

        public ObjectConfig()
        {
        }

        public ObjectConfig(string name, GameObject sceneObject)
        {
            Name = name;
            Object = sceneObject;
        }
    }

    public ObjectConfig[] configs = [];

    private readonly Dictionary<string, ObjectConfig> _byName = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        foreach (var config in configs)
        {
            if (config is null) continue;
            // A null name is stored under the empty string, the same substitution the lookup
            // makes, so the two always agree.
            if (!_byName.TryAdd(config.Name ?? string.Empty, config))
                Log.Error($"AnimationObjectsEnableController on '{GameObject.Name}': the name '{config.Name}' is listed twice; the first entry is kept.", this);
        }
    }

    public void OnSetEnable(string name) => Switch(name, true);

    public void OnSetDisable(string name) => Switch(name, false);

    /// <summary>
    /// An unknown name is warned about, but a known entry whose object is unset or destroyed is
    /// passed over silently.
    /// </summary>
    private void Switch(string name, bool on)
    {
        if (!_byName.TryGetValue(name ?? string.Empty, out var config))
        {
            Log.Warning($"AnimationObjectsEnableController on '{GameObject.Name}': no object is named '{name}'.", this);
            return;
        }
        if (config.Object.IsAlive()) config.Object!.SetActive(on);
    }

    protected override void OnDisable()
    {
        // Walks the configured array and not the dictionary, so objects behind a duplicate name,
        // which no event can reach, are switched off too.
        foreach (var config in configs)
            if (config?.Object.IsAlive() == true) config.Object!.SetActive(false);
    }
}

/// <summary>Turns clip events into reaction lists: with no argument, or a string, int or float argument.</summary>
public sealed class AnimationEventsHandler : Behaviour
{
    [Serializable]
    public sealed class AnimationEvent : ReactionList;

    [Serializable]
    public sealed class AnimationStrEvent : ReactionList<string>;

    [Serializable]
    public sealed class AnimationIntEvent : ReactionList<int>;

    [Serializable]
    public sealed class AnimationFloatEvent : ReactionList<float>;

    [NotContent] public AnimationEvent animationEvent = new();
    [NotContent] public AnimationStrEvent animationStrEvent = new();
    [NotContent] public AnimationIntEvent animationIntEvent = new();
    [NotContent] public AnimationFloatEvent animationFloatEvent = new();

    public void OnAnimationEvent() => animationEvent.Invoke();

    public void OnAnimationStrEvent(string value) => animationStrEvent.Invoke(value);

    public void OnAnimationIntEvent(int value) => animationIntEvent.Invoke(value);

    /// <summary>
    /// Float events arrive under the name "Dec", unlike the list they raise; a clip event has to
    /// use this method's name.
    /// </summary>
    public void OnAnimationDecEvent(float value) => animationFloatEvent.Invoke(value);
}

/// <summary>Sets animator floats and bools to random values at random intervals (idle variants, fidgets).</summary>
public sealed class AnimationParameterRandomizeController : Behaviour
{
    [Serializable]
    public abstract class ParameterConfig
    {
        public float minChangeTime;
        public float maxChangeTime;
        public Animator? animator;
        public float timer;
        public float currentChangeTime;

        /// <summary>
        /// The interval starts at 0 unless set beforehand, so the first tick already applies a
        /// value. Overshoot is dropped: with an interval of 1, a timer at 0.95 and a step of 0.1
        /// reach 1.05, and counting restarts from 0, not 0.05. A new interval is drawn even when
        /// the animator is gone.
        /// </summary>
        public void Tick(float deltaTime)
        {
            timer += deltaTime;
            if (currentChangeTime > timer) return;
            timer = 0f;
            currentChangeTime = EngineRandom.Range(minChangeTime, maxChangeTime);
            if (animator.IsAlive()) Apply();
        }

        /// <summary>
        /// Called only after the animator was found alive, which is why the overrides use it
        /// without a check.
        /// </summary>
        public abstract void Apply();
    }

    [Serializable]
    public sealed class FloatConfig : ParameterConfig
    {
        public PopupProperty floatParameter = new();
        public float minValue;
        public float maxValue;

        public override void Apply() => animator!.SetFloat(floatParameter.propertyName, EngineRandom.Range(minValue, maxValue));
    }

    [Serializable]
    public sealed class BoolConfig : ParameterConfig
    {
        public PopupProperty boolParameter = new();

        public override void Apply() => animator!.SetBool(boolParameter.propertyName, EngineRandom.Value <= 0.5f);
    }

    public FloatConfig[] floatConfigs = [];
    public BoolConfig[] boolConfigs = [];

    /// <summary>
    /// Joined once in Awake; the entries are shared with the two public arrays, but an array
    /// assigned later is not picked up.
    /// </summary>
    private ParameterConfig[] _all = [];

    protected override void Awake() => _all = [.. floatConfigs, .. boolConfigs];

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _all.Length; i++) _all[i]?.Tick(dt);
    }
}

/// <summary>Whether a <see cref="FlagControlSMBehaviour"/> acts on entering its tagged area or on leaving it.</summary>
public enum TagAreaState
{
    OnEnter = 0,
    OnExit = 1,
}

/// <summary>Sets a bool when the animator crosses into or out of a group of states sharing a tag; moves inside the group change nothing.</summary>
public sealed class FlagControlSMBehaviour : StateMachineBehaviour
{
    public string flagName = string.Empty;
    public bool newFlagValue;
    public string tagArea = string.Empty;
    public TagAreaState tagAreaState = TagAreaState.OnExit;
    /// <summary>
    /// Stays -1 until OnAwake hashes the name; renaming the flag after that has no effect until
    /// OnAwake runs again.
    /// </summary>
    public int flagId = -1;

    public override void OnAwake(Animator animator) => flagId = Animator.StringToHash(flagName);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (tagAreaState != TagAreaState.OnEnter) return;
        // Compares the state being entered with the one the animator still reports as current.
        // With the tag "sit", going from an untagged walk to a tagged idle sets the flag, while
        // going between two tagged states does not.
        if (!animator.GetCurrentAnimatorStateInfo(layerIndex).IsTag(tagArea) && stateInfo.IsTag(tagArea))
            animator.SetBool(flagId, newFlagValue);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (tagAreaState != TagAreaState.OnExit) return;
        // The mirror case: the state being left has the tag and the animator's current state does
        // not, so the flag is set only once the whole group is left.
        if (stateInfo.IsTag(tagArea) && !animator.GetCurrentAnimatorStateInfo(layerIndex).IsTag(tagArea))
            animator.SetBool(flagId, newFlagValue);
    }
}

/// <summary>Resets a trigger when its state is left, so a trigger set during the state does not fire the next one.</summary>
public sealed class ResetTriggerOnExit : StateMachineBehaviour
{
    public string triggerName = string.Empty;
    public int triggerId = -1;

    public override void OnAwake(Animator animator) => triggerId = Animator.StringToHash(triggerName);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.ResetTrigger(triggerId);
}
