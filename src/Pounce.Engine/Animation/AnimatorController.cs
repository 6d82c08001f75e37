using System.Text;

namespace Pounce.Engine;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>A named parameter of a controller with its default value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If = 1,
    /// <summary>A bool is false.</summary>
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

/// <summary>One test of a transition on a parameter.</summary>
public readonly struct AnimatorCondition
{
    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Mode = mode;
        Parameter = parameter;
        ParameterHash = Animator.StringToHash(parameter);
        Threshold = threshold;
    }

    public AnimatorConditionMode Mode { get; }
    public string Parameter { get; }
    public int ParameterHash { get; }
    public float Threshold { get; }
}

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, with an exit
/// time, once the source state has played to that normalized time. Triggers it tests are consumed.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState? destination, bool isExit)
    {
        DestinationState = destination;
        IsExit = isExit;
    }

    public string Name { get; set; } = string.Empty;

    /// <summary>The state entered; null for an exit transition (which returns to the layer's default state).</summary>
    public AnimatorState? DestinationState { get; }

    public bool IsExit { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state. Below 1 on a looping state it is tested on every loop.</summary>
    public float ExitTime { get; set; } = 0.75f;

    /// <summary>Cross-fade length: seconds with <see cref="HasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float Duration { get; set; }

    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Shorthand: the condition on a trigger or a true bool.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);

    public AnimatorStateTransition WhenNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);

    public AnimatorStateTransition WhenGreater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);

    public AnimatorStateTransition WhenLess(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);

    public AnimatorStateTransition WhenEquals(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, parameter);

    /// <summary>Sets exit time and cross-fade in one call.</summary>
    public AnimatorStateTransition WithExitTime(float normalizedExitTime)
    {
        HasExitTime = true;
        ExitTime = normalizedExitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        HasFixedDuration = true;
        return this;
    }

    public AnimatorStateTransition Named(string name)
    {
        Name = name ?? string.Empty;
        return this;
    }
}

/// <summary>A state of a layer: what it plays, how fast, its tag, its transitions and its behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<StateMachineBehaviour> _behaviours = new();
    private string _tag = string.Empty;

    internal AnimatorState(AnimatorControllerLayer layer, string name, Motion? motion)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        _motion = motion;
    }

    public AnimatorControllerLayer Layer { get; }
    public string Name { get; }
    public int NameHash { get; }

    /// <summary>Hash of "Layer Name.State Name".</summary>
    public int FullPathHash { get; }

    private Motion? _motion;

    public Motion? Motion
    {
        get => _motion;
        set
        {
            _motion = value;
            Layer.Controller.Touch();
        }
    }

    public float Speed { get; set; } = 1f;

    private string? _speedParameter;

    /// <summary>When set, the speed is multiplied by this float parameter.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = string.IsNullOrEmpty(value) ? null : value;
            SpeedParameterHash = _speedParameter is null ? 0 : Animator.StringToHash(_speedParameter);
        }
    }

    internal int SpeedParameterHash { get; private set; }

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value ?? string.Empty;
            TagHash = Animator.StringToHash(_tag);
        }
    }

    public int TagHash { get; private set; } = Animator.StringToHash(string.Empty);

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>Behaviour templates; each animator gets its own copies.</summary>
    public IReadOnlyList<StateMachineBehaviour> Behaviours => _behaviours;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != Layer) throw new ArgumentException("A transition leads to a state of the same layer.", nameof(destination));
        var t = new AnimatorStateTransition(destination, false);
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition back to the layer's default state.</summary>
    public AnimatorStateTransition AddExitTransition()
    {
        var t = new AnimatorStateTransition(null, true);
        _transitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        Layer.Controller.Touch();
        return behaviour;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new() => AddBehaviour(new T());

    public override string ToString() => Layer.Name + "." + Name;
}

public enum AnimatorLayerBlendingMode
{
    /// <summary>The values the layer's clips animate replace the layers below it by the layer's weight; other values pass through.</summary>
    Override,
}

