/*
 * Holds one state of an animator layer: a motion with its playback settings, the transitions
 * leaving it and its behaviour templates. Names are hashed when they are set, so AnimatorStateInfo
 * can compare ints instead of strings. Setting the motion or adding a behaviour also calls Touch
 * on the layer's controller, while edits to speed, tag or transitions change only this object.
 */
namespace Pounce.Engine;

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
        // Taken from the layer's name at construction and not recomputed afterwards.
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        // Sets the field, not the property, so constructing a state does not call Touch on the
        // controller.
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
            // Null and empty both clear the parameter; hash 0 then marks a state without one.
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
        // Checked before anything is added, so a refused destination leaves the transition list
        // unchanged.
        if (destination.Layer != Layer) throw new ArgumentException("A transition leads to a state of the same layer.", nameof(destination));
        // Starts with no conditions and no exit time; the caller sets them on the returned object.
        var t = new AnimatorStateTransition(destination, false);
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition back to the layer's default state.</summary>
    public AnimatorStateTransition AddExitTransition()
    {
        // The destination is null here, so check IsExit before using DestinationState.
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
