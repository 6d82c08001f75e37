using System.Collections;
using GameLogic.Character;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Brings the local cat or the game camera to a pose, as a routine on the local cat, and tells when it is there.</summary>
public interface IBringer
{
    /// <summary>False while a bring runs; true once it arrived (set before the arrival callback runs).</summary>
    bool IsArrived { get; }

    /// <summary>Builds the portions for the current local cat or camera; nothing when they are there and still current.</summary>
    void Prepare();

    /// <summary>Brings to <paramref name="target"/>; false when the bring cannot start (nothing was changed then).</summary>
    bool BringTo(Transform target, bool useNavigation, Action? onArrived);

    /// <summary>Brings to a position and rotation; false when the bring cannot start.</summary>
    bool BringTo(Vector3 position, Quaternion rotation, Action? onArrived);

    /// <summary>Stops the running bring where it is; the arrival callback is not called.</summary>
    void Stop();

    /// <summary>Forgets the portions, the running routine's handle and the arrived flag.</summary>
    void Release();
}

/// <summary>
/// Walks the local cat to a target: along the navigation mesh's corners (turning on the spot toward each
/// one, then walking straight to it), then turns it to the target's rotation. Its pose form slides the
/// cat slowly in a straight line (the drag of an interaction).
/// </summary>
public sealed class NavPathBringer : IBringer
{
    public const float TurnSpeed = 280f;
    public const float WalkSpeed = 2.5f;
    public const float PoseMoveSpeed = 0.15f;
    public const float PoseMoveDoneDistance = 0.1f;
    public const float SampleRadius = 1.5f;

    public readonly CharacterAnimationCommands animationCommands = new();

    private BringPortion[]? _walkPortions;
    private BringPortion? _finalTurnPortion;
    private BringPortion? _poseMover;
    private CharacterRootController? _preparedFor;
    private Coroutine? _bringRoutine;
    private bool _isArrived;
    private readonly NavMeshPath _path = new();

    public bool IsArrived => _isArrived;

    public bool IsPrepared => _walkPortions is not null && _finalTurnPortion is not null;

    /// <summary>The portions of the walk: the turn toward a point, then the walk to it.</summary>
    public IReadOnlyList<BringPortion> WalkPortions => _walkPortions ?? [];

    public BringPortion? FinalTurnPortion => _finalTurnPortion;

    public void Prepare()
    {
        var local = CharacterRootController.Local;
        // Portions of a cat that is gone (a new scene, a new cat) are stale and built again.
        if (IsPrepared && _preparedFor.IsAlive() && ReferenceEquals(_preparedFor, local)) return;
        if (local is null) return;
        var t = local.Transform;
        _walkPortions = [new AnimatedTurnToPointAction(t, animationCommands, TurnSpeed), new WalkToPointAction(t, animationCommands, WalkSpeed)];
        _finalTurnPortion = new AnimatedRotateToRotationAction(t, animationCommands, TurnSpeed);
        _poseMover = new PoseMover(t, PoseMoveSpeed);
        _preparedFor = local;
    }

    public bool BringTo(Transform target, bool useNavigation, Action? onArrived)
    {
        var local = CharacterRootController.Local;
        if (local is null || !target.IsAlive())
        {
            Log.Warning("NavPathBringer: there is no local cat (or no target) to bring; the bring does not start.");
            return false;
        }
        Prepare();
        local.SetInAnimation(true);
        _bringRoutine = local.StartCoroutine(Bring(local, target, useNavigation, onArrived));
        return true;
    }

    private IEnumerator Bring(CharacterRootController cat, Transform target, bool useNavigation, Action? onArrived)
    {
        _isArrived = false;
        var path = BuildPath(cat.Transform, target, useNavigation);
        var walk = _walkPortions!;
        foreach (var point in path)
        {
            for (var i = 0; i < walk.Length; i++)
            {
                var run = RunPortion(walk[i], new Pose(point, Quaternion.Identity));
                while (run.MoveNext()) yield return run.Current;
            }
        }
        if (target.IsAlive())
        {
            var final = RunPortion(_finalTurnPortion!, new Pose(target));
            while (final.MoveNext()) yield return final.Current;
        }
        _isArrived = true;
        _bringRoutine = null;
        if (CharacterRootController.Local is { } local) local.SetInAnimation(false);
        onArrived?.Invoke();
    }

    /// <summary>Sets the target, then steps the portion once a frame until it is done (a done portion takes no step).</summary>
    public static IEnumerator RunPortion(BringPortion portion, Pose pose)
    {
        portion.SetTarget(pose);
        while (!portion.IsDone())
        {
            portion.Step();
            yield return null;
        }
    }

    /// <summary>
    /// The points the cat walks through: the mesh path's corners between the nearest mesh points of both
    /// ends (corners next to either end dropped), and always the target's own position last.
    /// </summary>
    public List<Vector3> BuildPath(Transform source, Transform target, bool useNavigation)
    {
        var points = new List<Vector3>();
        var from = source.Position;
        var to = target.Position;
        if (useNavigation
            && NavMesh.SamplePosition(from, out var start, SampleRadius)
            && NavMesh.SamplePosition(to, out var end, SampleRadius)
            && NavMesh.CalculatePath(start.Position, end.Position, NavMesh.AllAreas, _path))
        {
            for (var i = 0; i < _path.CornerCount; i++)
            {
                var corner = _path.GetCorner(i);
                if ((corner - from).SqrMagnitude <= MoveToPointAction.DoneSqrDistance || (corner - to).SqrMagnitude <= MoveToPointAction.DoneSqrDistance) continue;
                points.Add(corner);
            }
        }
        points.Add(to);
        return points;
    }

