using System.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pounce.Engine;

// The fixed step: poses in, the world step, poses out.
public sealed partial class PhysicsModule
{
    /// <summary>One physics step: sync in, simulate, sync out, trigger then collision callbacks.</summary>
    public override void FixedStep()
    {
        var start = Stopwatch.GetTimestamp();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long worldBytes = 0;
        var dt = Runtime.Time.FixedDeltaTime;
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        if (dt != _stepDt)
        {
            _stepDt = dt;
            foreach (var rb in _bodies) rb.Drag = rb.Drag;
        }
        _step++;
        Resolve();
        SyncIn(dt);
        _triggerHits.Clear();
        _contactsGathered = false;
        _ownBytesInWorld = 0;
        _ownTicksInWorld = 0;
        var worldStart = Stopwatch.GetTimestamp();
        var worldBytesBefore = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            _world.Step(dt, false);
        }
        catch (Exception e)
        {
            Log.Exception(e, null, "PhysicsModule.Step");
        }
        var worldEnd = Stopwatch.GetTimestamp();
        worldBytes = GC.GetAllocatedBytesForCurrentThread() - worldBytesBefore;
        SyncOut();
        var syncOutEnd = Stopwatch.GetTimestamp();
        GatherTriggers();
        if (!_contactsGathered) GatherContacts();
        var gatherEnd = Stopwatch.GetTimestamp();
        Dispatch(_triggers, trigger: true);
        Dispatch(_collisions, trigger: false);
        var end = Stopwatch.GetTimestamp();
        LastSyncInSeconds = Seconds(start, worldStart);
        // Contacts are gathered inside the library's step (after its first substep): that time is ours.
        LastWorldStepSeconds = Seconds(worldStart, worldEnd - _ownTicksInWorld);
        LastSyncOutSeconds = Seconds(worldEnd, syncOutEnd);
        LastContactSeconds = Seconds(syncOutEnd, gatherEnd + _ownTicksInWorld);
        LastCallbackSeconds = Seconds(gatherEnd, end);
        LastStepSeconds = Seconds(start, end);
        LastStepAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        LastWorldStepAllocatedBytes = worldBytes;
        LastOwnBytesInWorldStep = _ownBytesInWorld;
    }

    private void SyncIn(float dt)
    {
        // Kinematic bodies first: a dynamic body parented under one is carried by its drive.
        var anyMoving = false;
        for (var i = 0; i < _kinematic.Count; i++)
        {
            var rb = _kinematic[i];
            var body = rb.Body!;
            if (rb.ShapesDirty) Rebuild(rb);
            var t = rb.CachedTransform;
            if (rb.HasMoveTarget) DriveKinematic(rb, body, rb.MoveTargetPosition, rb.MoveTargetRotation, dt);
            else if (t.Version != rb.SyncedVersion)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                if (CheckPose(rb, pos, rot)) DriveKinematic(rb, body, pos, rot, dt);
                rb.SyncedVersion = t.Version;
            }
            else if (rb.KinematicMoving)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.KinematicMoving = false;
            }
            rb.PreStepVelocity = body.Velocity.ToEngine();
            anyMoving |= rb.KinematicMoving;
            if (rb.IsCompound) SyncCompound(rb);
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic) continue;
            var body = rb.Body!;
            if (rb.ShapesDirty) Rebuild(rb);
            var t = rb.CachedTransform;
            if (anyMoving && MovingCarrier(rb) is { } carrier) CarryIn(rb, body, carrier, t);
            else
            {
                if (!body.IsActive && t.Version == rb.SyncedVersion && !rb.HasPending)
                {
                    // Asleep and untouched: nothing to push, and it does not move.
                    rb.PreStepVelocity = Vector3.Zero;
                    if (rb.IsCompound) SyncCompound(rb);
                    continue;
                }
                if (t.Version != rb.SyncedVersion)
                {
                    // Written directly, or carried by a moving ancestor: the body goes where the transform is.
                    var pos = t.Position;
                    var rot = t.Rotation;
                    if (CheckPose(rb, pos, rot))
                    {
                        body.Position = (pos + rot * rb.ComOffset).ToJ();
                        body.Orientation = rot.ToJ();
                        rb.PreviousPosition = rb.CurrentPosition = pos;
                        rb.PreviousRotation = rb.CurrentRotation = rot;
                    }
                    rb.SyncedVersion = t.Version;
                }
                if (rb.HasPending) ApplyPending(rb, body);
                rb.PreStepVelocity = body.Velocity.ToEngine();
                if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
                {
                    rb.PreviousPosition = rb.CurrentPosition;
                    rb.PreviousRotation = rb.CurrentRotation;
                }
            }
            if (rb.IsCompound) SyncCompound(rb);
        }
        for (var i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var sb = c.StaticBody!;
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            var pos = t.Position;
            var rot = t.Rotation;
            c.SyncedVersion = t.Version;
            if (c.FindOwner() is not null)
            {
                // Moved under a body (an ancestor was re-parented): it becomes part of that body.
                MarkResolve(c);
                continue;
            }
            if (!pos.IsFinite() || !JitterConvert.IsFinite(rot))
            {
                Log.Error($"Collider on '{c.GameObject.Name}' was moved to a non-finite pose; it stays where it was.", c);
                continue;
            }
            if ((t.LossyScale - c.SyncedScale).SqrMagnitude > 1e-10f)
            {
                MarkResolve(c);
                continue;
            }
            sb.Position = pos.ToJ();
            sb.Orientation = rot.ToJ();
        }
        // Scale changes found above rebuild before the world steps.
        if (_resolveQueue.Count > 0) Resolve();
    }

    // The nearest body above this one in the hierarchy, when it is a kinematic body being driven this step.
    private static Rigidbody? MovingCarrier(Rigidbody rb)
    {
        for (var t = rb.CachedTransform.Parent; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody { Registered: true } other)
                    return other is { IsKinematic: true, KinematicMoving: true, Body: not null } ? other : null;
            }
        }
        return null;
    }

    /// <summary>
    /// A dynamic body under a driven kinematic body rides along in the carrier's frame: it starts the step where
    /// its pose relative to the carrier puts it on the carrier's pre-step pose, and the carrier's motion is added
    /// to its own for the step (and taken off again after). Contacts with the carrier then see only the body's
    /// own motion, so friction does not drag it a second time, and it ends where the carrier took it.
    /// </summary>
    private void CarryIn(Rigidbody rb, JRigidBody body, Rigidbody carrier, Transform t)
    {
        var k = carrier.Body!;
        var kt = carrier.CachedTransform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!CheckPose(rb, pos, rot)) return;
        var kRot = k.Orientation.ToEngine();
        var kCom = k.Position.ToEngine();
        var kPos = kCom - kRot * carrier.ComOffset;
        // The carrier's transform is already at its target when driven from it; with a move target it is not yet.
        var inverse = Quaternion.Inverse(kt.Rotation);
        var startRot = (kRot * (inverse * rot)).Normalized;
        var startPos = kPos + kRot * (inverse * (pos - kt.Position));
        var com = startPos + startRot * rb.ComOffset;
        if ((com - body.Position.ToEngine()).SqrMagnitude > 1e-10f || 1f - MathF.Abs(Quaternion.Dot(startRot, body.Orientation.ToEngine())) > 1e-7f)
        {
            body.Position = com.ToJ();
            body.Orientation = startRot.ToJ();
        }
        rb.SyncedVersion = t.Version;
        if (rb.HasPending) ApplyPending(rb, body);
        rb.PreStepVelocity = body.Velocity.ToEngine();
        if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
        {
            rb.PreviousPosition = startPos;
            rb.PreviousRotation = startRot;
        }
        var angular = k.AngularVelocity.ToEngine();
        var linear = k.Velocity.ToEngine() + Vector3.Cross(angular, com - kCom);
        rb.Carried = true;
        rb.Carrier = k;
        rb.CarryLinear = linear;
        rb.CarryAngular = angular;
        rb.CarryStartCom = com;
        rb.CarrierStartCom = kCom;
        rb.CarrierStartRotation = kRot;
        // Drag slows the body's own motion, not the ride: it is applied to the own part after the step.
        rb.CarryDamping = body.Damping;
        body.Damping = (0f, 0f);
        body.Velocity = (body.Velocity.ToEngine() + linear).ToJ();
        body.AngularVelocity = (body.AngularVelocity.ToEngine() + angular).ToJ();
        if (!body.IsActive) body.SetActivationState(true);
    }

    // Takes the ride off again: the body keeps its own velocity, and sits where the carrier's motion put it.
    private void CarryOut(Rigidbody rb, JRigidBody body)
    {
        rb.Carried = false;
        var k = rb.Carrier!;
        rb.Carrier = null;
        body.Damping = rb.CarryDamping;
        var keepLinear = 1f - rb.CarryDamping.Linear;
        var keepAngular = 1f - rb.CarryDamping.Angular;
        body.Velocity = ((body.Velocity.ToEngine() - rb.CarryLinear) * keepLinear).ToJ();
        body.AngularVelocity = ((body.AngularVelocity.ToEngine() - rb.CarryAngular) * keepAngular).ToJ();
        // A straight-line ride is exact; on a turning carrier the point moves on an arc, not its tangent.
        var kRot = k.Orientation.ToEngine();
        var ideal = k.Position.ToEngine() + kRot * (Quaternion.Inverse(rb.CarrierStartRotation) * (rb.CarryStartCom - rb.CarrierStartCom));
        var drift = ideal - (rb.CarryStartCom + rb.CarryLinear * _stepDt);
        if (drift.SqrMagnitude > 1e-12f && drift.IsFinite()) body.Position = (body.Position.ToEngine() + drift).ToJ();
    }

    private bool CheckPose(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        if (pos.IsFinite() && JitterConvert.IsFinite(rot)) return true;
        Log.Error($"Rigidbody on '{rb.GameObject.Name}' was moved to a non-finite pose ({pos}); it stays at its last valid pose.", rb);
        WriteTransform(rb, rb.Body!);
        return false;
    }

    private static void DriveKinematic(Rigidbody rb, JRigidBody body, Vector3 pos, Quaternion rot, float dt)
    {
        var target = pos + rot * rb.ComOffset;
        var current = body.Position.ToEngine();
        var delta = target - current;
        var q0 = body.Orientation.ToEngine();
        var dq = (rot * Quaternion.Inverse(q0)).Normalized;
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        // A jump no push could follow (re-parenting, spawning) is a teleport, not a sweep.
        if (delta.Magnitude > MaxKinematicSpeed * dt || angle > MathF.PI * 0.5f)
        {
            body.Position = target.ToJ();
            body.Orientation = rot.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicMoving = false;
            return;
        }
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        var sin = axis.Magnitude;
        var angular = sin > 1e-7f ? axis / sin * (angle / dt) : Vector3.Zero;
        body.Velocity = (delta / dt).ToJ();
        body.AngularVelocity = angular.ToJ();
        rb.KinematicMoving = true;
    }

    private const float MaxKinematicSpeed = 50f;

    private static void ApplyPending(Rigidbody rb, JRigidBody body)
    {
        var angular = rb.PendingAngular;
        if (rb.PendingAngularImpulse != Vector3.Zero)
        {
            ref var data = ref body.Data;
            angular += Rigidbody.Multiply(data.InverseInertiaWorld, rb.PendingAngularImpulse);
        }
        body.Velocity = (body.Velocity.ToEngine() + rb.PendingLinear).ToJ();
        if (angular != Vector3.Zero) body.AngularVelocity = (body.AngularVelocity.ToEngine() + angular).ToJ();
        rb.ClearPending();
    }

    private void SyncCompound(Rigidbody rb)
    {
        var t = rb.Transform;
        Quaternion inverse = default;
        var haveInverse = false;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            if (c.Failed || ct == t || ct.Version == c.SyncedVersion) continue;
            if (!haveInverse)
            {
                inverse = Quaternion.Inverse(t.Rotation);
                haveInverse = true;
            }
            if (c.FindOwner() != rb)
            {
                // Taken out of this body's subtree (or under a nearer body).
                MarkResolve(c);
                continue;
            }
            var relPos = inverse * (ct.Position - t.Position);
            var relRot = (inverse * ct.Rotation).Normalized;
            c.SyncedVersion = ct.Version;
            if ((relPos - c.RelativePosition).SqrMagnitude < 1e-10f && relRot == c.RelativeRotation) continue;
            if ((ct.LossyScale - c.SyncedScale).SqrMagnitude > 1e-10f)
            {
                rb.ShapesDirty = true;
                continue;
            }
            // A collider on a child moved inside its body: only that part of the compound moves.
            c.RelativePosition = relPos;
            c.RelativeRotation = relRot;
            var placeRotation = (relRot * c.ShapeRotation).Normalized;
            var placeOffset = relPos + relRot * c.ShapeOffset - rb.ComOffset;
            foreach (var s in c.WorldShapes)
            {
                if (s is not TransformedShape ts)
                {
                    rb.ShapesDirty = true;
                    break;
                }
                ts.Translation = placeOffset.ToJ();
                ts.Transformation = JMatrix.CreateFromQuaternion(placeRotation.ToJ());
            }
        }
        if (rb.ShapesDirty) Rebuild(rb);
    }

    private void SyncOut()
    {
        var bounds = WorldBounds;
        // Kinematic bodies first, so that bodies riding on them are written in their carrier's new frame.
        var wroteKinematic = false;
        for (var i = 0; i < _kinematic.Count; i++)
        {
            var rb = _kinematic[i];
            if (!rb.HasMoveTarget) continue;
            rb.HasMoveTarget = false;
            WriteTransform(rb, rb.Body!);
            wroteKinematic = true;
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic) continue;
            var body = rb.Body!;
            if (rb.Carried) CarryOut(rb, body);
            else
            {
                if (!body.IsActive) continue;
                // A kinematic ancestor was just moved to a pose its drive jumped to: the next step carries the body there.
                if (wroteKinematic && rb.CachedTransform.Version != rb.SyncedVersion && UnderKinematic(rb)) continue;
            }
            var p = body.Position;
            // Awake but left where it was (and its transform untouched since): nothing to write.
            if (p.Equals(rb.WrittenPosition) && body.Orientation.Equals(rb.WrittenOrientation) && rb.CachedTransform.Version == rb.SyncedVersion && !rb.OutOfBounds)
                continue;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                Log.Error($"Rigidbody on '{rb.GameObject.Name}' left the simulation with a non-finite pose; it is put back at its transform and stopped.", rb);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.SyncedVersion = -1;
                continue;
            }
            if (bounds is { } b)
            {
                var inside = b.Contains(p.ToEngine());
                if (!inside && !rb.OutOfBounds)
                {
                    Log.Warning($"Rigidbody on '{rb.GameObject.Name}' left the physics world bounds at {p.ToEngine()}; it is stopped and put to sleep.", rb);
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    body.SetActivationState(false);
                }
                rb.OutOfBounds = !inside;
            }
            WriteTransform(rb, body);
        }
    }

    private static bool UnderKinematic(Rigidbody rb)
    {
        for (var t = rb.CachedTransform.Parent; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody { Registered: true } other) return other.IsKinematic;
        }
        return false;
    }

    private static void WriteTransform(Rigidbody rb, JRigidBody body)
    {
        var t = rb.CachedTransform;
        var bodyPosition = body.Position;
        var bodyOrientation = body.Orientation;
        rb.WrittenPosition = bodyPosition;
        rb.WrittenOrientation = bodyOrientation;
        var rot = bodyOrientation.ToEngine();
        var pos = bodyPosition.ToEngine() - rot * rb.ComOffset;
        var parent = t.Parent;
        t.SetPositionAndRotationRaw(pos, rot, parent);
        // Reading back settles the cached world pose, so later ancestor moves bump the version.
        if (parent is not null) _ = t.Position;
        rb.SyncedVersion = t.Version;
        rb.CurrentPosition = pos;
        rb.CurrentRotation = rot;
    }

    /// <summary>Between physics steps, interpolated bodies show a pose blended from the last two steps.</summary>
    public override void NavigationStep()
    {
        var time = Runtime.Time;
        var dt = time.FixedDeltaTime;
        if (!(dt > 0f)) return;
        var alpha = (float)Math.Clamp((time.TimeAsDouble - time.FixedTimeAsDouble) / dt, 0.0, 1.0);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate || rb.IsKinematic || rb.Body is not { IsActive: true }) continue;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion) continue;
            var pos = Vector3.LerpUnclamped(rb.PreviousPosition, rb.CurrentPosition, alpha);
            var rot = Quaternion.SlerpUnclamped(rb.PreviousRotation, rb.CurrentRotation, alpha);
            t.SetPositionAndRotationRaw(pos, rot, t.Parent);
            _ = t.Position;
            rb.SyncedVersion = t.Version;
        }
    }
}
