using System.Globalization;
using DependencyInjection;
using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic;

/// <summary>
/// The root of an NPC: ties its state machine to its networked view. When the NPC starts it tells the factory which
/// NPC it is; in a room the master's transitions travel from here to every client (itself included) by layer and
/// transition index, the master's moving transform parameters reach the others by name and position, and so does the
/// cat the master chose for each cat parameter (by its view id). A player who joins is sent the master's current
/// targets and the last transition of each layer, so its copy stands in the master's states. Calls are taken only
/// from the room's current master and only when they name something this machine has.
/// </summary>
public sealed class NpcRoot : Behaviour, INpcTransitionRoot, INpcParameterRoot, INpcCatChoiceRoot
{
    public const string TransitionRpc = "RpcTransition";
    public const string TransformParameterRpc = "RpcSetTransformParameterValue";
    public const string CatChoiceRpc = "RpcSetCatChoice";
    public const string TakeStateRpc = "RpcTakeState";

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
    private readonly Dictionary<string, Vector3> _pendingPositions = new(StringComparer.Ordinal);
    private readonly List<string> _placedNow = new();
    private int[] _lastTransitions = [];
    private CatTransformParameter[] _catParameters = [];
    private Action<ITransition>[] _onTransitioned = [];

    /// <summary>Stopwatch ticks this root has spent sending the master's transitions (its own copy's move included).</summary>
    public long SendTicks { get; private set; }

    /// <summary>Authoring default: the first state machine below.</summary>
    public void Reset() => stateMachine = GetComponentInChildren<StateMachineMono>(includeInactive: true);

    protected override void Awake()
    {
        if (stateMachine is null) Reset();
        foreach (var point in worldPoints)
            if (point.IsAlive()) point.SetParent(null, true);
        WatchLayers();
        _catParameters = GetComponentsInChildren<CatTransformParameter>(true);
    }

    protected override void OnDestroy()
    {
        foreach (var point in worldPoints)
            if (point.IsAlive() && point.Parent is null) Destroy(point.GameObject);
        var layers = stateMachine.IsAlive() ? stateMachine!.stateLayers : [];
        for (var i = 0; i < _onTransitioned.Length && i < layers.Length; i++)
            if (layers[i] is { } layer) layer.Transitioned -= _onTransitioned[i];
        _onTransitioned = [];
    }

    /// <summary>The index of the last transition each layer took (-1: its start, or none yet), for a player who joins later.</summary>
    public IReadOnlyList<int> LastTransitions => _lastTransitions;

    // Every client notes each layer's last transition; whoever is the master when a player joins sends them.
    private void WatchLayers()
    {
        if (!stateMachine.IsAlive()) return;
        var layers = stateMachine!.stateLayers;
        _lastTransitions = new int[layers.Length];
        _onTransitioned = new Action<ITransition>[layers.Length];
        for (var i = 0; i < layers.Length; i++)
        {
            _lastTransitions[i] = -1;
            if (layers[i] is not { } layer) continue;
            var index = i;
            _onTransitioned[i] = t => _lastTransitions[index] = Array.IndexOf(layer.transitions, t as TransitionMono);
            layer.Transitioned += _onTransitioned[i];
        }
    }

    protected override void Start()
    {
        var data = npcNetworkView?.InstantiationData;
        var id = data is { Length: > 0 } && data[0] is { } first ? Convert.ToString(first, CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;
        if (Dependencies.ExistsUnique<NPCsFactory>()) Dependencies.Load<NPCsFactory>()?.OnNpcInstantiated(GameObject, id);
    }

    /// <summary>
    /// Sends a transition the master took to every client; this client's copy moves before this returns. The cats the
    /// master chooses go first when the choice has changed, so every copy enters the new state acting on the same cat.
    /// </summary>
    public void RequestTransition(ITransition transition, IStateLayer layer)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var cat in _catParameters)
            if (cat.IsAlive()) _ = cat.Value;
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

    /// <summary>Sends the cat the master chose for a cat parameter (its view id, 0 for none) to the other clients.</summary>
    public void SendCatChoice(CatTransformParameter parameter, int viewId)
    {
        if (parameter is null || npcNetworkView is null) return;
        npcNetworkView.RPC(CatChoiceRpc, RpcTarget.Others, parameter.Name, viewId);
    }