    /// <summary>Slides the cat toward the position; the rotation and the callback are not used and the move state stays as it is.</summary>
    public bool BringTo(Vector3 position, Quaternion rotation, Action? onArrived)
    {
        var local = CharacterRootController.Local;
        if (local is null)
        {
            Log.Warning("NavPathBringer: there is no local cat to move; the move does not start.");
            return false;
        }
        Prepare();
        if (_poseMover is null) return false;
        _bringRoutine = local.StartCoroutine(RunPortion(_poseMover, new Pose(position, Quaternion.Identity)));
        return true;
    }

    public void Stop()
    {
        var local = CharacterRootController.Local;
        if (local is not null) local.SetInAnimation(false);
        if (_bringRoutine is { Owner: { } owner } routine && owner.IsAlive()) owner.StopCoroutine(routine);
        _bringRoutine = null;
    }

    public void Release()
    {
        _walkPortions = null;
        _finalTurnPortion = null;
        _poseMover = null;
        _preparedFor = null;
        _bringRoutine = null;
        _isArrived = false;
    }

    /// <summary>The straight slide of the pose form: done within a tenth of a unit.</summary>
    private sealed class PoseMover : MoveToPointAction
    {
        public PoseMover(Transform movedTransform, float speed) : base(movedTransform, speed)
        {
        }

        public override bool IsDone() => (movedTransform.Position - targetPoint).SqrMagnitude <= PoseMoveDoneDistance * PoseMoveDoneDistance;
    }
}

/// <summary>
/// Glides the game camera to a pose (turning and moving together) with the camera controller switched
/// off, and switches it back on when the camera is there or the bring is stopped.
/// </summary>
public sealed class DirectBringer : IBringer
{
    public const float RotateSpeed = 400f;
    public const float MoveSpeed = 4f;

    private BringPortion[]? _cameraPortions;
    private CameraController? _preparedFor;
    private CameraController? _disabledController;
    private Coroutine? _bringRoutine;
    private bool _isArrived;

    public bool IsArrived => _isArrived;

    public bool IsPrepared => _cameraPortions is not null;

    public IReadOnlyList<BringPortion> CameraPortions => _cameraPortions ?? [];

    public void Prepare()
    {
        var camera = FindCamera();
        if (IsPrepared && _preparedFor.IsAlive() && ReferenceEquals(_preparedFor, camera)) return;
        if (camera is null) return;
        _cameraPortions = [new RotateToRotationAction(camera.Transform, RotateSpeed), new MoveToPointAction(camera.Transform, MoveSpeed)];
        _preparedFor = camera;
    }

    private static CameraController? FindCamera() => CameraController.Live;

    /// <summary>The camera bring has no transform form: nothing moves and the callback never comes.</summary>
    public bool BringTo(Transform target, bool useNavigation, Action? onArrived)
    {
        Log.Warning("DirectBringer.BringTo with a transform does nothing and never calls back; bring the camera to a position and rotation.");
        return false;
    }

    public bool BringTo(Vector3 position, Quaternion rotation, Action? onArrived)
    {
        var local = CharacterRootController.Local;
        Prepare();
        if (local is null || _preparedFor is null || _cameraPortions is null)
        {
            Log.Warning("DirectBringer: there is no local cat or no game camera; the camera bring does not start.");
            return false;
        }
        _bringRoutine = local.StartCoroutine(Bring(_preparedFor, _cameraPortions, new Pose(position, rotation), onArrived));
        return true;
    }

    private IEnumerator Bring(CameraController camera, BringPortion[] portions, Pose pose, Action? onArrived)
    {
        _isArrived = false;
        if (camera.Enabled)
        {
            camera.Enabled = false;
            _disabledController = camera;
        }
        for (var i = 0; i < portions.Length; i++) portions[i].SetTarget(pose);
        while (true)
        {
            var allDone = true;
            for (var i = 0; i < portions.Length; i++)
            {
                portions[i].Step();
                allDone &= portions[i].IsDone();
            }
            yield return null;
            if (allDone) break;
        }
        EnableDisabledController();
        _isArrived = true;
        _bringRoutine = null;
        onArrived?.Invoke();
    }

    /// <summary>Stops the bring where the camera is and gives the camera controller back if this bring switched it off.</summary>
    public void Stop()
    {
        if (_bringRoutine is { Owner: { } owner } routine && owner.IsAlive()) owner.StopCoroutine(routine);
        _bringRoutine = null;
        EnableDisabledController();
    }

    public void Release()
    {
        _cameraPortions = null;
        _preparedFor = null;
        _isArrived = false;
    }

    private void EnableDisabledController()
    {
        if (_disabledController.IsAlive()) _disabledController!.Enabled = true;
        _disabledController = null;
    }
}
