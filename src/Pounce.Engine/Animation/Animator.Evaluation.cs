/*
 * Steps each layer's state machine, blends the sampled states and any queued timeline clips in the
 * binder, then writes the pose, the root motion and the IK, in that order. State times are
 * normalized, where 1 is one pass through the state, and are not wrapped, so whole loops can be
 * counted. Each time is kept with its previous value and a fresh flag; clip events and exit times
 * work on the span between the two. A layer has a Current state and, only while a transition runs,
 * a Next state that is otherwise -1. Events and state behaviours run foreign code in the middle of
 * this, so layer fields are set in a careful order around those calls.
 */
namespace Pounce.Engine;

public sealed partial class Animator
{
    /// <summary>The frame time this animator advances by, following <see cref="UpdateMode"/>.</summary>
    internal float FrameDelta(TimeState time) => UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;

    /// <summary>Advances the state machines by <paramref name="deltaTime"/> seconds and writes the pose (the module calls this every frame).</summary>
    public void Evaluate(float deltaTime)
    {
        if (IsDestroyed) return;
        EnsureBound();
        // A changed component count is the cheap sign that handlers may have come or gone.
        if (_handlersComponentCount != GameObject.ComponentList.Count) RefreshHandlers();
        // A negative product becomes zero, so the animator's own speed can pause the state
        // machines but not reverse them.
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
            // Computed after StepLayer, so a transition that has just ended counts as 0. With 0.1
            // s elapsed of 0.4 s, the next state gets 0.25 and the current one 0.75.
            var nextWeight = layer.Next >= 0 ? (layer.Duration > 0f ? Mathf.Clamp01(layer.Elapsed / layer.Duration) : 1f) : 0f;
            SampleState(layer.States[layer.Current], layer.Time, 1f - nextWeight);
            if (layer.Next >= 0) SampleState(layer.States[layer.Next], layer.NextTime, nextWeight);
            binder.EndLayer(layer.Weight);
            // Root motion comes from the first layer only; the others contribute to the pose
            // alone.
            if (i == 0)
            {
                AccumulateRoot(layer.States[layer.Current], layer.PrevTime, layer.Time, 1f - nextWeight, ref rootPos, ref rootRot);
                if (layer.Next >= 0) AccumulateRoot(layer.States[layer.Next], layer.NextPrevTime, layer.NextTime, nextWeight, ref rootPos, ref rootRot);
            }
        }
        // A clip event may have destroyed or deactivated this animator's object.
        if (IsDestroyed || !GameObject.ActiveInHierarchyCached)
        {
            // The queue is dropped here too, otherwise these clips would still be waiting at the
            // next evaluation.
            _timelineClips.Clear();
            return;
        }
        // Timeline clips are laid over the state machine layers in list order, each as a layer of
        // its own with its own weight.
        for (var i = 0; i < _timelineClips.Count; i++)
        {
            var tc = _timelineClips[i];
            var binding = binder.Bind(tc.Clip);
            binder.BeginLayer();
            binder.Sample(binding, tc.Clip.WrapTime(tc.Time), 1f, ApplyRootMotion);
            binder.EndLayer(tc.Weight);
            // Events need forward movement or a clip that has just started; scrubbing backward or
            // standing still fires none. Seconds are divided by the length because the dispatcher
            // expects normalized times.
            if (tc.Time > tc.PreviousTime || tc.Fresh)
                FireClipEvents(tc.Clip, binding.Length, tc.PreviousTime / binding.Length, tc.Time / binding.Length, tc.Fresh);
        }
        _timelineClips.Clear();
        // The events fired in the loop above may have destroyed this animator.
        if (IsDestroyed) return;
        // Last frame's look-at turns are undone before the new pose is written. The other way
        // round, the old rotations would overwrite freshly animated bones. IK runs last because it
        // adjusts the finished pose.
        RestoreLookBones();
        binder.Apply(ApplyRootMotion);
        ApplyRoot(rootPos, rootRot);
        RunIKPasses();
    }

    /// <summary>
    /// Advances the current state, then either carries on the running transition or looks for a new
    /// one, so a transition in progress is not interrupted from here. A transition begun in this
    /// step has its Next state updated at once, but its time first advances in the following step.
    /// </summary>
    private void StepLayer(LayerData layer, float dt)
    {
        // The starting state is announced on the layer's first step, before its time moves.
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
        // Current is read again because the steps above may have switched states.
        CallUpdate(layer, layer.Current, layer.Time);
        if (layer.Next >= 0) CallUpdate(layer, layer.Next, layer.NextTime);
    }

    /// <summary>
    /// Moves a normalized time on and fires the events it crossed. For example, 0.1 s at speed 2 in
    /// a state 0.5 s long adds 0.4.
    /// </summary>
    private void Advance(StateData state, ref float time, ref float prev, ref bool fresh, float dt)
    {
        var speed = state.State.Speed;
        // A hash of 0 means that no parameter scales the speed.
        if (state.State.SpeedParameterHash != 0) speed *= ReadFloatQuiet(state.State.SpeedParameterHash);
        var length = LengthOf(state);
        prev = time;
        time += dt * speed / length;
        // The flag is used up by the first advance, which also fires events lying exactly on the
        // start time; later advances leave out the start, so no event fires twice at a shared
        // boundary.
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

    /// <summary>
    /// Any-state transitions come before the state's own, and within each list the first one that
    /// can be taken wins.
    /// </summary>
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
        // A transition with neither conditions nor an exit time would be taken at once, so it is
        // ignored.
        if (t.Conditions.Count == 0 && !t.HasExitTime) return false;
        if (t.HasExitTime && !ExitTimeReached(current, layer.PrevTime, layer.Time, t.ExitTime)) return false;
        for (var i = 0; i < t.Conditions.Count; i++)
            if (!ConditionHolds(t.Conditions[i])) return false;
        // Triggers are consumed only after all conditions hold; a transition that fails leaves
        // them set for the next candidate.
        for (var i = 0; i < t.Conditions.Count; i++)
            if (_parameterIndex.TryGetValue(t.Conditions[i].ParameterHash, out var p) && _parameters[p].Type == AnimatorControllerParameterType.Trigger)
                _parameters[p].Bool = false;
        // An exit transition leads to the layer's default state, or to state 0 if none is set.
        var destination = t.IsExit ? (layer.Layer.DefaultState is null ? 0 : IndexOfState(layer, layer.Layer.DefaultState)) : IndexOfState(layer, t.DestinationState);
        if (destination < 0) return false;
        // A duration that is not fixed is a fraction of the current state's length: 0.25 of a 2 s
        // state gives 0.5 s.
        var seconds = t.HasFixedDuration ? t.Duration : t.Duration * LengthOf(current);
        BeginTransition(layer, destination, seconds, t.Offset, t.Name.Length > 0 ? StringToHash(t.Name) : 0, fromAny);
        return true;
    }

    /// <summary>
    /// Tells whether this step reached the exit time. On a looping state with exit time 0.75, going
    /// from 1.7 to 1.8 gives floors of 0 and 1, so the second loop's exit point was crossed.
    /// </summary>
    private static bool ExitTimeReached(StateData state, float prev, float now, float exitTime)
    {
        var looping = state.State.Motion?.IsLooping ?? false;
        // Here the condition stays true once reached, so a step that misses on another condition
        // can still leave later. An exit time of 2.5 on a looping state waits for two and a half
        // loops.
        if (!looping || exitTime >= 1f) return now >= exitTime;
        // On a looping state an exit time below one comes round on every loop.
        return MathF.Floor(now - exitTime) > MathF.Floor(prev - exitTime) || (prev <= exitTime && now >= exitTime);
    }

    private bool ConditionHolds(in AnimatorCondition c)
    {
        // A condition on an unknown parameter does not hold, which blocks its transition.
        if (!_parameterIndex.TryGetValue(c.ParameterHash, out var i)) return false;
        var p = _parameters[i];
        var value = p.Type switch
        {
            AnimatorControllerParameterType.Float => p.Float,
            AnimatorControllerParameterType.Int => p.Int,
            _ => p.Bool ? 1f : 0f,
        };
        // Int equality rounds the threshold first, so 2.9999 matches 3, while floats must match
        // exactly. Bools and triggers count as 1 or 0 against a threshold.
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
        // Both times start at the offset, so the first advance measures its span from there.
        layer.NextTime = offset;
        layer.NextPrevTime = offset;
        layer.NextFresh = true;
        layer.Elapsed = 0f;
        layer.Duration = seconds;
        layer.TransitionNameHash = nameHash;
        layer.TransitionFromAny = fromAny;
        // Called last because CallEnter takes the entered state's time from NextTime.
        CallEnter(layer, destination);
    }

    /// <summary>
    /// Turns the next state into the current one, keeping its time span and fresh flag. There is no
    /// enter call, as BeginTransition already made it; the old state hears of its exit once the
    /// layer reports the new one.
    /// </summary>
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
        // Before the layer's first step no state has been entered, so only the start is replaced,
        // and StepLayer announces it later.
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
        // Set only so that CallEnter reports the right time while Current is still the old state.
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
            // Guarded one by one, so a behaviour that throws does not keep the others from being
            // told.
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

    /// <summary>
    /// The time is passed in because the layer's own fields already describe the new state.
    /// </summary>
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
            // An outdated binding is renewed and stored back, so that later frames do not bind
            // again.
            if (!clip.IsCurrent) state.Clip = clip = binder.Bind(clip.Clip);
            binder.Sample(clip, ClipTime(clip, normalizedTime), weight, ApplyRootMotion);
        }
        else if (state.Tree is not null)
        {
            // Weights are computed again here, since a state whose transition has just begun has
            // not been through Advance, and callbacks may have changed parameters.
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

    /// <summary>
    /// Converts normalized time to seconds within the clip. At 1.25 in a 2 s clip, looping gives
    /// 0.5 s and a clip that does not loop holds at 2 s; the floor also brings -0.25 round to 1.5
    /// s.
    /// </summary>
    private static float ClipTime(ClipBinding clip, float normalizedTime)
    {
        var c = clip.Clip;
        // Tested before IsLooping so that a ping-pong clip does not take the plain wrap below.
        if (c.WrapMode == WrapMode.PingPong) return Mathf.PingPong(normalizedTime * clip.Length, clip.Length);
        if (c.IsLooping) return (normalizedTime - MathF.Floor(normalizedTime)) * clip.Length;
        return Mathf.Clamp01(normalizedTime) * clip.Length;
    }
}
