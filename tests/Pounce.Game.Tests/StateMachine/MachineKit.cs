/*
 * Supplies the building blocks for state machine tests: probes that count and record their calls,
 * and builders that assemble machines from scene objects. MachineBuilder creates the root and
 * hands its journal to every LayerBuilder, which passes it on to the probes, so calls from
 * different layers end up in one ordered list. Builders are meant to run inside the Build
 * extension, which loads a scene around them and returns their result. The remaining helpers turn
 * marked-up log messages into plain text.
 */
using System.Text.RegularExpressions;
using GameLogic;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

/// <summary>A shared, ordered record of what states, conditions and actions were asked to do.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    public void Clear() => Entries.Clear();

    /// <summary>
    /// Returns a copy and then empties the list, so successive calls see only what was added in
    /// between and the returned array is unaffected by later entries.
    /// </summary>
    public string[] Take()
    {
        var copy = Entries.ToArray();
        Entries.Clear();
        return copy;
    }
}

/// <summary>A state that records its calls.</summary>
public sealed class ProbeState : StateMonoBase
{
    public Journal? journal;
    /// <summary>
    /// Turning this off keeps tick entries out of the journal, while Ticks goes on counting.
    /// </summary>
    public bool recordTicks = true;

    public int Enters { get; private set; }
    public int Ticks { get; private set; }
    public int Exits { get; private set; }

    public override void Enter()
    {
        Enters++;
        journal?.Add("enter " + Name);
    }

    public override void Tick()
    {
        Ticks++;
        if (recordTicks) journal?.Add("tick " + Name);
    }

    public override void Exit()
    {
        Exits++;
        journal?.Add("exit " + Name);
    }
}

/// <summary>A condition whose answer the test sets, counting its calls.</summary>
public sealed class ProbeCondition : ConditionMonoBase
{
    public Journal? journal;
    public bool met;

    public int Enables { get; private set; }
    public int Disables { get; private set; }
    public int Tests { get; private set; }
    public bool IsEnabled { get; private set; }

    public override void Enable()
    {
        Enables++;
        IsEnabled = true;
        journal?.Add("enable " + Name);
    }

    public override void Disable()
    {
        Disables++;
        IsEnabled = false;
        journal?.Add("disable " + Name);
    }

    /// <summary>
    /// Answers with the test's flag whether or not the condition is enabled, so it does not reveal
    /// by itself that a disabled condition was asked.
    /// </summary>
    public override bool IsMet()
    {
        Tests++;
        return met;
    }
}

/// <summary>An action that records when it runs and what its layer reported as current then.</summary>
public sealed class ProbeAction : ActionMonoBase
{
    public Journal? journal;
    public StateLayerMono? layer;

    public int Runs { get; private set; }

    public override void Execute()
    {
        Runs++;
        // The layer is read at the moment of execution, which lets a test tell whether the action
        // ran before or after the current state was switched.
        journal?.Add("act " + Name + (layer is null ? string.Empty : " in " + layer.CurrentState.Name));
    }
}

/// <summary>A component raising a plain event on demand, for event conditions.</summary>
public sealed class EventSource : Behaviour
{
    public event Action? Fired;

    /// <summary>
    /// An event without subscribers is null, which counts as zero here.
    /// </summary>
    public int Listeners => Fired?.GetInvocationList().Length ?? 0;

    public void Fire() => Fired?.Invoke();
}

public sealed class SourceEventCondition : EventCondition
{
    /// <summary>
    /// Must be set before the condition subscribes or unsubscribes, since both dereference it
    /// without a check.
    /// </summary>
    public EventSource? source;

    protected override void Subscribe(Action handler) => source!.Fired += handler;

    protected override void Unsubscribe(Action handler) => source!.Fired -= handler;
}

/// <summary>Builds machines, layers, states and transitions as scene objects inside a scene build.</summary>
public sealed class MachineBuilder
{
    private readonly List<StateLayerMono> _layers = new();

    public MachineBuilder(string name = "Machine", Journal? journal = null)
    {
        Journal = journal ?? new Journal();
        Root = new GameObject(name);
        Machine = Root.AddComponent<StateMachineMono>();
    }

    public Journal Journal { get; }
    public GameObject Root { get; }
    public StateMachineMono Machine { get; }

