using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pounce.Engine;

/// <summary>
/// A simulated body. Colliders on its object and on children (up to the next body) are its shape.
/// Dynamic bodies are moved by the world and write their pose to the transform after each physics
/// step; kinematic bodies follow their transform and push dynamic bodies on the way.
/// </summary>
public sealed partial class Rigidbody : Behaviour
{
    [Content] private float _mass = 1f;
    [Content] private bool _isKinematic;
    [Content] private bool _useGravity = true;
    [Content] private RigidbodyConstraints _constraints;
    [Content] private CollisionDetectionMode _detection;
    [Content] private RigidbodyInterpolation _interpolation;
    [Content] private float _drag;
    [Content] private float _angularDrag = 0.05f;
    [Content] private Vector3 _centerOfMass;
    [Content] private bool _customCenterOfMass;

    internal PhysicsModule? Module;
    internal bool Registered;
    internal JRigidBody? Body;
    internal readonly List<Collider> Colliders = new(1);
    internal bool ShapesDirty = true;
    internal int SyncedVersion = -1;
    internal int ListIndex = -1;

    // Place in the module's list of kinematic bodies, -1 while dynamic or out of the world.
    internal int KinematicIndex = -1;

    // The library pose last written to the transform: a body the step left where it was is not written again.
    internal JVector WrittenPosition;
    internal JQuaternion WrittenOrientation;
    internal int TriggerCount;
    internal bool IsCompound;
    internal Transform CachedTransform = null!;
    internal Vector3 ComOffset;
    internal Vector3 PendingLinear;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngular;
    internal bool HasPending;
    internal Vector3 PreStepVelocity;
    internal bool KinematicMoving;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    internal Vector3 CurrentPosition;
    internal Quaternion CurrentRotation = Quaternion.Identity;
    internal bool OutOfBounds;
    // Carried this step by the moving kinematic body it is parented under (see PhysicsModule.CarryIn).
    internal bool Carried;
    internal JRigidBody? Carrier;
    internal Vector3 CarryLinear;
    internal Vector3 CarryAngular;
    internal Vector3 CarryStartCom;
    internal Vector3 CarrierStartCom;
    internal Quaternion CarrierStartRotation;
    internal (float Linear, float Angular) CarryDamping;
    private Vector3 _initialVelocity;
    private Vector3 _initialAngularVelocity;

