namespace Pounce.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Unscaled frame time: popups keep animating while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>What a layer is playing: the state's hashes, its normalized time (whole part = loops done) and length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speed)
    {
        FullPathHash = state.FullPathHash;
        ShortNameHash = state.NameHash;
        TagHash = state.TagHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = state.Motion?.IsLooping ?? false;
    }

    public int FullPathHash { get; }
    public int ShortNameHash { get; }
    public int TagHash { get; }
    public float NormalizedTime { get; }
    public float Length { get; }
    public float Speed { get; }
    public bool Loop { get; }

    /// <summary>Whether this is the state of that name (a short name or "Layer.State").</summary>
    public bool IsName(string name) => IsName(Animator.StringToHash(name));

    public bool IsName(int hash) => hash != 0 && (hash == ShortNameHash || hash == FullPathHash);

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}

/// <summary>A running cross-fade of a layer.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(int nameHash, float normalizedTime, float duration, bool anyState)
    {
        NameHash = nameHash;
        NormalizedTime = normalizedTime;
        Duration = duration;
        AnyState = anyState;
    }

    /// <summary>Hash of the transition's name (0 for unnamed transitions and cross-fades).</summary>
    public int NameHash { get; }

    /// <summary>0 at the start of the cross-fade, 1 at its end: the weight of the next state.</summary>
    public float NormalizedTime { get; }

    public float Duration { get; }
    public bool AnyState { get; }
}

