namespace Pounce.Engine;

/// <summary>
/// Plays an animator controller on its object's hierarchy: parameters, per-layer state machines,
/// cross-fades, clip events, state behaviours, root motion and the IK pass. Evaluated by the animation
/// module each frame after routines and before late updates, so late code can override the pose.
/// </summary>
public sealed partial class Animator : Behaviour
{
    [Content] private RuntimeAnimatorController? _controller;

    /// <summary>When set, clip root deltas move the object (or its <see cref="IRootMotionBody"/>) instead of being written as a pose.</summary>
    public bool ApplyRootMotion;

    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>Playback speed multiplier of every layer.</summary>
    public float Speed = 1f;

    /// <summary>Names the rig's bones for <see cref="GetBoneTransform"/>; without it bones are found by their role's name.</summary>
    public HumanBoneMap? BoneMap;

    /// <summary>When false (the default), disabling the animator resets its states and parameters for the next enable.</summary>
    public bool KeepStateOnDisable;

    private sealed class StateData
    {
        public required AnimatorState State;
        public required StateMachineBehaviour[] Behaviours;
        public ClipBinding? Clip;
        public BlendTree? Tree;
        public ClipBinding[] Children = Array.Empty<ClipBinding>();
        public float[] ChildWeights = Array.Empty<float>();
    }

    private sealed class LayerData
    {
        public required AnimatorControllerLayer Layer;
        public required StateData[] States;
        public float Weight;
        public int Current;
        public float Time;
        public float PrevTime;
        public bool Fresh = true;
        public bool Entered;
        public int Next = -1;
        public float NextTime;
        public float NextPrevTime;
        public bool NextFresh;
        public float Elapsed;
        public float Duration;
        public int TransitionNameHash;
        public bool TransitionFromAny;
    }

    private struct ParameterValue
    {
        public AnimatorControllerParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
    }

    private struct TimelineClip
    {
        public AnimationClip Clip;
        public float PreviousTime;
        public float Time;
        public float Weight;
        public bool Fresh;
    }

    private PoseBinder? _binder;
    private AnimatorController? _boundController;
    private int _boundVersion = -1;
    private LayerData[] _layers = Array.Empty<LayerData>();
    private ParameterValue[] _parameters = Array.Empty<ParameterValue>();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly HashSet<int> _warnedParameters = new();
    private readonly List<TimelineClip> _timelineClips = new(2);
    private Transform?[] _bones = Array.Empty<Transform?>();
    private readonly List<IAnimatorIKHandler> _ikHandlers = new();
    private readonly List<IAnimatorMoveHandler> _moveHandlers = new();
    private IRootMotionBody? _rootBody;
    private int _handlersComponentCount = -1;
    private bool _resetOnEnable;
    private bool _inIKPass;
    private bool _warnedIKOutside;
    private float _lookWeight, _lookBody, _lookHead, _lookEyes, _lookClamp;
    private Vector3 _lookPosition;
    private bool _lookPositionSet;