    /// <summary>Mass in kilograms; must be positive and finite (other values are refused with an error).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Rigidbody on '{GameObject.Name}': mass must be a positive finite number, got {value}; it stays {_mass}.", this);
                return;
            }
            _mass = value;
            if (Body is not null && !ShapesDirty) Module!.ApplyMass(this);
        }
    }

    /// <summary>World velocity. Kinematic bodies read zero; writes to them are ignored.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (_isKinematic) return Vector3.Zero;
            return Body is { } b ? b.Velocity.ToEngine() : _initialVelocity;
        }
        set
        {
            if (!CheckFinite(value, "velocity")) return;
            if (_isKinematic)
            {
                WarnKinematicVelocity(value, "velocity");
                return;
            }
            if (Body is { } b)
            {
                b.Velocity = value.ToJ();
                // A body driven by velocity writes (the cat standing still) stays awake and keeps its contact reports.
                b.SetActivationState(true);
            }
            else _initialVelocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (_isKinematic) return Vector3.Zero;
            return Body is { } b ? b.AngularVelocity.ToEngine() : _initialAngularVelocity;
        }
        set
        {
            if (!CheckFinite(value, "angular velocity")) return;
            if (_isKinematic)
            {
                WarnKinematicVelocity(value, "angular velocity");
                return;
            }
            if (Body is { } b)
            {
                b.AngularVelocity = value.ToJ();
                b.SetActivationState(true);
            }
            else _initialAngularVelocity = value;
        }
    }

    /// <summary>Moved only by the game (its transform, <see cref="MovePosition"/>); forces have no effect.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Registered) Module?.KinematicChanged(this);
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value) ShapesDirty |= HasNonConvexMesh();
                ClearPending();
                KinematicMoving = false;
                HasMoveTarget = false;
                PreviousPosition = CurrentPosition = Transform.Position;
                PreviousRotation = CurrentRotation = Transform.Rotation;
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b) b.AffectedByGravity = value;
        }
    }

    /// <summary>Axes frozen in world space.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } b) b.AllowedMotion = ToMotionAxes(value);
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Continuous sweeps fast bodies so they do not pass through thin obstacles.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _detection;
        set
        {
            _detection = value;
            if (Body is { } b) b.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>With <see cref="RigidbodyInterpolation.Interpolate"/> the transform shows a pose blended between the last two steps each frame.</summary>
    public RigidbodyInterpolation Interpolation
    {
        get => _interpolation;
        set => _interpolation = value;
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = value >= 0f && float.IsFinite(value) ? value : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value >= 0f && float.IsFinite(value) ? value : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Centre of mass in the object's own frame; computed from the shapes until set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_customCenterOfMass) return _centerOfMass;
            var s = Transform.LossyScale;
            return new Vector3(Div(ComOffset.X, s.X), Div(ComOffset.Y, s.Y), Div(ComOffset.Z, s.Z));
        }
        set
        {
            if (!CheckFinite(value, "centre of mass")) return;
            _centerOfMass = value;
            _customCenterOfMass = true;
            ShapesDirty = true;
        }
    }

    /// <summary>Goes back to the centre of mass computed from the shapes.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        ShapesDirty = true;
    }

    internal bool HasCustomCenterOfMass => _customCenterOfMass;
    internal Vector3 CustomCenterOfMass => _centerOfMass;

    public Vector3 WorldCenterOfMass => Body is { } b ? b.Position.ToEngine() : Transform.TransformPoint(CenterOfMass);

    /// <summary>The body's pose origin (its transform's position). Setting it moves body and transform at once.</summary>
    public Vector3 Position
    {
        get => Body is { } b ? b.Position.ToEngine() - b.Orientation.ToEngine() * ComOffset : Transform.Position;
        set
        {
            if (!CheckFinite(value, "position")) return;
            Transform.Position = value;
            Module?.Teleport(this);
        }
    }

    /// <summary>Setting it turns body and transform at once.</summary>
    public Quaternion Rotation
    {
        get => Body is { } b ? b.Orientation.ToEngine() : Transform.Rotation;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Log.Error($"Rigidbody on '{GameObject.Name}': refused a non-finite rotation {value}.", this);
                return;
            }
            Transform.Rotation = value;
            Module?.Teleport(this);
        }
    }

    /// <summary>Kinematic bodies travel to <paramref name="position"/> during the next step (pushing what is in the way); dynamic bodies are placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!CheckFinite(position, "move target")) return;
        if (!_isKinematic || Body is null)
        {
            Position = position;
            return;
        }
        if (!HasMoveTarget) MoveTargetRotation = Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
    }

    /// <summary>Like <see cref="MovePosition"/> for the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterConvert.IsFinite(rotation))
        {
            Log.Error($"Rigidbody on '{GameObject.Name}': refused a non-finite move rotation {rotation}.", this);
            return;
        }
        if (!_isKinematic || Body is null)
        {
            Rotation = rotation;
            return;
        }
        if (!HasMoveTarget) MoveTargetPosition = Position;
        MoveTargetRotation = rotation.Normalized;
        HasMoveTarget = true;
    }

    public bool IsSleeping => Body is { } b && !b.IsActive;

    /// <summary>Puts the body to sleep at the next step; a touch or force wakes it.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // --- forces ----------------------------------------------------------------------------------

    /// <summary>Adds a force at the centre of mass; it acts in the next physics step (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force") || _isKinematic) return;
        PendingLinear += LinearDelta(force, mode);
        HasPending = true;
        Body?.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the object's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Rotation * force, mode);

    /// <summary>Adds a force at a world point: the linear part as <see cref="AddForce(Vector3, ForceMode)"/> and the torque r × F with the same scaling.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force") || !CheckFinite(position, "force position") || _isKinematic) return;
        PendingLinear += LinearDelta(force, mode);
        AddTorqueUnchecked(Vector3.Cross(position - WorldCenterOfMass, force), mode);
        HasPending = true;
        Body?.SetActivationState(true);
    }

    /// <summary>Adds a torque (world space); Force and Impulse are divided by the inertia, the other modes are not.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(torque, "torque") || _isKinematic) return;
        AddTorqueUnchecked(torque, mode);
        HasPending = true;
        Body?.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Rotation * torque, mode);

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>: the direction runs from a
    /// point <paramref name="upwardsModifier"/> below the explosion to the centre of mass, and the
    /// strength falls off linearly to zero at <paramref name="explosionRadius"/> (no falloff for 0).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) || !explosionPosition.IsFinite())
        {
            Log.Error($"Rigidbody on '{GameObject.Name}': refused an explosion with non-finite values.", this);
            return;
        }
        var center = WorldCenterOfMass;
        var distance = (center - explosionPosition).Magnitude;
        if (explosionRadius > 0f && distance > explosionRadius) return;
        var falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var direction = center - (explosionPosition - Vector3.Up * upwardsModifier);
        direction = direction.SqrMagnitude < 1e-12f ? Vector3.Up : direction.Normalized;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    private Vector3 LinearDelta(Vector3 v, ForceMode mode)
    {
        var dt = FixedDt;
        return mode switch
        {
            ForceMode.Force => v * (dt / _mass),
            ForceMode.Acceleration => v * dt,
            ForceMode.Impulse => v / _mass,
            _ => v,
        };
    }

    private void AddTorqueUnchecked(Vector3 torque, ForceMode mode)
    {
        var dt = FixedDt;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularImpulse += torque * dt;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngular += torque * dt;
                break;
            default:
                PendingAngular += torque;
                break;
        }
    }

    private float FixedDt => GameObject.Runtime.Time.FixedDeltaTime;

    internal void ClearPending()
    {
        PendingLinear = Vector3.Zero;
        PendingAngular = Vector3.Zero;
        PendingAngularImpulse = Vector3.Zero;
        HasPending = false;
    }

    private bool _warnedKinematicVelocity;

    // A velocity written onto a kinematic body moves nothing and reports no contacts, so a mover driven
    // that way silently stands still; stopping one (a zero write) is harmless and says nothing.
    private void WarnKinematicVelocity(Vector3 value, string what)
    {
        if (_warnedKinematicVelocity || value.SqrMagnitude == 0f) return;
        _warnedKinematicVelocity = true;
        Log.Warning($"Rigidbody on '{GameObject.Name}' is kinematic: the {what} {value} written to it is ignored. Move a kinematic body with MovePosition/MoveRotation or its transform.", this);
    }

    private bool CheckFinite(Vector3 v, string what)
    {
        if (v.IsFinite()) return true;
        Log.Error($"Rigidbody on '{GameObject.Name}': refused a non-finite {what} {v}.", this);
        return false;
    }

    // --- registration ----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        Module = GameObject.Runtime.GetModule<PhysicsModule>();
        Module?.Register(this);
    }

    protected override void OnDisable() => Module?.Unregister(this);

    /// <summary>Sets up a new library body from this component's settings.</summary>
    internal void Configure(JRigidBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToMotionAxes(_constraints);
        body.EnableCcd = _detection == CollisionDetectionMode.Continuous;
        ApplyDamping();
    }

    /// <summary>Hands velocities written before the body existed to the new body.</summary>
    internal void ApplyInitialVelocity()
    {
        if (Body is null || _isKinematic) return;
        if (_initialVelocity != Vector3.Zero) Body.Velocity = _initialVelocity.ToJ();
        if (_initialAngularVelocity != Vector3.Zero) Body.AngularVelocity = _initialAngularVelocity.ToJ();
        _initialVelocity = Vector3.Zero;
        _initialAngularVelocity = Vector3.Zero;
    }

    /// <summary>Keeps the velocity of a body leaving the world, so that re-enabling resumes it.</summary>
    internal void RememberVelocity()
    {
        if (Body is null || _isKinematic) return;
        _initialVelocity = Body.Velocity.ToEngine();
        _initialAngularVelocity = Body.AngularVelocity.ToEngine();
    }

    private void ApplyDamping()
    {
        if (Body is not { } b) return;
        var dt = GameObject.Runtime.Time.FixedDeltaTime;
        // Drag slows by 1 / (1 + drag · dt) per step; the library takes the lost fraction.
        b.Damping = (Lost(_drag * dt), Lost(_angularDrag * dt));
    }

    private static float Lost(float k) => Math.Clamp(k / (1f + k), 0f, 1f);

    private bool HasNonConvexMesh()
    {
        foreach (var c in Colliders)
            if (c is MeshCollider { Convex: false }) return true;
        return false;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal static Vector3 Multiply(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
}