    /// <summary>
    /// On the master, for a player who has just joined: the current targets (moving points and chosen cats) go to
    /// everyone (the others only hear again what they have), then each layer's last transition goes to the joiner
    /// alone. Sent in this order on one ordered channel, the joiner's states start with their targets in place.
    /// </summary>
    public void SendStateTo(int actorNumber)
    {
        if (!NetworkRoom.IsMasterInRoom() || npcNetworkView is null || !stateMachine.IsAlive()) return;
        foreach (var synchronizer in GetComponentsInChildren<TransformParameterSynchronizer>(true)) synchronizer.Resend();
        foreach (var cat in _catParameters)
        {
            if (!cat.IsAlive()) continue;
            _ = cat.Value;
            cat.ResendChoice();
        }
        for (var layerIndex = 0; layerIndex < _lastTransitions.Length; layerIndex++)
            if (_lastTransitions[layerIndex] >= 0) npcNetworkView.RPC(TakeStateRpc, RpcTarget.Others, actorNumber, layerIndex, _lastTransitions[layerIndex]);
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

    /// <summary>
    /// The master's state of one layer for the player who joined (<paramref name="actorNumber"/>); every other client
    /// lets it pass. The joiner's layer moves there unless it already stands in that state (a later call got there first).
    /// </summary>
    public void RpcTakeState(int actorNumber, int layerIndex, int transitionIndex, MessageInfo info)
    {
        if (!FromMaster(info, TakeStateRpc) || !stateMachine.IsAlive()) return;
        if (GameNetwork.Client is not { } client || client.LocalPlayer.ActorNumber != actorNumber) return;
        if (!stateMachine!.TryGetReceivedTransition(layerIndex, transitionIndex, out var layer, out var transition))
        {
            NetworkValues.Reject($"NpcRoot '{Name}': dropped {TakeStateRpc} ({layerIndex}, {transitionIndex}), which this machine does not have.");
            return;
        }
        if (!layer.IsRunning)
        {
            _pending[layerIndex] = transitionIndex;
            return;
        }
        if (ReferenceEquals(layer.CurrentState, transition.To)) return;
        _pending.Remove(layerIndex);
        layer.PerformReceived(transition);
    }

    /// <summary>
    /// The cat the master chose for the cat parameter <paramref name="name"/>: the view id of its cat (0 for none). A
    /// name this machine has no cat parameter of is dropped with a warning.
    /// </summary>
    public void RpcSetCatChoice(string name, int viewId, MessageInfo info)
    {
        if (!FromMaster(info, CatChoiceRpc) || !stateMachine.IsAlive()) return;
        var parameter = stateMachine!.parametersProvider.IsAlive() ? stateMachine.parametersProvider!.Get<TransformDynamicParameterMono>(name) as CatTransformParameter : null;
        if (parameter is null || viewId < 0)
        {
            NetworkValues.Reject($"NpcRoot '{Name}': dropped {CatChoiceRpc} for \"{name}\" (no such cat parameter, or view {viewId}).");
            return;
        }
        parameter.ReceiveChoice(viewId);
    }

    protected override void Update()
    {
        if (_pendingPositions.Count > 0 && stateMachine.IsAlive()) PlacePending();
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

    /// <summary>
    /// The master's position of a transform parameter: the transform this client's parameter holds is put there. A
    /// parameter that holds nothing yet (its machine not started here) takes it once it does. Only a plain stored
    /// parameter is moved: one that computes its transform (the chosen cat, a point of the location) never is.
    /// </summary>
    public void RpcSetTransformParameterValue(string name, Vector3 position, MessageInfo info)
    {
        if (!FromMaster(info, TransformParameterRpc) || !stateMachine.IsAlive()) return;
        var parameter = stateMachine!.parametersProvider.IsAlive() ? stateMachine.parametersProvider!.Get<TransformDynamicParameterMono>(name) : null;
        if (parameter is null || parameter.GetType() != typeof(TransformDynamicParameterMono) || !NetworkValues.IsFinite(position))
        {
            NetworkValues.Reject($"NpcRoot '{Name}': dropped {TransformParameterRpc} for \"{name}\" (no such movable parameter, or a position that is not finite).");
            return;
        }
        if (!Place(parameter, position)) _pendingPositions[name] = position;
        else _pendingPositions.Remove(name);
    }

    private static bool Place(TransformDynamicParameterMono parameter, Vector3 position)
    {
        if (parameter.Value is not { } target || !target.IsAlive()) return false;
        target.Position = position;
        return true;
    }

    // Positions that came before their parameter held a transform, placed before any kept transition is taken.
    private void PlacePending()
    {
        var provider = stateMachine!.parametersProvider;
        if (!provider.IsAlive()) return;
        _placedNow.Clear();
        foreach (var (name, position) in _pendingPositions)
            if (provider!.Get<TransformDynamicParameterMono>(name) is { } parameter && Place(parameter, position)) _placedNow.Add(name);
        foreach (var name in _placedNow) _pendingPositions.Remove(name);
    }

    private bool FromMaster(MessageInfo info, string method)
    {
        if (info.Sender is { IsMasterClient: true }) return true;
        NetworkValues.Reject($"NpcRoot '{Name}': dropped {method} from player {info.Sender?.ActorNumber ?? 0}, who is not the master.");
        return false;
    }
}
