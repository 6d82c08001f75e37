/*
 * Answers questions about layers, states and fades, and measures state lengths. The public methods
 * call EnsureBound first, so they read _layers as built from the current controller version.
 * Lengths come from LengthOf, which for a blend tree has ComputeTreeWeights refresh the child
 * weights from the live parameters. Those weights stay in the state's ChildWeights, which root
 * motion reads too.
 */
namespace Pounce.Engine;

public sealed partial class Animator
{
    public float GetLayerWeight(int layerIndex)
    {
        EnsureBound();
        return _layers[layerIndex].Weight;
    }

    /// <summary>The base layer always has weight 1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        EnsureBound();
        // Layer 0 is given weight 1 when bound or reset, and ignoring it here keeps it there.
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
        // Current is -1 when the layer has no state to play.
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
        // Progress is elapsed over duration: 0.1 of 0.4 seconds gives 0.25. A zero-length fade
        // reports 1, which avoids dividing by zero.
        return new AnimatorTransitionInfo(layer.TransitionNameHash, layer.Duration > 0f ? Mathf.Clamp01(layer.Elapsed / layer.Duration) : 1f, layer.Duration, layer.TransitionFromAny);
    }

    public bool HasState(int layerIndex, int stateHash)
    {
        EnsureBound();
        // As uint a negative index becomes huge, so one comparison rejects both ends of the range.
        return (uint)layerIndex < (uint)_layers.Length && FindState(_layers[layerIndex], stateHash) >= 0;
    }

    private AnimatorStateInfo Info(StateData s, float time) => new(s.State, time, LengthOf(s), s.State.Speed);

    private float LengthOf(StateData s)
    {
        if (s.Clip is not null) return s.Clip.Length;
        // A state with no clip and no tree children counts as 1 second long.
        if (s.Tree is null || s.Children.Length == 0) return 1f;
        ComputeTreeWeights(s);
        var length = 0f;
        // The average of child lengths by weight: 0.25 of 2 seconds plus 0.75 of 1 second gives
        // 1.25. The floor below keeps the result above zero when the weights sum to nothing.
        for (var i = 0; i < s.Children.Length; i++) length += s.ChildWeights[i] * s.Children[i].Length;
        return MathF.Max(length, 1e-4f);
    }

    private void ComputeTreeWeights(StateData s)
    {
        var tree = s.Tree!;
        // A hash of 0 means the axis has no parameter and reads as 0.
        var x = tree.BlendParameterHash != 0 ? ReadFloatQuiet(tree.BlendParameterHash) : 0f;
        var y = tree.BlendParameterYHash != 0 ? ReadFloatQuiet(tree.BlendParameterYHash) : 0f;
        tree.ComputeWeights(x, y, s.ChildWeights);
    }

    /// <summary>
    /// Int parameters are widened to float, and an unknown hash gives 0 without a warning.
    /// </summary>
    private float ReadFloatQuiet(int hash)
        => _parameterIndex.TryGetValue(hash, out var i) ? (_parameters[i].Type == AnimatorControllerParameterType.Int ? _parameters[i].Int : _parameters[i].Float) : 0f;
}
