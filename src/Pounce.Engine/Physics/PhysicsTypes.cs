using System.Runtime.CompilerServices;

namespace Pounce.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> turns a vector into a velocity change.</summary>
public enum ForceMode
{
    /// <summary>Continuous and mass-dependent: Δv = F / m · dt, spread over the next physics step.</summary>
    Force,
    /// <summary>Continuous and mass-independent: Δv = a · dt.</summary>
    Acceleration,
    /// <summary>Instant and mass-dependent: Δv = J / m.</summary>
    Impulse,
    /// <summary>Instant and mass-independent: Δv = v.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about (world space).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether fast bodies are swept so they do not pass through thin obstacles.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
}

/// <summary>Whether drawn poses are blended between the last two physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (off by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>How the values of two touching materials are combined.</summary>
public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>Friction and bounciness of a collider's surface.</summary>
public sealed class PhysicMaterial : EngineObject
{
    public PhysicMaterial(string name = "PhysicMaterial") : base(name) { }

    /// <summary>Friction while sliding (0 = ice). The solver uses one friction value per contact.</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Kept for data compatibility; the solver uses <see cref="DynamicFriction"/>.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness { get; set; }

    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    internal static float Combine(float a, PhysicMaterialCombine ma, float b, PhysicMaterialCombine mb)
    {
        // The stronger rule wins, in the order Average < Minimum < Multiply < Maximum.
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}

/// <summary>One contact of a collision, seen from the side that receives the record.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>World position of the contact (midway between the two surfaces).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other party toward this side.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; }

    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>
/// A collision report, built fresh for each callback. Two records are equal when they name the
/// same other collider.
/// </summary>
public readonly struct Collision : IEquatable<Collision>
{
    /// <summary>Contacts kept per record (the solver's manifold size).</summary>
    public const int MaxContacts = 4;

    private readonly RawContacts _contacts;
    private readonly Collider _self;
    private readonly bool _flip;

    internal Collision(Collider self, Collider other, Rigidbody? otherBody, GameObject otherObject, in RawContacts contacts, int count, bool flip, Vector3 relativeVelocity, Vector3 impulse)
    {
        Collider = other;
        Rigidbody = otherBody;
        GameObject = otherObject;
        _self = self;
        _contacts = contacts;
        _flip = flip;
        ContactCount = count;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The other party's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other party's body at the time of the report, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The object of the other party's body, or of its collider when it has no body.</summary>
    public GameObject GameObject { get; }

    public Transform Transform => GameObject.Transform;

    public int ContactCount { get; }

    /// <summary>Velocity of the other party relative to this side, measured before the step.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse the solver applied to this side in the step (toward this side).</summary>
    public Vector3 Impulse { get; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact(s).");
        ref readonly var raw = ref _contacts[index];
        return new ContactPoint(raw.Point, _flip ? -raw.Normal : raw.Normal, raw.Separation, _self, Collider);
    }

    /// <summary>Copies the contacts into <paramref name="buffer"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = Math.Min(buffer.Length, ContactCount);
        for (var i = 0; i < n; i++) buffer[i] = GetContact(i);
        return n;
    }

    public bool Equals(Collision other) => ReferenceEquals(Collider, other.Collider);
    public override bool Equals(object? obj) => obj is Collision other && Equals(other);
    public override int GetHashCode() => Collider is null ? 0 : RuntimeHelpers.GetHashCode(Collider);
    public static bool operator ==(Collision a, Collision b) => a.Equals(b);
    public static bool operator !=(Collision a, Collision b) => !a.Equals(b);
}

/// <summary>What a ray or shape cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}

/// <summary>Told on the first physics step two colliders touch (after the step's simulation).</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(in Collision collision);
}

/// <summary>Told on every physics step two colliders touch, the first included (after the enter).</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(in Collision collision);
}

/// <summary>Told on the first physics step two colliders no longer touch.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(in Collision collision);
}

/// <summary>Told on the first physics step a collider overlaps a trigger (or this trigger).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Told on every physics step of a trigger overlap, the first included (after the enter).</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>Told on the first physics step a trigger overlap has ended by movement.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
