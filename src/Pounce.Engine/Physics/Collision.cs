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

    // The record one side of a pair gets: contacts and impulse as the last step left them (none when it ends).
    internal Collision(PhysicsPair pair, bool selfIsA, bool ending)
    {
        _self = selfIsA ? pair.A : pair.B;
        Collider = selfIsA ? pair.B : pair.A;
        var selfBody = selfIsA ? pair.BodyA : pair.BodyB;
        Rigidbody = selfIsA ? pair.BodyB : pair.BodyA;
        GameObject = selfIsA ? pair.ObjectB : pair.ObjectA;
        _flip = !selfIsA;
        if (!ending)
        {
            _contacts = pair.Contacts;
            ContactCount = pair.Count;
            Impulse = selfIsA ? pair.Impulse : -pair.Impulse;
        }
        RelativeVelocity = (Rigidbody?.PreStepVelocity ?? Vector3.Zero) - (selfBody?.PreStepVelocity ?? Vector3.Zero);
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
