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
}
