using System.Runtime.CompilerServices;

namespace Pounce.Engine;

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
