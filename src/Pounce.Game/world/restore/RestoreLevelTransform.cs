using Pounce.Engine;

namespace GameLogic.Restore;

/// <summary>Puts its object back at the world place, rotation and scale it had when the component was created.</summary>
public class RestoreLevelTransform : Behaviour, IRestoreLevelHandler
{
    public bool isRestorePosition = true;
    public bool isRestoreRotation = true;
    public bool isRestoreScale = true;

    protected Vector3 savedPosition;
    protected Quaternion savedRotation = Quaternion.Identity;
    protected Vector3 savedScale = Vector3.One;

    // Awake runs when the object is first switched on, so an object that starts off saves its first active pose.
    protected override void Awake() => SaveState();

    internal void SaveState()
    {
        savedPosition = Transform.Position;
        savedRotation = Transform.Rotation;
        savedScale = Transform.LocalScale;
    }

    public virtual void OnRestoreLevel()
    {
        if (isRestorePosition) Transform.Position = savedPosition;
        if (isRestoreRotation) Transform.Rotation = savedRotation;
        if (isRestoreScale) Transform.LocalScale = savedScale;
    }
}

/// <summary>Restores its object's pose and stops its body, with the kinematic flag it had at creation.</summary>
public sealed class RestoreLevelRigidbody : RestoreLevelTransform
{
    public Rigidbody? rigidBody;

    private bool _savedIsKinematic;

    protected override void Awake()
    {
        SaveState();
        if (!rigidBody.IsAlive()) rigidBody = GetComponent<Rigidbody>();
        _savedIsKinematic = rigidBody.IsAlive() && rigidBody!.IsKinematic;
    }

    public override void OnRestoreLevel()
    {
        base.OnRestoreLevel();
        if (!rigidBody.IsAlive()) rigidBody = GetComponent<Rigidbody>();
        if (!rigidBody.IsAlive())
        {
            GetComponent<GameLogic.World.ForceSleepRigidbody>()?.OnRestoreLevel();
            return;
        }
        var body = rigidBody!;
        // Kinematic bodies reject velocity writes, so the motion is cleared while the body is still dynamic.
        if (!body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        body.IsKinematic = _savedIsKinematic;
        if (!body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        body.Position = Transform.Position;
        body.Rotation = Transform.Rotation;
        // A prop kept asleep until touched goes back to sleep, whatever the saved flag says.
        GetComponent<GameLogic.World.ForceSleepRigidbody>()?.OnRestoreLevel();
    }
}
