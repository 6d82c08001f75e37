using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// The ceiling of an indoor location: drawn for every camera below its underside, so the rooms are
/// closed above instead of open to the sky, and left out for a camera above it (an overview camera, or
/// a game camera whose scene lets it rise over the walls), which then looks down into the rooms. Cameras of the
/// location clear to <see cref="backdrop"/>, so whatever shows over the walls reads as the inside of a
/// building rather than open sky.
/// </summary>
public sealed class IndoorCeiling : Behaviour
{
    public Color backdrop = new(0.2f, 0.19f, 0.22f);

    private Renderer[] _renderers = [];
    private EngineRuntime? _runtime;

    /// <summary>Height of the ceiling's underside; a camera above it sees through.</summary>
    public float Underside { get; private set; }

    protected override void OnEnable()
    {
        _renderers = GetComponentsInChildren<Renderer>();
        Underside = float.MaxValue;
        foreach (var r in _renderers) Underside = MathF.Min(Underside, r.Bounds.Min.Y);
        if (_renderers.Length == 0) Underside = Transform.Position.Y;
        _runtime = EngineRuntime.Current;
        Camera.PreRender += OnCameraPreRender;
    }

    protected override void OnDisable()
    {
        Camera.PreRender -= OnCameraPreRender;
        Show(true);
    }

    private void OnCameraPreRender(Camera camera)
    {
        // The event is shared by every run in the process; only this run's cameras count.
        if (!ReferenceEquals(EngineRuntime.Current, _runtime)) return;
        camera.BackgroundColor = backdrop;
        Show(camera.Transform.Position.Y + camera.NearClipPlane < Underside);
    }

    private void Show(bool shown)
    {
        foreach (var r in _renderers)
            if (r.IsAlive()) r.Enabled = shown;
    }
}