/// <summary>A layer: its own state machine whose pose is blended over the layers below.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();

    internal AnimatorControllerLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; set; } = 1f;
    public AnimatorLayerBlendingMode BlendingMode { get; set; }

    /// <summary>Whether the IK callback runs after this layer.</summary>
    public bool IKPass { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>The state the layer starts in (the first added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var s in _states)
            if (s.Name == name) throw new ArgumentException($"The layer '{Name}' already has a state named '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, motion);
        _states.Add(state);
        DefaultState ??= state;
        Controller.Touch();
        return state;
    }

    /// <summary>A transition that can be taken from whatever state the layer is in.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != this) throw new ArgumentException("A transition leads to a state of the same layer.", nameof(destination));
        var t = new AnimatorStateTransition(destination, false);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
            if (s.NameHash == hash || s.FullPathHash == hash) return s;
        return null;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));
}

/// <summary>
/// An animator controller asset, built in code: parameters, layers with their states and transitions.
/// Shared by every animator that uses it; the animators hold the run-time state.
/// </summary>
public class RuntimeAnimatorController : EngineObject
{
    protected RuntimeAnimatorController(string? name) : base(name)
    {
    }

    /// <summary>Every distinct clip the controller plays, in first-use order.</summary>
    public virtual IReadOnlyList<AnimationClip> AnimationClips => Array.Empty<AnimationClip>();
}

public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly HashSet<string> _warnedEvents = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Animator Controller") : base(name)
    {
    }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    /// <summary>Bumped when parameters, layers, states or behaviours are added; animators re-bind when it moves.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var p in _parameters)
            if (p.Name == name) throw new ArgumentException($"The controller '{Name}' already has a parameter named '{name}'.", nameof(name));
        var parameter = new AnimatorControllerParameter(name, type);
        _parameters.Add(parameter);
        Version++;
        return parameter;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.DefaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.DefaultInt = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.DefaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var layer = new AnimatorControllerLayer(this, name, _layers.Count);
        if (_layers.Count == 0) layer.DefaultWeight = 1f;
        _layers.Add(layer);
        Version++;
        return layer;
    }

    /// <summary>The first layer, created as "Base Layer" when there is none.</summary>
    public AnimatorControllerLayer BaseLayer => _layers.Count > 0 ? _layers[0] : AddLayer("Base Layer");

    public override IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var result = new List<AnimationClip>();
            foreach (var layer in _layers)
                foreach (var state in layer.States)
                    CollectClips(state.Motion, result);
            return result;
        }
    }

    internal static void CollectClips(Motion? motion, List<AnimationClip> into)
    {
        switch (motion)
        {
            case AnimationClip clip:
                if (!into.Contains(clip)) into.Add(clip);
                break;
            case BlendTree tree:
                foreach (var child in tree.Children) CollectClips(child.Motion, into);
                break;
        }
    }

    /// <summary>True the first time a missing event receiver is reported for this controller and name.</summary>
    internal bool ShouldWarnMissingReceiver(string functionName) => _warnedEvents.Add(functionName);
}

public enum BlendTreeType
{
    /// <summary>Children on a line of thresholds of one float parameter.</summary>
    Simple1D,
    /// <summary>Children at points of a plane of two float parameters, weighted by gradient bands.</summary>
    Freeform2D,
}

/// <summary>A child of a blend tree.</summary>
public sealed class BlendTreeChild
{
    internal BlendTreeChild(Motion motion, float threshold, Vector2 position)
    {
        Motion = motion;
        Threshold = threshold;
        Position = position;
    }

    public Motion Motion { get; }
    public float Threshold { get; }
    public Vector2 Position { get; }
    public float TimeScale { get; set; } = 1f;
}

/// <summary>Blends clips by float parameters (the cat's turn and forward values).</summary>
public sealed class BlendTree : Motion
{
    private readonly List<BlendTreeChild> _children = new();

    public BlendTree(string name = "Blend Tree") : base(name)
    {
    }

    private string _parameterX = string.Empty;
    private string _parameterY = string.Empty;

    public BlendTreeType BlendType { get; set; }

    /// <summary>The float parameter along X (the only one for <see cref="BlendTreeType.Simple1D"/>).</summary>
    public string BlendParameter
    {
        get => _parameterX;
        set
        {
            _parameterX = value ?? string.Empty;
            BlendParameterHash = _parameterX.Length > 0 ? Animator.StringToHash(_parameterX) : 0;
        }
    }

    public string BlendParameterY
    {
        get => _parameterY;
        set
        {
            _parameterY = value ?? string.Empty;
            BlendParameterYHash = _parameterY.Length > 0 ? Animator.StringToHash(_parameterY) : 0;
        }
    }

