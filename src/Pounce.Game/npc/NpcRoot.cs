using System.Globalization;
using DependencyInjection;
using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic;

/// <summary>
/// The root of an NPC: ties its state machine to its networked view. When the NPC starts it tells the factory which
/// NPC it is; in a room the master's transitions travel from here to every client (itself included) by layer and
/// transition index, and the master's moving transform parameters reach the others by name and position. Calls are
/// taken only from the room's current master and only when they name something this machine has.
/// </summary>
public sealed class NpcRoot : Behaviour, INpcTransitionRoot, INpcParameterRoot
{
    public const string TransitionRpc = "RpcTransition";
    public const string TransformParameterRpc = "RpcSetTransformParameterValue";

    public StateMachineMono? stateMachine;

    /// <summary>The NPC's networked view; set when the room client binds the object. Its first instantiation value is the NPC id.</summary>
    public NetworkView? npcNetworkView;

    /// <summary>
    /// Points of this NPC that stand in the world rather than ride along with it (the spots it walks to): they leave its
    /// hierarchy when it wakes and go when it goes. A target that moved with its walker would never be reached, and
    /// online its every step would be sent as a move of the target.
    /// </summary>
    public Transform[] worldPoints = [];

    private readonly Dictionary<int, int> _pending = new();
    private readonly List<(int Layer, int Transition)> _performNow = new();

    /// <summary>Stopwatch ticks this root has spent sending the master's transitions (its own copy's move included).</summary>
    public long SendTicks { get; private set; }

    /// <summary>Authoring default: the first state machine below.</summary>
    public void Reset() => stateMachine = GetComponentInChildren<StateMachineMono>(includeInactive: true);

    protected override void Awake()
    {
        if (stateMachine is null) Reset();
        foreach (var point in worldPoints)
            if (point.IsAlive()) point.SetParent(null, true);
    }

    protected override void OnDestroy()
    {
        foreach (var point in worldPoints)
            if (point.IsAlive() && point.Parent is null) Destroy(point.GameObject);
    }

    protected override void Start()
    {
        var data = npcNetworkView?.InstantiationData;
        var id = data is { Length: > 0 } && data[0] is { } first ? Convert.ToString(first, CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;
        if (Dependencies.ExistsUnique<NPCsFactory>()) Dependencies.Load<NPCsFactory>()?.OnNpcInstantiated(GameObject, id);
    }

    /// <summary>Sends a transition the master took to every client; this client's copy moves before this returns.</summary>
    public void RequestTransition(ITransition transition, IStateLayer layer)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Send(transition, layer);
        SendTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void Send(ITransition transition, IStateLayer layer)
    {
        // An index that is not part of the machine is logged there and never sent.
        if (!stateMachine.IsAlive() || !stateMachine!.TryGetTransitionIndices(transition, layer, out var layerIndex, out var transitionIndex)) return;
        if (npcNetworkView is not null && npcNetworkView.RPC(TransitionRpc, RpcTarget.All, layerIndex, transitionIndex)) return;
        // No view to send through (an NPC made locally in a room): it still moves here.
        Log.Warning($"NpcRoot '{Name}': the transition ({layerIndex}, {transitionIndex}) could not be sent; it is performed here only.", this);
        if (stateMachine.TryGetReceivedTransition(layerIndex, transitionIndex, out var target, out var received)) target.PerformReceived(received);
    }

    /// <summary>Sends the world position of the transform a parameter holds to the other clients.</summary>
    public void SendTransformParameter(IParameter<Transform?> parameter)
    {
        if (parameter?.Value is not { } target || !target.IsAlive() || npcNetworkView is null) return;
        npcNetworkView.RPC(TransformParameterRpc, RpcTarget.Others, GameNetwork.ToWire([parameter.Name, target.Position]));
    }

    /// <summary>The master's transition: the layer moves to the transition's target even when it missed earlier calls.</summary>
    public void RpcTransition(int layerIndex, int transitionIndex, MessageInfo info)
    {
        if (!FromMaster(info, TransitionRpc) || !stateMachine.IsAlive()) return;
        if (!stateMachine!.TryGetReceivedTransition(layerIndex, transitionIndex, out var layer, out var transition))
        {
            NetworkValues.Reject($"NpcRoot '{Name}': dropped {TransitionRpc} ({layerIndex}, {transitionIndex}), which this machine does not have.");
            return;
        }
        // A layer between a stop and its start (the level being put back, the NPC not yet started here) takes the
        // master's latest transition once it runs again, so it does not wait in its start state for the next one.
        if (!layer.IsRunning)
        {
            _pending[layerIndex] = transitionIndex;
            return;
        }
        _pending.Remove(layerIndex);
        layer.PerformReceived(transition);
    }

    protected override void Update()
    {
        if (_pending.Count == 0 || !stateMachine.IsAlive()) return;
        _performNow.Clear();
        foreach (var (layerIndex, transitionIndex) in _pending)
            if (stateMachine!.stateLayers[layerIndex] is { IsRunning: true }) _performNow.Add((layerIndex, transitionIndex));
        foreach (var (layerIndex, transitionIndex) in _performNow)
        {
            _pending.Remove(layerIndex);
            if (stateMachine!.TryGetReceivedTransition(layerIndex, transitionIndex, out var layer, out var transition)) layer.PerformReceived(transition);
        }
    }

    /// <summary>The master's position of a transform parameter: the transform this client's parameter holds is put there.</summary>
    public void RpcSetTransformParameterValue(string name, Vector3 position, MessageInfo info)
    {
        if (!FromMaster(info, TransformParameterRpc) || !stateMachine.IsAlive()) return;
        var parameter = stateMachine!.parametersProvider.IsAlive() ? stateMachine.parametersProvider!.Get<TransformDynamicParameterMono>(name) : null;
        if (parameter is null || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            NetworkValues.Reject($"NpcRoot '{Name}': dropped {TransformParameterRpc} for \"{name}\" (no such parameter, or a position that is not finite).");
            return;
        }
        if (parameter.Value is { } target && target.IsAlive()) target.Position = position;
    }

    private bool FromMaster(MessageInfo info, string method)
    {
        if (info.Sender is { IsMasterClient: true }) return true;
        NetworkValues.Reject($"NpcRoot '{Name}': dropped {method} from player {info.Sender?.ActorNumber ?? 0}, who is not the master.");
        return false;
    }
}
