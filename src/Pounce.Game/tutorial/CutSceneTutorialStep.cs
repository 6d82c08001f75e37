using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// Shows the location: the game camera goes off, a cut-scene camera flies from its pose to the location's
/// tutorial target and back, and the step completes once the camera is home again. Ended early (its time
/// limit), the flight stops where it is and the game camera takes over.
/// </summary>
public sealed class CutSceneTutorialStep : ITutorialStep
{
    private CutSceneCamera? _cutSceneCamera;
    private CameraController? _gameCamera;
    private bool _skipped;

    public event Action? Completed;

    /// <summary>The flying camera, while the flight lasts.</summary>
    public CutSceneCamera? Camera => _cutSceneCamera.IsAlive() ? _cutSceneCamera : null;

    public void Begin()
    {
        var target = TutorialTarget();
        var template = CameraTemplate();
        _gameCamera = Dependencies.ExistsUnique<CameraController>() ? Dependencies.Load<CameraController>() : null;
        if (target is null || template is null || !_gameCamera.IsAlive())
        {
            Log.Warning("Tutorial: " + (target is null ? "the location has no tutorial target" : template is null ? "there is no cut-scene camera" : "there is no game camera")
                + "; the camera flight is skipped.");
            _skipped = true;
            return;
        }
        _gameCamera!.SetCameraActive(false);
        var pose = _gameCamera.camera.IsAlive() ? _gameCamera.camera!.Transform : _gameCamera.Transform;
        _cutSceneCamera = EngineObject.Instantiate(template, pose.Position, pose.Rotation);
        CopyLens(_gameCamera.camera, _cutSceneCamera.GetComponent<Camera>());
        _cutSceneCamera.FlyTo(target.Position, target.Rotation);
        _cutSceneCamera.Arrived += OnCameraArrived;
    }

    /// <summary>A skipped flight completes on the step's first frame.</summary>
    public void Tick()
    {
        if (_skipped) Completed?.Invoke();
    }

    public void End()
    {
        if (_cutSceneCamera.IsAlive())
        {
            _cutSceneCamera!.Arrived -= OnCameraArrived;
            EngineObject.Destroy(_cutSceneCamera.GameObject);
        }
        _cutSceneCamera = null;
        if (_gameCamera.IsAlive() && !_skipped) _gameCamera!.SetCameraActive(true);
    }

    private void OnCameraArrived() => Completed?.Invoke();

    private static Transform? TutorialTarget()
    {
        var config = Dependencies.ExistsUnique<LocationBuiltinConfig>() ? Dependencies.Load<LocationBuiltinConfig>() : null;
        return config.IsAlive() && config!.tutorialTarget.IsAlive() ? config.tutorialTarget : null;
    }

    private static CutSceneCamera? CameraTemplate()
        => Dependencies.ExistsUnique<TutorialController>() && Dependencies.Load<TutorialController>() is { } controller && controller.IsAlive() && controller.cameraTemplate.IsAlive()
            ? controller.cameraTemplate
            : null;

    // The flight starts from the game camera's picture, so the hand-over does not jump.
    private static void CopyLens(Camera? from, Camera? to)
    {
        if (!from.IsAlive() || !to.IsAlive()) return;
        to!.FieldOfView = from!.FieldOfView;
        to.NearClipPlane = from.NearClipPlane;
        to.FarClipPlane = from.FarClipPlane;
        to.BackgroundColor = from.BackgroundColor;
    }
}
