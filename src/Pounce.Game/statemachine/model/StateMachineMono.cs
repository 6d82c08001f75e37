using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// A machine of ordered layers. Its owner starts and stops it; while started and enabled it ticks its
/// active layers once per frame. While some <see cref="LayerPriority.Highest"/> layer is switched on,
/// only the highest-priority layers are ticked.
/// </summary>
public sealed class StateMachineMono : Behaviour, IStateMachine
{
    public StateLayerMono[] stateLayers = [];
    public ParametersProviderMono? parametersProvider;
    public ParametersResetter? parametersResetter;

    private readonly Action _refreshActiveLayers;
    private IStateLayer[] _activeLayers = [];

    public StateMachineMono() => _refreshActiveLayers = RefreshActiveLayers;

    public IParametersProvider? Parameters => parametersProvider;

    /// <summary>The layers in tick order; remote calls address a layer by its index here.</summary>
    public IStateLayer[] Layers => stateLayers;

    /// <summary>The layers ticked each frame.</summary>
    public IReadOnlyList<IStateLayer> ActiveLayers => _activeLayers;

    /// <summary>Enters every layer's start state and computes the ticked layers. Nothing starts a machine but its owner.</summary>
    public new void Start()
    {
        foreach (var layer in stateLayers)
        {
            if (layer is null) continue;
            layer.Start();
            // Removing first keeps a second start from subscribing twice.
            layer.ActiveChanged -= _refreshActiveLayers;
            layer.ActiveChanged += _refreshActiveLayers;
        }
        RefreshActiveLayers();
    }

    /// <summary>
    /// The indices a transition travels as between clients: its layer's position in <see cref="Layers"/>
    /// and its position in that layer's transitions. False, after an error line, when either is not part
    /// of this machine, so a -1 is never sent.
    /// </summary>
    public bool TryGetTransitionIndices(ITransition transition, IStateLayer layer, out int layerIndex, out int transitionIndex)
    {
        layerIndex = IndexOf(Layers, layer);
        transitionIndex = layerIndex < 0 ? -1 : IndexOf(layer.Transitions, transition);
        if (transitionIndex >= 0) return true;
        var name = (transition as EngineObject)?.Name ?? "(none)";
        Log.Error($"The transition '{name}' is not part of a layer of the state machine '{Name}'; it was not sent.", this);
        return false;
    }

    /// <summary>
    /// The layer and transition a received call names by index. False, after a warning, when either index
    /// is out of range or names an empty slot: a call from a peer is dropped rather than trusted.
    /// </summary>
    public bool TryGetReceivedTransition(int layerIndex, int transitionIndex, out StateLayerMono layer, out ITransition transition)
    {
        layer = null!;
        transition = null!;
        var layers = stateLayers ?? [];
        if ((uint)layerIndex < (uint)layers.Length && layers[layerIndex] is { } l)
        {
            var transitions = l.transitions ?? [];
            if ((uint)transitionIndex < (uint)transitions.Length && transitions[transitionIndex] is { } t)
            {
                layer = l;
                transition = t;
                return true;
            }
        }
        Log.Warning($"The state machine '{Name}' received a transition ({layerIndex}, {transitionIndex}) it does not have; it was dropped.", this);
        return false;
    }

    private static int IndexOf<T>(T[]? items, T? item) where T : class
    {
        if (items is null || item is null) return -1;
        for (var i = 0; i < items.Length; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    /// <summary>Ticks the active layers, as every frame while the component is enabled.</summary>
    void IStateMachine.Update() => TickLayers();

    /// <summary>Exits every layer's state, ticks nothing until the next start, then resets the dynamic parameters.</summary>
    public void Stop()
    {
        foreach (var layer in stateLayers)
        {
            if (layer is null) continue;
            layer.ActiveChanged -= _refreshActiveLayers;
            layer.Stop();
        }
        _activeLayers = [];
        if (parametersResetter is not null) parametersResetter.ResetAll();
    }

    protected override void Update() => TickLayers();

    private void TickLayers()
    {
        // A change of the active set during these ticks takes effect next frame.
        var layers = _activeLayers;
        for (var i = 0; i < layers.Length; i++)
        {
            try
            {
                layers[i].Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e, this, "StateMachineMono.Update");
            }
        }
    }

    private void RefreshActiveLayers()
    {
        var hasOverlaidLayer = false;
        foreach (var layer in stateLayers)
            if (layer is not null && layer.Priority == LayerPriority.Highest && layer.IsActive) hasOverlaidLayer = true;

        var count = 0;
        foreach (var layer in stateLayers)
            if (layer is not null && (!hasOverlaidLayer || layer.Priority == LayerPriority.Highest)) count++;
        var active = new IStateLayer[count];
        var n = 0;
        foreach (var layer in stateLayers)
            if (layer is not null && (!hasOverlaidLayer || layer.Priority == LayerPriority.Highest)) active[n++] = layer;
        _activeLayers = active;
    }
}
