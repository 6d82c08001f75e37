using DependencyInjection;
using GameLogic.Character;
using Pounce.Engine;

namespace CommonUtils.Debug;

/// <summary>
/// Development builds only: a key that switches the game camera off, flies a cut-scene camera from the
/// game camera's pose up and away over the cat and back, then hands the view back to the game camera.
/// </summary>
public sealed class CutSceneCameraDebugKey : Behaviour
{
    public KeyCode key = KeyCode.C;
    public float moveSpeed = 3f;
    public float rotateSpeed = 3f;

    /// <summary>Where the flight goes, relative to the cat: behind, above, looking down at it.</summary>
    public Vector3 offset = new(0f, 2.2f, -3.2f);

    private CutSceneCamera? _flight;
    private CameraController? _gameCamera;

    public CutSceneCamera? Flight => _flight.IsAlive() ? _flight : null;

    public static bool IsAvailable => VersionProvider.Environment == Environments.Environment.Development;

    protected override void Update()
    {
        if (IsAvailable && Input.GetKeyDown(key)) Fly();
    }

    /// <summary>Starts a flight unless one is under way; false when there is no game camera or cat.</summary>
    public bool Fly()
    {
        if (Flight is not null) return false;
        var camera = Dependencies.ExistsUnique<CameraController>() ? Dependencies.Load<CameraController>() : null;
        var cat = CharacterRootController.Local;
        if (!camera.IsAlive() || !camera!.GameObject.ActiveSelf || cat is null) return false;
        _gameCamera = camera;
        var start = camera.Transform;
        var go = new GameObject("Cut-Scene Camera");
        go.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        var lens = go.AddComponent<Camera>();
        if (camera.camera.IsAlive())
        {
            lens.FieldOfView = camera.camera!.FieldOfView;
            lens.NearClipPlane = camera.camera.NearClipPlane;
            lens.BackgroundColor = camera.camera.BackgroundColor;
        }
        _flight = go.AddComponent<CutSceneCamera>();
        _flight.moveSpeed = moveSpeed;
        _flight.rotateSpeed = rotateSpeed;
        var target = cat.Transform.Position + cat.Transform.Rotation * offset;
        var look = cat.Transform.Position + Vector3.Up * 0.3f - target;
        _flight.FlyTo(target, Quaternion.LookRotation(look.Normalized, Vector3.Up));
        _flight.Arrived += OnArrived;
        camera.SetCameraActive(false);
        return true;
    }

    private void OnArrived()
    {
        if (_flight.IsAlive())
        {
            _flight!.Arrived -= OnArrived;
            Destroy(_flight.GameObject);
        }
        _flight = null;
        if (_gameCamera.IsAlive()) _gameCamera!.SetCameraActive(true);
        _gameCamera = null;
    }

    protected override void OnDestroy()
    {
        if (Flight is not null) OnArrived();
    }
}
