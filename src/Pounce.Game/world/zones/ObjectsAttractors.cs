using GameLogic.Restore;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// A zone that captures the bodies entering its <see cref="triggerReceiver"/>. Story steps and conditions
/// read <see cref="AttractedObject"/> when <see cref="Attracted"/> is raised: it is set first.
/// Enabling the attractor arms its zone, disabling it disarms it.
/// </summary>
public abstract class ObjectsAttractorBase : Behaviour
{
    public TriggerReceiver? triggerReceiver;

    private GameObject? _attractedObject;
    private bool _warnedNoReceiver;

    /// <summary>The object of the collider captured last; none until something is captured.</summary>
    public GameObject? AttractedObject => _attractedObject.IsAlive() ? _attractedObject : null;

    public event Action Attracted = static () => { };

    protected override void OnEnable()
    {
        if (!triggerReceiver.IsAlive())
        {
            if (!_warnedNoReceiver) Log.Warning($"Attractor '{Name}' has no trigger receiver set; it captures nothing.", this);
            _warnedNoReceiver = true;
            return;
        }
        triggerReceiver!.Entered += OnEntered;
        triggerReceiver.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (!triggerReceiver.IsAlive()) return;
        triggerReceiver!.Entered -= OnEntered;
        triggerReceiver.Enabled = false;
    }

    private void OnEntered(Collider other)
    {
        if (!other.IsAlive()) return;
        Attract(other);
        _attractedObject = other.GameObject;
        Attracted();
    }

    /// <summary>Captures the entering collider's body. A collider without a body is left alone (it is still recorded).</summary>
    protected abstract void Attract(Collider other);
}

/// <summary>Stops what enters: the entering collider's body becomes kinematic, so physics no longer moves it.</summary>
public class ObjectsStopAttractor : ObjectsAttractorBase
{
    protected override void Attract(Collider other)
    {
        if (other.AttachedRigidbody is not { } body || !body.IsAlive()) return;
        Stop(body);
    }

    // Kinematic bodies refuse velocity writes, so the body is stilled while it is still dynamic.
    protected static void Stop(Rigidbody body)
    {
        if (!body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        body.IsKinematic = true;
    }
}

/// <summary>Stops what enters and puts the entering collider's own object at <see cref="attractPoint"/>.</summary>
public sealed class ObjectsPointAttractor : ObjectsStopAttractor
{
    public Transform? attractPoint;

    private bool _warnedNoPoint;

    protected override void Attract(Collider other)
    {
        if (other.AttachedRigidbody is not { } body || !body.IsAlive()) return;
        Stop(body);
        if (!attractPoint.IsAlive())
        {
            if (!_warnedNoPoint) Log.Warning($"Point attractor '{Name}' has no attract point set; captured bodies stay where they stopped.", this);
            _warnedNoPoint = true;
            return;
        }
        var position = attractPoint!.Position;
        var rotation = attractPoint.Rotation;
        if (ReferenceEquals(other.GameObject, body.GameObject))
        {
            body.Position = position;
            body.Rotation = rotation;
        }
        else
        {
            // A collider on a child of its body moves the child only.
            other.Transform.SetPositionAndRotation(position, rotation);
        }
    }
}

/// <summary>
/// Carries what lands in its zone along with a moving object: an entering body becomes a child of the
/// catcher (the engine moves a dynamic body with its moving parent and keeps its own velocity) and is
/// given back to the scene root when it leaves.
/// </summary>
public sealed class TransformCatcher : Behaviour, IRestoreLevelHandler
{
    public TriggerReceiver? triggerReceiver;

    private Transform? _caught;
    private bool _warnedNoReceiver;

    /// <summary>The transform of the body caught last; none after it left.</summary>
    public Transform? Caught => _caught.IsAlive() ? _caught : null;

    protected override void OnEnable()
    {
        if (!triggerReceiver.IsAlive())
        {
            if (!_warnedNoReceiver) Log.Warning($"Transform catcher '{Name}' has no trigger receiver set; it catches nothing.", this);
            _warnedNoReceiver = true;
            return;
        }
        triggerReceiver!.Entered += OnEntered;
        triggerReceiver.Exited += OnExited;
    }

    protected override void OnDisable()
    {
        if (!triggerReceiver.IsAlive()) return;
        triggerReceiver!.Entered -= OnEntered;
        triggerReceiver.Exited -= OnExited;
    }

    private void OnEntered(Collider other)
    {
        // A collider without a body has nothing to carry.
        if (!other.IsAlive() || other.AttachedRigidbody is not { } body || !body.IsAlive()) return;
        var t = body.Transform;
        // A body that holds the catcher itself cannot be made its child.
        if (ReferenceEquals(t, Transform) || Transform.IsChildOf(t)) return;
        _caught = t;
        t.SetParent(Transform, true);
    }

    private void OnExited(Collider other)
    {
        if (!other.IsAlive() || other.AttachedRigidbody is not { } body || !body.IsAlive()) return;
        var t = body.Transform;
        if (ReferenceEquals(t.Parent, Transform)) t.SetParent(null, true);
        _caught = null;
    }

    public void OnRestoreLevel()
    {
        if (_caught.IsAlive() && ReferenceEquals(_caught!.Parent, Transform)) _caught.SetParent(null, true);
    }
}
