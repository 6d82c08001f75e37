using DependencyInjection;
using GameLogic.Multiplayer;
using Pounce.Engine;

namespace GameLogic;

/// <summary>Implemented by the NPC root: sends a transform parameter's position to the room's other players.</summary>
public interface INpcParameterRoot
{
    void SendTransformParameter(IParameter<Transform?> parameter);
}

/// <summary>
/// On the room's master, sends the world position of the transform a parameter holds to the other players
/// whenever it has moved (at most once a frame) through the NPC root above it. Whether this client is the
/// master is asked on every send, so a client that becomes master takes over. Offline it sends nothing.
/// </summary>
public sealed class TransformParameterSynchronizer : Behaviour
{
    public TransformDynamicParameterMono? transformParameter;

    private INpcParameterRoot? _npcRoot;
    private Vector3 _lastSentPosition;
    private LifetimeEventNotifier? _notifier;
    private Action<IParameter<Transform?>>? _onChanged;
    private Action? _onFrame;

    public Vector3 LastSentPosition => _lastSentPosition;

    /// <summary>Stopwatch ticks spent in <see cref="Sync"/> (the checks and the sends).</summary>
    public long CostTicks { get; private set; }

    /// <summary>Authoring default: the transform parameter on the same object.</summary>
    public void Reset() => transformParameter = GetComponent<TransformDynamicParameterMono>();

    protected override void Awake()
    {
        _npcRoot = GetComponentInParent<INpcParameterRoot>(includeInactive: true);
        _onChanged = Sync;
        _onFrame = () => Sync(transformParameter);
        if (transformParameter is not null) transformParameter.ValueChanged += _onChanged;
        _notifier = Dependencies.Load<LifetimeEventNotifier>();
        _notifier?.Subscribe(_onFrame);
    }

    protected override void OnDestroy()
    {
        if (transformParameter is not null && _onChanged is not null) transformParameter.ValueChanged -= _onChanged;
        if (_notifier.IsAlive() && _onFrame is not null) _notifier!.Unsubscribe(_onFrame);
        _notifier = null;
    }

    /// <summary>Sends the parameter's position when this client is the room's master and the position moved.</summary>
    public void Sync(IParameter<Transform?>? parameter)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncNow(parameter);
        CostTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>On the master: sends the parameter's position now, moved or not (a player has joined and has none yet).</summary>
    public void Resend()
    {
        if (transformParameter is null || !NetworkRoom.IsMasterInRoom() || _npcRoot is null || !transformParameter.Value.IsAlive()) return;
        _npcRoot.SendTransformParameter(transformParameter);
        _lastSentPosition = transformParameter.Value!.Position;
    }

    private void SyncNow(IParameter<Transform?>? parameter)
    {
        if (parameter is null || !NetworkRoom.IsMasterInRoom()) return;
        var target = parameter.Value;
        if (!target.IsAlive()) return;
        var position = target!.Position;
        if ((position - _lastSentPosition).SqrMagnitude < 1e-10f) return;
        if (_npcRoot is null) return;
        _npcRoot.SendTransformParameter(parameter);
        _lastSentPosition = position;
    }
}
