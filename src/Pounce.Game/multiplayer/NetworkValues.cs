using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

/// <summary>
/// Reading values off the room's update streams safely: a value of the wrong type or with a non-finite number is
/// refused, and every refused update is counted for the run (<see cref="RejectedUpdates"/>).
/// </summary>
public static class NetworkValues
{
    private sealed class RunState
    {
        public int Rejected;
    }

    /// <summary>Updates, events and remote calls dropped in this run because of their shape, their numbers or their sender.</summary>
    public static int RejectedUpdates => EngineRuntime.CurrentState<RunState>()?.Rejected ?? 0;

    /// <summary>Counts one dropped message and logs why.</summary>
    public static void Reject(string why)
    {
        if (EngineRuntime.Current is null) return;
        var state = EngineRuntime.RunState<RunState>();
        state.Rejected++;
        // A flood of bad updates must not flood the log as well.
        if (state.Rejected <= 20 || state.Rejected % 100 == 0) Log.Warning($"{why} ({state.Rejected} dropped so far)");
    }

    /// <summary>
    /// Up to <paramref name="count"/> further values of a reading stream, appended to <paramref name="into"/>; fewer
    /// when the update holds fewer (several components share one update, each reading its own share in turn).
    /// </summary>
    public static void Read(NetworkStream stream, int count, List<object?> into)
    {
        for (var i = 0; i < count && stream.HasMore; i++) into.Add(stream.ReceiveNext());
    }

    public static bool TryVector(object? value, out Vector3 vector)
    {
        if (value is System.Numerics.Vector3 v && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
        {
            vector = v;
            return true;
        }
        vector = Vector3.Zero;
        return false;
    }

    /// <summary>A finite rotation of usable length (a zero quaternion is no rotation at all).</summary>
    public static bool TryRotation(object? value, out Quaternion rotation)
    {
        if (value is System.Numerics.Quaternion q && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)
            && q.LengthSquared() > 1e-6f)
        {
            rotation = q;
            return true;
        }
        rotation = Quaternion.Identity;
        return false;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>How old a message sent at <paramref name="sentServerTime"/> is on the service clock, in seconds (never negative).</summary>
    public static float MessageAge(double sentServerTime) => MessageAge(GameNetwork.Client, sentServerTime);

    /// <summary>How old a message sent at <paramref name="sentServerTime"/> is on <paramref name="client"/>'s service clock, in seconds.</summary>
    public static float MessageAge(NetworkClient? client, double sentServerTime)
    {
        if (client is null || !double.IsFinite(sentServerTime)) return 0f;
        var age = (float)Math.Abs(client.Time - sentServerTime);
        return float.IsFinite(age) ? age : 0f;
    }

    /// <summary>
    /// <paramref name="position"/> pushed ahead by <paramref name="push"/> (a received state moved on by its age), but
    /// no further than <paramref name="body"/>'s shape reaches before the first static collider on the way: a falling
    /// body's target never lies inside the floor, a running one's never inside a wall. <paramref name="blocked"/> says
    /// whether the static world cut the push short.
    /// </summary>
    public static Vector3 AheadWithinWalls(Rigidbody body, ref BodyReach shape, Vector3 position, Vector3 push, RaycastHit[] buffer, out bool blocked)
    {
        blocked = false;
        var distance = push.Magnitude;
        if (distance < 1e-4f || !float.IsFinite(distance)) return position;
        var direction = push / distance;
        if (!shape.Measured) shape.Measure(body);
        var reach = shape.Along(direction);
        var allowed = distance;
        var hits = Physics.RaycastNonAlloc(position, direction, buffer, distance + reach, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (var h = 0; h < hits; h++)
        {
            // Only the static world stops the push; bodies (this one included) move out of the way or with it.
            if (buffer[h].Collider is null || buffer[h].Rigidbody is not null) continue;
            allowed = MathF.Min(allowed, MathF.Max(0f, buffer[h].Distance - reach));
        }
        blocked = allowed < distance;
        return position + direction * allowed;
    }
}

/// <summary>Where a body's shape lies around its pose: the box around its solid colliders, measured once.</summary>
public struct BodyReach
{
    public Vector3 CenterOffset;
    public Vector3 Extents;
    public bool Measured;

    public void Measure(Rigidbody body)
    {
        var has = false;
        var bounds = default(Bounds);
        foreach (var collider in body.GetComponentsInChildren<Collider>())
        {
            if (collider.IsTrigger) continue;
            if (!has) bounds = collider.Bounds;
            else bounds.Encapsulate(collider.Bounds);
            has = true;
        }
        CenterOffset = has ? bounds.Center - body.Position : Vector3.Zero;
        Extents = has ? bounds.Extents : Vector3.Zero;
        // A collider that is not in the physics world yet has empty bounds: measured again when next needed.
        Measured = has && bounds.Extents.SqrMagnitude > 0f;
    }

    /// <summary>How far the shape reaches from the pose along <paramref name="direction"/> (a unit vector), never below 0.</summary>
    public readonly float Along(Vector3 direction)
        => MathF.Max(0f, Vector3.Dot(CenterOffset, direction)
            + MathF.Abs(Extents.X * direction.X) + MathF.Abs(Extents.Y * direction.Y) + MathF.Abs(Extents.Z * direction.Z));
}