    /// <summary>
    /// The machine's array is replaced by the full list on every call, so layers keep creation
    /// order and can be indexed by it. Layers assigned to the machine by other means would be
    /// overwritten.
    /// </summary>
    public LayerBuilder Layer(string name = "Layer", LayerPriority priority = LayerPriority.Normal)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Root.Transform, false);
        var layer = go.AddComponent<StateLayerMono>();
        layer.priority = priority;
        _layers.Add(layer);
        Machine.stateLayers = _layers.ToArray();
        return new LayerBuilder(layer, Journal);
    }

    /// <summary>A provider and a resetter on the machine's root, wired into the machine.</summary>
    public ParametersProviderMono WithParameters()
    {
        var provider = Root.AddComponent<ParametersProviderMono>();
        var resetter = Root.AddComponent<ParametersResetter>();
        resetter.parametersProvider = provider;
        Machine.parametersProvider = provider;
        Machine.parametersResetter = resetter;
        return provider;
    }

    public T Parameter<T>(string name, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Root.Transform, false);
        return go.AddComponent<T>();
    }
}

public sealed class LayerBuilder(StateLayerMono layer, Journal journal)
{
    public StateLayerMono Layer { get; } = layer;

    public ProbeState State(string name) => Add<ProbeState>(name, s => s.journal = journal);

    public ProbeCondition Condition(string name, bool met = false) => Add<ProbeCondition>(name, c =>
    {
        c.journal = journal;
        c.met = met;
    });

    public ProbeAction Action(string name) => Add<ProbeAction>(name, a =>
    {
        a.journal = journal;
        a.layer = Layer;
    });

    /// <summary>
    /// Setup runs after AddComponent has returned, so the component's fields still hold their
    /// defaults while it is being added. The new object is a child of the layer, which lets it be
    /// copied along with the machine.
    /// </summary>
    public T Add<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Layer.Transform, false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Only wires the start transition and starts nothing. Calling it again replaces the layer's
    /// start transition, though the earlier object stays in the scene.
    /// </summary>
    public StartTransitionMono Start(StateMonoBase state, params ActionMonoBase[] actions)
    {
        var t = Add<StartTransitionMono>("Start");
        t.startState = state;
        t.actions = actions;
        Layer.startTransition = t;
        return t;
    }

    /// <summary>
    /// Pass null as the source for a transition valid in any state. New transitions are appended,
    /// and that order decides which one wins when several conditions are met in the same tick.
    /// </summary>
    public TransitionMono Transition(string name, StateMonoBase? from, StateMonoBase to, ConditionMonoBase condition, params ActionMonoBase[] actions)
    {
        var t = Add<TransitionMono>(name);
        t.stateFrom = from;
        t.stateTo = to;
        t.condition = condition;
        t.actions = actions;
        Layer.transitions = [.. Layer.transitions, t];
        return t;
    }
}

internal static class StateMachineTestExtensions
{
    /// <summary>
    /// Matches from an opening angle bracket to the next closing one. The arrow in "[Any] -&gt;
    /// [Idle]" survives because no opening bracket is left before it.
    /// </summary>
    private static readonly Regex s_markup = new("<[^>]+>", RegexOptions.Compiled);

    /// <summary>The log lines without rich-text markup and without the category prefix.</summary>
    public static string[] PlainLines(this TestHost host)
        => host.LogLines.Lines.Select(l => s_markup.Replace(l.Message, string.Empty)).Select(StripCategory).ToArray();

    public static string StripMarkup(string text) => s_markup.Replace(text, string.Empty);

    /// <summary>
    /// Expects markup to be gone already, as a raw line begins with a tag and not a bracket. In
    /// "[GameLogic] State changed" the closing bracket is at 10, so the text is kept from 12 on. A
    /// leading tab in the message survives, and a line without a bracketed prefix is returned
    /// unchanged.
    /// </summary>
    private static string StripCategory(string line)
        => line.StartsWith('[') && line.IndexOf("] ", StringComparison.Ordinal) is var end and > 0 ? line[(end + 2)..] : line;

    /// <summary>Loads a scene built by <paramref name="build"/> and returns what it produced.</summary>
    public static T Build<T>(this TestHost host, Func<T> build)
    {
        // The value is assigned inside the scene callback, so this relies on LoadScene running the
        // callback before it returns.
        T result = default!;
        host.LoadScene(_ => result = build());
        return result;
    }
}