    /// <summary>A stable id of a parameter, state or tag name: the same number in every run.</summary>
    public static int StringToHash(string name) => NameHash.Compute(name ?? string.Empty);

    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _boundVersion = -1;
            if (_binder is not null) Bind();
        }
    }

    /// <summary>The controller as the builder type (null when none or another kind).</summary>
    public AnimatorController? Controller
    {
        get => _controller as AnimatorController;
        set => RuntimeAnimatorController = value;
    }

    /// <summary>True once the animator has bound its controller to the hierarchy.</summary>
    public bool IsInitialized => _binder is not null;

    public bool HasBoundPlayables => _boundController is not null || _timelineClips.Count > 0;

    /// <summary>The root movement of the last evaluation, world space (also while <see cref="ApplyRootMotion"/> is off).</summary>
    public Vector3 DeltaPosition { get; private set; }

    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    public int LayerCount => _controller is AnimatorController c ? c.Layers.Count : 0;

    public int ParameterCount => _parameters.Length;

    // --- lifecycle -----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (_resetOnEnable && _binder is not null)
        {
            ResetStatesAndParameters();
            _resetOnEnable = false;
        }
        GameObject.Runtime.GetModule<AnimationModule>()?.Register(this);
    }

    protected override void OnDisable()
    {
        GameObject.Runtime.GetModule<AnimationModule>()?.Unregister(this);
        if (!KeepStateOnDisable) _resetOnEnable = true;
    }

    private void EnsureBound()
    {
        if (_binder is null || (_controller is AnimatorController c && (c != _boundController || c.Version != _boundVersion)) || (_controller is null && _boundController is not null))
            Bind();
    }

    private void Bind()
    {
        _binder ??= new PoseBinder(Transform);
        var controller = _controller as AnimatorController;
        _boundController = controller;
        _boundVersion = controller?.Version ?? -1;
        _parameterIndex.Clear();
        if (controller is null)
        {
            _parameters = Array.Empty<ParameterValue>();
            _layers = Array.Empty<LayerData>();
        }
        else
        {
            _parameters = new ParameterValue[controller.Parameters.Count];
            for (var i = 0; i < _parameters.Length; i++)
                _parameterIndex[controller.Parameters[i].NameHash] = i;
            ResetParameters();
            _layers = new LayerData[controller.Layers.Count];
            for (var i = 0; i < _layers.Length; i++)
            {
                var layer = controller.Layers[i];
                var states = new StateData[layer.States.Count];
                for (var s = 0; s < states.Length; s++)
                {
                    var state = layer.States[s];
                    var behaviours = new StateMachineBehaviour[state.Behaviours.Count];
                    for (var b = 0; b < behaviours.Length; b++) behaviours[b] = state.Behaviours[b].CloneForAnimator();
                    states[s] = new StateData { State = state, Behaviours = behaviours };
                    BindMotion(states[s]);
                }
                _layers[i] = new LayerData { Layer = layer, States = states, Weight = i == 0 ? 1f : layer.DefaultWeight };
                ResetLayer(_layers[i]);
            }
        }
        _bones = (BoneMap ?? DefaultBoneMap()).Resolve(Transform);
        RefreshHandlers();
        // Resolving a receiver builds it by reflection; done here, the first attack or landing in play builds nothing.
        if (controller is not null) AnimationEventDispatcher.Prepare(GameObject, controller.AnimationClips);
        foreach (var layer in _layers)
            foreach (var state in layer.States)
                foreach (var b in state.Behaviours)
                {
                    try
                    {
                        b.OnAwake(this);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, this, b.GetType().Name + ".OnAwake");
                    }
                }
    }

    private void BindMotion(StateData data)
    {
        switch (data.State.Motion)
        {
            case AnimationClip clip:
                data.Clip = _binder!.Bind(clip);
                break;
            case BlendTree tree:
                data.Tree = tree;
                data.Children = new ClipBinding[tree.Children.Count];
                data.ChildWeights = new float[tree.Children.Count];
                for (var i = 0; i < data.Children.Length; i++)
                    data.Children[i] = _binder!.Bind((AnimationClip)tree.Children[i].Motion);
                break;
        }
    }

    private static HumanBoneMap? s_defaultMap;

    private static HumanBoneMap DefaultBoneMap()
    {
        if (s_defaultMap is not null) return s_defaultMap;
        var map = new HumanBoneMap("Default Bone Names");
        for (var b = HumanBone.Hips; b < HumanBone.LastBone; b++) map.Map(b, b.ToString());
        return s_defaultMap = map;
    }

    private void RefreshHandlers()
    {
        _ikHandlers.Clear();
        _moveHandlers.Clear();
        _rootBody = null;
        foreach (var c in GameObject.ComponentList)
        {
            if (c.IsDestroyed) continue;
            if (c is IAnimatorIKHandler ik) _ikHandlers.Add(ik);
            if (c is IAnimatorMoveHandler move) _moveHandlers.Add(move);
            if (c is IRootMotionBody body) _rootBody ??= body;
        }
        _handlersComponentCount = GameObject.ComponentList.Count;
    }

    private void ResetParameters()
    {
        if (_boundController is null) return;
        for (var i = 0; i < _parameters.Length; i++)
        {
            var p = _boundController.Parameters[i];
            _parameters[i] = new ParameterValue { Type = p.Type, Float = p.DefaultFloat, Int = p.DefaultInt, Bool = p.DefaultBool && p.Type == AnimatorControllerParameterType.Bool };
        }
    }

    private static void ResetLayer(LayerData layer)
    {
        var def = layer.Layer.DefaultState;
        layer.Current = def is null ? (layer.States.Length > 0 ? 0 : -1) : IndexOfState(layer, def);
        layer.Time = 0f;
        layer.PrevTime = 0f;
        layer.Fresh = true;
        layer.Entered = false;
        layer.Next = -1;
        layer.Elapsed = 0f;
        layer.Duration = 0f;
    }

    private void ResetStatesAndParameters()
    {
        ResetParameters();
        foreach (var layer in _layers)
        {
            ResetLayer(layer);
            layer.Weight = layer.Layer.Index == 0 ? 1f : layer.Layer.DefaultWeight;
        }
    }

    /// <summary>Back to the default states and parameter values; the captured default pose is written back and captured again.</summary>
    public void Rebind()
    {
        ThrowIfDestroyed();
        if (_binder is not null)
        {
            _binder.WriteDefaults();
            _binder.Clear();
        }
        _boundVersion = -1;
        Bind();
    }

    /// <summary>Writes the values the animated properties had when the animator bound them.</summary>
    public void WriteDefaultValues()
    {
        ThrowIfDestroyed();
        EnsureBound();
        _binder!.WriteDefaults();
    }

    /// <summary>This animator's first state behaviour of type <typeparamref name="T"/> (its own copy), or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        EnsureBound();
        foreach (var layer in _layers)
            foreach (var state in layer.States)
                foreach (var b in state.Behaviours)
                    if (b is T match) return match;
        return null;
    }

    /// <summary>Every state behaviour of type <typeparamref name="T"/> of this animator, in layer and state order.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        EnsureBound();
        var result = new List<T>();
        foreach (var layer in _layers)
            foreach (var state in layer.States)
                foreach (var b in state.Behaviours)
                    if (b is T match) result.Add(match);
        return result.ToArray();
    }
}
