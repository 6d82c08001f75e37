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
