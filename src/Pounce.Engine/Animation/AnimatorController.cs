/*
 * Holds the shared definition that animators play: parameters, layers and, through the layers,
 * states and their motions. It keeps no playback state; an Animator copies what it needs when it
 * binds. Changes reach bound animators through Version, which the add methods here raise and which
 * layers raise through Touch. Animator.EnsureBound compares that number with the one it bound and
 * rebuilds its layers and parameters when they differ, which also resets them to defaults.
 */
namespace Pounce.Engine;

public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();
    /// <summary>
    /// Names already reported; HashSet.Add returns false for a repeat, which is what limits the
    /// warning to one per name.
    /// </summary>
    private readonly HashSet<string> _warnedEvents = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Animator Controller") : base(name)
    {
    }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    /// <summary>Bumped when parameters, layers, states or behaviours are added; animators re-bind when it moves.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Lets a layer report a change to its own lists, as AddState does, since the setter of Version
    /// is private.
    /// </summary>
    internal void Touch() => Version++;

    /// <summary>
    /// Names must be non-empty and unique by exact, case-sensitive comparison, whatever the type,
    /// or this throws before anything is added.
    /// </summary>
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
        // Setting a default does not raise Version. A bound animator holds its own copy of the
        // values, so a later change to a default shows only when its parameters are next reset.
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

    /// <summary>
    /// Triggers start unset: Animator.ResetParameters takes DefaultBool only for the Bool type.
    /// </summary>
    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // The count before adding equals the layer's position in the list, so Index and list
        // position agree; Animator relies on index 0 being the base layer.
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
            // Built anew on each read, so keep the result rather than reading the property in a
            // loop.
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
                // Clips shared by several states are listed once, in the order first met.
                if (!into.Contains(clip)) into.Add(clip);
                break;
            case BlendTree tree:
                // Recursion reaches clips inside nested trees; a null motion matches no case and
                // adds nothing.
                foreach (var child in tree.Children) CollectClips(child.Motion, into);
                break;
        }
    }

    /// <summary>True the first time a missing event receiver is reported for this controller and name.</summary>
    internal bool ShouldWarnMissingReceiver(string functionName) => _warnedEvents.Add(functionName);
}
