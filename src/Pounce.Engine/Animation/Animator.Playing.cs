/*
 * Starts states on request and resolves the hashes that name them. The string overloads hash the
 * name and pass the text along only for the warning, so these calls end in the private Play or in
 * CrossFadeImpl. Both bind the controller first, find the layer and state index through
 * TryFindState, then switch at once or begin a fade on that layer's LayerData. AddTimelineClip is
 * separate: it queues a clip in _timelineClips and touches no layer.
 */
namespace Pounce.Engine;

public sealed partial class Animator
{
    /// <summary>Switches at once (no cross-fade) to a state; layer -1 searches every layer. Time is a normalized start time (default 0).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) => Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layerIndex, float normalizedTime, string? name)
    {
        ThrowIfDestroyed();
        EnsureBound();
        if (!TryFindState(hash, layerIndex, out var layer, out var state, name, "Play")) return;
        // Drops a running cross-fade first, because a layer counts as in transition for as long as
        // Next is 0 or more.
        layer.Next = -1;
        // NaN and infinite start times become 0; finite values, negative ones included, pass
        // through unchanged.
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
        // A normalized duration is a fraction of the state being left: 0.25 of a 2 second state
        // gives 0.5 seconds. With no current state it gives 0. State speed plays no part in the
        // length.
        var seconds = fixedTime ? duration : duration * (layer.Current >= 0 ? LengthOf(layer.States[layer.Current]) : 0f);
        // A layer has room for one Next, so a running fade is completed before another takes the
        // slot. The length above is read before this, while Current is still the state that fade
        // was leaving.
        if (layer.Next >= 0) CompleteTransition(layer);
        BeginTransition(layer, state, seconds, offset, 0, false);
    }

    /// <summary>
    /// Callers may use layer and state only when this returns true. An index past the last layer is
    /// not an exception: it ends in the same warning as an unknown state.
    /// </summary>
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
                // Layers are searched in order, so the lowest one holding the hash wins.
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

    /// <summary>
    /// Returns -1 for null or for a state outside this layer; ResetLayer stores that as Current,
    /// which leaves the layer with no state playing.
    /// </summary>
    private static int IndexOfState(LayerData layer, AnimatorState? state)
    {
        for (var i = 0; i < layer.States.Length; i++)
            if (layer.States[i].State == state) return i;
        return -1;
    }

    /// <summary>
    /// Accepts the hash of the short name or of the full path; the first match in state order wins.
    /// </summary>
    private static int FindState(LayerData layer, int hash)
    {
        for (var i = 0; i < layer.States.Length; i++)
            if (layer.States[i].State.NameHash == hash || layer.States[i].State.FullPathHash == hash) return i;
        return -1;
    }

    // timeline input

    /// <summary>Called by timelines (which evaluate first): plays a clip on top of the controller this frame.</summary>
    internal void AddTimelineClip(AnimationClip clip, float previousTime, float time, float weight, bool fresh)
        => _timelineClips.Add(new TimelineClip { Clip = clip, PreviousTime = previousTime, Time = time, Weight = Mathf.Clamp01(weight), Fresh = fresh });
}
