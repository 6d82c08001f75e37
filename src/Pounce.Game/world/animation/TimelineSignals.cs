using GameLogic.Character;
using Pounce.Engine;

namespace GameLogic.Animation;

/// <summary>A timeline marker track for signals that carry a value.</summary>
public class ParametrizedSignalTrack : SignalTrack
{
    public ParametrizedSignalTrack(string name = "Parametrized Signal Track") : base(name)
    {
    }
}

public sealed class StringSignalTrack : ParametrizedSignalTrack
{
    public StringSignalTrack(string name = "String Signal Track") : base(name)
    {
    }
}

/// <summary>A signal marker carrying a text ("open", a door's name, ...).</summary>
public sealed class StringSignalEmitter : ParametrizedSignalEmitter<string>
{
    public StringSignalEmitter()
    {
    }

    public StringSignalEmitter(double time, SignalAsset signal, string parameter) : base(time, signal) => Parameter = parameter;
}

/// <summary>
/// Receives the timeline's valued signals on its object and raises the reaction listed for each signal
/// with the marker's value. Markers of another kind are left alone.
/// </summary>
public abstract class ParametrizedSignalReceiver<T> : Behaviour, INotificationReceiver
{
    [Serializable]
    public sealed class SignalReaction
    {
        public SignalAsset? signal;
        [NotContent] public ReactionList<T?> reaction = new();

        public SignalReaction()
        {
        }

        public SignalReaction(SignalAsset signal, Action<T?> listener)
        {
            this.signal = signal;
            reaction.AddListener(listener);
        }
    }

    public SignalReaction[] reactions = [];

    private readonly Dictionary<SignalAsset, ReactionList<T?>> _map = new(ReferenceEqualityComparer.Instance);

    public int MappedSignals => _map.Count;

    // Rebuilt on every enable; an entry without a signal, or a second entry for one signal, is reported and
    // skipped, and the rest are still mapped.
    protected override void OnEnable()
    {
        _map.Clear();
        foreach (var entry in reactions)
        {
            if (entry?.signal is null)
            {
                Log.Error($"{GetType().Name} on '{GameObject.Name}': a reaction names no signal; it is skipped.", this);
                continue;
            }
            if (!_map.TryAdd(entry.signal, entry.reaction))
                Log.Error($"{GetType().Name} on '{GameObject.Name}': the signal '{entry.signal.Name}' has two reactions; the first is kept.", this);
        }
    }

    public void OnNotify(Playable origin, INotification notification, object? context)
    {
        if (notification is not ParametrizedSignalEmitter<T> emitter || emitter.Asset is null) return;
        if (_map.TryGetValue(emitter.Asset, out var reaction)) reaction.Invoke(emitter.Parameter);
    }
}

public sealed class StringSignalReceiver : ParametrizedSignalReceiver<string>;

/// <summary>A timeline track for clips that drive the cat's animation commands.</summary>
public sealed class CharacterAnimationTrackAsset : PlayableTrack
{
    public CharacterAnimationTrackAsset(string name = "Character Animation Track") : base(name)
    {
    }

    protected override void ValidateAsset(PlayableAsset asset)
    {
        if (asset is not CharacterAnimationPlayableAsset)
            throw new ArgumentException("A character animation track holds only character animation clips.", nameof(asset));
    }
}

/// <summary>A timeline clip naming one of the cat's animation commands ("walk", "eat_start", ...).</summary>
public sealed class CharacterAnimationPlayableAsset : PlayableAsset
{
    public string stateName = string.Empty;

    public CharacterAnimationPlayableAsset() : base("Character Animation")
    {
    }

    public CharacterAnimationPlayableAsset(string stateName) : base(stateName) => this.stateName = stateName ?? string.Empty;

    public override Playable CreatePlayable(PlayableGraph graph, GameObject owner)
    {
        var behaviour = new CharacterAnimationBehaviour { StateName = stateName };
        return Playable.Create(graph, behaviour);
    }
}

/// <summary>Sends its clip's command to the cat on every processed frame while the clip plays.</summary>
public sealed class CharacterAnimationBehaviour : PlayableBehaviour
{
    private sealed class Shared
    {
        public readonly CharacterAnimationCommands Commands = new();
    }

    private bool _reportedUnknown;

    public string StateName { get; set; } = string.Empty;

    /// <summary>The command table every character clip of this run sends to.</summary>
    public static CharacterAnimationCommands Commands => EngineRuntime.RunState<Shared>().Commands;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (!CharacterAnimationCommands.Names.Contains(StateName))
        {
            // A clip with a bad name would fail on every frame; it is reported once per clip.
            if (!_reportedUnknown) Log.Error("Unknown Animation Id: " + StateName + ".");
            _reportedUnknown = true;
            return;
        }
        Commands.Execute(StateName);
    }
}
