using GameView.UI;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>A prop that is shoved away from a tagged pusher the moment the pusher bumps it.</summary>
public sealed class CollisionPushable : Behaviour, ICollisionEnterHandler
{
    public float pushVelocity;
    public string pusherTag = string.Empty;

    private Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    public void OnCollisionEnter(in Collision collision)
    {
        if (!collision.GameObject.CompareTag(pusherTag) || collision.ContactCount == 0 || !_body.IsAlive()) return;
        var normal = collision.GetContact(0).Normal;
        _body!.AddForce(normal * pushVelocity, ForceMode.Force);
    }
}

/// <summary>A slide: whatever body rests on it is nudged along the surface's forward direction every physics step.</summary>
public sealed class SlipperySurface : View, ICollisionStayHandler
{
    public float slidingSpeed;

    public void OnCollisionStay(in Collision collision)
    {
        if (collision.Rigidbody is not { } body || !body.IsAlive()) return;
        body.AddForce(Transform.Forward * slidingSpeed, ForceMode.Impulse);
    }
}

/// <summary>A bouncer: pushes bodies of the target layers straight off the contact, as hard as the contact faces <see cref="targetDirection"/>.</summary>
public sealed class BounceOnCollision : Behaviour, ICollisionEnterHandler
{
    public float bouncePower = 1f;
    public Vector3 targetDirection = Vector3.Up;

    /// <summary>Empty by default: nothing bounces until layers are set.</summary>
    public LayerMask targetMask;

    public ForceMode forceMode = ForceMode.Force;

    public void OnCollisionEnter(in Collision collision)
    {
        if (collision.Rigidbody is not { } body || !body.IsAlive()) return;
        if (!targetMask.Contains(body.GameObject.Layer) || collision.ContactCount == 0) return;
        var away = -collision.GetContact(0).Normal;
        body.AddForce(away * (bouncePower * Vector3.Dot(targetDirection, away)), forceMode);
    }
}

/// <summary>Exaggerates hits from objects of the filtered layers: the collision's impulse is added again, scaled, against this side.</summary>
public sealed class CollideImpulseMultiplier : Behaviour, ICollisionEnterHandler
{
    /// <summary>Empty by default: nothing is exaggerated until layers are set.</summary>
    public LayerMask layerFilter;

    public float impulseFactor;

    public void OnCollisionEnter(in Collision collision)
    {
        if (!layerFilter.Contains(collision.GameObject.Layer) || collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        if (contact.ThisCollider.AttachedRigidbody is not { } body || !body.IsAlive()) return;
        body.AddForceAtPosition(-(collision.Impulse * impulseFactor), contact.Point, ForceMode.Impulse);
    }
}

/// <summary>Moves a body's centre of mass to a pivot, so a tall prop wobbles and rights itself or topples easily.</summary>
public sealed class CenterOfMass : Behaviour
{
    public Rigidbody? rigidBody;
    public Transform? centerPivot;

    protected override void Awake()
    {
        if (!rigidBody.IsAlive()) rigidBody = GetComponent<Rigidbody>();
        ApplyCenterOfMass();
    }

    public void ApplyCenterOfMass()
    {
        if (!rigidBody.IsAlive() || !centerPivot.IsAlive()) return;
        rigidBody!.CenterOfMass = centerPivot!.LocalPosition;
    }
}