/// <summary>
/// Plays an animator controller on its object's hierarchy: parameters, per-layer state machines,
/// cross-fades, clip events, state behaviours, root motion and the IK pass. Evaluated by the animation
/// module each frame after routines and before late updates, so late code can override the pose.
/// </summary>
public sealed class Animator : Behaviour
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

    // --- parameters ----------------------------------------------------------------------------

    private int IndexOf(int hash, AnimatorControllerParameterType type, string? name)
    {
        EnsureBound();
        if (_parameterIndex.TryGetValue(hash, out var i) && _parameters[i].Type == type) return i;
        if (_warnedParameters.Add(hash))
            Log.Warning(i >= 0 && _parameterIndex.ContainsKey(hash)
                ? $"Parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' is not a {type} parameter."
                : $"Parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist.", this);
        return -1;
    }

    public bool HasParameter(int hash)
    {
        EnsureBound();
        return _parameterIndex.ContainsKey(hash);
    }

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public AnimatorControllerParameter GetParameter(int index)
    {
        EnsureBound();
        return _boundController!.Parameters[index];
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    /// <summary>Moves the float toward <paramref name="value"/> with a damping time (seconds to cover most of the way).</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        var current = GetFloat(id);
        var k = dampTime <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / dampTime * 3f);
        SetFloat(id, current + (value - current) * k);
    }

    private void SetFloat(int id, float value, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Float, name);
        if (i >= 0) _parameters[i].Float = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    private float GetFloat(int id, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Float, name);
        return i >= 0 ? _parameters[i].Float : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    private void SetInteger(int id, int value, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Int, name);
        if (i >= 0) _parameters[i].Int = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);

    private int GetInteger(int id, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Int, name);
        return i >= 0 ? _parameters[i].Int : 0;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);

    private void SetBool(int id, bool value, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Bool, name);
        if (i >= 0) _parameters[i].Bool = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    private bool GetBool(int id, string? name)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Bool, name);
        return i >= 0 && _parameters[i].Bool;
    }

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name, true);
    public void SetTrigger(int id) => SetTrigger(id, null, true);
    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), name, false);
    public void ResetTrigger(int id) => SetTrigger(id, null, false);

    private void SetTrigger(int id, string? name, bool value)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Trigger, name);
        if (i >= 0) _parameters[i].Bool = value;
    }

    /// <summary>Whether a trigger is set (not yet consumed or reset).</summary>
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    public bool IsTriggerSet(int id)
    {
        var i = IndexOf(id, AnimatorControllerParameterType.Trigger, null);
        return i >= 0 && _parameters[i].Bool;
    }

    // --- layers and state info -----------------------------------------------------------------

    public float GetLayerWeight(int layerIndex)
    {
        EnsureBound();
        return _layers[layerIndex].Weight;
    }

    /// <summary>The base layer always has weight 1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        EnsureBound();
        if (layerIndex == 0) return;
        _layers[layerIndex].Weight = Mathf.Clamp01(weight);
    }

    public string GetLayerName(int layerIndex)
    {
        EnsureBound();
        return _layers[layerIndex].Layer.Name;
    }

    public int GetLayerIndex(string name)
    {
        EnsureBound();
        for (var i = 0; i < _layers.Length; i++)
            if (_layers[i].Layer.Name == name) return i;
        return -1;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        var layer = _layers[layerIndex];
        return layer.Current < 0 ? default : Info(layer.States[layer.Current], layer.Time);
    }

    /// <summary>The state being faded to, or a default value when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        var layer = _layers[layerIndex];
        return layer.Next < 0 ? default : Info(layer.States[layer.Next], layer.NextTime);
    }

    public bool IsInTransition(int layerIndex)
    {
        EnsureBound();
        return _layers[layerIndex].Next >= 0;
    }

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        EnsureBound();
        var layer = _layers[layerIndex];
        if (layer.Next < 0) return default;
        return new AnimatorTransitionInfo(layer.TransitionNameHash, layer.Duration > 0f ? Mathf.Clamp01(layer.Elapsed / layer.Duration) : 1f, layer.Duration, layer.TransitionFromAny);
    }

    public bool HasState(int layerIndex, int stateHash)
    {
        EnsureBound();
        return (uint)layerIndex < (uint)_layers.Length && FindState(_layers[layerIndex], stateHash) >= 0;
    }

    private AnimatorStateInfo Info(StateData s, float time) => new(s.State, time, LengthOf(s), s.State.Speed);

    private float LengthOf(StateData s)
    {
        if (s.Clip is not null) return s.Clip.Length;
        if (s.Tree is null || s.Children.Length == 0) return 1f;
        ComputeTreeWeights(s);
        var length = 0f;
        for (var i = 0; i < s.Children.Length; i++) length += s.ChildWeights[i] * s.Children[i].Length;
        return MathF.Max(length, 1e-4f);
    }

    private void ComputeTreeWeights(StateData s)
    {
        var tree = s.Tree!;
        var x = tree.BlendParameterHash != 0 ? ReadFloatQuiet(tree.BlendParameterHash) : 0f;
        var y = tree.BlendParameterYHash != 0 ? ReadFloatQuiet(tree.BlendParameterYHash) : 0f;
        tree.ComputeWeights(x, y, s.ChildWeights);
    }

    private float ReadFloatQuiet(int hash)
        => _parameterIndex.TryGetValue(hash, out var i) ? (_parameters[i].Type == AnimatorControllerParameterType.Int ? _parameters[i].Int : _parameters[i].Float) : 0f;

    // --- playing -------------------------------------------------------------------------------

    /// <summary>Switches at once (no cross-fade) to a state; layer -1 searches every layer. Time is a normalized start time (default 0).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) => Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layerIndex, float normalizedTime, string? name)
    {
        ThrowIfDestroyed();
        EnsureBound();
        if (!TryFindState(hash, layerIndex, out var layer, out var state, name, "Play")) return;
        layer.Next = -1;
        SwitchNow(layer, state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>Cross-fades to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
        => CrossFadeImpl(StringToHash(stateName), normalizedDuration, false, layer, normalizedTimeOffset, stateName);

    public void CrossFade(int stateHash, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
        => CrossFadeImpl(stateHash, normalizedDuration, false, layer, normalizedTimeOffset, null);

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
        => CrossFadeImpl(StringToHash(stateName), seconds, true, layer, normalizedTimeOffset, stateName);

    public void CrossFadeInFixedTime(int stateHash, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
        => CrossFadeImpl(stateHash, seconds, true, layer, normalizedTimeOffset, null);

    private void CrossFadeImpl(int hash, float duration, bool fixedTime, int layerIndex, float offset, string? name)
    {
        ThrowIfDestroyed();
        EnsureBound();
        if (!TryFindState(hash, layerIndex, out var layer, out var state, name, "CrossFade")) return;
        var seconds = fixedTime ? duration : duration * (layer.Current >= 0 ? LengthOf(layer.States[layer.Current]) : 0f);
        if (layer.Next >= 0) CompleteTransition(layer);
        BeginTransition(layer, state, seconds, offset, 0, false);
    }

    private bool TryFindState(int hash, int layerIndex, out LayerData layer, out int state, string? name, string caller)
    {
        layer = null!;
        state = -1;
        if (layerIndex >= 0 && layerIndex < _layers.Length)
        {
            layer = _layers[layerIndex];
            state = FindState(layer, hash);
        }
        else if (layerIndex < 0)
        {
            foreach (var l in _layers)
            {
                state = FindState(l, hash);
                if (state < 0) continue;
                layer = l;
                break;
            }
        }
        if (state >= 0) return true;
        Log.Warning($"Animator.{caller}: the state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' was not found on '{GameObject.Name}'.", this);
        return false;
    }

    private static int IndexOfState(LayerData layer, AnimatorState? state)
    {
        for (var i = 0; i < layer.States.Length; i++)
            if (layer.States[i].State == state) return i;
        return -1;
    }

    private static int FindState(LayerData layer, int hash)
    {
        for (var i = 0; i < layer.States.Length; i++)
            if (layer.States[i].State.NameHash == hash || layer.States[i].State.FullPathHash == hash) return i;
        return -1;
    }

    // --- timeline input ------------------------------------------------------------------------

    /// <summary>Called by timelines (which evaluate first): plays a clip on top of the controller this frame.</summary>
    internal void AddTimelineClip(AnimationClip clip, float previousTime, float time, float weight, bool fresh)
        => _timelineClips.Add(new TimelineClip { Clip = clip, PreviousTime = previousTime, Time = time, Weight = Mathf.Clamp01(weight), Fresh = fresh });

    // --- evaluation ----------------------------------------------------------------------------

    /// <summary>The frame time this animator advances by, following <see cref="UpdateMode"/>.</summary>
    internal float FrameDelta(TimeState time) => UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;

    /// <summary>Advances the state machines by <paramref name="deltaTime"/> seconds and writes the pose (the module calls this every frame).</summary>
    public void Evaluate(float deltaTime)
    {
        if (IsDestroyed) return;
        EnsureBound();
        if (_handlersComponentCount != GameObject.ComponentList.Count) RefreshHandlers();
        var dt = MathF.Max(0f, deltaTime * Speed);
        var binder = _binder!;
        // With no controller and no timeline clip this frame nothing drives the pose: leave it where it is.
        if (_layers.Length == 0 && _timelineClips.Count == 0) return;
        binder.BeginPose();
        var rootPos = Vector3.Zero;
        var rootRot = Quaternion.Identity;
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            if (layer.Current < 0) continue;
            StepLayer(layer, dt);
            binder.BeginLayer();
            var nextWeight = layer.Next >= 0 ? (layer.Duration > 0f ? Mathf.Clamp01(layer.Elapsed / layer.Duration) : 1f) : 0f;
            SampleState(layer.States[layer.Current], layer.Time, 1f - nextWeight);
            if (layer.Next >= 0) SampleState(layer.States[layer.Next], layer.NextTime, nextWeight);
            binder.EndLayer(layer.Weight);
            if (i == 0)
            {
                AccumulateRoot(layer.States[layer.Current], layer.PrevTime, layer.Time, 1f - nextWeight, ref rootPos, ref rootRot);
                if (layer.Next >= 0) AccumulateRoot(layer.States[layer.Next], layer.NextPrevTime, layer.NextTime, nextWeight, ref rootPos, ref rootRot);
            }
        }
        // A clip event may have destroyed or deactivated this animator's object.
        if (IsDestroyed || !GameObject.ActiveInHierarchyCached)
        {
            _timelineClips.Clear();
            return;
        }
        for (var i = 0; i < _timelineClips.Count; i++)
        {
            var tc = _timelineClips[i];
            var binding = binder.Bind(tc.Clip);
            binder.BeginLayer();
            binder.Sample(binding, tc.Clip.WrapTime(tc.Time), 1f, ApplyRootMotion);
            binder.EndLayer(tc.Weight);
            if (tc.Time > tc.PreviousTime || tc.Fresh)
                FireClipEvents(tc.Clip, binding.Length, tc.PreviousTime / binding.Length, tc.Time / binding.Length, tc.Fresh);
        }
        _timelineClips.Clear();
        if (IsDestroyed) return;
        RestoreLookBones();
        binder.Apply(ApplyRootMotion);
        ApplyRoot(rootPos, rootRot);
        RunIKPasses();
    }

    private void StepLayer(LayerData layer, float dt)
    {
        if (!layer.Entered)
        {
            layer.Entered = true;
            CallEnter(layer, layer.Current);
        }
        var current = layer.States[layer.Current];
        Advance(current, ref layer.Time, ref layer.PrevTime, ref layer.Fresh, dt);
        if (layer.Next >= 0)
        {
            var next = layer.States[layer.Next];
            Advance(next, ref layer.NextTime, ref layer.NextPrevTime, ref layer.NextFresh, dt);
            layer.Elapsed += dt;
            if (layer.Elapsed >= layer.Duration) CompleteTransition(layer);
        }
        else
        {
            CheckTransitions(layer);
        }
        CallUpdate(layer, layer.Current, layer.Time);
        if (layer.Next >= 0) CallUpdate(layer, layer.Next, layer.NextTime);
    }

    private void Advance(StateData state, ref float time, ref float prev, ref bool fresh, float dt)
    {
        var speed = state.State.Speed;
        if (state.State.SpeedParameterHash != 0) speed *= ReadFloatQuiet(state.State.SpeedParameterHash);
        var length = LengthOf(state);
        prev = time;
        time += dt * speed / length;
        var wasFresh = fresh;
        fresh = false;
        if (time < prev && !wasFresh) return;
        if (state.Clip is not null)
            FireClipEvents(state.Clip.Clip, state.Clip.Length, prev, time, wasFresh);
        else if (state.Tree is not null)
        {
            ComputeTreeWeights(state);
            for (var i = 0; i < state.Children.Length; i++)
                if (state.ChildWeights[i] > 0f)
                    FireClipEvents(state.Children[i].Clip, state.Children[i].Length, prev, time, wasFresh);
        }
    }

    private void FireClipEvents(AnimationClip clip, float length, float prev, float now, bool includeStart)
        => AnimationEventDispatcher.FireCrossed(this, clip, length, prev, now, includeStart, WarningKey());

    // Missing receivers are reported once per controller and name; clips played by timelines share one key.
    private AnimatorController WarningKey() => _boundController ?? (s_timelineWarnings ??= new AnimatorController("Timeline clips"));

    private static AnimatorController? s_timelineWarnings;

    private void CheckTransitions(LayerData layer)
    {
        var current = layer.States[layer.Current];
        var any = layer.Layer.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.DestinationState == current.State) continue;
            if (TryTake(layer, current, t, true)) return;
        }
        var list = current.State.Transitions;
        for (var i = 0; i < list.Count; i++)
            if (TryTake(layer, current, list[i], false)) return;
    }

    private bool TryTake(LayerData layer, StateData current, AnimatorStateTransition t, bool fromAny)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime) return false;
        if (t.HasExitTime && !ExitTimeReached(current, layer.PrevTime, layer.Time, t.ExitTime)) return false;
        for (var i = 0; i < t.Conditions.Count; i++)
            if (!ConditionHolds(t.Conditions[i])) return false;
        for (var i = 0; i < t.Conditions.Count; i++)
            if (_parameterIndex.TryGetValue(t.Conditions[i].ParameterHash, out var p) && _parameters[p].Type == AnimatorControllerParameterType.Trigger)
                _parameters[p].Bool = false;
        var destination = t.IsExit ? (layer.Layer.DefaultState is null ? 0 : IndexOfState(layer, layer.Layer.DefaultState)) : IndexOfState(layer, t.DestinationState);
        if (destination < 0) return false;
        var seconds = t.HasFixedDuration ? t.Duration : t.Duration * LengthOf(current);
        BeginTransition(layer, destination, seconds, t.Offset, t.Name.Length > 0 ? StringToHash(t.Name) : 0, fromAny);
        return true;
    }

    private static bool ExitTimeReached(StateData state, float prev, float now, float exitTime)
    {
        var looping = state.State.Motion?.IsLooping ?? false;
        if (!looping || exitTime >= 1f) return now >= exitTime;
        // On a looping state an exit time below one comes round on every loop.
        return MathF.Floor(now - exitTime) > MathF.Floor(prev - exitTime) || (prev <= exitTime && now >= exitTime);
    }

    private bool ConditionHolds(in AnimatorCondition c)
    {
        if (!_parameterIndex.TryGetValue(c.ParameterHash, out var i)) return false;
        var p = _parameters[i];
        var value = p.Type switch
        {
            AnimatorControllerParameterType.Float => p.Float,
            AnimatorControllerParameterType.Int => p.Int,
            _ => p.Bool ? 1f : 0f,
        };
        return c.Mode switch
        {
            AnimatorConditionMode.If => p.Bool,
            AnimatorConditionMode.IfNot => !p.Bool,
            AnimatorConditionMode.Greater => value > c.Threshold,
            AnimatorConditionMode.Less => value < c.Threshold,
            AnimatorConditionMode.Equals => p.Type == AnimatorControllerParameterType.Int ? p.Int == (int)MathF.Round(c.Threshold) : value == c.Threshold,
            AnimatorConditionMode.NotEqual => p.Type == AnimatorControllerParameterType.Int ? p.Int != (int)MathF.Round(c.Threshold) : value != c.Threshold,
            _ => false,
        };
    }

    private void BeginTransition(LayerData layer, int destination, float seconds, float offset, int nameHash, bool fromAny)
    {
        if (seconds <= 0f)
        {
            SwitchNow(layer, destination, offset);
            return;
        }
        layer.Next = destination;
        layer.NextTime = offset;
        layer.NextPrevTime = offset;
        layer.NextFresh = true;
        layer.Elapsed = 0f;
        layer.Duration = seconds;
        layer.TransitionNameHash = nameHash;
        layer.TransitionFromAny = fromAny;
        CallEnter(layer, destination);
    }

    private void CompleteTransition(LayerData layer)
    {
        var old = layer.Current;
        var oldTime = layer.Time;
        layer.Current = layer.Next;
        layer.Time = layer.NextTime;
        layer.PrevTime = layer.NextPrevTime;
        layer.Fresh = layer.NextFresh;
        layer.Next = -1;
        layer.Elapsed = 0f;
        layer.Duration = 0f;
        CallExit(layer, old, oldTime);
    }

    // The entered state is told first (the layer still reports the old state), then the old one is told it was left.
    private void SwitchNow(LayerData layer, int destination, float normalizedTime)
    {
        if (!layer.Entered)
        {
            layer.Current = destination;
            layer.Time = normalizedTime;
            layer.PrevTime = normalizedTime;
            layer.Fresh = true;
            return;
        }
        var old = layer.Current;
        var oldTime = layer.Time;
        layer.NextTime = normalizedTime;
        CallEnter(layer, destination);
        layer.Current = destination;
        layer.Time = normalizedTime;
        layer.PrevTime = normalizedTime;
        layer.Fresh = true;
        CallExit(layer, old, oldTime);
    }

    private void CallEnter(LayerData layer, int state)
    {
        var s = layer.States[state];
        if (s.Behaviours.Length == 0) return;
        var info = Info(s, state == layer.Current ? layer.Time : layer.NextTime);
        foreach (var b in s.Behaviours)
        {
            try
            {
                b.OnStateEnter(this, info, layer.Layer.Index);
            }
            catch (Exception e)
            {
                Log.Exception(e, this, b.GetType().Name + ".OnStateEnter");
            }
        }
    }

    private void CallUpdate(LayerData layer, int state, float time)
    {
        var s = layer.States[state];
        if (s.Behaviours.Length == 0) return;
        var info = Info(s, time);
        foreach (var b in s.Behaviours)
        {
            try
            {
                b.OnStateUpdate(this, info, layer.Layer.Index);
            }
            catch (Exception e)
            {
                Log.Exception(e, this, b.GetType().Name + ".OnStateUpdate");
            }
        }
    }

    private void CallExit(LayerData layer, int state, float time)
    {
        var s = layer.States[state];
        if (s.Behaviours.Length == 0) return;
        var info = Info(s, time);
        foreach (var b in s.Behaviours)
        {
            try
            {
                b.OnStateExit(this, info, layer.Layer.Index);
            }
            catch (Exception e)
            {
                Log.Exception(e, this, b.GetType().Name + ".OnStateExit");
            }
        }
    }

    private void SampleState(StateData state, float normalizedTime, float weight)
    {
        if (weight <= 0f) return;
        var binder = _binder!;
        if (state.Clip is { } clip)
        {
            if (!clip.IsCurrent) state.Clip = clip = binder.Bind(clip.Clip);
            binder.Sample(clip, ClipTime(clip, normalizedTime), weight, ApplyRootMotion);
        }
        else if (state.Tree is not null)
        {
            ComputeTreeWeights(state);
            for (var i = 0; i < state.Children.Length; i++)
            {
                var w = state.ChildWeights[i] * weight;
                if (w <= 0f) continue;
                var child = state.Children[i];
                if (!child.IsCurrent) state.Children[i] = child = binder.Bind(child.Clip);
                binder.Sample(child, ClipTime(child, normalizedTime), w, ApplyRootMotion);
            }
        }
    }

    private static float ClipTime(ClipBinding clip, float normalizedTime)
    {
        var c = clip.Clip;
        if (c.WrapMode == WrapMode.PingPong) return Mathf.PingPong(normalizedTime * clip.Length, clip.Length);
        if (c.IsLooping) return (normalizedTime - MathF.Floor(normalizedTime)) * clip.Length;
        return Mathf.Clamp01(normalizedTime) * clip.Length;
    }

    // --- root motion ---------------------------------------------------------------------------

    private void AccumulateRoot(StateData state, float prev, float now, float weight, ref Vector3 position, ref Quaternion rotation)
    {
        if (weight <= 0f || now <= prev) return;
        if (state.Clip is { } clip) AddRootDelta(clip, prev, now, weight, ref position, ref rotation);
        else if (state.Tree is not null)
            for (var i = 0; i < state.Children.Length; i++)
                if (state.ChildWeights[i] > 0f) AddRootDelta(state.Children[i], prev, now, weight * state.ChildWeights[i], ref position, ref rotation);
    }

    private void AddRootDelta(ClipBinding clip, float prev, float now, float weight, ref Vector3 position, ref Quaternion rotation)
    {
        if (clip.RootTrack < 0) return;
        var binder = _binder!;
        Vector3 dp;
        Quaternion dq;
        if (!clip.Clip.IsLooping)
        {
            binder.SampleRoot(clip, Mathf.Clamp01(prev) * clip.Length, out var p0, out var q0);
            binder.SampleRoot(clip, Mathf.Clamp01(now) * clip.Length, out var p1, out var q1);
            dp = p1 - p0;
            dq = Quaternion.Inverse(q0) * q1;
        }
        else
        {
            var c0 = MathF.Floor(prev);
            var c1 = MathF.Floor(now);
            binder.SampleRoot(clip, (prev - c0) * clip.Length, out var pa, out var qa);
            binder.SampleRoot(clip, (now - c1) * clip.Length, out var pb, out var qb);
            if (c0 == c1)
            {
                dp = pb - pa;
                dq = Quaternion.Inverse(qa) * qb;
            }
            else
            {
                binder.SampleRoot(clip, 0f, out var pStart, out var qStart);
                binder.SampleRoot(clip, clip.Length, out var pEnd, out var qEnd);
                var loops = MathF.Min(c1 - c0 - 1f, AnimationEventDispatcher.MaxLoopsPerFrame);
                dp = (pEnd - pa) + (pEnd - pStart) * loops + (pb - pStart);
                var cycle = Quaternion.Inverse(qStart) * qEnd;
                dq = Quaternion.Inverse(qa) * qEnd;
                for (var k = 0; k < (int)loops; k++) dq *= cycle;
                dq *= Quaternion.Inverse(qStart) * qb;
            }
        }
        position += dp * weight;
        rotation *= Quaternion.Slerp(Quaternion.Identity, dq, weight);
    }

    private void ApplyRoot(Vector3 localDelta, Quaternion deltaRotation)
    {
        var rotation = Transform.Rotation;
        DeltaPosition = rotation * localDelta;
        DeltaRotation = deltaRotation.Normalized;
        if (!ApplyRootMotion) return;
        if (_moveHandlers.Count > 0)
        {
            for (var i = 0; i < _moveHandlers.Count; i++)
            {
                try
                {
                    _moveHandlers[i].OnAnimatorMove();
                }
                catch (Exception e)
                {
                    Log.Exception(e, _moveHandlers[i] as EngineObject, _moveHandlers[i].GetType().Name + ".OnAnimatorMove");
                }
            }
            return;
        }
        if (DeltaPosition.SqrMagnitude == 0f && DeltaRotation == Quaternion.Identity) return;
        if (_rootBody is not null && _rootBody is not EngineObject { IsDestroyed: true })
        {
            var worldRotation = rotation * DeltaRotation * Quaternion.Inverse(rotation);
            try
            {
                _rootBody.MoveByRootMotion(DeltaPosition, worldRotation.Normalized);
            }
            catch (Exception e)
            {
                Log.Exception(e, _rootBody as EngineObject, _rootBody.GetType().Name + ".MoveByRootMotion");
            }
            return;
        }
        Transform.SetPositionAndRotation(Transform.Position + DeltaPosition, rotation * DeltaRotation);
    }

    // --- IK and bones --------------------------------------------------------------------------

    /// <summary>The transform of a mapped bone, or null.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        EnsureBound();
        return (uint)bone < (uint)_bones.Length ? _bones[(int)bone] : null;
    }

    /// <summary>Only inside <see cref="IAnimatorIKHandler.OnAnimatorIK"/>: sets a bone's local rotation over the animated pose.</summary>
    public void SetBoneLocalRotation(HumanBone bone, Quaternion localRotation)
    {
        if (!CheckIK(nameof(SetBoneLocalRotation))) return;
        var t = GetBoneTransform(bone);
        if (t is not null) t.LocalRotation = localRotation;
    }

    /// <summary>Only inside the IK pass: the look-at weights (eyes are not turned).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        if (!CheckIK(nameof(SetLookAtWeight))) return;
        _lookWeight = Mathf.Clamp01(weight);
        _lookBody = Mathf.Clamp01(bodyWeight);
        _lookHead = Mathf.Clamp01(headWeight);
        _lookEyes = Mathf.Clamp01(eyesWeight);
        _lookClamp = Mathf.Clamp01(clampWeight);
    }

    /// <summary>Only inside the IK pass: the world point to look at.</summary>
    public void SetLookAtPosition(Vector3 position)
    {
        if (!CheckIK(nameof(SetLookAtPosition))) return;
        _lookPosition = position;
        _lookPositionSet = true;
    }

    private bool CheckIK(string what)
    {
        if (_inIKPass) return true;
        if (!_warnedIKOutside)
        {
            _warnedIKOutside = true;
            Log.Warning($"Animator.{what} only works inside OnAnimatorIK; the call on '{GameObject.Name}' was ignored.", this);
        }
        return false;
    }

    // Bones the look-at turned last frame and their rotations before it, so turns never pile up on bones no clip animates.
    private readonly Transform?[] _lookBones = new Transform?[3];
    private readonly Quaternion[] _lookBase = new Quaternion[3];
    private bool _lookApplied;

    private void RestoreLookBones()
    {
        if (!_lookApplied) return;
        _lookApplied = false;
        for (var i = 0; i < 3; i++)
            if (_lookBones[i] is { IsDestroyed: false } bone) bone.LocalRotation = _lookBase[i];
    }

    private void RunIKPasses()
    {
        if (_ikHandlers.Count == 0) return;
        var lookRequested = false;
        for (var i = 0; i < _layers.Length; i++)
        {
            if (!_layers[i].Layer.IKPass) continue;
            _inIKPass = true;
            _lookWeight = 0f;
            _lookPositionSet = false;
            try
            {
                for (var h = 0; h < _ikHandlers.Count; h++)
                {
                    var handler = _ikHandlers[h];
                    if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
                    try
                    {
                        handler.OnAnimatorIK(i);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, handler as EngineObject, handler.GetType().Name + ".OnAnimatorIK");
                    }
                }
            }
            finally
            {
                _inIKPass = false;
            }
            lookRequested = _lookWeight > 0f && _lookPositionSet;
        }
        // The look-at of the last IK layer that asked for one is solved once, after every IK callback.
        if (lookRequested) SolveLookAt();
    }

    // Turns the chest (by the body weight), then the neck and head (by the head weight) toward the target, within the clamp.
    private void SolveLookAt()
    {
        var head = _bones[(int)HumanBone.Head];
        if (head is null) return;
        var facing = Transform.Forward;
        var maxAngle = 180f * (1f - _lookClamp);
        var spine = _bones[(int)HumanBone.Chest] ?? _bones[(int)HumanBone.Spine];
        _lookBones[0] = spine;
        _lookBones[1] = _bones[(int)HumanBone.Neck];
        _lookBones[2] = head;
        for (var i = 0; i < 3; i++) _lookBase[i] = _lookBones[i]?.LocalRotation ?? Quaternion.Identity;
        _lookApplied = true;
        if (spine is not null && _lookBody > 0f) facing = TurnToward(spine, head.Position, facing, maxAngle, _lookWeight * _lookBody * 0.5f);
        var neck = _bones[(int)HumanBone.Neck];
        if (neck is not null && _lookHead > 0f) facing = TurnToward(neck, head.Position, facing, maxAngle, _lookWeight * _lookHead * 0.5f);
        if (_lookHead > 0f) TurnToward(head, head.Position, facing, maxAngle, _lookWeight * _lookHead);
    }

    private Vector3 TurnToward(Transform bone, Vector3 eye, Vector3 facing, float maxAngle, float amount)
    {
        var to = _lookPosition - eye;
        if (to.SqrMagnitude < 1e-8f || amount <= 0f) return facing;
        var full = Quaternion.FromToRotation(facing, to.Normalized);
        var angle = Quaternion.Angle(Quaternion.Identity, full);
        if (angle > maxAngle && angle > 1e-4f) full = Quaternion.Slerp(Quaternion.Identity, full, maxAngle / angle);
        var turn = Quaternion.Slerp(Quaternion.Identity, full, amount);
        bone.Rotation = turn * bone.Rotation;
        return turn * facing;
    }
}