    internal int BlendParameterHash { get; private set; }
    internal int BlendParameterYHash { get; private set; }

    public IReadOnlyList<BlendTreeChild> Children => _children;

    /// <summary>Adds a child at a threshold; children are kept in threshold order.</summary>
    public BlendTreeChild AddChild(AnimationClip motion, float threshold)
    {
        ArgumentNullException.ThrowIfNull(motion);
        var child = new BlendTreeChild(motion, threshold, default);
        var i = _children.Count;
        while (i > 0 && _children[i - 1].Threshold > threshold) i--;
        _children.Insert(i, child);
        return child;
    }

    public BlendTreeChild AddChild(AnimationClip motion, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(motion);
        var child = new BlendTreeChild(motion, 0f, position);
        _children.Add(child);
        return child;
    }

    /// <summary>The longest child's length (children are time-scaled to one shared cycle).</summary>
    public override float Length
    {
        get
        {
            var length = 0f;
            foreach (var c in _children) length = MathF.Max(length, c.Motion.Length);
            return length;
        }
    }

    public override bool IsLooping
    {
        get
        {
            foreach (var c in _children)
                if (c.Motion.IsLooping) return true;
            return false;
        }
    }

    /// <summary>Fills <paramref name="weights"/> (one per child, summing to 1) for the given parameter values.</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        var n = _children.Count;
        weights.Clear();
        if (n == 0) return;
        if (BlendType == BlendTreeType.Simple1D)
        {
            if (x <= _children[0].Threshold)
            {
                weights[0] = 1f;
                return;
            }
            if (x >= _children[n - 1].Threshold)
            {
                weights[n - 1] = 1f;
                return;
            }
            for (var i = 0; i < n - 1; i++)
            {
                var a = _children[i].Threshold;
                var b = _children[i + 1].Threshold;
                if (x >= a && x <= b)
                {
                    var t = b > a ? (x - a) / (b - a) : 0f;
                    weights[i] = 1f - t;
                    weights[i + 1] += t;
                    return;
                }
            }
            return;
        }
        // Gradient-band interpolation: each child's weight falls to 0 on the way to every other child.
        var p = new Vector2(x, y);
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var pi = _children[i].Position;
            var toP = p - pi;
            var w = 1f;
            for (var j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                var toJ = _children[j].Position - pi;
                var lengthSq = toJ.SqrMagnitude;
                if (lengthSq < 1e-8f) continue;
                w = MathF.Min(w, 1f - (toP.X * toJ.X + toP.Y * toJ.Y) / lengthSq);
            }
            weights[i] = MathF.Max(0f, w);
            sum += weights[i];
        }
        if (sum <= 0f)
        {
            // Outside every band: take the nearest child.
            var best = 0;
            for (var i = 1; i < n; i++)
                if ((p - _children[i].Position).SqrMagnitude < (p - _children[best].Position).SqrMagnitude) best = i;
            weights[best] = 1f;
            return;
        }
        for (var i = 0; i < n; i++) weights[i] /= sum;
    }
}

/// <summary>
/// Code attached to a state, told when the state is entered, updated and left. Each animator gets its
/// own copy (a shallow clone of the template), woken once with <see cref="OnAwake"/>.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>Once per animator, when the animator binds its controller; compute parameter ids here.</summary>
    public virtual void OnAwake(Animator animator) { }

    /// <summary>When a transition into the state starts (the layer's current state is still the one being left), or on an immediate switch.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Each evaluated frame while the state plays, after its time moved.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>When the state has been left (the layer's current state is already the next one).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    internal StateMachineBehaviour CloneForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}

/// <summary>The stable hashes of names.</summary>
internal static class NameHash
{
    /// <summary>FNV-1a over the UTF-8 bytes: the same value in every run and on every machine.</summary>
    public static int Compute(string name)
    {
        unchecked
        {
            var hash = 2166136261u;
            Span<byte> buffer = stackalloc byte[256];
            var bytes = name.Length * 3 <= buffer.Length ? buffer[..Encoding.UTF8.GetBytes(name, buffer)] : Encoding.UTF8.GetBytes(name);
            foreach (var b in bytes)
            {
                hash ^= b;
                hash *= 16777619u;
            }
            return (int)hash;
        }
    }
}
